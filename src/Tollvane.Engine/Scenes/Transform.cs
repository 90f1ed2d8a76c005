using System.Numerics;

namespace Tollvane.Engine.Scenes;

/// <summary>
/// Position, scale and rotation about z of a game object, relative to its parent. World values are computed
/// through the parent chain; rotation is a single angle in degrees because the game is flat.
/// </summary>
public sealed class Transform : Component
{
    internal readonly List<Transform> Children = [];

    // One counter for every transform: a change anywhere takes a number above all earlier ones, so the largest
    // version along a parent chain changes exactly when the world placement may have changed.
    private static long s_versionCounter;

    private long _version;

    private Vector3 _localPosition;
    private Vector3 _localScale = Vector3.One;
    private Vector3 _localEulerAngles;

    // The world placement as last computed, valid while _worldDirty is false. A transform is marked dirty with
    // every transform below it, so a clean one has clean parents and a read costs nothing until something moves.
    private bool _worldDirty = true;
    private Vector3 _worldPosition;
    private Vector3 _worldScale;
    private Vector3 _worldAngles;
    private float _sin;
    private float _cos = 1f;

    internal Transform()
    {
    }

    /// <summary>The parent transform; null at the root of a scene. Change it with <see cref="SetParent"/>.</summary>
    public Transform? parent { get; private set; }

    /// <summary>The top-most transform of this hierarchy.</summary>
    public Transform root
    {
        get
        {
            var t = this;
            while (t.parent is not null)
            {
                t = t.parent;
            }

            return t;
        }
    }

    /// <summary>How many direct children this transform has.</summary>
    public int childCount => Children.Count;

    /// <summary>Position relative to the parent (the world position at the root).</summary>
    public Vector3 localPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            Touch();
        }
    }

    /// <summary>Scale relative to the parent.</summary>
    public Vector3 localScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            Touch();
        }
    }

    /// <summary>Rotation relative to the parent in degrees; only z turns the drawing.</summary>
    public Vector3 localEulerAngles
    {
        get => _localEulerAngles;
        set
        {
            _localEulerAngles = value;
            Touch();
        }
    }

    /// <summary>World position: the local position carried through every parent's scale, rotation and position.</summary>
    public Vector3 position
    {
        get
        {
            EnsureWorld();
            return _worldPosition;
        }

        set => localPosition = parent is null ? value : parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation in degrees (the sum of the z angles up the chain).</summary>
    public Vector3 eulerAngles
    {
        get
        {
            EnsureWorld();
            return _worldAngles;
        }

        set => localEulerAngles = parent is null ? value : value - parent.eulerAngles;
    }

    /// <summary>World rotation as a quaternion about z.</summary>
    public Quaternion rotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, eulerAngles.Z * DegToRad);
        set => eulerAngles = eulerAngles with { Z = ZAngleOf(value) };
    }

    /// <summary>Rotation relative to the parent as a quaternion about z.</summary>
    public Quaternion localRotation
    {
        get => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, _localEulerAngles.Z * DegToRad);
        set => localEulerAngles = _localEulerAngles with { Z = ZAngleOf(value) };
    }

    /// <summary>World scale: the product of the local scales up the chain.</summary>
    public Vector3 lossyScale
    {
        get
        {
            EnsureWorld();
            return _worldScale;
        }
    }

    /// <summary>The object's x axis in world space.</summary>
    public Vector3 right
    {
        get
        {
            var radians = eulerAngles.Z * DegToRad;
            return new Vector3(MathF.Cos(radians), MathF.Sin(radians), 0f);
        }
    }

    /// <summary>The object's y axis in world space.</summary>
    public Vector3 up
    {
        get
        {
            var radians = eulerAngles.Z * DegToRad;
            return new Vector3(-MathF.Sin(radians), MathF.Cos(radians), 0f);
        }
    }

    private const float DegToRad = MathF.PI / 180f;

    /// <summary>Changes whenever this transform or a parent moves, scales, turns or is re-parented.</summary>
    internal long ChainVersion
    {
        get
        {
            var version = _version;
            for (var t = parent; t is not null; t = t.parent)
            {
                version = Math.Max(version, t._version);
            }

            return version;
        }
    }

    private void Touch()
    {
        _version = ++s_versionCounter;
        MarkWorldDirty();
    }

    private void MarkWorldDirty()
    {
        // A dirty transform has dirty children already, so the walk stops there.
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        for (var i = 0; i < Children.Count; i++)
        {
            Children[i].MarkWorldDirty();
        }
    }

    // Parents first, so the chain is computed once and each level reads its parent's cached values.
    private void EnsureWorld()
    {
        if (!_worldDirty)
        {
            return;
        }

        var radians = _localEulerAngles.Z * DegToRad;
        (_sin, _cos) = radians == 0f ? (0f, 1f) : MathF.SinCos(radians);
        if (parent is null)
        {
            _worldPosition = _localPosition;
            _worldScale = _localScale;
            _worldAngles = _localEulerAngles;
        }
        else
        {
            parent.EnsureWorld();
            _worldPosition = parent.TransformPoint(_localPosition);
            _worldScale = parent._worldScale * _localScale;
            _worldAngles = parent._worldAngles + _localEulerAngles;
        }

        _worldDirty = false;
    }

    /// <summary>Turns a point of this transform's space into world space.</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        EnsureWorld();
        var t = this;
        while (t is not null)
        {
            point = t.LocalToParent(point);
            t = t.parent;
        }

        return point;
    }

    /// <summary>Turns a world point into this transform's space.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        if (parent is not null)
        {
            point = parent.InverseTransformPoint(point);
        }

        var local = point - _localPosition;
        var radians = -_localEulerAngles.Z * DegToRad;
        var (sin, cos) = MathF.SinCos(radians);
        var rotated = new Vector3(local.X * cos - local.Y * sin, local.X * sin + local.Y * cos, local.Z);
        return new Vector3(
            SafeDivide(rotated.X, _localScale.X),
            SafeDivide(rotated.Y, _localScale.Y),
            SafeDivide(rotated.Z, _localScale.Z));
    }

    /// <summary>Moves the transform by a world-space offset.</summary>
    public void Translate(Vector3 translation) => position += translation;

    /// <summary>Turns the transform about z by <paramref name="zDegrees"/>.</summary>
    public void Rotate(float zDegrees) => localEulerAngles = _localEulerAngles with { Z = _localEulerAngles.Z + zDegrees };

    /// <summary>The child at <paramref name="index"/>, in sibling order.</summary>
    public Transform GetChild(int index)
    {
        if ((uint)index >= (uint)Children.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index,
                $"'{name}' has {Children.Count} children; expected an index from 0 to {Children.Count - 1}.");
        }

        return Children[index];
    }

    /// <summary>The direct child with this name, or null.</summary>
    public Transform? Find(string childName)
    {
        foreach (var child in Children)
        {
            if (child.name == childName)
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>This transform's place among its siblings (or among the scene's roots).</summary>
    public int GetSiblingIndex() => parent is null ? gameObject.scene?.RootIndexOf(gameObject) ?? 0 : parent.Children.IndexOf(this);

    /// <summary>Moves this transform to a place among its siblings (later siblings draw on top).</summary>
    public void SetSiblingIndex(int index)
    {
        var siblings = parent?.Children;
        if (siblings is null)
        {
            gameObject.scene?.MoveRoot(gameObject, index);
            return;
        }

        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>True when <paramref name="other"/> is this transform or one of its parents.</summary>
    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t.parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Moves this transform under <paramref name="newParent"/> (to the root of the active scene when null). With
    /// <paramref name="worldPositionStays"/> the object keeps its world position, rotation and scale.
    /// </summary>
    public void SetParent(Transform? newParent, bool worldPositionStays = true)
    {
        gameObject.ThrowIfDestroyed();
        if (ReferenceEquals(newParent, parent))
        {
            return;
        }

        if (newParent is not null && newParent.IsChildOf(this))
        {
            throw new InvalidOperationException(
                $"'{name}' cannot become a child of '{newParent.name}', which lies below it.");
        }

        var worldPosition = position;
        var worldAngles = eulerAngles;
        var worldScale = lossyScale;
        var wasLive = gameObject.IsLive;
        var wasActive = gameObject.activeInHierarchy;

        if (parent is not null)
        {
            parent.Children.Remove(this);
        }
        else
        {
            gameObject.RootScene?.RemoveRoot(gameObject);
        }

        parent = newParent;
        Touch();
        if (newParent is not null)
        {
            newParent.Children.Add(this);
        }
        else
        {
            (wasLive ? SceneManager.ActiveSceneForNewObjects : null)?.AddRoot(gameObject);
        }

        if (worldPositionStays)
        {
            position = worldPosition;
            eulerAngles = worldAngles;
            var parentScale = newParent?.lossyScale ?? Vector3.One;
            localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        if (wasLive != gameObject.IsLive || wasActive != gameObject.activeInHierarchy)
        {
            World.RefreshSubtree(gameObject);
        }
    }

    internal void DetachFromParentForDestroy()
    {
        if (parent is not null)
        {
            parent.Children.Remove(this);
            parent = null;
            Touch();
        }
        else
        {
            gameObject.RootScene?.RemoveRoot(gameObject);
        }
    }

    internal void AttachChildForCopy(Transform child)
    {
        child.parent = this;
        child.Touch();
        Children.Add(child);
    }

    internal void CopyLocalFrom(Transform source)
    {
        _localPosition = source._localPosition;
        _localScale = source._localScale;
        _localEulerAngles = source._localEulerAngles;
        Touch();
    }

    private Vector3 LocalToParent(Vector3 point)
    {
        // The caller made the chain clean, so each level's sine and cosine are cached.
        var scaled = point * _localScale;
        if (_sin != 0f || _cos != 1f)
        {
            scaled = new Vector3(scaled.X * _cos - scaled.Y * _sin, scaled.X * _sin + scaled.Y * _cos, scaled.Z);
        }

        return scaled + _localPosition;
    }

    private static float SafeDivide(float value, float by) => by == 0f ? 0f : value / by;

    private static float ZAngleOf(Quaternion q) => 2f * MathF.Atan2(q.Z, q.W) / DegToRad;
}
