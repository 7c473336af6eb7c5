/*
 * Builds each design that is not humanoid and follows its visor through the loading of a paint
 * job. The visor has to be in the list of robot renderers, so that it hides with the body, yet
 * loadTextures must leave its material and property block alone.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;

namespace Zorbex.Game.Tests.Content;

public class RobotVisorTests
{
    [Fact]
    public void The_visor_hides_with_the_body_and_keeps_its_own_look_under_the_paint_job()
    {
        foreach (var row in RobotModelBuilder.designRows().Where(r => !r.isHumanoid))
        {
            using var host = new HeadlessHost();
            var robot = RobotModelBuilder.build(row);
            var pc = robot.GetComponent<PlayerControl>()!;
            pc.robotTable = row;
            pc.collectRobotRenderers();
            // Every way of hiding the body (first person, stealth, a teleport) goes through this list.
            var visor = robot.GetComponentsInChildren<Renderer>(true).Single(r => r.GameObject.Name == PlayerControl.VisorPart);
            Assert.Contains(visor, pc.robotRenderers);
            // Taken before the textures load, so the same material object can be looked for
            // afterwards.
            var look = visor.SharedMaterial;

            pc.loadTextures(1);
            var waited = System.Diagnostics.Stopwatch.StartNew();
            // The visor is left out of the wait because it should never get a property block;
            // including it would use up the whole 30 seconds.
            var body = pc.robotRenderers.Where(r => r != visor).ToList();
            while (!body.All(r => r.HasPropertyBlock) && waited.Elapsed < TimeSpan.FromSeconds(30)) host.Step();
            Assert.Same(look, visor.SharedMaterial);
            // Checked after the wait for the body, when the paint job has had its time to reach
            // the visor too.
            Assert.False(visor.HasPropertyBlock, row.ResName);
            EngineObject.DestroyImmediate(robot);
        }
    }
}
