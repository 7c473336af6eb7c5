using LiteNetLib;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Server.Rooms;

// Properties, remote calls, events, state streams, ownership and the master client. Each handler runs under
// the lock of the sender's room and gets that room, or null when the sender is in none.
public sealed partial class RoomServer
{
    // The changes of one property message, read into a table and with keys the network thread keeps: what the
    // room keeps of them is copied over (Apply), so a busy room's score updates make only the values they store.
    [ThreadStatic]
    private static PropertyTable? t_changes;

    [ThreadStatic]
    private static KeyPool? t_keys;

    private static PropertyTable ReadChanges(ref PayloadReader reader)
    {
        var changes = t_changes ??= new PropertyTable(16);
        reader.ReadTableInto(changes, t_keys ??= new KeyPool());
        return changes;
    }

    private void HandleRoomProperties(PeerSession session, Room? room, ref PayloadReader reader)
    {
        var changes = ReadChanges(ref reader);
        End(ref reader);
        if (room is null)
        {
            Refuse(session, ClientOp.SetRoomProperties, RoomError.NotInRoom, "Not in a room.");
            return;
        }

        if (!MayWriteRoomKeys(room, session.Member!.ActorNumber, changes, out var refusal))
        {
            Refuse(session, ClientOp.SetRoomProperties, RoomError.NotAllowed, refusal);
            return;
        }

        if (!AcceptChanges(session, ClientOp.SetRoomProperties, room.Properties, changes, _options.MaxRoomProperties, "Too many room properties."))
        {
            return;
        }

        if (!ValidListedValues(room.LobbyProperties, changes, out var tooLarge))
        {
            Refuse(session, ClientOp.SetRoomProperties, RoomError.PropertyTooLarge, tooLarge);
            return;
        }

        Apply(room.Properties, changes);
        foreach (var key in changes.Keys)
        {
            if (room.LobbyProperties.Contains(key))
            {
                MarkLobbyDirty(room.Name);
                break;
            }
        }

        room.Writer.Reset();
        room.Writer.WriteByte((byte)ServerOp.RoomPropertiesChanged);
        room.Writer.WriteInt(session.Member!.ActorNumber);
        room.Writer.WriteTable(changes);
        Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// A participant's keys (a prefix and its id) are written by that participant's client, or a bot's by the
    /// client that drives it; those of a player who dropped, or of a bot whose driver did, by whoever saw the
    /// death. Every other room key is the master client's.
    /// </summary>
    private bool MayWriteRoomKeys(Room room, int writer, PropertyTable changes, out string why)
    {
        foreach (var key in changes.Keys)
        {
            if (!TryParticipantKey(key, out var id))
            {
                if (writer != room.MasterActor)
                {
                    why = $"Only the master client may set the room property \"{key}\".";
                    return false;
                }

                continue;
            }

            var allowed = id == writer
                || (room.Members.ContainsKey(id)
                    ? !room.IsActiveActor(id)
                    : room.BotOwners.TryGetValue(id, out var owner)
                        ? owner == writer || !room.IsActiveActor(owner)
                        : writer == room.MasterActor);
            if (!allowed)
            {
                why = $"\"{key}\" belongs to participant {id}; player {writer} may not set it.";
                return false;
            }
        }

        why = string.Empty;
        return true;
    }

    private bool TryParticipantKey(string key, out int id)
    {
        foreach (var prefix in _participantKeyPrefixes)
        {
            if (key.Length > prefix.Length
                && key.StartsWith(prefix, StringComparison.Ordinal)
                && int.TryParse(key.AsSpan(prefix.Length), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out id))
            {
                return true;
            }
        }

        id = 0;
        return false;
    }

    /// <summary>Refuses (and answers false) when the changes are malformed or would take the table past its cap.</summary>
    private bool AcceptChanges(PeerSession session, ClientOp op, PropertyTable current, PropertyTable changes, int max, string tooMany)
    {
        var added = 0;
        foreach (var (key, value) in changes)
        {
            if (value is not null && !current.ContainsKey(key))
            {
                added++;
            }
        }

        if (ValidProperties(changes, max, out var why) && current.Count + added <= max)
        {
            return true;
        }

        Refuse(session, op, RoomError.TooManyProperties, why.Length > 0 ? why : tooMany);
        return false;
    }

    private void HandlePlayerProperties(PeerSession session, Room? room, ref PayloadReader reader)
    {
        var actor = reader.ReadInt();
        var nick = reader.ReadString();
        var changes = ReadChanges(ref reader);
        End(ref reader);
        if (room is null)
        {
            Refuse(session, ClientOp.SetPlayerProperties, RoomError.NotInRoom, "Not in a room.");
            return;
        }

        var self = session.Member!;

        // A player writes its own properties; of another's, the master client writes only the keys it deals (the team).
        if (actor != self.ActorNumber)
        {
            if (room.MasterActor != self.ActorNumber)
            {
                Refuse(session, ClientOp.SetPlayerProperties, RoomError.NotMasterClient, "Only the master client may set another player's properties.");
                return;
            }

            if (nick is not null)
            {
                Refuse(session, ClientOp.SetPlayerProperties, RoomError.NotAllowed, "A player's nickname is its own.");
                return;
            }

            if (changes.Keys.FirstOrDefault(k => !_options.MasterWritablePlayerKeys.Contains(k)) is { } key)
            {
                Refuse(session, ClientOp.SetPlayerProperties, RoomError.NotAllowed, $"\"{key}\" of another player is that player's to set.");
                return;
            }
        }

        if (!room.Members.TryGetValue(actor, out var target))
        {
            Refuse(session, ClientOp.SetPlayerProperties, RoomError.InvalidRequest, "No such player.");
            return;
        }

        if (!AcceptChanges(session, ClientOp.SetPlayerProperties, target.Properties, changes, _options.MaxPlayerProperties, "Too many player properties."))
        {
            return;
        }

        Apply(target.Properties, changes);
        if (nick is not null)
        {
            target.NickName = Truncate(nick, 64);
        }

        room.Writer.Reset();
        room.Writer.WriteByte((byte)ServerOp.PlayerPropertiesChanged);
        room.Writer.WriteInt(self.ActorNumber);
        room.Writer.WriteInt(actor);
        room.Writer.WriteString(nick);
        room.Writer.WriteTable(changes);
        Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered);
    }

    private void HandleRoomFlags(PeerSession session, Room? room, ref PayloadReader reader)
    {
        var flags = (RoomFlags)reader.ReadByte();
        End(ref reader);
        if (room is null)
        {
            Refuse(session, ClientOp.SetRoomFlags, RoomError.NotInRoom, "Not in a room.");
            return;
        }

        if (session.Member!.ActorNumber != room.MasterActor)
        {
            Refuse(session, ClientOp.SetRoomFlags, RoomError.NotMasterClient, "Only the master client may open, close, show or hide the room.");
            return;
        }

        if (flags.HasFlag(RoomFlags.SetOpen))
        {
            room.IsOpen = flags.HasFlag(RoomFlags.Open);
        }

        if (flags.HasFlag(RoomFlags.SetVisible))
        {
            room.IsVisible = flags.HasFlag(RoomFlags.Visible);
        }

        MarkLobbyDirty(room.Name);
        room.Writer.Reset();
        room.Writer.WriteByte((byte)ServerOp.RoomFlagsChanged);
        room.Writer.WriteBool(room.IsOpen);
        room.Writer.WriteBool(room.IsVisible);
        Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered);
    }

    private void HandleRpc(PeerSession session, Room? room, ref PayloadReader reader)
    {
        var viewId = reader.ReadInt();

        // The method's name is compared and passed on as it came, never made into a string: a relay allocates nothing.
        var methodStart = reader.Position;
        var methodUtf8 = reader.ReadRequiredStringUtf8();
        var methodField = reader.Slice(methodStart);
        var target = (RelayTarget)reader.ReadByte();
        var targetActor = reader.ReadInt();
        var buffered = reader.ReadBool();
        var argsStart = reader.Position;
        reader.SkipValues();
        var args = reader.Slice(argsStart);
        End(ref reader);

        if (room is null)
        {
            Refuse(session, ClientOp.Rpc, RoomError.NotInRoom, "Not in a room.");
            return;
        }

        var sender = session.Member!.ActorNumber;
        var methodLength = System.Text.Encoding.UTF8.GetCharCount(methodUtf8);
        if (methodLength > _options.MaxMethodNameLength || target > RelayTarget.Player)
        {
            throw new PayloadException("Bad call header.");
        }

        Span<char> method = methodLength <= 256 ? stackalloc char[methodLength] : new char[methodLength];
        System.Text.Encoding.UTF8.GetChars(methodUtf8, method);
        if (_masterOnlyMethods.Contains(method) && room.MasterActor != sender)
        {
            Refuse(session, ClientOp.Rpc, RoomError.NotMasterClient, $"Only the master client may call \"{method}\".");
            return;
        }

        room.Writer.Reset();
        room.Writer.WriteByte((byte)ServerOp.Rpc);
        room.Writer.WriteInt(sender);
        room.Writer.WriteInt(ServerTimeMs);
        room.Writer.WriteInt(viewId);
        room.Writer.WriteRaw(methodField);
        room.Writer.WriteRaw(args);

        if (method.SequenceEqual(_options.BotSpawnMethod))
        {
            LearnBotOwner(room, sender, args);
        }

        if (buffered && target is RelayTarget.Others or RelayTarget.AllViaServer && CacheHasRoom(session, room, ClientOp.Rpc, room.Writer.Length))
        {
            room.AddCached(new CachedMessage(room.Writer.ToArray(), sender, false, viewId, method.ToString(), 0));
        }

        switch (target)
        {
            case RelayTarget.Others:
                Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered, except: sender);
                break;
            case RelayTarget.AllViaServer:
                Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered);
                break;
            case RelayTarget.MasterClient:
                SendToActor(room, room.MasterActor, room.Writer, DeliveryMethod.ReliableOrdered);
                break;
            case RelayTarget.Player:
                SendToActor(room, targetActor, room.Writer, DeliveryMethod.ReliableOrdered);
                break;
        }
    }

    private void HandleEvent(PeerSession session, Room? room, ref PayloadReader reader)
    {
        var code = reader.ReadByte();
        var receivers = (EventReceivers)reader.ReadByte();
        var caching = (EventCaching)reader.ReadByte();
        var contentStart = reader.Position;
        reader.SkipValue();
        var content = reader.Slice(contentStart);
        End(ref reader);

        if (room is null)
        {
            Refuse(session, ClientOp.RaiseEvent, RoomError.NotInRoom, "Not in a room.");
            return;
        }

        if (receivers > EventReceivers.MasterClient || caching > EventCaching.AddToRoomCache)
        {
            throw new PayloadException("Bad event header.");
        }

        var sender = session.Member!.ActorNumber;
        room.Writer.Reset();
        room.Writer.WriteByte((byte)ServerOp.Event);
        room.Writer.WriteInt(sender);
        room.Writer.WriteInt(ServerTimeMs);
        room.Writer.WriteByte(code);
        room.Writer.WriteRaw(content);
        if (caching == EventCaching.AddToRoomCache && CacheHasRoom(session, room, ClientOp.RaiseEvent, room.Writer.Length))
        {
            room.AddCached(new CachedMessage(room.Writer.ToArray(), sender, true, 0, null, code));
        }

        switch (receivers)
        {
            case EventReceivers.Others:
                Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered, except: sender);
                break;
            case EventReceivers.All:
                Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered);
                break;
            case EventReceivers.MasterClient:
                SendToActor(room, room.MasterActor, room.Writer, DeliveryMethod.ReliableOrdered);
                break;
        }
    }

    private void HandleStream(PeerSession session, Room? room, ref PayloadReader reader)
    {
        var viewId = reader.ReadInt();
        var count = reader.ReadInt();
        var valuesStart = reader.Position;
        reader.SkipValues();
        var values = reader.Slice(valuesStart);
        End(ref reader);
        if (room is null)
        {
            return;
        }

        // Only the view's owner streams it; anything else is stale (a transfer in flight) or forged.
        var sender = session.Member!.ActorNumber;
        var owner = room.ViewOwners.TryGetValue(viewId, out var moved) ? moved : DefaultOwner(room, viewId);
        if (sender != owner)
        {
            Stats.CountNotOwner();
            return;
        }

        room.Writer.Reset();
        room.Writer.WriteByte((byte)ServerOp.Stream);
        room.Writer.WriteInt(sender);
        room.Writer.WriteInt(ServerTimeMs);
        room.Writer.WriteInt(viewId);
        room.Writer.WriteInt(count);
        room.Writer.WriteRaw(values);

        // Unordered and unacknowledged, as the owner sent it; each reader keeps the newest by the owner's count.
        Broadcast(room, room.Writer, DeliveryMethod.Unreliable, except: sender);
    }

    private void HandleOwnership(PeerSession session, Room? room, ref PayloadReader reader)
    {
        var viewId = reader.ReadInt();
        var newOwner = reader.ReadInt();
        End(ref reader);
        if (room is null)
        {
            Refuse(session, ClientOp.TransferOwnership, RoomError.NotInRoom, "Not in a room.");
            return;
        }

        if (viewId <= 0 || !room.Members.TryGetValue(newOwner, out var owner) || !owner.IsActive)
        {
            Refuse(session, ClientOp.TransferOwnership, RoomError.InvalidRequest, "No such view or player.");
            return;
        }

        // Views are made in their maker's range of ids: one of an actor that never joined is no view at all.
        if (viewId >= ViewIdsPerActor && viewId / ViewIdsPerActor >= room.NextActor)
        {
            Refuse(session, ClientOp.TransferOwnership, RoomError.InvalidRequest, "No such view.");
            return;
        }

        var previous = room.ViewOwners.TryGetValue(viewId, out var known) ? known : DefaultOwner(room, viewId);
        var requester = session.Member!.ActorNumber;

        // A view whose owner is gone or inactive may be picked up by anyone. Of a present owner's, only the
        // room's views move (the scene's, the bots', and those whose maker is gone), by their owner or the
        // master; a present player's own robot stays its own, so nobody can take it over and stream for it.
        var ownerPresent = room.Members.TryGetValue(previous, out var current) && current.IsActive;
        var roomView = viewId < ViewIdsPerActor || room.BotViews.Contains(viewId) || !room.IsActiveActor(viewId / ViewIdsPerActor);
        if (ownerPresent && !(roomView && (requester == previous || requester == room.MasterActor)))
        {
            Refuse(
                session,
                ClientOp.TransferOwnership,
                RoomError.NotAllowed,
                roomView ? "Only the owner or the master client may move this view." : "A present player's own view stays its own.");
            return;
        }

        if (!MovedViewsHaveRoom(room, viewId, newOwner, out var full))
        {
            Refuse(session, ClientOp.TransferOwnership, RoomError.NotAllowed, full);
            return;
        }

        // Back in its maker's hands a view needs no entry (the scene's follow the master, so theirs stay).
        if (viewId >= ViewIdsPerActor && newOwner == viewId / ViewIdsPerActor)
        {
            room.ViewOwners.Remove(viewId);
        }
        else
        {
            room.ViewOwners[viewId] = newOwner;
        }

        room.Writer.Reset();
        room.Writer.WriteByte((byte)ServerOp.OwnershipChanged);
        room.Writer.WriteInt(viewId);
        room.Writer.WriteInt(newOwner);
        room.Writer.WriteInt(previous);
        Broadcast(room, room.Writer, DeliveryMethod.ReliableOrdered);
    }

    private const int ViewIdsPerActor = 1000;

    /// <summary>Views below 1000 belong to the scene (the master's); others to the actor whose range holds the id.</summary>
    private static int DefaultOwner(Room room, int viewId) => viewId < ViewIdsPerActor ? room.MasterActor : viewId / ViewIdsPerActor;

    private void HandleSetMaster(PeerSession session, Room? room, ref PayloadReader reader)
    {
        var actor = reader.ReadInt();
        End(ref reader);
        if (room is null)
        {
            Refuse(session, ClientOp.SetMaster, RoomError.NotInRoom, "Not in a room.");
            return;
        }

        // Only the master hands the role on (the server moves it itself when the master goes), or anyone
        // could make itself master and pass every master-only check.
        if (session.Member!.ActorNumber != room.MasterActor)
        {
            Refuse(session, ClientOp.SetMaster, RoomError.NotMasterClient, "Only the master client may hand the role on.");
            return;
        }

        if (!room.IsActiveActor(actor))
        {
            Refuse(session, ClientOp.SetMaster, RoomError.InvalidRequest, "No such active player.");
            return;
        }

        SetMaster(room, actor);
    }

    private void HandleRemoveCache(PeerSession session, Room? room, ClientOp op, ref PayloadReader reader)
    {
        int viewId = 0;
        string? method = null;
        byte code = 0;
        if (op == ClientOp.RemoveCachedRpcs)
        {
            viewId = reader.ReadInt();
            method = reader.ReadString();
        }
        else
        {
            code = reader.ReadByte();
        }

        End(ref reader);
        if (room is null)
        {
            Refuse(session, op, RoomError.NotInRoom, "Not in a room.");
            return;
        }

        // A client removes only what it put in the cache, so nobody can wipe another's spawns.
        var sender = session.Member!.ActorNumber;
        room.RemoveCached(c => c.Sender == sender
            && (op == ClientOp.RemoveCachedRpcs
                ? !c.IsEvent && (viewId == 0 || c.ViewId == viewId) && (method is null || c.Method == method)
                : c.IsEvent && (code == 0 || c.EventCode == code)));
    }

    /// <summary>Whether a packet of <paramref name="bytes"/> still fits the room's cache; refuses to the sender when not.</summary>
    private bool CacheHasRoom(PeerSession session, Room room, ClientOp op, int bytes)
    {
        if (room.Cache.Count < _options.MaxCachedMessagesPerRoom && room.CacheBytes + bytes <= _options.MaxCachedBytesPerRoom)
        {
            return true;
        }

        // Still relayed, just not kept: a full cache must not silence the room.
        Refuse(session, op, RoomError.CacheFull, $"The room cache is full ({room.Cache.Count} messages, {room.CacheBytes} bytes); this one was relayed but not kept for joiners.");
        return false;
    }

    private const int MaxBotsPerRoom = 256;

    /// <summary>
    /// The spawn call names the participant and whether it is a bot; the client that spawns a bot drives it.
    /// A bot already driven by another present player keeps its driver unless the master moves it.
    /// </summary>
    private static void LearnBotOwner(Room room, int sender, ReadOnlySpan<byte> args)
    {
        try
        {
            var reader = new PayloadReader(args);
            if (reader.ReadCount() < 3 || reader.ReadValue() is not int viewId || reader.ReadValue() is not int participant || reader.ReadValue() is not true)
            {
                return;
            }

            // Far more bots than a match holds would only be a client filling the server's memory.
            if (room.Members.ContainsKey(participant) || (room.BotOwners.Count >= MaxBotsPerRoom && !room.BotOwners.ContainsKey(participant)))
            {
                return;
            }

            if (!room.BotOwners.TryGetValue(participant, out var owner) || owner == sender || !room.IsActiveActor(owner) || sender == room.MasterActor)
            {
                room.BotOwners[participant] = sender;
            }

            // A bot's robot is made in its spawner's range of view ids; naming any other view a bot's would let
            // the master take over a player's robot.
            if (viewId >= ViewIdsPerActor && viewId / ViewIdsPerActor == sender && room.BotViews.Count < MaxBotsPerRoom)
            {
                room.BotViews.Add(viewId);
            }
        }
        catch (PayloadException)
        {
            // Not the shape of a spawn: nothing is learnt; the call itself is still relayed.
        }
    }

    private static void Apply(PropertyTable target, PropertyTable changes)
    {
        foreach (var (key, value) in changes)
        {
            if (value is null)
            {
                target.Remove(key);
            }
            else
            {
                target[key] = value;
            }
        }
    }

    private void Broadcast(Room room, PayloadWriter writer, DeliveryMethod method, int except = 0)
    {
        var sent = 0;
        foreach (var member in room.Roster)
        {
            if (member.Session is { } session && member.ActorNumber != except && Deliver(session.Peer, writer.Buffer, writer.Length, method))
            {
                sent++;
            }
        }

        Stats.CountDelivered(sent);
    }

    private void SendToActor(Room room, int actor, PayloadWriter writer, DeliveryMethod method)
    {
        if (room.Members.TryGetValue(actor, out var member) && member.Session is { } session)
        {
            Send(session.Peer, writer, method);
        }
    }
}
