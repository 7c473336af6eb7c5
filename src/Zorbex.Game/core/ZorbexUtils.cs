using System.Runtime.Serialization;

namespace Zorbex.Game.Core;

/// <summary>
/// Record classes to bytes and back (the progress file, the cloud copy, remote-call payloads), and
/// bit flags in an int. The bytes are MS-NRBF; reading maps only the known record classes, so bytes
/// from elsewhere, damaged or hostile, end in an error and never in a half-built record.
/// </summary>
public static class ZorbexUtils
{
    /// <summary>The object graph's bytes; none for none. An unserialisable member is an error.</summary>
    public static byte[]? SerializeToByteArray(object? obj)
    {
        if (obj is null) return null;
        using var stream = new MemoryStream();
        NrbfRecordWriter.Write(stream, obj);
        return stream.ToArray();
    }

    /// <summary>
    /// The record graph in the bytes; none for none. Throws <see cref="SerializationException"/> for
    /// bytes that do not hold a known record, and <see cref="InvalidCastException"/> for a known
    /// record that is not a <typeparamref name="T"/>.
    /// </summary>
    public static T? Deserialize<T>(byte[]? bytes) where T : class
    {
        if (bytes is null) return null;
        // Make sure T and the classes it names are known before the bytes name any of them.
        RecordSchema.Of(typeof(T));
        using var stream = new MemoryStream(bytes, writable: false);
        var root = NrbfRecordReader.Read(stream);
        return root as T ?? throw new InvalidCastException($"The data holds a '{root.GetType().Name}', not a '{typeof(T).Name}'.");
    }

    /// <summary>Makes a record class known to the reader ahead of time (payload classes of other features).</summary>
    public static void RegisterRecordType(Type type) => RecordSchema.Of(type);

    public static bool IsSet(int flags, int flag) => (flags & flag) != 0;

    public static void Set(ref int flags, int flag) => flags |= flag;
}
