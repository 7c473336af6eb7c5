using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.App.Tests;

/// <summary>The built game run as a process of its own, as a player or a service manager runs it.</summary>
[Trait("Category", "Server")]
public sealed class AppProcessTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "zorbex-app-process-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = [];
    private Process? _process;

    public void Dispose()
    {
        if (_process is { HasExited: false }) _process.Kill(entireProcessTree: true);
        _process?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM, "TERM")]
    [InlineData(PosixSignal.SIGINT, "INT")]
    public void AStopSignalSavesThenStopsTheBackEndAndExitsCleanly(PosixSignal signal, string name)
    {
        // A port of its own, so the game starts its back end inside its process rather than finding another's.
        Start("--headless", "--data-dir", _dataDir, "--server", "127.0.0.1:" + FreePort());
        // The start-up's steps are in the log file, not on the console.
        Assert.True(WaitForLogLine("[ZORBEX] UsrDbManager-> LoadLocal", StartTimeout), Output());
        Assert.Contains(Lines(), l => l.Contains("started a back end in this process", StringComparison.Ordinal));

        SendSignal(_process!.Id, name);

        Assert.True(_process.WaitForExit(ExitTimeout), "still running after the signal\n" + Output());
        _process.WaitForExit(); // the last output lines
        Assert.Equal(0, _process.ExitCode);
        var lines = Lines();
        var received = lines.FindIndex(l => l.Contains($"[ZORBEX] {signal} received", StringComparison.Ordinal));
        var stopped = lines.FindIndex(l => l.Contains("[ZORBEX] Backend: the back end in this process stopped", StringComparison.Ordinal));
        Assert.True(received >= 0 && stopped > received, Output());

        // The console holds what the one who runs the game needs; the log file holds every line, the notices too.
        var log = File.ReadAllLines(Path.Combine(_dataDir, GameLog.FileName));
        foreach (var ordinary in new[] { "UsrDbManager-> LoadLocal", "Loading language package", "SocialNetwork: initialized" })
        {
            Assert.DoesNotContain(lines, l => l.Contains(ordinary, StringComparison.Ordinal));
            Assert.Contains(log, l => l.Contains(ordinary, StringComparison.Ordinal));
        }
        Assert.Contains(log, l => l.Contains($"[ZORBEX] {signal} received", StringComparison.Ordinal));

        // The starting record reached the disk whole, and so did the preferences.
        var record = ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(Path.Combine(_dataDir, UsrDbManager.fileName)))!;
        Assert.Equal(600000, record.earnedCredit + record.buyedCredit - record.usedCredit);
        using var prefs = System.Text.Json.JsonDocument.Parse(File.ReadAllBytes(Path.Combine(_dataDir, "prefs.json")));
        Assert.NotEmpty(prefs.RootElement.EnumerateObject());
    }

    [Fact]
    public void AnUnknownSceneNamesTheScenesThereAre()
    {
        Start("--headless", "--scene", "NoSuchScene", "--data-dir", _dataDir);
        Assert.True(_process!.WaitForExit(ExitTimeout), Output());
        _process.WaitForExit();
        Assert.Equal(2, _process.ExitCode);
        var error = Assert.Single(Lines(), l => l.Contains("NoSuchScene", StringComparison.Ordinal));
        Assert.Contains("StartScene", error, StringComparison.Ordinal);
        Assert.Contains("HomeScene", error, StringComparison.Ordinal);
    }

    private void Start(params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Zorbex.dll"));
        foreach (var arg in args) info.ArgumentList.Add(arg);
        _process = new Process { StartInfo = info };
        _process.OutputDataReceived += (_, e) => AddLine(e.Data);
        _process.ErrorDataReceived += (_, e) => AddLine(e.Data);
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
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

    private List<string> Lines()
    {
        lock (_lines) return [.. _lines];
    }

    private string Output() => string.Join('\n', Lines());

    /// <summary>Waits for a line of the game's log file that contains <paramref name="text"/>.</summary>
    private bool WaitForLogLine(string text, TimeSpan timeout)
    {
        var path = Path.Combine(_dataDir, GameLog.FileName);
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout && _process is { HasExited: false })
        {
            try
            {
                using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete));
                if (reader.ReadToEnd().Contains(text, StringComparison.Ordinal)) return true;
            }
            catch (IOException)
            {
                // Not written yet.
            }
            Thread.Sleep(100);
        }
        return false;
    }

    private bool WaitForLine(Func<string, bool> match, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        lock (_lines)
        {
            while (!_lines.Any(match))
            {
                var left = timeout - clock.Elapsed;
                if (left <= TimeSpan.Zero || _process!.HasExited) return _lines.Any(match);
                Monitor.Wait(_lines, TimeSpan.FromMilliseconds(Math.Min(left.TotalMilliseconds, 500)));
            }
            return true;
        }
    }

    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    private static void SendSignal(int pid, string name)
    {
        using var kill = Process.Start("kill", ["-s", name, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
