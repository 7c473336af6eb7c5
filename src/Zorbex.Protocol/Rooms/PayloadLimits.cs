namespace Zorbex.Protocol.Rooms;

/// <summary>Bounds a reader enforces, so a hostile packet cannot make it allocate or recurse without end.</summary>
public sealed record PayloadLimits
{
    public static PayloadLimits Default { get; } = new();

    /// <summary>Longest string, in UTF-8 bytes.</summary>
    public int MaxStringBytes { get; init; } = 4096;

    /// <summary>Longest byte array.</summary>
    public int MaxBytesLength { get; init; } = 16 * 1024;

    /// <summary>Most elements of any array.</summary>
    public int MaxArrayLength { get; init; } = 1024;

    /// <summary>Most entries of one table.</summary>
    public int MaxTableEntries { get; init; } = 512;

    /// <summary>Deepest nesting of arrays and tables.</summary>
    public int MaxDepth { get; init; } = 6;
}
