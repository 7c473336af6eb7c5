/*
 * Writes an object graph in the .NET binary serialization format (NRBF), reading fields by
 * reflection in the order RecordSchema gives them. Write emits the header and the library records,
 * then walks from the root through WriteClass and WriteValue, nesting an object where it is first
 * met, and closes with the end marker. Libraries and objects draw their ids from one counter, so
 * the order of writing decides the numbers. A second meeting of the same instance becomes a
 * reference, and a class or list type is described once and pointed to afterwards. These tables
 * belong to one stream, which is why Write makes a new instance per call.
 */
using System.Collections;
using System.Runtime.Serialization;
using System.Text;

using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Core.Record;

/// <summary>
/// The record writer as it was before its compiled field readers: every value read by reflection and
/// written through a <see cref="BinaryWriter"/>. Kept as the measure of the bytes players' saves hold.
/// </summary>
internal sealed class ReflectionRecordWriter
{
    /// <summary>
    /// Record type bytes, which tell a reader what follows. The format fixes their values, so
    /// renumbering one makes the stream unreadable.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryObjectString = 6;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ArraySinglePrimitive = 15;
    private const byte ArraySingleObject = 16;
    private const byte ArraySingleString = 17;

    /// <summary>
    /// Member type bytes used inside a class description. They are a separate set of numbers: 1
    /// means a string here but ClassWithId as a record type.
    /// </summary>
    private const byte TypePrimitive = 0;
    private const byte TypeString = 1;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;
    private const byte TypeObjectArray = 5;
    private const byte TypeStringArray = 6;
    private const byte TypePrimitiveArray = 7;

    private readonly BinaryWriter _w;
    /// <summary>
    /// Keyed by reference, not by equality: two equal strings held as separate instances get an id
    /// each, while one shared instance is written once.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Maps a class or list schema to the id of the first object written with its description.
    /// Lookup is by reference, so a type must keep the same schema instance throughout a write or
    /// it is described again.
    /// </summary>
    private readonly Dictionary<object, int> _metadata = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    private int _nextId = 1;

    /// <summary>
    /// The stream stays open because it belongs to the caller. The writer is not disposed, so Write
    /// has to flush it.
    /// </summary>
    private ReflectionRecordWriter(Stream stream) => _w = new BinaryWriter(stream, Encoding.UTF8, leaveOpen: true);

    public static void Write(Stream stream, object root)
    {
        var schema = RecordSchema.Of(root.GetType());
        var writer = new ReflectionRecordWriter(stream);
        var libraries = LibrariesOf(schema);
        // The libraries take the first ids, so the root is the object right after them.
        writer.WriteHeader(libraries.Count + 1);
        // Libraries must come before the root: WriteClass looks their ids up and does not create
        // them. With two libraries they take ids 1 and 2, and the root becomes 3, as the header
        // has already announced.
        foreach (var library in libraries) writer.LibraryId(library);
        writer.WriteClass(root, schema);
        writer._w.Write(MessageEnd);
        writer._w.Flush();
    }

    /// <summary>
    /// Walks the schemas reachable from the root, not the objects, so a library is listed even when
    /// the fields using it are null. The order of discovery sets the library ids. Because a stack
    /// is used, the last class field of a schema is visited first.
    /// </summary>
    private static List<string> LibrariesOf(ClassSchema root)
    {
        var libraries = new List<string>();
        var seen = new HashSet<ClassSchema>();
        var pending = new Stack<ClassSchema>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var schema = pending.Pop();
            // Stops the walk from looping when a class refers to itself, directly or through
            // another class.
            if (!seen.Add(schema)) continue;
            if (!libraries.Contains(schema.Library)) libraries.Add(schema.Library);
            foreach (var f in schema.Fields)
            {
                if (f.Class is not null) pending.Push(f.Class);
                if (f.List?.Element is not null) pending.Push(f.List.Element);
            }
        }
        return libraries;
    }

    private void WriteHeader(int rootId)
    {
        _w.Write(SerializedStreamHeader);
        _w.Write(rootId);
        _w.Write(-1); // header id
        _w.Write(1); // major version
        _w.Write(0); // minor version
    }

    private int LibraryId(string library)
    {
        if (_libraries.TryGetValue(library, out var id)) return id;
        id = _nextId++;
        _libraries[library] = id;
        _w.Write(BinaryLibrary);
        _w.Write(id);
        _w.Write(library);
        return id;
    }

    /// <summary>
    /// True means the value is fully written as a reference and the caller must stop; false means
    /// nothing was written.
    /// </summary>
    private bool WriteReferenceIfSeen(object value)
    {
        if (!_ids.TryGetValue(value, out var id)) return false;
        _w.Write(MemberReference);
        _w.Write(id);
        return true;
    }

    /// <summary>
    /// Registers the value before its contents are written, so that a cycle back to it finds the id
    /// and becomes a reference.
    /// </summary>
    private int NewId(object value)
    {
        var id = _nextId++;
        _ids[value] = id;
        return id;
    }

    /// <summary>
    /// The first object of a class carries the full description; later ones carry their own id and
    /// the id of that first object. If the first had id 3, a later object with id 7 starts with the
    /// values 1, 7, 3, followed by its fields.
    /// </summary>
    private void WriteClass(object obj, ClassSchema schema)
    {
        if (WriteReferenceIfSeen(obj)) return;
        var fields = schema.Fields;
        if (_metadata.TryGetValue(schema, out var metadataId))
        {
            var id = NewId(obj);
            _w.Write(ClassWithId);
            _w.Write(id);
            _w.Write(metadataId);
        }
        else
        {
            // Throws if the library was not collected beforehand, before a byte of this object is
            // written.
            var libraryId = _libraries[schema.Library];
            var id = NewId(obj);
            _metadata[schema] = id;
            _w.Write(ClassWithMembersAndTypes);
            _w.Write(id);
            _w.Write(schema.Name);
            _w.Write(fields.Length);
            // Names, type bytes and additional info are three complete runs, one after another.
            // Merging the loops would interleave them and break the layout.
            foreach (var f in fields) _w.Write(f.Name);
            foreach (var f in fields) _w.Write(BinaryTypeOf(f));
            foreach (var f in fields) WriteAdditionalInfo(f);
            _w.Write(libraryId);
        }
        // Values carry no names in the stream, so they must follow the same field order as the
        // description above.
        foreach (var f in fields) WriteValue(f, f.Field.GetValue(obj));
    }

    private static byte BinaryTypeOf(FieldSchema f) => f.Kind switch
    {
        MemberKind.Primitive => TypePrimitive,
        MemberKind.String => TypeString,
        MemberKind.PrimitiveArray => TypePrimitiveArray,
        MemberKind.StringArray => TypeStringArray,
        MemberKind.List => TypeSystemClass,
        _ => TypeClass,
    };

    /// <summary>
    /// Strings and string arrays add nothing here, since their type byte already says enough. A
    /// reader expects no placeholder for them.
    /// </summary>
    private void WriteAdditionalInfo(FieldSchema f)
    {
        switch (f.Kind)
        {
            case MemberKind.Primitive:
            case MemberKind.PrimitiveArray:
                _w.Write((byte)f.Primitive);
                break;
            case MemberKind.Class:
                _w.Write(f.Class!.Name);
                _w.Write(LibraryIdForInfo(f.Class.Library));
                break;
            case MemberKind.List:
                _w.Write(f.List!.Name);
                break;
        }
    }

    /// <summary>
    /// Uses the indexer on purpose where LibraryId could be called: that method may emit a library
    /// record, which would land in the middle of a class description.
    /// </summary>
    private int LibraryIdForInfo(string library) => _libraries[library];

    /// <summary>
    /// Primitives are written as bare bytes without a record type; the other kinds start with a
    /// record byte, which is what lets them be null or a reference.
    /// </summary>
    private void WriteValue(FieldSchema f, object? value)
    {
        switch (f.Kind)
        {
            case MemberKind.Primitive:
                WritePrimitive(f.Primitive, value!);
                break;
            case MemberKind.String:
                WriteString((string?)value);
                break;
            case MemberKind.PrimitiveArray:
                // A count of -1 asks for the whole array.
                WritePrimitiveArray(f.Primitive, (Array?)value, -1);
                break;
            case MemberKind.StringArray:
                WriteStringArray((IList?)value, -1);
                break;
            case MemberKind.Class:
                // The runtime type must be exactly the declared class. A subclass instance throws,
                // because the description already written for the field names the declared class.
                if (value is null) _w.Write(ObjectNull);
                else WriteClass(value, RecordSchema.Of(value.GetType()) == f.Class ? f.Class! : throw new SerializationException($"Field '{f.Name}' holds a '{value.GetType().Name}'."));
                break;
            case MemberKind.List:
                WriteList(f.List!, (IList?)value);
                break;
        }
    }

    private void WriteString(string? value)
    {
        if (value is null)
        {
            _w.Write(ObjectNull);
            return;
        }
        // Sharing depends on the instance: the same string object met twice costs one text and one
        // reference.
        if (WriteReferenceIfSeen(value)) return;
        _w.Write(BinaryObjectString);
        _w.Write(NewId(value));
        _w.Write(value);
    }

    /// <summary>
    /// The casts unbox, so apart from Int32 the value's runtime type must match p exactly or an
    /// InvalidCastException follows.
    /// </summary>
    private void WritePrimitive(NrbfPrimitive p, object value)
    {
        switch (p)
        {
            case NrbfPrimitive.Boolean: _w.Write((bool)value); break;
            case NrbfPrimitive.Byte: _w.Write((byte)value); break;
            case NrbfPrimitive.Int16: _w.Write((short)value); break;
            case NrbfPrimitive.Int32: _w.Write(Convert.ToInt32(value)); break; // enums arrive boxed as themselves
            case NrbfPrimitive.Int64: _w.Write((long)value); break;
            case NrbfPrimitive.Single: _w.Write((float)value); break;
            case NrbfPrimitive.Double: _w.Write((double)value); break;
            default: throw new SerializationException("Unsupported primitive " + p);
        }
    }

    private void WritePrimitiveArray(NrbfPrimitive p, Array? array, int count)
    {
        if (array is null)
        {
            _w.Write(ObjectNull);
            return;
        }
        if (WriteReferenceIfSeen(array)) return;
        // A negative count means the full length; otherwise the first count elements are written
        // and count becomes the stored length.
        var n = count < 0 ? array.Length : count;
        _w.Write(ArraySinglePrimitive);
        _w.Write(NewId(array));
        _w.Write(n);
        _w.Write((byte)p);
        // The branch follows the array's runtime type, while the type byte just written came from
        // p. The two must agree or a reader misjudges the element size.
        switch (array)
        {
            case int[] a: for (var i = 0; i < n; i++) _w.Write(a[i]); break;
            case long[] a: for (var i = 0; i < n; i++) _w.Write(a[i]); break;
            case float[] a: for (var i = 0; i < n; i++) _w.Write(a[i]); break;
            case double[] a: for (var i = 0; i < n; i++) _w.Write(a[i]); break;
            case bool[] a: for (var i = 0; i < n; i++) _w.Write(a[i]); break;
            case byte[] a: _w.Write(a, 0, n); break;
            case short[] a: for (var i = 0; i < n; i++) _w.Write(a[i]); break;
            default: throw new SerializationException("Unsupported array " + array.GetType().Name);
        }
    }

    private void WriteStringArray(IList? items, int count)
    {
        if (items is null)
        {
            _w.Write(ObjectNull);
            return;
        }
        if (WriteReferenceIfSeen(items)) return;
        var n = count < 0 ? items.Count : count;
        _w.Write(ArraySingleString);
        _w.Write(NewId(items));
        _w.Write(n);
        // Elements go through WriteString, so a null becomes its own record and a repeated
        // instance becomes a reference.
        for (var i = 0; i < n; i++) WriteString((string?)items[i]);
    }

    /// <summary>
    /// A List is stored as its three fields: the items array, the size and a version number. Unlike
    /// a record class, its description carries no library id. The list takes its id before the
    /// items array does, so swapping those steps would change the numbering.
    /// </summary>
    private void WriteList(ListSchema list, IList? items)
    {
        if (items is null)
        {
            _w.Write(ObjectNull);
            return;
        }
        if (WriteReferenceIfSeen(items)) return;
        if (_metadata.TryGetValue(list, out var metadataId))
        {
            var id = NewId(items);
            _w.Write(ClassWithId);
            _w.Write(id);
            _w.Write(metadataId);
        }
        else
        {
            var id = NewId(items);
            _metadata[list] = id;
            _w.Write(SystemClassWithMembersAndTypes);
            _w.Write(id);
            _w.Write(list.Name);
            _w.Write(3);
            _w.Write("_items");
            _w.Write("_size");
            _w.Write("_version");
            _w.Write(list.Items switch
            {
                MemberKind.PrimitiveArray => TypePrimitiveArray,
                MemberKind.StringArray => TypeStringArray,
                _ => TypeObjectArray,
            });
            _w.Write(TypePrimitive);
            _w.Write(TypePrimitive);
            // Additional info follows member order: the element type for _items when it is a
            // primitive array, then Int32 for _size and for _version.
            if (list.Items == MemberKind.PrimitiveArray) _w.Write((byte)list.Primitive);
            _w.Write((byte)NrbfPrimitive.Int32);
            _w.Write((byte)NrbfPrimitive.Int32);
        }
        // The array is written at the length of the list, not its capacity: a list of 3 with room
        // for 4 stores three items and a size of 3.
        var n = items.Count;
        switch (list.Items)
        {
            case MemberKind.PrimitiveArray:
                WritePrimitiveArray(list.Primitive, ToArray(items, list.Primitive), n);
                break;
            case MemberKind.StringArray:
                // The items array belongs to the list alone, so it is never shared by reference.
                WriteStringArray(new List<string?>(items.Cast<string?>()), n);
                break;
            default:
                _w.Write(ArraySingleObject);
                // Takes a number without registering it in _ids. Leaving this out would shift the
                // ids of the objects that follow.
                _w.Write(_nextId++); // the items array is not shared with anything
                _w.Write(n);
                for (var i = 0; i < n; i++)
                {
                    // An element may be null, but its type must be exactly the element class; a
                    // subclass throws here as it does for a field.
                    var item = items[i];
                    if (item is null) _w.Write(ObjectNull);
                    else if (item.GetType() != list.Element!.Type) throw new SerializationException($"A list of '{list.Element.Type.Name}' holds a '{item.GetType().Name}'.");
                    else WriteClass(item, list.Element);
                }
                break;
        }
        // Size and version come after the whole items array because _items is the first member.
        // The version is a constant 0, so the bytes do not depend on how often the list was
        // edited.
        _w.Write(n);
        _w.Write(0);
    }

    /// <summary>
    /// WritePrimitiveArray branches on a typed array, so the list is turned into one first. A list
    /// of another element type throws, enum lists included.
    /// </summary>
    private static Array ToArray(IList items, NrbfPrimitive p) => items switch
    {
        List<int> l => l.ToArray(),
        List<long> l => l.ToArray(),
        List<float> l => l.ToArray(),
        List<double> l => l.ToArray(),
        List<bool> l => l.ToArray(),
        List<byte> l => l.ToArray(),
        List<short> l => l.ToArray(),
        _ => throw new SerializationException("Unsupported list of " + p),
    };
}
