using System.Diagnostics;
using LiteNetLib;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Tests.Rooms;

[Trait("Category", "Server")]
public class HostilePeerTests : IDisposable
{
    private readonly RoomServer _server = new(new RoomServerOptions { MaxMessageBytes = 2048, MaxMessagesPerSecond = 200, DisconnectTimeout = TimeSpan.FromSeconds(30) });

    public HostilePeerTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private static byte[] Rpc(int viewId, string method, params object?[] args)
    {
        var w = new PayloadWriter();
        w.WriteByte((byte)ClientOp.Rpc);
        w.WriteInt(viewId);
        w.WriteString(method);
        w.WriteByte((byte)RelayTarget.Others);
        w.WriteInt(0);
        w.WriteBool(false);
        w.WriteValues(args);
        return w.ToArray();
    }

    [Fact]
    public void GarbageIsDroppedAndCountedAndTheRoomGoesOn()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        var random = new Random(7);
        var valid = Rpc(1, "Say", "hello", 3);

        var sent = 0;
        for (var i = 0; i < 60; i++)
        {
            var junk = new byte[random.Next(1, 40)];
            random.NextBytes(junk);

            // Keep the first byte an operation code now and then, so the bodies get parsed too.
            if (i % 2 == 0)
            {
                junk[0] = (byte)random.Next(1, 18);
            }

            b.Send(junk);
            sent++;
        }

        for (var cut = 1; cut < valid.Length; cut++)
        {
            b.Send(valid[..cut]);
            sent++;
        }

        b.Send([.. valid, 0xEE]);
        b.Send(new byte[4096]);
        b.Send(valid);
        var relayed = a.WaitFor(ServerOp.Rpc);

        Assert.True(_server.Stats.DroppedMalformed >= valid.Length - 1);
        Assert.Equal(1, _server.Stats.DroppedOversized);

        // Only the well-formed call reached the other player.
        RawPeer.Until(() => _server.Stats.Received >= sent + 4, a, b);
        Assert.Single(a.Received, p => p[0] == (byte)ServerOp.Rpc);
        var reader = new PayloadReader(relayed.AsSpan(1));
        Assert.Equal(2, reader.ReadInt());
    }

    [Fact]
    public void TheSenderIsAlwaysTheOneTheServerKnows()
    {
        // A client has no field in which to name a sender; even a packet shaped like a server's relay is read as
        // the client operation its first byte names, and what is relayed is stamped with the real actor.
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        b.Send(w =>
        {
            w.WriteByte((byte)ClientOp.RaiseEvent);
            w.WriteByte(3);
            w.WriteByte((byte)EventReceivers.Others);
            w.WriteByte((byte)EventCaching.DoNotCache);
            w.WriteValue(new object?[] { new PlayerRef(1), 1 });
        });
        b.Send(Rpc(1001, "destroyOnNet", new byte[4]));

        // Streaming a view of actor 1 from actor 2 is dropped at the server.
        b.Send(w =>
        {
            w.WriteByte((byte)ClientOp.Stream);
            w.WriteInt(1001);
            w.WriteInt(1);
            w.WriteValues(new object?[] { 1, 2 });
        });

        var ev = a.WaitFor(ServerOp.Event);
        var rpc = a.WaitFor(ServerOp.Rpc);
        var r1 = new PayloadReader(ev.AsSpan(1));
        var r2 = new PayloadReader(rpc.AsSpan(1));
        Assert.Equal(2, r1.ReadInt());
        Assert.Equal(2, r2.ReadInt());
        RawPeer.Until(() => _server.Stats.DroppedNotOwner == 1, a, b);
        Assert.DoesNotContain(a.Received, p => p[0] == (byte)ServerOp.Stream);
    }

    [Fact]
    public void APlayerCannotMakeItselfMasterAndSoPassTheMastersChecks()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        b.Send(w =>
        {
            w.WriteByte((byte)ClientOp.SetMaster);
            w.WriteInt(2);
        });
        b.Send(Rpc(1, "synchTimes", new byte[8]));
        b.Send(w =>
        {
            w.WriteByte((byte)ClientOp.SetRoomProperties);
            w.WriteTable(new PropertyTable { ["stage"] = 3 });
        });

        // Each is refused as not the master's, in order; nothing reaches the master or the room.
        RawPeer.Until(() => b.Received.Count(p => p[0] == (byte)ServerOp.OperationRefused) == 3, a, b);
        var refusals = b.Received.Where(p => p[0] == (byte)ServerOp.OperationRefused).Select(p =>
        {
            var reader = new PayloadReader(p.AsSpan(1));
            return ((ClientOp)reader.ReadByte(), (RoomError)reader.ReadInt());
        });
        Assert.Equal(
            [(ClientOp.SetMaster, RoomError.NotMasterClient), (ClientOp.Rpc, RoomError.NotMasterClient), (ClientOp.SetRoomProperties, RoomError.NotAllowed)],
            refusals);

        // The master's own hand-over still goes through and reaches both.
        a.Send(w =>
        {
            w.WriteByte((byte)ClientOp.SetMaster);
            w.WriteInt(2);
        });
        var changed = b.WaitFor(ServerOp.MasterChanged);
        Assert.Equal(2, new PayloadReader(changed.AsSpan(1)).ReadInt());
        a.WaitFor(ServerOp.MasterChanged);
        Assert.Single(a.Received, p => p[0] == (byte)ServerOp.MasterChanged);
        Assert.DoesNotContain(a.Received, p => p[0] is (byte)ServerOp.Rpc or (byte)ServerOp.RoomPropertiesChanged);
    }

    [Fact]
    public void FloodingPastTheRateIsDropped()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        var call = Rpc(1, "Say", "spam");
        var before = _server.Stats.Received;
        var watch = Stopwatch.StartNew();
        for (var i = 0; i < 600; i++)
        {
            b.Send(call, DeliveryMethod.ReliableUnordered);
        }

        RawPeer.Until(() => _server.Stats.Received >= before + 600, a, b);

        // A burst of 200 passes (less the one the join took), and 200 more for each second the flood took to
        // arrive, however slow the machine.
        var refilled = (int)(200 * watch.Elapsed.TotalSeconds);
        Assert.InRange(_server.Stats.DroppedRateLimited, Math.Max(0, 400 - refilled - 1), 401);
    }

    [Fact]
    public void MalformedSignInIsRejected()
    {
        using var peer = new RawPeer(_server.Port, signIn: [1, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF, 0xFF]);
        RawPeer.Until(() => peer.Rejected, peer);
        Assert.False(peer.Connected);

        // The transport repeats a connect request until the refusal arrives; each copy is counted.
        Assert.True(_server.Stats.DroppedMalformed >= 1);
    }

    [Fact]
    public void OperationsOutsideARoomAreRefusedNotFatal()
    {
        using var peer = new RawPeer(_server.Port, "lonely");
        RawPeer.Until(() => peer.SignedIn, peer);
        peer.Send(Rpc(1, "Say", "nobody"));
        var refused = peer.WaitFor(ServerOp.OperationRefused);
        var reader = new PayloadReader(refused.AsSpan(1));
        Assert.Equal((byte)ClientOp.Rpc, reader.ReadByte());
        Assert.Equal((int)RoomError.NotInRoom, reader.ReadInt());
    }
}
