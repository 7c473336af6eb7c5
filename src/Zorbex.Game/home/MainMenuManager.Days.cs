using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Home;

// The day roll-over: whether the player came back on a new calendar day, the play-day counters, and the
// day's missions and login calendar that follow from it.
public sealed partial class MainMenuManager
{
    /// <summary>The record keeps its first and last run dates this far ahead (see <see cref="GLUtils.GetFirstStartTime"/>).</summary>
    public const int RunDateShiftDays = 6;

    public const string NeedToShowDailyMissionsKey = "NeedToShowDailyMissions";

    public const string DayCalculationLog = "[ZORBEX] Day Calculation For Daily Bonuses :";

    /// <summary>While the network clock is not synced the roll-over waits, and tries again this often.</summary>
    public const float PlayDaysRetrySeconds = 1f;

    /// <summary>The roll-over has run in this process.</summary>
    public static bool playDaysCalculated;

    /// <summary>
    /// The day roll-over, once per process (the missions panel clears <see cref="playDaysCalculated"/> to
    /// look again). It runs on the synced network clock only: before the sync the clock reports a date
    /// long past, so it waits and tries again. A new day is the date moving past the last day counted;
    /// a clock that went back (a day, or to before the first run) counts nothing until it is past again,
    /// so turning the clock back and forth earns no days.
    /// </summary>
    public void calculatePlayDays()
    {
        if (playDaysCalculated || UsrDbManager.instance is not { } db) return;
        if (!RecordHooks.timeSynced())
        {
            CsDebug.Log("[ZORBEX] MainMenuManager-> the day roll-over waits for the network clock");
            CancelInvoke(nameof(calculatePlayDays));
            Invoke(nameof(calculatePlayDays), PlayDaysRetrySeconds);
            return;
        }
        playDaysCalculated = true;
        var changed = rollDay(db, RecordHooks.now(), out var e);
        var u = db.usrTable;
        CsDebug.Log(DayCalculationLog + u.uniqueDays.ToString(CultureInfo.InvariantCulture) + " " + u.consecutiveDays.ToString(CultureInfo.InvariantCulture)
            + " (" + e.ToString(CultureInfo.InvariantCulture) + ")");
        setMissions(changed);
        setGifts(changed);
        if (changed) db.Save();
        if (_dailyGiftWaitsForDays) showDailyGiftPanel();
    }

    /// <summary>Runs the roll-over again in this process.</summary>
    public void recalculatePlayDays()
    {
        playDaysCalculated = false;
        calculatePlayDays();
    }

    /// <summary>
    /// The counters of a roll-over at <paramref name="now"/> (local time); true when a new day was
    /// counted. <paramref name="e"/> is the number of days since the last counted day (0 without one).
    /// </summary>
    public static bool rollDay(UsrDbManager db, DateTime now, out int e)
    {
        var u = db.usrTable;
        var nowTicks = now.AddDays(RunDateShiftDays).Ticks;
        e = 0;
        var firstRun = u.firstRunDate == 0;
        if (firstRun)
        {
            u.gifts.Clear();
            u.freeRewardCnt = 0;
            u.firstRunDate = u.lastRunDate = nowTicks;
            u.consecutiveDays = 1;
            u.dayPassed = 0;
        }
        var c = DailyGiftCalendar.daysBetween(u.firstRunDate, nowTicks);
        if (!firstRun && c <= u.dayPassed) return false;
        u.dayPassed = c;
        db.addTaskValue(TaskType.LOGIN_ON_X_DAYS, 1, -2);
        var last = u.lastRunDate;
        u.lastRunDate = nowTicks;
        u.uniqueDays++;
        u.openedDailyLootBoxCount = 0;
        e = DailyGiftCalendar.daysBetween(last, nowTicks);
        if (firstRun) u.consecutiveDays = 1;
        else if (e == 1) u.consecutiveDays++;
        else if (e > 1) u.consecutiveDays = 1;
        // The store fetches its offer document again on a new day.
        Prefs.SetString(StoreManager.StoredOfferKey, "");
        Prefs.Save();
        return true;
    }

    /// <summary>
    /// The day's missions: a new list on a new day or when none is held (a watched video, the free
    /// rewards below level 200, a level up at level 4 or less, then two easy, two medium and two hard),
    /// then the missions and free reward panels are due.
    /// </summary>
    public void setMissions(bool isDayChanged)
    {
        if (UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        if (isDayChanged || u.missions.Count == 0)
        {
            u.missions.Clear();
            var level = u.level;
            u.missions.Add(new UsrMissionTable(UsrMissionTable.MissionTypes.WATCH_VIDEO, 15, 1, DAILY_MISSION_DIFFICULTY.EASY));
            if (level < FreeRewardPanelControl.LevelTreshold)
            {
                u.freeRewardCnt = 0;
                u.missions.Add(new UsrMissionTable(UsrMissionTable.MissionTypes.FREE_REWARD, 15, 4, DAILY_MISSION_DIFFICULTY.EASY));
            }
            if (level <= 4) u.missions.Add(new UsrMissionTable(UsrMissionTable.MissionTypes.LEVEL_UP, 10, 1, DAILY_MISSION_DIFFICULTY.EASY));
            u.missions.Add(DailyMissionRecommender.getEasyTask(level));
            u.missions.Add(DailyMissionRecommender.getEasyTask(level));
            u.missions.Add(DailyMissionRecommender.getMiddleTask(level));
            u.missions.Add(DailyMissionRecommender.getMiddleTask(level));
            u.missions.Add(DailyMissionRecommender.getHardTask(level));
            u.missions.Add(DailyMissionRecommender.getHardTask(level));
            db.saveLocal();
            Prefs.SetInt(NeedToShowDailyMissionsKey, 1);
            Prefs.Save();
        }
        scheduleDailyPanels();
    }

    /// <summary>
    /// The store's daily gift and the login calendar: a new calendar when none runs (fewer than 28 rows)
    /// or its last day has passed, else one more day unlocked on a new play day.
    /// </summary>
    public void setGifts(bool isDayChanged)
    {
        if (UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        if (isDayChanged || u.storeDailyGiftType == 0)
        {
            u.storeDailyGiftType = GameRandom.Shared.Range(1, 4);
            u.storeDailtGiftClaimed = 0;
            db.saveLocal();
        }
        var now = RecordHooks.now();
        if (u.gifts.Count < DailyGiftCalendar.DayCount || DailyGiftCalendar.daysToEnd(u, now) < 0)
        {
            u.giftEndDate = now.AddDays(DailyGiftCalendar.DayCount - 1).Ticks;
            u.giftDayCount = 1;
            u.gifts.Clear();
            u.gifts.AddRange(DailyGiftCalendar.newCalendar());
            db.saveLocal();
        }
        else if (isDayChanged)
        {
            u.giftDayCount = Math.Min(u.giftDayCount + 1, DailyGiftCalendar.DayCount);
        }
    }
}
