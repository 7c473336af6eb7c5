using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Tests.Rendering;

public class MeshBatchTests
{
    private static readonly Material Grey = new() { Name = "grey", Color = new Color(0.7f, 0.7f, 0.7f) };
    private static readonly Material Glass = new("Unlit") { Name = "visorGlass", Color = new Color(0.3f, 0.9f, 1f) };

    /// <summary>A model as the content builders make one: a body with three alike parts, a turning head with a part of its own look, and a camera looking at it.</summary>
    private sealed class Model
    {
        public readonly GameObject Root = new("model");
        public readonly Transform Head;
        public readonly GameObject LegL, LegR, Hip, Visor;
        public readonly Camera Camera;

        public Model()
        {
            // Clear of the hip: no part of one lies inside another (an opaque merge leaves such triangles out).
            LegL = Part(PrimitiveType.Cube, "legL", Root.Transform, new Vector3(-0.5f, 0.65f, 0f), new Vector3(0.3f, 1.3f, 0.5f));
            LegR = Part(PrimitiveType.Cylinder, "legR", Root.Transform, new Vector3(0.5f, 0.75f, 0f), new Vector3(-0.3f, 0.75f, 0.5f)); // mirrored
            LegR.Transform.LocalRotation = Mathx.Euler(10f, 20f, 30f);
            Hip = Part(PrimitiveType.Sphere, "hip", Root.Transform, new Vector3(0f, 1.5f, 0f), new Vector3(1f, 0.4f, 0.8f));
            Head = new GameObject("head").Transform;
            Head.SetParent(Root.Transform, false);
            Head.LocalPosition = new Vector3(0f, 1.7f, 0f);
            Visor = Part(PrimitiveType.Cube, "visor", Head, new Vector3(0f, 0.5f, 0.6f), new Vector3(0.8f, 0.15f, 0.05f), Glass);
            Root.Transform.Position = new Vector3(2f, 0f, 10f);
            Root.Transform.Rotation = Mathx.Euler(0f, 40f, 0f);
            Camera = new GameObject("cam").AddComponent<Camera>();
        }

        public static GameObject Part(PrimitiveType type, string name, Transform parent, Vector3 pos, Vector3 scale, Material? material = null)
        {
            var go = Primitives.Create(type, name, material ?? Grey, collider: false);
            go.Transform.SetParent(parent, false);
            go.Transform.LocalPosition = pos;
            go.Transform.LocalScale = scale;
            return go;
        }

        public MeshDrawList Draws()
        {
            var list = new MeshDrawList();
            list.Fill(Root.Runtime.GetSystem<RenderWorld>(), Camera);
            return list;
        }
    }

    /// <summary>A drawn triangle in world space (corners in drawing order) with its corner colours as drawn (material or block × vertex colour).</summary>
    private readonly record struct Drawn(Vector3 A, Vector3 B, Vector3 C, Color CA, Color CB, Color CC);

    private static List<Drawn> Triangles(MeshDrawList list)
    {
        var all = new List<Drawn>();
        foreach (var d in list.Opaque.Concat(list.Transparent))
        {
            var color = d.Block is not null && d.Block.TryGetColor(Material.ColorProperty, out var c) ? c : d.Material.Color;
            var m = d.Mesh;
            Vector3 P(int k) => Vector3.Transform(m.Vertices[m.Triangles[k]], d.LocalToWorld);
            Color C(int k) => color * (m.Colors.Length > 0 ? m.Colors[m.Triangles[k]] : Color.White);
            for (var i = 0; i + 2 < m.Triangles.Length; i += 3) all.Add(new Drawn(P(i), P(i + 1), P(i + 2), C(i), C(i + 1), C(i + 2)));
        }
        return all;
    }

    private static bool Near(Drawn x, Drawn y) =>
        Vector3.Distance(x.A, y.A) < 1e-3f && Vector3.Distance(x.B, y.B) < 1e-3f && Vector3.Distance(x.C, y.C) < 1e-3f
        && x.CA == y.CA && x.CB == y.CB && x.CC == y.CC;

    /// <summary>Each triangle of one set matched to its own one of the other (same corners, winding and colours).</summary>
    private static void SameTriangles(List<Drawn> expected, List<Drawn> actual) => OneToOne.Match(expected, actual, Near);

    [Fact]
    public void A_merged_model_draws_the_same_triangles_and_colours_in_fewer_draws()
    {
        using var host = new HeadlessHost();
        var model = new Model();
        var unmerged = model.Draws();
        var before = Triangles(unmerged);

        var batch = MeshBatch.Build(model.Root);
        var merged = model.Draws();

        Assert.Equal(4, batch.PartCount);
        Assert.Equal(4, unmerged.Count);
        // The three body parts become one mesh; the head's single part draws as itself.
        Assert.Equal(2, merged.Count);
        SameTriangles(before, Triangles(merged));
        Assert.Contains(merged.Opaque, d => d.Mesh == model.Visor.GetComponent<MeshFilter>()!.SharedMesh);

        // The body moving and the head turning carry their parts along.
        model.Root.Transform.Position += new Vector3(1f, 0f, 2f);
        model.Head.LocalRotation = Mathx.Euler(0f, 70f, 0f);
        model.Root.GetComponent<MeshBatch>()!.Enabled = false;
        var moved = Triangles(model.Draws());
        model.Root.GetComponent<MeshBatch>()!.Enabled = true;
        SameTriangles(moved, Triangles(model.Draws()));
        Assert.Equal(1, batch.MergedMeshCount);
    }

    [Fact]
    public void Parts_under_objects_that_keep_still_join_the_body_and_those_under_one_that_moves_merge_under_it()
    {
        using var host = new HeadlessHost();
        var model = new Model();
        // Two more body-grey parts on the head: one on it, one on a turned, scaled slot below it.
        Model.Part(PrimitiveType.Cube, "crest", model.Head, new Vector3(0f, 0.9f, 0f), new Vector3(0.2f, 0.3f, 0.9f));
        var slot = new GameObject("slot").Transform;
        slot.SetParent(model.Head, false);
        slot.LocalPosition = new Vector3(0.7f, 0.2f, 0f);
        slot.LocalRotation = Mathx.Euler(0f, 0f, -90f);
        slot.LocalScale = new Vector3(1f, 2f, 1f);
        Model.Part(PrimitiveType.Cylinder, "mount", slot, new Vector3(0f, 0.1f, 0.2f), new Vector3(0.3f, 0.2f, 0.3f));
        var unmerged = Triangles(model.Draws());
        var batch = MeshBatch.Build(model.Root);
        var copy = EngineObject.Instantiate(model.Root, new Vector3(-3f, 0f, 12f), Quaternion.Identity);
        copy.SetActive(false);

        // Still: the five grey parts are one mesh, the visor draws by itself.
        var still = model.Draws();
        Assert.Equal(2, still.Count);
        SameTriangles(unmerged, Triangles(still));

        // The head turns: the body keeps its mesh, the head's two grey parts merge under it and follow it.
        model.Head.LocalRotation = Mathx.Euler(0f, 50f, 0f);
        batch.Enabled = false;
        var turned = Triangles(model.Draws());
        batch.Enabled = true;
        var draws = model.Draws();
        Assert.Equal(3, draws.Count);
        SameTriangles(turned, Triangles(draws));
        Assert.Contains(draws.Opaque, d => d.LocalToWorld == model.Head.LocalToWorldMatrix && d.Mesh.Name == "merged");
        model.Head.LocalRotation = Mathx.Euler(0f, 80f, 0f);
        Assert.Equal(3, model.Draws().Count);

        // The copy's head never turned: its grey parts still draw as one, through the meshes the model made.
        model.Root.SetActive(false);
        copy.SetActive(true);
        Assert.Equal(2, model.Draws().Count);
        Assert.Equal(3, batch.MergedMeshCount);
    }

    /// <summary>A gun as its content builder makes one: two grey parts and a glass sight, batched on its own.</summary>
    private static GameObject Gun()
    {
        var gun = new GameObject("gun");
        Model.Part(PrimitiveType.Cube, "body", gun.Transform, new Vector3(0f, 0f, 0.3f), new Vector3(0.2f, 0.2f, 0.8f));
        Model.Part(PrimitiveType.Cylinder, "barrel", gun.Transform, new Vector3(0f, 0f, 0.9f), new Vector3(0.1f, 0.3f, 0.1f));
        Model.Part(PrimitiveType.Sphere, "sight", gun.Transform, new Vector3(0f, 0.15f, 0.2f), new Vector3(0.1f, 0.1f, 0.1f), Glass);
        MeshBatch.Build(gun);
        return gun;
    }

    [Fact]
    public void A_model_hung_on_another_merges_into_its_meshes_and_draws_by_itself_again_once_taken_off()
    {
        using var host = new HeadlessHost();
        var model = new Model();
        MeshBatch.Build(model.Root);
        var gun = Gun();
        gun.Transform.SetParent(model.Root.Transform, false);
        gun.Transform.LocalPosition = new Vector3(0.9f, 1.2f, 0.2f);
        var second = Gun();
        second.Transform.SetParent(model.Head, false);
        second.Transform.LocalPosition = new Vector3(-0.9f, 0.2f, 0.2f);
        second.Transform.LocalRotation = Mathx.Euler(0f, 0f, 30f);
        model.Root.GetComponent<MeshBatch>()!.Enabled = gun.GetComponent<MeshBatch>()!.Enabled = second.GetComponent<MeshBatch>()!.Enabled = false;
        var unmerged = Triangles(model.Draws());
        model.Root.GetComponent<MeshBatch>()!.Enabled = gun.GetComponent<MeshBatch>()!.Enabled = second.GetComponent<MeshBatch>()!.Enabled = true;

        // The first frame takes the guns in; from then on the body's, head's and guns' grey parts are one
        // mesh, and the visor and the two sights (alike glass) another.
        model.Draws();
        var draws = model.Draws();
        Assert.Equal(2, draws.Count);
        SameTriangles(unmerged, Triangles(draws));

        // A second robot carrying the same guns in the same places draws through the same meshes.
        var copy = EngineObject.Instantiate(model.Root, new Vector3(-3f, 0f, 12f), Quaternion.Identity);
        model.Root.SetActive(false);
        copy.GetComponent<MeshBatch>()!.Enabled = false;
        copy.GetComponent<MeshBatch>()!.Enabled = true;
        Assert.Equal(2, model.Draws().Count);
        Assert.Equal(2, copy.GetComponent<MeshBatch>()!.MergedMeshCount);
        model.Root.SetActive(true);
        copy.SetActive(false);

        // Taken off and left on the ground, a gun draws as its own model again: its grey parts merged, the sight alone.
        second.Transform.SetParent(null, true);
        draws = model.Draws();
        Assert.Equal(4, draws.Count);
        Assert.Equal(unmerged.Count, Triangles(draws).Count);
    }

    [Fact]
    public void Parts_of_plain_colours_merge_across_materials_in_their_own_colours_and_leave_when_their_colour_changes()
    {
        using var host = new HeadlessHost();
        var model = new Model();
        var dark = new Material { Name = "dark", Color = new Color(0.2f, 0.2f, 0.25f) };
        var glowing = new Material { Name = "glowing", Color = new Color(0.9f, 0.5f, 0.1f), EmissionColor = new Color(0.4f, 0.2f, 0f) };
        var mount = Model.Part(PrimitiveType.Cube, "mount", model.Root.Transform, new Vector3(0f, 1f, -0.5f), new Vector3(0.4f, 0.4f, 0.2f), dark);
        Model.Part(PrimitiveType.Cube, "lamp", model.Root.Transform, new Vector3(0f, 0.6f, -0.5f), new Vector3(0.2f, 0.2f, 0.2f), glowing);
        Model.Part(PrimitiveType.Cube, "lamp2", model.Root.Transform, new Vector3(0.3f, 0.6f, -0.5f), new Vector3(0.2f, 0.2f, 0.2f), glowing);
        var unmerged = Triangles(model.Draws());
        MeshBatch.Build(model.Root);

        // Grey body and dark mount: one mesh in their two colours; the glowing lamps (a look beyond a colour) one of their own; the visor.
        var draws = model.Draws();
        Assert.Equal(3, draws.Count);
        SameTriangles(unmerged, Triangles(draws));

        // The mount's shared material turns red: the mesh's dark corners would be stale, so it leaves and draws red.
        dark.Color = new Color(1f, 0f, 0f);
        DrawnOneByOne(model, out var expected);
        draws = model.Draws();
        Assert.Equal(4, draws.Count);
        SameTriangles(expected, Triangles(draws));
        Assert.Contains(draws.Opaque, d => d.Material == dark && d.Mesh == mount.GetComponent<MeshFilter>()!.SharedMesh);
    }

    private static void DrawnOneByOne(Model model, out List<Drawn> drawn)
    {
        var batch = model.Root.GetComponent<MeshBatch>()!;
        batch.Enabled = false;
        drawn = Triangles(model.Draws());
        batch.Enabled = true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_part_moved_to_another_layer_draws_apart_from_its_alike_parts_until_it_comes_back(bool ownBlock)
    {
        using var host = new HeadlessHost();
        var model = new Model();
        MeshBatch.Build(model.Root);
        var legL = model.LegL.GetComponent<MeshRenderer>()!;
        if (ownBlock)
        {
            // Alike parts of one material and the same block values (not merged in plain colours).
            var block = new MaterialPropertyBlock();
            block.SetColor(Material.ColorProperty, new Color(0.7f, 0.7f, 0.7f));
            foreach (var part in new[] { model.LegL, model.LegR, model.Hip }) part.GetComponent<MeshRenderer>()!.SetPropertyBlock(block);
        }
        Assert.Equal(2, model.Draws().Count);

        model.LegL.Layer = 5;
        var draws = model.Draws();
        Assert.Equal(3, draws.Count);
        Assert.Contains(draws.Opaque, d => d.Mesh == legL.Mesh && d.LocalToWorld == model.LegL.Transform.LocalToWorldMatrix);

        model.LegL.Layer = 0;
        Assert.Equal(2, model.Draws().Count);
    }

    [Fact]
    public void Parts_with_more_than_a_mesh_are_not_static()
    {
        using var host = new HeadlessHost();
        var model = new Model();
        // A part with a collider (the game's business) and one with a child of its own are not static.
        model.Hip.AddComponent<BoxCollider>();
        new GameObject("muzzle").Transform.SetParent(model.LegL.Transform, false);
        var batch = MeshBatch.Build(model.Root);
        Assert.False(batch.Holds(model.Hip.GetComponent<MeshRenderer>()!));
        Assert.False(batch.Holds(model.LegL.GetComponent<MeshRenderer>()!));
        Assert.Equal(4, model.Draws().Count);
    }

    [Fact]
    public void A_static_part_whose_pose_is_written_after_the_build_draws_by_itself_while_it_is_away()
    {
        using var host = new HeadlessHost();
        var other = new Model();
        MeshBatch.Build(other.Root);
        Assert.Equal(2, other.Draws().Count);
        other.LegL.Transform.LocalRotation = Mathx.Euler(30f, 0f, 0f);
        var draws = other.Draws();
        Assert.Equal(3, draws.Count);
        Assert.Contains(draws.Opaque, d => d.LocalToWorld == other.LegL.Transform.LocalToWorldMatrix);
        other.LegL.Transform.LocalRotation = Quaternion.Identity;
        Assert.Equal(2, other.Draws().Count);
    }

    public static TheoryData<string> Hidings() => new() { "inactive", "disabled", "destroyed" };

    [Theory]
    [MemberData(nameof(Hidings))]
    public void A_hidden_or_destroyed_part_is_not_drawn_and_the_rest_stay_merged(string how)
    {
        using var host = new HeadlessHost();
        var model = new Model();
        var legL = model.LegL.GetComponent<MeshFilter>()!.SharedMesh!;
        MeshBatch.Build(model.Root);
        var full = Triangles(model.Draws());
        switch (how)
        {
            case "inactive": model.LegL.SetActive(false); break;
            case "disabled": model.LegL.GetComponent<MeshRenderer>()!.Enabled = false; break;
            default: EngineObject.Destroy(model.LegL); host.Step(); break;
        }
        var draws = model.Draws();
        Assert.Equal(2, draws.Count);
        var left = Triangles(draws);
        Assert.Equal(full.Count - legL.Triangles.Length / 3, left.Count);
        Assert.All(left, t => Assert.Contains(full, f => Near(f, t)));
    }

    [Fact]
    public void A_part_given_its_own_colour_draws_by_itself_in_it_and_rejoins_when_cleared()
    {
        using var host = new HeadlessHost();
        var model = new Model();
        MeshBatch.Build(model.Root);
        var flash = new MaterialPropertyBlock();
        flash.SetColor(Material.ColorProperty, new Color(1f, 0f, 0f));
        var hip = model.Hip.GetComponent<MeshRenderer>()!;
        hip.SetPropertyBlock(flash);

        var draws = model.Draws();
        Assert.Equal(3, draws.Count);
        var red = Assert.Single(draws.Opaque, d => d.Block is not null);
        Assert.Same(model.Hip.GetComponent<MeshFilter>()!.SharedMesh, red.Mesh);

        // The same colour on every body part: they merge again, drawn in it.
        foreach (var part in new[] { model.LegL, model.LegR }) part.GetComponent<MeshRenderer>()!.SetPropertyBlock(flash);
        draws = model.Draws();
        Assert.Equal(2, draws.Count);
        Assert.Contains(draws.Opaque, d => d.Block is not null && d.Mesh.Triangles.Length > red.Mesh.Triangles.Length);

        foreach (var part in new[] { model.LegL, model.LegR, model.Hip }) part.GetComponent<MeshRenderer>()!.SetPropertyBlock(null);
        Assert.Equal(2, model.Draws().Count);
    }

    [Fact]
    public void Copies_of_a_model_draw_their_own_parts_and_share_the_merged_mesh()
    {
        using var host = new HeadlessHost();
        var model = new Model();
        MeshBatch.Build(model.Root);
        var copy = EngineObject.Instantiate(model.Root, new Vector3(-3f, 0f, 12f), Quaternion.Identity);
        var batch = copy.GetComponent<MeshBatch>()!;
        Assert.True(batch.Holds(copy.Transform.Find("legL")!.GetComponent<MeshRenderer>()!));
        Assert.False(batch.Holds(model.LegL.GetComponent<MeshRenderer>()!));

        var draws = model.Draws();
        Assert.Equal(4, draws.Count);
        Assert.Equal(1, batch.MergedMeshCount);
        copy.Transform.Find("legL")!.GameObject.SetActive(false);
        // Only the copy's leg went: the original still draws its full body.
        Assert.Contains(model.Draws().Opaque, d => d.LocalToWorld == model.Root.Transform.LocalToWorldMatrix
            && d.Mesh.Triangles.Length == new[] { model.LegL, model.LegR, model.Hip }.Sum(p => p.GetComponent<MeshFilter>()!.SharedMesh!.Triangles.Length));
    }

    [Fact]
    public void Opaque_draws_come_grouped_by_material_near_to_far_with_floors_last_and_see_through_ones_far_to_near()
    {
        using var host = new HeadlessHost();
        var cam = new GameObject("cam").AddComponent<Camera>();
        cam.Transform.Position = new Vector3(0f, 3f, 0f);
        var a = new Material { Name = "a" };
        var b = new Material { Name = "b" };
        var glass = new Material("Transparent") { Name = "glass" };
        // Made far and near in turn, so the order drawn is none the list was filled in.
        var floor = Primitives.Create(PrimitiveType.Cube, "floor", a, collider: false);
        floor.Transform.LocalScale = new Vector3(100f, 0.1f, 100f);
        for (var i = 0; i < 8; i++)
        {
            var go = Primitives.Create(PrimitiveType.Cube, "c" + i, i % 2 == 0 ? a : b, collider: false);
            go.Transform.Position = new Vector3(i - 3f, 3f, 10f + (i * 5 % 8) * 3f);
            var g = Primitives.Create(PrimitiveType.Cube, "g" + i, glass, collider: false);
            g.Transform.Position = new Vector3(i - 3f, 5f, 10f + (i * 7 % 8));
        }
        var list = new MeshDrawList();
        list.Fill(host.Runtime.GetSystem<RenderWorld>(), cam);
        var opaque = list.Opaque;
        Assert.Equal(9, opaque.Count);
        Assert.True(opaque[^1].Beneath);
        Assert.Same(floor.GetComponent<MeshFilter>()!.SharedMesh, opaque[^1].Mesh);
        var standing = opaque.Take(8).ToList();
        // One change of material between the two groups, each near to far.
        Assert.Equal(1, standing.Zip(standing.Skip(1)).Count(p => p.First.Material != p.Second.Material));
        foreach (var group in standing.GroupBy(d => d.Material))
            Assert.Equal(group.Select(d => d.Distance).Order(), group.Select(d => d.Distance));
        Assert.Equal(8, list.Transparent.Count);
        Assert.Equal(list.Transparent.Select(d => d.Distance).OrderDescending(), list.Transparent.Select(d => d.Distance));
    }
}
