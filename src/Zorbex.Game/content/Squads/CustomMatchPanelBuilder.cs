using Zorbex.Engine.UI;
using Zorbex.Game.Home;

namespace Zorbex.Game.Content.Squads;

/// <summary>The hangar's way into squads, the squad entry panel and the invitation banner.</summary>
public static class CustomMatchPanelBuilder
{
    public static void build(UiNode canvas, MainMenuManager home)
    {
    }
}
