using Zorbex.Engine.Core;

namespace Zorbex.Game.Home;

// The home's leagues and tournament panels, for the screens that open them.
public sealed partial class MainMenuManager
{
    public GameObject? leaguesPanel;
    public GameObject? tournamentsPanel;
}
