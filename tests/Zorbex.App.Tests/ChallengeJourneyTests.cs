using System.Globalization;
using System.Text.Json;
using Zorbex.Journey;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>
/// A challenge played in a real game process with its own back end, on a scripted clock inside the shipped set's
/// window: after the first run, real battles advance a challenge's "complete battles" task one each; the hangar's
/// CHALLENGES button leads to its row, whose CLAIM pays the task's points once and the ladder's first step.
/// </summary>
[Trait("Category", "Server")]
public sealed class ChallengeJourneyTests : IDisposable
{
    private static readonly TimeSpan RunTimeout = TimeSpan.FromMinutes(25);

    private static readonly DateTime Start = new(2027, 3, 1, 10, 0, 0, DateTimeKind.Utc);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-challenge-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void BattlesAdvanceAChallengeTaskWhoseClaimPaysItsPointsAndTheFirstStepOnce()
    {
        var data = Path.Combine(_folder, "data");
        string[] args = ["--script", FirstRunScript.Name + "," + ChallengeScript.Name, "--data-dir", data, "--server", "127.0.0.1:" + LoopbackPorts.Free(),
            "--clock", Start.ToString("O", CultureInfo.InvariantCulture)];
        using var player = new JourneyProcess("challenge", args);
        Assert.True(player.WaitForExit(RunTimeout), "still running\n" + player.Tail());
        Assert.True(player.ExitCode == 0, $"exit code {player.ExitCode}\n" + player.Tail());
        var line = player.WaitForLine(JourneyProgram.ResultLine, TimeSpan.Zero)!;
        var c = JsonDocument.Parse(line[JourneyProgram.ResultLine.Length..]).RootElement.GetProperty("challenge");

        // At least one real battle, each counted once, up to the target.
        var counts = c.GetProperty("Counts").EnumerateArray().Select(x => x.GetInt32()).ToArray();
        Assert.NotEmpty(counts);
        Assert.Equal(c.GetProperty("Target").GetInt32(), counts[^1]);
        Assert.Equal(Enumerable.Range(counts[0], counts.Length), counts);

        // The claim's points reach the ladder's first step, paid once; a second claim adds nothing.
        var after = c.GetProperty("PointsAfter").GetInt32();
        Assert.True(after > c.GetProperty("PointsBefore").GetInt32());
        Assert.True(after >= c.GetProperty("StepPoints").GetInt32());
        Assert.True(c.GetProperty("StepPaid").GetBoolean());
        Assert.Equal(after, c.GetProperty("PointsAfterSecondClaim").GetInt32());

        // In the record on disk: the task claimed, the points and the paid step kept.
        var u = DaysScript.ReadRecord(data)!;
        Assert.Contains(u.rewardProgTrackers, t => t.currentValue == after && t.paidStepPoints.Contains(c.GetProperty("StepPoints").GetInt32()));
        Assert.Contains(u.taskTrackers, t => t.isClaimed && t.currentValue == counts[^1]);
    }
}
