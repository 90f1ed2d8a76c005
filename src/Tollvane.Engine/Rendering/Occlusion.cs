namespace Tollvane.Engine.Rendering;

/// <summary>
/// What opaque sprites hide of the world drawn before them, so it is not drawn: a software rasteriser pays for
/// every pixel, covered or not. A sprite whose opaque part fills the whole view hides the background and every
/// renderer under it. The largest other opaque parts on screen hide what lies under them: a sprite drawn before
/// them is clipped to the pieces of it they leave (or skipped when they hide it whole).
/// </summary>
internal static class Occlusion
{
    private const int MaxOccluders = 4;
    private const int MaxPieces = 8;

    // Only large opaque parts occlude, and only large sprites are cut into pieces: each piece costs a clip and a
    // batch, worth it for a twentieth of the screen and more. A small sprite is skipped when one occluder hides it.
    private const float MinShare = 1f / 20f;

    private static readonly Rect[] s_occluders = new Rect[MaxOccluders];
    private static readonly int[] s_owner = new int[MaxOccluders];
    private static readonly Rect[] s_pieces = new Rect[MaxPieces];
    private static readonly Rect[] s_next = new Rect[MaxPieces];
    private static int s_count;

    /// <summary>
    /// Finds this frame's occluders among the sorted renderers; returns the first one to draw, or -1 when none
    /// fills the view (the background must be cleared and every renderer drawn).
    /// </summary>
    public static int Find(List<Renderer?> renderers, in WorldView view, Rect screen)
    {
        s_count = 0;
        for (var i = renderers.Count - 1; i >= 0; i--)
        {
            if (renderers[i] is not SpriteRenderer sprite || !sprite.TryGetOpaqueRect(view, out var rect))
            {
                continue;
            }

            if (rect.xMin <= screen.xMin && rect.yMin <= screen.yMin && rect.xMax >= screen.xMax && rect.yMax >= screen.yMax)
            {
                return i;
            }

            var visible = Rect.Intersect(rect, screen);
            if (Area(visible) >= MinShare * Area(screen))
            {
                Add(visible, i);
            }
        }

        return -1;
    }

    /// <summary>Draws the renderer at <paramref name="index"/>: whole, clipped to what the occluders above it leave, or not at all.</summary>
    public static void Draw(IRenderBackend backend, in WorldView view, Renderer renderer, int index, Rect screen)
    {
        if (!HasOccluderAbove(index) || renderer is not SpriteRenderer sprite || !sprite.TryGetScreenRect(view, out var rect))
        {
            renderer.Draw(view, backend);
            return;
        }

        var whole = Rect.Intersect(rect, screen);
        if (Area(whole) < MinShare * Area(screen))
        {
            if (!IsHiddenWhole(whole, index))
            {
                renderer.Draw(view, backend);
            }

            return;
        }

        var pieces = VisiblePieces(whole, index, out var changed);
        if (!changed)
        {
            renderer.Draw(view, backend);
            return;
        }

        for (var p = 0; p < pieces; p++)
        {
            backend.PushClip(s_pieces[p]);
            renderer.Draw(view, backend);
            backend.PopClip();
        }
    }

    private static bool IsHiddenWhole(Rect area, int index)
    {
        for (var o = 0; o < s_count; o++)
        {
            var cut = s_occluders[o];
            if (s_owner[o] > index && area.xMin >= cut.xMin && area.yMin >= cut.yMin && area.xMax <= cut.xMax && area.yMax <= cut.yMax)
            {
                return true;
            }
        }

        return false;
    }

    private static bool HasOccluderAbove(int index)
    {
        for (var o = 0; o < s_count; o++)
        {
            if (s_owner[o] > index)
            {
                return true;
            }
        }

        return false;
    }

    // The pieces of the area that the occluders painted after the renderer at index leave visible. When cutting
    // would make too many pieces it stops: the pieces then cover more than is visible, never less.
    private static int VisiblePieces(Rect area, int index, out bool changed)
    {
        changed = false;
        var count = 0;
        if (area.width > 0f && area.height > 0f)
        {
            s_pieces[count++] = area;
        }
        else
        {
            changed = true;
            return 0;
        }

        for (var o = 0; o < s_count; o++)
        {
            if (s_owner[o] <= index)
            {
                continue;
            }

            var next = 0;
            var fits = true;
            for (var p = 0; p < count && fits; p++)
            {
                fits = Subtract(s_pieces[p], s_occluders[o], ref next);
            }

            if (!fits)
            {
                break;
            }

            if (next != count || !PiecesEqual(count))
            {
                changed = true;
            }

            Array.Copy(s_next, s_pieces, next);
            count = next;
        }

        return count;
    }

    private static bool PiecesEqual(int count)
    {
        for (var p = 0; p < count; p++)
        {
            if (s_next[p] != s_pieces[p])
            {
                return false;
            }
        }

        return true;
    }

    // Writes the parts of piece outside cut (above, below, left, right of it) into s_next; false when they do not fit.
    private static bool Subtract(Rect piece, Rect cut, ref int next)
    {
        if (!piece.Overlaps(cut))
        {
            return Put(piece, ref next);
        }

        var top = MathF.Max(piece.yMin, cut.yMin);
        var bottom = MathF.Min(piece.yMax, cut.yMax);
        return Put(Rect.MinMax(piece.xMin, piece.yMin, piece.xMax, top), ref next)
            && Put(Rect.MinMax(piece.xMin, bottom, piece.xMax, piece.yMax), ref next)
            && Put(Rect.MinMax(piece.xMin, top, MathF.Max(piece.xMin, cut.xMin), bottom), ref next)
            && Put(Rect.MinMax(MathF.Min(piece.xMax, cut.xMax), top, piece.xMax, bottom), ref next);
    }

    private static bool Put(Rect rect, ref int next)
    {
        if (rect.width <= 0f || rect.height <= 0f)
        {
            return true;
        }

        if (next == MaxPieces)
        {
            return false;
        }

        s_next[next++] = rect;
        return true;
    }

    // Keeps the largest occluders.
    private static void Add(Rect rect, int owner)
    {
        var at = s_count;
        if (s_count == MaxOccluders)
        {
            at = 0;
            for (var o = 1; o < MaxOccluders; o++)
            {
                if (Area(s_occluders[o]) < Area(s_occluders[at]))
                {
                    at = o;
                }
            }

            if (Area(s_occluders[at]) >= Area(rect))
            {
                return;
            }
        }
        else
        {
            s_count++;
        }

        s_occluders[at] = rect;
        s_owner[at] = owner;
    }

    private static float Area(Rect rect) => rect.width * rect.height;
}
