namespace Zorbex.Engine.UI;

/// <summary>Called when a pointer went down on the object.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
