using System.Collections;
using System.Globalization;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Scheduling;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Match;

namespace Zorbex.Game.Home.Hangar;

/// <summary>
/// The hangar: the player's robots in a row of toggles, the current robot's model, the operation
/// buttons and the missions line. Each showing rebuilds it from the record and repairs the tutorial
/// step; while shown it follows record loads and answers the back key for the home panels.
/// </summary>
public sealed partial class HangarControl : Behaviour
{
    public delegate void RobotListActions();

    /// <summary>Raised once for each robot chosen in the hangar's list; every hangar row listens.</summary>
    public static RobotListActions? onListIndexChanged;

    /// <summary>The once-a-run tutorial checks have run.</summary>
    public static bool isTutorialCheck;

    /// <summary>The tip object of the current robot's row.</summary>
    public static GameObject? currentRobotTip;

    public static readonly Color MissionsDone = new(0f, 1f, 0f, 1f);
    public static readonly Color MissionsOpen = new(1f, 0.92156863f, 0.015686275f, 1f);
    public const string CommunityPanelKey = "isShowCommunityPanel";

    public GameObject? leftButtonPanel;
    public GameObject? storeEventPanel;
    public ManuelRotationControl? mrControl;
    public IHangarShell? mainMenuManager;
    public MenuRobotSpawnControl? robotSpawner;
    public GameObject? giftsButtonObj;
    public GameObject? CommunityPanel;
    public GameObject? hangarOperationsPanel;
    public GameObject? chestPanel;
    public GameObject? robotsButtonTip;
    public GameObject? emptyHangarObj;
    public Text? missionStatusText;
    public OpButtonHandler[] opButtons = [];
    /// <summary>The home's battle button: live only with a robot to take into a match (see <see cref="MainMenuManager.hasRobotForBattle"/>).</summary>
    public OpButtonHandler? battleButton;
    /// <summary>Marks the next upgrade of the robot shown; set by the home's builder.</summary>
    public UpgradeItemRecommender? upgradeItemRecommender;

    /// <summary>Builds one row under the list's content; stands for the row template.</summary>
    public Func<RectTransform, RobotSwitchToggleControl>? RobotTogglePrefab;
    /// <summary>Builds the add-robot button under the list's content.</summary>
    public Func<RectTransform, HangarListAddRobotButtonControl>? endOfListPrefab;
    public RectTransform? robotListContent;
    public ToggleGroup? robotListGroup;
    public ScrollRect? scrollRect;

    public readonly List<RobotSwitchToggleControl> robotList = new();
    public GameObject? endOfListObj;
    public RobotTable.RobotType currentRobotType;
    public bool hangarPanelTutorialShowed;
    public TutorialMenuControl? tutorialControl;
    /// <summary>The pointers of the equip step, aimed at the first row's equip button.</summary>
    public TutorialControl? equipTutorialControl, equipTutorialControl2;
    public extraTutorialControl?[] panelextratutorials = [];

    /// <summary>Design rows of robots; tests point it at their own.</summary>
    public static Func<int, RobotTable?> robotLookup = id => MetaDataManager.instance?.getRobotMetadata(id);

    private static UsrDbManager? db => UsrDbManager.instance;

    /// <summary>The home shell takes the hangar in: its rows, its add button and its camera's tap reach the shell.</summary>
    public void connectShell(IHangarShell shell)
    {
        mainMenuManager = shell;
        if (mrControl is not null) mrControl.mainMenuManager = shell;
    }

    protected override void OnEnable()
    {
        UsrDbManager.onLoadSuccess += onLoadSuccess;
        Invoke(nameof(prepareTutorial), 0.1f);
        hangarOperationsPanel?.SetActive(true);
        showMissionStatus();
        chestPanel?.SetActive(true);
        mainMenuManager?.doSmallButtonJobs();
        prepareRobotList();
        spawnRobot();
        if (CommunityPanel is not null && Prefs.GetInt(CommunityPanelKey, 0) == 0 && SessionManager.sessionTotalPlayCount > 0 && (db?.usrTable.totalPlayCount ?? 0) > 6)
        {
            Prefs.SetInt(CommunityPanelKey, 1);
            Prefs.Save();
            CommunityPanel.SetActive(true);
        }
        RamdomRotorRotateControl.IsActive = false;
        showGiftButton();
        if (!hangarPanelTutorialShowed) tutorialControl?.showPanelTutorials(panelextratutorials);
        else tutorialControl?.disableAllExtraTutorial();
        hangarPanelTutorialShowed = true;
    }

    protected override void OnDisable()
    {
        UsrDbManager.onLoadSuccess -= onLoadSuccess;
        CancelInvoke(nameof(prepareTutorial));
        hangarOperationsPanel?.SetActive(false);
        chestPanel?.SetActive(false);
        RamdomRotorRotateControl.IsActive = true;
        // A card still waiting behind a window is asked for again at the next showing of the hangar.
        if (tutorialControl is { cardWaiting: true }) hangarPanelTutorialShowed = false;
        tutorialControl?.disableAllExtraTutorial();
    }

    public void onLoadSuccess()
    {
        prepareRobotList();
        spawnRobot();
    }

    /// <summary>The day's missions done of all, green once all are done (also with none), yellow before.</summary>
    public void showMissionStatus()
    {
        if (missionStatusText is null) return;
        var completed = db?.GetCompletedMissionsCount() ?? 0;
        var total = db?.GetMissionsCount() ?? 0;
        missionStatusText.Value = completed.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + " " + MultiLangManager.getMultiStr("COMPLETED");
        missionStatusText.Color = completed >= total ? MissionsDone : MissionsOpen;
    }

    private void showGiftButton()
    {
        if (giftsButtonObj?.GetComponent<Zorbex.Engine.Animation.Animator>() is not { } anim || db is null) return;
        var state = db.usrTable.storeDailyGiftType > 0 && db.usrTable.storeDailtGiftClaimed == 0 ? "newGift" : "EmptyGift";
        if (anim.HasState(0, state)) anim.Play(state, 0, 0f);
    }

    /// <summary>The robots not disabled, by design level, highest first; equal levels keep the record's order.</summary>
    public static List<UsrRobotTable> listOrder(IEnumerable<UsrRobotTable> robots) =>
        robots.Where(r => !r.isDisabled).OrderByDescending(r => robotLookup(r.robotId)?.level ?? 0).ToList();

    public void prepareRobotList()
    {
        foreach (var row in robotList) if (row) Destroy(row.GameObject);
        robotList.Clear();
        if (endOfListObj) Destroy(endOfListObj!);
        endOfListObj = null;
        if (db is null || robotListContent is null || RobotTogglePrefab is null) return;
        RectTransform? snapTarget = null;
        var robots = listOrder(db.usrTable.robots);
        for (var i = 0; i < robots.Count; i++)
        {
            var r = robots[i];
            var design = robotLookup(r.robotId);
            var row = RobotTogglePrefab(robotListContent);
            row.mainMenuManager = mainMenuManager;
            row.listIndex = i;
            if (i == 0 && row.equipButtonObj?.GetComponent<RectTransform>() is { } equip)
            {
                if (equipTutorialControl is not null) equipTutorialControl.menuItem = equip;
                if (equipTutorialControl2 is not null) equipTutorialControl2.menuItem = equip;
            }
            if (row.toggle is { } toggle)
            {
                toggle.Group = robotListGroup;
                toggle.OnValueChanged.AddListener(robotToggleChanged);
            }
            row.hangarControl = this;
            row.robotId = r.id;
            if (row.nameText is not null) row.nameText.Value = design?.displayName ?? "";
            var guns = db.getUsrGunListByRobotId(r.id);
            row.gunCount = guns.Count;
            for (var k = 0; k < 4; k++)
            {
                var has = k < guns.Count;
                row.gunContainers[k]?.SetActive(has);
                if (!has) continue;
                if (row.gunLvlTexts[k] is { } lvl) lvl.Value = guns[k].uV.ToString(CultureInfo.InvariantCulture);
                var gunDesign = MenuRobotSpawnControl.gunLookup(guns[k].gI);
                if (row.gunNameTexts[k] is { } n) n.Value = gunDesign?.displayName ?? "";
                if (row.gunSlots[k] is { } slot) slot.gunId = guns[k].i;
            }
            if (row.lvlText is not null)
                row.lvlText.Value = (r.speedUpgrade + r.heatUpgrade + r.healthUpgrade + r.fuelUpgrade + r.repairUpgrade).ToString(CultureInfo.InvariantCulture);
            var isCurrent = r.id == db.usrTable.currentRobotId;
            row.toggle?.SetIsOnWithoutNotify(isCurrent);
            row.equipButtonObj?.SetActive(false);
            if (!isCurrent) row.playCollapse();
            if (isCurrent)
            {
                snapTarget = row.GetComponent<RectTransform>();
                currentRobotTip = row.robotTipObj;
            }
            row.init();
            robotList.Add(row);
        }
        if (robotList.Count > 0 && endOfListPrefab is not null)
        {
            var add = endOfListPrefab(robotListContent);
            add.mmManager = mainMenuManager;
            endOfListObj = add.GameObject;
        }
        emptyHangarObj?.SetActive(db.getActiveRobotCount() <= 0);
        if (snapTarget is not null) StartCoroutine(applySnap(snapTarget));
    }

    public void spawnRobot()
    {
        if (db is not { } d) return;
        battleButton?.setEnabled(MainMenuManager.hasRobotForBattle(d));
        if (d.getActiveRobotCount() <= 0)
        {
            setOpButton0(false);
            robotSpawner?.destroyCurrentRobot();
            return;
        }
        setOpButton0(true);
        robotsButtonTip?.SetActive(false);
        var robot = d.getUsrRobotTableById(d.usrTable.currentRobotId);
        if (robot is null)
        {
            robot = d.usrTable.robots.First(r => !r.isDisabled);
            d.usrTable.currentRobotId = robot.id;
            d.Save();
        }
        var design = robotLookup(robot.robotId);
        if (design is not null)
        {
            currentRobotType = design.robotType;
            // On the spawner, which stays in the bay: hiding the hangar mid-build would stop it here, and the
            // spawner, taking the robot as built, would never build it again.
            if (robotSpawner is not null) robotSpawner.StartCoroutine(robotSpawner.SpawnRobotForMenu(robot, design, robot.skinId));
        }
        mrControl?.resetRotation();
        setOpButtonsEnabled(true);
        if (d.getUsrGunListByRobotId(robot.id).Count == 0) setOpButton0(false);
        upgradeItemRecommender?.Recommend();
    }

    private void setOpButton0(bool enabled)
    {
        if (opButtons.Length > 0 && opButtons[0]) opButtons[0].setEnabled(enabled);
    }

    public void setOpButtonsEnabled(bool enabled)
    {
        foreach (var b in opButtons) if (b) b.setEnabled(enabled);
    }

    /// <summary>A row's value change: only the row switched on raises the change, so one choice is heard once.</summary>
    public void robotToggleChanged(bool isOn)
    {
        if (isOn) onListIndexChanged?.Invoke();
    }

    /// <summary>Opens the robot screen on its store list.</summary>
    public void openRobotStore()
    {
        MenuSoundsControl.instance?.PlayButtonClickSound();
        Robots.RobotList2Control.forceShowStore = true;
        mainMenuManager?.showRobotList2();
    }

    /// <summary>The paint button: the robot screen on the current robot, on its paint-job tab.</summary>
    public void showPaintJobs()
    {
        Robots.RobotList2Control.forceOpenPaintJobs = true;
        mainMenuManager?.showRobotList2();
    }

    public void showRobotUpgragePanel(bool forceOpenUpgrade)
    {
        Robots.RobotList2Control.forceOpenUpgrade = forceOpenUpgrade;
        mainMenuManager?.showRobotList2();
    }

    /// <summary>Scrolls the list so the row stands in the middle of the view, easing for 0.15 s.</summary>
    public IEnumerator applySnap(RectTransform target)
    {
        yield return new WaitForSeconds(0.15f);
        Canvas.ForceUpdateCanvases();
        var elapsed = 0f;
        while (elapsed < 0.15f)
        {
            if (!snapTargetX(target, out var x)) yield break;
            var p = robotListContent!.AnchoredPosition;
            robotListContent.AnchoredPosition = new Vector2(p.X + (x - p.X) * Math.Clamp(Time.DeltaTime * 6f, 0f, 1f), p.Y);
            elapsed += Time.DeltaTime;
            yield return new WaitForEndOfFrame();
        }
        if (snapTargetX(target, out var end)) robotListContent!.AnchoredPosition = new Vector2(end, robotListContent.AnchoredPosition.Y);
    }

    private bool snapTargetX(RectTransform target, out float x)
    {
        x = 0f;
        if (scrollRect is null || robotListContent is null || !target) return false;
        var view = scrollRect.Viewport;
        var rowCenter = view.FromRect(target, target.Rect.Center).X;
        var viewCenter = view.Rect.Center.X;
        x = robotListContent.AnchoredPosition.X + viewCenter - rowCenter;
        // Never past either end of the list.
        var spare = Math.Max(0f, robotListContent.Width - view.Width);
        x = Math.Clamp(x, -spare, 0f);
        return true;
    }
}
