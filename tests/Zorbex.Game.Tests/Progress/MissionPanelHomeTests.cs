/*
 * Runs the missions panel inside the fully started home and drives it with taps on named interface
 * paths. The fixture supplies the home and its database, the test fills the mission list, and a
 * journey on the same host does the tapping. Claim, refusal, back key and GO follow one another on
 * one state, so each step relies on what the previous one left.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Core;
using MissionTypes = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The missions panel in the real home, headless: tapped where the player sees it, closed by the back key.</summary>
public sealed class MissionPanelHomeTests
{
    [Fact]
    public void InTheHomeAPlayerClaimsAFinishedMissionRefusesTheDoubleAndAGoLeadsToTheBattlePanel()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var db = f.Db;
        db.usrTable.tutorialLevel = 30;
        db.usrTable.missions =
        [
            new UsrMissionTable { mission = MissionTypes.WIN_X_BATTLE, award = 30, targetValue = 3, currentValue = 3 },
            new UsrMissionTable { mission = MissionTypes.COMPLETE_X_BATTLE, award = 20, targetValue = 5, currentValue = 1 },
        ];
        // The search includes inactive objects, because the panel has not been shown yet.
        var list = home.GameObject.GetComponentsInChildren<MissionListControl>(true).Single();
        var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
        Assert.Equal("MissionsPanel", list.GameObject.Name);
        Assert.Same(list.GameObject, hangar.missionsDialogPanel);
        Assert.NotNull(list.openChestPanel?.GetComponent<ChestOpenPanelControl>());
        Assert.Same(home, list.mmManager);

        // The starting balance belongs to the fixture, so later checks compare against these two
        // readings.
        var gold = db.getAvailableGold();
        var points = db.usrTable.missionPointCnt;
        list.show();
        // Rows appear one after another, so a second passes before the first tap.
        f.Host.RunSeconds(1f);
        var journey = new Zorbex.Journey.Journey(new HeadlessJourneyHost(f.Host));
        journey.Tap("the won battles' CLAIM", "MissionsPanel/Box/List/Content/MissionRow1/Claim");
        Assert.Equal((gold + 30, points + 1, true), (db.getAvailableGold(), db.usrTable.missionPointCnt, db.usrTable.missions[0].isClaimed));
        journey.Tap("no double reward", "DoubleRewardDialog/Cancel");
        Assert.False(Zorbex.Journey.Journey.Shown("MissionsPanel/DoubleRewardDialog"));
        Assert.Equal(gold + 30, db.getAvailableGold());

        // The back key closes the panel; opened again, the claimed row stays claimed and GO leads to the battle panel.
        hangar.backKey();
        Assert.False(list.GameObject.ActiveSelf);
        list.show();
        f.Host.RunSeconds(1f);
        Assert.True(Zorbex.Journey.Journey.Shown("MissionRow1/Claimed"));
        // Row 2 stands at 1 of 5, so it offers GO where row 1 offered CLAIM.
        journey.Tap("the battles' GO", "MissionRow2/Go");
        Assert.False(list.GameObject.ActiveSelf);
        Assert.True(home.battlePanel!.ActiveInHierarchy);
    }
}
