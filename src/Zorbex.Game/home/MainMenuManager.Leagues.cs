using Zorbex.Engine.Core;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Home;

// The leagues' and the weekly tournament's panels of the home.
public partial class MainMenuManager
{
    public GameObject? leaguesPanel, tournamentsPanel, tournamentChangePanel;

    /// <summary>The start-up's tournament step: the week result of this run, or the profile sent for it.</summary>
    private void startTournament()
    {
        step(nameof(startTournament));
        (tournamentChangePanel?.GetComponent<TournamentChangePanelControl>() ?? TournamentChangePanelControl.instance)?.startUp();
    }
}
