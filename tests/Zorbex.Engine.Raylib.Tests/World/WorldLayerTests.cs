using System.Numerics;
using Zorbex.Engine.Raylib.World;
using Zorbex.Engine.Rendering;
using EngineColor = Zorbex.Engine.Color;

namespace Zorbex.Engine.Raylib.Tests.World;

public class WorldLayerTests
{
    private static (byte R, byte G, byte B) Pixel(Raylib_cs.Image image, float fx, float fy)
    {
        var c = Raylib_cs.Raylib.GetImageColor(image, (int)(fx * (image.Width - 1)), (int)(fy * (image.Height - 1)));
        return (c.R, c.G, c.B);
    }

    // Screen fractions are from the image's top-left corner.
    [SkippableFact]
    public void A_cube_on_the_right_is_drawn_on_the_right_in_its_colour_and_fog_swallows_the_far_one()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-world-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;

        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new EngineColor(0f, 0f, 1f);
        RenderSettings.Fog = true;
        RenderSettings.FogColor = new EngineColor(0f, 1f, 0f);
        RenderSettings.FogStartDistance = 20f;
        RenderSettings.FogEndDistance = 30f;
        var red = new Material("Unlit") { Color = new EngineColor(1f, 0f, 0f) };
        var near = Primitives.Create(PrimitiveType.Cube, "near", red);
        near.Transform.Position = new Vector3(1.5f, 0f, 6f);
        var far = Primitives.Create(PrimitiveType.Cube, "far", red);
        far.Transform.Position = new Vector3(-12f, 0f, 40f);
        far.Transform.LocalScale = new Vector3(6f);

        int code;
        using (var host = new RaylibHost(runtime, new RaylibHostOptions { Width = 320, Height = 200, Frames = 5, ScreenshotPath = path }))
        {
            WorldDrawing.Install(host);
            code = host.Run();
        }
        runtime.Shutdown();
        Assert.Equal(0, code);

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var expected = cam.WorldToScreenPoint(near.Transform.Position);
            Assert.True(expected.X > 160f);
            Assert.Equal((255, 0, 0), Pixel(image, expected.X / 320f, 1f - expected.Y / 200f));
            Assert.Equal((0, 0, 255), Pixel(image, 0.5f, 0.05f));
            var fogged = cam.WorldToScreenPoint(far.Transform.Position);
            Assert.Equal((0, 255, 0), Pixel(image, fogged.X / 320f, 1f - fogged.Y / 200f));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
