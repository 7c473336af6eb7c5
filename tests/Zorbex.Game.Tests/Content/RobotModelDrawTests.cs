using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Guns;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Engine.Data;

namespace Zorbex.Game.Tests.Content;

public class RobotModelDrawTests
{
    private static (int Draws, int Triangles) Draw(GameObject model, Camera camera)
    {
        var list = new MeshDrawList();
        list.Fill(Runtime.Current.GetSystem<RenderWorld>(), camera);
        return (list.Count, list.Opaque.Concat(list.Transparent).Sum(d => d.Mesh.Triangles.Length / 3));
    }

    private static void FewerDrawsSameTriangles(GameObject model, Camera camera, string what)
    {
        var merged = Draw(model, camera);
        model.GetComponent<MeshBatch>()!.Enabled = false;
        var single = Draw(model, camera);
        Assert.True(merged.Draws < single.Draws, $"{what}: {merged.Draws} draws merged, {single.Draws} one by one");
        Assert.Equal(single.Triangles, merged.Triangles);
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
