/*
 * Checks what happens to a league week once it is over: ranks, chests, moves between leagues and
 * pending results. No timer is involved in these tests; they move the clock past the turn, and the
 * next submitProfile call rolls the ended week, places the caller in the running one and returns
 * the results not yet acknowledged. Most assertions read that reply, and a few count rows in the
 * store to show that a week was rolled once or that nothing was written. Each test starts its own
 * back end, so the counts cover only its own players.
 */
using System.Globalization;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Leagues;
using Zorbex.Server.Store;

namespace Zorbex.Server.Tests.Leagues;

[Trait("Category", "Server")]
public sealed class WeekRollTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    /// <summary>
    /// Read from the server's clock on each use, so its value changes when a test advances time.
    /// The tests copy it into a local first and count on from there.
    /// </summary>
    private int Week => _b.Service<WeekClock>().CurrentWeek;

    // "type x count from", joined: "3x2 league, 13x1 tournament".
    private static string Chests(JsonElement result) => string.Join(", ", result.GetProperty("chests").EnumerateArray()
        .Select(c => string.Create(CultureInfo.InvariantCulture, $"{c.GetProperty("type").GetInt32()}x{c.GetProperty("count").GetInt32()} {c.GetProperty("from").GetString()}")));

    [Fact]
    public async Task Thirty_players_are_placed_from_their_scores_when_a_week_is_rolled_on_a_scripted_clock()
    {
        var week = Week;
        var players = new List<(string Id, HttpClient Client)>();
        for (var i = 0; i < 30; i++)
        {
            var player = await _b.PlayerAsync($"Ace {i}");
            players.Add(player);
            var placed = await LeagueBackend.SubmitProfileAsync(player.Client);
            // A newcomer starts in league 11 in the running week, with both ranks -1 and no
            // results, as no week has ended for them yet.
            Assert.Equal((11, week, -1, -1, 0), (placed.GetProperty("leagueId").GetInt32(), placed.GetProperty("tournamentId").GetInt32(),
                placed.GetProperty("leagueRank").GetInt32(), placed.GetProperty("tournamentRank").GetInt32(), placed.GetProperty("weekResults").GetArrayLength()));
        }
        var end = _b.Service<WeekClock>().EndOf(week);
        var reply = await LeagueBackend.SubmitProfileAsync(players[0].Client);
        // Seconds are rounded up, so a part of a second still counts as one and the reply does not
        // reach 0 before the week has ended.
        Assert.Equal((long)Math.Ceiling((end - _b.Clock.GetUtcNow()).TotalSeconds), reply.GetProperty("remainingSeconds").GetInt64());

        // Players 0..24 score 500, 490 … 260 (player 0 in two matches); 25..28 play no match; 29 scores best but is barred.
        await _b.ScoreAsync(players[0].Id, players[0].Client, 250);
        await _b.ScoreAsync(players[0].Id, players[0].Client, 250);
        for (var i = 1; i < 25; i++)
        {
            await _b.ScoreAsync(players[i].Id, players[i].Client, 500 - (10 * i));
        }
        await _b.ScoreAsync(players[29].Id, players[29].Client, 630);
        // Barred after scoring, so the 630 is stored and must be passed over. If it counted, the
        // tenth best would be player 8's 420 and the answer below 421.
        await _b.SetAccessAsync(players[29].Id, 1);
        // Ten to go: the tenth best of the others (player 9's 410) plus 1.
        Assert.Equal(411, (await LeagueBackend.SubmitProfileAsync(players[27].Client)).GetProperty("nextLeagueSP").GetInt64());

        // After the turn, a score counts in the new week, even before anyone's call rolls the old one.
        _b.AdvanceToNextWeek(TimeSpan.FromHours(1));
        // Player 25 had no score in the old week. If this 600 leaked into it, he would rank first
        // there instead of -1.
        await _b.ScoreAsync(players[25].Id, players[25].Client, 600);

        var results = new Dictionary<int, JsonElement>();
        for (var i = 0; i < 30; i++)
        {
            // The first call in this loop rolls the week and the other 29 find it done. Each
            // player must see exactly one result, whoever caused the roll.
            var data = await LeagueBackend.SubmitProfileAsync(players[i].Client);
            var result = Assert.Single(data.GetProperty("weekResults").EnumerateArray());
            Assert.Equal(week, result.GetProperty("tournamentId").GetInt32());
            Assert.Equal(11, result.GetProperty("oldLeagueId").GetInt32());
            // The league in the reply is already the new one, while its ranks repeat those of the
            // week just ended, since the running week has no final ranks yet.
            Assert.Equal(result.GetProperty("newLeagueId").GetInt32(), data.GetProperty("leagueId").GetInt32());
            Assert.Equal(week + 1, data.GetProperty("tournamentId").GetInt32());
            Assert.Equal(result.GetProperty("leagueRank").GetInt32(), data.GetProperty("leagueRank").GetInt32());
            Assert.Equal(result.GetProperty("tournamentRank").GetInt32(), data.GetProperty("tournamentRank").GetInt32());
            results[i] = result;
        }

        (int League, int LeagueRank, int TournamentRank, string Chests) Of(int i) => (results[i].GetProperty("newLeagueId").GetInt32(),
            results[i].GetProperty("leagueRank").GetInt32(), results[i].GetProperty("tournamentRank").GetInt32(), Chests(results[i]));
        // Chest types: 1 silver, 3 gold, 13 platinum. League 11: ranks 1-10 two gold, 11-50 two silver; tournament 1-5 platinum, 6-50 gold.
        Assert.Equal((12, 1, 1, "3x2 league, 13x1 tournament"), Of(0));
        // Rank 5 is the last with a platinum tournament chest, and rank 6 on the next line the
        // first with gold. Both keep the league band's two gold chests.
        Assert.Equal((12, 5, 5, "3x2 league, 13x1 tournament"), Of(4));
        Assert.Equal((12, 6, 6, "3x2 league, 3x1 tournament"), Of(5));
        // Rank 10 is the last to move up to league 12. Rank 11, on the next line, stays in league
        // 11 and drops to the silver league band.
        Assert.Equal((12, 10, 10, "3x2 league, 3x1 tournament"), Of(9));
        Assert.Equal((11, 11, 11, "1x2 league, 3x1 tournament"), Of(10));
        Assert.Equal((11, 25, 25, "1x2 league, 3x1 tournament"), Of(24));
        foreach (var idle in new[] { 25, 26, 27, 28, 29 })
        {
            // Nothing scored in the week (player 25's 600 came after it), or barred: not ranked, no chests, never below the first league.
            Assert.Equal((11, -1, -1, ""), Of(idle));
        }

        // Week two: the ten who went up make league 12's group. Five score; five score nothing and go back down.
        for (var i = 0; i < 5; i++)
        {
            // The scores rise with the index, so the order turns round: player 4 with 104 is first
            // and player 0 with 100 is fifth, which is the 5 - i checked below.
            await _b.ScoreAsync(players[i].Id, players[i].Client, 100 + i);
        }
        _b.AdvanceToNextWeek(TimeSpan.FromMinutes(5));
        for (var i = 0; i < 10; i++)
        {
            var data = await LeagueBackend.SubmitProfileAsync(players[i].Client);
            // The first week's result was never acknowledged and is still in the list, so the
            // newest one is taken from the end.
            var second = data.GetProperty("weekResults").EnumerateArray().Last();
            Assert.Equal((week + 1, 12), (second.GetProperty("tournamentId").GetInt32(), second.GetProperty("oldLeagueId").GetInt32()));
            // A score within the top ten of league 12 moves a player up to 13. Without any score
            // the player drops to 11, although the group has only ten members.
            Assert.Equal(i < 5 ? 13 : 11, second.GetProperty("newLeagueId").GetInt32());
            Assert.Equal(i < 5 ? 5 - i : -1, second.GetProperty("leagueRank").GetInt32());
            // League 12's first band: two gold chests.
            Assert.Equal(i < 5, Chests(second).StartsWith("3x2 league", StringComparison.Ordinal));
        }
        Assert.Equal(1, await _b.CountAsync("SELECT COUNT(*) FROM league_weeks WHERE week = $w;", ("$w", week)));
        // Unranked and barred players get a result row too: 24 ranked by single matches, player 0,
        // four idle and one barred make 30.
        Assert.Equal(30, await _b.CountAsync("SELECT COUNT(*) FROM week_results WHERE week = $w;", ("$w", week)));
    }

    [Fact]
    public async Task A_weeks_chests_stay_pending_until_acknowledged_even_for_a_player_who_was_away_when_it_turned()
    {
        var week = Week;
        var (alice, aliceClient) = await _b.PlayerAsync("Alice");
        var (bob, bobClient) = await _b.PlayerAsync("Bob");
        await LeagueBackend.SubmitProfileAsync(aliceClient);
        await LeagueBackend.SubmitProfileAsync(bobClient);
        await _b.ScoreAsync(alice, aliceClient, 300);
        await _b.ScoreAsync(bob, bobClient, 100);

        // Bob's call rolls the week; Alice's game is closed for three weeks.
        _b.AdvanceToNextWeek(TimeSpan.FromHours(2));
        // The roll covers the whole week, so Alice's result is written here as well, although she
        // makes no call until two more weeks have turned.
        Assert.Equal(week, (await LeagueBackend.SubmitProfileAsync(bobClient)).GetProperty("weekResults")[0].GetProperty("tournamentId").GetInt32());
        _b.AdvanceToNextWeek(TimeSpan.FromDays(1));
        _b.AdvanceToNextWeek(TimeSpan.FromDays(3));

        var first = await LeagueBackend.SubmitProfileAsync(aliceClient);
        // Asking again must not use the result up. The two entries are compared as JSON text, so
        // the id and the chests have to match as well.
        var again = await LeagueBackend.SubmitProfileAsync(aliceClient);
        // Three turns have passed but only one result waits, as Alice was not placed in the two
        // weeks she stayed away.
        var pending = Assert.Single(first.GetProperty("weekResults").EnumerateArray());
        Assert.Equal(pending.ToString(), Assert.Single(again.GetProperty("weekResults").EnumerateArray()).ToString());
        Assert.Equal((week, 11, 12, 1, 1), (pending.GetProperty("tournamentId").GetInt32(), pending.GetProperty("oldLeagueId").GetInt32(),
            pending.GetProperty("newLeagueId").GetInt32(), pending.GetProperty("leagueRank").GetInt32(), pending.GetProperty("tournamentRank").GetInt32()));
        Assert.Equal("3x2 league, 13x1 tournament", Chests(pending));
        // The league the result gave, three weeks on.
        Assert.Equal((12, week + 3), (first.GetProperty("leagueId").GetInt32(), first.GetProperty("tournamentId").GetInt32()));
        var id = pending.GetProperty("id").GetInt64();

        // Only its owner acknowledges it.
        var (bobStatus, bobBody) = await bobClient.CallAsync("acknowledgeWeekResult", new { id = id.ToString(CultureInfo.InvariantCulture) });
        // Someone else's result is answered as not found, the same as an id that does not exist
        // would be expected to read, and the next line shows that it is still pending for Alice.
        Assert.Equal((404, ErrorCodes.NotFound), (bobStatus, bobBody.ErrorCode()));
        Assert.Single((await LeagueBackend.SubmitProfileAsync(aliceClient)).GetProperty("weekResults").EnumerateArray());

        // Acknowledging twice must succeed both times, so a client that lost the first reply can
        // simply send it again.
        foreach (var _ in new[] { 1, 2 })
        {
            var (status, body) = await aliceClient.CallAsync("acknowledgeWeekResult", new { id = id.ToString(CultureInfo.InvariantCulture) });
            Assert.Equal(200, status);
            Assert.True(body.GetProperty("data").GetProperty("acknowledged").GetBoolean());
        }
        var after = await LeagueBackend.SubmitProfileAsync(aliceClient);
        Assert.Equal(0, after.GetProperty("weekResults").GetArrayLength());
        // Acknowledging only takes the result off the pending list. Her last ranks are still
        // reported, so they cannot depend on that list.
        Assert.Equal((1, 1), (after.GetProperty("leagueRank").GetInt32(), after.GetProperty("tournamentRank").GetInt32()));
        // An id that is not a number is an invalid argument (400), unlike a well-formed id that is
        // not the caller's (404).
        var (badStatus, bad) = await aliceClient.CallAsync("acknowledgeWeekResult", new { id = "first" });
        Assert.Equal((400, ErrorCodes.InvalidArgument), (badStatus, bad.ErrorCode()));

        // Her trophies: one first league band and one first tournament band, worth 3 and 6.
        var (_, profile) = await bobClient.CallAsync("getProfile", new { uid = alice });
        var cups = profile.GetProperty("data");
        Assert.Equal((1, 1, 0, 9L), (cups.GetProperty("cupsL1").GetInt32(), cups.GetProperty("cupsT1").GetInt32(), cups.GetProperty("cupsL3").GetInt32(),
            cups.GetProperty("totalCupPoints").GetInt64()));
    }

    [Fact]
    public async Task Calls_racing_at_the_turn_roll_the_week_once()
    {
        var week = Week;
        var players = new List<(string Id, HttpClient Client)>();
        for (var i = 0; i < 20; i++)
        {
            var player = await _b.PlayerAsync();
            players.Add(player);
            await LeagueBackend.SubmitProfileAsync(player.Client);
            // Scores of 100 to 119 are all different, so the twenty players share out ranks 1 to
            // 20 without a tie.
            await _b.ScoreAsync(player.Id, player.Client, 100 + i);
        }
        _b.AdvanceToNextWeek(TimeSpan.FromMinutes(1));

        // Twenty calls at once, and two more rollers on the same store as another server process would be.
        var store = _b.Service<DataStore>();
        var clock = _b.Service<WeekClock>();
        // The two rollers have only the clock and the store in common, with each other and with
        // the server. A guard kept inside one WeekRoll instance could not hold the others back, so
        // the store has to decide who rolls.
        using var otherA = new WeekRoll(clock, new LeagueStore(store));
        using var otherB = new WeekRoll(clock, new LeagueStore(store));
        // Even numbers go to otherA and odd ones to otherB, three calls each. ToList starts the
        // tasks at once; left lazy, they would start only when enumerated, and again on each later
        // pass.
        var direct = Enumerable.Range(0, 6).Select(i => Task.Run(() => (i % 2 == 0 ? otherA : otherB).RollAsync(week, CancellationToken.None))).ToList();
        var calls = players.Select(p => Task.Run(() => p.Client.CallAsync("submitProfile", LeagueBackend.Profile()))).ToList();
        await Task.WhenAll(direct);
        var replies = await Task.WhenAll(calls);

        Assert.All(replies, r => Assert.Equal(200, r.Status));
        // A caller that lost the race must still get its result in the same reply, not an empty
        // list.
        Assert.All(replies, r => Assert.Single(r.Body.GetProperty("data").GetProperty("weekResults").EnumerateArray()));
        // RollAsync returns true for the call that did the rolling. None of the six may have won,
        // when a submitProfile call got there first, so the bound is at most one. The tasks were
        // awaited above, so Result does not block.
        Assert.True(direct.Count(t => t.Result) <= 1);
        Assert.Equal(1, await _b.CountAsync("SELECT COUNT(*) FROM league_weeks;"));
        Assert.Equal(20, await _b.CountAsync("SELECT COUNT(*) FROM week_results WHERE week = $w;", ("$w", week)));
        // Both sides run from 20 down to 1, which proves that each rank was given exactly once.
        // Sorting leaves the order of the replies out of it.
        Assert.Equal(Enumerable.Range(1, 20).Reverse(), replies.Select(r => r.Body.GetProperty("data").GetProperty("weekResults")[0].GetProperty("leagueRank").GetInt32())
            .OrderDescending());
    }

    [Fact]
    public async Task A_banned_callers_profile_is_answered_with_access_2_and_nothing_is_stored_a_barred_one_is_placed()
    {
        var (banned, bannedClient) = await _b.PlayerAsync();
        var (barred, barredClient) = await _b.PlayerAsync();
        await _b.SetAccessAsync(banned, 2);
        await _b.SetAccessAsync(barred, 1);
        // Set only for the barred player, so isPartner is 1 in one reply and 0 in the other.
        await _b.SetPartnerAsync(barred);

        var refused = await LeagueBackend.SubmitProfileAsync(bannedClient);
        var placed = await LeagueBackend.SubmitProfileAsync(barredClient);

        Assert.Equal(2, refused.GetProperty("accessState").GetInt32());
        // The banned caller still gets a reply with each field present, but all of these are 0;
        // only accessState tells why.
        foreach (var key in new[] { "leagueId", "tournamentId", "remainingSeconds", "leagueRank", "tournamentRank", "nextLeagueSP", "isPartner" })
        {
            Assert.Equal(0, refused.GetProperty(key).GetInt64());
        }
        Assert.Equal(0, refused.GetProperty("weekResults").GetArrayLength());
        Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM profiles WHERE player_id = $p;", ("$p", banned)));
        // No place is taken either, so a banned player does not fill a seat in a group.
        Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM league_places WHERE player_id = $p;", ("$p", banned)));
        // Barring keeps a player out of the ranks but not out of the league: the profile is
        // accepted and placed in league 11 as usual.
        Assert.Equal((1, 1, 11), (placed.GetProperty("accessState").GetInt32(), placed.GetProperty("isPartner").GetInt32(), placed.GetProperty("leagueId").GetInt32()));
    }

    [Fact]
    public async Task A_league_fills_groups_of_a_hundred_in_order_of_placement_and_the_league_tab_lists_the_callers_group()
    {
        var players = new List<(string Id, HttpClient Client)>();
        // One more than a group holds. Players 0 to 99 fill the first group and player 100 opens
        // the second.
        for (var i = 0; i < 101; i++)
        {
            var player = await _b.PlayerAsync();
            players.Add(player);
            await LeagueBackend.SubmitProfileAsync(player.Client);
        }
        await _b.ScoreAsync(players[0].Id, players[0].Client, 50);
        await _b.ScoreAsync(players[99].Id, players[99].Client, 40);
        await _b.ScoreAsync(players[100].Id, players[100].Client, 30);

        async Task<string[]> Listed(HttpClient client, string league)
        {
            var (_, body) = await client.CallAsync("getTopScores", new { leagueId = league, tournamentId = "0", uid = "" });
            // Skips the caller's own leading line, which would otherwise list the caller twice.
            // The empty uid stands for the caller.
            return [.. body.GetProperty("data").EnumerateArray().Skip(1).Select(r => r.GetProperty("u").GetString()!)];
        }

        // Player 99 is the hundredth and so still shares a group with player 0. The 98 members
        // without a score are not listed.
        Assert.Equal([players[0].Id, players[99].Id], await Listed(players[99].Client, "11"));
        Assert.Equal([players[100].Id], await Listed(players[100].Client, "11"));
        // League -1 reaches across the groups, so the same caller now sees all three scorers, best
        // first.
        Assert.Equal([players[0].Id, players[99].Id, players[100].Id], await Listed(players[100].Client, "-1"));
    }
}
