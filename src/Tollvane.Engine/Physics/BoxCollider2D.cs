using System.Numerics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Physics;

/// <summary>A rectangle collider; a turned object uses the box that encloses the turned rectangle.</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in the object's local space.</summary>
    public Vector2 size
    {
        get => _size;
        set
        {
            _size = value;
            InvalidateBounds();
        }
    }

    private protected override void ComputeBounds(Transform transform, out Vector2 halfExtents, out float radius)
    {
        var scale = transform.lossyScale;
        var half = new Vector2(MathF.Abs(_size.X * scale.X), MathF.Abs(_size.Y * scale.Y)) * 0.5f;
        halfExtents = Physics2D.RotatedHalfExtents(half, transform.eulerAngles.Z);
        radius = 0f;
    }
}
