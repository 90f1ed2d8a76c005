/*
 * Paints the enemies, bosses, projectiles, effects and bars of the fight in code and keeps each
 * finished sprite under a string key. The public methods differ in key and painter only: Cached
 * looks the key up and, on a miss, runs the painter and stores the result. Painters layer shapes
 * in call order, for the enemies shadow first and face last, and take their irregularities from
 * Hash, so a variant looks the same in each run. Silhouette works from a finished sprite's pixels,
 * and the ring gets a mesh of its own through Band. The cache takes no lock, so calls must come
 * from one thread at a time.
 */
using System.Numerics;
using Tollvane.Content.Common;
using Tollvane.Engine.Rendering;

namespace Tollvane.Content.Combat;

/// <summary>
/// The battlefield's art, painted once at start-up: jellies, boulders, machines and bosses with their white hit
/// silhouettes, health bars, bullets, rockets, sparks, rings, the muzzle flare and the barrier's glow.
/// </summary>
public static class CombatArt
{
    /// <summary>
    /// Turns canvas size into world size: an enemy's 128 pixels make about 1.07 units and a boss's
    /// 360 make 3. Changing it rescales every sprite painted here.
    /// </summary>
    public const float PixelsPerUnit = 120f;

    private const int EnemyPixels = 128;

    private const int BossPixels = 360;

    // Straight edges around a ring: enough that its band mesh hugs the circle without a sliver of waste.
    private const int RingSegments = 32;

    /// <summary>
    /// Grows by one entry per distinct key and is not emptied here, so the sprites live as long as
    /// the program.
    /// </summary>
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);

    private static readonly Color s_outline = Color.FromHex(0x1A1230);

    /// <summary>
    /// The variant is not limited: each new number paints and keeps another sprite. The key string
    /// and the delegate are built on each call, even on a hit, so code that runs every frame does
    /// better to hold on to the sprite.
    /// </summary>
    public static Sprite Virus(int variant) => Cached("virus-" + variant, () => PaintVirus(variant));

    /// <summary>
    /// Variants 0 and 1 have their own stone colour and other numbers share a third, but the
    /// outline and pits still differ, since they are seeded by the variant.
    /// </summary>
    public static Sprite Rock(int variant) => Cached("rock-" + variant, () => PaintRock(variant));

    public static Sprite Trap(int variant) => Cached("trap-" + variant, () => PaintTrap(variant));

    /// <summary>
    /// The variant changes the armour colour alone; horns, hull and face are the same for each
    /// boss.
    /// </summary>
    public static Sprite Boss(int variant) => Cached("boss-" + variant, () => PaintBoss(variant));

    public static Sprite BossCore() => Cached("boss-core", PaintBossCore);

    /// <summary>The white silhouette of a sprite, for the hit flash.</summary>
    public static Sprite Silhouette(Sprite sprite) => Cached("white-" + sprite.name, () => Whiten(sprite));

    /// <summary>
    /// The second argument of PaintBar is the shine, and it also decides the sprite's name: 0 gives
    /// the back, anything above gives the fill.
    /// </summary>
    public static Sprite BarBack() => Cached("bar-back", () => PaintBar(Color.FromHex(0x120C1E, 0.85f), 0f));

    public static Sprite BarFill() => Cached("bar-fill", () => PaintBar(Color.white, 0.35f));

    public static Sprite Bullet() => Cached("bullet", PaintBullet);

    public static Sprite Rocket() => Cached("rocket", PaintRocket);

    public static Sprite Dot() => Cached("dot", PaintDot);

    public static Sprite Ring() => Cached("ring", PaintRing);

    public static Sprite Flare() => Cached("flare", PaintFlare);

    public static Sprite Shard() => Cached("shard", PaintShard);

    public static Sprite Barrier() => Cached("barrier", PaintBarrier);

    public static Sprite Banner() => Cached("banner", PaintBanner);

    /// <summary>Hue of virus variant <paramref name="variant"/> (8 in all), 0 to 1.</summary>
    public static float VirusHue(int variant) => ((variant * 0.125f) + 0.3f) % 1f;

    private static Sprite Cached(string key, Func<Sprite> paint)
    {
        // The sprite is stored only after its painter returns, so a painter that throws leaves no
        // entry and the next call tries again.
        if (!s_cache.TryGetValue(key, out var sprite))
        {
            sprite = paint();
            s_cache[key] = sprite;
        }

        return sprite;
    }

    // A stable pseudo-random number in [0, 1) per seed, so the art is the same on every start.
    private static float Hash(int seed)
    {
        // Mixes the bits with unsigned arithmetic that is meant to overflow and wrap; in a checked
        // context it would throw. Changing any constant redraws the art that depends on it.
        var x = (uint)seed * 747796405u + 2891336453u;
        x = ((x >> (int)((x >> 28) + 4u)) ^ x) * 277803737u;
        x = (x >> 22) ^ x;
        // Keeps 24 bits, as many as a float holds exactly. The largest result is 16777215 /
        // 16777216, so 1 is not reached and scaled values stay below their upper bound.
        return (x & 0xFFFFFF) / 16777216f;
    }

    /// <summary>
    /// Scales the colour channels and leaves alpha alone, so a translucent colour stays as
    /// translucent as it was.
    /// </summary>
    private static Color Shade(Color c, float factor) => new(c.r * factor, c.g * factor, c.b * factor, c.a);

    /// <summary>
    /// The white it blends towards borrows the colour's own alpha; with a plain opaque white,
    /// lightening would also make the colour more solid.
    /// </summary>
    private static Color Lighten(Color c, float amount) => Color.Lerp(c, new Color(1f, 1f, 1f, c.a), amount);

    private static Sprite PaintVirus(int variant)
    {
        var p = new Painter(EnemyPixels, EnemyPixels);
        // The hue wraps at 1: variant 0 gives 0.3 and variant 6 gives 0.75 + 0.3 = 1.05, which
        // becomes 0.05.
        var hue = VirusHue(variant);
        var body = ArtColors.Hsv(hue, 0.72f, 0.95f);
        var c = new Vector2(64f, 66f);
        p.FillCircle(c.X, c.Y + 4f, 50f, Color.FromHex(0x000000, 0.25f), 10f);
        // Variants 0, 1 and 2 get 9, 10 and 11 spikes, then the count repeats.
        var spikes = 9 + (variant % 3);
        // One buffer is refilled for each spike. Stack memory is released only when the method
        // returns, so allocating inside the loop would pile up.
        Span<Vector2> tri = stackalloc Vector2[3];
        for (var i = 0; i < spikes; i++)
        {
            // The spikes are spread evenly over a full turn, and each variant starts 0.3 radians
            // further on, so variants with equal counts are still turned differently.
            var a = (i * MathF.Tau / spikes) + (variant * 0.3f);
            var (s, co) = MathF.SinCos(a);
            var (s1, c1) = MathF.SinCos(a - 0.22f);
            var (s2, c2) = MathF.SinCos(a + 0.22f);
            tri[0] = c + new Vector2(co, s) * 58f;
            // The two base corners lie 36 pixels from the centre, inside the 42 pixel disc painted
            // later, which hides the joint and leaves only the tips showing.
            tri[1] = c + new Vector2(c1, s1) * 36f;
            tri[2] = c + new Vector2(c2, s2) * 36f;
            p.FillPolygon(tri, Shade(body, 0.6f));
            p.FillCircle(tri[0].X, tri[0].Y, 5.5f, Lighten(body, 0.35f));
        }

        // The dark disc is 3 pixels larger than the body painted over it, and that difference is
        // the outline.
        p.FillCircle(c.X, c.Y, 42f, s_outline);
        p.FillCircle(c.X, c.Y, 39f, Fill.Radial(new Vector2(c.X - 14f, c.Y - 16f), 58f, Lighten(body, 0.45f), Shade(body, 0.55f)));
        p.FillEllipse(c.X - 14f, c.Y - 20f, 13f, 8f, new Color(1f, 1f, 1f, 0.55f), 3f);
        for (var i = 0; i < 4; i++)
        {
            // Angle and distance come from separate seeds. Halving the sine flattens the ring of
            // spots, and the shift of 12 moves it into the lower half, away from the eyes. Radii
            // alternate between 4 and 6.
            var a = Hash((variant * 11) + i) * MathF.Tau;
            var r = 14f + (Hash((variant * 7) + i) * 16f);
            p.FillCircle(c.X + (MathF.Cos(a) * r), c.Y + 12f + (MathF.Sin(a) * r * 0.5f), 4f + (i % 2 * 2f), Shade(body, 0.75f));
        }

        // Face after spots, so that no spot can cover an eye.
        PaintEyes(p, c.X, c.Y - 2f, 11f, 8f);
        p.FillCapsule(c.X - 8f, c.Y + 18f, c.X + 8f, c.Y + 18f, 4f, s_outline);
        return p.ToSprite("virus-" + variant, PixelsPerUnit);
    }

    private static void PaintEyes(Painter p, float x, float y, float gap, float size)
    {
        // The gap is measured from the middle to each eye, so the eyes stand twice that far apart:
        // 22 pixels for a virus.
        p.FillEllipse(x - gap, y, size, size * 1.2f, Color.white);
        p.FillEllipse(x + gap, y, size, size * 1.2f, Color.white);
        // Pupils shift the same way in both eyes, 1.5 right and 2 down, so the pair looks in one
        // direction; mirroring the shift would make it squint.
        p.FillCircle(x - gap + 1.5f, y + 2f, size * 0.55f, s_outline);
        p.FillCircle(x + gap + 1.5f, y + 2f, size * 0.55f, s_outline);
        p.FillCircle(x - gap - 1f, y - 1.5f, size * 0.2f, Color.white);
        p.FillCircle(x + gap - 1f, y - 1.5f, size * 0.2f, Color.white);
    }

    private static Sprite PaintRock(int variant)
    {
        var p = new Painter(EnemyPixels, EnemyPixels);
        var stone = variant switch
        {
            0 => Color.FromHex(0x9A8C7C),
            1 => Color.FromHex(0x7F8C9A),
            _ => Color.FromHex(0xA0745A),
        };
        var c = new Vector2(64f, 64f);
        const int corners = 11;
        Span<Vector2> outline = stackalloc Vector2[corners];
        Span<Vector2> inner = stackalloc Vector2[corners];
        for (var i = 0; i < corners; i++)
        {
            var a = i * MathF.Tau / corners;
            // The radius varies from 46 to just under 58, and the outline adds 4, so even the
            // furthest corner, under 62 pixels out, stays inside the 64 pixels from centre to
            // edge.
            var r = 46f + (Hash((variant * 31) + i) * 12f);
            outline[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * (r + 4f));
            // Uses the same angle and radius as the outline corner, so the dark rim follows each
            // bump; a second random radius would let the stone poke through it.
            inner[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
        }

        p.FillCircle(c.X + 3f, c.Y + 6f, 56f, Color.FromHex(0x000000, 0.25f), 10f);
        p.FillPolygon(outline, s_outline);
        p.FillPolygon(inner, Fill.Radial(new Vector2(c.X - 18f, c.Y - 20f), 80f, Lighten(stone, 0.35f), Shade(stone, 0.5f)));
        for (var i = 0; i < 5; i++)
        {
            var x = 30f + (Hash((variant * 13) + i) * 68f);
            // The extra 40 keeps this seed apart from the one for x. For variant 0 both products
            // are zero, so without it x and y would be equal and the pits would line up on a
            // diagonal.
            var y = 30f + (Hash((variant * 17) + i + 40) * 68f);
            p.FillCircle(x, y, 5f + (Hash(i + variant) * 6f), Shade(stone, 0.7f));
            p.FillCircle(x - 1.5f, y - 1.5f, 2.5f, Lighten(stone, 0.3f));
        }

        // The first two strokes share the point (60, 62) and read as one bent crack; the third
        // stands apart.
        p.FillCapsule(44f, 40f, 60f, 62f, 3f, Shade(stone, 0.45f));
        p.FillCapsule(60f, 62f, 54f, 84f, 3f, Shade(stone, 0.45f));
        p.FillCapsule(78f, 70f, 92f, 60f, 3f, Shade(stone, 0.45f));
        PaintAngryEyes(p, c.X, c.Y + 4f);
        return p.ToSprite("rock-" + variant, PixelsPerUnit);
    }

    private static void PaintAngryEyes(Painter p, float x, float y)
    {
        p.FillEllipse(x - 14f, y, 8f, 7f, Color.FromHex(0xFFE9A8));
        p.FillEllipse(x + 14f, y, 8f, 7f, Color.FromHex(0xFFE9A8));
        p.FillCircle(x - 13f, y + 1f, 4f, s_outline);
        p.FillCircle(x + 13f, y + 1f, 4f, s_outline);
        // Each brow is 5 pixels lower at its inner end, which gives the frown. The right one
        // mirrors the left.
        p.FillCapsule(x - 24f, y - 12f, x - 6f, y - 7f, 3.5f, s_outline);
        p.FillCapsule(x + 24f, y - 12f, x + 6f, y - 7f, 3.5f, s_outline);
    }

    // Fourteen machines in three families: saw blades, spiked mines and hazard barrels, each in its own paint.
    private static Sprite PaintTrap(int variant)
    {
        var p = new Painter(EnemyPixels, EnemyPixels);
        // Neighbouring variants fall into different families: 0 is a saw blade, 1 a mine, 2 a
        // barrel, 3 a blade again.
        var family = variant % 3;
        // Each variant moves the hue by 0.083. It is not wrapped here, so from variant 12 on
        // (0.996 + 0.02 = 1.016) Hsv is given a value above 1.
        var paint = ArtColors.Hsv((variant * 0.083f) + 0.02f, 0.7f, 0.9f);
        var metal = Color.FromHex(0xB9C3CF);
        var c = new Vector2(64f, 64f);
        p.FillCircle(c.X + 3f, c.Y + 6f, 54f, Color.FromHex(0x000000, 0.25f), 10f);
        switch (family)
        {
            case 0:
            {
                const int teeth = 14;
                Span<Vector2> blade = stackalloc Vector2[teeth * 2];
                for (var i = 0; i < teeth * 2; i++)
                {
                    var a = i * MathF.PI / teeth;
                    // Even points are tooth tips at 58 and odd ones the notches at 46. With 28
                    // points, each half a tooth apart, the blade closes after one full turn.
                    var r = i % 2 == 0 ? 58f : 46f;
                    blade[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a)) * r);
                }

                p.FillPolygon(blade, s_outline);
                // At 48 pixels the disc reaches just past the notches at 46, so only the teeth
                // stay dark.
                p.FillCircle(c.X, c.Y, 48f, Fill.Radial(new Vector2(c.X - 16f, c.Y - 16f), 70f, Lighten(metal, 0.5f), Shade(metal, 0.55f)));
                p.FillRing(c.X, c.Y, 36f, 31f, Shade(metal, 0.7f));
                p.FillCircle(c.X, c.Y, 22f, paint);
                p.FillCircle(c.X, c.Y, 9f, s_outline);
                break;
            }

            case 1:
            {
                for (var i = 0; i < 8; i++)
                {
                    var (s, co) = MathF.SinCos(i * MathF.Tau / 8f);
                    // Spikes begin at 30, under the 42 pixel disc painted next, so they seem to
                    // grow out of the mine.
                    p.FillCapsule(c.X + (co * 30f), c.Y + (s * 30f), c.X + (co * 56f), c.Y + (s * 56f), 6f, s_outline);
                    p.FillCircle(c.X + (co * 56f), c.Y + (s * 56f), 5f, metal);
                }

                p.FillCircle(c.X, c.Y, 42f, s_outline);
                p.FillCircle(c.X, c.Y, 38f, Fill.Radial(new Vector2(c.X - 14f, c.Y - 14f), 60f, Lighten(paint, 0.3f), Shade(paint, 0.4f)));
                p.FillCircle(c.X, c.Y, 12f, Color.FromHex(0xFF3B30));
                // The soft, translucent circle is larger than the lamp and laid over it, so the
                // red spills onto the casing.
                p.FillCircle(c.X, c.Y, 20f, Color.FromHex(0xFF3B30, 0.35f), 8f);
                p.FillCircle(c.X - 4f, c.Y - 4f, 4f, new Color(1f, 1f, 1f, 0.8f));
                break;
            }

            default:
            {
                p.FillRoundedRect(22f, 10f, 84f, 108f, 16f, s_outline);
                // Inset by 4 pixels on each side of the dark rectangle to leave an outline. The
                // sideways gradient, dark left to light right, makes the flat shape look round.
                p.FillRoundedRect(26f, 14f, 76f, 100f, 13f,
                    Fill.Linear(new Vector2(26f, 0f), Shade(paint, 0.55f), new Vector2(102f, 0f), Lighten(paint, 0.2f)));
                p.FillRect(26f, 34f, 76f, 8f, Shade(paint, 0.4f));
                p.FillRect(26f, 86f, 76f, 8f, Shade(paint, 0.4f));
                Span<Vector2> stripe = stackalloc Vector2[4];
                for (var i = 0; i < 4; i++)
                {
                    var x = 28f + (i * 20f);
                    // The lower corners sit 8 pixels further left than the upper ones, which gives
                    // the hazard slant. The four points go round the shape in order.
                    stripe[0] = new Vector2(x, 50f);
                    stripe[1] = new Vector2(x + 10f, 50f);
                    stripe[2] = new Vector2(x + 2f, 78f);
                    stripe[3] = new Vector2(x - 8f, 78f);
                    p.FillPolygon(stripe, Color.FromHex(0xFFD23F));
                }

                p.FillEllipse(64f, 16f, 30f, 6f, Lighten(paint, 0.35f));
                break;
            }
        }

        // Barrels carry the face at mid canvas, over the stripes; blades and mines have it 2
        // pixels higher. It is painted after the switch so that it lies on top in each family.
        PaintAngryEyes(p, c.X, family == 2 ? 64f : c.Y - 2f);
        return p.ToSprite("trap-" + variant, PixelsPerUnit);
    }

    private static Sprite PaintBoss(int variant)
    {
        var p = new Painter(BossPixels, BossPixels);
        var armour = variant switch
        {
            0 => Color.FromHex(0x6B3FA0),
            1 => Color.FromHex(0xA0302F),
            _ => Color.FromHex(0x2F6B5A),
        };
        // Ten pixels below the middle of the canvas, which makes room for the horns: their tips
        // reach up to y 190 - 160 = 30.
        var c = new Vector2(180f, 190f);
        p.FillCircle(c.X + 6f, c.Y + 14f, 150f, Color.FromHex(0x000000, 0.3f), 24f);

        Span<Vector2> horn = stackalloc Vector2[3];
        // Stepping by 2 visits -1 and 1 only. The sign multiplies each x offset, so one set of
        // numbers draws both horns.
        for (var side = -1; side <= 1; side += 2)
        {
            horn[0] = new Vector2(c.X + (side * 150f), c.Y - 160f);
            // This corner and the next lie within the hull that is painted afterwards, so the
            // horns appear fixed behind it.
            horn[1] = new Vector2(c.X + (side * 60f), c.Y - 100f);
            horn[2] = new Vector2(c.X + (side * 110f), c.Y - 50f);
            p.FillPolygon(horn, s_outline);
            horn[0] = new Vector2(c.X + (side * 142f), c.Y - 150f);
            horn[1] = new Vector2(c.X + (side * 68f), c.Y - 98f);
            horn[2] = new Vector2(c.X + (side * 108f), c.Y - 60f);
            p.FillPolygon(horn, Fill.Linear(horn[0], Color.FromHex(0xFFF4D6), horn[1], Color.FromHex(0xC9B48A)));
        }

        const int plates = 12;
        Span<Vector2> hull = stackalloc Vector2[plates];
        for (var i = 0; i < plates; i++)
        {
            // Plates are 30 degrees apart, and 0.26 radians is close to half of that, so the hull
            // shows a flat edge rather than a corner at top, bottom and sides. The factor 0.92
            // below squashes it slightly.
            var a = (i * MathF.Tau / plates) + 0.26f;
            hull[i] = c + (new Vector2(MathF.Cos(a), MathF.Sin(a) * 0.92f) * 138f);
        }

        p.FillPolygon(hull, s_outline);
        for (var i = 0; i < plates; i++)
        {
            // Pulls the same corners towards the centre for the armour, which leaves about 8
            // pixels of outline at the sides. It overwrites the array, so it must follow the
            // outline fill.
            hull[i] = c + ((hull[i] - c) * 0.94f);
        }

        p.FillPolygon(hull, Fill.Radial(new Vector2(c.X - 40f, c.Y - 50f), 200f, Lighten(armour, 0.35f), Shade(armour, 0.45f)));
        for (var i = 0; i < plates; i++)
        {
            // Repeats the angle formula of the hull so that each rivet sits just inside a corner.
            // A change to the plate count or the offset has to keep both in step.
            var (s, co) = MathF.SinCos((i * MathF.Tau / plates) + 0.26f);
            p.FillCircle(c.X + (co * 112f), c.Y + (s * 104f), 9f, s_outline);
            p.FillCircle(c.X + (co * 112f), c.Y + (s * 104f), 6f, Color.FromHex(0xD8DEE6));
        }

        p.FillRing(c.X, c.Y + 10f, 70f, 58f, s_outline);
        // The armour ring is narrower than the dark one beneath it, leaving a dark edge 4 pixels
        // wide outside and 2 inside.
        p.FillRing(c.X, c.Y + 10f, 66f, 60f, Shade(armour, 0.7f));
        p.FillEllipse(c.X - 56f, c.Y - 62f, 22f, 16f, Color.FromHex(0xFFE45C));
        p.FillEllipse(c.X + 56f, c.Y - 62f, 22f, 16f, Color.FromHex(0xFFE45C));
        p.FillCircle(c.X - 52f, c.Y - 60f, 9f, s_outline);
        p.FillCircle(c.X + 52f, c.Y - 60f, 9f, s_outline);
        p.FillCapsule(c.X - 86f, c.Y - 92f, c.X - 30f, c.Y - 76f, 8f, s_outline);
        p.FillCapsule(c.X + 86f, c.Y - 92f, c.X + 30f, c.Y - 76f, 8f, s_outline);
        return p.ToSprite("boss-" + variant, PixelsPerUnit);
    }

    private static Sprite PaintBossCore()
    {
        var p = new Painter(128, 128);
        p.FillCircle(64f, 64f, 60f, Color.FromHex(0xFF6A3D, 0.45f), 22f);
        p.FillCircle(64f, 64f, 34f, Fill.Radial(new Vector2(56f, 56f), 40f, Color.FromHex(0xFFF6C8), Color.FromHex(0xFF5A1F)));
        p.FillCircle(56f, 54f, 8f, new Color(1f, 1f, 1f, 0.8f));
        return p.ToSprite("boss-core", PixelsPerUnit);
    }

    private static Sprite Whiten(Sprite sprite)
    {
        // The whole texture is copied, not just the sprite's rectangle, so the rectangle passed on
        // at the end points at the same place in the copy.
        var source = sprite.texture;
        var white = new Texture(source.width, source.height, "white-" + sprite.name);
        var from = source.Pixels;
        var to = white.Pixels;
        // Four bytes per pixel with alpha last. Colour becomes white and alpha is carried over, so
        // soft edges stay soft. Both arrays have one length because the new texture takes the
        // source's size.
        for (var i = 0; i < from.Length; i += 4)
        {
            to[i] = 255;
            to[i + 1] = 255;
            to[i + 2] = 255;
            to[i + 3] = from[i + 3];
        }

        // Follows the loop because the bytes have to be in place before they are applied to the
        // texture.
        white.Apply();
        // Rectangle, pivot and scale are taken from the source, so the white sprite covers it
        // exactly when drawn at the same transform.
        return Sprite.Create(white, sprite.rect, sprite.pivot, sprite.pixelsPerUnit);
    }

    private static Sprite PaintBar(Color color, float shine)
    {
        var p = new Painter(96, 16);
        // The corner radius is half the height, which makes the ends full half circles.
        p.FillRoundedRect(0f, 0f, 96f, 16f, 8f, color);
        if (shine > 0f)
        {
            p.FillRoundedRect(4f, 2f, 88f, 5f, 2.5f, new Color(1f, 1f, 1f, shine));
        }

        // The pivot is the middle of the left edge, so scaling a bar in x keeps its left end in
        // place and moves only the right one. The names match the keys used by BarBack and
        // BarFill.
        return p.ToSprite(shine > 0f ? "bar-fill" : "bar-back", PixelsPerUnit, new Vector2(0f, 0.5f));
    }

    // A bright core inside a soft halo, in one picture so a bullet is one quad.
    private static Sprite PaintBullet()
    {
        var p = new Painter(40, 72);
        p.FillCapsule(20f, 18f, 20f, 54f, 13f, new Color(1f, 1f, 1f, 0.45f), 12f);
        p.FillCapsule(20f, 16f, 20f, 56f, 6.5f, Color.white);
        return p.ToSprite("bullet", PixelsPerUnit);
    }

    private static Sprite PaintRocket()
    {
        var p = new Painter(40, 84);
        Span<Vector2> fin = stackalloc Vector2[3];
        fin[0] = new Vector2(6f, 76f);
        fin[1] = new Vector2(20f, 52f);
        fin[2] = new Vector2(20f, 76f);
        p.FillPolygon(fin, Color.FromHex(0xD23C3C));
        // Only the outer corner changes; the upper corner at (20, 52) stays from the first fin and
        // is shared by both.
        fin[0] = new Vector2(34f, 76f);
        fin[2] = new Vector2(20f, 76f);
        p.FillPolygon(fin, Color.FromHex(0xD23C3C));
        // Painted over the fins to hide where they meet in the middle. The lighter hull that
        // follows is thinner and shorter, so this one remains as its outline.
        p.FillCapsule(20f, 14f, 20f, 70f, 10f, s_outline);
        p.FillCapsule(20f, 16f, 20f, 68f, 8f, Fill.Linear(new Vector2(10f, 0f), Color.FromHex(0xE8EDF2), new Vector2(30f, 0f), Color.FromHex(0x8A96A3)));
        p.FillCircle(20f, 12f, 8f, Color.FromHex(0xD23C3C));
        p.FillCircle(20f, 36f, 4.5f, Color.FromHex(0x4FC3F7));
        return p.ToSprite("rocket", PixelsPerUnit);
    }

    private static Sprite PaintDot()
    {
        var p = new Painter(32, 32);
        p.FillCircle(16f, 16f, 9f, Color.white, 7f);
        return p.ToSprite("dot", PixelsPerUnit);
    }

    private static Sprite PaintRing()
    {
        var p = new Painter(128, 128);
        // These radii and the softness of 2.5 appear again in the Band call, so change them
        // together. The mesh there runs from 46.75 to 63.25; a ring painted wider would be cut
        // off.
        p.FillRing(64f, 64f, 60f, 50f, Color.white, 2.5f);
        var ring = p.ToSprite("ring", PixelsPerUnit);

        // Paint reaches half the softness past each edge; two pixels more leave room for filtering.
        Band(ring, new Vector2(64f, 64f), 50f - 1.25f - 2f, 60f + 1.25f + 2f);
        return ring;
    }

    // Gives a ring's sprite a mesh of its band only: its hollow middle and corners are never filled. The outer
    // corners sit far enough out that each straight edge still clears the outer circle.
    private static void Band(Sprite sprite, Vector2 center, float inner, float outer, int segments = RingSegments)
    {
        // The middle of a straight edge is nearer the centre than its ends, so the corners move
        // out by 1 / cos(pi / segments). For 63.25 and 32 segments they lie at about 63.56, still
        // within the 64 pixels to the canvas edge.
        var corner = outer / MathF.Cos(MathF.PI / segments);
        // Two points per segment, the inner at an even index and the outer at the odd one after
        // it: 64 points and 192 indices for 32 segments.
        var vertices = new Vector2[segments * 2];
        var triangles = new ushort[segments * 6];
        for (var i = 0; i < segments; i++)
        {
            var (sin, cos) = MathF.SinCos(MathF.Tau * i / segments);
            vertices[i * 2] = center + (new Vector2(cos, sin) * inner);
            vertices[(i * 2) + 1] = center + (new Vector2(cos, sin) * corner);
            // Evaluated left to right: the remainder first, then times 2. The last segment
            // therefore leads back to index 0, closing the ring without repeating points.
            var next = (i + 1) % segments * 2;
            // Two triangles, both running in the same direction round their corners, split the
            // piece along the line from this inner point to the next outer one.
            ReadOnlySpan<int> quad = [i * 2, (i * 2) + 1, next + 1, i * 2, next + 1, next];
            for (var k = 0; k < 6; k++)
            {
                // Indices are 16 bits wide, so 32768 segments is the most this cast can number
                // correctly.
                triangles[(i * 6) + k] = (ushort)quad[k];
            }
        }

        sprite.OverrideGeometry(vertices, triangles);
    }

    private static Sprite PaintFlare()
    {
        var p = new Painter(64, 64);
        p.FillCircle(32f, 32f, 26f, new Color(1f, 1f, 1f, 0.5f), 14f);
        Span<Vector2> ray = stackalloc Vector2[3];
        for (var i = 0; i < 4; i++)
        {
            // Four rays, a quarter turn apart, reach 30 of the 32 pixels to the edge. Their bases
            // lie at 8 and are covered by the 9 pixel core painted last.
            var (s, c) = MathF.SinCos(i * MathF.PI / 2f);
            var (s1, c1) = MathF.SinCos((i * MathF.PI / 2f) + 0.35f);
            var (s2, c2) = MathF.SinCos((i * MathF.PI / 2f) - 0.35f);
            ray[0] = new Vector2(32f + (c * 30f), 32f + (s * 30f));
            ray[1] = new Vector2(32f + (c1 * 8f), 32f + (s1 * 8f));
            ray[2] = new Vector2(32f + (c2 * 8f), 32f + (s2 * 8f));
            p.FillPolygon(ray, Color.white);
        }

        p.FillCircle(32f, 32f, 9f, Color.white);
        return p.ToSprite("flare", PixelsPerUnit);
    }

    private static Sprite PaintShard()
    {
        var p = new Painter(32, 32);
        Span<Vector2> shard = stackalloc Vector2[4];
        // Four uneven corners in order round the shape, so the splinter looks irregular from
        // whichever side it is turned.
        shard[0] = new Vector2(16f, 2f);
        shard[1] = new Vector2(28f, 14f);
        shard[2] = new Vector2(14f, 30f);
        shard[3] = new Vector2(4f, 16f);
        p.FillPolygon(shard, Color.white);
        return p.ToSprite("shard", PixelsPerUnit);
    }

    private static Sprite PaintBarrier()
    {
        var p = new Painter(256, 48);
        p.FillRoundedRect(0f, 8f, 256f, 32f, 16f, new Color(1f, 1f, 1f, 0.35f), 14f);
        // Halo and core are both centred on y 24, the middle of the canvas: 8 to 40 for one, 19 to
        // 29 for the other. Moving one alone would make the glow lopsided.
        p.FillRoundedRect(0f, 19f, 256f, 10f, 5f, Color.white, 2f);
        return p.ToSprite("barrier", PixelsPerUnit);
    }

    private static Sprite PaintBanner()
    {
        var p = new Painter(512, 160);
        // The shadow reaches 8 pixels lower than the panel, so a soft dark edge shows beneath it.
        p.FillRoundedRect(8f, 12f, 496f, 140f, 34f, Color.FromHex(0x000000, 0.35f), 12f);
        p.FillRoundedRect(8f, 8f, 496f, 136f, 32f, Color.FromHex(0x1B1530, 0.92f));
        // Uses the panel's own rectangle and radius, so the faint light border stays on its edge;
        // resize both together.
        p.StrokeRoundedRect(8f, 8f, 496f, 136f, 32f, 4f, Color.FromHex(0xFFFFFF, 0.25f));
        return p.ToSprite("banner", PixelsPerUnit);
    }
}
