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

    /// <summary>Centre of the shape relative to the object, in its local space.</summary>
    public Vector2 offset { get; set; }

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
            var p = transform.TransformPoint(new Vector3(offset, 0f));
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>Half the width and height of the world-space box around the shape.</summary>
    public abstract Vector2 WorldHalfExtents { get; }

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);

    internal void RaiseTriggerEntered(Collider2D other) => TriggerEntered?.Invoke(other);

    internal override Component CloneForCopy()
    {
        var copy = (Collider2D)base.CloneForCopy();
        copy.PhysicsIndex = -1;
        copy.TriggerEntered = null;
        return copy;
    }
}
