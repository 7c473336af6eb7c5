/*
 * Turns a saved binary stream back into a graph of record objects. Read decodes the stream into
 * generic records and finds the root's schema by type name, then a fresh reader walks schema and
 * records together. ReadClass goes field by field through ReadMember, which leads back into
 * ReadClass or ReadList for nested data. Objects already built are kept by record id, so shared
 * and circular references come out as one object. The failures expected from damaged or mismatched
 * data reach the caller as SerializationException.
 */
using System.Collections;
using System.Formats.Nrbf;
using System.Runtime.Serialization;

namespace Zorbex.Game.Core;

/// <summary>
/// Reads bytes of the binary object format back into record classes. The decoder never resolves a
/// type by name; this reader maps only the classes of <see cref="RecordSchema"/>, checks every member
/// against the schema and builds nothing for bytes it cannot map whole.
/// </summary>
internal sealed class NrbfRecordReader
{
    /// <summary>Bigger than any saved record can honestly grow; refuses absurd inputs before decoding.</summary>
    public const int MaxBytes = 16 * 1024 * 1024;

    /// <summary>
    /// The root is depth 0, so depths 0 to 32 are allowed. A list takes one level and its items the
    /// next: a class in a list held by the root is at depth 2.
    /// </summary>
    private const int MaxDepth = 32;

    /// <summary>
    /// Record ids are unique only inside one payload, so this map must not outlive a single Read.
    /// </summary>
    private readonly Dictionary<SerializationRecordId, object> _built = new();

    private NrbfRecordReader() { }

    /// <summary>Reads the root record; throws <see cref="SerializationException"/> for anything it cannot map.</summary>
    public static object Read(Stream stream)
    {
        SerializationRecord root;
        try
        {
            // Counts from the current position, so bytes consumed before this call do not add to
            // the size.
            if (stream.CanSeek && stream.Length - stream.Position > MaxBytes) throw new SerializationException("The data is too large to be a saved record.");
            // The header check puts the stream back where it was, so Decode starts at the same
            // byte.
            if (!NrbfDecoder.StartsWithPayloadHeader(stream)) throw new SerializationException("The data is not in the saved record format.");
            root = NrbfDecoder.Decode(stream, new PayloadOptions(), leaveOpen: true);
        }
        catch (SerializationException)
        {
            throw;
        }
        catch (Exception e) when (e is EndOfStreamException or NotSupportedException or ArgumentException or InvalidOperationException or FormatException or OverflowException or IOException)
        {
            throw new SerializationException("The saved record data is damaged: " + e.Message, e);
        }
        if (root is not ClassRecord rootClass) throw new SerializationException("The data does not hold a record.");
        var schema = RecordSchema.Find(rootClass.TypeName) ?? throw new SerializationException($"The data holds an unknown record '{rootClass.TypeName.FullName}'.");
        try
        {
            return new NrbfRecordReader().ReadClass(rootClass, schema, 0);
        }
        catch (SerializationException)
        {
            throw;
        }
        catch (Exception e) when (e is InvalidOperationException or InvalidCastException or KeyNotFoundException or ArgumentException or OverflowException or NotSupportedException)
        {
            // Typed getters and array casts throw these when a member exists but holds another
            // type; the cause stays as the inner exception.
            throw new SerializationException("The saved record data does not match the record: " + e.Message, e);
        }
    }

    private object ReadClass(ClassRecord record, ClassSchema schema, int depth)
    {
        if (depth > MaxDepth) throw new SerializationException("The record is nested too deeply.");
        // A second reference to an id returns the object built for the first one. The exact class
        // is compared because that object goes straight into a field or list of the schema's type.
        if (_built.TryGetValue(record.Id, out var done))
        {
            return done.GetType() == schema.Type ? done : throw new SerializationException("A shared record is used as two different classes.");
        }
        // Compares schema instances, so an unknown name, for which Find gives null, fails in the
        // same way as a wrong one.
        if (RecordSchema.Find(record.TypeName) != schema) throw new SerializationException($"Expected '{schema.Name}', found '{record.TypeName.FullName}'.");
        var obj = schema.Create();
        // Registered while its fields are still unset: if A holds B and B holds A, reading B finds
        // A here instead of building it again until the depth limit throws.
        _built[record.Id] = obj;
        foreach (var f in schema.Fields)
        {
            // A member missing from older data keeps the value a new record has.
            if (!record.HasMember(f.Name)) continue;
            f.Field.SetValue(obj, ReadMember(record, f, depth));
        }
        return obj;
    }

    private object? ReadMember(ClassRecord record, FieldSchema f, int depth)
    {
        switch (f.Kind)
        {
            case MemberKind.Primitive:
                var value = ReadPrimitive(record, f.Name, f.Primitive);
                // Unboxing needs exactly an Int32, so an enumeration field must have the Int32
                // primitive; another one throws InvalidCastException.
                return f.EnumType is null ? value : Enum.ToObject(f.EnumType, (int)value);
            case MemberKind.String:
                return record.GetString(f.Name);
            case MemberKind.PrimitiveArray:
                return ReadPrimitiveArray(record.GetArrayRecord(f.Name), f.Primitive);
            case MemberKind.StringArray:
                var strings = record.GetArrayRecord(f.Name);
                return strings is null ? null : ((SZArrayRecord<string>)strings).GetArray();
            case MemberKind.Class:
                var nested = record.GetClassRecord(f.Name);
                return nested is null ? null : ReadClass(nested, f.Class!, depth + 1);
            // Lists end up here. The format stores one as a class record with its own members, not
            // as an array, so it is fetched like a nested class.
            default:
                var list = record.GetClassRecord(f.Name);
                return list is null ? null : ReadList(list, f.List!, depth + 1);
        }
    }

    private static object ReadPrimitive(ClassRecord record, string name, NrbfPrimitive p) => p switch
    {
        NrbfPrimitive.Boolean => record.GetBoolean(name),
        NrbfPrimitive.Byte => record.GetByte(name),
        NrbfPrimitive.Int16 => record.GetInt16(name),
        NrbfPrimitive.Int32 => record.GetInt32(name),
        NrbfPrimitive.Int64 => record.GetInt64(name),
        NrbfPrimitive.Single => record.GetSingle(name),
        NrbfPrimitive.Double => record.GetDouble(name),
        _ => throw new SerializationException("Unsupported primitive " + p),
    };

    /// <summary>
    /// The element type comes from the schema, and the cast fails when the stored array has another
    /// one. No conversion takes place.
    /// </summary>
    private static Array? ReadPrimitiveArray(ArrayRecord? array, NrbfPrimitive p)
    {
        if (array is null) return null;
        return p switch
        {
            NrbfPrimitive.Boolean => ((SZArrayRecord<bool>)array).GetArray(),
            NrbfPrimitive.Byte => ((SZArrayRecord<byte>)array).GetArray(),
            NrbfPrimitive.Int16 => ((SZArrayRecord<short>)array).GetArray(),
            NrbfPrimitive.Int32 => ((SZArrayRecord<int>)array).GetArray(),
            NrbfPrimitive.Int64 => ((SZArrayRecord<long>)array).GetArray(),
            NrbfPrimitive.Single => ((SZArrayRecord<float>)array).GetArray(),
            NrbfPrimitive.Double => ((SZArrayRecord<double>)array).GetArray(),
            _ => throw new SerializationException("Unsupported array of " + p),
        };
    }

    private object ReadList(ClassRecord record, ListSchema schema, int depth)
    {
        if (depth > MaxDepth) throw new SerializationException("The record is nested too deeply.");
        if (_built.TryGetValue(record.Id, out var done))
        {
            return done.GetType() == schema.ListType ? done : throw new SerializationException("A shared list is used as two different lists.");
        }
        if (record.TypeName.FullName != schema.NormalName) throw new SerializationException($"Expected '{schema.Name}', found '{record.TypeName.FullName}'.");
        // Only these two members are needed to rebuild the list; its "_version" member is ignored.
        var size = record.GetInt32("_size");
        var items = record.GetArrayRecord("_items") ?? throw new SerializationException("A list without items.");
        // The items array may be longer than the list, because it can include spare capacity: size
        // 3 with 4 items is accepted and the fourth is dropped, while size 5 with 4 items is
        // refused. Checking first also keeps a bad size out of the allocation below.
        if (items.Rank != 1 || size < 0 || size > items.Lengths[0]) throw new SerializationException("A list's size does not fit its items.");
        var list = (IList)Activator.CreateInstance(schema.ListType, size)!;
        // Registered before its items are read, so an item that refers back to this list gets the
        // same instance.
        _built[record.Id] = list;
        switch (schema.Items)
        {
            case MemberKind.PrimitiveArray:
                var values = ReadPrimitiveArray(items, schema.Primitive)!;
                for (var i = 0; i < size; i++) list.Add(values.GetValue(i));
                break;
            case MemberKind.StringArray:
                var strings = ((SZArrayRecord<string>)items).GetArray();
                for (var i = 0; i < size; i++) list.Add(strings[i]);
                break;
            default:
                // Class items arrive as undecoded records, with null for an empty slot. Nulls are
                // added too, so every item keeps its index.
                var rows = ((SZArrayRecord<SerializationRecord>)items).GetArray();
                for (var i = 0; i < size; i++)
                {
                    var row = rows[i];
                    if (row is null) list.Add(null);
                    else if (row is ClassRecord c) list.Add(ReadClass(c, schema.Element!, depth + 1));
                    else throw new SerializationException("A list item is not a record.");
                }
                break;
        }
        return list;
    }
}
