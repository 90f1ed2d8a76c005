using System.Text;
using Tollvane.Engine.Logging;
using RL = Raylib_cs.Raylib;
using RlFont = Raylib_cs.Font;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>
/// Glyph atlases of each font at a ladder of pixel sizes, loaded on first use. Text is drawn from the smallest
/// atlas at least as large as it appears in the window, so it is never magnified and stays crisp.
/// </summary>
internal sealed class RaylibFonts : IDisposable
{
    private static readonly int[] Sizes = [20, 32, 48, 72, 108, 160, 240];

    private readonly Dictionary<Rendering.Font, RlFont?[]> _atlases = [];
    private readonly HashSet<string> _reportedMissing = [];
    private readonly int[] _codepoints = BuildCodepoints();

    public RlFont Get(Rendering.Font font, float pixelSize)
    {
        if (!_atlases.TryGetValue(font, out var ladder))
        {
            ladder = new RlFont?[Sizes.Length];
            _atlases[font] = ladder;
        }

        var index = Sizes.Length - 1;
        for (var i = 0; i < Sizes.Length; i++)
        {
            if (Sizes[i] >= pixelSize)
            {
                index = i;
                break;
            }
        }

        return ladder[index] ??= Load(font, Sizes[index]);
    }

    public void Dispose()
    {
        var defaultId = RL.GetFontDefault().Texture.Id;
        foreach (var ladder in _atlases.Values)
        {
            foreach (var atlas in ladder)
            {
                if (atlas is { } loaded && loaded.Texture.Id != defaultId)
                {
                    RL.UnloadFont(loaded);
                }
            }
        }

        _atlases.Clear();
    }

    private unsafe RlFont Load(Rendering.Font font, int size)
    {
        if (!File.Exists(font.path))
        {
            if (_reportedMissing.Add(font.path))
            {
                Log.Error($"Font '{font.name}' not found at '{font.path}'; text falls back to the built-in pixel font. Expected the TTF in the assets/Fonts folder next to the executable.");
            }

            return RL.GetFontDefault();
        }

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

        var texture = loaded.Texture;
        RL.GenTextureMipmaps(ref texture);
        loaded.Texture = texture;
        RL.SetTextureFilter(loaded.Texture, Raylib_cs.TextureFilter.Trilinear);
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

        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2191, 0x2193, 0x2605]);
        return [.. list];
    }
}
