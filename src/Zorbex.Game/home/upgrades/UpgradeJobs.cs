using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Store;
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Home.Upgrades;

/// <summary>
/// The rules every upgrade screen shares: the prices and waits of robot and gun upgrades, the one
/// finish-now price of a running job, and the completion of a job. A job completes only while it is
/// still in the record, so however many timers and clicks reach it, it levels up and is paid once.
/// </summary>
public static class UpgradeJobs
{
    public const int MaxLevel = 10;
    public const int GoldTab = 2;
    public const int SilverTab = 4;
    public const string RewardedVideoCountKey = RewardedAdHelper.RewardedVideoCountKey;

    /// <summary>Growth of the silver price per level, by <see cref="RobotUpgradeType"/>.</summary>
    public static float growthCoef(int kind) => (RobotUpgradeType)kind switch
    {
        RobotUpgradeType.HEALTH => 0.4f,
        RobotUpgradeType.FUEL => 0.3f,
        _ => 0.35f,
    };

    /// <summary>The network clock's UTC now; the end times of jobs are its ticks. Tests drive it on game time.</summary>
    internal static Func<DateTime> utcNow = () => NistDate.inst?.UtcNow ?? NistDate.FixedDate;

    public static long nowTicks => utcNow().Ticks;

    /// <summary>Whether the network clock has answered; before that it reads a fixed date long past.</summary>
    internal static Func<bool> clockSynced = () => NistDate.inst?.isSynced == true;

    /// <summary>
    /// A job may start only on the synchronised clock: one started on the fixed date would end long
    /// before the real now and complete at once. Tells the player when it may not.
    /// </summary>
    public static bool canStartJob()
    {
        if (clockSynced()) return true;
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("CONNERROR"), MessageDialog.Type.MESSAGE);
        return false;
    }

    /// <summary>
    /// Whether a job may start now and the silver covers <paramref name="price"/>; when the silver
    /// does not, the store opens on its tab. <paramref name="refuse"/> refreshes the screen first on a refusal.
    /// </summary>
    public static bool mayStart(UsrDbManager db, int price, Action? refuse = null)
    {
        if (!canStartJob())
        {
            refuse?.Invoke();
            return false;
        }
        if (db.getAvailableCreditSecure() < price)
        {
            refuse?.Invoke();
            openStore(SilverTab);
            return false;
        }
        return true;
    }

    /// <summary>Whether the gold covers <paramref name="price"/>; when it does not, the store opens on its tab.</summary>
    public static bool coversGold(UsrDbManager db, int price)
    {
        if (db.getAvailableGoldSecure() >= price) return true;
        openStore(GoldTab);
        return false;
    }

    /// <summary>Pays the silver and records the timed job, its wait taken from its finish-now gold and wait class.</summary>
    public static void startJob(UsrDbManager db, JobType type, int id, int kind, int silver, string reason, int gold, int waitClass)
    {
        db.spendCredit(silver, reason);
        var wait = GLUtils.calculateWaitMin(gold, waitClass);
        var end = utcNow().AddMinutes(wait).Ticks;
        db.usrTable.timedJobs.Add(new UsrTimedJobTable(type, id, kind, end, wait, gold));
        db.saveLocal();
    }

    /// <summary>A watched video takes minutes off a running job.</summary>
    public static void shortenForVideo(UsrDbManager db, UsrTimedJobTable job, int minutes)
    {
        job.jobTime -= TimeSpan.FromMinutes(minutes).Ticks;
        db.saveLocal();
    }

    private static MetaDataManager? meta => MetaDataManager.instance;

    // ---- Robots ------------------------------------------------------------------------------

    public static int counter(UsrRobotTable robot, int kind) => (RobotUpgradeType)kind switch
    {
        RobotUpgradeType.HEALTH => robot.healthUpgrade,
        RobotUpgradeType.SPEED => robot.speedUpgrade,
        RobotUpgradeType.FUEL => robot.fuelUpgrade,
        RobotUpgradeType.HEAT => robot.heatUpgrade,
        RobotUpgradeType.REPAIR => robot.repairUpgrade,
        _ => 0,
    };

    /// <summary>Raises one counter by one, never past the top level; false for an unknown kind or a counter already there.</summary>
    public static bool raiseCounter(UsrRobotTable robot, int kind)
    {
        if (kind < 0 || kind > 4 || counter(robot, kind) >= MaxLevel) return false;
        switch ((RobotUpgradeType)kind)
        {
            case RobotUpgradeType.HEALTH: robot.healthUpgrade++; break;
            case RobotUpgradeType.SPEED: robot.speedUpgrade++; break;
            case RobotUpgradeType.FUEL: robot.fuelUpgrade++; break;
            case RobotUpgradeType.HEAT: robot.heatUpgrade++; break;
            case RobotUpgradeType.REPAIR: robot.repairUpgrade++; break;
        }
        return true;
    }

    public static int totalLevel(UsrRobotTable robot) =>
        robot.healthUpgrade + robot.speedUpgrade + robot.fuelUpgrade + robot.heatUpgrade + robot.repairUpgrade;

    /// <summary>The silver price of the next level from <paramref name="level"/>, before any discount: each level adds its share of the last.</summary>
    public static int robotSilverPrice(int upgradePrice, int kind, int level)
    {
        var k = growthCoef(kind);
        var p = k * upgradePrice;
        for (var i = 0; i < level; i++) p += k * p;
        return (int)MathF.Floor(p);
    }

    /// <summary>A discount gift's price: the share left of the base price, rounded down.</summary>
    public static int discounted(int basePrice, float giftPercent) => (int)MathF.Floor((100f - giftPercent) / 100f * basePrice);

    /// <summary>The gold that finishes a robot job at once, fixed when it starts.</summary>
    public static int robotJobPrice(float nowCoef, int silverPrice) => (int)MathF.Floor(nowCoef * silverPrice * 0.001f / 1000f * 1000f);

    /// <summary>Humanoids wait as the heaviest class.</summary>
    public static int robotWaitClass(RobotTable design) => design.isHumanoid ? 3 : (int)design.robotType;

    /// <summary>
    /// The gold that finishes a robot job now: the share of the job still to run, applied to the
    /// stored price and again to the result, with a larger factor for the three starter robots.
    /// </summary>
    public static int robotFinishNowPrice(UsrTimedJobTable job, int designRobotId, long referenceTicks)
    {
        if (job.jobTotalMinutes <= 0f) return job.price;
        var r = remainingShare(job, referenceTicks);
        var l = Math.Max(1, (int)MathF.Floor(r * job.price));
        if (designRobotId is 0 or 1 or 2) l *= job.typeId is (int)RobotUpgradeType.HEALTH or (int)RobotUpgradeType.REPAIR ? 6 : 3;
        return Math.Max(1, (int)MathF.Floor(r * l));
    }

    private static float remainingShare(UsrTimedJobTable job, long referenceTicks) =>
        (float)TimeSpan.FromTicks(job.jobTime - referenceTicks).TotalMinutes / job.jobTotalMinutes;

    // ---- Guns --------------------------------------------------------------------------------

    /// <summary>The prices of a gun's next level at <paramref name="level"/>.</summary>
    /// <param name="giftPercent">An active gun upgrade discount, or null.</param>
    public static GunPrices gunPrices(GunTable gun, int level, float nowCoef, float? giftPercent)
    {
        var c = GLUtils.getLevelCoefForUpgrade(level);
        var q = gun.upgradePriceLevelCoef;
        var silver = (int)MathF.Floor(nowCoef * gun.upgradePrice * (1f + q * level));
        silver = (int)MathF.Floor(c * silver);
        var old = silver;
        if (giftPercent is { } g) silver = (int)MathF.Floor((100f - g) / 100f * silver);
        var gold = (int)MathF.Floor(nowCoef * gun.upgradeNowPrice * c);
        if (giftPercent is { } g2) gold = (int)MathF.Floor(gold * (100f - g2) / 100f);
        gold = (int)MathF.Floor(gold * (1f + q * level));
        return new GunPrices(silver, old, giftPercent is not null, gold);
    }

    /// <summary>The gold that finishes a gun job now: the share still to run of the gun's current finish price, at least 1.</summary>
    public static int gunFinishNowPrice(UsrTimedJobTable job, int gold, long referenceTicks)
    {
        if (job.jobTotalMinutes <= 0f) return gold;
        return Math.Max(1, (int)MathF.Floor(remainingShare(job, referenceTicks) * gold));
    }

    /// <summary>Guns only humanoids carry wait as the heaviest class.</summary>
    public static int gunWaitClass(GunTable gun) => gun.onlyForHumanoids ? 3 : (int)gun.gunType;

    public static GunPrices gunPricesNow(UsrDbManager db, GunTable gun, int level) =>
        gunPrices(gun, level, meta?.gunUpgradeNowCoef ?? 1f, db.GetActiveGiftByType(UsrGiftTable.GiftType.GUN_UPGRADE_DISCOUNT)?.value);

    // ---- Any job -----------------------------------------------------------------------------

    /// <summary>The one finish-now price of a job, whichever screen shows it; -1 when its robot or gun is gone.</summary>
    public static int finishNowPrice(UsrDbManager db, UsrTimedJobTable job, long referenceTicks)
    {
        if (job.jobType == JobType.ROBOT)
            return db.getUsrRobotTableById(job.id) is { } robot ? robotFinishNowPrice(job, robot.robotId, referenceTicks) : -1;
        if (db.getGunById(job.id) is not { } usrGun || meta?.getGunMetadata(usrGun.gI) is not { } gun) return -1;
        return gunFinishNowPrice(job, gunPricesNow(db, gun, usrGun.uV).gold, referenceTicks);
    }

    public static bool isFinished(UsrTimedJobTable job, long nowTicks) => job.jobTime < nowTicks;

    /// <summary>Whether the job is still the record's own, so it may yet complete.</summary>
    public static bool isOpen(UsrDbManager db, UsrTimedJobTable job) => db.usrTable.timedJobs.Contains(job);

    /// <summary>
    /// Completes a robot job: the counter rises, the mission and challenge count it, the record is
    /// saved locally. False, and nothing changes, when the job is no longer the record's.
    /// </summary>
    public static bool completeRobotJob(UsrDbManager db, UsrTimedJobTable job)
    {
        if (job.jobType != JobType.ROBOT || !db.usrTable.timedJobs.Remove(job)) return false;
        if (db.getUsrRobotTableById(job.id) is { } robot) raiseCounter(robot, job.typeId);
        db.addMissionValue(UsrMissionTable.MissionTypes.UPGRADE_X_ROBOT, 1);
        db.addTaskValue(TaskType.UPGRADE_X_ROBOT, 1, -2);
        db.saveLocal();
        return true;
    }

    /// <summary>Completes a gun job: the level rises (not past 10) with its damage, counted and saved; false when the job is gone.</summary>
    public static bool completeGunJob(UsrDbManager db, UsrTimedJobTable job)
    {
        if (job.jobType != JobType.GUN || !db.usrTable.timedJobs.Remove(job)) return false;
        if (db.getGunById(job.id) is { } usrGun && usrGun.uV < MaxLevel)
        {
            usrGun.uV++;
            usrGun.uD = usrGun.uV * (meta?.getGunMetadata(usrGun.gI)?.stepDamage ?? 0);
        }
        db.addMissionValue(UsrMissionTable.MissionTypes.UPGRADE_X_GUN, 1);
        db.addTaskValue(TaskType.UPGRADE_X_GUN, 1, -2);
        db.saveLocal();
        return true;
    }

    public static bool complete(UsrDbManager db, UsrTimedJobTable job) =>
        job.jobType == JobType.ROBOT ? completeRobotJob(db, job) : completeGunJob(db, job);

    /// <summary>
    /// Pays <paramref name="price"/> gold and completes the job, checked at the moment of paying: the
    /// job must still be the record's and the gold balance must cover the price. A job whose time
    /// has already run out completes for free. The outcome says which.
    /// </summary>
    public static FinishResult finishForGold(UsrDbManager db, UsrTimedJobTable job, int price, string reason)
    {
        if (!isOpen(db, job)) return FinishResult.Gone;
        if (isFinished(job, nowTicks)) return complete(db, job) ? FinishResult.Expired : FinishResult.Gone;
        if (price < 0 || db.getAvailableGoldSecure() < price) return FinishResult.NoGold;
        db.spendGold(price, reason);
        complete(db, job);
        return FinishResult.Paid;
    }

    /// <summary>Removes the jobs whose robot or gun is gone; true when any was.</summary>
    public static bool removeOrphans(UsrDbManager db) =>
        db.usrTable.timedJobs.RemoveAll(j => j.jobType == JobType.ROBOT ? db.getUsrRobotTableById(j.id) is null : db.getGunById(j.id) is null) > 0;

    /// <summary>Opens the store on a tab (gold 2, silver 4): too little of that currency for a spend.</summary>
    public static void openStore(int tab) => StorePanelControl.show(tab);

    /// <summary>The bookkeeping after a rewarded video paid out: the run's video count, its event and user property.</summary>
    public static void countRewardedVideo(string source, string company) => RewardedAdHelper.countRewardedVideo(source, company);

    /// <summary>A gun's next level: silver to start it (and before a discount), and the gold that finishes a job started now.</summary>
    public readonly record struct GunPrices(int silver, int oldSilver, bool hasGift, int gold);

    public enum FinishResult
    {
        /// <summary>Paid and completed.</summary>
        Paid,
        /// <summary>Its time had run out: completed without paying.</summary>
        Expired,
        /// <summary>Already completed or removed: nothing happened.</summary>
        Gone,
        /// <summary>The gold did not cover it: nothing happened.</summary>
        NoGold,
    }
}
