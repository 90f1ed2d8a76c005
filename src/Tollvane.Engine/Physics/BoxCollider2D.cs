using System.Numerics;

namespace Tollvane.Engine.Physics;

/// <summary>A rectangle collider; a turned object uses the box that encloses the turned rectangle.</summary>
public sealed class BoxCollider2D : Collider2D
{
    /// <summary>Width and height in the object's local space.</summary>
    public Vector2 size { get; set; } = Vector2.One;

    public override Vector2 WorldHalfExtents
    {
        get
        {
            var scale = transform.lossyScale;
            var half = new Vector2(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y)) * 0.5f;
            return Physics2D.RotatedHalfExtents(half, transform.eulerAngles.Z);
        }
    }
}
