using Zorbex.App;
using Zorbex.App.Backend;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Platform;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Platform;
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

// ---- Compiling ahead: the start's, the home's and the back end's code, on threads beside the start ----
// The back end and the packages it runs on (its store, its rooms) are compiled on the services' line.
_ = StartWarmUp.start(typeof(Zorbex.Server.BackendServer).Assembly, typeof(Microsoft.Data.Sqlite.SqliteConnection).Assembly,
    typeof(SQLitePCL.raw).Assembly, typeof(LiteNetLib.NetManager).Assembly);

// ---- Back end: the configured one, else one started in this process, found beside the content and the first frames ----
// The catalogue serves the design assets by label, then everything registered with the engine (the game asks it
// for entries only once its first scene runs, after the registration below). The start scene is always there, so
// its back end starts before the registration; a scene named on the command line is checked first.
Task<BackendBootstrap> startBackend() => Task.Run(() => BackendBootstrap.StartAsync(options.Server, options.NoEmbeddedServer, dataDir,
    GameThread.Post, EngineLog.Info, new EngineClipboard(), new DesignContentSource(new EngineContentSource())));
var earlyBackend = options.Scene is null ? startBackend() : null;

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

return GameApp.Run(options, scene, dataDir, signals, () => earlyBackend ?? startBackend());
