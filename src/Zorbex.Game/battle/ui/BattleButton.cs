using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Battle.Ui;

/// <summary>A battle control that acts on press and on release (a held fire button fires).</summary>
public sealed class BattleButton : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action? onDown;
    public Action? onUp;
    public bool interactable = true;

    public bool isHeld { get; private set; }

    public void OnPointerDown(PointerEventData eventData)
    {
        if (!interactable || isHeld) return;
        isHeld = true;
        onDown?.Invoke();
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (!isHeld) return;
        isHeld = false;
        onUp?.Invoke();
    }

    protected override void OnDisable()
    {
        // A control hidden while held must not stay pressed.
        if (!isHeld) return;
        isHeld = false;
        onUp?.Invoke();
    }
}
