/*
 * Turns press and release on a button into true and false calls of one callback, which
 * ClanSearchParts points at a level stepper's flags.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Content.Clans;

/// <summary>Tells a stepper while its button is held down.</summary>
internal sealed class ClanSearchHold : Behaviour, IPointerDownHandler, IPointerUpHandler
{
    public Action<bool>? held;

    public void OnPointerDown(PointerEventData eventData) => held?.Invoke(true);

    public void OnPointerUp(PointerEventData eventData) => held?.Invoke(false);

    /// <summary>
    /// Hiding the button during a press may mean no release arrives; without this call the stepper
    /// would go on believing it is held.
    /// </summary>
    protected override void OnDisable() => held?.Invoke(false);
}
