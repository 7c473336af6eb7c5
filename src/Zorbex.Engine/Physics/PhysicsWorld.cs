using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

/// <summary>
/// The runtime's physics: every enabled collider and body, moved at each physics step (after the
/// behaviours' step hooks), with contacts, triggers and queries. Static colliders sit in a tree that
/// is rebuilt only when enough of them came, went or moved; the few that did since then are tested
/// one by one until the next rebuild.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    private const int PendingLimit = 48;

    private readonly List<Collider> _statics = new();
    // Grown to each new high, the frame a pooled shot or a robot's part is switched on would allocate now
    // and then: the moving lists have room for every collider and body in the runtime (made with them, in
    // frames that make objects, also for parts first switched on much later), the others for a busy battle
    // from the start.
    private readonly List<Collider> _pending = new(PendingLimit + 16);
    private readonly List<Collider> _dynamic = new(256);
    private readonly List<Rigidbody> _bodies = new(64);
    private readonly List<WheelCollider> _wheels = new(64);
    private MadeCount _madeColliders;
    private MadeCount _madeBodies;
    private readonly Bvh _tree = new();
    private Collider[] _treeItems = Array.Empty<Collider>();
    private Aabb[] _treeBoxes = Array.Empty<Aabb>();
    // Kept beside the tree so the per-step check for moved statics walks two flat arrays.
    private Transform[] _treeTransforms = Array.Empty<Transform>();
    private int[] _treeVersions = Array.Empty<int>();
    private int _deadInTree;
    private bool _rebuild;
    private readonly int[] _layerMasks = new int[32];
    private readonly HashSet<long> _ignoredPairs = new();
    private int _syncedFrame = -1;

    public PhysicsWorld()
    {
        Array.Fill(_layerMasks, ~0);
    }

    /// <summary>Physics runs after the other systems' steps and before animation's after-update.</summary>
    public override int Order => 100;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>Whether queries that do not say otherwise report triggers.</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    /// <summary>Static colliders currently in the world (for tests and the benchmark).</summary>
    public int StaticCount => _statics.Count;

    public int BodyCount => _bodies.Count;

    // ---- Layers and ignored pairs --------------------------------------------------------------

    public void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true)
    {
        if ((uint)layer1 >= 32 || (uint)layer2 >= 32) throw new ArgumentOutOfRangeException(nameof(layer1), "Layers are 0..31.");
        if (ignore)
        {
            _layerMasks[layer1] &= ~(1 << layer2);
            _layerMasks[layer2] &= ~(1 << layer1);
        }
        else
        {
            _layerMasks[layer1] |= 1 << layer2;
            _layerMasks[layer2] |= 1 << layer1;
        }
    }

    public bool GetIgnoreLayerCollision(int layer1, int layer2) => (_layerMasks[layer1 & 31] & (1 << (layer2 & 31))) == 0;

    /// <summary>The layers that collide with <paramref name="layer"/>, as a mask.</summary>
    public int GetLayerCollisionMask(int layer) => _layerMasks[layer & 31];

    public void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        var key = PairKey(a, b);
        if (ignore) _ignoredPairs.Add(key);
        else _ignoredPairs.Remove(key);
    }

    public bool GetIgnoreCollision(Collider a, Collider b) => _ignoredPairs.Contains(PairKey(a, b));

    internal static long PairKey(Collider a, Collider b)
    {
        var x = a.InstanceId;
        var y = b.InstanceId;
        return x < y ? ((long)x << 32) | (uint)y : ((long)y << 32) | (uint)x;
    }

    private bool Collides(Collider a, Collider b) =>
        (_layerMasks[a.GameObject.Layer & 31] & (1 << (b.GameObject.Layer & 31))) != 0
        && (_ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey(a, b)));

    // ---- Registration --------------------------------------------------------------------------

    internal void ColliderMade() => _madeColliders.Made(_dynamic);

    internal void ColliderGone() => _madeColliders.Gone();

    internal void BodyMade() => _madeBodies.Made(_bodies);

    internal void BodyGone() => _madeBodies.Gone();

    internal int CollidersMade => _madeColliders.Count;

    internal int BodiesMade => _madeBodies.Count;

    internal void Register(Collider c)
    {
        if (c.Registered) return;
        c.Registered = true;
        c.World = this;
        var body = FindBody(c);
        c.AttachedRigidbody = body;
        c.Sync();
        if (body is not null)
        {
            body.Colliders.Add(c);
            _dynamic.Add(c);
        }
        else
        {
            _statics.Add(c);
            c.ProxyIndex = -1;
            _pending.Add(c);
            if (_pending.Count > PendingLimit) _rebuild = true;
        }
        if (c is WheelCollider w) _wheels.Add(w);
    }

    internal void Unregister(Collider c)
    {
        if (!c.Registered) return;
        c.Registered = false;
        if (c.AttachedRigidbody is { } body)
        {
            body.Colliders.Remove(c);
            _dynamic.Remove(c);
        }
        else
        {
            _statics.Remove(c);
            if (c.ProxyIndex >= 0)
            {
                _treeItems[c.ProxyIndex] = null!;
                c.ProxyIndex = -1;
                if (++_deadInTree > PendingLimit && _deadInTree * 4 > _treeItems.Length) _rebuild = true;
            }
            else
            {
                _pending.Remove(c);
            }
        }
        if (c is WheelCollider w) _wheels.RemoveSame(w);
        c.AttachedRigidbody = null;
        QueueExitsFor(c);
    }

    private static Rigidbody? FindBody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.InWorld) return rb;
        }
        return null;
    }

    private readonly List<Collider> _rebindScratch = new(64);

    internal void AddBody(Rigidbody rb)
    {
        if (rb.InWorld) return;
        rb.InWorld = true;
        _bodies.Add(rb);
        Rebind(rb.GameObject);
    }

    internal void RemoveBody(Rigidbody rb)
    {
        if (!rb.InWorld) return;
        rb.InWorld = false;
        _bodies.Remove(rb);
        Rebind(rb.GameObject);
    }

    // Colliders below a body that came or went change between static and moving.
    private void Rebind(GameObject root)
    {
        // A reused list: pooled objects switch their bodies on and off at every reuse.
        var colliders = _rebindScratch;
        colliders.Clear();
        root.GetComponentsInChildren(colliders);
        foreach (var c in colliders)
        {
            if (!c.Registered) continue;
            var body = FindBody(c);
            if (body == c.AttachedRigidbody) continue;
            Unregister(c);
            Register(c);
        }
    }

    internal void OnShapeChanged(Collider c)
    {
        c.Sync();
        if (c.AttachedRigidbody is not null || c.ProxyIndex < 0) return;
        _treeItems[c.ProxyIndex] = null!;
        c.ProxyIndex = -1;
        _deadInTree++;
        _pending.Add(c);
    }

    // ---- Keeping shapes current ----------------------------------------------------------------

    /// <summary>Brings every static shape up to date with its transform (once per frame and per step).</summary>
    private void SyncStatics(bool force)
    {
        var frame = Runtime.Current.FrameCount;
        if (!force && frame == _syncedFrame && !_rebuild) return;
        _syncedFrame = frame;
        var items = _treeItems;
        var transforms = _treeTransforms;
        var versions = _treeVersions;
        for (var i = 0; i < items.Length; i++)
        {
            if (transforms[i].Version == versions[i]) continue;
            var c = items[i];
            versions[i] = transforms[i].Version;
            if (c is null) continue;
            // A static collider that moved leaves the tree for the short list until the next rebuild.
            c.Sync();
            items[i] = null!;
            c.ProxyIndex = -1;
            _deadInTree++;
            _pending.Add(c);
        }
        for (var i = 0; i < _pending.Count; i++) _pending[i].Sync();
        if (_pending.Count > PendingLimit || _deadInTree > PendingLimit && _deadInTree * 4 > _treeItems.Length) _rebuild = true;
        if (_rebuild) RebuildTree();
    }

    private void RebuildTree()
    {
        _rebuild = false;
        _pending.Clear();
        _deadInTree = 0;
        var n = _statics.Count;
        if (_treeItems.Length != n)
        {
            _treeItems = new Collider[n];
            _treeTransforms = new Transform[n];
            _treeVersions = new int[n];
        }
        if (_treeBoxes.Length < n) _treeBoxes = new Aabb[n];
        for (var i = 0; i < n; i++)
        {
            var c = _statics[i];
            c.Sync();
            c.ProxyIndex = i;
            _treeItems[i] = c;
            _treeTransforms[i] = c.Transform;
            _treeVersions[i] = c.Transform.Version;
            _treeBoxes[i] = c.Shape.Bounds;
        }
        _tree.Build(_treeBoxes.AsSpan(0, n));
    }

    /// <summary>Makes the world's view of every collider current now (as a step would).</summary>
    public void SyncTransforms()
    {
        SyncStatics(true);
        foreach (var c in _dynamic) c.Sync();
    }

    public override void Shutdown()
    {
        _statics.Clear();
        _pending.Clear();
        _dynamic.Clear();
        _bodies.Clear();
        _wheels.Clear();
        _treeItems = Array.Empty<Collider>();
        _treeTransforms = Array.Empty<Transform>();
        _treeVersions = Array.Empty<int>();
    }
}
