using System.Collections.Concurrent;
using LiteNetLib;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Server.Rooms;

// What one peer, account or address may hold of the server: the packets waiting for a peer, the rooms one
// account or address keeps open, and the views a room and a player hold by transfer.
public sealed partial class RoomServer
{
    private readonly ConcurrentQueue<PeerSession> _backlogged = new();

    /// <summary>
    /// Queues a message for the peer, unless the peer stopped taking what it is sent: past its cap of waiting
    /// reliable packets nothing more is queued and the server's thread drops it. Unreliable messages go out on
    /// the next flush whatever the peer does, so only the reliable queue is counted.
    /// </summary>
    private bool Deliver(LiteNetPeer peer, byte[] buffer, int length, DeliveryMethod method)
    {
        if (peer.Tag is PeerSession session)
        {
            if (session.Backlogged)
            {
                return false;
            }

            if (method != DeliveryMethod.Unreliable
                && peer.GetPacketsCountInReliableQueue(method == DeliveryMethod.ReliableOrdered) >= _options.MaxQueuedPacketsPerPeer)
            {
                if (session.MarkBacklogged())
                {
                    Stats.CountBacklogged();
                    _backlogged.Enqueue(session);
                    try
                    {
                        _wake.Set();
                    }
                    catch (ObjectDisposedException)
                    {
                        // Stopping: the transport drops every peer anyway.
                    }
                }

                return false;
            }

            peer.Send(buffer, 0, length, method);
            FlushAfterRead(session);
            return true;
        }

        peer.Send(buffer, 0, length, method);
        return true;
    }

    /// <summary>On the server's thread, holding no lock: ends the connections of peers that stopped reading.</summary>
    private void DropBacklogged()
    {
        while (_backlogged.TryDequeue(out var session))
        {
            _options.Log.LogWarning("Room server drops {User} at {Address}: over {Packets} packets wait for it unread", session.UserId, session.Address, _options.MaxQueuedPacketsPerPeer);
            _net.DisconnectPeer(session.Peer);
        }
    }

    /// <summary>
    /// Makes way for a new room of the session's, within its account's and its address's budgets and the
    /// server's cap; false (with the reason) when it may not open one. Under the server's lock.
    /// </summary>
    private bool MakeRoomForNewRoom(PeerSession session, out string why)
    {
        MakeRoomForNewRoomOf(session.UserId);

        var fromAddress = new List<Room>();
        foreach (var room in _rooms.Values)
        {
            if (session.Address.Equals(room.CreatorAddress))
            {
                fromAddress.Add(room);
            }
        }

        if (fromAddress.Count >= _options.MaxRoomsPerAddress)
        {
            var idle = EmptiestFirst(fromAddress);
            for (var i = 0; i < idle.Count && fromAddress.Count >= _options.MaxRoomsPerAddress; i++)
            {
                _options.Log.LogWarning("Room server closes room {Room}: over {Limit} rooms from {Address}", idle[i].Name, _options.MaxRoomsPerAddress, session.Address);
                CloseRoom(idle[i]);
                fromAddress.Remove(idle[i]);
            }

            if (fromAddress.Count >= _options.MaxRoomsPerAddress)
            {
                why = $"At most {_options.MaxRoomsPerAddress} rooms may be open from one address; they are all played in.";
                return false;
            }
        }

        if (_rooms.Count >= _options.MaxRooms)
        {
            var idle = EmptiestFirst(_rooms.Values);
            if (idle.Count == 0)
            {
                why = "The server is full: every room is played in.";
                return false;
            }

            _options.Log.LogWarning("Room server closes room {Room}, empty the longest, to open another: {Rooms} rooms are held", idle[0].Name, _rooms.Count);
            CloseRoom(idle[0]);
        }

        why = string.Empty;
        return true;
    }

    /// <summary>The rooms nobody is playing in, the one empty the longest first.</summary>
    private static List<Room> EmptiestFirst(IEnumerable<Room> rooms)
    {
        var idle = new List<(Room Room, long Since)>();
        foreach (var room in rooms)
        {
            lock (room.Gate)
            {
                if (!room.Removed && !room.HasActive)
                {
                    idle.Add((room, room.EmptyUntilMs - room.EmptyRoomTtlMs));
                }
            }
        }

        idle.Sort((x, y) => x.Since.CompareTo(y.Since));
        return idle.ConvertAll(i => i.Room);
    }

    /// <summary>Whether a room with nobody in it goes now: at its time-to-live, or sooner while the server is nearly full.</summary>
    private bool EmptyRoomExpired(Room room, long now, bool underPressure) =>
        room.EmptyUntilMs > 0 && !room.HasActive && !room.Removed
        && (room.EmptyUntilMs <= now || (underPressure && room.EmptyUntilMs - room.EmptyRoomTtlMs + _options.EmptyRoomTtlUnderPressureMs <= now));

    private bool UnderRoomPressure => _rooms.Count >= _options.MaxRooms * _options.RoomPressureShare;

    /// <summary>Refuses (and answers false) a room's lobby-listed keys past their count or length.</summary>
    private bool ValidLobbyKeys(string[] keys, out string why)
    {
        if (keys.Length > _options.MaxLobbyProperties)
        {
            why = $"At most {_options.MaxLobbyProperties} properties are listed in the lobby.";
            return false;
        }

        foreach (var key in keys)
        {
            if (key.Length > _options.MaxKeyLength)
            {
                why = $"Property keys must be 1 to {_options.MaxKeyLength} characters.";
                return false;
            }
        }

        why = string.Empty;
        return true;
    }

    /// <summary>Refuses (and answers false) a value of a lobby-listed key over the listed size; every lobby is sent it.</summary>
    // Sizes a listed value; one per transport thread, as the check runs under a room's lock only.
    [ThreadStatic]
    private static PayloadWriter? t_sizer;

    private bool ValidListedValues(HashSet<string> listed, PropertyTable table, out string why)
    {
        var sizer = t_sizer ??= new PayloadWriter(64);
        foreach (var (key, value) in table)
        {
            if (!listed.Contains(key))
            {
                continue;
            }

            sizer.Reset();
            sizer.WriteValue(value);
            if (sizer.Length > _options.MaxLobbyValueBytes)
            {
                why = $"The value of \"{key}\" is listed in the lobby and so may be at most {_options.MaxLobbyValueBytes} bytes.";
                return false;
            }
        }

        why = string.Empty;
        return true;
    }

    /// <summary>
    /// Whether one more view may be recorded as moved to <paramref name="newOwner"/>: the table goes to every
    /// joiner, so a room and each player hold a bounded number. Under the room's lock.
    /// </summary>
    private bool MovedViewsHaveRoom(Room room, int viewId, int newOwner, out string why)
    {
        if (!room.ViewOwners.ContainsKey(viewId) && room.ViewOwners.Count >= _options.MaxMovedViewsPerRoom)
        {
            why = $"The room already holds {_options.MaxMovedViewsPerRoom} moved views.";
            return false;
        }

        var held = 0;
        foreach (var (view, owner) in room.ViewOwners)
        {
            if (owner == newOwner && view != viewId)
            {
                held++;
            }
        }

        if (held >= _options.MaxMovedViewsPerPlayer)
        {
            why = $"Player {newOwner} already holds {_options.MaxMovedViewsPerPlayer} moved views.";
            return false;
        }

        why = string.Empty;
        return true;
    }

    /// <summary>
    /// A player who leaves for good lets go of the views it held by transfer: each goes back to the player it
    /// was made by (or the master, for the scene's) and everyone is told, so none lingers in the table.
    /// Under the room's lock, after the player left the roster.
    /// </summary>
    private void ReleaseMovedViews(Room room, int actor)
    {
        List<int>? released = null;
        foreach (var (view, owner) in room.ViewOwners)
        {
            if (owner == actor)
            {
                (released ??= new()).Add(view);
            }
        }

        if (released is null)
        {
            return;
        }

        foreach (var view in released)
        {
            room.ViewOwners.Remove(view);
            room.Writer.Reset();
            room.Writer.WriteByte((byte)ServerOp.OwnershipChanged);
            room.Writer.WriteInt(view);
            room.Writer.WriteInt(DefaultOwner(room, view));
            room.Writer.WriteInt(actor);
            Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered);
        }
    }
}
