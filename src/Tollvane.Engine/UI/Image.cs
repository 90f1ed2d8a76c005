/*
 * Turns a sprite, or the white texture when there is none, into textured quads or triangles over
 * the rect of the last layout. Draw works out tint, source area and target rect once, then picks
 * one path by image type: a single quad, up to nine quads, or a filled part. Partial radial fills
 * go through DrawRadial, which collects vertices in two buffers owned by the instance and submits
 * them in one call. The rect must be laid out before drawing, since drawing does not compute it.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Tweens;

namespace Tollvane.Engine.UI;

/// <summary>A sprite (or a plain colour when there is none) over its rect: simple, nine-sliced or filled.</summary>
public sealed class Image : Graphic, IFillTarget
{
    /// <summary>
    /// Steps in a full turn; the buffers below are sized from it, three vertices per step, so
    /// DrawRadial must not use more steps than this.
    /// </summary>
    private const int RadialSegments = 48;

    // Radial fills are built here each draw so that no frame allocates.
    private readonly Vector2[] _positions = new Vector2[(RadialSegments + 1) * 3];
    private readonly Vector2[] _uvs = new Vector2[(RadialSegments + 1) * 3];
    private float _fillAmount = 1f;

    public Sprite? sprite { get; set; }

    public ImageType type { get; set; } = ImageType.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin fillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>For radial fills: sweep clockwise from the origin.</summary>
    public bool fillClockwise { get; set; } = true;

    /// <summary>The shown share of a filled image, 0 to 1.</summary>
    public float fillAmount
    {
        get => _fillAmount;
        // The clamp lets the drawing code treat the amount as a share: 1.5 is stored as 1 and -0.2
        // as 0.
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    float IFillTarget.FillAmount
    {
        get => fillAmount;
        set => fillAmount = value;
    }

    /// <summary>Fit the sprite inside the rect at its own aspect ratio instead of stretching it.</summary>
    public bool preserveAspect { get; set; }

    /// <summary>Resizes the rect to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (sprite is not null)
        {
            // The size delta equals the rect's size only while both anchors meet; with spread
            // anchors it is added to their span.
            rectTransform.sizeDelta = sprite.rect.size;
        }
    }

    internal override void Draw(UIDrawContext context, float groupAlpha)
    {
        var tint = DrawColor(groupAlpha);
        // Nothing would be visible at zero alpha, whether it comes from the colour, the state tint
        // or the groups.
        if (tint.a <= 0f)
        {
            return;
        }

        var texture = sprite?.texture ?? UIDrawContext.White;
        // Without a sprite the source is the whole white texture, so the quad shows the plain
        // tint.
        var source = sprite?.rect ?? new Rect(0f, 0f, texture.width, texture.height);
        var local = rectTransform.LaidOutRect;
        if (preserveAspect && sprite is not null)
        {
            // The fitted rect replaces the full one before the type is looked at, so sliced and
            // filled images keep the aspect too.
            local = FitAspect(local, source.width / source.height);
        }

        switch (type)
        {
            // A sliced image with no sprite or no border has nothing to slice and falls to the
            // default case, a single stretched quad.
            case ImageType.Sliced when sprite is not null && sprite.border != Vector4.Zero:
                DrawSliced(context, texture, source, local, tint);
                break;
            case ImageType.Filled:
                DrawFilled(context, texture, source, local, tint);
                break;
            default:
                context.DrawLocalQuad(transform, texture, source, local, tint);
                break;
        }
    }

    private void DrawSliced(UIDrawContext context, Texture texture, Rect source, Rect local, Color tint)
    {
        // border is (left, bottom, right, top) in sprite pixels; a rect smaller than the corners shrinks them evenly.
        var border = sprite!.border;
        // The smaller ratio of the two axes is used for both, so corners keep their shape: borders
        // of 20 + 20 in a rect 20 wide give 0.5, and each corner is drawn 10 wide. The 1e-3 floor
        // avoids dividing by zero when an axis has no border.
        var shrink = MathF.Min(1f, MathF.Min(local.width / MathF.Max(border.X + border.Z, 1e-3f), local.height / MathF.Max(border.Y + border.W, 1e-3f)));
        Span<float> sx = [source.xMin, source.xMin + border.X, source.xMax - border.Z, source.xMax];
        // Source rows run top-down, so this list goes from yMax to yMin to match ly, which goes
        // bottom to top. That is why the source part below takes sy[row + 1] as its minimum.
        Span<float> sy = [source.yMax, source.yMax - border.Y, source.yMin + border.W, source.yMin];
        Span<float> lx = [local.xMin, local.xMin + (border.X * shrink), local.xMax - (border.Z * shrink), local.xMax];
        Span<float> ly = [local.yMin, local.yMin + (border.Y * shrink), local.yMax - (border.W * shrink), local.yMax];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var part = Rect.MinMax(lx[column], ly[row], lx[column + 1], ly[row + 1]);
                var partSource = Rect.MinMax(sx[column], sy[row + 1], sx[column + 1], sy[row]);
                // A side without a border, or a middle squeezed out by shrinking, gives an empty
                // slice, which is skipped.
                if (part.width > 0f && part.height > 0f && partSource.width > 0f && partSource.height > 0f)
                {
                    context.DrawLocalQuad(transform, texture, partSource, part, tint);
                }
            }
        }
    }

    private void DrawFilled(UIDrawContext context, Texture texture, Rect source, Rect local, Color tint)
    {
        var amount = _fillAmount;
        if (amount <= 0f)
        {
            return;
        }

        switch (fillMethod)
        {
            case FillMethod.Horizontal:
            {
                var width = local.width * amount;
                var sourceWidth = source.width * amount;
                // Any origin but Right fills from the left. Rect and source are cut by the same
                // share at the same end, so the sprite is uncovered, not squeezed: at 0.25 a rect
                // 200 wide shows 50 units of it.
                var fromRight = fillOrigin == FillOrigin.Right;
                var part = new Rect(fromRight ? local.xMax - width : local.xMin, local.y, width, local.height);
                var partSource = new Rect(fromRight ? source.xMax - sourceWidth : source.xMin, source.y, sourceWidth, source.height);
                context.DrawLocalQuad(transform, texture, partSource, part, tint);
                break;
            }

            case FillMethod.Vertical:
            {
                var height = local.height * amount;
                var sourceHeight = source.height * amount;
                var fromTop = fillOrigin == FillOrigin.Top;

                // Texture rows run top-down while the rect runs bottom-up.
                var part = new Rect(local.x, fromTop ? local.yMax - height : local.yMin, local.width, height);
                var partSource = new Rect(source.x, fromTop ? source.yMin : source.yMax - sourceHeight, source.width, sourceHeight);
                context.DrawLocalQuad(transform, texture, partSource, part, tint);
                break;
            }

            default:
                // A full sweep is the whole rect, so one quad replaces the triangle fan.
                if (amount >= 1f)
                {
                    context.DrawLocalQuad(transform, texture, source, local, tint);
                }
                else
                {
                    DrawRadial(context, texture, source, local, tint, amount);
                }

                break;
        }
    }

    private void DrawRadial(UIDrawContext context, Texture texture, Rect source, Rect local, Color tint, float amount)
    {
        // Angles are in radians with y up: 0 points right and growing angles turn
        // counter-clockwise, hence the negative direction for a clockwise fill.
        var startAngle = fillOrigin switch
        {
            FillOrigin.Bottom => -MathF.PI / 2f,
            FillOrigin.Right => 0f,
            FillOrigin.Top => MathF.PI / 2f,
            _ => MathF.PI,
        };
        var direction = fillClockwise ? -1f : 1f;
        // Steps scale with the amount, so each spans about 7.5 degrees or less: 0.5 gives 24 steps
        // over half a turn. At least one step is kept for tiny amounts.
        var segments = Math.Max(1, (int)MathF.Ceiling(RadialSegments * amount));
        var sweep = MathF.Tau * amount;
        var center = local.center;
        var count = 0;
        var previous = EdgePoint(local, startAngle);
        for (var i = 1; i <= segments; i++)
        {
            var next = EdgePoint(local, startAngle + (direction * sweep * i / segments));
            count = AddTriangle(context, source, texture, local, center, previous, next, count);
            previous = next;
        }

        // Only the first count entries belong to this draw; the rest may hold vertices of an
        // earlier, larger fill.
        context.Backend.DrawTriangles(texture, _positions.AsSpan(0, count), _uvs.AsSpan(0, count), tint);
    }

    /// <summary>
    /// Writes three vertices from count on and returns the next free index, which the caller must
    /// pass to the next call.
    /// </summary>
    private int AddTriangle(UIDrawContext context, Rect source, Texture texture, Rect local, Vector2 a, Vector2 b, Vector2 c, int count)
    {
        foreach (var p in (ReadOnlySpan<Vector2>)[a, b, c])
        {
            _positions[count] = context.ToScreen(transform.TransformPoint(new Vector3(p, 0f)));
            var u = (p.X - local.xMin) / local.width;
            // Flipped because the rect's top edge maps to the source's first row: a point at yMax
            // gives v = 0, one at yMin gives 1.
            var v = (local.yMax - p.Y) / local.height;
            _uvs[count] = new Vector2((source.xMin + (u * source.width)) / texture.width, (source.yMin + (v * source.height)) / texture.height);
            count++;
        }

        return count;
    }

    // Where a ray from the centre at the angle leaves the rect: the sweep covers the corners too.
    private static Vector2 EdgePoint(Rect local, float angle)
    {
        var (sin, cos) = MathF.SinCos(angle);
        var half = local.size * 0.5f;
        // The ray meets a vertical edge at tx and a horizontal one at ty, and the nearer one
        // bounds it. With half sizes 50 and 25, 45 degrees gives about 70.7 and 35.4, so the point
        // is (25, 25) from the centre. A ray parallel to an edge pair gets MaxValue so the other
        // wins.
        var tx = MathF.Abs(cos) > 1e-6f ? half.X / MathF.Abs(cos) : float.MaxValue;
        var ty = MathF.Abs(sin) > 1e-6f ? half.Y / MathF.Abs(sin) : float.MaxValue;
        var t = MathF.Min(tx, ty);
        return local.center + new Vector2(cos * t, sin * t);
    }

    private static Rect FitAspect(Rect local, float aspect)
    {
        // A rect wider than the sprite keeps its height and is narrowed about its centre: 200 x
        // 100 with aspect 1 becomes 100 x 100, inset 50 on each side. Otherwise the width stays
        // and the height shrinks.
        if (local.width / local.height > aspect)
        {
            var width = local.height * aspect;
            return new Rect(local.center.X - (width * 0.5f), local.y, width, local.height);
        }

        var height = local.width / aspect;
        return new Rect(local.x, local.center.Y - (height * 0.5f), local.width, height);
    }
}
