/*
 * Turns lobby, create, join and leave requests into changes of the room table and of each room's
 * slots, and answers the peer and the other members. A request is read in full first, then refused
 * if the peer is already in a room or its properties are too large, and otherwise ends in Enter,
 * which ties session and slot together. Departures run through LeaveRoom, which unties them, tells
 * the others and has AfterDeparture choose a master or start the empty clock. Room changes only
 * mark the room's name as dirty; Tick sends the marked rooms to lobby peers later, and also frees
 * expired slots and rooms. The writers and the _tick lists are shared scratch space, so each
 * message must be built and sent before the next is begun.
 */
using LiteNetLib;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Server.Rooms;

// Lobby, creating, joining and leaving rooms, and the time-to-live of players and rooms. All of it runs under
// the server's lock, and takes a room's lock (after the server's) for what it reads or changes of that room.
public sealed partial class RoomServer
{
    private void JoinLobby(PeerSession session)
    {
        // The lobby and a room exclude each other: a peer in a room is refused here, and Enter
        // clears InLobby.
        if (session.Room is not null)
        {
            Refuse(session, ClientOp.JoinLobby, RoomError.AlreadyInRoom, "Leave the room first.");
            return;
        }

        session.InLobby = true;
        SendEmpty(session, ServerOp.JoinedLobby);

        // Joining again and again would have the whole list sent each time: past one list per interval, the
        // next waits for the ticker.
        if (Now - session.LastFullListMs >= _options.FullRoomListInterval.TotalMilliseconds)
        {
            // A session's first join gets here at once: LastFullListMs starts at long.MinValue /
            // 2, far enough back to pass the gap, yet not so far that the subtraction overflows.
            SendFullRoomList(session);
        }
        else if (!session.FullListDue)
        {
            // The flag keeps further early joins from queueing the peer again. The peer already
            // has its JoinedLobby answer; only the list is late.
            session.FullListDue = true;
            _fullListsDue.Add(session);
        }
    }

    private void SendFullRoomList(PeerSession session)
    {
        session.LastFullListMs = Now;
        // Also cancels a list still waiting for this peer; SendDueFullLists drops the leftover
        // entry when it sees the flag off.
        session.FullListDue = false;
        var entries = new List<RoomListEntry>();
        foreach (var room in _rooms.Values)
        {
            lock (room.Gate)
            {
                // ToListEntry turns a hidden room into a removal entry, which is of use only to a
                // peer that was told of the room before, so a full list leaves it out.
                if (room.IsVisible)
                {
                    entries.Add(room.ToListEntry());
                }
            }
        }

        SendRoomList(session, entries);
    }

    /// <summary>Sends the entries in pages of about <see cref="RoomServerOptions.RoomListPageBytes"/>, the last one flagged.</summary>
    private void SendRoomList(PeerSession session, List<RoomListEntry> entries)
    {
        _pageWriter.Reset();
        var inPage = 0;
        foreach (var entry in entries)
        {
            // Each entry is written to its own buffer first, because its size must be known before
            // deciding which page it goes on.
            _entryWriter.Reset();
            entry.Write(_entryWriter);
            // With a limit of 1000 bytes and three entries of 400, the first two make a page of
            // 800 and the third, which would bring it to 1200, starts a new one. An entry over the
            // limit by itself still goes out, alone on its page, because an empty page never
            // triggers the split.
            if (inPage > 0 && _pageWriter.Length + _entryWriter.Length > _options.RoomListPageBytes)
            {
                SendRoomListPage(session, inPage, last: false);
                _pageWriter.Reset();
                inPage = 0;
            }

            _pageWriter.WriteRaw(_entryWriter.Written);
            inPage++;
        }

        // Runs for an empty list too: the peer then gets one page with a count of 0 and the last
        // flag, and so knows the list is complete.
        SendRoomListPage(session, inPage, last: true);
    }

    private void SendRoomListPage(PeerSession session, int count, bool last)
    {
        _writer.Reset();
        _writer.WriteByte((byte)ServerOp.RoomList);
        _writer.WriteBool(last);
        // The count stands before the entries, so a page is gathered in _pageWriter and copied
        // behind the header only once its count is final.
        _writer.WriteCount(count);
        _writer.WriteRaw(_pageWriter.Written);
        Send(session.Peer, _writer, DeliveryMethod.ReliableOrdered);
    }

    private void HandleCreate(PeerSession session, ref PayloadReader reader)
    {
        // The reads follow the order of the fields in the payload and cannot be rearranged.
        var options = RoomOptions.Read(ref reader);
        var expected = RoomOptions.ReadStrings(ref reader);
        var nick = reader.ReadString() ?? string.Empty;
        var props = reader.ReadTable();
        End(ref reader);

        if (!CanEnter(session, ClientOp.CreateRoom))
        {
            return;
        }

        CreateAndEnter(session, ClientOp.CreateRoom, options, expected, nick, props);
    }

    /// <summary>
    /// Makes a room with <paramref name="options"/> and puts the peer in it as its first member, within the server's
    /// room budgets. Under the server's lock.
    /// </summary>
    private void CreateAndEnter(PeerSession session, ClientOp op, RoomOptions options, string[] expected, string nick, PropertyTable props)
    {
        // The checks stop at the first that fails, so why holds that one's reason. Listed values
        // are checked a second time against the lobby's own size limit.
        if (!ValidProperties(options.CustomProperties, _options.MaxRoomProperties, out var why)
            || !ValidProperties(props, _options.MaxPlayerProperties, out why)
            || !ValidLobbyKeys(options.LobbyProperties, out why)
            || !ValidListedValues(options.LobbyProperties.ToHashSet(StringComparer.Ordinal), options.CustomProperties, out why))
        {
            JoinFailed(session, op, RoomError.PropertyTooLarge, why);
            return;
        }

        // Player counts travel as a byte.
        var limit = Math.Clamp(_options.MaxPlayersPerRoom, 1, byte.MaxValue);
        // Zero asks for the server's limit. With a limit of 10, a request for 0 gives 10, for 4
        // gives 4 and for 200 gives 10.
        var max = options.MaxPlayers == 0 ? limit : Math.Min((int)options.MaxPlayers, limit);
        // The creator needs a slot as well: with 4 slots, three expected users pass and four are
        // refused.
        if (expected.Length + 1 > max)
        {
            JoinFailed(session, op, RoomError.InvalidRequest, "More expected users than slots.");
            return;
        }

        // Kept behind the checks above because it may close other rooms to make way; a request
        // with bad properties must not cost anyone a room.
        if (!MakeRoomForNewRoom(session, out why))
        {
            JoinFailed(session, op, RoomError.NotAllowed, why);
            return;
        }

        // A negative time-to-live becomes 0, which means that a leaver's slot, or the emptied
        // room, goes at once; one above the server's maximum is cut to it.
        var room = new Room(
            Guid.NewGuid().ToString("N"),
            session.UserId,
            ++_roomSequence,
            options,
            max,
            Math.Clamp(options.PlayerTtlMs, 0, _options.MaxPlayerTtlMs),
            Math.Clamp(options.EmptyRoomTtlMs, 0, _options.MaxEmptyRoomTtlMs))
        {
            CreatorAddress = session.Address,
        };
        foreach (var (key, value) in options.CustomProperties)
        {
            // Null stands for "no such property", as in Enter where it removes a key, so it is not
            // stored.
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

        // The room is in the table before its creator is in the room, but the server's lock is
        // held throughout, so no search or tick meets it empty.
        _rooms.Add(room.Name, room);
        var roomCount = _rooms.Count;
        _options.Log.LogInformation("Room {Room} opened by {User} ({Rooms} rooms)", room.Name, session.UserId, roomCount);
        lock (room.Gate)
        {
            // With no old slot the creator gets actor number 1, and becomes master because
            // MasterActor is still 0.
            Enter(session, room, null, nick, props);
        }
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

        lock (room.Gate)
        {
            // A player who still has a slot (inactive, or active on a connection not yet timed out) takes it back.
            var slot = room.FindUser(session.UserId);
            // The old slot is given back whatever the rejoin flag says, and without asking whether
            // the room is open or has space: the slot is already counted in Occupied, so a return
            // to a full or closed room works.
            if (slot is not null)
            {
                Enter(session, room, slot, nick, props);
                return;
            }

            // A rejoin asks for the old slot only; without one it fails instead of entering the
            // player as a newcomer.
            if (rejoin)
            {
                JoinFailed(session, ClientOp.JoinRoom, RoomError.RoomNotFound, "No slot to rejoin in that room.");
                return;
            }

            var error = CheckJoinable(room, session.UserId, []);
            if (error != RoomError.None)
            {
                // The text knows two cases, so SlotReserved also reads as full; the error code
                // sent with it tells them apart.
                JoinFailed(session, ClientOp.JoinRoom, error, error == RoomError.RoomClosed ? "The room is closed." : "The room is full.");
                return;
            }

            Enter(session, room, null, nick, props);
        }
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

        if (!TryJoinRandom(session, expectedProps, expectedMax, mode, expectedUsers, nick, props))
        {
            JoinFailed(session, ClientOp.JoinRandomRoom, RoomError.NoMatchFound, "No room matches.");
        }
    }

    /// <summary>Puts the peer in a fitting room, if there is one. Under the server's lock.</summary>
    private bool TryJoinRandom(PeerSession session, PropertyTable expectedProps, byte expectedMax, MatchmakingMode mode,
        string[] expectedUsers, string nick, PropertyTable props)
    {
        var candidates = new List<Room>();
        foreach (var r in _rooms.Values)
        {
            lock (r.Gate)
            {
                if (Fits(r))
                {
                    candidates.Add(r);
                }
            }
        }

        // A room that stopped fitting since (its master closed it) is passed over for the next.
        while (candidates.Count > 0)
        {
            // Any mode other than FillOldest picks at random, including byte values the enum does
            // not name.
            var room = mode == MatchmakingMode.FillOldest
                ? candidates.MinBy(r => r.Sequence)!
                : candidates[_random.Next(candidates.Count)];
            lock (room.Gate)
            {
                if (!Fits(room))
                {
                    // Each pass either enters a room or removes one candidate, so the loop ends
                    // after at most as many passes as there were candidates.
                    candidates.Remove(room);
                    continue;
                }

                foreach (var user in expectedUsers)
                {
                    // Keeps slots for the users being brought along. Fits has just counted them
                    // under this same lock, so the reservations cannot overfill the room. Users
                    // who already have a slot here need none.
                    if (user != session.UserId && room.FindUser(user) is null)
                    {
                        room.ExpectedUsers.Add(user);
                    }
                }

                Enter(session, room, null, nick, props);
                return true;
            }
        }

        return false;

        // Must run under the lock of the room it is given. An expectedMax of 0 accepts any size.
        // Rooms where the user still has a slot are passed over, because entering with a null slot
        // would give the same user a second one.
        bool Fits(Room r) => r.IsVisible
            && (expectedMax == 0 || r.MaxPlayers == expectedMax)
            && CheckJoinable(r, session.UserId, expectedUsers) == RoomError.None
            && r.FindUser(session.UserId) is null
            && Matches(r.Properties, expectedProps);
    }

    private static RoomError CheckJoinable(Room room, string userId, IReadOnlyCollection<string> bringing)
    {
        if (!room.IsOpen)
        {
            return RoomError.RoomClosed;
        }

        if (!room.HasSpaceFor(userId, bringing))
        {
            // Tells a full room from one whose free places are spoken for. With 4 slots, 3 members
            // and one place reserved for someone else, a newcomer brings the sum to 3 + 1 + 1 = 5,
            // over 4, yet Occupied is below 4: SlotReserved. With 4 members it is RoomFull.
            // Bringing more users than there are free places also gives SlotReserved.
            return room.Occupied < room.MaxPlayers ? RoomError.SlotReserved : RoomError.RoomFull;
        }

        return RoomError.None;
    }

    /// <summary>
    /// An empty expected table matches every room. Values must agree in type as well as in amount,
    /// since they are compared as objects: an int 1 does not equal a byte 1.
    /// </summary>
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

    /// <summary>
    /// Sends the refusal itself, so on false the caller just returns.
    /// </summary>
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
        // Several requests share this answer, so it names the one that failed.
        _writer.WriteByte((byte)op);
        _writer.WriteInt((int)error);
        _writer.WriteString(message);
        Send(session.Peer, _writer, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Puts the peer in the room (in a new slot or its old one), sends it the room and the cache, and tells the
    /// others. Under the server's lock and the room's.
    /// </summary>
    private void Enter(PeerSession session, Room room, RoomMember? slot, string nick, PropertyTable props)
    {
        var returning = slot is not null;
        // The old session is detached before its connection is ended, so it no longer points at a
        // room when the disconnect is handled, and the slot stays with the new connection.
        if (slot is { Session: { } stale } && stale != session)
        {
            // The same user on a new connection: the old one is gone but has not timed out yet.
            stale.Room = null;
            stale.Member = null;
            _net.DisconnectPeer(stale.Peer);
        }

        // A returning player keeps its actor number, and the counter moves only for a new slot.
        // Numbers are not handed out twice in a room, so messages naming a departed actor cannot
        // be taken for a newcomer's.
        var member = slot ?? new RoomMember(room.NextActor++, session.UserId);
        member.Session = session;
        member.InactiveUntilMs = 0;
        // A returning player who sends no name keeps the old one; a new slot takes whatever was
        // sent, even an empty name.
        if (!returning || nick.Length > 0)
        {
            member.NickName = Truncate(nick, 64);
        }

        // On a return these are merged into the properties the slot kept: null removes a key,
        // other values overwrite.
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
        // Zero stops the empty clock; EmptyRoomExpired acts only on values above it.
        room.EmptyUntilMs = 0;
        // True for a new room, and for one where nobody was active: AfterDeparture leaves the old
        // master's number standing there. The joiner learns of its role from the snapshot below,
        // so no MasterChanged is sent.
        if (room.MasterActor == 0 || !room.Members.TryGetValue(room.MasterActor, out var master) || !master.IsActive)
        {
            room.MasterActor = member.ActorNumber;
        }

        session.InLobby = false;
        session.Room = room;
        session.Member = member;

        _writer.Reset();
        _writer.WriteByte((byte)ServerOp.Joined);
        // Built after the slot, the roster and the master are set, so the joiner finds itself in
        // it.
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
        // Follows the snapshot on the same ordered delivery and under the same hold of the room's
        // lock, so the joiner has the whole cache before anything relayed later.
        foreach (var cached in room.Cache)
        {
            SendBytes(session.Peer, cached.Packet, DeliveryMethod.ReliableOrdered);
        }

        room.Writer.Reset();
        room.Writer.WriteByte((byte)ServerOp.PlayerEntered);
        member.ToInfo().Write(room.Writer);
        Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered, except: member.ActorNumber);
        MarkLobbyDirty(room.Name);
    }

    /// <summary>
    /// The session must be in a room, and the caller must hold the server's lock; the room's is
    /// taken here.
    /// </summary>
    private void LeaveRoom(PeerSession session, bool becomeInactive, bool notifySelf)
    {
        var room = session.Room!;
        lock (room.Gate)
        {
            LeaveRoom(session, room, becomeInactive, notifySelf);
        }
    }

    private void LeaveRoom(PeerSession session, Room room, bool becomeInactive, bool notifySelf)
    {
        var member = session.Member!;
        session.Room = null;
        session.Member = null;
        // From here the member counts as inactive, which HasActive and the choice of a new master
        // in AfterDeparture depend on.
        member.Session = null;

        // Runs for a lost connection whose slot is kept too, so a player who drops out, returns
        // and leaves again is reported twice.
        ReportMatch(room, member);
        // The slot is kept only if the caller asks for it and the room has a player time-to-live;
        // with 0 the player is gone at once.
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

        room.Writer.Reset();
        room.Writer.WriteByte((byte)ServerOp.PlayerLeft);
        room.Writer.WriteInt(member.ActorNumber);
        room.Writer.WriteBool(inactive);
        Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered);
        // Comes after the PlayerLeft broadcast, so clients hear who left before they hear of a new
        // master.
        AfterDeparture(room, member.ActorNumber);
    }

    /// <summary>
    /// Leaves the PlayerLeft message to its callers. Views are released here, so their
    /// OwnershipChanged messages go out before it.
    /// </summary>
    private void RemoveMember(Room room, RoomMember member)
    {
        room.Members.Remove(member.ActorNumber);
        room.RefreshRoster();
        if (room.CleanupCacheOnLeave)
        {
            room.RemoveCached(c => c.Sender == member.ActorNumber);
        }

        ReleaseMovedViews(room, member.ActorNumber);
    }

    /// <summary>
    /// Keeps one user's rooms that nobody else plays in (left empty, lingering for their time-to-live, each
    /// with its cache) under the cap: past it, the oldest of them goes to make way for the new one.
    /// </summary>
    private void MakeRoomForNewRoomOf(string userId)
    {
        var own = new List<Room>();
        foreach (var r in _rooms.Values)
        {
            lock (r.Gate)
            {
                // Rooms in which another user is active are neither counted nor closed.
                if (r.Creator == userId && !r.HasActiveOtherThan(userId))
                {
                    own.Add(r);
                }
            }
        }

        own.Sort((x, y) => x.Sequence.CompareTo(y.Sequence));
        // Leaves one place for the room about to open. With a cap of 3, three rooms give 3 - 3 =
        // 0, so one pass closes the oldest; five rooms close three; two rooms give -1 and none is
        // closed. The cap counts as at least 1, since with 0 the index would run past the end of
        // the list.
        for (var i = 0; i <= own.Count - Math.Max(1, _options.MaxRoomsPerUser); i++)
        {
            _options.Log.LogWarning("Room server closes room {Room} of {User}: over {Limit} rooms of one user", own[i].Name, userId, _options.MaxRoomsPerUser);
            CloseRoom(own[i]);
        }
    }

    /// <summary>Ends a room at once: its inactive players lose their slots and its cache is freed.</summary>
    private void CloseRoom(Room room)
    {
        lock (room.Gate)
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
    }

    /// <summary>Picks a new master when the master went, and starts the empty-room clock when nobody is left.</summary>
    private void AfterDeparture(Room room, int actor)
    {
        MarkLobbyDirty(room.Name);
        if (!room.HasActive)
        {
            // EmptiestFirst and EmptyRoomExpired subtract the time-to-live again to learn when the
            // room emptied, so exactly this value must be added. Inactive players with a slot do
            // not stop the clock.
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
            // With actors 1, 3 and 5 active, master 3 is followed by 5, and master 5 by 1. The
            // result cannot be null, since HasActive was true just above.
            SetMaster(room, room.NextActiveAfter(room.MasterActor)!.ActorNumber);
        }
    }

    private void SetMaster(Room room, int actor)
    {
        room.MasterActor = actor;
        room.Writer.Reset();
        room.Writer.WriteByte((byte)ServerOp.MasterChanged);
        room.Writer.WriteInt(actor);
        Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Needs the server's lock and the room's. Removed is set for code that still holds a reference
    /// to the room after it has left the table.
    /// </summary>
    private void RemoveRoom(Room room)
    {
        room.Removed = true;
        room.ClearCache();
        room.BotOwners.Clear();
        room.BotViews.Clear();
        if (_rooms.Remove(room.Name))
        {
            var roomCount = _rooms.Count;
            _options.Log.LogInformation("Room {Room} closed ({Rooms} rooms)", room.Name, roomCount);
        }
        // The name is no longer in the table, so the next lobby update sends it as a removal.
        MarkLobbyDirty(room.Name);
    }

    /// <summary>Under the server's lock; each room is locked in turn, so relays in the others go on.</summary>
    private void Tick()
    {
        var now = Now;
        // Measured once, so all rooms of this tick are judged alike even as some are removed.
        var underPressure = UnderRoomPressure;
        _tickRooms.Clear();
        // Walks a copy, because RemoveRoom takes rooms out of the table meanwhile.
        _tickRooms.AddRange(_rooms.Values);
        foreach (var room in _tickRooms)
        {
            lock (room.Gate)
            {
                ExpireSlots(room, now);
                if (EmptyRoomExpired(room, now, underPressure))
                {
                    RemoveRoom(room);
                }
            }
        }

        _tickRooms.Clear();
        // Stands before the interval check because these lists keep to their own gap, not to that
        // of the lobby updates.
        SendDueFullLists(now);
        if (now - _lastLobbyUpdateMs < _options.LobbyUpdateInterval.TotalMilliseconds)
        {
            return;
        }

        _tickDirty.Clear();
        // Names are copied and cleared in one hold, so a room marked meanwhile is either in this
        // batch or waits for the next. The lock is let go before any room is locked below.
        lock (_lobbyGate)
        {
            _tickDirty.AddRange(_lobbyDirty);
            _lobbyDirty.Clear();
        }

        if (_tickDirty.Count == 0)
        {
            return;
        }

        // Moves only when an update is due to go out. After a quiet spell longer than the
        // interval, the next change is therefore sent on the first tick that sees it.
        _lastLobbyUpdateMs = now;
        _tickEntries.Clear();
        foreach (var name in _tickDirty)
        {
            if (_rooms.TryGetValue(name, out var room))
            {
                lock (room.Gate)
                {
                    // A room that was hidden since the last update comes out as a removal here, so
                    // lobby peers drop it.
                    _tickEntries.Add(room.ToListEntry());
                }
            }
            else
            {
                _tickEntries.Add(new RoomListEntry(name, true, 0, 0, false, new PropertyTable()));
            }
        }

        foreach (var session in _sessions.Values)
        {
            if (session.InLobby)
            {
                SendRoomList(session, _tickEntries);
            }
        }

        _tickEntries.Clear();
    }

    /// <summary>The full lists of lobby joins that came too soon after the last, once their gap has passed.</summary>
    private void SendDueFullLists(long now)
    {
        if (_fullListsDue.Count == 0)
        {
            return;
        }

        _tickDue.Clear();
        foreach (var session in _fullListsDue)
        {
            // The list is no longer wanted if it was sent meanwhile, or the peer left the lobby or
            // the server. Turning the flag off lets a later join queue the peer again.
            if (!session.FullListDue || !session.InLobby || !_sessions.ContainsKey(session.Peer))
            {
                session.FullListDue = false;
                _tickDue.Add(session);
            }
            else if (now - session.LastFullListMs >= _options.FullRoomListInterval.TotalMilliseconds)
            {
                SendFullRoomList(session);
                _tickDue.Add(session);
            }
        }

        // Finished sessions are gathered first and taken out here, as the set must not change
        // while it is walked.
        _fullListsDue.ExceptWith(_tickDue);
        _tickDue.Clear();
    }

    /// <summary>Frees the slots of inactive players whose time-to-live ran out.</summary>
    private void ExpireSlots(Room room, long now)
    {
        // The roster array is replaced, not changed, when a member goes, so walking it while removing is safe.
        foreach (var member in room.Roster)
        {
            if (member.IsActive || member.InactiveUntilMs > now)
            {
                continue;
            }

            // AfterDeparture is not needed: it ran when this player became inactive, and either
            // passed the master role on or started the empty clock.
            RemoveMember(room, member);
            room.Writer.Reset();
            room.Writer.WriteByte((byte)ServerOp.PlayerLeft);
            room.Writer.WriteInt(member.ActorNumber);
            room.Writer.WriteBool(false);
            Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered);
            MarkLobbyDirty(room.Name);
        }
    }

    private bool ValidProperties(PropertyTable table, int maxCount, out string why)
    {
        if (table.Count > maxCount)
        {
            why = $"At most {maxCount} properties.";
            return false;
        }

        // The sizer is shared with ValidListedValues on the same thread and keeps its last
        // content, so it is reset before each value. A value's size is the number of bytes it
        // takes when written to a payload.
        var sizer = t_sizer ??= new PayloadWriter(64);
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
