namespace Tollvane.Engine.UI;

/// <summary>Called when the press that began on the element ends. Implement on a behaviour of the element or of a parent.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
