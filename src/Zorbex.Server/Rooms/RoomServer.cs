using System.Collections.Concurrent;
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
/// Network events arrive on the server's network thread, which runs the transport by hand. Each room's state
/// sits behind the room's own lock,
/// so rooms relay independently; who is signed in, the room directory and who is in which room sit behind
/// the server's lock (taken before a room's, never after). Token checks run away from the network thread, so a
/// slow check never holds it up; it lets the peer in once the check answers, as the transport takes new peers
/// from the thread that runs its rounds only. The server's own thread runs the time-to-live and lobby work.
/// The network thread waits for datagrams, takes in all that wait, handles them and then sends the queues of the
/// peers they sent to, so a relay leaves as soon as the datagrams read with its message are handled, never
/// waiting for a tick; what one read queued for a peer leaves merged into as few datagrams as its MTU allows, in
/// each channel's order. Nothing hands a message or a send from one thread to another on the way.
/// </remarks>
public sealed partial class RoomServer : IDisposable
{
    private readonly object _gate = new();
    private readonly Lock _lobbyGate = new();
    private readonly RoomServerOptions _options;
    private readonly RoomTransport _net;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly PayloadWriter _writer = new(1024);
    private readonly PayloadLimits _limits;
    private readonly Dictionary<LiteNetPeer, PeerSession> _sessions = new();
    private readonly Dictionary<string, Room> _rooms = new(StringComparer.Ordinal);
    private readonly HashSet<string> _lobbyDirty = new(StringComparer.Ordinal);
    private readonly ConcurrentQueue<SignInAnswer> _answeredSignIns = new();
    private readonly AutoResetEvent _wake = new(false);
    private readonly CancellationTokenSource _stopping = new();
    private readonly Random _random = new();

    // The calls only the master may make, looked up by the name as the relay decodes it, without making a string.
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _masterOnlyMethods;

    // Looked up for every key a room's properties change; an array, so the loop needs no enumerator.
    private readonly string[] _participantKeyPrefixes;

    // The time answer's writer, one per transport thread: answering a clock request allocates nothing.
    [ThreadStatic]
    private static PayloadWriter? t_timeWriter;

    // Reused by the ticker, so a tick allocates nothing unless a lobby needs an update.
    private readonly List<Room> _tickRooms = new();
    private readonly List<string> _tickDirty = new();
    private readonly List<RoomListEntry> _tickEntries = new();
    private readonly List<PeerSession> _tickDue = new();

    // Lobby joins whose full list waits for its gap, and the writers that page a room list.
    private readonly HashSet<PeerSession> _fullListsDue = new();
    private readonly PayloadWriter _pageWriter = new(1024);
    private readonly PayloadWriter _entryWriter = new(256);

    private Thread? _ticker;
    private Thread? _netThread;
    private int _netThreadId;

    // The sessions sent to (or owed an acknowledgement) by the datagrams of this read; the network thread's alone.
    private readonly List<PeerSession> _flushDue = new();
    private volatile bool _running;
    private int _signInsInFlight;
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
        _participantKeyPrefixes = [.. _options.ParticipantKeyPrefixes];
        _masterOnlyMethods = new HashSet<string>(_options.MasterOnlyMethods, StringComparer.Ordinal).GetAlternateLookup<ReadOnlySpan<char>>();
        _net = new RoomTransport(new Listener(this))
        {
            AutoRecycle = true,

            // A read takes all that waits before the round that sends for it. With a cap (256) a full load fell
            // behind for good once the clients' acknowledgements outgrew it: each round read its cap, the socket's
            // buffer filled and dropped datagrams whose resends grew the load again.
            MaxPacketPerManualReceive = 0,
            DisconnectTimeout = (int)_options.DisconnectTimeout.TotalMilliseconds,
            IPv6Enabled = false,
            // The framework's sockets: the transport's native ones made an address object for every datagram that
            // came in (2.2 MB/s at 100 rooms, against 0.7 MB/s in all else), for some 5 % less CPU per relay.
            UseNativeSockets = false,

            // Room for what a full server holds at once (messages queued between two flushes, reliable ones until
            // acknowledged): with the transport's default of 1000 the packets past it went to the collector and
            // every relay made new ones, some 13 MB/s at 100 rooms.
            PacketPoolSize = Math.Clamp(_options.MaxPeers * 4, 1000, 32768),
        };
    }

    public RoomServerStats Stats { get; } = new();

    /// <summary>The UDP port the server listens on, once started.</summary>
    public int Port => _net.LocalPort;

    /// <summary>Whether the server's own thread still runs (the ready check asks).</summary>
    public bool IsRunning => _running && _ticker?.IsAlive == true && _netThread?.IsAlive == true;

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

    /// <summary>Signed-in connections now held, for operators and tests.</summary>
    public int SessionCount
    {
        get
        {
            lock (_gate)
            {
                return _sessions.Count;
            }
        }
    }

    /// <summary>The transport's peer of a signed-in player, for tests that hand the server its messages directly.</summary>
    internal LiteNetPeer? PeerOf(string userId)
    {
        lock (_gate)
        {
            foreach (var session in _sessions.Values)
            {
                if (session.UserId == userId)
                {
                    return session.Peer;
                }
            }

            return null;
        }
    }

    /// <summary>Sign-ins whose token check has not been finished yet.</summary>
    internal int SignInsInFlight => Volatile.Read(ref _signInsInFlight);

    /// <summary>Bytes of buffered calls and cached events held over all rooms, for operators and tests.</summary>
    public long CachedBytes
    {
        get
        {
            lock (_gate)
            {
                long total = 0;
                foreach (var room in _rooms.Values)
                {
                    lock (room.Gate)
                    {
                        total += room.CacheBytes;
                    }
                }

                return total;
            }
        }
    }

    public void Start()
    {
        if (_running)
        {
            throw new InvalidOperationException("The room server is already running.");
        }

        // The transport binds an IPv4 and, when asked, an IPv6 socket: an IPv6 address listens there, and on all IPv4
        // addresses too for "::" (loopback for any other), so IPv4 players still reach a server on "::".
        var ipv6 = _options.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6;
        _net.IPv6Enabled = ipv6;
        var ipv4 = !ipv6 ? _options.Address : _options.Address.Equals(IPAddress.IPv6Any) ? IPAddress.Any : IPAddress.Loopback;
        if (!_net.StartManual(ipv4, ipv6 ? _options.Address : IPAddress.IPv6Any, _options.Port))
        {
            throw new InvalidOperationException($"The room server could not listen on {_options.Address}:{_options.Port}.");
        }

        _running = true;
        _ticker = new Thread(ServerLoop) { IsBackground = true, Name = "room-server" };
        _ticker.Start();
        _netThread = new Thread(NetworkLoop) { IsBackground = true, Name = "room-network" };
        _netThread.Start();
    }

    public void Stop()
    {
        if (!_running)
        {
            return;
        }

        _running = false;
        _stopping.Cancel();
        _wake.Set();
        _net.Wake();
        _ticker?.Join();
        _netThread?.Join();
        _net.Stop(true);
        lock (_gate)
        {
            _sessions.Clear();
            _rooms.Clear();
        }
    }

    public void Dispose()
    {
        Stop();
        _net.Dispose();
        _wake.Dispose();
        _stopping.Dispose();
    }

    private long Now => _clock.ElapsedMilliseconds;

    /// <summary>The server's own thread: drops peers that stopped reading and ticks on its interval.</summary>
    private void ServerLoop()
    {
        var tickMs = Math.Max(1L, (long)_options.TickInterval.TotalMilliseconds);
        var nextTick = Now + tickMs;
        while (_running)
        {
            _wake.WaitOne((int)Math.Clamp(nextTick - Now, 0, tickMs));
            if (!_running)
            {
                break;
            }

            try
            {
                var worked = false;
                DropBacklogged();

                if (Now >= nextTick)
                {
                    nextTick = Now + tickMs;
                    RunTick();
                    worked = true;
                }

                if (worked)
                {
                    // A lobby's list leaves now, not on the transport's next round.
                    _net.Wake();
                }
            }
            catch (Exception e)
            {
                // The loop must outlive any one bad room or sign-in; the fault is reported and the next round goes on.
                _options.Log.LogError(e, "Room server: a tick failed");
            }
        }
    }

    /// <summary>
    /// The network thread: waits for datagrams (or a wake, or the send interval), reads all that wait and handles
    /// each, then sends what they queued, peer by peer; a wake or the interval's end brings a whole round of the
    /// transport's, which also resends, pings and times peers out.
    /// </summary>
    private void NetworkLoop()
    {
        // Within what one wait can take (in microseconds).
        var intervalMs = (int)Math.Clamp(_options.SendInterval.TotalMilliseconds, 1, int.MaxValue / 1000);
        var sinceRound = Stopwatch.StartNew();
        _netThreadId = Environment.CurrentManagedThreadId;
        while (_running)
        {
            try
            {
                var waitMs = intervalMs - (int)sinceRound.ElapsedMilliseconds;
                var woken = waitMs > 0 && _net.Wait(waitMs);
                _net.PollEvents();

                // Peers are let in (or turned away) here: the transport adds them to the peers its rounds go over,
                // which it does not guard against a round on another thread.
                while (_answeredSignIns.TryDequeue(out var answer))
                {
                    FinishSignIn(answer);
                    woken = true;
                }

                if (woken || sinceRound.ElapsedMilliseconds >= intervalMs || !RoomTransport.FlushesPeers)
                {
                    // Another thread queued something, a peer was let in, or the interval is up: a whole round, which also
                    // resends and pings.
                    var elapsedMs = (float)sinceRound.Elapsed.TotalMilliseconds;
                    sinceRound.Restart();
                    _net.ManualUpdate(Math.Max(elapsedMs, 0.001f));
                    foreach (var session in _flushDue)
                    {
                        session.FlushDue = false;
                    }
                }
                else
                {
                    // Only the peers this read sent to: a round's cost is theirs, not the whole server's.
                    foreach (var session in _flushDue)
                    {
                        session.FlushDue = false;
                        if (session.Peer.ConnectionState == ConnectionState.Connected)
                        {
                            RoomTransport.Flush(session.Peer);
                        }
                    }
                }

                _flushDue.Clear();
                Stats.CountRound();
            }
            catch (ObjectDisposedException) when (!_running)
            {
                break;
            }
            catch (Exception e)
            {
                // The loop must outlive any one bad datagram or peer; the fault is reported and the next round goes on.
                _options.Log.LogError(e, "Room server: a network round failed");
            }
        }
    }

    /// <summary>One round of time-to-live and lobby work; the server's thread runs it every tick.</summary>
    internal void RunTick()
    {
        lock (_gate)
        {
            Tick();
        }
    }

    private void OnConnectionRequest(LiteConnectionRequest request)
    {
        SignInRequest signIn;
        try
        {
            var reader = new PayloadReader(request.Data.GetRemainingBytesSpan(), _limits);
            signIn = SignInRequest.Read(ref reader);
        }
        catch (PayloadException)
        {
            Stats.CountMalformed();
            Reject(request, SignInRejection.Malformed, "Malformed sign-in.");
            return;
        }

        if (signIn.AppId != _options.AppId)
        {
            Reject(request, SignInRejection.WrongApp, "Unknown application.");
            return;
        }

        if (_options.AppVersion is not null && signIn.AppVersion != _options.AppVersion)
        {
            Reject(request, SignInRejection.WrongVersion, $"This server serves version {_options.AppVersion}.");
            return;
        }

        // Checks under way count against the cap, so a flood of sign-ins cannot queue up more than it allows.
        if (_net.ConnectedPeersCount + Volatile.Read(ref _signInsInFlight) >= _options.MaxPeers)
        {
            Reject(request, SignInRejection.ServerFull, "The server is full.");
            return;
        }

        Interlocked.Increment(ref _signInsInFlight);
        _ = CheckSignInAsync(request, signIn.UserId, signIn.Token);
    }

    /// <summary>
    /// Runs the token check away from the network thread, whatever the authenticator does inside, and hands the
    /// answer back to it.
    /// </summary>
    private async Task CheckSignInAsync(LiteConnectionRequest request, string claimedUserId, string token)
    {
        string? userId = null;
        var failed = false;
        try
        {
            userId = await Task.Run(() => _options.Authenticator.AuthenticateAsync(claimedUserId, token, _stopping.Token).AsTask(), _stopping.Token)
                .ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (_stopping.IsCancellationRequested)
        {
            failed = true;
        }
        catch (Exception e)
        {
            // A failing token check refuses the peer rather than letting it in or stopping the server.
            _options.Log.LogError(e, "Room server: a sign-in check failed");
            failed = true;
        }

        // Once the server was disposed nobody is left to let the peer in; the wake then does nothing.
        _answeredSignIns.Enqueue(new SignInAnswer(request, userId, failed));
        _net.Wake();
    }

    /// <summary>On the network thread: lets the peer in under the checked user id, or tells it why not.</summary>
    private void FinishSignIn(SignInAnswer answer)
    {
        Interlocked.Decrement(ref _signInsInFlight);
        if (answer.UserId is not { } userId)
        {
            Reject(answer.Request, SignInRejection.InvalidToken, answer.Failed ? "Sign-in could not be checked." : "Sign-in refused.");
            return;
        }

        if (_net.ConnectedPeersCount >= _options.MaxPeers)
        {
            Reject(answer.Request, SignInRejection.ServerFull, "The server is full.");
            return;
        }

        // Null when the request was answered already. A peer that gave up while its check ran is let in all the
        // same and times out like any silent peer, which ends its session.
        var peer = answer.Request.Accept();
        if (peer is null)
        {
            return;
        }

        lock (_gate)
        {
            if (peer.ConnectionState != ConnectionState.Connected)
            {
                return;
            }

            var session = new PeerSession(peer, userId, _options.MaxMessagesPerSecond, Now, peer.Address);
            _sessions[peer] = session;
            peer.Tag = session;
            var writer = new PayloadWriter(64);
            writer.WriteByte((byte)ServerOp.Welcome);
            writer.WriteString(userId);
            writer.WriteString(_options.Region);
            writer.WriteInt(ServerTimeMs);
            Send(peer, writer, DeliveryMethod.ReliableOrdered);
        }
    }

    private static void Reject(LiteConnectionRequest request, SignInRejection reason, string message)
    {
        var writer = new PayloadWriter(64);
        writer.WriteByte((byte)reason);
        writer.WriteString(message);
        request.Reject(writer.ToArray());
    }

    private void OnPeerDisconnected(LiteNetPeer peer)
    {
        lock (_gate)
        {
            if (!_sessions.Remove(peer, out var session))
            {
                return;
            }

            peer.Tag = null;

            // A dropped player keeps its slot for the room's time-to-live, as an inactive player.
            if (session.Room is not null)
            {
                LeaveRoom(session, becomeInactive: true, notifySelf: false);
            }
        }
    }

    private void OnReceive(LiteNetPeer peer, NetPacketReader packet, DeliveryMethod method)
    {
        // The relays leave on the round that follows this read, with those of every other message read with it; so
        // does the acknowledgement the sender is owed.
        HandleMessage(peer, packet.GetRemainingBytesSpan(), method);
        if (method != DeliveryMethod.Unreliable && peer.Tag is PeerSession session)
        {
            FlushAfterRead(session);
        }
    }

    /// <summary>One message a peer sent, on the network thread (or a test's, with the same peer and bytes).</summary>
    internal void HandleMessage(LiteNetPeer peer, ReadOnlySpan<byte> data, DeliveryMethod method)
    {
        Stats.CountReceived();
        if (peer.Tag is not PeerSession session)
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
            var op = (ClientOp)reader.ReadByte();
            if (IsRoomOperation(op))
            {
                HandleInRoom(session, op, ref reader);
            }
            else if (op == ClientOp.TimeRequest)
            {
                var clientTime = reader.ReadLong();
                End(ref reader);
                var writer = t_timeWriter ??= new PayloadWriter(16);
                writer.Reset();
                writer.WriteByte((byte)ServerOp.TimeResponse);
                writer.WriteLong(clientTime);
                writer.WriteInt(ServerTimeMs);
                Send(session.Peer, writer, method == DeliveryMethod.Unreliable ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered);
            }
            else
            {
                lock (_gate)
                {
                    HandleDirectory(session, op, ref reader);
                }
            }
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
            _options.Log.LogError(e, "Room server: a message from {User} failed", session.UserId);
        }
    }

    /// <summary>Operations on the state of the sender's room; they take that room's lock only.</summary>
    private static bool IsRoomOperation(ClientOp op) => op is ClientOp.SetRoomProperties or ClientOp.SetPlayerProperties
        or ClientOp.SetRoomFlags or ClientOp.Rpc or ClientOp.RaiseEvent or ClientOp.Stream or ClientOp.TransferOwnership
        or ClientOp.SetMaster or ClientOp.RemoveCachedRpcs or ClientOp.RemoveCachedEvents;

    /// <summary>
    /// Runs a room operation under the lock of the room the sender is in; when it is in none (or left while the
    /// lock was awaited) the handler sees no room and refuses.
    /// </summary>
    private void HandleInRoom(PeerSession session, ClientOp op, ref PayloadReader reader)
    {
        var room = session.Room;
        if (room is null)
        {
            HandleRoomOperation(session, null, op, ref reader);
            return;
        }

        lock (room.Gate)
        {
            HandleRoomOperation(session, session.Room == room ? room : null, op, ref reader);
        }
    }

    private void HandleRoomOperation(PeerSession session, Room? room, ClientOp op, ref PayloadReader reader)
    {
        switch (op)
        {
            case ClientOp.SetRoomProperties:
                HandleRoomProperties(session, room, ref reader);
                break;
            case ClientOp.SetPlayerProperties:
                HandlePlayerProperties(session, room, ref reader);
                break;
            case ClientOp.SetRoomFlags:
                HandleRoomFlags(session, room, ref reader);
                break;
            case ClientOp.Rpc:
                HandleRpc(session, room, ref reader);
                break;
            case ClientOp.RaiseEvent:
                HandleEvent(session, room, ref reader);
                break;
            case ClientOp.Stream:
                HandleStream(session, room, ref reader);
                break;
            case ClientOp.TransferOwnership:
                HandleOwnership(session, room, ref reader);
                break;
            case ClientOp.SetMaster:
                HandleSetMaster(session, room, ref reader);
                break;
            default:
                HandleRemoveCache(session, room, op, ref reader);
                break;
        }
    }

    /// <summary>Lobby and room membership: under the server's lock.</summary>
    private void HandleDirectory(PeerSession session, ClientOp op, ref PayloadReader reader)
    {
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
            case ClientOp.JoinRandomOrCreateRoom:
                HandleJoinRandomOrCreate(session, ref reader);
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

    /// <summary>Has the round after this read send the session's queue, when it is the network thread that queued it.</summary>
    private void FlushAfterRead(PeerSession session)
    {
        if (!session.FlushDue && Environment.CurrentManagedThreadId == _netThreadId)
        {
            session.FlushDue = true;
            _flushDue.Add(session);
        }
    }

    private void Send(LiteNetPeer peer, PayloadWriter writer, DeliveryMethod method)
    {
        if (Deliver(peer, writer.Buffer, writer.Length, method))
        {
            Stats.CountDelivered();
        }
    }

    private void SendBytes(LiteNetPeer peer, byte[] packet, DeliveryMethod method)
    {
        if (Deliver(peer, packet, packet.Length, method))
        {
            Stats.CountDelivered();
        }
    }

    private void MarkLobbyDirty(string roomName)
    {
        lock (_lobbyGate)
        {
            _lobbyDirty.Add(roomName);
        }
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
