/*
 * Forwards static calls to the PhysicsWorld of whichever runtime is current and holds no state of
 * its own. Casts that want one answer go straight to the world's Cast, with radius 0 for a plain
 * ray. Queries with several results go through Hits or Touching, which fill lists owned by the
 * world; the caller then gets a fresh array, or CopyInto fills the array it brought. The next such
 * query overwrites those lists, so their contents must be copied out before control returns to
 * game code.
 */
using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Engine.Physics;

/// <summary>
/// The current runtime's physics world, as game code calls it: gravity, the layer matrix, ignored
/// pairs and the queries. Every query takes a layer mask and says whether it reports triggers.
/// </summary>
public static class Physics
{
    /// <summary>
    /// LayerMask.IgnoreRaycast serves as a layer index here; the shift turns it into the one-bit
    /// mask that queries expect.
    /// </summary>
    public const int IgnoreRaycastLayer = 1 << LayerMask.IgnoreRaycast;
    /// <summary>
    /// All bits but that one are set, so casts miss objects on the ignore layer unless the caller
    /// passes a mask that includes it.
    /// </summary>
    public const int DefaultRaycastLayers = ~IgnoreRaycastLayer;
    public const int AllLayers = ~0;

    /// <summary>
    /// Looked up afresh at each use, so a change of current runtime takes effect at once, and
    /// settings made through this class stay with the runtime they were made on.
    /// </summary>
    private static PhysicsWorld World => Runtime.Current.GetSystem<PhysicsWorld>();

    public static Vector3 Gravity
    {
        get => World.Gravity;
        set => World.Gravity = value;
    }

    /// <summary>
    /// Consulted only for queries passed UseGlobal; Collide reports triggers whatever is set here.
    /// </summary>
    public static bool QueriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    /// <summary>
    /// Changes the matrix in both directions and throws ArgumentOutOfRangeException for a layer
    /// outside 0 to 31. It governs contacts and trigger events; queries go by their own layer mask.
    /// </summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => World.IgnoreLayerCollision(layer1, layer2, ignore);

    /// <summary>
    /// Unlike the setter this does not throw: an index wraps to its low five bits, so 32 reads as
    /// layer 0.
    /// </summary>
    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => World.GetIgnoreLayerCollision(layer1, layer2);

    /// <summary>
    /// The pair is keyed on both instance ids, smaller first, so the order of the arguments does
    /// not matter.
    /// </summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true) => World.IgnoreCollision(a, b, ignore);

    public static bool GetIgnoreCollision(Collider a, Collider b) => World.GetIgnoreCollision(a, b);

    /// <summary>
    /// Useful after moving objects in the middle of a frame: queries otherwise look for moved
    /// statics only once per frame.
    /// </summary>
    public static void SyncTransforms() => World.SyncTransforms();

    // ---- Rays ----------------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.Cast(origin, 0f, direction, out _, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// On a miss, hit holds its default value. The direction need not have unit length, because
    /// Cast normalises it; a zero direction is a miss.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.Cast(origin, 0f, direction, out hit, maxDistance, layerMask, queryTriggers);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.Cast(ray.Origin, 0f, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>Every hit along the ray, nearest first.</summary>
    public static RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Hits(origin, 0f, direction, maxDistance, layerMask, queryTriggers).ToArray();

    public static RaycastHit[] RaycastAll(Ray ray, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        RaycastAll(ray.Origin, ray.Direction, maxDistance, layerMask, queryTriggers);

    /// <summary>Hits along the ray, nearest first, into <paramref name="results"/>; returns how many were written.</summary>
    public static int RaycastNonAlloc(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        CopyInto(Hits(origin, 0f, direction, maxDistance, layerMask, queryTriggers), results);

    /// <summary>The first collider on the segment from <paramref name="start"/> to <paramref name="end"/>.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Linecast(start, end, out _, layerMask, queryTriggers);

    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal)
    {
        // Cast normalises d, so the length has to go in separately as the reach. From (0,0,0) to
        // (3,0,4) the reach is 5 along (0.6,0,0.8). Equal end points give a zero direction and so
        // no hit.
        var d = end - start;
        return World.Cast(start, 0f, d, out hit, d.Length(), layerMask, queryTriggers);
    }

    // ---- Sphere sweeps -------------------------------------------------------------------------

    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.Cast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggers);

    /// <summary>
    /// A radius of 0 or less makes the sweep a plain ray.
    /// </summary>
    public static bool SphereCast(Ray ray, float radius, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.Cast(ray.Origin, radius, ray.Direction, out hit, maxDistance, layerMask, queryTriggers);

    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Hits(origin, radius, direction, maxDistance, layerMask, queryTriggers).ToArray();

    // ---- Overlaps ------------------------------------------------------------------------------

    /// <summary>Every collider touching or inside the sphere.</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        Touching(center, radius, layerMask, queryTriggers).ToArray();

    /// <summary>
    /// Results come in no order of distance, so when the array is too short the colliders left out
    /// are not necessarily the farthest.
    /// </summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        CopyInto(Touching(center, radius, layerMask, queryTriggers), results);

    /// <summary>
    /// Stops at the first match. The default mask leaves out the ignore-raycast layer while
    /// OverlapSphere's includes it, so the two can disagree when called with defaults.
    /// </summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers,
        QueryTriggerInteraction queryTriggers = QueryTriggerInteraction.UseGlobal) =>
        World.CheckSphere(center, radius, layerMask, queryTriggers);

    // The current world's own result lists, filled by one query and read before the next.
    private static List<RaycastHit> Hits(Vector3 origin, float radius, Vector3 direction, float maxDistance, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        // Read once, so that the query and the list it fills belong to the same world.
        var world = World;
        world.CastAll(origin, radius, direction, maxDistance, layerMask, queryTriggers, world.QueryHits);
        // This is the live list, not a copy; callers must finish with it before the next query.
        return world.QueryHits;
    }

    private static List<Collider> Touching(Vector3 center, float radius, int layerMask, QueryTriggerInteraction queryTriggers)
    {
        var world = World;
        world.OverlapSphere(center, radius, layerMask, queryTriggers, world.QueryColliders);
        return world.QueryColliders;
    }

    private static int CopyInto<T>(List<T> found, T[] results)
    {
        // The shorter side decides: 5 found and 3 slots write 3, while 2 found and 3 slots write 2
        // and leave the last slot as it was, so callers must go by the returned count. Cast hits
        // arrive sorted, so the nearest are the ones kept.
        var n = Math.Min(results.Length, found.Count);
        for (var i = 0; i < n; i++) results[i] = found[i];
        return n;
    }
}
