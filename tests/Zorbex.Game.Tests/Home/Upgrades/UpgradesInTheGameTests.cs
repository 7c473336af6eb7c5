/*
 * Runs the started game from the home scene by clicking its buttons, so the hangar, the robot
 * list, the upgrade panel, the record and the pending list are tested working together. Each test
 * waits until the home is ready, swaps in the fast clock, adds robot 900 to the record and calls
 * the hangar's load handler again, because the record changed after the home came up. RunUntil
 * steps the game to each expected state, since opening screens, spending and finishing jobs take a
 * varying number of frames.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Home.Upgrades;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Upgrades;

/// <summary>The whole game, headless: from the hangar into the robot's upgrades, a job waited for and one finished for gold.</summary>
public sealed class UpgradesInTheGameTests
{
    /// <summary>The network clock on game time, one game second to two minutes, so a job's wait passes in a few hundred frames.</summary>
    private static void clockOnGameTime()
    {
        var start = new DateTime(2026, 3, 15, 12, 0, 0, DateTimeKind.Utc);
        // At this rate a 49-minute wait passes in 24.5 game seconds. Only utcNow is replaced;
        // whether the clock counts as synced is left to the started game.
        UpgradeJobs.utcNow = () => start.AddMinutes(Time.GameTimeAsDouble * 2);
    }

    /// <summary>
    /// Several buttons are named Upgrade, so the root must be narrow: a kind's own container yields
    /// that kind's button, the whole panel only the first one found. First throws when no button
    /// has the name.
    /// </summary>
    private static Button button(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name);

    [Fact]
    public void APlayerUpgradesARobotFromTheHangarWaitsForOneJobFinishesAnotherForGoldAndTheRecordKeepsTheLevels()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && MainMenuManager.instance is { isReady: true }));
        clockOnGameTime();
        var home = MainMenuManager.instance!;
        var db = f.Db;
        db.usrTable.tutorialLevel = 30;
        var robot = new UsrRobotTable(900, 5, 0);
        db.usrTable.robots.Add(robot);
        db.usrTable.guns.Add(new UsrGunTable(900, 2, 900, 0, 0, false));
        db.usrTable.currentRobotId = 900;
        db.setEarnedGold(500, "test");
        var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
        hangar.onLoadSuccess();
        f.Host.Step();

        button(home.hangarPanel, "Upgrade").Click();
        Assert.True(f.RunUntil(() => RobotList2Control.instance?.robotUpgradePanel is { IsActiveAndEnabled: true }));
        var panel = RobotList2Control.instance!.robotUpgradePanel!;
        // The panel works on the record's own object, so the levels it raises can be read from
        // robot below.
        Assert.Same(robot, panel.robot);
        var silver = db.getAvailableCredit();

        // Health: bought for silver, then waited for on the clock.
        button(panel.upgradeButtons[0]!, "Upgrade").Click();
        Assert.True(f.RunUntil(() => db.getTimedJobForRobot(900, 0) is not null));
        // Health at level 0 costs 0.4 of this design's upgrade price of 12000.
        Assert.Equal(silver - 4800, db.getAvailableCredit());
        Assert.True(panel.upgradeNowButtons[0]!.ActiveSelf);
        Assert.True(f.RunUntil(() => robot.healthUpgrade == 1));
        Assert.Null(db.getTimedJobForRobot(900, 0));

        // Speed: bought, then finished at once for its gold price.
        var gold = db.getAvailableGold();
        button(panel.upgradeButtons[1]!, "Upgrade").Click();
        Assert.True(f.RunUntil(() => panel.upgradeNowButtons[1]!.ActiveSelf));
        // Read in the same frame as the clicks: the clock keeps running and the price falls with
        // the time left, so a later reading might not match what is charged.
        var price = panel.currentPrices[1];
        Assert.InRange(price, 1, gold);
        button(panel.upgradeNowButtons[1]!, "FinishNow").Click();
        button(panel.upgradeNowButtons[1]!, "FinishNow").Click();
        Assert.True(f.RunUntil(() => robot.speedUpgrade == 1));
        // One more frame runs before the balance is read, so that a charge from the second click
        // would have a chance to show.
        f.Host.Step();
        Assert.Equal(gold - price, db.getAvailableGold());
        Assert.Empty(db.usrTable.timedJobs);

        // Closing the panel saves; the record read back from the file holds both levels.
        panel.OnCancelButtonClick();
        Assert.False(panel.IsActiveAndEnabled);
        db.flushPendingSave();
        db.LoadLocal();
        // The robot is looked up anew after the load, because the old object would hold both
        // levels whether or not they had been saved.
        var reloaded = db.getUsrRobotTableById(900)!;
        Assert.Equal((1, 1), (reloaded.healthUpgrade, reloaded.speedUpgrade));
    }

    [Fact]
    public void BackInTheHangarThePendingButtonCountsTheRunningJobAndItsListClaimsItWhenItEnds()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && MainMenuManager.instance is { isReady: true }));
        clockOnGameTime();
        var home = MainMenuManager.instance!;
        var db = f.Db;
        db.usrTable.tutorialLevel = 30;
        var robot = new UsrRobotTable(900, 5, 0);
        db.usrTable.robots.Add(robot);
        db.usrTable.currentRobotId = 900;
        home.hangarPanel!.GetComponent<HangarControl>()!.onLoadSuccess();
        Assert.False(home.pendingUpgradeButtonObj!.ActiveSelf);

        button(home.hangarPanel, "Upgrade").Click();
        Assert.True(f.RunUntil(() => RobotList2Control.instance?.robotUpgradePanel is { IsActiveAndEnabled: true }));
        var panel = RobotList2Control.instance!.robotUpgradePanel!;
        button(panel.upgradeButtons[3]!, "Upgrade").Click();
        Assert.True(f.RunUntil(() => db.getTimedJobForRobot(900, 3) is not null));
        // The job is still running when the upgrade panel closes, so its end is met with the
        // pending list open instead.
        panel.OnCancelButtonClick();
        home.returnToHangarFromRobotList2();
        Assert.True(home.pendingUpgradeButtonObj.ActiveSelf);
        Assert.Equal("1", home.pendingUpgradesText!.Value);

        button(home.pendingUpgradeButtonObj, "PendingUpgrades").Click();
        var list = home.puPanel!;
        Assert.True(list.isShown);
        Assert.Single(list.rowControls);
        Assert.True(f.RunUntil(() => robot.heatUpgrade == 1));
        // The row does not vanish when its job ends: it stays, marked as finished, while the list
        // is open.
        Assert.True(f.RunUntil(() => list.rowControls.Count == 1 && list.rowControls[0].isFinishedJob));
        list.closeButtonClick();
        // Once the list is closed no running job is left to count, so the button is hidden again
        // as it was at the start.
        Assert.False(home.pendingUpgradeButtonObj.ActiveSelf);
        Assert.Equal(1, robot.heatUpgrade);
    }
}
