using System.Buffers.Binary;

namespace Zorbex.Protocol.Backend;

/// <summary>
/// The 48-byte network time packet. Timestamps are seconds since 1900-01-01 UTC in 32.32 fixed point;
/// a value whose top bit is clear is read in the era that began in 2036.
/// </summary>
public static class NtpPacket
{
    public const int Size = 48;
    /// <summary>Leap indicator 0, version 3, mode 3 (client).</summary>
    public const byte ClientRequestHeader = 0x1B;
    public const int ModeClient = 3;
    public const int ModeServer = 4;

    private const int OriginateOffset = 24;
    private const int ReceiveOffset = 32;
    private const int TransmitOffset = 40;

    private static readonly DateTime Era0 = new(1900, 1, 1, 0, 0, 0, DateTimeKind.Utc);
    private static readonly DateTime Era1 = Era0.AddSeconds(1L << 32);

    public static byte[] CreateRequest()
    {
        var packet = new byte[Size];
        packet[0] = ClientRequestHeader;
        return packet;
    }

    public static int ModeOf(ReadOnlySpan<byte> packet) => packet[0] & 0x7;

    public static int VersionOf(ReadOnlySpan<byte> packet) => (packet[0] >> 3) & 0x7;

    /// <summary>Fills a server reply to <paramref name="request"/>; the client's transmit time becomes our originate time.</summary>
    public static void WriteReply(ReadOnlySpan<byte> request, Span<byte> reply, DateTime received, DateTime transmitted)
    {
        reply[..Size].Clear();
        var version = VersionOf(request) is >= 1 and <= 4 ? VersionOf(request) : 3;
        reply[0] = (byte)((version << 3) | ModeServer);
        reply[1] = 1; // stratum 1: this machine's own clock is the reference
        reply[2] = request[2]; // poll interval, echoed
        reply[3] = unchecked((byte)-20); // precision about a microsecond
        "LOCL"u8.CopyTo(reply[12..16]);
        WriteTimestamp(reply[16..24], received);
        request.Slice(TransmitOffset, 8).CopyTo(reply.Slice(OriginateOffset, 8));
        WriteTimestamp(reply.Slice(ReceiveOffset, 8), received);
        WriteTimestamp(reply.Slice(TransmitOffset, 8), transmitted);
    }

    /// <summary>The server's transmit time of a reply, in UTC.</summary>
    public static DateTime ReadTransmitTime(ReadOnlySpan<byte> reply) => ReadTimestamp(reply.Slice(TransmitOffset, 8));

    public static DateTime ReadTimestamp(ReadOnlySpan<byte> field)
    {
        ulong seconds = BinaryPrimitives.ReadUInt32BigEndian(field);
        ulong fraction = BinaryPrimitives.ReadUInt32BigEndian(field[4..]);
        var era = (seconds & 0x8000_0000) != 0 ? Era0 : Era1;
        var ticks = (long)(seconds * TimeSpan.TicksPerSecond) + (long)((fraction * TimeSpan.TicksPerSecond) >> 32);
        return era.AddTicks(ticks);
    }

    public static void WriteTimestamp(Span<byte> field, DateTime utc)
    {
        var since = utc.ToUniversalTime() >= Era1 ? utc.ToUniversalTime() - Era1 : utc.ToUniversalTime() - Era0;
        var seconds = (ulong)(since.Ticks / TimeSpan.TicksPerSecond);
        var fraction = (ulong)(since.Ticks % TimeSpan.TicksPerSecond << 32) / TimeSpan.TicksPerSecond;
        BinaryPrimitives.WriteUInt32BigEndian(field, (uint)seconds);
        BinaryPrimitives.WriteUInt32BigEndian(field[4..], (uint)fraction);
    }
}
