using System.Numerics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Tests.Rendering;

public class HiddenFacesTests
{
    private static Matrix4x4 At(Vector3 position, Vector3? scale = null) =>
        Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateTranslation(position);

    private static readonly Mesh Cube = MeshFactory.Get(PrimitiveType.Cube);

    // The outward normals of a merged mesh's triangles, by (b − a) × (c − a), rounded to the axes.
    private static List<Vector3> Facings(Mesh m)
    {
        var list = new List<Vector3>();
        for (var t = 0; t < m.Triangles.Length; t += 3)
        {
            var (a, b, c) = (m.Vertices[m.Triangles[t]], m.Vertices[m.Triangles[t + 1]], m.Vertices[m.Triangles[t + 2]]);
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            list.Add(new Vector3(MathF.Round(n.X), MathF.Round(n.Y), MathF.Round(n.Z)));
        }
        return list;
    }

    // Two boxes merged opaque: how many of their 24 triangles are left, and whether the mesh keeps its outline.
    public static TheoryData<string, Matrix4x4, Matrix4x4, int> Pairs => new()
    {
        // The touching faces (one each, two triangles a face) go.
        { "side by side, face to face", At(Vector3.Zero), At(Vector3.UnitX), 20 },
        // The small box's bottom lies inside the big one's top face, facing into it: it goes; the big top stays.
        { "a small box standing on a big one", At(Vector3.Zero, new Vector3(4f, 1f, 4f)), At(new Vector3(0f, 0.75f, 0f), new Vector3(0.5f)), 22 },
        // Wholly inside: all of the small box goes.
        { "a box inside another", At(Vector3.Zero, new Vector3(3f)), At(new Vector3(0.2f, 0f, 0f)), 12 },
        // Overlapping halfway: the faces of each that lie in the other go (one face each), the rest crosses out of it.
        { "boxes overlapping halfway", At(Vector3.Zero), At(new Vector3(0.5f, 0f, 0f)), 20 },
        // The same box twice: every face lies on the other's and faces out as it does, so they stay.
        { "one box on top of itself", At(Vector3.Zero), At(Vector3.Zero), 24 },
        // Apart, or only touching at an edge: nothing is hidden.
        { "apart", At(Vector3.Zero), At(new Vector3(3f, 0f, 0f)), 24 },
        { "edge to edge", At(Vector3.Zero), At(new Vector3(1f, 1f, 0f)), 24 },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void An_opaque_merge_leaves_out_the_faces_a_box_of_the_set_hides(string what, Matrix4x4 first, Matrix4x4 second, int left)
    {
        var all = MeshBatch.Merge([(Cube, first), (Cube, second)]);
        var solid = MeshBatch.Merge([(Cube, first), (Cube, second)], solid: true);

        Assert.True(24 == all.Triangles.Length / 3, what);
        Assert.True(left == solid.Triangles.Length / 3, what);
        // Only corners the kept triangles use are kept, and the outline is the same.
        Assert.Equal(solid.Triangles.Distinct().Count(), solid.VertexCount);
        Assert.True(Vector3.Distance(all.Bounds.Min, solid.Bounds.Min) < 1e-5f && Vector3.Distance(all.Bounds.Max, solid.Bounds.Max) < 1e-5f, what);
    }

    [Fact]
    public void Boxes_face_to_face_lose_exactly_their_touching_faces()
    {
        var solid = MeshBatch.Merge([(Cube, At(Vector3.Zero)), (Cube, At(Vector3.UnitX))], solid: true);
        var facings = Facings(solid);

        // Each box loses the face towards the other: two triangles facing +x (the first box's) at x = 0.5 and two facing −x.
        Assert.Equal(2, facings.Count(f => f == Vector3.UnitX));
        Assert.Equal(2, facings.Count(f => f == -Vector3.UnitX));
        for (var t = 0; t < solid.Triangles.Length; t += 3)
            Assert.False(Enumerable.Range(t, 3).All(k => MathF.Abs(solid.Vertices[solid.Triangles[k]].X - 0.5f) < 1e-5f), "a triangle on the touching plane is left");
    }

    // A model's batch merges two touching blocks: opaque, without their touching faces; see-through, whole.
    [Theory]
    [InlineData(1f, 20)]
    [InlineData(0.5f, 24)]
    public void A_batch_leaves_hidden_faces_out_only_of_opaque_sets(float alpha, int triangles)
    {
        using var host = new Zorbex.Engine.Hosts.HeadlessHost();
        var material = new Material { Name = "paint", Color = new Color(0.2f, 0.4f, 0.8f, alpha), MainTexture = new Texture2D(2, 2) };
        var root = new Zorbex.Engine.Core.GameObject("model");
        for (var i = 0; i < 2; i++)
        {
            var block = Primitives.Create(PrimitiveType.Cube, "block" + i, material, collider: false);
            block.Transform.SetParent(root.Transform, false);
            block.Transform.LocalPosition = new Vector3(i, 0f, 0f);
        }
        root.Transform.Position = new Vector3(0f, 0f, 10f);
        var cam = new Zorbex.Engine.Core.GameObject("cam").AddComponent<Camera>();
        MeshBatch.Build(root);
        var list = new MeshDrawList();
        list.Fill(root.Runtime.GetSystem<RenderWorld>(), cam);

        var draw = Assert.Single(list.Opaque.Concat(list.Transparent));
        Assert.Equal(triangles, draw.Mesh.Triangles.Length / 3);
    }

    // What does not hide: a box that is not closed, a mirrored box (drawn inside out), or a see-through set.
    [Fact]
    public void Only_closed_unmirrored_boxes_hide_and_only_in_an_opaque_merge()
    {
        var open = new Mesh { Vertices = Cube.Vertices, Normals = Cube.Normals, Uv = Cube.Uv, Triangles = Cube.Triangles[6..] };
        var inside = At(new Vector3(0.1f, 0f, 0f), new Vector3(0.5f));

        Assert.Equal(10 + 12, MeshBatch.Merge([(open, At(Vector3.Zero)), (Cube, inside)], solid: true).Triangles.Length / 3);
        Assert.Equal(24, MeshBatch.Merge([(Cube, At(Vector3.Zero, new Vector3(-1f, 1f, 1f))), (Cube, inside)], solid: true).Triangles.Length / 3);
        Assert.Equal(24, MeshBatch.Merge([(Cube, At(Vector3.Zero)), (Cube, inside)]).Triangles.Length / 3);
        // A ball inside a closed box goes with it; of a ball poking out, only the triangles wholly inside go.
        var ball = MeshFactory.Sphere(0.5f);
        Assert.Equal(12, MeshBatch.Merge([(Cube, At(Vector3.Zero, new Vector3(2f))), (ball, At(Vector3.Zero))], solid: true).Triangles.Length / 3);
        var shift = new Vector3(0.3f, 0f, 0f);
        bool InCube(int k) => ball.Vertices[ball.Triangles[k]] + shift is var p && MathF.Abs(p.X) <= 0.5f && MathF.Abs(p.Y) <= 0.5f && MathF.Abs(p.Z) <= 0.5f;
        var outside = Enumerable.Range(0, ball.Triangles.Length / 3).Count(t => !(InCube(3 * t) && InCube(3 * t + 1) && InCube(3 * t + 2)));
        Assert.InRange(outside, 1, ball.Triangles.Length / 3 - 1);
        Assert.Equal(12 + outside, MeshBatch.Merge([(Cube, At(Vector3.Zero)), (ball, At(shift))], solid: true).Triangles.Length / 3);
    }
}
