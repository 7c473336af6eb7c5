/*
 * Builds each distinct arena scene on a headless host and questions the navigation grid that comes
 * out of it. The test first samples how much of the fenced square is walkable, then checks that
 * the important points lie on the grid, and last asks for complete paths between them. The builder
 * must run first, because the grid, the spawn manager and the tagged waypoints are all looked up
 * afterwards.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Navigation;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Content.Arenas;

/// <summary>Every arena, as its scene builds it, leaves bots a walkable grid over its whole fenced ground.</summary>
public class ArenaNavigationTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);

    public ArenaNavigationTests() => GameStatics.Reset();

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// Distinct keeps a scene listed for more than one stage from being tested twice.
    /// </summary>
    public static TheoryData<string> Arenas => new(ArenaScenes.StageScenes.Distinct());

    [Theory]
    [MemberData(nameof(Arenas))]
    public void The_grid_covers_the_fenced_ground_and_joins_spawns_corners_bases_and_waypoints(string scene)
    {
        ArenaScenes.builderFor(scene)();
        var grid = _host.Runtime.GetSystem<NavigationSystem>().Grid;
        Assert.NotNull(grid);
        var spawner = SpawnManager.instance!;
        var spawnSets = new[] { spawner.teamASpawnPoints, spawner.teamBSpawnPoints, spawner.teamASpawnPoints_dm, spawner.teamBSpawnPoints_dm };
        var waypoints = GameObject.FindGameObjectsWithTag(ArenaScenes.WaypointTag).Select(w => w.Transform.Position).ToArray();
        Assert.NotEmpty(waypoints);

        // The fence's inside, less the clearance a robot keeps from it: nearly all walkable, cover aside.
        const float Edge = 147f;
        // These count sample points one unit apart, 295 along each axis and 87,025 in all, so at
        // least 78,323 of them must be walkable.
        var cells = 0;
        var walkable = 0;
        for (var x = -Edge; x <= Edge; x += 1f)
        {
            for (var z = -Edge; z <= Edge; z += 1f)
            {
                cells++;
                if (grid.HeightAt(new Vector3(x, 0f, z), out _)) walkable++;
            }
        }
        Assert.True(walkable > 0.9 * cells, $"{scene}: only {walkable} of {cells} cells inside the fence are walkable");

        // The order matters: entries 0 and 1, and entries 2 and 3, are opposite corners, so the
        // two calls below cross the arena along both diagonals.
        var corners = new[] { new Vector3(-Edge, 0f, -Edge), new Vector3(Edge, 0f, Edge), new Vector3(-Edge, 0f, Edge), new Vector3(Edge, 0f, -Edge) };
        var bases = new[] { new Vector3(0f, 0f, -70f), new Vector3(0f, 0f, 70f) };
        foreach (var p in spawnSets.SelectMany(s => s).Select(t => t.Position).Concat(corners).Concat(bases))
            Assert.True(grid.HeightAt(p, out _), $"{scene}: {p} is not on the walkable grid");

        var path = new NavMeshPath();
        // A true result from CalculatePath is not enough, since the status must also be
        // PathComplete. The path object is reused, so it holds the latest route when this returns.
        void Joined(Vector3 from, Vector3 to)
        {
            Assert.True(grid.CalculatePath(from, to, path), $"{scene}: no path from {from}");
            Assert.True(path.Status == NavMeshPathStatus.PathComplete, $"{scene}: no way from {from} to {to} ({path.Status})");
        }
        Joined(corners[0], corners[1]);
        Joined(corners[2], corners[3]);
        foreach (var a in spawner.teamASpawnPoints) foreach (var b in spawner.teamBSpawnPoints) Joined(a.Position, b.Position);
        foreach (var a in spawner.teamASpawnPoints_dm) foreach (var b in spawner.teamBSpawnPoints_dm) Joined(a.Position, b.Position);
        foreach (var p in bases) Joined(spawner.teamASpawnPoints[0].Position, p);
        // A waypoint may stand in cover; a bot counts it reached within 10 m, so the way must end well inside that.
        foreach (var p in waypoints)
        {
            Joined(spawner.teamBSpawnPoints_dm[0].Position, p);
            // Reads the route that Joined has just calculated. The distance ignores height, and
            // the 5 allowed is half of the bot's 10 m.
            var end = path.Corners[^1];
            Assert.True(Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(p.X, p.Z)) < 5f, $"{scene}: the way to waypoint {p} ends at {end}");
        }
    }
}
