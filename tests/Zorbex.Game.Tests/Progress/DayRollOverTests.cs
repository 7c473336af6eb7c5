/*
 * Drives MainMenuManager's play-day calculation at dates the tests choose and checks what it
 * writes to the user table. Each StartAt sets the clock, clears playDaysCalculated and calls
 * calculatePlayDays on one menu object, while the table lives on between calls, so a chain of
 * starts builds up state as successive launches would. Two tests also go round StartAt: with the
 * unsynced clock the menu's own retry does the work, and with the game left open
 * recalculatePlayDays does.
 */
using System.Globalization;
using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The day roll-over on a scripted network clock: the play-day counters, the day's missions and the login calendar.</summary>
public sealed class DayRollOverTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no case sees another's counters.
    /// </summary>
    private readonly DaysFixture _f = new();

    public void Dispose() => _f.Dispose();

    private UsrTable T => _f.Table;

    /// <summary>
    /// Each start is a new process on the clock given; the last one is checked. A new day is the date
    /// moving past the last day counted; a clock that went back (a day, or before the first run) counts
    /// nothing and changes nothing.
    /// </summary>
    [Theory]
    [InlineData("the first run", "2026-03-02 10:00", 1, 1, 0, 1, 1, true)]
    [InlineData("the same day again", "2026-03-02 10:00|2026-03-02 22:00", 1, 1, 0, 1, 1, false)]
    [InlineData("the next day", "2026-03-02 10:00|2026-03-03 09:00", 2, 2, 1, 2, 2, true)]
    [InlineData("over midnight, minutes apart", "2026-03-02 23:59|2026-03-03 00:01", 2, 2, 1, 2, 2, true)]
    [InlineData("the next date, more than 24 hours apart", "2026-03-02 00:30|2026-03-03 23:30", 2, 2, 1, 2, 2, true)]
    [InlineData("a day skipped", "2026-03-02 10:00|2026-03-04 10:00", 2, 1, 2, 2, 2, true)]
    [InlineData("a week skipped after a run of two", "2026-03-02 10:00|2026-03-03 10:00|2026-03-10 10:00", 3, 1, 8, 3, 3, true)]
    [InlineData("a day back", "2026-03-02 10:00|2026-03-03 10:00|2026-03-02 12:00", 2, 2, 1, 2, 2, false)]
    [InlineData("a day back, then the last day again", "2026-03-02 10:00|2026-03-03 10:00|2026-03-02 12:00|2026-03-03 18:00", 2, 2, 1, 2, 2, false)]
    [InlineData("a day back, then the next day", "2026-03-02 10:00|2026-03-03 10:00|2026-03-02 12:00|2026-03-04 08:00", 3, 3, 2, 3, 3, true)]
    [InlineData("before the first run", "2026-03-02 10:00|2026-03-03 10:00|2026-02-20 10:00", 2, 2, 1, 2, 2, false)]
    [InlineData("earlier on the first run's date", "2026-03-02 10:00|2026-03-02 08:00", 1, 1, 0, 1, 1, false)]
    public void EachStartCountsANewDayOnlyWhenTheDatePassesTheLastDayCounted(string name, string starts, int unique, int consecutive, int dayPassed, int logins, int giftDays, bool newDay)
    {
        var times = starts.Split('|');
        // The starts before the last only build history. With a single time the range is empty, so
        // the checked start is the first run and the table has no gifts yet.
        foreach (var t in times[..^1]) _f.StartAt(t);
        // What the last start may change: the day's missions, a claimed calendar day, the ladder, the kept offers.
        var missions = T.missions.ToList();
        var lastRun = T.lastRunDate;
        if (T.gifts.Count > 0) T.gifts[0].isClaimed = true;
        T.freeRewardCnt = 3;
        Prefs.SetString(StoreManager.StoredOfferKey, "kept");
        var saves = _f.Saves;

        _f.StartAt(times[^1]);

        // Worked case, the skipped week: 2, 3 and 10 March give 3 unique days, a run back at 1,
        // and 8 days passed since the first run on the 2nd. Dates count, not hours: 00:30 to 23:30
        // on the next day is 47 hours and still extends the run to 2.
        Assert.True((unique, consecutive, dayPassed, logins, giftDays) == (T.uniqueDays, T.consecutiveDays, T.dayPassed, _f.Login.currentValue, T.giftDayCount),
            $"{name}: {(T.uniqueDays, T.consecutiveDays, T.dayPassed, _f.Login.currentValue, T.giftDayCount)}");
        Assert.Equal(newDay, !T.missions.SequenceEqual(missions));
        // A new day costs exactly one full save, and a start that counts nothing costs none.
        Assert.Equal(newDay ? 1 : 0, _f.Saves - saves);
        Assert.Equal(newDay ? "" : "kept", Prefs.GetString(StoreManager.StoredOfferKey, ""));
        Assert.True(T.gifts[0].isClaimed || times.Length == 1, "a claimed calendar day stays claimed");
        Assert.Equal(newDay ? 0 : 3, T.freeRewardCnt);
        // The stored date is the counted start plus 6 days, with its time of day. A start that
        // counts nothing must leave it alone: after 2, 3 and back to 2 March, moving it would make
        // the 3rd count twice.
        if (newDay) Assert.Equal(_f.Now.AddDays(6).Ticks, T.lastRunDate);
        else Assert.Equal(lastRun, T.lastRunDate);
        Assert.True(MainMenuManager.playDaysCalculated);
    }

    [Fact]
    public void TheFirstRunStartsTheRecordsDaysSixDaysAheadAndTheCalendarAndTheMissionsOfTheDay()
    {
        T.openedDailyLootBoxCount = 4;
        var logged = new List<string>();
        CsDebug.onLogged += (line, _) => logged.Add(line);
        _f.StartAt("2026-03-02 10:00");
        Assert.Equal(_f.Now.AddDays(6).Ticks, T.firstRunDate);
        Assert.Equal(T.firstRunDate, T.lastRunDate);
        // Every other reader takes the dates back by the 6 days.
        Assert.Equal(_f.Now.Ticks, GLUtils.GetFirstStartTime());
        Assert.Equal(_f.Now.Ticks, GLUtils.GetLastStartTime());
        Assert.Equal(0, T.openedDailyLootBoxCount);
        Assert.Equal(9, T.missions.Count);
        Assert.Equal(DailyGiftCalendar.DayCount, T.gifts.Count);
        Assert.Equal(1, Prefs.GetInt(MainMenuManager.NeedToShowDailyMissionsKey, 0));
        Assert.Contains(MainMenuManager.DayCalculationLog + "1 1 (0)", logged);
    }

    [Fact]
    public void BeforeTheNetworkClockIsSyncedNothingRollsAndTheRollOverRunsOnceItIs()
    {
        _f.Synced = false;
        // Unsynced, the clock reports its fixed date long past.
        _f.StartAt(NistDate.FixedDate.ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
        Assert.Equal((0L, 0, 0, 0), (T.firstRunDate, T.uniqueDays, T.missions.Count, T.gifts.Count));
        Assert.False(MainMenuManager.playDaysCalculated);
        _f.Record.Host.RunSeconds(3f);
        Assert.Equal(0, T.uniqueDays);

        _f.Now = new DateTime(2026, 3, 2, 10, 0, 0);
        _f.Synced = true;
        // No StartAt here: the menu has to try again by itself. The extra 0.1 seconds carries the
        // run just past one retry interval.
        _f.Record.Host.RunSeconds(MainMenuManager.PlayDaysRetrySeconds + 0.1f);
        Assert.Equal((1, 9, 28), (T.uniqueDays, T.missions.Count, T.gifts.Count));
        Assert.Equal(_f.Now.AddDays(6).Ticks, T.firstRunDate);
        Assert.True(MainMenuManager.playDaysCalculated);
    }

    [Fact]
    public void AGameLeftOpenOverMidnightFindsTheNewDayWhenTheMissionsPanelLooksAgain()
    {
        _f.StartAt("2026-03-02 23:50");
        var missions = T.missions.ToList();
        // Only the clock moves. StartAt would also clear playDaysCalculated and so stand for a new
        // process.
        _f.Now = new DateTime(2026, 3, 3, 0, 5, 0);
        // Without a fresh look the process keeps its day.
        _f.Home.calculatePlayDays();
        Assert.Equal(1, T.uniqueDays);
        _f.Home.recalculatePlayDays();
        Assert.Equal((2, 2), (T.uniqueDays, T.consecutiveDays));
        Assert.False(T.missions.SequenceEqual(missions));
    }

    /// <summary>One calendar over 28 days of play with a missed day, then the next calendar.</summary>
    [Fact]
    public void TheCalendarUnlocksOneDayPerPlayDayForItsTwentyEightDaysAndThenStartsAgain()
    {
        var first = new DateTime(2026, 3, 2, 10, 0, 0);
        _f.StartAt("2026-03-02 10:00");
        Assert.Equal((1, 27, 1), (T.giftDayCount, DailyGiftCalendar.daysToEnd(T, _f.Now), DailyGiftCalendar.claimableDays(T)));
        // The end date is the 28th day itself: 2 March plus 27 days is 29 March, with the start's
        // time of day.
        Assert.Equal(first.AddDays(27).Ticks, T.giftEndDate);
        Assert.Equal(Enumerable.Repeat(-1, 28), T.gifts.Select(g => g.itemId));
        Assert.Equal((UsrGiftTable.GiftType.GIFT_SILVER, 50000f), (T.gifts[0].giftType, T.gifts[0].value));
        Assert.Equal((UsrGiftTable.GiftType.PLATIN_CHEST, 2f), (T.gifts[27].giftType, T.gifts[27].value));
        T.gifts[0].isClaimed = true;
        var calendar = T.gifts.ToList();

        // Days 2 and 3 played, day 4 missed: the fourth play day is the calendar's fifth.
        foreach (var (day, unlocked) in new[] { (2, 2), (3, 3), (5, 4) })
        {
            _f.StartAt(first.AddDays(day - 1).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
            // Day 5 is 6 March: 4 days unlocked, 28 - 5 = 23 left, and 3 claimable because day 1
            // was claimed above. A missed day uses up calendar time without unlocking anything.
            Assert.Equal((unlocked, 28 - day, unlocked - 1), (T.giftDayCount, DailyGiftCalendar.daysToEnd(T, _f.Now), DailyGiftCalendar.claimableDays(T)));
        }
        for (var day = 6; day <= 28; day++) _f.StartAt(first.AddDays(day - 1).ToString("yyyy-MM-dd HH:mm", CultureInfo.InvariantCulture));
        // Days 6 to 28 add 23 starts to the 4 so far, which gives 27; the missed day is not made
        // up. On day 28 nothing is left to the end, yet the old calendar still stands.
        Assert.Equal((27, 0), (T.giftDayCount, DailyGiftCalendar.daysToEnd(T, _f.Now)));
        Assert.Same(calendar[27], T.gifts[27]);

        // The day after its last day: a new calendar, the old one's unclaimed days gone.
        _f.StartAt("2026-03-30 08:00");
        Assert.Equal((1, 27, 1), (T.giftDayCount, DailyGiftCalendar.daysToEnd(T, _f.Now), DailyGiftCalendar.claimableDays(T)));
        Assert.DoesNotContain(T.gifts, g => calendar.Contains(g) || g.isClaimed);
        Assert.Equal(28, T.gifts.Count);
    }

    [Fact]
    public void ACalendarCutShortIsStartedAgainAtTheNextStartEvenOnTheSameDay()
    {
        _f.StartAt("2026-03-02 10:00");
        _f.StartAt("2026-03-03 10:00");
        // 27 gifts are not a full calendar, and that alone forces a fresh one; the date has not
        // moved since the last counted day.
        T.gifts.RemoveAt(27);
        _f.StartAt("2026-03-03 20:00");
        Assert.Equal((28, 1), (T.gifts.Count, T.giftDayCount));
        // Counted from the restart at 20:00 on 3 March, 27 days on.
        Assert.Equal(new DateTime(2026, 3, 30, 20, 0, 0).Ticks, T.giftEndDate);
    }

    [Fact]
    public void TheStoresDailyGiftIsDrawnOnANewDayAndKeptThroughTheDay()
    {
        _f.StartAt("2026-03-02 10:00");
        // The type is checked by range, not by value, so the claim mark is what tells a new day's
        // gift from the old one.
        Assert.InRange(T.storeDailyGiftType, 1, 3);
        T.storeDailtGiftClaimed = 1;
        var type = T.storeDailyGiftType;
        _f.StartAt("2026-03-02 18:00");
        Assert.Equal((type, 1), (T.storeDailyGiftType, T.storeDailtGiftClaimed));
        _f.StartAt("2026-03-03 09:00");
        Assert.InRange(T.storeDailyGiftType, 1, 3);
        Assert.Equal(0, T.storeDailtGiftClaimed);
    }
}
