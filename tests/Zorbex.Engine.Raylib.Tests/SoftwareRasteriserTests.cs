using System.Runtime.InteropServices;
using Zorbex.Engine.Raylib.World;

namespace Zorbex.Engine.Raylib.Tests;

public class SoftwareRasteriserTests
{
    [Theory]
    // A large machine is held to 8 threads and hands off every 32 draws.
    [InlineData(15, null, 8, 8, 32)]
    [InlineData(64, "", 8, 8, 32)]
    // Up to 8 processors the driver's own choice stands.
    [InlineData(8, null, null, 8, 32)]
    [InlineData(4, null, null, 4, 32)]
    // A count the user gave stands, whatever the machine: its hand-offs follow it.
    [InlineData(15, "15", null, 15, 64)]
    [InlineData(4, "12", null, 12, 64)]
    [InlineData(15, "0", null, 0, 32)]
    // Something not a count is left alone; the driver then takes one a processor.
    [InlineData(15, "many", null, 15, 64)]
    public void A_large_machine_asks_for_fewer_threads_unless_told_how_many(int processors, string? asked, int? set, int threads, int handOff)
    {
        Assert.Equal(set, SoftwareRasteriser.ThreadsFor(processors, asked));
        Assert.Equal(threads, SoftwareRasteriser.Threads(processors, set?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? asked));
        Assert.Equal(handOff, WorldLayer.HandOffFor(threads));
    }

    [SkippableFact]
    public void The_count_reaches_the_process_environment_the_driver_reads()
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "Linux only");
        Skip.If(Environment.ProcessorCount <= SoftwareRasteriser.MostThreads, "a machine this small keeps the driver's own count");
        // What the process started with (a window of an earlier test may have set the count since).
        var given = File.ReadAllText("/proc/self/environ").Split('\0').Any(v => v.StartsWith("LP_NUM_THREADS=", StringComparison.Ordinal));
        Skip.If(given, "the count was given");
        SoftwareRasteriser.LimitThreads();
        Assert.Equal("8", Marshal.PtrToStringUTF8(GetEnv("LP_NUM_THREADS")));
        Assert.Equal(8, SoftwareRasteriser.Threads());
    }

    [DllImport("libc", EntryPoint = "getenv")]
    private static extern nint GetEnv([MarshalAs(UnmanagedType.LPUTF8Str)] string name);
}
