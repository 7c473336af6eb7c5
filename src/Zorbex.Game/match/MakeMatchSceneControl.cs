using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Scenes;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Social;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Match;

/// <summary>
/// The match-making scene: plays offline against bots in the tutorial or when the design data says so,
/// otherwise connects, enters a room and waits; the master client starts the match for everybody with
/// "loadGameSceneOnNet", and every client then holds the room's messages and loads the arena.
/// </summary>
public sealed class MakeMatchSceneControl : Behaviour
{
    public const string SceneName = "CreateMatchScene";

    /// <summary>Fixed view id of the scene's network view.</summary>
    public const int ViewId = 1;

    /// <summary>Seconds without a room after which the scene reconnects, once.</summary>
    public const float RoomTimeout = 30f;

    /// <summary>The arena scenes by the room property "stage".</summary>
    public static readonly string[] StageScenes =
    [
        "GameScene1_V3", "GameScene2_V2", "GameScene3_V2", "GameScene4", "GameScene5_V3",
        "GameScene6", "GameScene7_V2", "GameScene7", "GameScene8", "GameScene5_V2",
    ];

    /// <summary>A room to join directly (set by the alert or a squad before the scene loads); emptied once used.</summary>
    public static string roomNameToJoin = "";

    public float t;
    public bool isConnected;
    public bool isGameStarted;
    public bool reconnectRequired;
    public int squadMemberCount;
    public int retryCount;
    public float connectDelay;
    public bool isTimeoutRetried;
    public bool isCancelMatchSent;
    public string sceneNameForLoad = "";

    /// <summary>The scene's controls, set by its builder; a scene without them still matches, it only shows nothing.</summary>
    public GameObject? errorPanel;
    public Text? errorText;
    public GameObject? sceneLoadingObj;
    public Text? timerText;
    public Text? descText;
    public Text? regionText;
    public Text? matchingText;
    public GameObject? cancelButton;

    /// <summary>The squad's room connection list, shown in a squad match of the squad type.</summary>
    public GameObject? SquadStatusPanel;

    /// <summary>The error panel's offer to play against bots, and the line that says why the battle would be offline.</summary>
    public GameObject? offlineButton;
    public Text? offlineText;

    /// <summary>The developer line (matching level, region, players in the room), shown only in cheating mode.</summary>
    public GameObject? devInfo;
    public Text? playersText;

    private NetworkViewComponent? _view;

    /// <summary>The payload of "loadGameSceneOnNet": when the master started the match and the match's id.</summary>
    public sealed class StartGameData
    {
        public double msgTime;
        public string guidStr = "";
    }

    private static MultiConnManager conn => MultiConnManager.instance ?? throw new InvalidOperationException("No MultiConnManager in this run.");

    protected override void Awake()
    {
        _view = GameObject.GetComponent<NetworkViewComponent>() ?? GameObject.AddComponent<NetworkViewComponent>();
        _view.Client = conn.client;
        _view.ViewId = ViewId;
    }

    protected override void OnEnable()
    {
        show(cancelButton, true);
        show(timerText, false);
        setText(descText, MatchText.get("CONNECTING"));
        MultiConnManager.onConnectedToRoom += onConnectedToRoom;
        MultiConnManager.onConnectedToServer += OnConnectedToServer;
        MultiConnManager.onFailedConnectedToServer += OnFailedToConnectedToServer;
        MultiConnManager.onDisconnectFromServer += onDisconnectFromServer;
    }

    protected override void OnDisable()
    {
        MultiConnManager.onConnectedToRoom -= onConnectedToRoom;
        MultiConnManager.onConnectedToServer -= OnConnectedToServer;
        MultiConnManager.onFailedConnectedToServer -= OnFailedToConnectedToServer;
        MultiConnManager.onDisconnectFromServer -= onDisconnectFromServer;
    }

    protected override void Start()
    {
        Application.TargetFrameRate = 15;
        show(cancelButton, false);
        show(devInfo, GamePrefs.isCheatingMode);
        Invoke(nameof(enableCancelButton), 5f);
        // Out of the home scene the player is in a game for the squad lists of the others.
        ChatManager.sendState();
        startMatch();
    }

    /// <summary>Offline against bots while in the tutorial (below level 22) or when the design data forces it.</summary>
    public static bool playsOffline(int tutorialLevel, bool forceOfflineMode) => tutorialLevel < 22 || forceOfflineMode;

    /// <summary>
    /// Whether the master starts the match now: a complete friendly squad, the waiting time up, offline
    /// play, a full room (more than 11) or the first tutorial steps.
    /// </summary>
    public static bool shouldStart(bool friendlyReady, float t, int connWaitHangar, bool offline, int playerCount, int tutorialLevel) =>
        friendlyReady || t >= connWaitHangar || offline || playerCount > 11 || tutorialLevel <= 3;

    /// <summary>What a squad's room does on its master's frame.</summary>
    public enum SquadWait
    {
        /// <summary>No squad is missing: the usual start rules apply.</summary>
        None,

        /// <summary>Members of the squad are still on their way: no start.</summary>
        Wait,

        /// <summary>The leader gives up on them: "#CM" takes the squad home.</summary>
        Cancel,
    }

    /// <summary>
    /// In a squad match of the squad type the match waits for all its members; after twice the hangar wait its
    /// leader cancels, once. A master who is not the leader (the leader is not in the room to cancel) stops
    /// waiting then, so the room never waits for ever.
    /// </summary>
    public static SquadWait squadWait(bool squadMatch, bool allConnected, bool isLeader, bool cancelSent, float t, int connWaitHangar)
    {
        if (!squadMatch || allConnected) return SquadWait.None;
        if (t < 2 * connWaitHangar) return SquadWait.Wait;
        if (isLeader) return cancelSent ? SquadWait.Wait : SquadWait.Cancel;
        return SquadWait.None;
    }

    /// <summary>The arena of a stage: the first arena in the first tutorial steps, else the stage's.</summary>
    public static string sceneForStage(int stage, int tutorialLevel)
    {
        if (tutorialLevel < 4) return StageScenes[0];
        return StageScenes[Math.Clamp(stage, 0, StageScenes.Length - 1)];
    }

    public void startMatch()
    {
        var players = SessionPlayerManager.instance;
        if (players is not null)
        {
            players.usedViewIds.Clear();
            players.isReTryToConnect = false;
        }

        if (SquadMatchManager.isFriendlyMatch) squadMemberCount = SquadMatchManager.instance!.getActiveSquadMemberCount();
        // The squad's list counts its members into this room afresh; until it does, nobody is there.
        if (SquadMatchManager.isSquadMatch) SquadMatchManager.instance!.isAllSquadMembersConnectedToRoom = false;
        show(SquadStatusPanel, SquadMatchManager.isSquadMatch);

        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            showError("NONETWORKOFFLINE");
            return;
        }

        var u = MultiConnManager.usr;
        CsDebug.Log($"[ZORBEX] MakeMatchSceneControl-> play count {u.totalPlayCount}, tutorial level {u.tutorialLevel}");
        var client = conn.client;
        if (offlineWanted())
        {
            playOffline();
            return;
        }

        if (client.OfflineMode) client.OfflineMode = false;
        if (!conn.isConnected)
        {
            conn.Connect();
            return;
        }

        // A squad plays in its leader's region: connected elsewhere, the client reconnects there first.
        if (SquadMatchManager.instance is { squadMatchActive: true, squadMatchRegion: { Length: > 0 } squadRegion }
            && !string.Equals(squadRegion.Trim(), client.CurrentRegion, StringComparison.OrdinalIgnoreCase))
        {
            CsDebug.Log($"[ZORBEX] MakeMatchSceneControl-> connected to {client.CurrentRegion}, the squad plays in {squadRegion}; reconnecting");
            reconnectRequired = true;
            client.Disconnect();
            return;
        }

        // With room servers registered with the back end, the server is chosen for this match: the client
        // connects again through the back end's choice before it looks for a room.
        if (conn.playsOnRegisteredServer)
        {
            CsDebug.Log("[ZORBEX] MakeMatchSceneControl-> asking the back end where this match plays; reconnecting");
            reconnectRequired = true;
            client.Disconnect();
            return;
        }

        setText(regionText, client.CurrentRegion ?? "");
        conn.FindMatch(roomNameToJoin);
        roomNameToJoin = "";
    }

    private static bool offlineWanted() =>
        playsOffline(MultiConnManager.usr.tutorialLevel, MetaDataManager.instance?.forceOfflineMode ?? false);

    /// <summary>Offline against bots: the local room, with the arena and mode the joined-room handling gives it.</summary>
    private static void playOffline()
    {
        conn.setOffline();
        // Switching offline mode on usually entered the local room already (connected, then found a match).
        if (!conn.client.InRoom) conn.client.CreateRoom(new Protocol.Rooms.RoomOptions());
        else conn.OnJoinedRoom();
    }

    public void retryButtonClick()
    {
        show(errorPanel, false);
        startMatch();
    }

    /// <summary>The error panel's offer when no battle server answers: this battle against bots, on this device.</summary>
    public void playOfflineButtonClick()
    {
        show(errorPanel, false);
        CsDebug.Log("[ZORBEX] MakeMatchSceneControl-> no battle server; the player chose an offline battle");
        playOffline();
    }

    public void enableCancelButton() => show(cancelButton, true);

    private void onConnectedToRoom()
    {
        isConnected = true;
        show(timerText, true);
        setText(descText, MatchText.get("SEARCH FOR PLAYERS"));
        CancelInvoke(nameof(enableCancelButton));
        show(cancelButton, true);
    }

    private void OnConnectedToServer()
    {
        conn.FindMatch(roomNameToJoin);
        roomNameToJoin = "";
    }

    private void OnFailedToConnectedToServer()
    {
        retryCount++;
        if (retryCount == 1)
        {
            CsDebug.Log("[ZORBEX] MakeMatchSceneControl-> connection failed, trying once more");
            conn.Connect();
            return;
        }

        showError("NOSERVEROFFLINE");
    }

    private void onDisconnectFromServer()
    {
        if (!reconnectRequired) return;
        reconnectRequired = false;
        conn.Connect();
    }

    public void connectDelayed() => conn.Connect();

    /// <param name="why">The key of the line that says why the offered battle would be offline.</param>
    private void showError(string why)
    {
        setText(errorText, MatchText.get("CONNERROR"));
        setText(offlineText, MatchText.get(why));
        show(offlineButton, true);
        show(errorPanel, true);
    }

    protected override void Update()
    {
        var client = conn.client;
        if (isConnected && client.InRoom)
        {
            t += Time.DeltaTime;
            setText(timerText, ((int)Math.Floor(t)).ToString(CultureInfo.InvariantCulture) + MatchText.get("s"));
            setText(matchingText, "ML " + conn.matchingLevel.ToString(CultureInfo.InvariantCulture));
            setText(regionText, client.CurrentRegion ?? "");
            setText(playersText, "players " + client.CurrentRoom!.PlayerCount.ToString(CultureInfo.InvariantCulture));
            if (client.IsMasterClient && !isGameStarted)
            {
                var u = MultiConnManager.usr;
                var wait = MetaDataManager.instance?.connWaitHangar ?? 10;
                var players = client.CurrentRoom!.PlayerCount;
                var friendlyReady = SquadMatchManager.isFriendlyMatch && players >= squadMemberCount;
                switch (squadWait(SquadMatchManager.isSquadMatch, SquadMatchManager.instance?.isAllSquadMembersConnectedToRoom ?? false,
                            MultiConnManager.leadsSquad, isCancelMatchSent, t, wait))
                {
                    case SquadWait.Cancel:
                        isCancelMatchSent = true;
                        CsDebug.Log("[ZORBEX] MakeMatchSceneControl-> the squad did not gather in time; cancelling its match");
                        ChatManager.sendCancelMatch(u.userNameKey);
                        break;
                    case SquadWait.Wait:
                        break;
                    default:
                        if (shouldStart(friendlyReady, t, wait, client.OfflineMode, players, u.tutorialLevel)) sendStart(client);
                        break;
                }
            }
        }
        else if (!isConnected && !isTimeoutRetried)
        {
            connectDelay += Time.DeltaTime;
            if (connectDelay >= RoomTimeout)
            {
                CsDebug.Log("[ZORBEX] MakeMatchSceneControl-> no room after 30 s, reconnecting");
                isTimeoutRetried = true;
                if (client.IsConnected && !client.OfflineMode) client.Disconnect();
                Invoke(nameof(connectDelayed), 0.5f);
            }
        }

        if (cancelButton is { ActiveSelf: true } && !isGameStarted && Input.GetKeyDown(KeyCode.Escape)) cancelButtonClick();
    }

    private void sendStart(RoomClient client)
    {
        isGameStarted = true;
        showLoading();
        var data = new StartGameData { msgTime = client.Time, guidStr = Guid.NewGuid().ToString("N") };
        // Buffered and through the server, so a later joiner gets the same start the moment it joins.
        _view!.Rpc(nameof(loadGameSceneOnNet), RpcTarget.AllBufferedViaServer, MatchBytes.write(data));
    }

    /// <summary>The start call, on every client: note the start for the session, hold the room's messages and load the arena.</summary>
    public void loadGameSceneOnNet(byte[] sgd)
    {
        if (!MatchBytes.tryReadStart(sgd, out var data))
        {
            CsDebug.LogWarning("[ZORBEX] MakeMatchSceneControl-> a start call with unreadable data was dropped");
            return;
        }

        // The master hears its own call back from the server; the arena is loaded once.
        if (sceneNameForLoad.Length > 0) return;
        var client = conn.client;
        CsDebug.Log($"[ZORBEX] MakeMatchSceneControl-> match {data.guidStr} started {client.Time - data.msgTime:0.00} s ago");
        SessionManager.startSessionTime = data.msgTime;
        SessionManager.sessionId = data.guidStr;
        // Nothing of the match may be handled before the arena exists; its spawner lets the messages go.
        client.IsMessageQueueRunning = false;
        isGameStarted = true;
        showLoading();
        var stage = client.CurrentRoom?.CustomProperties.TryGetValue(RoomPropertyKeys.Stage, out var s) == true && s is int i ? i : 0;
        sceneNameForLoad = sceneForStage(stage, MultiConnManager.usr.tutorialLevel);
        SceneManager.LoadScene(sceneNameForLoad);
    }

    private void showLoading()
    {
        show(cancelButton, false);
        show(timerText, false);
        show(descText, false);
        show(sceneLoadingObj, true);
    }

    private static void show(GameObject? control, bool active) => control?.SetActive(active);

    private static void show(Component? control, bool active) => control?.GameObject.SetActive(active);

    private static void setText(Text? text, string value)
    {
        if (text is not null) text.Value = value;
    }

    public void cancelButtonClick()
    {
        // The leader's cancel takes the whole squad home through "#CM"; a second press leaves alone.
        if (!isCancelMatchSent && MultiConnManager.leadsSquad)
        {
            isCancelMatchSent = true;
            ChatManager.sendCancelMatch(MultiConnManager.usr.userNameKey);
            return;
        }

        var client = conn.client;
        if (client.InRoom)
        {
            if (client.IsMasterClient && client.CurrentRoom!.PlayerCount == 1 && !client.OfflineMode)
            {
                client.CurrentRoom.IsVisible = false;
                client.CurrentRoom.IsOpen = false;
            }

            client.LeaveRoom(becomeInactive: true);
        }

        if (SceneManager.IsRegistered("HomeLoadingScene")) SceneManager.LoadScene("HomeLoadingScene");
        else if (SceneManager.IsRegistered("HomeScene")) SceneManager.LoadScene("HomeScene");
    }

    /// <summary>The error panel's quit: the local notifications are scheduled, then the game ends.</summary>
    public void quitButtonClick()
    {
        NotifHelper.instance?.setNotifs();
        Application.Quit();
    }

    protected override void OnApplicationPause(bool paused)
    {
        var client = conn.client;
        if (!paused || !client.IsMasterClient || client.CurrentRoom is not { PlayerCount: > 1 } room || client.LocalPlayer is null) return;
        if (room.GetNextPlayer(client.LocalPlayer) is { } next && next != client.LocalPlayer) client.SetMasterClient(next);
        client.SendOutgoingCommands();
    }
}
