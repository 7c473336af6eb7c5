/*
 * Tests of clan founding, renaming, searching and dissolving, of clan scores and of the player
 * search, run through the calls a game client makes against a started back end. Players sign in
 * through the shared backend field, call functions by name, and the replies are compared field by
 * field or as a one-word outcome. An outcome is an error code on refusal, "map" when createClan or
 * saveClan succeeds, and "SUCCESS" when a leave succeeds. Some tests also count database rows,
 * because a reply alone would not show what a refused call left behind.
 */
using System.Text.Json;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Clans;

/// <summary>Creating, finding and showing clans: the name rules, the search, the replies the game reads, and player search.</summary>
[Trait("Category", "Server")]
public sealed class ClanRecordTests : IAsyncLifetime
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case and awaits InitializeAsync
    /// before it, so this is set before a test body runs. Clans, names and the clock therefore
    /// start afresh in each case, and the row counts below can be exact.
    /// </summary>
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    [Fact]
    public async Task A_created_clan_comes_back_in_every_reply_with_its_leader_and_escaped_texts()
    {
        var leader = await _b.SignedInAsync("Lead <color=red>", level: 30, flag: 44);
        var asker = await _b.SignedInAsync("Asker");
        var fields = ClanCalls.ClanFields("  Iron <i>Wolves</i>  ", type: 2, minLevel: 5, minLeague: 10, tag: " <b>IW ", desc: "  We fight | at dawn  ", flag: 7);
        var cid = (await leader.DataAsync("createClan", fields)).GetProperty("clanId").GetString()!;

        var own = await leader.DataAsync("getUserClan", new { uid = leader.Id });
        Assert.Equal(("Iron \u2039i\u203AWolves\u2039/i\u203A", "\u2039b\u203AIW", "We fight  at dawn", "01234", 2, 7, 10, 5, 1, 0, 0, 0),
            (own.GetProperty("clanName").GetString(), own.GetProperty("clanTag").GetString(), own.GetProperty("clanDesc").GetString(), own.GetProperty("emblem").GetString(),
                own.GetProperty("clanType").GetInt32(), own.GetProperty("flagId").GetInt32(), own.GetProperty("minLeague").GetInt32(), own.GetProperty("minLevel").GetInt32(),
                own.GetProperty("totalMembers").GetInt32(), own.GetProperty("clanLevel").GetInt32(), own.GetProperty("levelScore").GetInt32(), own.GetProperty("chatMessages").GetArrayLength()));
        var user = Assert.Single(own.GetProperty("users").EnumerateArray());
        // The expected values are a player who has not played yet: role 2 is the leader, league 11
        // is where a new player stands, and lastMatch is -1 rather than 0 when there is no match
        // to date.
        Assert.Equal((leader.Id, "Lead \u2039color=red\u203A", 30, 11, 44, 2, -1L),
            (user.GetProperty("uid").GetString(), user.GetProperty("nickname").GetString(), user.GetProperty("level").GetInt32(), user.GetProperty("leagueId").GetInt32(),
                user.GetProperty("flagId").GetInt32(), user.GetProperty("role").GetInt32(), user.GetProperty("lastMatch").GetInt64()));

        // Someone else: no clan of their own, the clan's profile without its chat, and the player's profile naming it.
        Assert.Equal("{}", (await asker.DataAsync("getUserClan", new { uid = "" })).GetRawText());
        // An empty uid stands for the caller, who gets an empty object when in no clan. Another
        // player's uid is refused even though that player has a clan, because this reply carries
        // the chat.
        Assert.Equal("permission-denied", await asker.OutcomeAsync("getUserClan", new { uid = leader.Id }));
        var profile = await asker.DataAsync("getClan", new { cid });
        Assert.False(profile.TryGetProperty("chatMessages", out _));
        Assert.Equal(1, profile.GetProperty("users").GetArrayLength());
        // An unknown clan id is answered with an empty object, not with an error, so callers have
        // to test for missing fields.
        Assert.Equal("{}", (await asker.DataAsync("getClan", new { cid = "no-such-clan" })).GetRawText());
        var shown = await asker.DataAsync("getProfile", new { uid = leader.Id });
        Assert.Equal((cid, "\u2039b\u203AIW", "01234"), (shown.GetProperty("clanId").GetString(), shown.GetProperty("clanTag").GetString(), shown.GetProperty("clanEmblem").GetString()));
        Assert.True(cid.Length > 5);
    }

    /// <summary>
    /// The rows sit on both sides of the minimum lengths: five characters for a name, three for a
    /// tag, ten for a description. " TG " counts as two and " nine char " as nine, so both fail,
    /// while the fourth row meets the three minimums exactly and passes. The zero-width space row
    /// is refused although five visible letters remain.
    /// </summary>
    [Theory]
    [InlineData("  Abcd  ", "TAG", "ten chars!", "invalid-argument")] // a 4-character name with blanks around it
    [InlineData("Abcde", " TG ", "ten chars!", "invalid-argument")]
    [InlineData("Abcde", "TAG", " nine char ", "invalid-argument")]
    [InlineData("Abcde", "TAG", "ten chars!", "map")]
    [InlineData("Ab\u200Bcde", "TAG", "ten chars!", "invalid-argument")]
    [InlineData("ab|||cd", "TAG", "ten chars!", "invalid-argument")] // four characters once the bars are gone
    public async Task Names_tags_and_descriptions_are_measured_after_trimming(string name, string tag, string desc, string expected)
    {
        var p = await _b.SignedInAsync("Founder");
        Assert.Equal(expected, await p.OutcomeAsync("createClan", ClanCalls.ClanFields(name, tag: tag, desc: desc)));
    }

    [Fact]
    public async Task A_name_is_taken_on_its_trimmed_case_folded_form_even_when_two_players_race_for_it()
    {
        var first = await _b.SignedInAsync("First");
        await first.CreateClanAsync("Night Owls");
        var second = await _b.SignedInAsync("Second");
        // The second spelling differs in case, in outer blanks and in the run of blanks between
        // the words, so the comparison has to fold all three to find the clash.
        Assert.Equal("already-exists", await second.OutcomeAsync("createClan", ClanCalls.ClanFields("  NIGHT   owls ")));

        for (var round = 0; round < 5; round++)
        {
            var a = await _b.SignedInAsync("A" + round);
            var b = await _b.SignedInAsync("B" + round);
            // Both calls are started before either is awaited, so they can overlap in the server.
            // Checking for the name and then inserting it in separate steps could let both
            // through. Sorting the outcomes makes the assertion independent of who wins.
            var outcomes = await Task.WhenAll(
                a.OutcomeAsync("createClan", ClanCalls.ClanFields("Race Clan " + round)),
                b.OutcomeAsync("createClan", ClanCalls.ClanFields(" race clan " + round + " ")));
            Assert.Equal(["already-exists", "map"], outcomes.Order());
        }
        // One clan from "Night Owls" and one from each of the five rounds make six. The member
        // count below must match, since each of these clans holds just its founder.
        Assert.Equal(6, await _b.CountAsync("SELECT COUNT(*) FROM clans;"));
        // A clan without members is none: the founders who lost are in no clan.
        Assert.Equal(6, await _b.CountAsync("SELECT COUNT(*) FROM clan_members;"));

        // A rename is held to the same rule; the clan's own name, written differently, is its own.
        var leader = await _b.SignedInAsync("Renamer");
        var cid = await leader.CreateClanAsync("Day Hawks");
        // The rename sends the full set of clan fields plus the cid. "night owls" belongs to
        // another clan and is refused, while the next call passes because a clan's own folded name
        // is not a clash with itself.
        Assert.Equal("already-exists", await leader.OutcomeAsync("saveClan", new Dictionary<string, object?>(ClanCalls.ClanFields("night owls")) { ["cid"] = cid }));
        Assert.Equal("map", await leader.OutcomeAsync("saveClan", new Dictionary<string, object?>(ClanCalls.ClanFields("DAY HAWKS")) { ["cid"] = cid }));
        // Folding serves the comparison only: the stored name takes the new spelling as it was
        // typed.
        Assert.Equal("DAY HAWKS", (await leader.DataAsync("getClan", new { cid })).GetProperty("clanName").GetString());

        // A leader alone who leaves takes the clan along, and its name is free again.
        Assert.Equal("SUCCESS", await leader.OutcomeAsync("leaveUserFromClan", new { uid = "", cid }));
        Assert.Equal("{}", (await leader.DataAsync("getClan", new { cid })).GetRawText());
        // The second player was refused at the start and so is still without a clan, which leaves
        // the freed name as the thing under test.
        Assert.Equal("map", await second.OutcomeAsync("createClan", ClanCalls.ClanFields("Day Hawks")));
    }

    [Fact]
    public async Task The_search_filters_by_name_flag_and_levels_and_serves_the_leaderboards_payload()
    {
        var founders = new List<ClanCalls.Player>();
        for (var i = 0; i < 4; i++)
        {
            founders.Add(await _b.SignedInAsync("Founder " + i));
        }
        // The four clans differ in just the values the filters read. The underscore in
        // "Red_Dragons" matters, see the "red_" search below.
        var fields = new[]
        {
            ClanCalls.ClanFields("Red Foxes", flag: 5, minLevel: 0),
            ClanCalls.ClanFields("Red_Dragons", flag: 9, minLevel: 20),
            ClanCalls.ClanFields("Blue Foxes", flag: 5, minLevel: 50),
            ClanCalls.ClanFields("Gold Crowns", flag: 5, minLevel: 0, minLeague: 30),
        };
        for (var i = 0; i < 4; i++)
        {
            Assert.Equal("map", await founders[i].OutcomeAsync("createClan", fields[i]));
        }

        // Names are sorted before they are joined, so these assertions say nothing about the order
        // in which the server returns clans.
        async Task<string> Search(object payload)
        {
            var list = await founders[0].DataAsync("searchClans", payload);
            return string.Join(",", list.EnumerateArray().Select(c => c.GetProperty("clanName").GetString()).Order());
        }

        // A flagId of "-1" switches the flag filter off, and "FOX" matches inside a name whatever
        // its case.
        Assert.Equal("Blue Foxes,Red Foxes", await Search(new { clanName = "FOX", flagId = "-1", minLevel = "0", maxLevel = "103", maxLeague = "75" }));
        // The underscore must be taken literally. As an SQL LIKE wildcard it would match the blank
        // in "Red Foxes" too, and two clans would come back.
        Assert.Equal("Red_Dragons", await Search(new { clanName = "red_", flagId = "-1", minLevel = "0", maxLevel = "103", maxLeague = "75" }));
        // The level bounds apply to the clan's own minLevel. Three clans have flag 5, and the
        // upper bound of 30 drops "Blue Foxes" with its 50.
        Assert.Equal("Gold Crowns,Red Foxes", await Search(new { clanName = "", flagId = "5", minLevel = "0", maxLevel = "30", maxLeague = "75" }));
        // The lower bound is inclusive: "Red_Dragons" has exactly 20 and stays.
        Assert.Equal("Blue Foxes,Red_Dragons", await Search(new { clanName = "", flagId = "-1", minLevel = "20", maxLevel = "103", maxLeague = "75" }));
        // "Gold Crowns" asks for league 30, above the limit of 11, and is the one left out.
        Assert.Equal("Blue Foxes,Red Foxes,Red_Dragons", await Search(new { clanName = "", flagId = "-1", minLevel = "0", maxLevel = "103", maxLeague = "11" }));
        // The leaderboard's clans tab sends its flag as a number.
        var board = await founders[0].DataAsync("searchClans", new Dictionary<string, object?> { ["clanName"] = "", ["flagId"] = -1L, ["minLevel"] = "0", ["maxLevel"] = "103", ["maxLeague"] = "75" });
        Assert.Equal(4, board.GetArrayLength());
        // The names are compared as a sequence, so adding, removing or reordering a field of the
        // search reply fails here.
        Assert.Equal(["clanId", "clanName", "clanTag", "clanDesc", "emblem", "clanType", "flagId", "minLeague", "minLevel", "totalMembers", "totalScore", "clanLevel"],
            board[0].EnumerateObject().Select(p => p.Name));
        // A flag that is not a number is refused, not treated as "no filter".
        Assert.Equal("invalid-argument", await founders[0].OutcomeAsync("searchClans", new { clanName = "", flagId = "x", minLevel = "0", maxLevel = "103", maxLeague = "75" }));
    }

    [Fact]
    public async Task A_clans_score_is_its_members_scores_since_they_joined()
    {
        var leader = await _b.SignedInAsync("Scorer", level: 10);
        await _b.ScoreAsync(leader.Id, leader.Client, 500);
        // The clock moves only when told to. Without this second the 500 points and the joining
        // would carry the same time, and "before joining" could not be told apart.
        _b.Clock.Advance(TimeSpan.FromSeconds(1));
        var cid = await leader.CreateClanAsync("Score Clan");
        for (var i = 0; i < 5; i++)
        {
            await _b.ScoreAsync(leader.Id, leader.Client, 600);
        }

        var clan = await leader.DataAsync("getClan", new { cid });
        // Five scores of 600 make 3000, and the earlier 500 stay out. Level 1 with a levelScore of
        // 500 fits a first level that takes 2500 points.
        Assert.Equal((3000, 1, 500), (clan.GetProperty("totalScore").GetInt32(), clan.GetProperty("clanLevel").GetInt32(), clan.GetProperty("levelScore").GetInt32()));
        var member = clan.GetProperty("users")[0];
        Assert.Equal(3000, member.GetProperty("score").GetInt32());
        // Exact equality holds because the clock has stood still since the last score was sent.
        Assert.Equal(_b.Clock.GetUtcNow().ToUnixTimeMilliseconds(), member.GetProperty("lastMatch").GetInt64());
    }

    [Fact]
    public async Task Player_search_finds_names_by_part_with_level_league_and_flag_and_leaves_out_the_banned()
    {
        var asker = await _b.SignedInAsync("Asker");
        var ann = await _b.SignedInAsync("Annika", level: 12, flag: 5);
        await _b.SignedInAsync("Hannah", level: 3, flag: 5);
        var banned = await _b.SignedInAsync("Joanna", level: 40);
        await _b.SetAccessAsync(banned.Id, 2);

        // Unlike the clan search, the names are joined in reply order, so "Annika,Hannah" also
        // fixes the order of the rows.
        async Task<string> Search(string name, string flag, string minLevel)
        {
            var list = await asker.DataAsync("searchUsers", new { nickname = name, flagId = flag, minLevel, minLeague = "0" });
            return string.Join(",", list.EnumerateArray().Select(u => u.GetProperty("nickname").GetString()));
        }

        // "Joanna" contains "ann" as well, so her absence here comes from the access level 2 set
        // above.
        Assert.Equal("Annika,Hannah", await Search("ANN", "-1", "0"));
        // Both remaining players have flag 5, and the minimum level of 10 drops Hannah, who is
        // level 3.
        Assert.Equal("Annika", await Search("ann", "5", "10"));
        Assert.Equal("", await Search("ann", "6", "0"));
        var row = (await asker.DataAsync("searchUsers", new { nickname = "annika", flagId = "-1", minLevel = "0", minLeague = "0" }))[0];
        Assert.Equal((ann.Id, 12, 11, 5, 0),
            (row.GetProperty("uid").GetString(), row.GetProperty("level").GetInt32(), row.GetProperty("leagueId").GetInt32(), row.GetProperty("flagId").GetInt32(),
                row.GetProperty("totalCupPoints").GetInt32()));
        Assert.Equal(JsonValueKind.Array, (await asker.DataAsync("searchUsers", new { nickname = "%", flagId = "-1", minLevel = "0", minLeague = "0" })).ValueKind);
        // The percent sign is searched for as a character. As a wildcard it would list every
        // player who may be found.
        Assert.Equal("", await Search("%", "-1", "0"));
    }
}
