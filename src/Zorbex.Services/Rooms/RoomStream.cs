using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

/// <summary>The values of one state-stream message, written and read in order.</summary>
public sealed class RoomStream
{
    private readonly List<object?> _values;
    private int _next;

    internal RoomStream(bool writing, List<object?> values)
    {
        IsWriting = writing;
        _values = values;
    }

    public bool IsWriting { get; }

    public bool IsReading => !IsWriting;

    public int Count => _values.Count;

    internal List<object?> Values => _values;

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

        return _next < _values.Count ? _values[_next++] : null;
    }

    /// <summary>The next value as <typeparamref name="T"/>; throws when the writer sent something else, so a reader never takes a wrong item silently.</summary>
    public T ReceiveNext<T>()
    {
        var value = ReceiveNext();
        return value is T typed
            ? typed
            : throw new InvalidCastException($"Stream item {_next} is {value?.GetType().Name ?? "missing"}, not {typeof(T).Name}.");
    }
}
