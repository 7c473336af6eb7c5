using Zorbex.Engine.Core;

namespace Zorbex.Engine.Raylib.Tests;

/// <summary>Runs a test's window, opening it again when a busy virtual display refused it.</summary>
internal static class WindowRun
{
    /// <summary>
    /// Runs a host made with <paramref name="options"/> and set up by <paramref name="install"/> until it ends. A
    /// virtual display that many test runs open windows on at once now and then refuses a window; no frame has run
    /// then, so the same runtime is run again in a new window, up to three times. Returns the host's exit code.
    /// </summary>
    public static int Run(Runtime runtime, RaylibHostOptions options, Action<RaylibHost>? install = null)
    {
        var code = 1;
        for (var attempt = 1; attempt <= 3 && code != 0; attempt++)
        {
            if (attempt > 1) Thread.Sleep(500 * attempt);
            using var host = new RaylibHost(runtime, options);
            install?.Invoke(host);
            var frames = runtime.FrameCount;
            code = host.Run();
            // Frames ran: a real failure, not a refused window.
            if (code != 0 && runtime.FrameCount != frames) break;
        }
        return code;
    }
}
