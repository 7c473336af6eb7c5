using System.Diagnostics;

namespace Zorbex.App.Tests;

/// <summary>The journey tool run as a game process of its own: its lines as they come, a word on its input, its end.</summary>
public sealed class JourneyProcess : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly Process _process;

    public JourneyProcess(string name, params string[] args)
    {
        Name = name;
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorbex.Journey.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Name { get; }

    public int? ExitCode => _process.HasExited ? _process.ExitCode : null;

    public void Send(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    /// <summary>The first line that starts with <paramref name="prefix"/>, waited for until the time-out or the process's end; null if none came.</summary>
    public string? WaitForLine(string prefix, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (_lines)
        {
            while (true)
            {
                var line = _lines.FirstOrDefault(l => l.StartsWith(prefix, StringComparison.Ordinal));
                if (line is not null) return line;
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero || _process.HasExited && !Monitor.Wait(_lines, 200)) return null;
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 500)));
            }
        }
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit(); // the last output lines
        return true;
    }

    /// <summary>The journey's own lines and the errors, for a failure's message.</summary>
    public string Tail(int count = 60)
    {
        lock (_lines)
            return Name + ":\n" + string.Join('\n', _lines.Where(Telling).TakeLast(count));
    }

    // The journey's own lines, errors, and what the game says of its back end and its rooms.
    private static bool Telling(string line) => line.StartsWith("JOURNEY", StringComparison.Ordinal)
        || Told.Any(t => line.Contains(t, StringComparison.Ordinal));

    private static readonly string[] Told = ["rror", "Backend:", "MultiConnManager", "MakeMatchSceneControl", "rooms:"];

    private void Add(string? line)
    {
        if (line is null) return;
        lock (_lines)
        {
            _lines.Add(line);
            Monitor.PulseAll(_lines);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
