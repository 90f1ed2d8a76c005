using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;
using Tollvane.Engine.Tweens;

namespace Tollvane.Engine.UI;

/// <summary>A drawable UI element: a colour and whether it catches the pointer.</summary>
public abstract class Graphic : Behaviour, IAlphaTarget
{
    private RectTransform? _rectTransform;

    public Color color { get; set; } = Color.white;

    /// <summary>When true the element takes pointer presses (and hides what lies under it from them).</summary>
    public bool raycastTarget { get; set; } = true;

    /// <summary>The element's rect, added on first use when the object has none.</summary>
    public RectTransform rectTransform =>
        _rectTransform is { IsDestroyed: false } cached ? cached : _rectTransform = gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The alpha of <see cref="color"/>, for fades.</summary>
    public float alpha
    {
        get => color.a;
        set => color = color.WithAlpha(value);
    }

    float IAlphaTarget.Alpha
    {
        get => alpha;
        set => alpha = value;
    }

    /// <summary>A widget's state colour (pressed, disabled), multiplied into <see cref="color"/> when drawn.</summary>
    internal Color StateTint { get; set; } = Color.white;

    /// <summary>The colour to draw with: own colour, state tint and the canvas groups' alpha.</summary>
    internal Color DrawColor(float groupAlpha)
    {
        var tint = color * StateTint;
        tint.a *= groupAlpha;
        return tint;
    }

    /// <summary>The canvas this element draws on, or null.</summary>
    public Canvas? canvas => gameObject.GetComponentInParent<Canvas>();

    /// <summary>Draws the element; <paramref name="groupAlpha"/> comes from the canvas groups above it.</summary>
    internal abstract void Draw(UIDrawContext context, float groupAlpha);

    protected internal override void OnCloned(Component original)
    {
        _rectTransform = null;
    }
}
