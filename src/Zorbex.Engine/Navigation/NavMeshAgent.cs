using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Navigation;

/// <summary>
/// Walks its object over the walkable area to a destination, each frame after the frame hooks. With
/// <see cref="UpdatePosition"/> off it only moves its simulated <see cref="NextPosition"/>, for code
/// that moves the body itself; with <see cref="UpdateRotation"/> off it leaves the facing alone. A
/// path is searched when the destination changes; moving the agent keeps its path, and only an agent
/// put down well off its path searches again, at most once every <see cref="RepathInterval"/>.
/// Searches beyond the frame's share (<see cref="NavigationSystem.SearchesPerFrame"/>) wait, in turn, for
/// the next frames, and a search that has opened the frame's cells (<see cref="NavigationSystem.CellsPerFrame"/>)
/// goes on in the next; the agent walks on along its old path meanwhile.
/// </summary>
public sealed class NavMeshAgent : Behaviour
{
    /// <summary>Game seconds between searches an agent makes by itself after leaving its path.</summary>
    public const float RepathInterval = 0.25f;

    [KeptOnReuse] private NavMeshPath _path = new();
    private int _corner;
    private Vector3 _position;
    private Vector3 _destination;
    private bool _placed;
    private bool _offPath;
    private float _repathWait;
    private NavGrid? _pathGrid;
    private bool _pending;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Degrees per second the facing turns toward the way it walks.</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float Acceleration { get; set; } = 8f;

    public float StoppingDistance { get; set; }

    public bool AutoBraking { get; set; } = true;

    public bool UpdatePosition { get; set; } = true;

    public bool UpdateRotation { get; set; } = true;

    public bool UpdateUpAxis { get; set; } = true;

    public float BaseOffset { get; set; }

    public bool IsStopped { get; set; }

    public int AreaMask { get; set; } = NavMesh.AllAreas;

    public Vector3 Velocity { get; set; }

    public Vector3 DesiredVelocity { get; private set; }

    public Vector3 Destination
    {
        get => _destination;
        set => SetDestination(value);
    }

    public NavMeshPath Path => _path;

    public bool HasPath => _path.Status != NavMeshPathStatus.PathInvalid && _corner < _path.CornerList.Count;

    /// <summary>A search for the last destination waits for its turn in a later frame.</summary>
    public bool PathPending => _pending;

    public NavMeshPathStatus PathStatus => _path.Status;

    public bool IsOnNavMesh => Grid?.HeightAt(NextPosition, out _) ?? false;

    /// <summary>The corner being walked to.</summary>
    public Vector3 SteeringTarget => HasPath ? _path.CornerList[_corner] : _position;

    /// <summary>The simulated position; setting it moves the agent there (onto the walkable area).</summary>
    public Vector3 NextPosition
    {
        get
        {
            EnsurePlaced();
            return _position;
        }
        set
        {
            _position = Snap(value);
            _placed = true;
            if (HasPath) Rejoin();
        }
    }

    /// <summary>Distance left along the path (0 with none).</summary>
    public float RemainingDistance
    {
        get
        {
            if (!HasPath) return 0f;
            var d = Vector3.Distance(_position, _path.CornerList[_corner]);
            for (var i = _corner + 1; i < _path.CornerList.Count; i++) d += Vector3.Distance(_path.CornerList[i - 1], _path.CornerList[i]);
            return d;
        }
    }

    private NavigationSystem Nav => GameObject.Runtime.GetSystem<NavigationSystem>();

    private NavGrid? Grid => Nav.Grid;

    /// <summary>
    /// Finds the way to <paramref name="target"/> from where the agent is; the same destination again
    /// keeps the path being walked. True when a way was found, or the search waits for its turn.
    /// </summary>
    public bool SetDestination(Vector3 target)
    {
        EnsurePlaced();
        var same = Vector3.DistanceSquared(target, _destination) < 1e-6f;
        if (same && (_pending || (HasPath && !_offPath && _pathGrid == Grid))) return true;
        _destination = target;
        var nav = Nav;
        if (nav.TrySearch()) return Replan();
        if (!_pending) nav.Wait(this);
        _pending = true;
        return true;
    }

    /// <summary>The waiting search, now that its turn came.</summary>
    internal void RunWaitingSearch()
    {
        if (_pending) Replan();
    }

    private bool Replan()
    {
        var nav = Nav;
        if (nav.CellsPerFrame > 0 && (AreaMask & 1) != 0 && Grid is { } grid)
        {
            // In parts: the way is laid once found, as a search at once would have laid it then.
            if (!nav.BeginSearch(this, grid, _position, _destination, out var over))
            {
                Planned();
                _path.ClearCorners();
                return false;
            }
            if (over) LayWay(nav);
            else _pending = true;
            return true;
        }
        Planned();
        if (!NavMesh.CalculatePath(_position, _destination, AreaMask, _path)) return false;
        _corner = _path.CornerList.Count > 1 ? 1 : 0;
        return true;
    }

    // A new way is laid (or none is found): the agent starts on it afresh.
    private void Planned()
    {
        _pending = false;
        _offPath = false;
        _repathWait = RepathInterval;
        _pathGrid = Grid;
        _corner = 0;
    }

    private void LayWay(NavigationSystem nav)
    {
        Planned();
        nav.LayWay(_path);
        _corner = _path.CornerList.Count > 1 ? 1 : 0;
    }

    /// <summary>The search in parts begun for <paramref name="to"/> is over: its way laid, or a new search begun for a destination changed meanwhile.</summary>
    internal void SearchOver(Vector3 to)
    {
        if (Vector3.DistanceSquared(to, _destination) < 1e-6f) LayWay(Nav);
        else Replan();
    }

    public void ResetPath()
    {
        _pending = false;
        _path.ClearCorners();
        _corner = 0;
        _offPath = false;
    }

    /// <summary>How far the agent may be put from its path and still walk on along it.</summary>
    private float RejoinDistance => MathF.Max(1f, 2f * (Grid?.Settings.CellSize ?? 0.5f));

    // The agent was put somewhere: walk on from the nearest leg of the path, or, well off it, search
    // again at the next step the interval allows.
    private void Rejoin()
    {
        var corners = _path.CornerList;
        var best = float.PositiveInfinity;
        var leg = -1;
        var p = new Vector2(_position.X, _position.Z);
        for (var i = 1; i < corners.Count; i++)
        {
            var a = new Vector2(corners[i - 1].X, corners[i - 1].Z);
            var ab = new Vector2(corners[i].X, corners[i].Z) - a;
            var len = ab.LengthSquared();
            var t = len > 1e-8f ? Math.Clamp(Vector2.Dot(p - a, ab) / len, 0f, 1f) : 1f;
            var d = Vector2.DistanceSquared(p, a + t * ab);
            // Ties go to the later leg, so a point on a corner walks on to the next one.
            if (d <= best)
            {
                best = d;
                leg = i;
            }
        }
        var bound = RejoinDistance;
        if (leg >= 0 && best <= bound * bound)
        {
            _corner = leg;
            _offPath = false;
        }
        else
        {
            _offPath = true;
        }
    }

    /// <summary>Moves the agent (and, with position updates on, its object) straight to <paramref name="position"/>, dropping the path.</summary>
    public bool Warp(Vector3 position)
    {
        if (!TrySnap(position, out var onGrid)) return false;
        _position = onGrid;
        _placed = true;
        ResetPath();
        Velocity = Vector3.Zero;
        if (UpdatePosition) Transform.Position = _position + new Vector3(0f, BaseOffset, 0f);
        return true;
    }

    private Vector3 Snap(Vector3 p) => TrySnap(p, out var onGrid) ? onGrid : p;

    // A point over a walkable cell stays where it is, on the ground; one off the walkable area goes to
    // the nearest walkable cell close by.
    private bool TrySnap(Vector3 p, out Vector3 onGrid)
    {
        onGrid = p;
        if (Grid is not { } grid) return false;
        if (grid.HeightAt(p, out var height))
        {
            onGrid = p with { Y = height };
            return true;
        }
        if (!grid.SamplePosition(p, out var hit, MathF.Max(1f, grid.Settings.CellSize * 3f))) return false;
        onGrid = hit.Position;
        return true;
    }

    private void EnsurePlaced()
    {
        if (_placed) return;
        _placed = true;
        _position = Snap(Transform.Position - new Vector3(0f, BaseOffset, 0f));
    }

    internal void Step(float dt)
    {
        EnsurePlaced();
        if (_repathWait > 0f) _repathWait -= dt;
        if (_offPath && !_pending && _repathWait <= 0f && Nav.TrySearch()) Replan();
        var desired = Vector3.Zero;
        if (HasPath && !IsStopped)
        {
            var target = _path.CornerList[_corner];
            var flat = new Vector3(target.X - _position.X, 0f, target.Z - _position.Z);
            var last = _corner == _path.CornerList.Count - 1;
            var left = RemainingDistance;
            if (last && left <= MathF.Max(StoppingDistance, 1e-3f))
            {
                if (StoppingDistance <= 1e-3f) _position = target;
                _corner = _path.CornerList.Count;
            }
            else
            {
                var speed = Speed;
                // Slow down over the last stretch so the agent does not overshoot.
                if (AutoBraking && last && Acceleration > 0f) speed = MathF.Min(speed, MathF.Sqrt(2f * Acceleration * MathF.Max(0f, left - StoppingDistance)) + 0.1f);
                desired = flat.LengthSquared() > 1e-10f ? Vector3.Normalize(flat) * speed : Vector3.Zero;
            }
        }
        DesiredVelocity = desired;
        Velocity = Acceleration > 0f ? Mathx.MoveTowards(Velocity, desired, Acceleration * 4f * dt) : desired;
        if (Velocity != Vector3.Zero && HasPath)
        {
            var target = _path.CornerList[_corner];
            var move = Velocity * dt;
            var flatToTarget = new Vector2(target.X - _position.X, target.Z - _position.Z).Length();
            if (move.Length() >= flatToTarget)
            {
                // Reached the corner this frame: stand on it and turn toward the next.
                _position = target;
                _corner++;
            }
            else
            {
                var from = _corner > 0 ? _path.CornerList[_corner - 1] : _position;
                _position += move;
                var span = new Vector2(target.X - from.X, target.Z - from.Z).Length();
                var done = span > 1e-5f ? 1f - (flatToTarget - move.Length()) / span : 1f;
                _position.Y = Mathx.Lerp(from.Y, target.Y, done);
            }
        }
        else if (!HasPath)
        {
            Velocity = Vector3.Zero;
        }
        if (UpdatePosition) Transform.Position = _position + new Vector3(0f, BaseOffset, 0f);
        var planar = new Vector3(Velocity.X, 0f, Velocity.Z);
        if (UpdateRotation && planar.LengthSquared() > 0.01f)
            Transform.Rotation = Mathx.RotateTowards(Transform.Rotation, Mathx.LookRotation(planar), AngularSpeed * dt);
    }

    internal override void EnteredRuntime() => GameObject.Runtime.GetSystem<NavigationSystem>().Made();

    internal override void LeftRuntime() => GameObject.Runtime.GetSystem<NavigationSystem>().Gone();

    protected internal override void OnEnable() => GameObject.Runtime.GetSystem<NavigationSystem>().Add(this);

    protected internal override void OnDisable()
    {
        // A waiting search is dropped with the agent; enabled again, it searches afresh.
        _pending = false;
        GameObject.Runtime.GetSystem<NavigationSystem>().Remove(this);
    }

    internal override void ResetForReuse(Component template)
    {
        base.ResetForReuse(template);
        _path.CornerList.Clear();
        _path.Status = NavMeshPathStatus.PathInvalid;
        _corner = 0;
        _placed = false;
        _offPath = false;
        _repathWait = 0f;
        _pathGrid = null;
        _pending = false;
    }

    internal override void ResetForCopy(GameObject owner)
    {
        base.ResetForCopy(owner);
        _path = new NavMeshPath();
        _corner = 0;
        _placed = false;
        _offPath = false;
        _repathWait = 0f;
        _pathGrid = null;
        _pending = false;
    }
}
