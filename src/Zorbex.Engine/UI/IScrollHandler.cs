namespace Zorbex.Engine.UI;

/// <summary>Called when the mouse wheel turned over the object.</summary>
public interface IScrollHandler
{
    void OnScroll(PointerEventData eventData);
}
