namespace Zorbex.Protocol.Rooms;

/// <summary>
/// Custom properties of a room or a player, and the content of raised events. Keys are case-sensitive;
/// a null value in an update removes the key.
/// </summary>
public sealed class PropertyTable : Dictionary<string, object?>
{
    public PropertyTable()
        : base(StringComparer.Ordinal)
    {
    }

    /// <summary>An empty table with room for <paramref name="capacity"/> keys before it grows.</summary>
    public PropertyTable(int capacity)
        : base(capacity, StringComparer.Ordinal)
    {
    }

    public PropertyTable(IDictionary<string, object?> source)
        : base(source, StringComparer.Ordinal)
    {
    }

    /// <summary>The value of <paramref name="key"/> when it is present and of type <typeparamref name="T"/>.</summary>
    public bool TryGet<T>(string key, out T value)
    {
        if (TryGetValue(key, out var raw) && raw is T typed)
        {
            value = typed;
            return true;
        }

        value = default!;
        return false;
    }
}
