using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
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

    private GameClient(string user, string dataFolder, Func<RoomClient> makeClient, Action platform)
    {
        Name = user;
        DataFolder = dataFolder;
        Directory.CreateDirectory(dataFolder);
        // A fresh run of the program: every static of the game at its start value, then the platform's stand-ins.
        Zorbex.Game.Tests.Core.GameStatics.Reset();
        platform();
        Runtime.Current = _runtime;
        useDataFolder();
        MultiConnManager.clientFactory = makeClient;
        GameContent.RegisterAll();
        SceneManager.LoadScene(GameContent.StartSceneName);
        _statics = MatchStatics.Capture(everyStatic: true);
    }

    /// <summary>
    /// A client that starts as the program does, from the start scene on a data folder of its own
    /// (its files, preferences and every static of the game are its own).
    /// </summary>
    public static GameClient FromStartScene(string user, string dataFolder, Func<RoomClient> makeClient, Action platform) => new(user, dataFolder, makeClient, platform);

    public string Name { get; }

    /// <summary>The client's own data folder, when it started from the start scene.</summary>
    public string? DataFolder { get; }

    // The engine keeps one data folder and one preferences store per process: a client with its own
    // folder takes them over for each of its turns.
    private static string? s_folderInUse;

    private void useDataFolder()
    {
        if (DataFolder is null || s_folderInUse == DataFolder) return;
        s_folderInUse = DataFolder;
        Application.PersistentDataPath = DataFolder;
        Prefs.UseFile(null);
    }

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
        useDataFolder();
        try
        {
            return work();
        }
        finally
        {
            _statics = _statics.Recapture();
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
        if (DataFolder is not null)
        {
            s_folderInUse = null;
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { }
        }
    }
}
