using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

using Zorbex.Game.Social;

namespace Zorbex.Game.Match;

/// <summary>
/// Runs one match in the arena: counts down to the start, runs the battle clock, lets the master client
/// close the room and set teams and bots, keeps the teams' kill counts from the room, and at the end
/// publishes the final statistics once and opens the result two seconds later.
/// </summary>
public sealed partial class SessionManager : Behaviour
{
    public delegate void SessionManagerActions();

    /// <summary>Fixed view id of the session's network view.</summary>
    public const int ViewId = 2;

    public const float OnlineCountdown = 15f;
    public const float OfflineCountdown = 10f;
    public const float AssaultLength = 360f;
    public const float SkirmishLength = 240f;
    public const int TutorialEndLevel = 22;

    /// <summary>Seconds between the end and the result screen.</summary>
    public const float ResultDelay = 2f;

    public static SessionManager? instance;
    public static SessionManagerActions? onRoomPropertiesChanged;
    public static SessionManagerActions? onSessionEnd;

    /// <summary>Network time of the match start, set by the start call.</summary>
    public static double startSessionTime;

    /// <summary>Id of the match, set by the start call; empty before the first match.</summary>
    public static string sessionId = "";

    public static float currentPing;
    public static float currentFps;
    public static int sessionTotalPlayCount;
    public static bool lastMatchIsVictory;

    public enum GameResults
    {
        TIMEOUT_FRIEND = 0,
        TIMEOUT_OPPONENT = 1,
        TIMEOUT_DRAW = 2,
        CAPTURED_ENEMY = 3,
        CAPTURED_FRIEND = 4,
        OPPONENT_EMPTY = 5,
        FRIEND_EMPTY = 6,
        MORE_CAPTURE_ENEMY = 7,
        MORE_CAPTURE_FRIEND = 8,
    }

    public GameMode gameMode;
    public GameState currentGameState = GameState.WAIT_FOR_PLAY;
    public GameResults currentGameResults = GameResults.CAPTURED_FRIEND;
    public float startBattleTime;

    /// <summary>Seconds of the countdown kept for making the robots; below 10 so the countdown shows.</summary>
    public float robotCreationDelayTime = 3f;

    public float battleTime;
    public float baseBattleTime;
    public int teamAKillCount;
    public int teamBKillCount;
    public bool isVictory;
    public float safeSize = 450f;
    public float mapSize = 500f;
    public bool invokedMatchResult;
    public bool isStarted;
    public float delay;
    public long pausedTime;
    public float pauseDuration;
    public bool masterClientJobsStarted;
    public float otherPlayersExtraWaitTime;

    /// <summary>Texts of the countdown panel and the clock.</summary>
    public bool waitSessionPanelShown;
    public string waitTimeText = "";
    public string battleTimeText = "";
    private int battleTimeTextSeconds = -1;
    // The overlay's status line, built again only when the state or the clock text changes.
    private string statusLine = "";
    private string? statusLineClock;
    private GameState statusLineState;
    public string gameModeText = "";
    public string condition1Text = "";
    public string condition2Text = "";
    public string condition3Text = "";
    public bool battleControlsOn;

    /// <summary>Set when the result step has run (its screen is another feature's).</summary>
    public bool matchResultsShown;

    /// <summary>How many times the end sequence ran; once per match.</summary>
    public int sessionEndCount;

    private NetworkViewComponent? _view;
    private RoomClient? _client;

    public RoomClient client => _client ?? throw new InvalidOperationException("The session has no room client.");

    protected override void Awake()
    {
        instance = this;
        RobotMatch.current = this;
        _client = MultiConnManager.instance?.client;
        if (_client is not null)
        {
            _view = GameObject.GetComponent<NetworkViewComponent>() ?? GameObject.AddComponent<NetworkViewComponent>();
            _view.Client = _client;
            _view.ViewId = ViewId;
            _client.RoomPropertiesChanged += onRoomPropertiesUpdate;
            listenToConnection(true);
        }

        prepareAIDs();
        gameMode = _client?.CurrentRoom?.CustomProperties.TryGetValue(RoomPropertyKeys.Type, out var typ) == true && typ is int m && m == 1
            ? GameMode.ASSAULT
            : GameMode.SKIRMISH;
        currentGameState = GameState.WAIT_FOR_PLAY;
        findBaseStations();
        attachSpawner();
    }

    protected override void Start()
    {
        Application.TargetFrameRate = GLUtils.instance?.gamePrefs.frameRate60Enabled == true ? 60 : 30;
        waitTimeText = "";
        isVictory = false;
        startBattleTime = _client?.OfflineMode != false ? OfflineCountdown : OnlineCountdown;
        var u = MultiConnManager.usr;
        battleTime = battleLength(gameMode, u.tutorialLevel, u.totalPlayCount, MetaDataManager.instance?.tutorialMapDurations ?? []);
        baseBattleTime = battleTime;
        battleTimeText = clockText(battleTime);
        _client?.SetLocalPlayerProperties(new PropertyTable { [PlayerPropertyKeys.IsReady] = true });
        Invoke(nameof(startDelayed), 0.5f);
    }

    protected override void OnDestroy()
    {
        if (_client is not null) _client.RoomPropertiesChanged -= onRoomPropertiesUpdate;
        listenToConnection(false);
        SessionPlayerManager.instance?.clearPlayerLists();
        if (instance == this) instance = null;
        if (RobotMatch.current == this) RobotMatch.current = null;
        detachSpawner();
        if (UsrDbManager.instance is { } record) record.battleHoldsSaves = false;
        LogEventHelper.LogEvent("PerformanceInfo", performanceInfo());
    }

    /// <summary>Assault 360 s; skirmish 240 s, or the tutorial's minutes for the match count while in the tutorial.</summary>
    public static float battleLength(GameMode mode, int tutorialLevel, int playCount, int[] tutorialMinutes)
    {
        if (mode == GameMode.ASSAULT) return AssaultLength;
        if (tutorialLevel < TutorialEndLevel && tutorialMinutes.Length > 0)
            return tutorialMinutes[Math.Min(Math.Max(playCount, 0), tutorialMinutes.Length - 1)] * 60f;
        return SkirmishLength;
    }

    /// <summary>The countdown left after the time that passed since the start; a late or odd start leaves it whole.</summary>
    public static float correctedCountdown(float left, float elapsed) => elapsed > 0f && elapsed < left ? left - elapsed : left;

    /// <summary>"mm:ss" of whole seconds.</summary>
    public static string clockText(float seconds)
    {
        var whole = (int)Math.Max(seconds, 0f);
        if (whole >= s_clockTexts.Length) return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", whole / 60, whole % 60);
        return s_clockTexts[whole] ??= string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", whole / 60, whole % 60);
    }

    // The clock's texts of the first hour, made once (they are the same in every match).
    private static readonly string?[] s_clockTexts = new string?[3600];
    private static readonly string?[] s_playLines = new string?[3600];

    /// <summary>Makes the clock's texts up to <paramref name="seconds"/> now, so the running clock makes none.</summary>
    private static void prepareClockTexts(float seconds)
    {
        for (var s = Math.Min((int)seconds, s_clockTexts.Length - 1); s >= 0; s--) s_playLines[s] ??= $"{GameState.PLAY}  {clockText(s)}";
    }

    public void startDelayed()
    {
        var elapsed = (float)((_client?.Time ?? startSessionTime) - startSessionTime);
        startBattleTime = correctedCountdown(startBattleTime, elapsed);
        isStarted = true;
    }

    protected override void Update()
    {
        updatePing();
        switch (currentGameState)
        {
            case GameState.WAIT_FOR_PLAY:
                updateWaiting();
                break;
            case GameState.PLAY:
                updatePlaying();
                break;
            case GameState.SESSION_END:
                if (!invokedMatchResult) runSessionEnd();
                break;
        }

        draw();
    }

    private void updateWaiting()
    {
        // Only the battle is measured.
        resetPerformanceValues();
        doMasterClientJobs();
        if (!waitSessionPanelShown) showWaitPanel();
        var dt = Time.DeltaTime;
        startBattleTime -= dt;
        delay += dt;
        if (delay > 0.1f)
        {
            delay = 0f;
            if (isStarted) waitTimeText = clockText(Math.Max(startBattleTime - robotCreationDelayTime, 0f));
        }

        // The kept parts are made a few a frame through the countdown, what lives of them settled as it goes: its last
        // frame has little left to make or move.
        if (SessionPlayerManager.instance?.myPlayer is not null && SpawnManager.instance is { } spawner)
        {
            spawner.prepareSparesOver(startBattleTime - robotCreationDelayTime, dt);
            BattleWarmUp.settleAsYouGo();
        }

        var tutorialLevel = MultiConnManager.usr.tutorialLevel;
        if (startBattleTime - robotCreationDelayTime > 0f && tutorialLevel > 3) return;
        var me = SessionPlayerManager.instance?.myPlayer;
        if (me?.teamId is not null)
        {
            // Those the countdown had no frames left for, before the warm-up's collections.
            SpawnManager.instance?.prepareSpares();
            BattleWarmUp.finish();
            prepareClockTexts(Math.Max(battleTime, baseBattleTime));
            waitSessionPanelShown = false;
            currentGameState = GameState.PLAY;
            if (UsrDbManager.instance is { } record) record.battleHoldsSaves = true;
            startPlayControls();
            return;
        }

        // A client whose team never comes takes over the master's jobs when it is next in line.
        if (_client is { IsMasterClient: false, CurrentRoom: { } room, LocalPlayer: { } local } c && c.MasterClient is { } master
            && room.GetNextPlayer(master) == local)
        {
            c.SetMasterClient(local);
        }
    }

    private void showWaitPanel()
    {
        waitSessionPanelShown = true;
        if (gameMode == GameMode.SKIRMISH)
        {
            gameModeText = MatchText.get("SKIRMISH");
            condition1Text = " -" + MatchText.get("DESTROY ALL ENEMY ROBOTS");
            condition2Text = " -" + MatchText.get("ON TIMEOUT MOST KILLS WINS");
            condition3Text = "";
            hideBaseStations();
        }
        else
        {
            gameModeText = MatchText.get("ASSAULT");
            condition1Text = " -" + MatchText.get("CAPTURE THE ENEMY BASE");
            condition2Text = "";
            condition3Text = "";
        }
    }

    private void updatePlaying()
    {
        samplePerformance(Time.UnscaledDeltaTime, currentPing);
#if DEBUG
        // A developer's shortcut to the end; not in release builds, where it would hand any player the result.
        if (Zorbex.Engine.Input.Input.GetKeyDown(Zorbex.Engine.Input.KeyCode.O))
        {
            currentGameState = GameState.SESSION_END;
            return;
        }
#endif
        checkPauseKey();
        var dt = Time.DeltaTime;
        battleTime = Math.Max(battleTime - dt, 0f);
        delay += dt;
        if (delay > 0.1f)
        {
            delay = 0f;
            // The clock shows whole seconds: a new text only when the second changes.
            var whole = (int)battleTime;
            if (whole != battleTimeTextSeconds || battleTimeText.Length == 0)
            {
                battleTimeTextSeconds = whole;
                battleTimeText = clockText(battleTime);
            }
        }

        if (battleTime <= 0f) currentGameState = GameState.SESSION_END;
    }

    /// <summary>Ends the match now (a capture ends it this way); the end sequence follows once.</summary>
    public void endSession()
    {
        currentGameState = GameState.SESSION_END;
        if (!invokedMatchResult) runSessionEnd();
    }

    private void runSessionEnd()
    {
        invokedMatchResult = true;
        sessionEndCount++;
        if (UsrDbManager.instance is { } record) record.battleHoldsSaves = false;
        battleTimeText = clockText(battleTime);
        if (SessionPlayerManager.instance is { } players)
        {
            foreach (var participant in players.sessionPlayers) participant.updateRoomProperies();
        }

        onSessionEnd?.Invoke();
        sendPlayerIstatisticToOthers();
        setBattleControls(false);
        // No robot choice after the end: the winners and the result screen follow.
        if (hangarControl is { IsDestroyed: false } hangar) Destroy(hangar.GameObject);
        Invoke(nameof(showMatchResultsPanel), ResultDelay);
    }

    /// <summary>The result step: earnings, score, the record and the result screen.</summary>
    public void showMatchResultsPanel()
    {
        matchResultsShown = true;
        CsDebug.Log($"[ZORBEX] SessionManager-> match {sessionId} over: kills A {teamAKillCount}, B {teamBKillCount}");
        openMatchResults();
    }

    // ---- Master client ------------------------------------------------------------------------

    /// <summary>Whether the master starts its jobs: waited long enough, offline, a full room or the first tutorial steps.</summary>
    public static bool shouldStartMasterJobs(float waited, int connWaitInGame, bool offline, int playerCount, int tutorialLevel) =>
        waited >= connWaitInGame || offline || playerCount > 11 || tutorialLevel <= 3;

    public void doMasterClientJobs()
    {
        if (_client is not { IsMasterClient: true } c || masterClientJobsStarted) return;
        otherPlayersExtraWaitTime += Time.DeltaTime;
        var wait = MetaDataManager.instance?.connWaitInGame ?? 5;
        if (!shouldStartMasterJobs(otherPlayersExtraWaitTime, wait, c.OfflineMode, c.CurrentRoom?.PlayerCount ?? 1, MultiConnManager.usr.tutorialLevel)) return;
        masterClientJobsStarted = true;
        if (!c.OfflineMode && c.CurrentRoom is { } room)
        {
            room.IsVisible = false;
            room.IsOpen = false;
            LogEventHelper.LogEvent("MatchStartInfo", new Dictionary<string, object>
            {
                ["PlayerCount"] = room.PlayerCount,
                ["RoomId"] = MultiConnManager.CreatedRoomFilterTxt,
                ["type"] = SquadMatchManager.isFriendlyMatch ? "friendly" : SquadMatchManager.isSquadMatch ? "squad" : "solo",
            });
        }

        Invoke(nameof(startMasterClientJobs), 0.5f);
    }

    public void startMasterClientJobs()
    {
        setTeams();
        StartCoroutine(generateDummyPlayers());
    }

    // ---- Room properties ----------------------------------------------------------------------

    private void onRoomPropertiesUpdate(PropertyTable changes)
    {
        var props = _client?.CurrentRoom?.CustomProperties;
        if (props is null) return;
        (teamAKillCount, teamBKillCount) = countTeamKills(props, id => SessionPlayerManager.instance?.getPlayerById(id));
        onRoomPropertiesChanged?.Invoke();
    }

    /// <summary>The teams' kills from the "kc_" keys: exactly two parts and a known participant; code 1 is team A, any other B.</summary>
    public static (int teamA, int teamB) countTeamKills(IEnumerable<KeyValuePair<string, object?>> props, Func<int, SessionPlayerManager.SessionPlayer?> find)
    {
        int a = 0, b = 0;
        // The room's table without a boxed enumerator: this runs on every property a match publishes.
        if (props is Dictionary<string, object?> table)
        {
            foreach (var (key, value) in table) addTeamKills(key, value, find, ref a, ref b);
        }
        else
        {
            foreach (var (key, value) in props) addTeamKills(key, value, find, ref a, ref b);
        }

        return (a, b);
    }

    // Read in place, no split: "kc_" then the id, no further '_'.
    private static void addTeamKills(string key, object? value, Func<int, SessionPlayerManager.SessionPlayer?> find, ref int a, ref int b)
    {
        if (value is not int kills || !key.StartsWith("kc_", StringComparison.Ordinal)) return;
        var rest = key.AsSpan(3);
        if (rest.Contains('_')) return;
        if (!int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)) return;
        if (find(id) is not { } participant) return;
        if (participant.teamId == RoomTeams.TeamA) a += kills;
        else b += kills;
    }

    // ---- Clocks -------------------------------------------------------------------------------

    public void sendSynchTimesToAll()
    {
        if (_view?.View is null || _client is not { InRoom: true }) return;
        // The payload and the call's arguments are kept: the call writes them out (or drops them offline) as it is made.
        _syncTimesArgs[0] = _syncTimesBytes = MatchBytes.write(syncTimesData(), _syncTimesBytes);
        _view.Rpc(nameof(synchTimes), RpcTarget.OthersBuffered, _syncTimesArgs);
    }

    // Made with the session, so the battle's first clocks make nothing either.
    private byte[]? _syncTimesBytes = MatchBytes.write(default(SyncTimesData));
    private readonly object?[] _syncTimesArgs = new object?[1];

    /// <summary>The master's clocks: taken whatever they say, less the message's age (at most 0.5 s).</summary>
    public void synchTimes(byte[] bytes, RpcInfo info)
    {
        // The server refuses this call from anyone but the master; a stale replay from a former master is ignored too,
        // and so is one that comes while this client knows no room and so no master.
        if (!isMasterActor(info.SenderActor))
        {
            CsDebug.LogWarning($"[ZORBEX] SessionManager-> clocks from actor {info.SenderActor}, who is not the master client, were dropped");
            return;
        }
        if (!MatchBytes.tryReadTimes(bytes, out var data))
        {
            CsDebug.LogWarning("[ZORBEX] SessionManager-> clock data that cannot be read was dropped");
            return;
        }

        applySynedTimes(data.msgTime, data.ACount, data.cTimeA, data.BCount, data.cTimeB, data.bTime);
    }

    /// <summary>Age of a message: now minus its stamp, at most 0.5 s, and 0 for a stamp in the future.</summary>
    public static float messageLag(double now, double msgTime) => now > msgTime ? (float)Math.Min(now - msgTime, 0.5) : 0f;

    protected override void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            pausedTime = NistDate.DeviceUtcNow.Ticks;
            return;
        }

        if (pausedTime == 0) return;
        pauseDuration = (float)TimeSpan.FromTicks(NistDate.DeviceUtcNow.Ticks - pausedTime).TotalSeconds;
        battleTime = Math.Max(battleTime - pauseDuration, 0f);
        askForGameIstatistics();
    }

    /// <summary>The clock's value for tests and the result: one pause of <paramref name="seconds"/>.</summary>
    internal void applyPause(float seconds)
    {
        pauseDuration = seconds;
        battleTime = Math.Max(battleTime - seconds, 0f);
    }

    private void draw()
    {
        updatePanels();
        // The result screen covers the battle: no clock line over it.
        if (matchResultsShown || !developerTextsOn) return;
        if (!ReferenceEquals(statusLineClock, battleTimeText) || statusLineState != currentGameState)
        {
            statusLineClock = battleTimeText;
            statusLineState = currentGameState;
            // In play the line is one of the first hour's, kept like the clock's texts.
            var second = battleTimeTextSeconds;
            statusLine = currentGameState == GameState.PLAY && (uint)second < (uint)s_playLines.Length && ReferenceEquals(s_clockTexts[second], battleTimeText)
                ? s_playLines[second] ??= $"{GameState.PLAY}  {battleTimeText}"
                : $"{currentGameState}  {battleTimeText}";
        }
        drawDeveloperTexts(statusLine);
    }
}
