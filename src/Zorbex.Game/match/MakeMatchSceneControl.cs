using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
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

    /// <summary>What the scene shows: the localized description, the timer, the error, the loading mark.</summary>
    public string descText = "";
    public string timerText = "";
    public string matchingText = "";
    public string regionText = "";
    public string errorText = "";
    public bool errorPanelShown;
    public bool cancelButtonShown;
    public bool timerShown;
    public bool loadingShown;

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
        cancelButtonShown = true;
        timerShown = false;
        descText = MatchText.get("CONNECTING");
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
        cancelButtonShown = false;
        Invoke(nameof(enableCancelButton), 5f);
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

        if (Application.InternetReachability == NetworkReachability.NotReachable)
        {
            showError();
            return;
        }

        var u = MultiConnManager.usr;
        CsDebug.Log($"[ZORBEX] MakeMatchSceneControl-> play count {u.totalPlayCount}, tutorial level {u.tutorialLevel}");
        var client = conn.client;
        if (offlineWanted())
        {
            conn.setOffline();
            // Switching offline mode on usually entered the local room already (connected, then found a match).
            if (!client.InRoom) client.CreateRoom(new Protocol.Rooms.RoomOptions());
            else conn.OnJoinedRoom();
            return;
        }

        if (client.OfflineMode) client.OfflineMode = false;
        if (!conn.isConnected)
        {
            conn.Connect();
            return;
        }

        regionText = client.CurrentRegion ?? "";
        conn.FindMatch(roomNameToJoin);
        roomNameToJoin = "";
    }

    private static bool offlineWanted() =>
        playsOffline(MultiConnManager.usr.tutorialLevel, MetaDataManager.instance?.forceOfflineMode ?? false);

    public void retryButtonClick()
    {
        errorPanelShown = false;
        startMatch();
    }

    public void enableCancelButton() => cancelButtonShown = true;

    private void onConnectedToRoom()
    {
        isConnected = true;
        timerShown = true;
        descText = MatchText.get("SEARCH FOR PLAYERS");
        CancelInvoke(nameof(enableCancelButton));
        cancelButtonShown = true;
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

        showError();
    }

    private void onDisconnectFromServer()
    {
        if (!reconnectRequired) return;
        reconnectRequired = false;
        conn.Connect();
    }

    public void connectDelayed() => conn.Connect();

    private void showError()
    {
        errorText = MatchText.get("CONNERROR");
        errorPanelShown = true;
    }

    protected override void Update()
    {
        var client = conn.client;
        if (isConnected && client.InRoom)
        {
            t += Time.DeltaTime;
            timerText = ((int)Math.Floor(t)).ToString(CultureInfo.InvariantCulture) + MatchText.get("s");
            matchingText = "ML " + conn.matchingLevel.ToString(CultureInfo.InvariantCulture);
            regionText = client.CurrentRegion ?? "";
            if (client.IsMasterClient && !isGameStarted)
            {
                var u = MultiConnManager.usr;
                var wait = MetaDataManager.instance?.connWaitHangar ?? 10;
                if (shouldStart(false, t, wait, client.OfflineMode, client.CurrentRoom!.PlayerCount, u.tutorialLevel)) sendStart(client);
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

        if (cancelButtonShown && !isGameStarted && Input.GetKeyDown(KeyCode.Escape)) cancelButtonClick();
        draw();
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
        cancelButtonShown = false;
        timerShown = false;
        descText = "";
        loadingShown = true;
    }

    public void cancelButtonClick()
    {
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

    private void draw()
    {
        var cx = Screen.Width / 2f;
        var cy = Screen.Height / 2f;
        var accent = new Color(0.95f, 0.62f, 0.15f);
        if (errorPanelShown)
        {
            DebugOverlay.Text(errorText, cx - 160f, cy, 32f, new Color(0.9f, 0.2f, 0.1f));
            return;
        }

        if (loadingShown) DebugOverlay.Text("...", cx - 20f, cy, 48f, accent);
        if (descText.Length > 0) DebugOverlay.Text(descText, cx - 200f, cy - 60f, 36f, Color.White);
        if (timerShown) DebugOverlay.Text(timerText, cx - 30f, cy, 48f, accent);
        if (matchingText.Length > 0) DebugOverlay.Text(matchingText + "   " + regionText, 16f, Screen.Height - 40f, 22f, Color.White);
        var players = conn.client.CurrentRoom?.PlayerCount ?? 0;
        if (Core.Record.GamePrefs.isCheatingMode) DebugOverlay.Text($"players {players}", 16f, 16f, 22f, Color.White);
    }
}
