namespace Zorbex.Engine.UI;

/// <summary>Called when a pointer went down and up on the object without dragging something else.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
