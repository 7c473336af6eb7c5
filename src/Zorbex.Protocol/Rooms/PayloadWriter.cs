/*
 * Encodes a payload front to back into one growing array, with Length as the write position. The
 * primitives call Ensure, write at Length and move it on; larger writes are built from them.
 * WriteValue puts a one-byte tag before the body and recurses for lists and tables, while
 * WriteValues and WriteTable send no tag of their own, so the reader must know to expect them.
 * PayloadLimits plays no part here: an oversized value is found only when it is read. An
 * ArgumentException leaves the bytes already written in place, so call Reset before starting a new
 * message.
 */
using System.Buffers.Binary;
using System.Collections;
using System.Numerics;
using System.Text;

namespace Zorbex.Protocol.Rooms;

/// <summary>
/// Writes messages of the room protocol into a reusable buffer: plain fields (little-endian, lengths as
/// variable-length integers) and tagged values of the types calls, events, streams and properties carry.
/// </summary>
public sealed class PayloadWriter
{
    private byte[] _buffer;

    public PayloadWriter(int capacity = 256)
    {
        // At least 16, because Ensure grows by doubling and would never get past a size of 0.
        _buffer = new byte[Math.Max(16, capacity)];
    }

    public int Length { get; private set; }

    /// <summary>
    /// A view of the live buffer: writes after a Reset overwrite it, and growth leaves it on the
    /// old array. Use ToArray to keep the bytes.
    /// </summary>
    public ReadOnlySpan<byte> Written => _buffer.AsSpan(0, Length);

    /// <summary>The backing buffer; valid up to <see cref="Length"/>.</summary>
    public byte[] Buffer => _buffer;

    /// <summary>
    /// Keeps the array, so the next message reuses the grown space.
    /// </summary>
    public void Reset() => Length = 0;

    public byte[] ToArray() => Written.ToArray();

    public void WriteByte(byte value)
    {
        Ensure(1);
        _buffer[Length++] = value;
    }

    public void WriteBool(bool value) => WriteByte(value ? (byte)1 : (byte)0);

    public void WriteInt(int value)
    {
        Ensure(4);
        BinaryPrimitives.WriteInt32LittleEndian(_buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void WriteLong(long value)
    {
        Ensure(8);
        BinaryPrimitives.WriteInt64LittleEndian(_buffer.AsSpan(Length), value);
        Length += 8;
    }

    public void WriteFloat(float value)
    {
        Ensure(4);
        BinaryPrimitives.WriteSingleLittleEndian(_buffer.AsSpan(Length), value);
        Length += 4;
    }

    public void WriteDouble(double value)
    {
        Ensure(8);
        BinaryPrimitives.WriteDoubleLittleEndian(_buffer.AsSpan(Length), value);
        Length += 8;
    }

    /// <summary>
    /// Sends seven bits per byte, lowest first, with the top bit set on all but the last. 300
    /// becomes 0xAC 0x02, and values below 128 take one byte.
    /// </summary>
    public void WriteCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        var v = (uint)count;
        while (v >= 0x80)
        {
            WriteByte((byte)(v | 0x80));
            v >>= 7;
        }

        WriteByte((byte)v);
    }

    /// <summary>A string, or null (written as length 0 with a marker), as UTF-8.</summary>
    public void WriteString(string? value)
    {
        if (value is null)
        {
            WriteCount(0);
            return;
        }

        // Counted first because the length precedes the text. A lone surrogate is encoded as the
        // three-byte replacement character, so the strict reader accepts it.
        var bytes = Encoding.UTF8.GetByteCount(value);
        // One more than the byte count, leaving 0 for null: an empty string sends 1 and "abc"
        // sends 4.
        WriteCount(bytes + 1);
        Ensure(bytes);
        Encoding.UTF8.GetBytes(value, _buffer.AsSpan(Length));
        Length += bytes;
    }

    /// <summary>
    /// Adds no length; a caller whose reader needs one writes it first, as the byte array case
    /// does.
    /// </summary>
    public void WriteRaw(ReadOnlySpan<byte> bytes)
    {
        Ensure(bytes.Length);
        bytes.CopyTo(_buffer.AsSpan(Length));
        Length += bytes.Length;
    }

    public void WriteVector2(Vector2 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
    }

    public void WriteVector3(Vector3 v)
    {
        WriteFloat(v.X);
        WriteFloat(v.Y);
        WriteFloat(v.Z);
    }

    public void WriteQuaternion(Quaternion q)
    {
        WriteFloat(q.X);
        WriteFloat(q.Y);
        WriteFloat(q.Z);
        WriteFloat(q.W);
    }

    /// <summary>A list of tagged values, as remote-call arguments or stream items are sent.</summary>
    public void WriteValues(IReadOnlyList<object?> values)
    {
        WriteCount(values.Count);
        foreach (var value in values)
        {
            WriteValue(value);
        }
    }

    /// <summary>A table, walked without boxing its enumerator.</summary>
    public void WriteTable(PropertyTable table)
    {
        WriteCount(table.Count);
        foreach (var (key, value) in table)
        {
            WriteString(key ?? throw new ArgumentException("A table key is null."));
            WriteValue(value);
        }
    }

    public void WriteTable(IEnumerable<KeyValuePair<string, object?>> table)
    {
        // The count goes out before the entries, so a lazy sequence is first copied to a list and
        // is enumerated only once.
        var entries = table as ICollection<KeyValuePair<string, object?>> ?? table.ToList();
        WriteCount(entries.Count);
        foreach (var (key, value) in entries)
        {
            WriteString(key ?? throw new ArgumentException("A table key is null."));
            WriteValue(value);
        }
    }

    /// <summary>One tagged value. Throws <see cref="ArgumentException"/> for a type the protocol does not carry.</summary>
    public void WriteValue(object? value)
    {
        // No numeric conversion takes place, so a short or a uint ends in the default case and
        // throws.
        switch (value)
        {
            case null:
                WriteByte((byte)ValueTag.Null);
                break;
            // The value is in the tag itself, and no body follows.
            case bool b:
                WriteByte((byte)(b ? ValueTag.True : ValueTag.False));
                break;
            case byte b:
                WriteByte((byte)ValueTag.Byte);
                WriteByte(b);
                break;
            case int i:
                WriteByte((byte)ValueTag.Int);
                WriteInt(i);
                break;
            case long l:
                WriteByte((byte)ValueTag.Long);
                WriteLong(l);
                break;
            case float f:
                WriteByte((byte)ValueTag.Float);
                WriteFloat(f);
                break;
            case double d:
                WriteByte((byte)ValueTag.Double);
                WriteDouble(d);
                break;
            case string s:
                WriteByte((byte)ValueTag.String);
                WriteString(s);
                break;
            case Vector2 v2:
                WriteByte((byte)ValueTag.Vector2);
                WriteVector2(v2);
                break;
            case Vector3 v3:
                WriteByte((byte)ValueTag.Vector3);
                WriteVector3(v3);
                break;
            case Quaternion q:
                WriteByte((byte)ValueTag.Quaternion);
                WriteQuaternion(q);
                break;
            case byte[] bytes:
                WriteByte((byte)ValueTag.Bytes);
                WriteCount(bytes.Length);
                WriteRaw(bytes);
                break;
            case int[] ints:
                WriteByte((byte)ValueTag.IntArray);
                WriteCount(ints.Length);
                foreach (var i in ints)
                {
                    WriteInt(i);
                }

                break;
            case float[] floats:
                WriteByte((byte)ValueTag.FloatArray);
                WriteCount(floats.Length);
                foreach (var f in floats)
                {
                    WriteFloat(f);
                }

                break;
            // Stands before the object array case, which also matches a string array because
            // arrays of reference types are covariant.
            case string[] strings:
                WriteByte((byte)ValueTag.StringArray);
                WriteCount(strings.Length);
                foreach (var s in strings)
                {
                    WriteString(s);
                }

                break;
            case object?[] objects:
                WriteByte((byte)ValueTag.ObjectArray);
                WriteValues(objects);
                break;
            case PlayerRef player:
                WriteByte((byte)ValueTag.Player);
                WriteInt(player.ActorNumber);
                break;
            // Takes a PropertyTable too; the static type here selects the sequence overload of
            // WriteTable.
            case IEnumerable<KeyValuePair<string, object?>> table:
                WriteByte((byte)ValueTag.Table);
                WriteTable(table);
                break;
            // Reached by dictionaries whose value type is not object, such as one of string to
            // int, and by Hashtable.
            case IDictionary dictionary:
                WriteByte((byte)ValueTag.Table);
                WriteCount(dictionary.Count);
                foreach (DictionaryEntry entry in dictionary)
                {
                    WriteString(entry.Key as string ?? throw new ArgumentException("Table keys must be strings."));
                    WriteValue(entry.Value);
                }

                break;
            default:
                throw new ArgumentException($"The room protocol cannot carry a value of type {value.GetType().Name}.");
        }
    }

    /// <summary>
    /// Makes room for that many more bytes by doubling: a 256-byte buffer with 250 used and 300
    /// wanted goes to 512, then 1024.
    /// </summary>
    private void Ensure(int more)
    {
        if (Length + more <= _buffer.Length)
        {
            return;
        }

        var size = _buffer.Length;
        while (size < Length + more)
        {
            size *= 2;
        }

        // Copies the old content and replaces the array, so a span to write into must be taken
        // after this call.
        Array.Resize(ref _buffer, size);
    }
}
