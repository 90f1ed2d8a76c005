/*
 * Turns a font and a pixel size into a raylib glyph atlas, loading the TTF when that rung is first
 * asked for and caching the result per font. Get and WarmUp share the same ladders, so a rung
 * built by one is reused by the other. A font file that can't be used yields raylib's built-in
 * font, which is cached like a real atlas. Dispose frees the atlases through raylib, so it has to
 * run while the window's GL context still exists.
 */
using System.Diagnostics;
using System.Text;
using Tollvane.Engine.Logging;
using Tollvane.Engine.Rendering;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Glyph atlases of each font at a ladder of pixel sizes, built ahead by <see cref="WarmUp"/> (or on first use).
/// Text is drawn from the smallest atlas at least as large as it appears in the window, so it is never magnified
/// and at most a rung smaller, which bilinear filtering handles without mipmaps.
/// </summary>
internal sealed class RaylibFonts(FrameStats stats) : IDisposable
{
    /// <summary>
    /// Indexed by rung, in step with FontLadder.Sizes; null means not built yet. A slot may hold
    /// raylib's default font after a failed load, so that rung is not tried again until Dispose
    /// clears the cache.
    /// </summary>
    private readonly Dictionary<Rendering.Font, RlFont?[]> _atlases = [];
    /// <summary>
    /// Keyed by path, because a missing file comes through LoadAtlas once per rung and would
    /// otherwise log the same error for each size.
    /// </summary>
    private readonly HashSet<string> _reportedMissing = [];
    private readonly int[] _codepoints = BuildCodepoints();

    public RlFont Get(Rendering.Font font, float pixelSize)
    {
        var ladder = LadderOf(font);
        var index = RungFor(pixelSize);
        return ladder[index] ??= Load(font, Sizes[index]);
    }

    /// <summary>Builds every rung of <paramref name="font"/> up to the one that <paramref name="largestPixelSize"/> needs; returns how many were new.</summary>
    public int WarmUp(Rendering.Font font, float largestPixelSize)
    {
        var ladder = LadderOf(font);
        var built = 0;
        // The bound is inclusive: if the largest size falls on rung 3, rungs 0 to 3 are built,
        // four at most, and a repeated call returns 0.
        for (var i = 0; i <= RungFor(largestPixelSize); i++)
        {
            if (ladder[i] is null)
            {
                ladder[i] = Load(font, Sizes[i]);
                built++;
            }
        }

        return built;
    }

    private RlFont?[] LadderOf(Rendering.Font font)
    {
        if (!_atlases.TryGetValue(font, out var ladder))
        {
            ladder = new RlFont?[Sizes.Count];
            _atlases[font] = ladder;
        }

        return ladder;
    }

    private static int RungFor(float pixelSize) => FontLadder.RungFor(pixelSize);

    private static IReadOnlyList<int> Sizes => FontLadder.Sizes;

    public void Dispose()
    {
        var defaultId = RL.GetFontDefault().Texture.Id;
        foreach (var ladder in _atlases.Values)
        {
            foreach (var atlas in ladder)
            {
                // The default font belongs to raylib and may sit in many slots, so it is
                // recognised by its texture id and left alone.
                if (atlas is { } loaded && loaded.Texture.Id != defaultId)
                {
                    RL.UnloadFont(loaded);
                }
            }
        }

        _atlases.Clear();
    }

    private RlFont Load(Rendering.Font font, int size)
    {
        var started = Stopwatch.GetTimestamp();
        var loaded = LoadAtlas(font, size);
        // The renderer compares the upload count around a recording, so a rung built in the middle
        // of a frame makes the whole view repaint.
        stats.CountUpload($"{font.name} {size} px", Stopwatch.GetElapsedTime(started).TotalSeconds);
        return loaded;
    }

    private unsafe RlFont LoadAtlas(Rendering.Font font, int size)
    {
        if (!File.Exists(font.path))
        {
            if (_reportedMissing.Add(font.path))
            {
                Log.Error($"Font '{font.name}' not found at '{font.path}'; text falls back to the built-in pixel font. Expected the TTF in the assets/Fonts folder next to the executable.");
            }

            return RL.GetFontDefault();
        }

        // Raylib reads the path as a C string, hence the explicit zero byte; both arrays stay
        // pinned for the native call.
        var path = Encoding.UTF8.GetBytes(font.path + "\0");
        RlFont loaded;
        fixed (byte* pathPtr = path)
        fixed (int* codepoints = _codepoints)
        {
            loaded = RL.LoadFontEx((sbyte*)pathPtr, size, codepoints, _codepoints.Length);
        }

        if (loaded.Texture.Id == 0 || loaded.GlyphCount == 0)
        {
            Log.Error($"Font '{font.name}' at '{font.path}' could not be read as a TrueType font; text falls back to the built-in pixel font.");
            return RL.GetFontDefault();
        }

        RL.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Bilinear);
        return loaded;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c <= 126; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c <= 255; c++)
        {
            list.Add(c);
        }

        // Typographic dashes, quotes, bullet and ellipsis, the euro sign, two arrows and a star
        // bring the list to 95 + 96 + 12 = 203 codepoints. A character outside it has no glyph in
        // the atlas.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2191, 0x2193, 0x2605]);
        return [.. list];
    }
}
