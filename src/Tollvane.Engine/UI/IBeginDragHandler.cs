namespace Tollvane.Engine.UI;

/// <summary>Called when a press on or below the element starts moving. Implement on a behaviour of the element or of a parent.</summary>
public interface IBeginDragHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
