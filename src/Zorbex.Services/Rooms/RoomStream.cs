using System.Numerics;
using System.Runtime.CompilerServices;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

/// <summary>The values of one state-stream message, written and read in order.</summary>
/// <remarks>
/// A reading stream keeps the message's bytes and decodes each value as it is asked for, so the numbers and
/// vectors a robot streams many times a second are read without boxing; the client reuses one for every message.
/// </remarks>
public sealed class RoomStream
{
    private readonly List<object?> _values;
    private byte[] _data = [];
    private int _length;
    private int _position;
    private int _count;
    private int _next;
    private bool _fromBytes;

    /// <summary>A writing stream, or a reading one over values already decoded.</summary>
    internal RoomStream(bool writing, List<object?> values)
    {
        IsWriting = writing;
        _values = values;
    }

    /// <summary>A reading stream, filled by <see cref="Load"/>.</summary>
    internal RoomStream()
        : this(false, [])
    {
    }

    public bool IsWriting { get; }

    public bool IsReading => !IsWriting;

    public int Count => _fromBytes ? _count : _values.Count;

    internal List<object?> Values => _values;

    /// <summary>Takes in a message's values (their count, then each tagged value), already checked as well formed.</summary>
    internal void Load(ReadOnlySpan<byte> values)
    {
        if (_data.Length < values.Length)
        {
            _data = new byte[Math.Max(values.Length, _data.Length * 2)];
        }

        values.CopyTo(_data);
        _length = values.Length;
        var reader = new PayloadReader(_data.AsSpan(0, _length));
        _count = reader.ReadCount();
        _position = reader.Position;
        _next = 0;
        _fromBytes = true;
    }

    public void SendNext(object? value)
    {
        if (!IsWriting)
        {
            throw new InvalidOperationException("The stream is being read.");
        }

        _values.Add(value is RoomPlayer player ? new PlayerRef(player.ActorNumber) : value);
    }

    /// <summary>The next value, or null past the end.</summary>
    public object? ReceiveNext()
    {
        if (IsWriting)
        {
            throw new InvalidOperationException("The stream is being written.");
        }

        if (!_fromBytes)
        {
            return _next < _values.Count ? _values[_next++] : null;
        }

        if (_next >= _count)
        {
            return null;
        }

        var reader = Rest();
        var value = reader.ReadValue();
        Advance(reader.Position);
        return value;
    }

    /// <summary>The next value as <typeparamref name="T"/>; throws when the writer sent something else, so a reader never takes a wrong item silently.</summary>
    public T ReceiveNext<T>()
    {
        if (_fromBytes && _next < _count && TryReadUnboxed(out T typed))
        {
            return typed;
        }

        var value = ReceiveNext();
        return value is T boxed
            ? boxed
            : throw new InvalidCastException($"Stream item {_next} is {value?.GetType().Name ?? "missing"}, not {typeof(T).Name}.");
    }

    /// <summary>Reads the next value straight into <typeparamref name="T"/> when it is a number, flag or vector of that type.</summary>
    private bool TryReadUnboxed<T>(out T value)
    {
        var tag = (ValueTag)_data[_position];
        var reader = Rest();
        value = default!;
        if (typeof(T) == typeof(int) && tag == ValueTag.Int)
        {
            reader.ReadByte();
            var v = reader.ReadInt();
            value = Unsafe.As<int, T>(ref v);
        }
        else if (typeof(T) == typeof(float) && tag == ValueTag.Float)
        {
            reader.ReadByte();
            var v = reader.ReadFloat();
            value = Unsafe.As<float, T>(ref v);
        }
        else if (typeof(T) == typeof(bool) && tag is ValueTag.True or ValueTag.False)
        {
            var v = reader.ReadByte() == (byte)ValueTag.True;
            value = Unsafe.As<bool, T>(ref v);
        }
        else if (typeof(T) == typeof(byte) && tag == ValueTag.Byte)
        {
            reader.ReadByte();
            var v = reader.ReadByte();
            value = Unsafe.As<byte, T>(ref v);
        }
        else if (typeof(T) == typeof(long) && tag == ValueTag.Long)
        {
            reader.ReadByte();
            var v = reader.ReadLong();
            value = Unsafe.As<long, T>(ref v);
        }
        else if (typeof(T) == typeof(double) && tag == ValueTag.Double)
        {
            reader.ReadByte();
            var v = reader.ReadDouble();
            value = Unsafe.As<double, T>(ref v);
        }
        else if (typeof(T) == typeof(Vector2) && tag == ValueTag.Vector2)
        {
            reader.ReadByte();
            var v = reader.ReadVector2();
            value = Unsafe.As<Vector2, T>(ref v);
        }
        else if (typeof(T) == typeof(Vector3) && tag == ValueTag.Vector3)
        {
            reader.ReadByte();
            var v = reader.ReadVector3();
            value = Unsafe.As<Vector3, T>(ref v);
        }
        else if (typeof(T) == typeof(Quaternion) && tag == ValueTag.Quaternion)
        {
            reader.ReadByte();
            var v = reader.ReadQuaternion();
            value = Unsafe.As<Quaternion, T>(ref v);
        }
        else
        {
            return false;
        }

        Advance(reader.Position);
        return true;
    }

    private PayloadReader Rest() => new(_data.AsSpan(_position, _length - _position));

    private void Advance(int bytes)
    {
        _position += bytes;
        _next++;
    }
}
