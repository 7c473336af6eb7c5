/*
 * Checks the drawing side of the engine without a window: mesh winding and terrain shape, camera
 * projection and culling, materials and property blocks, and the lists of renderers and lights
 * that RenderWorld keeps. The two mesh tests call MeshFactory directly. The others open a
 * HeadlessHost before making any game object, then read results back from the components or from
 * the host's RenderWorld. Time passes for the trail test only through the host's Step and
 * RunSeconds.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Tests.Rendering;

public class RenderingTests
{
    /// <summary>
    /// Cases come from the enum itself, so a primitive added to PrimitiveType is tested without
    /// touching this class.
    /// </summary>
    public static TheoryData<PrimitiveType> Types() => new(Enum.GetValues<PrimitiveType>());

    [Theory]
    [MemberData(nameof(Types))]
    public void Primitive_triangles_face_outward(PrimitiveType type)
    {
        var mesh = MeshFactory.Get(type);
        // The centre of the bounds serves as a point inside the solid, which works while the
        // primitives bulge outward from it; a hollow or ring shape would need another reference.
        var centre = mesh.Bounds.Center;
        Assert.True(mesh.Triangles.Length >= 6);
        for (var i = 0; i < mesh.Triangles.Length; i += 3)
        {
            var a = mesh.Vertices[mesh.Triangles[i]];
            var b = mesh.Vertices[mesh.Triangles[i + 1]];
            var c = mesh.Vertices[mesh.Triangles[i + 2]];
            var face = Vector3.Cross(b - a, c - a);
            // A triangle squeezed to almost no area, as can happen at a pole, has no usable
            // normal, so its facing cannot be judged.
            if (face.LengthSquared() < 1e-12f) continue;
            // A plane is flat, so the way from its centre to any of its triangles lies in the
            // surface and the dot product would be zero; up is used as its outward side instead.
            var outward = type == PrimitiveType.Plane ? Vector3.UnitY : (a + b + c) / 3f - centre;
            Assert.True(Vector3.Dot(face, outward) > 0f, $"triangle {i / 3} of {type} faces in");
        }
    }

    [Fact]
    public void Terrain_mesh_follows_its_height_field()
    {
        // The ramp rises 0.5 per unit over a width of 8, so its top is 8 * 0.5 = 4. Five by five
        // samples give the 25 vertices.
        var field = HeightField.FromFunction(5, 5, 8f, 8f, (x, z) => x * 0.5f);
        var mesh = MeshFactory.Terrain(field);
        Assert.Equal(25, mesh.VertexCount);
        Assert.Equal(4f, mesh.Bounds.Max.Y, 4);
        // A slope of 0.5 has a unit normal with Y = 1 / sqrt(1 + 0.25), about 0.894, so 0.8 leaves
        // room for rounding yet fails normals that are flipped or lean too far.
        Assert.All(mesh.Normals, n => Assert.True(n.Y > 0.8f));
    }

    [Fact]
    public void World_to_screen_and_screen_to_ray_agree()
    {
        using var host = new HeadlessHost();
        Screen.Width = 1280;
        Screen.Height = 720;
        var go = new GameObject("cam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(1f, 2f, -10f);
        go.Transform.Rotation = Mathx.Euler(10f, 20f, 0f);
        var cam = go.AddComponent<Camera>();
        Assert.Same(cam, Camera.Main);

        // Ten units along the camera's own forward must land on the middle pixel, 1280 / 2 by 720
        // / 2, whatever the camera's place and turn; the Z of a screen point is the distance
        // ahead.
        var ahead = go.Transform.Position + go.Transform.Forward * 10f;
        var centre = cam.WorldToScreenPoint(ahead);
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
        Assert.Equal(10f, centre.Z, 3);

        // An off-centre point goes to the screen and back by two routes: the ray through its pixel
        // must pass through it, and ScreenToWorldPoint, given the depth in s.Z, must return to it.
        var p = new Vector3(4f, 3f, 5f);
        var s = cam.WorldToScreenPoint(p);
        var ray = cam.ScreenPointToRay(new Vector2(s.X, s.Y));
        var toP = Vector3.Normalize(p - ray.Origin);
        Assert.True(Vector3.Dot(toP, ray.Direction) > 0.99999f);
        Assert.Equal(p.X, cam.ScreenToWorldPoint(s).X, 3);

        // A point up and right of the view's centre lands up and right on screen.
        var upRight = cam.WorldToScreenPoint(ahead + go.Transform.Up + go.Transform.Right);
        Assert.True(upRight.X > 640f && upRight.Y > 360f);
    }

    [Fact]
    public void Layer_cull_distances_hide_far_scenery_by_sphere_or_plane()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var distances = new float[32];
        distances[TestLayers.SceneryNear] = 150f;
        cam.LayerCullDistances = distances;
        // At 45 degrees to the side, this is 120 deep but about 170 away (120 * sqrt 2). It
        // therefore passes a 150 limit measured as depth and fails the same limit measured as a
        // sphere.
        var sideways = new Bounds(new Vector3(120f, 0f, 120f), Vector3.One);
        var ahead = new Bounds(new Vector3(0f, 0f, 149f), Vector3.One);

        Assert.True(cam.CanSee(sideways, TestLayers.SceneryNear));
        cam.LayerCullSpherical = true;
        Assert.False(cam.CanSee(sideways, TestLayers.SceneryNear));
        // The default layer's entry was left at 0, which sets no limit of its own, so the same box
        // is still seen there.
        Assert.True(cam.CanSee(sideways, LayerMask.Default));
        Assert.True(cam.CanSee(ahead, TestLayers.SceneryNear));
        Assert.False(cam.CanSee(new Bounds(new Vector3(0f, 0f, -5f), Vector3.One), LayerMask.Default), "behind");
        cam.CullingMask = ~(1 << TestLayers.Robot);
        Assert.False(cam.CanSee(ahead, TestLayers.Robot));
    }

    [Fact]
    public void Materials_instance_on_demand_and_property_blocks_are_copied()
    {
        using var host = new HeadlessHost();
        var shared = new Material { Name = "paint", Color = Color.Red };
        var a = Primitives.Create(PrimitiveType.Cube, "a", shared).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube, "b", shared).GetComponent<MeshRenderer>()!;

        // Reading Material gives this renderer its own instance, which then stands as its
        // SharedMaterial too; the red material and the other cube must not change with it.
        a.Material.Color = Color.Blue;
        Assert.Equal(Color.Red, b.SharedMaterial.Color);
        Assert.Equal(Color.Red, shared.Color);
        Assert.NotSame(shared, a.SharedMaterial);

        var block = new MaterialPropertyBlock();
        block.SetFloat("_EffectIntensity", 0.7f);
        b.SetPropertyBlock(block);
        // Changed after being set, so reading 0.7 back proves the renderer holds a copy and not
        // the caller's block.
        block.SetFloat("_EffectIntensity", 0.1f);
        var read = new MaterialPropertyBlock();
        b.GetPropertyBlock(read);
        Assert.Equal(0.7f, read.GetFloat("_EffectIntensity"));
        Assert.False(a.HasPropertyBlock);

        // The clone gets a block of its own: writing 0.9 to it must leave 0.7 on the renderer it
        // was cloned from.
        var copy = EngineObject.Instantiate(b.GameObject);
        var copyRenderer = copy.GetComponent<MeshRenderer>()!;
        block.SetFloat("_EffectIntensity", 0.9f);
        copyRenderer.SetPropertyBlock(block);
        b.GetPropertyBlock(read);
        Assert.Equal(0.7f, read.GetFloat("_EffectIntensity"));
        // The two cubes and the clone are listed; disabling one takes it off the list at once,
        // with no step in between.
        Assert.Equal(3, host.Runtime.GetSystem<RenderWorld>().Renderers.Count);
        a.Enabled = false;
        Assert.Equal(2, host.Runtime.GetSystem<RenderWorld>().Renderers.Count);
    }

    [Fact]
    public void Trails_record_while_emitting_and_forget_old_points()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("shot");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        // The object moves a whole unit before each step, so every step adds one point. The ten
        // steps together must stay shorter than the trail's half second, or the first points would
        // already be gone.
        for (var i = 0; i < 10; i++)
        {
            go.Transform.Position = new Vector3(i, 0f, 0f);
            host.Step();
        }
        Assert.Equal(10, trail.PositionCount);
        trail.Emitting = false;
        // Longer than the trail's 0.5 seconds, so even the newest point has run out once nothing
        // new is added.
        host.RunSeconds(0.6f);
        Assert.Equal(0, trail.PositionCount);
    }

    [Fact]
    public void Lines_and_trails_are_listed_apart_while_enabled_in_the_order_of_all_renderers()
    {
        using var host = new HeadlessHost();
        var world = host.Runtime.GetSystem<RenderWorld>();
        var line = new GameObject("beam").AddComponent<LineRenderer>();
        Primitives.Create(PrimitiveType.Cube, "box", new Material(), collider: false);
        var trail = new GameObject("shot").AddComponent<TrailRenderer>();
        var aim = new GameObject("aim").AddComponent<LineRenderer>();
        // The box was made between the line and the trail, so this also shows that other renderers
        // are left out without upsetting the order.
        Assert.Equal(new Renderer[] { line, trail, aim }, world.Strokes);

        line.Enabled = false;
        trail.GameObject.SetActive(false);
        Assert.Equal(new Renderer[] { aim }, world.Strokes);
        line.Enabled = true;
        trail.GameObject.SetActive(true);
        EngineObject.DestroyImmediate(aim.GameObject);
        // Compared with the full renderer list filtered down to strokes, so the two orders must
        // still agree after items have left, returned and been destroyed.
        Assert.Equal(world.Renderers.Where(r => r is LineRenderer or TrailRenderer), world.Strokes);
        Assert.Equal(new Renderer[] { line, trail }, world.Strokes);
    }

    [Fact]
    public void A_camera_draws_with_its_own_light_and_others_with_the_brightest_shared_one()
    {
        using var host = new HeadlessHost();
        var world = host.Runtime.GetSystem<RenderWorld>();
        var scene = new GameObject("sceneCam").AddComponent<Camera>();
        var key = new GameObject("key").AddComponent<Light>();
        key.Intensity = 1.15f;
        var dim = new GameObject("dim").AddComponent<Light>();
        dim.Intensity = 0.4f;
        var screenCam = new GameObject("screenCam");
        var screen = screenCam.AddComponent<Camera>();
        var ownObj = new GameObject("own");
        // Being a child of the camera's object is what makes the light belong to that camera; the
        // key and dim lights have no parent and are shared.
        ownObj.Transform.SetParent(screenCam.Transform, false);
        var own = ownObj.AddComponent<Light>();
        own.Intensity = 1.1f;

        // The screen's own light is dimmer than the scene's key light and still the one the screen uses;
        // the scene never takes a light that belongs to another camera, however bright.
        Assert.Same(own, world.SunFor(screen));
        Assert.Same(key, world.SunFor(scene));
        own.Intensity = 3f;
        Assert.Same(key, world.SunFor(scene));

        // With its light off the screen falls back to the shared light.
        own.Enabled = false;
        Assert.Same(key, world.SunFor(screen));
    }
}
