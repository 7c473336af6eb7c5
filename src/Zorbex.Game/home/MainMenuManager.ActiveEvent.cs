using Zorbex.Engine.Core;

namespace Zorbex.Game.Home;

// The running event's panel of the home, opened from the event button.
public partial class MainMenuManager
{
    public GameObject? activeEventPanel;
}
