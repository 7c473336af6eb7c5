/*
 * Checks how the server clears out old rows: a SQLite file is filled before any server runs, a
 * back end starts on it, and what is left is read after one retention pass. Seed and Left each
 * open the store at StorePath themselves, so the rows go in before the start and are read once the
 * server has stopped. The rows and the server take their time from the same _clock, which lets a
 * test place a row 1 ms past an age. A second test checks that settings out of range make the
 * start fail and name the rule.
 */
using Microsoft.Data.Sqlite;
using Microsoft.Extensions.DependencyInjection;
using Zorbex.Server.Store;

namespace Zorbex.Server.Tests.Store;

[Trait("Category", "Server")]
// About the SQLite file itself: runs with the SQLite store only.
[Trait("Store", "SqliteFile")]
public sealed class RetentionTests : IDisposable
{
    private const long DayMs = 86_400_000;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-retention-" + Guid.NewGuid().ToString("N"));
    private readonly ManualClock _clock = new();

    public void Dispose()
    {
        // Pooled connections keep the file open after they are disposed, and on Windows that would
        // make deleting the folder fail.
        SqliteConnection.ClearAllPools();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    private long Now => _clock.GetUtcNow().ToUnixTimeMilliseconds();

    private string StorePath => Path.Combine(_folder, BackendServer.StoreFileName);

    /// <summary>
    /// Runs one statement against the store file. The first call finds neither folder nor file, so
    /// opening the store has to create both, along with the tables that the inserts name.
    /// </summary>
    private void Seed(string sql, params (string Name, object Value)[] values)
    {
        var store = new SqliteStore(StorePath);
        using var connection = store.Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue(name, value);
        }
        command.ExecuteNonQuery();
    }

    /// <summary>
    /// Returns the first column, which must be text, of the rows a query finds. They are sorted
    /// here by ordinal value, so the queries need no ORDER BY, and expected lists must be in that
    /// order, such as edge before new.
    /// </summary>
    private List<string> Left(string sql)
    {
        using var connection = new SqliteStore(StorePath).Open();
        using var command = connection.CreateCommand();
        command.CommandText = sql;
        using var reader = command.ExecuteReader();
        var rows = new List<string>();
        while (reader.Read())
        {
            rows.Add(reader.GetString(0));
        }
        rows.Sort(StringComparer.Ordinal);
        return rows;
    }

    [Fact]
    public async Task The_servers_passes_delete_only_what_is_older_than_its_age()
    {
        // Ages: analytics 10 days, crash reports 20, push messages 5, scores 30. Rows at 1 ms past an age
        // go; rows at the age itself and younger stay. Analytics go by when the server stored them,
        // whatever time the device wrote.
        var analytics = Now - (10 * DayMs);
        var crashes = Now - (20 * DayMs);
        var pushes = Now - (5 * DayMs);
        var scores = Now - (30 * DayMs);
        Seed("INSERT INTO players (id, device_id, token_hash, created_at) VALUES ('p', 'd', 'h', 0);");
        for (var i = 0; i < 5; i++)
        {
            // The device time lies 1000 days ahead while the stored time is 1 ms too old, so a
            // pass that went by occurred_at would keep these five. The edge and new rows turn it
            // round: their device time is 0, yet they stay.
            Seed("INSERT INTO analytics_events (player_id, name, parameters, occurred_at, stored_at) VALUES ('p', $name, '{}', $future, $at);",
                ("$name", $"old{i}"), ("$future", Now + (1000 * DayMs)), ("$at", analytics - 1));
        }
        Seed("INSERT INTO analytics_events (player_id, name, parameters, occurred_at, stored_at) VALUES ('p', 'edge', '{}', 0, $at);", ("$at", analytics));
        Seed("INSERT INTO analytics_events (player_id, name, parameters, occurred_at, stored_at) VALUES ('p', 'new', '{}', 0, $at);", ("$at", Now));
        // Usage is counted by whole days. The division drops the time of day, so the cut-off's own
        // day stays and the day before it goes.
        Seed("INSERT INTO analytics_usage (player_id, day, bytes) VALUES ('p', $old, 1), ('p', $edge, 1);", ("$old", (analytics / DayMs) - 1), ("$edge", analytics / DayMs));
        Seed("INSERT INTO analytics_address_usage (address, day, bytes) VALUES ('old', $old, 1), ('edge', $edge, 1);", ("$old", (analytics / DayMs) - 1), ("$edge", analytics / DayMs));
        Seed("""
            INSERT INTO crash_reports (player_id, user_id, message, stack_trace, keys, occurred_at, stored_at)
            VALUES ('p', '', 'old', '', '{}', 0, $old), ('p', '', 'edge', '', '{}', 0, $edge);
            """, ("$old", crashes - 1), ("$edge", crashes));
        // One old message is undelivered and the other delivered; both must go, so delivery makes
        // no difference to the age rule.
        Seed("INSERT INTO push_messages (player_id, sender, data, created_at, delivered) VALUES ('p', 's', 'old', $old, 0), ('p', 's', 'old-read', $old, 1), ('p', 's', 'edge', $edge, 0);",
            ("$old", pushes - 1), ("$edge", pushes));
        const string Event = """
            INSERT INTO events (id, title, description, icon_src, bg_img_src, start_ms, end_ms, target_type, min_target, award_type,
                award_count, top_lba, m_gold, m_silver, m_xp, vip_day, created_at)
            VALUES ($id, '', '', '', '', 0, $end, 'leaderboard', 0, 'none', 0, 10, 1, 1, 1, 0, 0);
            """;
        Seed(Event, ("$id", "running"), ("$end", Now + DayMs));
        Seed(Event, ("$id", "ended"), ("$end", scores - DayMs));
        const string Score = """
            INSERT INTO match_scores (player_id, match_id, nickname, level, flag_id, league_id, tournament_id, kill_count, score, event_id, created_at)
            VALUES ('p', $match, 'n', 1, 0, 0, 0, 0, 1, $event, $at);
            """;
        // The next three scores are all 1 ms past the limit and differ only in their event: none,
        // one that ended a day before the cut-off, and one that ends tomorrow. Only the score of
        // the running event is spared.
        Seed(Score, ("$match", "old"), ("$event", ""), ("$at", scores - 1));
        Seed(Score, ("$match", "old-ended-event"), ("$event", "ended"), ("$at", scores - 1));
        Seed(Score, ("$match", "old-running-event"), ("$event", "running"), ("$at", scores - 1));
        Seed(Score, ("$match", "edge"), ("$event", ""), ("$at", scores));

        var capture = new LogCapture();
        await using (var backend = await TestBackend.StartAsync(o =>
        {
            // TestBackend deletes only the folder name it made up itself, so the store in this one
            // outlives the server and can be read below.
            o.DataFolder = _folder;
            o.TimeProvider = _clock;
            capture.AddTo(o);
            // Setting ConfigureServices replaces the earlier callback, so that one is kept and
            // called first.
            var before = o.ConfigureServices;
            o.ConfigureServices = services =>
            {
                before?.Invoke(services);
                services.Configure<RetentionOptions>(r =>
                {
                    (r.AnalyticsDays, r.CrashReportDays, r.PushMessageDays, r.ScoreDays) = (10, 20, 5, 30);
                    // Two rows a delete: the five old events take three batches.
                    (r.BatchSize, r.BatchPause, r.FirstPassDelay) = (2, TimeSpan.Zero, TimeSpan.Zero);
                });
            };
        }))
        {
            var retention = backend.Server.Services.GetRequiredService<StoreRetention>();
            // The wait goes by real time and not by _clock, so a pass that never comes fails the
            // test after 30 seconds instead of hanging it.
            var give = DateTime.UtcNow.AddSeconds(30);
            while (retention.Passes < 1)
            {
                Assert.True(DateTime.UtcNow < give, "no retention pass ran after the start");
                await Task.Delay(10);
            }
        }

        Assert.Equal(["edge", "new"], Left("SELECT name FROM analytics_events;"));
        // Both usage rows belong to p, so a single p shows only that one day went; the address
        // rows have names that show which.
        Assert.Equal(["p"], Left("SELECT player_id FROM analytics_usage;"));
        Assert.Equal(["edge"], Left("SELECT address FROM analytics_address_usage;"));
        Assert.Equal(["edge"], Left("SELECT message FROM crash_reports;"));
        Assert.Equal(["edge"], Left("SELECT data FROM push_messages;"));
        Assert.Equal(["edge", "old-running-event"], Left("SELECT match_id FROM match_scores;"));
        Assert.Contains(capture.Lines, l => l.Contains("Retention deleted 5 analytics_events", StringComparison.Ordinal) && l.Contains("2 push_messages", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("ScoreDays", 3, "ScoreDays is at least 14")]
    [InlineData("AnalyticsDays", -1, "0 (keep for ever) or more")]
    [InlineData("BatchSize", 0, "BatchSize is at least 1")]
    public async Task Settings_that_cannot_run_stop_the_start_with_the_reason(string name, int value, string reason)
    {
        // An InvalidOperationException is what the server program reports as one line.
        var error = await Assert.ThrowsAsync<InvalidOperationException>(() => TestBackend.StartAsync(o =>
        {
            o.DataFolder = _folder;
            // The property is looked up by name, so renaming it in RetentionOptions still compiles
            // and fails only when the test runs.
            o.ConfigureServices = services => services.Configure<RetentionOptions>(r => typeof(RetentionOptions).GetProperty(name)!.SetValue(r, value));
        }));
        Assert.Contains(reason, error.Message);
    }
}
