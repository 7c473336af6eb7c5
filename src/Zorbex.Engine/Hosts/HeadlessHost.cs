using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Hosts;

/// <summary>
/// Runs the game loop without a window, each frame a chosen number of seconds long: for tests,
/// benchmarks and matches run faster than real time. Making one gives the process a fresh runtime.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private bool _disposed;

    /// <param name="frameTime">Seconds each frame accounts for.</param>
    /// <param name="dataFolder">Where preferences and other files go (default: a new temporary folder).</param>
    public HeadlessHost(float frameTime = 1f / 60f, string? dataFolder = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(frameTime, 0f);
        FrameTime = frameTime;
        GameThread.Reset();
        // Errors are cleared every frame here, and a test wants all of a frame's, however many.
        Runtime = new Runtime { ErrorLimit = int.MaxValue };
        Runtime.Current = Runtime;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "zorbex-headless-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Application.PersistentDataPath = DataFolder;
        Prefs.UseFile(null);
    }

    public Runtime Runtime { get; }

    public string DataFolder { get; }

    public float FrameTime { get; set; }

    /// <summary>When true (the default), an exception thrown by a hook during a frame is rethrown after it.</summary>
    public bool ThrowOnError { get; set; } = true;

    /// <summary>Runs one frame of <see cref="FrameTime"/> (or <paramref name="dt"/>) seconds.</summary>
    public void Step(float? dt = null)
    {
        Runtime.ClearErrors();
        Runtime.Tick(dt ?? FrameTime);
        DebugOverlay.Clear();
        if (ThrowOnError && Runtime.Errors.Count > 0)
        {
            var errors = Runtime.Errors.ToArray();
            Runtime.ClearErrors();
            throw errors.Length == 1 ? new HookException(errors[0]) : new HookException(new AggregateException(errors));
        }
    }

    public void RunFrames(int frames)
    {
        for (var i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs whole frames until at least <paramref name="seconds"/> of frame time have passed.</summary>
    public void RunSeconds(float seconds)
    {
        var frames = (int)Math.Ceiling(seconds / FrameTime - 1e-4);
        RunFrames(Math.Max(frames, 0));
    }

    /// <summary>Steps frames until the condition holds or <paramref name="timeoutSeconds"/> of frame time pass.</summary>
    public bool RunUntil(Func<bool> condition, float timeoutSeconds)
    {
        var limit = Runtime.RealTime + timeoutSeconds;
        while (!condition())
        {
            if (Runtime.RealTime >= limit) return false;
            Step();
        }
        return true;
    }

    /// <summary>
    /// Steps frames until the condition holds or <paramref name="timeout"/> of wall-clock time pass,
    /// sleeping a little between frames: for waits on sockets or disk that finish on other threads.
    /// </summary>
    public bool RunUntilReal(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed >= timeout) return false;
            Step();
            Thread.Sleep(1);
        }
        return true;
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Runtime.Shutdown();
        GameThread.Reset();
    }

    /// <summary>A hook threw during a headless frame.</summary>
    public sealed class HookException(Exception inner) : Exception("A hook threw during a frame: " + inner.Message, inner);
}
