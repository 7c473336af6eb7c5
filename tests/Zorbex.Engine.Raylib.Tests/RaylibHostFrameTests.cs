using Zorbex.Engine.Core;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Raylib.Tests;

/// <summary>One frame at a time in the window, for a caller that owns the loop.</summary>
[Trait("Category", "Window")]
public class RaylibHostFrameTests
{
    private sealed class Drawer : Behaviour
    {
        protected override void Update() =>
            DebugOverlay.Text("frame " + Time.FrameCount, 40, 40, 40, Engine.Color.Yellow);
    }

    [SkippableFact]
    public void SteppedFramesKeepTheirGivenLengthWriteTheirPictureAndStopOnceTheGameQuits()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-frame-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;
        new GameObject("drawer").AddComponent<Drawer>();
        try
        {
            using var host = new RaylibHost(runtime, new RaylibHostOptions { Width = 320, Height = 200 });
            // Given lengths, not the window's frame time: two seconds of game in three frames.
            Assert.True(host.RunFrame(0.5f));
            Assert.True(host.RunFrame(0.5f));
            Assert.False(File.Exists(path));
            Assert.True(host.RunFrame(1f, path));
            Assert.Equal(3, runtime.FrameCount);
            Assert.Equal(2.0, runtime.RealTime, 3);
            Assert.True(new FileInfo(path).Length > 0);

            // A frame of its own length keeps to the wall clock.
            Assert.True(host.RunFrame());
            Assert.InRange(runtime.RealTime - 2.0, 0.0, 1.0);

            Application.Quit();
            Assert.False(host.RunFrame(0.5f));
            Assert.Equal(4, runtime.FrameCount);
        }
        finally
        {
            File.Delete(path);
        }
    }
}
