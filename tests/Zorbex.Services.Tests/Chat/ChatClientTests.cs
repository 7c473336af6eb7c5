/*
 * Runs SignalRChatClient against a real back end, with several players in one process. Each Player
 * joins signed-in services, a chat client and a RecordingListener that turns callbacks into text
 * lines. PumpUntilAsync stands in for the game's frames: it calls Service on the given clients
 * until a condition on those lines or on the client state holds. The flag it sets around Service
 * lets the listener count callbacks that come at any other time, which must be none.
 */
using System.Globalization;
using Zorbex.Protocol.Chat;
using Zorbex.Services.Backend;
using Zorbex.Services.Chat;

namespace Zorbex.Services.Tests.Chat;

/// <summary>Writes down every report, and whether it came inside <see cref="IChatClient.Service"/>.</summary>
internal sealed class RecordingListener : IChatClientListener
{
    public readonly List<string> Lines = [];
    /// <summary>
    /// PumpUntilAsync raises this just around Service, so a report that finds it false was raised
    /// outside that call.
    /// </summary>
    public bool InService;
    public int Outside;

    /// <summary>
    /// A stray report is counted, not thrown: an exception on a background thread could go
    /// unnoticed, while the count is asserted later.
    /// </summary>
    private void Note(string line)
    {
        if (!InService) Outside++;
        Lines.Add(line);
    }

    public void OnChatStateChange(ChatState state) => Note("state " + state);

    public void OnConnected() => Note("connected");

    public void OnDisconnected() => Note("disconnected");

    public void OnSubscribed(IReadOnlyList<string> channels, IReadOnlyList<bool> results) => Note("subscribed " + string.Join(',', channels) + " " + string.Join(',', results));

    public void OnUnsubscribed(IReadOnlyList<string> channels) => Note("unsubscribed " + string.Join(',', channels));

    public void OnUserSubscribed(string channel, string user) => Note("joined " + channel + " " + user);

    public void OnUserUnsubscribed(string channel, string user) => Note("left " + channel + " " + user);

    public void OnGetMessages(string channelName, IReadOnlyList<string> senders, IReadOnlyList<string> messages) =>
        Note("channel " + channelName + " " + string.Join(',', senders) + " " + string.Join(',', messages));

    public void OnPrivateMessage(string sender, string message, string channelName) => Note("private " + sender + " " + message);

    public void OnStatusUpdate(string user, int status, bool gotMessage, string? message) => Note("status " + user + " " + status.ToString(CultureInfo.InvariantCulture));

    public void DebugReturn(string message) => Note("debug " + message);
}

/// <summary>The chat client on a real back end: two players of one clan, the clan channel, presence, private copies, and sign-ins that are refused.</summary>
[Trait("Category", "Server")]
public sealed class ChatClientTests : IAsyncLifetime
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private ClientFixture _f = null!;
    /// <summary>
    /// Clients made during a test are collected here so that DisposeAsync closes them before the
    /// server they talk to.
    /// </summary>
    private readonly List<SignalRChatClient> _clients = [];

    public async Task InitializeAsync() => _f = await ClientFixture.StartAsync();

    public async Task DisposeAsync()
    {
        foreach (var c in _clients)
        {
            await c.DisposeAsync();
        }
        await _f.DisposeAsync();
    }

    private sealed record Player(BackendServices Services, RecordingListener Listener, SignalRChatClient Chat)
    {
        /// <summary>
        /// Valid only after a successful sign-in, which SignedInAsync asserts before it builds a
        /// Player.
        /// </summary>
        public string Id => Services.Connection.PlayerId!;
    }

    /// <summary>
    /// Signs the services in first, because the chat client takes its address and token from that
    /// connection.
    /// </summary>
    private async Task<Player> SignedInAsync()
    {
        var services = _f.NewDevice();
        Assert.True((await services.Connection.SignInAsync()).IsSuccess);
        var listener = new RecordingListener();
        var chat = SignalRChatClient.ForBackend(listener, services.Connection);
        _clients.Add(chat);
        return new Player(services, listener, chat);
    }

    /// <summary>Services the clients like frames do until the condition holds; fails with what was reported after a generous time-out.</summary>
    private async Task PumpUntilAsync(Func<bool> condition, params Player[] players)
    {
        // The condition is tested before the first round, so one that already holds returns
        // without servicing anyone. Players not passed in are not serviced, and their callbacks
        // wait.
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            foreach (var p in players)
            {
                p.Listener.InService = true;
                p.Chat.Service();
                p.Listener.InService = false;
            }
            // Results of back-end functions arrive through the game thread's queue, not through
            // Service, so it is drained in each round too.
            _f.GameThread.RunPending();
            Assert.True(DateTime.UtcNow < deadline, "Timed out; reported:\n" + string.Join("\n---\n", players.Select(p => string.Join('\n', p.Listener.Lines))));
            await Task.Delay(5);
        }
    }

    /// <summary>
    /// Returns the plain text of the answer, else the clanId from a map, else an empty string. A
    /// failed call ends the test here and names the function.
    /// </summary>
    private async Task<string> CallAsync(Player p, string function, Dictionary<string, object?> payload)
    {
        var result = await _f.GameThread.PumpAsync(p.Services.Functions.CallAsync(function, payload), 30_000);
        Assert.True(result.IsSuccess, function + ": " + result.ErrorMessage);
        return result.Text ?? (result.Map?["clanId"] as string) ?? "";
    }

    /// <summary>
    /// The leader creates the clan and the member joins it. The returned clan id is also the name
    /// of the clan's chat channel.
    /// </summary>
    private async Task<string> ClanOfAsync(Player leader, Player member)
    {
        var cid = await CallAsync(leader, "createClan", new Dictionary<string, object?>
        {
            ["uid"] = "", ["clanName"] = "Chat Clan", ["clanTag"] = "CHT", ["clanDesc"] = "We talk in here.", ["emblem"] = "01234",
            ["clanType"] = "1", ["flagId"] = "5", ["minLeague"] = "0", ["minLevel"] = "0",
        });
        Assert.Equal("SUCCESS", await CallAsync(member, "joinUserToClan", new Dictionary<string, object?> { ["uid"] = "", ["cid"] = cid }));
        return cid;
    }

    [Fact]
    public async Task Two_clan_mates_see_each_other_online_and_every_delivery_names_its_true_sender()
    {
        var ann = await SignedInAsync();
        var bob = await SignedInAsync();
        var cid = await ClanOfAsync(ann, bob);
        Assert.True(ann.Chat.Connect("", "1.0", ann.Id, ChatRoutes.Online));
        // A second Connect while the first is under way is refused and must not disturb it.
        Assert.False(ann.Chat.Connect("", "1.0", ann.Id, ChatRoutes.Online));
        Assert.True(bob.Chat.Connect("", "1.0", bob.Id, ChatRoutes.Online));
        await PumpUntilAsync(() => ann.Chat.State == ChatState.Connected && bob.Chat.State == ChatState.Connected, ann, bob);
        // The whole list is compared, so an extra, missing or reordered report fails, including
        // any left by the refused second Connect.
        Assert.Equal(["state Connecting", "state Authenticated", "state Connected", "connected"], ann.Listener.Lines);
        Assert.Equal(ann.Id, ann.Chat.UserId);

        Assert.True(ann.Chat.Subscribe([cid]));
        Assert.True(bob.Chat.Subscribe([cid]));
        Assert.True(ann.Chat.AddFriends([bob.Id]));
        // Bob was online before ann added him, so his status 2 reaches her as the answer to
        // AddFriends and not as a change.
        await PumpUntilAsync(() => ann.Listener.Lines.Contains("status " + bob.Id + " 2") && bob.Listener.Lines.Contains($"subscribed {cid} True"), ann, bob);

        // Sent in this order in one frame, they arrive in this order, each stamped with bob.
        Assert.True(bob.Chat.PublishMessage(cid, "#M|hello|Bob|3|5|0|1"));
        Assert.True(bob.Chat.PublishMessage(cid, "#M|again|Bob|3|5|0|2"));
        Assert.True(bob.Chat.SendPrivateMessage(ann.Id, "#QO|2"));
        // A private message also goes back to its sender, so bob's listener must show it under his
        // own id.
        await PumpUntilAsync(() => ann.Listener.Lines.Contains("private " + bob.Id + " #QO|2") && bob.Listener.Lines.Contains("private " + bob.Id + " #QO|2"), ann, bob);
        // Status and subscription lines are dropped because their timing may vary; the messages
        // keep their order, across both channel and private delivery.
        var seen = ann.Listener.Lines.Where(l => l.StartsWith("channel", StringComparison.Ordinal) || l.StartsWith("private", StringComparison.Ordinal)).ToList();
        Assert.Equal([$"channel {cid} {bob.Id} #M|hello|Bob|3|5|0|1", $"channel {cid} {bob.Id} #M|again|Bob|3|5|0|2", $"private {bob.Id} #QO|2"], seen);

        // Bob goes: ann hears him go offline; bob's own client ends as the client's own doing.
        bob.Chat.Disconnect(ChatDisconnectCause.DisconnectByClientLogic);
        await PumpUntilAsync(() => ann.Listener.Lines.Contains("status " + bob.Id + " 0") && bob.Chat.State == ChatState.Disconnected, ann, bob);
        Assert.Equal(ChatDisconnectCause.DisconnectByClientLogic, bob.Chat.DisconnectedCause);
        // Publishing on a closed client returns false instead of throwing or queueing.
        Assert.False(bob.Chat.PublishMessage(cid, "#M|gone|Bob|3|5|0|3"));
        // Both clients have now connected, talked and, in bob's case, disconnected, with each
        // callback made inside Service.
        Assert.Equal(0, ann.Listener.Outside + bob.Listener.Outside);

        // The same client connects again.
        Assert.True(bob.Chat.Connect("", "1.0", bob.Id, ChatRoutes.Online));
        // The first status 2 came from AddFriends and the second from this reconnect, so ann's
        // watch on bob outlives his absence without being set up again.
        await PumpUntilAsync(() => bob.Chat.State == ChatState.Connected && ann.Listener.Lines.Count(l => l == "status " + bob.Id + " 2") == 2, ann, bob);
    }

    [Fact]
    public async Task A_player_outside_the_clan_is_refused_its_channel()
    {
        var ann = await SignedInAsync();
        var bob = await SignedInAsync();
        var eve = await SignedInAsync();
        var cid = await ClanOfAsync(ann, bob);
        eve.Chat.Connect("", "1.0", eve.Id, ChatRoutes.Online);
        // Eve's own token is valid and she connects, so the refusal that follows concerns the
        // channel alone.
        await PumpUntilAsync(() => eve.Chat.State == ChatState.Connected, eve);
        eve.Chat.Subscribe([cid]);
        await PumpUntilAsync(() => eve.Listener.Lines.Contains($"subscribed {cid} False"), eve);
        Assert.Contains(eve.Listener.Lines, l => l.StartsWith("debug Subscribe was refused: not_member", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("none")]
    [InlineData("bad")]
    [InlineData("another's")]
    public async Task A_client_without_its_own_valid_token_never_connects(string token)
    {
        var ann = await SignedInAsync();
        var bob = await SignedInAsync();
        var listener = new RecordingListener();
        var asked = new List<bool>();
        // The callback replaces the connection's own token source. It records whether the client
        // asked for a renewal and hands out the same kind of token either way, so renewing can't
        // help.
        var chat = new SignalRChatClient(listener, ann.Services.Connection.BaseAddress, (renew, _) =>
        {
            asked.Add(renew);
            return Task.FromResult(token switch
            {
                "none" => null,
                "bad" => ann.Services.Connection.Token + "x",
                _ => bob.Services.Connection.Token,
            });
        });
        _clients.Add(chat);
        var me = new Player(ann.Services, listener, chat);
        // Two attempts are needed to see whether the first refusal changes what the second asks
        // for. The wait expects one "disconnected" after the first round and two after the second.
        for (var attempt = 0; attempt < 2; attempt++)
        {
            // The game asks to be ann; the service signs bob's token in as bob, and the client will not speak as him.
            Assert.True(chat.Connect("", "1.0", ann.Id, ChatRoutes.Online));
            await PumpUntilAsync(() => listener.Lines.Count(l => l == "disconnected") == attempt + 1, me);
        }
        Assert.DoesNotContain("connected", listener.Lines);
        // Even with bob's token, which the service accepts, no user id is exposed.
        Assert.Null(chat.UserId);
        Assert.Equal(token == "another's" ? ChatDisconnectCause.UserMismatch : ChatDisconnectCause.InvalidAuthentication, chat.DisconnectedCause);
        // A refused token is renewed before the next attempt.
        Assert.Equal(token == "another's" ? [false, false] : [false, true], asked);
        Assert.False(chat.Subscribe(["x"]));
    }
}
