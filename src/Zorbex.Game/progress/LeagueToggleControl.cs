using Zorbex.Engine.Core;
using Zorbex.Engine.UI;

namespace Zorbex.Game.Progress;

/// <summary>One main league's row of the leagues panel; switched on, it shows that league.</summary>
public sealed class LeagueToggleControl : Behaviour
{
    public LeagueImageControl? leagueImgControl;

    /// <summary>The row's league, client numbering (the main league's lowest tier).</summary>
    public int leagueId;

    public LeaguesPanelControl? lpControl;
    public Toggle? toggle;

    public void init(LeaguesPanelControl panel, Toggle t, int id, bool showTier)
    {
        lpControl = panel;
        toggle = t;
        leagueId = id;
        leagueImgControl?.prepare(id, showTier, false);
    }

    public void onToggleClick()
    {
        if (toggle is { IsOn: true }) lpControl?.prepare(leagueId);
    }
}
