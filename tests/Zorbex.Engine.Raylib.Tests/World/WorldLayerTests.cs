using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Raylib.World;
using Zorbex.Engine.Rendering;
using EngineColor = Zorbex.Engine.Color;

namespace Zorbex.Engine.Raylib.Tests.World;

[Trait("Category", "Window")]
public class WorldLayerTests
{
    // Draws the world in a 320x200 window for five frames and writes the last one to the path.
    private static void DrawFiveFrames(Runtime runtime, string path)
    {
        int code;
        using (var host = new RaylibHost(runtime, new RaylibHostOptions { Width = 320, Height = 200, Frames = 5, ScreenshotPath = path }))
        {
            WorldDrawing.Install(host);
            code = host.Run();
        }
        runtime.Shutdown();
        Assert.Equal(0, code);
    }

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

        DrawFiveFrames(runtime, path);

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

    [SkippableFact]
    public void Below_full_resolution_the_world_is_drawn_in_blocks_of_the_scale_and_fills_the_window()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-world-scale-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new EngineColor(0f, 0f, 1f);
        // A cube turned about the view axis gives slanted edges, so a full-resolution drawing would step by single pixels.
        var cube = Primitives.Create(PrimitiveType.Cube, "cube", new Material("Unlit") { Color = new EngineColor(1f, 0f, 0f) });
        cube.Transform.Position = new Vector3(0f, 0f, 5f);
        cube.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.35f);
        QualitySettings.RenderScale = 0.25f;

        DrawFiveFrames(runtime, path);

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            Assert.Equal((320, 200), (image.Width, image.Height));
            var edges = 0;
            for (var y = 0; y < image.Height; y++)
            {
                for (var x = 1; x < image.Width; x++)
                {
                    var a = Raylib_cs.Raylib.GetImageColor(image, x - 1, y);
                    var b = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    if (a.R == b.R && a.G == b.G && a.B == b.B) continue;
                    edges++;
                    Assert.True(x % 4 == 0, $"a colour change at x = {x}, y = {y} inside a 4-pixel block");
                }
            }
            Assert.True(edges > 40, "the cube's edges were not drawn");
            // The scaled world covers the whole window, corners included.
            Assert.Equal((0, 0, 255), Pixel(image, 0.99f, 0.99f));
            Assert.Equal((255, 0, 0), Pixel(image, 0.5f, 0.5f));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }
}
