/*
 * Finds where a ray or a moving sphere first meets a world-space shape, how far a point lies from
 * it and how deep two shapes overlap. The public entry points pick a routine by shape kind, and
 * those routines share the signed distances of BoxDistance and FieldDistance, negative inside.
 * Round and box shapes are solved in closed form, sweeps against them by growing the shape by the
 * sphere's radius and casting the centre as a ray. Height fields are marched in steps and then
 * bisected. Nothing is kept between calls, so their order is free. Directions must have unit
 * length, because t is read as a distance, and hit data has meaning only when a test returns true.
 */
using System.Numerics;

namespace Zorbex.Engine.Physics;

/// <summary>
/// Exact tests between the four shapes: rays, sphere sweeps, distances and penetrations. Casts that
/// start inside (or, for sweeps, overlapping) a shape do not hit it, so a shot fired from within a
/// robot's own collider is not stopped by it.
/// </summary>
internal static class Geometry
{
    /// <summary>
    /// Mostly compared with squared lengths, so a segment shorter than about 0.0003 counts as a
    /// point.
    /// </summary>
    private const float Epsilon = 1e-7f;

    // ---- Helpers -------------------------------------------------------------------------------

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var len2 = ab.LengthSquared();
        // A segment without length would divide by zero below; either end then serves as the
        // answer.
        if (len2 < Epsilon) return a;
        // The projection is clamped to stay between the ends: for a = (0,0,0), b = (4,0,0) and p =
        // (5,1,0), 20 / 16 = 1.25 becomes 1 and the result is b.
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / len2, 0f, 1f);
        return a + ab * t;
    }

    /// <summary>Closest points of segments p1..q1 and p2..q2.</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        // With one segment shrunk to a point, the problem becomes the projection of that point on
        // the other segment, and the division by the vanishing squared length is avoided.
        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = a * e - b * b;
                // Parallel segments make denom vanish and have no single nearest pair, so s starts
                // at 0 and t is solved from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                t = (b * s + f) / e;
                // When t leaves its range it is pinned to that end and s is solved again for the
                // pinned point; keeping the old s would pair the wrong points. For p1..q1 =
                // (0,0,0)..(4,0,0) and p2..q2 = (1,1,1)..(1,1,5), t comes out as -0.25, so t = 0
                // and s = 4 / 16, giving (1,0,0) and (1,1,1).
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
    }

    /// <summary>
    /// Zero counts as positive, so a normal built from this has a direction even for a point at a
    /// box's centre.
    /// </summary>
    private static float Sign(float v) => v >= 0f ? 1f : -1f;

    private static float Component(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static Vector3 Axis(int i) => i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;

    /// <summary>Signed distance of <paramref name="p"/> to a box, with the outward normal and the nearest surface point.</summary>
    public static float BoxDistance(in WorldShape box, Vector3 p, out Vector3 normal, out Vector3 surface)
    {
        // The conjugate undoes the rotation only for a unit quaternion, which box.Rotation must
        // therefore be.
        var inv = Quaternion.Conjugate(box.Rotation);
        var lp = Vector3.Transform(p - box.A, inv);
        var h = box.Half;
        // Per axis, how far the point lies beyond the face: positive outside, negative inside.
        var q = Vector3.Abs(lp) - h;
        float sd;
        Vector3 ln, ls;
        if (q.X > 0f || q.Y > 0f || q.Z > 0f)
        {
            // Outside, only the axes that stick out count. With h = (1,1,1) and lp = (4,5,0), q is
            // (3,4,-1), so the distance is 5, the normal (0.6,0.8,0) and the surface point
            // (1,1,0). At least one part is positive here, so sd is not zero in the division.
            var qc = Vector3.Max(q, Vector3.Zero);
            sd = qc.Length();
            ln = new Vector3(qc.X * Sign(lp.X), qc.Y * Sign(lp.Y), qc.Z * Sign(lp.Z)) / sd;
            ls = Vector3.Clamp(lp, -h, h);
        }
        else
        {
            // Inside or on a face, the nearest face is the one with the largest (least negative)
            // q; ties fall to the later axis. With h = (1,2,3) and lp = (-0.9,0,0), x wins with
            // -0.1 and the normal is -X.
            var k = q.X > q.Y ? (q.X > q.Z ? 0 : 2) : (q.Y > q.Z ? 1 : 2);
            sd = Component(q, k);
            var s = Sign(Component(lp, k));
            ln = Axis(k) * s;
            ls = k == 0 ? lp with { X = s * h.X } : k == 1 ? lp with { Y = s * h.Y } : lp with { Z = s * h.Z };
        }
        normal = Vector3.Transform(ln, box.Rotation);
        surface = box.A + Vector3.Transform(ls, box.Rotation);
        return sd;
    }

    /// <summary>Signed distance to a height field's surface (along its local normal); +∞ off its area.</summary>
    public static float FieldDistance(in WorldShape field, Vector3 p, out Vector3 normal, out Vector3 surface)
    {
        var hf = field.Field!;
        var l = p - field.A;
        // Infinity makes the callers' tests against a radius or a depth fail without a special
        // case; the other two outputs are mere fillers.
        if (!hf.Covers(l.X, l.Z))
        {
            normal = Vector3.UnitY;
            surface = p;
            return float.PositiveInfinity;
        }
        var h = hf.HeightAt(l.X, l.Z);
        normal = hf.NormalAt(l.X, l.Z);
        // Scaling the vertical gap by normal.Y gives the distance to the tangent plane below the
        // point, exact on an even slope: one unit above a 45° slope gives about 0.71. Points under
        // the ground come out negative.
        var sd = (l.Y - h) * normal.Y;
        surface = p - normal * sd;
        return sd;
    }

    /// <summary>Signed distance of a point to any shape's surface, with the outward normal and surface point.</summary>
    public static float Distance(in WorldShape s, Vector3 p, out Vector3 normal, out Vector3 surface)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return BoxDistance(s, p, out normal, out surface);
            case ShapeKind.HeightField:
                return FieldDistance(s, p, out normal, out surface);
            default:
            {
                // Spheres and capsules share this branch; a sphere is a core segment whose ends
                // coincide.
                var c = ClosestOnSegment(s.A, s.B, p);
                var d = p - c;
                var len = d.Length();
                // A point on the core itself has no outward direction, so up is used rather than
                // dividing by nearly zero.
                normal = len > 1e-6f ? d / len : Vector3.UnitY;
                surface = c + normal * s.Radius;
                return len - s.Radius;
            }
        }
    }

    // ---- Rays ----------------------------------------------------------------------------------

    /// <summary>A ray (unit direction) against a shape; false when the origin is inside it.</summary>
    public static bool Raycast(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                return RaySphere(o, d, s.A, s.Radius, maxT, out t, out normal);
            case ShapeKind.Capsule:
                return RayCapsule(o, d, s.A, s.B, s.Radius, maxT, out t, out normal);
            case ShapeKind.Box:
                return RayBox(s.A, s.Rotation, s.Half, o, d, maxT, out t, out normal);
            // Kinds without a case are treated as height fields here but as round shapes in
            // Distance, so a new kind needs its own case in both.
            default:
                return RayField(s, o, d, maxT, out t, out normal);
        }
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0 for a unit direction and takes the nearer root. From (0,0,-5) along
    /// +Z at a unit sphere at the origin, b = -5, cc = 24 and disc = 1, so t = 4.
    /// </summary>
    public static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = m.LengthSquared() - r * r;
        // A negative cc means the origin is inside, and a positive b that the ray is heading away
        // from the centre, so neither can enter the sphere ahead.
        if (cc < 0f || b > 0f) return false;
        var disc = b * b - cc;
        if (disc < 0f) return false;
        t = -b - MathF.Sqrt(disc);
        if (t > maxT) return false;
        // Rounding can push the root just below zero when the origin lies on the surface.
        if (t < 0f) t = 0f;
        normal = Vector3.Normalize(o + d * t - c);
        return true;
    }

    /// <summary>
    /// Tests the cylindrical side and a sphere at each end separately and keeps the nearest hit;
    /// the side is limited to the stretch between the ends, and the spheres supply the rounded
    /// caps.
    /// </summary>
    public static bool RayCapsule(Vector3 o, Vector3 d, Vector3 a, Vector3 b, float r, float maxT, out float t, out Vector3 normal)
    {
        // Starts at infinity so that the first hit found, on the side or on a cap, replaces it.
        t = float.PositiveInfinity;
        normal = default;
        if (Vector3.DistanceSquared(ClosestOnSegment(a, b, o), o) < r * r) return false;
        var ab = b - a;
        var len = ab.Length();
        if (len > 1e-6f)
        {
            var axis = ab / len;
            var m = o - a;
            // Removing the part along the axis turns the side into a circle test in the plane
            // across it. The flattened direction is no longer of unit length, hence the division
            // by qa later.
            var dp = d - axis * Vector3.Dot(d, axis);
            var mp = m - axis * Vector3.Dot(m, axis);
            var qa = dp.LengthSquared();
            // A ray running along the axis cannot cross the side, so only the caps are left to
            // test.
            if (qa > Epsilon)
            {
                var qb = Vector3.Dot(mp, dp);
                var qc = mp.LengthSquared() - r * r;
                var disc = qb * qb - qa * qc;
                if (disc >= 0f)
                {
                    var tc = (-qb - MathF.Sqrt(disc)) / qa;
                    if (tc >= 0f && tc <= maxT)
                    {
                        var sAxis = Vector3.Dot(m + d * tc, axis);
                        if (sAxis >= 0f && sAxis <= len)
                        {
                            t = tc;
                            normal = Vector3.Normalize(mp + dp * tc);
                        }
                    }
                }
            }
        }
        if (RaySphere(o, d, a, r, maxT, out var ta, out var na) && ta < t) { t = ta; normal = na; }
        if (RaySphere(o, d, b, r, maxT, out var tb, out var nb) && tb < t) { t = tb; normal = nb; }
        return t <= maxT;
    }

    /// <summary>A ray in a box's local frame against the box of half size <paramref name="h"/> centred at 0.</summary>
    public static bool RayLocalBox(Vector3 lo, Vector3 ld, Vector3 h, float maxT, out float t, out Vector3 localNormal)
    {
        t = 0f;
        localNormal = default;
        // Strict comparisons, so an origin exactly on a face is not inside and can still hit at t
        // = 0.
        if (MathF.Abs(lo.X) < h.X && MathF.Abs(lo.Y) < h.Y && MathF.Abs(lo.Z) < h.Z) return false;
        // The ray is inside the box where its spans between the three pairs of faces overlap;
        // tEnter and tExit narrow that overlap axis by axis. From x = -3 along +X at half size 1,
        // the span is 2 to 4 and the hit is at 2.
        var tEnter = 0f;
        var tExit = maxT;
        var axis = -1;
        for (var i = 0; i < 3; i++)
        {
            var o = Component(lo, i);
            var dir = Component(ld, i);
            var hh = Component(h, i);
            // A ray parallel to this pair of faces either stays outside them, a miss, or stays
            // between them and sets no limit; dividing by dir would blow up.
            if (MathF.Abs(dir) < 1e-9f)
            {
                if (o < -hh || o > hh) return false;
                continue;
            }
            var inv = 1f / dir;
            var t1 = (-hh - o) * inv;
            var t2 = (hh - o) * inv;
            if (t1 > t2) (t1, t2) = (t2, t1);
            // The second condition lets an entry at exactly 0 claim an axis, which a ray starting
            // on a face and heading inwards needs.
            if (t1 > tEnter || axis < 0 && t1 >= tEnter)
            {
                tEnter = t1;
                axis = i;
            }
            if (t2 < tExit) tExit = t2;
            if (tEnter > tExit) return false;
        }
        // No face was entered at or after the origin, as when the ray leaves from a face it starts
        // on.
        if (axis < 0) return false;
        t = tEnter;
        localNormal = Axis(axis) * -Sign(Component(ld, axis));
        return true;
    }

    /// <summary>
    /// Casts in the box's own frame and turns only the normal back; rotation keeps lengths, so t
    /// holds in both frames.
    /// </summary>
    public static bool RayBox(Vector3 center, Quaternion rotation, Vector3 half, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        var inv = Quaternion.Conjugate(rotation);
        var hit = RayLocalBox(Vector3.Transform(o - center, inv), Vector3.Transform(d, inv), half, maxT, out t, out var ln);
        normal = hit ? Vector3.Transform(ln, rotation) : default;
        return hit;
    }

    /// <summary>
    /// Cuts the ray to the stretch t0..t1 within the field's bounds, widened by margin, so that the
    /// marching loops cover no more than they must. A sweep passes its radius in the margin,
    /// because the sphere can touch before its centre enters the bounds.
    /// </summary>
    private static bool ClipToField(in WorldShape s, Vector3 o, Vector3 d, float maxT, float margin, out float t0, out float t1)
    {
        var hf = s.Field!;
        var box = new Aabb(s.A + new Vector3(-margin, hf.MinHeight - margin, -margin),
            s.A + new Vector3(hf.SizeX + margin, hf.MaxHeight + margin, hf.SizeZ + margin));
        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        t1 = maxT;
        if (!box.RayEnters(o, inv, maxT, out t0)) return false;
        // For each axis the larger of the two plane distances is where the ray leaves; the
        // smallest of these, or maxT, ends the stretch.
        var tmax = Vector3.Max((box.Min - o) * inv, (box.Max - o) * inv);
        t1 = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return true;
    }

    /// <summary>
    /// Walks along the ray until a sample is on or under the surface, then bisects the last step.
    /// An origin off the area counts as above, since Height is infinite there, and so may still
    /// hit.
    /// </summary>
    private static bool RayField(in WorldShape s, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 normal)
    {
        t = 0f;
        normal = default;
        var hf = s.Field!;
        if (Height(s, o) < 0f) return false;
        if (!ClipToField(s, o, d, maxT, 1e-3f, out var t0, out var t1)) return false;
        var horizontal = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        // Each step moves half the smaller cell horizontally: with cells of 2 and a horizontal
        // part of 0.5, the step is 2 along the ray. A longer step could pass over a crest
        // unnoticed. A vertical ray stays over one spot, so a single step covers the whole
        // stretch.
        var step = horizontal > 1e-6f ? 0.5f * MathF.Min(hf.CellX, hf.CellZ) / horizontal : t1 - t0;
        step = MathF.Max(step, 1e-4f);
        var prevT = t0;
        if (Height(s, o + d * t0) <= 0f) return Found(s, o, d, t0, out t, out normal);
        while (prevT < t1)
        {
            var nt = MathF.Min(prevT + step, t1);
            if (Height(s, o + d * nt) <= 0f)
            {
                float lo = prevT, hi = nt;
                // lo stays above the surface and hi on or below it, and 24 halvings shrink the
                // step about 16 million times. Off-area points count as above, so a ray that comes
                // in from the side beneath the ground height settles on the field's edge.
                for (var i = 0; i < 24; i++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (Height(s, o + d * mid) > 0f) lo = mid; else hi = mid;
                }
                return Found(s, o, d, hi, out t, out normal);
            }
            prevT = nt;
        }
        return false;
    }

    private static bool Found(in WorldShape s, Vector3 o, Vector3 d, float at, out float t, out Vector3 normal)
    {
        t = at;
        var l = o + d * t - s.A;
        normal = s.Field!.NormalAt(l.X, l.Z);
        return true;
    }

    // Height of a point above the field (positive above, +∞ off its area).
    private static float Height(in WorldShape s, Vector3 p)
    {
        // This is the vertical gap, not the shortest distance; the march needs just its sign.
        var l = p - s.A;
        var hf = s.Field!;
        return hf.Covers(l.X, l.Z) ? l.Y - hf.HeightAt(l.X, l.Z) : float.PositiveInfinity;
    }

    // ---- Sphere sweeps -------------------------------------------------------------------------

    /// <summary>
    /// A sphere of radius <paramref name="r"/> swept from <paramref name="o"/> along unit
    /// <paramref name="d"/>; gives the distance moved, the touching point on the shape and its normal.
    /// A sphere that starts overlapping the shape does not hit it.
    /// </summary>
    public static bool SphereCast(in WorldShape s, Vector3 o, float r, Vector3 d, float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        point = default;
        switch (s.Kind)
        {
            case ShapeKind.Sphere:
                if (!RaySphere(o, d, s.A, s.Radius + r, maxT, out t, out normal)) return false;
                // The cast used the grown radius, but the contact point belongs on the real
                // surface, so only the shape's own radius is applied.
                point = s.A + normal * s.Radius;
                return true;
            case ShapeKind.Capsule:
                if (!RayCapsule(o, d, s.A, s.B, s.Radius + r, maxT, out t, out normal)) return false;
                point = ClosestOnSegment(s.A, s.B, o + d * t) + normal * s.Radius;
                return true;
            case ShapeKind.Box:
                return SphereCastBox(s, o, r, d, maxT, out t, out point, out normal);
            default:
                return SphereCastField(s, o, r, d, maxT, out t, out point, out normal);
        }
    }

    private static bool SphereCastBox(in WorldShape s, Vector3 o, float r, Vector3 d, float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        t = float.PositiveInfinity;
        point = default;
        normal = default;
        // Must come first: the casts below ignore a volume they start inside, and could otherwise
        // report a different part of the grown box.
        if (BoxDistance(s, o, out _, out _) < r) return false;
        var inv = Quaternion.Conjugate(s.Rotation);
        var lo = Vector3.Transform(o - s.A, inv);
        var ld = Vector3.Transform(d, inv);
        var h = s.Half;
        // The swept volume is the box grown by r: three slabs grown along one axis each, and the
        // twelve edges as capsules (whose ends are the rounded corners).
        for (var k = 0; k < 3; k++)
        {
            var grown = h + Axis(k) * r;
            if (RayLocalBox(lo, ld, grown, maxT, out var tk, out _) && tk < t) t = tk;
        }
        for (var k = 0; k < 3; k++)
        {
            // u and v are the two axes across edge direction k, and the four sign pairs pick its
            // parallel edges. With half size (1,2,3), k = 0, su = 1 and sv = -1, the edge runs
            // from (-1,2,-3) to (1,2,-3).
            var u = (k + 1) % 3;
            var v = (k + 2) % 3;
            for (var su = -1; su <= 1; su += 2)
            {
                for (var sv = -1; sv <= 1; sv += 2)
                {
                    var offset = Axis(u) * (su * Component(h, u)) + Axis(v) * (sv * Component(h, v));
                    var a = offset - Axis(k) * Component(h, k);
                    var b = offset + Axis(k) * Component(h, k);
                    if (RayCapsule(lo, ld, a, b, r, maxT, out var te, out _) && te < t) t = te;
                }
            }
        }
        if (t > maxT) return false;
        var centre = o + d * t;
        // Normal and contact point are taken from the real box at the final centre, so it doesn't
        // matter which slab or edge gave the hit.
        BoxDistance(s, centre, out normal, out point);
        return true;
    }

    /// <summary>
    /// Marches the sphere's centre until its distance to the surface is no more than r, then
    /// bisects. Distance is infinite off the area, so a touch is found only while the centre is
    /// over the field.
    /// </summary>
    private static bool SphereCastField(in WorldShape s, Vector3 o, float r, Vector3 d, float maxT, out float t, out Vector3 point, out Vector3 normal)
    {
        t = 0f;
        point = default;
        normal = default;
        var hf = s.Field!;
        if (FieldDistance(s, o, out _, out _) < r) return false;
        if (!ClipToField(s, o, d, maxT, r + 1e-3f, out var t0, out var t1)) return false;
        // Steps no longer than the radius keep the sphere from jumping through the surface; with
        // cells of 1 and r = 0.2 the step is 0.2. The lower limit keeps a zero radius moving.
        var step = MathF.Max(MathF.Min(0.5f * MathF.Min(hf.CellX, hf.CellZ), r), 1e-3f);
        var prevT = t0;
        while (prevT < t1)
        {
            var nt = MathF.Min(prevT + step, t1);
            if (FieldDistance(s, o + d * nt, out _, out _) <= r)
            {
                float lo = prevT, hi = nt;
                // If the sphere already touches at t0, each halving pulls hi down towards t0, so
                // the start needs no test of its own.
                for (var i = 0; i < 24; i++)
                {
                    var mid = (lo + hi) * 0.5f;
                    if (FieldDistance(s, o + d * mid, out _, out _) > r) lo = mid; else hi = mid;
                }
                t = hi;
                FieldDistance(s, o + d * t, out normal, out point);
                return true;
            }
            prevT = nt;
        }
        return false;
    }

    // ---- Overlap and penetration ---------------------------------------------------------------

    /// <summary>True when a sphere touches or overlaps the shape.</summary>
    public static bool OverlapsSphere(in WorldShape s, Vector3 c, float r)
    {
        // Distance is infinite off the area and would miss a sphere hanging over the edge, so the
        // field is tested at the nearest point inside its rectangle.
        if (s.Kind == ShapeKind.HeightField)
        {
            var hf = s.Field!;
            var l = c - s.A;
            // Off the area but within reach of an edge still counts when the sphere dips below.
            var x = Math.Clamp(l.X, 0f, hf.SizeX);
            var z = Math.Clamp(l.Z, 0f, hf.SizeZ);
            var edge = new Vector2(l.X - x, l.Z - z).Length();
            if (edge > r) return false;
            // One-sided: a sphere at any depth under the surface counts as overlapping.
            return l.Y - hf.HeightAt(x, z) <= r;
        }
        // Mere touching counts here, whereas Contact wants a depth above zero.
        return Distance(s, c, out _, out _) <= r;
    }

    /// <summary>
    /// Penetration of <paramref name="a"/> into <paramref name="b"/>: the normal along which
    /// <paramref name="a"/> must move to separate, the depth, and a contact point on <paramref name="b"/>.
    /// </summary>
    public static bool Contact(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        if (a.IsRound && b.IsRound) return RoundRound(a, b, out normal, out depth, out point);
        if (a.IsRound && b.Kind == ShapeKind.Box) return RoundBox(a, b, out normal, out depth, out point);
        if (a.Kind == ShapeKind.Box && b.IsRound)
        {
            var hit = RoundBox(b, a, out normal, out depth, out point);
            // The helper was called with the shapes swapped, so its normal moves b out of a; the
            // caller expects the direction for a.
            normal = -normal;
            if (hit) point -= normal * depth;
            return hit;
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box) return BoxBox(a, b, out normal, out depth, out point);
        if (b.Kind == ShapeKind.HeightField && a.Kind != ShapeKind.HeightField) return OnField(a, b, out normal, out depth, out point);
        if (a.Kind == ShapeKind.HeightField && b.Kind != ShapeKind.HeightField)
        {
            var hit = OnField(b, a, out normal, out depth, out point);
            normal = -normal;
            if (hit) point -= normal * depth;
            return hit;
        }
        // Two height fields reach this point and are never in contact.
        normal = default;
        depth = 0f;
        point = default;
        return false;
    }

    /// <summary>
    /// Reduces both shapes to their core segments: they overlap when the cores are closer than the
    /// sum of the radii. Radii of 0.5 and 1 with cores 1.2 apart give a depth of 0.3. Crossing
    /// cores have no direction between them, so up is used.
    /// </summary>
    private static bool RoundRound(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var c1, out var c2);
        var delta = c1 - c2;
        var dist = delta.Length();
        depth = a.Radius + b.Radius - dist;
        normal = dist > 1e-6f ? delta / dist : Vector3.UnitY;
        point = c2 + normal * b.Radius;
        return depth > 0f;
    }

    // Deepest point of a capsule's (or sphere's) core segment in the box, by golden-section search:
    // the box's signed distance is convex along a line, so the search is exact to its tolerance.
    private static bool RoundBox(in WorldShape a, in WorldShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        Vector3 best;
        if (Vector3.DistanceSquared(a.A, a.B) < 1e-10f)
        {
            best = a.A;
        }
        else
        {
            // With this ratio, one of the two probes lands where the next pass needs it, so each
            // pass costs one new distance. From probes 0.382 and 0.618, keeping the left part
            // leaves 0..0.618, with 0.382 reused and 0.236 new. After 28 passes the range is about
            // a millionth of the segment.
            const float g = 0.618034f;
            float lo = 0f, hi = 1f;
            var x1 = hi - g * (hi - lo);
            var x2 = lo + g * (hi - lo);
            var f1 = BoxDistance(box, Vector3.Lerp(a.A, a.B, x1), out _, out _);
            var f2 = BoxDistance(box, Vector3.Lerp(a.A, a.B, x2), out _, out _);
            for (var i = 0; i < 28; i++)
            {
                if (f1 < f2)
                {
                    hi = x2; x2 = x1; f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = BoxDistance(box, Vector3.Lerp(a.A, a.B, x1), out _, out _);
                }
                else
                {
                    lo = x1; x1 = x2; f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = BoxDistance(box, Vector3.Lerp(a.A, a.B, x2), out _, out _);
                }
            }
            var tBest = (lo + hi) * 0.5f;
            // Ends are often the deepest (a capsule standing on a box); the search may stop just short.
            var fa = BoxDistance(box, a.A, out _, out _);
            var fb = BoxDistance(box, a.B, out _, out _);
            var fm = BoxDistance(box, Vector3.Lerp(a.A, a.B, tBest), out _, out _);
            // Ties favour the ends, A before B, so a capsule whose core is equally deep throughout
            // reports A.
            best = fa <= fm && fa <= fb ? a.A : fb <= fm ? a.B : Vector3.Lerp(a.A, a.B, tBest);
        }
        var sd = BoxDistance(box, best, out normal, out point);
        // sd is negative once the core is inside, which adds to the depth: radius 0.5 and sd -0.2
        // give 0.7.
        depth = a.Radius - sd;
        return depth > 0f;
    }

    /// <summary>
    /// Samples points of the shape against the field and keeps the deepest; depth starts at 0, so
    /// only real penetration is recorded.
    /// </summary>
    private static bool OnField(in WorldShape a, in WorldShape field, out Vector3 normal, out float depth, out Vector3 point)
    {
        depth = 0f;
        normal = Vector3.UnitY;
        point = default;
        var found = false;
        if (a.IsRound)
        {
            var len = Vector3.Distance(a.A, a.B);
            var cell = MathF.Min(field.Field!.CellX, field.Field.CellZ);
            // Samples lie at most half a cell apart until the cap of 16 intervals: a core of
            // length 3 over cells of 1 gets 6 intervals and 7 samples. The minimum of 1 keeps i /
            // n defined for a sphere.
            var n = Math.Clamp((int)MathF.Ceiling(len / (0.5f * cell)), 1, 16);
            for (var i = 0; i <= n; i++)
            {
                var p = Vector3.Lerp(a.A, a.B, i / (float)n);
                var sd = FieldDistance(field, p, out var nn, out var surface);
                var dd = a.Radius - sd;
                if (dd > depth) { depth = dd; normal = nn; point = surface; found = true; }
            }
            return found;
        }
        if (a.Kind == ShapeKind.Box)
        {
            for (var i = 0; i < 9; i++)
            {
                // The three low bits of i choose the corner's signs, so i = 5 is (1,-1,1); the
                // ninth sample is the centre.
                var local = i == 8 ? Vector3.Zero : new Vector3((i & 1) == 0 ? -1 : 1, (i & 2) == 0 ? -1 : 1, (i & 4) == 0 ? -1 : 1) * a.Half;
                var p = a.A + Vector3.Transform(local, a.Rotation);
                var sd = FieldDistance(field, p, out var nn, out var surface);
                if (-sd > depth) { depth = -sd; normal = nn; point = surface; found = true; }
            }
        }
        return found;
    }

    /// <summary>
    /// Separating-axis test over the three face directions of each box and the nine cross products
    /// of their edges. Boxes that overlap along all of these intersect, and the axis of least
    /// overlap gives the way out.
    /// </summary>
    private static bool BoxBox(in WorldShape a, in WorldShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        Span<Vector3> axesA = stackalloc Vector3[3];
        Span<Vector3> axesB = stackalloc Vector3[3];
        for (var i = 0; i < 3; i++)
        {
            axesA[i] = Vector3.Transform(Axis(i), a.Rotation);
            axesB[i] = Vector3.Transform(Axis(i), b.Rotation);
        }
        var centreDelta = b.A - a.A;
        depth = float.PositiveInfinity;
        normal = default;
        point = default;
        for (var i = 0; i < 15; i++)
        {
            Vector3 axis;
            var bias = 1f;
            if (i < 3) axis = axesA[i];
            else if (i < 6) axis = axesB[i - 3];
            else
            {
                axis = Vector3.Cross(axesA[(i - 6) / 3], axesB[(i - 6) % 3]);
                var len = axis.Length();
                // Nearly parallel edges give no usable cross product, and the face axes already
                // cover that case.
                if (len < 1e-4f) continue;
                axis /= len;
                // Prefer face axes on near ties so resting boxes get flat normals.
                bias = 1.05f;
            }
            var ra = Project(a.Half, axesA, axis);
            var rb = Project(b.Half, axesB, axis);
            var dist = Vector3.Dot(centreDelta, axis);
            var overlap = ra + rb - MathF.Abs(dist);
            // One axis without overlap proves the boxes apart, so the rest can be skipped; the
            // outputs may then hold a half-finished search.
            if (overlap <= 0f) return false;
            // An edge axis must win by about 5%: against a face overlap of 0.100, an edge overlap
            // of 0.097 counts as 0.102 and loses, while 0.090 counts as 0.0945 and wins.
            if (overlap * bias < depth)
            {
                depth = overlap * bias;
                // The axis has no preferred side; this turns it from b towards a, the way a must
                // move.
                normal = dist > 0f ? -axis : axis;
            }
        }
        // The stored depth may still carry the 1.05 factor, so it is measured again along the
        // final normal.
        depth = UnbiasedOverlap(a, b, normal, axesA, axesB);
        var feature = a.A;
        for (var i = 0; i < 3; i++)
        {
            var dot = Vector3.Dot(axesA[i], -normal);
            // Builds the point of a that reaches furthest into b. Axes square to the normal add
            // nothing, so a box lying flat gives the centre of its bottom face rather than an
            // arbitrary corner.
            if (MathF.Abs(dot) > 1e-3f) feature += axesA[i] * (Sign(dot) * Component(a.Half, i));
        }
        BoxDistance(b, feature, out _, out point);
        return depth > 0f;
    }

    // The unbiased overlap along the chosen normal.
    private static float UnbiasedOverlap(in WorldShape a, in WorldShape b, Vector3 n, Span<Vector3> axesA, Span<Vector3> axesB) =>
        Project(a.Half, axesA, n) + Project(b.Half, axesB, n) - MathF.Abs(Vector3.Dot(b.A - a.A, n));

    /// <summary>
    /// Half the width of the box's shadow on a unit axis. A box with halves of 1 turned 45° about z
    /// measures 0.707 + 0.707, about 1.41, along x.
    /// </summary>
    private static float Project(Vector3 half, Span<Vector3> axes, Vector3 axis) =>
        half.X * MathF.Abs(Vector3.Dot(axes[0], axis)) + half.Y * MathF.Abs(Vector3.Dot(axes[1], axis)) + half.Z * MathF.Abs(Vector3.Dot(axes[2], axis));
}
