namespace Zorbex.Engine.UI;

/// <summary>Called when another object (or none) became the selected one.</summary>
public interface IDeselectHandler
{
    void OnDeselect(PointerEventData eventData);
}
