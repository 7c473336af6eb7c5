using System.Data.Common;
using Microsoft.Data.Sqlite;
using Zorbex.Server.Clans;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Clans;

/// <summary>The leadership changes hands in one step: a stop between the game's calls or a failure inside the step leaves exactly one leader.</summary>
[Trait("Category", "Server")]
public sealed class ClanHandOverTests
{
    private static int Leaders(Dictionary<string, int> roles) => roles.Values.Count(r => r == 2);

    [Fact]
    public async Task A_hand_over_stands_with_one_leader_when_the_server_stops_before_the_games_second_call()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-clans-" + Guid.NewGuid().ToString("N"));
        var database = TestBackend.NewDatabase();
        void Options(BackendServerOptions o)
        {
            o.DataFolder = folder;
            o.StoreConnectionString = database;
            o.SignInLimit = null;
            o.PlayerLimit = null;
        }
        try
        {
            string cid, leaderToken, memberToken, leaderId, memberId;
            await using (var first = await TestBackend.StartAsync(Options))
            {
                var (l, lc) = await first.SignInAsync();
                var (m, mc) = await first.SignInAsync();
                (leaderId, memberId) = (l, m);
                (leaderToken, memberToken) = (lc.DefaultRequestHeaders.Authorization!.Parameter!, mc.DefaultRequestHeaders.Authorization!.Parameter!);
                var leader = new ClanCalls.Player(l, lc);
                cid = await leader.CreateClanAsync("Relay Clan");
                Assert.Equal("SUCCESS", await new ClanCalls.Player(m, mc).JoinAsync(cid));

                // The game's first call of a hand-over; the server stops before its second.
                Assert.Equal("SUCCESS", await leader.OutcomeAsync("changeUserClanRole", new { uid = memberId, cid, role = "2" }));
            }

            await using var second = await TestBackend.StartAsync(Options);
            var leaderAgain = new ClanCalls.Player(leaderId, second.WithToken(leaderToken));
            var memberAgain = new ClanCalls.Player(memberId, second.WithToken(memberToken));
            var roles = await leaderAgain.RolesAsync(cid);
            Assert.Equal((2, 3), (roles[memberId], roles[leaderId]));

            // The game's second call, the old leader to CO_LEADER, finds it done and changes nothing.
            Assert.Equal("SUCCESS", await leaderAgain.OutcomeAsync("changeUserClanRole", new { uid = leaderId, cid, role = "3" }));
            roles = await leaderAgain.RolesAsync(cid);
            Assert.Equal((1, 2, 3), (Leaders(roles), roles[memberId], roles[leaderId]));
            // The rights follow the roles: the old leader may no longer remove the new one, who may leave only after handing over.
            Assert.Equal("permission-denied", await leaderAgain.OutcomeAsync("leaveUserFromClan", new { uid = memberId, cid }));
            Assert.Equal("permission-denied", await memberAgain.OutcomeAsync("leaveUserFromClan", new { uid = memberId, cid }));
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task A_failure_inside_the_hand_over_leaves_the_old_leader_in_place()
    {
        await using var b = await LeagueBackend.StartAsync();
        var leader = await b.SignedInAsync("Leader");
        var member = await b.SignedInAsync("Member");
        var cid = await leader.CreateClanAsync("Fragile Clan");
        Assert.Equal("SUCCESS", await member.JoinAsync(cid));
        var store = b.Service<ClanStore>();
        store.FaultPoint = point => throw new InvalidOperationException("the store went away at " + point);

        Assert.Equal("internal", await leader.OutcomeAsync("changeUserClanRole", new { uid = member.Id, cid, role = "2" }));

        var roles = await leader.RolesAsync(cid);
        Assert.Equal((1, 2, 1), (Leaders(roles), roles[leader.Id], roles[member.Id]));
        store.FaultPoint = null;
        Assert.Equal("SUCCESS", await leader.OutcomeAsync("changeUserClanRole", new { uid = member.Id, cid, role = "2" }));
        roles = await leader.RolesAsync(cid);
        Assert.Equal((1, 3, 2), (Leaders(roles), roles[leader.Id], roles[member.Id]));

        // Whatever writes to the store, it never holds two leaders of a clan.
        await Assert.ThrowsAnyAsync<DbException>(() => b.ExecuteAsync("UPDATE clan_members SET role = 2 WHERE player_id = $p;", ("$p", leader.Id)));
    }
}
