using System.Globalization;
using System.Runtime.InteropServices;

namespace Zorbex.Engine.Raylib;

/// <summary>
/// How many threads Mesa's software rasteriser draws with. Left to itself it takes one a processor; each hand-off
/// of the frame so far (<see cref="World.WorldLayer"/>) wakes every one of them, and on a large machine the
/// waking costs the game thread more than the extra threads save: with 15 processors a frame of 12 robots ran
/// some 8% faster on 8 threads (handing off every 32 draws) than on 15 (every 64), and slower on 6. The driver
/// reads the count from LP_NUM_THREADS as the window's GL context is made; other GL drivers do not read it.
/// </summary>
internal static partial class SoftwareRasteriser
{
    /// <summary>The most rasteriser threads the window asks for.</summary>
    public const int MostThreads = 8;

    private const string Variable = "LP_NUM_THREADS";

    /// <summary>
    /// The thread count to ask for on a machine of <paramref name="processors"/>, given what LP_NUM_THREADS already
    /// says (<paramref name="asked"/>): null to leave it be, as when the user has set it or the machine has
    /// no more processors than <see cref="MostThreads"/>.
    /// </summary>
    public static int? ThreadsFor(int processors, string? asked) =>
        !string.IsNullOrEmpty(asked) || processors <= MostThreads ? null : MostThreads;

    /// <summary>
    /// The threads the rasteriser draws with (or would, for a software GL): LP_NUM_THREADS where it holds a
    /// number, else one a processor.
    /// </summary>
    public static int Threads(int processors, string? asked) =>
        int.TryParse(asked, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n >= 0 ? n : processors;

    /// <summary>The threads the rasteriser of this process draws with once the window is open (<see cref="LimitThreads"/> or not yet).</summary>
    public static int Threads()
    {
        var asked = Environment.GetEnvironmentVariable(Variable);
        return OperatingSystem.IsLinux() && ThreadsFor(Environment.ProcessorCount, asked) is int limited ? limited : Threads(Environment.ProcessorCount, asked);
    }

    /// <summary>
    /// Asks for at most <see cref="MostThreads"/> threads where nobody asked for a number already. Call before the
    /// window (and its GL context) is made. On Linux only, where Mesa is the usual software GL; the variable goes
    /// into the process's own environment, which the driver reads (.NET's copy of it is not the process's), and into
    /// .NET's copy too.
    /// </summary>
    public static void LimitThreads()
    {
        if (!OperatingSystem.IsLinux()) return;
        if (ThreadsFor(Environment.ProcessorCount, Environment.GetEnvironmentVariable(Variable)) is not int threads) return;
        var value = threads.ToString(CultureInfo.InvariantCulture);
        if (SetEnv(Variable, value, 1) == 0) Environment.SetEnvironmentVariable(Variable, value);
    }

    [LibraryImport("libc", EntryPoint = "setenv", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int SetEnv(string name, string value, int overwrite);
}
