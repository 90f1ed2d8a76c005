/*
 * Paints the three box pictures on first request and keeps them for later ones.
 * BoardSprites.Resolve reaches Crate, Gift and ShopCrate through the box ids of the configuration
 * tables. Both crates come from PaintCrate, which differs by colours and by the emblem on the
 * front, while PaintGift draws its own shape. The painters work in pixels with y growing
 * downwards, and later shapes cover earlier ones, so the order of the calls is part of the
 * picture.
 */
using System.Numerics;
using Tollvane.Content.Common;
using Tollvane.Engine.Rendering;

namespace Tollvane.Content.Board;

/// <summary>The three boxes: a wooden crate with a "?" (touch box), a purple gift (reward box), a blue tagged crate (shop box).</summary>
public static class BoxArt
{
    public const int Size = 170;

    /// <summary>
    /// Sets the size in the world: the 128-pixel crate comes out about 1.23 units wide, and the
    /// whole 170-pixel canvas about 1.63.
    /// </summary>
    public const float PixelsPerUnit = 104f;

    /// <summary>
    /// Null until first asked for, then the same instance each time, which also lets
    /// BoardSprites.Ghost find its cached copy. Read and written only under s_gate, so two threads
    /// cannot paint the same box twice.
    /// </summary>
    private static Sprite? s_crate;
    private static Sprite? s_gift;
    private static Sprite? s_shopCrate;
    private static readonly object s_gate = new();

    public static Sprite Crate()
    {
        lock (s_gate)
        {
            return s_crate ??= PaintCrate(Color.FromHex(0xC98B4A), Color.FromHex(0x7A4A22), mark: true, tag: false, "box-crate");
        }
    }

    public static Sprite ShopCrate()
    {
        lock (s_gate)
        {
            return s_shopCrate ??= PaintCrate(Color.FromHex(0x4C8EEA), Color.FromHex(0x1F4C9A), mark: false, tag: true, "box-shop");
        }
    }

    public static Sprite Gift()
    {
        lock (s_gate)
        {
            return s_gift ??= PaintGift();
        }
    }

    /// <summary>
    /// Runs with s_gate held by its callers. The two flags are independent; the crate passes only
    /// mark and the shop crate only tag.
    /// </summary>
    private static Sprite PaintCrate(Color wood, Color dark, bool mark, bool tag, string name)
    {
        var p = new Painter(Size, Size);
        const float s = 128f;
        // Centres the body with a margin of 21 pixels. The shadow needs that room: shifted by 6
        // and 10, its rectangle reaches 155 across and 159 down on the 170 canvas.
        const float o = (Size - s) / 2f;
        p.FillRoundedRect(o + 6f, o + 10f, s, s, 14f, new Color(0f, 0f, 0f, 0.35f), 8f);
        p.FillRoundedRect(o, o, s, s, 14f, Fill.Linear(new Vector2(o, o), ArtColors.Tint(wood, 0.2f), new Vector2(o + s, o + s), ArtColors.Shade(wood, 0.8f)));
        // Planks.
        for (var i = 1; i < 4; i++)
        {
            // Three seams split the face into four planks of 32 pixels, at y = 53, 85 and 117; the
            // 1.5 taken off below centres each 3-pixel line on its seam.
            var y = o + (i * s / 4f);
            p.FillRect(o + 10f, y - 1.5f, s - 20f, 3f, ArtColors.Alpha(dark, 0.55f));
        }

        // Frame and cross braces.
        p.StrokeRoundedRect(o, o, s, s, 14f, 12f, dark);
        p.FillCapsule(o + 14f, o + 14f, o + s - 14f, o + s - 14f, 11f, ArtColors.Shade(wood, 0.75f));
        p.FillCapsule(o + s - 14f, o + 14f, o + 14f, o + s - 14f, 11f, ArtColors.Shade(wood, 0.7f));
        foreach (var (x, y) in new[] { (o + 10f, o + 10f), (o + s - 10f, o + 10f), (o + 10f, o + s - 10f), (o + s - 10f, o + s - 10f) })
        {
            p.FillCircle(x, y, 4.5f, Color.FromHex(0xE8E2D0));
        }

        p.FillCapsule(o + 12f, o + 8f, o + s - 30f, o + 8f, 4f, new Color(1f, 1f, 1f, 0.35f));
        const float cx = Size / 2f;
        const float cy = Size / 2f;
        if (mark)
        {
            // The disc hides the point where the braces cross, so the question mark stands on a
            // plain ground.
            p.FillCircle(cx, cy, 34f, Color.FromHex(0xFFE9A8));
            p.FillRing(cx, cy, 34f, 29f, dark);
            PaintQuestionMark(p, cx, cy, Color.FromHex(0x6B3A14));
        }

        if (tag)
        {
            // A price tag on a string, tied to the top corner.
            p.FillCapsule(o + s - 30f, o + 18f, cx + 6f, cy - 8f, 3f, Color.FromHex(0xF5F1E6));
            // Five corners make a tag pointing right. The string is drawn first and ends inside
            // this shape, so the label covers its lower end.
            Span<Vector2> label = [new(cx - 26f, cy - 18f), new(cx + 18f, cy - 18f), new(cx + 36f, cy + 4f), new(cx + 18f, cy + 26f), new(cx - 26f, cy + 26f)];
            p.FillPolygon(label, Color.FromHex(0xFFD45C));
            // Painted in a shade of the crate's own colour, so that it reads as a hole through the
            // tag.
            p.FillCircle(cx + 20f, cy + 4f, 5f, ArtColors.Shade(wood, 0.6f));
            p.FillCapsule(cx - 16f, cy - 4f, cx + 6f, cy - 4f, 5f, Color.FromHex(0xB8860B));
            p.FillCapsule(cx - 16f, cy + 10f, cx + 2f, cy + 10f, 5f, Color.FromHex(0xB8860B));
        }

        return p.ToSprite(name, PixelsPerUnit);
    }

    private static void PaintQuestionMark(Painter p, float cx, float cy, Color ink)
    {
        // The hook: short capsules round an arc, then the stem and the dot.
        const float r = 12f;
        var hookY = cy - 8f;
        var previous = new Vector2(cx - r, hookY);
        for (var i = 1; i <= 12; i++)
        {
            // Starts at the left of the circle and, with y downwards, runs over the top and down
            // the right side. The sweep is 1.45 * 180 = 261 degrees, which ends just right of
            // centre and below the hook's middle.
            var angle = MathF.PI + (i / 12f * MathF.PI * 1.45f);
            var next = new Vector2(cx + (MathF.Cos(angle) * r), hookY + (MathF.Sin(angle) * r));
            p.FillCapsule(previous.X, previous.Y, next.X, next.Y, 8f, ink);
            previous = next;
        }

        // Joins the arc's last point to the centre line, so the stem follows if the sweep is
        // changed.
        p.FillCapsule(previous.X, previous.Y, cx, cy + 8f, 8f, ink);
        p.FillCircle(cx, cy + 21f, 5f, ink);
    }

    private static Sprite PaintGift()
    {
        var p = new Painter(Size, Size);
        const float s = 124f;
        const float o = (Size - s) / 2f;
        var box = Color.FromHex(0x9B59D0);
        var ribbon = Color.FromHex(0xFFD24A);
        // Leaves 30 pixels above the body for the lid and bow. The body's height of s - 30 makes
        // up for it, so its bottom stays at o + s = 147.
        var top = o + 30f;
        p.FillRoundedRect(o + 8f, top + 10f, s - 4f, s - 26f, 12f, new Color(0f, 0f, 0f, 0.35f), 8f);
        p.FillRoundedRect(o + 4f, top, s - 8f, s - 30f, 12f, Fill.Linear(new Vector2(o, top), ArtColors.Tint(box, 0.25f), new Vector2(o + s, o + s), ArtColors.Shade(box, 0.7f)));
        // Lid.
        p.FillRoundedRect(o - 2f, top - 14f, s + 4f, 30f, 10f, Fill.Vertical(top - 14f, ArtColors.Tint(box, 0.35f), top + 16f, ArtColors.Shade(box, 0.85f)));
        const float cx = Size / 2f;
        // Drawn after body and lid so that it crosses both: from the lid's top edge at 39, its 108
        // pixels end at 147, level with the body's bottom.
        p.FillRect(cx - 10f, top - 14f, 20f, s - 16f, Fill.Linear(new Vector2(cx - 10f, 0f), ArtColors.Tint(ribbon, 0.3f), new Vector2(cx + 10f, 0f), ArtColors.Shade(ribbon, 0.8f)));
        p.FillRect(o - 2f, top - 2f, s + 4f, 14f, ArtColors.Shade(ribbon, 0.92f));
        // Bow.
        p.FillEllipse(cx - 20f, top - 22f, 20f, 12f, ribbon);
        p.FillEllipse(cx + 20f, top - 22f, 20f, 12f, ribbon);
        p.FillEllipse(cx - 20f, top - 22f, 9f, 5f, ArtColors.Shade(ribbon, 0.7f));
        p.FillEllipse(cx + 20f, top - 22f, 9f, 5f, ArtColors.Shade(ribbon, 0.7f));
        // The two loops only touch at the centre line, so the knot comes last and covers the join.
        p.FillCircle(cx, top - 18f, 10f, ArtColors.Tint(ribbon, 0.2f));
        // Sparkles.
        p.FillCircle(o + 22f, top + 30f, 4f, new Color(1f, 1f, 1f, 0.8f));
        p.FillCircle(o + s - 26f, top + 56f, 3f, new Color(1f, 1f, 1f, 0.7f));
        p.FillCapsule(o + 12f, top + 4f, o + 12f, top + 60f, 4f, new Color(1f, 1f, 1f, 0.3f));
        return p.ToSprite("box-gift", PixelsPerUnit);
    }
}
