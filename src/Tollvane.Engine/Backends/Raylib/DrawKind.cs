namespace Tollvane.Engine.Backends.Raylib;

/// <summary>What a recorded draw is.</summary>
internal enum DrawKind : byte
{
    Clear,
    Quad,
    Triangles,
    Text,
}
