using LiteNetLib;

namespace Zorbex.Server.Rooms;

/// <summary>One signed-in connection: who it is, where it is, and its message budget.</summary>
/// <remarks>
/// <see cref="Room"/> and <see cref="Member"/> change under the server's lock and the room's together, so a relay
/// that read the room, took its lock and finds the session still there sees the member of that room.
/// </remarks>
internal sealed class PeerSession
{
    private double _tokens;
    private long _lastRefillMs;
    private volatile Room? _room;

    public PeerSession(LiteNetPeer peer, string userId, int ratePerSecond, long nowMs)
    {
        Peer = peer;
        UserId = userId;
        _tokens = ratePerSecond;
        _lastRefillMs = nowMs;
    }

    public LiteNetPeer Peer { get; }

    public string UserId { get; }

    public bool InLobby { get; set; }

    public Room? Room
    {
        get => _room;
        set => _room = value;
    }

    public RoomMember? Member { get; set; }

    /// <summary>Takes one message from the budget; false when the peer is over its rate.</summary>
    public bool TryTake(int ratePerSecond, long nowMs)
    {
        _tokens = Math.Min(ratePerSecond, _tokens + ((nowMs - _lastRefillMs) * ratePerSecond / 1000.0));
        _lastRefillMs = nowMs;
        if (_tokens < 1)
        {
            return false;
        }

        _tokens -= 1;
        return true;
    }
}
