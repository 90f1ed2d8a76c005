using System.Numerics;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.Physics;

/// <summary>
/// A body that carries its object's colliders. The world is flat and has no gravity: a body moves by its
/// velocity once a frame, before trigger areas are tested, or where code puts it.
/// </summary>
public sealed class Rigidbody2D : Behaviour
{
    /// <summary>Whether the body moves by its velocity (dynamic, kinematic) or stays put (static).</summary>
    public RigidbodyType2D bodyType { get; set; } = RigidbodyType2D.Dynamic;

    public bool isKinematic
    {
        get => bodyType == RigidbodyType2D.Kinematic;
        set => bodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>World units per second.</summary>
    public Vector2 velocity { get; set; }

    /// <summary>The body's world position (its object's x and y).</summary>
    public Vector2 position
    {
        get
        {
            var p = transform.position;
            return new Vector2(p.X, p.Y);
        }
        set => transform.position = new Vector3(value, transform.position.Z);
    }

    /// <summary>Moves the body to a world position; trigger areas see it there in the next frame's test.</summary>
    public void MovePosition(Vector2 target) => position = target;

    protected override void OnEnable() => Physics2D.Register(this);

    protected override void OnDisable() => Physics2D.Unregister(this);

    internal void Integrate(float deltaTime)
    {
        if (bodyType != RigidbodyType2D.Static && velocity != Vector2.Zero)
        {
            position += velocity * deltaTime;
        }
    }
}
