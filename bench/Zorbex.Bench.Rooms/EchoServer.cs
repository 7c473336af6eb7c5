using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Bench.Rooms;

/// <summary>
/// The transport alone, run by its own threads as it comes: its receive thread hands each packet to this listener,
/// which sends it verbatim to the other peers of the sender's group under one lock and wakes the transport's
/// sending thread. The baseline for the ratio.
/// </summary>
internal sealed class EchoServer : ILiteNetEventListener, IDisposable
{
    public const byte JoinGroup = 0xFE;

    private readonly object _gate = new();
    private readonly LiteNetManager _net;
    private readonly Dictionary<LiteNetPeer, int> _groupOf = new();
    private readonly Dictionary<int, List<LiteNetPeer>> _groups = new();

    public EchoServer()
    {
        _net = new LiteNetManager(this) { UnsyncedEvents = true, AutoRecycle = true, UpdateTime = 5, IPv6Enabled = false };
    }

    public int Port => _net.LocalPort;

    public void Start() => _net.Start(IPAddress.Loopback, IPAddress.IPv6Any, 0);

    public void Dispose() => _net.Stop();

    public void OnNetworkReceive(LiteNetPeer peer, NetPacketReader reader, DeliveryMethod deliveryMethod)
    {
        var data = reader.GetRemainingBytesSpan();
        lock (_gate)
        {
            if (data.Length == 5 && data[0] == JoinGroup)
            {
                var group = BitConverter.ToInt32(data[1..]);
                _groupOf[peer] = group;
                if (!_groups.TryGetValue(group, out var members))
                {
                    _groups[group] = members = new List<LiteNetPeer>();
                }

                members.Add(peer);
                return;
            }

            if (!_groupOf.TryGetValue(peer, out var g))
            {
                return;
            }

            // As the room server does: state streams go to the others, calls and properties to everybody.
            var stream = data[0] == (byte)ClientOp.Stream;
            foreach (var other in _groups[g])
            {
                if (other != peer || !stream)
                {
                    other.Send(data, stream ? DeliveryMethod.Unreliable : DeliveryMethod.ReliableOrdered);
                }
            }
        }

        _net.TriggerUpdate();
    }

    public void OnConnectionRequest(LiteConnectionRequest request) => request.Accept();

    public void OnPeerConnected(LiteNetPeer peer)
    {
    }

    public void OnPeerDisconnected(LiteNetPeer peer, DisconnectInfo disconnectInfo)
    {
        lock (_gate)
        {
            if (_groupOf.Remove(peer, out var g))
            {
                _groups[g].Remove(peer);
            }
        }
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
