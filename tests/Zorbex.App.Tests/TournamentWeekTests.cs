using System.Globalization;
using System.Text.Json;
using Zorbex.Journey;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>
/// A new player's first week of the weekly tournament in a real game process with its own back end, both on one
/// scripted clock: placed in the first league as the home starts, battles until one scores and the league's
/// leaderboard lists the player's own row (which opens the player's public profile); then the clock moves past
/// the week's end, and the next visit home brings the finished week's ranks and chests, paid into the record
/// once, and its result panel.
/// </summary>
[Trait("Category", "Server")]
public sealed class TournamentWeekTests : IDisposable
{
    // Far above what a working game takes on a busy machine: every wait inside the journey is for what the game shows.
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(25);

    // A Wednesday: the week runs on to Monday 00:00 UTC.
    private static readonly DateTime Start = new(2027, 3, 3, 11, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-tournament-week-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void APlayerWhoScoredInAWeekGetsTheWeeksRankAndChestsOnceWhenTheNextWeekBegins()
    {
        var data = Path.Combine(_folder, "data");
        string[] args = ["--script", FirstRunScript.Name + "," + WeekScript.Name, "--data-dir", data, "--server", "127.0.0.1:" + LoopbackPorts.Free(),
            "--clock", Start.ToString("O", CultureInfo.InvariantCulture)];
        using var player = new JourneyProcess("week", args);
        Assert.True(player.WaitForExit(RunTimeout), "still running\n" + player.Tail());
        Assert.True(player.ExitCode == 0, $"exit code {player.ExitCode}\n" + player.Tail());
        var line = player.WaitForLine(JourneyProgram.ResultLine, TimeSpan.Zero)!;
        var week = JsonDocument.Parse(line[JourneyProgram.ResultLine.Length..]).RootElement.GetProperty("week");

        // Placed in the first league in the week of the start, then the next week.
        Assert.Equal(11, week.GetProperty("FirstLeagueId").GetInt32());
        Assert.Equal(week.GetProperty("FirstTournamentId").GetInt32() + 1, week.GetProperty("NewTournamentId").GetInt32());
        // The only scoring player of the week: first in the league group and the tournament, so one league up.
        Assert.Equal(1, week.GetProperty("LeagueRank").GetInt32());
        Assert.Equal(1, week.GetProperty("TournamentRank").GetInt32());
        Assert.Equal(12, week.GetProperty("NewLeagueId").GetInt32());
        Assert.True(week.GetProperty("OwnScore").GetInt32() > 0);

        // League 11's first band and the tournament's: two gold chests and a platinum one, in the record on disk.
        Assert.Equal(["2 x WIN_GOLD (league)", "1 x PAID_LEVEL1 (tournament)"], week.GetProperty("Chests").EnumerateArray().Select(c => c.GetString()!).ToArray());
        var u = DaysScript.ReadRecord(data)!;
        Assert.Single(u.appliedWeekResults);
        Assert.Equal(12, u.leagueId);
        Assert.Equal(week.GetProperty("NewTournamentId").GetInt32(), u.tournamentId);
        Assert.Equal(["league", "tournament", "new week"], week.GetProperty("Steps").EnumerateArray().Select(s => s.GetString()!).ToArray());
        Assert.Equal(u.userName, week.GetProperty("ProfileName").GetString());
    }
}
