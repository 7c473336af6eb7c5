/*
 * Serialises a graph of record objects into one binary payload. Write takes the thread's spare
 * writer, emits the header and every library the root's schema can reach, then lets WriteClass
 * walk the graph. Field values come back through WriteValue, which recurses into classes, lists,
 * arrays and strings. Libraries, objects and arrays draw ids from one counter, so the order of
 * writing decides the ids. All output gathers in a buffer through Take and reaches the stream only
 * once the whole graph has been written.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Reflection;
using System.Reflection.Emit;
using System.Runtime.InteropServices;
using System.Runtime.Serialization;
using System.Text;

namespace Zorbex.Game.Core;

/// <summary>
/// Writes a graph of record classes in the binary object format (MS-NRBF): header, library,
/// class records with member names and types, values, message end. Records are written where they
/// are first met; an object met again is written as a reference to its id. Field values are read
/// by a method compiled once per class (no reflection, no boxing), and the bytes are gathered in a
/// buffer each thread keeps for its next write, then handed to the stream in one piece.
/// </summary>
internal sealed class NrbfRecordWriter
{
    /// <summary>
    /// These bytes open each record and tell a reader what follows. The format fixes their values,
    /// so changing one makes the output unreadable.
    /// </summary>
    private const byte SerializedStreamHeader = 0;
    /// <summary>
    /// For later objects of a class: carries the id of an earlier object whose names and types
    /// apply again, instead of repeating them.
    /// </summary>
    private const byte ClassWithId = 1;
    /// <summary>
    /// Unlike ClassWithMembersAndTypes, this record names no library; lists use it.
    /// </summary>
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
    /// Member types inside class metadata, numbered apart from the record kinds above: 1 is a
    /// string here but ClassWithId there. Both sets are plain bytes, so the compiler will not
    /// notice a mix-up.
    /// </summary>
    private const byte TypePrimitive = 0;
    private const byte TypeString = 1;
    private const byte TypeSystemClass = 3;
    private const byte TypeClass = 4;
    private const byte TypeObjectArray = 5;
    private const byte TypeStringArray = 6;
    private const byte TypePrimitiveArray = 7;

    // A writer whose buffer outgrew this is not kept for the thread's next write.
    private const int KeptBufferLimit = 1024 * 1024;

    /// <summary>
    /// Null while a write is running, so a nested Write on the same thread creates its own writer
    /// instead of sharing a half-filled buffer.
    /// </summary>
    [ThreadStatic] private static NrbfRecordWriter? t_spare;

    /// <summary>
    /// Compared by reference, not by Equals: two equal strings in separate instances are written
    /// twice, while one instance used twice becomes a reference.
    /// </summary>
    private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    /// <summary>
    /// Maps a class or list schema to the id of the first object written with it, which is the id a
    /// ClassWithId record points to.
    /// </summary>
    private readonly Dictionary<object, int> _metadata = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<string, int> _libraries = new(StringComparer.Ordinal);
    private byte[] _buffer = new byte[16 * 1024];
    private int _length;
    /// <summary>
    /// Starts at 1 and must rise for every library, object and array, including those that are not
    /// registered in _ids.
    /// </summary>
    private int _nextId = 1;

    private NrbfRecordWriter()
    {
    }

    public static void Write(Stream stream, object root)
    {
        var schema = RecordSchema.Of(root.GetType());
        var writer = t_spare ?? new NrbfRecordWriter();
        t_spare = null;
        try
        {
            // Worked out on the first write of this root class and then kept on its schema.
            var libraries = schema.Libraries ??= LibrariesOf(schema);
            // The libraries take the first ids, so the root is the object right after them.
            writer.WriteHeader(libraries.Length + 1);
            // Called for its effect: it writes the library record and stores the id that class
            // metadata looks up later.
            foreach (var library in libraries) writer.LibraryId(library);
            writer.WriteClass(root, schema);
            writer.WriteByte(MessageEnd);
            // The stream is first touched here, so an exception while walking the graph leaves no
            // partial record in it.
            stream.Write(writer._buffer, 0, writer._length);
        }
        finally
        {
            // Runs after a failure too. Clearing the maps lets go of the saved objects, which the
            // spare writer would otherwise keep alive, and restarts the ids for the next payload.
            writer.Reset();
            if (writer._buffer.Length <= KeptBufferLimit) t_spare = writer;
        }
    }

    private void Reset()
    {
        _ids.Clear();
        _metadata.Clear();
        _libraries.Clear();
        _length = 0;
        _nextId = 1;
    }

    /// <summary>
    /// The method that writes a class's saved values in order: a primitive straight from its field
    /// (an enumeration as its int), anything else through <see cref="WriteValue"/>. Emitted directly
    /// rather than built from an expression tree, whose compiler is itself a large first compile
    /// with tiered compilation off.
    /// </summary>
    internal static Action<object, NrbfRecordWriter> FieldWriterOf(ClassSchema schema)
    {
        var fields = schema.Fields;
        // Looked up once, as every field that is not a primitive calls the same method.
        var writeValue = Method(nameof(WriteValue));
        // The fields array is the delegate's target, so the method finds a field's schema by its index.
        var method = new DynamicMethod("Write" + schema.Type.Name, typeof(void),
            [typeof(FieldSchema[]), typeof(object), typeof(NrbfRecordWriter)], typeof(NrbfRecordWriter), skipVisibility: true);
        var il = method.GetILGenerator();
        var record = il.DeclareLocal(schema.Type);
        var end = il.DefineLabel();
        // A null record jumps straight to the return, before the writer is used. The warm-up call
        // at the end depends on this, as it passes null for both arguments.
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Brfalse, end);
        // One cast into a typed local serves all the field loads below.
        il.Emit(OpCodes.Ldarg_1);
        il.Emit(OpCodes.Castclass, schema.Type);
        il.Emit(OpCodes.Stloc, record);
        for (var i = 0; i < fields.Length; i++)
        {
            var f = fields[i];
            // The writer goes on the stack first because it is the instance for either call below.
            il.Emit(OpCodes.Ldarg_2);
            if (f.Kind == MemberKind.Primitive)
            {
                // An int-based enumeration is its int on the stack.
                il.Emit(OpCodes.Ldloc, record);
                il.Emit(OpCodes.Ldfld, f.Field);
                il.Emit(OpCodes.Call, PrimitiveWriter(f.Primitive));
            }
            else
            {
                // Pushes fields[i] and then the field's value, in WriteValue's parameter order.
                // These fields hold references, so nothing needs boxing.
                il.Emit(OpCodes.Ldarg_0);
                il.Emit(OpCodes.Ldc_I4, i);
                il.Emit(OpCodes.Ldelem_Ref);
                il.Emit(OpCodes.Ldloc, record);
                il.Emit(OpCodes.Ldfld, f.Field);
                il.Emit(OpCodes.Call, writeValue);
            }
        }
        il.MarkLabel(end);
        il.Emit(OpCodes.Ret);
        // Binding the array as target fills the first of the three parameters, which leaves the
        // two that Action declares.
        var write = method.CreateDelegate<Action<object, NrbfRecordWriter>>(fields);
        // Called once with no record, which writes nothing, so the method is compiled now, while the
        // record loads, and not inside the first save's frame.
        write(null!, null!);
        return write;
    }

    /// <summary>
    /// Runs while the method is being emitted, so an unsupported primitive fails when the field
    /// writer is built and not in the middle of a save.
    /// </summary>
    private static MethodInfo PrimitiveWriter(NrbfPrimitive p) => p switch
    {
        NrbfPrimitive.Boolean => Method(nameof(WriteBoolean)),
        NrbfPrimitive.Byte => Method(nameof(WriteByte)),
        NrbfPrimitive.Int16 => Method(nameof(WriteInt16)),
        NrbfPrimitive.Int32 => Method(nameof(WriteInt32)),
        NrbfPrimitive.Int64 => Method(nameof(WriteInt64)),
        NrbfPrimitive.Single => Method(nameof(WriteSingle)),
        NrbfPrimitive.Double => Method(nameof(WriteDouble)),
        _ => throw new SerializationException("Unsupported primitive " + p),
    };

    /// <summary>
    /// Finds a method by name alone, so it must be non-public, an instance method and not
    /// overloaded. Making it public would give null here, and a second overload would throw
    /// AmbiguousMatchException.
    /// </summary>
    private static MethodInfo Method(string name) =>
        typeof(NrbfRecordWriter).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Walks the schemas, not the objects, so it also lists libraries of classes that a given graph
    /// holds no instance of. The root's own library comes first.
    /// </summary>
    private static string[] LibrariesOf(ClassSchema root)
    {
        var libraries = new List<string>();
        var seen = new HashSet<ClassSchema>();
        var pending = new Stack<ClassSchema>();
        pending.Push(root);
        while (pending.Count > 0)
        {
            var schema = pending.Pop();
            // Classes may refer to themselves or to each other; skipping those already seen is
            // what ends the walk.
            if (!seen.Add(schema)) continue;
            if (!libraries.Contains(schema.Library)) libraries.Add(schema.Library);
            foreach (var f in schema.Fields)
            {
                if (f.Class is not null) pending.Push(f.Class);
                // Only the element class matters: the list itself is written as a system class,
                // without a library.
                if (f.List?.Element is not null) pending.Push(f.List.Element);
            }
        }
        return [.. libraries];
    }

    /// <summary>
    /// The root id is written before the root exists, so it has to be predicted. With two libraries
    /// taking ids 1 and 2, the caller passes 3, and the first NewId call must return exactly that.
    /// </summary>
    private void WriteHeader(int rootId)
    {
        WriteByte(SerializedStreamHeader);
        WriteInt32(rootId);
        WriteInt32(-1); // header id
        WriteInt32(1); // major version
        WriteInt32(0); // minor version
    }

    /// <summary>
    /// Repeated calls return the stored id and write nothing, so each library appears once in the
    /// payload.
    /// </summary>
    private int LibraryId(string library)
    {
        if (_libraries.TryGetValue(library, out var id)) return id;
        id = _nextId++;
        _libraries[library] = id;
        WriteByte(BinaryLibrary);
        WriteInt32(id);
        WriteString(library);
        return id;
    }

    /// <summary>
    /// Returns true when a reference was written, in which case the caller must write nothing more
    /// for this value.
    /// </summary>
    private bool WriteReferenceIfSeen(object value)
    {
        if (!_ids.TryGetValue(value, out var id)) return false;
        WriteByte(MemberReference);
        WriteInt32(id);
        return true;
    }

    /// <summary>
    /// Callers must register a value before writing its contents, so that a cycle back to it finds
    /// the id and becomes a reference instead of endless recursion.
    /// </summary>
    private int NewId(object value)
    {
        var id = _nextId++;
        _ids[value] = id;
        return id;
    }

    private void WriteClass(object obj, ClassSchema schema)
    {
        if (WriteReferenceIfSeen(obj)) return;
        var fields = schema.Fields;
        // The first object of a class carries its full metadata; later ones cost 9 bytes before
        // their values: the record kind, their own id and the id of that first object.
        if (_metadata.TryGetValue(schema, out var metadataId))
        {
            var id = NewId(obj);
            WriteByte(ClassWithId);
            WriteInt32(id);
            WriteInt32(metadataId);
        }
        else
        {
            // Throws if the library has not been written. Write emits all of them beforehand,
            // because a library record cannot be placed inside this one.
            var libraryId = _libraries[schema.Library];
            var id = NewId(obj);
            _metadata[schema] = id;
            WriteByte(ClassWithMembersAndTypes);
            WriteInt32(id);
            WriteString(schema.Name);
            WriteInt32(fields.Length);
            // Names, types and extra type details are three runs in the same field order, and a
            // reader pairs them by position. The loops therefore cannot be merged into one.
            foreach (var f in fields) WriteString(f.Name);
            foreach (var f in fields) WriteByte(BinaryTypeOf(f));
            foreach (var f in fields) WriteAdditionalInfo(f);
            WriteInt32(libraryId);
        }
        // Values carry no names, so they must follow in the order of schema.Fields used for the
        // metadata above.
        schema.WriteFields(obj, this);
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
    /// Must agree with BinaryTypeOf: primitives and their arrays need the primitive's code, classes
    /// a name and library id, lists a name. Strings and string arrays add nothing, and an extra
    /// byte would shift all that follows.
    /// </summary>
    private void WriteAdditionalInfo(FieldSchema f)
    {
        switch (f.Kind)
        {
            case MemberKind.Primitive:
            case MemberKind.PrimitiveArray:
                WriteByte((byte)f.Primitive);
                break;
            case MemberKind.Class:
                WriteString(f.Class!.Name);
                WriteInt32(_libraries[f.Class.Library]);
                break;
            case MemberKind.List:
                WriteString(f.List!.Name);
                break;
        }
    }

    /// <summary>A value that is not a primitive; called by the compiled field writers.</summary>
    private void WriteValue(FieldSchema f, object? value)
    {
        switch (f.Kind)
        {
            case MemberKind.String:
                WriteStringObject((string?)value);
                break;
            case MemberKind.PrimitiveArray:
                WritePrimitiveArray(f.Primitive, (Array?)value);
                break;
            case MemberKind.StringArray:
                WriteStringArray((IList?)value);
                break;
            case MemberKind.Class:
                // An exact type match skips the schema lookup. Any other runtime type passes only
                // if RecordSchema.Of gives the field's own schema; otherwise the write fails, as
                // the metadata has already promised that class.
                if (value is null) WriteByte(ObjectNull);
                else if (value.GetType() == f.Class!.Type) WriteClass(value, f.Class);
                else WriteClass(value, RecordSchema.Of(value.GetType()) == f.Class ? f.Class : throw new SerializationException($"Field '{f.Name}' holds a '{value.GetType().Name}'."));
                break;
            case MemberKind.List:
                WriteList(f.List!, (IList?)value);
                break;
            default:
                throw new SerializationException($"Field '{f.Name}' is not written as a value.");
        }
    }

    private void WriteStringObject(string? value)
    {
        if (value is null)
        {
            WriteByte(ObjectNull);
            return;
        }
        // Strings take ids like other objects, so one instance used by several fields is stored
        // once.
        if (WriteReferenceIfSeen(value)) return;
        WriteByte(BinaryObjectString);
        WriteInt32(NewId(value));
        WriteString(value);
    }

    /// <summary>
    /// The header takes its element code from the schema, while the items are written by the
    /// array's runtime type; the two must agree. An int array of 3 takes 10 bytes of header and 12
    /// of items.
    /// </summary>
    private void WritePrimitiveArray(NrbfPrimitive p, Array? array)
    {
        if (array is null)
        {
            WriteByte(ObjectNull);
            return;
        }
        if (WriteReferenceIfSeen(array)) return;
        WritePrimitiveArrayHeader(p, NewId(array), array.Length);
        switch (array)
        {
            case int[] a: WriteItems(a); break;
            case long[] a: WriteItems(a); break;
            case float[] a: WriteItems(a); break;
            case double[] a: WriteItems(a); break;
            case bool[] a: WriteItems(a); break;
            case byte[] a: WriteItems(a); break;
            case short[] a: WriteItems(a); break;
            default: throw new SerializationException("Unsupported array " + array.GetType().Name);
        }
    }

    private void WritePrimitiveArrayHeader(NrbfPrimitive p, int id, int count)
    {
        WriteByte(ArraySinglePrimitive);
        WriteInt32(id);
        WriteInt32(count);
        WriteByte((byte)p);
    }

    private void WriteStringArray(IList? items)
    {
        if (items is null)
        {
            WriteByte(ObjectNull);
            return;
        }
        if (WriteReferenceIfSeen(items)) return;
        WriteStringItems(items, NewId(items));
    }

    /// <summary>
    /// Serves string arrays and string lists alike. The caller supplies the id: a registered one
    /// for an array field, an unregistered one for a list's items. Each null costs one ObjectNull
    /// byte.
    /// </summary>
    private void WriteStringItems(IList items, int id)
    {
        var n = items.Count;
        WriteByte(ArraySingleString);
        WriteInt32(id);
        WriteInt32(n);
        for (var i = 0; i < n; i++) WriteStringObject((string?)items[i]);
    }

    /// <summary>
    /// Writes a list as a class of three members, "_items", "_size" and "_version", with the items
    /// array nested where the first value belongs.
    /// </summary>
    private void WriteList(ListSchema list, IList? items)
    {
        if (items is null)
        {
            WriteByte(ObjectNull);
            return;
        }
        if (WriteReferenceIfSeen(items)) return;
        if (_metadata.TryGetValue(list, out var metadataId))
        {
            var id = NewId(items);
            WriteByte(ClassWithId);
            WriteInt32(id);
            WriteInt32(metadataId);
        }
        else
        {
            var id = NewId(items);
            // Metadata is kept per list schema, so the next list of this kind refers back to this
            // one.
            _metadata[list] = id;
            WriteByte(SystemClassWithMembersAndTypes);
            WriteInt32(id);
            WriteString(list.Name);
            WriteInt32(3);
            WriteString("_items");
            WriteString("_size");
            WriteString("_version");
            // One type byte for each member in the order of the names: the items array first, then
            // size and version.
            WriteByte(list.Items switch
            {
                MemberKind.PrimitiveArray => TypePrimitiveArray,
                MemberKind.StringArray => TypeStringArray,
                _ => TypeObjectArray,
            });
            WriteByte(TypePrimitive);
            WriteByte(TypePrimitive);
            // Extra details follow the types in member order. Only a primitive array needs one for
            // its items; the two Int32 codes belong to "_size" and "_version".
            if (list.Items == MemberKind.PrimitiveArray) WriteByte((byte)list.Primitive);
            WriteByte((byte)NrbfPrimitive.Int32);
            WriteByte((byte)NrbfPrimitive.Int32);
        }
        // The items array belongs to the list alone, so it is never shared by reference: it takes an
        // id of its own and nothing can refer to it.
        var n = items.Count;
        switch (list.Items)
        {
            // This guarded case has to stand before the general one, which would also match an
            // empty list.
            case MemberKind.PrimitiveArray when n == 0:
                // The items of an empty list are the list class's one shared empty array, which the
                // bytes have always held once, and every other empty list of that kind refers to.
                WritePrimitiveArray(list.Primitive, EmptyItemsOf(items, list.Primitive));
                break;
            case MemberKind.PrimitiveArray:
                // The id is used up without being stored in _ids.
                WritePrimitiveArrayHeader(list.Primitive, _nextId++, n);
                switch (items)
                {
                    // Reads the list's own storage without copying, limited to its Count, so spare
                    // capacity is not written. The list must not change while the span is in use.
                    case List<int> l: WriteItems(CollectionsMarshal.AsSpan(l)); break;
                    case List<long> l: WriteItems(CollectionsMarshal.AsSpan(l)); break;
                    case List<float> l: WriteItems(CollectionsMarshal.AsSpan(l)); break;
                    case List<double> l: WriteItems(CollectionsMarshal.AsSpan(l)); break;
                    case List<bool> l: WriteItems(CollectionsMarshal.AsSpan(l)); break;
                    case List<byte> l: WriteItems(CollectionsMarshal.AsSpan(l)); break;
                    case List<short> l: WriteItems(CollectionsMarshal.AsSpan(l)); break;
                    default: throw new SerializationException("Unsupported list of " + list.Primitive);
                }
                break;
            case MemberKind.StringArray:
                WriteStringItems(items, _nextId++);
                break;
            default:
                WriteByte(ArraySingleObject);
                WriteInt32(_nextId++);
                WriteInt32(n);
                for (var i = 0; i < n; i++)
                {
                    var item = items[i];
                    // Items must have exactly the element's type, with no schema lookup as a
                    // fallback. A null item still takes a slot, which keeps the array as long as
                    // the announced count.
                    if (item is null) WriteByte(ObjectNull);
                    else if (item.GetType() != list.Element!.Type) throw new SerializationException($"A list of '{list.Element.Type.Name}' holds a '{item.GetType().Name}'.");
                    else WriteClass(item, list.Element);
                }
                break;
        }
        // The size equals the length of the items array just written.
        WriteInt32(n);
        // A constant version keeps the bytes independent of how often the list was modified.
        WriteInt32(0);
    }

    /// <summary>
    /// On an empty list, ToArray returns one shared instance per element type. That identity lets
    /// the second empty list of a kind find the array in _ids and write a reference.
    /// </summary>
    private static Array EmptyItemsOf(IList items, NrbfPrimitive p) => items switch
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

    // The primitives, little-endian, as the format has them.

    private Span<byte> Take(int count)
    {
        // Grows to at least double, or to the exact need if that is larger. With 16380 of 16384
        // bytes used, asking for 8 gives 32768, while asking for 100000 gives 116380.
        if (_buffer.Length - _length < count)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, _length + count));
        // Fill the span before the next Take: growing replaces the buffer, and a span from before
        // would still point to the old one.
        var span = _buffer.AsSpan(_length, count);
        _length += count;
        return span;
    }

    private void WriteBoolean(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    private void WriteByte(byte value) => Take(1)[0] = value;

    private void WriteInt16(short value) => BinaryPrimitives.WriteInt16LittleEndian(Take(2), value);

    private void WriteInt32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    private void WriteInt64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    private void WriteSingle(float value) => BinaryPrimitives.WriteSingleLittleEndian(Take(4), value);

    private void WriteDouble(double value) => BinaryPrimitives.WriteDoubleLittleEndian(Take(8), value);

    /// <summary>A length-prefixed UTF-8 string: its byte count in 7-bit groups, then the bytes.</summary>
    private void WriteString(string value)
    {
        // The prefix counts UTF-8 bytes, not characters, so it has to be computed before the text
        // is encoded.
        var count = Encoding.UTF8.GetByteCount(value);
        var length = (uint)count;
        while (length >= 0x80)
        {
            // The high bit says another group follows, lowest group first. A count of 300 gives
            // 0xAC, then 300 >> 7 = 2 ends the loop and is written as 0x02. An empty string is a
            // single 0 byte.
            WriteByte((byte)(length | 0x80));
            length >>= 7;
        }
        WriteByte((byte)length);
        Encoding.UTF8.GetBytes(value, Take(count));
    }

    /// <summary>
    /// Bytes have no byte order, so they can be copied as one block.
    /// </summary>
    private void WriteItems(ReadOnlySpan<byte> items) => items.CopyTo(Take(items.Length));

    /// <summary>
    /// Goes through WriteBoolean so that each item is stored as exactly 0 or 1.
    /// </summary>
    private void WriteItems(ReadOnlySpan<bool> items)
    {
        foreach (var item in items) WriteBoolean(item);
    }

    /// <summary>
    /// Like the wider overloads below, it writes item by item to keep the little-endian order
    /// whatever the machine's own order is.
    /// </summary>
    private void WriteItems(ReadOnlySpan<short> items)
    {
        foreach (var item in items) WriteInt16(item);
    }

    private void WriteItems(ReadOnlySpan<int> items)
    {
        foreach (var item in items) WriteInt32(item);
    }

    private void WriteItems(ReadOnlySpan<long> items)
    {
        foreach (var item in items) WriteInt64(item);
    }

    private void WriteItems(ReadOnlySpan<float> items)
    {
        foreach (var item in items) WriteSingle(item);
    }

    private void WriteItems(ReadOnlySpan<double> items)
    {
        foreach (var item in items) WriteDouble(item);
    }
}
