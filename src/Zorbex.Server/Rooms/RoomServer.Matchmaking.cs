using LiteNetLib;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Server.Rooms;

// Lobby, creating, joining and leaving rooms, and the time-to-live of players and rooms.
public sealed partial class RoomServer
{
    private void JoinLobby(PeerSession session)
    {
        if (session.Room is not null)
        {
            Refuse(session, ClientOp.JoinLobby, RoomError.AlreadyInRoom, "Leave the room first.");
            return;
        }

        session.InLobby = true;
        SendEmpty(session, ServerOp.JoinedLobby);
        var entries = _rooms.Values.Where(r => r.IsVisible).Select(r => r.ToListEntry()).ToList();
        SendRoomList(session, entries);
    }

    private void SendRoomList(PeerSession session, List<RoomListEntry> entries)
    {
        _writer.Reset();
        _writer.WriteByte((byte)ServerOp.RoomList);
        _writer.WriteCount(entries.Count);
        foreach (var entry in entries)
        {
            entry.Write(_writer);
        }

        Send(session.Peer, _writer, DeliveryMethod.ReliableOrdered);
    }

    private void HandleCreate(PeerSession session, ref PayloadReader reader)
    {
        var options = RoomOptions.Read(ref reader);
        var expected = RoomOptions.ReadStrings(ref reader);
        var nick = reader.ReadString() ?? string.Empty;
        var props = reader.ReadTable();
        End(ref reader);

        if (!CanEnter(session, ClientOp.CreateRoom))
        {
            return;
        }

        if (_rooms.Count >= _options.MaxRooms)
        {
            JoinFailed(session, ClientOp.CreateRoom, RoomError.NotAllowed, "No more rooms can be opened.");
            return;
        }

        if (!ValidProperties(options.CustomProperties, _options.MaxRoomProperties, out var why)
            || !ValidProperties(props, _options.MaxPlayerProperties, out why))
        {
            JoinFailed(session, ClientOp.CreateRoom, RoomError.PropertyTooLarge, why);
            return;
        }

        // Player counts travel as a byte.
        var limit = Math.Clamp(_options.MaxPlayersPerRoom, 1, byte.MaxValue);
        var max = options.MaxPlayers == 0 ? limit : Math.Min((int)options.MaxPlayers, limit);
        if (expected.Length + 1 > max)
        {
            JoinFailed(session, ClientOp.CreateRoom, RoomError.InvalidRequest, "More expected users than slots.");
            return;
        }

        MakeRoomForNewRoomOf(session.UserId);
        var room = new Room(
            Guid.NewGuid().ToString("N"),
            session.UserId,
            ++_roomSequence,
            options,
            max,
            Math.Clamp(options.PlayerTtlMs, 0, _options.MaxPlayerTtlMs),
            Math.Clamp(options.EmptyRoomTtlMs, 0, _options.MaxEmptyRoomTtlMs));
        foreach (var (key, value) in options.CustomProperties)
        {
            if (value is not null)
            {
                room.Properties[key] = value;
            }
        }

        foreach (var user in expected)
        {
            if (user != session.UserId)
            {
                room.ExpectedUsers.Add(user);
            }
        }

        _rooms.Add(room.Name, room);
        Enter(session, room, null, nick, props);
    }

    private void HandleJoin(PeerSession session, ref PayloadReader reader)
    {
        var name = reader.ReadRequiredString();
        var rejoin = reader.ReadBool();
        var nick = reader.ReadString() ?? string.Empty;
        var props = reader.ReadTable();
        End(ref reader);

        if (!CanEnter(session, ClientOp.JoinRoom))
        {
            return;
        }

        if (!ValidProperties(props, _options.MaxPlayerProperties, out var why))
        {
            JoinFailed(session, ClientOp.JoinRoom, RoomError.PropertyTooLarge, why);
            return;
        }

        if (!_rooms.TryGetValue(name, out var room))
        {
            JoinFailed(session, ClientOp.JoinRoom, RoomError.RoomNotFound, "No such room.");
            return;
        }

        // A player who still has a slot (inactive, or active on a connection not yet timed out) takes it back.
        var slot = room.FindUser(session.UserId);
        if (slot is not null)
        {
            Enter(session, room, slot, nick, props);
            return;
        }

        if (rejoin)
        {
            JoinFailed(session, ClientOp.JoinRoom, RoomError.RoomNotFound, "No slot to rejoin in that room.");
            return;
        }

        var error = CheckJoinable(room, session.UserId, []);
        if (error != RoomError.None)
        {
            JoinFailed(session, ClientOp.JoinRoom, error, error == RoomError.RoomClosed ? "The room is closed." : "The room is full.");
            return;
        }

        Enter(session, room, null, nick, props);
    }

    private void HandleJoinRandom(PeerSession session, ref PayloadReader reader)
    {
        var expectedProps = reader.ReadTable();
        var expectedMax = reader.ReadByte();
        var mode = (MatchmakingMode)reader.ReadByte();
        var expectedUsers = RoomOptions.ReadStrings(ref reader);
        var nick = reader.ReadString() ?? string.Empty;
        var props = reader.ReadTable();
        End(ref reader);

        if (!CanEnter(session, ClientOp.JoinRandomRoom))
        {
            return;
        }

        if (!ValidProperties(props, _options.MaxPlayerProperties, out var why))
        {
            JoinFailed(session, ClientOp.JoinRandomRoom, RoomError.PropertyTooLarge, why);
            return;
        }

        var candidates = _rooms.Values
            .Where(r => r.IsVisible
                && (expectedMax == 0 || r.MaxPlayers == expectedMax)
                && CheckJoinable(r, session.UserId, expectedUsers) == RoomError.None
                && r.FindUser(session.UserId) is null
                && Matches(r.Properties, expectedProps))
            .ToList();
        if (candidates.Count == 0)
        {
            JoinFailed(session, ClientOp.JoinRandomRoom, RoomError.NoMatchFound, "No room matches.");
            return;
        }

        var room = mode == MatchmakingMode.FillOldest
            ? candidates.MinBy(r => r.Sequence)!
            : candidates[_random.Next(candidates.Count)];
        foreach (var user in expectedUsers)
        {
            if (user != session.UserId && room.FindUser(user) is null)
            {
                room.ExpectedUsers.Add(user);
            }
        }

        Enter(session, room, null, nick, props);
    }

    private static RoomError CheckJoinable(Room room, string userId, IReadOnlyCollection<string> bringing)
    {
        if (!room.IsOpen)
        {
            return RoomError.RoomClosed;
        }

        if (!room.HasSpaceFor(userId, bringing))
        {
            return room.Occupied < room.MaxPlayers ? RoomError.SlotReserved : RoomError.RoomFull;
        }

        return RoomError.None;
    }

    private static bool Matches(PropertyTable actual, PropertyTable expected)
    {
        foreach (var (key, want) in expected)
        {
            if (!actual.TryGetValue(key, out var have) || !Equals(have, want))
            {
                return false;
            }
        }

        return true;
    }

    private bool CanEnter(PeerSession session, ClientOp op)
    {
        if (session.Room is null)
        {
            return true;
        }

        JoinFailed(session, op, RoomError.AlreadyInRoom, "Already in a room.");
        return false;
    }

    private void JoinFailed(PeerSession session, ClientOp op, RoomError error, string message)
    {
        Stats.CountRefused();
        _writer.Reset();
        _writer.WriteByte((byte)ServerOp.JoinFailed);
        _writer.WriteByte((byte)op);
        _writer.WriteInt((int)error);
        _writer.WriteString(message);
        Send(session.Peer, _writer, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Puts the peer in the room (in a new slot or its old one), sends it the room and the cache, and tells the others.</summary>
    private void Enter(PeerSession session, Room room, RoomMember? slot, string nick, PropertyTable props)
    {
        var returning = slot is not null;
        if (slot is { Session: { } stale } && stale != session)
        {
            // The same user on a new connection: the old one is gone but has not timed out yet.
            stale.Room = null;
            stale.Member = null;
            _net.DisconnectPeer(stale.Peer);
        }

        var member = slot ?? new RoomMember(room.NextActor++, session.UserId);
        member.Session = session;
        member.InactiveUntilMs = 0;
        if (!returning || nick.Length > 0)
        {
            member.NickName = Truncate(nick, 64);
        }

        foreach (var (key, value) in props)
        {
            if (value is null)
            {
                member.Properties.Remove(key);
            }
            else
            {
                member.Properties[key] = value;
            }
        }

        room.Members[member.ActorNumber] = member;
        room.RefreshRoster();
        room.ExpectedUsers.Remove(session.UserId);
        room.EmptyUntilMs = 0;
        if (room.MasterActor == 0 || !room.Members.TryGetValue(room.MasterActor, out var master) || !master.IsActive)
        {
            room.MasterActor = member.ActorNumber;
        }

        session.InLobby = false;
        session.Room = room;
        session.Member = member;

        _writer.Reset();
        _writer.WriteByte((byte)ServerOp.Joined);
        new RoomSnapshot(
            room.Name,
            member.ActorNumber,
            room.MasterActor,
            room.MaxPlayers,
            room.IsOpen,
            room.IsVisible,
            room.PlayerTtlMs,
            room.EmptyRoomTtlMs,
            room.Properties,
            room.Members.Values.Select(m => m.ToInfo()).ToList(),
            room.ViewOwners).Write(_writer);
        Send(session.Peer, _writer, DeliveryMethod.ReliableOrdered);
        foreach (var cached in room.Cache)
        {
            SendBytes(session.Peer, cached.Packet, DeliveryMethod.ReliableOrdered);
        }

        _writer.Reset();
        _writer.WriteByte((byte)ServerOp.PlayerEntered);
        member.ToInfo().Write(_writer);
        Broadcast(room, _writer, DeliveryMethod.ReliableOrdered, except: member.ActorNumber);
        _lobbyDirty.Add(room.Name);
    }

    private void LeaveRoom(PeerSession session, bool becomeInactive, bool notifySelf)
    {
        var room = session.Room!;
        var member = session.Member!;
        session.Room = null;
        session.Member = null;
        member.Session = null;

        var inactive = becomeInactive && room.PlayerTtlMs > 0;
        if (inactive)
        {
            member.InactiveUntilMs = Now + room.PlayerTtlMs;
        }
        else
        {
            RemoveMember(room, member);
        }

        if (notifySelf)
        {
            SendEmpty(session, ServerOp.LeftRoom);
        }

        _writer.Reset();
        _writer.WriteByte((byte)ServerOp.PlayerLeft);
        _writer.WriteInt(member.ActorNumber);
        _writer.WriteBool(inactive);
        Broadcast(room, _writer, DeliveryMethod.ReliableOrdered);
        AfterDeparture(room, member.ActorNumber);
    }

    private static void RemoveMember(Room room, RoomMember member)
    {
        room.Members.Remove(member.ActorNumber);
        room.RefreshRoster();
        if (room.CleanupCacheOnLeave)
        {
            room.RemoveCached(c => c.Sender == member.ActorNumber);
        }
    }

    /// <summary>
    /// Keeps one user's rooms that nobody else plays in (left empty, lingering for their time-to-live, each
    /// with its cache) under the cap: past it, the oldest of them goes to make way for the new one.
    /// </summary>
    private void MakeRoomForNewRoomOf(string userId)
    {
        var own = _rooms.Values
            .Where(r => r.Creator == userId && !r.Members.Values.Any(m => m.IsActive && m.UserId != userId))
            .OrderBy(r => r.Sequence)
            .ToList();
        for (var i = 0; i <= own.Count - Math.Max(1, _options.MaxRoomsPerUser); i++)
        {
            Console.Error.WriteLine($"[ZORBEX] RoomServer closes room {own[i].Name} of {userId}: over {_options.MaxRoomsPerUser} rooms of one user.");
            CloseRoom(own[i]);
        }
    }

    /// <summary>Ends a room at once: its inactive players lose their slots and its cache is freed.</summary>
    private void CloseRoom(Room room)
    {
        foreach (var member in room.Roster)
        {
            if (member.Session is { } session)
            {
                // Only the creator can still be here, on another connection of the same user.
                session.Room = null;
                session.Member = null;
                SendEmpty(session, ServerOp.LeftRoom);
            }
        }

        room.Members.Clear();
        room.RefreshRoster();
        RemoveRoom(room);
    }

    /// <summary>Picks a new master when the master went, and starts the empty-room clock when nobody is left.</summary>
    private void AfterDeparture(Room room, int actor)
    {
        _lobbyDirty.Add(room.Name);
        var firstActive = room.Active.FirstOrDefault();
        if (firstActive is null)
        {
            room.EmptyUntilMs = Now + room.EmptyRoomTtlMs;
            if (room.EmptyRoomTtlMs == 0)
            {
                RemoveRoom(room);
            }

            return;
        }

        // The role goes to the next in line after the master that went, as the clients count it.
        if (room.MasterActor == actor || !room.IsActiveActor(room.MasterActor))
        {
            SetMaster(room, room.NextActiveAfter(room.MasterActor)!.ActorNumber);
        }
    }

    private void SetMaster(Room room, int actor)
    {
        room.MasterActor = actor;
        _writer.Reset();
        _writer.WriteByte((byte)ServerOp.MasterChanged);
        _writer.WriteInt(actor);
        Broadcast(room, _writer, DeliveryMethod.ReliableOrdered);
    }

    private void RemoveRoom(Room room)
    {
        room.Removed = true;
        room.ClearCache();
        room.BotOwners.Clear();
        _rooms.Remove(room.Name);
        _lobbyDirty.Add(room.Name);
    }

    private void Tick()
    {
        var now = Now;
        foreach (var room in _rooms.Values.ToList())
        {
            foreach (var member in room.Members.Values.Where(m => !m.IsActive && m.InactiveUntilMs <= now).ToList())
            {
                RemoveMember(room, member);
                _writer.Reset();
                _writer.WriteByte((byte)ServerOp.PlayerLeft);
                _writer.WriteInt(member.ActorNumber);
                _writer.WriteBool(false);
                Broadcast(room, _writer, DeliveryMethod.ReliableOrdered);
                _lobbyDirty.Add(room.Name);
            }

            if (room.EmptyUntilMs > 0 && room.EmptyUntilMs <= now && !room.Active.Any())
            {
                RemoveRoom(room);
            }
        }

        if (_lobbyDirty.Count == 0 || now - _lastLobbyUpdateMs < _options.LobbyUpdateInterval.TotalMilliseconds)
        {
            return;
        }

        _lastLobbyUpdateMs = now;
        var entries = _lobbyDirty
            .Select(name => _rooms.TryGetValue(name, out var room) ? room.ToListEntry() : new RoomListEntry(name, true, 0, 0, false, new PropertyTable()))
            .ToList();
        _lobbyDirty.Clear();
        foreach (var session in _sessions.Values.Where(s => s.InLobby))
        {
            SendRoomList(session, entries);
        }
    }

    private bool ValidProperties(PropertyTable table, int maxCount, out string why)
    {
        if (table.Count > maxCount)
        {
            why = $"At most {maxCount} properties.";
            return false;
        }

        var sizer = new PayloadWriter(64);
        foreach (var (key, value) in table)
        {
            if (key.Length == 0 || key.Length > _options.MaxKeyLength)
            {
                why = $"Property keys must be 1 to {_options.MaxKeyLength} characters.";
                return false;
            }

            sizer.Reset();
            sizer.WriteValue(value);
            if (sizer.Length > _options.MaxPropertyValueBytes)
            {
                why = $"The value of \"{key}\" is over {_options.MaxPropertyValueBytes} bytes.";
                return false;
            }
        }

        why = string.Empty;
        return true;
    }

    private static string Truncate(string s, int max) => s.Length <= max ? s : s[..max];
}
