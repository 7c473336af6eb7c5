/*
 * Holds the smallest and largest corner of a box and answers overlap, containment, ray and
 * distance tests by comparing or clamping each axis on its own. Faces count as part of the box, so
 * boxes that only touch still overlap.
 */
using System.Numerics;

namespace Zorbex.Engine.Physics;

/// <summary>An axis-aligned box in world space (the broad phase's currency).</summary>
public readonly struct Aabb
{
    public readonly Vector3 Min;
    public readonly Vector3 Max;

    /// <summary>
    /// The corners are stored as given, not sorted: Min must not exceed Max on an axis, or the
    /// tests below fail.
    /// </summary>
    public Aabb(Vector3 min, Vector3 max)
    {
        Min = min;
        Max = max;
    }

    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Extents => (Max - Min) * 0.5f;

    public static Aabb FromCenter(Vector3 center, Vector3 extents) => new(center - extents, center + extents);

    public Aabb Union(in Aabb other) => new(Vector3.Min(Min, other.Min), Vector3.Max(Max, other.Max));

    public Aabb Expanded(float margin) => new(Min - new Vector3(margin), Max + new Vector3(margin));

    public bool Overlaps(in Aabb o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Entry distance of a ray (inverse direction given) within [0, maxT], or false.</summary>
    public bool RayEnters(Vector3 origin, Vector3 invDir, float maxT, out float tEnter)
    {
        // On each axis the ray is between the two faces from tmin to tmax, and it hits if the
        // three spans and [0, maxT] share a stretch. With faces at x 2 and 4, origin 0 and inverse
        // direction 1, the span is 2 to 4. An origin inside gives entry 0.
        var t1 = (Min - origin) * invDir;
        var t2 = (Max - origin) * invDir;
        var tmin = Vector3.Min(t1, t2);
        var tmax = Vector3.Max(t1, t2);
        tEnter = MathF.Max(MathF.Max(tmin.X, tmin.Y), MathF.Max(tmin.Z, 0f));
        var tExit = MathF.Min(MathF.Min(tmax.X, tmax.Y), MathF.Min(tmax.Z, maxT));
        return tEnter <= tExit;
    }

    public float DistanceSquared(Vector3 p)
    {
        var q = Vector3.Clamp(p, Min, Max);
        return Vector3.DistanceSquared(p, q);
    }
}
