/*
 * Paints the board's pictures in code and hands them out as shared sprites. Each public getter
 * passes Cached a key and a paint method; the first request draws on a Painter, back to front, and
 * later requests return the same object. The cache is the shared state, guarded by one lock, so
 * changing a returned sprite would show wherever it is used. Pixel y grows downwards, which is why
 * drop shadows have a larger y than their shapes. The scale given to ToSprite turns pixels into
 * world units, so canvas size and scale belong together.
 */
using System.Numerics;
using Tollvane.Content.Common;
using Tollvane.Engine.Rendering;

namespace Tollvane.Content.Board;

/// <summary>The board's own art: asphalt tiles, outlines, level plates, the scrap bin, the strip and the effect pieces.</summary>
public static class BoardArt
{
    /// <summary>
    /// At this scale a tile of 2.2 by 1.8 units is painted on 264 by 216 pixels.
    /// </summary>
    public const float PixelsPerUnit = 120f;

    public const float TileWidth = 2.2f;

    public const float TileHeight = 1.8f;

    /// <summary>
    /// Keys must be unique per picture: two getters with the same key would both return whichever
    /// was painted first. Nothing here removes an entry, so a sprite stays for the life of the
    /// process.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();

    public static Sprite BaseTile() => Cached("tile-base", () => PaintTile(baseRow: true));

    public static Sprite Tile() => Cached("tile", () => PaintTile(baseRow: false));

    public static Sprite Outline() => Cached("tile-outline", PaintOutline);

    public static Sprite IconBack() => Cached("tile-back", PaintIconBack);

    /// <summary>
    /// The tier is part of the key, so each tier gets its own painted plate.
    /// </summary>
    public static Sprite Plate(int tier) => Cached("plate-" + tier, () => PaintPlate(tier));

    public static Sprite BinBody() => Cached("bin-body", PaintBinBody);

    public static Sprite BinLid() => Cached("bin-lid", PaintBinLid);

    public static Sprite Glow() => Cached("glow", PaintGlow);

    public static Sprite Shadow() => Cached("shadow", PaintShadow);

    public static Sprite StripPanel() => Cached("strip", PaintStrip);

    /// <summary>The band behind the strip, across the whole screen; its bottom edge casts a soft shadow down.</summary>
    public static Sprite StripBand() => Cached("strip-band", PaintStripBand);

    public static Sprite Pill() => Cached("pill", PaintPill);

    public static Sprite Coin() => Cached("coin", PaintCoin);

    public static Sprite Star() => Cached("star", PaintStar);

    public static Sprite Ray() => Cached("ray", PaintRay);

    public static Sprite Petal() => Cached("petal", PaintPetal);

    public static Sprite Plank() => Cached("plank", PaintPlank);

    public static Sprite Confetti() => Cached("confetti", PaintConfetti);

    public static Sprite Flash() => Cached("flash", PaintFlash);

    /// <summary>
    /// The three bars share one paint method and differ in color, so their separate keys are what
    /// keeps them apart.
    /// </summary>
    public static Sprite BarBack() => Cached("bar-back", () => PaintBar(Color.FromHex(0x1B2236), 1f));

    public static Sprite BarFill() => Cached("bar-fill", () => PaintBar(Color.FromHex(0x7CE0FF), 1f));

    public static Sprite BarGold() => Cached("bar-gold", () => PaintBar(Color.FromHex(0xFFC23D), 1f));

    public static Sprite Ground() => Cached("ground", PaintGround);

    /// <summary>The road the enemies come down: asphalt, dashed lanes and striped kerbs, one world unit per 40 pixels.</summary>
    public static Sprite Battlefield() => Cached("battlefield", PaintBattlefield);

    /// <summary>The framed garage floor under an active grid of <paramref name="rows"/> rows.</summary>
    public static Sprite Yard(int rows) => Cached("yard-" + rows, () => PaintYard(rows));

    /// <summary>
    /// The battlefield and the yard use this coarser scale: the 520 by 400 battlefield picture
    /// covers 13 by 10 world units.
    /// </summary>
    public const float FieldPixelsPerUnit = 40f;

    /// <summary>Width of the battlefield picture's road between the kerbs, in pixels.</summary>
    public const float BattlefieldRoadPixels = 440f;

    /// <summary>
    /// Must stay equal to the height written in PaintBattlefield, which doesn't read this constant.
    /// </summary>
    public const float BattlefieldHeightPixels = 400f;

    private static Sprite Cached(string key, Func<Sprite> paint)
    {
        // The lock is held while painting too, so two threads asking for the same key can't both
        // paint it. The price is that other keys wait meanwhile.
        lock (s_gate)
        {
            if (!s_cache.TryGetValue(key, out var sprite))
            {
                sprite = paint();
                // Stored only after paint has returned, so a paint that throws leaves no entry and
                // the next request tries again.
                s_cache.Add(key, sprite);
            }

            return sprite;
        }
    }

    /// <summary>
    /// Paints both tile kinds on the same asphalt; baseRow picks the colors, the grain seed and the
    /// mark in the middle.
    /// </summary>
    private static Sprite PaintTile(bool baseRow)
    {
        var w = (int)(TileWidth * PixelsPerUnit);
        var h = (int)(TileHeight * PixelsPerUnit);
        var p = new Painter(w, h);
        var top = baseRow ? Color.FromHex(0x5A4A3A) : Color.FromHex(0x3C4250);
        var bottom = baseRow ? Color.FromHex(0x3F3226) : Color.FromHex(0x2B303B);
        p.FillRoundedRect(2f, 2f, w - 4f, h - 4f, 18f, Fill.Vertical(0f, top, h, bottom));
        // Asphalt grain, the same on every run.
        var seed = baseRow ? 11u : 7u;
        // Each speck draws four numbers in a fixed order: x, y, light or dark, radius. Adding,
        // dropping or moving a draw changes the whole pattern after it.
        for (var i = 0; i < 140; i++)
        {
            // The 12-pixel margin keeps speck centres off the rounded edge: on a 264-pixel tile x
            // runs from 12 to just under 252.
            var x = 12f + (Grain(ref seed) * (w - 24));
            var y = 12f + (Grain(ref seed) * (h - 24));
            var light = Grain(ref seed) < 0.5f;
            p.FillCircle(x, y, 1f + (Grain(ref seed) * 1.3f), light ? new Color(1f, 1f, 1f, 0.07f) : new Color(0f, 0f, 0f, 0.14f));
        }

        // Drawn after the grain, so the rim and the highlight below the top edge stay unbroken by
        // specks.
        p.StrokeRoundedRect(2f, 2f, w - 4f, h - 4f, 18f, 3f, new Color(1f, 1f, 1f, 0.1f));
        p.FillCapsule(20f, 8f, w - 20f, 8f, 3f, new Color(1f, 1f, 1f, 0.1f));
        var cx = w / 2f;
        var cy = h / 2f;
        if (baseRow)
        {
            var warm = new Color(1f, 0.72f, 0.35f, 0.5f);
            p.FillRing(cx, cy, 44f, 39f, warm);
            p.FillRing(cx, cy, 18f, 15f, warm);
            // The four arms run from 26 to 62 pixels out from the centre, so they start clear of
            // the inner ring, radius 18, and cross the outer one, radius 44.
            p.FillCapsule(cx - 62f, cy, cx - 26f, cy, 4f, warm);
            p.FillCapsule(cx + 26f, cy, cx + 62f, cy, 4f, warm);
            p.FillCapsule(cx, cy - 62f, cx, cy - 26f, 4f, warm);
            p.FillCapsule(cx, cy + 26f, cx, cy + 62f, 4f, warm);
            // Hazard corners.
            foreach (var (x, y) in new[] { (16f, 16f), (w - 16f, 16f), (16f, h - 16f), (w - 16f, h - 16f) })
            {
                p.FillCircle(x, y, 5f, new Color(1f, 0.8f, 0.3f, 0.55f));
            }
        }
        else
        {
            // An alpha of 0.2 keeps the ring and star faint, so they don't compete with what
            // stands on the tile.
            var mark = new Color(1f, 0.86f, 0.4f, 0.2f);
            p.FillRing(cx, cy, 36f, 30f, mark);
            p.FillPolygon(StarCorners(cx, cy + 1f, 19f, 8f), mark);
        }

        return p.ToSprite(baseRow ? "tile-base" : "tile", PixelsPerUnit);
    }

    // A fixed little sequence for the asphalt grain: the art must not draw from the game's random source.
    private static float Grain(ref uint state)
    {
        // A xorshift step on the caller's seed. Zero would stay zero for good, so a seed must not
        // be zero; the ones used here are 7, 11 and 23.
        state ^= state << 13;
        state ^= state >> 17;
        state ^= state << 5;
        // The low 24 bits divided by 2 to the 24th fit a float exactly, so the result is at least
        // 0 and always below 1.
        return (state & 0xFFFFFF) / (float)0x1000000;
    }

    private static Sprite PaintOutline()
    {
        var w = (int)(TileWidth * PixelsPerUnit);
        var h = (int)(TileHeight * PixelsPerUnit);
        var p = new Painter(w, h);
        // The wide translucent stroke goes first, so the narrow bright one lies on top and seems
        // to glow.
        p.StrokeRoundedRect(2f, 2f, w - 4f, h - 4f, 18f, 14f, new Color(0.5f, 1f, 0.6f, 0.35f), 6f);
        p.StrokeRoundedRect(5f, 5f, w - 10f, h - 10f, 16f, 5f, Color.FromHex(0x9BFFB0));
        return p.ToSprite("tile-outline", PixelsPerUnit);
    }

    private static Sprite PaintIconBack()
    {
        var p = new Painter(160, 160);
        // The gradient reaches zero alpha at 70 pixels, the circle's own radius, so the disc fades
        // out without a visible edge.
        p.FillCircle(80f, 80f, 70f, Fill.Radial(new Vector2(80f, 80f), 70f, new Color(1f, 1f, 1f, 0.18f), new Color(1f, 1f, 1f, 0f)), 4f);
        return p.ToSprite("tile-back", PixelsPerUnit);
    }

    private static Sprite PaintPlate(int tier)
    {
        var metal = ArtColors.TierMetal(tier);
        var p = new Painter(72, 46);
        // Shifted 1 pixel right and 3 down from the plate, so only its lower and right edges show
        // as a shadow.
        p.FillRoundedRect(3f, 5f, 66f, 38f, 12f, new Color(0f, 0f, 0f, 0.4f), 4f);
        p.FillRoundedRect(2f, 2f, 66f, 38f, 12f, Fill.Vertical(2f, ArtColors.Tint(metal, 0.45f), 40f, ArtColors.Shade(metal, 0.62f)));
        p.StrokeRoundedRect(2f, 2f, 66f, 38f, 12f, 3f, ArtColors.Shade(metal, 0.45f));
        p.FillCapsule(12f, 9f, 56f, 9f, 3f, new Color(1f, 1f, 1f, 0.45f));

        // The tier's own mark at both ends, so the plate never tells its tier by colour alone.
        PaintTierMark(p, tier, 10f, 21f, ArtColors.Shade(metal, 0.3f), 7.4f);
        PaintTierMark(p, tier, 60f, 21f, ArtColors.Shade(metal, 0.3f), 7.4f);
        // The white marks of radius 5.6 cover the dark ones of radius 7.4 at the same centres,
        // leaving a dark rim that keeps them readable on pale metal. The order matters: dark
        // first.
        PaintTierMark(p, tier, 10f, 21f, new Color(1f, 1f, 1f, 0.95f), 5.6f);
        PaintTierMark(p, tier, 60f, 21f, new Color(1f, 1f, 1f, 0.95f), 5.6f);
        return p.ToSprite("plate-" + tier, PixelsPerUnit);
    }

    /// <summary>Circle, triangle, square, diamond, five- and six-pointed star: one shape per tier.</summary>
    private static void PaintTierMark(Painter p, int tier, float cx, float cy, Color color, float r)
    {
        // The circle and the square are drawn directly and return; other tiers go on to the
        // polygon code below.
        switch (tier)
        {
            case 0:
                p.FillCircle(cx, cy, r * 0.85f, color);
                return;
            case 2:
                // The square's side is 1.5 times r, so r = 5.6 gives 8.4 pixels; at full width its
                // corners would reach much further out than the other marks.
                p.FillRect(cx - (r * 0.75f), cy - (r * 0.75f), r * 1.5f, r * 1.5f, color);
                return;
            default:
                break;
        }

        // An inner of 0 means a plain polygon; otherwise it is the notch radius as a share of r.
        // Any tier outside 0 to 4 gets the six-pointed star, so higher tiers would share that
        // shape.
        var (points, inner, turn) = tier switch
        {
            1 => (3, 0f, 0f),
            3 => (4, 0f, 0f),
            4 => (5, 0.45f, 0f),
            _ => (6, 0.55f, MathF.PI / 6f),
        };
        // A star needs a tip and a notch per point: tier 4 has 10 corners and tier 5 has 12, while
        // the triangle has just 3.
        Span<Vector2> corners = stackalloc Vector2[inner > 0f ? points * 2 : points];
        for (var i = 0; i < corners.Length; i++)
        {
            var radius = inner > 0f && (i % 2 == 1) ? r * inner : r;
            // Starting at minus 90 degrees puts the first corner at the top. Tier 3 then lands at
            // top, right, bottom and left, a diamond. The 30-degree turn of the six-pointed star
            // makes two of its tips point left and right.
            var angle = turn - (MathF.PI / 2f) + (i * 2f * MathF.PI / corners.Length);
            corners[i] = new Vector2(cx + (MathF.Cos(angle) * radius), cy + (MathF.Sin(angle) * radius));
        }

        p.FillPolygon(corners, color);
    }

    private static Sprite PaintBinBody()
    {
        var p = new Painter(180, 170);
        var steel = Color.FromHex(0x7D8896);
        p.FillEllipse(90f, 160f, 80f, 10f, new Color(0f, 0f, 0f, 0.35f), 6f);
        // The body tapers from 132 pixels wide at the top to 108 at the bottom.
        Span<Vector2> body = [new(24f, 30f), new(156f, 30f), new(144f, 158f), new(36f, 158f)];
        // Both gradient points have y 0, so the steel shades only from left to right, as on a
        // rounded side.
        p.FillPolygon(body, Fill.Linear(new Vector2(24f, 0f), ArtColors.Tint(steel, 0.3f), new Vector2(156f, 0f), ArtColors.Shade(steel, 0.6f)));
        for (var i = 0; i < 4; i++)
        {
            var x = 50f + (i * 27f);
            // The ribs fan out slightly: the first ends 2 pixels left of its top, the last 1.9
            // pixels right.
            p.FillCapsule(x, 46f, x - 2f + (i * 1.3f), 144f, 7f, ArtColors.Shade(steel, 0.72f));
        }

        // The rim covers the top of the body and sticks out 6 pixels on both sides.
        p.FillRoundedRect(18f, 24f, 144f, 14f, 6f, ArtColors.Shade(steel, 0.85f));
        // Warning stripe and a recycling mark.
        p.FillRoundedRect(40f, 104f, 100f, 20f, 6f, Color.FromHex(0xE74C3C));
        p.FillCapsule(52f, 114f, 128f, 114f, 4f, new Color(1f, 1f, 1f, 0.85f));
        return p.ToSprite("bin-body", PixelsPerUnit);
    }

    private static Sprite PaintBinLid()
    {
        var p = new Painter(170, 40);
        var steel = Color.FromHex(0x95A1AF);
        p.FillRoundedRect(4f, 10f, 162f, 20f, 8f, Fill.Vertical(10f, ArtColors.Tint(steel, 0.35f), 30f, ArtColors.Shade(steel, 0.7f)));
        p.FillRoundedRect(66f, 2f, 38f, 12f, 5f, ArtColors.Shade(steel, 0.6f));
        // The pivot lies near the left end, 8.5 pixels in, so a rotated lid swings open from that
        // end rather than spinning about its middle.
        return p.ToSprite("bin-lid", PixelsPerUnit, new Vector2(0.05f, 0.3f));
    }

    private static Sprite PaintGlow()
    {
        var p = new Painter(200, 200);
        p.FillCircle(100f, 100f, 96f, Fill.Radial(new Vector2(100f, 100f), 96f, new Color(1f, 1f, 1f, 0.9f), new Color(1f, 1f, 1f, 0f)), 4f);
        return p.ToSprite("glow", PixelsPerUnit);
    }

    private static Sprite PaintShadow()
    {
        var p = new Painter(150, 200);
        p.FillRoundedRect(28f, 22f, 94f, 162f, 34f, new Color(0f, 0f, 0f, 0.4f), 14f);
        // Uses the cars' scale, not the board's, so the shadow keeps its proportion to the car
        // bodies it lies under.
        return p.ToSprite("shadow", CarArt.PixelsPerUnit);
    }

    private static Sprite PaintStrip()
    {
        // At 120 pixels per unit the strip is 9 units wide.
        var p = new Painter(1080, 170);
        p.FillRoundedRect(8f, 14f, 1064f, 150f, 40f, new Color(0f, 0f, 0f, 0.35f), 10f);
        p.FillRoundedRect(8f, 6f, 1064f, 150f, 40f, Fill.Vertical(6f, Color.FromHex(0x2C3557), 156f, Color.FromHex(0x1A2038)));
        p.StrokeRoundedRect(8f, 6f, 1064f, 150f, 40f, 4f, new Color(1f, 1f, 1f, 0.12f));
        p.FillCapsule(60f, 16f, 1020f, 16f, 4f, new Color(1f, 1f, 1f, 0.12f));
        return p.ToSprite("strip", PixelsPerUnit);
    }

    private static Sprite PaintStripBand()
    {
        // The picture varies only from top to bottom, so 16 pixels of width are enough and it can
        // be stretched sideways without distortion.
        var p = new Painter(16, 96);
        p.FillRect(0f, 0f, 16f, 96f, Fill.Vertical(0f, Color.FromHex(0x0E1428), 88f, Color.FromHex(0x151C33)));
        // Rows 88 to 91 are a light edge and rows 91 to 96 a dark one, painted over the gradient
        // that fills the full height.
        p.FillRect(0f, 88f, 16f, 3f, Color.FromHex(0x3A4670));
        p.FillRect(0f, 91f, 16f, 5f, Color.FromHex(0x0A0E1C));
        return p.ToSprite("strip-band", PixelsPerUnit);
    }

    private static Sprite PaintPill()
    {
        var p = new Painter(300, 84);
        // The radius of 38 is half the height of 76, which makes the ends full half circles.
        p.FillRoundedRect(2f, 4f, 296f, 76f, 38f, Fill.Vertical(4f, Color.FromHex(0x111629), 80f, Color.FromHex(0x0B0F1E)));
        p.StrokeRoundedRect(2f, 4f, 296f, 76f, 38f, 3f, new Color(1f, 1f, 1f, 0.1f));
        return p.ToSprite("pill", PixelsPerUnit);
    }

    private static Sprite PaintCoin()
    {
        var p = new Painter(64, 64);
        p.FillCircle(33f, 35f, 28f, new Color(0f, 0f, 0f, 0.3f), 3f);
        // The gradient's centre is up and left of the coin's, so the light seems to come from
        // there.
        p.FillCircle(32f, 32f, 28f, Fill.Radial(new Vector2(24f, 22f), 36f, Color.FromHex(0xFFF1A1), Color.FromHex(0xE0A21C)));
        p.FillRing(32f, 32f, 28f, 23f, Color.FromHex(0xC98A12));
        // The darker star is a pixel larger and set one pixel right and down, so it shows as an
        // edge around the pale star painted next.
        p.FillPolygon(StarCorners(32f, 33f, 13f, 5.5f), Color.FromHex(0xC98A12));
        p.FillPolygon(StarCorners(31f, 32f, 12f, 5f), Color.FromHex(0xFFE9A0));
        p.FillCapsule(18f, 18f, 24f, 13f, 4f, new Color(1f, 1f, 1f, 0.7f));
        return p.ToSprite("coin", PixelsPerUnit);
    }

    /// <summary>
    /// Returns ten corners in 36-degree steps from the top, even ones on the outer radius and odd
    /// ones on the inner. With (32, 33, 13, 5.5) corner 0 is (32, 20) and corner 1 about (35.2,
    /// 28.6).
    /// </summary>
    private static Vector2[] StarCorners(float cx, float cy, float outer, float inner)
    {
        var corners = new Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            corners[i] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }

        return corners;
    }

    private static Sprite PaintStar()
    {
        var p = new Painter(72, 72);
        Span<Vector2> star = stackalloc Vector2[10];
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 32f : 14f;
            var a = (-MathF.PI / 2f) + (i * MathF.PI / 5f);
            // The centre sits 2 pixels below the canvas middle because a five-pointed star reaches
            // 32 pixels up but only about 26 down.
            star[i] = new Vector2(36f + (MathF.Cos(a) * r), 38f + (MathF.Sin(a) * r));
        }

        p.FillCircle(36f, 38f, 30f, new Color(1f, 0.9f, 0.4f, 0.35f), 12f);
        p.FillPolygon(star, Fill.Radial(new Vector2(30f, 30f), 34f, Color.FromHex(0xFFFBD0), Color.FromHex(0xFFC21A)));
        return p.ToSprite("star", PixelsPerUnit);
    }

    private static Sprite PaintRay()
    {
        var p = new Painter(48, 200);
        // The ray narrows to a point at the bottom of the canvas and is brightest there, fading
        // out towards its wide end.
        Span<Vector2> ray = [new(24f, 200f), new(4f, 0f), new(44f, 0f)];
        p.FillPolygon(ray, Fill.Vertical(0f, new Color(1f, 0.95f, 0.6f, 0f), 200f, new Color(1f, 0.95f, 0.7f, 0.85f)), 3f);
        // The pivot is the bottom centre, the ray's tip, so rays at one position fan out from a
        // common point when turned.
        return p.ToSprite("ray", PixelsPerUnit, new Vector2(0.5f, 0f));
    }

    private static Sprite PaintPetal()
    {
        var p = new Painter(40, 60);
        p.FillEllipse(20f, 30f, 14f, 26f, Fill.Vertical(4f, Color.FromHex(0xFFD1E8), 56f, Color.FromHex(0xFF6FAE)));
        p.FillCapsule(20f, 12f, 20f, 44f, 2f, new Color(1f, 1f, 1f, 0.45f));
        return p.ToSprite("petal", PixelsPerUnit);
    }

    private static Sprite PaintPlank()
    {
        var p = new Painter(80, 26);
        p.FillRoundedRect(2f, 3f, 76f, 20f, 5f, Fill.Vertical(3f, Color.FromHex(0xD9A066), 23f, Color.FromHex(0x8A5A2B)));
        p.FillCircle(10f, 13f, 2.5f, Color.FromHex(0xE8E2D0));
        p.FillCircle(70f, 13f, 2.5f, Color.FromHex(0xE8E2D0));
        return p.ToSprite("plank", PixelsPerUnit);
    }

    private static Sprite PaintConfetti()
    {
        var p = new Painter(24, 16);
        // Plain white, so a tint put on the renderer shows as its own color.
        p.FillRoundedRect(1f, 1f, 22f, 14f, 3f, Color.white);
        return p.ToSprite("confetti", PixelsPerUnit);
    }

    private static Sprite PaintFlash()
    {
        var p = new Painter(256, 256);
        p.FillCircle(128f, 128f, 124f, Fill.Radial(new Vector2(128f, 128f), 124f, new Color(1f, 1f, 1f, 1f), new Color(1f, 1f, 1f, 0f)), 2f);
        return p.ToSprite("flash", PixelsPerUnit);
    }

    /// <summary>
    /// The sprite gets the same name, "bar", for each color; the cache keys tell them apart, not
    /// the name.
    /// </summary>
    private static Sprite PaintBar(Color color, float alpha)
    {
        var p = new Painter(240, 28);
        p.FillRoundedRect(1f, 1f, 238f, 26f, 13f, ArtColors.Alpha(color, alpha));
        p.FillCapsule(14f, 8f, 226f, 8f, 4f, new Color(1f, 1f, 1f, 0.25f));
        // With the pivot at the middle of the left end, scaling the bar in x grows it to the right
        // from a fixed start.
        return p.ToSprite("bar", PixelsPerUnit, new Vector2(0f, 0.5f));
    }

    private static Sprite PaintBattlefield()
    {
        const int w = 520;
        const int h = 400;
        var p = new Painter(w, h);
        p.FillRect(0f, 0f, w, h, Fill.Vertical(0f, Color.FromHex(0x17202E), h, Color.FromHex(0x222C3C)));
        // The road runs from 40 to 480, which is 440 pixels; BattlefieldRoadPixels repeats that
        // number and has to change with these edges.
        const float roadLeft = 40f;
        const float roadRight = w - 40f;
        p.FillRect(roadLeft, 0f, roadRight - roadLeft, h, Fill.Vertical(0f, Color.FromHex(0x262B36), h, Color.FromHex(0x313743)));
        var seed = 23u;
        for (var i = 0; i < 420; i++)
        {
            var x = roadLeft + (Grain(ref seed) * (roadRight - roadLeft));
            var y = Grain(ref seed) * h;
            p.FillCircle(x, y, 0.8f + Grain(ref seed), Grain(ref seed) < 0.5f ? new Color(1f, 1f, 1f, 0.05f) : new Color(0f, 0f, 0f, 0.12f));
        }

        // Kerbs: red and white blocks down both edges.
        for (var y = 0f; y < h; y += 24f)
        {
            // Even blocks are red and odd ones pale. The 400-pixel height takes 17 blocks; the
            // last starts at 384 and passes the bottom edge.
            var red = ((int)(y / 24f) & 1) == 0;
            var colour = red ? Color.FromHex(0xC8463C) : Color.FromHex(0xE8E4DA);
            // The kerbs lie outside the road's edges, so they take nothing from its width.
            p.FillRect(roadLeft - 12f, y, 12f, 24f, colour);
            p.FillRect(roadRight, y, 12f, 24f, colour);
        }

        // Dashed lane lines, fading towards the far end.
        for (var lane = 1; lane < 3; lane++)
        {
            // Two lines split the road into three equal lanes, at x of about 187 and 333.
            var x = roadLeft + ((roadRight - roadLeft) * lane / 3f);
            for (var y = 10f; y < h; y += 44f)
            {
                // Dashes are 22 pixels long with gaps as long. Their alpha rises from about 0.19
                // at the top to about 0.38 for the last one, which starts at y 362.
                p.FillCapsule(x, y, x, y + 22f, 5f, new Color(1f, 0.92f, 0.6f, 0.18f + (0.22f * y / h)));
            }
        }

        // Soft vignette at the far end, where enemies appear.
        p.FillRect(0f, 0f, w, 70f, Fill.Vertical(0f, new Color(0.05f, 0.07f, 0.12f, 0.85f), 70f, new Color(0.05f, 0.07f, 0.12f, 0f)));
        return p.ToSprite("battlefield", FieldPixelsPerUnit);
    }

    private static Sprite PaintYard(int rows)
    {
        const int w = 400;
        // Each row takes a tile height plus a 0.15 gap, with half a unit of margin and 16 pixels
        // for frame and shadow. Four rows give 4 x 1.95 + 0.5 = 8.3 units, about 348 pixels.
        var h = (int)((((rows * (TileHeight + 0.15f)) + 0.5f) * FieldPixelsPerUnit) + 16f);
        var p = new Painter(w, h);
        p.FillRoundedRect(6f, 10f, w - 12f, h - 12f, 26f, new Color(0f, 0f, 0f, 0.45f), 10f);
        p.FillRoundedRect(6f, 4f, w - 12f, h - 12f, 26f, Fill.Vertical(4f, Color.FromHex(0x1D2533), h, Color.FromHex(0x141A25)));
        p.StrokeRoundedRect(6f, 4f, w - 12f, h - 12f, 26f, 5f, Color.FromHex(0x3A4458));
        // Ten yellow dashes along the top edge, from x 30 to 354, each 18 pixels long with a gap
        // of the same length.
        for (var x = 30f; x < w - 30f; x += 36f)
        {
            p.FillCapsule(x, 10f, x + 18f, 10f, 5f, Color.FromHex(0xF2B33D));
        }

        return p.ToSprite("yard-" + rows, FieldPixelsPerUnit);
    }

    private static Sprite PaintGround()
    {
        var p = new Painter(64, 256);
        p.FillRect(0f, 0f, 64f, 256f, Fill.Vertical(0f, Color.FromHex(0x1C2A3A), 256f, Color.FromHex(0x121A26)));
        // Only a smooth gradient, so 12 pixels per unit will do: the picture covers about 5.3 by
        // 21.3 units.
        return p.ToSprite("ground", 12f);
    }
}
