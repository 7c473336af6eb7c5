using System.Security.Cryptography;

namespace Zorbex.Game.Core.Record;

/// <summary>
/// The progress file's guard against damage: the record's bytes, then a mark and their SHA-256.
/// The record comes first and whole, so a file without the guard (written before it existed) reads
/// as it always did, and a reader that knows no guard still finds the record where it was.
/// </summary>
internal static class ProgressFileChecksum
{
    private static readonly byte[] s_mark = "ZBX#"u8.ToArray();

    private static int TrailerLength => s_mark.Length + SHA256.HashSizeInBytes;

    /// <summary>The record's bytes followed by the mark and their checksum.</summary>
    public static byte[] Seal(ReadOnlySpan<byte> record)
    {
        var file = new byte[record.Length + TrailerLength];
        record.CopyTo(file);
        s_mark.CopyTo(file, record.Length);
        SHA256.HashData(record, file.AsSpan(record.Length + s_mark.Length));
        return file;
    }

    /// <summary>
    /// The record's bytes of a file: false when the file carries a checksum that does not match them.
    /// A file without the mark is taken whole, as files were before the checksum.
    /// </summary>
    public static bool TryOpen(byte[] file, out byte[] record)
    {
        record = file;
        if (file.Length < TrailerLength) return true;
        var length = file.Length - TrailerLength;
        if (!file.AsSpan(length, s_mark.Length).SequenceEqual(s_mark)) return true;
        record = file[..length];
        Span<byte> hash = stackalloc byte[SHA256.HashSizeInBytes];
        SHA256.HashData(record, hash);
        return hash.SequenceEqual(file.AsSpan(length + s_mark.Length));
    }
}
