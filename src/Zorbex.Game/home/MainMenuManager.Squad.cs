using Zorbex.Engine.Core;
using Zorbex.Game.Social;

namespace Zorbex.Game.Home;

public sealed partial class MainMenuManager
{
    /// <summary>The squad lobby.</summary>
    public SquadMatchPanelControl? squadMatchPanel;

    /// <summary>The entry to squads: the squad match and the friendly match.</summary>
    public GameObject? customMatchPanel;

    /// <summary>The banner of an incoming squad invitation.</summary>
    public CustomMatchNotifPanel? customMatchNotifPanel;
}
