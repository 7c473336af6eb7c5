namespace Zorbex.Engine.UI;

/// <summary>Called when the object became the selected one.</summary>
public interface ISelectHandler
{
    void OnSelect(PointerEventData eventData);
}
