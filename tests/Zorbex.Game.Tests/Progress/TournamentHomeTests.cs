/*
 * Plays the weekly tournament through the started home scene, so the panel is reached by the
 * home's own start-up and not by a direct call. StartHome comes first, weekOn then edits that
 * home's record and swaps in fake cloud functions, and visitHomeAgain saves and reloads so that
 * the new home submits the profile. The fake gives the same reply each time, so a later submission
 * brings result 3 again and has to pay nothing. A new visit has its own manager and panel, which
 * is why both are looked up again after it.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Content.Demos;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Tests.Core;
using Zorbex.Services;
using Zorbex.Services.Functions;
using T = Zorbex.Game.Progress.TournamentChangePanelControl;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The weekly tournament inside the real home, reached through the home's own start-up.</summary>
public sealed class TournamentHomeTests
{
    [Fact]
    public void ANewWeekOnTheNextHomeVisitShowsItsResultPaysItsChestsOnceAndTheBattleButtonWaitsForTheCall()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var u = f.Db.usrTable;
        var acks = weekOn(f, u, level: 8);
        // Counted after weekOn and before the visit. The three gold chests arrive as one entry
        // with a quantity, so the tests expect one more entry, not three.
        var chests = u.earnedChests.Count;
        home = visitHomeAgain(f, home);
        var panel = GameObject.FindObjectOfType<T>(includeInactive: true)!;
        Assert.Same(panel.GameObject, home.tournamentChangePanel);
        Assert.Same(panel, T.instance);
        Assert.True(f.RunUntil(() => panel.content!.ActiveInHierarchy, 10), "the week result never showed");
        // Rank 8 is in the first band of the old league 14, which gives three gold chests; the new
        // league 15 would give four.
        Assert.Equal(("8.", "3x Gold Chest", "4."), (panel.positionText!.Value, panel.chestNameText!.Value, panel.TourPositionText!.Value));
        Assert.Equal((15, 41, chests + 1), (f.Db.usrTable.leagueId, f.Db.usrTable.tournamentId, f.Db.usrTable.earnedChests.Count));
        // The acknowledgement is a call of its own and may be answered after the panel has opened,
        // so it is waited for.
        Assert.True(f.RunUntil(() => acks.Count == 1, 10));
        Assert.Equal("3", acks[0]);
        // One close each for the league, the tournament and the new week.
        for (var i = 0; i < 3; i++) panel.closeContent();
        Assert.False(panel.content!.ActiveSelf);

        // The busy overlay covers a call, and the battle button does nothing until it has answered.
        var busy = GameObject.FindObjectOfType<ProgressPanelControl>(includeInactive: true)!;
        // Without clearing the flag this startUp would send nothing, since the visit's own
        // submission succeeded.
        T.isSendProfile = false;
        panel.startUp();
        Assert.True(T.isInProcess);
        Assert.Equal(1, busy.running(ProgressPanelControl.Family.Tournament));
        // The same click opens the battle panel further down, so the only thing holding it back
        // here is the call in progress.
        home.battleButtonClick();
        Assert.False(home.battlePanel!.ActiveSelf);
        Assert.True(f.RunUntil(() => !T.isInProcess, 10));
        Assert.Equal(0, busy.running(ProgressPanelControl.Family.Tournament));
        // The result came again: it pays nothing and opens nothing, and is acknowledged again.
        Assert.Equal(chests + 1, f.Db.usrTable.earnedChests.Count);
        Assert.False(panel.content.ActiveSelf);
        Assert.True(f.RunUntil(() => acks.Count == 2, 10));
        home.battleButtonClick();
        Assert.True(home.battlePanel.ActiveSelf);
    }

    /// <summary>A player past the tutorial in league 14 of week 40, and a back end whose reply starts week 41 with week 40's result (three gold chests); the acknowledged ids.</summary>
    private static List<string> weekOn(StartupFixture f, UsrTable u, int level)
    {
        DemoHomes.pastTutorial(u);
        u.level = level;
        u.totalPlayCount = 6;
        u.leagueId = 14;
        u.tournamentId = 40;
        // A profile without an id is never submitted, so an empty one is filled in.
        if (u.userNameKey.Length == 0) u.userNameKey = "pilot-1";
        // The new robot's id is the count plus one, and the next line makes that last row the
        // current robot.
        u.robots.Add(new UsrRobotTable(u.robots.Count + 1, RobotModelBuilder.designRows()[0].id, 0));
        u.currentRobotId = u.robots[^1].id;
        // The list is returned while still empty and the handler fills it later, so callers wait
        // on its count.
        var acks = new List<string>();
        var week = new Dictionary<string, object?>
        {
            ["id"] = 3L, ["tournamentId"] = 40L, ["oldLeagueId"] = 14L, ["newLeagueId"] = 15L, ["leagueRank"] = 8L, ["tournamentRank"] = 4L,
            ["chests"] = new List<object?> { new Dictionary<string, object?> { ["type"] = (long)ChestType.WIN_GOLD, ["count"] = 3L, ["from"] = "league" } },
        };
        var fake = new FakeCloudFunctions(GameStatics.Services(f.Host))
            .Reply(T.SubmitProfileFunction, new Dictionary<string, object?>
            {
                ["leagueId"] = 15L, ["tournamentId"] = 41L, ["remainingSeconds"] = 86400L, ["leagueRank"] = 8L, ["tournamentRank"] = 4L,
                ["nextLeagueSP"] = 900L, ["accessState"] = 0L, ["isPartner"] = 0L, ["weekResults"] = new List<object?> { week },
            })
            .On(T.AcknowledgeFunction, p =>
            {
                acks.Add((string)p["id"]!);
                return new FunctionResult(ServiceStatus.Succeeded, new Dictionary<string, object?> { ["acknowledged"] = true }, null, null);
            });
        GLUtils.cloudFunctions = fake;
        GLUtils.cloudFunctions = fake;
        return acks;
    }

    private static MainMenuManager visitHomeAgain(StartupFixture f, MainMenuManager home)
    {
        // The next visit reads the record from its file.
        f.Db.saveLocal();
        // Writes out a save that is still pending, so the edits made by the test are in the file
        // before the next visit reads it.
        f.Db.flushPendingSave();
        home.homeButtonClick();
        // The loading scene is awaited first, because waiting for the home scene alone could be
        // satisfied by the home that is being left.
        Assert.True(f.RunUntil(() => f.InScene("HomeLoadingScene")));
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is { isReady: true }));
        return GameObject.FindObjectOfType<MainMenuManager>()!;
    }

    /// <summary>
    /// Level 2 is enough to be paid but not to see the panel, so the result has to survive until a
    /// visit at level 3, the lowest level that shows it.
    /// </summary>
    [Fact]
    public void AWeekPaidBelowLevelThreeShowsItsResultWithBothLeaguesOnALaterVisitOnceTheLevelIsReached()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var u = f.Db.usrTable;
        var acks = weekOn(f, u, level: 2);
        var chests = u.earnedChests.Count;
        home = visitHomeAgain(f, home);
        Assert.True(f.RunUntil(() => acks.Count == 1, 10));
        // Paid with the reply, the panel shut below level 3.
        Assert.Equal(chests + 1, f.Db.usrTable.earnedChests.Count);
        var panel = GameObject.FindObjectOfType<T>(includeInactive: true)!;
        Assert.False(panel.content!.ActiveInHierarchy);

        // The record is fetched from the database again, because the visit has reloaded it since u
        // was taken.
        f.Db.usrTable.level = 3;
        home = visitHomeAgain(f, home);
        panel = GameObject.FindObjectOfType<T>(includeInactive: true)!;
        Assert.True(f.RunUntil(() => panel.content!.ActiveInHierarchy, 10), "the week result never showed");
        // This visit's own panel draws the move from league 14 to 15, and nothing is paid twice.
        Assert.Equal((14, 15), (panel.oldLImg!.leagueId, panel.newLImg!.leagueId));
        Assert.Equal(MultiLangManager.getMultiStr("higherLeagueDesc"), panel.leagueText!.Value);
        Assert.Equal(chests + 1, f.Db.usrTable.earnedChests.Count);
    }
}
