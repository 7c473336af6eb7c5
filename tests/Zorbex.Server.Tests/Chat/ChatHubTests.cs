using System.Net;
using Zorbex.Server.Chat;
using Zorbex.Server.Tests.Clans;
using Zorbex.Server.Tests.Leagues;

namespace Zorbex.Server.Tests.Chat;

/// <summary>The chat hub on a real back end with real SignalR clients: who may connect as whom, the clan channels, private messages, presence and the limits.</summary>
[Trait("Category", "Server")]
public sealed class ChatHubTests : IAsyncLifetime
{
    private const int Burst = 6;
    private const int MaxLength = 100;

    private LeagueBackend _b = null!;
    private readonly List<ChatClient> _clients = [];

    public async Task InitializeAsync() => _b = await LeagueBackend.StartAsync(o => o.Chat = new ChatOptions
    {
        // No refill within a test, so the allowance is exact.
        MessageLimit = new ClientRateLimit(Burst, 1, TimeSpan.FromHours(1)),
        MaxMessageLength = MaxLength,
        MaxConnectionsPerUser = 2,
    });

    public async Task DisposeAsync()
    {
        foreach (var client in _clients)
        {
            await client.DisposeAsync();
        }
        await _b.DisposeAsync();
    }

    private Uri Address => _b.Server.BaseAddress;

    private static string TokenOf(ClanCalls.Player p) => p.Client.DefaultRequestHeaders.Authorization!.Parameter!;

    private async Task<ChatClient> ConnectAsync(ClanCalls.Player p, string query = "")
    {
        var client = await ChatClient.ConnectAsync(Address, TokenOf(p), query);
        _clients.Add(client);
        return client;
    }

    /// <summary>Waits for the server's side of a close, which follows the client's by a moment.</summary>
    private static async Task ServerSeesAsync(Func<bool> condition)
    {
        var deadline = DateTime.UtcNow + ChatClient.Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "The server did not see the change in time.");
            await Task.Delay(20);
        }
    }

    private static async Task OkAsync(ChatClient client, string method, params object?[] args)
    {
        var result = await client.CallAsync(method, args);
        Assert.True(result.Ok, $"{method} was refused: {result.Code} {result.Reason}");
    }

    /// <summary>A clan of a leader and a member, both connected and on the clan's channel.</summary>
    private async Task<(string Cid, ClanCalls.Player Leader, ChatClient LeaderChat, ClanCalls.Player Member, ChatClient MemberChat)> ClanOnChannelAsync()
    {
        var leader = await _b.SignedInAsync("Leader");
        var member = await _b.SignedInAsync("Member");
        var cid = await leader.CreateClanAsync("Chat Clan");
        Assert.Equal("SUCCESS", await member.JoinAsync(cid));
        var leaderChat = await ConnectAsync(leader);
        var memberChat = await ConnectAsync(member);
        await OkAsync(leaderChat, "Subscribe", cid);
        await OkAsync(memberChat, "Subscribe", cid);
        await leaderChat.WaitForAsync($"UserSubscribed {cid} {member.Id}");
        return (cid, leader, leaderChat, member, memberChat);
    }

    [Theory]
    [InlineData("none")]
    [InlineData("made-up")]
    [InlineData("expired")]
    public async Task A_connection_without_a_valid_session_token_is_refused(string token)
    {
        var player = await _b.SignedInAsync("Player");
        var presented = token switch
        {
            "none" => null,
            "made-up" => TokenOf(player) + "x",
            _ => TokenOf(player),
        };
        if (token == "expired")
        {
            _b.Clock.Advance(TimeSpan.FromDays(3651));
        }
        await using var connection = ChatClient.Build(Address, presented);

        var refused = await Assert.ThrowsAsync<HttpRequestException>(() => connection.StartAsync());

        Assert.Equal(HttpStatusCode.Unauthorized, refused.StatusCode);
    }

    [Fact]
    public async Task A_connection_whose_token_is_revoked_is_refused_and_closed_at_its_next_call()
    {
        var player = await _b.SignedInAsync("Player");
        var chat = await ConnectAsync(player);
        var closed = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        chat.Connection.Closed += _ =>
        {
            closed.TrySetResult();
            return Task.CompletedTask;
        };
        await OkAsync(chat, "SendPrivate", player.Id, "before");

        await _b.Server.Tokens.RevokeAsync(player.Id);

        // The refusal is answered before the close; on a busy machine the close may come first, cancelling the call.
        try
        {
            Assert.Equal(ChatCodes.SignedOut, (await chat.CallAsync("SendPrivate", player.Id, "after")).Code);
        }
        catch (TaskCanceledException)
        {
        }
        await closed.Task.WaitAsync(ChatClient.Patience);
        Assert.DoesNotContain(chat.Events, e => e.Contains("after", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_connection_speaks_only_as_its_tokens_player_whatever_it_claims_and_receivers_see_that_sender()
    {
        var (cid, leader, leaderChat, member, memberChat) = await ClanOnChannelAsync();

        // The member's token with the leader's id wherever an id could be slipped in.
        var impostor = await ConnectAsync(member, $"?userId={leader.Id}&uid={leader.Id}");
        Assert.Contains($"Ready {member.Id}", impostor.Events);

        // Bodies that name the leader as their sender, the way the game's commands carry uids.
        await OkAsync(impostor, "Publish", cid, $"#STT|{leader.Id}|1");
        await OkAsync(impostor, "SendPrivate", leader.Id, $"#SQUAD_M|{leader.Id}|hi");

        await leaderChat.WaitForAsync($"PrivateMessage {member.Id} #SQUAD_M|{leader.Id}|hi {member.Id}:{leader.Id}");
        Assert.Contains($"ChannelMessage {cid} {member.Id} #STT|{leader.Id}|1", leaderChat.Events);
        Assert.DoesNotContain(leaderChat.Events, e => e.StartsWith($"ChannelMessage {cid} {leader.Id}", StringComparison.Ordinal)
            || e.StartsWith($"PrivateMessage {leader.Id}", StringComparison.Ordinal));
        // The sender's copy reaches all of the member's connections; the leader's own id gets none of it as the addressee.
        await memberChat.WaitForAsync($"PrivateMessage {member.Id} #SQUAD_M|{leader.Id}|hi {member.Id}:{leader.Id}");
        await impostor.WaitForAsync($"PrivateMessage {member.Id} #SQUAD_M|{leader.Id}|hi {member.Id}:{leader.Id}");
    }

    [Fact]
    public async Task Clan_channels_private_messages_presence_and_join_reports_reach_the_right_connections()
    {
        var (cid, leader, leaderChat, member, memberChat) = await ClanOnChannelAsync();
        var friend = await _b.SignedInAsync("Friend");

        // A channel message reaches every subscriber, the publisher too.
        await OkAsync(leaderChat, "Publish", cid, "#M|hello|Leader|1|5|4|123");
        await memberChat.WaitForAsync($"ChannelMessage {cid} {leader.Id} #M|hello|Leader|1|5|4|123");
        await leaderChat.WaitForAsync($"ChannelMessage {cid} {leader.Id} #M|hello|Leader|1|5|4|123");

        // Presence of a watched user: online at once when registered while online, then its changes.
        await OkAsync(leaderChat, "AddFriends", (object)new[] { member.Id, friend.Id });
        await leaderChat.WaitForAsync($"StatusUpdate {member.Id} 2");
        var friendChat = await ConnectAsync(friend);
        await leaderChat.WaitForAsync($"StatusUpdate {friend.Id} 2");

        // A private message to a friend outside the clan, with the sender's copy.
        await OkAsync(friendChat, "SendPrivate", leader.Id, "#QO|2");
        await leaderChat.WaitForAsync($"PrivateMessage {friend.Id} #QO|2 {friend.Id}:{leader.Id}");
        await friendChat.WaitForAsync($"PrivateMessage {friend.Id} #QO|2 {friend.Id}:{leader.Id}");
        Assert.DoesNotContain(memberChat.Events, e => e.Contains("#QO", StringComparison.Ordinal));

        // A closed connection leaves its channels and, as the user's last, goes offline.
        _clients.Remove(memberChat);
        await memberChat.DisposeAsync();
        await leaderChat.WaitForAsync($"UserUnsubscribed {cid} {member.Id}");
        await leaderChat.WaitForAsync($"StatusUpdate {member.Id} 0");
        Assert.DoesNotContain(friendChat.Events, e => e.Contains(cid, StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_player_outside_the_clan_can_neither_read_nor_write_its_channel()
    {
        var (cid, leader, leaderChat, _, _) = await ClanOnChannelAsync();
        var outsider = await _b.SignedInAsync("Outsider");
        var otherCid = await outsider.CreateClanAsync("Other Clan");
        var outsiderChat = await ConnectAsync(outsider);

        foreach (var channel in new[] { cid, "no-such-clan" })
        {
            Assert.Equal(ChatCodes.NotMember, (await outsiderChat.CallAsync("Subscribe", channel)).Code);
            Assert.Equal(ChatCodes.NotMember, (await outsiderChat.CallAsync("Publish", channel, "#M|spam|x|1|1|0|1")).Code);
        }
        // A member of a clan is not let into another clan's channel either way.
        Assert.Equal(ChatCodes.NotMember, (await leaderChat.CallAsync("Publish", otherCid, "#M|x|x|1|1|0|1")).Code);

        await OkAsync(leaderChat, "Publish", cid, "#M|members only|Leader|1|5|4|1");
        // The private line follows the channel line from the same connection, so once it is in, the other would be too.
        await OkAsync(leaderChat, "SendPrivate", outsider.Id, "after");
        await outsiderChat.WaitForAsync(e => e.Any(l => l.StartsWith("PrivateMessage", StringComparison.Ordinal)));
        Assert.DoesNotContain(outsiderChat.Events, e => e.Contains("members only", StringComparison.Ordinal) || e.Contains("spam", StringComparison.Ordinal));
        Assert.DoesNotContain(leaderChat.Events, e => e.Contains("spam", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("kicked")]
    [InlineData("left")]
    public async Task A_member_who_is_removed_or_leaves_is_off_the_channel_as_the_change_commits(string how)
    {
        var (cid, leader, leaderChat, member, memberChat) = await ClanOnChannelAsync();
        var third = await _b.SignedInAsync("Third");
        Assert.Equal("SUCCESS", await third.JoinAsync(cid));
        var thirdChat = await ConnectAsync(third);
        await OkAsync(thirdChat, "Subscribe", cid);

        var actor = how == "kicked" ? leader : member;
        Assert.Equal("SUCCESS", await actor.OutcomeAsync("leaveUserFromClan", new { uid = member.Id, cid }));

        // No wait for any notice: the next line on the channel already passes the removed member by.
        await OkAsync(leaderChat, "Publish", cid, "#M|after|Leader|1|5|4|1");
        await OkAsync(leaderChat, "SendPrivate", member.Id, "sentinel");
        await memberChat.WaitForAsync(e => e.Any(l => l.StartsWith($"PrivateMessage {leader.Id} sentinel", StringComparison.Ordinal)));
        await thirdChat.WaitForAsync($"ChannelMessage {cid} {leader.Id} #M|after|Leader|1|5|4|1");
        Assert.DoesNotContain(memberChat.Events, e => e.Contains("#M|after", StringComparison.Ordinal));
        await memberChat.WaitForAsync($"Unsubscribed {cid} {ChatCodes.LeftClan}");
        await thirdChat.WaitForAsync($"UserUnsubscribed {cid} {member.Id}");
        // The members still on the channel hear the leave from the service, in the leaver's name, so their games reload the clan.
        await thirdChat.WaitForAsync($"ChannelMessage {cid} {member.Id} {ChatEndpoints.LeaveNotice(member.Id, cid)}");
        await leaderChat.WaitForAsync($"ChannelMessage {cid} {member.Id} {ChatEndpoints.LeaveNotice(member.Id, cid)}");

        // Nor can the former member come back or write.
        Assert.Equal(ChatCodes.NotMember, (await memberChat.CallAsync("Subscribe", cid)).Code);
        Assert.Equal(ChatCodes.NotMember, (await memberChat.CallAsync("Publish", cid, "#M|back|x|1|1|0|1")).Code);
    }

    [Fact]
    public async Task A_flooding_connection_is_limited_with_a_reason_and_the_others_are_not()
    {
        var (cid, leader, leaderChat, member, memberChat) = await ClanOnChannelAsync();
        var leaderSecond = await ConnectAsync(leader);

        // The subscription took one call of the allowance.
        var results = new List<ChatResult>();
        for (var i = 0; i < Burst + 4; i++)
        {
            results.Add(await memberChat.CallAsync("Publish", cid, $"flood {i}"));
        }

        Assert.All(results.Take(Burst - 1), r => Assert.True(r.Ok));
        Assert.All(results.Skip(Burst - 1), r =>
        {
            Assert.Equal(ChatCodes.RateLimited, r.Code);
            Assert.False(string.IsNullOrEmpty(r.Reason));
        });
        // Another player's connection, and another connection of the same player, still have their own.
        await OkAsync(leaderChat, "Publish", cid, "still here");
        await OkAsync(leaderSecond, "SendPrivate", member.Id, "second connection");
        await leaderChat.WaitForAsync($"ChannelMessage {cid} {leader.Id} still here");
        Assert.Equal(Burst - 1, leaderChat.Events.Count(e => e.Contains(" flood ", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_account_holds_a_limited_number_of_connections_so_more_of_them_do_not_multiply_its_allowance()
    {
        var player = await _b.SignedInAsync("Player");
        var other = await _b.SignedInAsync("Other");
        var first = await ConnectAsync(player);
        await ConnectAsync(player);

        await using var third = ChatClient.Build(Address, TokenOf(player));
        Assert.Equal(HttpStatusCode.TooManyRequests, (await Assert.ThrowsAsync<HttpRequestException>(() => third.StartAsync())).StatusCode);
        await ConnectAsync(other);

        // A closed connection frees its place.
        _clients.Remove(first);
        await first.DisposeAsync();
        await ServerSeesAsync(() => _b.Service<ChatPresence>().ConnectionsOfAsync(player.Id).Result.Count == 1);
        await using var again = await ChatClient.ConnectAsync(Address, TokenOf(player));
        Assert.Contains($"Ready {player.Id}", again.Events);
    }

    [Theory]
    [InlineData("Publish", MaxLength, true)]
    [InlineData("Publish", MaxLength + 1, false)]
    [InlineData("SendPrivate", MaxLength + 1, false)]
    public async Task A_message_over_the_size_limit_is_refused_with_the_limit(string method, int length, bool ok)
    {
        var (cid, _, leaderChat, member, _) = await ClanOnChannelAsync();

        var result = await leaderChat.CallAsync(method, method == "Publish" ? cid : member.Id, new string('a', length));

        Assert.Equal(ok, result.Ok);
        if (!ok)
        {
            Assert.Equal(ChatCodes.TooLong, result.Code);
            Assert.Contains(MaxLength.ToString(System.Globalization.CultureInfo.InvariantCulture), result.Reason, StringComparison.Ordinal);
        }
    }

    [Fact]
    public async Task A_configured_application_id_must_be_presented()
    {
        await using var b = await LeagueBackend.StartAsync(o => o.Chat = new ChatOptions { AppId = "5f0c-test-app" });
        var player = await b.SignedInAsync("Player");

        await using var wrong = ChatClient.Build(b.Server.BaseAddress, TokenOf(player), "?appId=other");
        Assert.Equal(HttpStatusCode.Forbidden, (await Assert.ThrowsAsync<HttpRequestException>(() => wrong.StartAsync())).StatusCode);
        await using var right = await ChatClient.ConnectAsync(b.Server.BaseAddress, TokenOf(player), "?appId=5f0c-test-app");
        Assert.Contains($"Ready {player.Id}", right.Events);
    }
}
