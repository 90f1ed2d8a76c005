using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Content.Common;

/// <summary>The pieces the prefabs and scenes are built from in code: child objects, sprites and outlined text.</summary>
public static class SceneParts
{
    /// <summary>A child of a prefab template; like the template it stays out of the running scene until instantiated.</summary>
    public static GameObject Child(GameObject parent, string name)
    {
        var child = GameObject.CreateTemplate(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }

    /// <summary>A sprite on a new child of a prefab template.</summary>
    public static SpriteRenderer Sprite(GameObject parent, string name, Sprite? sprite, int order)
    {
        var renderer = Child(parent, name).AddComponent<SpriteRenderer>();
        renderer.sprite = sprite;
        renderer.sortingOrder = order;
        return renderer;
    }

    /// <summary>A child in the running scene.</summary>
    public static GameObject Live(GameObject parent, string name)
    {
        var child = new GameObject(name);
        child.transform.SetParent(parent.transform, worldPositionStays: false);
        return child;
    }

    /// <summary>Text on <paramref name="holder"/> with a black outline, which keeps it readable over any art.</summary>
    public static TextMesh OutlinedText(GameObject holder, float size, Color color, float outlineAlpha, int order)
    {
        var text = holder.AddComponent<TextMesh>();
        text.characterSize = size;
        text.color = color;
        text.outlineColor = new Color(0f, 0f, 0f, outlineAlpha);
        text.outlineWidth = 2f;
        text.sortingOrder = order;
        return text;
    }
}
