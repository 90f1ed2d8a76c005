using Tollvane.Engine.Rendering;
using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>A widget the player works: it can be switched off, and tints its target graphic by state.</summary>
public abstract class Selectable : Behaviour
{
    public bool interactable { get; set; } = true;

    /// <summary>The graphic tinted by state; the object's own graphic when not set.</summary>
    public Graphic? targetGraphic { get; set; }

    public Color normalColor { get; set; } = Color.white;

    public Color pressedColor { get; set; } = new(0.78f, 0.78f, 0.78f);

    public Color disabledColor { get; set; } = new(0.7f, 0.7f, 0.7f, 0.55f);

    /// <summary>True while a press that began on this widget is held.</summary>
    public bool isPressed { get; internal set; }

    /// <summary>True when this widget and every canvas group above it are interactable.</summary>
    public bool IsInteractable()
    {
        if (!interactable || !isActiveAndEnabled)
        {
            return false;
        }

        for (var t = transform; t is not null; t = t.parent)
        {
            var group = t.gameObject.GetComponent<CanvasGroup>();
            if (group is null)
            {
                continue;
            }

            if (!group.interactable)
            {
                return false;
            }

            if (group.ignoreParentGroups)
            {
                break;
            }
        }

        return true;
    }

    /// <summary>Gives this widget the keyboard focus.</summary>
    public virtual void Select() => EventSystem.SetSelected(gameObject);

    protected internal virtual void OnSelect()
    {
    }

    protected internal virtual void OnDeselect()
    {
    }

    protected override void LateUpdate()
    {
        var graphic = targetGraphic ?? GetComponent<Graphic>();
        if (graphic is not null)
        {
            graphic.StateTint = !IsInteractable() ? disabledColor : isPressed ? pressedColor : normalColor;
        }
    }

    protected override void OnDisable()
    {
        isPressed = false;
        var graphic = targetGraphic ?? GetComponent<Graphic>();
        if (graphic is not null)
        {
            graphic.StateTint = Color.white;
        }
    }
}
