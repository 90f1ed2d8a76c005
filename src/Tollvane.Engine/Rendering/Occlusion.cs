namespace Tollvane.Engine.Rendering;

/// <summary>
/// What opaque sprites hide of the world drawn before them, so it is not drawn: a software rasteriser pays for
/// every pixel, covered or not. A sprite whose opaque part fills the whole view hides the background and every
/// renderer under it; one whose opaque part spans the view's width hides that band, and sprites under it are
/// clipped to the rest of the view (or skipped when the bands hide them whole).
/// </summary>
internal static class Occlusion
{
    private const int MaxBands = 4;

    // The bands of this frame, by their top edge; each with the index of the renderer that paints it.
    private static readonly float[] s_top = new float[MaxBands];
    private static readonly float[] s_bottom = new float[MaxBands];
    private static readonly int[] s_owner = new int[MaxBands];
    private static readonly float[] s_visibleFrom = new float[MaxBands + 1];
    private static readonly float[] s_visibleTo = new float[MaxBands + 1];
    private static int s_bandCount;

    /// <summary>
    /// Finds this frame's occluders among the sorted renderers; returns the first one to draw, or -1 when none
    /// fills the view (the background must be cleared and every renderer drawn).
    /// </summary>
    public static int Find(List<Renderer?> renderers, in WorldView view, Rect screen)
    {
        s_bandCount = 0;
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

            var top = MathF.Max(rect.yMin, screen.yMin);
            var bottom = MathF.Min(rect.yMax, screen.yMax);
            if (bottom > top)
            {
                AddBand(top, bottom, i);
            }
        }

        return -1;
    }

    /// <summary>Draws the renderer at <paramref name="index"/>: whole, clipped to what the bands above it leave, or not at all.</summary>
    public static void Draw(IRenderBackend backend, in WorldView view, Renderer renderer, int index, Rect screen)
    {
        if (!HasBandAbove(index) || renderer is not SpriteRenderer sprite || !sprite.TryGetScreenRect(view, out var rect))
        {
            renderer.Draw(view, backend);
            return;
        }

        var parts = VisibleParts(rect.yMin, rect.yMax, index);
        if (parts == 1 && s_visibleFrom[0] <= rect.yMin && s_visibleTo[0] >= rect.yMax)
        {
            renderer.Draw(view, backend);
            return;
        }

        for (var p = 0; p < parts; p++)
        {
            backend.PushClip(Rect.MinMax(screen.xMin, s_visibleFrom[p], screen.xMax, s_visibleTo[p]));
            renderer.Draw(view, backend);
            backend.PopClip();
        }
    }

    private static bool HasBandAbove(int index)
    {
        for (var b = 0; b < s_bandCount; b++)
        {
            if (s_owner[b] > index)
            {
                return true;
            }
        }

        return false;
    }

    // The stretches of [top, bottom] that no band painted after the renderer at index covers.
    private static int VisibleParts(float top, float bottom, int index)
    {
        var parts = 0;
        var cursor = top;
        for (var b = 0; b < s_bandCount && cursor < bottom; b++)
        {
            if (s_owner[b] <= index || s_bottom[b] <= cursor)
            {
                continue;
            }

            if (s_top[b] >= bottom)
            {
                break;
            }

            if (s_top[b] > cursor)
            {
                s_visibleFrom[parts] = cursor;
                s_visibleTo[parts] = s_top[b];
                parts++;
            }

            cursor = MathF.Max(cursor, s_bottom[b]);
        }

        if (cursor < bottom)
        {
            s_visibleFrom[parts] = cursor;
            s_visibleTo[parts] = bottom;
            parts++;
        }

        return parts;
    }

    // Keeps the tallest bands, ordered by their top edge.
    private static void AddBand(float top, float bottom, int owner)
    {
        if (s_bandCount == MaxBands)
        {
            var shortest = 0;
            for (var b = 1; b < MaxBands; b++)
            {
                if (s_bottom[b] - s_top[b] < s_bottom[shortest] - s_top[shortest])
                {
                    shortest = b;
                }
            }

            if (s_bottom[shortest] - s_top[shortest] >= bottom - top)
            {
                return;
            }

            RemoveAt(shortest);
        }

        var at = s_bandCount;
        while (at > 0 && s_top[at - 1] > top)
        {
            s_top[at] = s_top[at - 1];
            s_bottom[at] = s_bottom[at - 1];
            s_owner[at] = s_owner[at - 1];
            at--;
        }

        s_top[at] = top;
        s_bottom[at] = bottom;
        s_owner[at] = owner;
        s_bandCount++;
    }

    private static void RemoveAt(int band)
    {
        for (var b = band; b < s_bandCount - 1; b++)
        {
            s_top[b] = s_top[b + 1];
            s_bottom[b] = s_bottom[b + 1];
            s_owner[b] = s_owner[b + 1];
        }

        s_bandCount--;
    }
}
