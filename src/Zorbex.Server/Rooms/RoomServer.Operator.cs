using System.Diagnostics;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Server.Rooms;

/// <summary>What the operator sees of and does to a running room server: its rooms, who is signed in, and a drop.</summary>
public sealed partial class RoomServer
{
    /// <summary>The rooms now held, oldest first.</summary>
    public IReadOnlyList<RoomSummary> ListRooms()
    {
        var list = new List<RoomSummary>();
        lock (_gate)
        {
            foreach (var room in _rooms.Values)
            {
                lock (room.Gate)
                {
                    var players = room.Roster.Select(m => m.UserId).ToList();
                    list.Add(new RoomSummary(room.Name, room.Sequence, room.Roster.Count(m => m.IsActive), room.Occupied, room.MaxPlayers,
                        room.IsOpen, room.IsVisible, Stopwatch.GetElapsedTime(room.OpenedAt), players));
                }
            }
        }
        list.Sort((a, b) => a.Sequence.CompareTo(b.Sequence));
        return list;
    }

    /// <summary>The signed-in connections now held, by player.</summary>
    public IReadOnlyList<OnlinePeer> ListPeers()
    {
        var list = new List<OnlinePeer>();
        lock (_gate)
        {
            foreach (var session in _sessions.Values)
            {
                list.Add(new OnlinePeer(session.UserId, session.Address.ToString(), session.Room?.Name));
            }
        }
        list.Sort((a, b) => string.CompareOrdinal(a.UserId, b.UserId));
        return list;
    }

    /// <summary>
    /// Ends every connection of the player at once (a ban, a revoked sign-in), telling each client why. Its slots
    /// are given up rather than held for a return, since the player cannot sign in again. Returns how many
    /// connections there were.
    /// </summary>
    public int DropPlayer(string userId, SignInRejection reason, string message)
    {
        var dropped = new List<PeerSession>();
        lock (_gate)
        {
            foreach (var session in _sessions.Values)
            {
                if (session.UserId == userId)
                {
                    dropped.Add(session);
                }
            }
            foreach (var session in dropped)
            {
                _sessions.Remove(session.Peer);
                session.Peer.Tag = null;
                if (session.Room is not null)
                {
                    LeaveRoom(session, becomeInactive: false, notifySelf: false);
                }
            }
        }
        var writer = new PayloadWriter(64);
        writer.WriteByte((byte)reason);
        writer.WriteString(message);
        var why = writer.ToArray();
        foreach (var session in dropped)
        {
            _net.DisconnectPeer(session.Peer, why);
        }
        return dropped.Count;
    }
}
