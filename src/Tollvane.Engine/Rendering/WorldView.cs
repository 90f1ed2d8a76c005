/*
 * Copies the camera centre and derives the scale from its half extents once, so later calls to
 * ToScreen share one mapping.
 */
using System.Numerics;

namespace Tollvane.Engine.Rendering;

/// <summary>The camera's mapping from world units to logical screen pixels (y down) for one frame.</summary>
internal readonly struct WorldView
{
    public WorldView(Camera camera)
    {
        var center = camera.transform.position;
        var half = camera.HalfExtents;
        Center = new Vector2(center.X, center.Y);
        PixelsPerUnit = new Vector2(Screen.width / (2f * half.X), Screen.height / (2f * half.Y));
        ScreenSize = new Vector2(Screen.width, Screen.height);
    }

    public Vector2 Center { get; }

    public Vector2 PixelsPerUnit { get; }

    public Vector2 ScreenSize { get; }

    /// <summary>
    /// Y is subtracted to flip the axis: at height 600 and 100 pixels per unit, one unit above the
    /// centre gives 300 - 100 = 200.
    /// </summary>
    public Vector2 ToScreen(Vector3 world) => new(
        ((world.X - Center.X) * PixelsPerUnit.X) + (ScreenSize.X * 0.5f),
        (ScreenSize.Y * 0.5f) - ((world.Y - Center.Y) * PixelsPerUnit.Y));
}
