namespace Zorbex.Engine.UI;

/// <summary>Called when the pointer that went down on the object was lifted (anywhere).</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
