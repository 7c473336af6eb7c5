using System.Globalization;
using System.Text.Json;
using Zorbex.Game.Core.Record;
using Zorbex.Journey;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>
/// A player who comes back on three game days, one game process a day on one data folder, with the game closed
/// between days: the first day is the first run, the next two start as a returning player on the device clock's
/// next dates. Each day the record on disk holds the day counted, that day's missions with one claimed, the
/// calendar paid up to that day and the level map played up to the level.
/// </summary>
[Trait("Category", "Server")]
public sealed class ThreeGameDaysTests : IDisposable
{
    // Far above what a working game takes on a busy machine: every wait inside the journey is for what the game shows.
    private static readonly TimeSpan DayTimeout = TimeSpan.FromMinutes(25);

    // Near midday, so the three local dates follow one another in any usual time zone; the third day comes less
    // than 24 hours after the second: calendar days count, not hours.
    private static readonly DateTime[] Days =
    [
        new(2027, 3, 1, 11, 0, 0, DateTimeKind.Utc),
        new(2027, 3, 2, 12, 30, 0, DateTimeKind.Utc),
        new(2027, 3, 3, 10, 15, 0, DateTimeKind.Utc),
    ];

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-three-days-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void APlayerWhoComesBackOnThreeDaysGetsEachDaysMissionsAndCalendarDayAcrossRestarts()
    {
        var data = Path.Combine(_folder, "data");
        // The game's own back end on its data folder, on a port of its own, as on a player's machine.
        var server = "127.0.0.1:" + LoopbackPorts.Free();
        UsrTable? yesterday = null;
        var levelMap = new List<string>();
        var battleMissions = 0;
        var advanced = 0;
        for (var day = 1; day <= 3; day++)
        {
            var clock = Days[day - 1].ToString("O", CultureInfo.InvariantCulture);
            string[] args = day == 1
                ? ["--script", FirstRunScript.Name + "," + DaysScript.Name, "--data-dir", data, "--server", server, "--clock", clock]
                : ["--continue", "--script", DaysScript.Name, "--data-dir", data, "--server", server, "--clock", clock];
            var report = Play("day " + day, args);
            var u = DaysScript.ReadRecord(data)!;
            var today = Days[day - 1].ToLocalTime().Date;

            // The day counted, on the device's date, and the run of days unbroken.
            Assert.Equal(day, u.uniqueDays);
            Assert.Equal(day - 1, u.dayPassed);
            Assert.Equal(day, u.consecutiveDays);
            Assert.Equal(today, new DateTime(u.lastRunDate).AddDays(-6).Date);
            Assert.Equal(Days[0].ToLocalTime().Date, new DateTime(u.firstRunDate).AddDays(-6).Date);
            Assert.Equal(day, report.GetProperty("UniqueDays").GetInt32());

            // The calendar: one day unlocked a play day, each claimed on its day, the rest still locked.
            Assert.Equal(28, u.gifts.Count);
            Assert.Equal(day, u.giftDayCount);
            Assert.All(u.gifts.Take(day), g => Assert.True(g.isClaimed));
            Assert.All(u.gifts.Skip(day), g => Assert.False(g.isClaimed));
            Assert.Equal(day, report.GetProperty("CalendarDay").GetInt32());
            if (yesterday is not null) Assert.Equal(yesterday.giftEndDate, u.giftEndDate);

            // The day's missions: the video's claimed, every claim finished, each claim's point kept.
            advanced += report.GetProperty("Advanced").GetArrayLength();
            Assert.Contains(u.missions, m => m.isClaimed && m.mission == UsrMissionTable.MissionTypes.WATCH_VIDEO);
            Assert.All(u.missions.Where(m => m.isClaimed), m => Assert.True(m.currentValue >= m.targetValue, $"{m.mission} claimed at {m.currentValue}/{m.targetValue}"));
            battleMissions += u.missions.Count(m => m.isClaimed && m.mission != UsrMissionTable.MissionTypes.WATCH_VIDEO);
            Assert.Equal((yesterday?.missionPointCnt ?? 0) + report.GetProperty("Claimed").GetArrayLength(), u.missionPointCnt);
            Assert.True(u.totalPlayCount > (yesterday?.totalPlayCount ?? 3), $"battles on day {day}: {u.totalPlayCount}");

            // Every level reached was played on the level map.
            Assert.Equal(Math.Min(u.level, 50), u.oldLevel);
            levelMap.AddRange(report.GetProperty("LevelMap").EnumerateArray().Select(e => e.GetString()!));
            yesterday = u;
        }
        // The battles of the three days advanced missions (the journey checks each battle against the record's
        // counts) and finished some that were paid on claim.
        Assert.True(advanced > 0, "no battle advanced a mission in three days");
        Assert.True(battleMissions > 0, "no mission finished by battles in three days");
        // Levels were gained in battles and the map played them, each with its gift or the items it unlocked.
        Assert.Contains("played", levelMap);
        Assert.Contains(levelMap, e => e.EndsWith(": gift", StringComparison.Ordinal) || e.EndsWith(": unlocked items", StringComparison.Ordinal));
    }

    /// <summary>One day's process to its end; the day's report from its result line.</summary>
    private static JsonElement Play(string name, string[] args)
    {
        using var player = new JourneyProcess(name, args);
        Assert.True(player.WaitForExit(DayTimeout), "still running\n" + player.Tail());
        Assert.True(player.ExitCode == 0, $"exit code {player.ExitCode}\n" + player.Tail());
        var line = player.WaitForLine(JourneyProgram.ResultLine, TimeSpan.Zero)!;
        return JsonDocument.Parse(line[JourneyProgram.ResultLine.Length..]).RootElement.GetProperty("day").Clone();
    }
}
