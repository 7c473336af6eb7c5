/*
 * Checks which players are suggested to a clan, asking over the plain web address the game uses.
 * One player is set up for each reason to be left out, and two remain who fit; they must come back
 * with the latest active first.
 */
using System.Text.Json;
using Zorbex.Server.Tests.Clans;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Social;

[Trait("Category", "Server")]
public sealed class SuggestionTests : IAsyncLifetime
{
    private LeagueBackend _b = null!;

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync();

    public async Task DisposeAsync() => await _b.DisposeAsync();

    [Fact]
    public async Task Suggestions_are_players_the_clan_could_take_most_recently_active_first()
    {
        var leader = await _b.SignedInAsync("Leader", level: 10);
        var clan = await leader.CreateClanAsync("Iron Wolves", type: 2, minLevel: 5);
        var member = await _b.SignedInAsync("Member", level: 10);
        await leader.DataAsync("clanInvite", new { cid = clan, uid = member.Id, message = "", timeStr = "0" });
        await member.JoinAsync(clan);
        // Level 2 is below the clan's minimum of 5, whereas Older's 6 is just above it.
        await _b.SignedInAsync("Novice", level: 2);
        var banned = await _b.SignedInAsync("Banned", level: 10);
        await _b.SetAccessAsync(banned.Id, 2);
        var invited = await _b.SignedInAsync("Invited", level: 10);
        await leader.DataAsync("clanInvite", new { cid = clan, uid = invited.Id, message = "", timeStr = "0" });
        var older = await _b.SignedInAsync("Older", level: 6);
        // Without this step both sign-ins would carry the same time and their order would prove
        // nothing.
        _b.Clock.Advance(TimeSpan.FromMinutes(1));
        var newer = await _b.SignedInAsync("Newer", level: 50);
        // Signed in without a level, and so left out, although this is the latest sign-in of them
        // all.
        await _b.SignedInAsync("NoProfile");

        // The game's plain HTTP client asks without a token; the uid in the query changes nothing.
        var text = await _b.Backend.Anonymous().GetStringAsync($"/cs.jsp?uid=whoever&cid={clan}");
        Assert.Equal([newer.Id, older.Id], JsonSerializer.Deserialize<string[]>(text)!);
        // An unknown clan gives an empty JSON list, not an error, so the caller can parse every
        // reply alike.
        Assert.Equal("[]", await _b.Backend.Anonymous().GetStringAsync("/cs.jsp?uid=x&cid=no-such-clan"));
    }
}
