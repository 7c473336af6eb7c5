/*
 * Plays one simulated room member for a load run, against either the room server or a plain echo
 * server, and records how long relayed messages took. After Connect, a driver loop calls Tick,
 * which polls the socket; the polling raises the listener methods that set the peer, the actor
 * number and InRoom. With InRoom and Loading both true, Tick sends on three independent timers.
 * Client 0 of a group creates the room and publishes its name through the shared RoomGroup, and
 * the others wait for that name before joining. Outgoing messages share one writer, so each must
 * be reset, filled and sent before the next is begun.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Numerics;
using LiteNetLib;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Bench.Rooms;

/// <summary>
/// One simulated player on its own socket, driven by hand (no threads of its own): it streams a robot's
/// state 10 times a second, makes a call every second and updates a room property every two seconds.
/// Every message carries its send time, so each receiver measures the relay latency.
/// </summary>
internal sealed class SimClient : ILiteNetEventListener
{
    private readonly LiteNetManager _net;
    private readonly PayloadWriter _writer = new(256);
    private readonly RoomGroup _group;
    private readonly bool _echo;
    private readonly LatencyRecorder _latency;
    private readonly int _index;
    private LiteNetPeer? _peer;
    /// <summary>
    /// The three due times are in milliseconds on the Stopwatch scale; 0 means the timer has not
    /// been started yet.
    /// </summary>
    private long _nextStream;
    private long _nextCall;
    private long _nextProps;
    private long _lastUpdate;
    private int _actor;
    /// <summary>
    /// Only SendStream advances this; SendProps reports whatever value it has reached.
    /// </summary>
    private int _counter;
    /// <summary>
    /// Set before the join goes out, because many ticks pass before the reply sets InRoom and each
    /// would otherwise send another join.
    /// </summary>
    private bool _joinSent;

    public SimClient(RoomGroup group, int index, bool echo, LatencyRecorder latency)
    {
        _group = group;
        _index = index;
        _echo = echo;
        _latency = latency;
        // AutoRecycle takes the packet back once OnNetworkReceive returns, so its bytes must not
        // be kept beyond that call.
        _net = new LiteNetManager(this) { AutoRecycle = true, IPv6Enabled = false, DisconnectTimeout = 20000 };
        // Port 0 lets the system pick a free port for each client. Manual mode starts no threads,
        // so nothing is received or sent out unless Tick keeps running.
        _net.StartInManualMode(0);
    }

    public bool InRoom { get; private set; }

    public bool Loading { get; set; }

    public long Received { get; private set; }

    public long Sent { get; private set; }

    public void Connect(int port)
    {
        _writer.Reset();
        // The sign-in travels as the data of the connection request. Group and index together keep
        // user ids distinct: index 2 of group 3 signs in as "u3_2".
        new SignInRequest("zorbex", "1", $"u{_group.Id}_{_index}", "bench").Write(_writer);
        _net.Connect(new IPEndPoint(IPAddress.Loopback, port), _writer.Written);
    }

    /// <summary>Receives, sends what is due and flushes; called by a driver thread in a loop.</summary>
    public void Tick(long nowTicks)
    {
        _net.PollEvents();
        // Client 0 is left out because it creates the room on Welcome; the name stays null until
        // its Joined reply has been read.
        if (!InRoom && _peer is not null && _group.Name is { } name && _index > 0 && !_joinSent)
        {
            _joinSent = true;
            Join(name);
        }

        if (Loading && InRoom)
        {
            // Multiplying before dividing keeps the milliseconds in integer arithmetic: at
            // 10,000,000 ticks a second, 25,000,000 ticks give 2500.
            var ms = nowTicks * 1000 / Stopwatch.Frequency;
            if (ms >= _nextStream)
            {
                // The first due time gets a random offset so that clients do not send in step: at
                // ms 5000 with an offset of 40, the next is 5140. Later ones add 100 to the due
                // time, not to the current time, so a late tick does not lower the average rate.
                _nextStream = (_nextStream == 0 ? ms + Random.Shared.Next(100) : _nextStream) + 100;
                SendStream(nowTicks);
            }

            if (ms >= _nextCall)
            {
                _nextCall = (_nextCall == 0 ? ms + Random.Shared.Next(1000) : _nextCall) + 1000;
                SendCall(nowTicks);
            }

            if (ms >= _nextProps)
            {
                _nextProps = (_nextProps == 0 ? ms + Random.Shared.Next(2000) : _nextProps) + 2000;
                SendProps(nowTicks);
            }
        }

        var elapsed = (nowTicks - _lastUpdate) * 1000f / Stopwatch.Frequency;
        _lastUpdate = nowTicks;
        // The cap also covers the first call, where _lastUpdate is still 0 and the elapsed time
        // would be the whole clock value.
        _net.ManualUpdate(Math.Min(elapsed, 100));
    }

    public void Stop() => _net.Stop();

    private void Join(string name)
    {
        if (_echo)
        {
            return;
        }

        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.JoinRoom);
        _writer.WriteString(name);
        _writer.WriteBool(false);
        _writer.WriteString("bot" + _index);
        _writer.WriteTable(new PropertyTable { ["lvl"] = 5, ["usrK"] = $"u{_group.Id}_{_index}" });
        Send(DeliveryMethod.ReliableOrdered);
    }

    private void SendStream(long now)
    {
        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.Stream);
        // Derived from the actor so that senders do not collide: actor 3 uses 3001, here and in
        // SendCall.
        _writer.WriteInt((_actor * 1000) + 1);
        _writer.WriteInt(_counter);
        // The send time must stay last and stay a long, since receivers take the final value and
        // unbox it as one.
        _writer.WriteValues(new object?[]
        {
            new Vector3(_counter, 1, 2),
            new Vector2(180, 5),
            new Vector3(0.5f, 0, 0.5f),
            new Vector2(1200, 3),
            (512L << 40) + 25,
            -1,
            now,
        });
        _counter++;
        Send(DeliveryMethod.Unreliable);
    }

    private void SendCall(long now)
    {
        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.Rpc);
        _writer.WriteInt((_actor * 1000) + 1);
        _writer.WriteString("GeneratePowerUpOnNet");
        _writer.WriteByte((byte)RelayTarget.AllViaServer);
        _writer.WriteInt(0);
        _writer.WriteBool(false);
        _writer.WriteValues(new object?[] { 3, 2, _actor, false, now });
        Send(DeliveryMethod.ReliableOrdered);
    }

    /// <summary>
    /// Finds the send time by key prefix, because the full key ends in the sender's actor number.
    /// The table must hold such a key with a long value.
    /// </summary>
    private static long Stamp(PropertyTable table) => (long)table.First(e => e.Key.StartsWith("ct_", StringComparison.Ordinal)).Value!;

    private void SendProps(long now)
    {
        _writer.Reset();
        _writer.WriteByte((byte)ClientOp.SetRoomProperties);
        // Only the client's own participant keys: anything else is the master's, and the server refuses it.
        _writer.WriteTable(new PropertyTable { ["kc_" + _actor] = _counter, ["d_" + _actor] = _counter * 10, ["ct_" + _actor] = now });
        Send(DeliveryMethod.ReliableOrdered);
    }

    private void Send(DeliveryMethod method)
    {
        // The length is passed separately because the buffer can be larger than the message in it.
        _peer?.Send(_writer.Buffer, 0, _writer.Length, method);
        Sent++;
    }

    public void OnPeerConnected(LiteNetPeer peer)
    {
        _peer = peer;
        // The echo server gets only a group number and no reply is awaited, so the client counts
        // as in the room at once and numbers itself: index 0 becomes actor 1.
        if (_echo)
        {
            _writer.Reset();
            _writer.WriteByte(EchoServer.JoinGroup);
            _writer.WriteInt(_group.Id);
            peer.Send(_writer.Buffer, 0, _writer.Length, DeliveryMethod.ReliableOrdered);
            _actor = _index + 1;
            InRoom = true;
        }
    }

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader packet, DeliveryMethod deliveryMethod)
    {
        var data = packet.GetRemainingBytesSpan();
        // Taken before decoding, so parsing time stays out of the latency. Subtracting the
        // sender's stamp works because both ends read the same machine's Stopwatch.
        var now = Stopwatch.GetTimestamp();
        // A message that cannot be decoded ends in the empty catch and is dropped, so one bad
        // payload does not stop the driver loop.
        try
        {
            if (_echo)
            {
                // The echo hands back the client's own layout.
                var reader = new PayloadReader(data);
                var op = (ClientOp)reader.ReadByte();
                Received++;
                if (op == ClientOp.Stream)
                {
                    // Fields can only be passed over by reading them in the order SendStream wrote
                    // them.
                    reader.ReadInt();
                    reader.ReadInt();
                    _latency.Add(now - (long)reader.ReadValues()[^1]!);
                }
                else if (op == ClientOp.Rpc)
                {
                    reader.ReadInt();
                    reader.ReadString();
                    reader.ReadByte();
                    reader.ReadInt();
                    reader.ReadBool();
                    _latency.Add(now - (long)reader.ReadValues()[^1]!, reliable: true);
                }
                else if (op == ClientOp.SetRoomProperties)
                {
                    _latency.Add(now - Stamp(reader.ReadTable()), reliable: true);
                }

                return;
            }

            var r = new PayloadReader(data);
            // The server's layouts differ from the client's: a relayed stream has four integers
            // before its values where the echoed one has two.
            switch ((ServerOp)r.ReadByte())
            {
                case ServerOp.Welcome:
                    if (_index == 0)
                    {
                        _writer.Reset();
                        _writer.WriteByte((byte)ClientOp.CreateRoom);
                        new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 35000, EmptyRoomTtlMs = 37000, CleanupCacheOnLeave = false, LobbyProperties = ["lvl"] }.Write(_writer);
                        _writer.WriteValue(Array.Empty<string>());
                        _writer.WriteString("host");
                        _writer.WriteTable(new PropertyTable());
                        Send(DeliveryMethod.ReliableOrdered);
                    }

                    break;
                case ServerOp.Joined:
                {
                    var snapshot = RoomSnapshot.Read(ref r);
                    _actor = snapshot.LocalActor;
                    // Client 0's reply fills the shared name first, which releases the waiting
                    // clients; their own replies leave it unchanged.
                    _group.Name ??= snapshot.Name;
                    InRoom = true;
                    break;
                }

                case ServerOp.Stream:
                    Received++;
                    r.ReadInt();
                    r.ReadInt();
                    r.ReadInt();
                    r.ReadInt();
                    _latency.Add(now - (long)r.ReadValues()[^1]!);
                    break;
                case ServerOp.Rpc:
                    Received++;
                    r.ReadInt();
                    r.ReadInt();
                    r.ReadInt();
                    r.ReadString();
                    _latency.Add(now - (long)r.ReadValues()[^1]!, reliable: true);
                    break;
                case ServerOp.RoomPropertiesChanged:
                    Received++;
                    r.ReadInt();
                    _latency.Add(now - Stamp(r.ReadTable()), reliable: true);
                    break;
                default:
                    // Other messages count as received but carry no send time to measure.
                    Received++;
                    break;
            }
        }
        catch (PayloadException)
        {
        }
    }

    /// <summary>
    /// This side only dials out, so incoming connections are turned away.
    /// </summary>
    public void OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        _peer = null;
        // Stops the three load timers in Tick.
        InRoom = false;
    }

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
