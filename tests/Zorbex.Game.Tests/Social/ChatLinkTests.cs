/*
 * Checks how the chat manager connects, retries and hands on messages, using a scripted client
 * with no service behind it. The manager gets its clients from makeClient, which here returns a
 * FakeChatClient; a test queues reports on that client, and they reach the manager only when it
 * calls Service, normally during a host frame. Requests, link changes and their game times go into
 * one shared log that the tests search by the start of a line. A test therefore sets up the clan
 * and settings, activates the link, queues reports, steps the host and then reads the log.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Social;
using Zorbex.Services.Chat;
using static Zorbex.Game.Social.ClanDataManager;

namespace Zorbex.Game.Tests.Social;

/// <summary>A chat client that writes down what the link asks of it and reports only what a test queues, inside <see cref="Service"/>.</summary>
internal sealed class FakeChatClient(IChatClientListener listener, List<string> log) : IChatClient
{
    /// <summary>
    /// Reports wait here until Service runs, so the listener is not called back in the middle of
    /// its own Connect or from the test's line that queued them.
    /// </summary>
    private readonly Queue<Action<IChatClientListener>> _reports = new();

    /// <summary>What a connect reports: by default it signs in and stays there.</summary>
    public Func<FakeChatClient, IEnumerable<Action<IChatClientListener>>> OnConnect = _ => [l => l.OnChatStateChange(ChatState.Connecting), l => l.OnChatStateChange(ChatState.Authenticated)];

    public int Services;

    /// <summary>
    /// Changed by ReportState alone. The default OnConnect reports go straight to the listener, so
    /// after them the manager's currentState is Authenticated while this still says Uninitialized.
    /// </summary>
    public ChatState State { get; private set; } = ChatState.Uninitialized;

    public ChatDisconnectCause DisconnectedCause { get; private set; }

    public string? Region { get; set; }

    public void Report(Action<IChatClientListener> report) => _reports.Enqueue(report);

    /// <summary>
    /// State is set inside the queued action, just before the listener is told, so it keeps its old
    /// value until the next Service.
    /// </summary>
    public void ReportState(ChatState state) => Report(l =>
    {
        State = state;
        l.OnChatStateChange(state);
    });

    public void ReportConnected()
    {
        ReportState(ChatState.Connected);
        Report(l => l.OnConnected());
    }

    public void ReportDisconnected()
    {
        ReportState(ChatState.Disconnected);
        Report(l => l.OnDisconnected());
    }

    /// <summary>
    /// True means that the request was taken, not that the link is up: what OnConnect yields is
    /// only queued and is heard at the next Service.
    /// </summary>
    public bool Connect(string appId, string appVersion, string userId, int status)
    {
        log.Add($"connect {userId} {Region} {appId} {appVersion} t={Time.GameTime:0.00}");
        foreach (var r in OnConnect(this)) Report(r);
        return true;
    }

    /// <summary>
    /// Queues no disconnected report, so a "link down" line logged after it comes from the
    /// manager's own handling of the drop.
    /// </summary>
    public void Disconnect(ChatDisconnectCause cause)
    {
        DisconnectedCause = cause;
        log.Add($"disconnect {cause} t={Time.GameTime:0.00}");
    }

    /// <summary>
    /// The loop runs until the queue is empty, so reports added by a callback, such as those of a
    /// Connect made from inside one, are delivered in the same call.
    /// </summary>
    public void Service()
    {
        Services++;
        while (_reports.TryDequeue(out var report)) report(listener);
    }

    public bool Subscribe(IReadOnlyList<string> channels)
    {
        log.Add("subscribe " + string.Join(',', channels));
        return true;
    }

    public bool Unsubscribe(IReadOnlyList<string> channels) => true;

    public bool PublishMessage(string channelName, string message)
    {
        log.Add("#" + channelName + " " + message);
        return true;
    }

    public bool SendPrivateMessage(string target, string message)
    {
        log.Add("@" + target + " " + message);
        return true;
    }

    public bool AddFriends(IReadOnlyList<string> friends)
    {
        log.Add("friends " + string.Join(',', friends));
        return true;
    }
}

/// <summary>
/// The chat link on a fake client: the watchdog, the reconnect and the after-connect retries on game
/// time, presence, the clan channel and the deliveries handed to the commands with their stamped sender.
/// </summary>
public sealed class ChatLinkTests : IDisposable
{
    private readonly ChatFixture _f = new();
    private readonly List<string> _log = [];
    private readonly List<FakeChatClient> _clients = [];
    private readonly ChatManager _chat;

    /// <summary>What each new client reports on a connect; the fake's own when none.</summary>
    private Func<FakeChatClient, IEnumerable<Action<IChatClientListener>>>? _onConnect;

    public ChatLinkTests()
    {
        _chat = ChatManager.instance!;
        // The fixture has put its recording link in place; the manager takes over here, so sent
        // lines land in _log through the fake client and not in _f.Link.Sent.
        ChatManager.link = _chat;
        ChatManager.makeClient = l =>
        {
            var c = new FakeChatClient(l, _log);
            // Looked up when a client is made, so a test has to set _onConnect before it calls
            // activate.
            if (_onConnect is { } onConnect) c.OnConnect = onConnect;
            _clients.Add(c);
            _log.Add($"new client t={Time.GameTime:0.00}");
            return c;
        };
        ChatManager.onConnectionStatusChanged += up => _log.Add($"link {(up ? "up" : "down")} t={Time.GameTime:0.00}");
        ChatManager.onDisconnected += (_, _) => _log.Add($"lost t={Time.GameTime:0.00}");
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The newest client. The index fails while the list is empty, so use it only after activate,
    /// which makes the first one.
    /// </summary>
    private FakeChatClient client => _clients[^1];

    /// <summary>
    /// Puts "me" and "cat" in clan c1. The directory is generated again at the end, once the clan
    /// is set, so that it follows the clan's members; the tests then expect "cat" as the one friend
    /// registered.
    /// </summary>
    private void inClan()
    {
        var clans = new GameObject("clans").AddComponent<ClanDataManager>();
        var me = new ClanMember { uid = "me", nickname = "Me", level = 10, flagId = 1, role = CLAN_ROLE.MEMBER };
        clans.myClan = new Clan { clanId = "c1", members = [me, new ClanMember { uid = "cat", nickname = "Cat", level = 4 }] };
        clans.myMember = me;
        clans.clanMembersDict["me"] = me;
        _f.Squad.generateMembers(true);
    }

    /// <summary>
    /// Matches at the start of the line, so "connect" does not pick up "disconnect" lines.
    /// </summary>
    private string[] lines(string prefix) => [.. _log.Where(l => l.StartsWith(prefix, StringComparison.Ordinal))];

    /// <summary>The game time a line ends with.</summary>
    private static float at(string line) => float.Parse(line[(line.LastIndexOf("t=", StringComparison.Ordinal) + 2)..], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// The client signs in but never reports Connected. At 2.9 s it is still in place; the run to
    /// 3.5 s covers both the drop at about 3 s and the new client at about 3.25 s.
    /// </summary>
    [Fact]
    public void A_connection_left_signed_in_but_not_ready_is_dropped_after_3_seconds_and_a_new_one_made_a_quarter_second_later()
    {
        _chat.activate();
        var start = Time.GameTime;
        _f.Host.RunSeconds(2.9f);
        Assert.Single(_clients);
        Assert.Equal(ChatState.Authenticated, _chat.currentState);
        _f.Host.RunSeconds(0.6f);

        var dropped = at(lines("disconnect DisconnectByClientLogic").Single()) - start;
        // The 0.06 leaves room for one frame of 0.05 s and for the log's rounding to two decimals.
        Assert.InRange(dropped, 3f, 3f + 0.06f);
        Assert.Equal(dropped, at(lines("link down").Single()) - start, 3);
        Assert.Equal(2, _clients.Count);
        var rebuilt = at(lines("connect").Last()) - start - dropped;
        Assert.InRange(rebuilt, 0.25f, 0.25f + 0.06f);
        Assert.True(_chat.isActivated);
        Assert.Same(_clients[1], _chat.chatClient);
    }

    /// <summary>
    /// The link is ready at 1 s, lost at 2 s and signs in again at about 3 s, just when the first
    /// connection's watchdog would fall due. Running to 5.5 s without a drop shows that the old
    /// watchdog left the new connection alone.
    /// </summary>
    [Fact]
    public void A_connection_ready_within_3_seconds_keeps_its_client_and_an_older_watchdog_does_not_judge_a_newer_connection()
    {
        _chat.activate();
        _f.Host.RunSeconds(1f);
        client.ReportConnected();
        _f.Host.RunSeconds(1f);
        // Lost at 2 s: the reconnect one accumulated second later signs in at about 3 s and stays signed in.
        client.ReportDisconnected();
        var lost = Time.GameTime;
        _f.Host.RunSeconds(3.5f);
        Assert.Single(_clients);
        Assert.Empty(lines("disconnect"));
        var again = at(lines("connect").Last());
        // The bound is wider than one frame because the loss is delivered a frame after it is
        // queued, and the retry then waits until more than a second has gathered.
        Assert.InRange(again - lost, 1f, 1.11f);
        // Its own watchdog, not the first one, drops it: 3 s after it signed in.
        _f.Host.RunSeconds(1f);
        Assert.InRange(at(lines("disconnect").Single()) - again, 3f, 3.06f);
    }

    /// <summary>
    /// Five more seconds outlast the 3 s watchdog, the quarter-second rebuild and the one-second
    /// retry, so a timer that ignored deActivate would show up as a second client or connect line.
    /// </summary>
    [Fact]
    public void A_link_dropped_while_signing_in_stays_down()
    {
        _chat.activate();
        _f.Host.RunSeconds(1f);
        _chat.deActivate();
        _f.Host.RunSeconds(5f);
        Assert.Single(_clients);
        Assert.False(_chat.isActivated);
        Assert.Null(_chat.chatClient);
        Assert.Single(lines("connect"));
    }

    /// <summary>
    /// Each case counts the connect lines made by steps of a fixed length. With 0.25 s frames, four
    /// give exactly 1 s and do nothing, the fifth gives 1.25 s and makes an attempt, so 20 frames
    /// make 20 / 5 = 4.
    /// </summary>
    [Theory]
    // Frame times, and the attempts they give: one each time more than a second has gathered since the last.
    [InlineData(0.05f, 1f, 100, 5)]
    // 1.2 s gathered makes an attempt and starts again from nothing: 5.1 s give four.
    [InlineData(0.3f, 1f, 17, 4)]
    // Exactly one second is not yet more than one.
    [InlineData(0.25f, 1f, 20, 4)]
    // Half speed: half the attempts in the same frames.
    [InlineData(0.05f, 0.5f, 100, 2)]
    public void While_wanted_and_disconnected_the_link_tries_again_once_per_accumulated_second_of_game_time(float frame, float timeScale, int frames, int attempts)
    {
        // Every attempt fails as soon as it is serviced, which keeps the manager in its retry
        // loop.
        _onConnect = _ => [l => l.OnChatStateChange(ChatState.Connecting), l => l.OnChatStateChange(ChatState.Disconnected), l => l.OnDisconnected()];
        _chat.activate();
        // This step delivers the failure of activate's own connect; clearing the log after it
        // leaves only the retries to count.
        _f.Host.Step();
        _log.Clear();
        Time.TimeScale = timeScale;
        try
        {
            for (var i = 0; i < frames; i++) _f.Host.Step(frame);
        }
        finally
        {
            // TimeScale is static, so it is put back even when a step throws; otherwise later
            // tests would run at the wrong speed.
            Time.TimeScale = 1f;
        }
        Assert.Equal(attempts, lines("connect").Length);
        Assert.Single(_clients);
        Assert.Empty(lines("lost"));

        _chat.deActivate();
        for (var i = 0; i < frames; i++) _f.Host.Step(frame);
        Assert.Equal(attempts, lines("connect").Length);
    }

    /// <summary>
    /// The first run comes in the frame that delivers the connection, hence a count of 1 at once.
    /// Ten seconds later the count rests at MaxRetries + 1, and no friends were registered although
    /// the directory still holds "lead", "ann" and "bob".
    /// </summary>
    [Fact]
    public void Without_clan_or_friends_the_after_connect_steps_run_five_times_a_second_apart_and_never_report_the_link_up()
    {
        _chat.activate();
        client.ReportConnected();
        _f.Host.Step();
        Assert.Equal(1, _chat.retryCount);
        _f.Host.RunSeconds(10f);
        Assert.Equal(ChatManager.MaxRetries + 1, _chat.retryCount);
        Assert.Empty(lines("link up"));
        Assert.Empty(lines("subscribe"));
        Assert.Empty(lines("friends"));
    }

    [Fact]
    public void In_a_clan_the_link_subscribes_to_its_channel_registers_the_directory_and_reports_itself_up()
    {
        // Clan, application id and version are all set before activate, because Connect is called
        // inside it and not on a later frame.
        inClan();
        // The deployment's settings: the application id and version the service is told.
        (_chat.chatAppId, _chat.chatAppVersion) = ("app-7", "2.1");
        _chat.activate();
        Assert.Equal("EU", client.Region);
        Assert.Equal("connect me EU app-7 2.1 t=" + Time.GameTime.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), lines("connect").Single());
        client.ReportConnected();
        _f.Host.Step();
        Assert.Equal(["subscribe c1", "friends cat"], [.. lines("subscribe"), .. lines("friends")]);
        Assert.Single(lines("link up"));
        Assert.Equal(0, _chat.retryCount);

        // The subscription answers with the player's state on the channel.
        client.Report(l => l.OnSubscribed(["c1"], [true]));
        _f.Host.Step();
        Assert.Contains("#c1 #STT|me|0", _log);

        // activate with a client only refreshes presence.
        _log.Clear();
        _chat.activate();
        Assert.Single(_clients);
        Assert.Equal(["friends cat", "#c1 #QO|2", "#c1 #STTR"], _log);
    }

    /// <summary>
    /// Two subscription answers arrive in the same frame. The first one sends the join line and
    /// clears isNotClanMember, so the second sends none. The pattern ends in plain digits because
    /// the last field is a time.
    /// </summary>
    [Fact]
    public void A_new_member_announces_the_join_once_on_the_channel()
    {
        inClan();
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        _f.Db.usrTable.isNotClanMember = true;
        _chat.activate();
        client.ReportConnected();
        client.Report(l => l.OnSubscribed(["c1"], [true]));
        client.Report(l => l.OnSubscribed(["c1"], [true]));
        _f.Host.Step();
        var joined = lines("#c1 #M|").Single();
        Assert.Matches(@"^#c1 #M\|<color=#00FF00>\[Joined the clan\]</color>\|Me\|10\|1\|1\|\d+$", joined);
        Assert.False(_f.Db.usrTable.isNotClanMember);
    }

    [Fact]
    public void The_join_announced_is_the_line_the_back_end_stored_its_text_and_time_so_the_history_and_the_channel_agree()
    {
        inClan();
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        const long stored = 638_700_000_000_000_000L;
        // Only the last entry fits on every count. The first is also the player's join but 50
        // ticks older, the second is Cat's, and the third is the player's newest line but not a
        // join.
        ClanDataManager.instance!.myClan!.chatMessages =
        [
            new ChatMessage("me", "<color=#00FF00>[Joined the clan]</color>|Me|10|1|1", default) { utcTicks = stored - 50 },
            new ChatMessage("cat", "<color=#00FF00>[Joined the clan]</color>|Cat|4|1|1", default) { utcTicks = stored + 10 },
            new ChatMessage("me", "hello|Me|10|1|1", default) { utcTicks = stored + 20 },
            new ChatMessage("me", "<color=#00FF00>[Joined the clan]</color>|Me|10|1|1", default) { utcTicks = stored },
        ];
        _f.Db.usrTable.isNotClanMember = true;
        _chat.activate();
        client.ReportConnected();
        client.Report(l => l.OnSubscribed(["c1"], [true]));
        _f.Host.Step();
        Assert.Equal("#c1 #M|<color=#00FF00>[Joined the clan]</color>|Me|10|1|1|" + stored.ToString(System.Globalization.CultureInfo.InvariantCulture), lines("#c1 #M|").Single());
    }

    [Fact]
    public void Deliveries_reach_the_commands_with_the_sender_the_service_stamped_and_status_reports_update_the_directory()
    {
        inClan();
        _chat.activate();
        client.ReportConnected();
        _f.Host.Step();
        // Cleared so that what connecting produced is left out and the first event below is the
        // first delivery.
        _f.Events.Clear();
        _log.Clear();

        client.Report(l => l.OnGetMessages("c1", ["cat"], ["#M|hi|Cat|4|2|0|42"]));
        // A line naming another sender in its fields is still the stamped sender's.
        client.Report(l => l.OnPrivateMessage("cat", "#STT|ann|1", "cat:me"));
        client.Report(l => l.OnStatusUpdate("cat", 2, false, null));
        client.Report(l => l.OnStatusUpdate("nobody", 2, false, null));
        _f.Host.Step();
        // The last field is cut off as the time and the rest stays in the body: "hi|Cat|4|2|0|42"
        // becomes the body "hi|Cat|4|2|0|" and 42 ticks.
        Assert.Equal("chat cat hi|Cat|4|2|0| 42", _f.Events[0]);
        // "ann" may be missing from the directory made for the clan, and a missing member counts
        // as READY here.
        Assert.Equal(SquadMatchManager.MemberState.READY, _f.Squad.members.GetValueOrDefault("ann")?.state ?? SquadMatchManager.MemberState.READY);
        Assert.True(_f.Squad.members["cat"].isOnline);
        Assert.Equal(["status cat []"], _f.Events.Where(e => e.StartsWith("status", StringComparison.Ordinal)));
        // Each status report answers with the player's state.
        Assert.Equal(2, lines("#c1 #STT|me|0").Length);

        client.Report(l => l.OnStatusUpdate("cat", 0, false, null));
        client.ReportDisconnected();
        _f.Host.Step();
        Assert.False(_f.Squad.members["cat"].isOnline);
        Assert.False(_chat.isConnected);
        Assert.Single(lines("lost"));
        Assert.Equal(["link down"], _log.Where(l => l.StartsWith("link", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(" t=", StringComparison.Ordinal)]));
    }

    /// <summary>
    /// No frame is stepped after SetPaused, so the one extra Service call is made by the pause
    /// handling itself, which lets queued lines leave before frames stop.
    /// </summary>
    [Fact]
    public void Pausing_in_a_squad_match_tells_the_listeners_and_sends_what_they_queued_at_once()
    {
        inClan();
        _chat.activate();
        _f.Host.Step();
        var serviced = client.Services;
        _f.Squad.squadMatchActive = true;
        _f.Host.Runtime.SetPaused(true);
        Assert.Single(lines("lost"));
        Assert.Equal(serviced + 1, client.Services);
    }
}
