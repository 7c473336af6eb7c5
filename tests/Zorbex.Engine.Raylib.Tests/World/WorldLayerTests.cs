using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Raylib.UI;
using Zorbex.Engine.Raylib.World;
using Zorbex.Engine.Rendering;
using EngineColor = Zorbex.Engine.Color;
using EngineMaterial = Zorbex.Engine.Rendering.Material;

namespace Zorbex.Engine.Raylib.Tests.World;

[Trait("Category", "Window")]
public class WorldLayerTests
{
    // Draws the world in a 320x200 window for five frames and writes the last one to the path.
    // With the canvas layer too, as the game has it: its 2D drawing runs between the world's frames.
    private static void DrawFiveFrames(Runtime runtime, string path, bool withCanvas = false)
    {
        var code = WindowRun.Run(runtime, new RaylibHostOptions { Width = 320, Height = 200, Frames = 5, ScreenshotPath = path }, host =>
        {
            WorldDrawing.Install(host);
            if (withCanvas)
            {
                runtime.GetSystem<Zorbex.Engine.UI.UiSystem>();
                UiHost.Install(host);
            }
        });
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

    // A grey box (one normal a face: lit at its corners) and a ball (lit pixel by pixel) face the
    // camera; the sun shines along the view or against it. Either way the face towards the camera is
    // grey x (ambient + sun x how square it faces the sun).
    [SkippableTheory]
    [InlineData(0f, 153)]
    [InlineData(180f, 25)]
    public void Faces_towards_the_camera_are_lit_by_the_sun_and_ambient_whether_lit_per_triangle_or_per_pixel(float sunYaw, int expected)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-world-lit-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new EngineColor(0f, 0f, 1f);
        var sun = new GameObject("sun");
        sun.Transform.Rotation = Mathx.Euler(0f, sunYaw, 0f);
        sun.AddComponent<Light>();
        RenderSettings.AmbientLight = new EngineColor(0.2f, 0.2f, 0.2f);
        var grey = new Material { Color = new EngineColor(0.5f, 0.5f, 0.5f) };
        var box = Primitives.Create(PrimitiveType.Cube, "box", grey);
        box.Transform.Position = new Vector3(-1.5f, 0f, 6f);
        var ball = Primitives.Create(PrimitiveType.Sphere, "ball", grey);
        ball.Transform.Position = new Vector3(1.5f, 0f, 6f);

        DrawFiveFrames(runtime, path);

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            foreach (var (what, o) in new[] { ("box", box), ("ball", ball) })
            {
                // The middle of the face nearest the camera.
                var at = cam.WorldToScreenPoint(o.Transform.Position - new Vector3(0f, 0f, 0.5f));
                var (r, g, b) = Pixel(image, at.X / 320f, 1f - at.Y / 200f);
                Assert.True(Math.Abs(r - expected) <= 2 && r == g && g == b, $"{what}: ({r}, {g}, {b}), not {expected} grey");
            }
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    // A bar beside the view, from 2 m to 26 m away: its middle is short of where the fog starts, its
    // far end well into it. The near end keeps its colour; further along, the fog shows.
    [SkippableFact]
    public void A_draw_that_reaches_into_the_fog_is_fogged_where_it_does_though_its_middle_is_short_of_it()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-world-fogbar-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new EngineColor(0f, 0f, 1f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new EngineColor(0f, 1f, 0f);
        RenderSettings.FogStartDistance = 20f;
        RenderSettings.FogEndDistance = 30f;
        var bar = Primitives.Create(PrimitiveType.Cube, "bar", new Material("Unlit") { Color = new EngineColor(1f, 0f, 0f) });
        bar.Transform.Position = new Vector3(3f, 0f, 14f);
        bar.Transform.LocalScale = new Vector3(1f, 1f, 24f);

        DrawFiveFrames(runtime, path);

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            // Points on the bar's side that faces the camera.
            var near = cam.WorldToScreenPoint(new Vector3(2.5f, 0f, 6f));
            Assert.Equal((255, 0, 0), Pixel(image, near.X / 320f, 1f - near.Y / 200f));
            var far = cam.WorldToScreenPoint(new Vector3(2.5f, 0f, 22f));
            var (r, g, b) = Pixel(image, far.X / 320f, 1f - far.Y / 200f);
            // 22.1 m away: a fifth of the way into the fog.
            Assert.True(r is > 170 and < 230 && g is > 25 and < 85 && b == 0, $"the far end is ({r}, {g}, {b})");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    // A floor under the camera, near below and into the fog far off: drawn in a band without fog and the
    // rest with it, every row still shows the fog of its own distance, with no seam where the band ends.
    [SkippableFact]
    public void A_floor_under_the_camera_is_fogged_by_each_pixels_distance_on_every_row()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-world-floor-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new EngineColor(0f, 0f, 1f);
        cam.Transform.Position = new Vector3(0f, 2f, 0f);
        cam.Transform.Rotation = Mathx.Euler(12f, 0f, 0f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogColor = new EngineColor(0f, 1f, 0f);
        RenderSettings.FogStartDistance = 8f;
        RenderSettings.FogEndDistance = 24f;
        var floor = Primitives.Create(PrimitiveType.Cube, "floor", new Material("Unlit") { Color = new EngineColor(1f, 0f, 0f) });
        // Thin, so that its bounds' bottom is about where its top is: a band a little too tall would show.
        floor.Transform.Position = new Vector3(0f, -0.01f, 0f);
        floor.Transform.LocalScale = new Vector3(400f, 0.02f, 400f);

        DrawFiveFrames(runtime, path);

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            // The red left by the fog at a pixel's distance (which row a pixel's centre falls in is taken
            // within two rows either way).
            float Red(int x, float y)
            {
                var ray = cam.ScreenPointToRay(new Vector2(x + 0.5f, y + 0.5f));
                return 255f * Math.Clamp((24f - ray.Origin.Y / -ray.Direction.Y) / 16f, 0f, 1f);
            }
            var rows = 0;
            for (var y = 3; y < 197; y += 3)
                foreach (var x in new[] { 2, 160, 317 })
                {
                    if (cam.ScreenPointToRay(new Vector2(x + 0.5f, y + 2.5f)).Direction.Y >= -0.01f) continue;
                    var (r, g, b) = Pixel(image, x / 319f, 1f - y / 199f);
                    var (least, most) = (Red(x, y + 2f), Red(x, y - 2f));
                    Assert.True(r >= least - 3f && r <= most + 3f && r + g is >= 253 and <= 257 && b == 0, $"({x}, {y}) is ({r}, {g}, {b}), not red {least:0} to {most:0}");
                    rows++;
                }
            Assert.True(rows > 60);
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    // Two squares side by side in an opaque material, one with half-see-through corners: that one still
    // blends with the background behind it, the other (drawn without blending) covers it.
    [SkippableFact]
    public void An_opaque_draw_blends_only_where_its_corners_are_see_through()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-world-blend-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new EngineColor(0f, 0f, 1f);
        var red = new Material("Unlit") { Color = new EngineColor(1f, 0f, 0f) };
        foreach (var (x, alpha) in new[] { (-1.2f, 0.5f), (1.2f, 1f) })
        {
            var square = new Mesh
            {
                Vertices = [new(-1f, -1f, 0f), new(1f, -1f, 0f), new(1f, 1f, 0f), new(-1f, 1f, 0f)],
                Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
                Colors = Enumerable.Repeat(new EngineColor(1f, 1f, 1f, alpha), 4).ToArray(),
                Triangles = [0, 2, 1, 0, 3, 2],
            };
            var go = new GameObject("square");
            go.AddComponent<MeshFilter>().SharedMesh = square;
            go.AddComponent<MeshRenderer>().SharedMaterial = red;
            go.Transform.Position = new Vector3(x, 0f, 6f);
        }

        DrawFiveFrames(runtime, path);

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var seeThrough = cam.WorldToScreenPoint(new Vector3(-1.2f, 0f, 6f));
            var (r, g, b) = Pixel(image, seeThrough.X / 320f, 1f - seeThrough.Y / 200f);
            Assert.True(r is > 110 and < 145 && g == 0 && b is > 110 and < 145, $"the see-through square is ({r}, {g}, {b})");
            var solid = cam.WorldToScreenPoint(new Vector3(1.2f, 0f, 6f));
            Assert.Equal((255, 0, 0), Pixel(image, solid.X / 320f, 1f - solid.Y / 200f));
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    // One unlit material over a row of cubes, each with its own colour or texture from a block, at rising
    // distances so that the draws of one program alternate their tints and textures: each cube shows its own,
    // where it stands, with the program left bound from draw to draw. A lit cube between them takes another program.
    [SkippableFact]
    public void Draws_of_one_program_each_keep_their_own_tint_texture_and_place()
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-world-surfaces-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;
        var cam = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new EngineColor(0f, 0f, 0f);
        var unlit = new Material("Unlit") { Color = new EngineColor(1f, 1f, 1f) };
        static Texture2D Solid(EngineColor c)
        {
            var t = new Texture2D(4, 4);
            t.Fill(c);
            t.Apply();
            return t;
        }
        var yellow = Solid(new EngineColor(1f, 1f, 0f));
        var magenta = Solid(new EngineColor(1f, 0f, 1f));
        var cubes = new (float X, EngineColor? Tint, Texture2D? Texture, (int R, int G, int B) Expected)[]
        {
            (-5f, new EngineColor(1f, 0f, 0f), null, (255, 0, 0)),
            (-3f, null, yellow, (255, 255, 0)),
            (-1f, new EngineColor(0f, 1f, 0f), null, (0, 255, 0)),
            (1f, null, magenta, (255, 0, 255)),
            (3f, new EngineColor(0f, 0f, 1f), null, (0, 0, 255)),
            (5f, null, yellow, (255, 255, 0)),
        };
        var placed = new List<(GameObject Cube, (int, int, int) Expected)>();
        for (var i = 0; i < cubes.Length; i++)
        {
            var (x, tint, texture, expected) = cubes[i];
            var cube = Primitives.Create(PrimitiveType.Cube, "c" + i, unlit, collider: false);
            // Every other one further off: near to far within the material interleaves tints and textures.
            cube.Transform.Position = new Vector3(x, 0f, 10f + (i % 2) * 0.5f + i * 0.01f);
            var block = new MaterialPropertyBlock();
            if (tint is { } c) block.SetColor(EngineMaterial.BaseColorProperty, c);
            if (texture is not null) block.SetTexture(EngineMaterial.BaseMapProperty, texture);
            cube.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
            placed.Add((cube, expected));
        }
        new GameObject("sun").AddComponent<Light>().Transform.Rotation = Mathx.Euler(0f, 0f, 0f);
        RenderSettings.AmbientLight = new EngineColor(0f, 0f, 0f);
        var lit = Primitives.Create(PrimitiveType.Cube, "lit", new Material { Color = new EngineColor(0.5f, 0.5f, 0.5f) }, collider: false);
        lit.Transform.Position = new Vector3(0f, 2f, 10f);

        DrawFiveFrames(runtime, path, withCanvas: true);

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            foreach (var (cube, expected) in placed)
            {
                var at = cam.WorldToScreenPoint(cube.Transform.Position - new Vector3(0f, 0f, 0.5f));
                Assert.Equal(((byte)expected.Item1, (byte)expected.Item2, (byte)expected.Item3), Pixel(image, at.X / 320f, 1f - at.Y / 200f));
            }
            var litAt = cam.WorldToScreenPoint(lit.Transform.Position - new Vector3(0f, 0f, 0.5f));
            var (r, g, b) = Pixel(image, litAt.X / 320f, 1f - litAt.Y / 200f);
            Assert.True(Math.Abs(r - 128) <= 2 && r == g && g == b, $"the lit cube is ({r}, {g}, {b})");
        }
        finally
        {
            Raylib_cs.Raylib.UnloadImage(image);
            File.Delete(path);
        }
    }

    // Two cameras made in the opposite order of their depths: the deeper one draws later, over the
    // other, in its own rectangle and layers; a depth-only clear keeps what the first one drew.
    [SkippableTheory]
    [InlineData(CameraClearFlags.Depth, 0, 0, 255)]
    [InlineData(CameraClearFlags.SolidColor, 255, 255, 0)]
    public void Several_cameras_draw_their_own_layers_in_rising_depth(CameraClearFlags overlayClear, int bgR, int bgG, int bgB)
    {
        Skip.If(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "no display (run under xvfb-run)");
        var path = Path.Combine(Path.GetTempPath(), "zorbex-world-cams-" + Guid.NewGuid().ToString("N") + ".png");
        var runtime = new Runtime();
        Runtime.Current = runtime;
        const int OverlayLayer = 8;

        // The overlay: the right half of the screen, far from the main view, seeing only its layer.
        var overlayObj = new GameObject("overlay");
        overlayObj.Transform.Position = new Vector3(100f, 0f, 0f);
        var overlay = overlayObj.AddComponent<Camera>();
        overlay.Depth = 3f;
        overlay.Rect = new Rect(0.5f, 0f, 0.5f, 1f);
        overlay.ClearFlags = overlayClear;
        overlay.BackgroundColor = new EngineColor(1f, 1f, 0f);
        overlay.CullingMask = 1 << OverlayLayer;
        var green = Primitives.Create(PrimitiveType.Cube, "green", new Material("Unlit") { Color = new EngineColor(0f, 1f, 0f) });
        green.Layer = OverlayLayer;
        green.Transform.Position = new Vector3(100f, 0f, 6f);
        // On the overlay's layer but in the main view: the main camera must not draw it.
        var hidden = Primitives.Create(PrimitiveType.Cube, "hidden", new Material("Unlit") { Color = new EngineColor(1f, 0f, 1f) });
        hidden.Layer = OverlayLayer;
        hidden.Transform.Position = new Vector3(-2f, 1.2f, 6f);

        var main = new GameObject("cam") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        main.BackgroundColor = new EngineColor(0f, 0f, 1f);
        main.CullingMask = ~(1 << OverlayLayer);
        // A bar across the whole screen, nearer its camera than the overlay's cube is to the overlay.
        var red = Primitives.Create(PrimitiveType.Cube, "red", new Material("Unlit") { Color = new EngineColor(1f, 0f, 0f) });
        red.Transform.Position = new Vector3(0f, 0f, 3f);
        red.Transform.LocalScale = new Vector3(20f, 0.5f, 0.5f);

        DrawFiveFrames(runtime, path, withCanvas: true);

        var image = Raylib_cs.Raylib.LoadImage(path);
        try
        {
            var redAt = main.WorldToScreenPoint(red.Transform.Position);
            var redY = 1f - redAt.Y / 200f;
            Assert.Equal((255, 0, 0), Pixel(image, 0.25f, redY));
            Assert.Equal((0, 0, 255), Pixel(image, 0.25f, 0.05f));
            var hiddenAt = main.WorldToScreenPoint(hidden.Transform.Position);
            Assert.Equal((0, 0, 255), Pixel(image, hiddenAt.X / 320f, 1f - hiddenAt.Y / 200f));
            // The overlay's cube is in the middle of its half, over the bar: the earlier depths were cleared.
            Assert.Equal((0, 255, 0), Pixel(image, 0.75f, 0.5f));
            Assert.Equal(((byte)bgR, (byte)bgG, (byte)bgB), Pixel(image, 0.75f, 0.05f));
            // Only a depth clear lets the first camera's picture show through under the overlay.
            var under = overlayClear == CameraClearFlags.Depth ? (255, 0, 0) : (bgR, bgG, bgB);
            Assert.Equal(((byte)under.Item1, (byte)under.Item2, (byte)under.Item3), Pixel(image, 0.95f, redY));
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
