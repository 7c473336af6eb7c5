using Zorbex.Engine.UI;
using Zorbex.Game.Home;

namespace Zorbex.Game.Content.Squads;

/// <summary>The squad lobby, its invitation lists and its squad chat.</summary>
public static class SquadLobbyBuilder
{
    public static void build(UiNode canvas, MainMenuManager home)
    {
    }
}
