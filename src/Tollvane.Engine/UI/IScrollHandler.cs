namespace Tollvane.Engine.UI;

/// <summary>Called when the wheel turns over the element. Implement on a behaviour of the element or of a parent.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
