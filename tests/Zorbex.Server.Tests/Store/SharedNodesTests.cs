/*
 * Runs two back ends side by side and checks that what is done through one is honoured by the
 * other: saved games, chat and presence, bans and revoked tokens, and match reports. For each test
 * InitializeAsync starts a new Redis, creates a database and starts both nodes on them. A test
 * signs a player in on one node, then uses On, ChatAsync or RoomPeer to carry the same token to
 * the other. Without the installed servers _redis, _a and _b all stay null, so a test has to call
 * SkipWithoutServers before it touches a node.
 */
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Chat;
using Zorbex.Server.Functions;
using Zorbex.Server.Operator;
using Zorbex.Server.Rooms;
using Zorbex.Server.Tests.Chat;
using Zorbex.Server.Tests.Clans;
using Zorbex.Server.Tests.Leagues;
using Zorbex.Server.Tests.Rooms;

namespace Zorbex.Server.Tests.Store;

/// <summary>
/// Two back-end nodes on one PostgreSQL database and one Redis, both real servers started by the test:
/// what a player does through one node holds through the other.
/// </summary>
[Trait("Category", "Server")]
[Trait("Store", "Postgres")]
public sealed class SharedNodesTests : IAsyncLifetime
{
    private RedisServer? _redis;
    private LeagueBackend _a = null!;
    private LeagueBackend _b = null!;
    private readonly List<ChatClient> _chats = [];

    public async Task InitializeAsync()
    {
        if (!PostgresCluster.IsInstalled || !RedisServer.IsInstalled)
        {
            return;
        }
        _redis = await RedisServer.StartAsync();
        var database = PostgresCluster.Shared.CreateDatabase();
        void Options(BackendServerOptions o)
        {
            o.StoreConnectionString = database;
            o.RedisConnectionString = _redis.Configuration;
            o.TimeProvider = TimeProvider.System;
            // The late score below is held open until its report arrives, so this wait has to
            // outlast the 300 ms pause in that test by a wide margin.
            o.MatchReportWait = TimeSpan.FromSeconds(30);
        }
        _a = await LeagueBackend.StartAsync(Options);
        _b = await LeagueBackend.StartAsync(Options);
    }

    public async Task DisposeAsync()
    {
        // Chat connections close before the nodes they are on, and Redis goes last because both
        // nodes use it until they stop.
        foreach (var chat in _chats)
        {
            await chat.DisposeAsync();
        }
        if (_redis is null)
        {
            return;
        }
        await _a.DisposeAsync();
        await _b.DisposeAsync();
        await _redis.DisposeAsync();
    }

    private void SkipWithoutServers() => Skip.If(_redis is null,
        "PostgreSQL's server programs or redis-server are not installed (apt-get install postgresql redis-server).");

    private static string TokenOf(ClanCalls.Player p) => p.Client.DefaultRequestHeaders.Authorization!.Parameter!;

    /// <summary>
    /// Gives the same player a client on the given node with the token already issued. There is no
    /// second sign-in, so the node has to accept a token it did not hand out itself.
    /// </summary>
    private static ClanCalls.Player On(LeagueBackend node, ClanCalls.Player p) => new(p.Id, node.Backend.WithToken(TokenOf(p)));

    private async Task<ChatClient> ChatAsync(LeagueBackend node, ClanCalls.Player p)
    {
        var chat = await ChatClient.ConnectAsync(node.Server.BaseAddress, TokenOf(p));
        _chats.Add(chat);
        return chat;
    }

    private static async Task OkAsync(ChatClient client, string method, params object?[] args)
    {
        var result = await client.CallAsync(method, args);
        Assert.True(result.Ok, $"{method} was refused: {result.Code} {result.Reason}");
    }

    [SkippableFact]
    public async Task A_saved_game_written_through_one_node_is_read_through_the_other_with_the_token_made_on_the_first()
    {
        SkipWithoutServers();
        var player = await _a.SignedInAsync("Saver");
        const string route = BackendRoutes.SavedGames + "/ZorbexProgress";
        using (var put = await player.Client.PutAsJsonAsync(route, new SavedGameCommit(0, 60_000, Convert.ToBase64String([7, 8, 9])), BackendJson.Options))
        {
            put.EnsureSuccessStatusCode();
        }

        var onB = On(_b, player);
        var saved = await onB.Client.GetFromJsonAsync<SavedGameData>(route + "/data", BackendJson.Options);

        Assert.Equal([7, 8, 9], Convert.FromBase64String(saved!.Data));
    }

    [SkippableFact]
    public async Task Clan_lines_private_messages_presence_and_a_removal_cross_nodes()
    {
        SkipWithoutServers();
        var leader = await _a.SignedInAsync("Leader");
        var member = await _b.SignedInAsync("Member");
        var cid = await leader.CreateClanAsync("Spread Clan");
        Assert.Equal("SUCCESS", await member.JoinAsync(cid));
        var leaderChat = await ChatAsync(_a, leader);
        // The leader adds the member before the member connects, or the status change awaited
        // below could be missed. The cast keeps the array as one argument: a string[] also fits
        // params object?[], so without it the ids would be passed as separate arguments.
        await OkAsync(leaderChat, "AddFriends", (object)new[] { member.Id });
        var memberChat = await ChatAsync(_b, member);
        // The member's first connection anywhere is heard by a watcher on the other node.
        await leaderChat.WaitForAsync($"StatusUpdate {member.Id} 2");
        await OkAsync(leaderChat, "Subscribe", cid);
        await OkAsync(memberChat, "Subscribe", cid);
        // This shows that A has heard of the subscription made on B before the first line is
        // published.
        await leaderChat.WaitForAsync($"UserSubscribed {cid} {member.Id}");

        await OkAsync(leaderChat, "Publish", cid, "hello from A");
        await memberChat.WaitForAsync($"ChannelMessage {cid} {leader.Id} hello from A");

        // A private message reaches the addressee on the other node and the sender's own copy.
        await OkAsync(memberChat, "SendPrivate", leader.Id, "psst");
        var channel = ChatHub.PrivateChannel(member.Id, leader.Id);
        await leaderChat.WaitForAsync($"PrivateMessage {member.Id} psst {channel}");
        await memberChat.WaitForAsync($"PrivateMessage {member.Id} psst {channel}");

        // The leader removes the member through node A; the member's connection on B is off the channel.
        Assert.Equal("SUCCESS", await leader.OutcomeAsync("leaveUserFromClan", new { uid = member.Id, cid }));
        await memberChat.WaitForAsync($"Unsubscribed {cid} {ChatCodes.LeftClan}");
        await leaderChat.WaitForAsync($"ChannelMessage {cid} {member.Id} {ChatEndpoints.LeaveNotice(member.Id, cid)}");
        await OkAsync(leaderChat, "Publish", cid, "after the removal");
        await leaderChat.WaitForAsync($"ChannelMessage {cid} {leader.Id} after the removal");
        // The leader already has its own copy, so the line was really sent. Without that wait,
        // finding nothing here could just mean that it was too early to look.
        Assert.DoesNotContain(memberChat.Events, e => e.Contains("after the removal", StringComparison.Ordinal));

        // The member's last connection gone: offline for the watcher on A.
        await memberChat.Connection.StopAsync();
        await leaderChat.WaitForAsync($"StatusUpdate {member.Id} 0");
    }

    [SkippableFact]
    public async Task A_ban_or_a_revocation_on_one_node_refuses_the_next_call_on_the_other()
    {
        SkipWithoutServers();
        var banned = await _a.SignedInAsync("Banned");
        var revoked = await _a.SignedInAsync("Revoked");
        var bannedOnB = On(_b, banned);
        var revokedOnB = On(_b, revoked);
        // Both answered once through B, so B remembers them as good.
        Assert.Equal(200, (await bannedOnB.Client.CallAsync("checkConnection")).Status);
        Assert.Equal(200, (await revokedOnB.Client.CallAsync("checkConnection")).Status);
        var bannedChat = await ChatAsync(_b, banned);
        using var bannedPeer = RoomPeer(_b, TokenOf(banned));
        using var revokedPeer = RoomPeer(_b, TokenOf(revoked));
        // RoomPeer also returns when the sign-in is refused. Without this check, the peers'
        // absence from ListPeers below would prove nothing.
        Assert.True(bannedPeer.SignedIn && revokedPeer.SignedIn);
        var operatorOnA = OperatorCommands.ForServer(_a.Server);

        Assert.Equal(0, await operatorOnA.RunAsync(["access", banned.Id, "banned"], new StringWriter()));
        Assert.Equal(0, await operatorOnA.RunAsync(["revoke-tokens", revoked.Id], new StringWriter()));

        // B had dropped both from its memory and its rooms before the commands answered.
        Assert.DoesNotContain(_b.Server.Rooms!.ListPeers(), p => p.UserId == banned.Id || p.UserId == revoked.Id);

        // The two refusals differ: the banned player gets 403 with a code that gives the reason,
        // the revoked token gets 401.
        var (status, body) = await bannedOnB.Client.CallAsync("checkConnection");
        Assert.Equal((403, ErrorCodes.Banned), (status, body.ErrorCode()));
        Assert.Equal(401, (await revokedOnB.Client.CallAsync("checkConnection")).Status);
        // This connection was opened before the ban, and its calls must be refused too. The cast
        // sends one empty array; without it the call would carry no argument at all.
        Assert.Equal(ChatCodes.Banned, (await bannedChat.CallAsync("AddFriends", (object)Array.Empty<string>())).Code);
    }

    [SkippableFact]
    public async Task A_match_reported_to_one_node_takes_its_score_through_the_other_even_when_the_score_came_first()
    {
        SkipWithoutServers();
        var player = await _a.SignedInAsync("Scorer");
        var onB = On(_b, player);
        _a.Service<MatchLedger>().Record(new FinishedMatch("m-early", [player.Id], TimeSpan.FromSeconds(240)));
        // The report has to be written before B is asked, or this would become the waiting case
        // that is tested next.
        await _a.Service<MatchLedger>().WrittenAsync();

        Assert.Equal(200, (await onB.Client.CallAsync("submitScore", Score(player.Id, "m-early"))).Status);

        // A score through B waits for the report the room server gives A afterwards.
        var late = On(_b, await _a.SignedInAsync("Late"));
        // The call is not awaited yet, because it should be open at B while A records the report.
        // The 300 ms give it time to get there first; a slower call would still pass, but without
        // trying the wait.
        var waiting = late.Client.CallAsync("submitScore", Score(late.Id, "m-late"));
        await Task.Delay(300);
        _a.Service<MatchLedger>().Record(new FinishedMatch("m-late", [late.Id], TimeSpan.FromSeconds(240)));
        var (status, body) = await waiting;
        Assert.True(status == 200, $"submitScore answered {status}: {body}");
        Assert.Equal(2, await _b.CountAsync("SELECT COUNT(*) FROM match_scores WHERE match_id IN ('m-early', 'm-late');"));
    }

    /// <summary>
    /// Signs in to the node's room server with the token and returns once it is accepted or
    /// refused. The caller checks SignedIn and disposes the peer.
    /// </summary>
    private static RawPeer RoomPeer(LeagueBackend node, string token)
    {
        var writer = new PayloadWriter();
        new Zorbex.Protocol.Rooms.SignInRequest("zorbex", "1", "claimed", token).Write(writer);
        var peer = new RawPeer(node.Server.RoomPort!.Value, signIn: writer.ToArray());
        RawPeer.Until(() => peer.SignedIn || peer.Rejected, peer);
        return peer;
    }

    /// <summary>
    /// Builds a submitScore body with its numbers written as text. The uid and matchId tie the
    /// score to a recorded FinishedMatch.
    /// </summary>
    private static Dictionary<string, object?> Score(string uid, string matchId) => new()
    {
        ["uid"] = uid, ["nickName"] = "Ace", ["level"] = "12", ["flagId"] = "5", ["leagueId"] = "20", ["tournamentId"] = "3",
        ["killCount"] = "7", ["score"] = "48", ["eventId"] = "", ["matchId"] = matchId,
    };
}
