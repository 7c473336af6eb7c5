using LiteNetLib;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

// Network views, remote calls, events, properties and the state streams this client sends.
public sealed partial class RoomClient
{
    /// <summary>Makes the view reachable by its id; a second view with the same id is refused.</summary>
    public void RegisterView(NetworkView view)
    {
        if (view.Client != this)
        {
            throw new ArgumentException("The view belongs to another client.", nameof(view));
        }

        if (!_views.TryAdd(view.ViewId, view) && _views[view.ViewId] != view)
        {
            throw new InvalidOperationException($"View id {view.ViewId} is already in use.");
        }

        RpcInvoker.Prepare(view);
    }

    public void UnregisterView(NetworkView view)
    {
        if (_views.TryGetValue(view.ViewId, out var known) && known == view)
        {
            _views.Remove(view.ViewId);
        }
    }

    public NetworkView? GetView(int viewId) => _views.GetValueOrDefault(viewId);

    /// <summary>A view id unique in the room: the local actor's block, skipping ids in use.</summary>
    public int AllocateViewId()
    {
        var actor = _offline ? 1 : LocalPlayer?.ActorNumber ?? throw new InvalidOperationException("View ids are allocated inside a room.");
        for (var i = 0; i < ViewIdsPerActor - 1; i++)
        {
            _nextViewSerial = (_nextViewSerial % (ViewIdsPerActor - 1)) + 1;
            var id = (actor * ViewIdsPerActor) + _nextViewSerial;
            if (!_views.ContainsKey(id))
            {
                return id;
            }
        }

        throw new InvalidOperationException("No free view id is left for this player.");
    }

    /// <summary>Raises an event with a code; with <see cref="EventReceivers.All"/> the sender hears it too, from the server.</summary>
    public bool RaiseEvent(byte code, object? content, EventReceivers receivers = EventReceivers.Others, EventCaching caching = EventCaching.DoNotCache)
    {
        MessagesSent++;
        content = ToWire(content);
        if (_offline)
        {
            if (InRoom && receivers != EventReceivers.Others)
            {
                Raise(EventReceived, code, content, 1);
            }

            return InRoom;
        }

        if (!InRoom)
        {
            return false;
        }

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.RaiseEvent);
        _writer.WriteByte(code);
        _writer.WriteByte((byte)receivers);
        _writer.WriteByte((byte)caching);
        _writer.WriteValue(content);
        SendReliable();
        return true;
    }

    /// <summary>Removes this client's buffered calls of the view (or of all its views with null), optionally of one method.</summary>
    public void RemoveBufferedRpcs(NetworkView? view = null, string? method = null)
    {
        if (_offline || !InRoom)
        {
            return;
        }

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.RemoveCachedRpcs);
        _writer.WriteInt(view?.ViewId ?? 0);
        _writer.WriteString(method);
        SendReliable();
    }

    /// <summary>Removes this client's cached events with the code (all of them with 0).</summary>
    public void RemoveCachedEvents(byte code = 0)
    {
        if (_offline || !InRoom)
        {
            return;
        }

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.RemoveCachedEvents);
        _writer.WriteByte(code);
        SendReliable();
    }

    internal int OwnerOf(NetworkView view)
    {
        if (_offline)
        {
            return 1;
        }

        if (_viewOwners.TryGetValue(view.ViewId, out var owner))
        {
            return owner;
        }

        return view.IsSceneView ? CurrentRoom?.MasterClientId ?? 0 : view.ViewId / ViewIdsPerActor;
    }

    /// <summary>Remote calls and events sent (offline too, where they run here), for checks of what a frame costs.</summary>
    public long MessagesSent { get; private set; }

    internal void SendRpc(NetworkView view, string method, RpcTarget target, RoomPlayer? player, object?[] args)
    {
        MessagesSent++;
        // The wire values live for the call only (written out, or run here): their array is given back after it.
        var wire = RpcInvoker.RentArray(args.Length);
        try
        {
            SendRpc(view, method, target, player, args, wire);
        }
        finally
        {
            RpcInvoker.ReturnArray(wire);
        }
    }

    private void SendRpc(NetworkView view, string method, RpcTarget target, RoomPlayer? player, object?[] args, object?[] wire)
    {
        for (var i = 0; i < args.Length; i++)
        {
            wire[i] = ToWire(args[i]);
        }

        if (_offline)
        {
            // Alone in the room: everything addressed to this player or to all runs here and now.
            var reachesSelf = player is not null ? player.IsLocal : target is not (RpcTarget.Others or RpcTarget.OthersBuffered);
            if (InRoom && reachesSelf)
            {
                RunRpc(view, method, wire, new RpcInfo(LocalPlayer, LocalPlayer?.ActorNumber ?? 1, Time));
            }

            return;
        }

        if (!InRoom)
        {
            Log($"remote call \"{method}\" outside a room is dropped.");
            return;
        }

        if (player is { IsLocal: true })
        {
            RunRpc(view, method, wire, new RpcInfo(LocalPlayer, LocalPlayer?.ActorNumber ?? 1, Time));
            return;
        }

        var (relay, buffered, local) = player is not null
            ? (RelayTarget.Player, false, false)
            : target switch
            {
                RpcTarget.All => (RelayTarget.Others, false, true),
                RpcTarget.AllBuffered => (RelayTarget.Others, true, true),
                RpcTarget.Others => (RelayTarget.Others, false, false),
                RpcTarget.OthersBuffered => (RelayTarget.Others, true, false),
                RpcTarget.MasterClient => (RelayTarget.MasterClient, false, false),
                RpcTarget.AllViaServer => (RelayTarget.AllViaServer, false, false),
                RpcTarget.AllBufferedViaServer => (RelayTarget.AllViaServer, true, false),
                _ => throw new ArgumentOutOfRangeException(nameof(target)),
            };

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.Rpc);
        _writer.WriteInt(view.ViewId);
        _writer.WriteString(method);
        _writer.WriteByte((byte)relay);
        _writer.WriteInt(player?.ActorNumber ?? 0);
        _writer.WriteBool(buffered);
        _writer.WriteValues(wire);
        SendReliable();

        if (local)
        {
            RunRpc(view, method, wire, new RpcInfo(LocalPlayer, LocalPlayer?.ActorNumber ?? 1, Time));
        }
    }

    internal void SetRoomProperties(PropertyTable changes)
    {
        if (_offline)
        {
            if (CurrentRoom is { } room)
            {
                Merge(room.CustomProperties, changes);
                Raise(RoomPropertiesChanged, changes);
            }

            return;
        }

        if (!InRoom)
        {
            return;
        }

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.SetRoomProperties);
        _writer.WriteTable(changes);
        SendReliable();
    }

    internal void SetPlayerProperties(RoomPlayer player, PropertyTable changes)
    {
        if (_offline)
        {
            Merge(player.CustomProperties, changes);
            Raise(PlayerPropertiesChanged, player, changes);
            return;
        }

        if (!InRoom)
        {
            return;
        }

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.SetPlayerProperties);
        _writer.WriteInt(player.ActorNumber);
        _writer.WriteString(null);
        _writer.WriteTable(changes);
        SendReliable();
    }

    internal void SetRoomFlags(RoomFlags flags)
    {
        if (_offline)
        {
            if (CurrentRoom is { } room)
            {
                ApplyFlags(room, flags);
            }

            return;
        }

        if (!InRoom)
        {
            return;
        }

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.SetRoomFlags);
        _writer.WriteByte((byte)flags);
        SendReliable();
    }

    internal void TransferOwnership(NetworkView view, RoomPlayer player)
    {
        if (_offline || !InRoom)
        {
            return;
        }

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.TransferOwnership);
        _writer.WriteInt(view.ViewId);
        _writer.WriteInt(player.ActorNumber);
        SendReliable();
    }

    private static void ApplyFlags(Room room, RoomFlags flags)
    {
        if (flags.HasFlag(RoomFlags.SetOpen))
        {
            room.OpenFlag = flags.HasFlag(RoomFlags.Open);
        }

        if (flags.HasFlag(RoomFlags.SetVisible))
        {
            room.VisibleFlag = flags.HasFlag(RoomFlags.Visible);
        }
    }

    private void RunRpc(NetworkView view, string method, object?[] args, RpcInfo info)
    {
        CallsRun++;
        RpcInvoker.Invoke(view, method, args, info, Log);
    }

    /// <summary>Remote calls run here (offline too, where each sent to this player runs as it is sent), for checks of what a frame costs.</summary>
    public long CallsRun { get; private set; }

    private void SerializeViews()
    {
        var local = LocalPlayer;

        // A copy, as an observer may add or drop views; kept, so a client that owns nothing allocates nothing here.
        _serializing.Clear();
        _serializing.AddRange(_views.Values);
        foreach (var view in _serializing)
        {
            if (view.Observed.Count == 0 || !view.IsMine)
            {
                continue;
            }

            var stream = new RoomStream(true, new List<object?>());
            var info = new StreamInfo(local, Time, view);
            foreach (var observer in view.Observed)
            {
                observer.OnSerializeView(stream, info);
            }

            if (stream.Count == 0)
            {
                continue;
            }

            _writer.Reset();
            _writer.WriteByte((byte)ClientOp.Stream);
            _writer.WriteInt(view.ViewId);
            _writer.WriteInt(unchecked(++view.StreamSent));
            _writer.WriteValues(stream.Values);

            // Not the transport's sequenced channel: it holds and resends each last message until acknowledged,
            // which costs every reader an acknowledgement per datagram. The reader drops what comes late itself.
            Send(DeliveryMethod.Unreliable);
        }

        _serializing.Clear();
    }

    private static object? ToWire(object? value) => value switch
    {
        RoomPlayer player => new PlayerRef(player.ActorNumber),
        Enum e => Convert.ToInt32(e, System.Globalization.CultureInfo.InvariantCulture),
        _ => value,
    };
}
