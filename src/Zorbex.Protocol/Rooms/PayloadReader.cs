/*
 * Decodes one payload from a span, moving a single cursor forward with each read. Fixed-size reads
 * go through Need, lengths through ReadCount, and a tagged value starts with a one-byte tag on
 * which ReadValue or SkipValue branches. Lists and tables recurse into those two, raising the
 * depth counter on the way in and lowering it on the way out. Fields carry no names, so calls must
 * come in the order in which the data was written. After an exception the cursor and the depth may
 * stand partway through a value, so the reader is not to be used further.
 */
using System.Buffers.Binary;
using System.Numerics;
using System.Text;

namespace Zorbex.Protocol.Rooms;

/// <summary>
/// Reads what <see cref="PayloadWriter"/> wrote. Every read checks the bounds and the limits and throws
/// <see cref="PayloadException"/> on a short, malformed or oversized input; it never reads past the span.
/// </summary>
public ref struct PayloadReader
{
    // Throws on bytes that are not UTF-8; one for every read, as it holds no state.
    private static readonly UTF8Encoding s_strict = new(false, true);

    private readonly ReadOnlySpan<byte> _data;
    private readonly PayloadLimits _limits;
    /// <summary>
    /// Index of the next unread byte. The reader is a struct, so a copy passed by value would
    /// advance alone; helpers that share one take it by ref.
    /// </summary>
    private int _position;
    private int _depth;

    public PayloadReader(ReadOnlySpan<byte> data, PayloadLimits? limits = null)
    {
        _data = data;
        _limits = limits ?? PayloadLimits.Default;
        _position = 0;
        _depth = 0;
    }

    /// <summary>
    /// Noted before a skip and handed to Slice afterwards, this yields the raw bytes of what was
    /// passed over.
    /// </summary>
    public readonly int Position => _position;

    public readonly int Remaining => _data.Length - _position;

    /// <summary>
    /// Leftover bytes raise no error in any read, so a caller that needs an exact fit tests this at
    /// the end.
    /// </summary>
    public readonly bool AtEnd => _position >= _data.Length;

    /// <summary>The bytes from <paramref name="start"/> up to the current position.</summary>
    public readonly ReadOnlySpan<byte> Slice(int start) => _data[start.._position];

    public readonly ReadOnlySpan<byte> RemainingSpan => _data[_position..];

    public byte ReadByte()
    {
        Need(1);
        return _data[_position++];
    }

    /// <summary>
    /// Only the two bytes WriteBool emits are accepted, so 2 or 255 is an error and not true.
    /// </summary>
    public bool ReadBool() => ReadByte() switch
    {
        0 => false,
        1 => true,
        _ => throw new PayloadException("A flag is neither 0 nor 1."),
    };

    public int ReadInt()
    {
        Need(4);
        var v = BinaryPrimitives.ReadInt32LittleEndian(_data[_position..]);
        _position += 4;
        return v;
    }

    public long ReadLong()
    {
        Need(8);
        var v = BinaryPrimitives.ReadInt64LittleEndian(_data[_position..]);
        _position += 8;
        return v;
    }

    public float ReadFloat()
    {
        Need(4);
        var v = BinaryPrimitives.ReadSingleLittleEndian(_data[_position..]);
        _position += 4;
        return v;
    }

    public double ReadDouble()
    {
        Need(8);
        var v = BinaryPrimitives.ReadDoubleLittleEndian(_data[_position..]);
        _position += 8;
        return v;
    }

    /// <summary>
    /// Decodes a length sent as groups of seven bits, lowest first, where a set top bit means
    /// another byte follows. 300 arrives as 0xAC 0x02: 0x2C gives 44, then 2 shifted left by 7 adds
    /// 256.
    /// </summary>
    public int ReadCount()
    {
        uint result = 0;
        // Shifts run 0, 7, 14, 21, 28, so at most five bytes are taken; a fifth with its top bit
        // set falls out of the loop to the throw.
        for (var shift = 0; shift < 35; shift += 7)
        {
            var b = ReadByte();
            result |= (uint)(b & 0x7F) << shift;
            if ((b & 0x80) == 0)
            {
                // The sum is unsigned, so a set bit 31 shows up here instead of turning into a
                // negative count.
                if (result > int.MaxValue)
                {
                    break;
                }

                return (int)result;
            }
        }

        throw new PayloadException("A length is malformed.");
    }

    /// <summary>
    /// Null and empty stay distinct: the length is sent plus one, so 0 is null, 1 is empty and 4
    /// stands before three bytes.
    /// </summary>
    public string? ReadString()
    {
        if (!TryReadUtf8(out var utf8))
        {
            return null;
        }

        try
        {
            // The strict decoder throws on bad bytes where the default one would put in
            // replacement characters; the catch turns that into the exception type the other reads
            // use.
            return s_strict.GetString(utf8);
        }
        catch (DecoderFallbackException)
        {
            throw new PayloadException("A string is not valid UTF-8.");
        }
    }

    /// <summary>
    /// A string that must be present, as its checked UTF-8 bytes in the input: for a relay that only compares it and
    /// passes it on, so no string is made.
    /// </summary>
    public ReadOnlySpan<byte> ReadRequiredStringUtf8()
    {
        if (!TryReadUtf8(out var utf8))
        {
            throw new PayloadException("A required string is missing.");
        }

        if (!System.Text.Unicode.Utf8.IsValid(utf8))
        {
            throw new PayloadException("A string is not valid UTF-8.");
        }

        return utf8;
    }

    /// <summary>A string's bytes, unchecked; false for a null string.</summary>
    private bool TryReadUtf8(out ReadOnlySpan<byte> utf8)
    {
        var marked = ReadCount();
        if (marked == 0)
        {
            utf8 = default;
            return false;
        }

        var bytes = marked - 1;
        if (bytes > _limits.MaxStringBytes)
        {
            throw new PayloadException($"A string of {bytes} bytes is over the limit of {_limits.MaxStringBytes}.");
        }

        Need(bytes);
        utf8 = _data.Slice(_position, bytes);
        _position += bytes;
        return true;
    }

    /// <summary>A string that must be present.</summary>
    public string ReadRequiredString() => ReadString() ?? throw new PayloadException("A required string is missing.");

    public Vector2 ReadVector2() => new(ReadFloat(), ReadFloat());

    public Vector3 ReadVector3() => new(ReadFloat(), ReadFloat(), ReadFloat());

    public Quaternion ReadQuaternion() => new(ReadFloat(), ReadFloat(), ReadFloat(), ReadFloat());

    public object?[] ReadValues()
    {
        // Each value has at least its tag byte, hence a minimum of 1. The count is checked before
        // the array is allocated.
        var count = ReadArrayLength(1);
        var values = new object?[count];
        Enter();
        for (var i = 0; i < count; i++)
        {
            values[i] = ReadValue();
        }

        _depth--;
        return values;
    }

    /// <summary>
    /// Reads an untagged table: a count, then a key and a tagged value per entry. A key that occurs
    /// twice keeps its last value, since the indexer overwrites.
    /// </summary>
    public PropertyTable ReadTable()
    {
        var count = ReadTableCount();
        Enter();
        var table = new PropertyTable();
        for (var i = 0; i < count; i++)
        {
            var key = ReadRequiredString();
            table[key] = ReadValue();
        }

        _depth--;
        return table;
    }

    /// <summary>
    /// Reads a table into <paramref name="table"/> (emptied first), its keys taken from <paramref name="keys"/>: a
    /// reader that handles table after table with the same keys makes neither a table nor a key for each.
    /// </summary>
    public void ReadTableInto(PropertyTable table, KeyPool keys)
    {
        // Cleared before the first check, so after an exception the table is empty or holds just
        // the entries read so far.
        table.Clear();
        var count = ReadTableCount();
        Enter();
        // One stack buffer serves all keys of this table. Nested tables go through ReadTable,
        // which uses neither this buffer nor the pool.
        Span<char> chars = stackalloc char[KeyPool.LongestKey];
        for (var i = 0; i < count; i++)
        {
            if (!TryReadUtf8(out var utf8))
            {
                throw new PayloadException("A required string is missing.");
            }

            string key;
            try
            {
                // A UTF-8 string has no more characters than bytes.
                key = utf8.Length <= chars.Length ? keys.Get(chars[..s_strict.GetChars(utf8, chars)]) : s_strict.GetString(utf8);
            }
            catch (DecoderFallbackException)
            {
                throw new PayloadException("A string is not valid UTF-8.");
            }

            table[key] = ReadValue();
        }

        _depth--;
    }

    /// <summary>A table's count of entries, checked against the limit and against what the rest of the input can hold.</summary>
    private int ReadTableCount()
    {
        // A count of 300 needs at least 600 bytes after it; the multiplication below is done in
        // long, so a raised limit cannot overflow it.
        var count = ReadCount();
        if (count > _limits.MaxTableEntries)
        {
            throw new PayloadException($"A table of {count} entries is over the limit of {_limits.MaxTableEntries}.");
        }

        // Each entry takes at least two bytes, so a count the rest of the packet cannot hold is rejected early.
        if (count * 2L > Remaining)
        {
            throw new PayloadException("A table is cut short.");
        }

        return count;
    }

    /// <summary>
    /// Reads a tag and then the body it implies. Null and the booleans have no body, the tag being
    /// the whole value.
    /// </summary>
    public object? ReadValue()
    {
        var tag = (ValueTag)ReadByte();
        switch (tag)
        {
            case ValueTag.Null:
                return null;
            case ValueTag.False:
                return false;
            case ValueTag.True:
                return true;
            case ValueTag.Byte:
                return ReadByte();
            case ValueTag.Int:
                return ReadInt();
            case ValueTag.Long:
                return ReadLong();
            case ValueTag.Float:
                return ReadFloat();
            case ValueTag.Double:
                return ReadDouble();
            case ValueTag.String:
                return ReadString();
            case ValueTag.Vector2:
                return ReadVector2();
            case ValueTag.Vector3:
                return ReadVector3();
            case ValueTag.Quaternion:
                return ReadQuaternion();
            case ValueTag.Bytes:
            {
                var length = ReadCount();
                if (length > _limits.MaxBytesLength)
                {
                    throw new PayloadException($"A byte array of {length} is over the limit of {_limits.MaxBytesLength}.");
                }

                Need(length);
                // Copied, so the result does not change when the input buffer is reused.
                var bytes = _data.Slice(_position, length).ToArray();
                _position += length;
                return bytes;
            }

            case ValueTag.IntArray:
            {
                var ints = new int[ReadArrayLength(4)];
                for (var i = 0; i < ints.Length; i++)
                {
                    ints[i] = ReadInt();
                }

                return ints;
            }

            case ValueTag.FloatArray:
            {
                var floats = new float[ReadArrayLength(4)];
                for (var i = 0; i < floats.Length; i++)
                {
                    floats[i] = ReadFloat();
                }

                return floats;
            }

            case ValueTag.StringArray:
            {
                var strings = new string?[ReadArrayLength(1)];
                for (var i = 0; i < strings.Length; i++)
                {
                    strings[i] = ReadString();
                }

                return strings;
            }

            case ValueTag.ObjectArray:
                return ReadValues();
            case ValueTag.Player:
                return new PlayerRef(ReadInt());
            case ValueTag.Table:
                return ReadTable();
            default:
                // Nothing on the wire tells how long an unknown value is, so reading cannot go on
                // past it.
                throw new PayloadException($"Unknown value tag {(byte)tag}.");
        }
    }

    /// <summary>Checks and passes over a list of tagged values without keeping them (the server relays bytes as they came).</summary>
    public void SkipValues()
    {
        var count = ReadArrayLength(1);
        Enter();
        for (var i = 0; i < count; i++)
        {
            SkipValue();
        }

        _depth--;
    }

    /// <summary>
    /// Must consume the same bytes as ReadValue for each tag, or the next read starts in the wrong
    /// place. A new tag needs a case in both and in the writer.
    /// </summary>
    public void SkipValue()
    {
        var tag = (ValueTag)ReadByte();
        switch (tag)
        {
            case ValueTag.Null or ValueTag.False or ValueTag.True:
                return;
            case ValueTag.Byte:
                Advance(1);
                return;
            case ValueTag.Int or ValueTag.Float or ValueTag.Player:
                Advance(4);
                return;
            case ValueTag.Long or ValueTag.Double or ValueTag.Vector2:
                Advance(8);
                return;
            case ValueTag.Vector3:
                Advance(12);
                return;
            case ValueTag.Quaternion:
                Advance(16);
                return;
            case ValueTag.String:
                SkipString();
                return;
            case ValueTag.Bytes:
            {
                var length = ReadCount();
                if (length > _limits.MaxBytesLength)
                {
                    throw new PayloadException($"A byte array of {length} is over the limit of {_limits.MaxBytesLength}.");
                }

                Advance(length);
                return;
            }

            case ValueTag.IntArray or ValueTag.FloatArray:
                // ReadArrayLength has shown that this product fits in the remaining input, so it
                // cannot overflow.
                Advance(ReadArrayLength(4) * 4);
                return;
            case ValueTag.StringArray:
            {
                var count = ReadArrayLength(1);
                for (var i = 0; i < count; i++)
                {
                    SkipString();
                }

                return;
            }

            case ValueTag.ObjectArray:
                SkipValues();
                return;
            case ValueTag.Table:
            {
                // Nothing is allocated from this count, so it is held only to the limit; a count
                // too large for the input fails at the first missing byte.
                var count = ReadCount();
                if (count > _limits.MaxTableEntries)
                {
                    throw new PayloadException($"A table of {count} entries is over the limit of {_limits.MaxTableEntries}.");
                }

                Enter();
                for (var i = 0; i < count; i++)
                {
                    SkipString(required: true);
                    SkipValue();
                }

                _depth--;
                return;
            }

            default:
                throw new PayloadException($"Unknown value tag {(byte)tag}.");
        }
    }

    /// <summary>
    /// Consumes a string under the same limit and UTF-8 check as the reading methods, without
    /// decoding it, so bytes passed on as they came hold no text that a strict reader would reject.
    /// </summary>
    private void SkipString(bool required = false)
    {
        var marked = ReadCount();
        if (marked == 0)
        {
            if (required)
            {
                throw new PayloadException("A required string is missing.");
            }

            return;
        }

        if (marked - 1 > _limits.MaxStringBytes)
        {
            throw new PayloadException($"A string of {marked - 1} bytes is over the limit of {_limits.MaxStringBytes}.");
        }

        Need(marked - 1);
        if (!System.Text.Unicode.Utf8.IsValid(_data.Slice(_position, marked - 1)))
        {
            throw new PayloadException("A string is not valid UTF-8.");
        }

        _position += marked - 1;
    }

    /// <summary>
    /// Reads an element count and rejects one the rest of the input cannot hold, so a few bytes
    /// cannot claim a large array. The caller gives the fewest bytes one element can take.
    /// </summary>
    private int ReadArrayLength(int minElementSize)
    {
        var count = ReadCount();
        if (count > _limits.MaxArrayLength)
        {
            throw new PayloadException($"An array of {count} elements is over the limit of {_limits.MaxArrayLength}.");
        }

        if ((long)count * minElementSize > Remaining)
        {
            throw new PayloadException("An array is cut short.");
        }

        return count;
    }

    /// <summary>
    /// Opens one nesting level; the caller lowers the depth again when its loop is done. With the
    /// default limit of 6, a sixth level passes and a seventh throws. Int, float, string and byte
    /// arrays hold no tagged values and do not count.
    /// </summary>
    private void Enter()
    {
        if (++_depth > _limits.MaxDepth)
        {
            throw new PayloadException($"Values are nested deeper than {_limits.MaxDepth}.");
        }
    }

    private void Advance(int count)
    {
        Need(count);
        _position += count;
    }

    /// <summary>
    /// Requires that many unread bytes without moving the cursor; 0 passes even at the end of the
    /// input.
    /// </summary>
    private readonly void Need(int count)
    {
        if (count < 0 || _position + count > _data.Length)
        {
            throw new PayloadException("The payload is cut short.");
        }
    }
}
