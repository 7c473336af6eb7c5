using System.Diagnostics;

namespace Zorbex.App.Tests;

/// <summary>The built game started as a process of its own, every line it writes on its console kept in order.</summary>
public sealed class GameProcess : IDisposable
{
    private readonly List<string> _lines = [];

    private GameProcess(Process process) => Process = process;

    public Process Process { get; }

    /// <summary>Starts Zorbex.dll beside the tests with <paramref name="args"/>.</summary>
    public static GameProcess Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorbex.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        var game = new GameProcess(new Process { StartInfo = info });
        game.Process.OutputDataReceived += (_, e) => game.AddLine(e.Data);
        game.Process.ErrorDataReceived += (_, e) => game.AddLine(e.Data);
        game.Process.Start();
        game.Process.BeginOutputReadLine();
        game.Process.BeginErrorReadLine();
        return game;
    }

    private void AddLine(string? line)
    {
        if (line is null) return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    public List<string> Lines()
    {
        lock (_lines) return [.. _lines];
    }

    /// <summary>The last <paramref name="last"/> lines, for a failure's message.</summary>
    public string Output(int last = int.MaxValue) => string.Join('\n', Lines().TakeLast(last));

    /// <summary>Waits for a console line that <paramref name="match"/> takes; false when the time is up or the game ended first.</summary>
    public bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (_lines)
        {
            while (!_lines.Any(match))
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero || Process.HasExited) return _lines.Any(match);
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 500)));
            }
            return true;
        }
    }

    /// <summary>
    /// The lines of the game's log file in <paramref name="dataDir"/> (this run's; the console keeps only what an
    /// operator needs, the file every line).
    /// </summary>
    public static string[] LogLines(string dataDir)
    {
        try
        {
            using var reader = new StreamReader(new FileStream(Path.Combine(dataDir, GameLog.FileName), FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
            return reader.ReadToEnd().Split('\n');
        }
        catch (IOException)
        {
            return []; // not written yet
        }
    }

    /// <summary>Waits for a line of the log file that <paramref name="match"/> takes; false when the time is up or the game ended first.</summary>
    public bool WaitForLogLine(string dataDir, Func<string, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && !Process.HasExited)
        {
            if (LogLines(dataDir).Any(match)) return true;
            Thread.Sleep(100);
        }
        return LogLines(dataDir).Any(match);
    }

    public void Dispose()
    {
        if (!Process.HasExited) Process.Kill(entireProcessTree: true);
        Process.Dispose();
    }
}
