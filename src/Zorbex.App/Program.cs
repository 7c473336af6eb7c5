using System.Diagnostics;
using Zorbex.App;
using Zorbex.App.Backend;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Platform;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Platform;
using Zorbex.Engine.Raylib;
using Zorbex.Engine.Raylib.World;
using Zorbex.Engine.Raylib.UI;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Content;

// ---- Options --------------------------------------------------------------------------------
var options = AppOptions.Parse(args, out var error);
if (options is null)
{
    Console.Error.WriteLine(error);
    Console.Error.WriteLine(AppOptions.Usage);
    return 2;
}
if (options.Help)
{
    Console.WriteLine(AppOptions.Usage);
    return 0;
}

// ---- Data folder ----------------------------------------------------------------------------
var dataDir = Path.GetFullPath(options.DataDir ?? Application.DefaultDataFolder());
Directory.CreateDirectory(dataDir);
Application.PersistentDataPath = dataDir;

if (options.ListNotifications)
{
    foreach (var line in BackendBootstrap.ListLocalNotifications(dataDir)) Console.WriteLine(line);
    return 0;
}

// ---- Content --------------------------------------------------------------------------------
GameContent.RegisterAll();
var scene = options.Scene ?? GameContent.StartSceneName;
if (!SceneManager.IsRegistered(scene))
{
    Console.Error.WriteLine($"There is no scene '{scene}'. The scenes are: {string.Join(", ", SceneManager.RegisteredNames)}.");
    return 2;
}

// ---- Stop signals: from here on SIGTERM and SIGINT end the game as its own quit does -------------
using var signals = new QuitSignals();

// ---- Back end: the configured one, else one started in this process ---------------------------
// Started before the first frame, so waiting for it here holds up no game work.
// The catalogue serves the design assets by label, then everything registered with the engine.
#pragma warning disable RS0030 // The program's start: nothing runs on the game thread yet, so waiting here blocks no work.
var backend = BackendBootstrap.StartAsync(options.Server, options.NoEmbeddedServer, dataDir, GameThread.Post, EngineLog.Info,
        new EngineClipboard(), new DesignContentSource(new EngineContentSource()))
    .GetAwaiter().GetResult();
#pragma warning restore RS0030
// The HTTP back end's documents live on the back end this run found, unless its configuration says otherwise.
MetaDataManager.DefaultAppEngineUrl = backend.AppEngineUrl;
try
{
    // The game stops first (its quit hooks save the record and the preferences), then its back end.
    return options.Headless ? RunHeadless(options, scene, dataDir, signals) : RunWindow(options, scene, signals);
}
finally
{
#pragma warning disable RS0030 // The program's end: the game has stopped, and the process must not exit before its back end has.
    backend.DisposeAsync().AsTask().GetAwaiter().GetResult();
#pragma warning restore RS0030
    if (backend.IsEmbedded) EngineLog.Info("[ZORBEX] Backend: the back end in this process stopped");
}

static int RunHeadless(AppOptions options, string scene, string dataDir, QuitSignals signals)
{
    using var headless = new HeadlessHost(1f / 60f, dataDir) { ThrowOnError = false };
    SceneManager.LoadScene(scene);
    if (options.Frames is int frames)
    {
        for (var i = 0; i < frames && !headless.Runtime.QuitRequested; i++)
        {
            signals.Poll();
            headless.Step();
        }
        return 0;
    }
    // Without a frame limit, run in real time until the game quits or the process is stopped.
    var clock = Stopwatch.StartNew();
    var last = clock.Elapsed;
    while (!headless.Runtime.QuitRequested)
    {
        signals.Poll();
        var now = clock.Elapsed;
        headless.Step((float)(now - last).TotalSeconds);
        last = now;
        Thread.Sleep(Math.Max(0, 16 - (int)(clock.Elapsed - now).TotalMilliseconds));
    }
    return 0;
}

static int RunWindow(AppOptions options, string scene, QuitSignals signals)
{
    var runtime = new Runtime();
    Runtime.Current = runtime;
    using var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = options.Frames, ScreenshotPath = options.ScreenshotPath });
    host.AddHook(signals);
    WorldDrawing.Install(host);
    UiHost.Install(host);
    SceneManager.LoadScene(scene);
    var code = host.Run();
    runtime.Shutdown();
    return code;
}
