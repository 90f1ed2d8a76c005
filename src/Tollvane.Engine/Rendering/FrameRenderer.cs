using Tollvane.Engine.UI;

namespace Tollvane.Engine.Rendering;

/// <summary>
/// Draws a frame: the background, every world renderer under the main camera by sorting order, then the UI
/// canvases on top. What opaque sprites hide is not drawn (see <see cref="Occlusion"/>).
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
        var first = Occlusion.Find(renderers, view, screen);
        if (first < 0)
        {
            backend.Clear(backgroundColor);
            first = 0;
        }

        for (var i = first; i < renderers.Count; i++)
        {
            Occlusion.Draw(backend, view, renderers[i]!, i, screen);
            LastRendererCount++;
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
