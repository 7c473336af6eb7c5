/*
 * Draws a small canvas through a real window and checks pixels of the saved screenshot against the
 * positions the layout asks for. The canvas is built in a fresh runtime, WindowRun shows it for
 * five frames with the UI layer installed, and the picture is then loaded back from a temporary
 * file. Solid shapes are probed at single points, while the text is judged by counting bright
 * pixels.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Raylib.UI;
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Raylib.Tests.UI;

[Trait("Category", "Window")]
public sealed class UiWindowTests
{
    [SkippableFact]
    public void Canvas_draws_where_the_engine_laid_it_out()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-ui-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;
        var canvas = UiNode.Canvas("C", 320f, 200f, 0f);
        // The canvas has the window's size, so a unit is a pixel: the red panel covers x 20 to 80
        // and y 20 to 60, the clip panel x 100 to 140.
        canvas.Panel("Red", p => p.Anchor(AnchorPreset.TopLeft).Pos(20f, -20f).Size(60f, 40f).Color(new Color(1f, 0f, 0f)))
            .Panel("Clip", c => c.Anchor(AnchorPreset.TopLeft).Pos(100f, -20f).Size(40f, 40f).Clip()
                .Image("Wide", new Color(0f, 1f, 0f), i => i.Size(400f, 40f)))
            .Text("Word", "Ğİş Жя بيت", 24f, t => t.Anchor(AnchorPreset.BottomLeft).Pos(20f, 20f).Size(280f, 40f).TextColor(Color.White));
        var code = WindowRun.Run(runtime, new RaylibHostOptions { Width = 320, Height = 200, Frames = 5, ScreenshotPath = path }, host => UiHost.Install(host));
        runtime.Shutdown();
        Assert.Equal(0, code);
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            (byte R, byte G, byte B) At(int x, int y) { var c = Raylib_cs.Raylib.GetImageColor(image, x, y); return (c.R, c.G, c.B); }
            Assert.Equal((255, 0, 0), At(50, 40));            // inside the red panel
            Assert.NotEqual((255, 0, 0), At(85, 40));         // just right of it
            Assert.Equal((0, 255, 0), At(120, 40));           // the clipped image inside its mask
            // The image is 400 wide and would reach x = 150; only the mask ending at 140 keeps
            // green out.
            Assert.NotEqual((0, 255, 0), At(150, 40));        // and cut off outside it
            // The scanned area is the text's own box, 40 high and 20 above the bottom edge: y 140
            // to 180. The red panel ends at y = 60, so it can't add to the count.
            var bright = 0;
            for (var y = 140; y < 180; y++)
                for (var x = 20; x < 300; x++)
                    if (At(x, y).R > 200) bright++;
            Assert.True(bright > 100, $"the text left only {bright} bright pixels");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
