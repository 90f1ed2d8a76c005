namespace Tollvane.Engine.UI;

/// <summary>Called when the pointer goes down on the element. Implement on a behaviour of the element or of a parent.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
