using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Raylib;
using Zorbex.Engine.Raylib.UI;

namespace Zorbex.Bench.Ui;

/// <summary>Opens the window and times the canvas layer's drawing (CPU side) of the benchmark screen.</summary>
internal static class WindowBench
{
    private sealed class TimedLayer(UiDrawLayer inner) : IDrawLayer
    {
        public readonly List<double> Milliseconds = new();
        public readonly List<int> Batches = new();

        public int Order => inner.Order;

        public void Draw(Runtime runtime)
        {
            var clock = Stopwatch.StartNew();
            inner.Draw(runtime);
            Milliseconds.Add(clock.Elapsed.TotalMilliseconds);
            Batches.Add(inner.Batches);
        }
    }

    /// <summary>Times the screen drawn with quads joining earlier runs of their texture, then as before (only runs in a row), in one window each.</summary>
    public static void Run(Action build)
    {
        Once(build, true);
        Once(build, false);
    }

    private static void Once(Action build, bool fromAtlas)
    {
        var runtime = new Runtime();
        Runtime.Current = runtime;
        build();
        using var host = new RaylibHost(runtime, new RaylibHostOptions { Frames = 300 });
        var layer = new UiDrawLayer { JoinRuns = fromAtlas };
        var timed = new TimedLayer(layer);
        host.AddLayer(timed);
        host.AddHook(new Zorbex.Engine.Raylib.Input.RaylibInputHook());
        host.Run();
        layer.Dispose();
        runtime.Shutdown();
        // The first frames make the font atlases; the rest is the steady cost.
        var steady = timed.Milliseconds.Skip(30).ToList();
        steady.Sort();
        var batches = timed.Batches[^1];
        Console.WriteLine($"window draw, quads {(fromAtlas ? "joining runs " : "in a row only")}: median {steady[steady.Count / 2]:0.00} ms, 95th percentile {steady[(int)(steady.Count * 0.95)]:0.00} ms (CPU side, {steady.Count} frames), {batches} texture runs a frame");
    }
}
