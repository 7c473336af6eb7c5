using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// An offline match in which every robot is a bot, run headless in game time: the real match-making
/// scene, arena, session and spawner, with the player's robot handed to a bot brain too (six a side).
/// The player has no in-battle hangar here, so its robot comes back the way a bot's does, 5 s after it went.
/// Used by the bot match tests and the bot match benchmark.
/// </summary>
public sealed class AllBotMatch : IDisposable
{
    /// <summary>Frames per second of an offline match without the 60 fps preference.</summary>
    public const int FramesPerSecond = 30;

    private readonly MultiConnManager.MultiConnActions _pick;
    private float _myRobotGone = -1f;

    /// <param name="stage">The room's "stage": which arena scene loads.</param>
    /// <param name="mode">Skirmish or assault, as the room's "typ".</param>
    /// <param name="seed">Seeds the game's shared randomness before anything of the match is made.</param>
    public AllBotMatch(int stage, GameMode mode, int seed, HeadlessHost? host = null)
    {
        GameRandom.SeedShared(seed);
        Host = host ?? new HeadlessHost(1f / FramesPerSecond);
        var record = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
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
        SceneManager.LoadScene(MakeMatchSceneControl.SceneName);
    }

    public HeadlessHost Host { get; }

    public SessionManager? Session => SessionManager.instance;

    public GameState State => Session?.currentGameState ?? GameState.WAIT_FOR_PLAY;

    public bool Ended => State is GameState.SESSION_END or GameState.GAMEOVER;

    /// <summary>Robots in the arena now.</summary>
    public IEnumerable<SessionPlayerManager.SessionPlayer> Players => SessionPlayerManager.instance?.sessionPlayers ?? [];

    /// <summary>One frame of the match; the player's robot gets its brain once it is in the arena.</summary>
    public void Step()
    {
        Host.Step();
        if (Session is not { currentGameState: GameState.PLAY } session || SessionPlayerManager.instance?.myPlayer is not { } me) return;
        if (me.pControl is { isAI: false, robotTable: not null } mine)
        {
            mine.initAI();
            _myRobotGone = -1f;
        }
        else if (me.pControl is null)
        {
            if (_myRobotGone < 0f) _myRobotGone = Time.GameTime;
            else if (Time.GameTime - _myRobotGone >= SpawnManager.BotRespawnTicks)
            {
                // Once: the robot takes a few frames to come.
                _myRobotGone = float.MaxValue;
                session.spawnMyRobot();
            }
        }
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
        MultiConnManager.onConnectedToRoom -= _pick;
        Host.Runtime.Shutdown();
        Host.Dispose();
    }
}
