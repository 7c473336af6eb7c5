using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Zorbex.Bench.Rooms;

/// <summary>
/// Keeps the server child on its own cores and the load clients off them, all within the cores this tool was
/// started on (say with <c>taskset -c 8-11</c>): the server gets the last of them, the clients the rest. The child
/// is started under <c>taskset</c>, so every thread it ever makes is held from its first instruction; this
/// process's threads are moved with <c>taskset -a</c>. Where there is no taskset, each thread is pinned by id
/// (threads started later inherit the mask of their creator).
/// </summary>
internal static partial class CorePinning
{
    /// <summary>The cores this process was started on, read once before anything is pinned.</summary>
    public static readonly ulong Started = ReadStarted();

    /// <summary>The last <paramref name="count"/> of the cores this tool was started on, which the server gets.</summary>
    public static ulong ServerMask(int count)
    {
        var mask = 0UL;
        for (var c = 63; c >= 0 && count > 0; c--)
        {
            if ((Started & (1UL << c)) != 0)
            {
                mask |= 1UL << c;
                count--;
            }
        }

        return mask;
    }

    public static int StartedCount => System.Numerics.BitOperations.PopCount(Started);

    /// <summary>Whether <c>taskset</c> is there to start and move processes with.</summary>
    public static bool HasTaskset { get; } = OperatingSystem.IsLinux() && RunTaskset("-p", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));

    /// <summary>The start of <paramref name="info"/> made to run under <c>taskset -c</c> on <paramref name="mask"/>.</summary>
    public static void StartOn(ProcessStartInfo info, ulong mask)
    {
        if (!HasTaskset)
        {
            return;
        }

        var program = info.FileName;
        info.FileName = "taskset";
        info.ArgumentList.Insert(0, program);
        info.ArgumentList.Insert(0, Describe(mask));
        info.ArgumentList.Insert(0, "-c");
    }

    /// <summary>Moves every thread the process has now; threads it starts later inherit the mask of their creator.</summary>
    public static void Pin(Process process, ulong mask)
    {
        if (HasTaskset && RunTaskset("-a", "-p", "-c", Describe(mask), process.Id.ToString(CultureInfo.InvariantCulture)))
        {
            return;
        }

        if (OperatingSystem.IsLinux())
        {
            foreach (var tid in Threads(process.Id))
            {
                // A thread that ended in between is no matter.
                _ = SchedSetAffinity(tid, sizeof(ulong), [mask]);
            }
        }
        else if (OperatingSystem.IsWindows())
        {
            process.ProcessorAffinity = (nint)mask;
        }
    }

    private static bool RunTaskset(params string[] args)
    {
        try
        {
            var info = new ProcessStartInfo("taskset") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in args)
            {
                info.ArgumentList.Add(a);
            }

            using var run = Process.Start(info)!;
            run.StandardOutput.ReadToEnd();
            run.StandardError.ReadToEnd();
            run.WaitForExit();
            return run.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
    }

    private static ulong ReadStarted()
    {
        if (OperatingSystem.IsLinux())
        {
            var allowed = new ulong[1];
            if (SchedGetAffinity(0, sizeof(ulong), allowed) == 0 && allowed[0] != 0)
            {
                return allowed[0];
            }
        }

        return Environment.ProcessorCount >= 64 ? ulong.MaxValue : (1UL << Environment.ProcessorCount) - 1;
    }

    /// <summary>Threads of the process not held to <paramref name="mask"/>, as "tid:cpus"; empty when all are (or nothing can be told).</summary>
    public static List<string> Strays(int pid, ulong mask)
    {
        var strays = new List<string>();
        if (!OperatingSystem.IsLinux())
        {
            return strays;
        }

        foreach (var tid in Threads(pid))
        {
            var allowed = new ulong[1];
            if (SchedGetAffinity(tid, sizeof(ulong), allowed) == 0 && (allowed[0] & ~mask) != 0)
            {
                strays.Add($"{tid}:{allowed[0]:x}");
            }
        }

        return strays;
    }

    public static string Describe(ulong mask) =>
        string.Join(',', Enumerable.Range(0, 64).Where(c => (mask & (1UL << c)) != 0).Select(c => c.ToString(CultureInfo.InvariantCulture)));

    private static IEnumerable<int> Threads(int pid)
    {
        string[] tasks;
        try
        {
            tasks = Directory.GetDirectories($"/proc/{pid}/task");
        }
        catch (IOException)
        {
            yield break;
        }

        foreach (var task in tasks)
        {
            if (int.TryParse(Path.GetFileName(task), NumberStyles.None, CultureInfo.InvariantCulture, out var tid))
            {
                yield return tid;
            }
        }
    }

    [LibraryImport("libc", EntryPoint = "sched_setaffinity", SetLastError = true)]
    private static partial int SchedSetAffinity(int tid, nint size, ulong[] mask);

    [LibraryImport("libc", EntryPoint = "sched_getaffinity", SetLastError = true)]
    private static partial int SchedGetAffinity(int tid, nint size, [Out] ulong[] mask);
}
