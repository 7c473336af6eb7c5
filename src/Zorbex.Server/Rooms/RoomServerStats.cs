namespace Zorbex.Server.Rooms;

/// <summary>Counters of a running room server, read from any thread.</summary>
public sealed class RoomServerStats
{
    private long _received;
    private long _delivered;
    private long _malformed;
    private long _oversized;
    private long _rateLimited;
    private long _refused;
    private long _notOwner;
    private long _backlogged;
    private long _rounds;

    /// <summary>Packets taken from clients.</summary>
    public long Received => Interlocked.Read(ref _received);

    /// <summary>Packets sent to clients (one per recipient).</summary>
    public long Delivered => Interlocked.Read(ref _delivered);

    public long DroppedMalformed => Interlocked.Read(ref _malformed);

    public long DroppedOversized => Interlocked.Read(ref _oversized);

    public long DroppedRateLimited => Interlocked.Read(ref _rateLimited);

    /// <summary>Operations refused with an error (not allowed, over a limit).</summary>
    public long Refused => Interlocked.Read(ref _refused);

    /// <summary>State streams dropped because the sender does not own the view.</summary>
    public long DroppedNotOwner => Interlocked.Read(ref _notOwner);

    /// <summary>Peers dropped because what they were sent piled up unread.</summary>
    public long DroppedBacklogged => Interlocked.Read(ref _backlogged);

    /// <summary>Rounds of the network thread: each sends what the datagrams read before it asked for.</summary>
    public long NetworkRounds => Interlocked.Read(ref _rounds);

    internal void CountRound() => Interlocked.Increment(ref _rounds);

    internal void CountBacklogged() => Interlocked.Increment(ref _backlogged);

    internal void CountNotOwner() => Interlocked.Increment(ref _notOwner);

    internal void CountReceived() => Interlocked.Increment(ref _received);

    internal void CountDelivered(int count = 1) => Interlocked.Add(ref _delivered, count);

    internal void CountMalformed() => Interlocked.Increment(ref _malformed);

    internal void CountOversized() => Interlocked.Increment(ref _oversized);

    internal void CountRateLimited() => Interlocked.Increment(ref _rateLimited);

    internal void CountRefused() => Interlocked.Increment(ref _refused);
}
