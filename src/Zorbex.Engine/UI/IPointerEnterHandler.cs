namespace Zorbex.Engine.UI;

/// <summary>Called when the pointer came over the object (or a child).</summary>
public interface IPointerEnterHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
