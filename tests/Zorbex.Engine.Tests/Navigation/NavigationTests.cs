/*
 * Runs the navigation API end to end on a small arena: a floor with one wall that paths have to go
 * around. Each test opens a headless host, builds the arena, which also makes the mesh that the
 * static NavMesh queries answer from, and then asks for a path, a nearest point or a walking
 * agent. Agent tests step the host once before setting a destination and then let game time run.
 * Expected numbers follow from the wall's size plus the clearance kept around it.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Navigation;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Tests.Physics;
using PhysicsApi = Zorbex.Engine.Physics.Physics;

namespace Zorbex.Engine.Tests.Navigation;

public class NavigationTests
{
    /// <summary>
    /// The floor's layer is ground and every other layer is an obstacle, so the wall blocks without
    /// being given a layer of its own.
    /// </summary>
    private static readonly NavMeshBuildSettings Arena = new()
    {
        Min = new Vector3(-20f, -5f, -20f),
        Max = new Vector3(20f, 20f, 20f),
        GroundMask = 1 << TestLayers.Ground,
        ObstacleMask = ~(1 << TestLayers.Ground),
    };

    // A floor with a wall across the middle (x from −8 to 8 at z = 0), open at both ends.
    private static BoxCollider Build()
    {
        // Floor and wall have to stand before NavMesh.Build is called at the end, as the mesh is
        // made from them.
        Shapes.Floor();
        var wall = new GameObject("wall");
        // Centred at 1.5 m with a height of 3 m, the wall stands on the floor; its faces are at z
        // = -0.5 and 0.5.
        wall.Transform.Position = new Vector3(0f, 1.5f, 0f);
        var box = wall.AddComponent<BoxCollider>();
        box.Size = new Vector3(16f, 3f, 1f);
        NavMesh.Build(Arena);
        return box;
    }

    [Fact]
    public void A_path_goes_around_the_wall_and_never_through_it()
    {
        using var host = new HeadlessHost();
        Build();
        var path = new NavMeshPath();
        var from = new Vector3(0f, 0f, -6f);
        var to = new Vector3(0f, 0f, 6f);

        Assert.True(NavMesh.CalculatePath(from, to, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
        // The straight line is 12 m. Round the bare wall end it is about 9.7 + 1 + 9.7 = 20.4 m,
        // so anything under 18 m must have gone through.
        Assert.True(path.Length > 18f, $"too short to go round: {path.Length}");
        Assert.True(path.Length < 30f, $"wandering: {path.Length}");
        Assert.Equal(0f, Vector3.Distance(path.Corners[^1], to), 2);
        var corners = path.Corners;
        for (var i = 1; i < corners.Length; i++)
        {
            // Raised by 1 m, the line meets the wall well above its foot instead of running along
            // the floor.
            var a = corners[i - 1] + Vector3.UnitY;
            var b = corners[i] + Vector3.UnitY;
            Assert.False(PhysicsApi.Linecast(a, b, ~(1 << TestLayers.Ground)), $"leg {i} cuts through the wall");
        }
        // Start, one bend and end make three corners at least; the upper limit catches a path left
        // as a staircase of cells.
        Assert.InRange(corners.Length, 3, 8);
    }

    [Fact]
    public void An_agent_walks_the_path_and_arrives()
    {
        using var host = new HeadlessHost();
        Build();
        var go = new GameObject("bot");
        go.Transform.Position = new Vector3(0f, 0f, -6f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.Speed = 6f;
        host.Step();
        Assert.True(agent.SetDestination(new Vector3(2f, 0f, 6f)));
        var start = agent.RemainingDistance;
        host.RunSeconds(1f);
        // At 6 m/s a second covers at most 6 m, so asking for 4 m leaves room for speeding up.
        Assert.True(agent.RemainingDistance < start - 4f, $"{start} -> {agent.RemainingDistance} at {go.Transform.Position}, corners {string.Join(" ", agent.Path.Corners)}");
        Assert.All(new[] { go.Transform.Position }, p => Assert.True(MathF.Abs(p.Z) > 0.9f || MathF.Abs(p.X) > 8.4f, $"inside the wall at {p}"));

        agent.IsStopped = true;
        var held = go.Transform.Position;
        host.RunSeconds(0.5f);
        // Half a second at full speed would be 3 m, so staying under 1 m shows that it brakes.
        Assert.True(Vector3.Distance(held, go.Transform.Position) < 1f, "a stopped agent brakes to a halt");
        agent.IsStopped = false;
        // The whole way is roughly 19 m, a little over 3 s at full speed, so 6 s leaves ample
        // slack.
        host.RunSeconds(6f);
        Assert.Equal(0f, Vector3.Distance(go.Transform.Position, new Vector3(2f, 0f, 6f)), 1);
        Assert.False(agent.HasPath);
    }

    [Fact]
    public void Without_position_updates_only_the_simulated_position_moves()
    {
        using var host = new HeadlessHost();
        Build();
        var go = new GameObject("bot");
        go.Transform.Position = new Vector3(-15f, 0f, -15f);
        var agent = go.AddComponent<NavMeshAgent>();
        agent.UpdatePosition = false;
        agent.UpdateRotation = false;
        host.Step();
        agent.SetDestination(new Vector3(-15f, 0f, -5f));
        host.RunSeconds(1f);
        // Compared exactly: with both updates off, the agent must not write to the transform at
        // all.
        Assert.Equal(new Vector3(-15f, 0f, -15f), go.Transform.Position);
        Assert.True(agent.NextPosition.Z > -13f);
        Assert.Equal(Quaternion.Identity, go.Transform.Rotation);

        Assert.True(agent.Warp(new Vector3(10f, 0f, 10f)));
        // Zero decimals allow for the warp landing on walkable ground near the point asked for.
        Assert.Equal(10f, agent.NextPosition.X, 0);
        Assert.False(agent.HasPath);
    }

    /// <summary>
    /// The 0.9 is the wall's half thickness of 0.5 plus about 0.4 of clearance. In the last row the
    /// expected distance is not looked at, because the test returns once nothing is found.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 5f, true, 0.9f)]    // inside the wall: nearest walkable is beside it
    [InlineData(0f, 5f, 10f, 10f, true, 5f)]    // above the floor
    [InlineData(60f, 0f, 0f, 5f, false, 0f)]    // far outside the area
    public void SamplePosition_finds_the_nearest_walkable_point(float x, float y, float z, float range, bool found, float expectedDistance)
    {
        using var host = new HeadlessHost();
        Build();
        Assert.Equal(found, NavMesh.SamplePosition(new Vector3(x, y, z), out var hit, range, NavMesh.AllAreas));
        if (!found) return;
        // The slack covers the answer being a cell's centre and not the exact nearest spot.
        Assert.True(hit.Distance <= expectedDistance + 0.6f && hit.Distance >= expectedDistance - 0.6f, $"distance {hit.Distance}");
        Assert.Equal(0f, hit.Position.Y, 3);
        Assert.False(NavMesh.SamplePosition(new Vector3(x, y, z), out _, range, 0), "area mask without area 1");
    }
}
