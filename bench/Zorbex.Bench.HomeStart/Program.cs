using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

// Cold start of the game to an interactive home: each start a new process of the app (headless, its
// own back end started in the process, as a first run does), timed from the process's start to the
// first frame, to the home scene and to the home being ready for input (past the version check, the
// battle button shown). "new" starts on an empty data folder (a new installation: the content
// download, a new record); "saved" starts again on the folder the start before it left. The two kinds
// run in turn, so a busy moment of the machine falls on both alike. Medians of the runs.
// A new folder's start includes the unpacking of the remote content at the catalogue's set rate (about half a
// second for the paint jobs' textures), which a saved folder has done already.
// Run: dotnet run -c Release --project bench/Zorbex.Bench.HomeStart [-- runs]   (default 3)
var runs = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 3;
var app = Path.Combine(AppContext.BaseDirectory, "Zorbex.dll");
var marks = new[] { "[ZORBEX] First frame", "[ZORBEX] MainMenuManager-> checkInternetConnection", "[ZORBEX] MainMenuManager-> ready" };
var names = new[] { "first frame", "home scene", "interactive home" };
var results = new Dictionary<string, List<double[]>> { ["new"] = [], ["saved"] = [] };

for (var run = 0; run < runs; run++)
{
    var folder = Path.Combine(Path.GetTempPath(), "zorbex-bench-home-" + Guid.NewGuid().ToString("N"));
    try
    {
        results["new"].Add(StartOnce(folder));
        results["saved"].Add(StartOnce(folder));
    }
    finally
    {
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
    }
}
foreach (var (kind, list) in results)
{
    var line = string.Join(", ", names.Select((n, i) => $"{n} {Median(list.Select(r => r[i]))} ms"));
    Console.WriteLine($"{kind,-5} data folder: {line}  (medians of {runs}; each: {string.Join(" / ", list.Select(r => r[^1].ToString("0", System.Globalization.CultureInfo.InvariantCulture)))} ms)");
}
return 0;

double[] StartOnce(string folder)
{
    var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
    foreach (var a in new[] { app, "--headless", "--data-dir", folder, "--server", "127.0.0.1:" + FreePort() }) info.ArgumentList.Add(a);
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
    child.Kill(entireProcessTree: true);
    child.WaitForExit();
    if (!reached) throw new TimeoutException("a start did not reach the home within 2 minutes");
    return seen;
}

static string Median(IEnumerable<double> values)
{
    var sorted = values.Order().ToList();
    return sorted[sorted.Count / 2].ToString("0", System.Globalization.CultureInfo.InvariantCulture);
}

static int FreePort()
{
    using var probe = new TcpListener(IPAddress.Loopback, 0);
    probe.Start();
    return ((IPEndPoint)probe.LocalEndpoint).Port;
}
