using Tollvane.Engine.UI;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Draws a frame: the background, every world renderer under the main camera by sorting order, then the UI
/// canvases on top. What an opaque sprite covering the whole view hides (the background and every renderer
/// under it) is not drawn at all: a software rasteriser pays for every covered pixel.
/// </summary>
public static class FrameRenderer
{
    /// <summary>The colour behind the world.</summary>
    public static Color backgroundColor { get; set; } = Color.FromHex(0x0B1A3A);

    /// <summary>World renderers asked to draw in the last frame.</summary>
    public static int LastRendererCount { get; private set; }

    public static void Draw(IRenderBackend backend)
    {
        ArgumentNullException.ThrowIfNull(backend);
        backend.BeginFrame();
        LastRendererCount = 0;
        var camera = Camera.main;
        if (camera is null)
        {
            backend.Clear(backgroundColor);
        }
        else
        {
            DrawWorld(backend, new WorldView(camera));
        }

        UISystem.Draw(backend);
    }

    private static void DrawWorld(IRenderBackend backend, in WorldView view)
    {
        Renderer.CloseGaps();
        var renderers = Renderer.Active;
        SortByOrder(renderers);
        Renderer.Renumber();
        var screen = new Rect(0f, 0f, view.ScreenSize.X, view.ScreenSize.Y);
        var first = FindOccluders(renderers, view, screen, out var band, out var bandIndex);
        if (first < 0)
        {
            backend.Clear(backgroundColor);
            first = 0;
        }

        for (var i = first; i < renderers.Count; i++)
        {
            var renderer = renderers[i]!;
            if (i < bandIndex && renderer is SpriteRenderer sprite && sprite.TryGetScreenRect(view, out var rect))
            {
                DrawAroundBand(backend, view, sprite, rect, band, screen);
            }
            else
            {
                renderer.Draw(view, backend);
            }

            LastRendererCount++;
        }
    }

    // The last renderer that paints the whole view opaquely (-1 if none: the background shows), and above it the
    // tallest opaque band across the full width, which hides that band of everything drawn before it.
    private static int FindOccluders(List<Renderer?> renderers, in WorldView view, Rect screen, out Rect band, out int bandIndex)
    {
        band = default;
        bandIndex = -1;
        for (var i = renderers.Count - 1; i >= 0; i--)
        {
            if (renderers[i] is not SpriteRenderer sprite || !sprite.TryGetOpaqueRect(view, out var rect)
                || rect.xMin > screen.xMin || rect.xMax < screen.xMax)
            {
                continue;
            }

            if (rect.yMin <= screen.yMin && rect.yMax >= screen.yMax)
            {
                return i;
            }

            var visible = Rect.Intersect(rect, screen);
            if (visible.height > band.height)
            {
                band = visible;
                bandIndex = i;
            }
        }

        return -1;
    }

    // Draws only the parts of a sprite outside the band (clipped exactly to it), or nothing when the band hides all.
    private static void DrawAroundBand(IRenderBackend backend, in WorldView view, SpriteRenderer sprite, Rect rect, Rect band, Rect screen)
    {
        if (rect.yMin >= band.yMin && rect.yMax <= band.yMax)
        {
            return;
        }

        if (rect.yMax <= band.yMin || rect.yMin >= band.yMax)
        {
            sprite.Draw(view, backend);
            return;
        }

        if (rect.yMin < band.yMin)
        {
            backend.PushClip(Rect.MinMax(screen.xMin, screen.yMin, screen.xMax, band.yMin));
            sprite.Draw(view, backend);
            backend.PopClip();
        }

        if (rect.yMax > band.yMax)
        {
            backend.PushClip(Rect.MinMax(screen.xMin, band.yMax, screen.xMax, screen.yMax));
            sprite.Draw(view, backend);
            backend.PopClip();
        }
    }

    // Insertion sort in place: stable, no allocation, and close to linear since the order rarely changes.
    private static void SortByOrder(List<Renderer?> renderers)
    {
        for (var i = 1; i < renderers.Count; i++)
        {
            var item = renderers[i];
            var j = i - 1;
            while (j >= 0 && Compare(renderers[j]!, item!) > 0)
            {
                renderers[j + 1] = renderers[j];
                j--;
            }

            renderers[j + 1] = item;
        }
    }

    private static int Compare(Renderer a, Renderer b)
    {
        var order = a.sortingOrder.CompareTo(b.sortingOrder);
        return order != 0 ? order : a.Serial.CompareTo(b.Serial);
    }
}
