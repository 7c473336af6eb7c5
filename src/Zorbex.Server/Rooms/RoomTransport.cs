using System.Net;
using System.Net.Sockets;
using System.Reflection;
using LiteNetLib;

namespace Zorbex.Server.Rooms;

/// <summary>
/// The transport run by hand from one thread of the server's: that thread waits on the transport's sockets and a
/// wake socket of its own, takes in everything waiting, handles it and then sends what it queued, peer by peer.
/// </summary>
internal sealed class RoomTransport : LiteNetManager, IDisposable
{
    // The transport keeps its IPv6 socket to itself; it is read once at start, to be waited on beside the IPv4 one.
    private static readonly FieldInfo? Ipv6SocketField =
        typeof(LiteNetManager).GetField("_udpSocketv6", BindingFlags.Instance | BindingFlags.NonPublic);

    // One peer's part of a round, which the transport keeps to itself: given no time passed it only sends what is
    // queued for the peer (and acknowledges what it sent), merged. Without it every send waits for a whole round.
    private static readonly Action<LiteNetPeer, float>? UpdatePeer = FindUpdatePeer();

    private readonly Socket _wakeSocket = new(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
    private readonly byte[] _wakeByte = [1];
    private readonly byte[] _drain = new byte[16];
    private readonly List<Socket> _sockets = new(3);
    private readonly List<Socket> _ready = new(3);

    public RoomTransport(ILiteNetEventListener listener)
        : base(listener)
    {
        _wakeSocket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        _wakeSocket.Connect(_wakeSocket.LocalEndPoint!);
        _wakeSocket.Blocking = false;
    }

    /// <summary>Whether a socket of the transport is not waited on, so its datagrams are read on the next round only.</summary>
    public bool WaitsBlind { get; private set; }

    /// <summary>Starts listening, with no threads of the transport's own.</summary>
    public bool StartManual(IPAddress ipv4, IPAddress ipv6, int port)
    {
        if (!StartInManualMode(ipv4, ipv6, port))
        {
            return false;
        }

        _sockets.Clear();
        _sockets.Add(_wakeSocket);
        if (_udpSocketv4 is { } v4)
        {
            _sockets.Add(v4);
        }

        if (IPv6Enabled)
        {
            if (Ipv6SocketField?.GetValue(this) is Socket v6)
            {
                _sockets.Add(v6);
            }
            else
            {
                WaitsBlind = true;
            }
        }

        return true;
    }

    /// <summary>Whether <see cref="Flush"/> sends a peer's queue alone; when not, only a whole round sends.</summary>
    public static bool FlushesPeers => UpdatePeer is not null;

    /// <summary>Sends what is queued for one peer now, merged, without a round over every peer. On the thread of the rounds.</summary>
    public static void Flush(LiteNetPeer peer) => UpdatePeer!(peer, 0);

    /// <summary>Ends a <see cref="Wait"/> now, from any thread: what another thread queued leaves on this round.</summary>
    public void Wake()
    {
        try
        {
            _wakeSocket.Send(_wakeByte);
        }
        catch (SocketException)
        {
            // The wake socket's buffer is full: a wake is pending already.
        }
        catch (ObjectDisposedException)
        {
            // Stopping.
        }
    }

    /// <summary>Waits until a datagram or a wake comes, or <paramref name="timeoutMs"/> passes; true when woken.</summary>
    public bool Wait(int timeoutMs)
    {
        if (WaitsBlind)
        {
            timeoutMs = Math.Min(timeoutMs, 1);
        }

        _ready.Clear();
        foreach (var socket in _sockets)
        {
            _ready.Add(socket);
        }

        Socket.Select(_ready, null, null, timeoutMs * 1000);
        if (!_ready.Contains(_wakeSocket))
        {
            return false;
        }

        {
            try
            {
                while (_wakeSocket.Available > 0)
                {
                    _wakeSocket.Receive(_drain);
                }
            }
            catch (SocketException)
            {
                // Drained.
            }
        }

        return true;
    }

    private static Action<LiteNetPeer, float>? FindUpdatePeer()
    {
        var method = typeof(LiteNetPeer).GetMethod("Update", BindingFlags.Instance | BindingFlags.NonPublic, [typeof(float)]);
        return method is { IsVirtual: false, ReturnType: var type } && type == typeof(void)
            ? method.CreateDelegate<Action<LiteNetPeer, float>>()
            : null;
    }

    public void Dispose() => _wakeSocket.Dispose();
}
