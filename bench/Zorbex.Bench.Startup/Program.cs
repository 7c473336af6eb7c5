using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Content;
using Zorbex.Game.Core.Data;
using Zorbex.Server;
using Zorbex.Services;
using Zorbex.Services.Backend;
using Zorbex.Services.Platform;

// Cold start to "HomeScene", headless, against a real back end on loopback: the start scene (first-run
// events, preferences, language, local record, connection check, sign-in, network clock, download of
// "RemoteContent"), "PrepareScene" (design data) and the home screen with the record loaded.
// Each start is a new installation (empty data folder) unless "again" is given, which starts again on
// the files of the start before it (nothing left to download). The first start of the process pays JIT.
// Before that, the app's time to its first frame, each start a process of its own with a new data folder and
// no back end answering (so it starts its own, as a first run does): the back end started beside the first
// frame, as the app does, next to the order it had before (the back end answering first), each with the app's
// compilation settings (precompiled, tiered) and with tiered compilation off (its setting before).
// Run: dotnet run -c Release --project bench/Zorbex.Bench.Startup [-- runs]
if (args is ["--child", var order, var childFolder]) return await Zorbex.Bench.Startup.FirstFrame.Child(order, childFolder);
var runs = args.Length > 0 ? int.Parse(args[0]) : 5;
Zorbex.Bench.Startup.FirstFrame.Compare(runs);
Zorbex.Engine.Diagnostics.EngineLog.WriteToConsole = false;

var root = Path.Combine(Path.GetTempPath(), "zorbex-bench-startup-" + Guid.NewGuid().ToString("N"));
var clock = Stopwatch.StartNew();
await using var server = await BackendServer.StartAsync(new BackendServerOptions
{
    HttpPort = 0,
    SntpPort = 0,
    RoomPort = null,
    DataFolder = Path.Combine(root, "server"),
});
Console.WriteLine($"back end up in {clock.Elapsed.TotalMilliseconds:0} ms on {server.BaseAddress}");
GameContent.RegisterAll();

var first = new List<double>();
var again = new List<double>();
for (var run = 0; run < runs; run++)
{
    var folder = Path.Combine(root, "app" + run);
    first.Add(await StartOnce(folder));
    again.Add(await StartOnce(folder));
}
Console.WriteLine($"first start of the process ms: {first[0]:0} (new installation, 108 MB to unpack)");
Report("new installation", first.Skip(1).ToList());
Report("second start on the same files", again.Skip(1).ToList());
try { Directory.Delete(root, recursive: true); } catch (IOException) { }
return 0;

static void Report(string what, List<double> ms)
{
    if (ms.Count == 0) return;
    ms.Sort();
    Console.WriteLine($"{what} ms ({ms.Count}): median {ms[ms.Count / 2]:0}, max {ms[^1]:0}");
}

async Task<double> StartOnce(string folder)
{
    var watch = Stopwatch.StartNew();
    using var host = new HeadlessHost(1f / 60f, folder) { ThrowOnError = false };
    var context = new ServiceContext(GameThread.Post, Path.Combine(folder, "services"));
    var connection = new BackendConnection(server.BaseAddress, context.DataFolder);
    await using var services = new BackendServices(connection, context, null, new DesignContentSource(new EngineContentSource()));
    if (server.SntpPort is int sntp) services.NetworkTime.Port = sntp;
    BackendServices.Current = services;
    Zorbex.Game.Core.Record.UsrDbManager.instance = null;
    SceneManager.LoadScene(GameContent.StartSceneName);
    var home = host.RunUntilReal(() => SceneManager.ActiveSceneName == "HomeScene"
        && Zorbex.Game.Core.Record.UsrDbManager.instance is { } db && db.usrTable.usrChestTable is not null
        && Zorbex.Game.Core.Data.MetaDataManager.instance?.robots.Length > 0, TimeSpan.FromSeconds(20));
    var ms = watch.Elapsed.TotalMilliseconds;
    if (!home) throw new InvalidOperationException("the home scene was not reached within 20 s");
    host.Runtime.Shutdown();
    BackendServices.Current = null;
    return ms;
}
