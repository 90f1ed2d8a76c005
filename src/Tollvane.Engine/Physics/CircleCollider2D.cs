using System.Numerics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Physics;

/// <summary>A circle collider; its radius grows with the larger of the object's x and y scale.</summary>
public sealed class CircleCollider2D : Collider2D
{
    private float _radius = 0.5f;

    /// <summary>Radius in the object's local space.</summary>
    public float radius
    {
        get => _radius;
        set
        {
            _radius = value;
            InvalidateBounds();
        }
    }

    /// <summary>Radius in world units.</summary>
    public float WorldRadius => WorldRadiusCached;

    private protected override void ComputeBounds(Transform transform, out Vector2 halfExtents, out float radius)
    {
        var scale = transform.lossyScale;
        radius = _radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Y));
        halfExtents = new Vector2(radius, radius);
    }
}
