using Tollvane.Engine.Scenes;

namespace Tollvane.Engine.UI;

/// <summary>Calls <see cref="onClick"/> when a press begins and ends on it without dragging away.</summary>
public sealed class Button : Selectable, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    // Kept as a field of the button so that Instantiate re-points the targets into the copy.
    private List<Scenes.Object> _clickTargets = [];

    public Button()
    {
        onClick = new UIEvent(_clickTargets, []);
    }

    public UIEvent onClick { get; private set; }

    /// <summary>The button's picture: its target graphic, or the image on its object.</summary>
    public Image? image
    {
        get => targetGraphic as Image ?? GetComponent<Image>();
        set => targetGraphic = value;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            isPressed = true;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => isPressed = false;

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            onClick.Invoke();
        }
    }

    protected internal override void OnCloned(Component original)
    {
        isPressed = false;
        onClick = ((Button)original).onClick.CloneFor(_clickTargets);
    }
}
