/*
 * Runs the game as a separate process, kills it during a chest's reveal and starts it again on the
 * same data folder, to check that the chest's contents are saved exactly once. The test waits for
 * the reveal's log line, polls the record on disk until the contents are in it, kills the process,
 * and compares that record with the one left by the second run. Start must come before GameRun and
 * Output, which read the current process from _game.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>The game killed outright in the middle of a chest's reveal, and started again.</summary>
[Trait("Category", "Server")]
public sealed partial class ChestKillTests : IDisposable
{
    /// <summary>
    /// Limits each wait separately, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "zorbex-chest-kill-" + Guid.NewGuid().ToString("N"));
    private GameProcess? _game;

    public void Dispose()
    {
        _game?.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    /// <summary>
    /// Group 1 is the chest's word, group 2 the gold and group 3 the blueprints: "gold 120,
    /// blueprints 8" gives 120 and 8.
    /// </summary>
    [GeneratedRegex(@"ChestOpenPanelControl-> opened (\w+): gold (\d+), blueprints (\d+)")]
    private static partial Regex OpenedLine();

    private string RecordPath => Path.Combine(_dataDir, UsrDbManager.fileName);

    /// <summary>
    /// Null when the record is missing or cannot be read at that moment, perhaps because the game
    /// is writing it, so a polling caller just tries again.
    /// </summary>
    private UsrTable? Saved()
    {
        try { return ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(RecordPath)); }
        catch (IOException) { return null; }
    }

    /// <summary>
    /// Sums by reflection the int fields with these four prefixes; RFP_ and GFP_ fields ending in
    /// _CC are left out. A field with a new prefix would not be counted.
    /// </summary>
    private static int Blueprints(UsrTable t) =>
        typeof(UsrChestTable).GetFields().Where(f => f.FieldType == typeof(int) && (f.Name.StartsWith("PUFP_", StringComparison.Ordinal)
            || f.Name.StartsWith("EFP_", StringComparison.Ordinal) || (f.Name.StartsWith("RFP_", StringComparison.Ordinal) || f.Name.StartsWith("GFP_", StringComparison.Ordinal)) && !f.Name.EndsWith("_CC", StringComparison.Ordinal)))
            .Sum(f => (int)f.GetValue(t.usrChestTable)!);

    /// <summary>
    /// The balance is not stored but worked out: 300 earned, 100 bought and 50 used give 350.
    /// </summary>
    private static int Gold(UsrTable t) => t.earnedGold + t.buyedGold - t.usedGold;

    [Fact]
    public void KilledInTheMiddleOfARevealTheChestIsGoneAndItsContentsAreInTheRecordOnce()
    {
        // The home tour opens a rich chest and stops in its reveal, on its boosters.
        Start("--headless", "--scene", "HomeTourChestBoosters", "--data-dir", _dataDir, "--server", "127.0.0.1:" + LoopbackPorts.Free());
        // The reveal's line goes to the log file; the console keeps what an operator needs.
        Assert.True(_game!.WaitForLogLine(_dataDir, l => OpenedLine().IsMatch(l), Timeout), Output());
        var opened = OpenedLine().Match(GameProcess.LogLines(_dataDir).First(l => OpenedLine().IsMatch(l)));
        var (gold, blueprints) = (int.Parse(opened.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(opened.Groups[3].Value, CultureInfo.InvariantCulture));
        // With zero blueprints the poll below could accept a record saved without the chest's
        // contents.
        Assert.True(blueprints > 0, Output());

        // Once the open's save is on disk, the process dies without a word.
        var clock = Stopwatch.StartNew();
        // One record must show both the chest gone and its blueprints added. The log line can come
        // before the save, hence the polling.
        bool written() => Saved() is { earnedChests.Count: 0, usrChestTable: not null } s && Blueprints(s) >= blueprints;
        while (clock.Elapsed < Timeout && !written()) Thread.Sleep(50);
        Assert.True(written(), "the open's save never reached the disk with the chest's contents\n" + Output());
        GameRun.Kill();
        // Waiting for the exit ensures that the dead process writes nothing more before the record
        // is read.
        Assert.True(GameRun.WaitForExit(60_000));

        var afterKill = Saved()!;
        Assert.Empty(afterKill.earnedChests);
        Assert.Equal(blueprints, Blueprints(afterKill));
        var goldAfterKill = Gold(afterKill);
        // At least, not equal, because the balance may include gold from other sources.
        Assert.True(goldAfterKill >= gold, $"the chest's {gold} gold is in the balance of {goldAfterKill}");

        // Started again: nothing is granted a second time and no chest comes back.
        _game!.Dispose();
        // No scene is named this time, and the frame limit lets the game end by itself.
        Start("--headless", "--frames", "600", "--data-dir", _dataDir, "--server", "127.0.0.1:" + LoopbackPorts.Free());
        Assert.True(GameRun.WaitForExit((int)Timeout.TotalMilliseconds), Output());
        var again = Saved()!;
        Assert.Empty(again.earnedChests);
        Assert.Equal(blueprints, Blueprints(again));
        Assert.Equal(goldAfterKill, Gold(again));
        // The first run logged such a line under the same data folder, so this check relies on
        // LogLines giving only the latest run's log.
        Assert.DoesNotContain(GameProcess.LogLines(_dataDir), l => OpenedLine().IsMatch(l));
    }

    private void Start(params string[] args) => _game = GameProcess.Start(args);

    private Process GameRun => _game!.Process;

    private string Output() => _game!.Output(last: 60);
}
