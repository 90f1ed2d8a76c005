using System.Numerics;
using Tollvane.Content.Board;
using Tollvane.Engine.Rendering;

namespace Tollvane.Content.Tutorial;

/// <summary>The tutorial's pictures: the cartoon glove, its ripple, the speech bubble and the smiling mascot car.</summary>
public static class TutorialArt
{
    private static readonly Dictionary<string, Sprite> s_cache = new(StringComparer.Ordinal);
    private static readonly object s_gate = new();

    private static readonly Color s_outline = Color.FromHex(0x1B2340);

    /// <summary>A white glove pointing up-left, outlined, with a soft shadow; its pivot is the fingertip.</summary>
    public static Sprite Hand() => Cached("hand", () => PaintHand(flip: false));

    /// <summary>The glove pointing down-left, for targets near the bottom of the screen.</summary>
    public static Sprite HandDown() => Cached("hand-down", () => PaintHand(flip: true));

    private static Sprite PaintHand(bool flip)
    {
        var p = new Painter(128, 128);
        var g = new GlovePainter(p, flip);
        var shadow = new Color(0f, 0f, 0f, 0.35f);
        g.Glove(8f, 8f, shadow, shadow, 6f);
        g.Glove(0f, 0f, s_outline, s_outline, 0f, grow: 5f);
        g.Glove(0f, 0f, Color.white, Color.FromHex(0xE3E9F5), 1f);
        g.Capsule(56f, 86f, 84f, 86f, 4f, Color.FromHex(0xC9D2E6), 1f);
        g.Capsule(56f, 96f, 84f, 96f, 4f, Color.FromHex(0xC9D2E6), 1f);
        return p.ToSprite(flip ? "hand-down" : "hand", 100f, pivot: new Vector2(0.22f, flip ? 0.1f : 0.9f));
    }

    /// <summary>A ring that spreads where the glove presses.</summary>
    public static Sprite Ripple() => Cached("ripple", () =>
    {
        var p = new Painter(96, 96);
        p.FillRing(48f, 48f, 46f, 38f, new Color(1f, 1f, 1f, 0.9f));
        return p.ToSprite("ripple");
    });

    /// <summary>A white speech bubble with a dark rim, nine-sliced; its tail points left.</summary>
    public static Sprite Bubble() => Cached("bubble", () =>
    {
        var p = new Painter(96, 96);
        p.FillRoundedRect(4f, 6f, 88f, 86f, 26f, new Color(0f, 0f, 0f, 0.35f), 4f);
        p.FillRoundedRect(2f, 2f, 90f, 86f, 26f, s_outline);
        p.FillRoundedRect(6f, 6f, 82f, 78f, 22f, Fill.Vertical(6f, Color.white, 84f, Color.FromHex(0xEAF0FB)));
        return p.ToSprite("bubble", 100f, border: new Vector4(34f, 34f, 34f, 34f));
    });

    /// <summary>The bubble's tail, pointing left at the mascot.</summary>
    public static Sprite BubbleTail() => Cached("bubble-tail", () =>
    {
        var p = new Painter(48, 48);
        p.FillPolygon([new(0f, 30f), new(48f, 6f), new(48f, 44f)], s_outline);
        p.FillPolygon([new(8f, 29f), new(48f, 12f), new(48f, 38f)], Color.white);
        return p.ToSprite("bubble-tail");
    });

    /// <summary>Eyes and a smile laid over the level-1 car.</summary>
    public static Sprite Face() => Cached("face", () =>
    {
        var p = new Painter(128, 128);
        foreach (var x in (ReadOnlySpan<float>)[44f, 84f])
        {
            p.FillEllipse(x, 52f, 15f, 18f, s_outline);
            p.FillEllipse(x, 52f, 12f, 15f, Color.white);
            p.FillCircle(x + 3f, 56f, 7f, s_outline);
            p.FillCircle(x + 5f, 52f, 2.5f, Color.white);
        }

        p.FillEllipse(64f, 84f, 20f, 12f, s_outline);
        p.FillEllipse(64f, 80f, 18f, 8f, Color.FromHex(0xFFD36B));
        p.FillEllipse(30f, 78f, 8f, 5f, new Color(1f, 0.45f, 0.5f, 0.55f));
        p.FillEllipse(98f, 78f, 8f, 5f, new Color(1f, 0.45f, 0.5f, 0.55f));
        return p.ToSprite("face");
    });

    /// <summary>The mascot's car body.</summary>
    public static Sprite Car() => CarArt.Body(1);

    // Paints the glove upright or mirrored top to bottom.
    private readonly struct GlovePainter(Painter p, bool flip)
    {
        private float Y(float y) => flip ? 128f - y : y;

        public void Capsule(float x0, float y0, float x1, float y1, float thickness, Fill fill, float softness) =>
            p.FillCapsule(x0, Y(y0), x1, Y(y1), thickness, fill, softness);

        public void Glove(float dx, float dy, Color top, Color bottom, float softness, float grow = 0f)
        {
            var fill = flip ? Fill.Vertical(Y(120f + dy), bottom, Y(10f + dy), top) : Fill.Vertical(10f + dy, top, 120f + dy, bottom);
            var s = Math.Max(softness, 1f);
            // The pointing finger, then the palm, the fingers, the thumb and the cuff.
            Capsule(28f + dx, 16f + dy, 50f + dx, 70f + dy, 24f + (2f * grow), fill, s);
            Box(40f + dx - grow, 54f + dy - grow, 60f + (2f * grow), 56f + (2f * grow), 22f + grow, fill, s);
            Capsule(66f + dx, 58f + dy, 78f + dx, 58f + dy, 22f + (2f * grow), fill, s);
            Capsule(84f + dx, 62f + dy, 94f + dx, 64f + dy, 20f + (2f * grow), fill, s);
            Capsule(40f + dx, 84f + dy, 30f + dx, 70f + dy, 20f + (2f * grow), fill, s);
            Box(50f + dx - grow, 100f + dy - grow, 40f + (2f * grow), 22f + (2f * grow), 8f, fill, s);
        }

        private void Box(float x, float y, float width, float height, float radius, Fill fill, float softness) =>
            p.FillRoundedRect(x, flip ? 128f - y - height : y, width, height, radius, fill, softness);
    }

    private static Sprite Cached(string key, Func<Sprite> paint)
    {
        lock (s_gate)
        {
            if (!s_cache.TryGetValue(key, out var sprite))
            {
                sprite = paint();
                s_cache[key] = sprite;
            }

            return sprite;
        }
    }
}
