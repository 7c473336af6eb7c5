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

    /// <summary>False for null and for destroyed objects, so `if (target)` reads as "target still exists".</summary>
    public static implicit operator bool(EngineObject? obj) => obj is not null && !obj.IsDestroyed;

    internal void AssignFreshId() => InstanceId = Interlocked.Increment(ref s_nextInstanceId);

    public override string ToString() => $"{Name} ({GetType().Name})";

    /// <summary>Destroys an object (with its children) or a component at the end of this frame.</summary>
    public static void Destroy(EngineObject? obj) => Destroy(obj, 0f);

    /// <summary>Destroys an object or component after <paramref name="delay"/> seconds of scaled time.</summary>
    public static void Destroy(EngineObject? obj, float delay)
    {
        if (obj is null || obj.IsDestroyed) return;
        Runtime.Current.RequestDestroy(obj, delay);
    }

    /// <summary>Destroys at once, running the disabled and destroyed hooks before returning.</summary>
    public static void DestroyImmediate(EngineObject? obj)
    {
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
