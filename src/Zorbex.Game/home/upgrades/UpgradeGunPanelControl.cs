/*
 * Runs the gun upgrade dialog from opening to the level-up effects. Visibility is tracked by
 * _wasShown: open or Update calls onShown once the content is visible, and onHidden cleans up when
 * it goes. prepare reads the gun, its job and the prices, then shows either the buying state or
 * the countdown. Buying waits in applyUpdate and checks everything again, while a finish by gold
 * or by time ends in levelUp, which animates and then redraws or closes the dialog. The static
 * instance and usrGunId tie openers to the one registered dialog.
 */
using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Store;
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;

namespace Zorbex.Game.Home.Upgrades;

/// <summary>
/// The dialog that raises one gun a level: bought for silver, then a timed job that finishes by
/// itself, for gold at once, or sooner after a rewarded video. Openers set <see cref="usrGunId"/>
/// and show it (<see cref="open"/>).
/// </summary>
public sealed class UpgradeGunPanelControl : Behaviour
{
    public delegate void UpgradeGunActions(bool isUpdateList);

    public const float TimerSeconds = 0.1f;
    public const float ApplyDelay = 0.25f;

    public static UpgradeGunPanelControl? instance;

    /// <summary>The gun to show; -1 until an opener sets it.</summary>
    public static int usrGunId = -1;

    /// <summary>Raised when the dialog closes: whether a level was gained while it was open.</summary>
    public static UpgradeGunActions? onUpgradeGunPanelResult;

    public UsrGunTable? usrGun;
    public GunTable? gun;
    /// <summary>
    /// Null when the gun has no open job; levelUp also clears it, so that nothing completes the
    /// same job twice.
    /// </summary>
    public UsrTimedJobTable? timedJob;
    /// <summary>
    /// Lets the timer run. It is dropped before a finish is tried, and prepare sets it again from
    /// the record when the finish fails.
    /// </summary>
    public bool inTimedUpdateState;
    public int upgradePrice;
    public int upgradeOldPrice;
    public bool hasGiftForUpgrade;
    public int upgradeNowPrice;
    public int upgVal;
    public int currentDamage;
    public float currentDamageF;
    public bool isInUpgradingAnim;
    public bool isUpdateList;
    public long LastTime;
    public float delay;

    public GameObject? content;
    public GameObject? upgradeButton;
    public GameObject? upgradeNowButton;
    public Button? upgradeNowButtonComp;
    public Button? videoButtonComp;
    public GameObject? videoButton;
    public GameObject? timerPanel;
    public Text? timerText;
    public GameObject? progressPanel;
    public GameObject? closeButtonObj;
    public GameObject? premiumLogo;
    public Image? upgradeProcImg;
    public Image? upgradedProcImg;
    public Text? titleText;
    public Text? nameText;
    public Text? damageText;
    public Text? damageStepText;
    public Text? silverPriceText;
    public Text? goldPriceText;
    public Text? levelText;
    public Text? timeCutText;
    public Text? upgrageNowText1;
    public Text? upgradeNowText2;
    public Animator? anim;
    /// <summary>The robot upgrade screen, whose gun levels follow the dialog.</summary>
    public RobotUpgradePanelControl? robotUpgradePanel;

    // Set from a click until its delayed apply has run: further clicks wait.
    private bool _applying;

    private static UsrDbManager? db => UsrDbManager.instance;
    private static MetaDataManager? meta => MetaDataManager.instance;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        // Clears the reference only if it is still this dialog, so a newer one that registered in
        // Awake stays reachable.
        if (instance == this) instance = null;
    }

    /// <summary>Shows the dialog for an owned gun; nothing for a gun the record does not hold.</summary>
    public static void open(int gunId)
    {
        if (instance is not { } dialog || db?.getGunById(gunId) is null) return;
        usrGunId = gunId;
        (dialog.content ?? dialog.GameObject).SetActive(true);
        // Called directly so the dialog is filled at once; the _wasShown it sets keeps Update from
        // doing it again.
        dialog.onShown();
    }

    /// <summary>Whether the dialog is on screen.</summary>
    public bool isShown => (content ?? GameObject) is { ActiveInHierarchy: true };

    // Shown and hidden through its content; an opener may also just set usrGunId and show the content.
    private bool _wasShown;

    private void onShown()
    {
        _wasShown = true;
        usrGun = db?.getGunById(usrGunId);
        gun = usrGun is null ? null : meta?.getGunMetadata(usrGun.gI);
        _applying = false;
        // Drops delayed calls left from an earlier showing, such as a prepare or close queued by
        // levelUp, which would otherwise act on the new gun.
        CancelInvoke();
        prepare();
        isUpdateList = false;
        if (timeCutText is not null)
        {
            timeCutText.Value = "-" + (meta?.reduceTimeForGunUpgrade ?? 10).ToString(CultureInfo.InvariantCulture) + " " + MultiLangManager.getMultiStr("min");
            if (childImage(timeCutText) is { } img) img.GameObject.SetActive(false);
        }
        // open can run while the dialog is already shown; removing the handler first keeps one
        // subscription, so that one video does not shorten the job twice.
        RewardedAdHelper.OnRewardedVideoSuccess -= applyRewardedVideo;
        RewardedAdHelper.OnRewardedVideoSuccess += applyRewardedVideo;
        premiumLogo?.SetActive(db?.isPremiumUser() == true);
        TutorialMenuControl.showAt(8);
        TutorialMenuControl.instance?.disableAllExtraTutorial();
    }

    private void onHidden()
    {
        _wasShown = false;
        RewardedAdHelper.OnRewardedVideoSuccess -= applyRewardedVideo;
        // A start still waiting for its delay is dropped, and nothing is charged for it.
        CancelInvoke();
        _applying = false;
        inTimedUpdateState = false;
        isInUpgradingAnim = false;
        if (robotUpgradePanel is { IsActiveAndEnabled: true } panel) panel.updateGunLevels();
    }

    protected override void OnDisable()
    {
        if (_wasShown) onHidden();
    }

    public void prepare()
    {
        // levelUp schedules this call a second later, which ends the animation and gives the close
        // button back.
        isInUpgradingAnim = false;
        closeButtonObj?.SetActive(true);
        if (usrGun is null || gun is null || db is null) return;
        if (nameText is not null) nameText.Value = gun.displayName;
        // Each step of uV fills a tenth: 3 gives 0.3, with 0.4 on the upgraded bar.
        if (upgradeProcImg is not null) upgradeProcImg.FillAmount = usrGun.uV * 0.1f;
        if (upgradedProcImg is not null) upgradedProcImg.FillAmount = (usrGun.uV + 1) * 0.1f;
        if (levelText is not null) levelText.Value = usrGun.uV.ToString(CultureInfo.InvariantCulture);
        timedJob = db.getTimedJobForGun(usrGun.i);
        upgVal = gun.stepDamage;
        // With a fire count of 2, damage 30, uD 5 and stepDamage 4, this is 2 * 35 = 70 and the
        // step text reads +8.
        currentDamage = gun.fireCountInSameTime * (gun.damage + usrGun.uD);
        currentDamageF = currentDamage;
        if (damageText is not null) damageText.Value = currentDamage.ToString(CultureInfo.InvariantCulture);
        if (damageStepText is not null) damageStepText.Value = "+" + (upgVal * gun.fireCountInSameTime).ToString(CultureInfo.InvariantCulture);
        // Must follow the job lookup above, since preparePrices prices a running job differently.
        preparePrices();
        inTimedUpdateState = timedJob is not null;
        if (inTimedUpdateState) showFinishState();
        else showUpgradeState();
    }

    public void preparePrices()
    {
        if (usrGun is null || gun is null || db is null) return;
        var prices = UpgradeJobs.gunPricesNow(db, gun, usrGun.uV);
        upgradePrice = prices.silver;
        upgradeOldPrice = prices.oldSilver;
        hasGiftForUpgrade = prices.hasGift;
        upgradeNowPrice = prices.gold;
        // For a running job the base gold price becomes input to gunFinishNowPrice, which gives
        // the cost of finishing at the reference time. A job without a total time keeps the base
        // price.
        if (timedJob is not null && timedJob.jobTotalMinutes > 0f)
        {
            // After a video was asked for, the price is taken at the moment ShowRewardedVideo
            // stored, otherwise at the current time. The stored time is then cleared because it
            // serves one calculation.
            var reference = LastTime > 0 ? LastTime : UpgradeJobs.nowTicks;
            LastTime = 0;
            upgradeNowPrice = UpgradeJobs.gunFinishNowPrice(timedJob, prices.gold, reference);
        }
    }

    private void showUpgradeState()
    {
        if (silverPriceText is not null)
        {
            silverPriceText.Value = hasGiftForUpgrade
                ? GLUtils.getKString(upgradePrice) + "\n<color=#AAAAAA><size=10>" + GLUtils.getKString(upgradeOldPrice) + "</size></color>"
                : GLUtils.getKString(upgradePrice);
            if (childImage(silverPriceText) is { } img) img.GameObject.SetActive(hasGiftForUpgrade);
        }
        if (titleText is not null) titleText.Value = formatLevel("GUNUPDATETEXT", (usrGun?.uV ?? 0) + 1);
        upgradeButton?.SetActive((usrGun?.uV ?? 0) < UpgradeJobs.MaxLevel);
        upgradeNowButton?.SetActive(false);
        videoButton?.SetActive(false);
        timerPanel?.SetActive(false);
    }

    private void showFinishState()
    {
        if (goldPriceText is not null) goldPriceText.Value = upgradeNowPrice.ToString(CultureInfo.InvariantCulture);
        if (titleText is not null) titleText.Value = formatLevel("GUNUPDATINGTEXT", (usrGun?.uV ?? 0) + 1);
        upgradeButton?.SetActive(false);
        upgradeNowButton?.SetActive(true);
        videoButton?.SetActive(true);
        if (upgradeNowButtonComp is not null) upgradeNowButtonComp.Interactable = true;
        // Pressable only while a video is ready.
        if (videoButtonComp is not null) videoButtonComp.Interactable = RewardedAdHelper.videoReady();
        tint(Color.White);
        timerPanel?.SetActive(true);
        // Writes the countdown without waiting for the first timer tick. If the job has already
        // run out, this call completes it and starts the level-up.
        refreshTimer();
    }

    private void tint(Color color)
    {
        if (upgrageNowText1 is not null) upgrageNowText1.Color = color;
        if (upgradeNowText2 is not null) upgradeNowText2.Color = color;
    }

    public static string formatLevel(string key, int level)
    {
        // An empty translation falls back to the key, and a text with a malformed placeholder is
        // returned as it is, so the title is still shown. "Level {0}" with 4 gives "Level 4".
        var text = MultiLangManager.getMultiStr(key);
        if (text.Length == 0) text = key;
        try
        {
            return string.Format(CultureInfo.InvariantCulture, text, level);
        }
        catch (FormatException)
        {
            return text;
        }
    }

    private static Image? childImage(Text text) => text.GameObject.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.GameObject != text.GameObject);

    protected override void Update()
    {
        // Showing and hiding are noticed by comparing the content's state with _wasShown, which
        // covers openers that bypass open.
        if (!isShown)
        {
            if (_wasShown) onHidden();
            return;
        }
        if (!_wasShown) onShown();
        if (inTimedUpdateState)
        {
            delay += Time.DeltaTime;
            if (delay > TimerSeconds)
            {
                delay = 0f;
                refreshTimer();
            }
        }
        if (isInUpgradingAnim) upgradingAnimStep(Time.DeltaTime);
    }

    private void refreshTimer()
    {
        if (timedJob is null) return;
        var remaining = timedJob.jobTime - UpgradeJobs.nowTicks;
        if (remaining < 0)
        {
            // Its time ran out while open: it completes without paying.
            inTimedUpdateState = false;
            // The timed state is already off, so the next tick cannot complete the job again; if
            // completion fails, prepare turns it back on when the record still has a job.
            applyUpgradeNow();
            return;
        }
        if (timerText is not null) timerText.Value = GLUtils.getLongTimeStr(TimeSpan.FromTicks(remaining));
    }

    private void upgradingAnimStep(float dt)
    {
        if (upgradeProcImg is not null && upgradedProcImg is not null)
        {
            var target = upgradedProcImg.FillAmount;
            // The bar moves 0.1 a second, one level's width, so it arrives about when prepare
            // runs, a second after levelUp. Once the rest is no more than the step, it lands
            // exactly on the target.
            var step = 0.1f * dt;
            var f = upgradeProcImg.FillAmount;
            upgradeProcImg.FillAmount = Math.Abs(target - f) <= step ? target : f + Math.Sign(target - f) * step;
        }
        // currentDamage keeps the old value until prepare runs, so the goal stays put during the
        // animation.
        var goal = currentDamage + upgVal * (gun?.fireCountInSameTime ?? 1);
        // Closes a share dt of the remaining gap: from 70 towards 78 with dt 0.1 it moves to 70.8,
        // shown as 70. The clamp keeps a frame longer than a second from overshooting.
        currentDamageF += (goal - currentDamageF) * Math.Clamp(dt, 0f, 1f);
        if (damageText is not null) damageText.Value = ((int)MathF.Floor(currentDamageF)).ToString(CultureInfo.InvariantCulture);
    }

    // ---- Starting an upgrade -----------------------------------------------------------------

    public void upgradeButtonClick()
    {
        if (_applying || usrGun is null || db is null || inTimedUpdateState || usrGun.uV >= UpgradeJobs.MaxLevel) return;
        if (!UpgradeJobs.mayStart(db, upgradePrice)) return;
        _applying = true;
        progressPanel?.SetActive(true);
        Invoke(nameof(applyUpdate), ApplyDelay);
    }

    /// <summary>Starts the gun's job, after checking again that no job runs and the silver covers it.</summary>
    public void applyUpdate()
    {
        _applying = false;
        progressPanel?.SetActive(false);
        if (usrGun is null || gun is null || db is null || db.getGunById(usrGun.i) is null) return;
        if (db.getTimedJobForGun(usrGun.i) is not null || usrGun.uV >= UpgradeJobs.MaxLevel)
        {
            prepare();
            return;
        }
        // Priced again because a gift may have begun or ended since the click; the check and the
        // charge below then use the same price.
        preparePrices();
        if (!UpgradeJobs.mayStart(db, upgradePrice, prepare)) return;
        UpgradeJobs.startJob(db, JobType.GUN, usrGun.i, 0, upgradePrice, "upgrade_gun_" + usrGun.gI.ToString(CultureInfo.InvariantCulture),
            upgradeNowPrice, UpgradeJobs.gunWaitClass(gun));
        prepare();
        TutorialMenuControl.finishAt(8, showNext: true);
    }

    // ---- Finishing for gold ------------------------------------------------------------------

    /// <summary>
    /// Pays and completes at the click, checked against the secure balance; the timed state ends at
    /// once, so the timer cannot complete the same job a second time while the animation waits.
    /// </summary>
    public void upgradeNowButtonClick()
    {
        if (_applying || !inTimedUpdateState || timedJob is null || usrGun is null || db is null) return;
        if (!UpgradeJobs.coversGold(db, upgradeNowPrice)) return;
        inTimedUpdateState = false;
        var result = UpgradeJobs.finishForGold(db, timedJob, upgradeNowPrice, "upgradenow_gun_" + usrGun.gI.ToString(CultureInfo.InvariantCulture));
        if (result == UpgradeJobs.FinishResult.NoGold)
        {
            prepare();
            UpgradeJobs.openStore(UpgradeJobs.GoldTab);
            return;
        }
        if (result == UpgradeJobs.FinishResult.Gone)
        {
            prepare();
            return;
        }
        // The payment is settled by now; the delay only holds back the level-up effects behind the
        // progress panel.
        _applying = true;
        progressPanel?.SetActive(true);
        Invoke(nameof(afterPaidUpgrade), ApplyDelay);
    }

    private void afterPaidUpgrade()
    {
        _applying = false;
        // Goes straight to levelUp: finishForGold has already dealt with the job, and
        // applyUpgradeNow would try to complete it again.
        levelUp();
    }

    /// <summary>The job's end: completes it (when still open) and plays the level-up; also reached when its time runs out.</summary>
    public void applyUpgradeNow()
    {
        if (timedJob is null || db is null) return;
        if (!UpgradeJobs.completeGunJob(db, timedJob))
        {
            prepare();
            return;
        }
        levelUp();
    }

    private void levelUp()
    {
        MenuSoundsControl.instance?.PlayUpgradeFinishedSound();
        timedJob = null;
        progressPanel?.SetActive(false);
        timerPanel?.SetActive(false);
        if (upgradeNowButtonComp is not null) upgradeNowButtonComp.Interactable = false;
        if (videoButtonComp is not null) videoButtonComp.Interactable = false;
        tint(new Color(1f, 1f, 1f, 0.25f));
        if (anim is not null && anim.HasState(0, "upgradeNowGunAnim")) anim.Play("upgradeNowGunAnim", 0, 0f);
        var level = usrGun?.uV ?? 0;
        // Below the top, prepare redraws the dialog for the next level after 1 second; at the top
        // there is no next upgrade to offer, so the dialog closes itself after 1.2.
        if (level < UpgradeJobs.MaxLevel) Invoke(nameof(prepare), 1f);
        else Invoke(nameof(closeButtonClick), 1.2f);
        closeButtonObj?.SetActive(false);
        isInUpgradingAnim = true;
        isUpdateList = true;
        LogEventHelper.LogEvent("GunUpgrade", new Dictionary<string, object> { ["GunId"] = usrGun?.gI ?? 0, ["Level"] = level });
        TutorialMenuControl.finishAt(9);
        Invoke(nameof(showCloseTutorial), 1f);
    }

    // ---- Rewarded video ----------------------------------------------------------------------

    public void ShowRewardedVideo()
    {
        // Keeps the moment the video was asked for, so that the time spent watching does not
        // change the gold price.
        LastTime = UpgradeJobs.nowTicks;
        RewardedAdHelper.instance?.ShowRewardedVideo(GameObject.InstanceId);
    }

    public void applyRewardedVideo(int instanceId, string company)
    {
        // The robot panel's videos raise the same event; the id picks out those this dialog asked
        // for.
        if (instanceId != GameObject.InstanceId) return;
        CsDebug.Log("Video completed - Offer a reward to the player :" + company);
        // A job that ended during the video is left alone, and the video is not counted.
        if (db is null || timedJob is null || !UpgradeJobs.isOpen(db, timedJob)) return;
        UpgradeJobs.shortenForVideo(db, timedJob, meta?.reduceTimeForGunUpgrade ?? 10);
        UpgradeJobs.countRewardedVideo("gun_upgrade", company);
        preparePrices();
        if (goldPriceText is not null) goldPriceText.Value = upgradeNowPrice.ToString(CultureInfo.InvariantCulture);
    }

    public void closeButtonClick()
    {
        db?.Save();
        // Listeners are told after the save, while the dialog is still on screen.
        onUpgradeGunPanelResult?.Invoke(isUpdateList);
        (content ?? GameObject).SetActive(false);
        // Without a separate content, the line above disables the whole object and OnDisable may
        // already have run onHidden; the flag prevents a second run.
        if (_wasShown) onHidden();
        TutorialMenuControl.finishAt(10, showNext: true);
    }

    public void showCloseTutorial() => TutorialMenuControl.showAt(10);

    public void OnNistTimeSuccess()
    {
    }
}
