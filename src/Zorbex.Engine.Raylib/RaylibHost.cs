using Raylib_cs;
using Zorbex.Engine.Core;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Raylib;

/// <summary>
/// The desktop window: opens it, runs the engine's frames in it at the target frame rate, draws the
/// registered layers, turns minimising or losing focus into the application's pause, and quits when
/// the window is closed. Must be made, run and disposed on one thread: that thread is the game thread.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private readonly RaylibHostOptions _options;
    private readonly List<IDrawLayer> _layers = new();
    private readonly List<IHostHook> _hooks = new();
    private bool _open;

    public RaylibHost(Runtime runtime, RaylibHostOptions options)
    {
        Runtime = runtime;
        _options = options;
        AddLayer(new DebugOverlayLayer());
    }

    public Runtime Runtime { get; }

    public void AddLayer(IDrawLayer layer)
    {
        _layers.Add(layer);
        _layers.Sort((a, b) => a.Order.CompareTo(b.Order));
    }

    public void AddHook(IHostHook hook) => _hooks.Add(hook);

    /// <summary>Runs until the window closes, the game quits, or the frame limit is reached. Returns an exit code.</summary>
    public int Run()
    {
        Open();
        var screenshotTaken = false;
        while (!Raylib_cs.Raylib.WindowShouldClose() && !Runtime.QuitRequested)
        {
            var lastFrame = _options.Frames is int limit && _frame + 1 >= limit;
            screenshotTaken |= Frame(null, lastFrame ? _options.ScreenshotPath : null);
            if (lastFrame) break;
        }
        if (_options.ScreenshotPath is not null && !screenshotTaken)
        {
            EngineLog.Error("The window closed before the screenshot frame.");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Opens the window if it is not open yet and runs one frame in it, for a caller that owns the loop.
    /// With <paramref name="dt"/> the frame accounts for that many seconds and the frame rate is not capped,
    /// so stepped frames run as fast as the machine draws them; without it the frame keeps to the target frame
    /// rate and lasts as long as it really took. Returns false, running nothing, once the window was closed or the
    /// game quit.
    /// </summary>
    /// <param name="screenshotPath">Write a PNG of this frame here.</param>
    /// <exception cref="IOException">The screenshot could not be written.</exception>
    public bool RunFrame(float? dt = null, string? screenshotPath = null)
    {
        Open();
        if (Raylib_cs.Raylib.WindowShouldClose() || Runtime.QuitRequested) return false;
        if (!Frame(dt, screenshotPath) && screenshotPath is not null) throw new IOException($"Could not write the screenshot to '{screenshotPath}'.");
        return true;
    }

    private int _frame;

    /// <summary>One frame; true when a screenshot was asked for and written.</summary>
    private bool Frame(float? dt, string? screenshotPath)
    {
        var uncapped = dt is not null;
        Screen.Width = Raylib_cs.Raylib.GetScreenWidth();
        Screen.Height = Raylib_cs.Raylib.GetScreenHeight();
        UpdatePause();
        foreach (var hook in _hooks) hook.BeforeFrame(Runtime);

        // The frame's own length: from the last frame's start to this one's, waits included.
        var start = Raylib_cs.Raylib.GetTime();
        var frameTime = dt ?? (_frame == 0 ? 1f / 60f : (float)(start - _lastStart));
        _lastStart = start;
        var screenshotTaken = false;
        Runtime.Tick(frameTime, () =>
        {
            Raylib_cs.Raylib.BeginDrawing();
            Rlgl.ClearColor(18, 22, 30, 255);
            ScreenClear.All();
            foreach (var layer in _layers) layer.Draw(Runtime);
            if (screenshotPath is not null) screenshotTaken = TakeScreenshot(screenshotPath);
            Raylib_cs.Raylib.EndDrawing();
        });
        DebugOverlay.Clear();
        _frame++;
        WaitForNextFrame(uncapped);
        return screenshotTaken;
    }

    private void Open()
    {
        if (_open) return;
        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (_options.Antialias ?? !GraphicsProbe.IsSoftwareRenderer()) flags |= ConfigFlags.Msaa4xHint;
        Raylib_cs.Raylib.SetConfigFlags(flags);
        SoftwareRasteriser.LimitThreads();
        Raylib_cs.Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        // Escape is the game's back key, not a way to close the window.
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        _open = true;
        Clipboard.Reader = () => Raylib_cs.Raylib.GetClipboardText_() ?? "";
        Clipboard.Writer = text => Raylib_cs.Raylib.SetClipboardText(text);
        // The host keeps the frame rate itself (FramePacer): raylib's own cap waits out each frame's interval
        // from that frame's own start, so a late frame or a late wake is never made up and a capped window
        // fell short of its rate.
        Raylib_cs.Raylib.SetTargetFPS(0);
    }

    private readonly FramePacer _pacer = new();
    private double _lastStart;

    /// <summary>Holds the target frame rate: waits for the pacer's deadline (none for stepped frames).</summary>
    private void WaitForNextFrame(bool uncapped)
    {
        var rate = uncapped ? 0 : Application.TargetFrameRate > 0 ? Application.TargetFrameRate : 60;
        var now = Raylib_cs.Raylib.GetTime();
        var next = _pacer.Next(now, rate);
        // Raylib's wait sleeps most of the time and spins the rest, so it wakes on time.
        if (next > now) Raylib_cs.Raylib.WaitTime(next - now);
    }

    private void UpdatePause()
    {
        // Without a window manager (a bare X server) a window never gets focus, so losing focus only
        // counts once the window has had it.
        var focused = Raylib_cs.Raylib.IsWindowFocused();
        _everFocused |= focused;
        var paused = Raylib_cs.Raylib.IsWindowMinimized() || (_everFocused && !focused);
        Runtime.SetPaused(paused);
    }

    private bool _everFocused;

    private static bool TakeScreenshot(string path)
    {
        // Flush what is batched so the read sees the whole frame, before the buffers swap.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        try
        {
            var full = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            var ok = Raylib_cs.Raylib.ExportImage(image, full);
            if (!ok) EngineLog.Error($"Could not write the screenshot to '{full}'.");
            return ok;
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    public void Dispose()
    {
        if (!_open) return;
        foreach (var hook in _hooks) hook.Shutdown();
        Clipboard.Reader = null;
        Clipboard.Writer = null;
        Raylib_cs.Raylib.CloseWindow();
        _open = false;
    }
}
