/*
 * Drives the gun upgrade dialog through its buttons and checks the gun, the balance, the job list
 * and the logged events. Each test puts a gun, and often a running job, into the fixture's record,
 * then opens the dialog by the gun's instance id. Time has two sources: Run plays frames, which
 * fire the dialog's timers, while Now is the clock that decides whether a job has ended. A job's
 * end is therefore noticed only after the clock has moved and either a timer or a click has looked
 * at it.
 */
using Zorbex.Game.Home.Upgrades;
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;

namespace Zorbex.Game.Tests.Home.Upgrades;

/// <summary>The gun upgrade dialog: starting a job, its end while open, finishing it for gold.</summary>
public sealed class GunUpgradeDialogTests : IDisposable
{
    private readonly UpgradeFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AnUpgradeSpendsItsSilverOnceAndRunsAsAJobOfTheGunsGoldPrice()
    {
        var gun = _f.Gun(7, 2, level: 3);      // Vulcan: medium, 12000 silver, 60 gold, +25 % a level
        var dialog = _f.GunDialog();
        UpgradeGunPanelControl.open(gun.i);
        // floor(0.8 x floor(12000 x 1.75)); gold floor(floor(60 x 0.8) x 1.75)
        Assert.Equal((16800, 84), (dialog.upgradePrice, dialog.upgradeNowPrice));

        dialog.upgradeButtonClick();
        // The second click comes before any frame has run and the third once the job is running;
        // neither may charge again.
        dialog.upgradeButtonClick();
        _f.Run(0.3f);
        dialog.upgradeButtonClick();
        _f.Run(0.3f);

        Assert.Equal(100_000 - 16800, _f.Silver);
        var job = Assert.Single(_f.Db.usrTable.timedJobs);
        Assert.Equal((JobType.GUN, 7, 84), (job.jobType, job.id, job.price));
        Assert.Equal(88f, job.jobTotalMinutes);    // floor((floor(84 x 0.3) + 30) x 1.6)
        Assert.True(dialog.inTimedUpdateState);
        Assert.True(dialog.upgradeNowButton!.ActiveSelf);
        // Starting the job leaves the level alone; it rises when the job completes.
        Assert.Equal(3, gun.uV);
    }

    [Fact]
    public void AJobThatEndsWhileOpenLevelsUpAtTheNextTimerWithoutGold()
    {
        var gun = _f.Gun(7, 2, level: 3);
        // The fourth argument is the minutes left from now, followed by the total minutes and the
        // full gold price.
        _f.Job(JobType.GUN, 7, 0, 1, 85f, 84);
        var dialog = _f.GunDialog();
        UpgradeGunPanelControl.open(gun.i);
        _f.Run(0.5f);
        Assert.Equal(3, gun.uV);
        _f.Now = _f.Now.AddMinutes(2);
        // A short run is enough for the next timer to see that the job has ended.
        _f.Run(0.15f);
        Assert.Equal(4, gun.uV);
        // Damage is the new level times the gun's step damage of 52.
        Assert.Equal(4 * 52, gun.uD);
        Assert.Equal(1_000, _f.Gold);
        Assert.Empty(_f.Db.usrTable.timedJobs);
        Assert.Equal(1, _f.Events("GunUpgrade"));
        // Further timers must not raise the level a second time.
        _f.Run(2f);
        Assert.Equal(4, gun.uV);
        Assert.False(dialog.inTimedUpdateState);
        Assert.True(dialog.upgradeButton!.ActiveSelf);
    }

    [Fact]
    public void APaidFinishEndsTheTimedStateSoAJobExpiringTheSameMomentLevelsUpOncePaidOnce()
    {
        var gun = _f.Gun(7, 2, level: 3);
        _f.Job(JobType.GUN, 7, 0, 0.001, 85f, 84);
        var dialog = _f.GunDialog();
        UpgradeGunPanelControl.open(gun.i);
        var price = dialog.upgradeNowPrice;
        // The share of the price left is far below one gold, yet the dialog asks at least 1.
        Assert.Equal(1, price);

        dialog.upgradeNowButtonClick();
        dialog.upgradeNowButtonClick();
        _f.Now = _f.Now.AddMinutes(1);      // its end passes while the level-up plays
        _f.Run(3f);

        Assert.Equal(4, gun.uV);
        Assert.Equal(1_000 - price, _f.Gold);
        Assert.Empty(_f.Db.usrTable.timedJobs);
        Assert.Equal(1, _f.Events("GunUpgrade"));
    }

    [Fact]
    public void AFinishClickAfterTheBalanceFellIsRefusedAndAJobAlreadyEndedIsNotPaidFor()
    {
        var gun = _f.Gun(7, 2, level: 3);
        var job = _f.Job(JobType.GUN, 7, 0, 40, 85f, 84);
        var dialog = _f.GunDialog();
        UpgradeGunPanelControl.open(gun.i);
        Assert.Equal(39, dialog.upgradeNowPrice);     // floor(40/85 x 84)
        // One gold short of the 39 on the button. The click must check the balance anew, keep the
        // job and open the store.
        _f.Balance(0, 38);
        dialog.upgradeNowButtonClick();
        Assert.Equal(38, _f.Gold);
        Assert.Same(job, Assert.Single(_f.Db.usrTable.timedJobs));
        Assert.True(_f.Store.GameObject.ActiveSelf);

        // The job's end passed between the last timer and the click: it completes, and costs nothing.
        _f.Balance(0, 100);
        _f.Now = _f.Now.AddMinutes(41);
        dialog.upgradeNowButtonClick();
        _f.Run(0.5f);
        Assert.Equal(100, _f.Gold);
        Assert.Equal(4, gun.uV);
    }

    [Fact]
    public void ClosingTellsTheListenersWhetherALevelWasGainedAndATopLevelGunClosesByItself()
    {
        // One level below the top, so finishing the job leaves nothing more to upgrade.
        var gun = _f.Gun(7, 2, level: 9);
        _f.Job(JobType.GUN, 7, 0, 30, 85f, 84);
        var dialog = _f.GunDialog();
        var results = new List<bool>();
        UpgradeGunPanelControl.onUpgradeGunPanelResult += results.Add;
        UpgradeGunPanelControl.open(gun.i);
        dialog.upgradeNowButtonClick();
        _f.Run(2f);
        Assert.Equal(10, gun.uV);
        Assert.False(dialog.isShown);
        Assert.Equal([true], results);
        UpgradeGunPanelControl.open(gun.i);
        Assert.False(dialog.upgradeButton!.ActiveSelf);
        // No level was gained since this opening, so the listeners get false.
        dialog.closeButtonClick();
        Assert.Equal([true, false], results);
    }
}
