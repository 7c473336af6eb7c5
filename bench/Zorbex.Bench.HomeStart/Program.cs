using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

// Cold start of the game to an interactive home: each start a new process of the app (its own back end started
// in the process, as a first run does), timed from the process's start to the first frame and to the home being
// ready for input (past the version check, the battle button shown). "new" starts on an empty data folder (a new
// installation: the content download, a new record); "saved" starts again on the folder the start before it
// left. Beside them, in the same run, a bare Raylib window's process to its first frame: the floor any start of a
// .NET window stands on here. The three kinds run in turn, so a busy moment of the machine falls on all alike.
// Medians of the runs.
// In a window when there is a display (run it under xvfb-run), else headless and without the bare window.
// A new folder's start includes the unpacking of the remote content at the catalogue's set rate (about half a
// second for the paint jobs' textures), which a saved folder has done already; it runs from the content's
// registration on, beside the window and the back end's start.
// Run: dotnet run -c Release --project bench/Zorbex.Bench.HomeStart [-- runs] [--headless]   (default 3)
if (args is ["--bare-window"]) return BareWindow();

var runs = args.FirstOrDefault(a => char.IsDigit(a[0])) is { } n ? int.Parse(n, CultureInfo.InvariantCulture) : 3;
var window = !args.Contains("--headless") && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
var app = Path.Combine(AppContext.BaseDirectory, "Zorbex.dll");
var marks = new[] { "[ZORBEX] First frame", "[ZORBEX] The home is ready" };
var names = new[] { "first frame", "interactive home" };
var results = new Dictionary<string, List<double[]>> { ["new"] = [], ["saved"] = [], ["bare"] = [] };
Console.WriteLine(window ? "in a window (DISPLAY " + Environment.GetEnvironmentVariable("DISPLAY") + ")" : "headless: no display, so no bare window beside it");

for (var run = 0; run < runs; run++)
{
    var folder = Path.Combine(Path.GetTempPath(), "zorbex-bench-home-" + Guid.NewGuid().ToString("N"));
    try
    {
        results["new"].Add(StartOnce(AppArgs(folder), marks));
        results["saved"].Add(StartOnce(AppArgs(folder), marks));
        if (window) results["bare"].Add(StartOnce([Environment.GetCommandLineArgs()[0], "--bare-window"], marks[..1]));
    }
    finally
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
foreach (var (kind, list) in results)
{
    if (list.Count == 0) continue;
    var line = string.Join(", ", list[0].Select((_, i) => $"{names[i]} {Median(list.Select(r => r[i]))} ms"));
    var what = kind == "bare" ? "bare Raylib window:" : $"{kind} data folder:";
    Console.WriteLine($"{what,-19} {line}  (medians of {runs}; each: {string.Join(" / ", list.Select(r => r[^1].ToString("0", CultureInfo.InvariantCulture)))} ms)");
}
return 0;

string[] AppArgs(string folder) =>
    [app, .. window ? Array.Empty<string>() : ["--headless"], "--data-dir", folder, "--server", "127.0.0.1:" + FreePort()];

static double[] StartOnce(string[] arguments, string[] marks)
{
    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in arguments) info.ArgumentList.Add(a);
    var seen = new double[marks.Length];
    Array.Fill(seen, -1);
    using var ready = new ManualResetEventSlim();
    var clock = Stopwatch.StartNew();
    using var child = new Process { StartInfo = info };
    child.OutputDataReceived += (_, e) =>
    {
        if (e.Data is null) return;
        for (var i = 0; i < marks.Length; i++)
        {
            if (seen[i] < 0 && e.Data.StartsWith(marks[i], StringComparison.Ordinal)) seen[i] = clock.Elapsed.TotalMilliseconds;
        }
        if (seen[^1] >= 0) ready.Set();
    };
    child.ErrorDataReceived += (_, _) => { };
    child.Start();
    child.BeginOutputReadLine();
    child.BeginErrorReadLine();
    var reached = ready.Wait(TimeSpan.FromMinutes(2));
    // The app runs until stopped; this tool stops the one process it started.
    if (!child.HasExited) child.Kill(entireProcessTree: true);
    child.WaitForExit();
    if (!reached) throw new TimeoutException($"a start of {arguments[^1]} did not reach \"{marks[^1]}\" within 2 minutes");
    return seen;
}

// The floor: a window of the game's size opened and one frame drawn, nothing else.
static int BareWindow()
{
    Raylib_cs.Raylib.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
    Raylib_cs.Raylib.InitWindow(1280, 720, "bare");
    Raylib_cs.Raylib.BeginDrawing();
    Raylib_cs.Raylib.ClearBackground(Raylib_cs.Color.Black);
    Raylib_cs.Raylib.EndDrawing();
    Console.WriteLine("[ZORBEX] First frame");
    Raylib_cs.Raylib.CloseWindow();
    return 0;
}

static string Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2].ToString("0", CultureInfo.InvariantCulture);
}

static int FreePort()
{
    using var probe = new TcpListener(IPAddress.Loopback, 0);
    probe.Start();
    return ((IPEndPoint)probe.LocalEndpoint).Port;
}
