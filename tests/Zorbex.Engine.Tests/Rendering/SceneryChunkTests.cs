/*
 * Checks that RenderWorld.MergeScenery changes how many meshes are drawn but not what is seen.
 * Each drawing test opens a host, builds a Yard in it, merges its six renderers into squares 100
 * wide and fills a draw list from the yard's camera. Draw lists are flattened to world-space
 * triangles, so a merged mesh can be compared with the separate boxes it replaces. The later tests
 * change, destroy or cull boxes after the merge and check when the merged mesh gives way to single
 * draws.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;

namespace Zorbex.Engine.Tests.Rendering;

public class SceneryChunkTests
{
    /// <summary>
    /// Used both as the boxes' layer and as the index into the camera's 32 cull distances, so the
    /// two must stay the same number.
    /// </summary>
    private const int Near = 9;

    /// <summary>Cover boxes as an arena stands them (each with its collider), a wall of another material, and a camera looking at them.</summary>
    private sealed class Yard
    {
        public readonly Material Cover = new() { Name = "cover", Color = new Color(0.8f, 0.6f, 0.4f) };
        public readonly Material Stone = new() { Name = "stone" };
        public readonly List<GameObject> Boxes = new();
        public readonly GameObject Wall, Far;
        public readonly Camera Camera;

        /// <summary>
        /// Needs a running host, since it creates game objects. The cover boxes stand at x = -6,
        /// -2, 2 and 6 with z from 20 to 23, so each is a little farther from the camera than the
        /// one before; the cull distance test relies on that order.
        /// </summary>
        public Yard()
        {
            // Apart from one another: no face of one lies on or inside another.
            for (var i = 0; i < 4; i++) Boxes.Add(Box("cover" + i, new Vector3(i * 4f - 6f, 1f, 20f + i), Cover, Near));
            Wall = Box("wall", new Vector3(0f, 2f, 30f), Stone, Near);
            // In a square of its own.
            Far = Box("far", new Vector3(0f, 1f, 160f), Cover, Near);
            Camera = new GameObject("cam").AddComponent<Camera>();
            Camera.FarClipPlane = 500f;
        }

        private static GameObject Box(string name, Vector3 at, Material material, int layer)
        {
            var go = Primitives.Create(PrimitiveType.Cube, name, material);
            go.Layer = layer;
            go.Transform.Position = at;
            go.Transform.LocalScale = new Vector3(2f, 2f, 1.5f);
            // Turns each cover box differently (-42, -14, 14 and 42 degrees), so a merge that
            // dropped or mixed up the rotations would give other triangles.
            go.Transform.Rotation = Mathx.Euler(0f, at.X * 7f, 0f);
            return go;
        }

        /// <summary>
        /// Six renderers in all: four cover boxes, the wall and the far box. The query runs anew
        /// each time it is used, so it would fail on a box that has been destroyed.
        /// </summary>
        public IEnumerable<MeshRenderer> Renderers =>
            Boxes.Append(Wall).Append(Far).Select(b => b.GetComponent<MeshRenderer>()!);

        /// <summary>
        /// Fills a new list on each call, so a list taken before a change can be compared with one
        /// taken after it.
        /// </summary>
        public MeshDrawList Draws()
        {
            var list = new MeshDrawList();
            list.Fill(Camera.GameObject.Runtime.GetSystem<RenderWorld>(), Camera);
            return list;
        }
    }

    /// <summary>
    /// One triangle in world space. The corners keep their drawing order, so a flipped winding
    /// counts as a difference.
    /// </summary>
    private readonly record struct Drawn(Vector3 A, Vector3 B, Vector3 C, Material Material);

    private static List<Drawn> Triangles(MeshDrawList list)
    {
        var all = new List<Drawn>();
        foreach (var d in list.Opaque.Concat(list.Transparent))
        {
            var m = d.Mesh;
            // Corners go through the draw's own matrix, since separate boxes share a mesh placed
            // by different matrices while a merged mesh holds the boxes already placed.
            Vector3 P(int k) => Vector3.Transform(m.Vertices[m.Triangles[k]], d.LocalToWorld);
            for (var i = 0; i + 2 < m.Triangles.Length; i += 3) all.Add(new Drawn(P(i), P(i + 1), P(i + 2), d.Material));
        }
        return all;
    }

    /// <summary>The same triangles, corner for corner in drawing order, in the same materials.</summary>
    private static void SameTriangles(List<Drawn> expected, List<Drawn> actual) =>
        OneToOne.Match(expected, actual, static (e, a) => a.Material == e.Material && Vector3.Distance(e.A, a.A) < 1e-3f
            && Vector3.Distance(e.B, a.B) < 1e-3f && Vector3.Distance(e.C, a.C) < 1e-3f);

    [Fact]
    public void Standing_scenery_of_one_material_layer_and_square_draws_as_one_mesh_of_the_same_triangles()
    {
        using var host = new HeadlessHost();
        var yard = new Yard();
        var one = Triangles(yard.Draws());
        // Six boxes of 12 triangles each, 72 in all, taken before the merge as the picture to
        // keep.
        Assert.Equal(6, one.Count / 12);
        host.Runtime.GetSystem<RenderWorld>().MergeScenery(yard.Renderers, 100f);

        var draws = yard.Draws();
        // The four cover boxes in one; the wall (another material) and the far box (another square) by themselves.
        Assert.Equal(3, draws.Count);
        SameTriangles(one, Triangles(draws));
        // Drawing only: every box keeps its collider and its own renderer.
        Assert.All(yard.Boxes, b => Assert.NotNull(b.GetComponent<BoxCollider>()));
        Assert.All(yard.Boxes, b => Assert.True(b.GetComponent<MeshRenderer>()!.IsActiveAndEnabled));
    }

    /// <summary>
    /// These names are matched by the switch in the test below; "layer" is the one handled by its
    /// default branch, where an unknown name would end up as well.
    /// </summary>
    public static TheoryData<string> Changes => new() { "moved", "disabled", "hidden", "own colour", "material", "two materials", "layer" };

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_box_changed_after_the_merge_leaves_its_square_drawing_one_by_one_until_it_is_back(string change)
    {
        using var host = new HeadlessHost();
        var yard = new Yard();
        host.Runtime.GetSystem<RenderWorld>().MergeScenery(yard.Renderers, 100f);
        // One merged draw for the four cover boxes plus the wall and the far box: the state the
        // undo must bring back.
        Assert.Equal(3, yard.Draws().Count);

        var box = yard.Boxes[1];
        var r = box.GetComponent<MeshRenderer>()!;
        var at = box.Transform.Position;
        Action undo;
        // Each case makes one change that the merged mesh cannot show and stores the step that
        // reverses it exactly, to be run after the comparison.
        switch (change)
        {
            case "moved":
                box.Transform.Position = at + new Vector3(0f, 0.5f, 0f);
                undo = () => box.Transform.Position = at;
                break;
            case "disabled":
                r.Enabled = false;
                undo = () => r.Enabled = true;
                break;
            case "hidden":
                box.SetActive(false);
                undo = () => box.SetActive(true);
                break;
            case "own colour":
                var block = new MaterialPropertyBlock();
                block.SetColor(Material.ColorProperty, Color.Red);
                r.SetPropertyBlock(block);
                undo = () => r.SetPropertyBlock(null);
                break;
            case "material":
                r.SharedMaterial = yard.Stone;
                undo = () => r.SharedMaterial = yard.Cover;
                break;
            case "two materials":
                r.SharedMaterials = [yard.Cover, yard.Stone];
                undo = () => r.SharedMaterials = [yard.Cover];
                break;
            default:
                box.Layer = 0;
                undo = () => box.Layer = Near;
                break;
        }
        var world = host.Runtime.GetSystem<RenderWorld>();
        var chunks = world.SceneryChunks;
        // Taken while the chunk is still registered, so this is the renderer's own choice to fall
        // back to single boxes.
        var one = Triangles(yard.Draws());
        // As drawn without the merge: the changed box as it is now (or not at all), the others by themselves.
        var chunksMade = world.Scenery.ToList();
        // With no chunks registered, the same scene draws box by box and gives the reference. The
        // chunks were copied to a list first, because Clear empties the collection they must be
        // restored to.
        world.Scenery.Clear();
        var unmerged = Triangles(yard.Draws());
        world.Scenery.AddRange(chunksMade);
        // A disabled or hidden box drops out, leaving 5 * 12 = 60 triangles; after any other
        // change all 72 are still drawn.
        Assert.Equal((change is "disabled" or "hidden" ? 5 : 6) * 12, one.Count);
        SameTriangles(unmerged, one);
        undo();
        Assert.Equal(3, yard.Draws().Count);
        // The chunk count is the same as during the change, so a changed box sets its chunk aside
        // without discarding it, unlike a destroyed one.
        Assert.Equal(chunks, world.SceneryChunks);
    }

    [Fact]
    public void A_destroyed_box_lets_its_chunk_go_and_the_rest_draw_by_themselves()
    {
        using var host = new HeadlessHost();
        var yard = new Yard();
        var world = host.Runtime.GetSystem<RenderWorld>();
        world.MergeScenery(yard.Renderers, 100f);
        // Only the four cover boxes make a chunk; the wall and the far box have nothing to merge
        // with and are not counted.
        Assert.Equal(1, world.SceneryChunks);
        EngineObject.DestroyImmediate(yard.Boxes[0]);
        var draws = yard.Draws();
        // Read after a draw has run with the box gone. The five draws are the three cover boxes
        // left, the wall and the far box.
        Assert.Equal(0, world.SceneryChunks);
        Assert.Equal(5, draws.Count);
    }

    [Fact]
    public void A_square_draws_merged_only_where_the_layer_cull_distance_keeps_all_its_boxes_or_none()
    {
        using var host = new HeadlessHost();
        var yard = new Yard();
        var world = host.Runtime.GetSystem<RenderWorld>();
        world.MergeScenery(yard.Renderers, 100f);
        var distances = new float[32];
        yard.Camera.LayerCullSpherical = true;

        // The nearer two cover boxes kept, the farther two not: those two draw alone, as without the merge.
        distances[Near] = Vector3.Distance(Vector3.Zero, yard.Boxes[1].Transform.Position) + 0.1f;
        yard.Camera.LayerCullDistances = distances;
        var draws = yard.Draws();
        Assert.Equal(2, draws.Opaque.Count(d => d.Material == yard.Cover));
        Assert.All(draws.Opaque.Where(d => d.Material == yard.Cover), d => Assert.NotEqual("merged", d.Mesh.Name));

        // None kept: none drawn.
        distances[Near] = 5f;
        // Assigned again after each edit of the array, so the test holds whether or not the camera
        // keeps its own copy.
        yard.Camera.LayerCullDistances = distances;
        Assert.Equal(0, yard.Draws().Count);

        // All kept, one out of the view: the chunk still draws as one (the box out of view covers no pixel).
        distances[Near] = 0f;
        yard.Camera.LayerCullDistances = distances;
        yard.Camera.Transform.Rotation = Mathx.Euler(0f, 40f, 0f);
        // Makes sure the turn really puts the first box out of view; otherwise the next check
        // would prove nothing.
        Assert.False(yard.Camera.CanSee(yard.Boxes[0].GetComponent<MeshRenderer>()!.Bounds, Near));
        // The far box is of the cover material as well, so the mesh name is needed to pick out the
        // chunk.
        Assert.Single(yard.Draws().Opaque, d => d.Material == yard.Cover && d.Mesh.Name == "merged");
    }

    [Fact]
    public void A_chunk_needs_a_square_wider_than_nothing()
    {
        using var host = new HeadlessHost();
        // The width is refused even with no renderers to merge, so the check does not depend on
        // there being any work to do.
        Assert.Throws<ArgumentOutOfRangeException>(() => host.Runtime.GetSystem<RenderWorld>().MergeScenery([], 0f));
    }
}
