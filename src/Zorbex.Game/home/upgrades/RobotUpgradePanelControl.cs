/*
 * Drives the upgrade screen of the current robot from the player's record. OnEnable loads the
 * robot and fills the guns, title, bars and buttons; prepareButtons then rebuilds prices, controls
 * and countdown rows from the record whenever a job may have changed. A click stores its kind and
 * price, and a delayed apply checks the record again before it starts or finishes the job.
 * Meanwhile Update calls refreshJobs, which completes jobs whose time has run out. Changes raise
 * hasAnyChange, and OnDisable saves the record when it is set.
 */
using System.Globalization;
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
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Home.Upgrades;

/// <summary>
/// The current robot's upgrades: five attributes, each bought for silver and then run as a timed job
/// that finishes by itself, for gold at once, or sooner after a rewarded video. Beside them the
/// attributes as bars against the best robot, and the robot's guns, which open the gun upgrade.
/// </summary>
public sealed partial class RobotUpgradePanelControl : Behaviour
{
    /// <summary>A running job on screen: its kind, its countdown text and its end.</summary>
    public sealed class TimedJobRow(RobotUpgradeType upgradeType, Text? timeText, long time, float jobTotalMinutes)
    {
        public RobotUpgradeType upgradeType = upgradeType;
        public Text? timeText = timeText;
        /// <summary>
        /// End of the job in ticks, copied from the job when the rows are rebuilt, so shortening a
        /// job needs a new prepareButtons before the countdown follows.
        /// </summary>
        public long time = time;
        public float jobTotalMinutes = jobTotalMinutes;
    }

    public const float RefreshSeconds = 0.25f;
    public const float ApplyDelay = 0.25f;
    public const string PremiumTip = "premium";

    public UsrRobotTable? robot;
    public RobotTable? robotMeta;
    /// <summary>By kind: the silver price while no job runs, the gold finish-now price while one does.</summary>
    public int[] currentPrices = new int[5];
    /// <summary>
    /// Price and kind are taken at the click. A refresh during the delay may rewrite currentPrices,
    /// but the delayed apply still works with the amount the player pressed.
    /// </summary>
    public int currentPrice;
    public int currentTypeId;
    public readonly List<TimedJobRow> timedJobRows = new();
    /// <summary>The reference time of the finish-now prices; 0 = now.</summary>
    public long LastTime;
    public float upDelay;
    public bool hasAnyChange;
    public int reduceTypeForVideo = -1;
    public string shortSecondStr = "s";

    // By kind, in RobotUpgradeType order.
    public GameObject?[] upgradeButtons = new GameObject?[5];

    /// <summary>The recommender's hint on each attribute's upgrade button, and on each gun's.</summary>
    public GameObject?[] recommendTips = new GameObject?[5];
    public GameObject?[] gunRecommendTips = new GameObject?[4];
    public GameObject?[] upgradeNowButtons = new GameObject?[5];
    public GameObject?[] videoButtons = new GameObject?[5];
    public Text?[] silverPriceTexts = new Text?[5];
    public Text?[] goldPriceTexts = new Text?[5];
    public Text?[] timeTexts = new Text?[5];
    public Text?[] videoTimeCutTexts = new Text?[5];
    public Text?[] levelTexts = new Text?[5];
    public GameObject?[] premiumLogos = new GameObject?[5];
    public Image?[] okImgs = new Image?[5];
    public Animator?[] upgradeSpecAnims = new Animator?[5];

    // Up to four guns.
    public GameObject?[] gunContainers = new GameObject?[4];
    public Button?[] gunButtons = new Button?[4];
    public Text?[] gunLevelTexts = new Text?[4];
    public Text?[] gunNameTexts = new Text?[4];
    public Image?[] gunUpgradeImages = new Image?[4];
    /// <summary>The instance id of the gun behind each gun button.</summary>
    public int[] gunIds = [-1, -1, -1, -1];

    public Text? nameText;
    public Text? totalLevelText;
    public CanvasGroup? repairGroup;
    public GameObject? loadingPanel;
    public GameObject? homeButton;
    public GameObject? backButton;
    public Animator? upgradeAnim;

    /// <summary>Closes the panel where it is hosted (the robot screen's upgrade area).</summary>
    public Action? close;

    /// <summary>Told when the panel hides, so the host can rebuild its list.</summary>
    public Action? onHidden;

    // Set between a click and its delayed apply: further clicks wait for it.
    private bool _applying;

    private static UsrDbManager? db => UsrDbManager.instance;
    private static MetaDataManager? meta => MetaDataManager.instance;

    /// <summary>
    /// The robot and its metadata are loaded first because the calls below read them, and the
    /// maxima come before the bars that divide by them. Without a current robot the same calls
    /// leave an empty title, no gun slots and no upgrade controls.
    /// </summary>
    protected override void OnEnable()
    {
        homeButton?.SetActive(false);
        backButton?.SetActive(true);
        shortSecondStr = MultiLangManager.getMultiStr("s") is { Length: > 0 } s ? s : "s";
        hasAnyChange = false;
        _applying = false;
        loadingPanel?.SetActive(false);
        robot = db?.getUsrRobotTableById(db.usrTable.currentRobotId);
        robotMeta = robot is null ? null : meta?.getRobotMetadata(robot.robotId);
        prepareGuns();
        writeTitle();
        calcMaxValues();
        displaySpecs();
        prepareButtons();
        RewardedAdHelper.OnRewardedVideoSuccess += applyRewardedVideo;
        TutorialMenuControl.showAt(16);
    }

    protected override void OnDisable()
    {
        // Unsubscribing and cancelling come before the guarded part, so an exception there cannot
        // leave the panel listening or let a pending click spend after it is hidden.
        RewardedAdHelper.OnRewardedVideoSuccess -= applyRewardedVideo;
        CancelInvoke(nameof(ApplyUpgrade));
        CancelInvoke(nameof(ApplyUpgradeNow));
        _applying = false;
        try
        {
            homeButton?.SetActive(true);
            backButton?.SetActive(false);
            loadingPanel?.SetActive(false);
            // Saved before onHidden, so that the host rebuilds its list after the save.
            if (hasAnyChange) db?.Save();
            onHidden?.Invoke();
            if (MainMenuManager.instance is { } home && home.hangarPanel is { ActiveInHierarchy: true }) home.preparePendingUpgradeButton();
        }
        catch (Exception e)
        {
            // Hiding never fails the screen switch that caused it.
            CsDebug.LogException(e);
        }
    }

    private void writeTitle()
    {
        if (nameText) nameText!.Value = robotMeta?.displayName ?? "";
        if (totalLevelText) totalLevelText!.Value = robot is null ? "" : UpgradeJobs.totalLevel(robot).ToString(CultureInfo.InvariantCulture);
    }

    // ---- Guns --------------------------------------------------------------------------------

    private void prepareGuns()
    {
        var guns = robot is null || db is null ? [] : db.getUsrGunListByRobotId(robot.id);
        for (var i = 0; i < 4; i++)
        {
            var has = i < guns.Count;
            gunContainers[i]?.SetActive(has);
            // -1 marks an empty slot, which gunButtonClick refuses.
            gunIds[i] = has ? guns[i].i : -1;
            if (!has) continue;
            if (gunNameTexts[i] is { } n) n.Value = meta?.getGunMetadata(guns[i].gI)?.displayName ?? "";
        }
        updateGunLevels();
    }

    /// <summary>The gun levels again; a gun at the top level cannot be opened.</summary>
    public void updateGunLevels()
    {
        // Read again from the record because the gun dialog calls this as it hides, possibly after
        // a level was gained. Slot i must still be the gun that prepareGuns put there, so this
        // relies on the list keeping its order.
        var guns = robot is null || db is null ? [] : db.getUsrGunListByRobotId(robot.id);
        for (var i = 0; i < Math.Min(4, guns.Count); i++)
        {
            // A uV of 9 still leaves the button pressable; at 10 it is disabled and the image
            // fades to an alpha of 0.1.
            var top = guns[i].uV > 9;
            if (gunLevelTexts[i] is { } t) t.Value = guns[i].uV.ToString(CultureInfo.InvariantCulture);
            if (gunButtons[i] is { } b) b.Interactable = !top;
            if (gunUpgradeImages[i] is { } img) img.Color = img.Color with { A = top ? 0.1f : 1f };
        }
    }

    /// <summary>A gun button: the gun upgrade dialog for that gun.</summary>
    public void gunButtonClick(int index)
    {
        if (index < 0 || index > 3 || gunIds[index] < 0) return;
        MenuSoundsControl.instance?.PlayButtonClickSound();
        UpgradeGunPanelControl.open(gunIds[index]);
    }

    // ---- The five kinds ----------------------------------------------------------------------

    public void prepareButtons()
    {
        // prepareKind appends a row for a running job, so without the clear a rebuild would list
        // the same job twice.
        timedJobRows.Clear();
        for (var kind = 0; kind < 5; kind++) prepareKind(kind);
        if (repairGroup is not null)
        {
            // A repair time under 10, or missing metadata, hides the group and also stops it from
            // taking clicks: 9.5 hides it, 10 shows it.
            var show = (robotMeta?.repairTime ?? 0f) >= 10f;
            repairGroup.Alpha = show ? 1f : 0f;
            repairGroup.Interactable = show;
            repairGroup.BlocksRaycasts = show;
        }
        // The reference time serves one rebuild; the next one prices at the current time unless a
        // video was asked for in between.
        LastTime = 0;
    }

    private void prepareKind(int kind)
    {
        // Clears the countdown of a job that has ended; a running one is written again by the next
        // refreshJobs.
        if (timeTexts[kind] is { } timeText) timeText.Value = "";
        if (robot is null || robotMeta is null || db is null)
        {
            setKindControls(kind, upgrade: false, running: false, premium: false);
            return;
        }
        var job = db.getTimedJobForRobot(robot.id, kind);
        var n = UpgradeJobs.counter(robot, kind);
        if (levelTexts[kind] is { } level) level.Value = "(" + n.ToString(CultureInfo.InvariantCulture) + ")";
        // At 10 there is nothing left to buy, so the kind loses its buttons whether or not a job
        // was found.
        if (n > 9)
        {
            setKindControls(kind, upgrade: false, running: false, premium: false);
            return;
        }
        if (job is null)
        {
            setKindControls(kind, upgrade: true, running: false, premium: db.isPremiumUser());
            var basePrice = UpgradeJobs.robotSilverPrice(robotMeta.upgradePrice, kind, n);
            var price = basePrice;
            var text = silverPriceTexts[kind];
            // An active gift lowers the price that is stored and later charged; the undiscounted
            // price goes below it in small grey type, and the text's child image is switched on.
            if (db.GetActiveGiftByType(UsrGiftTable.GiftType.ROBOT_UPGRADE_DISCOUNT) is { } gift)
            {
                price = UpgradeJobs.discounted(basePrice, gift.value);
                if (text is not null) text.Value = GLUtils.getKString(price) + "\n<color=#AAAAAA><size=10>" + GLUtils.getKString(basePrice) + "</size></color>";
                setChildImage(text, true);
            }
            else
            {
                if (text is not null) text.Value = GLUtils.getKString(price);
                setChildImage(text, false);
            }
            currentPrices[kind] = price;
            return;
        }
        setKindControls(kind, upgrade: false, running: true, premium: false);
        if (videoTimeCutTexts[kind] is { } cut)
        {
            cut.Value = "-" + (meta?.reduceTimeForRobotUpgrade ?? 10).ToString(CultureInfo.InvariantCulture) + " " + MultiLangManager.getMultiStr("min");
            setChildImage(cut, false);
        }
        // The first running kind fixes the reference time and later ones reuse it, so the gold
        // prices of one rebuild belong to the same moment. After a video the time is already set
        // by ShowRewardedVideo.
        if (LastTime <= 0) LastTime = UpgradeJobs.nowTicks;
        var gold = UpgradeJobs.robotFinishNowPrice(job, robot.robotId, LastTime);
        currentPrices[kind] = gold;
        if (goldPriceTexts[kind] is { } goldText) goldText.Value = GLUtils.getKString(gold);
        timedJobRows.Add(new TimedJobRow((RobotUpgradeType)kind, timeTexts[kind], job.jobTime, job.jobTotalMinutes));
    }

    private void setKindControls(int kind, bool upgrade, bool running, bool premium)
    {
        upgradeButtons[kind]?.SetActive(upgrade);
        upgradeNowButtons[kind]?.SetActive(running);
        videoButtons[kind]?.SetActive(running);
        premiumLogos[kind]?.SetActive(premium);
    }

    private static void setChildImage(Text? text, bool on)
    {
        // The search can return an image on the text's own object; skipping it keeps the price
        // text from being hidden along with the image.
        if (text?.GameObject.GetComponentsInChildren<Image>(true).FirstOrDefault(i => i.GameObject != text.GameObject) is { } image) image.GameObject.SetActive(on);
    }

    // ---- The countdown -----------------------------------------------------------------------

    protected override void Update()
    {
        upDelay += Time.DeltaTime;
        // Waits until more than 0.25 seconds have gathered; with frames of 0.1 the refresh comes
        // on the third, at 0.3.
        if (upDelay <= RefreshSeconds) return;
        upDelay = 0f;
        refreshJobs();
    }

    /// <summary>One refresh: the countdowns, and the first job whose time has run out completes (the next one at the next refresh).</summary>
    public void refreshJobs()
    {
        var now = UpgradeJobs.nowTicks;
        foreach (var row in timedJobRows)
        {
            // Both times are ticks. A remaining time of exactly 0 still counts as running;
            // completion needs a negative one.
            var remaining = row.time - now;
            if (remaining >= 0)
            {
                if (row.timeText is not null) row.timeText.Value = GLUtils.getLongTimeStr(TimeSpan.FromTicks(remaining));
                continue;
            }
            // The job is looked up again since the row is only a copy. If it is gone or
            // completeRobotJob returns false, nothing is announced and the rebuild below just
            // refreshes the rows.
            if (robot is not null && db is not null && db.getTimedJobForRobot(robot.id, (int)row.upgradeType) is { } job && UpgradeJobs.completeRobotJob(db, job))
            {
                displaySpecs();
                play(upgradeAnim, "UpgradeRobotAnim");
                hasAnyChange = true;
                writeTitle();
            }
            prepareButtons();
            // prepareButtons has just changed the list being walked, so going on with the loop
            // would throw; the remaining rows wait for the next refresh.
            return;
        }
    }

    // ---- Starting an upgrade -----------------------------------------------------------------

    public void UpgradeButtonClick(int kind)
    {
        if (_applying || kind < 0 || kind > 4 || db is null || robot is null) return;
        MenuSoundsControl.instance?.PlayButtonClickSound();
        currentPrice = currentPrices[kind];
        currentTypeId = kind;
        if (!UpgradeJobs.mayStart(db, currentPrice)) return;
        // Blocks silver and gold clicks until the apply runs or the panel is disabled; a double
        // click would otherwise queue two applies.
        _applying = true;
        loadingPanel?.SetActive(true);
        Invoke(nameof(ApplyUpgrade), ApplyDelay);
    }

    /// <summary>Starts the job captured by the click, after checking again what the click saw.</summary>
    public void ApplyUpgrade()
    {
        _applying = false;
        loadingPanel?.SetActive(false);
        if (db is null || robot is null || robotMeta is null || db.getUsrRobotTableById(robot.id) is null) return;
        var kind = currentTypeId;
        // A job already running for the kind, or a counter at the top, means there is nothing to
        // start, so the buttons are rebuilt and no silver is spent.
        if (db.getTimedJobForRobot(robot.id, kind) is not null || UpgradeJobs.counter(robot, kind) >= UpgradeJobs.MaxLevel || currentPrice < 0)
        {
            prepareButtons();
            return;
        }
        // The balance may have fallen between the click and now: then nothing is spent.
        if (!UpgradeJobs.mayStart(db, currentPrice, prepareButtons)) return;
        // The gold price of the job is derived from the silver price charged, gift discount
        // included, with a coefficient of 1 when no metadata is loaded.
        var gold = UpgradeJobs.robotJobPrice(meta?.robotUpgradeNowCoef ?? 1f, currentPrice);
        UpgradeJobs.startJob(db, JobType.ROBOT, robot.id, kind, currentPrice, "upgrade_robot_" + robotMeta.id.ToString(CultureInfo.InvariantCulture),
            gold, UpgradeJobs.robotWaitClass(robotMeta));
        TutorialMenuControl.finishAt(16, showNext: true);
        prepareButtons();
        hasAnyChange = true;
        displaySpecs();
    }

    // ---- Finishing for gold ------------------------------------------------------------------

    public void UpgradeNowButtonClick(int kind)
    {
        if (_applying || kind < 0 || kind > 4 || db is null || robot is null) return;
        MenuSoundsControl.instance?.PlayButtonClickSound();
        currentTypeId = kind;
        // While a job runs, currentPrices holds the gold price, so the field that carries silver
        // for a start carries gold here.
        currentPrice = currentPrices[kind];
        if (!UpgradeJobs.coversGold(db, currentPrice)) return;
        _applying = true;
        loadingPanel?.SetActive(true);
        Invoke(nameof(ApplyUpgradeNow), ApplyDelay);
    }

    /// <summary>Pays and completes the job captured by the click, checking the balance and the job again as it pays.</summary>
    public void ApplyUpgradeNow()
    {
        _applying = false;
        loadingPanel?.SetActive(false);
        if (db is null || robot is null || robotMeta is null) return;
        var kind = currentTypeId;
        // refreshJobs keeps running during the delay and may have completed the job; then no gold
        // is taken.
        if (db.getTimedJobForRobot(robot.id, kind) is not { } job)
        {
            prepareButtons();
            return;
        }
        var result = UpgradeJobs.finishForGold(db, job, currentPrice, "upgradenow_robot_" + robotMeta.id.ToString(CultureInfo.InvariantCulture));
        // Short of gold, the player is sent to the store's gold tab and the level-up effects below
        // are skipped.
        if (result == UpgradeJobs.FinishResult.NoGold)
        {
            prepareButtons();
            UpgradeJobs.openStore(UpgradeJobs.GoldTab);
            return;
        }
        // Paid and Expired both lead to the level-up effects, but only a paid finish counts
        // towards the challenge task. Any other result falls through to the refresh at the end.
        if (result == UpgradeJobs.FinishResult.Paid) db.addTaskValue(TaskType.ACCELERATE_UPGRADE_X_TIMES, 1, -2);
        if (result is UpgradeJobs.FinishResult.Paid or UpgradeJobs.FinishResult.Expired)
        {
            TutorialMenuControl.finishAt(17, showNext: true);
            MenuSoundsControl.instance?.PlayUpgradeFinishedSound();
            play(upgradeSpecAnims[kind], "upgradeSpecAnim");
            play(upgradeAnim, "UpgradeRobotAnim");
            hasAnyChange = true;
            LogEventHelper.LogEvent("RobotUpgrade", new Dictionary<string, object>
            {
                ["RobotId"] = robotMeta.id,
                ["TypeId"] = kind,
                ["TypeLevel"] = UpgradeJobs.counter(robot, kind),
            });
        }
        prepareButtons();
        displaySpecs();
        writeTitle();
    }

    // ---- Rewarded video ----------------------------------------------------------------------

    public void ShowRewardedVideo(int kind)
    {
        LastTime = UpgradeJobs.nowTicks;
        // Remembered because the success event carries an instance id and a company but no kind.
        reduceTypeForVideo = kind;
        RewardedAdHelper.instance?.ShowRewardedVideo(GameObject.InstanceId);
    }

    public void applyRewardedVideo(int instanceId, string company)
    {
        // The gun dialog listens to the same event, so a video asked for elsewhere is ignored
        // here.
        if (instanceId != GameObject.InstanceId) return;
        CsDebug.Log("Video completed - Offer a reward to the player :" + company);
        // The job may have ended while the video played; then nothing is shortened or counted.
        if (db is null || robot is null || db.getTimedJobForRobot(robot.id, reduceTypeForVideo) is not { } job) return;
        UpgradeJobs.shortenForVideo(db, job, meta?.reduceTimeForRobotUpgrade ?? 10);
        // The finish-now prices are taken at the moment the video was asked for (LastTime).
        prepareButtons();
        UpgradeJobs.countRewardedVideo("robot_upgrade", company);
    }

    /// <summary>The cancel control of the screen.</summary>
    public void OnCancelButtonClick() => close?.Invoke();

    public void showTutorial()
    {
    }

    private static void play(Animator? anim, string state)
    {
        // A missing animator or state is skipped; otherwise the state is played from its
        // beginning.
        if (anim is not null && anim.HasState(0, state)) anim.Play(state, 0, 0f);
    }
}
