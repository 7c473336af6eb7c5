namespace Zorbex.Engine.UI;

/// <summary>Called when the pointer left the object.</summary>
public interface IPointerExitHandler
{
    void OnPointerExit(PointerEventData eventData);
}
