using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.App.Tests;

/// <summary>The game killed outright in the middle of a chest's reveal, and started again.</summary>
[Trait("Category", "Server")]
public sealed partial class ChestKillTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    private readonly string _dataDir = Path.Combine(Path.GetTempPath(), "zorbex-chest-kill-" + Guid.NewGuid().ToString("N"));
    private readonly List<string> _lines = [];
    private Process? _process;

    public void Dispose()
    {
        if (_process is { HasExited: false }) _process.Kill(entireProcessTree: true);
        _process?.Dispose();
        try { Directory.Delete(_dataDir, recursive: true); } catch (IOException) { }
    }

    [GeneratedRegex(@"ChestOpenPanelControl-> opened (\w+): gold (\d+), blueprints (\d+)")]
    private static partial Regex OpenedLine();

    private string RecordPath => Path.Combine(_dataDir, UsrDbManager.fileName);

    private UsrTable? Saved()
    {
        try { return ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(RecordPath)); }
        catch (IOException) { return null; }
    }

    private static int Blueprints(UsrTable t) =>
        typeof(UsrChestTable).GetFields().Where(f => f.FieldType == typeof(int) && (f.Name.StartsWith("PUFP_", StringComparison.Ordinal)
            || f.Name.StartsWith("EFP_", StringComparison.Ordinal) || (f.Name.StartsWith("RFP_", StringComparison.Ordinal) || f.Name.StartsWith("GFP_", StringComparison.Ordinal)) && !f.Name.EndsWith("_CC", StringComparison.Ordinal)))
            .Sum(f => (int)f.GetValue(t.usrChestTable)!);

    private static int Gold(UsrTable t) => t.earnedGold + t.buyedGold - t.usedGold;

    [Fact]
    public void KilledInTheMiddleOfARevealTheChestIsGoneAndItsContentsAreInTheRecordOnce()
    {
        // The home tour opens a rich chest and stops in its reveal, on its boosters.
        Start("--headless", "--scene", "HomeTourChestBoosters", "--data-dir", _dataDir, "--server", "127.0.0.1:" + FreePort());
        Assert.True(WaitForLine(l => OpenedLine().IsMatch(l), Timeout), Output());
        var opened = OpenedLine().Match(Lines().First(l => OpenedLine().IsMatch(l)));
        var (gold, blueprints) = (int.Parse(opened.Groups[2].Value, CultureInfo.InvariantCulture), int.Parse(opened.Groups[3].Value, CultureInfo.InvariantCulture));
        Assert.True(blueprints > 0, Output());

        // Once the open's save is on disk, the process dies without a word.
        var clock = Stopwatch.StartNew();
        bool written() => Saved() is { earnedChests.Count: 0, usrChestTable: not null } s && Blueprints(s) >= blueprints;
        while (clock.Elapsed < Timeout && !written()) Thread.Sleep(50);
        Assert.True(written(), "the open's save never reached the disk with the chest's contents\n" + Output());
        _process!.Kill();
        Assert.True(_process.WaitForExit(60_000));

        var afterKill = Saved()!;
        Assert.Empty(afterKill.earnedChests);
        Assert.Equal(blueprints, Blueprints(afterKill));
        var goldAfterKill = Gold(afterKill);
        Assert.True(goldAfterKill >= gold, $"the chest's {gold} gold is in the balance of {goldAfterKill}");

        // Started again: nothing is granted a second time and no chest comes back.
        _process.Dispose();
        lock (_lines) _lines.Clear();
        Start("--headless", "--frames", "600", "--data-dir", _dataDir, "--server", "127.0.0.1:" + FreePort());
        Assert.True(_process!.WaitForExit((int)Timeout.TotalMilliseconds), Output());
        var again = Saved()!;
        Assert.Empty(again.earnedChests);
        Assert.Equal(blueprints, Blueprints(again));
        Assert.Equal(goldAfterKill, Gold(again));
        Assert.DoesNotContain(Lines(), l => OpenedLine().IsMatch(l));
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

    private string Output() => string.Join('\n', Lines().TakeLast(60));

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
}
