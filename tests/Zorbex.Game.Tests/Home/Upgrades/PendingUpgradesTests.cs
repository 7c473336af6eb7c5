/*
 * Exercises the list of pending upgrades against the fixture's record of timed jobs. prepare drops
 * jobs whose robot or gun is gone, claims finished ones row by row as frames run, and lists the
 * running ones. A running row can be finished for gold, but the payment goes through a
 * confirmation dialog whose callback does the work. The tests move the fixture's clock to end a
 * job and step frames to let the list notice it.
 */
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;

namespace Zorbex.Game.Tests.Home.Upgrades;

/// <summary>The pending upgrades list: claiming finished jobs, dropping orphans, prices and paying.</summary>
public sealed class PendingUpgradesTests : IDisposable
{
    private readonly UpgradeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void FinishedJobsAreClaimedOneBy025SecondsEachOnceAndTheRunningOnesListedAfter()
    {
        var robot = _f.Robot(1, 5);
        var gun = _f.Gun(7, 2, level: 3);
        // Negative minutes mean that the job ended in the past. For robots the third argument
        // picks the attribute: 0 is health, 1 speed and 3 heat.
        _f.Job(JobType.ROBOT, 1, 0, -5, 40f, 4);
        _f.Job(JobType.GUN, gun.i, 0, -3, 40f, 4);
        _f.Job(JobType.ROBOT, 1, 3, -1, 40f, 4);
        var running = _f.Job(JobType.ROBOT, 1, 1, 20, 40f, 4);
        var list = _f.Pending();

        list.prepare();
        Assert.True(list.isShown);
        // The running job is held back until the finished ones have been claimed.
        Assert.Empty(list.UnfinishedJobs);
        var claims = new List<int>();
        for (var i = 0; i < 30; i++)
        {
            _f.Host.Step();
            // Recorded after each step, so index + 1 is the number of frames played when a count
            // first appears.
            claims.Add(list.rowControls.Count(r => r.isFinishedJob));
        }
        // One claim every 5 frames of 0.05 s, then the running job 0.25 s after the last.
        Assert.Equal(5, claims.IndexOf(1) + 1);
        Assert.Equal(10, claims.IndexOf(2) + 1);
        Assert.Equal(15, claims.IndexOf(3) + 1);
        Assert.Equal((1, 1, 4), (robot.healthUpgrade, robot.heatUpgrade, gun.uV));
        Assert.Equal(gun.uV * _f.Meta.getGunMetadata(2)!.stepDamage, gun.uD);
        Assert.Same(running, Assert.Single(list.UnfinishedJobs));
        Assert.Same(running, Assert.Single(_f.Db.usrTable.timedJobs));
        // Three claimed rows stay in the list, with the running job's row after them.
        Assert.Equal(4, list.rowControls.Count);

        // Preparing again claims nothing twice.
        list.prepare();
        _f.Run(1f);
        Assert.Equal((1, 1, 4), (robot.healthUpgrade, robot.heatUpgrade, gun.uV));
        Assert.Equal(2, _f.Events("RobotUpgrade"));
        Assert.Equal(1, _f.Events("GunUpgrade"));
    }

    [Fact]
    public void JobsOfSoldRobotsAndGunsLeaveTheRecordAndRowsOfGoneItemsAreNotShown()
    {
        _f.Robot(1, 5);
        // Gun 99 and robot 42 are not in the record. One job is running and the other finished, so
        // both kinds of orphan are covered.
        _f.Job(JobType.GUN, 99, 0, 20, 40f, 4);
        _f.Job(JobType.ROBOT, 42, 0, -20, 40f, 4);
        var kept = _f.Job(JobType.ROBOT, 1, 2, 20, 40f, 4);
        var list = _f.Pending();
        list.prepare();
        Assert.Same(kept, Assert.Single(_f.Db.usrTable.timedJobs));
        Assert.Same(kept, Assert.Single(list.UnfinishedJobs));
        Assert.Single(list.rowControls);
        // With no finished job left to claim, the list does not open by itself, though its row is
        // ready.
        Assert.False(list.isShown);
    }

    [Fact]
    public void AHalfDoneRobotJobCostsWhatTheRobotPanelAsks()
    {
        _f.Robot(1, 5);
        _f.Robot(2, 1);
        // The robot panel shows the current robot, so its price can be compared with the second
        // row's.
        _f.Db.usrTable.currentRobotId = 2;
        _f.Job(JobType.ROBOT, 1, 0, 30, 60f, 8);
        _f.Job(JobType.ROBOT, 2, 0, 30, 60f, 8);
        var list = _f.Pending();
        list.prepare();
        // The jobs differ only in their robot, so the row's price depends on the robot and not
        // just on the time left.
        Assert.Equal([2, 12], list.rowControls.Select(r => r.upgradeNowPrice));
        var panel = _f.RobotPanel();
        Assert.Equal(12, panel.currentPrices[0]);
    }

    [Fact]
    public void FinishingARowAsksFirstPaysOnceAndRefusesWhenTheBalanceFellBeforeTheConfirmation()
    {
        var robot = _f.Robot(1, 5);
        _f.Job(JobType.ROBOT, 1, 0, 30, 60f, 8);
        _f.Job(JobType.ROBOT, 1, 1, 30, 60f, 8);
        var list = _f.Pending();
        list.prepare();
        var (health, speed) = (list.rowControls[0], list.rowControls[1]);

        health.AccelerateButtonClick();
        health.AccelerateButtonClick();
        Assert.True(_f.Dialog.isActive);
        Assert.Equal("2", _f.Dialog.offerButtontext!.Value);
        Assert.Equal(1_000, _f.Gold);
        // Kept so that the confirmation can be fired again after OK; the second call must neither
        // charge nor level up.
        var confirm = _f.Dialog.callback!;
        _f.Dialog.OnOkButtonClick();
        confirm(true);
        Assert.Equal(998, _f.Gold);
        Assert.Equal(1, robot.healthUpgrade);
        Assert.True(health.isFinishedJob);

        speed.AccelerateButtonClick();
        // The balance drops between the question and the answer, so it has to be checked again on
        // confirming.
        _f.Balance(0, 1);
        _f.Dialog.OnOkButtonClick();
        Assert.Equal(1, _f.Gold);
        Assert.Equal(0, robot.speedUpgrade);
        Assert.Single(_f.Db.usrTable.timedJobs);
        Assert.True(_f.Store.GameObject.ActiveSelf);
    }

    [Fact]
    public void AJobEndingWhileShownIsClaimedAndClosingCountsTheRunningOnes()
    {
        var robot = _f.Robot(1, 5);
        _f.Job(JobType.ROBOT, 1, 0, 1, 40f, 4);
        _f.Job(JobType.ROBOT, 1, 1, 30, 40f, 4);
        _f.Job(JobType.ROBOT, 1, 2, 30, 40f, 4);
        var list = _f.Pending();
        list.prepare();
        // Running jobs alone do not open the list, so the test shows it by hand.
        list.content!.SetActive(true);
        Assert.Equal(3, list.UnfinishedJobs.Count);
        // Ends the one-minute job and leaves the two with 30 minutes running.
        _f.Now = _f.Now.AddMinutes(2);
        _f.Run(1f);
        Assert.Equal(1, robot.healthUpgrade);
        Assert.Equal(2, list.UnfinishedJobs.Count);

        var button = new Zorbex.Engine.Core.GameObject("PendingButton");
        list.pendingUpgradeButtonObj = button;
        list.closeButtonClick();
        Assert.False(list.isShown);
        Assert.True(button.ActiveSelf);
        // Closing leaves rows just for the jobs still running; the claimed one is gone.
        Assert.Equal(2, list.rowControls.Count);
        // With no job left, closing again must hide the button that leads back to the list.
        _f.Db.usrTable.timedJobs.Clear();
        list.closeButtonClick();
        Assert.False(button.ActiveSelf);
    }
}
