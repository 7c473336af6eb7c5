using System.Diagnostics;
using System.Net;
using LiteNetLib;
using Zorbex.Engine.Core;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Services.Rooms;

/// <summary>
/// The client of the room service: connection, matchmaking, the room and its players, remote calls,
/// events and state streams of network views, and an offline mode that plays the same API without a server.
/// </summary>
/// <remarks>
/// Call <see cref="Service"/> once a frame on the game thread. Every callback is raised from there, or, in
/// offline mode, from inside the call that caused it, so all of them run on the game thread.
/// </remarks>
public sealed partial class RoomClient : IDisposable
{
    /// <summary>Each actor allocates view ids in its own block of this many; ids below it are scene views.</summary>
    public const int ViewIdsPerActor = 1000;

    private const string OfflineRoomName = "offline room";
    private const int MaxWaitingCalls = 512;

    private readonly RoomClientSettings _settings;
    private readonly PayloadWriter _writer = new(512);
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    // With room for a full room's robots, their wrecks and the scene's own views: a view registered in the middle of a
    // battle (a robot coming back) grows nothing.
    private readonly Dictionary<int, NetworkView> _views = new(ViewRoom);

    private const int ViewRoom = 128;
    private readonly Dictionary<int, int> _viewOwners = new();
    private readonly Dictionary<string, RoomListEntry> _roomList = new(StringComparer.Ordinal);

    // Entries of a room list whose last page has not come yet.
    private readonly List<RoomListEntry> _roomListPages = new();
    private readonly Queue<byte[]> _held = new();
    private readonly List<WaitingCall> _waiting = new();
    private readonly PropertyTable _localProperties = new();
    private readonly RoomStream _readStream = new();
    private readonly List<NetworkView> _serializing = new();
    private LiteNetManager? _net;
    private LiteNetPeer? _peer;
    private readonly List<LiteNetManager> _retired = new();

    // Reliable messages of this transport the server has not acknowledged yet; a disconnect waits for them.
    private Undelivered _undelivered = new();
    private bool _polling;
    private bool _rejoinPending;
    private bool _offline;
    private string? _lastRoomName;
    private string _nickName = string.Empty;
    private double _offsetMs;
    private long _bestRttMs = long.MaxValue;
    private long _offsetRttMs = long.MaxValue;
    private int _timeSamples;
    private long _lastTimeRequestMs = -10_000;
    private long _lastSerializeMs;
    private int _nextViewSerial;
    private ClientState _stateBeforeJoin = ClientState.ConnectedToMaster;
    private ClientOp _joinOp;

    public RoomClient(RoomClientSettings? settings = null)
    {
        _settings = settings ?? new RoomClientSettings();
        Regions = _settings.Regions;
    }

    /// <summary>The room servers by region, in order of preference; changed between connections when the back end names its own.</summary>
    public IReadOnlyList<RoomRegion> Regions { get; set; }

    public ClientState State { get; private set; } = ClientState.PeerCreated;

    /// <summary>Signed in and not in a transition: on the master, in the lobby or in a room.</summary>
    public bool IsConnectedAndReady => State is ClientState.ConnectedToMaster or ClientState.JoinedLobby or ClientState.Joined;

    public bool IsConnected => _offline || (State is not (ClientState.PeerCreated or ClientState.Disconnected or ClientState.Connecting));

    public bool InRoom => State == ClientState.Joined && CurrentRoom is not null;

    public bool InLobby => State == ClientState.JoinedLobby;

    /// <summary>The user id the server signed this client in as.</summary>
    public string? UserId { get; private set; }

    /// <summary>The user id claimed at sign-in; the server confirms it from <see cref="AuthToken"/>.</summary>
    public string AuthUserId { get; set; } = string.Empty;

    /// <summary>The session token from the back end; never published to other players.</summary>
    public string AuthToken { get; set; } = string.Empty;

    /// <summary>Region to connect to; null or "auto" takes the first (best) configured region.</summary>
    public string? FixedRegion { get; set; }

    public string? CurrentRegion { get; private set; }

    public Room? CurrentRoom { get; private set; }

    public RoomPlayer? LocalPlayer { get; private set; }

    public bool IsMasterClient => _offline || (LocalPlayer is { } local && CurrentRoom?.MasterClientId == local.ActorNumber);

    public RoomPlayer? MasterClient => CurrentRoom?.GetPlayer(CurrentRoom.MasterClientId);

    /// <summary>The last room list of the lobby, by room name.</summary>
    public IReadOnlyDictionary<string, RoomListEntry> RoomList => _roomList;

    /// <summary>Round trip to the server in ms.</summary>
    public int Ping => _peer?.RoundTripTime ?? 0;

    /// <summary>
    /// The shared server clock in ms. Offline there is no server: the clock is the game's own unscaled one, so a
    /// headless match runs the same however long its frames really take.
    /// </summary>
    public int ServerTimestamp => _offline ? (int)(Runtime.Current.RealTime * 1000.0) : (int)(_clock.ElapsedMilliseconds + _offsetMs);

    /// <summary>
    /// Round trip of the time sample <see cref="ServerTimestamp"/> comes from: the shared clock is off the server's
    /// by at most half of it. Long.MaxValue until the first sample.
    /// </summary>
    internal long ClockRoundTripMs => _offsetRttMs;

    /// <summary>Time samples answered on this connection.</summary>
    internal int ClockSamples => _timeSamples;

    /// <summary>Network time in seconds, the same on every client of the server.</summary>
    public double Time => (uint)ServerTimestamp / 1000.0;

    /// <summary>State-stream messages each owned view sends per second.</summary>
    public int SerializationRate { get; set; } = 10;

    /// <summary>
    /// While false, incoming remote calls and events (the room cache's replay too) wait, in order, and state
    /// stream messages are dropped as stale; they run from the first <see cref="Service"/> after it is set again.
    /// </summary>
    public bool IsMessageQueueRunning { get; set; } = true;

    /// <summary>Where errors and notes go; the game points it at its log.</summary>
    public Action<string> Log { get; set; } = message => Console.Error.WriteLine("[ZORBEX] RoomClient " + message);

    public event Action? ConnectedToMaster;

    public event Action<DisconnectCause>? Disconnected;

    public event Action? JoinedLobby;

    public event Action? LeftLobby;

    /// <summary>The entries of one room-list update: new, changed and removed rooms.</summary>
    public event Action<IReadOnlyList<RoomListEntry>>? RoomListUpdated;

    public event Action? CreatedRoom;

    public event Action? JoinedRoom;

    public event Action<RoomError, string>? CreateRoomFailed;

    public event Action<RoomError, string>? JoinRoomFailed;

    public event Action<RoomError, string>? JoinRandomFailed;

    public event Action? LeftRoom;

    public event Action<RoomPlayer>? PlayerEntered;

    /// <summary>Also raised when a player goes inactive (<see cref="RoomPlayer.IsInactive"/> is then true).</summary>
    public event Action<RoomPlayer>? PlayerLeft;

    public event Action<PropertyTable>? RoomPropertiesChanged;

    public event Action<RoomPlayer, PropertyTable>? PlayerPropertiesChanged;

    public event Action<RoomPlayer>? MasterClientSwitched;

    /// <summary>The view and its previous owner.</summary>
    public event Action<NetworkView, RoomPlayer?>? OwnershipTransferred;

    /// <summary>Event code, content, sender actor number.</summary>
    public event Action<byte, object?, int>? EventReceived;

    /// <summary>An operation the server refused, with the reason.</summary>
    public event Action<RoomError, string>? OperationRefused;

    /// <summary>
    /// Offline play: switching it on reports a connection at once, and any create or join enters a local room at
    /// once. Switching it on while connected drops the connection first, without a disconnect callback.
    /// </summary>
    public bool OfflineMode
    {
        get => _offline;
        set
        {
            if (value == _offline)
            {
                return;
            }

            if (value)
            {
                if (_net is not null)
                {
                    StopTransport();
                }

                _offline = true;
                ResetRoom();
                State = ClientState.ConnectedToMaster;
                Raise(ConnectedToMaster);
            }
            else
            {
                _offline = false;
                ResetRoom();
                State = ClientState.Disconnected;
            }
        }
    }

    /// <summary>The local player's nickname, sent with every join and to the room when changed inside one.</summary>
    public string NickName
    {
        get => _nickName;
        set
        {
            _nickName = value ?? string.Empty;
            if (LocalPlayer is null)
            {
                return;
            }

            if (_offline)
            {
                LocalPlayer.NickName = _nickName;
                return;
            }

            if (InRoom)
            {
                _writer.Reset();
                _writer.WriteByte((byte)ClientOp.SetPlayerProperties);
                _writer.WriteInt(LocalPlayer.ActorNumber);
                _writer.WriteString(_nickName);
                _writer.WriteTable(new PropertyTable());
                SendReliable();
            }
        }
    }

    /// <summary>Starts connecting and signing in; false when already connected or connecting.</summary>
    public bool Connect()
    {
        if (_offline)
        {
            // Already "connected"; only outside the offline room is the connection reported again.
            if (CurrentRoom is not null)
            {
                return false;
            }

            State = ClientState.ConnectedToMaster;
            Raise(ConnectedToMaster);
            return true;
        }

        if (State is not (ClientState.PeerCreated or ClientState.Disconnected) || _net is not null)
        {
            return false;
        }

        var wanted = string.IsNullOrWhiteSpace(FixedRegion) || FixedRegion.Trim() == "auto" ? null : FixedRegion.Trim();
        var region = wanted is null
            ? (Regions.Count > 0 ? Regions[0] : null)
            : Regions.FirstOrDefault(r => string.Equals(r.Name, wanted, StringComparison.OrdinalIgnoreCase));
        if (region is null)
        {
            Log($"no room server for region '{wanted}'.");
            State = ClientState.Disconnected;
            Raise(Disconnected, DisconnectCause.InvalidRegion);
            return false;
        }

        var listener = new Listener(this);
        _undelivered = new Undelivered();
        var net = new LiteNetManager(listener)
        {
            AutoRecycle = true,

            // An acknowledgement is counted off on the network thread as it comes, so a disconnect can wait for
            // the last of them without running the frame's events.
            UnsyncedDeliveryEvent = true,
            UpdateTime = 5,
            DisconnectTimeout = (int)_settings.DisconnectTimeout.TotalMilliseconds,
            IPv6Enabled = false,
        };
        if (!net.Start())
        {
            Log("could not open a socket.");
            State = ClientState.Disconnected;
            Raise(Disconnected, DisconnectCause.ExceptionOnConnect);
            return false;
        }

        IPAddress? address;
        if (!IPAddress.TryParse(region.Host, out address))
        {
            try
            {
                address = Dns.GetHostAddresses(region.Host).FirstOrDefault(a => a.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork);
            }
            catch (System.Net.Sockets.SocketException)
            {
                address = null;
            }
        }

        if (address is null)
        {
            net.Stop();
            Log($"cannot resolve '{region.Host}'.");
            State = ClientState.Disconnected;
            Raise(Disconnected, DisconnectCause.ExceptionOnConnect);
            return false;
        }

        listener.Net = net;
        _net = net;
        CurrentRegion = region.Name;
        _writer.Reset();
        new SignInRequest(_settings.AppId, _settings.AppVersion, AuthUserId, AuthToken).Write(_writer);
        _peer = net.Connect(new IPEndPoint(address, region.Port), _writer.Written);
        State = ClientState.Connecting;
        _bestRttMs = long.MaxValue;
        _offsetRttMs = long.MaxValue;
        _timeSamples = 0;
        return true;
    }

    /// <summary>Closes the connection (or leaves offline mode); raises <see cref="Disconnected"/>.</summary>
    public void Disconnect()
    {
        if (_offline)
        {
            _offline = false;
            ResetRoom();
            State = ClientState.Disconnected;
            Raise(Disconnected, DisconnectCause.DisconnectByClientLogic);
            return;
        }

        if (_net is null)
        {
            return;
        }

        SendQueuedBeforeStopping();
        StopTransport();
        ResetRoom();
        State = ClientState.Disconnected;
        Raise(Disconnected, DisconnectCause.DisconnectByClientLogic);
    }

    /// <summary>
    /// The longest a disconnect waits for the calls sent just before it to reach the server. A leave and a room
    /// closed behind it are often the last things said, and stopping the transport drops what is not through.
    /// </summary>
    public static readonly TimeSpan DisconnectSendLimit = TimeSpan.FromSeconds(1);

    private void SendQueuedBeforeStopping()
    {
        if (_peer is not { ConnectionState: ConnectionState.Connected })
        {
            return;
        }

        // Waits for the acknowledgements, not for the transport's queue to empty: a message taken off the queue
        // may not have left yet, and the disconnect would overtake it.
        var undelivered = _undelivered;
        var clock = Stopwatch.StartNew();
        while (Volatile.Read(ref undelivered.Count) > 0 && clock.Elapsed < DisconnectSendLimit)
        {
            _net?.TriggerUpdate();
            Thread.Sleep(1);
        }
    }

    /// <summary>Reconnects and takes back the slot of the last room, inside its player time-to-live; false when it cannot start.</summary>
    public bool ReconnectAndRejoin()
    {
        if (_offline || _lastRoomName is null || _net is not null)
        {
            return false;
        }

        _rejoinPending = true;
        if (!Connect())
        {
            _rejoinPending = false;
            return false;
        }

        return true;
    }

    /// <summary>Runs the network: receives, raises callbacks, streams owned views and syncs the clock. Game thread only.</summary>
    public void Service()
    {
        if (_net is { } net)
        {
            _polling = true;
            try
            {
                net.PollEvents();
            }
            finally
            {
                _polling = false;
            }
        }

        // Transports dropped inside a callback are stopped here, outside their own event loop.
        foreach (var retired in _retired)
        {
            retired.Stop(true);
        }

        _retired.Clear();

        if (_offline || _net is null)
        {
            return;
        }

        var now = _clock.ElapsedMilliseconds;
        // A burst of samples at the start finds a short round trip quickly; then one now and then keeps it honest.
        if (IsConnectedAndReady && now - _lastTimeRequestMs >= (_timeSamples < 8 ? 100 : 2000))
        {
            _lastTimeRequestMs = now;
            _writer.Reset();
            _writer.WriteByte((byte)ClientOp.TimeRequest);
            _writer.WriteLong(now);
            Send(DeliveryMethod.Unreliable);
        }

        if (IsMessageQueueRunning)
        {
            while (_held.Count > 0 && IsMessageQueueRunning && _net is not null)
            {
                Process(_held.Dequeue());
            }
        }

        if (_waiting.Count > 0 && IsMessageQueueRunning)
        {
            RunWaitingCalls(now);
        }

        if (InRoom && SerializationRate > 0 && now - _lastSerializeMs >= 1000 / SerializationRate)
        {
            _lastSerializeMs = now;
            SerializeViews();
        }
    }

    /// <summary>How long a remote call for a view not yet registered waits for it before it is dropped.</summary>
    public TimeSpan UnknownViewWait { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Sends whatever is queued now, e.g. before the application is paused.</summary>
    public void SendOutgoingCommands() => _net?.TriggerUpdate();

    public void Dispose()
    {
        if (_net is not null)
        {
            StopTransport();
        }

        foreach (var retired in _retired)
        {
            retired.Stop(true);
        }

        _retired.Clear();
    }

    /// <summary>Drops the transport at once; a callback may connect again straight away on a new one.</summary>
    private void StopTransport()
    {
        var net = _net;
        _net = null;
        _peer = null;
        _held.Clear();
        if (net is null)
        {
            return;
        }

        if (_polling)
        {
            _retired.Add(net);
        }
        else
        {
            net.Stop(true);
        }
    }

    /// <summary>Runs, in arrival order, the waiting calls whose view now exists, and drops those that waited too long.</summary>
    private void RunWaitingCalls(long now)
    {
        var ready = _waiting.Where(w => _views.ContainsKey(w.ViewId)).ToList();
        var expired = _waiting.Where(w => !_views.ContainsKey(w.ViewId) && now - w.ArrivedMs > UnknownViewWait.TotalMilliseconds).ToList();
        _waiting.RemoveAll(w => ready.Contains(w) || expired.Contains(w));
        foreach (var call in expired)
        {
            Log($"remote call \"{call.Method}\" for unknown view {call.ViewId} is dropped.");
        }

        foreach (var call in ready)
        {
            Process(call.Packet);
        }
    }

    private void ResetRoom()
    {
        CurrentRoom = null;
        LocalPlayer = null;
        _viewOwners.Clear();
        _held.Clear();
        _waiting.Clear();
        _roomList.Clear();
        _roomListPages.Clear();
    }

    /// <summary>
    /// Loses the connection the way a network does: nothing reaches the server, which keeps the slot as
    /// inactive once it notices; reported as a timeout.
    /// </summary>
    internal void DropConnectionSilently()
    {
        if (_net is null)
        {
            return;
        }

        var net = _net;
        _net = null;
        _peer = null;
        net.Stop(false);
        _retired.Remove(net);
        ResetRoom();
        State = ClientState.Disconnected;
        Raise(Disconnected, DisconnectCause.Timeout);
    }

    private void SendReliable() => Send(DeliveryMethod.ReliableOrdered);

    private void Send(DeliveryMethod method)
    {
        if (_peer is null)
        {
            return;
        }

        // The server drops anything bigger; say so here, where the caller can be found.
        if (_writer.Length > _settings.MaxMessageBytes)
        {
            Log($"a message of {_writer.Length} bytes is over the limit of {_settings.MaxMessageBytes} and was not sent.");
            return;
        }

        if (method is DeliveryMethod.ReliableOrdered or DeliveryMethod.ReliableUnordered)
        {
            Interlocked.Increment(ref _undelivered.Count);
            _peer.SendWithDeliveryEvent(_writer.Buffer, 0, _writer.Length, method, _undelivered);
        }
        else
        {
            _peer.Send(_writer.Buffer, 0, _writer.Length, method);
        }

        _net?.TriggerUpdate();
    }

    /// <summary>The count of one transport's reliable messages still unacknowledged (its own, so a stopped one's late acknowledgements count nothing).</summary>
    private sealed class Undelivered
    {
        public int Count;
    }
}
