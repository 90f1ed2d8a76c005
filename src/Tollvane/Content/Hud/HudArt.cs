/*
 * Paints the HUD's icons from simple shapes and serves them as sprites. The painting methods hand
 * a key and a paint function to Cached, which runs the function on the first request and returns
 * the stored sprite from then on. Icon is the way in for callers that hold a config key;
 * HudButtons and FloatingBonus call the painting methods directly. On the canvases y grows
 * downwards and a later shape covers an earlier one, so the order of the calls in a method is part
 * of the picture.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Content.Economy;
using Tollvane.Engine.Rendering;
using Tollvane.Game.UI.Hud;

namespace Tollvane.Content.Hud;

/// <summary>
/// The HUD's icons, painted once in code in one palette: rocket, hourglass, wheel, gift, gear, flag, plus, the coin
/// bag and the wheel itself. The HUD's dialogs reach them by key through <see cref="IHudArt"/>.
/// </summary>
public sealed class HudArt : IHudArt
{
    private const float Ppu = 100f;

    /// <summary>
    /// Finished sprites by key. Entries are added and not removed, so a sprite can be shared by
    /// many images; both fields are used through Cached alone.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();

    public static HudArt Shared { get; } = new();

    public static readonly Color Shadow = new(0f, 0f, 0f, 0.32f);

    /// <summary>
    /// Static fields are set in the order they are written, so Shared is created before Shadow and
    /// SectorColours have their values. Keep this constructor free of painting.
    /// </summary>
    private HudArt()
    {
    }

    /// <summary>
    /// Keys match exactly, case included. An unknown or null key falls to the last arm and gives
    /// null, so the caller has to cope with a missing icon. Several keys share one picture: the
    /// three coin sizes and the free cash all show the coin bag.
    /// </summary>
    public Sprite? Icon(string? key) => key switch
    {
        "reward.x5_reward_coins" or "bonus.x5_reward_coins" => X5Coins(),
        "reward.diamonds" => EconomyArt.Gem(),
        "reward.speed_up" => Rocket(),
        // The board's own crate: the small ring icon's question mark, drawn at dialog size, read as a "no entry" sign.
        "reward.box" or "bonus.random_box" => BoxArt.Crate(),
        "bonus.free_cash" or "bonus.coins_small" or "bonus.coins_medium" or "bonus.coins_big" => CoinBag(),
        "boost.one_day" or "boost.seven_day" or "boost.fourteen_day" or "boost.thirty_day" => Hourglass(),
        "language.english" => Flag(),
        _ => null,
    };

    /// <summary>A red rocket with a flame, tilted up to the right.</summary>
    public static Sprite Rocket() => Cached("rocket", static () =>
    {
        var p = new Painter(96, 96);
        // The flames and fins go down before the hull, which hides their inner ends.
        p.FillPolygon([new(20f, 76f), new(30f, 58f), new(38f, 66f)], Color.FromHex(0xFFB23F));
        p.FillPolygon([new(14f, 84f), new(28f, 62f), new(34f, 68f)], Color.FromHex(0xFF6A2B));
        p.FillPolygon([new(36f, 40f), new(22f, 44f), new(30f, 56f)], Color.FromHex(0x2F5BD3));
        p.FillPolygon([new(56f, 60f), new(52f, 74f), new(40f, 66f)], Color.FromHex(0x2F5BD3));
        // The shadow is the hull's outline with three corners moved by +2 and two by -2 on both
        // axes, so a dark rim shows past the hull on both sides.
        p.FillPolygon([new(84f, 12f), new(70f, 44f), new(46f, 68f), new(28f, 50f), new(52f, 26f)], Shadow, 3f);
        p.FillPolygon([new(82f, 10f), new(68f, 42f), new(44f, 66f), new(30f, 52f), new(54f, 28f)], Fill.Vertical(10f, Color.FromHex(0xFF6B6B), 66f, Color.FromHex(0xC7283A)));
        p.FillCircle(60f, 36f, 8f, Color.FromHex(0xE8F6FF));
        p.FillCircle(60f, 36f, 5f, Color.FromHex(0x5BC8FF));
        p.FillPolygon([new(82f, 10f), new(76f, 24f), new(68f, 16f)], Color.white.WithAlpha(0.7f));
        return p.ToSprite("rocket", Ppu);
    });

    /// <summary>An hourglass with gold sand, for the time jump.</summary>
    public static Sprite Hourglass() => Cached("hourglass", static () =>
    {
        var p = new Painter(96, 96);
        p.FillRoundedRect(22f, 10f, 52f, 10f, 4f, Color.FromHex(0x8C5A2B));
        p.FillRoundedRect(22f, 76f, 52f, 10f, 4f, Color.FromHex(0x8C5A2B));
        // The six corners pinch the glass to a neck 8 wide, from 44 to 52, at mid-height 48.
        p.FillPolygon([new(28f, 20f), new(68f, 20f), new(52f, 48f), new(68f, 76f), new(28f, 76f), new(44f, 48f)], Color.FromHex(0xCFEFFF).WithAlpha(0.85f));
        p.FillPolygon([new(34f, 26f), new(62f, 26f), new(49f, 44f), new(47f, 44f)], Color.FromHex(0xFFD36B));
        p.FillPolygon([new(48f, 56f), new(64f, 74f), new(32f, 74f)], Color.FromHex(0xFFC23F));
        // The falling sand starts at 46, in the neck, and ends at 70, inside the lower heap, so
        // the two parts of the sand look joined.
        p.FillCapsule(48f, 46f, 48f, 70f, 2f, Color.FromHex(0xFFC23F));
        p.FillCapsule(30f, 24f, 40f, 40f, 2.5f, Color.white.WithAlpha(0.6f));
        return p.ToSprite("hourglass", Ppu);
    });

    /// <summary>The wheel button: a small four-colour wheel.</summary>
    public static Sprite WheelIcon() => Cached("wheel-icon", static () =>
    {
        var p = new Painter(96, 96);
        p.FillCircle(48f, 51f, 40f, Shadow, 3f);
        // Four sectors take the first four of SectorColours. They reach radius 38 and the gold
        // ring drawn next covers 35 to 40, which hides their outer edge.
        PaintSectors(p, 48f, 48f, 38f, 4);
        p.FillRing(48f, 48f, 40f, 35f, Color.FromHex(0xFFD36B));
        p.FillCircle(48f, 48f, 8f, Color.FromHex(0xFFF2C4));
        // The marker's tip at y 20 lies inside the rim, whose top is at 8, so it overlaps the
        // wheel.
        p.FillPolygon([new(40f, 4f), new(56f, 4f), new(48f, 20f)], Color.FromHex(0xFF4F5E));
        return p.ToSprite("wheel-icon", Ppu);
    });

    /// <summary>The big wheel of the wheel dialog, sectors laid clockwise from the top.</summary>
    public static Sprite Wheel(int sectors) => Cached("wheel-" + sectors, () =>
    {
        // The sector count is part of the cache key, so each count gets a picture of its own. A
        // count of zero paints no sectors and leaves the plain disc with its ring and hub.
        var p = new Painter(512, 512);
        p.FillCircle(256f, 262f, 250f, Shadow, 6f);
        p.FillCircle(256f, 256f, 250f, Color.FromHex(0xB8862B));
        // Radius 232 is also the inner radius of the ring below, so the sectors end where the ring
        // begins.
        PaintSectors(p, 256f, 256f, 232f, sectors);
        p.FillRing(256f, 256f, 246f, 232f, Fill.Vertical(10f, Color.FromHex(0xFFE08A), 500f, Color.FromHex(0xC8901F)));
        for (var i = 0; i < 16; i++)
        {
            // Sixteen studs, 22.5 degrees apart, clockwise from the top. Radius 239 is the middle
            // of the ring between 232 and 246: stud 0 lands at (256, 17) and stud 4 at (495, 256).
            var a = i * MathF.Tau / 16f;
            p.FillCircle(256f + (MathF.Sin(a) * 239f), 256f - (MathF.Cos(a) * 239f), 5f, Color.FromHex(0xFFF6D8));
        }

        p.FillCircle(256f, 256f, 40f, Fill.Radial(new Vector2(248f, 246f), 44f, Color.FromHex(0xFFF2C4), Color.FromHex(0xD9A23A)));
        return p.ToSprite("wheel-" + sectors, Ppu);
    });

    /// <summary>The pointer over the top of the wheel.</summary>
    public static Sprite Pointer() => Cached("pointer", static () =>
    {
        var p = new Painter(64, 80);
        // The same triangle as the pointer, 4 lower. Its tip reaches y 74, which is why the canvas
        // is taller than it is wide.
        p.FillPolygon([new(8f, 8f), new(56f, 8f), new(32f, 74f)], Shadow, 3f);
        p.FillPolygon([new(8f, 4f), new(56f, 4f), new(32f, 70f)], Fill.Vertical(4f, Color.FromHex(0xFF7A85), 70f, Color.FromHex(0xC7283A)));
        p.FillCircle(32f, 18f, 7f, Color.FromHex(0xFFF2C4));
        return p.ToSprite("pointer", Ppu);
    });

    /// <summary>A gift box with a bow.</summary>
    public static Sprite Gift() => Cached("gift", static () =>
    {
        var p = new Painter(96, 96);
        p.FillRoundedRect(16f, 40f, 64f, 46f, 6f, Shadow, 3f);
        p.FillRoundedRect(16f, 38f, 64f, 46f, 6f, Fill.Vertical(38f, Color.FromHex(0xB86BFF), 84f, Color.FromHex(0x6B2FC7)));
        // The lid spans x 10 to 86 and the box 16 to 80, so the lid juts out by 6 on each side.
        p.FillRoundedRect(10f, 28f, 76f, 16f, 5f, Fill.Vertical(28f, Color.FromHex(0xD19BFF), 44f, Color.FromHex(0x8A4FE0)));
        // The band covers y 28 to 84, from the lid's top to the box's bottom, so it must come
        // after both.
        p.FillRect(42f, 28f, 12f, 56f, Color.FromHex(0xFFD36B));
        p.FillEllipse(36f, 22f, 12f, 8f, Color.FromHex(0xFFD36B));
        p.FillEllipse(60f, 22f, 12f, 8f, Color.FromHex(0xFFD36B));
        p.FillCircle(48f, 26f, 6f, Color.FromHex(0xFFB23F));
        return p.ToSprite("gift", Ppu);
    });

    /// <summary>A gear for the settings.</summary>
    public static Sprite Gear() => Cached("gear", static () =>
    {
        var p = new Painter(96, 96);
        for (var i = 0; i < 8; i++)
        {
            // Eight teeth, 45 degrees apart. Tooth 2 points right and runs from (70, 48) to (82,
            // 48).
            var a = i * MathF.Tau / 8f;
            var (s, c) = MathF.SinCos(a);
            p.FillCapsule(48f + (s * 22f), 48f - (c * 22f), 48f + (s * 34f), 48f - (c * 34f), 9f, Color.FromHex(0xDCE6FF));
        }

        // The ring covers the inner ends of the teeth, which start at radius 22, inside its outer
        // 28. Nothing is painted within radius 11, so the hub stays open.
        p.FillRing(48f, 48f, 28f, 11f, Fill.Vertical(20f, Color.FromHex(0xF2F6FF), 76f, Color.FromHex(0xA9B8DA)));
        return p.ToSprite("gear", Ppu);
    });

    /// <summary>A pennant for missions.</summary>
    public static Sprite Flag() => Cached("flag", static () =>
    {
        var p = new Painter(96, 96);
        p.FillCapsule(28f, 14f, 28f, 86f, 4f, Color.FromHex(0xDCE6FF));
        p.FillPolygon([new(32f, 16f), new(82f, 30f), new(32f, 50f)], Fill.Vertical(16f, Color.FromHex(0x6BE08A), 50f, Color.FromHex(0x22A04A)));
        p.FillCircle(28f, 12f, 6f, Color.FromHex(0xFFD36B));
        return p.ToSprite("flag", Ppu);
    });

    /// <summary>A white plus on a green disc, for the counters' buy buttons.</summary>
    public static Sprite Plus() => Cached("plus", static () =>
    {
        var p = new Painter(48, 48);
        p.FillCircle(24f, 25f, 21f, Shadow, 2f);
        p.FillCircle(24f, 24f, 21f, Fill.Vertical(3f, Color.FromHex(0x6BE08A), 45f, Color.FromHex(0x22A04A)));
        p.FillCapsule(24f, 14f, 24f, 34f, 3.5f, Color.white);
        p.FillCapsule(14f, 24f, 34f, 24f, 3.5f, Color.white);
        return p.ToSprite("plus", Ppu);
    });

    /// <summary>A coin bag with a dollar sign, the floating bonus.</summary>
    public static Sprite CoinBag() => Cached("coin-bag", static () =>
    {
        var p = new Painter(96, 96);
        p.FillEllipse(48f, 62f, 34f, 28f, Shadow, 3f);
        p.FillEllipse(48f, 60f, 34f, 28f, Fill.Radial(new Vector2(40f, 50f), 40f, Color.FromHex(0xFFE08A), Color.FromHex(0xC8901F)));
        p.FillPolygon([new(34f, 34f), new(62f, 34f), new(70f, 16f), new(26f, 16f)], Fill.Vertical(16f, Color.FromHex(0xFFE08A), 34f, Color.FromHex(0xD9A23A)));
        p.FillCapsule(32f, 34f, 64f, 34f, 4f, Color.FromHex(0x8C5A2B));
        p.FillCapsule(48f, 46f, 48f, 76f, 2.5f, Color.FromHex(0x7A4A10));
        // The dollar sign is only a bar with a ring across it, so no font is needed to paint it.
        p.FillRing(48f, 56f, 10f, 6f, Color.FromHex(0x7A4A10));
        return p.ToSprite("coin-bag", Ppu);
    });

    /// <summary>Three stacked coins with an "x5" feel, the coin reward boost.</summary>
    public static Sprite X5Coins() => Cached("x5-coins", static () =>
    {
        var p = new Painter(96, 96);
        for (var i = 0; i < 3; i++)
        {
            // The coins are laid from the bottom up, at y 70, 56 and 42, so each one covers part
            // of the coin beneath. No "x5" is painted; the chip in HudButtons adds it as a label.
            var y = 70f - (i * 14f);
            p.FillEllipse(48f, y + 3f, 30f, 12f, Shadow);
            p.FillEllipse(48f, y, 30f, 12f, Fill.Vertical(y - 12f, Color.FromHex(0xFFE08A), y + 12f, Color.FromHex(0xC8901F)));
            p.FillEllipse(48f, y - 2f, 22f, 7f, Color.FromHex(0xFFF2C4).WithAlpha(0.6f));
        }

        return p.ToSprite("x5-coins", Ppu);
    });

    /// <summary>A wooden crate with a question mark: a box of the board.</summary>
    public static Sprite Crate() => Cached("crate", static () =>
    {
        // This crate is the one in the middle of the free-box ring; the box keys in Icon lead to
        // BoxArt.Crate instead.
        var p = new Painter(96, 96);
        p.FillRoundedRect(12f, 16f, 72f, 72f, 8f, Shadow, 3f);
        p.FillRoundedRect(12f, 12f, 72f, 72f, 8f, Fill.Vertical(12f, Color.FromHex(0xE0A35E), 84f, Color.FromHex(0x9A5E2A)));
        p.StrokeRoundedRect(14f, 14f, 68f, 68f, 7f, 4f, Color.FromHex(0x6A3C16));
        p.FillCapsule(20f, 20f, 76f, 76f, 3f, Color.FromHex(0x7A4A22).WithAlpha(0.55f));
        p.FillCircle(48f, 48f, 17f, Color.FromHex(0xFFF2C4));
        p.FillRing(48f, 44f, 9f, 5f, Color.FromHex(0x7A4A22));
        p.FillRect(44f, 40f, 6f, 6f, Color.FromHex(0xFFF2C4));
        p.FillCircle(48f, 58f, 2.8f, Color.FromHex(0x7A4A22));
        return p.ToSprite("crate", Ppu);
    });

    /// <summary>A pale inset field, nine-sliced: an amount in strong blue or red reads on it.</summary>
    public static Sprite Field() => Cached("field", static () =>
    {
        var p = new Painter(64, 64);
        p.FillRoundedRect(1f, 1f, 62f, 62f, 14f, Fill.Vertical(1f, Color.FromHex(0xC9D3EA), 63f, Color.FromHex(0xF6F8FF)));
        p.FillRoundedRect(3f, 5f, 58f, 56f, 12f, Fill.Vertical(5f, Color.FromHex(0xE4EAF8), 61f, Color.FromHex(0xFFFFFF)));
        p.StrokeRoundedRect(1.5f, 1.5f, 61f, 61f, 13f, 1.5f, Color.FromHex(0x8FA0C8));
        // The 20-pixel border holds the rounded corners, which end 15 pixels in, so stretching
        // changes only the straight middle part.
        return p.ToSprite("field", Ppu, border: new Vector4(20f, 20f, 20f, 20f));
    });

    /// <summary>A red bottle, the coca currency.</summary>
    public static Sprite Coca() => Cached("coca-bottle", static () =>
    {
        var p = new Painter(64, 96);
        p.FillRoundedRect(18f, 34f, 28f, 56f, 10f, Shadow, 3f);
        p.FillRoundedRect(26f, 6f, 12f, 12f, 3f, Color.FromHex(0xC8C8C8));
        p.FillPolygon([new(26f, 16f), new(38f, 16f), new(46f, 36f), new(18f, 36f)], Fill.Vertical(16f, Color.FromHex(0xFF6B6B), 36f, Color.FromHex(0xC7283A)));
        p.FillRoundedRect(16f, 32f, 32f, 56f, 10f, Fill.Vertical(32f, Color.FromHex(0xFF5B5B), 88f, Color.FromHex(0x9A1426)));
        // The white label band goes over the finished body and has the body's full width, 16 to
        // 48.
        p.FillRect(16f, 50f, 32f, 14f, Color.white);
        p.FillCapsule(22f, 57f, 42f, 57f, 2.5f, Color.FromHex(0xC7283A));
        p.FillCapsule(21f, 38f, 21f, 80f, 2.5f, Color.white.WithAlpha(0.45f));
        return p.ToSprite("coca-bottle", Ppu);
    });

    /// <summary>A round ring track for the free-box timer.</summary>
    public static Sprite Ring() => Cached("ring", static () =>
    {
        var p = new Painter(128, 128);
        // Painted white so that the image's colour tints it: HudButtons uses this one sprite for
        // both the dark track and the gold fill.
        p.FillRing(64f, 64f, 62f, 50f, Color.white);
        return p.ToSprite("ring", Ppu);
    });

    /// <summary>A filled disc, the ring's plate.</summary>
    public static Sprite Disc() => Cached("disc", static () =>
    {
        var p = new Painter(128, 128);
        p.FillCircle(64f, 68f, 60f, Shadow, 3f);
        p.FillCircle(64f, 64f, 60f, Fill.Vertical(4f, Color.FromHex(0x34508F), 124f, Color.FromHex(0x1B2A52)));
        return p.ToSprite("disc", Ppu);
    });

    /// <summary>A tick for the chosen language.</summary>
    public static Sprite Tick() => Cached("tick", static () =>
    {
        var p = new Painter(64, 64);
        p.FillCircle(32f, 32f, 28f, Fill.Vertical(4f, Color.FromHex(0x6BE08A), 60f, Color.FromHex(0x22A04A)));
        // The two strokes share the point (28, 42), which makes the corner of the tick.
        p.FillCapsule(18f, 32f, 28f, 42f, 4f, Color.white);
        p.FillCapsule(28f, 42f, 46f, 22f, 4f, Color.white);
        return p.ToSprite("tick", Ppu);
    });

    /// <summary>
    /// Sector i takes colour i modulo the length. With 7 sectors the last one would get colour 0
    /// again, right beside sector 0, so mind the count when changing the list. Colours are read
    /// while painting, so a cached wheel keeps those it was painted with.
    /// </summary>
    public static readonly uint[] SectorColours = [0xFF6B6B, 0x4FB3FF, 0xFFC23F, 0x6BE08A, 0xB86BFF, 0xFF9F4F];

    // Sector i spans clockwise from i sectors past the top, as the wheel's sector arithmetic expects.
    private static void PaintSectors(Painter p, float cx, float cy, float radius, int sectors)
    {
        // Number of straight pieces in a sector's arc. A sector needs its centre and steps + 1 arc
        // points, hence steps + 2 corners.
        const int steps = 24;
        // Allocated once outside the loop, because stack memory is released only when the method
        // returns; each sector overwrites it.
        Span<Vector2> corners = stackalloc Vector2[steps + 2];
        for (var i = 0; i < sectors; i++)
        {
            corners[0] = new Vector2(cx, cy);
            for (var k = 0; k <= steps; k++)
            {
                // At k = steps the angle equals the next sector's first angle, so neighbours meet
                // without a gap. The cast avoids integer division, which would give 0 for k below
                // 24. With 4 sectors, sector 1 starts at a quarter turn, on the right-hand side.
                var a = (i + (k / (float)steps)) * MathF.Tau / sectors;
                corners[k + 1] = new Vector2(cx + (MathF.Sin(a) * radius), cy - (MathF.Cos(a) * radius));
            }

            var colour = Color.FromHex(SectorColours[i % SectorColours.Length]);
            p.FillPolygon(corners, Fill.Radial(new Vector2(cx, cy), radius, ArtColors(colour, 1.15f), colour));
        }
    }

    /// <summary>
    /// Within this class the bare name ArtColors means this method, so the class of that name has
    /// to be reached through Common.
    /// </summary>
    private static Color ArtColors(Color c, float factor) => Common.ArtColors.Shade(c, factor);

    private static Sprite Cached(string key, Func<Sprite> paint)
    {
        // The paint function runs inside the lock, so two threads asking for one key cannot paint
        // it twice. If it throws, nothing is stored and the next request tries again.
        lock (s_gate)
        {
            // The key alone decides. A new picture given a key already in use would silently show
            // the old one.
            if (!s_cache.TryGetValue(key, out var sprite))
            {
                sprite = paint();
                s_cache.Add(key, sprite);
            }

            return sprite;
        }
    }
}
