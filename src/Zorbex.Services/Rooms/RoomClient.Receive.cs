/*
 * Turns the server's messages and the transport's disconnects into client state, room state and
 * callbacks. The nested listener passes the bytes of the current transport to OnReceive, which
 * holds, drops or processes them; Process guards Dispatch, which reads the op byte and either
 * handles the message in its case or hands the reader to an On... method. Handlers read a
 * message's fields in wire order and change the state before they raise, so that listeners see the
 * new room. Joining fills in CurrentRoom, LocalPlayer and the view owners that later messages are
 * checked against. Losing the transport works out the cause first and then clears that state.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

// What the server sends, turned into room state and callbacks.
public sealed partial class RoomClient
{
    /// <summary>
    /// Decides per message whether it runs now, waits or is dropped. With the queue paused, calls
    /// and events are held and streams are dropped, since a stream only carries passing state; the
    /// rest is processed at once.
    /// </summary>
    private void OnReceive(ReadOnlySpan<byte> data)
    {
        // An empty message has no op byte, and indexing it below would throw outside the guard in
        // Process.
        if (data.Length == 0)
        {
            return;
        }

        var op = (ServerOp)data[0];

        // Behind held messages a call waits its turn, so calls and events keep their order across a pause.
        if ((!IsMessageQueueRunning || _held.Count > 0) && op is ServerOp.Rpc or ServerOp.Event)
        {
            // The span cannot outlive this call, so a held message needs its own array.
            _held.Enqueue(data.ToArray());
            return;
        }

        if (!IsMessageQueueRunning && op == ServerOp.Stream)
        {
            return;
        }

        // Joins, leaves and property changes get here even during a pause, so room state may
        // already be ahead of the calls and events still held.
        Process(data);
    }

    /// <summary>
    /// Runs one message behind a guard. Raise already catches what event listeners throw, so the
    /// general catch is for the rest, such as an observer failing inside OnStream. A message that
    /// fails midway is not rolled back: changes made before the exception stay.
    /// </summary>
    private void Process(ReadOnlySpan<byte> data)
    {
        try
        {
            var reader = new PayloadReader(data);
            Dispatch(ref reader, data);
        }
        catch (PayloadException e)
        {
            Log($"dropped a malformed message from the server: {e.Message}");
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // A listener's fault stays with the listener: the next messages of this frame still arrive.
            Log($"a room callback failed: {e}");
        }
    }

    /// <summary>
    /// The reader starts at the op byte, which is read again here to move on to the fields. The raw
    /// data travels along because OnRpc may have to store the whole message. An unknown op throws a
    /// PayloadException, which Process logs as a malformed message.
    /// </summary>
    private void Dispatch(ref PayloadReader reader, ReadOnlySpan<byte> data)
    {
        var op = (ServerOp)reader.ReadByte();
        switch (op)
        {
            case ServerOp.Welcome:
                OnWelcome(ref reader);
                break;
            case ServerOp.OperationRefused:
            {
                // The refused op goes to the log alone; listeners get the error and the text, and
                // State is left as it was.
                var refused = (ClientOp)reader.ReadByte();
                var error = (RoomError)reader.ReadInt();
                var message = reader.ReadString() ?? string.Empty;
                Log($"the server refused {refused}: {error} {message}");
                Raise(OperationRefused, error, message);
                break;
            }

            case ServerOp.JoinedLobby:
                State = ClientState.JoinedLobby;
                // Both the rooms and the half-collected pages go, on entering as on leaving, so a
                // list cut off in an earlier lobby visit cannot mix with the next one.
                _roomList.Clear();
                _roomListPages.Clear();
                Raise(JoinedLobby);
                break;
            case ServerOp.LeftLobby:
                State = ClientState.ConnectedToMaster;
                _roomList.Clear();
                _roomListPages.Clear();
                Raise(LeftLobby);
                break;
            case ServerOp.RoomList:
                OnRoomList(ref reader);
                break;
            case ServerOp.Joined:
                OnJoined(RoomSnapshot.Read(ref reader));
                break;
            case ServerOp.JoinFailed:
                // C# evaluates arguments from left to right, so their order here is the wire
                // order; swapping them would misread the message.
                OnJoinFailed((ClientOp)reader.ReadByte(), (RoomError)reader.ReadInt(), reader.ReadString() ?? string.Empty);
                break;
            case ServerOp.PlayerEntered:
                OnPlayerEntered(PlayerInfo.Read(ref reader));
                break;
            case ServerOp.PlayerLeft:
                OnPlayerLeft(reader.ReadInt(), reader.ReadBool());
                break;
            case ServerOp.RoomPropertiesChanged:
            {
                // Read only to move the reader on to the table; the value is not used.
                reader.ReadInt();
                var changes = reader.ReadTable();
                if (CurrentRoom is { } room)
                {
                    // The changes are a delta: a null value removes its key, other values
                    // overwrite, and keys not mentioned stay. Listeners get the delta, nulls
                    // included, not the whole table.
                    Merge(room.CustomProperties, changes);
                    Raise(RoomPropertiesChanged, changes);
                }

                break;
            }

            case ServerOp.PlayerPropertiesChanged:
            {
                reader.ReadInt();
                var actor = reader.ReadInt();
                var nick = reader.ReadString();
                var changes = reader.ReadTable();
                if (CurrentRoom?.GetPlayer(actor) is { } player)
                {
                    Merge(player.CustomProperties, changes);
                    // A null nickname means the message carries properties alone, so the old name
                    // is kept.
                    if (nick is not null)
                    {
                        player.NickName = nick;
                    }

                    Raise(PlayerPropertiesChanged, player, changes);
                }

                break;
            }

            case ServerOp.MasterChanged:
            {
                var actor = reader.ReadInt();
                if (CurrentRoom is { } room)
                {
                    // The id is stored even when no such player is in the map; the event needs a
                    // player object and is skipped then.
                    room.MasterClientId = actor;
                    if (room.GetPlayer(actor) is { } master)
                    {
                        Raise(MasterClientSwitched, master);
                    }
                }

                break;
            }

            case ServerOp.Rpc:
                OnRpc(ref reader, data);
                break;
            case ServerOp.Event:
            {
                var sender = reader.ReadInt();
                reader.ReadInt();
                var code = reader.ReadByte();
                var content = reader.ReadValue();
                // Tested after the fields are read, so an event that arrives outside a room is
                // dropped without a callback.
                if (InRoom)
                {
                    Raise(EventReceived, code, content, sender);
                }

                break;
            }

            case ServerOp.Stream:
                OnStream(ref reader);
                break;
            case ServerOp.OwnershipChanged:
            {
                var viewId = reader.ReadInt();
                var owner = reader.ReadInt();
                var previous = reader.ReadInt();
                // Stored before the view is looked up, so the owner of a view that is not
                // registered yet is still recorded. The callback needs the view, and its previous
                // owner is null when that actor is no longer in the room.
                _viewOwners[viewId] = owner;
                if (_views.TryGetValue(viewId, out var view))
                {
                    Raise(OwnershipTransferred, view, CurrentRoom?.GetPlayer(previous));
                }

                break;
            }

            case ServerOp.RoomFlagsChanged:
            {
                var open = reader.ReadBool();
                var visible = reader.ReadBool();
                if (CurrentRoom is { } room)
                {
                    room.OpenFlag = open;
                    room.VisibleFlag = visible;
                }

                break;
            }

            case ServerOp.TimeResponse:
            {
                var sent = reader.ReadLong();
                var serverTime = reader.ReadInt();
                var now = _clock.ElapsedMilliseconds;
                var rtt = now - sent;
                // Counts every reply, including those the test below passes over.
                _timeSamples++;

                // The sample with the shortest round trip tells the offset best: the server read its clock somewhere
                // inside the round trip, so the offset is off by at most half of it. A reply read late (a starved
                // thread) has a long round trip and is passed over. (Compared so that the unset best, long.MaxValue,
                // cannot overflow and refuse every sample.)
                if (rtt >= 0 && rtt - 5 <= _bestRttMs)
                {
                    // The minimum keeps the limit from creeping up. With a best of 40 ms, a 44 ms
                    // sample passes (39 <= 40) and updates the offset, but the best stays 40; a 46
                    // ms sample (41 > 40) is passed over.
                    _bestRttMs = Math.Min(_bestRttMs, rtt);
                    _offsetRttMs = rtt;
                    // Assumes the server read its clock halfway through the round trip. Sent at
                    // 1000, received at 1040 with server time 50020: 50020 + 20 - 1040 = 49000,
                    // which added to the local clock gives server time.
                    _offsetMs = serverTime + (rtt / 2.0) - now;
                }

                break;
            }

            case ServerOp.LeftRoom:
                ResetRoom();
                // Set before the callbacks, so a listener may start the next join from within
                // them; ReadyToJoin accepts this state.
                State = ClientState.ConnectedToMaster;
                Raise(LeftRoom);
                Raise(ConnectedToMaster);
                break;
            default:
                throw new PayloadException($"Unknown server message {(byte)op}.");
        }
    }

    /// <summary>
    /// Completes the sign-in, then either goes straight back to the last room or reports the
    /// connection.
    /// </summary>
    private void OnWelcome(ref PayloadReader reader)
    {
        UserId = reader.ReadString();
        CurrentRegion = reader.ReadString() ?? CurrentRegion;
        var serverTime = reader.ReadInt();
        // A first estimate that ignores the message's travel time; accepted time replies replace
        // it with a better one.
        _offsetMs = serverTime - _clock.ElapsedMilliseconds;
        // The clock starts at zero, so this puts the last request at least ten seconds in the
        // past.
        _lastTimeRequestMs = -10_000;
        // Has to come before the rejoin below, as ReadyToJoin refuses other states apart from
        // JoinedLobby.
        State = ClientState.ConnectedToMaster;
        if (_rejoinPending && _lastRoomName is not null)
        {
            // Cleared before the attempt, so one pending rejoin is tried once. ConnectedToMaster
            // is not raised on this path; the outcome shows in the join callbacks.
            _rejoinPending = false;
            RejoinRoom(_lastRoomName);
            return;
        }

        Raise(ConnectedToMaster);
    }

    /// <summary>Takes in one page of a room list; the list is reported once its last page is in.</summary>
    private void OnRoomList(ref PayloadReader reader)
    {
        var last = reader.ReadBool();
        var count = reader.ReadCount();
        for (var i = 0; i < count; i++)
        {
            var entry = RoomListEntry.Read(ref reader);
            // Removed entries are collected too, so listeners learn which rooms are gone, while
            // the list by name just loses them.
            _roomListPages.Add(entry);
            if (entry.Removed)
            {
                _roomList.Remove(entry.Name);
            }
            else
            {
                _roomList[entry.Name] = entry;
            }
        }

        if (!last)
        {
            return;
        }

        // Listeners get an array of their own, and the page buffer is emptied before they run,
        // ready for the next list.
        var entries = _roomListPages.ToArray();
        _roomListPages.Clear();
        Raise(RoomListUpdated, entries);
    }

    /// <summary>
    /// Builds the whole room from the snapshot before it becomes CurrentRoom, so nothing sees it
    /// half filled. Serves created, joined and rejoined rooms alike; _joinOp, set when the request
    /// was sent, tells them apart.
    /// </summary>
    private void OnJoined(RoomSnapshot snapshot)
    {
        var room = new Room(this, snapshot.Name, snapshot.MaxPlayers, snapshot.IsOpen, snapshot.IsVisible, snapshot.PlayerTtlMs, snapshot.EmptyRoomTtlMs)
        {
            MasterClientId = snapshot.MasterActor,
        };
        Merge(room.CustomProperties, snapshot.Properties);
        foreach (var info in snapshot.Players)
        {
            room.PlayerMap[info.ActorNumber] = MakePlayer(info, info.ActorNumber == snapshot.LocalActor);
        }

        // Owners from a previous room must not carry over, as view ids can occur again in the new
        // one.
        _viewOwners.Clear();
        foreach (var (view, owner) in snapshot.ViewOwners)
        {
            _viewOwners[view] = owner;
        }

        CurrentRoom = room;
        LocalPlayer = room.GetPlayer(snapshot.LocalActor);
        // The server's copy of the local player's properties replaces the local one, so the next
        // join sends what was last agreed here.
        _localProperties.Clear();
        if (LocalPlayer is not null)
        {
            Merge(_localProperties, LocalPlayer.CustomProperties);
        }

        _lastRoomName = room.Name;
        _nextViewSerial = 0;
        State = ClientState.Joined;
        // A room's first actor is the one that made it: a random join never takes a slot its user already has.
        if (_joinOp == ClientOp.CreateRoom || (_joinOp == ClientOp.JoinRandomOrCreateRoom && snapshot.LocalActor == 1))
        {
            Raise(CreatedRoom);
        }

        Raise(JoinedRoom);
    }

    private RoomPlayer MakePlayer(PlayerInfo info, bool isLocal)
    {
        var player = new RoomPlayer(this, info.ActorNumber, info.UserId, info.NickName, isLocal) { IsInactive = info.IsInactive };
        Merge(player.CustomProperties, info.Properties);
        return player;
    }

    /// <summary>
    /// Undoes what ReadyToJoin did: a join started in the lobby returns to JoinedLobby, one started
    /// outside it to ConnectedToMaster. In any other state the failure is reported without touching
    /// State.
    /// </summary>
    private void OnJoinFailed(ClientOp op, RoomError error, string message)
    {
        if (State == ClientState.Joining)
        {
            State = _stateBeforeJoin;
        }

        var handler = op switch
        {
            // Neither found nor made: told as a room that could not be made.
            ClientOp.CreateRoom or ClientOp.JoinRandomOrCreateRoom => CreateRoomFailed,
            ClientOp.JoinRandomRoom => JoinRandomFailed,
            _ => JoinRoomFailed,
        };
        Raise(handler, error, message);
    }

    private void OnPlayerEntered(PlayerInfo info)
    {
        if (CurrentRoom is not { } room)
        {
            return;
        }

        if (room.GetPlayer(info.ActorNumber) is { } known)
        {
            // A player back from an inactive spell keeps its object and actor number.
            known.IsInactive = false;
            known.NickName = info.NickName;
            Merge(known.CustomProperties, info.Properties);
            Raise(PlayerEntered, known);
            return;
        }

        var player = MakePlayer(info, false);
        room.PlayerMap[info.ActorNumber] = player;
        Raise(PlayerEntered, player);
    }

    /// <summary>
    /// An actor that is not in the map is ignored. The player is updated or removed before the
    /// callback, which still receives the object.
    /// </summary>
    private void OnPlayerLeft(int actor, bool inactive)
    {
        if (CurrentRoom is not { } room || room.GetPlayer(actor) is not { } player)
        {
            return;
        }

        // Inactive means the slot waits for a rejoin; a removed player holds nothing.
        player.IsInactive = inactive;
        if (!inactive)
        {
            room.PlayerMap.Remove(actor);
        }

        Raise(PlayerLeft, player);
    }

    private void OnRpc(ref PayloadReader reader, ReadOnlySpan<byte> data)
    {
        var sender = reader.ReadInt();
        var time = reader.ReadInt();
        var viewId = reader.ReadInt();
        var method = reader.ReadRequiredString();
        var args = reader.ReadValues();
        // Outside a room the call is dropped, not stored to wait for a view.
        if (!InRoom)
        {
            return;
        }

        if (!_views.TryGetValue(viewId, out var view) || _waiting.Exists(w => w.ViewId == viewId))
        {
            // A robot is built over a few frames after its spawn call; calls for it (a replayed destroy) wait for it.
            if (_waiting.Count < MaxWaitingCalls)
            {
                // A call also waits when its view exists but earlier calls for it are still
                // waiting; running it now would overtake them. The whole message is copied so it
                // can be read again later.
                _waiting.Add(new WaitingCall(viewId, method, data.ToArray(), _clock.ElapsedMilliseconds));
            }
            else
            {
                Log($"remote call \"{method}\" for unknown view {viewId} is dropped: too many calls wait for views.");
            }

            return;
        }

        // The time is a wrapping 32-bit millisecond count, read as unsigned to stay positive past
        // the signed range: -1000 becomes 4294966296, or 4294966.296 seconds.
        RunRpc(view, method, args, new RpcInfo(CurrentRoom!.GetPlayer(sender), sender, (uint)time / 1000.0));
    }

    private void OnStream(ref PayloadReader reader)
    {
        var sender = reader.ReadInt();
        var time = reader.ReadInt();
        var viewId = reader.ReadInt();
        var count = reader.ReadInt();
        if (!InRoom || !_views.TryGetValue(viewId, out var view) || view.Observed.Count == 0)
        {
            return;
        }

        // Only the owner's stream counts, and only what is newer than the state shown: a late message from a
        // previous owner, or one that datagrams overtook, is dropped.
        if (sender != view.OwnerActorNumber || !view.TakeStream(sender, count))
        {
            // The owner test comes first and short-circuits, so another sender's count never
            // reaches TakeStream.
            return;
        }

        // Checked whole before any observer reads; the values are then decoded in place, allocating nothing.
        var start = reader.Position;
        reader.SkipValues();
        // One stream object is reused for each message, so observers must read their values during
        // the call and not keep it.
        var stream = _readStream;
        stream.Load(reader.Slice(start));
        var info = new StreamInfo(CurrentRoom!.GetPlayer(sender), (uint)time / 1000.0, view);
        // By index: walking the list through its interface would allocate an enumerator per message.
        var observed = view.Observed;
        for (var i = 0; i < observed.Count; i++)
        {
            try
            {
                observed[i].OnSerializeView(stream, info);
            }
            catch (InvalidCastException e)
            {
                // An item of an unexpected type ends the reading of this message; what was read stays.
                Log($"stream of {view} stopped: {e.Message}");
                // The observers share one stream in list order, so after a failed read the later
                // ones could start at the wrong item.
                break;
            }
        }
    }

    private void OnDisconnected(LiteNetManager net, DisconnectInfo info)
    {
        // A late event from a transport already replaced must not tear down the current one.
        if (_net != net)
        {
            return;
        }

        var cause = info.Reason switch
        {
            DisconnectReason.ConnectionFailed => DisconnectCause.ExceptionOnConnect,
            DisconnectReason.Timeout => DisconnectCause.Timeout,
            DisconnectReason.DisconnectPeerCalled => DisconnectCause.DisconnectByClientLogic,
            DisconnectReason.ConnectionRejected => RejectionCause(info),
            DisconnectReason.RemoteConnectionClose when ClosedFor(info) is { } why => why,
            _ => State == ClientState.Connecting ? DisconnectCause.ExceptionOnConnect : DisconnectCause.DisconnectByServerLogic,
        };
        // Only now, since the cause above depends on State and on the data that came with the
        // disconnect.
        StopTransport();
        _rejoinPending = false;
        ResetRoom();
        State = ClientState.Disconnected;
        Raise(Disconnected, cause);
    }

    /// <summary>The reason the server gave for ending a connection it had let in, when it gave one the game acts on.</summary>
    private static DisconnectCause? ClosedFor(DisconnectInfo info) =>
        info.AdditionalData is { AvailableBytes: > 0 } data && data.PeekByte() switch
        {
            (byte)SignInRejection.Banned => true,
            (byte)SignInRejection.InvalidToken => true,
            _ => false,
        }
            ? RejectionCause(info)
            : null;

    /// <summary>
    /// Consumes the reason byte, which is why ClosedFor only peeks at it. A refused connection may
    /// yield any cause listed here, but a close after admission gets here just for Banned and
    /// InvalidToken; a ServerFull byte would then fall through to the default cause.
    /// </summary>
    private static DisconnectCause RejectionCause(DisconnectInfo info)
    {
        if (info.AdditionalData is null || info.AdditionalData.AvailableBytes == 0)
        {
            return DisconnectCause.ExceptionOnConnect;
        }

        return (SignInRejection)info.AdditionalData.GetByte() switch
        {
            SignInRejection.InvalidToken => DisconnectCause.InvalidAuthentication,
            SignInRejection.WrongApp or SignInRejection.WrongVersion => DisconnectCause.InvalidApplication,
            SignInRejection.ServerFull => DisconnectCause.ServerFull,
            SignInRejection.Banned => DisconnectCause.Banned,
            _ => DisconnectCause.ExceptionOnConnect,
        };
    }

    /// <summary>Hears one transport; events of a transport the client has let go are ignored.</summary>
    private sealed class Listener(RoomClient client) : ILiteNetEventListener
    {
        /// <summary>
        /// Null until assigned; disconnects and messages that arrive before that are ignored.
        /// </summary>
        public LiteNetManager? Net { get; set; }

        /// <summary>
        /// A client takes no incoming connections.
        /// </summary>
        public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

        /// <summary>
        /// The transport being up is not enough: OnWelcome moves the state on once the server's
        /// welcome arrives.
        /// </summary>
        public void OnPeerConnected(LiteNetPeer peer)
        {
        }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
        {
            if (Net is not null)
            {
                client.OnDisconnected(Net, disconnectInfo);
            }
        }

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
        {
            // Bytes from a transport the client no longer uses would otherwise change the state of
            // the current connection.
            if (Net is not null && client._net == Net)
            {
                client.OnReceive(reader.GetRemainingBytesSpan());
            }
        }

        /// <summary>
        /// Logged only; a lost connection is handled through OnPeerDisconnected.
        /// </summary>
        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError) => client.Log($"network error {socketError}.");

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
        {
        }

        public void OnMessageDelivered(LiteNetPeer peer, object userData)
        {
            // The counter travels as the message's user data, so a delivery lowers the count it
            // was sent under. Interlocked keeps the decrement whole if another thread changes the
            // count at the same moment.
            if (userData is Undelivered undelivered)
            {
                Interlocked.Decrement(ref undelivered.Count);
            }
        }

        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
        {
        }
    }
}
