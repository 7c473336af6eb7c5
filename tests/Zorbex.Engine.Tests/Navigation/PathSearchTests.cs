/*
 * Holds the grid search to independent, slower answers: a plain Dijkstra for path cost and a scan
 * over all walkable cells for the nearest point. Random pairs come from fixed seeds, so a failure
 * repeats. The fixture's shut pen supplies goals that cannot be reached, which must give a partial
 * path and not a failure, whereas a start off the walkable area gives no path at all. The last
 * test shares one grid between threads and then measures that repeated searches allocate nothing.
 */
using System.Numerics;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.Navigation;
using PhysicsApi = Zorbex.Engine.Physics.Physics;

namespace Zorbex.Engine.Tests.Navigation;

public class PathSearchTests
{
    // The cheapest way over the grid's cells by plain Dijkstra, in cells, or +∞.
    private static float ReferenceCost(NavGrid grid, int start, int goal)
    {
        // Costs are whole thousandths of a cell, 1000 for a straight step and 1414 for a diagonal,
        // so sums stay exact and ties compare cleanly. Three straight steps and two diagonal ones
        // make 5828, returned as 5.828 cells.
        var n = grid.Width * grid.Depth;
        var best = new long[n];
        Array.Fill(best, long.MaxValue);
        var open = new PriorityQueue<int, long>();
        best[start] = 0;
        open.Enqueue(start, 0);
        while (open.TryDequeue(out var k, out var g))
        {
            // The queue cannot lower a priority, so a cell is queued again whenever a cheaper way
            // turns up. The older, dearer entry is dropped here.
            if (g > best[k]) continue;
            // Entries leave in order of cost, so the first time the goal comes out its cost is
            // final.
            if (k == goal) return g / 1000f;
            for (var w = 0; w < 8; w++)
            {
                // Bit w of Ways tells whether the step in direction w is open from this cell. The
                // search does no bounds check of its own and relies on this mask to leave out
                // steps off the grid.
                if ((grid.Ways(k) & (1 << w)) == 0) continue;
                var (di, dj) = NavGrid.Way(w);
                // Cells are numbered row by row along x. On a grid 80 wide, a step of di = 1, dj =
                // -1 moves the index by -79.
                var nk = k + dj * grid.Width + di;
                var ng = g + (w < 4 ? 1000 : 1414);
                if (ng >= best[nk]) continue;
                best[nk] = ng;
                open.Enqueue(nk, ng);
            }
        }
        return float.PositiveInfinity;
    }

    private static List<int> WalkableCells(NavGrid grid)
    {
        var cells = new List<int>();
        // Cells are collected in index order, so a seeded index picks the same cell on each run.
        // Those inside the pen count as walkable too.
        for (var k = 0; k < grid.Width * grid.Depth; k++)
            if (grid.HeightAt(NavFixture.CellCentre(grid, k), out _)) cells.Add(k);
        return cells;
    }

    [Fact]
    public void Paths_are_the_cheapest_way_over_the_cells_and_pulled_straight_without_cutting_a_wall()
    {
        using var host = new HeadlessHost();
        var grid = NavFixture.Build();
        var cells = WalkableCells(grid);
        var rnd = new Random(3);
        var path = new NavMeshPath();
        var checkedPaths = 0;
        for (var n = 0; n < 150; n++)
        {
            int a = cells[rnd.Next(cells.Count)], b = cells[rnd.Next(cells.Count)];
            var from = NavFixture.CellCentre(grid, a);
            var to = NavFixture.CellCentre(grid, b);
            var expected = ReferenceCost(grid, a, b);
            // True is expected for unreachable goals as well; the status tells a partial path from
            // a complete one.
            Assert.True(grid.CalculatePath(from, to, path, out var cost));
            Assert.Equal(path.Status == NavMeshPathStatus.PathComplete, grid.Connects(from, to));
            // One cell inside the pen and one outside have no way between them, so the reference
            // gives infinity and there is no cost to compare.
            if (float.IsPositiveInfinity(expected))
            {
                Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
                continue;
            }
            checkedPaths++;
            Assert.Equal(NavMeshPathStatus.PathComplete, path.Status);
            // The reference counts in cells and the grid in metres: with cells of 0.5 m, 5.828
            // cells would be 2.914 m.
            Assert.Equal(expected * grid.Settings.CellSize, cost, 2);
            // Pulling only ever shortens the way over the cells, and never below the straight line.
            Assert.InRange(path.Length, Vector3.Distance(from, to) - 1e-3f, cost + 1e-3f);
            Assert.Equal(0f, Vector3.Distance(path.Corners[^1], to), 3);
            var corners = path.Corners;
            for (var i = 1; i < corners.Length; i++)
                Assert.False(PhysicsApi.Linecast(corners[i - 1] + Vector3.UnitY, corners[i] + Vector3.UnitY, ~(1 << TestLayers.Ground)),
                    $"{from} -> {to}: leg {i} ({corners[i - 1]} to {corners[i]}) cuts through a wall");
        }
        // Guards against a test that passes because nearly all pairs were skipped as unreachable.
        Assert.True(checkedPaths > 100, $"only {checkedPaths} reachable pairs");
    }

    [Theory]
    [InlineData(-12f, 0f, 12f, 6.5f)]     // inside the shut pen: ends beside it, past its wall and the agent's clearance
    [InlineData(-12f, 0f, 30f, 10.5f)]    // off the grid past the pen: ends at the grid's edge beside the pen
    [InlineData(0f, 15f, -10f, 0.5f)]     // high above open floor, out of snapping reach: ends under it
    public void An_unreachable_goal_gives_a_partial_path_to_the_nearest_reachable_ground(float x, float y, float z, float within)
    {
        using var host = new HeadlessHost();
        var grid = NavFixture.Build();
        var path = new NavMeshPath();
        var goal = new Vector3(x, y, z);

        Assert.True(NavMesh.CalculatePath(new Vector3(10f, 0f, -10f), goal, NavMesh.AllAreas, path));

        Assert.Equal(NavMeshPathStatus.PathPartial, path.Status);
        Assert.False(NavMesh.PathConnects(new Vector3(10f, 0f, -10f), goal, NavMesh.AllAreas));
        var end = path.Corners[^1];
        // Height is left out, since the goal 15 m up would otherwise count as far from the ground
        // right under it.
        var flat = Vector2.Distance(new Vector2(end.X, end.Z), new Vector2(x, z));
        // The box is the pen's outer outline. The distance check alone would accept a path ending
        // on the goal inside the pen, at 0 m.
        Assert.False(end.X is > -16f and < -8f && end.Z is > 8f and < 16f, $"ends inside the pen at {end}");
        Assert.True(flat < within, $"ends {flat} m from the goal, at {end}");
        Assert.True(grid.Searches > 0);
    }

    /// <summary>
    /// The start is 40 m past the arena's edge. Unlike a goal out of reach, it is not replaced by
    /// the nearest ground: the call returns false and leaves no corners.
    /// </summary>
    [Fact]
    public void A_start_off_the_walkable_area_gives_no_path()
    {
        using var host = new HeadlessHost();
        NavFixture.Build();
        var path = new NavMeshPath();
        Assert.False(NavMesh.CalculatePath(new Vector3(60f, 0f, 0f), new Vector3(0f, 0f, -6f), NavMesh.AllAreas, path));
        Assert.Equal(NavMeshPathStatus.PathInvalid, path.Status);
        Assert.Equal(0, path.CornerCount);
        Assert.False(NavMesh.PathConnects(new Vector3(60f, 0f, 0f), new Vector3(0f, 0f, -6f), NavMesh.AllAreas));
    }

    [Fact]
    public void SamplePosition_answers_the_nearest_walkable_cell_centre_within_reach()
    {
        using var host = new HeadlessHost();
        var grid = NavFixture.Build();
        var cells = WalkableCells(grid).Select(k => NavFixture.CellCentre(grid, k) with { Y = 0f }).ToArray();
        var rnd = new Random(5);
        for (var n = 0; n < 300; n++)
        {
            // Points reach 10 m past the grid on each side and from 1 m below the floor to 5 m
            // above it, with ranges from 0.5 to 12.5 m, so both hits and misses come up.
            var p = new Vector3(rnd.NextSingle() * 60f - 30f, rnd.NextSingle() * 6f - 1f, rnd.NextSingle() * 60f - 30f);
            var range = 0.5f + rnd.NextSingle() * 12f;
            var nearest = cells.Min(c => Vector3.Distance(c, p));
            var found = grid.SamplePosition(p, out var hit, range);
            // The range is inclusive: a cell centre exactly at that distance counts as found.
            Assert.Equal(nearest <= range, found);
            // Only the distance is compared, as two cells can be equally near and either is a
            // right answer.
            if (found) Assert.Equal(nearest, hit.Distance, 3);
        }
    }

    [Fact]
    public void Searches_on_several_threads_at_once_agree_with_one_thread_and_allocate_nothing_once_warm()
    {
        using var host = new HeadlessHost();
        var grid = NavFixture.Build();
        var cells = WalkableCells(grid);
        var rnd = new Random(11);
        var pairs = Enumerable.Range(0, 64).Select(_ => (NavFixture.CellCentre(grid, cells[rnd.Next(cells.Count)]), NavFixture.CellCentre(grid, cells[rnd.Next(cells.Count)]))).ToArray();
        // The expected answers are worked out on this thread before the others start, with a new
        // path object per pair so that no result overwrites another.
        var expected = pairs.Select(p =>
        {
            var path = new NavMeshPath();
            grid.CalculatePath(p.Item1, p.Item2, path);
            return (path.Status, Corners: path.Corners);
        }).ToArray();

        // An assertion that throws on a bare thread would bring down the test process, so
        // mismatches are gathered here and asserted after the joins.
        var wrong = new System.Collections.Concurrent.ConcurrentQueue<string>();
        var threads = Enumerable.Range(0, 4).Select(t => new Thread(() =>
        {
            var path = new NavMeshPath();
            for (var round = 0; round < 5; round++)
            {
                for (var i = 0; i < pairs.Length; i++)
                {
                    // Each thread starts 16 pairs further on, so they search different pairs at
                    // the same time. On thread 1, i = 50 gives 66 % 64 = 2.
                    var at = (i + t * 16) % pairs.Length;
                    grid.CalculatePath(pairs[at].Item1, pairs[at].Item2, path);
                    if (path.Status != expected[at].Status || !path.Corners.SequenceEqual(expected[at].Corners)) wrong.Enqueue($"thread {t}, pair {at}");
                }
            }
        })).ToArray();
        foreach (var thread in threads) thread.Start();
        foreach (var thread in threads) thread.Join();
        Assert.Empty(wrong);

        var warm = new NavMeshPath();
        // This pass lets the path object and the search's buffers grow to what these pairs need.
        // The measured pass repeats the same pairs with the same path object, so it has no cause
        // to grow them.
        foreach (var (from, to) in pairs) grid.CalculatePath(from, to, warm);
        // The counter covers the current thread alone, so the measured searches have to run on
        // this one.
        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var (from, to) in pairs) grid.CalculatePath(from, to, warm);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
