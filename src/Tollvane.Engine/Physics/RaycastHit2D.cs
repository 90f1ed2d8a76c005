using System.Numerics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Physics;

/// <summary>The result of a cast: the collider hit (null for a miss) and where.</summary>
public readonly struct RaycastHit2D
{
    internal RaycastHit2D(Collider2D collider, Vector2 point, Vector2 normal, float distance, float fraction)
    {
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.distance = distance;
        this.fraction = fraction;
    }

    /// <summary>The collider hit; null for a miss.</summary>
    public Collider2D? collider { get; }

    /// <summary>The point of the collider closest to the cast shape at the moment of contact.</summary>
    public Vector2 point { get; }

    /// <summary>The surface direction at the contact, pointing back at the cast.</summary>
    public Vector2 normal { get; }

    /// <summary>How far the shape travelled before the contact.</summary>
    public float distance { get; }

    /// <summary>The distance as a fraction of the cast's length (0 for an endless cast).</summary>
    public float fraction { get; }

    public Transform? transform => collider?.transform;

    public Rigidbody2D? rigidbody => collider?.attachedRigidbody;

    public static implicit operator bool(RaycastHit2D hit) => hit.collider is not null;
}
