using Tollvane.Engine.Rendering;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>A rectangle of whole pixels on the surface drawn to, top-left origin; empty when either side is not positive.</summary>
internal readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;

    public int Bottom => Y + Height;

    public bool IsEmpty => Width <= 0 || Height <= 0;

    /// <summary>The pixels <paramref name="area"/> (logical pixels) touches at <paramref name="scale"/> window pixels each, grown by <paramref name="margin"/>.</summary>
    public static PixelRect Around(Rect area, float scale, int margin)
    {
        var x = (int)MathF.Floor(area.xMin * scale) - margin;
        var y = (int)MathF.Floor(area.yMin * scale) - margin;
        var right = (int)MathF.Ceiling(area.xMax * scale) + margin;
        var bottom = (int)MathF.Ceiling(area.yMax * scale) + margin;
        return new PixelRect(x, y, right - x, bottom - y);
    }

    public static PixelRect Intersect(PixelRect first, PixelRect second)
    {
        var x = Math.Max(first.X, second.X);
        var y = Math.Max(first.Y, second.Y);
        var right = Math.Min(first.Right, second.Right);
        var bottom = Math.Min(first.Bottom, second.Bottom);
        return right > x && bottom > y ? new PixelRect(x, y, right - x, bottom - y) : default;
    }

    public bool Overlaps(PixelRect other) =>
        !IsEmpty && !other.IsEmpty && X < other.Right && other.X < Right && Y < other.Bottom && other.Y < Bottom;
}
