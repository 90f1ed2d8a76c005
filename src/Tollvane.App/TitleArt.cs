/*
 * Paints the title scene's sky, spark, glow and emblem, and an icon texture, from shapes with
 * fixed pixel coordinates. Each method makes its own Painter, lays shapes from back to front and
 * converts the result, so the order of the calls decides what covers what. Y grows downwards.
 * Nothing is cached: each call paints again.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;

namespace Tollvane.App;

/// <summary>The title scene's pictures, painted in code.</summary>
internal static class TitleArt
{
    /// <summary>A night sky: deep blue falling to ink, with a soft light behind the emblem.</summary>
    public static Sprite Sky()
    {
        var painter = new Painter(180, 320);
        painter.FillRect(0f, 0f, 180f, 320f, Fill.Vertical(0f, Color.FromHex(0x1C3F99), 320f, Color.FromHex(0x050B22)));
        painter.FillCircle(90f, 118f, 120f, Fill.Radial(new Vector2(90f, 118f), 120f, Color.FromHex(0x4C7BE0, 0.55f), Color.FromHex(0x2A55C0, 0f)));
        // The centre lies 40 pixels below the 320-pixel canvas, so only the top of this circle
        // shows, from y 210 down, as a glow rising from the bottom edge.
        painter.FillCircle(90f, 360f, 150f, Fill.Radial(new Vector2(90f, 360f), 150f, Color.FromHex(0x163A8F, 0.5f), Color.FromHex(0x163A8F, 0f)));
        return painter.ToSprite("title-sky", 100f);
    }

    public static Sprite Spark()
    {
        var painter = new Painter(32, 32);
        // White fading to nothing at the rim lets the particle system's colours tint the spark,
        // and radius 15 in a 32-pixel square keeps a pixel clear at each side.
        painter.FillCircle(16f, 16f, 15f, Fill.Radial(new Vector2(16f, 16f), 15f, Color.white, Color.white.WithAlpha(0f)));
        return painter.ToSprite("title-spark", 100f);
    }

    public static Sprite Glow()
    {
        var painter = new Painter(256, 256);
        painter.FillCircle(128f, 128f, 126f, Fill.Radial(new Vector2(128f, 128f), 126f, Color.FromHex(0xFFD37A, 0.75f), Color.FromHex(0xFF9E3D, 0f)));
        return painter.ToSprite("title-glow", 64f);
    }

    /// <summary>The window icon: the emblem at icon size.</summary>
    public static Texture Icon()
    {
        var painter = new Painter(64, 64);
        // Gradient ends match the shape's own edges, 3 and 3 + 58 = 61; move or resize the
        // rectangle and they must follow.
        painter.FillRoundedRect(3f, 3f, 58f, 58f, 14f, Fill.Vertical(3f, Color.FromHex(0xFFE08A), 61f, Color.FromHex(0xF29A2E)));
        painter.FillRoundedRect(9f, 9f, 46f, 46f, 10f, Fill.Vertical(9f, Color.FromHex(0x2B5BD7), 55f, Color.FromHex(0x132C7A)));
        painter.FillPolygon([new Vector2(25f, 55f), new Vector2(39f, 55f), new Vector2(35f, 27f), new Vector2(29f, 27f)], Color.FromHex(0x2A3252));
        painter.FillRoundedRect(15f, 20f, 34f, 6f, 3f, Color.FromHex(0xE8453C));
        painter.FillRect(17f, 20f, 3f, 22f, Color.FromHex(0xE9EEF8));
        painter.FillRect(44f, 20f, 3f, 22f, Color.FromHex(0xE9EEF8));
        return painter.ToTexture("icon");
    }

    /// <summary>A toll-gate badge: a golden rounded shield with a road running through a gate.</summary>
    public static Sprite Emblem()
    {
        const float size = 320f;
        var painter = new Painter((int)size, (int)size);
        // The dark shape lies 18 pixels lower than the badge at y 24, so it has to be painted
        // first to show only beneath it.
        painter.FillRoundedRect(30f, 42f, 260f, 260f, 64f, Color.FromHex(0x020818, 0.45f), 18f);
        painter.FillRoundedRect(30f, 24f, 260f, 260f, 64f, Fill.Vertical(24f, Color.FromHex(0xFFE08A), 284f, Color.FromHex(0xF29A2E)));
        painter.StrokeRoundedRect(30f, 24f, 260f, 260f, 64f, 6f, Color.FromHex(0xFFF4CF, 0.9f));
        // Inset by 26 on each side: 30 + 26 = 56, and 260 - 52 = 208.
        painter.FillRoundedRect(56f, 50f, 208f, 208f, 44f, Fill.Vertical(50f, Color.FromHex(0x2B5BD7), 258f, Color.FromHex(0x132C7A)));

        // The road, narrowing into the distance.
        painter.FillPolygon([new Vector2(118f, 258f), new Vector2(202f, 258f), new Vector2(172f, 120f), new Vector2(148f, 120f)], Fill.Vertical(120f, Color.FromHex(0x3A4466), 258f, Color.FromHex(0x1A2038)));
        // The three dashes share the centre line x = 160 and get narrower, shorter and fainter
        // towards the top, in step with the narrowing road.
        painter.FillRect(157f, 222f, 6f, 26f, Color.FromHex(0xFFE08A));
        painter.FillRect(158f, 182f, 4f, 20f, Color.FromHex(0xFFE08A, 0.85f));
        painter.FillRect(158.5f, 150f, 3f, 14f, Color.FromHex(0xFFE08A, 0.7f));

        // The gate: two posts and a striped barrier.
        painter.FillRoundedRect(88f, 96f, 18f, 120f, 6f, Color.FromHex(0xE9EEF8));
        painter.FillRoundedRect(214f, 96f, 18f, 120f, 6f, Color.FromHex(0xE9EEF8));
        painter.FillRoundedRect(84f, 96f, 152f, 22f, 10f, Color.FromHex(0xF4F7FF));
        for (var i = 0; i < 5; i++)
        {
            // Stripes start at 98, 126, 154, 182 and 210, each 14 wide with a 14 gap. The lower
            // edge leans 10 to the left, so they span x 88 to 224 and stay inside the barrier's 84
            // to 236.
            var x = 98f + (i * 28f);
            painter.FillPolygon([new Vector2(x, 96f), new Vector2(x + 14f, 96f), new Vector2(x + 4f, 118f), new Vector2(x - 10f, 118f)], Color.FromHex(0xE8453C));
        }

        // The gradient's centre is 4 pixels up and left of the lamp's, which puts the highlight
        // off centre.
        painter.FillCircle(160f, 74f, 12f, Fill.Radial(new Vector2(156f, 70f), 12f, Color.FromHex(0xFFF6C2), Color.FromHex(0xFFC23D)));
        painter.FillCircle(160f, 74f, 26f, Color.FromHex(0xFFE27A, 0.25f), 14f);
        return painter.ToSprite("title-emblem", 100f);
    }
}
