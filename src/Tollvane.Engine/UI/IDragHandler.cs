namespace Tollvane.Engine.UI;

/// <summary>Called when the dragged pointer moves. Implement on a behaviour of the element or of a parent.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
