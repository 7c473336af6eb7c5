using System.Collections.Concurrent;
using System.Reflection;
using System.Reflection.Metadata;
using System.Runtime.Serialization;

namespace Zorbex.Game.Core;

/// <summary>
/// The closed set of record classes the byte format knows, with each class's saved fields in
/// declaration order. Only classes registered here (by code, never by a name read from bytes) are
/// written or read back; a field marked [NonSerialized] is left out.
/// </summary>
internal static class RecordSchema
{
    private static readonly ConcurrentDictionary<Type, ClassSchema> s_byType = new();
    private static readonly ConcurrentDictionary<string, ClassSchema> s_byName = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<Type, ListSchema> s_lists = new();
    private static readonly object s_lock = new();

    public const string SystemLibrary = "mscorlib, Version=4.0.0.0, Culture=neutral, PublicKeyToken=b77a5c561934e089";

    /// <summary>The schema of a record class, registering it (and the classes its fields name) on first use.</summary>
    public static ClassSchema Of(Type type)
    {
        // A schema still being built is seen only by the thread building it (a class naming itself),
        // which holds the lock; any other thread waits for it whole.
        if (s_byType.TryGetValue(type, out var known) && known.IsComplete) return known;
        lock (s_lock)
        {
            return s_byType.TryGetValue(type, out known) ? known : Build(type);
        }
    }

    /// <summary>The registered class of a name as the bytes give it, or none.</summary>
    public static ClassSchema? Find(TypeName name)
    {
        if (!s_byName.TryGetValue(name.FullName, out var schema)) return null;
        return name.AssemblyName?.Name == schema.Library ? schema : null;
    }

    private static ClassSchema Build(Type type)
    {
        if (!type.IsClass || type.IsAbstract || type.IsGenericType || !IsRecordClass(type))
            throw new SerializationException($"Type '{type.FullName}' is not a serialisable record class.");
        var ctor = type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new SerializationException($"Type '{type.FullName}' needs a constructor without parameters.");
        var schema = new ClassSchema(type, type.FullName!, type.Assembly.GetName().Name!, () => ctor.Invoke(null));
        // Registered before its fields are worked out, so a class may name itself.
        s_byType[type] = schema;
        try
        {
            var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                .Where(f => !IsNotSaved(f))
                .OrderBy(f => f.MetadataToken)
                .Select(FieldOf)
                .ToArray();
            schema.Fields = fields;
            // Compiled once here, when the record is first met (at load or by the start's warm-up), not in the first
            // save: an emitted method is compiled at its first call, so it is called once with no record, which it
            // leaves at once.
            var writeFields = NrbfRecordWriter.FieldWriterOf(schema);
            writeFields(null!, null!);
            schema.WriteFields = writeFields;
        }
        catch
        {
            s_byType.TryRemove(type, out _);
            throw;
        }
        s_byName[schema.Name] = schema;
        return schema;
    }

    // [Serializable] and [NonSerialized] mark record classes and unsaved fields. The flags that hold
    // them are marked obsolete with the old formatter; we only read the marks, never that formatter.
#pragma warning disable SYSLIB0050
    private static bool IsRecordClass(Type t) => (t.Attributes & TypeAttributes.Serializable) != 0;

    private static bool IsNotSaved(FieldInfo f) => (f.Attributes & FieldAttributes.NotSerialized) != 0;
#pragma warning restore SYSLIB0050

    private static FieldSchema FieldOf(FieldInfo field)
    {
        var t = field.FieldType;
        if (TryPrimitive(t, out var prim)) return new FieldSchema(field, MemberKind.Primitive, prim);
        if (t == typeof(string)) return new FieldSchema(field, MemberKind.String, 0);
        if (t.IsArray && t.GetArrayRank() == 1)
        {
            var e = t.GetElementType()!;
            if (e == typeof(string)) return new FieldSchema(field, MemberKind.StringArray, 0);
            if (!e.IsEnum && TryPrimitive(e, out var ep)) return new FieldSchema(field, MemberKind.PrimitiveArray, ep);
        }
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return new FieldSchema(field, MemberKind.List, 0) { List = ListOf(t) };
        if (t.IsClass && IsRecordClass(t) && !t.IsArray && !t.IsGenericType && t != typeof(object))
            return new FieldSchema(field, MemberKind.Class, 0) { Class = Of(t) };
        throw new SerializationException($"Field '{field.DeclaringType?.Name}.{field.Name}' of type '{t.Name}' cannot be saved.");
    }

    public static ListSchema ListOf(Type listType)
    {
        if (s_lists.TryGetValue(listType, out var known)) return known;
        var e = listType.GetGenericArguments()[0];
        ListSchema list;
        if (e == typeof(string))
        {
            list = new ListSchema(listType, MemberKind.StringArray, 0, null, "System.String, " + SystemLibrary);
        }
        else if (!e.IsEnum && TryPrimitive(e, out var prim))
        {
            list = new ListSchema(listType, MemberKind.PrimitiveArray, prim, null, e.FullName + ", " + SystemLibrary);
        }
        else if (e.IsClass && !e.IsGenericType && e != typeof(string))
        {
            var element = Of(e);
            list = new ListSchema(listType, MemberKind.Class, 0, element, element.Name + ", " + element.Library);
        }
        else
        {
            throw new SerializationException($"A list of '{e.Name}' cannot be saved.");
        }
        return s_lists.GetOrAdd(listType, list);
    }

    private static bool TryPrimitive(Type t, out NrbfPrimitive prim)
    {
        if (t.IsEnum)
        {
            // Enumerations are saved as their number, so the format names no enumeration type.
            if (Enum.GetUnderlyingType(t) != typeof(int)) throw new SerializationException($"Enumeration '{t.Name}' must be based on int.");
            prim = NrbfPrimitive.Int32;
            return true;
        }
        prim = Type.GetTypeCode(t) switch
        {
            TypeCode.Boolean => NrbfPrimitive.Boolean,
            TypeCode.Byte => NrbfPrimitive.Byte,
            TypeCode.Int16 => NrbfPrimitive.Int16,
            TypeCode.Int32 => NrbfPrimitive.Int32,
            TypeCode.Int64 => NrbfPrimitive.Int64,
            TypeCode.Single => NrbfPrimitive.Single,
            TypeCode.Double => NrbfPrimitive.Double,
            _ => 0,
        };
        return prim != 0;
    }
}

internal enum MemberKind
{
    Primitive,
    String,
    PrimitiveArray,
    StringArray,
    Class,
    List,
}

internal sealed class ClassSchema(Type type, string name, string library, Func<object> create)
{
    public Type Type { get; } = type;
    public string Name { get; } = name;
    public string Library { get; } = library;
    public Func<object> Create { get; } = create;
    public FieldSchema[] Fields { get; set; } = [];

    private volatile Action<object, NrbfRecordWriter>? _writeFields;

    /// <summary>Writes an instance's saved field values in order; set last, once the schema is whole.</summary>
    public Action<object, NrbfRecordWriter> WriteFields
    {
        get => _writeFields ?? throw new InvalidOperationException($"The schema of '{Name}' is still being built.");
        set => _writeFields = value;
    }

    public bool IsComplete => _writeFields is not null;

    /// <summary>The libraries of this class and every class it reaches, in the order the writer declares them.</summary>
    public string[]? Libraries { get; set; }
}

internal sealed class FieldSchema(FieldInfo field, MemberKind kind, NrbfPrimitive primitive)
{
    public FieldInfo Field { get; } = field;
    public string Name => Field.Name;
    public MemberKind Kind { get; } = kind;
    public NrbfPrimitive Primitive { get; } = primitive;
    public Type? EnumType { get; } = field.FieldType.IsEnum ? field.FieldType : null;
    public ClassSchema? Class { get; init; }
    public ListSchema? List { get; init; }
}

/// <summary>A list is saved as the system list class: its items array, its size and a version.</summary>
internal sealed class ListSchema
{
    public ListSchema(Type listType, MemberKind items, NrbfPrimitive primitive, ClassSchema? element, string elementName)
    {
        ListType = listType;
        Items = items;
        Primitive = primitive;
        Element = element;
        Name = "System.Collections.Generic.List`1[[" + elementName + "]]";
        NormalName = TypeName.Parse(Name).FullName;
    }

    public Type ListType { get; }
    public MemberKind Items { get; }
    public NrbfPrimitive Primitive { get; }
    public ClassSchema? Element { get; }
    public string Name { get; }
    public string NormalName { get; }
}

/// <summary>The format's primitive type numbers, for the primitives records may hold.</summary>
internal enum NrbfPrimitive : byte
{
    Boolean = 1,
    Byte = 2,
    Double = 6,
    Int16 = 7,
    Int32 = 8,
    Int64 = 9,
    Single = 11,
}
