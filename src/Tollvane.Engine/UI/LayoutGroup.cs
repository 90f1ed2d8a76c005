using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>
/// Places the active children of its rect one after another (a list of rows, a bar of icons), each at its own
/// size, with <see cref="spacing"/> between them and <see cref="padding"/> inside the edges. The run as a
/// whole sits by <see cref="childAlignment"/>. Children are placed before they lay out their own children.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    private readonly List<RectTransform> _children = [];

    public RectOffset padding { get; set; }

    public float spacing { get; set; }

    public TextAnchor childAlignment { get; set; } = TextAnchor.UpperCenter;

    /// <summary>Stretch each child across the group (its width in a vertical group, its height in a horizontal one).</summary>
    public bool childForceExpand { get; set; }

    /// <summary>The size the children need along and across the run, padding included.</summary>
    public Vector2 PreferredSize(RectTransform self)
    {
        Collect(self);
        var along = 0f;
        var across = 0f;
        foreach (var child in _children)
        {
            var size = child.rect.size;
            along += Along(size);
            across = MathF.Max(across, Across(size));
        }

        along += Math.Max(0, _children.Count - 1) * spacing;
        return Compose(along + AlongPadding(), across + AcrossPadding());
    }

    internal void Arrange(RectTransform self)
    {
        Collect(self);
        var rect = self.rect;
        var content = PreferredSize(self);
        var column = (int)childAlignment % 3;
        var row = (int)childAlignment / 3;

        // The run's start corner inside the rect, in the rect's own space (y up).
        var freeX = rect.width - content.X;
        var freeY = rect.height - content.Y;
        var x = rect.xMin + padding.left + (freeX * column * 0.5f);
        var top = rect.yMax - padding.top - (freeY * row * 0.5f);
        foreach (var child in _children)
        {
            child.anchorMin = child.anchorMax = self.pivot;
            child.pivot = new Vector2(0f, 1f);
            var size = child.rect.size;
            if (childForceExpand)
            {
                size = Expand(size, rect);
                child.sizeDelta = size;
            }

            var offset = AcrossOffset(size, content, column, row);
            child.anchoredPosition = new Vector2(x, top) + offset;
            child.Layout();
            (x, top) = Advance(x, top, size);
        }
    }

    private protected abstract float Along(Vector2 size);

    private protected abstract float Across(Vector2 size);

    private protected abstract Vector2 Compose(float along, float across);

    private protected abstract float AlongPadding();

    private protected abstract float AcrossPadding();

    private protected abstract Vector2 Expand(Vector2 size, Rect rect);

    private protected abstract Vector2 AcrossOffset(Vector2 size, Vector2 content, int column, int row);

    private protected abstract (float X, float Top) Advance(float x, float top, Vector2 size);

    private void Collect(RectTransform self)
    {
        _children.Clear();
        var t = self.transform;
        for (var i = 0; i < t.childCount; i++)
        {
            var child = t.GetChild(i).gameObject;
            if (child.activeSelf && child.GetComponent<RectTransform>() is { } rect)
            {
                _children.Add(rect);
            }
        }
    }
}
