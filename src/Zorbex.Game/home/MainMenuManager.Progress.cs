using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Home;

// The daily panels of the home: the missions, the login calendar, the free reward ladder, the gift
// list and the level map; the start-up steps that open them, the hangar's buttons and their badges.
public sealed partial class MainMenuManager
{
    /// <summary>The tutorial step after which the daily panels open by themselves.</summary>
    public const int DailyPanelsAfterTutorialStep = 20;

    public const float MissionsDialogDelay = 0.4f, FreeRewardPanelDelay = 0.5f, LevelMapPanelDelay = 1f;

    /// <summary>The steps of the free reward ladder; its badge shows those left.</summary>
    public const int FreeRewardSteps = 4;

    /// <summary>The highest level the level map plays up to.</summary>
    public const int LevelMapTopLevel = 50;

    /// <summary>How often the hangar's progress buttons look at the record while shown.</summary>
    public const float ProgressButtonsRefreshSeconds = 0.5f;

    // The panels, each built by its own builder.
    public GameObject? missionsDialogPanel;
    public GameObject? freeRewardPanel;
    public GameObject? DailyGiftPanel;
    public DailyGiftPanelControl? dailyGiftPanelControl;
    public GameObject? giftPanel;
    public GameObject? levelMapPanel;

    // The hangar's progress buttons and their badges.
    public GameObject? progressButtons;
    public GameObject? dailyGiftButtonObj;
    public GameObject? freeRewardButtonObj;
    public Text? dailyGiftCountText;
    public Text? freeRewardCountText;

    /// <summary>The missions panel opened by itself on this visit for a mission waiting to be claimed.</summary>
    public bool isDailyMissonsShowed;

    private bool _dailyGiftWaitsForDays;
    private float _sinceProgressRefresh = ProgressButtonsRefreshSeconds;
    private (int missionsDone, int missions, int gifts, int freeRewards, bool shown)? _progressShown;

    private bool pastTutorial => UsrDbManager.instance?.usrTable.tutorialLevel > DailyPanelsAfterTutorialStep;

    // ---- Start-up steps ------------------------------------------------------------------------

    /// <summary>The calendar's panel is shown and readied, once the roll-over has renewed the calendar.</summary>
    public void showDailyGiftPanel()
    {
        _dailyGiftWaitsForDays = !playDaysCalculated;
        if (_dailyGiftWaitsForDays) return;
        DailyGiftPanel?.SetActive(true);
        dailyGiftPanelControl?.init();
    }

    /// <summary>The missions panel after 0.4 s and the free reward ladder after 0.5 s; asking twice schedules them once.</summary>
    public void showFreeAndMissonsPanels()
    {
        CancelInvoke(nameof(showMissionsDialog));
        CancelInvoke(nameof(showFreeRewardPanel));
        Invoke(nameof(showMissionsDialog), MissionsDialogDelay);
        Invoke(nameof(showFreeRewardPanel), FreeRewardPanelDelay);
    }

    private void scheduleDailyPanels() => showFreeAndMissonsPanels();

    /// <summary>Levels gained since the level map last played them (up to level 50), past the tutorial.</summary>
    public static bool levelMapDue(UsrTable u) => u.oldLevel < Math.Clamp(u.level, 0, LevelMapTopLevel) && u.tutorialLevel > DailyPanelsAfterTutorialStep;

    private void scheduleLevelMap()
    {
        if (UsrDbManager.instance?.usrTable is { } u && levelMapDue(u)) Invoke(nameof(showLevelMapPanel), LevelMapPanelDelay);
    }

    // ---- Navigation ----------------------------------------------------------------------------

    /// <summary>
    /// Opens the missions panel by itself past the tutorial: for a new day's list, for a finished
    /// mission waiting to be claimed (once a visit), and the first time in the run.
    /// </summary>
    public void showMissionsDialog()
    {
        if (UsrDbManager.instance is not { } db || !pastTutorial) return;
        if (Prefs.GetInt(NeedToShowDailyMissionsKey, 0) == 1)
        {
            Prefs.SetInt(NeedToShowDailyMissionsKey, 0);
            Prefs.Save();
            missionsDialogPanel?.SetActive(true);
        }
        if (db.GetCompletedUnClaimedMissionsCount() > 0 && !isDailyMissonsShowed)
        {
            missionsDialogPanel?.SetActive(true);
            isDailyMissonsShowed = true;
        }
        if (!isSessionDailyMissonsShowed)
        {
            missionsDialogPanel?.SetActive(true);
            isSessionDailyMissonsShowed = isDailyMissonsShowed = true;
        }
    }

    /// <summary>The free reward ladder's object, past the tutorial; its window opens by itself only when the ladder says so.</summary>
    public void showFreeRewardPanel()
    {
        if (pastTutorial) freeRewardPanel?.SetActive(true);
    }

    public void showGifts() => giftPanel?.SetActive(true);

    public void hideGifts()
    {
        giftPanel?.SetActive(false);
        showHangar();
    }

    public void showLevelMapPanel()
    {
        // A card on screen steps aside for the map by itself and comes back once it closes.
        levelMapPanel?.SetActive(true);
    }

    /// <summary>The missions button.</summary>
    public void openMissionsPanel() => missionsDialogPanel?.SetActive(true);

    /// <summary>The daily gift button: the calendar's window.</summary>
    public void openDailyGiftPanel()
    {
        DailyGiftPanel?.SetActive(true);
        dailyGiftPanelControl?.show();
    }

    /// <summary>The free reward button: the ladder's window.</summary>
    public void openFreeRewardPanel()
    {
        freeRewardPanel?.SetActive(true);
        freeRewardPanel?.GetComponent<FreeRewardPanelControl>()?.showHideContent(true);
    }

    // ---- Badges and the missions line ----------------------------------------------------------

    /// <summary>The calendar's days to claim and the free reward ladder's steps left, each on its button.</summary>
    public void setProgressBadges()
    {
        if (UsrDbManager.instance?.usrTable is not { } u) return;
        setBadge(dailyGiftButtonObj, dailyGiftCountText, DailyGiftCalendar.claimableDays(u));
        setBadge(freeRewardButtonObj, freeRewardCountText, FreeRewardSteps - u.freeRewardCnt);
    }

    /// <summary>
    /// While the hangar shows, its progress buttons follow the record: they show once the menu tutorial
    /// is over, and their badges and the missions line change as missions advance and gifts are taken.
    /// </summary>
    private void updateProgressButtons()
    {
        _sinceProgressRefresh += Time.DeltaTime;
        if (_sinceProgressRefresh < ProgressButtonsRefreshSeconds) return;
        _sinceProgressRefresh = 0f;
        if (UsrDbManager.instance is not { } db || hangarPanel is not { ActiveInHierarchy: true } hangar) return;
        var u = db.usrTable;
        var now = (db.GetCompletedMissionsCount(), db.GetMissionsCount(), DailyGiftCalendar.claimableDays(u), FreeRewardSteps - u.freeRewardCnt,
            u.tutorialLevel >= HangarControl.TutorialDone);
        if (_progressShown == now) return;
        _progressShown = now;
        progressButtons?.SetActive(now.Item5);
        setProgressBadges();
        hangar.GetComponent<HangarControl>()?.showMissionStatus();
    }
}
