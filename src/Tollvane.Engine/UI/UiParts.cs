using System.Numerics;
using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>
/// The few pieces every screen made in code is built of: a screen canvas, a fill, a sliced box, a centred label.
/// Positions and sizes are canvas pixels from the parent's centre.
/// </summary>
public static class UiParts
{
    /// <summary>Makes <paramref name="owner"/> a full-screen canvas drawn above every canvas of a lower order.</summary>
    public static Canvas ScreenCanvas(GameObject owner, int sortingOrder)
    {
        ArgumentNullException.ThrowIfNull(owner);
        owner.AddComponent<RectTransform>();
        var canvas = owner.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        owner.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>A plain colour filling its parent.</summary>
    public static Image Fill(Transform parent, string name, Color color)
    {
        var fill = Child(parent, name);
        fill.AddComponent<RectTransform>().Stretch();
        var image = fill.AddComponent<Image>();
        image.color = color;
        return image;
    }

    /// <summary>A nine-sliced <paramref name="sprite"/> tinted <paramref name="color"/>, <paramref name="size"/> pixels at <paramref name="position"/>.</summary>
    public static Image Box(Transform parent, string name, Sprite sprite, Color color, Vector2 position, Vector2 size, bool raycastTarget)
    {
        var box = Child(parent, name);
        Place(box, position, size);
        var image = box.AddComponent<Image>();
        image.sprite = sprite;
        image.type = ImageType.Sliced;
        image.color = color;
        image.raycastTarget = raycastTarget;
        return image;
    }

    /// <summary>A centred text in a box of <paramref name="box"/> pixels at <paramref name="position"/>; it takes no pointer.</summary>
    public static Text Label(Transform parent, string name, string content, int size, FontStyle style, Color color, Vector2 position, Vector2 box)
    {
        var label = Child(parent, name);
        Place(label, position, box);
        var text = label.AddComponent<Text>();
        text.text = content;
        text.fontSize = size;
        text.fontStyle = style;
        text.color = color;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        return text;
    }

    private static GameObject Child(Transform parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent, false);
        return child;
    }

    private static void Place(GameObject target, Vector2 position, Vector2 size)
    {
        var rect = target.AddComponent<RectTransform>();
        rect.sizeDelta = size;
        rect.anchoredPosition = position;
    }
}
