/*
 * Tests of timed events from both ends: the operator creates, ends and lists them with console
 * commands, and players score, read the ranking and claim rewards over HTTP. Both sides work on
 * the same running server, so a command's effect shows in the next call. Time is a clock the tests
 * move by hand, and the order of moving it, scoring and claiming decides what counts. The event
 * download is checked for which events it lists, in what order and in which format.
 */
using System.Net;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Analytics;
using Zorbex.Server.Events;
using Zorbex.Server.Functions;
using Zorbex.Server.Operator;
using Zorbex.Server.Profiles;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Events;

[Trait("Category", "Server")]
public sealed class EventTests : IAsyncLifetime
{
    /// <summary>
    /// Set anew for each test case before its body runs. The literal dates in this class depend on
    /// the clock of a fresh backend, which stands at 2030-01-01 12:00 UTC.
    /// </summary>
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    /// <summary>The running server's console, as the operator types on it.</summary>
    private async Task<(int Code, string Output)> OperatorAsync(params string[] words)
    {
        // The commands get the stores of the server under test, so an event created here is
        // visible to its HTTP calls without a restart. The exit code is 0 when a command is
        // carried out and 1 when it is refused, with the reason in the output.
        var commands = new OperatorCommands(_b.Server.Push, _b.Service<AnalyticsStore>(), _b.Service<GameDataStore>(), _b.Server.Tokens,
            _b.Service<AccessStore>(), _b.Service<EventStore>());
        var output = new StringWriter();
        var code = await commands.RunAsync(words, output);
        return (code, output.ToString());
    }

    /// <summary>
    /// Turns a claim reply into one short text, so a whole outcome compares in a single assertion:
    /// "refused " and the error code, or for example "r1 gold x500 vip0" for rank, award, count and
    /// VIP days.
    /// </summary>
    private static string Claim(JsonElement body) => body.TryGetProperty("error", out var error)
        ? "refused " + error.GetProperty("code").GetString()
        : $"r{body.GetProperty("data").GetProperty("rank").GetInt32()} {body.GetProperty("data").GetProperty("award_type").GetString()}" +
          $" x{body.GetProperty("data").GetProperty("award_count").GetInt32()} vip{body.GetProperty("data").GetProperty("vip_day").GetInt32()}";

    [Fact]
    public async Task A_leaderboard_event_ranks_its_window_and_pays_ranks_one_to_top_lba_once_after_its_end()
    {
        // The clock stands at 2030-01-01 12:00 UTC.
        // Typed on the console, quotes keeping a title's spaces.
        var (created, said) = await OperatorAsync([.. OperatorCommands.SplitWords(
            "event create lb-1 2030-01-01T12:05 60 leaderboard \"title=New Year Rush\" desc=\"Top ten win\"  top_lba=10 award_type=chest_gold" +
            " award_count=2 vip_day=3 m_gold=1.5 iconSrc=https://cdn.example/icon.png")]);
        // The console's text is passed as the assertion's message, so a refused command fails with
        // its reason and not just with a code.
        Assert.True(created == 0, said);

        var players = new List<(string Id, HttpClient Client)>();
        for (var i = 0; i < 20; i++)
        {
            players.Add(await _b.PlayerAsync("P" + i));
        }
        var (barred, barredClient) = await _b.PlayerAsync("Barred");
        // Before the start nothing counts, whatever event the game names.
        await _b.ScoreAsync(players[0].Id, players[0].Client, 600, "lb-1");
        // This puts the clock exactly on the start, 12:05, and scores at that instant already
        // count. Had the 600 from before counted, P0 would lead instead of coming last.
        _b.Clock.Advance(TimeSpan.FromMinutes(5));
        for (var i = 0; i < 20; i++)
        {
            // Player i scores 10 × (i + 1): P19 leads, P10 is tenth, P9 eleventh. The named event is not trusted.
            await _b.ScoreAsync(players[i].Id, players[i].Client, 10 * (i + 1), i % 2 == 0 ? "" : "someone-elses-event");
        }
        await _b.ScoreAsync(barred, barredClient, 600, "lb-1");
        // The 600 points would be the best score of the window. Access is withdrawn only after
        // scoring, so the ranking has to leave the player out when it is read, and P19 stays
        // first.
        await _b.SetAccessAsync(barred, 1);

        var published = JsonDocument.Parse(await _b.Backend.Anonymous().GetStringAsync("/event.jsp?uid=u")).RootElement[0];
        Assert.Equal(("New Year Rush", "Top ten win", 1.5, "https://cdn.example/icon.png"), (published.GetProperty("title").GetString(),
            published.GetProperty("desc").GetString(), published.GetProperty("m_gold").GetDouble(), published.GetProperty("iconSrc").GetString()));

        // P19 leads at this point, so the refusal is about time alone: 12:05 plus 60 minutes is
        // 13:05.
        var (_, early) = await players[19].Client.CallAsync("claimEventReward", new { eventId = "lb-1" });
        Assert.Equal("refused " + ErrorCodes.PermissionDenied, Claim(early));
        Assert.Contains("ends at 2030-01-01 13:05 UTC", early.GetProperty("error").GetProperty("message").GetString(), StringComparison.Ordinal);

        var (status, board) = await players[9].Client.CallAsync("getEventTopScores", new { eventId = "lb-1", listCount = "10", uid = players[9].Id });
        Assert.Equal(200, status);
        // The reply uses one-letter keys: u is the player id, r the rank and s the score.
        var rows = board.GetProperty("data").EnumerateArray().Select(r => (r.GetProperty("u").GetString()!, r.GetProperty("r").GetInt32(), r.GetProperty("s").GetInt64())).ToList();
        // The asker's own row comes first, even outside the top ten, followed by the ten best. P9
        // scored 10 × 10 = 100 and has ten players ahead, hence rank 11.
        Assert.Equal((players[9].Id, 11, 100L), rows[0]);
        // For k = 0 this expects P19 with rank 1 and 200 points, for k = 9 it expects P10 with
        // rank 10 and 110 points.
        Assert.Equal(Enumerable.Range(0, 10).Select(k => (players[19 - k].Id, k + 1, 10L * (20 - k))), rows.Skip(1));

        // Past the end: a late score changes nothing, and every winner is paid once.
        _b.Clock.Advance(TimeSpan.FromHours(1));
        // The clock now stands exactly on 13:05, so the window includes its start but not its end.
        // If these 600 counted, P9 would move from rank 11 to the top and the ranks in the loop
        // below would shift.
        await _b.ScoreAsync(players[9].Id, players[9].Client, 600, "lb-1");
        for (var i = 0; i < 20; i++)
        {
            // P19 gets rank 1, P10 rank 10 and P9 rank 11, the first one without a reward.
            var rank = 20 - i;
            var (_, first) = await players[i].Client.CallAsync("claimEventReward", new { eventId = "lb-1", uid = players[i].Id });
            var (_, again) = await players[i].Client.CallAsync("claimEventReward", new { eventId = "lb-1" });
            Assert.Equal(rank <= 10 ? $"r{rank} chest_gold x2 vip3" : "refused " + ErrorCodes.PermissionDenied, Claim(first));
            // A repeated claim gets the same answer as the first, with or without the uid in the
            // call. That it is not a second payment shows in the ten rows counted below.
            Assert.Equal(Claim(first), Claim(again));
        }
        var (_, eleventh) = await players[9].Client.CallAsync("claimEventReward", new { eventId = "lb-1" });
        Assert.Contains("Rank 11 does not win", eleventh.GetProperty("error").GetProperty("message").GetString(), StringComparison.Ordinal);
        var (_, left) = await barredClient.CallAsync("claimEventReward", new { eventId = "lb-1" });
        Assert.Equal("refused " + ErrorCodes.PermissionDenied, Claim(left));
        Assert.Equal(10, await _b.CountAsync("SELECT COUNT(*) FROM event_claims WHERE event_id = 'lb-1';"));

        // Nobody claims for another account.
        var (_, forOther) = await players[0].Client.CallAsync("claimEventReward", new { eventId = "lb-1", uid = players[19].Id });
        Assert.Equal("refused " + ErrorCodes.PermissionDenied, Claim(forOther));
    }

    [Fact]
    public async Task The_event_download_lists_running_upcoming_and_recent_events_in_the_games_form()
    {
        using var empty = await _b.Backend.Anonymous().GetAsync("/event.jsp?uid=u1");
        Assert.Equal("[]", await empty.Content.ReadAsStringAsync());

        // Published a while ago: one ended 31 days before the download, one 12 days before (the game keeps an ended event up to 15 days).
        _b.Clock.Advance(TimeSpan.FromDays(-40));
        // The clock is back at 2029-11-22 here, because creating an event that is already over is
        // refused. Both events still lie ahead at this moment and are over once the clock returns.
        Assert.Equal(0, (await OperatorAsync("event", "create", "old", "2029-12-01T10:00", "60", "solo_win", "min_target=3")).Code);
        Assert.Equal(0, (await OperatorAsync("event", "create", "recent", "2029-12-20T10:00", "60", "squad_match", "min_target=5")).Code);
        _b.Clock.Advance(TimeSpan.FromDays(40));
        // Runs from 09:00 for 600 minutes, so until 19:00, and is under way at 12:00.
        Assert.Equal(0, (await OperatorAsync("event", "create", "now", "2030-01-01T09:00", "600", "solo_kill", "min_target=25", "award_type=chest_silver",
            "award_count=1", "m_xp=2", "bgImgSrc=https://cdn.example/bg.png")).Code);
        // Created without options, so that the defaults can be read from the download.
        Assert.Equal(0, (await OperatorAsync("event", "create", "next", "2030-01-03T18:30", "90", "leaderboard")).Code);

        // The uid contains the characters that separate query parameters. Escaped, it is one value
        // and is accepted.
        var body = await _b.Backend.Anonymous().GetStringAsync("/event.jsp?uid=" + Uri.EscapeDataString("a&b=c"));
        Assert.True(body.Length > 50);
        var events = JsonDocument.Parse(body).RootElement.EnumerateArray().ToList();
        // The order is by start time, and "old" is missing because it ended more than 15 days ago.
        Assert.Equal(["recent", "now", "next"], events.Select(e => e.GetProperty("event_id").GetString()));
        var now = events[1];
        Assert.Equal(
            ["event_id", "title", "desc", "iconSrc", "bgImgSrc", "dateGMT", "duration", "target_type", "min_target", "award_type", "award_count",
             "top_lba", "m_gold", "m_silver", "m_xp", "platin_win", "platin_loose", "vip_day"],
            now.EnumerateObject().Select(p => p.Name));
        // The date format has no leading zeros: 09:00 is written "9:0".
        Assert.Equal("2030-1-1 9:0", now.GetProperty("dateGMT").GetString());
        Assert.Equal(600, now.GetProperty("duration").GetInt32());
        Assert.Equal(("solo_kill", 25, "chest_silver", 1), (now.GetProperty("target_type").GetString(), now.GetProperty("min_target").GetInt32(),
            now.GetProperty("award_type").GetString(), now.GetProperty("award_count").GetInt32()));
        // Multipliers that were not given default to 1, so only the XP value set above differs.
        Assert.Equal((1f, 1f, 2f), (now.GetProperty("m_gold").GetSingle(), now.GetProperty("m_silver").GetSingle(), now.GetProperty("m_xp").GetSingle()));
        Assert.Equal("https://cdn.example/bg.png", now.GetProperty("bgImgSrc").GetString());
        // Two defaults show here: top_lba is 10 when left out, and the title falls back to the
        // event id.
        Assert.Equal(("2030-1-3 18:30", 10, "now"), (events[2].GetProperty("dateGMT").GetString(), events[2].GetProperty("top_lba").GetInt32(), now.GetProperty("title").GetString()));

        // The uid must be one.
        foreach (var query in new[] { "", "?uid=", "?uid=a%0Ab" })
        {
            // A missing uid, an empty one and one holding a line break (%0A) each get status 400.
            using var refused = await _b.Backend.Anonymous().GetAsync("/event.jsp" + query);
            Assert.Equal(HttpStatusCode.BadRequest, refused.StatusCode);
        }

        // A task event's goal is the game's to count: the back end pays no reward for it.
        var (_, client) = await _b.PlayerAsync();
        // "now" is running, but its target is solo_kill, so the claim fails as an invalid argument
        // and not as one made too early.
        var (_, task) = await client.CallAsync("claimEventReward", new { eventId = "now" });
        Assert.Equal(ErrorCodes.InvalidArgument, task.ErrorCode());
        var (_, unknown) = await client.CallAsync("getEventTopScores", new { eventId = "nope", listCount = "10" });
        Assert.Equal(ErrorCodes.NotFound, unknown.ErrorCode());
    }

    /// <summary>
    /// Each row breaks one rule and names a part of the message the operator must see. The dates
    /// are measured against 2030-01-01 12:00: an event of 60 minutes from 2029-12-31 10:00 is over,
    /// and "taken", which starts on January 5, cannot be ended because it has not begun.
    /// </summary>
    [Theory]
    [InlineData("create e1 2030-13-01T10:00 60 leaderboard", "is not a start time")]
    [InlineData("create e1 2030-01-01 60 leaderboard", "is not a start time")]
    [InlineData("create e1 2030-01-02T10:00 60 kill_everyone", "is not a target")]
    [InlineData("create e1 2030-01-02T10:00 0 leaderboard", "is not a length")]
    [InlineData("create e/1 2030-01-02T10:00 60 leaderboard", "is not an event id")]
    [InlineData("create e1 2029-12-31T10:00 60 leaderboard", "is over already")]
    [InlineData("create e1 2030-01-02T10:00 60 leaderboard top_lba=101", "top_lba must be")]
    [InlineData("create e1 2030-01-02T10:00 60 leaderboard award_type=diamonds", "award_type \"diamonds\"")]
    [InlineData("create e1 2030-01-02T10:00 60 leaderboard colour=red", "\"colour\" is not an event key")]
    [InlineData("create e1 2030-01-02T10:00 60 solo_win min_target=0", "min_target must be")]
    [InlineData("create e1 2030-01-02T10:00 60 leaderboard m_gold=0", "m_gold must be")]
    [InlineData("create e1 2030-01-02T10:00 60 leaderboard iconSrc=file:///etc/passwd", "iconSrc must be")]
    [InlineData("create taken 2030-01-02T10:00 60 leaderboard", "exists already")]
    [InlineData("end nope", "There is no event")]
    [InlineData("end taken", "is not running")]
    public async Task The_operators_event_commands_refuse_with_the_reason(string command, string reason)
    {
        // Created for every row, though only the duplicate id and the last "end" row use it. It
        // also makes the expected event count 1 throughout.
        Assert.Equal(0, (await OperatorAsync("event", "create", "taken", "2030-01-05T10:00", "60", "leaderboard")).Code);

        var (code, output) = await OperatorAsync(["event", .. command.Split(' ')]);

        Assert.Equal(1, code);
        Assert.Contains(reason, output, StringComparison.Ordinal);
        // Still the one event from the setup: a refused create stores nothing.
        Assert.Equal(1, await _b.CountAsync("SELECT COUNT(*) FROM events;"));
    }

    [Fact]
    public async Task Ending_a_running_event_lets_its_winners_claim_at_once_and_the_list_shows_it()
    {
        Assert.Equal(0, (await OperatorAsync("event", "create", "short", "2030-01-01T12:00", "600", "leaderboard", "top_lba=1", "award_type=gold", "award_count=500")).Code);
        var (player, client) = await _b.PlayerAsync("Solo");
        // The event starts at the very minute the clock shows, so this score counts without moving
        // the time.
        await _b.ScoreAsync(player, client, 70);

        var (ended, said) = await OperatorAsync("event", "end", "short");
        Assert.True(ended == 0, said);
        Assert.Contains("now ends at 2030-01-01 12:01 UTC", said, StringComparison.Ordinal);
        // Ending sets the end to 12:01, one minute after the current time, and a claim is accepted
        // once the clock has reached it. Without this step the claim would still come too early.
        _b.Clock.Advance(TimeSpan.FromMinutes(1));
        var (_, paid) = await client.CallAsync("claimEventReward", new { eventId = "short" });
        // The only scorer is first, and vip_day is 0 because the command did not set it.
        Assert.Equal("r1 gold x500 vip0", Claim(paid));

        var (_, list) = await OperatorAsync("event", "list");
        // The list shows the shortened end instead of the planned 600 minutes, and top_lba=1 reads
        // as "ranks 1-1".
        Assert.Contains("short: ended, 2030-01-01 12:00 to 2030-01-01 12:01 UTC, leaderboard, ranks 1-1 win", list, StringComparison.Ordinal);
        // "remove" is not a known event command, so the console answers with its list of event
        // commands.
        Assert.Contains("Event commands", (await OperatorAsync("event", "remove", "short")).Output, StringComparison.Ordinal);
    }
}
