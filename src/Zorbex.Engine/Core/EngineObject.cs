using System.Numerics;

namespace Zorbex.Engine.Core;

/// <summary>
/// Base of everything that lives in the scene: game objects and their components. Gives stable
/// instance ids, the destroyed state, and the static create/destroy operations.
/// </summary>
public abstract class EngineObject
{
    private static int s_nextInstanceId;

    protected EngineObject()
    {
        InstanceId = Interlocked.Increment(ref s_nextInstanceId);
    }

    /// <summary>Unique for the life of the process; never reused.</summary>
    public int InstanceId { get; private set; }

    public virtual string Name { get; set; } = "";

    /// <summary>True once the object has been torn down (after its destroyed hook ran).</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True from the moment destruction was asked for; no hook but disabled and destroyed runs after.</summary>
    internal bool DestroyRequested { get; set; }

    /// <summary>Destroyed as far as anyone can tell, but kept whole, with its parts and their room, to be reused (see <see cref="Keep"/>).</summary>
    public bool IsKept { get; internal set; }

    /// <summary>The destroy asked for keeps the object instead (<see cref="Keep"/>).</summary>
    internal bool KeepRequested { get; set; }

    /// <summary>False for null and for destroyed objects, so `if (target)` reads as "target still exists".</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    internal void AssignFreshId() => InstanceId = Interlocked.Increment(ref s_nextInstanceId);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys an object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys an object or component after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null) return;
        if (obj.IsKept)
        {
            // Out of the game already: let go at once.
            Runtime.ReleaseKept(obj);
            return;
        }
        if (obj.IsDestroyed) return;
        // A destroy asked for after a keep wins.
        obj.KeepRequested = false;
        Runtime.Current.RequestDestroy(obj, delay);
    }

    /// <summary>
    /// Takes an object (with its children) or a component out of the game as <see cref="Destroy(EngineObject?, float)"/>
    /// does, after <paramref name="delay"/> seconds: its disabled and destroyed hooks run, its delayed calls and routines
    /// stop, and to everyone holding it, it is destroyed. But it is kept whole, with its parts and the room they made, so
    /// that <see cref="Reuse"/> brings it back as a fresh copy of its template; a kept component comes back with its object.
    /// A kept object nobody reuses is let go with <see cref="Destroy(EngineObject?)"/>.
    /// </summary>
    public static void Keep(EngineObject? obj, float delay = 0f)
    {
        if (obj is null || obj.IsDestroyed || obj is Transform) return;
        obj.KeepRequested = true;
        Runtime.Current.RequestDestroy(obj, delay);
    }

    /// <summary>
    /// Brings <paramref name="kept"/>, a kept copy of <paramref name="original"/>, back as a new copy of it at a world
    /// position and rotation: every part takes the template's settings again (with references into the tree pointed at
    /// the kept tree's own parts, and its lists and arrays filled in the room they have), gets a new instance id, and
    /// wakes, starts and runs as a new copy would, in the same frame. Parts and children added to the copy after it was
    /// made are destroyed. Returns false, and leaves <paramref name="kept"/> as it is, when it is not a kept root object
    /// whose tree still holds the template's objects and parts in order.
    /// </summary>
    public static bool Reuse(GameObject original, GameObject kept, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Reuse(original, kept, parent, position, rotation);

    /// <summary>
    /// Makes ready, ahead of a busy stretch, what the first <see cref="Reuse"/> of copies of <paramref name="original"/>
    /// would make: the compiled copy of each kind of part and of each kind of list they hold.
    /// </summary>
    public static void PrepareReuse(GameObject original) => ObjectCloner.PrepareReuse(original);

    /// <summary>Destroys at once, running the disabled and destroyed hooks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
        if (obj is { IsKept: true }) Runtime.ReleaseKept(obj);
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.DestroyNow(obj);
    }

    /// <summary>Keeps a root object (the root of <paramref name="obj"/>'s hierarchy) across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject obj)
    {
        var go = obj as GameObject ?? (obj as Component)?.GameObject;
        if (go is null) return;
        go.Transform.Root.GameObject.KeptAcrossScenes = true;
    }

    /// <summary>A copy of <paramref name="original"/> and its children, in place, with no parent.</summary>
    public static GameObject Instantiate(GameObject original) =>
        ObjectCloner.Clone(original, null, null, null, worldPositionStays: true);

    /// <summary>A copy under <paramref name="parent"/>, keeping the original's local pose (or its world pose).</summary>
    public static GameObject Instantiate(GameObject original, Transform? parent, bool worldPositionStays = false) =>
        ObjectCloner.Clone(original, parent, null, null, worldPositionStays);

    /// <summary>A copy placed at a world position and rotation, optionally under a parent.</summary>
    public static GameObject Instantiate(GameObject original, Vector3 position, Quaternion rotation, Transform? parent = null) =>
        ObjectCloner.Clone(original, parent, position, rotation, worldPositionStays: true);

    /// <summary>A copy of the game object that carries <paramref name="original"/>; returns the copy's matching component.</summary>
    public static T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null) where T : Component
    {
        var index = original.GameObject.ComponentIndex(original);
        var copy = Instantiate(original.GameObject, position, rotation, parent);
        return (T)copy.ComponentAt(index);
    }

    /// <summary>Like <see cref="Instantiate(GameObject, Transform?, bool)"/> for the object of a component.</summary>
    public static T Instantiate<T>(T original, Transform? parent = null, bool worldPositionStays = false) where T : Component
    {
        var index = original.GameObject.ComponentIndex(original);
        var copy = Instantiate(original.GameObject, parent, worldPositionStays);
        return (T)copy.ComponentAt(index);
    }
}
