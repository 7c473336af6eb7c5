using Zorbex.Engine.Core;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Social;

/// <summary>The squad lobby of the home: the squad's slots, the invitations, the pre-battle settings and the start.</summary>
public sealed partial class SquadMatchPanelControl : Behaviour
{
    /// <summary>The lobby is shown.</summary>
    public static bool isActive;

    /// <summary>Opens the lobby for a new squad led by <paramref name="matchLeaderUid"/>.</summary>
    public void show(string matchLeaderUid, SquadMatchType matchType)
    {
    }

    /// <summary>Reopens the lobby of the squad still active (the home came back after its match).</summary>
    public void show()
    {
    }

    /// <summary>Leaves the squad and hides the lobby.</summary>
    public void close()
    {
    }
}
