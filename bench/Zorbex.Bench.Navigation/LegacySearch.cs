/*
 * Runs A* over an eight-neighbour copy of a NavGrid's cells and reduces the route to straight-line
 * corners. The constructor samples walkability and height once, so later changes to the grid are
 * not seen. CalculatePath snaps both ends with Nearest, searches with Step as the edge test and H
 * as the estimate, then follows the parents back and lets Clear decide which cells a straight line
 * may skip. The result stays in Corners and Complete until the next call, which reuses the same
 * arrays, queue and lists, so one instance serves one search at a time.
 */
using System.Numerics;
using Zorbex.Engine.Navigation;

namespace Zorbex.Bench.Navigation;

/// <summary>
/// The path search as it stood before the grid kept its links and per-thread buffers: a queue with
/// repeats, the heuristic from world points, and smoothing that tries every later cell from each
/// corner. Rebuilt here from the grid's public answers so both run on the same cells.
/// </summary>
internal sealed class LegacySearch
{
    private readonly int _nx, _nz;
    private readonly float _cell, _climb, _agentRadius;
    private readonly Vector3 _origin;
    private readonly float[] _height;
    private readonly bool[] _walkable;
    private readonly float[] _g;
    private readonly int[] _from;
    /// <summary>
    /// Number of the search that last wrote _g and _from for a cell. Entries with an older number
    /// count as unvisited, so a new search needs no clearing of the arrays.
    /// </summary>
    private readonly int[] _stamp;
    private int _search;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();

    public LegacySearch(NavGrid grid)
    {
        var s = grid.Settings;
        _nx = (int)MathF.Ceiling((s.Max.X - s.Min.X) / s.CellSize);
        _nz = (int)MathF.Ceiling((s.Max.Z - s.Min.Z) / s.CellSize);
        _cell = s.CellSize;
        _agentRadius = s.AgentRadius;
        _origin = new Vector3(s.Min.X, 0f, s.Min.Z);
        // Largest height change between neighbouring centres: the step height plus the rise of the
        // steepest slope over one cell, so 45° on 1 m cells adds 1 m. The clamp at 89° keeps the
        // tangent finite.
        _climb = s.StepHeight + s.CellSize * MathF.Tan(Math.Clamp(s.MaxSlope, 0f, 89f) * MathF.PI / 180f);
        var n = _nx * _nz;
        _height = new float[n];
        _walkable = new bool[n];
        _g = new float[n];
        _from = new int[n];
        _stamp = new int[n];
        for (var k = 0; k < n; k++)
        {
            // Cells are stored row by row: k = j * _nx + i, so k % _nx gives the column and k /
            // _nx the row.
            _walkable[k] = grid.HeightAt(Centre(k % _nx, k / _nx), out var h);
            _height[k] = h;
        }
    }

    public List<Vector3> Corners { get; } = new();

    public bool Complete { get; private set; }

    private Vector3 Centre(int i, int j) => new(_origin.X + (i + 0.5f) * _cell, 0f, _origin.Z + (j + 0.5f) * _cell);

    private Vector3 Point(int k) => Centre(k % _nx, k / _nx) with { Y = _height[k] };

    private bool Cell(Vector3 p, out int i, out int j)
    {
        i = (int)MathF.Floor((p.X - _origin.X) / _cell);
        j = (int)MathF.Floor((p.Z - _origin.Z) / _cell);
        return i >= 0 && j >= 0 && i < _nx && j < _nz;
    }

    /// <summary>
    /// Searches square rings outward from the point's cell, clamped into the grid. Distance
    /// includes height, so a cell straight below but beyond maxDistance is refused; -1 means none
    /// was found.
    /// </summary>
    private int Nearest(Vector3 p, float maxDistance)
    {
        var ci = Math.Clamp((int)MathF.Floor((p.X - _origin.X) / _cell), 0, _nx - 1);
        var cj = Math.Clamp((int)MathF.Floor((p.Z - _origin.Z) / _cell), 0, _nz - 1);
        var best = -1;
        var bestD = maxDistance * maxDistance;
        var rings = (int)Math.Min(MathF.Ceiling(maxDistance / _cell) + 1, Math.Max(_nx, _nz));
        for (var ring = 0; ring <= rings; ring++)
        {
            var ringDistance = MathF.Max(0f, (ring - 1) * _cell);
            // Centres in a ring lie at least ring - 1 cells away. With 1 m cells and a best of 1.2
            // m, ring 2 is still searched (1 < 1.44) and ring 3 is not (4 > 1.44).
            if (best >= 0 && ringDistance * ringDistance > bestD) break;
            for (var dj = -ring; dj <= ring; dj++)
            {
                for (var di = -ring; di <= ring; di++)
                {
                    if (Math.Max(Math.Abs(di), Math.Abs(dj)) != ring) continue;
                    int i = ci + di, j = cj + dj;
                    if (i < 0 || j < 0 || i >= _nx || j >= _nz) continue;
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

    /// <summary>
    /// Only b's walkability is tested; a must already be a walkable cell.
    /// </summary>
    private bool Step(int a, int b) => _walkable[b] && MathF.Abs(_height[a] - _height[b]) <= _climb;

    /// <summary>
    /// False only when no walkable cell lies near the start. An unreachable goal still returns
    /// true, with a path to the reached cell nearest it and Complete false.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to)
    {
        Corners.Clear();
        Complete = false;
        var snap = MathF.Max(_agentRadius * 4f, _cell * 3f);
        var start = Nearest(from, snap);
        if (start < 0) return false;
        var goal = Nearest(to, snap);
        _search++;
        _open.Clear();
        // With no goal cell (-1) the estimate aims at the raw point, and the loop runs until the
        // reachable cells are exhausted.
        var target = goal >= 0 ? Point(goal) : to;
        _g[start] = 0f;
        _from[start] = -1;
        _stamp[start] = _search;
        _open.Enqueue(start, H(start, target));
        var closest = start;
        var closestH = H(start, target);
        var reached = false;
        while (_open.TryDequeue(out var k, out var f))
        {
            if (k == goal) { reached = true; break; }
            // A cell is queued again when a cheaper way is found. f minus the estimate is the cost
            // at queueing; if it exceeds the present cost, the entry is stale. The margin absorbs
            // float rounding.
            if (f - H(k, target) > _g[k] + 1e-3f) continue;
            var h = H(k, target);
            if (h < closestH) { closestH = h; closest = k; }
            int i = k % _nx, j = k / _nx;
            for (var dj = -1; dj <= 1; dj++)
            {
                for (var di = -1; di <= 1; di++)
                {
                    if (di == 0 && dj == 0) continue;
                    int ni = i + di, nj = j + dj;
                    if (ni < 0 || nj < 0 || ni >= _nx || nj >= _nz) continue;
                    var nk = nj * _nx + ni;
                    if (!Step(k, nk)) continue;
                    // A diagonal needs both side cells passable too, or the path would cut across
                    // a blocked corner.
                    if (di != 0 && dj != 0 && (!Step(k, j * _nx + ni) || !Step(k, nj * _nx + i))) continue;
                    var g = _g[k] + (di != 0 && dj != 0 ? 1.41421356f : 1f) * _cell;
                    if (_stamp[nk] == _search && g >= _g[nk]) continue;
                    _stamp[nk] = _search;
                    _g[nk] = g;
                    _from[nk] = k;
                    _open.Enqueue(nk, g + H(nk, target));
                }
            }
        }
        var end = reached ? goal : closest;
        _cells.Clear();
        for (var k = end; k >= 0; k = _from[k]) _cells.Add(k);
        _cells.Reverse();
        Corners.Add(Point(start));
        var at = 0;
        while (at < _cells.Count - 1)
        {
            // Tries the farthest cell first. The very next cell is taken without a Clear test, so
            // the loop moves on each time.
            var next = _cells.Count - 1;
            while (next > at + 1 && !Clear(_cells[at], _cells[next])) next--;
            Corners.Add(Point(_cells[next]));
            at = next;
        }
        // Ends on the exact requested point, at the cell's height, when it is within one cell of
        // the goal's centre.
        if (reached && goal >= 0 && Vector3.Distance(Point(goal), to) <= _cell) Corners[^1] = to with { Y = _height[goal] };
        if (Corners.Count == 1) Corners.Add(Corners[0]);
        Complete = reached;
        return true;
    }

    /// <summary>
    /// Cheapest eight-way distance on open ground: 3 m by 1 m gives 3.41, two straight metres and
    /// one diagonal.
    /// </summary>
    private float H(int k, Vector3 target)
    {
        var p = Point(k);
        var dx = MathF.Abs(p.X - target.X);
        var dz = MathF.Abs(p.Z - target.Z);
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    /// <summary>
    /// Samples the line every quarter cell at most and applies the search's own step and diagonal
    /// rules at each change of cell.
    /// </summary>
    private bool Clear(int a, int b)
    {
        var pa = Point(a);
        var pb = Point(b);
        var steps = (int)MathF.Ceiling(Vector2.Distance(new(pa.X, pa.Z), new(pb.X, pb.Z)) / (_cell * 0.25f));
        var prev = a;
        for (var s = 1; s <= steps; s++)
        {
            var p = Vector3.Lerp(pa, pb, s / (float)steps);
            if (!Cell(p, out var i, out var j)) return false;
            var k = j * _nx + i;
            if (k == prev) continue;
            if (!Step(prev, k)) return false;
            int pi = prev % _nx, pj = prev / _nx;
            if (pi != i && pj != j && (!Step(prev, pj * _nx + i) || !Step(prev, j * _nx + pi))) return false;
            prev = k;
        }
        return true;
    }
}
