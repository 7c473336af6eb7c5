/*
 * Drives the robot upgrade panel by calling its click handlers directly and reading back its
 * public state, the record, the store and the event counts. xUnit makes a new class instance for
 * each test, so each one starts from its own UpgradeFixture. A test fills the record, builds the
 * panel and then clicks; an accepted click only begins a spend, and the charge and the job follow
 * some frames later, which is why _f.Run comes after it. Run moves game time, while the clock that
 * jobs end by stands still until a test changes _f.Now.
 */
using Zorbex.Game.Home.Upgrades;
using Zorbex.Game.Store;
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;

namespace Zorbex.Game.Tests.Home.Upgrades;

/// <summary>The robot upgrade panel: starting, waiting for and finishing jobs, and what a spend checks.</summary>
public sealed class RobotUpgradePanelTests : IDisposable
{
    private readonly UpgradeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The same number indexes the panel's per-kind arrays and is the typeId of a job, so a job
    /// made with Health shows up in currentPrices[Health].
    /// </summary>
    private const int Health = (int)RobotUpgradeType.HEALTH, Speed = (int)RobotUpgradeType.SPEED;

    /// <summary>
    /// The silver price is 0.4 of the robot's 12000, so 4800, and the job's gold price is a
    /// thousandth of that rounded down, so 4. The first two clicks fall in one frame, before the
    /// spend is applied, when the record has no job yet that would show the second click to be a
    /// repeat.
    /// </summary>
    [Fact]
    public void AnUpgradeSpendsItsSilverOnceHoweverOftenClickedAndRunsAsAJobOfItsGoldPriceAndWait()
    {
        var robot = _f.Robot(1, 5);        // Bastion: medium, upgrade price 12000
        _f.Db.usrTable.currentRobotId = 1;
        var panel = _f.RobotPanel();
        Assert.Equal(4800, panel.currentPrices[Health]);
        Assert.Equal("4.8K", panel.silverPriceTexts[Health]!.Value);

        panel.UpgradeButtonClick(Health);
        panel.UpgradeButtonClick(Health);
        Assert.True(panel.loadingPanel!.ActiveSelf);
        _f.Run(0.3f);
        panel.UpgradeButtonClick(Health);   // the kind now runs: its upgrade button is gone, a stray call changes nothing
        _f.Run(0.3f);

        Assert.Equal(100_000 - 4800, _f.Silver);
        var job = Assert.Single(_f.Db.usrTable.timedJobs);
        Assert.Equal((JobType.ROBOT, 1, Health, 4), (job.jobType, job.id, job.typeId, job.price));
        // floor((floor(4 x 0.3) + 30) x 1.6) for a medium robot
        Assert.Equal(49f, job.jobTotalMinutes);
        Assert.Equal(_f.Now.AddMinutes(49).Ticks, job.jobTime);
        Assert.False(panel.upgradeButtons[Health]!.ActiveSelf);
        Assert.True(panel.upgradeNowButtons[Health]!.ActiveSelf);
        // The level stays at 0 while the job runs; completing the job is what raises it.
        Assert.Equal(0, robot.healthUpgrade);
    }

    [Fact]
    public void AJobCompletesWhenTheClockPassesItsEndAndTwoEndingTogetherComplete025SecondsApart()
    {
        var robot = _f.Robot(1, 5);
        _f.Db.usrTable.currentRobotId = 1;
        _f.Job(JobType.ROBOT, 1, Health, 10, 49f, 4);
        _f.Job(JobType.ROBOT, 1, Speed, 10, 49f, 4);
        var panel = _f.RobotPanel();
        _f.Run(1f);
        Assert.Equal(0, robot.healthUpgrade);
        Assert.NotEqual("", panel.timeTexts[Health]!.Value);

        _f.Now = _f.Now.AddMinutes(11);
        // An entry stands for a frame in which a level changed, so two levels rising in the same
        // frame would give one entry and fail the count below.
        var completed = new List<(double time, int health, int speed)>();
        for (var i = 0; i < 40 && completed.Count < 2; i++)
        {
            var before = (robot.healthUpgrade, robot.speedUpgrade);
            _f.Host.Step();
            if ((robot.healthUpgrade, robot.speedUpgrade) != before) completed.Add((Zorbex.Engine.Core.Time.GameTimeAsDouble, robot.healthUpgrade, robot.speedUpgrade));
        }
        Assert.Equal(2, completed.Count);
        Assert.Equal((1, 0), (completed[0].health, completed[0].speed));
        Assert.Equal((1, 1), (completed[1].health, completed[1].speed));
        // A frame lasts 0.05 seconds, so the upper bound leaves room for two frames beyond the
        // quarter second.
        Assert.InRange(completed[1].time - completed[0].time, 0.25, 0.35);
        Assert.Empty(_f.Db.usrTable.timedJobs);
        // Another second of frames shows that neither finished job raises its level again.
        _f.Run(1f);
        Assert.Equal((1, 1), (robot.healthUpgrade, robot.speedUpgrade));
        Assert.True(panel.upgradeButtons[Health]!.ActiveSelf);
    }

    [Fact]
    public void FinishingForGoldPaysOnceForADoubleClickAndRaisesTheLevelOnce()
    {
        var robot = _f.Robot(1, 5);
        _f.Db.usrTable.currentRobotId = 1;
        _f.Job(JobType.ROBOT, 1, Health, 30, 60f, 8);
        var panel = _f.RobotPanel();
        // Half of the job is left, and the share counts twice: floor(0.5 x floor(0.5 x 8)) = 2.
        Assert.Equal(2, panel.currentPrices[Health]);

        panel.UpgradeNowButtonClick(Health);
        panel.UpgradeNowButtonClick(Health);
        _f.Run(0.3f);
        // The two clicks above come before the payment; this one comes 0.3 seconds later, to cover
        // a click that arrives while or after the first is being settled.
        panel.UpgradeNowButtonClick(Health);
        _f.Run(0.6f);

        Assert.Equal(1_000 - 2, _f.Gold);
        Assert.Equal(1, robot.healthUpgrade);
        Assert.Empty(_f.Db.usrTable.timedJobs);
        Assert.Equal(1, _f.Events("RobotUpgrade"));
    }

    [Fact]
    public void ASpendIsCheckedAgainAsItIsPaidAndRefusedWhenTheBalanceFellMeanwhile()
    {
        var robot = _f.Robot(1, 5);
        _f.Db.usrTable.currentRobotId = 1;
        var job = _f.Job(JobType.ROBOT, 1, Speed, 30, 60f, 8);
        var panel = _f.RobotPanel();

        // The price is 2 gold: the 1,000 in the record covers it at the click, the 1 left at the
        // apply does not.
        panel.UpgradeNowButtonClick(Speed);
        _f.Balance(100_000, 1);            // spent elsewhere before the apply
        _f.Run(0.4f);
        Assert.Equal(1, _f.Gold);
        Assert.Same(job, Assert.Single(_f.Db.usrTable.timedJobs));
        Assert.Equal(0, robot.speedUpgrade);
        Assert.Equal(StoreTabType.GOLD, _f.Store.currentTab);

        panel.UpgradeButtonClick(Health);
        _f.Balance(10, 1);
        _f.Run(0.4f);
        Assert.Equal(10, _f.Silver);
        // The one job left is the speed job from above, so no health job was added by the refused
        // silver spend.
        Assert.Single(_f.Db.usrTable.timedJobs);
        Assert.True(_f.Store.GameObject.ActiveSelf);
        Assert.Equal((int)StoreTabType.SILVER, UpgradeJobs.SilverTab);
    }

    [Fact]
    public void TooLittleMoneyOpensTheStoreAndATopLevelKindOffersNothing()
    {
        var robot = _f.Robot(1, 5);
        robot.fuelUpgrade = 10;
        _f.Db.usrTable.currentRobotId = 1;
        // Health costs 4800 and only 100 is there, so the refusal comes at the click itself: the
        // store opens and the loading panel never shows.
        _f.Balance(100, 0);
        var panel = _f.RobotPanel();
        panel.UpgradeButtonClick(Health);
        Assert.True(_f.Store.GameObject.ActiveSelf);
        Assert.Equal(StoreTabType.SILVER, _f.Store.currentTab);
        Assert.False(panel.loadingPanel!.ActiveSelf);
        _f.Run(0.4f);
        Assert.Empty(_f.Db.usrTable.timedJobs);

        const int fuel = (int)RobotUpgradeType.FUEL;
        Assert.Equal("(10)", panel.levelTexts[fuel]!.Value);
        Assert.False(panel.upgradeButtons[fuel]!.ActiveSelf);
        Assert.False(panel.upgradeNowButtons[fuel]!.ActiveSelf);
        Assert.False(panel.videoButtons[fuel]!.ActiveSelf);
        Assert.True(panel.okImgs[fuel]!.GameObject.ActiveSelf);
        Assert.False(panel.fuelUpProc!.GameObject.ActiveSelf);
    }

    [Fact]
    public void AGunAtTheTopLevelIsGreyedAndTheOthersOpenTheGunUpgrade()
    {
        // Each tuple is gun design, mount and level: mount 0 holds a gun at the top level of 10,
        // mount 1 one at level 3, and mount 2 stays empty, so its container is hidden.
        _f.Robot(1, 5, (2, 0, 10), (1, 1, 3));
        _f.Db.usrTable.currentRobotId = 1;
        var dialog = _f.GunDialog();
        var panel = _f.RobotPanel();
        Assert.False(panel.gunButtons[0]!.Interactable);
        Assert.True(panel.gunButtons[1]!.Interactable);
        Assert.False(panel.gunContainers[2]!.ActiveSelf);
        panel.gunButtonClick(1);
        Assert.True(dialog.isShown);
        Assert.Equal(panel.gunIds[1], UpgradeGunPanelControl.usrGunId);
    }

    [Fact]
    public void AVideoForThisPanelCutsTheJobByTenMinutesPricedFromWhenItWasAskedForAndOthersVideosChangeNothing()
    {
        _f.Robot(1, 5);
        _f.Db.usrTable.currentRobotId = 1;
        var job = _f.Job(JobType.ROBOT, 1, Health, 40, 80f, 80);
        var end = job.jobTime;
        var panel = _f.RobotPanel();
        panel.ShowRewardedVideo(Health);
        _f.Now = _f.Now.AddMinutes(20);           // the video took a while; the price is taken at the request
        // The success callback is static and reaches its listeners whoever asked for the video, so
        // the instance id has to tell them apart; an id one higher must leave the job's end alone.
        RewardedAdHelper.OnRewardedVideoSuccess?.Invoke(panel.GameObject.InstanceId + 1, "other");
        Assert.Equal(end, job.jobTime);
        RewardedAdHelper.OnRewardedVideoSuccess?.Invoke(panel.GameObject.InstanceId, "zorbex");
        Assert.Equal(end - TimeSpan.FromMinutes(10).Ticks, job.jobTime);
        // 30 of 80 minutes left at the request: floor(0.375 x floor(0.375 x 80)); from now it would be 1
        Assert.Equal(11, panel.currentPrices[Health]);
        Assert.Equal(0, panel.LastTime);
        Assert.Equal(1, _f.Events("RwVideo"));
    }

    [Fact]
    public void NoJobStartsBeforeTheNetworkClockHasAnswered()
    {
        _f.Robot(1, 5);
        _f.Gun(7, 2, 1, 0, 3);
        _f.Db.usrTable.currentRobotId = 1;
        _f.Synced = false;
        var panel = _f.RobotPanel();
        var dialog = _f.GunDialog();
        panel.UpgradeButtonClick(Health);
        _f.Run(0.4f);
        UpgradeGunPanelControl.open(7);
        dialog.upgradeButtonClick();
        _f.Run(0.4f);
        Assert.Empty(_f.Db.usrTable.timedJobs);
        // Neither the panel's click nor the gun dialog's has cost any silver, and the shared
        // message dialog is open to tell the player.
        Assert.Equal(100_000, _f.Silver);
        Assert.True(_f.Dialog.isActive);

        // The clock lost between the click and its apply (a pause in the background): nothing either.
        _f.Synced = true;
        panel.UpgradeButtonClick(Health);
        _f.Synced = false;
        _f.Run(0.4f);
        Assert.Empty(_f.Db.usrTable.timedJobs);
        _f.Synced = true;
        // With the clock back, the next click has to work, so the refused apply must not leave the
        // panel waiting on the lost attempt.
        panel.UpgradeButtonClick(Health);
        _f.Run(0.4f);
        Assert.Single(_f.Db.usrTable.timedJobs);
    }
}
