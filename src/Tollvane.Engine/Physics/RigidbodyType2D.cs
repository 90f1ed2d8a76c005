namespace Tollvane.Engine.Physics;

public enum RigidbodyType2D
{
    /// <summary>Moves by its velocity.</summary>
    Dynamic,

    /// <summary>Moves by its velocity or when moved by code; never pushed.</summary>
    Kinematic,

    /// <summary>Never moves on its own.</summary>
    Static,
}
