/*
 * Paints the economy's sprites in code on first request and hands out the same sprite afterwards.
 * Static methods serve the dialog builders directly, while the Shared instance answers lookups by
 * car level, currency or ability through IEconomyArt. Pictures painted here go through Cached,
 * which pairs a string key with a paint function; car bodies and coins come from CarArt and
 * BoardArt instead. Within a painter the order of calls matters, since later shapes cover earlier
 * ones: shadow first, then body, then highlights.
 */
using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Engine.Rendering;
using Tollvane.Game.Config;
using Tollvane.Game.Config.Enums;
using Tollvane.Game.Economy.Shop;

namespace Tollvane.Content.Economy;

/// <summary>The economy's pictures: dialog plates, ribbons, glows, the gem, buttons and the equipment icons, painted once.</summary>
public sealed class EconomyArt : IEconomyArt
{
    private const float Ppu = 100f;

    /// <summary>
    /// Shared by the whole class and touched only inside Cached, under s_gate. Entries are not
    /// removed, so each distinct colour passed to Button, Ribbon or Glow adds a sprite that stays.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();

    /// <summary>
    /// Holds no state of its own: the cache is static, so sprites asked for through this instance
    /// and through the static methods are the same objects.
    /// </summary>
    public static EconomyArt Shared { get; } = new();

    private EconomyArt()
    {
    }

    /// <summary>
    /// The range check keeps CarArt.Body from being asked for a level outside 1 to LevelCount; such
    /// a level gives null.
    /// </summary>
    public Sprite? Car(int level) => level is >= 1 and <= CarArt.LevelCount ? CarArt.Body(level) : null;

    /// <summary>
    /// An id other than Diamonds or Coca falls through to the coin, so a new currency shows as
    /// coins until it gets its own arm.
    /// </summary>
    public Sprite? Currency(CurrencyEnums.CurrencyId id) => id switch
    {
        CurrencyEnums.CurrencyId.Diamonds => Gem(),
        CurrencyEnums.CurrencyId.Coca => Cached("coca", PaintCoca),
        _ => BoardArt.Coin(),
    };

    /// <summary>
    /// The key uses the number of the id, so two abilities that end up with the same colour and
    /// sign still have separate entries.
    /// </summary>
    public Sprite? Ability(EquipmentEnums.AbilityId id) => Cached("ability-" + (int)id, () => PaintAbility(id));

    /// <summary>A dark plate with a gold rim, nine-sliced.</summary>
    public static Sprite Plate() => Cached("plate", () =>
    {
        var p = new Painter(96, 96);
        p.FillRoundedRect(2f, 4f, 92f, 90f, 22f, new Color(0f, 0f, 0f, 0.45f), 4f);
        p.FillRoundedRect(2f, 2f, 92f, 88f, 22f, Fill.Vertical(2f, Color.FromHex(0x2B3E78), 90f, Color.FromHex(0x141D3D)));
        p.StrokeRoundedRect(3f, 3f, 90f, 86f, 21f, 3f, Color.FromHex(0xFFC857));
        p.StrokeRoundedRect(8f, 8f, 80f, 76f, 16f, 1.5f, new Color(1f, 1f, 1f, 0.12f));
        // The corners reach at most 28 pixels in from an edge (the face ends at 90 with radius 22,
        // so its lower curve starts at 68 of 96). A border of 30 keeps them out of the stretched
        // middle; a larger radius needs a larger border.
        return p.ToSprite("plate", Ppu, border: new Vector4(30f, 30f, 30f, 30f));
    });

    /// <summary>A lighter inset card, nine-sliced.</summary>
    public static Sprite Card() => Cached("card", () =>
    {
        var p = new Painter(64, 64);
        p.FillRoundedRect(1f, 1f, 62f, 62f, 14f, Fill.Vertical(1f, Color.FromHex(0x34508F), 63f, Color.FromHex(0x22345F)));
        p.StrokeRoundedRect(1.5f, 1.5f, 61f, 61f, 13f, 1.5f, new Color(1f, 1f, 1f, 0.18f));
        // The corner curve ends 15 pixels in (1 + 14), inside the 20-pixel border.
        return p.ToSprite("card", Ppu, border: new Vector4(20f, 20f, 20f, 20f));
    });

    /// <summary>A glossy button in <paramref name="hex"/>, nine-sliced.</summary>
    public static Sprite Button(uint hex) => Cached("button-" + hex, () =>
    {
        var top = Color.FromHex(hex);
        // Darkens each channel to 62 per cent of the given colour, so one hex value is enough for
        // the whole gradient; alpha is set to 1.
        var bottom = new Color(top.r * 0.62f, top.g * 0.62f, top.b * 0.62f, 1f);
        var p = new Painter(64, 64);
        p.FillRoundedRect(1f, 5f, 62f, 58f, 18f, new Color(0f, 0f, 0f, 0.4f), 2f);
        // The face is 56 high and starts at 1, while the shadow runs on to 63, so a dark lip shows
        // below the face.
        p.FillRoundedRect(1f, 1f, 62f, 56f, 18f, Fill.Vertical(1f, top, 57f, bottom));
        p.FillRoundedRect(6f, 4f, 52f, 20f, 10f, new Color(1f, 1f, 1f, 0.28f));
        return p.ToSprite("button-" + hex, Ppu, border: new Vector4(22f, 22f, 22f, 22f));
    });

    /// <summary>A ribbon banner for dialog titles, nine-sliced along its length.</summary>
    public static Sprite Ribbon(uint hex) => Cached("ribbon-" + hex, () =>
    {
        var main = Color.FromHex(hex);
        var dark = new Color(main.r * 0.55f, main.g * 0.55f, main.b * 0.55f, 1f);
        var p = new Painter(128, 56);
        // The two tails mirror each other about x = 64 and are painted before the main band, which
        // covers their inner edges from x = 12 and up to x = 116.
        p.FillPolygon([new(0f, 16f), new(22f, 16f), new(22f, 52f), new(0f, 52f), new(10f, 34f)], dark);
        p.FillPolygon([new(128f, 16f), new(106f, 16f), new(106f, 52f), new(128f, 52f), new(118f, 34f)], dark);
        p.FillRoundedRect(12f, 4f, 104f, 42f, 8f, Fill.Vertical(4f, main, 46f, new Color(main.r * 0.8f, main.g * 0.8f, main.b * 0.8f, 1f)));
        p.FillRect(16f, 8f, 96f, 8f, new Color(1f, 1f, 1f, 0.22f));
        // The 30-pixel ends hold the notched tails (22 wide) and the band's rounded corners (done
        // by x = 20), so only the plain middle stretches when a title is wider.
        return p.ToSprite("ribbon-" + hex, Ppu, border: new Vector4(30f, 0f, 30f, 0f));
    });

    /// <summary>Soft rays behind a number or a car.</summary>
    public static Sprite Sunburst() => Cached("sunburst", () =>
    {
        const int size = 256;
        var p = new Painter(size, size);
        var c = size / 2f;
        for (var i = 0; i < 16; i++)
        {
            var a0 = i * MathF.Tau / 16f;
            // Each ray is 9 degrees wide and rays start 22.5 degrees apart, which leaves gaps of
            // 13.5 degrees.
            var a1 = a0 + (MathF.Tau / 40f);
            // The fill reaches zero alpha at radius 128, just where the triangles end, so their
            // straight outer edges don't show.
            p.FillPolygon([new(c, c), new(c + (MathF.Cos(a0) * c), c + (MathF.Sin(a0) * c)), new(c + (MathF.Cos(a1) * c), c + (MathF.Sin(a1) * c))],
                Fill.Radial(new Vector2(c, c), c, new Color(1f, 0.92f, 0.55f, 0.75f), new Color(1f, 0.8f, 0.3f, 0f)));
        }

        return p.ToSprite("sunburst", Ppu);
    });

    public static Sprite Glow(uint hex) => Cached("glow-" + hex, () =>
    {
        var color = Color.FromHex(hex);
        var p = new Painter(128, 128);
        // Fades the same colour to zero alpha at the circle's rim, so the glow has no visible
        // edge.
        p.FillCircle(64f, 64f, 63f, Fill.Radial(new Vector2(64f, 64f), 63f, color.WithAlpha(0.85f), color.WithAlpha(0f)));
        return p.ToSprite("glow-" + hex, Ppu);
    });

    /// <summary>A cyan gem with a bright facet.</summary>
    public static Sprite Gem() => Cached("gem", () =>
    {
        var p = new Painter(64, 64);
        p.FillPolygon([new(12f, 22f), new(22f, 10f), new(42f, 10f), new(52f, 22f), new(32f, 56f)], new Color(0f, 0f, 0f, 0.3f), 3f);
        p.FillPolygon([new(10f, 20f), new(20f, 8f), new(44f, 8f), new(54f, 20f), new(32f, 54f)], Fill.Vertical(8f, Color.FromHex(0x9FF6FF), 54f, Color.FromHex(0x1687D9)));
        // Covers the part of the gem below y = 20 with deeper blues, which leaves the lighter band
        // above it as the flat top.
        p.FillPolygon([new(10f, 20f), new(54f, 20f), new(32f, 54f)], Fill.Vertical(20f, Color.FromHex(0x4FD8FF), 54f, Color.FromHex(0x0E5FB8)));
        p.FillPolygon([new(20f, 8f), new(28f, 20f), new(10f, 20f)], new Color(1f, 1f, 1f, 0.55f));
        p.FillCapsule(36f, 12f, 42f, 16f, 2.5f, new Color(1f, 1f, 1f, 0.8f));
        return p.ToSprite("gem", Ppu);
    });

    /// <summary>A small padlock for tiles and cards not yet open.</summary>
    public static Sprite Padlock() => Cached("padlock", () =>
    {
        var p = new Painter(48, 48);
        p.FillRing(24f, 18f, 12f, 7f, Color.FromHex(0xB8C2D9));
        p.FillRect(10f, 18f, 28f, 8f, new Color(0f, 0f, 0f, 0f));
        // Painted after the ring, so it hides the ring's lower part from y = 20 down and leaves an
        // arch standing above the body.
        p.FillRoundedRect(8f, 20f, 32f, 24f, 5f, Fill.Vertical(20f, Color.FromHex(0xFFD36B), 44f, Color.FromHex(0xC8901F)));
        p.FillCircle(24f, 30f, 3.5f, Color.FromHex(0x5A3B00));
        p.FillRect(22.5f, 30f, 3f, 8f, Color.FromHex(0x5A3B00));
        return p.ToSprite("padlock", Ppu);
    });

    /// <summary>A bar's track and its fill (white, tinted by the image colour).</summary>
    public static Sprite BarTrack() => Cached("bar-track", () =>
    {
        var p = new Painter(64, 16);
        p.FillRoundedRect(0f, 0f, 64f, 16f, 8f, Color.FromHex(0x0C1328));
        // The border equals the corner radius of 8, so the round ends keep their shape at any bar
        // width.
        return p.ToSprite("bar-track", Ppu, border: new Vector4(8f, 0f, 8f, 0f));
    });

    public static Sprite BarFill() => Cached("bar-fill-white", () =>
    {
        var p = new Painter(64, 12);
        // Shading runs from white to 75 per cent grey, so a tint keeps a darker lower edge. There
        // is no border because DialogKit.Bar shows this sprite as a Filled image, not a sliced
        // one.
        p.FillRoundedRect(0f, 0f, 64f, 12f, 6f, Fill.Vertical(0f, Color.white, 12f, new Color(0.75f, 0.75f, 0.75f, 1f)));
        return p.ToSprite("bar-fill-white", Ppu);
    });

    public static Sprite Arrow(bool right) => Cached(right ? "arrow-right" : "arrow-left", () =>
    {
        var p = new Painter(48, 64);
        // The left corners are the right ones mirrored about x = 24, the middle of the 48-pixel
        // canvas: 10 becomes 38 and 42 becomes 6.
        Vector2[] corners = right ? [new(10f, 6f), new(42f, 32f), new(10f, 58f)] : [new(38f, 6f), new(6f, 32f), new(38f, 58f)];
        p.FillPolygon(corners, Fill.Vertical(6f, Color.FromHex(0xFFE08A), 58f, Color.FromHex(0xE09A1C)));
        return p.ToSprite(right ? "arrow-right" : "arrow-left", Ppu);
    });

    // A red soda can with a silver rim and a white swirl.
    private static Sprite PaintCoca()
    {
        var p = new Painter(64, 64);
        p.FillRoundedRect(18f, 8f, 30f, 52f, 7f, new Color(0f, 0f, 0f, 0.3f), 3f);
        // The gradient runs sideways, light at x = 16 to dark at x = 46, which makes the flat
        // shape look round.
        p.FillRoundedRect(16f, 6f, 30f, 52f, 7f, Fill.Linear(new Vector2(16f, 0f), Color.FromHex(0xFF6A6A), new Vector2(46f, 0f), Color.FromHex(0xA3121F)));
        p.FillEllipse(31f, 8f, 14f, 4f, Color.FromHex(0xD9DEE8));
        p.FillEllipse(31f, 56f, 14f, 3.5f, Color.FromHex(0x9AA3B5));
        p.FillCapsule(18f, 36f, 44f, 26f, 3.5f, Color.white);
        p.FillCapsule(20f, 16f, 20f, 48f, 2f, new Color(1f, 1f, 1f, 0.35f));
        return p.ToSprite("coca", Ppu);
    }

    // Each ability on a coloured disc with a simple sign: a coin, a tag, a wrench, a burst, a crosshair, a bolt.
    private static Sprite PaintAbility(EquipmentEnums.AbilityId id)
    {
        (uint hex, int sign) = id switch
        {
            EquipmentEnums.AbilityId.IncreaseEarnCoins => (0xF2B431u, 0),
            EquipmentEnums.AbilityId.DiscountBuy => (0x41C77Au, 1),
            EquipmentEnums.AbilityId.DiscountUpgradeItems => (0x3BA7E8u, 1),
            EquipmentEnums.AbilityId.IncreaseCritAmount => (0xE8553Bu, 2),
            EquipmentEnums.AbilityId.IncreaseCritRate => (0xB05BE8u, 3),
            _ => (0xE87A2Au, 4),
        };
        var color = Color.FromHex(hex);
        var p = new Painter(96, 96);
        p.FillCircle(48f, 51f, 44f, new Color(0f, 0f, 0f, 0.35f), 4f);
        // The light centre sits up and left of the disc's middle. Adding 0.3 could push a channel
        // past 1, so each is capped: 0xF2 is about 0.95 and becomes 1, not 1.25.
        p.FillCircle(48f, 48f, 44f, Fill.Radial(new Vector2(36f, 34f), 58f, new Color(MathF.Min(1f, color.r + 0.3f), MathF.Min(1f, color.g + 0.3f), MathF.Min(1f, color.b + 0.3f), 1f), color));
        p.FillRing(48f, 48f, 44f, 39f, new Color(1f, 1f, 1f, 0.5f));
        var white = Color.white;
        // Both discount abilities use sign 1 and differ only by disc colour. An id without its own
        // arm above gets the orange disc and the default sign.
        switch (sign)
        {
            case 0:
                p.FillCircle(48f, 48f, 20f, Color.FromHex(0xFFF1A1));
                p.FillRing(48f, 48f, 20f, 16f, Color.FromHex(0xC98A12));
                break;
            case 1:
                p.FillPolygon([new(28f, 36f), new(52f, 24f), new(70f, 48f), new(46f, 72f), new(24f, 58f)], white);
                // The hole and the stripe use the disc's base colour, so they look cut out of the
                // white tag.
                p.FillCircle(40f, 40f, 5f, color);
                p.FillCapsule(44f, 62f, 62f, 44f, 3f, color);
                break;
            case 2:
                p.FillPolygon(Burst(48f, 48f, 28f, 12f, 8), white);
                break;
            case 3:
                p.FillRing(48f, 48f, 24f, 18f, white);
                p.FillCapsule(48f, 16f, 48f, 80f, 3f, white);
                p.FillCapsule(16f, 48f, 80f, 48f, 3f, white);
                break;
            default:
                p.FillPolygon([new(54f, 14f), new(30f, 52f), new(46f, 52f), new(40f, 82f), new(66f, 40f), new(50f, 40f)], white);
                break;
        }

        return p.ToSprite("ability-" + (int)id, Ppu);
    }

    /// <summary>
    /// Builds a star outline by alternating outer and inner corners, starting straight up, as y
    /// grows downwards. With 8 points there are 16 corners 22.5 degrees apart: around (48, 48) the
    /// first is (48, 20) at radius 28 and the next about (52.6, 36.9) at radius 12.
    /// </summary>
    private static Vector2[] Burst(float cx, float cy, float outer, float inner, int points)
    {
        var corners = new Vector2[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var r = i % 2 == 0 ? outer : inner;
            var a = (-MathF.PI / 2f) + (i * MathF.PI / points);
            corners[i] = new Vector2(cx + (MathF.Cos(a) * r), cy + (MathF.Sin(a) * r));
        }

        return corners;
    }

    /// <summary>
    /// Returns the sprite stored under the key, painting it first if there is none. The key must
    /// contain every value that changes the picture, as "button-" + hex does, or callers would get
    /// another variant's sprite. Painting happens inside the lock, so two threads asking for one
    /// key can't both paint it; if paint throws, nothing is stored and the next call tries again.
    /// </summary>
    private static Sprite Cached(string key, Func<Sprite> paint)
    {
        lock (s_gate)
        {
            if (!s_cache.TryGetValue(key, out var sprite))
            {
                sprite = paint();
                s_cache.Add(key, sprite);
            }

            return sprite;
        }
    }
}
