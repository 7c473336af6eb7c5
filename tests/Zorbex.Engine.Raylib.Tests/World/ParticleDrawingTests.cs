/*
 * Runs a small dark scene in a real window, saves a screenshot and checks that white particles
 * appear in it. The test passes a scene-building callback to Brightest, which sets up the runtime,
 * runs five frames with the world and canvas layers installed, and reads the image back from disk.
 * The brightest pixel then tells whether particles were drawn, for both simulation spaces, with
 * and without a mesh beside them.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Raylib.UI;
using Zorbex.Engine.Raylib.World;
using Zorbex.Engine.Rendering;
using EngineColor = Zorbex.Engine.Color;

namespace Zorbex.Engine.Raylib.Tests.World;

/// <summary>Particles show in the window, beside meshes and under the canvases, in either simulation space.</summary>
[Trait("Category", "Window")]
public class ParticleDrawingTests
{
    // The brightest pixel (sum of the channels) of the last of five frames of a dark scene.
    private static int Brightest(Action build)
    {
        var path = Path.Combine(Path.GetTempPath(), "zorbex-particles-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        // The callback is not handed the runtime, so the current one must be set before it creates
        // objects.
        Runtime.Current = runtime;
        build();
        Assert.Equal(0, WindowRun.Run(runtime, new RaylibHostOptions { Width = 320, Height = 200, Frames = 5, ScreenshotPath = path }, host =>
        {
            WorldDrawing.Install(host);
            UiHost.Install(host);
        }));
        runtime.Shutdown();
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var best = 0;
            // The bounds repeat the window size given to the host above; change them together.
            for (var y = 0; y < 200; y++)
                for (var x = 0; x < 320; x++)
                {
                    // Alpha is left out of the sum, so pure white gives 3 x 255 = 765, the highest
                    // possible result.
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    best = Math.Max(best, c.R + c.G + c.B);
                }
            return best;
        }
        finally
        {
            // The image holds native memory that the garbage collector does not free.
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    [SkippableTheory]
    [InlineData(ParticleSimulationSpace.Local, false)]
    [InlineData(ParticleSimulationSpace.World, true)]
    public void White_particles_in_front_of_the_camera_light_the_dark_frame(ParticleSimulationSpace space, bool withMesh)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var brightest = Brightest(() =>
        {
            var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.BackgroundColor = new EngineColor(0.1f, 0.1f, 0.2f);
            cam.Transform.Position = new Vector3(0f, 0f, -10f);
            if (withMesh)
                Primitives.Create(PrimitiveType.Cube, "cube", new Material { Color = new EngineColor(0.3f, 0.2f, 0.2f) }, collider: false).Transform.Position = new Vector3(-3f, -2f, 0f);
            var ps = new GameObject("sparks").AddComponent<ParticleSystem>();
            // No continuous emission: the five particles come from Emit alone. With zero speed and
            // a lifetime of 100 they neither drift out of view nor expire within five frames.
            ps.RateOverTime = 0f;
            ps.StartLifetime = 100f;
            ps.StartSpeed = 0f;
            ps.StartSize = 2f;
            ps.SimulationSpace = space;
            ps.Emit(5);
        });
        // The background sums to about 100 and the dim cube to less than 200: only drawn particles reach white.
        Assert.True(brightest > 600, $"brightest pixel {brightest}");
    }
}
