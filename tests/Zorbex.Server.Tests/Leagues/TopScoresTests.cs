/*
 * Checks the score lists that getTopScores and getEventTopScores return, asked over HTTP from a
 * running back end. xUnit builds a new instance for each test case, so InitializeAsync gives each
 * one its own LeagueBackend and no players or scores carry over. The list tests sign players in,
 * record scores, bar one player and then compare the whole reply. The bar is set after the scores
 * are in, so the barred player's points exist and the list itself has to leave them out.
 */
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Events;

namespace Zorbex.Server.Tests.Leagues;

[Trait("Category", "Server")]
public sealed class TopScoresTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    /// <summary>
    /// Flattens the data array into one string, so a single comparison pins the row order, the row
    /// count and each field. GetProperty throws on a missing name, so a row that lacks a field
    /// fails the test too.
    /// </summary>
    private static string Rows(JsonElement body) => string.Join(" | ", body.GetProperty("data").EnumerateArray().Select(r =>
        $"{r.GetProperty("u").GetString()} r{r.GetProperty("r").GetInt32()} s{r.GetProperty("s").GetInt64()} l{r.GetProperty("l").GetInt32()} f{r.GetProperty("f").GetInt32()} {r.GetProperty("n").GetString()}"));

    [Fact]
    public async Task Each_tab_lists_the_running_week_with_the_callers_own_line_first_and_barred_players_left_out()
    {
        var (alice, aliceClient) = await _b.PlayerAsync("Alice");
        var (bob, bobClient) = await _b.PlayerAsync("Bob");
        var (carol, carolClient) = await _b.PlayerAsync("Carol");
        var (eve, eveClient) = await _b.PlayerAsync("Eve");
        foreach (var client in new[] { aliceClient, bobClient, carolClient, eveClient })
        {
            // The profile is what gives each row its f12; a player without one shows f-1, as Bob
            // does in the event test below.
            await LeagueBackend.SubmitProfileAsync(client);
        }
        await _b.ScoreAsync(alice, aliceClient, 300);
        await _b.ScoreAsync(bob, bobClient, 200);
        await _b.ScoreAsync(eve, eveClient, 500);
        await _b.SetAccessAsync(eve, 1);

        // The league tab lists the caller's own group whatever league the payload names; an unranked caller is r0 s0.
        var (_, league) = await carolClient.CallAsync("getTopScores", new { leagueId = "55", tournamentId = "1", uid = carol });
        Assert.Equal($"{carol} r0 s0 l7 f12 Carol | {alice} r1 s300 l7 f12 Alice | {bob} r2 s200 l7 f12 Bob", Rows(league));
        // An empty uid is taken as the caller. Bob appears twice, once in his leading line and
        // once at his place in the ranking. Eve's 500 would have been r1, but a barred player
        // takes up no rank, so Alice's 300 is r1.
        var (_, tournament) = await bobClient.CallAsync("getTopScores", new { leagueId = "-1", tournamentId = "1", uid = "" });
        Assert.Equal($"{bob} r2 s200 l7 f12 Bob | {alice} r1 s300 l7 f12 Alice | {bob} r2 s200 l7 f12 Bob", Rows(tournament));

        // A new week starts everyone from nothing.
        _b.AdvanceToNextWeek(TimeSpan.FromHours(1));
        await LeagueBackend.SubmitProfileAsync(aliceClient);
        var (_, fresh) = await aliceClient.CallAsync("getTopScores", new { leagueId = "-1", tournamentId = "1", uid = alice });
        Assert.Equal($"{alice} r0 s0 l7 f12 Alice", Rows(fresh));
    }

    [Theory]
    [InlineData("barred", "11", ErrorCodes.PermissionDenied)]
    [InlineData("banned", "-1", ErrorCodes.Banned)] // refused before any function runs
    [InlineData("other-uid", "11", ErrorCodes.PermissionDenied)]
    [InlineData("normal", "eleven", ErrorCodes.InvalidArgument)]
    [InlineData("normal", "-2", ErrorCodes.InvalidArgument)]
    public async Task Barred_banned_and_other_players_requests_are_refused(string caller, string leagueId, string code)
    {
        var (other, _) = await _b.PlayerAsync();
        var (me, client) = await _b.PlayerAsync();
        await LeagueBackend.SubmitProfileAsync(client);
        // For "other-uid" and "normal" the access stays 0, so those refusals can come only from
        // the uid or the arguments.
        await _b.SetAccessAsync(me, caller switch { "barred" => 1, "banned" => 2, _ => 0 });

        var (status, body) = await client.CallAsync("getTopScores", new { leagueId, tournamentId = "0", uid = caller == "other-uid" ? other : me });
        // The list count follows the league id: "11" gives a valid "10", anything else gives "0",
        // which is refused as an invalid argument. The banned row also sends "0" yet expects
        // Banned, because access is checked before arguments.
        var (eventStatus, eventBody) = await client.CallAsync("getEventTopScores", new { eventId = "ev", listCount = leagueId == "11" ? "10" : "0", uid = caller == "other-uid" ? other : me });

        Assert.Equal(code, body.ErrorCode());
        Assert.NotEqual(200, status);
        Assert.NotEqual(200, eventStatus);
        Assert.Equal(caller switch { "normal" => ErrorCodes.InvalidArgument, "banned" => ErrorCodes.Banned, _ => ErrorCodes.PermissionDenied }, eventBody.ErrorCode());
    }

    [Fact]
    public async Task An_events_list_sums_each_players_scores_in_it_and_holds_as_many_rows_as_asked()
    {
        var (alice, aliceClient) = await _b.PlayerAsync("Alice");
        var (bob, bobClient) = await _b.PlayerAsync("Bob");
        var (carol, carolClient) = await _b.PlayerAsync("Carol");
        var (eve, eveClient) = await _b.PlayerAsync("Eve");
        await LeagueBackend.SubmitProfileAsync(aliceClient);
        // Carol's score comes before the event starts, so it is not the event's whatever event it names.
        await _b.ScoreAsync(carol, carolClient, 600, "ev-1");
        // Taken after Carol's score and set one minute ahead. The clock then moves by exactly that
        // minute, so the scores below fall on the start instant itself, which already counts.
        var start = _b.Clock.GetUtcNow().AddMinutes(1).ToUnixTimeMilliseconds();
        await _b.Service<EventStore>().AddAsync(new EventRecord("ev-1", "t", "", "", "", start, start + 3_600_000, EventRecord.Leaderboard, 0, "none", 0, 10, 1, 1, 1, 0));
        _b.Clock.Advance(TimeSpan.FromMinutes(1));
        await _b.ScoreAsync(alice, aliceClient, 100, "ev-1");
        // Time decides what belongs to the event, not the name sent with the score: this 50 names
        // no event and Bob's 120 names another, yet Alice totals 100 + 50 = 150 and Bob keeps 120.
        await _b.ScoreAsync(alice, aliceClient, 50, "");
        await _b.ScoreAsync(bob, bobClient, 120, "ev-2");
        await _b.ScoreAsync(eve, eveClient, 400, "ev-1");
        await _b.SetAccessAsync(eve, 1);

        // The count limits only the ranking, not the caller's leading line. With a count of 1 Bob
        // still gets two rows, and his own says r2 although the list stops at r1.
        var (_, bobs) = await bobClient.CallAsync("getEventTopScores", new { eventId = "ev-1", listCount = "1", uid = bob });
        var (_, carols) = await carolClient.CallAsync("getEventTopScores", new { eventId = "ev-1", listCount = 100, uid = "" });

        // Bob has no profile: level from his score, no flag.
        Assert.Equal($"{bob} r2 s120 l7 f-1 Bob | {alice} r1 s150 l7 f12 Alice", Rows(bobs));
        // A caller with no score in the event is r-1 here, where the league tab says r0.
        Assert.Equal($"{carol} r-1 s0 l0 f-1 Carol | {alice} r1 s150 l7 f12 Alice | {bob} r2 s120 l7 f-1 Bob", Rows(carols));
    }
}
