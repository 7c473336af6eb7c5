namespace Zorbex.Engine.UI;

/// <summary>Called when a dragging pointer was lifted.</summary>
public interface IEndDragHandler
{
    void OnEndDrag(PointerEventData eventData);
}
