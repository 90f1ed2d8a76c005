namespace Tollvane.Engine.UI;

/// <summary>Called when the drag ends. Implement on a behaviour of the element or of a parent.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
