using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Content;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// One game client of a test: its own runtime and its own set of the game's statics, stepped in turn
/// with the others (the runtime and the game's singletons are statics, so only one is current at a time).
/// </summary>
internal sealed class GameClient : IDisposable
{
    private readonly Runtime _runtime = new();
    private MatchStatics _statics;

    public GameClient(string user, Func<RoomClient> makeClient, Action<UsrTable> setUp)
    {
        Name = user;
        MatchStatics.Reset();
        Runtime.Current = _runtime;
        MultiConnManager.clientFactory = makeClient;
        var record = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        EngineObject.DontDestroyOnLoad(record.GameObject);
        record.usrTable.userName = user;
        record.usrTable.userNameKey = "uid-" + user;
        setUp(record.usrTable);
        GameContent.RegisterAll();
        _statics = MatchStatics.Capture();
    }

    public string Name { get; }

    /// <summary>The player presses the robot choice's battle button as soon as it can (on by default).</summary>
    public bool PicksRobot { get; set; } = true;

    private static void pressBattleWhenReady()
    {
        if (SessionManager.instance?.hangarControl is { IsDestroyed: false } hangar && hangar.GameObject.ActiveInHierarchy
            && hangar.battleButton is { ActiveSelf: true } && hangar.battleBtn is { Interactable: true })
        {
            hangar.BattleButtonClick();
        }
    }

    public RoomClient? Room => Run(() => MultiConnManager.instance?.client);

    /// <summary>Runs code as this client: its runtime and statics are current meanwhile.</summary>
    public T Run<T>(Func<T> work)
    {
        Runtime.Current = _runtime;
        _statics.Restore();
        try
        {
            return work();
        }
        finally
        {
            _statics = MatchStatics.Capture();
        }
    }

    public void Run(Action work) => Run(() =>
    {
        work();
        return 0;
    });

    public void Step(float dt) => Run(() =>
    {
        _runtime.ClearErrors();
        _runtime.Tick(dt);
        DebugOverlay.Clear();
        if (PicksRobot) pressBattleWhenReady();
        if (_runtime.Errors.Count > 0) throw new AggregateException($"{Name}'s frame failed", _runtime.Errors.ToArray());
    });

    /// <summary>The application goes to the background (or comes back), as a minimised window does.</summary>
    public void Pause(bool paused) => Run(() => _runtime.SetPaused(paused));

    public void Load(string scene) => Run(() => SceneManager.LoadScene(scene));

    public void Dispose()
    {
        Run(() => _runtime.Shutdown());
        MatchStatics.Reset();
    }
}
