using System.Numerics;
using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Navigation;

/// <summary>
/// The walkable area as a grid of cells over the ground: a cell is walkable where the ground under
/// its centre is not too steep and an agent standing there would touch no obstacle. Paths are A*
/// over the cells (8 ways, no corner cutting), then pulled straight where the way is clear.
/// </summary>
public sealed class NavGrid
{
    private readonly int _nx, _nz;
    private readonly float _cell;
    private readonly Vector3 _origin;
    private readonly float[] _height;
    private readonly bool[] _walkable;
    private readonly float _climb;
    private float[] _g = Array.Empty<float>();
    private int[] _from = Array.Empty<int>();
    private int[] _stamp = Array.Empty<int>();
    private int _search;
    private readonly PriorityQueue<int, float> _open = new();
    private readonly List<int> _cells = new();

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
    }

    public NavMeshBuildSettings Settings { get; }

    public int WalkableCount => _walkable.Count(w => w);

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
        return grid;
    }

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

    public bool CalculatePath(Vector3 from, Vector3 to, NavMeshPath path)
    {
        path.CornerList.Clear();
        path.Status = NavMeshPathStatus.PathInvalid;
        var snap = MathF.Max(Settings.AgentRadius * 4f, _cell * 3f);
        var start = Nearest(from, snap);
        if (start < 0) return false;
        var goal = Nearest(to, snap);
        var n = _walkable.Length;
        if (_g.Length != n)
        {
            _g = new float[n];
            _from = new int[n];
            _stamp = new int[n];
        }
        _search++;
        _open.Clear();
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
                    // No cutting past a blocked corner.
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
        path.CornerList.Add(Point(start) with { Y = _height[start] });
        var at = 0;
        while (at < _cells.Count - 1)
        {
            var next = _cells.Count - 1;
            while (next > at + 1 && !Clear(_cells[at], _cells[next])) next--;
            path.CornerList.Add(Point(_cells[next]));
            at = next;
        }
        if (reached && goal >= 0 && Vector3.Distance(Point(goal), to) <= _cell)
        {
            // Close enough to stand on the asked-for point itself.
            path.CornerList[^1] = to with { Y = _height[goal] };
        }
        if (path.CornerList.Count == 1) path.CornerList.Add(path.CornerList[0]);
        path.Status = reached ? NavMeshPathStatus.PathComplete : NavMeshPathStatus.PathPartial;
        return true;
    }

    // Octile distance: exact on an empty 8-way grid, so the search stays narrow.
    private float H(int k, Vector3 target)
    {
        var p = Point(k);
        var dx = MathF.Abs(p.X - target.X);
        var dz = MathF.Abs(p.Z - target.Z);
        return MathF.Max(dx, dz) + 0.41421356f * MathF.Min(dx, dz);
    }

    // Walks the straight line between two cells in quarter-cell steps: clear if every cell on it
    // (and both side neighbours of each diagonal step) is walkable within climbing height.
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
