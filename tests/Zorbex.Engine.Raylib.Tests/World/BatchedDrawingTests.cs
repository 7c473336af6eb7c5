/*
 * Compares pictures and draw counters of the same scene drawn in two ways, or of scenes that
 * differ only in size. Draw does the shared work: it builds the scene in a new runtime, runs a
 * window with the world and UI layers installed, and returns the last picture with the layers'
 * counters. Most comparisons need both halves, since equal pixels alone would also pass if nothing
 * were merged, and a lower count alone would pass if something were lost.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Raylib.UI;
using Zorbex.Engine.Raylib.World;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using EngineColor = Zorbex.Engine.Color;

namespace Zorbex.Engine.Raylib.Tests.World;

/// <summary>The merged and grouped drawing gives the very picture drawing one by one gives, in fewer draws.</summary>
[Trait("Category", "Window")]
public class BatchedDrawingTests
{
    /// <summary>
    /// The window, the pixel buffer and the UI test's canvas share this size, so a canvas unit
    /// there is one pixel.
    /// </summary>
    private const int Width = 320, Height = 200;

    /// <summary>
    /// Pixels holds red, green and blue bytes row by row from the top left, without alpha. The
    /// counters cover one frame and not the whole run: five frames of 18 parts still give 18 mesh
    /// draws.
    /// </summary>
    private sealed record Frame(byte[] Pixels, int MeshDraws, int ParticleBatches, int UiBatches, int UniformSets);

    // Builds the scene in a fresh runtime, draws five frames and reads the last one back.
    private static Frame Draw(Action<Runtime> build, Action<UiDrawLayer>? ui = null, int handOffEvery = 32)
    {
        var path = Path.Combine(Path.GetTempPath(), "zorbex-batch-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        // The runtime has to be current before build runs, because the game objects are created
        // without naming one.
        Runtime.Current = runtime;
        build(runtime);
        WorldLayer? world = null;
        UiDrawLayer? layer = null;
        // The callback runs for each window that WindowRun opens, so after a retry both variables
        // hold the layers of the last host, with the same settings applied again.
        var code = WindowRun.Run(runtime, new RaylibHostOptions { Width = Width, Height = Height, Frames = 5, ScreenshotPath = path }, host =>
        {
            world = WorldDrawing.Install(host);
            world.HandOffEvery = handOffEvery;
            layer = UiHost.Install(host);
            ui?.Invoke(layer);
        });
        runtime.Shutdown();
        // A failed run stops here, before a picture that may not exist is loaded.
        Assert.Equal(0, code);
        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var pixels = new byte[Width * Height * 3];
            for (var y = 0; y < Height; y++)
                for (var x = 0; x < Width; x++)
                {
                    var c = Raylib_cs.Raylib.GetImageColor(image, x, y);
                    // Three bytes a pixel: x = 10, y = 2 starts at (2 * 320 + 10) * 3 = 1950.
                    var k = (y * Width + x) * 3;
                    (pixels[k], pixels[k + 1], pixels[k + 2]) = (c.R, c.G, c.B);
                }
            // The counters are read after the host has been disposed; the layers are still
            // referenced here and keep their last values.
            return new Frame(pixels, world!.MeshDraws, world.ParticleBatches, layer!.Batches, world.UniformSets);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    /// <summary>
    /// Builds three robots of six parts each. Both variants go through the same code and differ
    /// only in the merge at the end, so any difference in the picture comes from merging.
    /// </summary>
    private static void Robots(bool batched)
    {
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new EngineColor(0.1f, 0.1f, 0.2f);
        cam.Transform.Position = new Vector3(0f, 2f, -6f);
        new GameObject("sun").AddComponent<Light>().Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
        // The three materials are shared by all robots. Body and dark differ only in colour and
        // can end up in one mesh, while the unlit glow needs a draw of its own.
        var body = new Material { Color = new EngineColor(0.8f, 0.3f, 0.2f) };
        var dark = new Material { Color = new EngineColor(0.2f, 0.2f, 0.25f) };
        var glow = new Material("Unlit") { Color = new EngineColor(0.3f, 0.9f, 1f) };
        for (var i = 0; i < 3; i++)
        {
            var root = new GameObject("robot" + i);
            // The robots stand at x = -2.5, 0 and 2.5, each 2 further back and turned 30 degrees
            // more, so merging is tested under different root transforms.
            root.Transform.Position = new Vector3((i - 1) * 2.5f, 0f, 2f * i);
            root.Transform.Rotation = Mathx.Euler(0f, 30f * i, 0f);
            void Part(PrimitiveType type, Material m, Vector3 pos, Vector3 scale)
            {
                var p = Primitives.Create(type, "part", m, collider: false);
                // The part is parented first, so the position and scale set next are relative to
                // the robot's root.
                p.Transform.SetParent(root.Transform, false);
                p.Transform.LocalPosition = pos;
                p.Transform.LocalScale = scale;
            }
            Part(PrimitiveType.Cube, body, new Vector3(-0.4f, 0.75f, 0f), new Vector3(0.3f, 1.5f, 0.4f));
            Part(PrimitiveType.Cube, body, new Vector3(0.4f, 0.75f, 0f), new Vector3(0.3f, 1.5f, 0.4f));
            Part(PrimitiveType.Sphere, body, new Vector3(0f, 1.9f, 0f), new Vector3(1.2f, 0.9f, 1f));
            Part(PrimitiveType.Cylinder, dark, new Vector3(0f, 1.4f, 0f), new Vector3(1f, 0.2f, 1f));
            Part(PrimitiveType.Cube, dark, new Vector3(0f, 1.2f, -0.3f), new Vector3(0.5f, 0.5f, 0.2f));
            Part(PrimitiveType.Cube, glow, new Vector3(0f, 2f, 0.5f), new Vector3(0.6f, 0.12f, 0.05f));
            // Merging comes after all parts are in place, as it works on the finished hierarchy
            // under the root.
            if (batched) MeshBatch.Build(root);
        }
    }

    [SkippableFact]
    public void Merged_models_look_the_same_in_fewer_mesh_draws()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var single = Draw(_ => Robots(false));
        var merged = Draw(_ => Robots(true));
        // Three robots times six parts, one draw each.
        Assert.Equal(18, single.MeshDraws);
        Assert.Equal(6, merged.MeshDraws); // the lit colours (body and dark parts, the colours in the mesh) and the visor: two a robot
        Assert.Equal(single.Pixels, merged.Pixels);
    }

    // Opaque boxes crossing one another (blended and not), a fogged floor split by the scissor, see-through
    // boxes over them: handing the frame to the GL after every draw changes no pixel of it.
    [SkippableFact]
    public void A_frame_handed_to_the_gl_in_parts_looks_as_one_handed_over_whole()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        static void Scene(Runtime _)
        {
            var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
            cam.Transform.Position = new Vector3(0f, 3f, -10f);
            cam.Transform.Rotation = Mathx.Euler(12f, 0f, 0f);
            new GameObject("sun").AddComponent<Light>().Transform.Rotation = Mathx.Euler(50f, 30f, 0f);
            RenderSettings.Fog = true;
            RenderSettings.FogMode = FogMode.Linear;
            // The fog starts and ends within the floor's length as seen from the camera, so one
            // mesh has both fog-free and fogged pixels.
            RenderSettings.FogStartDistance = 12f;
            RenderSettings.FogEndDistance = 40f;
            var floor = Primitives.Create(PrimitiveType.Cube, "floor", new Material { Color = new EngineColor(0.7f, 0.6f, 0.4f) }, collider: false);
            // Half the floor's thickness of 0.1 down, which puts its top at y = 0.
            floor.Transform.Position = new Vector3(0f, -0.05f, 0f);
            floor.Transform.LocalScale = new Vector3(200f, 0.1f, 200f);
            for (var i = 0; i < 40; i++)
            {
                // Every fifth box is see-through, 8 of the 40, so the frame has blended draws as
                // well as opaque ones.
                var see = i % 5 == 4;
                var m = new Material { Color = new EngineColor(0.2f + i % 4 * 0.2f, 0.9f - i % 3 * 0.3f, 0.3f, see ? 0.5f : 1f) };
                var box = Primitives.Create(i % 3 == 0 ? PrimitiveType.Sphere : PrimitiveType.Cube, "b" + i, m, collider: false);
                // Eight columns, a level 0.5 higher after every eight boxes (i / 8 is a
                // whole-number division) and five depths. Box 9 lands at x = -2.5, y = 1.1, z = 6.
                box.Transform.Position = new Vector3(i % 8 - 3.5f, 0.6f + i / 8 * 0.5f, i % 5 * 1.5f);
                box.Transform.Rotation = Mathx.Euler(0f, i * 17f, 0f);
                box.Transform.LocalScale = new Vector3(1.4f, 0.8f, 1.4f);
            }
        }
        // The largest int is never reached by the draw count, so this run has no hand-off between
        // draws, while the next one has one after each.
        var whole = Draw(Scene, handOffEvery: int.MaxValue);
        var parts = Draw(Scene, handOffEvery: 1);
        // The floor and 40 boxes make 41 objects, so a count of 40 or less would mean that the
        // scene was not drawn in full.
        Assert.True(whole.MeshDraws > 40);
        Assert.Equal(whole.Pixels, parts.Pixels);
    }

    [SkippableFact]
    public void Surface_uniforms_go_once_a_material_not_once_a_draw()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        // Makes a scene of the given number of cubes with two materials in turn. In creation order
        // the material would change at every cube, so an even count of uniform sets depends on
        // draws being grouped by material.
        static Action<Runtime> Cubes(int count) => _ =>
        {
            new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -12f);
            var red = new Material { Color = new EngineColor(1f, 0f, 0f) };
            var glow = new Material { Color = new EngineColor(0f, 1f, 0f), EmissionColor = new EngineColor(0.2f, 0.2f, 0.2f) };
            for (var i = 0; i < count; i++)
                Primitives.Create(PrimitiveType.Cube, "c" + i, i % 2 == 0 ? red : glow, collider: false).Transform.Position = new Vector3(i % 8 - 4f, i / 8 - 2f, 0f);
        };
        var few = Draw(Cubes(8));
        var many = Draw(Cubes(32));
        Assert.Equal(32, many.MeshDraws);
        // Four times the cubes with the same two materials must not add a single set.
        Assert.Equal(few.UniformSets, many.UniformSets);
    }

    [SkippableFact]
    public void Each_particle_system_is_one_run_of_quads()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var frame = Draw(_ =>
        {
            new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>().Transform.Position = new Vector3(0f, 0f, -10f);
            for (var i = 0; i < 3; i++)
            {
                var ps = new GameObject("sparks" + i).AddComponent<ParticleSystem>();
                ps.Transform.Position = new Vector3(i * 2f - 2f, 0f, 0f);
                // With no steady rate the 40 emitted particles are the only ones, and their
                // lifetime of 100 seconds outlasts the five frames.
                ps.RateOverTime = 0f;
                ps.StartLifetime = 100f;
                ps.Emit(40);
            }
            // Empty: nothing to draw, no run.
            new GameObject("idle").AddComponent<ParticleSystem>().RateOverTime = 0f;
        });
        // 120 particles in three systems give three runs; the idle fourth system adds none.
        Assert.Equal(3, frame.ParticleBatches);
        Assert.Contains(frame.Pixels, b => b > 100);
    }

    [SkippableFact]
    public void Ui_quads_that_join_earlier_runs_look_the_same_in_fewer_runs()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        static void Screen(Runtime _)
        {
            // Rows of a panel, an icon, a text and a button: textures change at every control, and the
            // last row overlaps the one before it, so its parts must stay above.
            var canvas = UiNode.Canvas("C", Width, Height, 0f);
            for (var i = 0; i < 5; i++)
            {
                // Rows are 36 apart and 32 high, but the last is raised by 20. Row 3 covers y -118
                // to -150 and row 4 starts at -134, so they overlap by 16.
                var y = -10f - i * 36f + (i == 4 ? 20f : 0f);
                canvas.Panel("Row" + i, row => row.Anchor(AnchorPreset.TopLeft).Pos(10f, y).Size(300f, 32f).Rounded().Color(new Color(0.2f, 0.2f + i * 0.1f, 0.3f))
                    .Row(4f, 4f)
                    .Image("Icon", UiSprites.Circle, im => im.Width(24f))
                    .Text("Name", "Robot " + i, 16f, t => t.TextColor(Color.White))
                    .Button("Buy", "BUY", () => { }, b => b.Width(60f)));
            }
        }
        // Joining is switched off as the layer is installed, before the first frame; the second
        // run leaves the layer as it comes.
        var before = Draw(Screen, ui => ui.JoinRuns = false);
        var after = Draw(Screen);
        Assert.True(after.UiBatches < before.UiBatches, $"{after.UiBatches} runs joined, {before.UiBatches} in a row only");
        // A quad moved into an earlier run must not slip under something drawn between them; in
        // the overlap of the last two rows that would change pixels.
        Assert.Equal(before.Pixels, after.Pixels);
    }
}
