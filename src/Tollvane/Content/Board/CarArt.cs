/*
 * Paints car bodies, turrets and neon overlays in code and hands them out as sprites, one per
 * level. Body, Turret and Neon go through Cached, which clamps the level, takes one shared lock
 * and runs the matching painter on the first request. The painters derive the look from the level
 * alone: Tier picks proportions and large parts, Step adds small details, and PaintHue feeds both
 * the paint and its contrasting accent. Within a picture the order of calls is the layering, from
 * ground shadow up to turret mount. The pictures line up when stacked because they share
 * PixelsPerUnit, and because the mount's place on the body and the turret's pivot mark the same
 * point.
 */
using System.Numerics;
using Tollvane.Content.Common;
using Tollvane.Engine.Rendering;

namespace Tollvane.Content.Board;

/// <summary>
/// The thirty cars, painted in code, seen from above with the nose up: six tiers of five levels (compact, sedan,
/// sports car, racer, supercar, hypercar), each level with its own paint and one more piece of detail.
/// </summary>
public static class CarArt
{
    /// <summary>
    /// Sizes the three caches here, the number texts of LevelBadge and the range of ids
    /// BoardSprites accepts. Going past 30 would give a tier of 6, which ShapeOf draws with the
    /// proportions of tier 5.
    /// </summary>
    public const int LevelCount = 30;

    public const int LevelsPerTier = 5;

    /// <summary>
    /// Canvas size, not car size: the widest body is 104 by 186, and the rest is room for wheels,
    /// mirrors, wing and glow.
    /// </summary>
    public const int BodyWidth = 150;

    public const int BodyHeight = 200;

    public const int TurretWidth = 64;

    public const int TurretHeight = 100;

    /// <summary>
    /// Shared by body, turret and neon, so a pixel has the same size in each. A body canvas comes
    /// out at 150 / 118 by 200 / 118, about 1.27 by 1.69 units.
    /// </summary>
    public const float PixelsPerUnit = 118f;

    /// <summary>How far below the car's centre the turret turns, in pixels of the car's picture.</summary>
    public const float TurretMountOffset = 24f;

    // The turret's pivot: the centre of its ring, where it turns.
    private const float TurretPivotY = 66f;

    /// <summary>
    /// Indexed by the level itself, hence the extra slot; slot 0 stays null because Cached clamps
    /// to 1 first.
    /// </summary>
    private static readonly Sprite?[] s_bodies = new Sprite?[LevelCount + 1];
    private static readonly Sprite?[] s_turrets = new Sprite?[LevelCount + 1];
    private static readonly Sprite?[] s_neons = new Sprite?[LevelCount + 1];
    /// <summary>
    /// Guards the three arrays together, so a body and a turret are not painted at the same time
    /// either.
    /// </summary>
    private static readonly object s_gate = new();

    /// <summary>
    /// Zero-based, from 0 to 5: the division drops the remainder. Level 5 gives 4 / 5 = 0, level 6
    /// gives 5 / 5 = 1 and level 30 gives 29 / 5 = 5. Out-of-range levels count as 1 or 30.
    /// </summary>
    public static int Tier(int level) => (Math.Clamp(level, 1, LevelCount) - 1) / LevelsPerTier;

    /// <summary>
    /// Place within the tier, 0 to 4; level 7 gives 6 % 5 = 1. The painters compare it with &gt;=,
    /// so details add up and the fifth level of a tier carries those of the four before it.
    /// </summary>
    public static int Step(int level) => (Math.Clamp(level, 1, LevelCount) - 1) % LevelsPerTier;

    /// <summary>Barrels of a car's turret, one per muzzle of its weapon: two from level 10, three from level 20.</summary>
    public static int Barrels(int level) => level >= 20 ? 3 : level >= 10 ? 2 : 1;

    /// <summary>The paint of a level: thirty hues spread by the golden angle so neighbours never look alike.</summary>
    public static Color Paint(int level)
    {
        // Saturation and value rise with the tier, so later cars look richer. At tier 5 they reach
        // 0.87 and 0.96, just under the caps below, which would only bite if tiers were added or
        // the steps made larger.
        var tier = Tier(level);
        // PaintHue does not clamp, so it is done here. Its result is not wrapped either: level 1
        // gives 0.02, level 2 about 0.40 and level 30 about 11.1, so Hsv is handed hues well above
        // 1.
        var hue = PaintHue(Math.Clamp(level, 1, LevelCount));
        var saturation = 0.62f + (tier * 0.05f);
        var value = 0.86f + (tier * 0.02f);
        return ArtColors.Hsv(hue, Math.Min(saturation, 0.92f), Math.Min(value, 0.98f));
    }

    // The golden-angle step keeps every level's hue far from its neighbours'.
    private static float PaintHue(int level) => 0.02f + ((level - 1) * 0.381966f);

    /// <summary>
    /// Repeated calls return the same Sprite object, and out-of-range levels return that of level 1
    /// or 30, so a change made to the sprite shows wherever it is used.
    /// </summary>
    public static Sprite Body(int level) => Cached(s_bodies, level, PaintBody);

    public static Sprite Turret(int level) => Cached(s_turrets, level, PaintTurret);

    /// <summary>The glowing neon lines of a hypercar (tier 6), drawn apart so they can pulse; null below.</summary>
    public static Sprite? Neon(int level) => Tier(level) < 5 ? null : Cached(s_neons, level, PaintNeon);

    private static Sprite Cached(Sprite?[] cache, int level, Func<int, Sprite> paint)
    {
        // Must come before the index below: it keeps a level of 0, a negative one or one above 30
        // inside the array, and makes the painter see the same level as the slot.
        level = Math.Clamp(level, 1, LevelCount);
        lock (s_gate)
        {
            // Painting happens inside the lock, so two threads asking for the same level cannot
            // both paint it; the second waits and finds the slot filled. If the painter throws,
            // the slot stays null and the next call tries again.
            return cache[level] ??= paint(level);
        }
    }

    /// <summary>A body's outline; the body lies centred on the canvas.</summary>
    private readonly record struct Shape(float Width, float Length, float Radius, float Nose, float Tail)
    {
        /// <summary>
        /// Y grows downward, so the nose has the smaller value. Tier 0 has length 146 and runs from
        /// (200 - 146) / 2 = 27 to 173; its width of 86 spans 32 to 118.
        /// </summary>
        public float Top => (BodyHeight - Length) / 2f;

        public float Bottom => Top + Length;

        public float Left => (BodyWidth / 2f) - (Width / 2f);

        public float Right => (BodyWidth / 2f) + (Width / 2f);
    }

    /// <summary>
    /// Nose is how far the front tapers, in pixels; 0 keeps the plain rounded rectangle. The last
    /// arm takes tier 5, the one PaintNeon asks for by number.
    /// </summary>
    private static Shape ShapeOf(int tier) => tier switch
    {
        0 => new Shape(86f, 146f, 32f, 0f, 0f),
        1 => new Shape(88f, 170f, 22f, 4f, 2f),
        2 => new Shape(92f, 174f, 26f, 14f, 4f),
        3 => new Shape(90f, 182f, 22f, 22f, 6f),
        4 => new Shape(100f, 182f, 24f, 26f, 8f),
        _ => new Shape(104f, 186f, 28f, 30f, 10f),
    };

    private static Sprite PaintBody(int level)
    {
        var tier = Tier(level);
        var step = Step(level);
        var paint = Paint(level);
        var light = ArtColors.Tint(paint, 0.35f);
        var dark = ArtColors.Shade(paint, 0.55f);
        // Half a turn round the hue circle from the paint, so rims, skirts and glow stand out
        // against it. PaintNeon starts from the same hue, which keeps its lines matched to this
        // trim.
        var accent = ArtColors.Hsv(PaintHue(level) + 0.5f, 0.55f, 0.95f);
        var shape = ShapeOf(tier);
        var p = new Painter(BodyWidth, BodyHeight);
        const float cx = BodyWidth / 2f;
        var top = shape.Top;
        var bottom = shape.Bottom;
        var left = shape.Left;
        var right = shape.Right;

        // Painted first so that everything else covers its middle. The colour is the accent,
        // fading from alpha 0.55 at the centre to 0 at half the body's length plus 8 pixels.
        if (tier >= 4)
        {
            // Underglow: a soft pool of the paint's light under the chassis.
            p.FillEllipse(cx, BodyHeight / 2f, (shape.Width / 2f) + 14f, (shape.Length / 2f) + 8f,
                Fill.Radial(new Vector2(cx, BodyHeight / 2f), shape.Length / 2f + 8f, ArtColors.Alpha(accent, 0.55f), ArtColors.Alpha(accent, 0f)), 10f);
        }

        // Ground shadow.
        p.FillRoundedRect(left + 4f, top + 8f, shape.Width, shape.Length, shape.Radius, new Color(0f, 0f, 0f, 0.35f), 7f);

        // Wheels go down before the body so that the body hides their inner part and only the
        // outer edge shows.
        PaintWheels(p, tier, step, left, right, top, bottom, accent);

        // Body with a tapered nose for the faster tiers.
        var bodyFill = Fill.Linear(new Vector2(left, top), light, new Vector2(right, bottom), dark);
        // The rectangle starts lower by 0.6 of the nose and is shortened by the same amount, so
        // the tail stays put. At tier 5 it starts at 7 + 18 = 25 and, 168 long, still ends at 193.
        p.FillRoundedRect(left, top + shape.Nose * 0.6f, shape.Width, shape.Length - shape.Nose * 0.6f, shape.Radius, bodyFill);
        if (shape.Nose > 0f)
        {
            // The wide end sits 12 pixels below the nose depth, inside the rectangle, so no gap
            // opens between the two: at tier 5 it lies at y 49 while the rectangle begins at 25.
            // Both use the same fill, whose gradient is set in canvas coordinates, so no seam
            // shows in the colour.
            Span<Vector2> nose =
            [
                new(left + 6f, top + shape.Nose + 12f),
                new(cx - (shape.Width * 0.22f), top + 2f),
                new(cx + (shape.Width * 0.22f), top + 2f),
                new(right - 6f, top + shape.Nose + 12f),
            ];
            p.FillPolygon(nose, bodyFill);
        }

        // Side highlight along the lit flank, and a darker far flank.
        p.FillCapsule(left + 9f, top + 30f, left + 9f, bottom - 30f, 6f, new Color(1f, 1f, 1f, 0.28f), 3f);
        p.FillCapsule(right - 8f, top + 30f, right - 8f, bottom - 30f, 7f, new Color(0f, 0f, 0f, 0.18f), 3f);

        // Tier 3 has accent stripes on each of its levels, 16 to 20. Tiers 2, 4 and 5 get white
        // ones from step 3, which means levels 14, 15, 24, 25, 29 and 30.
        if (tier == 3 || (tier >= 2 && step >= 3))
        {
            PaintStripes(p, cx, top, bottom, tier == 3 ? ArtColors.Tint(accent, 0.3f) : new Color(1f, 1f, 1f, 0.85f));
        }

        // Comes after the stripes so that glass and roof cover them; the other way round they
        // would run across the windscreen.
        PaintCabin(p, tier, cx, top, bottom, shape, paint);
        PaintLights(p, tier, step, left, right, top, bottom, shape);

        // Tiers 0 and 2 match neither branch and keep plain flanks.
        if (tier >= 3)
        {
            // Side intakes feeding the engine.
            var y = top + (shape.Length * 0.62f);
            p.FillEllipse(left + 7f, y, 5f, 14f, new Color(0.05f, 0.06f, 0.08f, 0.85f));
            p.FillEllipse(right - 7f, y, 5f, 14f, new Color(0.05f, 0.06f, 0.08f, 0.85f));
        }
        else if (tier == 1)
        {
            // The sedan's boot lid and bonnet creases.
            p.FillCapsule(cx - (shape.Width * 0.3f), bottom - 30f, cx + (shape.Width * 0.3f), bottom - 30f, 2.5f, ArtColors.Shade(paint, 0.6f));
            p.FillCapsule(cx - 12f, top + 14f, cx - 16f, top + 40f, 2.5f, ArtColors.Shade(paint, 0.7f));
            p.FillCapsule(cx + 12f, top + 14f, cx + 16f, top + 40f, 2.5f, ArtColors.Shade(paint, 0.7f));
        }

        if (step >= 1)
        {
            // Mirrors.
            var y = top + (shape.Length * 0.36f);
            p.FillEllipse(left - 3f, y, 7f, 5f, dark);
            p.FillEllipse(right + 3f, y, 7f, 5f, dark);
        }

        if (step >= 2)
        {
            // Hood vents.
            var y = top + (shape.Length * 0.16f) + (shape.Nose * 0.4f);
            // The part of y taken from the nose pushes the vents back on tapered cars, away from
            // the narrow tip: 0.4 of 30 is 12 pixels at tier 5, and nothing at tier 0.
            p.FillCapsule(cx - 16f, y, cx - 16f, y + 16f, 5f, ArtColors.Shade(paint, 0.4f));
            p.FillCapsule(cx + 16f, y, cx + 16f, y + 16f, 5f, ArtColors.Shade(paint, 0.4f));
        }

        if (step >= 3)
        {
            // Side skirts in the accent colour.
            p.FillCapsule(left + 2f, top + (shape.Length * 0.3f), left + 2f, bottom - (shape.Length * 0.22f), 5f, accent);
            p.FillCapsule(right - 2f, top + (shape.Length * 0.3f), right - 2f, bottom - (shape.Length * 0.22f), 5f, accent);
        }

        // The frame repeats the offsets of the body rectangle, inset by one pixel, so the two must
        // change together. It does not follow the tapered nose polygon.
        if (step >= 4)
        {
            // Chrome trim all round.
            p.StrokeRoundedRect(left + 1f, top + shape.Nose * 0.6f + 1f, shape.Width - 2f, shape.Length - shape.Nose * 0.6f - 2f, shape.Radius, 3f,
                new Color(0.92f, 0.95f, 1f, 0.75f));
        }

        PaintRearWing(p, tier, cx, bottom, shape, paint, accent);
        // Last, so the ring lies over roof and trim. Its centre is at y 100 + 24 = 124, and
        // whoever places the turret has to put the turret's pivot on that point.
        PaintTurretMount(p, cx, (BodyHeight / 2f) + TurretMountOffset, tier, paint);
        return p.ToSprite($"car-{level}", PixelsPerUnit);
    }

    private static void PaintWheels(Painter p, int tier, int step, float left, float right, float top, float bottom, Color accent)
    {
        var wheelWidth = tier >= 3 ? 20f : 16f;
        var wheelLength = tier >= 2 ? 34f : 30f;
        // The front axle moves back 3 pixels per tier to clear the longer noses, while the rear
        // one keeps 26 pixels from the tail. At tier 0 the wheels start at y 53 and 117.
        var frontY = top + 26f + (tier * 3f);
        var rearY = bottom - 26f - wheelLength;
        var rubber = new Color(0.09f, 0.09f, 0.11f);
        var rim = tier >= 3 || step >= 4 ? ArtColors.Tint(accent, 0.2f) : new Color(0.62f, 0.64f, 0.68f);
        foreach (var y in new[] { frontY, rearY })
        {
            // The two factors mirror each other: 45 percent of a wheel sticks out on either side
            // and 55 percent lies under the body. A wheel 20 wide shows 9 pixels and hides 11.
            foreach (var x in new[] { left - (wheelWidth * 0.45f), right - (wheelWidth * 0.55f) })
            {
                p.FillRoundedRect(x, y, wheelWidth, wheelLength, 6f, rubber);
                p.FillRoundedRect(x + 4f, y + 6f, wheelWidth - 8f, wheelLength - 12f, 3f, rim);
                p.FillCapsule(x + 3f, y + 4f, x + 3f, y + wheelLength - 4f, 2f, new Color(1f, 1f, 1f, 0.18f));
            }
        }
    }

    private static void PaintStripes(Painter p, float cx, float top, float bottom, Color color)
    {
        // The stripes cover cx - 13 to cx - 4 and cx + 4 to cx + 13, which leaves an 8 pixel strip
        // of paint between them.
        p.FillRoundedRect(cx - 13f, top + 4f, 9f, bottom - top - 8f, 3f, color);
        p.FillRoundedRect(cx + 4f, top + 4f, 9f, bottom - top - 8f, 3f, color);
    }

    /// <summary>A trapezoid centred on <paramref name="cx"/>, given by the half widths of its top and bottom edges.</summary>
    private static void FillTrapezoid(Painter p, float cx, float top, float topHalfWidth, float bottom, float bottomHalfWidth, Fill fill)
    {
        // Corners go round the outline in order. Swapping the last two would cross the sides and
        // turn the shape into a bow tie.
        Span<Vector2> corners =
        [
            new(cx - topHalfWidth, top),
            new(cx + topHalfWidth, top),
            new(cx + bottomHalfWidth, bottom),
            new(cx - bottomHalfWidth, bottom),
        ];
        p.FillPolygon(corners, fill);
    }

    private static void PaintCabin(Painter p, int tier, float cx, float top, float bottom, Shape shape, Color paint)
    {
        var length = shape.Length;
        var glassTop = ArtColors.Alpha(Color.FromHex(0x9FD4F5), 1f);
        var glassBottom = Color.FromHex(0x1E3550);
        var cabinWidth = shape.Width * (tier >= 2 ? 0.7f : 0.76f);
        // Windscreen, roof and rear window are stacked from here, each starting where the last one
        // ended, so moving this value moves the whole cabin. At tier 0 the joints fall at about y
        // 62, 85, 123 and 138.
        var screenTop = top + (length * (tier == 0 ? 0.24f : 0.3f));
        var screenBottom = screenTop + (length * 0.16f);
        // The lower edge has half the cabin's width on each side, exactly the roof's, so glass and
        // roof meet without a step; the rear window starts from the same width.
        FillTrapezoid(p, cx, screenTop, cabinWidth * 0.42f, screenBottom, cabinWidth * 0.5f, Fill.Vertical(screenTop, glassTop, screenBottom, glassBottom));

        var roofTop = screenBottom;
        var roofLength = length * (tier >= 3 ? 0.2f : 0.26f);
        p.FillRoundedRect(cx - (cabinWidth * 0.5f), roofTop, cabinWidth, roofLength, 8f,
            Fill.Vertical(roofTop, ArtColors.Tint(paint, 0.15f), roofTop + roofLength, ArtColors.Shade(paint, 0.8f)));

        var rearTop = roofTop + roofLength;
        var rearBottom = rearTop + (length * 0.1f);
        // The glass colours are swapped against the windscreen, so both panes are darkest where
        // they touch the roof.
        FillTrapezoid(p, cx, rearTop, cabinWidth * 0.5f, rearBottom, cabinWidth * 0.4f, Fill.Vertical(rearTop, glassBottom, rearBottom, glassTop));

        // Glass glare.
        p.FillCapsule(cx - (cabinWidth * 0.3f), screenBottom - 4f, cx - (cabinWidth * 0.05f), screenTop + 4f, 5f, new Color(1f, 1f, 1f, 0.55f), 2f);
        p.FillCapsule(cx + (cabinWidth * 0.05f), screenBottom - 4f, cx + (cabinWidth * 0.15f), screenTop + 8f, 3f, new Color(1f, 1f, 1f, 0.35f), 2f);
        _ = bottom;
    }

    private static void PaintLights(Painter p, int tier, int step, float left, float right, float top, float bottom, Shape shape)
    {
        var head = Color.FromHex(0xFFF6D5);
        var glow = new Color(1f, 0.95f, 0.7f, 0.45f);
        // Lamps sit 10 pixels behind the nose depth, so they move back with the taper: y 37 at
        // tier 0 and 47 at tier 5.
        var y = top + shape.Nose + 10f;
        var inset = tier >= 3 ? 20f : 16f;
        if (tier >= 3)
        {
            // Slim strip lights.
            p.FillCapsule(left + inset - 6f, y + 2f, left + inset + 10f, y - 2f, 6f, head);
            p.FillCapsule(right - inset - 10f, y - 2f, right - inset + 6f, y + 2f, 6f, head);
        }
        else
        {
            p.FillEllipse(left + inset, y, 9f, 7f, head);
            p.FillEllipse(right - inset, y, 9f, 7f, head);
        }

        p.FillCircle(left + inset, y - 2f, 9f, glow, 7f);
        p.FillCircle(right - inset, y - 2f, 9f, glow, 7f);

        var tail = Color.FromHex(0xFF3B3B);
        var tailY = bottom - 8f;
        p.FillRoundedRect(left + 10f, tailY - 5f, 20f, 7f, 3f, tail);
        p.FillRoundedRect(right - 30f, tailY - 5f, 20f, 7f, 3f, tail);
        if (step >= 3)
        {
            // Fog lights.
            p.FillCircle(left + inset + 14f, y + 8f, 4f, Color.FromHex(0xFFE27A));
            p.FillCircle(right - inset - 14f, y + 8f, 4f, Color.FromHex(0xFFE27A));
        }
    }

    private static void PaintRearWing(Painter p, int tier, float cx, float bottom, Shape shape, Color paint, Color accent)
    {
        if (tier < 2)
        {
            return;
        }

        // From tier 4 the wing overhangs the body by 9 pixels a side; at tiers 2 and 3 it stays 4
        // pixels inside.
        var span = tier >= 4 ? shape.Width + 18f : shape.Width - 8f;
        var depth = tier >= 4 ? 16f : 11f;
        // Drawn after the tail lights, which begin 13 pixels above the tail. The 11 pixel wing
        // ends exactly there, while the 16 pixel one covers their upper 5 pixels.
        var y = bottom - 24f;
        var wing = tier >= 4 ? ArtColors.Shade(paint, 0.35f) : Color.FromHex(0x1E2228);
        p.FillRoundedRect(cx - (span / 2f) + 3f, y + 4f, span, depth, 4f, new Color(0f, 0f, 0f, 0.3f), 4f);
        p.FillRoundedRect(cx - (span / 2f), y, span, depth, 4f, Fill.Vertical(y, ArtColors.Tint(wing, 0.3f), y + depth, wing));
        if (tier >= 4)
        {
            p.FillRoundedRect(cx - (span / 2f), y, 6f, depth + 4f, 2f, accent);
            p.FillRoundedRect(cx + (span / 2f) - 6f, y, 6f, depth + 4f, 2f, accent);
        }
    }

    private static void PaintTurretMount(Painter p, float cx, float cy, int tier, Color paint)
    {
        p.FillCircle(cx, cy + 2f, 21f, new Color(0f, 0f, 0f, 0.35f), 4f);
        p.FillCircle(cx, cy, 19f, ArtColors.Shade(paint, 0.45f));
        // The inner radius of 15 equals the radius of the turret's own disc, so at equal scale the
        // turret fills the ring and the metal rim stays visible around it.
        p.FillRing(cx, cy, 19f, 15f, ArtColors.TierMetal(tier));
    }

    private static Sprite PaintTurret(int level)
    {
        var tier = Tier(level);
        var paint = Paint(level);
        var metal = Color.Lerp(new Color(0.55f, 0.58f, 0.63f), ArtColors.TierMetal(tier), 0.35f);
        var p = new Painter(TurretWidth, TurretHeight);
        const float cx = TurretWidth / 2f;
        var barrels = Barrels(level);
        // From 30 pixels at tier 0 to 42.5 at tier 5. Even the longest barrel ends at y 23.5, well
        // inside the canvas.
        var barrelLength = 30f + (tier * 2.5f);
        var barrelWidth = tier >= 3 ? 7.5f : 6.5f;
        for (var i = 0; i < barrels; i++)
        {
            // Spreads the barrels over 16 pixels: two sit at cx - 8 and cx + 8, three add one at
            // cx. A single barrel needs its own case, since barrels - 1 would be zero and the
            // position not a number.
            var x = barrels == 1 ? cx : cx - 8f + (16f * i / (barrels - 1));
            p.FillCapsule(x + 1f, TurretPivotY + 2f, x + 1f, TurretPivotY - barrelLength + 2f, barrelWidth, new Color(0f, 0f, 0f, 0.35f), 3f);
            p.FillCapsule(x, TurretPivotY, x, TurretPivotY - barrelLength, barrelWidth,
                Fill.Linear(new Vector2(x - 4f, 0f), ArtColors.Tint(metal, 0.4f), new Vector2(x + 4f, 0f), ArtColors.Shade(metal, 0.6f)));
            if (tier >= 2)
            {
                // Muzzle brake.
                p.FillRoundedRect(x - (barrelWidth * 0.75f), TurretPivotY - barrelLength - 2f, barrelWidth * 1.5f, 8f, 2f, ArtColors.Shade(metal, 0.5f));
            }
        }

        // Drawn over the barrels so that their roots vanish under the disc.
        p.FillCircle(cx, TurretPivotY, 15f, Fill.Radial(new Vector2(cx - 4f, TurretPivotY - 4f), 17f, ArtColors.Tint(paint, 0.45f), ArtColors.Shade(paint, 0.6f)));
        p.FillRing(cx, TurretPivotY, 15f, 12f, ArtColors.Shade(metal, 0.8f));
        if (tier >= 5)
        {
            p.FillCircle(cx, TurretPivotY, 6f, Color.FromHex(0xE9F7FF));
            p.FillCircle(cx, TurretPivotY, 10f, ArtColors.Alpha(Color.FromHex(0x7FE7FF), 0.5f), 5f);
        }
        else
        {
            p.FillCircle(cx, TurretPivotY, 5f, ArtColors.Shade(metal, 0.5f));
        }

        // The painter counts y from the top and a sprite's pivot from the bottom, hence the flip:
        // 1 - 66 / 100 = 0.34. Without it the turret would turn about a point near its muzzles.
        var pivot = new Vector2(0.5f, 1f - (TurretPivotY / TurretHeight));
        return p.ToSprite($"turret-{level}", PixelsPerUnit, pivot);
    }

    private static Sprite PaintNeon(int level)
    {
        // Neon lets only tier 5 through, so the shape is fixed. Taking it from ShapeOf, on the
        // same canvas as the body, is what makes the lines fall on the flanks when the sprite is
        // laid over the car.
        var shape = ShapeOf(5);
        var glow = ArtColors.Hsv(PaintHue(level) + 0.5f, 0.7f, 1f);
        var p = new Painter(BodyWidth, BodyHeight);
        const float cx = BodyWidth / 2f;
        var top = shape.Top;
        var bottom = shape.Bottom;
        var left = shape.Left;
        var right = shape.Right;
        foreach (var x in new[] { left + 6f, right - 6f })
        {
            // A wide soft halo first, then a thin bright core on top; in the other order the halo
            // would dull the core.
            p.FillCapsule(x, top + 40f, x, bottom - 34f, 10f, ArtColors.Alpha(glow, 0.45f), 6f);
            p.FillCapsule(x, top + 40f, x, bottom - 34f, 3f, ArtColors.Tint(glow, 0.6f));
        }

        p.FillCapsule(cx - 30f, top + shape.Nose + 4f, cx + 30f, top + shape.Nose + 4f, 3f, ArtColors.Tint(glow, 0.6f));
        return p.ToSprite($"car-neon-{level}", PixelsPerUnit);
    }
}
