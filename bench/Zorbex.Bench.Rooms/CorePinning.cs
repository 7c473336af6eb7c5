using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;

namespace Zorbex.Bench.Rooms;

/// <summary>
/// Keeps the server child on its own cores and the load clients off them. On Linux an affinity set through
/// <see cref="Process.ProcessorAffinity"/> only reaches the main thread, so every thread is pinned by id.
/// </summary>
internal static partial class CorePinning
{
    /// <summary>The last <paramref name="count"/> cores, which the server gets.</summary>
    public static ulong ServerMask(int count)
    {
        var mask = 0UL;
        for (var c = 0; c < count; c++)
        {
            mask |= 1UL << (Environment.ProcessorCount - 1 - c);
        }

        return mask;
    }

    public static ulong AllMask() => Environment.ProcessorCount >= 64 ? ulong.MaxValue : (1UL << Environment.ProcessorCount) - 1;

    /// <summary>Pins every thread the process has now; threads it starts later inherit the mask of their creator.</summary>
    public static void Pin(Process process, ulong mask)
    {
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
