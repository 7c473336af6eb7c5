using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>A hand-driven peer that speaks raw bytes to the room server, as a hostile or buggy client would.</summary>
internal sealed class RawPeer : IDisposable, ILiteNetEventListener
{
    private readonly LiteNetManager _net;
    private readonly Stopwatch _sinceUpdate = Stopwatch.StartNew();
    private LiteNetPeer? _peer;

    /// <param name="from">The loopback address to connect from (any of 127.x.x.x), as a peer on another machine would.</param>
    /// <param name="to">The server's address: IPv4 loopback unless given (IPv6 loopback for a server on IPv6).</param>
    /// <param name="manual">
    /// Whether the peer runs only when polled: then <see cref="KeepAliveUnread"/> keeps it talking while it takes
    /// in nothing, as a client that stopped reading does.
    /// </param>
    public RawPeer(int port, string userId = "raw", byte[]? signIn = null, IPAddress? from = null, bool manual = false, IPAddress? to = null)
    {
        // Keeps asking for up to a minute, so a sign-in the server takes its time over is still waited for, and keeps
        // a quiet server for as long as a test's waits take, so a busy machine that holds the test up for seconds
        // does not end the connection.
        _net = new LiteNetManager(this)
        {
            AutoRecycle = true, UpdateTime = 5, IPv6Enabled = to?.AddressFamily == AddressFamily.InterNetworkV6, MaxConnectAttempts = 120, EnableStatistics = true, DisconnectTimeout = 30_000,
        };
        Manual = manual;
        if (manual)
        {
            _net.StartInManualMode(from ?? IPAddress.Any, IPAddress.IPv6Any, 0);
        }
        else
        {
            _net.Start(from ?? IPAddress.Any, IPAddress.IPv6Any, 0);
        }

        if (signIn is null)
        {
            var writer = new PayloadWriter();
            new SignInRequest("zorbex", "1", userId, "t").Write(writer);
            signIn = writer.ToArray();
        }

        _net.Connect(new IPEndPoint(to ?? IPAddress.Loopback, port), signIn);
    }

    public List<byte[]> Received { get; } = new();

    /// <summary>Whether the transport is connected; the server may not have let the peer in yet.</summary>
    public bool Connected => _peer is not null;

    /// <summary>
    /// Whether the server let the peer in: its welcome came. Wait for this, not <see cref="Connected"/>, before
    /// speaking, as the game's client does: the transport says connected before the server has the peer on
    /// record, and what is sent in that moment is dropped.
    /// </summary>
    public bool SignedIn => Received.Any(p => p[0] == (byte)ServerOp.Welcome);

    /// <summary>UDP datagrams that came in, whatever each held.</summary>
    public long DatagramsReceived => _net.Statistics.PacketsReceived;

    public bool Rejected { get; private set; }

    public bool Manual { get; }

    public void Send(byte[] data, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        _peer!.Send(data, method);
        if (Manual)
        {
            Update();
        }
        else
        {
            _net.TriggerUpdate();
        }
    }

    public void Send(Action<PayloadWriter> write, DeliveryMethod method = DeliveryMethod.ReliableOrdered)
    {
        var writer = new PayloadWriter();
        write(writer);
        Send(writer.ToArray(), method);
    }

    public void Poll()
    {
        _net.PollEvents();
        if (Manual)
        {
            Update();
        }
    }

    /// <summary>Sends what is queued and pings, but takes in nothing: what the server sends piles up unacknowledged.</summary>
    public void KeepAliveUnread() => Update();

    private void Update()
    {
        _net.ManualUpdate((float)_sinceUpdate.Elapsed.TotalMilliseconds);
        _sinceUpdate.Restart();
    }

    /// <summary>Polls until a packet of that kind came in, and returns the newest such.</summary>
    public byte[] WaitFor(ServerOp op, int timeoutMs = 30_000)
    {
        var watch = Stopwatch.StartNew();
        while (watch.ElapsedMilliseconds < timeoutMs)
        {
            Poll();
            var hit = Received.LastOrDefault(p => p[0] == (byte)op);
            if (hit is not null)
            {
                return hit;
            }

            Thread.Sleep(1);
        }

        throw new TimeoutException($"No {op} arrived.");
    }

    public void Dispose() => _net.Stop();

    void ILiteNetEventListener.OnPeerConnected(LiteNetPeer peer) => _peer = peer;

    void ILiteNetEventListener.OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        _peer = null;
        Rejected = disconnectInfo.Reason == DisconnectReason.ConnectionRejected;
    }

    void ILiteNetEventListener.OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod) =>
        Received.Add(reader.GetRemainingBytes());

    void ILiteNetEventListener.OnConnectionRequest(LiteConnectionRequest request) => request.Reject();

    void ILiteNetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError)
    {
    }

    void ILiteNetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
    }

    void ILiteNetEventListener.OnNetworkLatencyUpdate(LiteNetPeer peer, int latency)
    {
    }

    void ILiteNetEventListener.OnMessageDelivered(LiteNetPeer peer, object userData)
    {
    }

    void ILiteNetEventListener.OnPeerAddressChanged(LiteNetPeer peer, IPEndPoint previousAddress)
    {
    }

    /// <summary>Polls the peers until the condition holds; fails after a generous minute.</summary>
    public static void Until(Func<bool> condition, params RawPeer[] peers)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.ElapsedMilliseconds < 60_000, "timed out");
            foreach (var p in peers)
            {
                p.Poll();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>Asks to open a room; the answer is the next Joined or JoinFailed.</summary>
    public void Create(RoomOptions options) => Send(w =>
    {
        w.WriteByte((byte)ClientOp.CreateRoom);
        options.Write(w);
        w.WriteValue(Array.Empty<string>());
        w.WriteString("raw");
        w.WriteTable(new PropertyTable());
    });

    public void Join(string roomName) => Send(w =>
    {
        w.WriteByte((byte)ClientOp.JoinRoom);
        w.WriteString(roomName);
        w.WriteBool(false);
        w.WriteString("raw");
        w.WriteTable(new PropertyTable());
    });

    /// <summary>Leaves the room for good and waits until the server has done it.</summary>
    public void Leave()
    {
        Send(w =>
        {
            w.WriteByte((byte)ClientOp.LeaveRoom);
            w.WriteBool(false);
        });
        WaitFor(ServerOp.LeftRoom);
    }

    /// <summary>The name of the room this peer last joined.</summary>
    public string RoomName()
    {
        var joined = WaitFor(ServerOp.Joined);
        var reader = new PayloadReader(joined.AsSpan(1));
        return RoomSnapshot.Read(ref reader).Name;
    }

    /// <summary>Waits for the answer to a create or join: the room's snapshot, or null when it failed.</summary>
    public RoomSnapshot? AwaitRoom()
    {
        var before = Received.Count(p => p[0] is (byte)ServerOp.Joined or (byte)ServerOp.JoinFailed);
        Until(() => Received.Count(p => p[0] is (byte)ServerOp.Joined or (byte)ServerOp.JoinFailed) > before, this);
        var answer = Received.Last(p => p[0] is (byte)ServerOp.Joined or (byte)ServerOp.JoinFailed);
        if (answer[0] == (byte)ServerOp.JoinFailed)
        {
            return null;
        }

        var reader = new PayloadReader(answer.AsSpan(1));
        return RoomSnapshot.Read(ref reader);
    }

    /// <summary>The refusals and join failures this peer got, as operation and error, in order.</summary>
    public List<(ClientOp Op, RoomError Error)> Refusals() => Received
        .Where(p => p[0] is (byte)ServerOp.OperationRefused or (byte)ServerOp.JoinFailed)
        .Select(p =>
        {
            var reader = new PayloadReader(p.AsSpan(1));
            return ((ClientOp)reader.ReadByte(), (RoomError)reader.ReadInt());
        })
        .ToList();

    /// <summary>Two raw peers in one room of the server at <paramref name="port"/>: the creator is actor 1, the joiner actor 2.</summary>
    public static (RawPeer A, RawPeer B) TwoInARoom(int port, IPAddress? server = null)
    {
        var a = new RawPeer(port, "a", to: server);
        var b = new RawPeer(port, "b", to: server);
        Until(() => a.SignedIn && b.SignedIn, a, b);
        a.Send(w =>
        {
            w.WriteByte((byte)ClientOp.CreateRoom);
            new RoomOptions { MaxPlayers = 4 }.Write(w);
            w.WriteValue(Array.Empty<string>());
            w.WriteString("A");
            w.WriteTable(new PropertyTable());
        });
        var joined = a.WaitFor(ServerOp.Joined);
        var reader = new PayloadReader(joined.AsSpan(1));
        var name = RoomSnapshot.Read(ref reader).Name;
        b.Send(w =>
        {
            w.WriteByte((byte)ClientOp.JoinRoom);
            w.WriteString(name);
            w.WriteBool(false);
            w.WriteString("B");
            w.WriteTable(new PropertyTable());
        });
        b.WaitFor(ServerOp.Joined);
        return (a, b);
    }
}
