namespace Tollvane.Engine.UI;

/// <summary>Called when the press began and ended on the element without a drag. Implement on a behaviour of the element or of a parent.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
