namespace Tollvane.Engine.Rendering;

/// <summary>
/// The pixel sizes a font's glyphs are rasterised at. Text is drawn from the smallest rung at least as large as it
/// appears, so it is never magnified and at most a rung smaller; each rung is one glyph texture.
/// </summary>
public static class FontLadder
{
    private static readonly int[] s_sizes = [20, 32, 48, 72, 108, 160, 240];

    public static IReadOnlyList<int> Sizes => s_sizes;

    /// <summary>The rung text of <paramref name="pixelSize"/> pixels is drawn from.</summary>
    public static int RungFor(float pixelSize)
    {
        for (var i = 0; i < s_sizes.Length; i++)
        {
            if (s_sizes[i] >= pixelSize)
            {
                return i;
            }
        }

        return s_sizes.Length - 1;
    }
}
