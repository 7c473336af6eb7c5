/*
 * Checks which ownership transfers a running room server grants and whose streams it relays
 * afterwards. xUnit builds a new instance for each test case, so each case has its own server and
 * its own counts in Stats. The helpers write client packets by hand, while OwnershipChanges and
 * Streams decode what a peer has received so far. Peers send on separate connections, so where
 * order matters a test waits with RawPeer.Until for one step's effect before it sends the next.
 * View ids here run in thousands by the actor that made them: 2001 is actor 2's, while 5 belongs
 * to the scene.
 */
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.Tests.Rooms;

/// <summary>Who may move a view, whose streams are relayed after, and how much of the owner table a room keeps.</summary>
[Trait("Category", "Server")]
public sealed class ViewOwnershipTests : IDisposable
{
    /// <summary>
    /// The room limit of 80 lies between the 64 moves one player is granted and twice that, so the
    /// cap test meets both limits: actor 2 stops at 64 and actor 1 at the 16 left.
    /// </summary>
    private readonly RoomServer _server = new(new RoomServerOptions { MaxMovedViewsPerRoom = 80, DisconnectTimeout = TimeSpan.FromSeconds(30) });

    public ViewOwnershipTests() => _server.Start();

    public void Dispose() => _server.Dispose();

    private static void Transfer(RawPeer peer, int viewId, int newOwner) => peer.Send(w =>
    {
        w.WriteByte((byte)ClientOp.TransferOwnership);
        w.WriteInt(viewId);
        w.WriteInt(newOwner);
    });

    private static void Stream(RawPeer peer, int viewId, int count) => peer.Send(w =>
    {
        w.WriteByte((byte)ClientOp.Stream);
        w.WriteInt(viewId);
        w.WriteInt(count);
        w.WriteValues(new object?[] { count });
    });

    /// <summary>The spawn call of a bot's robot, as the game buffers it: view, participant, is-a-bot first.</summary>
    private static void SpawnBot(RawPeer peer, int viewId, int participant) => peer.Send(w =>
    {
        w.WriteByte((byte)ClientOp.Rpc);
        w.WriteInt(viewId);
        w.WriteString("SpawnRobotOnNet");
        w.WriteByte((byte)RelayTarget.Others);
        w.WriteInt(0);
        w.WriteBool(true);
        w.WriteValues(new object?[] { viewId, participant, true });
    });

    /// <summary>
    /// Nothing is taken out of Received here, so a wait can call this again and again. Byte 0 is
    /// the op, and the two reads must stay in this order, as the view precedes the owner in the
    /// packet.
    /// </summary>
    private static List<(int View, int Owner)> OwnershipChanges(RawPeer peer) => peer.Received
        .Where(p => p[0] == (byte)ServerOp.OwnershipChanged)
        .Select(p =>
        {
            var r = new PayloadReader(p.AsSpan(1));
            return (r.ReadInt(), r.ReadInt());
        })
        .ToList();

    /// <summary>
    /// A relayed stream begins with its sender, which the client's own packet does not carry. The
    /// middle integer is read only to move the reader on to the view id.
    /// </summary>
    private static List<(int Sender, int View)> Streams(RawPeer peer) => peer.Received
        .Where(p => p[0] == (byte)ServerOp.Stream)
        .Select(p =>
        {
            var r = new PayloadReader(p.AsSpan(1));
            var sender = r.ReadInt();
            r.ReadInt();
            return (sender, r.ReadInt());
        })
        .ToList();

    [Fact]
    public void TheMasterCannotTakeAPlayersRobotAndItsForgedStreamsAreDropped()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        // A deconstruction cannot declare using variables, so these two exist only to dispose the
        // peers when the test ends.
        using var _ = a;
        using var __ = b;

        // Actor 1 is master and tries to take actor 2's robot, then streams for it; the owner streams on.
        Transfer(a, 2001, 1);
        // The refusal has to be in before the streams go out, so that both meet a settled owner.
        RawPeer.Until(() => a.Refusals().Contains((ClientOp.TransferOwnership, RoomError.NotAllowed)), a, b);
        Stream(a, 2001, 1);
        Stream(b, 2001, 2);

        // Both streams are accounted for once this holds, one relayed and one dropped. Only then
        // do the empty checks below prove more than that a packet is still on its way.
        RawPeer.Until(() => Streams(a).Count == 1 && _server.Stats.DroppedNotOwner == 1, a, b);
        Assert.Equal((2, 2001), Streams(a)[0]);
        Assert.Empty(Streams(b));
        Assert.Empty(OwnershipChanges(b));
    }

    /// <summary>
    /// Having left and never having joined are different cases: 3001 may be claimed, 9001 may not.
    /// A bot's robot moves although its id lies in actor 2's range, which is why the test spawns
    /// 2005 as a bot first.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Moves => new()
    {
        // What is moved, by which actor (1 is the master, 2 a player, 3 joined and left), to whom, and whether it moves.
        { "a scene view, by the master", 1, 5, 2, true },
        { "a bot's robot made by actor 2, by the master", 1, 2005, 1, true },
        { "a bot's robot made by actor 2, by actor 2", 2, 2005, 1, true },
        { "a robot of actor 3, who left", 2, 3001, 2, true },
        { "actor 2's own robot, by actor 2", 2, 2001, 1, false },
        { "actor 2's own robot, by the master", 1, 2001, 1, false },
        { "a view of an actor that never joined", 1, 9001, 1, false },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void OnlyTheRoomsViewsAndThoseOfPlayersWhoLeftMove(string what, int moverActor, int viewId, int newOwner, bool moves)
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        // The third to join becomes actor 3, and its leaving is what frees 3001 for the others.
        using (var c = new RawPeer(_server.Port, "c"))
        {
            RawPeer.Until(() => c.SignedIn, c);
            c.Join(a.RoomName());
            Assert.NotNull(c.AwaitRoom());
            c.Leave();
        }

        SpawnBot(b, 2005, 90);
        // Once the spawn has reached actor 1, the server has handled it. Without this wait the
        // master's transfer, on another connection, could arrive before 2005 is known as a bot's.
        a.WaitFor(ServerOp.Rpc);

        var mover = moverActor == 1 ? a : b;
        Transfer(mover, viewId, newOwner);
        // Either outcome ends the wait, a change seen by actor 1 or a refusal sent to the mover,
        // so refused cases do not run into a timeout.
        RawPeer.Until(() => OwnershipChanges(a).Count + mover.Refusals().Count(r => r.Op == ClientOp.TransferOwnership) > 0, a, b);
        Assert.True(moves == (OwnershipChanges(a).Count == 1), what);
        if (!moves)
        {
            return;
        }

        // From then on the new owner's stream is relayed and the former owner's dropped.
        var newPeer = newOwner == 1 ? a : b;
        var other = newOwner == 1 ? b : a;
        // The new owner must have heard of the move before anyone streams. For view 5 given to
        // actor 2, actor 1's stream is then dropped and actor 2's arrives at actor 1 as (2, 5).
        RawPeer.Until(() => OwnershipChanges(newPeer).Count == 1, a, b);
        Stream(other, viewId, 1);
        Stream(newPeer, viewId, 2);
        RawPeer.Until(() => Streams(other).Count == 1, a, b);
        Assert.Equal((newOwner, viewId), Streams(other)[0]);
        RawPeer.Until(() => _server.Stats.DroppedNotOwner >= 1, a, b);
        Assert.Empty(Streams(newPeer));
    }

    [Fact]
    public void TheOwnerTableIsCappedPerPlayerAndPerRoomAndFreedWhenAPlayerLeaves()
    {
        var (a, b) = RawPeer.TwoInARoom(_server.Port);
        using var _ = a;
        using var __ = b;
        var name = a.RoomName();
        using (var gone = new RawPeer(_server.Port, "gone"))
        {
            RawPeer.Until(() => gone.SignedIn, gone);
            gone.Join(name);
            Assert.NotNull(gone.AwaitRoom());
            gone.Leave();
        }

        // Actor 3 left: each of the others claims a hundred of its views, one after the other.
        for (var i = 0; i < 100; i++)
        {
            Transfer(b, 3000 + i, 2);
        }

        // A hundred claims end as 64 moves and 36 refusals. Waiting for all the answers also fixes
        // how much of the room's 80 is left before actor 1 starts.
        RawPeer.Until(() => b.Refusals().Count == 36 && OwnershipChanges(b).Count == 64, a, b);
        for (var i = 0; i < 100; i++)
        {
            Transfer(a, 3100 + i, 1);
        }

        // With 80 - 64 = 16 places left, a hundred claims give 16 moves and 84 refusals. Actor 1
        // has then seen 80 changes, the 64 of actor 2 and its own 16.
        RawPeer.Until(() => a.Refusals().Count == 84 && OwnershipChanges(a).Count == 80, a, b);
        Assert.Equal(64, OwnershipChanges(a).Count(c => c.Owner == 2));

        using var joiner = new RawPeer(_server.Port, "joiner");
        RawPeer.Until(() => joiner.SignedIn, joiner);
        joiner.Join(name);
        Assert.Equal(80, joiner.AwaitRoom()!.ViewOwners.Count);

        // Actor 2 leaves for good: its views go back to their maker, everyone is told, and joiners get the rest.
        b.Leave();
        // The joiner got the earlier moves as a table on entry, not as messages, so exactly 64
        // changes come from this leave. They name actor 3 as owner although it is gone.
        RawPeer.Until(() => OwnershipChanges(joiner).Count == 64, a, joiner);
        Assert.All(OwnershipChanges(joiner), c => Assert.Equal(3, c.Owner));
        using var late = new RawPeer(_server.Port, "late");
        RawPeer.Until(() => late.SignedIn, late);
        late.Join(name);
        // Views returned to their maker take no entry: 80 - 64 leaves actor 1's 16.
        Assert.Equal(16, late.AwaitRoom()!.ViewOwners.Count);
    }
}
