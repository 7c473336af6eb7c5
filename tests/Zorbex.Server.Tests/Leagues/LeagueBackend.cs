/*
 * Wraps a TestBackend and a ManualClock so that league tests can play through weeks in moments. A
 * test usually calls StartAsync, gets players from PlayerAsync, submits profiles and scores
 * through their HTTP clients, and moves the clock between steps. Scores go through the public
 * call, but the match behind each is first written straight into the server's ledger. Nicknames,
 * access states and row counts also bypass HTTP, using the server's own services and store.
 * Disposing this object disposes the back end.
 */
using System.Data.Common;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Zorbex.Server.Functions;
using Zorbex.Server.Profiles;
using Zorbex.Server.Rooms;
using Zorbex.Server.Store;

namespace Zorbex.Server.Tests.Leagues;

/// <summary>
/// A real back end on a scripted clock for the league tests: players sign in, submit profiles and
/// score in matches the room server is told it saw, and the clock moves only when the test moves it.
/// </summary>
internal sealed class LeagueBackend : IAsyncDisposable
{
    private static readonly TimeSpan Skirmish = TimeSpan.FromSeconds(240);
    /// <summary>
    /// Numbers the matches of this back end, so that each ScoreAsync call gets a match id of its
    /// own.
    /// </summary>
    private int _matches;

    private LeagueBackend(TestBackend backend, ManualClock clock)
    {
        Backend = backend;
        Clock = clock;
    }

    public TestBackend Backend { get; }

    public ManualClock Clock { get; }

    public BackendServer Server => Backend.Server;

    public static async Task<LeagueBackend> StartAsync(Action<BackendServerOptions>? configure = null)
    {
        var clock = new ManualClock();
        var backend = await TestBackend.StartAsync(o =>
        {
            o.TimeProvider = clock;
            // Weeks pass in these tests: the tokens outlive them, and many players sign in from one address.
            o.TokenLifetime = TimeSpan.FromDays(3650);
            o.SignInLimit = null;
            o.PlayerLimit = null;
            o.MatchReportWait = TimeSpan.FromSeconds(1);
            // Runs last, so a test's own settings win over the defaults above, for example to put
            // a rate limit back.
            configure?.Invoke(o);
        });
        return new LeagueBackend(backend, clock);
    }

    /// <summary>
    /// A type that is not registered comes back as null despite the signature, and shows up as a
    /// null reference where the caller first uses it.
    /// </summary>
    public T Service<T>() => (T)Server.Services.GetService(typeof(T))!;

    /// <summary>The scripted clock at the given week day and hour of the week it is in (week days from Monday, 0).</summary>
    public void AdvanceToNextWeek(TimeSpan into)
    {
        // Lands in the week after the current one, at its Monday midnight UTC plus the given
        // offset. DayOfWeek counts from Sunday, so (day + 6) % 7 gives the days since Monday: 0
        // for Monday, 6 for Sunday. From Tuesday 1 January 2030 12:00 the Monday is 31 December,
        // and an offset of one hour leads to 7 January 01:00.
        var now = Clock.GetUtcNow();
        var monday = now.Date.AddDays(-(((int)now.DayOfWeek + 6) % 7));
        Clock.Advance(new DateTimeOffset(monday.AddDays(7), TimeSpan.Zero) + into - now);
    }

    /// <summary>
    /// Signs in a fresh player. A given name is inserted directly into player_names with its
    /// lower-case form in folded; without a name the player has no row from here.
    /// </summary>
    public async Task<(string Id, HttpClient Client)> PlayerAsync(string? name = null)
    {
        var (id, client) = await Backend.SignInAsync();
        if (name is not null)
        {
            await ExecuteAsync("INSERT INTO player_names (player_id, nickname, folded, changed_at) VALUES ($p, $n, lower($n), 0);", ("$p", id), ("$n", name));
        }
        return (id, client);
    }

    /// <summary>
    /// The payload nests JSON in JSON: profileJSON is a string holding a serialized object, so a
    /// test can swap that string for a malformed one. Several values are claims the server must not
    /// take over, such as the nickname "Spoofed" and league 75. The private values contain "secret"
    /// so that tests can search for them in answers and in stored rows.
    /// </summary>
    public static Dictionary<string, object?> Profile(int level = 7, int flag = 12, string fcm = "fcm-secret-token", string adjust = "adjust-secret", string ad = "ad-secret") => new()
    {
        ["uid"] = "",
        ["fcmToken"] = fcm,
        ["adId"] = ad,
        ["adjustId"] = adjust,
        ["nickname"] = "whatever the device says",
        ["profileJSON"] = JsonSerializer.Serialize(new Dictionary<string, object>
        {
            ["userNameKey"] = "someone", ["nickname"] = "Spoofed", ["totalPlayCount"] = 40, ["totalWinCount"] = 21, ["totalKillCount"] = 180,
            ["maxDamageCount"] = 12345, ["maxKillCount"] = 9, ["dieCount"] = 33, ["level"] = level, ["flagId"] = flag, ["leagueId"] = 75,
            ["lastTournamentId"] = 0, ["timezone"] = 5, ["lang"] = "English", ["firstRun"] = "2029-12-01 10:00:00", ["lastRun"] = "2030-01-01 11:00:00",
            ["clanid"] = "-", ["fcmToken"] = fcm, ["adjustId"] = adjust, ["anc"] = "anc-secret",
            ["guns"] = new object[] { new { i = 1, gI = 4, rI = 1, mI = 0, uV = 3, uD = 40, ib = false }, new { i = 2, gI = 9, rI = -1, mI = -1, uV = 0, uD = 0, ib = true } },
            ["robots"] = new object[] { new { Id = 1, rId = 2, sId = 0, uV = 7 } },
        }),
    };

    /// <summary>
    /// Fails at once with the server's answer if the submission is refused, so later assertions do
    /// not run on a profile that was never stored.
    /// </summary>
    public static async Task<JsonElement> SubmitProfileAsync(HttpClient client, Dictionary<string, object?>? payload = null)
    {
        var (status, body) = await client.CallAsync("submitProfile", payload ?? Profile());
        Assert.True(status == 200, $"submitProfile answered {status}: {body}");
        return body.GetProperty("data");
    }

    /// <summary>One online match's score of the player, 30 s of the clock after the last (the back end takes one match at a time).</summary>
    public async Task ScoreAsync(string playerId, HttpClient client, int score, string eventId = "")
    {
        // The step of 31 s keeps successive scores more than 30 s apart on the scripted clock, so
        // a test that scores repeatedly also moves time by that much per call.
        Clock.Advance(TimeSpan.FromSeconds(31));
        var match = "match-" + Interlocked.Increment(ref _matches).ToString(CultureInfo.InvariantCulture);
        // The ledger entry has to exist before submitScore names the match, and it lists this
        // player alone as taking part.
        Service<MatchLedger>().Record(new FinishedMatch(match, [playerId], Skirmish));
        var (status, body) = await client.CallAsync("submitScore", new Dictionary<string, object?>
        {
            ["uid"] = playerId, ["nickName"] = "x", ["level"] = "7", ["flagId"] = "12", ["leagueId"] = "75", ["tournamentId"] = "999",
            ["killCount"] = "0", ["score"] = score.ToString(CultureInfo.InvariantCulture), ["eventId"] = eventId, ["matchId"] = match,
        });
        Assert.True(status == 200, $"submitScore answered {status}: {body}");
    }

    /// <summary>
    /// The state is a bare number; the profile tests use 1 for a barred player and 2 for a banned
    /// one.
    /// </summary>
    public Task SetAccessAsync(string playerId, int state) => Service<AccessStore>().SetStateAsync(playerId, state);

    public Task SetPartnerAsync(string playerId) => Service<AccessStore>().SetPartnerAsync(playerId, true);

    public async Task ExecuteAsync(string sql, params (string Name, object Value)[] values)
    {
        await using var connection = await Service<DataStore>().OpenAsync();
        await using var command = Command(connection, sql, values);
        await command.ExecuteNonQueryAsync();
    }

    /// <summary>
    /// Convert.ToInt64 accepts whichever integer type the store's driver returns for a count, and
    /// turns a null reference into 0.
    /// </summary>
    public async Task<long> CountAsync(string sql, params (string Name, object Value)[] values)
    {
        await using var connection = await Service<DataStore>().OpenAsync();
        await using var command = Command(connection, sql, values);
        return Convert.ToInt64(await command.ExecuteScalarAsync(), CultureInfo.InvariantCulture);
    }

    /// <summary>The tests' own SQL names its values "$x"; written "@x", it runs on either store.</summary>
    private static DbCommand Command(DbConnection connection, string sql, (string Name, object Value)[] values)
    {
        var command = connection.CreateCommand();
        command.CommandText = Regex.Replace(sql, @"\$(\w+)", "@$1");
        foreach (var (name, value) in values)
        {
            command.Parameters.AddWithValue("@" + name.TrimStart('$', '@'), value);
        }
        return command;
    }

    public ValueTask DisposeAsync() => Backend.DisposeAsync();
}
