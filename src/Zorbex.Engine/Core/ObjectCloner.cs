using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;

namespace Zorbex.Engine.Core;

/// <summary>
/// Copies an object tree for instantiate. Components are copied field by field; a field that points
/// into the copied tree (an object, a component, or an array or list of them) is pointed at the copy,
/// and arrays, lists and a component's own state (<see cref="IInstanceCopy"/>) are copied so two
/// instances never share one. The copy is assembled inactive
/// and woken once complete and in place.
/// </summary>
internal static partial class ObjectCloner
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (original.IsDestroyed) throw new ArgumentException("Cannot instantiate a destroyed object.", nameof(original));
        var runtime = Runtime.Current;
        // Sized from the tree: a robot's few hundred parts would otherwise grow both a dozen times.
        var (objects, components) = Count(original);
        // The thread's last tables, taken while in use (a copy made inside a copy gets its own): a robot coming back
        // would otherwise build a table of every part of its body and guns again.
        var map = t_map ?? new Dictionary<EngineObject, EngineObject>(2 * objects + components, ReferenceEqualityComparer.Instance);
        var copies = t_copies ?? new List<(Component Copy, Component Source)>(components);
        t_map = null;
        t_copies = null;
        try
        {
            map.EnsureCapacity(2 * objects + components);
            copies.EnsureCapacity(components);
            return Clone(original, parent, position, rotation, worldPositionStays, runtime, map, copies);
        }
        finally
        {
            // Kept only for trees of a robot's size: a scene's tables would stay large, and be cleared whole at every copy.
            if (2 * objects + components <= KeptTableSize)
            {
                map.Clear();
                copies.Clear();
                t_map = map;
                t_copies = copies;
            }
        }
    }

    private const int KeptTableSize = 4096;

    [ThreadStatic] private static Dictionary<EngineObject, EngineObject>? t_map;
    [ThreadStatic] private static List<(Component Copy, Component Source)>? t_copies;

    private static GameObject Clone(GameObject original, Transform? parent, Vector3? position, Quaternion? rotation, bool worldPositionStays, Runtime runtime,
        Dictionary<EngineObject, EngineObject> map, List<(Component Copy, Component Source)> copies)
    {
        var root = CopyTree(original, runtime, map, copies);
        root.UnderConstruction = true;
        Runtime.MarkTreeInactive(root);

        if (parent is not null) root.Transform.SetParent(parent, false);
        if (position.HasValue)
        {
            root.Transform.SetPositionAndRotation(position.Value, rotation ?? Quaternion.Identity);
        }
        else if (worldPositionStays && parent is not null)
        {
            root.Transform.SetPositionAndRotation(original.Transform.Position, original.Transform.Rotation);
        }

        foreach (var (copy, source) in copies) Remap(copy, source, map);
        Physics.Rigidbody.MakeColliderRoom(copies);

        // Every object of the copy is still marked inactive, so this wakes the whole tree in order.
        root.UnderConstruction = false;
        runtime.RefreshActivation(root);
        return root;
    }

    private static (int Objects, int Components) Count(GameObject source)
    {
        var objects = 1;
        var components = source.Components.Count - 1;
        var t = source.Transform;
        for (var i = 0; i < t.ChildCount; i++)
        {
            var (o, c) = Count(t.GetChild(i).GameObject);
            objects += o;
            components += c;
        }
        return (objects, components);
    }

    private static GameObject CopyTree(GameObject source, Runtime runtime, Dictionary<EngineObject, EngineObject> map, List<(Component, Component)> copies)
    {
        var go = new GameObject(source.Name, runtime)
        {
            Tag = source.Tag,
            Layer = source.Layer,
        };
        go.SetActiveSelfSilently(source.ActiveSelf);
        go.UnderConstruction = true;
        go.ActiveInHierarchy = false;
        map[source] = go;
        map[source.Transform] = go.Transform;
        go.Transform.CopyLocalPose(source.Transform);

        foreach (var component in source.Components)
        {
            if (component is Transform || component.IsDestroyed) continue;
            var copy = component.CopyShallow();
            Runtime.AttachCopiedComponent(go, copy);
            map[component] = copy;
            copies.Add((copy, component));
        }
        // Indexed: a foreach over the read-only children boxes an enumerator for every part copied.
        var children = source.Transform;
        for (var i = 0; i < children.ChildCount; i++)
        {
            var childCopy = CopyTree(children.GetChild(i).GameObject, runtime, map, copies);
            childCopy.Transform.SetParent(go.Transform, false);
            childCopy.UnderConstruction = false;
        }
        go.UnderConstruction = false;
        return go;
    }

    private static void Remap(Component copy, Component source, Dictionary<EngineObject, EngineObject> map)
    {
        foreach (var field in FieldsOf(copy.GetType()))
        {
            var value = field.GetValue(copy);
            if (value is null) continue;
            // Already the copy's own (made fresh when the copy was reset): copying it again would only
            // allocate it twice, a particle system's room or an animator's tables at every robot's spawn.
            if (!ReferenceEquals(value, field.GetValue(source))) continue;
            var replaced = RemapValue(value, field.FieldType, map);
            if (!ReferenceEquals(replaced, value)) field.SetValue(copy, replaced);
        }
    }

    private static object RemapValue(object value, Type declared, Dictionary<EngineObject, EngineObject> map)
    {
        switch (value)
        {
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
            case IInstanceCopy own:
                return own.CopyForInstance();
            case Array array when array.Rank == 1:
            {
                var copy = (Array)array.Clone();
                if (!copy.GetType().GetElementType()!.IsValueType)
                {
                    for (var i = 0; i < copy.Length; i++)
                    {
                        if (copy.GetValue(i) is EngineObject e && map.TryGetValue(e, out var m)) copy.SetValue(m, i);
                    }
                }
                return copy;
            }
            case IList list when value.GetType().IsGenericType && value.GetType().GetGenericTypeDefinition() == typeof(List<>):
            {
                var copy = s_listMakers.GetOrAdd(value.GetType(), static t => typeof(ObjectCloner).GetMethod(nameof(MakeList), BindingFlags.NonPublic | BindingFlags.Static)!
                    .MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Func<int, IList>>())(list.Count);
                // Indexed: a foreach over the list as an IList boxes an enumerator for every list of every part copied.
                for (var i = 0; i < list.Count; i++)
                {
                    var item = list[i];
                    copy.Add(item is EngineObject e && map.TryGetValue(e, out var m) ? m : item);
                }
                return copy;
            }
            default:
                return value;
        }
    }

    // A list of the copied one's type, made without reflection's argument arrays (a robot copies dozens of lists).
    private static readonly ConcurrentDictionary<Type, Func<int, IList>> s_listMakers = new();

    private static List<T> MakeList<T>(int capacity) => new(capacity);

    private static FieldInfo[] FieldsOf(Type type) => s_fields.GetOrAdd(type, t =>
    {
        var fields = new List<FieldInfo>();
        for (var k = t; k is not null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.FieldType.IsValueType && !f.FieldType.IsGenericType) continue; // copied by value already
                if (typeof(Delegate).IsAssignableFrom(f.FieldType)) continue;
                fields.Add(f);
            }
        }
        return fields.ToArray();
    });
}
