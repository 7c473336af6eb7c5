using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Battle.Ui.Result;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Match;

/// <summary>The real game from its start scene: home, a whole match against bots, the result screen, and home again.</summary>
public sealed class MatchToHomeTests
{
    [Fact]
    public void AMatchFromHomeEndsOnTheResultScreenIsSavedAndASecondRunGoesOnFromTheRecord()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-match-" + Guid.NewGuid().ToString("N"));
        try
        {
            int silverAfter, xpAfter;
            using (var first = new StartupFixture(dataFolder: folder))
            {
                var silverBefore = PlayToHome(first);
                var t = first.Db.usrTable;
                var session = lastSession!;
                Assert.Equal(1, t.totalPlayCount);
                Assert.Equal(silverBefore + session.earned.credit, first.Db.getAvailableCredit());
                Assert.True(session.earned.credit > 0 && session.earned.xp > 0, $"the match earned {session.earned.credit} silver, {session.earned.xp} xp");
                Assert.Equal(session.earned.xp, t.earnedXP);
                Assert.Equal((1, session.damage, session.kills), (t.avgIndex, t.last5DamageCount[0], t.last5KillCount[0]));
                silverAfter = first.Db.getAvailableCredit();
                xpAfter = t.earnedXP;
            }

            // A new run of the game reads what the first one saved, and its match adds to it.
            using var second = new StartupFixture(dataFolder: folder);
            var silverAtStart = PlayToHome(second);
            Assert.Equal(silverAfter, silverAtStart);
            var t2 = second.Db.usrTable;
            Assert.Equal(2, t2.totalPlayCount);
            Assert.Equal(xpAfter + lastSession!.earned.xp, t2.earnedXP);
            Assert.Equal(2, t2.avgIndex);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }

    private sealed record SessionSeen((int credit, int xp) earned, int damage, int kills);

    private static SessionSeen? lastSession;

    /// <summary>Start → home → BATTLE → the match to its end → the result screen's buttons → home. Returns the silver at home before the match.</summary>
    internal static int PlayToHome(StartupFixture f)
    {
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is { battleButton.ActiveSelf: true }), "home with its battle button");
        f.Host.RunSeconds(0.5f);
        var silver = f.Db.getAvailableCredit();
        // One-minute tutorial matches keep the run short.
        MetaDataManager.instance!.tutorialMapDurations = [1, 1, 1];
        // The first robot, as the tutorial has the player buy it before the first battle.
        f.Db.usrTable.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
        f.Db.usrTable.currentRobotId = 1;
        GameObject.FindObjectOfType<MainMenuManager>()!.battleButtonClick();

        Assert.True(f.RunUntil(() => SessionManager.instance is { currentGameState: GameState.PLAY }, 120), "the match starts");
        Assert.True(f.RunUntil(() => SessionManager.instance is { matchResultsShown: true }, 300), "the match runs to its end");
        var s = SessionManager.instance!;
        var me = SessionPlayerManager.instance!.myPlayer!;
        lastSession = new SessionSeen((s.earnedCredit, s.earnedXP), me.damage, me.killCount);
        var panel = GameObject.FindObjectOfType<MatchResultPanelControl>()!;
        Assert.True(panel.GameObject.ActiveInHierarchy);
        // The robots are gone; the winners drop in and their panel comes up.
        Assert.All(SessionPlayerManager.instance.sessionPlayers, p => Assert.True(p.pControl is null || p.pControl.isWinnerRobot));
        Assert.True(f.RunUntil(() => panel.winnersPanel!.ActiveSelf && s.winnerRobots.Count == 3, 60), "the winners' view");
        panel.continueAnimButtonClick();
        Assert.True(f.RunUntil(() => panel.continueButtonCG!.Interactable && panel.currentCredit == s.earnedCredit && panel.currentScore == s.sessionScore, 60),
            "the counters and the level bar finish");
        Assert.Equal(MatchResultPanelControl.amount(s.earnedCredit), panel.silverTexts[0].Value);
        panel.continueClick();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is not null, 60), "back home");
        f.Host.RunSeconds(0.5f);
        Assert.Equal("HomeScene", SceneManager.ActiveSceneName);
        return silver;
    }
}
