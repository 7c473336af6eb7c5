using System.Collections;
using System.Text.Json;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Scheduling;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Protocol.Chat;
using Zorbex.Services.Backend;
using Zorbex.Services.Chat;

namespace Zorbex.Game.Social;

/// <summary>
/// The link to the chat service: connecting as the signed-in player, the clan's channel, presence,
/// the reconnect once a second while the link is wanted, and the watchdog that rebuilds a connection
/// left half-open. The chat client is serviced once a frame and reports only then, so every report,
/// command and event runs on the game thread in arrival order. Waits are on game time.
/// </summary>
public sealed partial class ChatManager : IChatLink, IChatClientListener
{
    public delegate void ChatConnectionActions(bool isConnected);

    /// <summary>The link came up (true) or went down (false).</summary>
    public static event ChatConnectionActions? onConnectionStatusChanged;

    /// <summary>A connected link was lost, or the game paused during a squad match.</summary>
    public static event ChatStatusActions? onDisconnected;

    internal static void raiseConnectionStatusChanged(bool connected) => onConnectionStatusChanged?.Invoke(connected);

    internal static void raiseDisconnected() => onDisconnected?.Invoke(null, []);

    /// <summary>How long a connection may stay signed in but not ready before it is rebuilt, and the pause before the new one.</summary>
    public const float WatchdogSeconds = 3f, RebuildDelaySeconds = 0.25f;

    /// <summary>Game time between reconnect attempts, and between the after-connect retries of a player with neither clan nor friends.</summary>
    public const float ReconnectSeconds = 1f, RetrySeconds = 1f;

    /// <summary>After-connect retries for a player with neither clan nor friends.</summary>
    public const int MaxRetries = 4;

    /// <summary>Makes the platform chat client for a listener; none without a back end. Replaceable, like the other clients.</summary>
    public static Func<IChatClientListener, IChatClient?> makeClient = backendClient;

    /// <summary>The deployment's chat settings, under the assets: the service's application id and version.</summary>
    public const string SettingsPath = "Settings/Chat";

    /// <summary>The service's application id; a setting of the deployment, empty where the service checks none.</summary>
    public string chatAppId = "";

    /// <summary>The application version given to the service on every connect; a setting (the game's own version when empty).</summary>
    public string chatAppVersion = "";

    /// <summary>The link is wanted: <see cref="activate"/> sets it; <see cref="deActivate"/> and the watchdog clear it.</summary>
    public bool isActivated;

    public IChatClient? chatClient;

    /// <summary>Set when the service reports the connection, cleared when it reports a disconnection.</summary>
    public bool isConnected { get; private set; }

    /// <summary>The last state the chat client reported.</summary>
    public ChatState currentState = ChatState.Uninitialized;

    /// <summary>Game time gathered toward the next reconnect attempt.</summary>
    public float reconnDelay;

    /// <summary>After-connect retries while the player has neither clan nor friends.</summary>
    public int retryCount;

    private Routine? _watchdog;

    // Only a link with a client sends: after a drop nothing is left to send on, whatever isConnected says.
    bool IChatLink.isConnected => isConnected && chatClient is not null;

    private static UsrTable? usr => UsrDbManager.instance?.usrTable;

    private static IChatClient? backendClient(IChatClientListener listener) =>
        BackendServices.Current is { } s ? SignalRChatClient.ForBackend(listener, s.Connection, s.Context.Log) : null;

    private static string region => MetaDataManager.instance?.chatRegion ?? "EU";

    private string appVersion => chatAppVersion.Length > 0 ? chatAppVersion : Application.Version;

    /// <summary>Reads the deployment's chat settings; a missing or unreadable file leaves them empty.</summary>
    private void readSettings()
    {
        var json = Resources.LoadText(SettingsPath);
        if (string.IsNullOrWhiteSpace(json)) return;
        try
        {
            using var doc = JsonDocument.Parse(json);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return;
            string text(string key) => doc.RootElement.TryGetProperty(key, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString()!.Trim() : "";
            if (chatAppId.Length == 0) chatAppId = text("appId");
            if (chatAppVersion.Length == 0) chatAppVersion = text("appVersion");
        }
        catch (JsonException e)
        {
            CsDebug.Log("[ZORBEX] ChatManager -> chat settings unreadable: " + e.Message);
        }
    }

    // ---- IChatLink: what the commands send through ---------------------------------------------

    public void publish(string channel, string text)
    {
        if (isConnected) chatClient?.PublishMessage(channel, text);
    }

    public void sendPrivate(string uid, string text)
    {
        if (isConnected) chatClient?.SendPrivateMessage(uid, text);
    }

    public void addFriends(IReadOnlyList<string> uids)
    {
        if (isConnected) chatClient?.AddFriends(uids);
    }

    // ---- Connecting ---------------------------------------------------------------------------

    /// <summary>Wants the link: connects a new client, or with one already there refreshes presence.</summary>
    public void activate()
    {
        isActivated = true;
        if (chatClient is not null)
        {
            refreshFriendList();
        }
        else if (makeClient(this) is { } client)
        {
            chatClient = client;
            client.Region = region;
            connectClient();
        }
        else
        {
            CsDebug.Log("[ZORBEX] ChatManager -> no chat service to connect to");
        }
        if (squad is { members.Count: 0 } s) s.generateMembers(false);
    }

    private void connectClient() => chatClient?.Connect(chatAppId, appVersion, ownUid, ChatRoutes.Online);

    /// <summary>Drops the link.</summary>
    public void deActivate()
    {
        isActivated = false;
        // A watchdog of the dropped client would otherwise bring the link back.
        stopWatchdog();
        CancelInvoke(nameof(applyConnected));
        dropClient();
    }

    private void dropClient()
    {
        if (chatClient is not { } client) return;
        client.Disconnect(ChatDisconnectCause.DisconnectByClientLogic);
        chatClient = null;
        // The dropped client reports nothing more: the link starts over from disconnected, and so does presence.
        squad?.clearPresence();
        currentState = ChatState.Disconnected;
        reconnDelay = 0f;
        raiseConnectionStatusChanged(false);
    }

    /// <summary>The steps after connecting: the clan's channel, the friends' presence and the connected event.</summary>
    public void applyConnected()
    {
        if (clanId is { } c)
        {
            retryCount = 0;
            chatClient?.Subscribe([c]);
        }
        else if (usr is not { friends.Count: > 0 })
        {
            // Neither clan nor friends yet: try again a few times, a second apart.
            retryCount++;
            if (retryCount <= MaxRetries && isConnected) Invoke(nameof(applyConnected), RetrySeconds);
            return;
        }
        else
        {
            retryCount = 0;
        }
        addFriends();
        raiseConnectionStatusChanged(true);
    }

    /// <summary>Registers every directory member with the service, so it reports their status.</summary>
    public void addFriends()
    {
        if (squad is not { } s) return;
        addFriends([.. s.getAllMembers().Keys.Where(k => k != ownUid)]);
    }

    // ---- The clan channel ---------------------------------------------------------------------

    /// <summary>
    /// A clan chat line: the five fields (text, nickname, level, flag, role) and the UTC ticks as text.
    /// Published on the clan's channel and stored in the clan's history, only while connected.
    /// </summary>
    public static void sendMessage(string msgText, string timeStr)
    {
        if (link is not { isConnected: true } l || clanId is not { } c) return;
        l.publish(c, join(ChatCommands.Message, msgText, timeStr));
        ClanDataManager.instance?.submitClanChatMessage(ClanDataManager.instance.myMember?.uid ?? ownUid, c, msgText, timeStr);
    }

    private static string join(string word, params string[] fields) => ChatCommands.join(word, fields);

    /// <summary>A new member's first subscription tells the clan once; the flag is saved so it is not told again.</summary>
    private static void announceFirstJoin()
    {
        if (ClanDataManager.instance is not { myClan: not null, myMember: { } me } || usr is not { isNotClanMember: true } u) return;
        u.isNotClanMember = false;
        UsrDbManager.instance?.saveLocal();
        // Live on the channel only: the back end already keeps its own "joined" line in the history. That
        // stored line goes out as it is, text and time, so a game holding both shows it once.
        var stored = storedJoinLine(ClanDataManager.instance.myClan, me.uid);
        var text = stored?.text ?? JoinedLabelStart + MultiLangManager.getMultiStr("Joined the clan") + "]</color>";
        var utc = stored is { } s ? new DateTime(s.utcTicks, DateTimeKind.Utc) : NistDate.DeviceUtcNow;
        if (link is { } l && clanId is { } c)
            l.publish(c, ChatCommands.chatLine(text, me.nickname, me.level, me.flagId, (int)me.role, utc));
    }

    /// <summary>How the back end's own "joined" line begins; only its own lines carry a tag.</summary>
    public const string JoinedLabelStart = "<color=#00FF00>[";

    /// <summary>The newest "joined" line the back end stored for the player in the clan's history.</summary>
    public static (string text, long utcTicks)? storedJoinLine(ClanDataManager.Clan clan, string uid)
    {
        (string, long)? found = null;
        foreach (var m in clan.chatMessages ?? [])
        {
            var text = ClanDataManager.fields(m.message)[0];
            if (m.uid == uid && text.StartsWith(JoinedLabelStart, StringComparison.Ordinal) && (found is not { } f || m.utcTicks >= f.Item2))
                found = (text, m.utcTicks);
        }
        return found;
    }

    // ---- Each frame, pause and shutdown -------------------------------------------------------

    protected override void Update()
    {
        if (currentState == ChatState.Disconnected && isActivated && chatClient is not null)
        {
            reconnDelay += Time.DeltaTime;
            if (reconnDelay > ReconnectSeconds)
            {
                reconnDelay = 0f;
                CsDebug.Log("[ZORBEX] ChatManager -> Trying reconnect  state:" + currentState);
                connectClient();
            }
        }
        chatClient?.Service();
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (!paused || ClanDataManager.instance is null || squad is not { squadMatchActive: true }) return;
        // The lobby answers with its leave commands; they go out before the pause.
        raiseDisconnected();
        chatClient?.Service();
    }

    private void closeLink()
    {
        if (chatClient is { State: not ChatState.Disconnected } client) client.Disconnect(ChatDisconnectCause.DisconnectByClientLogic);
    }

    // ---- The watchdog -------------------------------------------------------------------------

    private void startWatchdog()
    {
        // One watchdog at a time: an older one must not judge a newer connection by its own start.
        stopWatchdog();
        _watchdog = StartCoroutine(controlConnection());
    }

    private void stopWatchdog()
    {
        if (_watchdog is null) return;
        StopCoroutine(_watchdog);
        _watchdog = null;
    }

    /// <summary>A connection still signed in but not ready after 3 s is dropped, and a new one made 0.25 s later.</summary>
    private IEnumerator controlConnection()
    {
        yield return new WaitForSeconds(WatchdogSeconds);
        if (currentState != ChatState.Authenticated) yield break;
        isActivated = false;
        dropClient();
        yield return new WaitForSeconds(RebuildDelaySeconds);
        _watchdog = null;
        activate();
    }

    // ---- What the chat client reports ---------------------------------------------------------

    public void OnChatStateChange(ChatState state)
    {
        currentState = state;
        if (state == ChatState.Authenticated) startWatchdog();
        CsDebug.Log("[ZORBEX] ChatManager -> OnChatStateChange :" + state);
    }

    public void OnConnected()
    {
        CsDebug.Log("[ZORBEX] ChatManager -> OnConnected");
        isConnected = true;
        applyConnected();
    }

    public void OnDisconnected()
    {
        CsDebug.Log("[ZORBEX] ChatManager -> OnDisconnected");
        raiseConnectionStatusChanged(false);
        if (!isConnected) return;
        isConnected = false;
        raiseDisconnected();
    }

    public void OnSubscribed(IReadOnlyList<string> channels, IReadOnlyList<bool> results)
    {
        CsDebug.Log("[ZORBEX] ChatManager -> OnSubscribed");
        announceFirstJoin();
        sendState();
    }

    public void OnUnsubscribed(IReadOnlyList<string> channels) => CsDebug.Log("[ZORBEX] ChatManager -> OnUnsubscribed");

    public void OnUserSubscribed(string channel, string user) => CsDebug.Log("[ZORBEX] ChatManager -> OnUserSubscribed :" + user);

    public void OnUserUnsubscribed(string channel, string user) => CsDebug.Log("[ZORBEX] ChatManager -> OnUserUnsubscribed :" + user);

    public void OnGetMessages(string channelName, IReadOnlyList<string> senders, IReadOnlyList<string> messages)
    {
        for (var i = 0; i < messages.Count && i < senders.Count; i++) receive(senders[i], [messages[i]]);
    }

    public void OnPrivateMessage(string sender, string message, string channelName) => receive(sender, [message]);

    public void OnStatusUpdate(string user, int status, bool gotMessage, string? message)
    {
        CsDebug.Log("[ZORBEX] ChatManager -> OnStatusUpdate :" + user + " status:" + status);
        applyStatusUpdate(user, status);
        sendState();
    }

    /// <summary>The client's own account of a refusal or a failed attempt: for the log, never shown to the player.</summary>
    public void DebugReturn(string message) => CsDebug.Log("[ZORBEX] ChatManager -> chat client: " + message);
}
