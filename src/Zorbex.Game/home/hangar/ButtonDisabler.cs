using Zorbex.Engine.Core;

namespace Zorbex.Game.Home.Hangar;

/// <summary>Greys out a set of operation buttons for as long as its own object is on screen.</summary>
public sealed class ButtonDisabler : Behaviour
{
    public OpButtonHandler[] buttons = [];

    protected override void OnEnable() => setAll(false);

    protected override void OnDisable() => setAll(true);

    private void setAll(bool enabled)
    {
        foreach (var b in buttons) if (b) b.setEnabled(enabled);
    }
}
