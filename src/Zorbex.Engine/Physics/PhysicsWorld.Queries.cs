/*
 * Answers ray, sphere-sweep and sphere-overlap queries against the colliders of the world. Each
 * query first brings the statics up to date, then searches three places: the tree of settled
 * statics, the pending statics not yet in the tree, and the moving colliders. Casts hand the tree
 * a visitor struct, FirstHit or AllHits, and then run the same visitor over the other two lists;
 * overlaps collect tree indices and test them in VisitSphere. Accept filters candidates in all of
 * these paths. The result and index lists are reused, so a query must not start while another is
 * still reading them.
 */
using System.Numerics;

namespace Zorbex.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The query helpers' result lists: the world's own, with room for a blast among a crowd from the start, so the
    // first query of a battle that finds several things allocates nothing (a shared list would grow in the first
    // runtime that asks, in the middle of a frame).
    internal readonly List<RaycastHit> QueryHits = new(64);
    /// <summary>
    /// Separate from the hit list, so an overlap query leaves the last cast's hits alone.
    /// </summary>
    internal readonly List<Collider> QueryColliders = new(64);

    // Room for a long ray's or a wide sphere's statics from the start, so a query's first new high allocates nothing.
    private readonly List<int> _queryIndices = new(256);

    /// <summary>
    /// The &amp;&amp; binds first: Collide is enough by itself, UseGlobal defers to the world's
    /// setting, and any other value leaves triggers out.
    /// </summary>
    private bool HitTriggers(QueryTriggerInteraction q) =>
        q == QueryTriggerInteraction.Collide || q == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers;

    /// <summary>
    /// Null has to be tolerated because a static that leaves the tree only has its slot nulled
    /// until the next rebuild. A height field without its field data is refused here, before any
    /// geometry test reads it.
    /// </summary>
    private static bool Accept(Collider? c, int mask, bool triggers) =>
        c is not null && c.IsShape && (mask & (1 << (c.GameObject.Layer & 31))) != 0 && (triggers || !c.IsTrigger)
        && (c.Shape.Kind != ShapeKind.HeightField || c.Shape.Field is not null);

    /// <summary>
    /// Keeps the nearest hit so far. It is a mutable struct passed to the tree by ref; passed by
    /// value, the result would be lost with the copy.
    /// </summary>
    private struct FirstHit : Bvh.IRayVisitor
    {
        public Collider[] Items;
        public Vector3 Origin;
        public Vector3 Dir;
        public float Radius;
        public int Mask;
        public bool Triggers;
        public Rigidbody? Ignore;
        public Collider? Best;
        public float T;
        public Vector3 Normal;
        public Vector3 Point;

        /// <summary>
        /// Once something is hit, its distance becomes the new limit, so farther items need not be
        /// considered.
        /// </summary>
        public float Visit(int item, float maxT)
        {
            Test(Items[item], maxT);
            return Best is null ? maxT : T;
        }

        public void Test(Collider? c, float maxT)
        {
            // Ignore lets a body cast without meeting its own colliders.
            if (!Accept(c, Mask, Triggers) || Ignore is not null && c!.AttachedRigidbody == Ignore) return;
            float t;
            Vector3 n, p;
            if (Radius > 0f)
            {
                if (!Geometry.SphereCast(c!.Shape, Origin, Radius, Dir, maxT, out t, out p, out n)) return;
            }
            else
            {
                if (!Geometry.Raycast(c!.Shape, Origin, Dir, maxT, out t, out n)) return;
                // The plain ray test gives no point, so it is worked out from the distance; Dir
                // must have unit length for T to be a true distance.
                p = Origin + Dir * t;
            }
            // On equal distances the collider found first stays.
            if (Best is not null && t >= T) return;
            Best = c;
            T = t;
            Normal = n;
            Point = p;
        }
    }

    /// <summary>
    /// Adds each accepted hit to the caller's list in the order met; CastAll sorts afterwards.
    /// </summary>
    private struct AllHits : Bvh.IRayVisitor
    {
        public Collider[] Items;
        public Vector3 Origin;
        public Vector3 Dir;
        public float Radius;
        public int Mask;
        public bool Triggers;
        public float MaxT;
        public List<RaycastHit> Results;

        public float Visit(int item, float maxT)
        {
            Test(Items[item]);
            // The limit goes back unchanged, because a near hit must not hide the ones behind it.
            return maxT;
        }

        public void Test(Collider? c)
        {
            if (!Accept(c, Mask, Triggers)) return;
            if (Radius > 0f)
            {
                if (Geometry.SphereCast(c!.Shape, Origin, Radius, Dir, MaxT, out var t, out var p, out var n))
                    Results.Add(new RaycastHit(p, n, t, c));
            }
            else if (Geometry.Raycast(c!.Shape, Origin, Dir, MaxT, out var t, out var n))
            {
                Results.Add(new RaycastHit(Origin + Dir * t, n, t, c));
            }
        }
    }

    /// <summary>The nearest collider a ray (or, with <paramref name="radius"/> above 0, a swept sphere) meets.</summary>
    public bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q) =>
        Cast(origin, radius, direction, out hit, maxDistance, layerMask, q, null);

    /// <summary>
    /// The overload behind the public one; a non-null ignore skips the colliders attached to that
    /// body.
    /// </summary>
    internal bool Cast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction q, Rigidbody? ignore)
    {
        hit = default;
        var dir = Mathx.NormalizeSafe(direction);
        // Written as a negated comparison so that a NaN distance is refused as well. Adding the
        // components finds a NaN in any of them with one test.
        if (dir == Vector3.Zero || !(maxDistance > 0f) || float.IsNaN(origin.X + origin.Y + origin.Z)) return false;
        // Must come before the visitor is built, since a rebuild can replace the _treeItems array.
        SyncStatics(false);
        var v = new FirstHit
        {
            Items = _treeItems, Origin = origin, Dir = dir, Radius = MathF.Max(0f, radius),
            Mask = layerMask, Triggers = HitTriggers(q), T = maxDistance, Ignore = ignore,
        };
        _tree.Raycast(origin, dir, maxDistance, v.Radius, ref v);
        // The tree's best hit shortens the reach for the two lists below, and each nearer hit
        // shortens it again.
        var limit = v.Best is null ? maxDistance : v.T;
        for (var i = 0; i < _pending.Count; i++)
        {
            v.Test(_pending[i], limit);
            if (v.Best is not null) limit = v.T;
        }
        for (var i = 0; i < _dynamic.Count; i++)
        {
            var c = _dynamic[i];
            // Moving colliders may have moved since the last step, so their shapes are refreshed
            // just before the test.
            c.Sync();
            v.Test(c, limit);
            if (v.Best is not null) limit = v.T;
        }
        if (v.Best is null) return false;
        hit = new RaycastHit(v.Point, v.Normal, v.T, v.Best);
        return true;
    }

    /// <summary>Every collider a ray or swept sphere meets, nearest first, into <paramref name="results"/> (cleared first).</summary>
    public int CastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction q, List<RaycastHit> results)
    {
        // Cleared before the early return, so a refused cast leaves no hits from an earlier query.
        results.Clear();
        var dir = Mathx.NormalizeSafe(direction);
        if (dir == Vector3.Zero || !(maxDistance > 0f)) return 0;
        SyncStatics(false);
        var v = new AllHits
        {
            Items = _treeItems, Origin = origin, Dir = dir, Radius = MathF.Max(0f, radius),
            Mask = layerMask, Triggers = HitTriggers(q), MaxT = maxDistance, Results = results,
        };
        _tree.Raycast(origin, dir, maxDistance, v.Radius, ref v);
        for (var i = 0; i < _pending.Count; i++) v.Test(_pending[i]);
        for (var i = 0; i < _dynamic.Count; i++)
        {
            _dynamic[i].Sync();
            v.Test(_dynamic[i]);
        }
        // List.Sort is not stable: hits at equal distance come in no dependable order.
        results.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        return results.Count;
    }

    /// <summary>Every collider touching or inside the sphere, into <paramref name="results"/> (cleared first).</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q, List<Collider> results)
    {
        results.Clear();
        VisitSphere(center, radius, layerMask, HitTriggers(q), results, stopAtFirst: false);
        return results.Count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask, QueryTriggerInteraction q)
    {
        _checkResults.Clear();
        return VisitSphere(center, radius, layerMask, HitTriggers(q), _checkResults, stopAtFirst: true);
    }

    /// <summary>
    /// A list of its own, so CheckSphere does not overwrite results held in QueryColliders. It
    /// receives at most one entry per check.
    /// </summary>
    private readonly List<Collider> _checkResults = new(64);

    private bool VisitSphere(Vector3 center, float radius, int mask, bool triggers, List<Collider> results, bool stopAtFirst)
    {
        // Radius 0 is allowed and tests a single point.
        if (radius < 0f || float.IsNaN(radius)) return false;
        SyncStatics(false);
        _queryIndices.Clear();
        // The box around the sphere reaches past it at the corners, so the exact test below is
        // still needed.
        _tree.Query(Aabb.FromCenter(center, new Vector3(radius)), _queryIndices);
        var found = false;
        foreach (var index in _queryIndices)
        {
            var c = _treeItems[index];
            if (!Accept(c, mask, triggers) || !Geometry.OverlapsSphere(c.Shape, center, radius)) continue;
            results.Add(c);
            found = true;
            if (stopAtFirst) return true;
        }
        // One index runs over both lists: with 3 pending statics, i = 4 is _dynamic[1].
        for (var i = 0; i < _pending.Count + _dynamic.Count; i++)
        {
            var c = i < _pending.Count ? _pending[i] : _dynamic[i - _pending.Count];
            c.Sync();
            // Comparing the squared distance to the bounding box rules out far colliders cheaply,
            // with no square root.
            if (!Accept(c, mask, triggers) || c.Shape.Bounds.DistanceSquared(center) > radius * radius) continue;
            if (!Geometry.OverlapsSphere(c.Shape, center, radius)) continue;
            results.Add(c);
            found = true;
            if (stopAtFirst) return true;
        }
        return found;
    }
}
