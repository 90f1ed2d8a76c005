using System.Numerics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Physics;

/// <summary>
/// A flat collider on its object's transform. Queries see it while it is enabled on an active object; a trigger
/// reports new overlaps once each through OnTriggerEnter2D and <see cref="TriggerEntered"/>.
/// </summary>
public abstract class Collider2D : Behaviour
{
    internal int PhysicsIndex = -1;

    private Vector2 _offset;
    private long _boundsVersion = -1;
    private Vector2 _center;
    private Vector2 _halfExtents;
    private float _radius;

    /// <summary>Centre of the shape relative to the object, in its local space.</summary>
    public Vector2 offset
    {
        get => _offset;
        set
        {
            _offset = value;
            InvalidateBounds();
        }
    }

    /// <summary>A trigger area detects overlaps instead of blocking.</summary>
    public bool isTrigger { get; set; }

    /// <summary>The body on this object or a parent, or null.</summary>
    public Rigidbody2D? attachedRigidbody => GetComponentInParent<Rigidbody2D>();

    /// <summary>Raised on a trigger when another collider starts to overlap it.</summary>
    public event Action<Collider2D>? TriggerEntered;

    /// <summary>World centre of the shape.</summary>
    public Vector2 WorldCenter
    {
        get
        {
            RefreshBounds();
            return _center;
        }
    }

    /// <summary>Half the width and height of the world-space box around the shape.</summary>
    public Vector2 WorldHalfExtents
    {
        get
        {
            RefreshBounds();
            return _halfExtents;
        }
    }

    /// <summary>The world radius of a circle; 0 for other shapes.</summary>
    internal float WorldRadiusCached
    {
        get
        {
            RefreshBounds();
            return _radius;
        }
    }

    /// <summary>Works out the world bounds from the transform; called only when the transform chain changed.</summary>
    private protected abstract void ComputeBounds(Transform transform, out Vector2 halfExtents, out float radius);

    private protected void InvalidateBounds() => _boundsVersion = -1;

    // Queries read the bounds of every collider many times a frame; they are worked out again only after a move.
    private void RefreshBounds()
    {
        var t = transform;
        var version = t.ChainVersion;
        if (version == _boundsVersion)
        {
            return;
        }

        var p = t.TransformPoint(new Vector3(_offset, 0f));
        _center = new Vector2(p.X, p.Y);
        ComputeBounds(t, out _halfExtents, out _radius);
        _boundsVersion = version;
    }

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);

    internal void RaiseTriggerEntered(Collider2D other) => TriggerEntered?.Invoke(other);

    internal override Component CloneForCopy()
    {
        var copy = (Collider2D)base.CloneForCopy();
        copy.PhysicsIndex = -1;
        copy.TriggerEntered = null;
        copy._boundsVersion = -1;
        return copy;
    }
}
