using Tollvane.Engine.Rendering;

namespace Tollvane.Content.Common;

/// <summary>Colour helpers for the art painted in code.</summary>
public static class ArtColors
{
    /// <summary>A colour from hue, saturation and value, each 0..1.</summary>
    public static Color Hsv(float h, float s, float v, float a = 1f)
    {
        h = (h % 1f + 1f) % 1f * 6f;
        var i = (int)MathF.Floor(h);
        var f = h - i;
        var p = v * (1f - s);
        var q = v * (1f - (s * f));
        var t = v * (1f - (s * (1f - f)));
        return i switch
        {
            0 => new Color(v, t, p, a),
            1 => new Color(q, v, p, a),
            2 => new Color(p, v, t, a),
            3 => new Color(p, q, v, a),
            4 => new Color(t, p, v, a),
            _ => new Color(v, p, q, a),
        };
    }

    public static Color Shade(Color c, float factor) =>
        new(Math.Clamp(c.r * factor, 0f, 1f), Math.Clamp(c.g * factor, 0f, 1f), Math.Clamp(c.b * factor, 0f, 1f), c.a);

    public static Color Tint(Color c, float towardsWhite) => Color.Lerp(c, new Color(1f, 1f, 1f, c.a), towardsWhite);

    public static Color Alpha(Color c, float a) => c.WithAlpha(a);

    /// <summary>The plate colour of a car tier: bronze, silver, gold, emerald, sapphire, violet.</summary>
    public static Color TierMetal(int tier) => tier switch
    {
        0 => Color.FromHex(0xC07A45),
        1 => Color.FromHex(0xB9C4CF),
        2 => Color.FromHex(0xF2C14E),
        3 => Color.FromHex(0x2ECC8F),
        4 => Color.FromHex(0x4A86E8),
        _ => Color.FromHex(0xA05BD8),
    };
}
