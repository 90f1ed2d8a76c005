/*
 * Rasterises shapes on the CPU into a float RGBA canvas and turns that canvas into textures or
 * sprites. Each fill or stroke method builds a small distance-function struct and a bounding box,
 * and hands both to Paint, which samples every pixel centre in the box, turns distance into
 * coverage and lets Blend composite the fill. Drawing methods return the same instance, so calls
 * chain, and their order matters because later shapes land over earlier ones. ToTexture rounds the
 * canvas to bytes and spreads colour into transparent pixels of that copy only, so painting can go
 * on afterwards.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Draws art in code into a texture at start-up: anti-aliased circles, rounded rectangles, rings, capsules and
/// polygons with solid or gradient fills. Coordinates are pixels, origin at the top-left. A soft edge
/// (<c>softness</c> above 1) gives glows and drop shadows.
/// </summary>
public sealed class Painter
{
    /// <summary>
    /// Four floats per pixel (r, g, b, a), row by row from the top, so pixel (x, y) starts at ((y *
    /// Width) + x) * 4. Alpha is straight, not premultiplied, and a new canvas is all zero, hence
    /// transparent. Colour values are not clamped here; that waits until ToTexture.
    /// </summary>
    private readonly float[] _rgba;

    public Painter(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A painter needs a positive size; got {width}x{height}.");
        }

        Width = width;
        Height = height;
        _rgba = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>
    /// Overwrites every pixel instead of blending, so a translucent colour replaces what was
    /// painted before.
    /// </summary>
    public Painter Clear(Color color)
    {
        for (var i = 0; i < _rgba.Length; i += 4)
        {
            _rgba[i] = color.r;
            _rgba[i + 1] = color.g;
            _rgba[i + 2] = color.b;
            _rgba[i + 3] = color.a;
        }

        return this;
    }

    public Painter FillRect(float x, float y, float width, float height, Fill fill, float softness = 1f) =>
        FillRoundedRect(x, y, width, height, 0f, fill, softness);

    public Painter FillRoundedRect(float x, float y, float width, float height, float radius, Fill fill, float softness = 1f)
    {
        // The radius is held to half the shorter side, where the corner arcs meet: a 40x10 box
        // asked for radius 8 gets 5. A negative width or height makes the upper limit negative,
        // and Math.Clamp then throws.
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var shape = new RoundedBox(new Vector2(x + (width * 0.5f), y + (height * 0.5f)), new Vector2(width * 0.5f, height * 0.5f), radius);
        return Paint(shape, x, y, x + width, y + height, fill, softness);
    }

    /// <summary>The outline of a rounded rectangle, <paramref name="thickness"/> pixels wide, inside its bounds.</summary>
    public Painter StrokeRoundedRect(float x, float y, float width, float height, float radius, float thickness, Fill fill, float softness = 1f)
    {
        radius = Math.Clamp(radius, 0f, MathF.Min(width, height) * 0.5f);
        var half = thickness * 0.5f;
        // The stroke straddles its centre line, so the box is inset by half the thickness to keep
        // the outer edge on the bounds. With width 100 and thickness 4, the centre line lies 48
        // from the middle and the stroke covers 46 to 50. The corner radius shrinks by the same
        // amount, so the outer corner keeps the requested radius.
        var shape = new Outline<RoundedBox>(
            new RoundedBox(new Vector2(x + (width * 0.5f), y + (height * 0.5f)), new Vector2((width * 0.5f) - half, (height * 0.5f) - half), MathF.Max(radius - half, 0f)),
            half);
        return Paint(shape, x, y, x + width, y + height, fill, softness);
    }

    public Painter FillCircle(float centerX, float centerY, float radius, Fill fill, float softness = 1f) =>
        Paint(new Circle(new Vector2(centerX, centerY), radius), centerX - radius, centerY - radius, centerX + radius, centerY + radius, fill, softness);

    public Painter FillEllipse(float centerX, float centerY, float radiusX, float radiusY, Fill fill, float softness = 1f) =>
        Paint(new Ellipse(new Vector2(centerX, centerY), new Vector2(radiusX, radiusY)), centerX - radiusX, centerY - radiusY, centerX + radiusX, centerY + radiusY, fill, softness);

    /// <summary>A ring between two radii.</summary>
    public Painter FillRing(float centerX, float centerY, float outerRadius, float innerRadius, Fill fill, float softness = 1f)
    {
        // A ring is a circle outline midway between the radii: outer 10 and inner 6 give half 2
        // around radius 8, which covers 6 to 10.
        var half = (outerRadius - innerRadius) * 0.5f;
        var shape = new Outline<Circle>(new Circle(new Vector2(centerX, centerY), innerRadius + half), half);
        return Paint(shape, centerX - outerRadius, centerY - outerRadius, centerX + outerRadius, centerY + outerRadius, fill, softness);
    }

    /// <summary>A line with round caps.</summary>
    public Painter FillCapsule(float x0, float y0, float x1, float y1, float thickness, Fill fill, float softness = 1f)
    {
        var r = thickness * 0.5f;
        var shape = new Capsule(new Vector2(x0, y0), new Vector2(x1, y1), r);
        return Paint(shape, MathF.Min(x0, x1) - r, MathF.Min(y0, y1) - r, MathF.Max(x0, x1) + r, MathF.Max(y0, y1) + r, fill, softness);
    }

    /// <summary>A polygon (even-odd rule) through the given corners.</summary>
    public Painter FillPolygon(ReadOnlySpan<Vector2> corners, Fill fill, float softness = 1f)
    {
        if (corners.Length < 3)
        {
            throw new ArgumentException($"A polygon needs at least 3 corners; got {corners.Length}.", nameof(corners));
        }

        // The corners are copied to an array because a span cannot be kept in a field of an
        // ordinary struct.
        var shape = new PolygonShape(corners.ToArray());
        var bounds = Rect.Enclosing(corners);
        return Paint(shape, bounds.xMin, bounds.yMin, bounds.xMax, bounds.yMax, fill, softness);
    }

    /// <summary>Copies the painting into a new texture.</summary>
    public Texture ToTexture(string name = "")
    {
        var texture = new Texture(Width, Height, name);
        var pixels = texture.Pixels;
        var source = _rgba;
        for (var i = 0; i < source.Length; i++)
        {
            var v = source[i];
            // Clamps to 0..1 and rounds to the nearest byte, so 0.5 becomes 128. An alpha below
            // about 0.002 rounds to 0, and the bleeding below then treats that pixel as
            // transparent.
            pixels[i] = v <= 0f ? (byte)0 : v >= 1f ? (byte)255 : (byte)((v * 255f) + 0.5f);
        }

        BleedIntoTransparent(pixels);
        texture.Apply();
        return texture;
    }

    // Filtering and mipmaps average transparent pixels into their neighbours; were those black, every edge
    // would get a dark fringe. Transparent pixels take the colour of the nearest painted pixel in their row
    // (or, in rows with none, in their column); their alpha stays zero.
    private void BleedIntoTransparent(Span<byte> pixels)
    {
        var width = Width;
        var height = Height;
        // Marks rows that have painted pixels of their own. It is not updated while empty rows are
        // filled, so a filled row never becomes the source for another.
        var rowPainted = new bool[height];
        var anyPainted = false;
        for (var y = 0; y < height; y++)
        {
            rowPainted[y] = BleedLine(pixels, y * width * 4, 4, width);
            anyPainted |= rowPainted[y];
        }

        // Besides saving work, this guarantees that the search for the nearest row below ends: it
        // has no other stop than finding a painted row.
        if (!anyPainted)
        {
            return;
        }

        // A row with nothing painted copies the colours of the nearest row that has some (already bled).
        var rowBytes = width * 4;
        for (var y = 0; y < height; y++)
        {
            if (rowPainted[y])
            {
                continue;
            }

            var nearest = -1;
            // Looks outwards one row at a time, above before below, so a tie goes to the upper
            // row: with rows 2 and 6 painted, row 4 copies row 2.
            for (var d = 1; nearest < 0; d++)
            {
                if (y - d >= 0 && rowPainted[y - d])
                {
                    nearest = y - d;
                }
                else if (y + d < height && rowPainted[y + d])
                {
                    nearest = y + d;
                }
            }

            var from = pixels.Slice(nearest * rowBytes, rowBytes);
            var to = pixels.Slice(y * rowBytes, rowBytes);
            for (var i = 0; i < rowBytes; i += 4)
            {
                to[i] = from[i];
                to[i + 1] = from[i + 1];
                to[i + 2] = from[i + 2];
            }
        }
    }

    // Two sweeps along a line: each transparent pixel takes the nearer painted pixel's colour. False when the
    // line has no painted pixel at all.
    private static bool BleedLine(Span<byte> pixels, int start, int stride, int count)
    {
        var last = -1;
        var painted = false;
        // The first sweep writes every entry before the second reads it, so the initial contents
        // do not matter. Lines up to 2048 pixels use the stack, which is released on return and so
        // does not pile up over the rows; longer ones use the heap.
        Span<int> nearestDistance = count <= 2048 ? stackalloc int[count] : new int[count];
        for (var i = 0; i < count; i++)
        {
            var at = start + (i * stride);
            if (pixels[at + 3] > 0)
            {
                last = i;
                painted = true;
                nearestDistance[i] = 0;
                continue;
            }

            // Stands for "nothing painted to the left", so that any painted pixel found to the
            // right wins in the second sweep.
            nearestDistance[i] = int.MaxValue;
            if (last >= 0)
            {
                CopyColour(pixels, start + (last * stride), at);
                nearestDistance[i] = i - last;
            }
        }

        if (!painted)
        {
            return false;
        }

        last = -1;
        for (var i = count - 1; i >= 0; i--)
        {
            var at = start + (i * stride);
            // Zero marks painted pixels only, since a transparent one is at least 1 away from its
            // source.
            if (nearestDistance[i] == 0)
            {
                last = i;
                continue;
            }

            // The strict comparison leaves ties to the left. With pixels 2 and 6 painted, pixel 5
            // switches to 6 (1 against 3), while pixel 4 is 2 from both and keeps the colour of 2.
            if (last >= 0 && last - i < nearestDistance[i])
            {
                CopyColour(pixels, start + (last * stride), at);
            }
        }

        return true;
    }

    /// <summary>
    /// Leaves the alpha byte alone, which keeps the target transparent and lets the sweeps go on
    /// telling painted pixels from filled ones.
    /// </summary>
    private static void CopyColour(Span<byte> pixels, int from, int to)
    {
        pixels[to] = pixels[from];
        pixels[to + 1] = pixels[from + 1];
        pixels[to + 2] = pixels[from + 2];
    }

    /// <summary>A sprite over the whole painting.</summary>
    public Sprite ToSprite(string name, float pixelsPerUnit = 100f, Vector2? pivot = null, Vector4 border = default) =>
        Sprite.Create(ToTexture(name), new Rect(0f, 0f, Width, Height), pivot ?? new Vector2(0.5f, 0.5f), pixelsPerUnit, border);

    /// <summary>
    /// Reads the float canvas, before any rounding or bleeding. Expects x in 0..Width-1 and y in
    /// 0..Height-1.
    /// </summary>
    public Color GetPixel(int x, int y)
    {
        var i = ((y * Width) + x) * 4;
        return new Color(_rgba[i], _rgba[i + 1], _rgba[i + 2], _rgba[i + 3]);
    }

    /// <summary>
    /// The bounds must enclose the shape, as pixels beyond them and the padding are not tested. The
    /// struct constraint lets the JIT compile a version per shape, so the per-pixel Distance call
    /// needs no boxing or interface dispatch.
    /// </summary>
    private Painter Paint<TShape>(TShape shape, float xMin, float yMin, float xMax, float yMax, Fill fill, float softness)
        where TShape : struct, IShape
    {
        // Width in pixels of the ramp from full to no coverage, centred on the outline. The lower
        // limit keeps a softness of zero or less from breaking the division.
        var edge = MathF.Max(softness, 0.5f);
        var inverseEdge = 1f / edge;
        // The ramp reaches only half the edge width past the outline, so this leaves slack:
        // softness 8 fades out 4 pixels outside and the padding is 9.
        var pad = edge + 1f;
        // The start is inclusive and the end exclusive, both cut to the canvas. A shape wholly off
        // the canvas gives an empty range and paints nothing.
        var x0 = Math.Max(0, (int)MathF.Floor(xMin - pad));
        var y0 = Math.Max(0, (int)MathF.Floor(yMin - pad));
        var x1 = Math.Min(Width, (int)MathF.Ceiling(xMax + pad));
        var y1 = Math.Min(Height, (int)MathF.Ceiling(yMax + pad));
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var px = x + 0.5f;
                var py = y + 0.5f;
                // Coverage is one half on the outline. With softness 1 it reaches 1 at distance
                // -0.5 and 0 at 0.5; with softness 4, a pixel 1 outside still gets 0.25.
                var coverage = 0.5f - (shape.Distance(new Vector2(px, py)) * inverseEdge);
                if (coverage <= 0f)
                {
                    continue;
                }

                if (coverage > 1f)
                {
                    coverage = 1f;
                }

                Blend(x, y, fill.At(px, py), coverage);
            }
        }

        return this;
    }

    // Straight-alpha "over": the result stays straight so that the texture filters like any loaded image.
    private void Blend(int x, int y, Color source, float coverage)
    {
        var i = ((y * Width) + x) * 4;
        var sa = source.a * coverage;
        var da = _rgba[i + 3];

        // Most pixels are either fully covered by an opaque fill or land on bare canvas: no mixing needed.
        if (sa >= 1f || da <= 0f)
        {
            // On bare canvas the colour is stored undimmed and coverage goes into alpha alone, so
            // a soft edge does not darken towards black.
            _rgba[i] = source.r;
            _rgba[i + 1] = source.g;
            _rgba[i + 2] = source.b;
            _rgba[i + 3] = MathF.Min(sa, 1f);
            return;
        }

        var outA = sa + (da * (1f - sa));
        if (outA <= 1e-6f)
        {
            return;
        }

        // The old pixel's remaining weight. Dividing by the new alpha turns the weighted sum back
        // into straight colour: source red 1 at alpha 0.5 over red 0 at alpha 0.5 gives alpha 0.75
        // and red 0.5 / 0.75, about 0.67.
        var keep = da * (1f - sa);
        _rgba[i] = ((source.r * sa) + (_rgba[i] * keep)) / outA;
        _rgba[i + 1] = ((source.g * sa) + (_rgba[i + 1] * keep)) / outA;
        _rgba[i + 2] = ((source.b * sa) + (_rgba[i + 2] * keep)) / outA;
        _rgba[i + 3] = outA;
    }

    /// <summary>
    /// Paint needs true pixel scale only near the outline, because larger distances saturate to
    /// full or no coverage. Further away the sign and a sufficient size are enough.
    /// </summary>
    private interface IShape
    {
        /// <summary>Signed distance in pixels: negative inside.</summary>
        float Distance(Vector2 p);
    }

    private readonly record struct Circle(Vector2 Center, float Radius) : IShape
    {
        public float Distance(Vector2 p)
        {
            var dx = p.X - Center.X;
            var dy = p.Y - Center.Y;
            return MathF.Sqrt((dx * dx) + (dy * dy)) - Radius;
        }
    }

    private readonly record struct Ellipse(Vector2 Center, Vector2 Radii) : IShape
    {
        // Scaled-circle estimate: exact enough for a one-pixel edge.
        public float Distance(Vector2 p)
        {
            // Maps the ellipse to a unit circle, then divides by the local gradient to get back to
            // pixels. With radii 20 and 10, a point 22 to the right of the centre has length 1.1
            // and gradient 0.055, giving 0.1 * 1.1 / 0.055 = 2.
            var q = (p - Center) / Radii;
            var length = q.Length();
            // At the centre the formula below would yield 0, which Paint reads as the outline and
            // half covers, leaving a faint dot in the middle.
            if (length < 1e-6f)
            {
                return -MathF.Min(Radii.X, Radii.Y);
            }

            var gradient = new Vector2(q.X / Radii.X, q.Y / Radii.Y).Length();
            return (length - 1f) * length / MathF.Max(gradient, 1e-6f);
        }
    }

    private readonly record struct RoundedBox(Vector2 Center, Vector2 Half, float Radius) : IShape
    {
        public float Distance(Vector2 p)
        {
            // Measures to a box shrunk by the radius, then subtracts the radius to round the
            // corners. For half size (20, 10) and radius 4, an offset of (23, 0) gives qx 7 and qy
            // -6, so 7 - 4 = 3 outside. At the centre only the negative part counts: -6 - 4 = -10.
            var qx = MathF.Abs(p.X - Center.X) - Half.X + Radius;
            var qy = MathF.Abs(p.Y - Center.Y) - Half.Y + Radius;
            var ox = qx > 0f ? qx : 0f;
            var oy = qy > 0f ? qy : 0f;
            var inside = qx > qy ? qx : qy;
            return MathF.Sqrt((ox * ox) + (oy * oy)) + (inside < 0f ? inside : 0f) - Radius;
        }
    }

    private readonly record struct Capsule(Vector2 From, Vector2 To, float Radius) : IShape
    {
        public float Distance(Vector2 p)
        {
            return MathF.Sqrt(SegmentDistanceSquared(p, From, To)) - Radius;
        }
    }

    // Scalar maths on purpose: this runs for every pixel of every shape.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float SegmentDistanceSquared(Vector2 p, Vector2 a, Vector2 b)
    {
        var ex = b.X - a.X;
        var ey = b.Y - a.Y;
        var px = p.X - a.X;
        var py = p.Y - a.Y;
        var lengthSquared = (ex * ex) + (ey * ey);
        // Position of the closest point along the segment, held to 0..1 below so that points past
        // an end measure to that end, which makes the round caps. A segment of almost no length
        // uses a, so a capsule with equal ends is a circle. The result stays squared, so a polygon
        // can compare all its edges and take one root.
        var t = lengthSquared > 1e-6f ? ((px * ex) + (py * ey)) / lengthSquared : 0f;
        t = t < 0f ? 0f : t > 1f ? 1f : t;
        var dx = px - (ex * t);
        var dy = py - (ey * t);
        return (dx * dx) + (dy * dy);
    }

    /// <summary>
    /// Folding the inner distance with Abs makes both sides of the inner outline count alike: on
    /// the line the result is -HalfWidth, and it reaches 0 at HalfWidth to either side.
    /// </summary>
    private readonly record struct Outline<TInner>(TInner Inner, float HalfWidth) : IShape
        where TInner : struct, IShape
    {
        public float Distance(Vector2 p) => MathF.Abs(Inner.Distance(p)) - HalfWidth;
    }

    private readonly struct PolygonShape(Vector2[] corners) : IShape
    {
        public float Distance(Vector2 p)
        {
            var nearest = float.MaxValue;
            var inside = false;
            // j trails i by one and starts at the last corner, so the closing edge is included:
            // three corners give edges 2-0, 0-1 and 1-2.
            for (int i = 0, j = corners.Length - 1; i < corners.Length; j = i++)
            {
                var a = corners[j];
                var b = corners[i];
                var squared = SegmentDistanceSquared(p, a, b);
                if (squared < nearest)
                {
                    nearest = squared;
                }

                // Flips for each edge crossed by a ray going right from p, so an area enclosed
                // twice counts as outside. The first test must come first: it rejects horizontal
                // edges, which would divide by zero, and counts a corner shared by a rising or
                // falling pair of edges once. In a square from (0, 0) to (10, 10), point (4, 5)
                // crosses only the right side and is inside.
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < a.X + ((p.Y - a.Y) / (b.Y - a.Y) * (b.X - a.X)))
                {
                    inside = !inside;
                }
            }

            var distance = MathF.Sqrt(nearest);
            return inside ? -distance : distance;
        }
    }
}
