using System.Net;
using LiteNetLib;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>
/// Relays leave as each message is handled, without waiting for the transport's own round, and a burst arrives
/// with each channel in its order.
/// </summary>
[Trait("Category", "Server")]
public sealed class RelayMergingTests : IDisposable
{
    // The transport's own round comes only after the test's time-out: whatever arrives was sent because a message
    // or a sign-in woke the transport.
    private readonly RoomServer _server = new(new RoomServerOptions { SendInterval = TimeSpan.FromMinutes(5), LobbyUpdateInterval = TimeSpan.Zero, DisconnectTimeout = TimeSpan.FromMinutes(5) });

    public RelayMergingTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    /// <summary>The number each relayed call or stream of <paramref name="op"/> carries last, in arrival order.</summary>
    private static List<int> Numbers(RawPeer peer, ServerOp op) => peer.Received
        .Where(p => p[0] == (byte)op)
        .Select(p =>
        {
            var r = new PayloadReader(p.AsSpan(1));
            r.ReadInt();
            r.ReadInt();
            r.ReadInt();
            if (op == ServerOp.Rpc)
            {
                r.ReadString();
            }
            else
            {
                // The relay passes the owner's count on beside the values.
                var count = r.ReadInt();
                Assert.Equal(count, (int)r.ReadValues()[^1]!);
                return count;
            }

            return (int)r.ReadValues()[^1]!;
        })
        .ToList();

    [Fact]
    public void ABurstArrivesWithEachChannelInOrderWithoutWaitingForARound()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        const int Count = 40;
        for (var i = 0; i < Count; i++)
        {
            Say(a, i);
            a.Send(
                w =>
                {
                    w.WriteByte((byte)ClientOp.Stream);
                    w.WriteInt(1001);
                    w.WriteInt(i);
                    w.WriteValues(new object?[] { i });
                },
                DeliveryMethod.Unreliable);
        }

        RawPeer.Until(() => Numbers(b, ServerOp.Rpc).Count == Count && Numbers(b, ServerOp.Stream).LastOrDefault() == Count - 1, a, b);
        Assert.Equal(Enumerable.Range(0, Count), Numbers(b, ServerOp.Rpc));

        // Streams may drop (they are not acknowledged), but the relay passes them on in the order they came.
        var streams = Numbers(b, ServerOp.Stream);
        Assert.Equal(streams.Order(), streams);
    }

    // Numbered calls from a to b, each sent only once b has the one before, then all of them there in order.
    private static void SayEachOnceTheLastArrived(RawPeer a, RawPeer b, int count)
    {
        for (var i = 0; i < count; i++)
        {
            var n = i;
            Say(a, n);
            RawPeer.Until(() => Numbers(b, ServerOp.Rpc).Count == n + 1, a, b);
        }

        Assert.Equal(Enumerable.Range(0, count), Numbers(b, ServerOp.Rpc));
    }

    [Fact]
    public void EachRelayLeavesBeforeTheNextIsAskedFor()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;

        // One call at a time, the next only once the last arrived: with the transport's round minutes away, each
        // arrives only if handling it sent it.
        SayEachOnceTheLastArrived(a, b, 5);
    }

    [Fact]
    public void OnIpv6TheServerHearsEachMessageWithoutWaitingForARound()
    {
        // Its network thread waits on the IPv6 socket too: a datagram there wakes it, not the round (nor the server's
        // tick, which wakes it to send what it queued) minutes away.
        var minutes = TimeSpan.FromMinutes(5);
        using var server = new RoomServer(new RoomServerOptions { Address = IPAddress.IPv6Loopback, SendInterval = minutes, TickInterval = minutes, DisconnectTimeout = minutes });
        server.Start();
        var (a, b) = RawPeer.TwoInARoom(server.Port, IPAddress.IPv6Loopback);
        using var _ = a;
        using var __ = b;
        SayEachOnceTheLastArrived(a, b, 3);
    }

    [Fact]
    public void ATickAllocatesNothingOnceWarm()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;

        // The first ticks send the pending lobby update and warm the code up; then nothing is dirty.
        _server.RunTick();
        _server.RunTick();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 20; i++)
        {
            _server.RunTick();
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    // A call to the others in the room, numbered.
    private static void Say(RawPeer from, int number) =>
        from.Send(
            w =>
            {
                w.WriteByte((byte)ClientOp.Rpc);
                w.WriteInt(1001);
                w.WriteString("Say");
                w.WriteByte((byte)RelayTarget.Others);
                w.WriteInt(0);
                w.WriteBool(false);
                w.WriteValues(new object?[] { number });
            });
}
