using System.Diagnostics;
using LiteNetLib;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>
/// A room's traffic once warm, handed to the server on the test's thread as the transport's thread hands it: the
/// relay of state streams, calls and events allocates nothing, so a full server feeds the collector nothing.
/// </summary>
[Trait("Category", "Server")]
public sealed class RelayAllocationTests : IDisposable
{
    private readonly RoomServer _server = new(new RoomServerOptions
    {
        DisconnectTimeout = TimeSpan.FromSeconds(30),

        // The bursts come faster than a client's allowance; the refusal would be the only thing measured.
        MaxMessagesPerSecond = 1_000_000,
    });

    public RelayAllocationTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private const int RoundsAtMost = 300;
    private const int Quiet = 30;

    private static byte[] Message(Action<PayloadWriter> write)
    {
        var writer = new PayloadWriter();
        write(writer);
        return writer.ToArray();
    }

    [Fact]
    public void RelayingStreamsCallsAndEventsAllocatesNothingOnceWarm()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        var name = b.RoomName();
        using var c = new RawPeer(_server.Port, "c");
        RawPeer.Until(() => c.SignedIn, c);
        c.Join(name);
        c.WaitFor(ServerOp.Joined);
        var sender = _server.PeerOf("a")!;
        var readers = new[] { _server.PeerOf("b")!, _server.PeerOf("c")! };

        var stream = Message(w =>
        {
            w.WriteByte((byte)ClientOp.Stream);
            w.WriteInt(1001);
            w.WriteInt(7);
            w.WriteValues(new object?[] { new System.Numerics.Vector3(1, 2, 3), 180f, 25L });
        });
        var call = Message(w =>
        {
            w.WriteByte((byte)ClientOp.Rpc);
            w.WriteInt(1001);
            w.WriteString("GeneratePowerUpOnNet");
            w.WriteByte((byte)RelayTarget.AllViaServer);
            w.WriteInt(0);
            w.WriteBool(false);
            w.WriteValues(new object?[] { 3, "box" });
        });
        var evt = Message(w =>
        {
            w.WriteByte((byte)ClientOp.RaiseEvent);
            w.WriteByte(12);
            w.WriteByte((byte)EventReceivers.Others);
            w.WriteByte((byte)EventCaching.DoNotCache);
            w.WriteValue(new object?[] { 1, 2 });
        });
        var time = Message(w =>
        {
            w.WriteByte((byte)ClientOp.TimeRequest);
            w.WriteLong(12345);
        });

        var allocated = Rounds(() =>
        {
            for (var i = 0; i < 20; i++)
            {
                _server.HandleMessage(sender, stream, DeliveryMethod.Unreliable);
                _server.HandleMessage(sender, call, DeliveryMethod.ReliableOrdered);
                _server.HandleMessage(sender, evt, DeliveryMethod.ReliableOrdered);
                _server.HandleMessage(sender, time, DeliveryMethod.Unreliable);
            }
        }, 0, sender, readers, a, b, c);

        Assert.True(Settled(allocated, 0), $"bytes allocated by each round: {string.Join(", ", allocated)}");

        // The relays did go out: the last call reached both readers.
        RawPeer.Until(() => b.Received.Count(p => p[0] == (byte)ServerOp.Rpc) == allocated.Count * 20 && c.Received.Count(p => p[0] == (byte)ServerOp.Event) == allocated.Count * 20, a, b, c);
    }

    [Fact]
    public void PropertyUpdatesOnceWarmMakeOnlyTheValuesTheRoomKeeps()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        var sender = _server.PeerOf("a")!;
        var readers = new[] { _server.PeerOf("b")! };

        // A participant's score keys, as a battle sends them: its kills, damage and the time of the change. The
        // creator of the room is its first participant.
        var scores = Message(w =>
        {
            w.WriteByte((byte)ClientOp.SetRoomProperties);
            w.WriteTable(new PropertyTable { ["kc_1"] = 3, ["d_1"] = 30, ["ct_1"] = 12345L });
        });
        var own = Message(w =>
        {
            w.WriteByte((byte)ClientOp.SetPlayerProperties);
            w.WriteInt(1);
            w.WriteString(null);
            w.WriteTable(new PropertyTable { ["lvl"] = 5, ["team"] = 1 });
        });

        // Each update's numbers are boxed as the room keeps them: 24 bytes each, nothing else.
        const int updates = 20;
        const long budget = updates * (3 + 2) * 24;
        var allocated = Rounds(() =>
        {
            for (var i = 0; i < updates; i++)
            {
                _server.HandleMessage(sender, scores, DeliveryMethod.ReliableOrdered);
                _server.HandleMessage(sender, own, DeliveryMethod.ReliableOrdered);
            }
        }, budget, sender, readers, a, b);

        Assert.True(Settled(allocated, budget), $"bytes allocated by each round: {string.Join(", ", allocated)}");
        Assert.Empty(a.Refusals());

        // The changes did go out, whole.
        RawPeer.Until(() => b.Received.Count(p => p[0] == (byte)ServerOp.RoomPropertiesChanged) >= allocated.Count * updates
            && b.Received.Count(p => p[0] == (byte)ServerOp.PlayerPropertiesChanged) >= allocated.Count * updates, a, b);
        var last = b.Received.Last(p => p[0] == (byte)ServerOp.RoomPropertiesChanged);
        var reader = new PayloadReader(last.AsSpan(1));
        Assert.Equal(1, reader.ReadInt());
        var table = reader.ReadTable();
        Assert.Equal(3, table["kc_1"]);
        Assert.Equal(30, table["d_1"]);
        Assert.Equal(12345L, table["ct_1"]);
    }

    /// <summary>
    /// Runs <paramref name="round"/> on this thread until the last rounds in a row allocated no more than
    /// <paramref name="budget"/> bytes each, or
    /// <see cref="RoundsAtMost"/> times; the bytes each round allocated. The peers read and acknowledge on a thread of their
    /// own, so this thread's count is the server's alone.
    /// </summary>
    private static List<long> Rounds(Action round, long budget, LiteNetPeer sender, LiteNetPeer[] readers, params RawPeer[] peers)
    {
        var reading = true;
        var poller = new Thread(() =>
        {
            while (Volatile.Read(ref reading))
            {
                foreach (var peer in peers)
                {
                    peer.Poll();
                }

                Thread.Sleep(1);
            }
        });
        poller.Start();
        var allocated = new List<long>(RoundsAtMost);
        try
        {
            // A round is a burst as a busy room sends within a few frames. The transport's packets come back to its
            // pool once sent and acknowledged; the first rounds fill the pool, and for a while a packet taken from it
            // may still be made larger for a longer message. Warm means that has settled: then round after round
            // allocates nothing.
            while (allocated.Count < RoundsAtMost && !Settled(allocated, budget))
            {
                var before = GC.GetAllocatedBytesForCurrentThread();
                round();
                allocated.Add(GC.GetAllocatedBytesForCurrentThread() - before);
                Assert.True(AllAcknowledged(sender, readers), "the readers did not acknowledge within a minute");
            }
        }
        finally
        {
            Volatile.Write(ref reading, false);
            poller.Join();
        }

        return allocated;
    }

    /// <summary>Whether the last rounds in a row allocated no more than <paramref name="budget"/> bytes each.</summary>
    private static bool Settled(List<long> allocated, long budget)
    {
        var quiet = 0;
        for (var i = allocated.Count - 1; i >= 0 && allocated[i] <= budget; i--)
        {
            quiet++;
        }

        return quiet >= Quiet;
    }

    /// <summary>Waits, allocating nothing, until no reliable message to these peers waits for its acknowledgement.</summary>
    private static bool AllAcknowledged(LiteNetPeer sender, LiteNetPeer[] readers)
    {
        var start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start) < TimeSpan.FromMinutes(1))
        {
            var waiting = sender.GetPacketsCountInReliableQueue(true);
            foreach (var peer in readers)
            {
                waiting += peer.GetPacketsCountInReliableQueue(true);
            }

            if (waiting == 0)
            {
                return true;
            }

            Thread.Sleep(1);
        }

        return false;
    }
}
