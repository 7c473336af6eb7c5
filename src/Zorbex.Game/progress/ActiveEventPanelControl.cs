using Zorbex.Engine.Core;
using Zorbex.Game.Social;

namespace Zorbex.Game.Progress;

/// <summary>
/// The running event's panel, opened from the home's event button: its details, goal and reward, and for a
/// leaderboard event the event's list, whose rows open players' public profiles.
/// </summary>
public sealed partial class ActiveEventPanelControl : Behaviour, IPlayerProfile
{
    /// <summary>The public profile panel that a tapped row opens.</summary>
    public GameObject? playerProfileDisplayPanelControl;

    /// <summary>The event shown, or none.</summary>
    public EventTable? _event;

    public void showProfile(string uid, string name, int flagId, int levelId) =>
        PlayerProfileDisplayPanelControl.open(playerProfileDisplayPanelControl, uid, name, flagId, levelId, fromTournamentList: false);
}
