using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Home.Upgrades;
using Zorbex.Game.Match;
using Zorbex.Game.Store;
using Zorbex.Protocol.Rooms;
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home, which then opens one of its overlays by itself: a settings tab, the
/// busy overlay, a passing message or the online match alert; or, for a player past the tutorial with
/// a robot, one of the home's screens. Nothing is saved for the demo's sake; run it on a data folder
/// of its own (<c>--data-dir</c>).
/// </summary>
public sealed class HomeTourDemo : Behaviour
{
    public enum Stage
    {
        Home,
        SettingsGeneral,
        SettingsGameplay,
        SettingsGraphics,
        SettingsLanguage,
        Busy,
        Message,
        OnlineAlert,
        Hangar,
        Robots,
        RobotStore,
        RobotPaint,
        RobotUpgrade,
        Guns,
        Equipment,
        PowerUps,
        BattlePanel,
        Production,
        Store,
        PendingUpgrades,
        PendingUpgradesVideo,
        TutorialEquip,
        PanelTutorial,
        PanelTutorialBoosters,
        PanelTutorialBehindLadder,
        ChestWidget,
        Chests,
        ChestsWin,
        ChestGold,
        ChestBoosters,
        ChestGuns,
        ChestPowerUps,
        ChestRobots,
        ChestInfo,
    }

    /// <summary>The scene names, one per stage.</summary>
    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("HomeTour" + s, (Action)(() => build(s))));

    public Stage stage;
    private bool _opened;
    private bool _videoPressed;
    private int _framesToScreen = -1;
    private int _framesToSlot = -1;
    private RTMatchNotifPanelControl? _alert;

    public static void build(Stage stage)
    {
        var go = new GameObject("HomeTourDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<HomeTourDemo>().stage = stage;
        StartScene.Build();
    }

    // A scene given on the command line opens after the run's first resume, which starts the network
    // clock at a launch; the tour asks for it instead.
    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        // The alert's countdown held still, to be looked at.
        if (_alert is { isShown: true }) _alert.delay = 5f;
        if (MainMenuManager.instance is not { isReady: true } home) return;
        // A few frames after the hangar's second entry, so the screen opens over a settled hangar.
        if (_framesToScreen > 0 && --_framesToScreen == 0) openScreen(home);
        // The gun list as the player reaches it: the robot screen's first gun slot.
        if (_framesToSlot > 0 && --_framesToSlot == 0)
            home.robotList2Panel?.GetComponent<RobotList2Control>()?.gunSlots[0]?.GetComponent<Zorbex.Game.Home.Guns.GunSlotControl>()?.OnClick();
        // The first row's VIDEO pressed once a video has loaded: the sample video plays.
        if (stage == Stage.PendingUpgradesVideo && !_videoPressed && home.puPanel is { isShown: true } list
            && list.rowControls.FirstOrDefault()?.videoButton?.GetComponent<Zorbex.Engine.UI.Button>() is { } video && video.IsInteractable())
        {
            _videoPressed = true;
            video.Click();
        }
        if (_opened) return;
        _opened = true;
        if (stage >= Stage.Hangar) enterAsVeteran(home);
        else open(home);
    }

    /// <summary>In memory: the tutorial over, a few battles played, a robot with a gun and two running upgrades.</summary>
    private void enterAsVeteran(MainMenuManager home)
    {
        if (UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        // The equip step of the menu tutorial: one battle played, so the hangar's entry keeps the step.
        if (stage == Stage.TutorialEquip) u.tutorialLevel = 5;
        else DemoHomes.pastTutorial(u);
        u.totalPlayCount = stage == Stage.TutorialEquip ? 1 : Math.Max(u.totalPlayCount, 5);
        // The panel tutorials as a player sees them the first time past the tutorial.
        if (stage is Stage.PanelTutorial or Stage.PanelTutorialBoosters or Stage.PanelTutorialBehindLadder)
        {
            u.extraTutorialLevel = 0;
            Zorbex.Engine.Data.Prefs.SetInt("extraTutorialLevel", 0);
            if (home.hangarPanel?.GetComponent<HangarControl>() is { } h) h.hangarPanelTutorialShowed = false;
        }
        if (db.getUsrRobotTableById(900) is null)
        {
            u.robots.Add(new UsrRobotTable(900, 5, 0));
            u.guns.Add(new UsrGunTable(900, 2, 900, 0, 3, false));
        }
        u.currentRobotId = 900;
        if (stage is Stage.PendingUpgrades or Stage.PendingUpgradesVideo)
        {
            var now = UpgradeJobs.utcNow();
            u.timedJobs.Add(new UsrTimedJobTable(JobType.ROBOT, 900, (int)RobotUpgradeType.SPEED, now.AddMinutes(40).Ticks, 49f, 4));
            u.timedJobs.Add(new UsrTimedJobTable(JobType.GUN, 900, 0, now.AddMinutes(70).Ticks, 88f, 84));
        }
        home.hangarPanel?.GetComponent<HangarControl>()?.onLoadSuccess();
        home.hideHangar();
        home.showHangar();
        _framesToScreen = 30;
    }

    private void openScreen(MainMenuManager home)
    {
        var robots = home.robotList2Panel?.GetComponent<RobotList2Control>();
        switch (stage)
        {
            case Stage.Robots or Stage.RobotStore or Stage.RobotPaint or Stage.RobotUpgrade:
                home.showRobotList2();
                if (stage == Stage.RobotStore) robots?.storeTabClick(true);
                if (stage == Stage.RobotPaint) robots?.paintJobsTabClick(true);
                if (stage == Stage.RobotUpgrade) robots?.upgradeButtonClick();
                break;
            case Stage.Guns:
                home.showRobotList2();
                _framesToSlot = 10;
                break;
            case Stage.Equipment or Stage.PanelTutorialBoosters:
                home.showEquipmentPanel();
                break;
            // The ladder over the hangar: the hangar's card waits behind it.
            case Stage.PanelTutorialBehindLadder:
                home.openFreeRewardPanel();
                break;
            case Stage.PowerUps:
                home.showPowerUpsPanel();
                break;
            case Stage.BattlePanel:
                home.battleButtonClick();
                break;
            case Stage.Production:
                BpProductionPanelControl.instance?.show();
                break;
            case Stage.Store:
                StorePanelControl.show(StoreTabType.GOLD);
                break;
            case Stage.PendingUpgrades or Stage.PendingUpgradesVideo:
                home.showPendingUpgrades();
                break;
            case >= Stage.ChestWidget:
                ChestTour.open(stage - Stage.ChestWidget);
                break;
        }
    }

    private void open(MainMenuManager home)
    {
        switch (stage)
        {
            case Stage.SettingsGeneral or Stage.SettingsGameplay or Stage.SettingsGraphics or Stage.SettingsLanguage:
                home.showSettings();
                var settings = home.settingsPanel!.GetComponent<SettingsPanelControl>()!;
                if (stage == Stage.SettingsGameplay) settings.gameplayTabClick();
                if (stage == Stage.SettingsGraphics) settings.OnQualityIndexChanged(SettingsPanelControl.CustomPreset);
                if (stage == Stage.SettingsGraphics) settings.graphicsTabClick();
                // The language list opened as a tap on it opens it.
                if (stage == Stage.SettingsLanguage) settings.langDropDown?.Show();
                break;
            case Stage.Busy:
                GameObject.FindObjectOfType<ProgressPanelControl>()?.begin(ProgressPanelControl.Family.Listing);
                break;
            case Stage.Message:
                ModalMessageDialog.instance?.show(MultiLangManager.getMultiStr("CONNERROR"), 3600f);
                break;
            case Stage.OnlineAlert:
                // The alert opens for players past their first battles, in memory only.
                if (Zorbex.Game.Core.Record.UsrDbManager.instance is { } db && db.usrTable.totalPlayCount < 4) db.usrTable.totalPlayCount = 4;
                var room = new RoomListEntry("demo-room", false, 1, 12, true, new PropertyTable { [RoomPropertyKeys.Name] = "37|Commander Aurelio" });
                _alert = GameObject.FindObjectOfType<RTMatchNotifPanelControl>();
                _alert?.OnFindAvailRoomToMatch(room);
                break;
        }
    }
}
