using System.Diagnostics;
using Zorbex.App.Backend;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Raylib;
using Zorbex.Engine.Raylib.UI;
using Zorbex.Engine.Raylib.World;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Services;
using Zorbex.Services.Platform;

namespace Zorbex.App;

/// <summary>
/// One run of the game once its options, data folder and content are set: the window (or the headless loop)
/// and the first scene at once, the back end found or started beside them, then the game stopped before its
/// back end.
/// </summary>
internal static class GameApp
{
    /// <summary>Logged when the first frame has been run (and in the window, drawn).</summary>
    public const string FirstFrameLine = "[ZORBEX] First frame";

    /// <summary>
    /// The bootstrap's lines: its own, which say which back end the game plays on, are for the console; the services'
    /// (sign-in, push, attribution and the other stand-ins) are ordinary lines.
    /// </summary>
    private static void BackendLine(string line)
    {
        if (line.StartsWith("[ZORBEX] Backend:", StringComparison.Ordinal)) EngineLog.Notice(line);
        else EngineLog.Info(line);
    }

    /// <summary>
    /// The program once its options are read: the data folder, the content, the stop signals and the back end as
    /// the shipped game composes them, then <see cref="Run"/>. Returns the exit code.
    /// </summary>
    /// <param name="driver">Owns the loop in place of the game's own (a scripted player); null runs the game as shipped.</param>
    public static int Start(AppOptions options, Func<GameFrames, int>? driver = null)
    {
        var dataDir = Path.GetFullPath(options.DataDir ?? Application.DefaultDataFolder());
        Directory.CreateDirectory(dataDir);
        Application.PersistentDataPath = dataDir;
        // Every line goes to the data folder's log (and the log panel); the console keeps what the one who runs the game needs.
        using var log = GameLog.Open(dataDir);

        if (options.ListNotifications)
        {
            foreach (var line in BackendBootstrap.ListLocalNotifications(dataDir)) Console.WriteLine(line);
            return 0;
        }

        // Compiling ahead: the start's, the home's and the back end's code, on threads beside the start. The back end
        // and the packages it runs on (its store, its rooms) are compiled on the services' line.
        _ = StartWarmUp.start(typeof(Zorbex.Server.BackendServer).Assembly, typeof(Microsoft.Data.Sqlite.SqliteConnection).Assembly,
            typeof(SQLitePCL.raw).Assembly, typeof(LiteNetLib.NetManager).Assembly);

        // The back end: the configured one, else one started in this process, found beside the content and the first
        // frames. The catalogue serves the design assets by label, then everything registered with the engine (the
        // game asks it for entries only once its first scene runs, after the registration below). The start scene is
        // always there, so its back end starts before the registration; a scene named on the command line is checked first.
        // The catalogue is made here, not by the back end's start: a new installation's content is unpacked from the
        // moment its entries are registered, beside the window and the back end, and the start scene's download takes
        // that unpacking over where it has got to.
        var content = new DesignContentSource(new EngineContentSource());
        var catalog = new DesktopContentCatalog(new ServiceContext(GameThread.Post, BackendBootstrap.ServicesFolderOf(dataDir), BackendLine), content);
        Task<BackendBootstrap> startBackend() => Task.Run(() => BackendBootstrap.StartAsync(options.Server, options.NoEmbeddedServer, dataDir,
            GameThread.Post, BackendLine, new EngineClipboard(), content, catalog: catalog));
        var earlyBackend = options.Scene is null ? startBackend() : null;

        GameContent.RegisterAll();
        // Only the start scene downloads the content (and asks first on carrier data, which a desktop never is).
        if (options.Scene is null && Application.InternetReachability != NetworkReachability.ReachableViaCarrierDataNetwork)
        {
            catalog.UnpackAhead(StartSceneControl.remoteContentLabel);
        }
        // The game's copy buttons (the player's id) write to the system clipboard.
        Zorbex.Game.Core.GLUtils.clipboard = new EngineClipboard();
        // Its links (the support mail, the privacy page) open in the desktop's own mail program and browser.
        Zorbex.Game.Core.GLUtils.openUrl = url => Zorbex.Services.Platform.DesktopLinkOpener.Open(url);
        var scene = options.Scene ?? GameContent.StartSceneName;
        if (!SceneManager.IsRegistered(scene))
        {
            Console.Error.WriteLine($"There is no scene '{scene}'. The scenes are: {string.Join(", ", SceneManager.RegisteredNames)}.");
            return 2;
        }

        // From here on SIGTERM and SIGINT end the game as its own quit does.
        using var signals = new QuitSignals();

        return Run(options, scene, dataDir, signals, () => earlyBackend ?? startBackend(), driver);
    }

    /// <param name="startBackend">Finds or starts the back end; run off the game thread.</param>
    /// <param name="driver">Owns the loop in place of the game's own; null runs it as shipped.</param>
    public static int Run(AppOptions options, string scene, string dataDir, QuitSignals? signals, Func<Task<BackendBootstrap>> startBackend,
        Func<GameFrames, int>? driver = null)
    {
        // The address is the configuration's, known now; only its answer is waited for.
        MetaDataManager.DefaultAppEngineUrl = BackendBootstrap.AppEngineUrlOf(BackendBootstrap.AddressOf(options.Server));
        // The start scene draws at once and waits for the back end itself; another scene is opened once it is there.
        var startNow = scene == GameContent.StartSceneName;
        var backend = new BackendStart(startBackend, startNow ? null : scene);
        StartSceneControl.backendStarting = backend.Task;
        try
        {
            // The game stops first (its quit hooks save the record and the preferences), then its back end.
            return options.Headless
                ? RunHeadless(options, startNow ? scene : null, dataDir, signals, backend, driver)
                : RunWindow(options, startNow ? scene : null, signals, backend, driver);
        }
        finally
        {
            StartSceneControl.backendStarting = Task.CompletedTask;
#pragma warning disable RS0030 // The program's end: the game has stopped, and the process must not exit before its back end has.
            backend.StopAsync().GetAwaiter().GetResult();
#pragma warning restore RS0030
        }
    }

    private static int RunHeadless(AppOptions options, string? scene, string dataDir, QuitSignals? signals, BackendStart backend, Func<GameFrames, int>? driver)
    {
        using var headless = new HeadlessHost(1f / 60f, dataDir) { ThrowOnError = false };
        if (scene is not null) SceneManager.LoadScene(scene);
        var first = true;
        void step(float? dt)
        {
            signals?.Poll();
            backend.Poll();
            headless.Step(dt);
            if (!first) return;
            first = false;
            EngineLog.Notice(FirstFrameLine);
        }
        if (driver is not null)
        {
            var pace = new RealTimePace();
            return driver(new GameFrames(headless.Runtime, (dt, _) =>
            {
                if (headless.Runtime.QuitRequested) return false;
                step(dt ?? pace.Next());
                return true;
            }));
        }
        if (options.Frames is int frames)
        {
            for (var i = 0; i < frames && !headless.Runtime.QuitRequested; i++) step(null);
            return 0;
        }
        // Without a frame limit, run in real time until the game quits or the process is stopped.
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed;
        while (!headless.Runtime.QuitRequested)
        {
            var now = clock.Elapsed;
            step((float)(now - last).TotalSeconds);
            last = now;
            Thread.Sleep(Math.Max(0, 16 - (int)(clock.Elapsed - now).TotalMilliseconds));
        }
        return 0;
    }

    private static int RunWindow(AppOptions options, string? scene, QuitSignals? signals, BackendStart backend, Func<GameFrames, int>? driver)
    {
        var runtime = new Runtime();
        Runtime.Current = runtime;
        using var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath, Antialias = options.Antialias });
        if (signals is not null) host.AddHook(signals);
        host.AddHook(backend);
        WorldDrawing.Install(host);
        UiHost.Install(host);
        host.AddLayer(new FirstFrameLayer());
        // The window's drawing is battle code too: compiled with the rest while an arena loads.
        BattleWarmUp.include(typeof(RaylibHost).Assembly, "Zorbex.Engine.Raylib");
        if (scene is not null) SceneManager.LoadScene(scene);
        var code = driver is null ? host.Run() : driver(new GameFrames(runtime, host.RunFrame));
        runtime.Shutdown();
        return code;
    }

    /// <summary>Headless frames as long as the wall clock's: the time since the last one, each at least 16 ms.</summary>
    private sealed class RealTimePace
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private TimeSpan _last;

        public float Next()
        {
            var wait = 16 - (int)(_clock.Elapsed - _last).TotalMilliseconds;
            if (wait > 0) Thread.Sleep(wait);
            var now = _clock.Elapsed;
            var dt = (float)(now - _last).TotalSeconds;
            _last = now;
            return dt;
        }
    }

    /// <summary>Drawn last in the window's frame: says once that the first picture is on its way to the screen.</summary>
    private sealed class FirstFrameLayer : IDrawLayer
    {
        private bool _drawn;

        public int Order => int.MaxValue;

        public void Draw(Runtime runtime)
        {
            if (_drawn) return;
            _drawn = true;
            EngineLog.Notice(FirstFrameLine);
        }
    }
}
