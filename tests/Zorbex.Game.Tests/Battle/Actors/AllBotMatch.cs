using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>
/// An offline match in which every robot is a bot, run headless in game time: the real match-making
/// scene, arena, session and spawner, with the player's seat taken by a bot too (six a side). That robot is
/// built from a bot's spawn record (a bot's design, guns and factors), not from the saved record, which would
/// put an unarmed, unscaled robot on the player's team and hand the other team the match.
/// The player has no in-battle hangar here, so its robot comes back the way a bot's does, 5 s after it went.
/// Beside the fight the seat plays as a player would (<see cref="HumanLikeSeat"/>): it uses power-ups, to which the
/// enemy bots answer, and picks up the loot its kills drop.
/// Used by the bot match tests, and linked into the bot match benchmark.
/// </summary>
public sealed class AllBotMatch : IDisposable
{
    /// <summary>Frames per second of an offline match without the 60 fps preference.</summary>
    public const int FramesPerSecond = 30;

    private readonly MultiConnManager.MultiConnActions _pick;
    private float _myRobotGone = -1f;
    private bool _firstSpawn;
    private readonly Func<PlayerControl?> _ownRobot;

    /// <param name="stage">The room's "stage": which arena scene loads.</param>
    /// <param name="mode">Skirmish or assault, as the room's "typ".</param>
    /// <param name="seed">Seeds the game's shared randomness before anything of the match is made.</param>
    public AllBotMatch(int stage, GameMode mode, int seed, HeadlessHost? host = null)
    {
        GameRandom.SeedShared(seed);
        Host = host ?? new HeadlessHost(1f / FramesPerSecond);
        var record = _record = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        _cloudAnalytics = LogEventHelper.cloudAnalytics;
        LogEventHelper.cloudAnalytics = _analytics;
        CsDebug.onLogged += onLogged;
        EngineObject.DontDestroyOnLoad(record.GameObject);
        var u = record.usrTable;
        u.userName = "bots";
        u.userNameKey = "uid-bots";
        // Past the tutorial: the full match length, and the match plays offline because the design data says so.
        u.tutorialLevel = 30;
        u.level = 10;
        u.robots.Add(new UsrRobotTable(1, RobotModelBuilder.designRows()[0].id, 0));
        u.currentRobotId = 1;
        GameContent.RegisterAll();
        var meta = new GameObject("MetaDataManager").AddComponent<MetaDataManager>();
        EngineObject.DontDestroyOnLoad(meta.GameObject);
        if (!meta.UpdateContentOfMeta(meta.getLocalMetaContent())) throw new InvalidOperationException("The shipped design data does not load.");
        meta.forceOfflineMode = true;
        // The loot settings a server without values of its own hands out; at creation they drop nothing.
        meta.parseLootParams((string)meta.remoteDefaults()["lootParams"]);

        // The offline room's arena and mode, put in as the room is entered (before the match starts).
        _pick = () =>
        {
            MultiConnManager.onConnectedToRoom -= _pick;
            MultiConnManager.instance!.client.CurrentRoom!.SetCustomProperties(new PropertyTable
            {
                [RoomPropertyKeys.Stage] = stage,
                [RoomPropertyKeys.Type] = (int)mode,
            });
        };
        MultiConnManager.onConnectedToRoom += _pick;
        // Nobody sits at the battle controls: left on, they would hold the fire of the player's seat at "not pressed".
        _ownRobot = GunControlPanel.ownRobot;
        GunControlPanel.ownRobot = () => null;
        SceneManager.LoadScene(MakeMatchSceneControl.SceneName);
    }

    public HeadlessHost Host { get; }

    /// <summary>What the player's seat does as a player beside the fight: power-ups and loot.</summary>
    public HumanLikeSeat Seat { get; } = new();

    public SessionManager? Session => SessionManager.instance;

    public GameState State => Session?.currentGameState ?? GameState.WAIT_FOR_PLAY;

    public bool Ended => State is GameState.SESSION_END or GameState.GAMEOVER;

    /// <summary>Robots in the arena now.</summary>
    public IEnumerable<SessionPlayerManager.SessionPlayer> Players => SessionPlayerManager.instance?.sessionPlayers ?? [];

    /// <summary>One frame of the match; the player's seat gets its bot robot before the battle and again 5 s after it went.</summary>
    public void Step()
    {
        Host.Step();
        if (Session is not { } session || SessionPlayerManager.instance?.myPlayer is not { } me) return;
        if (session.currentGameState == GameState.WAIT_FOR_PLAY)
        {
            // Before the battle starts, so the session finds the player's robot there and spawns none of its own.
            if (!_firstSpawn && me.teamId is not null && spawnLikeABot(me)) _firstSpawn = true;
            return;
        }
        if (session.currentGameState != GameState.PLAY) return;
        Seat.Step(me.pControl);
        if (me.pControl is not null) _myRobotGone = -1f;
        else
        {
            if (_myRobotGone < 0f) _myRobotGone = Time.GameTime;
            else if (Time.GameTime - _myRobotGone >= SpawnManager.BotRespawnTicks)
            {
                // Once: the robot takes a few frames to come.
                _myRobotGone = float.MaxValue;
                spawnLikeABot(me);
            }
        }
    }

    /// <summary>
    /// Brings the player's robot in as a bot of its seat: a bot's record at the player's spawn point, driven as a
    /// bot. A player's robot under a brain would still aim and look along a camera nobody turns, and barely hit.
    /// </summary>
    private static bool spawnLikeABot(SessionPlayerManager.SessionPlayer me)
    {
        if (SpawnManager.instance is not { } spawner || me.pControl is not null || spawner.getAISpawnRobot(me) is not { } record) return false;
        var (position, rotation) = spawner.spawnPointFor(me);
        spawner.startSpawn(-1, me.id, true, record, me.team, position, rotation, true);
        return true;
    }

    /// <summary>What a frame is about to start from, to tell afterwards whether it was a quiet one.</summary>
    public readonly record struct FrameMark(long Made, long Destroyed, long Sent, long Started, bool Spawning, int Reported, bool SaveWaiting, long Kept, long Heard, long Run);

    /// <summary>Counts the analytics events the match sends: a frame that reports one is no quiet frame.</summary>
    private sealed class CountingAnalytics : Zorbex.Services.Analytics.IAnalytics
    {
        public int Events;

        public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null) => Events++;

        public void SetUserProperty(string name, string value) { }

        public Task FlushAsync() => Task.CompletedTask;
    }

    private readonly CountingAnalytics _analytics = new();
    private readonly Zorbex.Services.Analytics.IAnalytics? _cloudAnalytics;
    private readonly UsrDbManager _record;

    /// <summary>A save of the player's record is asked for and not yet written (the record writes it a moment later).</summary>
    private bool saveWaiting => _record.IsInvoking("saveLocalDelayed");

    private Zorbex.Services.Rooms.RoomClient? _watched;
    private bool _published;
    private bool _logged;

    /// <summary>Marks the start of a frame for <see cref="WasQuiet"/>.</summary>
    public FrameMark Mark()
    {
        var client = MultiConnManager.instance!.client;
        if (_watched != client)
        {
            unwatch();
            _watched = client;
            client.RoomPropertiesChanged += onRoomProperties;
            client.PlayerPropertiesChanged += onPlayerProperties;
            client.EventReceived += onEvent;
        }
        _published = false;
        _logged = false;
        var runtime = Host.Runtime;
        return new FrameMark(runtime.ObjectsMade, runtime.ObjectsDestroyed, client.MessagesSent, runtime.BehavioursStarted,
            SpawnManager.instance?.robotsSpawning > 0, _analytics.Events, saveWaiting, runtime.ObjectsKept, _heard, client.CallsRun);
    }

    /// <summary>
    /// Whether the frame since <paramref name="mark"/> was quiet: it made or destroyed no object, started no behaviour,
    /// brought no robot in, published no property, sent no call, event or analytics report, and neither asked for
    /// nor wrote a save of the player's record (taken loot is saved), and wrote no line to the game's log (the record's
    /// writer reports a finished write that way). A warm quiet frame allocates nothing.
    /// </summary>
    public bool WasQuiet(FrameMark mark)
    {
        var runtime = Host.Runtime;
        return !_published && !_logged && !mark.Spawning && !(SpawnManager.instance?.robotsSpawning > 0)
            && _analytics.Events == mark.Reported && saveWaiting == mark.SaveWaiting
            && runtime.ObjectsMade == mark.Made && runtime.ObjectsDestroyed == mark.Destroyed
            && MultiConnManager.instance!.client.MessagesSent == mark.Sent && runtime.BehavioursStarted == mark.Started;
    }

    /// <summary>
    /// Whether the frame since <paramref name="mark"/> brought a robot in (or on) and was otherwise quiet: it made no
    /// object anew (a robot coming back on kept parts makes none) and destroyed none for good, published no property,
    /// sent no call, event or analytics report, asked for or wrote no save and wrote no line to the game's log.
    /// Behaviours start in it (the kept parts wake as new) and objects may be kept (a wreck's parts, for the next robots).
    /// </summary>
    public bool WasQuietComingBack(FrameMark mark)
    {
        var runtime = Host.Runtime;
        return (mark.Spawning || SpawnManager.instance?.robotsSpawning > 0) && !_published && !_logged
            && _analytics.Events == mark.Reported && saveWaiting == mark.SaveWaiting && runtime.ObjectsMade == mark.Made
            && runtime.ObjectsDestroyed - runtime.ObjectsKept == mark.Destroyed - mark.Kept
            && MultiConnManager.instance!.client.MessagesSent == mark.Sent;
    }

    /// <summary>What a frame did, of what <see cref="WasQuiet"/> looks at; a quiet frame did none of it.</summary>
    [Flags]
    public enum FrameKind
    {
        None = 0,
        /// <summary>Made an object anew.</summary>
        Made = 1,
        /// <summary>Destroyed an object for good.</summary>
        Destroyed = 2,
        /// <summary>Kept an object for reuse (a robot's wreck, its parts).</summary>
        Kept = 4,
        /// <summary>Started a behaviour: a new or reused object's first frame.</summary>
        Started = 8,
        /// <summary>Brought a robot in or mounted its next gun.</summary>
        Spawning = 16,
        /// <summary>Published a room or player property.</summary>
        Published = 32,
        /// <summary>Sent a remote call or event (offline it runs here, in the same frame).</summary>
        Sent = 64,
        /// <summary>Wrote a line to the game's log.</summary>
        Logged = 128,
        /// <summary>Reported an analytics event.</summary>
        Reported = 256,
        /// <summary>Asked for or wrote a save of the player's record.</summary>
        Saved = 512,
        /// <summary>Every message it sent was a room event, heard here as it was raised (offline, an event to all is).</summary>
        OnlyEvents = 1024,
        /// <summary>Ran a remote call here (offline, one sent to all runs as it is sent).</summary>
        RanCall = 2048,
    }

    /// <summary>What the frame since <paramref name="mark"/> did; <see cref="FrameKind.None"/> for a quiet one.</summary>
    public FrameKind KindOf(FrameMark mark)
    {
        var runtime = Host.Runtime;
        var kind = FrameKind.None;
        if (runtime.ObjectsMade != mark.Made) kind |= FrameKind.Made;
        if (runtime.ObjectsDestroyed - runtime.ObjectsKept != mark.Destroyed - mark.Kept) kind |= FrameKind.Destroyed;
        if (runtime.ObjectsKept != mark.Kept) kind |= FrameKind.Kept;
        if (runtime.BehavioursStarted != mark.Started) kind |= FrameKind.Started;
        if (mark.Spawning || SpawnManager.instance?.robotsSpawning > 0) kind |= FrameKind.Spawning;
        if (_published) kind |= FrameKind.Published;
        if (MultiConnManager.instance!.client.MessagesSent != mark.Sent) kind |= FrameKind.Sent;
        if (_logged) kind |= FrameKind.Logged;
        if (_analytics.Events != mark.Reported) kind |= FrameKind.Reported;
        if (saveWaiting != mark.SaveWaiting) kind |= FrameKind.Saved;
        var sent = MultiConnManager.instance!.client.MessagesSent - mark.Sent;
        if (sent > 0 && _heard - mark.Heard == sent) kind |= FrameKind.OnlyEvents;
        if (MultiConnManager.instance!.client.CallsRun != mark.Run) kind |= FrameKind.RanCall;
        return kind;
    }

    /// <summary>One frame, with whether it was quiet and what the game thread allocated in it.</summary>
    public (bool quiet, long bytes) StepMeasured()
    {
        var mark = Mark();
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        Step();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        return (WasQuiet(mark), bytes);
    }

    private void onRoomProperties(PropertyTable _) => _published = true;

    private long _heard;

    private void onEvent(byte code, object? content, int sender) => _heard++;

    private void onLogged(string text, CsDebug.LogEventType type) => _logged = true;

    private void onPlayerProperties(Zorbex.Services.Rooms.RoomPlayer _, PropertyTable __) => _published = true;

    private void unwatch()
    {
        if (_watched is null) return;
        _watched.RoomPropertiesChanged -= onRoomProperties;
        _watched.PlayerPropertiesChanged -= onPlayerProperties;
        _watched.EventReceived -= onEvent;
        _watched = null;
    }

    /// <summary>Steps until the match ends or <paramref name="maxGameSeconds"/> of game time pass; true when it ended.</summary>
    public bool RunToEnd(float maxGameSeconds)
    {
        var frames = (int)(maxGameSeconds * FramesPerSecond);
        for (var i = 0; i < frames && !Ended; i++) Step();
        return Ended;
    }

    public void Dispose()
    {
        unwatch();
        LogEventHelper.cloudAnalytics = _cloudAnalytics;
        CsDebug.onLogged -= onLogged;
        MultiConnManager.onConnectedToRoom -= _pick;
        GunControlPanel.ownRobot = _ownRobot;
        Host.Runtime.Shutdown();
        Host.Dispose();
    }
}
