using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Guns;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Engine.Data;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Content;

public class RobotModelDrawTests
{
    private static (int Draws, int Triangles) Draw(GameObject model, Camera camera)
    {
        var list = new MeshDrawList();
        list.Fill(Runtime.Current.GetSystem<RenderWorld>(), camera);
        return (list.Count, list.Opaque.Concat(list.Transparent).Sum(d => d.Mesh.Triangles.Length / 3));
    }

    // Merged, a model draws the triangles it drew part by part but those its blocks hide inside it (where
    // blocks touch or sit in one another): a handful, never more.
    private static void SameTrianglesBarHidden(int single, int merged, string what) =>
        Assert.True(merged <= single && merged >= single * 0.95, $"{what}: {merged} triangles merged, {single} one by one");

    private static void FewerDrawsSameTriangles(GameObject model, Camera camera, string what)
    {
        var merged = Draw(model, camera);
        model.GetComponent<MeshBatch>()!.Enabled = false;
        var single = Draw(model, camera);
        Assert.True(merged.Draws < single.Draws, $"{what}: {merged.Draws} draws merged, {single.Draws} one by one");
        SameTrianglesBarHidden(single.Triangles, merged.Triangles, what);
    }

    [Fact]
    public void Every_robot_and_its_menu_model_draw_in_fewer_meshes_with_the_same_triangles()
    {
        foreach (var row in RobotModelBuilder.designRows())
        {
            using var host = new HeadlessHost();
            var camera = new GameObject("cam").AddComponent<Camera>();
            camera.Transform.Position = new Vector3(0f, 2f, -8f);
            var battle = RobotModelBuilder.build(row);
            // Painted as a spawned robot is: the shading level's shared material and the job's textures.
            var pc = battle.GetComponent<PlayerControl>()!;
            pc.robotTable = row;
            pc.robotRenderers.AddRange(battle.GetComponentsInChildren<Renderer>(true).Where(r => r.GameObject.Name.StartsWith("robot", StringComparison.Ordinal)));
            pc.loadTextures(1);
            // The loads finish on a later frame (maybe through the thread pool): waited for, with a generous bound.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (!pc.robotRenderers.All(r => r.HasPropertyBlock) && waited.Elapsed < TimeSpan.FromSeconds(30)) host.Step();
            Assert.All(pc.robotRenderers, r => Assert.True(r.HasPropertyBlock, r.GameObject.Name));
            battle.Transform.Position = Vector3.Zero; // it fell while the frames ran

            FewerDrawsSameTriangles(battle, camera, row.ResName);
            EngineObject.DestroyImmediate(battle);
            FewerDrawsSameTriangles(RobotModelBuilder.buildMenu(row), camera, row.ResName + " menu");
        }
    }

    [Fact]
    public void Spawned_robots_with_their_guns_draw_the_same_triangles_in_far_fewer_meshes()
    {
        using var f = new RobotFixture();
        ArenaDemoMatch.useDesignAssets();
        RobotContent.registerAll();
        var spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        spawner.Enabled = false;
        var rows = RobotModelBuilder.designRows().ToList();
        for (var k = 0; k < rows.Count; k++)
        {
            // Each design with its own guns, as the spawn of a match mounts them, in a row before the camera.
            var srt = new SpawnedRobotTable { rI = rows[k].id };
            for (var i = 0; i < (rows[k].defaultGunIds?.Length ?? 0); i++) srt.gs.Add(new UsrGunTable { gI = rows[k].defaultGunIds![i], mI = i });
            var player = f.Player(10 + k);
            spawner.StartCoroutine(spawner.SpawnRobot(player.id, 10 + k, true, srt, 1, new Vector3((k - rows.Count / 2) * 4f, 0f, 20f), Quaternion.Identity, false));
        }
        f.Host.RunFrames(10);
        var robots = GameObject.FindObjectsOfType<PlayerControl>();
        Assert.Equal(rows.Count, robots.Length);
        Assert.All(robots, r => Assert.NotNull(r.GetComponentInChildren<BaseGunControl>()));
        foreach (var r in robots) r.GetComponent<Rigidbody>()!.IsKinematic = true;
        var camera = new GameObject("cam").AddComponent<Camera>();
        camera.Transform.Position = new Vector3(0f, 6f, -20f);
        camera.FarClipPlane = 500f;

        var world = Runtime.Current.GetSystem<RenderWorld>();
        Draw(robots[0].GameObject, camera); // the first draw takes each robot's guns into its batch
        var merged = Draw(robots[0].GameObject, camera);
        var batches = world.Batches.ToList();
        foreach (var b in batches) b.Enabled = false;
        var single = Draw(robots[0].GameObject, camera);
        foreach (var b in batches) b.Enabled = true;

        SameTrianglesBarHidden(single.Triangles, merged.Triangles, "robots with guns");
        // Body, head, visor, the plain-coloured parts of body and guns, painted or glowing gun parts:
        // well under half the meshes the parts make one by one.
        Assert.True(merged.Draws * 2 < single.Draws, $"{merged.Draws} draws merged, {single.Draws} one by one, {robots.Length} robots");
    }

    [Fact]
    public void Gun_models_hold_their_static_parts_in_a_batch()
    {
        using var host = new HeadlessHost();
        foreach (var gun in DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).Take(12))
        {
            var model = GunModels.build(gun);
            Assert.True(model.GetComponent<MeshBatch>() is { PartCount: > 0 }, gun.ResName);
        }
    }
}
