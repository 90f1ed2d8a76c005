/*
 * Turns the active canvases into draw calls and answers pointer hits. Draw lays out the root
 * canvases, then walks each sorting canvas from the lowest up through DrawNode. Raycast goes
 * through the same order backwards with RaycastNode, so the graphic painted last is tested first;
 * it runs no layout of its own. Both walks carry the CanvasGroup state down as an argument, and
 * GroupAlphaAbove and BlocksAbove supply its starting value from the ancestors of the canvas. The
 * sorted list and the draw context are static and reused between calls.
 */
using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>
/// Walks the canvases: lays them out, draws them bottom to top, and finds the top-most graphic under the
/// pointer. One list, sorted in place each frame, so none of this allocates.
/// </summary>
internal static class UISystem
{
    private static readonly List<Canvas> s_sorted = [];
    private static UIDrawContext? s_context;

    /// <summary>The canvases that draw by their own order, lowest first.</summary>
    public static List<Canvas> SortedCanvases()
    {
        // The same list is refilled and returned on each call, so a caller must finish with the
        // result before anything calls this again.
        s_sorted.Clear();
        foreach (var canvas in Canvas.Active)
        {
            if (canvas.IsSortingRoot && canvas.gameObject.activeInHierarchy)
            {
                s_sorted.Add(canvas);
            }
        }

        // Insertion sort: stable, allocation-free, and the list is nearly sorted from frame to frame.
        for (var i = 1; i < s_sorted.Count; i++)
        {
            var item = s_sorted[i];
            var j = i - 1;
            // Only strictly greater entries move, which keeps equals in place. With orders 0, 5, 3
            // the item 3 shifts 5 one slot right, stops at 0 and lands between them.
            while (j >= 0 && Compare(s_sorted[j], item) > 0)
            {
                s_sorted[j + 1] = s_sorted[j];
                j--;
            }

            s_sorted[j + 1] = item;
        }

        return s_sorted;
    }

    public static void Layout()
    {
        var screen = new Vector2(Screen.width, Screen.height);
        foreach (var canvas in Canvas.Active)
        {
            // Only root canvases are handed the screen size here; the others in the active list
            // are passed over.
            if (canvas.isRootCanvas)
            {
                canvas.Layout(screen);
            }
        }
    }

    public static void Draw(IRenderBackend backend)
    {
        Layout();
        var screen = new Vector2(Screen.width, Screen.height);
        // The context is kept from frame to frame and rebuilt only when the backend or the screen
        // size differs from the one it was made with.
        if (s_context is null || !ReferenceEquals(s_context.Backend, backend) || s_context.ScreenSize != screen)
        {
            s_context = new UIDrawContext(backend, screen);
        }

        foreach (var canvas in SortedCanvases())
        {
            // The canvases share one context, so the scale has to be set before each walk or a
            // canvas would draw with the previous one's.
            s_context.Scale = canvas.RootScale;
            DrawNode(s_context, canvas.transform, canvas, GroupAlphaAbove(canvas.transform));
        }
    }

    /// <summary>The top-most raycast target under a logical screen position, or null.</summary>
    public static Graphic? Raycast(Vector2 screenPosition)
    {
        var canvases = SortedCanvases();
        for (var i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            var raycaster = canvas.gameObject.GetComponent<GraphicRaycaster>();
            // Only a disabled raycaster takes its canvas out of the search; a canvas without one
            // is still tested.
            if (raycaster is not null && !raycaster.enabled)
            {
                continue;
            }

            // Brings the pointer into canvas units: at scale 2, (200, 100) becomes (100, 50). The
            // floor prevents a division by zero.
            var point = screenPosition / MathF.Max(canvas.RootScale, 1e-6f);
            var hit = RaycastNode(canvas.transform, canvas, point, BlocksAbove(canvas.transform));
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    private static int Compare(Canvas a, Canvas b)
    {
        var order = a.sortingOrder.CompareTo(b.sortingOrder);
        // Equal sorting orders fall back to the serial, so the lower serial draws first and is hit
        // last.
        return order != 0 ? order : a.Serial.CompareTo(b.Serial);
    }

    private static void DrawNode(UIDrawContext context, Transform node, Canvas owner, float alpha)
    {
        var gameObject = node.gameObject;
        if (!gameObject.activeSelf)
        {
            return;
        }

        var nested = gameObject.GetComponent<Canvas>();
        // A nested sorting canvas has its own entry in the sorted list, so entering it here would
        // draw it twice. The owner check lets the walk start on the canvas's own node.
        if (nested is not null && !ReferenceEquals(nested, owner) && nested.IsSortingRoot)
        {
            return;
        }

        var group = gameObject.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            // Alphas multiply downwards: 0.5 inside 0.5 gives 0.25, or 0.5 if the inner group
            // ignores its parents. At zero the walk leaves out the whole subtree.
            alpha = group.ignoreParentGroups ? group.alpha : alpha * group.alpha;
            if (alpha <= 0f)
            {
                return;
            }
        }

        var graphic = gameObject.GetComponent<Graphic>();
        if (graphic is not null && graphic.isActiveAndEnabled)
        {
            graphic.Draw(context, alpha);
        }

        var mask = gameObject.GetComponent<RectMask2D>();
        // The clip is pushed after the node's own graphic, so it cuts only the children. The flag
        // records whether a push happened, keeping it paired with the pop below.
        var clipped = mask is not null && mask.isActiveAndEnabled && PushMask(context, node);
        for (var i = 0; i < node.childCount; i++)
        {
            DrawNode(context, node.GetChild(i), owner, alpha);
        }

        if (clipped)
        {
            context.Backend.PopClip();
        }

        // Drawn after the children and the pop, so the caret lies over them and outside this
        // node's own mask.
        var field = gameObject.GetComponent<InputField>();
        if (field is not null && field.isFocused)
        {
            field.DrawCaret(context, alpha);
        }
    }

    private static bool PushMask(UIDrawContext context, Transform node)
    {
        var rect = node.gameObject.GetComponent<RectTransform>();
        if (rect is null)
        {
            return false;
        }

        Span<Vector3> corners = stackalloc Vector3[4];
        rect.GetWorldCorners(corners);
        var a = context.ToScreen(corners[1]);
        var b = context.ToScreen(corners[3]);
        // Min and max put the two corners in order, whichever way the screen axes run.
        context.Backend.PushClip(Rect.MinMax(MathF.Min(a.X, b.X), MathF.Min(a.Y, b.Y), MathF.Max(a.X, b.X), MathF.Max(a.Y, b.Y)));
        return true;
    }

    private static Graphic? RaycastNode(Transform node, Canvas owner, Vector2 point, bool blocks)
    {
        var gameObject = node.gameObject;
        if (!gameObject.activeSelf)
        {
            return null;
        }

        var nested = gameObject.GetComponent<Canvas>();
        if (nested is not null && !ReferenceEquals(nested, owner) && nested.IsSortingRoot)
        {
            return null;
        }

        var group = gameObject.GetComponent<CanvasGroup>();
        if (group is not null)
        {
            blocks = group.ignoreParentGroups ? group.blocksRaycasts : blocks && group.blocksRaycasts;
        }

        var mask = gameObject.GetComponent<RectMask2D>();
        if (mask is not null && mask.isActiveAndEnabled)
        {
            var maskRect = gameObject.GetComponent<RectTransform>();
            // A point outside the mask rules out this node and everything below it.
            if (maskRect is not null && !maskRect.ContainsCanvasPoint(point))
            {
                return null;
            }
        }

        // Reverse of the draw order: last child first, and the node's own graphic only after all
        // its children.
        for (var i = node.childCount - 1; i >= 0; i--)
        {
            var hit = RaycastNode(node.GetChild(i), owner, point, blocks);
            if (hit is not null)
            {
                return hit;
            }
        }

        // Tested after the children because a group further down that ignores its parents can turn
        // blocking on again.
        if (!blocks)
        {
            return null;
        }

        var graphic = gameObject.GetComponent<Graphic>();
        return graphic is not null && graphic.isActiveAndEnabled && graphic.raycastTarget && graphic.rectTransform.ContainsCanvasPoint(point)
            ? graphic
            : null;
    }

    /// <summary>
    /// Starts at the parent, since DrawNode applies the canvas's own group. A group that ignores
    /// its parents still counts, then ends the climb: 0.5 there under 0.2 gives 0.5.
    /// </summary>
    private static float GroupAlphaAbove(Transform canvasTransform)
    {
        var alpha = 1f;
        for (var t = canvasTransform.parent; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is not null)
            {
                alpha *= group.alpha;
                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return alpha;
    }

    /// <summary>
    /// The first group that does not block decides, unless a nearer one ignoring its parents ends
    /// the climb.
    /// </summary>
    private static bool BlocksAbove(Transform canvasTransform)
    {
        for (var t = canvasTransform.parent; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is not null)
            {
                if (!group.blocksRaycasts)
                {
                    return false;
                }

                if (group.ignoreParentGroups)
                {
                    break;
                }
            }
        }

        return true;
    }
}
