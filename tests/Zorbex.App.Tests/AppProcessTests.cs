using System.Diagnostics;
using System.Runtime.InteropServices;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>The built game run as a process of its own, as a player or a service manager runs it.</summary>
[Trait("Category", "Server")]
public sealed class AppProcessTests : IDisposable
{
    private static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(120);
    private static readonly TimeSpan ExitTimeout = TimeSpan.FromSeconds(60);

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "zorbex-app-process-" + Guid.NewGuid().ToString("N"));
    private GameProcess? _game;

    public void Dispose()
    {
        _game?.Dispose();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(PosixSignal.SIGTERM, "TERM")]
    [InlineData(PosixSignal.SIGINT, "INT")]
    public void AStopSignalSavesThenStopsTheBackEndAndExitsCleanly(PosixSignal signal, string name)
    {
        // A port of its own, so the game starts its back end inside its process rather than finding another's.
        Start("--headless", "--data-dir", _dataDir, "--server", "127.0.0.1:" + LoopbackPorts.Free());
        // The start-up's steps are in the log file, not on the console.
        Assert.True(WaitForLogLine("[ZORBEX] UsrDbManager-> LoadLocal", StartTimeout), Output());
        Assert.Contains(Lines(), l => l.Contains("started a back end in this process", StringComparison.Ordinal));

        if (signal == PosixSignal.SIGINT && IgnoredHere(signal))
        {
            // A test run started as a background job of a shell without job control ignores SIGINT, and so does
            // every program it starts, the game too: INT leaves it running, and TERM is the stop there is.
            SendSignal(GameRun.Id, name);
            Assert.False(GameRun.WaitForExit(TimeSpan.FromSeconds(3)), "an ignored SIGINT stopped the game\n" + Output());
            (signal, name) = (PosixSignal.SIGTERM, "TERM");
        }
        SendSignal(GameRun.Id, name);

        Assert.True(GameRun.WaitForExit(ExitTimeout), "still running after the signal\n" + Output() + "\nits log ends:\n" + string.Join("\n", GameProcess.LogLines(_dataDir).TakeLast(40)));
        GameRun.WaitForExit(); // the last output lines
        Assert.Equal(0, GameRun.ExitCode);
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
        Assert.True(GameRun.WaitForExit(ExitTimeout), Output());
        GameRun.WaitForExit();
        Assert.Equal(2, GameRun.ExitCode);
        var error = Assert.Single(Lines(), l => l.Contains("NoSuchScene", StringComparison.Ordinal));
        Assert.Contains("StartScene", error, StringComparison.Ordinal);
        Assert.Contains("HomeScene", error, StringComparison.Ordinal);
    }

    private void Start(params string[] args) => _game = GameProcess.Start(args);

    private Process GameRun => _game!.Process;

    private List<string> Lines() => _game!.Lines();

    private string Output() => _game!.Output();

    private bool WaitForLogLine(string text, TimeSpan timeout) =>
        _game!.WaitForLogLine(_dataDir, l => l.Contains(text, StringComparison.Ordinal), timeout);

    // Whether this process ignores the signal (the SigIgn mask of /proc, bit n − 1 for signal n).
    private static bool IgnoredHere(PosixSignal signal)
    {
        var number = signal switch { PosixSignal.SIGINT => 2, PosixSignal.SIGTERM => 15, _ => throw new ArgumentOutOfRangeException(nameof(signal)) };
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line is not null && (Convert.ToUInt64(line["SigIgn:".Length..].Trim(), 16) & (1UL << (number - 1))) != 0;
    }

    private static void SendSignal(int pid, string name)
    {
        using var kill = Process.Start("kill", ["-s", name, pid.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
        Assert.Equal(0, kill.ExitCode);
    }
}
