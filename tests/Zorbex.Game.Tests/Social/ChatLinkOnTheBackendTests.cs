using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Game.Social;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Chat;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Chat;
using Zorbex.Services.Functions;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>
/// The home's chat link on a real back end beside a clan mate's own chat client: the link comes up when
/// the clan loads, the two see each other online, clan lines arrive with their true sender, and a link
/// whose token the service refuses never connects.
/// </summary>
[Trait("Category", "Server")]
public sealed class ChatLinkOnTheBackendTests() : BackendGameTest("chatlink")
{
    private sealed class Home : IDisposable
    {
        public readonly StartupFixture F;
        public readonly ClanDataManager Clans;

        public Home(string folder, Zorbex.Server.BackendServer server)
        {
            F = new StartupFixture(dataFolder: folder, backend: server);
            F.StartHome();
            Clans = ClanDataManager.instance!;
            Assert.True(F.RunUntil(() => !Clans.isClanInfoLoadInProgress, 30), "the start-up's clan load never ended");
        }

        public string Me => F.Db.usrTable.userNameKey;

        public FunctionResult Call(ICloudFunctions functions, string name, Dictionary<string, object?> payload)
        {
            var task = functions.CallAsync(name, payload);
            Assert.True(F.RunUntil(() => task.IsCompleted, 30), "no reply to " + name);
#pragma warning disable xUnit1031 // Completed: the condition above waited for it.
            return task.Result;
#pragma warning restore xUnit1031
        }

        public void Reload()
        {
            Clans.getUserClan();
            Assert.True(F.RunUntil(() => !Clans.isClanInfoLoadInProgress, 30), "the clan load never ended");
        }

        public void Dispose() => F.Dispose();
    }

    /// <summary>The mate's chat reports, one line each, and whether any came outside the client's service call.</summary>
    private sealed class Heard : IChatClientListener
    {
        public readonly List<string> Lines = [];
        public bool InService;
        public int Outside;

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

    [Fact]
    public void Two_clan_mates_see_each_other_online_and_a_clan_line_arrives_with_its_true_sender()
    {
        using var home = new Home(GameFolder, Server);
        var chat = ChatManager.instance!;
        // No clan and no friends: the link is not wanted.
        Assert.False(chat.isActivated);

        var made = home.Call(home.F.Services!.Functions, "createClan", new Dictionary<string, object?>
        {
            ["uid"] = "", ["clanName"] = "Radio Hawks", ["clanTag"] = "RDH", ["clanDesc"] = "We talk while we fight.", ["emblem"] = "01234",
            ["clanType"] = "1", ["flagId"] = "12", ["minLeague"] = "0", ["minLevel"] = "0",
        });
        Assert.True(made.IsSuccess, made.ErrorMessage);
        var cid = (string)made.Map!["clanId"]!;

        // A clan mate on another device with the game's chat client of their own.
        var context = new ServiceContext(GameThread.Post, Path.Combine(GameFolder, "mate"));
        using var mate = new BackendConnection(Server.BaseAddress, context.DataFolder);
        var signIn = mate.SignInAsync();
        Assert.True(home.F.RunUntil(() => signIn.IsCompleted, 30), "the mate never signed in");
        var them = mate.PlayerId!;
        var mateFunctions = new CloudFunctionsClient(mate, context);
        Assert.Equal("SUCCESS", home.Call(mateFunctions, JoinFunction, new Dictionary<string, object?> { ["uid"] = "", ["cid"] = cid }).Data);
        var heard = new Heard();
        var mateChat = SignalRChatClient.ForBackend(heard, mate);
        bool serviced(Func<bool> condition)
        {
            heard.InService = true;
            mateChat.Service();
            heard.InService = false;
            return condition();
        }
        Assert.True(mateChat.Connect("", "test", them, ChatRoutes.Online));
        Assert.True(home.F.RunUntil(() => serviced(() => mateChat.State == ChatState.Connected), 30), "the mate's chat never connected:\n" + string.Join('\n', heard.Lines));
        mateChat.Subscribe([cid]);
        mateChat.AddFriends([home.Me]);
        Assert.True(home.F.RunUntil(() => serviced(() => heard.Lines.Contains($"subscribed {cid} True")), 30), "the mate never got on the channel:\n" + string.Join('\n', heard.Lines));

        // The clan loads: the link comes up as the player, on the clan's channel, with the mate registered.
        var rows = new List<ChatManager.ChatMessageRow>();
        ChatManager.onMessageReceived += rows.Add;
        var ups = 0;
        ChatManager.onConnectionStatusChanged += up => ups += up ? 1 : 0;
        home.Reload();
        Assert.True(chat.isActivated);
        Assert.True(home.F.RunUntil(() => serviced(() => chat.isConnected && ups > 0), 30), "the link never came up");
        var squad = SquadMatchManager.instance!;
        Assert.True(home.F.RunUntil(() => serviced(() => squad.getMemberFromUid(them) is { isOnline: true }), 30), "the player never saw the mate online");
        Assert.True(home.F.RunUntil(() => serviced(() => heard.Lines.Contains("status " + home.Me + " 2")), 30), "the mate never saw the player online");
        // After subscribing, the player's state went out on the channel, stamped with the player.
        Assert.True(home.F.RunUntil(() => serviced(() => heard.Lines.Contains($"channel {cid} {home.Me} #STT|{home.Me}|0")), 30), "the player's state never reached the mate:\n" + string.Join('\n', heard.Lines));

        // The mate's clan line reaches the player with the mate as its sender, whoever its fields name.
        var ticks = new DateTime(2026, 5, 1, 12, 0, 0, DateTimeKind.Utc).Ticks.ToString(CultureInfo.InvariantCulture);
        Assert.True(mateChat.PublishMessage(cid, $"#M|hello from the mate|{home.F.Db.usrTable.userName}|3|12|0|{ticks}"));
        bool fromTheMate(ChatManager.ChatMessageRow r) => r.body.StartsWith("hello from the mate|", StringComparison.Ordinal);
        Assert.True(home.F.RunUntil(() => serviced(() => rows.Any(fromTheMate)), 30), "the clan line never arrived");
        Assert.Equal(them, rows.Single(fromTheMate).sender);
        // The new clan's first subscription announced the player's joining, on the channel and back to the player.
        Assert.True(home.F.RunUntil(() => serviced(() => rows.Any(r => r.sender == home.Me && r.body.Contains("[Joined the clan]", StringComparison.Ordinal))), 30), "no join line");
        Assert.False(home.F.Db.usrTable.isNotClanMember);

        // The player's clan line goes out on the channel and into the clan's history.
        ChatManager.sendMessage("hi mate", "Me", 1, 12, 3);
        Assert.True(home.F.RunUntil(() => serviced(() => heard.Lines.Any(l => l.StartsWith($"channel {cid} {home.Me} #M|hi mate|Me|1|12|3|", StringComparison.Ordinal))), 30), "the player's line never reached the mate");
        var stored = false;
        Assert.True(home.F.RunUntil(() =>
        {
            var reply = mateFunctions.CallAsync(GetUserClanFunction, new Dictionary<string, object?> { ["uid"] = "" });
            if (!home.F.RunUntil(() => reply.IsCompleted, 30)) return false;
#pragma warning disable xUnit1031 // Completed: the condition above waited for it.
            stored = readClan(reply.Result.Map!, withMembers: true, withChat: true).chatMessages!.Any(m => m.uid == home.Me && m.message.StartsWith("hi mate|", StringComparison.Ordinal));
#pragma warning restore xUnit1031
            return stored;
        }, 30), "the player's line was never stored");

        // The mate goes: the player sees them offline.
        mateChat.Disconnect(ChatDisconnectCause.DisconnectByClientLogic);
        Assert.True(home.F.RunUntil(() => serviced(() => squad.getMemberFromUid(them) is { isOnline: false }), 30), "the mate never went offline");
        Assert.Equal(0, heard.Outside);
    }

    [Fact]
    public void A_link_whose_token_the_service_refuses_never_connects_and_keeps_trying_once_a_second()
    {
        using var home = new Home(GameFolder, Server);
        var connection = home.F.Services!.Connection;
        var tokens = 0;
        ChatManager.makeClient = l => new SignalRChatClient(l, connection.BaseAddress, (_, _) =>
        {
            Interlocked.Increment(ref tokens);
            return Task.FromResult<string?>(connection.Token + "x");
        });
        var chat = ChatManager.instance!;
        chat.activate();
        // The attempts are timed where the game starts them, on its own frames: the token is asked for
        // on another thread, whose reading of the game time says nothing about when the attempt began.
        var starts = new List<float>();
        var last = chat.currentState;
        bool TriedThrice()
        {
            if (chat.currentState != last && chat.currentState == ChatState.Connecting) starts.Add(Time.GameTime);
            last = chat.currentState;
            return starts.Count >= 3 && Volatile.Read(ref tokens) >= 3 && chat.currentState == ChatState.Disconnected;
        }
        Assert.True(home.F.RunUntil(TriedThrice, 60), "the link stopped trying");
        Assert.False(chat.isConnected);
        Assert.Equal(ChatDisconnectCause.InvalidAuthentication, chat.chatClient!.DisconnectedCause);
        for (var i = 1; i < starts.Count; i++) Assert.True(starts[i] - starts[i - 1] > ChatManager.ReconnectSeconds, "two attempts within a second of game time");
    }
}
