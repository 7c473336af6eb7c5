using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Server.Rooms;

/// <summary>
/// The real-time room server: signs peers in, matches them into rooms and relays their calls, events,
/// properties and state streams, each stamped with the sender as the server knows it.
/// </summary>
/// <remarks>
/// Network events arrive on the transport's own threads; all state sits behind one lock, so handlers run
/// one at a time. A timer thread runs the time-to-live and lobby work under the same lock.
/// </remarks>
public sealed partial class RoomServer : IDisposable
{
    private readonly object _gate = new();
    private readonly RoomServerOptions _options;
    private readonly LiteNetManager _net;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly PayloadWriter _writer = new(1024);
    private readonly PayloadLimits _limits;
    private readonly Dictionary<LiteNetPeer, PeerSession> _sessions = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly HashSet<string> _lobbyDirty = new(StringComparer.Ordinal);
    private readonly Random _random = new();
    private Thread? _ticker;
    private volatile bool _running;
    private long _roomSequence;
    private long _lastLobbyUpdateMs;

    public RoomServer(RoomServerOptions? options = null)
    {
        _options = options ?? new RoomServerOptions();
        _limits = PayloadLimits.Default with
        {
            // Clients read with the default limits, so the server never takes in more than they can read back.
            MaxTableEntries = Math.Min(PayloadLimits.Default.MaxTableEntries, Math.Max(_options.MaxRoomProperties, _options.MaxPlayerProperties)),
            MaxBytesLength = Math.Min(PayloadLimits.Default.MaxBytesLength, _options.MaxMessageBytes),
        };
        _net = new LiteNetManager(new Listener(this))
        {
            UnsyncedEvents = true,
            AutoRecycle = true,
            UpdateTime = 5,
            DisconnectTimeout = (int)_options.DisconnectTimeout.TotalMilliseconds,
            IPv6Enabled = false,
        };
    }

    public RoomServerStats Stats { get; } = new();

    /// <summary>The UDP port the server listens on, once started.</summary>
    public int Port => _net.LocalPort;

    public string Region => _options.Region;

    /// <summary>Server time in ms since start; the clock clients share.</summary>
    public int ServerTimeMs => (int)_clock.ElapsedMilliseconds;

    /// <summary>Rooms now held, for operators and tests.</summary>
    public int RoomCount
    {
        get
        {
            lock (_gate)
            {
                return _rooms.Count;
            }
        }
    }

    /// <summary>Bytes of buffered calls and cached events held over all rooms, for operators and tests.</summary>
    public long CachedBytes
    {
        get
        {
            lock (_gate)
            {
                return _rooms.Values.Sum(r => r.CacheBytes);
            }
        }
    }

    public void Start()
    {
        if (_running)
        {
            throw new InvalidOperationException("The room server is already running.");
        }

        if (!_net.Start(_options.Address, IPAddress.IPv6Any, _options.Port))
        {
            throw new InvalidOperationException($"The room server could not listen on {_options.Address}:{_options.Port}.");
        }

        _running = true;
        _ticker = new Thread(TickLoop) { IsBackground = true, Name = "room-server-tick" };
        _ticker.Start();
    }

    public void Stop()
    {
        if (!_running)
        {
            return;
        }

        _running = false;
        _ticker?.Join();
        _net.Stop(true);
        lock (_gate)
        {
            _sessions.Clear();
            _rooms.Clear();
        }
    }

    public void Dispose() => Stop();

    private long Now => _clock.ElapsedMilliseconds;

    private void TickLoop()
    {
        while (_running)
        {
            Thread.Sleep(_options.TickInterval);
            try
            {
                lock (_gate)
                {
                    Tick();
                }
            }
            catch (Exception e)
            {
                // The ticker must outlive any one bad room; the fault is reported and the next tick goes on.
                Console.Error.WriteLine($"[ZORBEX] RoomServer tick failed: {e}");
            }
        }
    }

    private void OnConnectionRequest(LiteConnectionRequest request)
    {
        SignInRejection? rejection;
        var message = string.Empty;
        string? userId = null;
        try
        {
            var reader = new PayloadReader(request.Data.GetRemainingBytesSpan(), _limits);
            var signIn = SignInRequest.Read(ref reader);
            if (signIn.AppId != _options.AppId)
            {
                rejection = SignInRejection.WrongApp;
                message = "Unknown application.";
            }
            else if (_options.AppVersion is not null && signIn.AppVersion != _options.AppVersion)
            {
                rejection = SignInRejection.WrongVersion;
                message = $"This server serves version {_options.AppVersion}.";
            }
            else if (_net.ConnectedPeersCount >= _options.MaxPeers)
            {
                rejection = SignInRejection.ServerFull;
                message = "The server is full.";
            }
            else
            {
                userId = _options.Authenticator.Authenticate(signIn.UserId, signIn.Token);
                rejection = userId is null ? SignInRejection.InvalidToken : null;
                message = userId is null ? "Sign-in refused." : string.Empty;
            }
        }
        catch (PayloadException)
        {
            Stats.CountMalformed();
            rejection = SignInRejection.Malformed;
            message = "Malformed sign-in.";
        }
        catch (Exception e)
        {
            // A failing token check refuses the peer rather than letting it in or stopping the server.
            Console.Error.WriteLine($"[ZORBEX] RoomServer sign-in check failed: {e}");
            rejection = SignInRejection.InvalidToken;
            message = "Sign-in could not be checked.";
        }

        if (rejection is { } reason || userId is null)
        {
            var writer = new PayloadWriter(64);
            writer.WriteByte((byte)(rejection ?? SignInRejection.InvalidToken));
            writer.WriteString(message);
            request.Reject(writer.ToArray());
            return;
        }

        var peer = request.Accept();
        if (peer is null)
        {
            return;
        }

        lock (_gate)
        {
            _sessions[peer] = new PeerSession(peer, userId, _options.MaxMessagesPerSecond, Now);
            _writer.Reset();
            _writer.WriteByte((byte)ServerOp.Welcome);
            _writer.WriteString(userId);
            _writer.WriteString(_options.Region);
            _writer.WriteInt(ServerTimeMs);
            Send(peer, _writer, DeliveryMethod.ReliableOrdered);
        }
    }

    private void OnPeerDisconnected(LiteNetPeer peer)
    {
        lock (_gate)
        {
            if (!_sessions.Remove(peer, out var session))
            {
                return;
            }

            // A dropped player keeps its slot for the room's time-to-live, as an inactive player.
            if (session.Room is not null)
            {
                LeaveRoom(session, becomeInactive: true, notifySelf: false);
            }
        }
    }

    private void OnReceive(LiteNetPeer peer, NetPacketReader packet, DeliveryMethod method)
    {
        var data = packet.GetRemainingBytesSpan();
        lock (_gate)
        {
            Stats.CountReceived();
            if (!_sessions.TryGetValue(peer, out var session))
            {
                return;
            }

            if (data.Length > _options.MaxMessageBytes)
            {
                Stats.CountOversized();
                return;
            }

            if (!session.TryTake(_options.MaxMessagesPerSecond, Now))
            {
                Stats.CountRateLimited();
                return;
            }

            try
            {
                var reader = new PayloadReader(data, _limits);
                Handle(session, ref reader, method);
            }
            catch (PayloadException)
            {
                Stats.CountMalformed();
            }
            catch (ArgumentException)
            {
                // A value the encoder refuses (e.g. a length over a byte) came from the peer: treat it as malformed.
                Stats.CountMalformed();
            }
            catch (Exception e)
            {
                // A fault of ours must not take the transport's receive thread down with it.
                Stats.CountMalformed();
                Console.Error.WriteLine($"[ZORBEX] RoomServer failed on a message from {session.UserId}: {e}");
            }
        }

        _net.TriggerUpdate();
    }

    private void Handle(PeerSession session, ref PayloadReader reader, DeliveryMethod method)
    {
        var op = (ClientOp)reader.ReadByte();
        switch (op)
        {
            case ClientOp.JoinLobby:
                End(ref reader);
                JoinLobby(session);
                break;
            case ClientOp.LeaveLobby:
                End(ref reader);
                if (session.InLobby)
                {
                    session.InLobby = false;
                    SendEmpty(session, ServerOp.LeftLobby);
                }

                break;
            case ClientOp.CreateRoom:
                HandleCreate(session, ref reader);
                break;
            case ClientOp.JoinRoom:
                HandleJoin(session, ref reader);
                break;
            case ClientOp.JoinRandomRoom:
                HandleJoinRandom(session, ref reader);
                break;
            case ClientOp.LeaveRoom:
            {
                var inactive = reader.ReadBool();
                End(ref reader);
                if (session.Room is null)
                {
                    Refuse(session, op, RoomError.NotInRoom, "Not in a room.");
                    return;
                }

                LeaveRoom(session, inactive, notifySelf: true);
                break;
            }

            case ClientOp.SetRoomProperties:
                HandleRoomProperties(session, ref reader);
                break;
            case ClientOp.SetPlayerProperties:
                HandlePlayerProperties(session, ref reader);
                break;
            case ClientOp.SetRoomFlags:
                HandleRoomFlags(session, ref reader);
                break;
            case ClientOp.Rpc:
                HandleRpc(session, ref reader);
                break;
            case ClientOp.RaiseEvent:
                HandleEvent(session, ref reader);
                break;
            case ClientOp.Stream:
                HandleStream(session, ref reader);
                break;
            case ClientOp.TransferOwnership:
                HandleOwnership(session, ref reader);
                break;
            case ClientOp.SetMaster:
                HandleSetMaster(session, ref reader);
                break;
            case ClientOp.RemoveCachedRpcs:
            case ClientOp.RemoveCachedEvents:
                HandleRemoveCache(session, op, ref reader);
                break;
            case ClientOp.TimeRequest:
            {
                var clientTime = reader.ReadLong();
                End(ref reader);
                _writer.Reset();
                _writer.WriteByte((byte)ServerOp.TimeResponse);
                _writer.WriteLong(clientTime);
                _writer.WriteInt(ServerTimeMs);
                Send(session.Peer, _writer, method == DeliveryMethod.Unreliable ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered);
                break;
            }

            default:
                throw new PayloadException($"Unknown operation {(byte)op}.");
        }
    }

    /// <summary>Trailing bytes mean the packet is not what it claims to be.</summary>
    private static void End(ref PayloadReader reader)
    {
        if (!reader.AtEnd)
        {
            throw new PayloadException("Unexpected bytes after the message.");
        }
    }

    private void Send(LiteNetPeer peer, PayloadWriter writer, DeliveryMethod method)
    {
        peer.Send(writer.Buffer, 0, writer.Length, method);
        Stats.CountDelivered();
    }

    private void SendBytes(LiteNetPeer peer, byte[] packet, DeliveryMethod method)
    {
        peer.Send(packet, method);
        Stats.CountDelivered();
    }

    private void SendEmpty(PeerSession session, ServerOp op)
    {
        _writer.Reset();
        _writer.WriteByte((byte)op);
        Send(session.Peer, _writer, DeliveryMethod.ReliableOrdered);
    }

    /// <summary>Tells the peer why; uses a writer of its own, as a refusal can come in the middle of building a relay.</summary>
    private void Refuse(PeerSession session, ClientOp op, RoomError error, string message)
    {
        Stats.CountRefused();
        var writer = new PayloadWriter(64 + message.Length);
        writer.WriteByte((byte)ServerOp.OperationRefused);
        writer.WriteByte((byte)op);
        writer.WriteInt((int)error);
        writer.WriteString(message);
        Send(session.Peer, writer, DeliveryMethod.ReliableOrdered);
    }

    private sealed class Listener(RoomServer server) : ILiteNetEventListener
    {
        public void OnConnectionRequest(LiteConnectionRequest request) => server.OnConnectionRequest(request);

        public void OnPeerConnected(LiteNetPeer peer)
        {
        }

        public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo) => server.OnPeerDisconnected(peer);

        public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
            server.OnReceive(peer, reader, deliveryMethod);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
        }

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
        {
        }

        public void OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
        {
        }

        public void OnMessageDelivered(LiteNetPeer peer, object userData)
        {
        }

        public void OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
        {
        }
    }
}
