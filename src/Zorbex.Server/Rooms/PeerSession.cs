using System.Net;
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
    private int _backlogged;

    public PeerSession(LiteNetPeer peer, string userId, int ratePerSecond, long nowMs, IPAddress address)
    {
        Peer = peer;
        UserId = userId;
        Address = address;
        _tokens = ratePerSecond;
        _lastRefillMs = nowMs;
    }

    public LiteNetPeer Peer { get; }

    public string UserId { get; }

    /// <summary>The network address the peer connects from, for the rooms one address may hold.</summary>
    public IPAddress Address { get; }

    public bool InLobby { get; set; }

    /// <summary>Server time of the last full room list sent; under the server's lock.</summary>
    public long LastFullListMs { get; set; } = long.MinValue / 2;

    /// <summary>A lobby join whose full list waits for the gap between two lists; under the server's lock.</summary>
    public bool FullListDue { get; set; }

    /// <summary>Whether the peer stopped taking what it is sent; nothing more is queued for it.</summary>
    public bool Backlogged => Volatile.Read(ref _backlogged) != 0;

    /// <summary>Marks the peer as not reading; true only the first time, so it is dropped once.</summary>
    public bool MarkBacklogged() => Interlocked.Exchange(ref _backlogged, 1) == 0;

    public Room? Room
    {
        get => _room;
        set => _room = value;
    }

    public RoomMember? Member { get; set; }

    /// <summary>Whether the round after the network thread's read sends this peer's queue; that thread's alone.</summary>
    public bool FlushDue { get; set; }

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
