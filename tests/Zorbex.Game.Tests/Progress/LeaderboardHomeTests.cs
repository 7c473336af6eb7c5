using Zorbex.Game.Core;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The leaderboard in the real home, headless: opened from the header, a row tapped, closed by the back key.</summary>
public sealed class LeaderboardHomeTests
{
    [Fact]
    public void TheHeaderButtonOpensTheLeagueListWhoseRowOpensThatPlayersProfile()
    {
        using var f = new StartupFixture();
        var functions = new LeaderboardFunctions { PassOthers = true, Profile = () => new Dictionary<string, object?> { ["totalPlayCount"] = 3L } };
        GLUtils.cloudFunctions = functions;
        var home = f.StartHome();
        var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
        var board = home.GameObject.GetComponentsInChildren<LeaderboardPanelControl>(true).Single();
        var profile = home.GameObject.GetComponentsInChildren<PlayerProfileDisplayPanelControl>(true).Single();
        Assert.Same(board.GameObject, hangar.leaderboardPanel);
        Assert.Same(profile.GameObject, hangar.playerProfilePanel);
        Assert.Same(profile.GameObject, board.playerProfileDisplayPanelControl);
        Assert.Same(board.GameObject, home.battlePanel!.GetComponent<BattlePanelControl>()!.leaderboardPanel);

        var journey = new Zorbex.Journey.Journey(new HeadlessJourneyHost(f.Host));
        // A new player's free reward ladder opens by itself over the home: closed first.
        if (Zorbex.Journey.Journey.Shown("FreeRewardPanel/Content/Window/Close")) journey.Tap("the ladder's close", "FreeRewardPanel/Content/Window/Close");
        LeaderboardPanelControl.tabIndex = 1;
        journey.Tap("the header's leaderboard", "UpPanel/MainContent/Leaderboard");
        f.Host.RunSeconds(0.5f);
        Assert.True(board.GameObject.ActiveInHierarchy);
        Assert.True(board.myLeagueToggle!.IsOn);
        // One list call an opening (the home's start-up makes its own calls beside it).
        var call = Assert.Single(functions.Calls, c => c.Name == LeaderboardPanelControl.TopScoresFunction);
        Assert.Equal(f.Db.usrTable.userNameKey, call.Payload!["uid"]);
        Assert.Equal(40, board.rows.Count);

        // The list stands at the player's own seventh row: the eighth is in view.
        journey.Tap("the eighth row", "LeaderboardPanel/ListPanel/Scroll/Content/Row8");
        f.Host.RunSeconds(0.5f);
        Assert.True(profile.GameObject.ActiveInHierarchy);
        Assert.Equal(new Dictionary<string, object?> { ["uid"] = "p8" }, functions.Calls[^1].Payload);
        Assert.Equal("Player8", profile.usrNameText!.Value);

        // The back key closes the profile, then the leaderboard.
        hangar.backKey();
        Assert.False(profile.GameObject.ActiveSelf);
        Assert.True(board.GameObject.ActiveSelf);
        hangar.backKey();
        Assert.False(board.GameObject.ActiveSelf);

        // The battle panel's button opens it again on the league tab, fetched anew.
        LeaderboardPanelControl.tabIndex = 1;
        home.battlePanel.SetActive(true);
        f.Host.RunSeconds(0.2f);
        // (A new player's tutorial card covers the panel's middle; the button is pressed as it is wired.)
        home.battlePanel.Transform.Find("Leaderboard")!.GameObject.GetComponent<Zorbex.Engine.UI.Button>()!.Click();
        f.Host.RunSeconds(0.5f);
        Assert.True(board.GameObject.ActiveInHierarchy);
        Assert.Equal(0, LeaderboardPanelControl.tabIndex);
        Assert.Equal(2, functions.Calls.Count(c => c.Name == LeaderboardPanelControl.TopScoresFunction));
    }
}
