using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.UI;

namespace Tollvane.Engine.Backends.Raylib;

/// <summary>The fonts the loaded scenes use and the largest logical size each is drawn at, hidden objects included.</summary>
internal static class FontUse
{
    private static readonly List<Text> s_texts = [];
    private static readonly List<TextMesh> s_meshes = [];

    /// <summary>
    /// Each font in use with its largest size, times <paramref name="headroom"/> for labels that grow (a punch, a
    /// count that gains digits). The game's two faces are always included.
    /// </summary>
    public static List<(Font Font, float LargestLogicalSize)> LargestSizes(float headroom)
    {
        var largest = new Dictionary<Font, float>(ReferenceEqualityComparer.Instance)
        {
            [Font.Default] = 0f,
            [Font.Bold] = 0f,
        };

        s_texts.Clear();
        World.FindAll(s_texts, includeInactive: true);
        foreach (var text in s_texts)
        {
            var size = text.resizeTextForBestFit ? Math.Max(text.fontSize, text.resizeTextMaxSize) : text.fontSize;
            Grow(largest, text.ResolvedFont, size * MathF.Abs(text.transform.lossyScale.Y));
        }

        var camera = Camera.main;
        if (camera is not null)
        {
            var pixelsPerUnit = new WorldView(camera).PixelsPerUnit.Y;
            s_meshes.Clear();
            World.FindAll(s_meshes, includeInactive: true);
            foreach (var mesh in s_meshes)
            {
                var face = mesh.font ?? (mesh.fontStyle == FontStyle.Bold ? Font.Bold : Font.Default);
                Grow(largest, face, mesh.characterSize * pixelsPerUnit * MathF.Abs(mesh.transform.lossyScale.Y));
            }

            s_meshes.Clear();
        }

        s_texts.Clear();
        var result = new List<(Font, float)>(largest.Count);
        foreach (var (font, size) in largest)
        {
            result.Add((font, size * headroom));
        }

        return result;
    }

    private static void Grow(Dictionary<Font, float> largest, Font font, float size)
    {
        if (!largest.TryGetValue(font, out var known) || size > known)
        {
            largest[font] = size;
        }
    }
}
