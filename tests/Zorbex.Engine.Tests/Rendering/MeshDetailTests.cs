using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Tests.Rendering;

public class MeshDetailTests
{
    private static readonly Material Grey = new() { Name = "grey", Color = new Color(0.7f, 0.7f, 0.7f) };

    private static GameObject Ball(Transform? parent, Vector3 at, float across)
    {
        var go = Primitives.Create(PrimitiveType.Sphere, "ball", Grey, collider: false);
        if (parent is not null) go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = at;
        go.Transform.LocalScale = new Vector3(across);
        return go;
    }

    private static MeshDrawList Draws(Camera cam)
    {
        var list = new MeshDrawList();
        list.Fill(cam.GameObject.Runtime.GetSystem<RenderWorld>(), cam);
        return list;
    }

    // A ball of the given size ahead of a 720-pixel-high view: small or far ones draw in a coarse copy (the
    // coarsest that strays under a quarter of a pixel), near, big or zoomed-in ones full.
    [Theory]
    [InlineData(0.05f, 10f, 60f, 1)]   // a gun's tip across the arena
    [InlineData(0.05f, 40f, 60f, 2)]   // the tip at the far end
    [InlineData(0.05f, 1f, 60f, 0)]    // the same tip held up to the camera
    [InlineData(1f, 10f, 60f, 0)]      // a big dome at the same distance
    [InlineData(1f, 200f, 60f, 1)]     // the dome far off
    [InlineData(0.05f, 10f, 5f, 0)]    // the tip through a zoomed-in view
    [InlineData(4f, 1f, 60f, 0)]       // the camera inside it
    public void A_ball_draws_coarse_only_where_the_difference_is_under_a_quarter_of_a_pixel(float across, float distance, float fov, int level)
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.FieldOfView = fov;
        var ball = Ball(null, new Vector3(0f, 0f, distance), across);
        var expected = ball.GetComponent<MeshFilter>()!.SharedMesh!;
        for (var k = 0; k < level; k++) expected = expected.Coarse!;

        var drawn = Assert.Single(Draws(cam).Opaque).Mesh;

        Assert.Same(expected, drawn);
    }

    [Fact]
    public void A_merged_set_with_a_ball_has_a_coarse_copy_of_the_same_parts_picked_by_its_size_on_screen()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        var gun = new GameObject("gun");
        var barrel = Primitives.Create(PrimitiveType.Cube, "barrel", Grey, collider: false);
        barrel.Transform.SetParent(gun.Transform, false);
        barrel.Transform.LocalScale = new Vector3(0.1f, 0.1f, 0.6f);
        Ball(gun.Transform, new Vector3(0f, 0f, 0.35f), 0.08f);
        MeshBatch.Build(gun);
        var box = MeshFactory.Get(PrimitiveType.Cube).Triangles.Length;
        var sphere = MeshFactory.Get(PrimitiveType.Sphere);

        gun.Transform.Position = new Vector3(0f, 0f, 1.5f);
        var near = Assert.Single(Draws(cam).Opaque).Mesh;
        gun.Transform.Position = new Vector3(0f, 0f, 12f);
        var far = Assert.Single(Draws(cam).Opaque).Mesh;
        gun.Transform.Position = new Vector3(0f, 0f, 60f);
        var farther = Assert.Single(Draws(cam).Opaque).Mesh;

        Assert.Equal(box + sphere.Triangles.Length, near.Triangles.Length);
        Assert.Same(near.Coarse, far);
        Assert.Equal(box + sphere.Coarse!.Triangles.Length, far.Triangles.Length);
        Assert.Same(far.Coarse, farther);
        Assert.Equal(box + sphere.Coarse.Coarse!.Triangles.Length, farther.Triangles.Length);
        // The ball's errors as it is placed in the set: scaled by its size there.
        Assert.Equal(sphere.CoarseError * 0.08f, near.CoarseError, 1e-6f);
        Assert.Equal(sphere.Coarse.CoarseError * 0.08f, far.CoarseError, 1e-6f);
        // The first copy fills the same box (its rings and segments fall on the axes); the next stays inside it.
        Assert.True(Vector3.Distance(near.Bounds.Center, far.Bounds.Center) < 1e-5f);
        Assert.True(Vector3.Distance(near.Bounds.Extents, far.Bounds.Extents) < 1e-5f);
        Assert.True(near.Bounds.Contains(farther.Bounds.Min) && near.Bounds.Contains(farther.Bounds.Max));
    }

    [Fact]
    public void A_mesh_changed_after_its_coarse_copy_was_made_drops_it()
    {
        var mesh = MeshFactory.Sphere(0.5f);
        Assert.NotNull(mesh.Coarse);
        mesh.Vertices = mesh.Vertices.Select(v => v * 2f).ToArray();
        Assert.Null(mesh.Coarse);
        Assert.Null(MeshBatch.Merge([(mesh, Matrix4x4.Identity)]).Coarse);
    }

    // Every face of each coarse copy lies within its stated error of the true round surface, which the full mesh keeps to as well.
    [Theory]
    [InlineData(0.5f, 0f, 1)]
    [InlineData(0.5f, 0f, 2)]
    [InlineData(0.5f, 2f, 1)]
    [InlineData(0.5f, 2f, 2)]
    public void A_coarse_round_body_keeps_within_its_error(float radius, float height, int level)
    {
        var mesh = height == 0f ? MeshFactory.Sphere(radius) : MeshFactory.Capsule(radius, height);
        for (var k = 1; k < level; k++) mesh = mesh.Coarse!;
        var coarse = mesh.Coarse!;
        var core = MathF.Max(0f, height * 0.5f - radius);
        // How far a point lies inside the round surface: from the core segment along y.
        float Inside(Vector3 p) => radius - Vector3.Distance(p, new Vector3(0f, System.Math.Clamp(p.Y, -core, core), 0f));

        Assert.True(coarse.Triangles.Length * 3 < mesh.Triangles.Length);
        var worst = 0f;
        for (var t = 0; t < coarse.Triangles.Length; t += 3)
        {
            var (a, b, c) = (coarse.Vertices[coarse.Triangles[t]], coarse.Vertices[coarse.Triangles[t + 1]], coarse.Vertices[coarse.Triangles[t + 2]]);
            for (var u = 0f; u <= 1f; u += 0.125f)
                for (var v = 0f; u + v <= 1f; v += 0.125f)
                    worst = MathF.Max(worst, Inside(a + u * (b - a) + v * (c - a)));
        }
        Assert.InRange(worst, mesh.CoarseError * 0.5f, mesh.CoarseError);
        // A copy's bounds never grow; the first's are the same (its rings and segments fall on the axes).
        Assert.True(coarse.Bounds.Extents.X <= mesh.Bounds.Extents.X + 1e-5f && coarse.Bounds.Extents.Y <= mesh.Bounds.Extents.Y + 1e-5f && coarse.Bounds.Extents.Z <= mesh.Bounds.Extents.Z + 1e-5f);
        if (level == 1) Assert.True(Vector3.Distance(mesh.Bounds.Extents, coarse.Bounds.Extents) < 1e-5f);
    }

    // The sides of each coarse copy of a cylinder or cone lie within its error of the true round side.
    [Theory]
    [InlineData(0.5f, 0.5f, 1)]
    [InlineData(0.5f, 0.5f, 2)]
    [InlineData(0.5f, 0.0001f, 1)]
    [InlineData(0.5f, 0.0001f, 2)]
    public void A_coarse_tapered_body_keeps_within_its_error(float bottom, float top, int level)
    {
        var mesh = top == bottom ? MeshFactory.Cylinder(bottom, 2f) : MeshFactory.Cone(bottom, 2f);
        for (var k = 1; k < level; k++) mesh = mesh.Coarse!;
        var coarse = mesh.Coarse!;
        float Inside(Vector3 p) => bottom + (top - bottom) * (p.Y + 1f) / 2f - new Vector2(p.X, p.Z).Length();

        Assert.True(coarse.Triangles.Length * 2 <= mesh.Triangles.Length);
        var worst = 0f;
        for (var t = 0; t < coarse.Triangles.Length; t += 3)
        {
            var (a, b, c) = (coarse.Vertices[coarse.Triangles[t]], coarse.Vertices[coarse.Triangles[t + 1]], coarse.Vertices[coarse.Triangles[t + 2]]);
            if (a.Y == b.Y && b.Y == c.Y) continue; // a cap
            for (var u = 0f; u <= 1f; u += 0.125f)
                for (var v = 0f; u + v <= 1f; v += 0.125f)
                    worst = MathF.Max(worst, Inside(a + u * (b - a) + v * (c - a)));
        }
        Assert.InRange(worst, mesh.CoarseError * 0.5f, mesh.CoarseError * 1.0001f);
    }
}
