namespace Zorbex.Protocol.Rooms;

/// <summary>
/// The table keys a reader has met, so a key that comes again is the same string and reading it makes none. It holds
/// at most <see cref="MostKeys"/> keys, and none longer than <see cref="LongestKey"/> characters: past that a key is
/// read as a new string, so a sender of endless new keys cannot grow it. One reader thread at a time.
/// </summary>
public sealed class KeyPool
{
    public const int MostKeys = 8192;

    public const int LongestKey = 128;

    private readonly HashSet<string> _keys = new(StringComparer.Ordinal);

    public int Count => _keys.Count;

    /// <summary>The key spelled by <paramref name="chars"/>: the pool's own string when it has it, else a new one (kept while there is room).</summary>
    public string Get(ReadOnlySpan<char> chars)
    {
        var lookup = _keys.GetAlternateLookup<ReadOnlySpan<char>>();
        if (lookup.TryGetValue(chars, out var known))
        {
            return known;
        }

        var key = new string(chars);
        if (_keys.Count < MostKeys && chars.Length <= LongestKey)
        {
            _keys.Add(key);
        }

        return key;
    }
}
