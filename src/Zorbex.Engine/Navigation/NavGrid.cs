using System.Numerics;
using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Navigation;

/// <summary>
/// The walkable area as a grid of cells over the ground: a cell is walkable where the ground under
/// its centre is not too steep and an agent standing there would touch no obstacle. Paths are A*
/// over the cells (8 ways, no corner cutting), then pulled straight where the way is clear. Each
/// cell keeps the ways out of it and the piece of ground it belongs to, so a search touches no
/// height and never floods the grid looking for a goal it cannot reach. Searches may run on several
/// threads at once: their working arrays belong to the thread.
/// </summary>
public sealed class NavGrid
{
    // The eight ways out of a cell: four straight, then four diagonal.
    private static readonly int[] WayI = [1, -1, 0, 0, 1, -1, 1, -1];
    private static readonly int[] WayJ = [0, 0, 1, -1, 1, 1, -1, -1];

    // Costs in thousandths of a cell, so ties are exact and the search can prefer the deeper of equals.
    private const int Straight = 1000;
    private const int Diagonal = 1414;

    private readonly int _nx, _nz;
    private readonly float _cell;
    private readonly Vector3 _origin;
    private readonly float[] _height;
    private readonly bool[] _walkable;
    private readonly float _climb;
    private readonly int[] _wayOffset = new int[8];
    private byte[] _ways = Array.Empty<byte>();
    private int[] _piece = Array.Empty<int>();
    private long _searches;

    [ThreadStatic] private static SearchBuffers? t_buffers;
    [ThreadStatic] private static PathRun? t_run;

    private NavGrid(NavMeshBuildSettings s, int nx, int nz)
    {
        Settings = s;
        _nx = nx;
        _nz = nz;
        _cell = s.CellSize;
        _origin = new Vector3(s.Min.X, 0f, s.Min.Z);
        _height = new float[nx * nz];
        _walkable = new bool[nx * nz];
        _climb = s.StepHeight + s.CellSize * MathF.Tan(Math.Clamp(s.MaxSlope, 0f, 89f) * Mathx.Deg2Rad);
        for (var w = 0; w < 8; w++) _wayOffset[w] = WayJ[w] * nx + WayI[w];
    }

    public NavMeshBuildSettings Settings { get; }

    public int WalkableCount { get; private set; }

    /// <summary>Searches run on this grid so far (all threads).</summary>
    public long Searches => Interlocked.Read(ref _searches);

    internal int Width => _nx;

    internal int Depth => _nz;

    /// <summary>The ways out of cell <paramref name="k"/>, bit w for way w (straight 0–3, diagonal 4–7).</summary>
    internal int Ways(int k) => _ways[k];

    internal static (int I, int J) Way(int w) => (WayI[w], WayJ[w]);

    /// <summary>Probes the physics world's colliders (triggers ignored) cell by cell.</summary>
    public static NavGrid Build(PhysicsWorld world, NavMeshBuildSettings s)
    {
        if (s.CellSize <= 0f || s.Max.X <= s.Min.X || s.Max.Z <= s.Min.Z || s.Max.Y <= s.Min.Y)
            throw new ArgumentException("The walkable area needs a positive cell size and a non-empty box.", nameof(s));
        var nx = (int)MathF.Ceiling((s.Max.X - s.Min.X) / s.CellSize);
        var nz = (int)MathF.Ceiling((s.Max.Z - s.Min.Z) / s.CellSize);
        if ((long)nx * nz > 4_000_000) throw new ArgumentException($"A {nx}×{nz} grid is too fine; use bigger cells.", nameof(s));
        world.SyncTransforms();
        var grid = new NavGrid(s, nx, nz);
        var cosSlope = MathF.Cos(s.MaxSlope * Mathx.Deg2Rad) - 1e-4f;
        var r = s.AgentRadius;
        for (var j = 0; j < nz; j++)
        {
            for (var i = 0; i < nx; i++)
            {
                var c = grid.Centre(i, j);
                if (!world.Cast(new Vector3(c.X, s.Max.Y, c.Z), 0f, -Vector3.UnitY, out var hit, s.Max.Y - s.Min.Y, s.GroundMask, QueryTriggerInteraction.Ignore)) continue;
                if (hit.Normal.Y < cosSlope) continue;
                var h = hit.Point.Y;
                var low = h + r + MathF.Max(s.StepHeight, r);
                var high = MathF.Max(low, h + s.AgentHeight - r);
                if (world.CheckSphere(new Vector3(c.X, low, c.Z), r, s.ObstacleMask, QueryTriggerInteraction.Ignore)) continue;
                if (high > low && world.CheckSphere(new Vector3(c.X, high, c.Z), r, s.ObstacleMask, QueryTriggerInteraction.Ignore)) continue;
                var k = j * nx + i;
                grid._walkable[k] = true;
                grid._height[k] = h;
            }
        }
        grid.Link();
        return grid;
    }

    // The ways out of every cell, then the pieces of ground they join.
    private void Link()
    {
        var n = _walkable.Length;
        _ways = new byte[n];
        var count = 0;
        for (var j = 0; j < _nz; j++)
        {
            for (var i = 0; i < _nx; i++)
            {
                var k = j * _nx + i;
                if (!_walkable[k]) continue;
                count++;
                var ways = 0;
                for (var w = 0; w < 4; w++)
                    if (Inside(i + WayI[w], j + WayJ[w]) && Step(k, k + _wayOffset[w])) ways |= 1 << w;
                for (var w = 4; w < 8; w++)
                {
                    int ni = i + WayI[w], nj = j + WayJ[w];
                    if (!Inside(ni, nj)) continue;
                    int b = nj * _nx + ni, side1 = j * _nx + ni, side2 = nj * _nx + i;
                    // No cutting past a blocked corner, seen from either end, so every way can be walked back.
                    if (Step(k, b) && Step(k, side1) && Step(k, side2) && Step(b, side1) && Step(b, side2)) ways |= 1 << w;
                }
                _ways[k] = (byte)ways;
            }
        }
        WalkableCount = count;
        _piece = new int[n];
        Array.Fill(_piece, -1);
        var queue = new int[count];
        var piece = 0;
        for (var k0 = 0; k0 < n; k0++)
        {
            if (!_walkable[k0] || _piece[k0] >= 0) continue;
            int head = 0, tail = 0;
            queue[tail++] = k0;
            _piece[k0] = piece;
            while (head < tail)
            {
                var k = queue[head++];
                for (int m = _ways[k]; m != 0; m &= m - 1)
                {
                    var nk = k + _wayOffset[BitOperations.TrailingZeroCount(m)];
                    if (_piece[nk] >= 0) continue;
                    _piece[nk] = piece;
                    queue[tail++] = nk;
                }
            }
            piece++;
        }
    }

    private bool Inside(int i, int j) => i >= 0 && j >= 0 && i < _nx && j < _nz;

    private Vector3 Centre(int i, int j) => new(_origin.X + (i + 0.5f) * _cell, 0f, _origin.Z + (j + 0.5f) * _cell);

    private Vector3 Point(int k) => Centre(k % _nx, k / _nx) with { Y = _height[k] };

    private bool Cell(Vector3 p, out int i, out int j)
    {
        i = (int)MathF.Floor((p.X - _origin.X) / _cell);
        j = (int)MathF.Floor((p.Z - _origin.Z) / _cell);
        return i >= 0 && j >= 0 && i < _nx && j < _nz;
    }

    /// <summary>The walkable cell centre nearest to <paramref name="p"/> within <paramref name="maxDistance"/>, or −1.</summary>
    internal int Nearest(Vector3 p, float maxDistance)
    {
        var ci = Math.Clamp((int)MathF.Floor((p.X - _origin.X) / _cell), 0, _nx - 1);
        var cj = Math.Clamp((int)MathF.Floor((p.Z - _origin.Z) / _cell), 0, _nz - 1);
        var best = -1;
        var bestD = maxDistance * maxDistance;
        var rings = (int)Math.Min(MathF.Ceiling(maxDistance / _cell) + 1, Math.Max(_nx, _nz));
        for (var ring = 0; ring <= rings; ring++)
        {
            // Once a ring is farther than the best so far, nothing outside it can be nearer.
            var ringDistance = MathF.Max(0f, (ring - 1) * _cell);
            if (best >= 0 && ringDistance * ringDistance > bestD) break;
            // The ring's edge only, row by row in the same order as a sweep of its whole square.
            for (var dj = -ring; dj <= ring; dj++)
            {
                var j = cj + dj;
                if (j < 0 || j >= _nz) continue;
                var edgeRow = dj == -ring || dj == ring;
                var step = edgeRow || ring == 0 ? 1 : 2 * ring;
                for (var di = -ring; di <= ring; di += step)
                {
                    var i = ci + di;
                    if (i < 0 || i >= _nx) continue;
                    var k = j * _nx + i;
                    if (!_walkable[k]) continue;
                    var d = Vector3.DistanceSquared(Point(k), p);
                    if (d <= bestD)
                    {
                        bestD = d;
                        best = k;
                    }
                }
            }
        }
        return best;
    }

    // The cell of piece `piece` nearest to p across the ground (height left out): where a way to an
    // unreachable point ends.
    private int NearestOnPiece(Vector3 p, int piece)
    {
        var fx = (p.X - _origin.X) / _cell;
        var fz = (p.Z - _origin.Z) / _cell;
        var ci = Math.Clamp((int)MathF.Floor(fx), 0, _nx - 1);
        var cj = Math.Clamp((int)MathF.Floor(fz), 0, _nz - 1);
        var best = -1;
        var bestD = float.PositiveInfinity;
        var rings = Math.Max(_nx, _nz);
        for (var ring = 0; ring <= rings; ring++)
        {
            // Every cell of ring r lies at least r − ½ cells from p along one axis.
            var ringDistance = MathF.Max(0f, ring - 0.5f);
            if (best >= 0 && ringDistance * ringDistance > bestD) break;
            for (var dj = -ring; dj <= ring; dj++)
            {
                var j = cj + dj;
                if (j < 0 || j >= _nz) continue;
                var step = dj == -ring || dj == ring || ring == 0 ? 1 : 2 * ring;
                for (var di = -ring; di <= ring; di += step)
                {
                    var i = ci + di;
                    if (i < 0 || i >= _nx) continue;
                    var k = j * _nx + i;
                    if (_piece[k] != piece) continue;
                    float dx = i + 0.5f - fx, dz = j + 0.5f - fz;
                    var d = dx * dx + dz * dz;
                    if (d < bestD)
                    {
                        bestD = d;
                        best = k;
                    }
                }
            }
        }
        return best;
    }

    public bool SamplePosition(Vector3 source, out NavMeshHit hit, float maxDistance)
    {
        var k = Nearest(source, maxDistance);
        hit = k < 0 ? new NavMeshHit(source, float.PositiveInfinity, false) : new NavMeshHit(Point(k), Vector3.Distance(Point(k), source), true);
        return k >= 0;
    }

    /// <summary>Height of the walkable ground at <paramref name="p"/>, if its cell is walkable.</summary>
    public bool HeightAt(Vector3 p, out float height)
    {
        height = 0f;
        if (!Cell(p, out var i, out var j) || !_walkable[j * _nx + i]) return false;
        height = _height[j * _nx + i];
        return true;
    }

    private bool Step(int a, int b) => _walkable[b] && MathF.Abs(_height[a] - _height[b]) <= _climb;

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path) => CalculatePath(from, to, path, out _);

    /// <param name="cost">The length of the way over the cells, before it is pulled straight (0 without a path).</param>
    internal bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path, out float cost)
    {
        var run = t_run ??= new PathRun();
        run.Buffers = Buffers(_walkable.Length);
        if (!BeginPath(from, to, run))
        {
            path.CornerList.Clear();
            path.Status = NavMeshPathStatus.PathInvalid;
            cost = 0f;
            return false;
        }
        var cells = int.MaxValue;
        GoOn(run, ref cells);
        cost = EndPath(run, path);
        return true;
    }

    /// <summary>
    /// A path search that may be run in parts, a share of cells at a time, on working arrays of its own: what
    /// <see cref="CalculatePath(Vector3, Vector3, NavMeshPath)"/> finds, opening the same cells in the same order.
    /// </summary>
    internal sealed class PathRun
    {
        internal SearchBuffers? Buffers;
        internal NavGrid? Grid;
        internal Vector3 To;
        internal int Start;
        internal int Goal;
        internal int End;
        internal bool Reached;
        internal bool Over;
    }

    /// <summary>A run on arrays of its own, for searches that go on across frames while others run in between.</summary>
    internal PathRun NewRun() => new() { Buffers = new SearchBuffers(_walkable.Length) };

    /// <summary>Whether <paramref name="run"/>'s arrays have room for this grid's cells.</summary>
    internal bool Fits(PathRun run) => run.Buffers is { } b && b.State.Length >= _walkable.Length;

    /// <summary>Starts a search from <paramref name="from"/> to <paramref name="to"/>; false, with no search, when
    /// <paramref name="from"/> is off the walkable ground.</summary>
    internal bool BeginPath(Vector3 from, Vector3 to, PathRun run)
    {
        run.Grid = this;
        run.To = to;
        run.Over = false;
        var start = Nearest(from, Snap);
        if (start < 0)
        {
            run.Over = true;
            return false;
        }
        Interlocked.Increment(ref _searches);
        var goal = Nearest(to, Snap);
        var reached = goal >= 0 && _piece[goal] == _piece[start];
        // An unreachable goal: walk to the reachable ground nearest to it instead.
        var end = reached ? goal : NearestOnPiece(to, _piece[start]);
        (run.Start, run.Goal, run.End, run.Reached) = (start, goal, end, reached);
        SearchFrom(run.Buffers!, start, end);
        return true;
    }

    /// <summary>Opens at most <paramref name="cells"/> more cells of the run's search (taking them off the count); true once it is over.</summary>
    internal bool GoOn(PathRun run, ref int cells)
    {
        if (!run.Over) run.Over = Search(run.Buffers!, ref cells);
        return run.Over;
    }

    /// <summary>Writes the way of a run that is over into <paramref name="path"/>; returns its length over the cells.</summary>
    internal float EndPath(PathRun run, NavMeshPath path)
    {
        path.CornerList.Clear();
        var b = run.Buffers!;
        var length = Way(b);
        var cost = b.State[run.End].G / (float)Straight * _cell;
        path.CornerList.Add(Point(run.Start));
        Pull(b, length, path.CornerList);
        if (run.Reached && Vector3.Distance(Point(run.Goal), run.To) <= _cell)
        {
            // Close enough to stand on the asked-for point itself.
            path.CornerList[^1] = run.To with { Y = _height[run.Goal] };
        }
        if (path.CornerList.Count == 1) path.CornerList.Add(path.CornerList[0]);
        path.Status = run.Reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return cost;
    }

    /// <summary>
    /// Whether a path from <paramref name="from"/> would reach <paramref name="to"/> itself (<see cref="CalculatePath(Vector3, Vector3, NavMeshPath)"/>
    /// giving a complete path): told by the pieces of ground the two snap to, without a search.
    /// </summary>
    public bool Connects(Vector3 from, Vector3 to)
    {
        var start = Nearest(from, Snap);
        if (start < 0) return false;
        var goal = Nearest(to, Snap);
        return goal >= 0 && _piece[goal] == _piece[start];
    }

    // How far a path's ends snap to the walkable cells.
    private float Snap => MathF.Max(Settings.AgentRadius * 4f, _cell * 3f);

    private static SearchBuffers Buffers(int n)
    {
        var b = t_buffers;
        if (b is null || b.State.Length < n) t_buffers = b = new SearchBuffers(n);
        return b;
    }

    // A* from start to goal, both on one piece of ground so the goal is always reached: the start queued.
    private void SearchFrom(SearchBuffers b, int start, int goal)
    {
        var stamp = b.Next();
        b.Goal = goal;
        int gi = goal % _nx, gj = goal / _nx;
        int li = start % _nx - gi, lj = start / _nx - gj;
        b.Li = li;
        b.Lj = lj;
        // Off the line in whole cells: within a band the deeper cell goes first.
        b.PerCell = 1f / MathF.Max(1f, MathF.Sqrt((float)li * li + (float)lj * lj));
        b.State[start] = new CellState(stamp, 0, -1);
        b.Push(new OpenCell(Heuristic(start % _nx, start / _nx, gi, gj), 0, 0, start));
    }

    // Opens cells until the goal is reached, or until `cells` have been opened; true when the goal is reached.
    private bool Search(SearchBuffers b, ref int cells)
    {
        var stamp = b.Stamp;
        var cells0 = b.State;
        var goal = b.Goal;
        int gi = goal % _nx, gj = goal / _nx;
        int li = b.Li, lj = b.Lj;
        var perCell = b.PerCell;
        var left = cells;
        while (b.OpenCount > 0)
        {
            if (left <= 0)
            {
                cells = left;
                return false;
            }
            var top = b.Pop();
            var k = top.Cell;
            ref var at = ref cells0[k];
            // A cell is queued again when it finds a shorter way; the older, longer entries are skipped.
            if (top.G != at.G || at.Closed) continue;
            at.Closed = true;
            left--;
            if (k == goal) break;
            var g = at.G;
            int i = k % _nx, j = k / _nx;
            for (int m = _ways[k]; m != 0; m &= m - 1)
            {
                var w = BitOperations.TrailingZeroCount(m);
                var nk = k + _wayOffset[w];
                var ng = g + (w < 4 ? Straight : Diagonal);
                ref var next = ref cells0[nk];
                // The heuristic is consistent, so a closed cell never gets a shorter way.
                if (next.Stamp == stamp && (next.Closed || ng >= next.G)) continue;
                next = new CellState(stamp, ng, k);
                int ni = i + WayI[w], nj = j + WayJ[w];
                b.Push(new OpenCell(ng + Heuristic(ni, nj, gi, gj), (int)(Math.Abs((ni - gi) * lj - (nj - gj) * li) * perCell), ng, nk));
            }
        }
        cells = left;
        return true;
    }

    // The cells of the way found, start first, in b.Cells; returns their count.
    private static int Way(SearchBuffers b)
    {
        var cells = b.State;
        var count = 0;
        for (var k = b.Goal; k >= 0; k = cells[k].From) b.Cells[count++] = k;
        Array.Reverse(b.Cells, 0, count);
        return count;
    }

    // Octile distance: exact on an empty 8-way grid, so the search stays narrow.
    private static int Heuristic(int i, int j, int gi, int gj)
    {
        var dx = Math.Abs(i - gi);
        var dz = Math.Abs(j - gj);
        return dx > dz ? Straight * dx + (Diagonal - Straight) * dz : Straight * dz + (Diagonal - Straight) * dx;
    }

    // Pulls the way straight: from each corner on to the farthest bend of the way in clear sight. The
    // end is tried first; otherwise bends are tried at doubling distances and the last seen one is
    // narrowed down between the two, so a long way costs a few sight checks per corner. Only bends
    // need trying, as the cells between two bends lie on one line, always in sight of each other.
    private void Pull(SearchBuffers b, int count, List<Vector3> corners)
    {
        var cells = b.Cells;
        var bends = b.Bends;
        var nb = 0;
        for (var t = 1; t < count - 1; t++)
        {
            int p = cells[t - 1], c = cells[t], n = cells[t + 1];
            if (c % _nx - p % _nx != n % _nx - c % _nx || c / _nx - p / _nx != n / _nx - c / _nx) bends[nb++] = t;
        }
        if (count > 1) bends[nb++] = count - 1;
        var at = cells[0];
        var next = 0;
        while (next < nb)
        {
            int reach;
            if (Clear(at, cells[bends[nb - 1]]))
            {
                reach = nb - 1;
            }
            else
            {
                // bends[next] is always in sight; find a hidden one beyond, then the last seen between.
                int seen = next, hidden = nb - 1;
                for (var jump = 1; seen + jump < hidden; jump *= 2)
                {
                    if (!Clear(at, cells[bends[seen + jump]]))
                    {
                        hidden = seen + jump;
                        break;
                    }
                    seen += jump;
                }
                while (hidden - seen > 1)
                {
                    var mid = (seen + hidden) >> 1;
                    if (Clear(at, cells[bends[mid]])) seen = mid;
                    else hidden = mid;
                }
                reach = seen;
            }
            at = cells[bends[reach]];
            corners.Add(Point(at));
            next = reach + 1;
        }
    }

    // Walks the cells the straight line between two cell centres crosses, one edge at a time, and
    // through a corner only where the diagonal way is open: clear if every step is a way of the grid.
    private bool Clear(int a, int b)
    {
        int ai = a % _nx, aj = a / _nx, bi = b % _nx, bj = b / _nx;
        int dx = Math.Abs(bi - ai), dz = Math.Abs(bj - aj);
        int wx = bi > ai ? 0 : 1, wz = bj > aj ? 2 : 3;
        var wd = 4 + (bi > ai ? 0 : 1) + (bj > aj ? 0 : 2);
        var k = a;
        long ix = 0, iz = 0;
        while (ix < dx || iz < dz)
        {
            // Compare where the line meets the next x edge and the next z edge, in whole numbers.
            var tx = (1 + 2 * ix) * dz;
            var tz = (1 + 2 * iz) * dx;
            int w;
            if (tx == tz)
            {
                w = wd;
                ix++;
                iz++;
            }
            else if (tx < tz)
            {
                w = wx;
                ix++;
            }
            else
            {
                w = wz;
                iz++;
            }
            if ((_ways[k] & (1 << w)) == 0) return false;
            k += _wayOffset[w];
        }
        return true;
    }

    /// <summary>A cell as one search found it; only meaningful while its stamp is the search's.</summary>
    internal struct CellState(int stamp, int g, int from)
    {
        public int Stamp = stamp;
        public int G = g;
        public int From = from;
        public bool Closed;
    }

    /// <summary>A queued cell with its keys inline, so ordering the queue reads no per-cell array.</summary>
    internal readonly record struct OpenCell(int F, int Off, int G, int Cell)
    {
        // Among equal totals the cell nearer the straight line from start to goal first, then the one
        // with the longer way so far: of the many equal ways over open ground the search follows the
        // one along that line, which pulls straight best, and does not spread over the others.
        public bool Before(in OpenCell o) => F != o.F ? F < o.F : Off != o.Off ? Off < o.Off : G > o.G;
    }

    /// <summary>A search's working arrays, for grids of up to their size, with where the search stands.</summary>
    internal sealed class SearchBuffers(int n)
    {
        public readonly CellState[] State = new CellState[n];
        public readonly int[] Cells = new int[n];
        public readonly int[] Bends = new int[n];
        // The open cells as a binary min-heap. A cell may sit in it more than once (it has 8 ways in),
        // so it grows when a search needs more room, and keeps that room for the next.
        private OpenCell[] _open = new OpenCell[Math.Max(64, n / 4)];
        public int OpenCount { get; private set; }

        // The search under way: its stamp, its goal, and the line from start to goal its ties go by.
        public int Stamp { get; private set; }
        public int Goal;
        public int Li;
        public int Lj;
        public float PerCell;

        public int Next()
        {
            if (Stamp == int.MaxValue)
            {
                Array.Clear(State);
                Stamp = 0;
            }
            OpenCount = 0;
            return ++Stamp;
        }

        public void Push(in OpenCell c)
        {
            if (OpenCount == _open.Length) Array.Resize(ref _open, _open.Length * 2);
            var items = _open;
            var at = OpenCount++;
            while (at > 0)
            {
                var parent = (at - 1) >> 1;
                if (!c.Before(items[parent])) break;
                items[at] = items[parent];
                at = parent;
            }
            items[at] = c;
        }

        public OpenCell Pop()
        {
            var items = _open;
            var top = items[0];
            var count = --OpenCount;
            var last = items[count];
            var at = 0;
            var half = count >> 1;
            while (at < half)
            {
                var child = 2 * at + 1;
                if (child + 1 < count && items[child + 1].Before(items[child])) child++;
                if (!items[child].Before(last)) break;
                items[at] = items[child];
                at = child;
            }
            if (count > 0) items[at] = last;
            return top;
        }
    }
}
