/*
 * Checks how log calls are split between the data folder's log file and two writers that take the
 * console's place. The single test opens the log over a file left by an earlier run, writes
 * through both logging classes, closes the log, and then compares what each writer and the file
 * received.
 */
using Zorbex.Engine.Diagnostics;
using Zorbex.Game.Core;

namespace Zorbex.App.Tests;

/// <summary>The game's lines while it runs: every one in the data folder's log, only the needed ones on the console.</summary>
public sealed class GameLogTests : IDisposable
{
    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "zorbex-log-" + Guid.NewGuid().ToString("N"));

    public GameLogTests() => Directory.CreateDirectory(_dataDir);

    public void Dispose()
    {
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void OrdinaryLinesGoToTheFileOnlyWhileNoticesWarningsAndErrorsAlsoReachTheConsole()
    {
        File.WriteAllText(Path.Combine(_dataDir, GameLog.FileName), "the last run\n");
        var output = new StringWriter();
        var error = new StringWriter();
        // Each line ends with this id, so the count in the file at the end leaves out whatever
        // else writes to the same static log.
        var id = Guid.NewGuid().ToString("N");
        using (GameLog.Open(_dataDir, output, error))
        {
            Assert.False(EngineLog.WriteToConsole);
            CsDebug.Log("[ZORBEX] SpawnManager-> bot spawned " + id);
            EngineLog.Info("[ZORBEX] Attribution: event " + id);
            CsDebug.LogNotice("[ZORBEX] The home is ready " + id);
            CsDebug.LogWarning("[ZORBEX] slow answer " + id);
            CsDebug.LogError("[ZORBEX] no room " + id);
        }
        Assert.True(EngineLog.WriteToConsole);
        // Joining the two writers makes an ordinary line fail the test whichever of them it
        // reached.
        var shown = output + "" + error;
        Assert.DoesNotContain("bot spawned " + id, shown, StringComparison.Ordinal);
        Assert.DoesNotContain("Attribution: event " + id, shown, StringComparison.Ordinal);
        Assert.Contains("The home is ready " + id, output.ToString(), StringComparison.Ordinal);
        Assert.Contains("slow answer " + id, error.ToString(), StringComparison.Ordinal);
        Assert.Contains("no room " + id, error.ToString(), StringComparison.Ordinal);

        var file = File.ReadAllLines(Path.Combine(_dataDir, GameLog.FileName)).Where(l => l.EndsWith(id, StringComparison.Ordinal)).ToArray();
        // The level is the second field when a line is split at spaces. CsDebug.Log and
        // EngineLog.Info both give INF, so the five calls read INF, INF, NTC, WRN, ERR in call
        // order.
        Assert.Equal(["INF", "INF", "NTC", "WRN", "ERR"], file.Select(l => l.Split(' ')[1]));
        // The run before is kept beside it.
        Assert.Equal("the last run", File.ReadAllText(Path.Combine(_dataDir, GameLog.PreviousFileName)).Trim());
    }
}
