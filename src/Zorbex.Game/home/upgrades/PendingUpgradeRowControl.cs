/*
 * Shows one timed job as a list row and carries out the ways it can end: claimed when its time has
 * run out, paid off with gold, or brought nearer by a rewarded video. PendingUpgradesPanel creates
 * the row and calls prepare, which looks up the robot or gun, prices the job and, for a finished
 * one, claims it on the spot. Afterwards the panel's refresh calls showRemaining with the time
 * left, while the buttons lead to AccelerateButtonClick and ShowRewardedVideo. The isFinishedJob
 * flag decides what is visible through showState, and makes the panel's refresh pass the row over.
 * Row and panel share isPausedRefreshList, which holds the refresh while a video plays.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Store;
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;

namespace Zorbex.Game.Home.Upgrades;

/// <summary>One job of the pending list: what it upgrades, its countdown and finish price, or its done mark once claimed.</summary>
public sealed class PendingUpgradeRowControl : Behaviour
{
    /// <summary>The description key of each robot kind, and its icon's place among the panel's icons.</summary>
    public static readonly (string key, int icon)[] RobotKinds =
        [("HIT POINTS", 0), ("SPEED", 1), ("FUEL CAPACITY", 3), ("HEATING CAPACITY", 2), ("REPAIR TIME", 4)];

    /// <summary>
    /// The record's own entry, not a copy: the video reward changes its jobTime directly and then
    /// saves the record.
    /// </summary>
    public UsrTimedJobTable? job;
    public UsrGunTable? usrGun;
    public GunTable? gun;
    public UsrRobotTable? usrRobot;
    public RobotTable? robot;
    /// <summary>
    /// Last price worked out by applyPrice, never below 0; the gold check and the dialog both use
    /// it.
    /// </summary>
    public int upgradeNowPrice;
    public bool isFinishedJob;
    public PendingUpgradesPanel? pup;
    /// <summary>
    /// Ticks at which a video was requested, or 0 for none. The next applyPrice uses it up.
    /// </summary>
    public long LastTime;

    public Text? nameText;
    public Text? descText;
    public Text? priceText;
    public Text? timeText;
    public Text? timeCutText;
    public GameObject? gunImage;
    public GameObject? robotImage;
    public GameObject? doneMark;
    public Image? icon;
    public GameObject? acceButton;
    public GameObject? videoButton;

    private static UsrDbManager? db => UsrDbManager.instance;
    private static MetaDataManager? meta => MetaDataManager.instance;

    // A row listens while it is shown: a video that ends while the list is hidden pays nothing to it.
    protected override void OnEnable()
    {
        RewardedAdHelper.OnRewardedVideoSuccess += onVideoSuccess;
        RewardedAdHelper.OnRewardedVideoClosed += onVideoClosed;
    }

    protected override void OnDisable()
    {
        // The events are static, so without this a hidden or destroyed row would stay referenced
        // and go on being called.
        RewardedAdHelper.OnRewardedVideoSuccess -= onVideoSuccess;
        RewardedAdHelper.OnRewardedVideoClosed -= onVideoClosed;
    }

    /// <summary>Fills the row; false when the job's robot or gun is gone. A finished row claims its job.</summary>
    public bool prepare(UsrTimedJobTable timedJob, bool finished, PendingUpgradesPanel panel)
    {
        // Set before the lookups, so they are filled even when false is returned; the panel then
        // destroys the row.
        job = timedJob;
        pup = panel;
        isFinishedJob = finished;
        if (db is null) return false;
        // Minutes one video takes off this job, 10 when the metadata is absent. onVideoSuccess
        // repeats this choice, so the two must stay alike for the label to match the reward.
        var minutes = job.jobType == JobType.GUN ? meta?.reduceTimeForGunUpgrade ?? 10 : meta?.reduceTimeForRobotUpgrade ?? 10;
        if (job.jobType == JobType.GUN)
        {
            gunImage?.SetActive(true);
            robotImage?.SetActive(false);
            icon?.GameObject.SetActive(false);
            usrGun = db.getGunById(job.id);
            if (usrGun is null) return false;
            gun = meta?.getGunMetadata(usrGun.gI);
            applyPrice();
            write(nameText, gun?.displayName ?? "");
            // A claim writes its own description with the level held afterwards. A running job
            // shows the level it leads to: with uV at 3 the text gets 4.
            if (finished) upgradeNowGun();
            else write(descText, UpgradeGunPanelControl.formatLevel("GUNUPDATINGTEXT", usrGun.uV + 1));
        }
        else
        {
            gunImage?.SetActive(false);
            robotImage?.SetActive(true);
            icon?.GameObject.SetActive(true);
            usrRobot = db.getUsrRobotTableById(job.id);
            if (usrRobot is null) return false;
            robot = meta?.getRobotMetadata(usrRobot.robotId);
            applyPrice();
            // typeId indexes RobotKinds, whose icon numbers follow a different order: typeId 2
            // gives "FUEL CAPACITY" with icon 3. Outside 0 to 4 the description and icon colour
            // stay as they were.
            if (job.typeId is >= 0 and <= 4)
            {
                var (key, iconIndex) = RobotKinds[job.typeId];
                write(descText, localized(key));
                if (icon is not null && iconIndex < panel.icons.Length) icon.Color = panel.icons[iconIndex];
            }
            if (finished) upgradeNowRobot();
            write(nameText, robot?.displayName ?? "");
        }
        write(timeCutText, "-" + minutes.ToString(CultureInfo.InvariantCulture) + " " + MultiLangManager.getMultiStr("min"));
        // The search also returns an Image on the label's own object, so that one is skipped and
        // the first one below it is hidden.
        if (timeCutText?.GameObject.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.GameObject != timeCutText.GameObject) is { } cutImage) cutImage.GameObject.SetActive(false);
        showState();
        // jobTime is the tick at which the job ends, so the difference is the time left.
        if (!finished) showRemaining(job.jobTime - UpgradeJobs.nowTicks);
        return true;
    }

    private void showState()
    {
        acceButton?.SetActive(!isFinishedJob);
        videoButton?.SetActive(!isFinishedJob);
        doneMark?.SetActive(isFinishedJob);
        if (timeText is not null) timeText.Enabled = !isFinishedJob;
    }

    public void showRemaining(long remainingTicks)
    {
        // A negative remainder leaves the last text standing.
        if (timeText is not null && remainingTicks >= 0) timeText.Value = GLUtils.getLongTimeStr(TimeSpan.FromTicks(remainingTicks));
    }

    /// <summary>The finish price by the job's one rule, taken at the video's request when one was asked for.</summary>
    public void applyPrice()
    {
        if (job is null || db is null) return;
        // With a video request pending, the price is reckoned from that moment instead of now.
        // Clearing LastTime makes this hold for a single call.
        var reference = LastTime > 0 ? LastTime : UpgradeJobs.nowTicks;
        LastTime = 0;
        upgradeNowPrice = Math.Max(0, UpgradeJobs.finishNowPrice(db, job, reference));
        write(priceText, GLUtils.getKString(upgradeNowPrice));
    }

    // ---- Claiming ----------------------------------------------------------------------------

    public void upgradeNowGun()
    {
        if (job is null || db is null) return;
        // Set whether or not the completion succeeds, so the row ends up marked done either way;
        // only the sound and the event depend on success.
        isFinishedJob = true;
        if (UpgradeJobs.completeGunJob(db, job))
        {
            MenuSoundsControl.instance?.PlayUpgradeFinishedSound();
            LogEventHelper.LogEvent("GunUpgrade", new Dictionary<string, object> { ["GunId"] = usrGun?.gI ?? 0, ["Level"] = usrGun?.uV ?? 0 });
        }
        write(descText, UpgradeGunPanelControl.formatLevel("GUNUPDATEDTEXT", usrGun?.uV ?? 0));
        showState();
    }

    public void upgradeNowRobot()
    {
        if (job is null || db is null) return;
        isFinishedJob = true;
        if (UpgradeJobs.completeRobotJob(db, job))
        {
            MenuSoundsControl.instance?.PlayUpgradeFinishedSound();
            // TypeLevel is read after the completion, and is 0 when the robot is missing or typeId
            // is outside 0 to 4.
            LogEventHelper.LogEvent("RobotUpgrade", new Dictionary<string, object>
            {
                ["RobotId"] = usrRobot?.robotId ?? 0,
                ["TypeId"] = job.typeId,
                ["TypeLevel"] = usrRobot is null || job.typeId is < 0 or > 4 ? 0 : UpgradeJobs.counter(usrRobot, job.typeId),
            });
        }
        showState();
    }

    // ---- Finishing for gold ------------------------------------------------------------------

    public void AccelerateButtonClick()
    {
        if (job is null || db is null || isFinishedJob) return;
        if (db.getAvailableGoldSecure() < upgradeNowPrice)
        {
            UpgradeJobs.openStore(UpgradeJobs.GoldTab);
            return;
        }
        // Copied because the callback runs later: the player pays the price the dialog showed, for
        // the job it was opened on, even if the row's fields change meanwhile.
        var price = upgradeNowPrice;
        var target = job;
        MessageDialog.instance?.offer(localized("FinishUpgradeDialog"), price, ok =>
        {
            if (ok) confirmFinish(target, price);
        });
    }

    /// <summary>The confirmation: the job and the balance are checked again as the gold is paid.</summary>
    public void confirmFinish(UsrTimedJobTable target, int price)
    {
        if (db is null) return;
        var reason = target.jobType == JobType.GUN
            ? "upgradenow_gun_" + (db.getGunById(target.id)?.gI ?? 0).ToString(CultureInfo.InvariantCulture)
            : "upgradenow_robot_" + (db.getUsrRobotTableById(target.id)?.robotId ?? 0).ToString(CultureInfo.InvariantCulture);
        // Paying completes the job; the row then only shows what happened.
        var result = UpgradeJobs.finishForGold(db, target, price, reason);
        if (result == UpgradeJobs.FinishResult.NoGold)
        {
            UpgradeJobs.openStore(UpgradeJobs.GoldTab);
            return;
        }
        // The list may have been rebuilt while the dialog was open. The payment stands, but a
        // destroyed row, or one now holding another job, must not be redrawn.
        if (result == UpgradeJobs.FinishResult.Gone || IsDestroyed || job != target) return;
        MenuSoundsControl.instance?.PlayUpgradeFinishedSound();
        isFinishedJob = true;
        if (target.jobType == JobType.GUN) write(descText, UpgradeGunPanelControl.formatLevel("GUNUPDATEDTEXT", usrGun?.uV ?? 0));
        showState();
    }

    // ---- Rewarded video ----------------------------------------------------------------------

    public void ShowRewardedVideo()
    {
        LastTime = UpgradeJobs.nowTicks;
        // The list holds still while the video plays; with none to play nothing would start it again.
        if (pup is not null && RewardedAdHelper.videoReady()) pup.isPausedRefreshList = true;
        RewardedAdHelper.instance?.ShowRewardedVideo(GameObject.InstanceId);
    }

    private void onVideoClosed()
    {
        if (pup is not null) pup.isPausedRefreshList = false;
    }

    private void onVideoSuccess(int instanceId, string company)
    {
        // Each shown row hears the event, so the refresh resumes before the id check; below it,
        // only the row that asked for the video, with its job still open, gets the reward.
        if (pup is not null) pup.isPausedRefreshList = false;
        if (instanceId != GameObject.InstanceId || job is null || db is null || !UpgradeJobs.isOpen(db, job)) return;
        CsDebug.Log("Video completed - Offer a reward to the player :" + company);
        var minutes = job.jobType == JobType.GUN ? meta?.reduceTimeForGunUpgrade ?? 10 : meta?.reduceTimeForRobotUpgrade ?? 10;
        // Moves the end earlier. With 10 minutes per video, 25 minutes left become 15; with 4 left
        // the end falls 6 minutes in the past, and the panel's refresh then goes on to collect
        // finished jobs.
        job.jobTime -= TimeSpan.FromMinutes(minutes).Ticks;
        db.saveLocal();
        // Must follow the change to jobTime, so that the new price reflects the shortened job.
        applyPrice();
        UpgradeJobs.countRewardedVideo(job.jobType == JobType.GUN ? "gun_upgrade" : "robot_upgrade", company);
    }

    /// <summary>
    /// Falls back to the key itself when the translation is null or empty.
    /// </summary>
    private static string localized(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    private static void write(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }
}
