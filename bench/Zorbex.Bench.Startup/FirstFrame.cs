/*
 * Measures how long a fresh process takes to reach its first frame and to have its back end up,
 * for two start orders, each with tiered compilation on and off. Compare calls StartOnce, which
 * launches this same program again with --child, an order and a new data folder; that process runs
 * Child and stops after one frame. The two processes share no state: the parent timestamps the
 * child's output lines as they arrive and looks for two known texts.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Zorbex.App;
using Zorbex.App.Backend;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Platform;
using Zorbex.Game.Content;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Platform;

namespace Zorbex.Bench.Startup;

/// <summary>The app's start to its first frame, timed from outside: from the process's start to the line the first frame logs.</summary>
internal static class FirstFrame
{
    private const string Beside = "beside";
    private const string BackEndFirst = "backend-first";
    /// <summary>
    /// Must match the text the child logs when it starts its own back end; otherwise no time is
    /// recorded and StartOnce throws.
    /// </summary>
    private const string StartedLine = "started a back end in this process";

    public static void Compare(int runs)
    {
        var orders = new (string Name, string Order, bool Untiered)[]
        {
            ("back end beside the first frame (the app)", Beside, false),
            ("back end answering first (as before)", BackEndFirst, false),
            ("the app's order, tiered compilation off (its setting before)", Beside, true),
            ("back end first, tiered compilation off", BackEndFirst, true),
        };
        var first = orders.ToDictionary(o => o.Name, _ => new List<double>());
        var backend = orders.ToDictionary(o => o.Name, _ => new List<double>());
        for (var run = 0; run < runs; run++)
        {
            // In turn, so a busy moment of the machine falls on every order alike.
            foreach (var (name, order, untiered) in orders)
            {
                var (f, b) = StartOnce(order, untiered);
                first[name].Add(f);
                backend[name].Add(b);
            }
        }
        foreach (var (name, _, _) in orders)
            Console.WriteLine($"first frame, {name}: median {Median(first[name]):0} ms (back end up at {Median(backend[name]):0} ms), {runs} starts");
    }

    private static (double FirstFrame, double BackendUp) StartOnce(string order, bool untiered)
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-bench-first-" + Guid.NewGuid().ToString("N"));
        var info = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // Under the dotnet host the process path is the host itself, so the assembly has to come
        // first among the arguments.
        if (Path.GetFileNameWithoutExtension(Environment.ProcessPath) == "dotnet") info.ArgumentList.Add(typeof(FirstFrame).Assembly.Location);
        foreach (var a in new[] { "--child", order, folder }) info.ArgumentList.Add(a);
        // The runtime reads this setting when it starts, so it can only be varied through the
        // child's environment.
        if (untiered) info.Environment["DOTNET_TieredCompilation"] = "0";
        // -1 means the line has not been seen; only the first match is kept.
        double firstFrame = -1, backendUp = -1;
        // Started before the process, so the cost of creating it is part of both times.
        var clock = Stopwatch.StartNew();
        using var child = new Process { StartInfo = info };
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null) return;
            var ms = clock.Elapsed.TotalMilliseconds;
            if (e.Data == GameApp.FirstFrameLine && firstFrame < 0) firstFrame = ms;
            if (e.Data.Contains(StartedLine, StringComparison.Ordinal) && backendUp < 0) backendUp = ms;
        };
        // The error stream is read and thrown away, because a full pipe would block the child.
        child.ErrorDataReceived += (_, _) => { };
        child.Start();
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        if (!child.WaitForExit(120_000))
        {
            child.Kill(entireProcessTree: true);
            throw new TimeoutException("a start did not end within 2 minutes");
        }
        // The wait with a timeout can return before the last output lines are handled; this one
        // also waits for them, so both times are final when checked below.
        child.WaitForExit();
        try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        if (child.ExitCode != 0 || firstFrame < 0 || backendUp < 0)
            throw new InvalidOperationException($"a start ended with {child.ExitCode}, first frame {firstFrame:0} ms, back end {backendUp:0} ms");
        return (firstFrame, backendUp);
    }

    /// <summary>One start of the app, headless, for one frame: its options and back end as the program makes them.</summary>
    public static async Task<int> Child(string order, string folder)
    {
        Directory.CreateDirectory(folder);
        Application.PersistentDataPath = folder;
        GameContent.RegisterAll();
        // Nothing is expected to answer on a free port, so the child has to start its own back
        // end.
        var options = new AppOptions { Headless = true, Frames = 1, DataDir = folder, Server = "127.0.0.1:" + FreePort() };
        Task<BackendBootstrap> start() => BackendBootstrap.StartAsync(options.Server, options.NoEmbeddedServer, folder,
            GameThread.Post, EngineLog.Info, null, new DesignContentSource(new EngineContentSource()));
        // Here the back end is awaited before the app runs, and Run gets a finished task; in the
        // other order Run receives the start function and calls it itself.
        if (order == BackEndFirst)
        {
            var ready = await start();
            return GameApp.Run(options, GameContent.StartSceneName, folder, null, () => Task.FromResult(ready));
        }
        return GameApp.Run(options, GameContent.StartSceneName, folder, null, start);
    }

    /// <summary>
    /// Takes the upper middle value of an even count: of 4 sorted values, the third. Needs at least
    /// one value.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private static int FreePort()
    {
        // Port 0 makes the system choose; the listener is closed on return so that the back end
        // can bind the port.
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }
}
