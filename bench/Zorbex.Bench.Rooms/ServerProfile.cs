using System.Diagnostics;
using System.Globalization;

namespace Zorbex.Bench.Rooms;

/// <summary>
/// What the server child spent over the measured window: collections, GC pause, allocation, context switches
/// (those the kernel forced, the core taken from a thread that still had work, apart) and CPU time by thread name
/// (transport receive, transport logic, the server's own thread, the thread pool). It tells which thread holds
/// the core when the tail grows, and how often its threads hand it to each other.
/// </summary>
internal sealed class ServerProfile
{
    private int _gen0;
    private int _gen1;
    private int _gen2;
    private TimeSpan _pause;
    private long _allocated;
    private (long Voluntary, long Forced) _switches;
    private Dictionary<string, double> _cpu = new();
    private Stopwatch _window = Stopwatch.StartNew();

    public void Mark()
    {
        _gen0 = GC.CollectionCount(0);
        _gen1 = GC.CollectionCount(1);
        _gen2 = GC.CollectionCount(2);
        _pause = GC.GetTotalPauseDuration();
        _allocated = GC.GetTotalAllocatedBytes();
        _cpu = ThreadCpu();
        _switches = Switches();
        _window = Stopwatch.StartNew();
    }

    public string Since()
    {
        var seconds = _window.Elapsed.TotalSeconds;
        var cpu = ThreadCpu();
        var switches = Switches();
        var voluntary = (switches.Voluntary - _switches.Voluntary) / seconds;
        var forced = (switches.Forced - _switches.Forced) / seconds;
        var threads = cpu.Select(t => (t.Key, Ms: (t.Value - _cpu.GetValueOrDefault(t.Key)) / seconds))
            .Where(t => t.Ms >= 1)
            .OrderByDescending(t => t.Ms)
            .Select(t => string.Create(CultureInfo.InvariantCulture, $"{t.Key} {t.Ms:0}ms/s"));
        return string.Create(
            CultureInfo.InvariantCulture,
            $"gc {(System.Runtime.GCSettings.IsServerGC ? "server" : "workstation")} {System.Runtime.GCSettings.LatencyMode} {GC.CollectionCount(0) - _gen0}/{GC.CollectionCount(1) - _gen1}/{GC.CollectionCount(2) - _gen2} pause {(GC.GetTotalPauseDuration() - _pause).TotalMilliseconds:0}ms alloc {(GC.GetTotalAllocatedBytes() - _allocated) / seconds / 1e6:0.0}MB/s; switches {(voluntary + forced) / 1e3:0.0}k/s ({forced / 1e3:0.0}k forced); ")
            + string.Join(", ", threads);
    }

    /// <summary>Context switches of all the process's threads so far, given up (waiting) and forced; zero where /proc is not there.</summary>
    private static (long Voluntary, long Forced) Switches()
    {
        long voluntary = 0;
        long forced = 0;
        try
        {
            foreach (var task in Directory.GetDirectories("/proc/self/task"))
            {
                try
                {
                    foreach (var line in File.ReadLines(Path.Combine(task, "status")))
                    {
                        if (line.StartsWith("voluntary_ctxt_switches:", StringComparison.Ordinal))
                        {
                            voluntary += long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim(), CultureInfo.InvariantCulture);
                        }
                        else if (line.StartsWith("nonvoluntary_ctxt_switches:", StringComparison.Ordinal))
                        {
                            forced += long.Parse(line.AsSpan(line.IndexOf(':') + 1).Trim(), CultureInfo.InvariantCulture);
                        }
                    }
                }
                catch (IOException)
                {
                    // The thread ended in between.
                }
            }
        }
        catch (IOException)
        {
        }

        return (voluntary, forced);
    }

    /// <summary>CPU ms by thread name, summed over threads of one name; empty where /proc is not there.</summary>
    private static Dictionary<string, double> ThreadCpu()
    {
        var result = new Dictionary<string, double>();
        string[] tasks;
        try
        {
            tasks = Directory.GetDirectories("/proc/self/task");
        }
        catch (IOException)
        {
            return result;
        }

        var tick = 1000.0 / 100; // USER_HZ
        foreach (var task in tasks)
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var open = stat.IndexOf('(', StringComparison.Ordinal);
                var close = stat.LastIndexOf(')');
                var name = stat[(open + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                var ms = (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) * tick;
                result[name] = result.GetValueOrDefault(name) + ms;
            }
            catch (IOException)
            {
                // The thread ended in between.
            }
        }

        return result;
    }
}
