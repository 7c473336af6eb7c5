using System.Collections;
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.CompilerServices;

namespace Zorbex.Engine.Core;

// Bringing a kept copy back as a new copy of its template, in the room it has.
internal static partial class ObjectCloner
{
    public static bool Reuse(GameObject original, GameObject kept, Transform? parent, Vector3 position, Quaternion rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        ArgumentNullException.ThrowIfNull(kept);
        var runtime = Runtime.Current;
        if (!kept.IsKept || kept.Runtime != runtime || kept.Transform.Parent is not null || original.IsDestroyed || !runtime.MayReuse(kept)
            || !Matches(original, kept))
            return false;
        // The thread's own table for reuses, apart from the copies': a copy made while the kept tree wakes (an effect
        // of one of its parts) would otherwise leave its smaller table in place of this one, to grow again next time.
        var map = t_reuseMap ?? new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance);
        t_reuseMap = null;
        try
        {
            MapTree(original, kept, map);
            kept.UnderConstruction = true;
            Revive(original, kept, runtime, map);
            runtime.Relist(kept);
            if (parent is not null) kept.Transform.SetParent(parent, false);
            kept.Transform.SetPositionAndRotation(position, rotation);
            kept.UnderConstruction = false;
            runtime.RefreshActivation(kept);
            return true;
        }
        finally
        {
            map.Clear();
            // A reuse inside this one (a part's wake bringing back another kept tree) put its own back: the larger stays.
            if (t_reuseMap is null || t_reuseMap.EnsureCapacity(0) < map.EnsureCapacity(0)) t_reuseMap = map;
        }
    }

    [ThreadStatic] private static Dictionary<EngineObject, EngineObject>? t_reuseMap;

    public static void PrepareReuse(GameObject original)
    {
        PrepareReuseTree(original);
        // The table a reuse of it fills, with room for its whole tree.
        var (objects, components) = Count(original);
        (t_reuseMap ??= new Dictionary<EngineObject, EngineObject>(ReferenceEqualityComparer.Instance)).EnsureCapacity(2 * objects + components);
    }

    private static void PrepareReuseTree(GameObject original)
    {
        foreach (var part in original.Components)
        {
            if (part is Transform) continue;
            CopierOf(part.GetType());
            foreach (var f in ReusedFields(part.GetType()))
            {
                var t = f.FieldType;
                var value = t.IsValueType ? null : f.GetValue(part);
                if (value is not null) KindOf(value.GetType());
                if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) FillerOf(t);
                else if (value is IList list && list.GetType().IsGenericType && list.GetType().GetGenericTypeDefinition() == typeof(List<>))
                    FillerOf(list.GetType());
            }
        }
        var children = original.Transform;
        for (var i = 0; i < children.ChildCount; i++) PrepareReuseTree(children.GetChild(i).GameObject);
    }

    // The kept tree holds the template's objects, and on each the template's parts in order, first; it may hold more.
    private static bool Matches(GameObject original, GameObject kept)
    {
        if (!kept.IsKept) return false;
        var parts = original.Components;
        var own = kept.Components;
        if (own.Count < parts.Count) return false;
        for (var i = 0; i < parts.Count; i++)
        {
            if (own[i].GetType() != parts[i].GetType() || !own[i].IsKept) return false;
        }
        var from = original.Transform;
        var to = kept.Transform;
        if (to.ChildCount < from.ChildCount) return false;
        for (var i = 0; i < from.ChildCount; i++)
        {
            if (!Matches(from.GetChild(i).GameObject, to.GetChild(i).GameObject)) return false;
        }
        return true;
    }

    private static void MapTree(GameObject original, GameObject kept, Dictionary<EngineObject, EngineObject> map)
    {
        map[original] = kept;
        var parts = original.Components;
        for (var i = 0; i < parts.Count; i++) map[parts[i]] = kept.Components[i];
        var from = original.Transform;
        for (var i = 0; i < from.ChildCount; i++) MapTree(from.GetChild(i).GameObject, kept.Transform.GetChild(i).GameObject, map);
    }

    private static void Revive(GameObject original, GameObject kept, Runtime runtime, Dictionary<EngineObject, EngineObject> map)
    {
        kept.Name = original.Name;
        kept.Tag = original.Tag;
        kept.Layer = original.Layer;
        kept.SetActiveSelfSilently(original.ActiveSelf);
        kept.ActiveInHierarchy = false;
        kept.SceneName = runtime.Scenes.ActiveSceneName;
        kept.KeptAcrossScenes = false;
        kept.IsDestroyed = false;
        kept.DestroyRequested = false;
        kept.IsKept = false;
        kept.KeepRequested = false;
        kept.AssignFreshId();
        kept.Transform.CopyLocalPose(original.Transform);
        kept.Transform.ResetForReuse(original.Transform);

        // Parts added since the copy was made go for good; a new copy has none of them.
        var own = kept.Components;
        var parts = original.Components;
        for (var i = own.Count - 1; i >= parts.Count; i--) Runtime.ReleaseKept(own[i]);
        for (var i = 1; i < parts.Count; i++)
        {
            var part = own[i];
            CopierOf(part.GetType())(parts[i], part, map);
            part.ResetForReuse(parts[i]);
        }

        var from = original.Transform;
        var to = kept.Transform;
        while (to.ChildCount > from.ChildCount) Runtime.ReleaseKept(to.GetChild(to.ChildCount - 1).GameObject);
        for (var i = 0; i < from.ChildCount; i++)
        {
            var child = to.GetChild(i).GameObject;
            child.UnderConstruction = true;
            Revive(from.GetChild(i).GameObject, child, runtime, map);
            child.UnderConstruction = false;
        }
    }

    private delegate void PartCopier(Component source, Component target, Dictionary<EngineObject, EngineObject> map);

    private static readonly ConcurrentDictionary<Type, PartCopier> s_copiers = new();

    private static PartCopier CopierOf(Type type) => s_copiers.GetOrAdd(type, static t => MakeCopier(t));

    /// <summary>
    /// Sets every field of a part of <paramref name="type"/> to its template's, as the copy did: a value as it is, a
    /// reference through <see cref="RemapForReuse"/>; a <see cref="KeptOnReuseAttribute"/> field keeps its own. Compiled
    /// once per type, so a reuse reads and writes no field through reflection (which would box every value).
    /// </summary>
    private static PartCopier MakeCopier(Type type)
    {
        var method = new DynamicMethod("Reuse" + type.Name, null, [typeof(Component), typeof(Component), typeof(Dictionary<EngineObject, EngineObject>)],
            typeof(ObjectCloner).Module, skipVisibility: true);
        var il = method.GetILGenerator();
        var remap = typeof(ObjectCloner).GetMethod(nameof(RemapForReuse), BindingFlags.NonPublic | BindingFlags.Static)!;
        var source = il.DeclareLocal(type);
        var target = il.DeclareLocal(type);
        il.Emit(OpCodes.Ldarg_0);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, source);
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, type);
        il.Emit(OpCodes.Stloc, target);
        foreach (var f in ReusedFields(type))
        {
            il.Emit(OpCodes.Ldloc, target);
            il.Emit(OpCodes.Ldloc, source);
            il.Emit(OpCodes.Ldfld, f);
            if (!f.FieldType.IsValueType && !f.FieldType.IsPointer)
            {
                il.Emit(OpCodes.Ldloc, target);
                il.Emit(OpCodes.Ldfld, f);
                il.Emit(OpCodes.Ldarg_2);
                il.Emit(OpCodes.Call, remap);
                il.Emit(OpCodes.Castclass, f.FieldType);
            }
            il.Emit(OpCodes.Stfld, f);
        }
        il.Emit(OpCodes.Ret);
        var copier = method.CreateDelegate<PartCopier>();
        // Run once now, between two blank parts that are then dropped, so it is compiled where it is made (the
        // kept parts are readied before the battle) and not at the first reuse, in the middle of a battle frame.
        if (!type.IsAbstract)
            copier((Component)RuntimeHelpers.GetUninitializedObject(type), (Component)RuntimeHelpers.GetUninitializedObject(type), s_blankMap);
        return copier;
    }

    private static readonly Dictionary<EngineObject, EngineObject> s_blankMap = new(ReferenceEqualityComparer.Instance);

    // The fields of the part's own classes, and a behaviour's switch; the engine's bookkeeping of parts is not copied.
    private static List<FieldInfo> ReusedFields(Type type)
    {
        var fields = new List<FieldInfo>();
        for (var k = type; k is not null && k != typeof(Behaviour) && k != typeof(Component) && k != typeof(EngineObject); k = k.BaseType)
        {
            foreach (var f in k.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsDefined(typeof(KeptOnReuseAttribute), false)) continue;
                fields.Add(f);
            }
        }
        if (typeof(Behaviour).IsAssignableFrom(type))
            fields.Add(typeof(Behaviour).GetField("_enabled", BindingFlags.Instance | BindingFlags.NonPublic)!);
        return fields;
    }

    /// <summary>
    /// The value a reused part takes for a reference field: what a copy would take (<see cref="RemapValue"/>), in the
    /// part's own list or array (<paramref name="own"/>) when it has one of the kind and size.
    /// </summary>
    private static object? RemapForReuse(object? template, object? own, Dictionary<EngineObject, EngineObject> map)
    {
        switch (template)
        {
            case null:
                return null;
            case EngineObject eo:
                return map.TryGetValue(eo, out var mapped) ? mapped : eo;
        }
        // What kind of value by its type, looked up in a table: asking reflection here would rebuild the type's cached
        // details after every collection, a few hundred bytes for each kind of list or array a reused part holds.
        var type = template.GetType();
        if (own is null || ReferenceEquals(own, template) || own.GetType() != type) return RemapValue(template, type, map);
        switch (KindOf(type))
        {
            case ValueKind.ArrayOfValues when ((Array)own).Length == ((Array)template).Length:
                Array.Copy((Array)template, (Array)own, ((Array)own).Length);
                return own;
            case ValueKind.ArrayOfReferences when ((Array)own).Length == ((Array)template).Length:
            {
                var from = (object?[])template;
                var mine = (object?[])own;
                for (var i = 0; i < mine.Length; i++)
                    mine[i] = from[i] is EngineObject e && map.TryGetValue(e, out var m) ? m : from[i];
                return mine;
            }
            case ValueKind.List:
                FillerOf(type)((IList)template, (IList)own, map);
                return own;
            default:
                return RemapValue(template, type, map);
        }
    }

    private enum ValueKind
    {
        Other,
        ArrayOfValues,
        ArrayOfReferences,
        List,
    }

    private static readonly ConcurrentDictionary<Type, ValueKind> s_kinds = new();

    private static ValueKind KindOf(Type type) => s_kinds.GetOrAdd(type, static t =>
        t.IsSZArray ? (t.GetElementType()!.IsValueType ? ValueKind.ArrayOfValues : ValueKind.ArrayOfReferences)
        : t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) ? ValueKind.List
        : ValueKind.Other);

    private static readonly ConcurrentDictionary<Type, Action<IList, IList, Dictionary<EngineObject, EngineObject>>> s_listFillers = new();

    private static Action<IList, IList, Dictionary<EngineObject, EngineObject>> FillerOf(Type listType) =>
        s_listFillers.GetOrAdd(listType, static t =>
        {
            var filler = typeof(ObjectCloner).GetMethod(nameof(FillList), BindingFlags.NonPublic | BindingFlags.Static)!
                .MakeGenericMethod(t.GetGenericArguments()[0]).CreateDelegate<Action<IList, IList, Dictionary<EngineObject, EngineObject>>>();
            // Compiled where it is made, as a part's copier is: run once between two empty lists.
            filler((IList)Activator.CreateInstance(t)!, (IList)Activator.CreateInstance(t)!, s_blankMap);
            return filler;
        });

    // The template's items, pointed into the kept tree, in the kept list's room.
    private static void FillList<T>(IList source, IList target, Dictionary<EngineObject, EngineObject> map)
    {
        var from = (List<T>)source;
        var to = (List<T>)target;
        to.Clear();
        for (var i = 0; i < from.Count; i++)
        {
            var item = from[i];
            if (!typeof(T).IsValueType && item is EngineObject e && map.TryGetValue(e, out var m)) item = (T)(object)m;
            to.Add(item);
        }
    }
}
