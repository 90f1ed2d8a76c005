/*
 * Stores a rectangle as a corner and a size, and works out the far edges and the centre on each
 * read, so they follow any change to the fields. Enclosing and Intersect compare edges, then turn
 * them back into corner and size through MinMax. A negative width or height is kept as given,
 * which puts xMax or yMax below the corner.
 */
using System.Globalization;
using System.Numerics;

namespace Tollvane.Engine.Rendering;

/// <summary>An axis-aligned rectangle: a corner (<see cref="x"/>, <see cref="y"/>) and a size.</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public readonly float xMin => x;
    public readonly float yMin => y;
    public readonly float xMax => x + width;
    public readonly float yMax => y + height;
    public readonly Vector2 position => new(x, y);
    public readonly Vector2 size => new(width, height);
    public readonly Vector2 center => new(x + (width * 0.5f), y + (height * 0.5f));

    /// <summary>
    /// The sizes come from subtraction, so edges (2, 3, 10, 7) give width 8 and height 4; swapped
    /// edges give a negative size.
    /// </summary>
    public static Rect MinMax(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    /// <summary>The smallest rectangle that holds every one of <paramref name="points"/>.</summary>
    public static Rect Enclosing(ReadOnlySpan<Vector2> points)
    {
        // The bounds start inside out so that the first point replaces all four; a single point
        // gives zero size.
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        foreach (var p in points)
        {
            xMin = MathF.Min(xMin, p.X);
            yMin = MathF.Min(yMin, p.Y);
            xMax = MathF.Max(xMax, p.X);
            yMax = MathF.Max(yMax, p.Y);
        }

        return MinMax(xMin, yMin, xMax, yMax);
    }

    /// <summary>True when the point lies inside; the max edges are exclusive.</summary>
    public readonly bool Contains(Vector2 point) => point.X >= x && point.X < x + width && point.Y >= y && point.Y < y + height;

    /// <summary>
    /// Strict comparisons mean that touching edges do not overlap: x 0 to 10 against x 10 to 15
    /// fails on 10 &lt; 10.
    /// </summary>
    public readonly bool Overlaps(Rect other) =>
        other.x < x + width && other.x + other.width > x && other.y < y + height && other.y + other.height > y;

    /// <summary>The overlap of two rectangles; empty (zero size) when they do not meet.</summary>
    public static Rect Intersect(Rect first, Rect second)
    {
        var xMin = MathF.Max(first.x, second.x);
        var yMin = MathF.Max(first.y, second.y);
        var xMax = MathF.Min(first.xMax, second.xMax);
        var yMax = MathF.Min(first.yMax, second.yMax);
        // Without this test, rectangles that lie apart would give a negative size.
        return xMax <= xMin || yMax <= yMin ? new Rect(xMin, yMin, 0f, 0f) : MinMax(xMin, yMin, xMax, yMax);
    }

    public static bool operator ==(Rect left, Rect right) => left.Equals(right);

    public static bool operator !=(Rect left, Rect right) => !left.Equals(right);

    /// <summary>
    /// Exact comparison with no tolerance, so results of different float arithmetic may differ.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    /// <summary>
    /// Rounded to two decimals, so unequal rectangles can print alike.
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}
