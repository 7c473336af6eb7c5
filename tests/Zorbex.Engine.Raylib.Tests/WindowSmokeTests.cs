/*
 * Runs the whole path from a game object to a screenshot on disk: a behaviour writes text in its
 * update, the window shows 20 frames, and the picture is loaded back and examined. It asks only
 * for the right size and more than one colour, not for an exact image.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Raylib.Tests;

[Trait("Category", "Window")]
public class WindowSmokeTests
{
    private sealed class Drawer : Behaviour
    {
        /// <summary>
        /// The text gives the picture a second colour beside the background, which the colour count
        /// below relies on.
        /// </summary>
        protected override void Update() =>
            DebugOverlay.Text("smoke " + Time.FrameCount, 40, 40, 40, Engine.Color.Yellow);
    }

    [SkippableFact]
    public void WindowRendersFramesAndWritesAScreenshotThatIsNotBlank()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-smoke-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;
        new GameObject("drawer").AddComponent<Drawer>();
        var code = WindowRun.Run(runtime, new RaylibHostOptions { Width = 320, Height = 200, Frames = 20, ScreenshotPath = path });
        // WindowRun tries again only when no frame has run, so the count is exactly 20 even after
        // a refused window.
        Assert.Equal(20, runtime.FrameCount);
        Assert.Equal(0, code);
        Assert.True(File.Exists(path));

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.Equal((320, 200), (image.Width, image.Height));
            // Every fourth pixel each way is sampled, 80 x 50 = 4000 reads, which is enough to
            // meet the large text.
            var colours = new HashSet<(byte, byte, byte)>();
            for (var y = 0; y < image.Height; y += 4)
            for (var x = 0; x < image.Width; x += 4)
            {
                var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                colours.Add((c.R, c.G, c.B));
            }
            Assert.True(colours.Count > 1, "the screenshot is one flat colour");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
