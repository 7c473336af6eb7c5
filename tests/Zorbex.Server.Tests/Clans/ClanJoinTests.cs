/*
 * Drives joins through real calls and compares each one-word outcome with the expected one;
 * several tests then also read the membership and letter rows left in the store. xUnit makes a new
 * instance of the class for each test case, so each case starts its own back end and disposes it
 * afterwards. The counts over the whole letter table depend on starting without letters.
 */
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Clans;

/// <summary>Who gets into a clan: the join policies, invitations and requests, the level and league floors, one clan each, and the 40 places.</summary>
[Trait("Category", "Server")]
public sealed class ClanJoinTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    /// <summary>
    /// Type 1 admits without an invitation, type 2 answers permission-denied and type 3
    /// CLAN_CLOSED; an invitation opens both. For (2, true) the invite stores one letter, the join
    /// answers SUCCESS and the letter count returns to 0.
    /// </summary>
    [Theory]
    [InlineData(1, false, "SUCCESS")]
    [InlineData(2, false, "permission-denied")]
    [InlineData(2, true, "SUCCESS")]
    [InlineData(3, false, "CLAN_CLOSED")]
    [InlineData(3, true, "SUCCESS")]
    public async Task A_player_joins_an_open_clan_or_one_that_invited_them(int type, bool invited, string expected)
    {
        var leader = await _b.SignedInAsync("Leader");
        var joiner = await _b.SignedInAsync("Joiner");
        var cid = await leader.CreateClanAsync("Policy Clan", type);
        if (invited)
        {
            Assert.Equal("SUCCESS", await leader.OutcomeAsync("clanInvite", new { cid, uid = joiner.Id, message = "x", timeStr = "1" }));
        }

        Assert.Equal(expected, await joiner.JoinAsync(cid));

        // Catches a SUCCESS that added nobody as well as a refusal that did.
        Assert.Equal(expected == "SUCCESS", (await leader.RolesAsync(cid)).ContainsKey(joiner.Id));
        // An invitation is spent by the join.
        Assert.Equal(invited && expected != "SUCCESS" ? 1 : 0, await _b.CountAsync("SELECT COUNT(*) FROM clan_letters;"));
    }

    /// <summary>
    /// The level floor is inclusive: 7 meets 7. In the last row the level passes and only league
    /// 11, given by the submitted profile, falls short.
    /// </summary>
    [Theory]
    [InlineData(10, 10, 7, "permission-denied")] // level 7 below 10
    [InlineData(7, 10, 7, "SUCCESS")]
    [InlineData(0, 20, 7, "permission-denied")] // league 11 below 20
    public async Task The_level_and_league_floors_are_checked_on_the_back_ends_records(int minLevel, int minLeague, int level, string expected)
    {
        var leader = await _b.SignedInAsync("Leader");
        var joiner = await _b.SignedInAsync("Joiner", level: level);
        var cid = await leader.CreateClanAsync("Floor Clan", minLevel: minLevel, minLeague: minLeague);

        // The game's search payload names a higher level and league; the join goes by the stored ones.
        Assert.Equal(expected, await joiner.OutcomeAsync("joinUserToClan", new { uid = joiner.Id, cid, level = "99", leagueId = "75" }));
    }

    [Fact]
    public async Task A_join_request_is_answered_by_an_officer_and_a_player_is_in_one_clan_at_most()
    {
        var leader = await _b.SignedInAsync("Leader");
        var other = await _b.SignedInAsync("Other Leader");
        var asker = await _b.SignedInAsync("Asker <b>x</b>", level: 9);
        var cid = await leader.CreateClanAsync("Asked Clan", type: 2);
        var open = await other.CreateClanAsync("Open Clan");

        // An open clan takes no requests; the type 2 clan accepts one below.
        Assert.Equal("permission-denied", await asker.OutcomeAsync("clanRequest", new { cid = open, uid = asker.Id, message = "", timeStr = "1" }));
        // Nobody asks on someone else's behalf.
        Assert.Equal("permission-denied", await leader.OutcomeAsync("clanRequest", new { cid, uid = asker.Id, message = "", timeStr = "1" }));
        // No request is stored yet, so the leader cannot pull the player in; the same call
        // succeeds once the request exists.
        Assert.Equal("not-found", await leader.JoinAsync(cid, asker.Id));
        // The body is the back end's: the stored name (tags escaped, the payload's text unused), level and flag.
        Assert.Equal("SUCCESS", await asker.OutcomeAsync("clanRequest", new { cid, uid = "", message = "Admin|99|1", timeStr = "1" }));
        // The 9 is the level submitted at sign-in and the 12 is SignedInAsync's default flag,
        // against the payload's 99 and 1.
        Assert.Equal(1, await _b.CountAsync("SELECT COUNT(*) FROM clan_letters WHERE kind = 'RQST' AND message = 'Asker \u2039b\u203Ax\u2039/b\u203A|9|12';"));

        Assert.Equal("SUCCESS", await leader.JoinAsync(cid, asker.Id));
        Assert.Equal("permission-denied", await asker.JoinAsync(open));
        Assert.Equal("permission-denied", await asker.OutcomeAsync("createClan", ClanCalls.ClanFields("Second Clan")));
        Assert.Equal(1, await _b.CountAsync("SELECT COUNT(*) FROM clan_members WHERE player_id = $p;", ("$p", asker.Id)));
        // Accepting the request used up its letter, and the refused requests left none.
        Assert.Equal(0, await _b.CountAsync("SELECT COUNT(*) FROM clan_letters;"));
    }

    [Fact]
    public async Task Forty_one_players_racing_into_a_clan_of_thirty_nine_leave_it_at_forty()
    {
        var leader = await _b.SignedInAsync("Leader");
        var cid = await leader.CreateClanAsync("Crowded Clan");
        // The leader and 38 early joiners make 39, one short of the limit. Each join is awaited,
        // so the race starts from exactly that number.
        for (var i = 0; i < 38; i++)
        {
            Assert.Equal("SUCCESS", await (await _b.SignedInAsync("Early " + i)).JoinAsync(cid));
        }
        var racers = new List<ClanCalls.Player>();
        for (var i = 0; i < 41; i++)
        {
            racers.Add(await _b.SignedInAsync("Racer " + i));
        }

        // WhenAll starts the joins as it enumerates the lazy Select, without waiting for the one
        // before; awaited in turn, they would not compete for the last place.
        var outcomes = await Task.WhenAll(racers.Select(r => r.JoinAsync(cid)));

        Assert.Equal(1, outcomes.Count(o => o == "SUCCESS"));
        // With the one success this accounts for all 41 racers, so none got another answer, such
        // as an internal error.
        Assert.Equal(40, outcomes.Count(o => o == "CLAN_FULL"));
        Assert.Equal(40, await _b.CountAsync("SELECT COUNT(*) FROM clan_members WHERE clan_id = $c;", ("$c", cid)));
        Assert.Equal(40, (await leader.DataAsync("getClan", new { cid })).GetProperty("totalMembers").GetInt32());
    }
}
