/*
 * Runs room clients against the server of a RoomTestBed and checks what reaches whom: remote
 * calls, raised events, the room's cache, view streams and view ownership. Where calls or streams
 * are under test, the same view id is registered on several clients, so what one view sends
 * surfaces in the CallLog or stream observer of the others. Nothing arrives until clients are
 * serviced, so tests wait with bed.Until or bed.Flush before they assert. Actor numbers follow the
 * order of joining: the room's creator is 1, the next player 2, and the assertions on senders and
 * owners rest on that.
 */
using System.Numerics;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

[Trait("Category", "Server")]
public class RelayTests
{
    /// <summary>
    /// CleanupCacheOnLeave is off, so a departed player's buffered calls stay for those who join
    /// later. Several tests pass this same instance, so a change made to it in one would show in
    /// the others.
    /// </summary>
    private static readonly RoomOptions KeepCache = new() { MaxPlayers = 12, PlayerTtlMs = 35000, EmptyRoomTtlMs = 37000, CleanupCacheOnLeave = false };

    private static (NetworkView View, CallLog Log) View(RoomClient client, int id)
    {
        var log = new CallLog();
        var view = new NetworkView(client, id);
        // The log is attached before the view is registered, because calls already waiting for
        // this view id run once it is known and would otherwise find no target.
        view.Targets.Add(log);
        client.RegisterView(view);
        return (view, log);
    }

    /// <summary>Services only <paramref name="client"/> until a marker of its own comes back: the server has had all it sent.</summary>
    private static void RoundTrip(RoomClient client)
    {
        // A fresh value for each call, so the marker of an earlier round trip cannot end this wait
        // too soon.
        var mark = Guid.NewGuid().ToString("N");
        client.LocalPlayer!.SetCustomProperties(new PropertyTable { [RoomTestBed.FlushKey] = mark });
        var watch = System.Diagnostics.Stopwatch.StartNew();
        // The wait relies on the local player's table changing when the server's echo comes in.
        // Were the property applied at once on the sender, the loop would end without servicing
        // the client at all.
        while (!Equals(client.LocalPlayer.CustomProperties.GetValueOrDefault(RoomTestBed.FlushKey), mark))
        {
            Assert.True(watch.ElapsedMilliseconds < 30_000, "the round trip timed out");
            client.Service();
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Sends one call per kind of target and counts them: a runs "all", "via" and "to master" (3),
    /// b runs "all", "others" and "via" (3), c runs the same as b plus "to c" (4).
    /// </summary>
    [Fact]
    public void TargetsReachTheRightPlayersAndAllViaServerComesBackToTheSender()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a");
        var b = bed.Joined("b", a.CurrentRoom!.Name);
        var c = bed.Joined("c", a.CurrentRoom.Name);
        var (va, la) = View(a, 5);
        var (_, lb) = View(b, 5);
        var (_, lc) = View(c, 5);
        // The round trip reads long.MaxValue until the first time sample, and until then neither
        // a.Time nor the slack computed from it could bound anything.
        bed.Until(() => a.ClockRoundTripMs < long.MaxValue, "a has a time sample");
        var before = a.Time;
        // A whole round trip plus 2 ms, turned into seconds: a trip of 8 ms allows 0.010 s. That
        // is wider than the half trip by which the clock may be off.
        var slackBefore = (a.ClockRoundTripMs + 2) / 1000.0;

        va.Rpc("Say", RpcTarget.All, "all");
        Assert.Equal(["all"], la.Calls); // run at once on the sender
        va.Rpc("Say", RpcTarget.Others, "others");
        va.Rpc("Say", RpcTarget.AllViaServer, "via");
        // Player 3 is c, the third to join. The call is addressed to one player, so it adds to c's
        // count alone.
        va.Rpc("Say", a.CurrentRoom.GetPlayer(3)!, "to c");
        var vb = b.GetView(5)!;
        vb.Rpc("Say", RpcTarget.MasterClient, "to master");
        bed.Until(() => la.Calls.Count == 3 && lb.Calls.Count == 3 && lc.Calls.Count == 4, "all calls land");

        // Calls of one sender keep their order; a's own and b's may interleave.
        Assert.Equal("all", la.Calls[0]);
        // Sorted before comparing, since either call may land first: "to master" comes from b
        // directly, while "via" is a's own call on its way back from the server.
        Assert.Equal(["to master", "via"], la.Calls.Skip(1).Order());
        Assert.Equal(["all", "others", "via"], lb.Calls);
        Assert.Equal(["all", "others", "via", "to c"], lc.Calls);
        // What c received came from a, actor 1, since b's one call went to the master.
        Assert.All(lc.Infos, i => Assert.Equal(1, i.Sender!.ActorNumber));
        // The position is looked up because b's call may stand before or after "via" in a's log.
        Assert.Equal(2, la.Infos[la.Calls.IndexOf("to master")].Sender!.ActorNumber);
        // Stamped by the server between the send and now, as a's clock (off by up to half its round trip) tells it.
        var slack = Math.Max(slackBefore, (a.ClockRoundTripMs + 2) / 1000.0);
        Assert.InRange(lc.Infos[1].SentServerTime, before - slack, a.Time + slack);
    }

    /// <summary>
    /// Two senders fill the cache, one of them leaves for good, and a newcomer must still get both
    /// senders' buffered calls. This depends on KeepCache; with cleanup on, the spawner's two calls
    /// would go with it.
    /// </summary>
    [Fact]
    public void BufferedCallsReachALateJoinerInOrderEvenAfterTheSenderLeft()
    {
        using var bed = new RoomTestBed();
        var master = bed.InNewRoom("master", KeepCache);
        var spawner = bed.Joined("spawner", master.CurrentRoom!.Name);
        var (vm, _) = View(master, 1);
        var (vs, _) = View(spawner, 2001);

        vm.Rpc("Say", RpcTarget.AllBufferedViaServer, "start");
        // The length is more than one byte can count, and it shows up as the 300 in the expected
        // log line.
        var bytes = new byte[300];
        vs.Rpc("Spawn", RpcTarget.OthersBuffered, 2001, 2, false, bytes, (byte)1, new Vector3(1, 2, 3), Quaternion.Identity);
        vs.Rpc("Say", RpcTarget.OthersBuffered, "destroyed");
        // Sent without buffering, so the newcomer must find two calls on view 2001 and not three.
        vs.Rpc("Say", RpcTarget.Others, "not kept");
        spawner.LeaveRoom(becomeInactive: false);
        // The master seeing one player proves that the server has handled the leave, so the
        // newcomer joins a room in which the sender no longer exists.
        bed.Until(() => master.CurrentRoom!.PlayerCount == 1, "the spawner is gone");

        var late = bed.Connected("late");
        // Both views are registered before the join, so the replay finds them at once. How calls
        // wait for a view that comes later is tested in
        // CallsForAViewNotBuiltYetWaitForItThenGiveUp.
        var (_, l1) = View(late, 1);
        var (_, l2001) = View(late, 2001);
        late.JoinRoom(master.CurrentRoom!.Name);
        bed.Until(() => l1.Calls.Count == 1 && l2001.Calls.Count == 2, "the cache is replayed");
        // The counts above are reached as soon as the expected calls are in. The flush gives a
        // surplus call time to arrive too, so that the exact comparisons below can catch it.
        bed.Flush(late);

        Assert.Equal(["start"], l1.Calls);
        Assert.Equal([$"spawn 2001 2 False 300 1 {new Vector3(1, 2, 3)} {Quaternion.Identity}", "destroyed"], l2001.Calls);
        // The sender is gone, but the call still names it as the server stamped it.
        Assert.Null(l2001.Infos.Single().Sender);
        // Actor 2 is the spawner. Infos has a single entry although two calls ran on this view, so
        // positions in Calls do not carry over to Infos here.
        Assert.Equal(2, l2001.Infos.Single().SenderActor);
    }

    /// <summary>
    /// Fills the cache from two players and then empties it in two ways, by removal and by a player
    /// leaving. Of four buffered calls and one cached event, the newcomer should get the call
    /// "after removal" and the event.
    /// </summary>
    [Fact]
    public void CacheGoesWithTheSenderWhenCleanupIsOnAndOnRemoval()
    {
        using var bed = new RoomTestBed();
        var master = bed.InNewRoom("master", new RoomOptions { MaxPlayers = 12, CleanupCacheOnLeave = true });
        var other = bed.Joined("other", master.CurrentRoom!.Name);
        var (vm, _) = View(master, 1);
        var (vo, _) = View(other, 1);
        vm.Rpc("Say", RpcTarget.OthersBuffered, "kept");
        vm.Rpc("Say", RpcTarget.OthersBuffered, "removed");
        // Removal goes by view and method name, so it takes both earlier calls, the one named
        // "kept" included. The next call uses the same name but is sent afterwards, and so it
        // stays.
        master.RemoveBufferedRpcs(vm, "Say");
        vm.Rpc("Say", RpcTarget.OthersBuffered, "after removal");
        vo.Rpc("Say", RpcTarget.OthersBuffered, "leaves with other");
        master.RaiseEvent(3, new object?[] { 7 }, EventReceivers.Others, EventCaching.AddToRoomCache);
        // Makes sure the server has had the master's calls, its removal and its event before the
        // other player goes.
        bed.Flush(master);
        other.LeaveRoom(becomeInactive: false);
        bed.Until(() => master.CurrentRoom!.PlayerCount == 1, "other leaves");

        var late = bed.Connected("late");
        var (_, l) = View(late, 1);
        var events = new List<(byte, object?, int)>();
        // Subscribed before the join, because the cached event is replayed as part of it.
        late.EventReceived += (code, content, sender) => events.Add((code, content, sender));
        late.JoinRoom(master.CurrentRoom!.Name);
        bed.Until(() => late.InRoom && events.Count == 1, "late joins");
        bed.Flush(late);

        // Calls from before the removal are gone, and so is the one whose sender left the room.
        Assert.Equal(["after removal"], l.Calls);
        Assert.Equal((byte)3, events[0].Item1);
        Assert.Equal(new object?[] { 7 }, events[0].Item2);
        // The replayed event still names its first sender, the master with actor number 1.
        Assert.Equal(1, events[0].Item3);
    }

    /// <summary>
    /// Raises two cached events to everyone and a third, uncached, to the others. Sender a must
    /// hear its own first event but not its third, and a newcomer must hear the two cached ones.
    /// </summary>
    [Fact]
    public void EventsToAllReachTheSenderTooAndCachedOnesReplayInOrder()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a", KeepCache);
        var b = bed.Joined("b", a.CurrentRoom!.Name);
        var atA = new List<byte>();
        var atB = new List<byte>();
        a.EventReceived += (code, _, _) => atA.Add(code);
        b.EventReceived += (code, _, _) => atB.Add(code);

        a.RaiseEvent(1, new object?[] { 2, true }, EventReceivers.All, EventCaching.AddToRoomCache);
        // Player b raises its event after hearing a's, which fixes the order in which the server
        // gets them. Sent side by side from two clients, they could be cached as 2, 1 and the
        // assertions on order would fail by chance.
        bed.Until(() => atB.Count == 1, "b hears the first");
        b.RaiseEvent(2, new object?[] { 1, false }, EventReceivers.All, EventCaching.AddToRoomCache);
        bed.Until(() => atA.Count == 2, "a hears the second");
        a.RaiseEvent(3, new object?[] { 9 }, EventReceivers.Others);
        // The count at a is already 2 here and must stay so, since event 3 goes to the others. The
        // wait is really for b's third event.
        bed.Until(() => atA.Count == 2 && atB.Count == 3, "events land");
        Assert.Equal([1, 2], atA);
        Assert.Equal([1, 2, 3], atB);

        var late = bed.Connected("late");
        var atLate = new List<byte>();
        late.EventReceived += (code, _, _) => atLate.Add(code);
        late.JoinRoom(a.CurrentRoom.Name);
        bed.Until(() => atLate.Count == 2, "cached events replay");
        // Event 3 was raised without caching, so it is missing from the replay.
        Assert.Equal([1, 2], atLate);
    }

    /// <summary>
    /// Serves both ends of a stream: the owner's side writes a numbered pose and the reader's side
    /// records what came in. Values carry no names, so the reading half must take the same types in
    /// the same order as the writing half puts them.
    /// </summary>
    private sealed class PoseStream : IStreamObserver
    {
        public int Sent;
        public List<(Vector3 Pos, long Flags, int Target, double Time, int Sender)> Received { get; } = new();

        public void OnSerializeView(RoomStream stream, StreamInfo info)
        {
            if (stream.IsWriting)
            {
                Sent++;
                // X is the number of the message, so lost or swapped messages can be told from the
                // received positions.
                stream.SendNext(new Vector3(Sent, 0, 0));
                stream.SendNext(new Vector2(90, 10));
                // The value sets bits 49 and 31 as well as low ones, so it needs more than 32
                // bits. A long cut down to an int on its way would not compare equal.
                stream.SendNext((512L << 40) + (128L << 24) + 25);
                stream.SendNext(-1);
                return;
            }

            var pos = stream.ReceiveNext<Vector3>();
            // Read and dropped: skipping the call would leave the Vector2 next in line where the
            // long is expected.
            stream.ReceiveNext<Vector2>();
            var flags = stream.ReceiveNext<long>();
            var target = stream.ReceiveNext<int>();
            Received.Add((pos, flags, target, info.SentServerTime, info.Sender!.ActorNumber));
        }
    }

    /// <summary>
    /// Streams travel unordered: of the owner's numbered messages a reader applies only what is newer than what it
    /// shows. A new owner, a count far behind (the owner came back on a new client) and the count's wrap are new.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 10, 11, 12 }, new[] { 1, 1, 1, 1 }, "1111")]
    [InlineData(new[] { 1, 10, 12, 11, 12, 9 }, new[] { 1, 1, 1, 1, 1, 1 }, "111000")]
    [InlineData(new[] { 1, 10, 5, 5 }, new[] { 1, 1, 2, 2 }, "1110")]
    [InlineData(new[] { 1, 1000, 700, 701 }, new[] { 1, 1, 1, 1 }, "1111")]
    [InlineData(new[] { 1, int.MaxValue, int.MinValue, int.MaxValue }, new[] { 1, 1, 1, 1 }, "1110")]
    public void AStreamMessageIsAppliedOnlyWhenNewerThanWhatTheViewShows(int[] counts, int[] senders, string applied)
    {
        // The client is never connected; the view needs one to be built, and the region is there
        // to complete its settings.
        using var client = new RoomClient(new RoomClientSettings { Regions = [new RoomRegion("eu", "127.0.0.1", 1)] });
        var view = new NetworkView(client, 1001);
        // TakeStream remembers what it last accepted, so each answer depends on those before it.
        // In 1, 10, 12, 11, 12, 9 the last three are behind or equal to 12 and give 000. Falling
        // from 1000 to 700 counts as a restart, where 12 to 9 is merely late. int.MinValue follows
        // int.MaxValue by one step once the count wraps, so it is newer, and int.MaxValue after it
        // is one behind.
        var taken = string.Concat(counts.Select((count, i) => view.TakeStream(senders[i], count) ? '1' : '0'));
        Assert.Equal(applied, taken);
    }

    /// <summary>
    /// Streams from one owner to one reader and checks three things on the same messages: the
    /// values and their order, the rate at which they were sent, and the server's time stamps.
    /// </summary>
    [Fact]
    public void StreamValuesArriveInOrderWithServerTimeAtTheSetRate()
    {
        using var bed = new RoomTestBed();
        var owner = bed.InNewRoom("owner");
        var reader = bed.Joined("reader", owner.CurrentRoom!.Name);
        // Twenty messages a second makes 1000 / 20 = 50 ms between two of them, the figure used in
        // the rate check below.
        owner.SerializationRate = 20;
        bed.Until(() => reader.ClockRoundTripMs < long.MaxValue, "the reader has a time sample");
        var before = reader.Time;
        var slackBefore = (reader.ClockRoundTripMs + 2) / 1000.0;
        var id = owner.AllocateViewId();
        // The first id given to actor 1. The reader's view is built with the same number, which is
        // what ties the two together.
        Assert.Equal(1001, id);
        var writerSide = new PoseStream();
        var readerSide = new PoseStream();
        var vr = new NetworkView(reader, id);
        vr.Observed.Add(readerSide);
        // The reader's view is in place before the owner starts to send, so that early messages
        // have somewhere to go.
        reader.RegisterView(vr);
        // Started before the owner's view is registered, so the elapsed time is never less than
        // the time spent sending, and the cap computed from it is not too strict.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var vw = new NetworkView(owner, id);
        vw.Observed.Add(writerSide);
        owner.RegisterView(vw);

        Assert.True(vw.IsMine);
        Assert.False(vr.IsMine);
        bed.Until(() => readerSide.Received.Count >= 10, "the reader has ten values");

        // The rate is a cap: each message waits its 50 ms after the one before, however the frames fall.
        Assert.InRange(writerSide.Sent, 10, (watch.ElapsedMilliseconds / 50) + 1);
        // The reader does not own the view, so its observer must not have been asked to write.
        Assert.Equal(0, readerSide.Sent);
        var xs = readerSide.Received.Select(r => r.Pos.X).ToList();
        // Compared with its own sorted copy, which allows gaps: a lost message is fine, one shown
        // after a newer one is not.
        Assert.Equal(xs.Order().ToList(), xs);
        Assert.All(readerSide.Received, r => Assert.Equal(((512L << 40) + (128L << 24) + 25, -1, 1), (r.Flags, r.Target, r.Sender)));
        var times = readerSide.Received.Select(r => r.Time).ToList();
        Assert.Equal(times.Order().ToList(), times);

        // Stamped by the server after the start and before now, as the reader's clock tells it.
        var slack = Math.Max(slackBefore, (reader.ClockRoundTripMs + 2) / 1000.0);
        // The times are known to be in order by now, so bounding the first and the last bounds
        // those in between.
        Assert.InRange(times[0], before - slack, times[^1]);
        Assert.InRange(times[^1], before - slack, reader.Time + slack);
    }

    /// <summary>Streams a robot's kind of state and reads it back into fields, allocating nothing itself.</summary>
    private sealed class FieldStream : IStreamObserver
    {
        public int Sent;
        public int Read;
        public Vector3 Position;
        public float Heat;

        /// <summary>
        /// Values the test does not check are still read, because each read moves the stream on to
        /// the next one. The rest goes into fields and not into a list, whose growth would count as
        /// allocation on the measured thread.
        /// </summary>
        public void OnSerializeView(RoomStream stream, StreamInfo info)
        {
            if (stream.IsWriting)
            {
                Sent++;
                stream.SendNext(new Vector3(Sent, 1, 2));
                stream.SendNext(new Vector2(90, 10));
                stream.SendNext(Quaternion.Identity);
                stream.SendNext(7L << 40);
                stream.SendNext(Sent);
                stream.SendNext(0.5f);
                stream.SendNext(true);
                stream.SendNext((byte)3);
                stream.SendNext(2.5);
                return;
            }

            Position = stream.ReceiveNext<Vector3>();
            stream.ReceiveNext<Vector2>();
            stream.ReceiveNext<Quaternion>();
            stream.ReceiveNext<long>();
            stream.ReceiveNext<int>();
            Heat = stream.ReceiveNext<float>();
            stream.ReceiveNext<bool>();
            stream.ReceiveNext<byte>();
            stream.ReceiveNext<double>();
            Read++;
        }
    }

    /// <summary>
    /// Measures one thread: the reader is serviced here, while the owner runs on another thread, so
    /// the bytes spent on sending do not enter the count. The first messages are left out as
    /// warm-up.
    /// </summary>
    [Fact]
    public void ReceivingAStreamAllocatesNothingOnceWarm()
    {
        using var bed = new RoomTestBed();
        var owner = bed.InNewRoom("owner");
        // Left out of the bed's pumping, so this thread decides when the reader is serviced. That
        // is why the two waits below call Service inside their conditions, and why the test
        // disposes the reader itself.
        var reader = bed.NewClient("reader", pumped: false);
        Assert.True(reader.Connect());
        bed.Until(() => { reader.Service(); return reader.State == ClientState.ConnectedToMaster; }, "the reader connects");
        Assert.True(reader.JoinRoom(owner.CurrentRoom!.Name));
        bed.Until(() => { reader.Service(); return reader.InRoom && owner.CurrentRoom!.PlayerCount == 2; }, "the reader joins");

        var id = owner.AllocateViewId();
        var readerSide = new FieldStream();
        var vr = new NetworkView(reader, id);
        vr.Observed.Add(readerSide);
        reader.RegisterView(vr);
        var writerSide = new FieldStream();
        var vw = new NetworkView(owner, id);
        vw.Observed.Add(writerSide);
        // One message per 5 ms at most, so the 350 messages needed take about two seconds at best.
        owner.SerializationRate = 200;
        owner.RegisterView(vw);

        // From here the owner runs on a thread of its own; this thread services only the reader and counts its bytes.
        using var stop = new CancellationTokenSource();
        // Up to here the owner was serviced through bed.Until. Calling that again while this
        // thread runs would service one client from two threads.
        var ownerThread = new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                owner.Service();
                Thread.Sleep(1);
            }
        });
        ownerThread.Start();
        try
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            // Fifty messages let one-time costs such as JIT compilation pass before counting
            // begins. Running out of time does not fail here; the message count asserted below
            // reports it.
            while (readerSide.Read < 50 && watch.ElapsedMilliseconds < 30_000)
            {
                reader.Service();
                Thread.Sleep(1);
            }

            // Taken anew and not assumed to be 50, since one Service call may read several
            // messages.
            var first = readerSide.Read;
            var before = GC.GetAllocatedBytesForCurrentThread();
            // The limit of 60 s runs from the start of the warm-up, as both loops share one
            // stopwatch.
            while (readerSide.Read < first + 300 && watch.ElapsedMilliseconds < 60_000)
            {
                reader.Service();
                Thread.Sleep(1);
            }

            // Read before the assertions, whose interpolated message allocates on this same
            // thread.
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            // Checked first, because a reader that received nothing would also have allocated
            // nothing.
            Assert.True(readerSide.Read >= first + 300, $"only {readerSide.Read - first} messages came in");
            Assert.Equal(0, allocated);
            Assert.Equal(0.5f, readerSide.Heat);
            Assert.Equal(1, readerSide.Position.Y);
        }
        finally
        {
            // The owner's thread has to end before the method returns, since the bed and the token
            // source are disposed on the way out and the thread uses both.
            stop.Cancel();
            ownerThread.Join();
            reader.Dispose();
        }
    }

    /// <summary>
    /// Hands a view from a to b and follows it from four sides: the event on both clients, IsMine,
    /// the direction of the stream, and what a later player is told.
    /// </summary>
    [Fact]
    public void OwnershipTransferReachesEveryoneAndMovesTheStream()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a");
        var b = bed.Joined("b", a.CurrentRoom!.Name);

        // A scene view, the master's: the room's views move, where a present player's own robot stays its own.
        const int id = 7;
        var (va, _) = View(a, id);
        var (vb, _) = View(b, id);
        var streamA = new PoseStream();
        var streamB = new PoseStream();
        va.Observed.Add(streamA);
        vb.Observed.Add(streamB);
        var heard = new List<(string Who, int View, int? Previous)>();
        a.OwnershipTransferred += (v, prev) => heard.Add(("a", v.ViewId, prev?.ActorNumber));
        b.OwnershipTransferred += (v, prev) => heard.Add(("b", v.ViewId, prev?.ActorNumber));

        // Shows that the stream flows from a to b first, so that its later reversal means
        // something.
        bed.Until(() => streamB.Received.Count > 0, "b reads a's stream");
        va.TransferOwnership(b.CurrentRoom!.GetPlayer(2)!);
        bed.Until(() => heard.Count == 2, "both hear the transfer");

        // Both clients must name view 7 and the previous owner, actor 1. With exactly two entries
        // awaited, it is one event per client.
        Assert.All(heard, h => Assert.Equal((id, (int?)1), (h.View, h.Previous)));
        Assert.True(vb.IsMine);
        Assert.False(va.IsMine);
        // Noted once a has learned of the transfer. Taken any earlier, it could miss messages that
        // a still sent as the rightful owner.
        var sentBefore = streamA.Sent;
        bed.Until(() => streamA.Received.Count > 2, "a now reads b's stream");
        Assert.Equal(sentBefore, streamA.Sent);

        // A late joiner learns the new owner with the room.
        var c = bed.Joined("c", a.CurrentRoom!.Name);
        var (vc, _) = View(c, id);
        // As a scene view it would belong to the master, actor 1, had c not been told of the
        // transfer.
        Assert.Equal(2, vc.OwnerActorNumber);
    }

    /// <summary>
    /// Joins with the queue paused and checks that the cached calls are held, then run in order
    /// ahead of a call sent during the pause.
    /// </summary>
    [Fact]
    public void PausedQueueHoldsCallsAndTheCacheReplayUntilResumed()
    {
        using var bed = new RoomTestBed();
        var master = bed.InNewRoom("master", KeepCache);
        var (vm, _) = View(master, 1);
        vm.Rpc("Say", RpcTarget.AllBufferedViaServer, "loadGameSceneOnNet");
        vm.Rpc("Say", RpcTarget.OthersBuffered, "spawn");
        bed.Flush(master);

        var joiner = bed.Connected("joiner");
        // Set before the join, because the cache replay comes with it and would otherwise start at
        // once.
        joiner.IsMessageQueueRunning = false;
        joiner.JoinRoom(master.CurrentRoom!.Name);
        bed.Until(() => joiner.InRoom, "the joiner is in");
        // The flush completes although the queue is paused, so the replayed calls have reached the
        // client by now and an empty log means held, not late.
        bed.Flush(joiner);

        // The arena registers its views only now; nothing ran while paused.
        var (_, log) = View(joiner, 1);
        Assert.Empty(log.Calls);
        // A call that comes in with the same poll as the resume still runs after the held ones.
        // Mostly it is already in the joiner's transport, unpolled; either way it runs after the held ones.
        vm.Rpc("Say", RpcTarget.Others, "after");
        // Services the master alone. The call reaches the server without the joiner being polled
        // in between, which waiting through the bed would not ensure.
        RoundTrip(master);
        joiner.IsMessageQueueRunning = true;
        joiner.Service();
        bed.Until(() => log.Calls.Count == 3, "held calls run");
        Assert.Equal(["loadGameSceneOnNet", "spawn", "after"], log.Calls);
    }

    /// <summary>
    /// The same call is sent first by an ordinary player and then by the master. The first must
    /// come back as an error to its sender, the second must go through.
    /// </summary>
    [Fact]
    public void MasterOnlyCallsFromOthersAreRefusedAndNeverRelayed()
    {
        using var bed = new RoomTestBed();
        var master = bed.InNewRoom("master");
        var other = bed.Joined("other", master.CurrentRoom!.Name);
        var (vm, lm) = View(master, 1);
        var (vo, lo) = View(other, 1);
        RoomError? refused = null;
        other.OperationRefused += (e, _) => refused = e;

        vo.Rpc("synchTimes", RpcTarget.OthersBuffered, new byte[8]);
        bed.Until(() => refused is not null, "the call is refused");
        Assert.Equal(RoomError.NotMasterClient, refused);

        vm.Rpc("synchTimes", RpcTarget.OthersBuffered, new byte[8]);
        bed.Until(() => lo.Calls.Count == 1, "the master's call goes through");
        // Gives a wrongly relayed first call time to show up. It would be in the master's log, as
        // its target was the others; the master's own call skips that log for the same reason.
        bed.Flush(master);
        Assert.Empty(lm.Calls);
        Assert.Equal(["synch 8"], lo.Calls);
    }

    /// <summary>
    /// Follows arguments that change form on the wire: a Player must come out as the receiver's
    /// player with the same actor number, and an enum as the value the handler's parameter names.
    /// </summary>
    [Fact]
    public void PlayerArgumentsAndEnumsAreCarriedAsPlayersAndInts()
    {
        using var bed = new RoomTestBed();
        var a = bed.InNewRoom("a");
        var b = bed.Joined("b", a.CurrentRoom!.Name);
        var (va, _) = View(a, 7);
        var (_, lb) = View(b, 7);

        va.Rpc("getOwnerOfAIs", RpcTarget.AllBuffered, a.LocalPlayer!, 2);
        va.Rpc("Say", RpcTarget.Others, RpcTarget.MasterClient.ToString());
        va.Rpc("Armor", RpcTarget.Others, 5, 1.5f, RpcTarget.Others);
        // The text cannot become the number that the handler takes first, so this call is dropped
        // with a log line, and b ends up with three calls out of four.
        va.Rpc("Armor", RpcTarget.Others, "no such overload", 1.5f, 0);
        bed.Until(() => lb.Calls.Count == 3, "b gets the bindable ones");
        bed.Flush(a);
        // In "owner 1 2" the 1 is the actor number of player a, passed as an object, and the 2 is
        // the plain int next to it.
        Assert.Equal(["owner 1 2", "MasterClient", "armor 5 1.5 Others"], lb.Calls);
        Assert.Contains(bed.Logs, l => l.Contains("No handler takes the remote call \"Armor\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Reaches the limit of the cache once by count and once by size. In both cases the third call
    /// must still be delivered to those present, while its sender is told it was not kept.
    /// </summary>
    [Theory]
    [InlineData(2, 1024 * 1024, 0)] // by count
    [InlineData(4096, 7000, 3000)] // by bytes: two calls of 3 kB fit, a third does not
    public void AFullCacheStillRelaysButKeepsNoMore(int maxMessages, long maxBytes, int padding)
    {
        // Regression: the refusal once overwrote the call being relayed.
        using var bed = new RoomTestBed(new RoomServerOptions { MaxCachedMessagesPerRoom = maxMessages, MaxCachedBytesPerRoom = maxBytes });
        var a = bed.InNewRoom("a", KeepCache);
        var b = bed.Joined("b", a.CurrentRoom!.Name);
        var (va, _) = View(a, 1);
        var (_, lb) = View(b, 1);
        var refused = new List<(RoomError Error, string Message)>();
        a.OperationRefused += (e, m) => refused.Add((e, m));
        // With 3000 characters a call takes a little over 3000 bytes: two make some 6 kB, under
        // the limit of 7000, and a third would make some 9 kB.
        var pad = new string('x', padding);

        va.Rpc("Say", RpcTarget.OthersBuffered, "1" + pad);
        va.Rpc("Say", RpcTarget.OthersBuffered, "2" + pad);
        va.Rpc("Say", RpcTarget.OthersBuffered, "3" + pad);
        bed.Until(() => lb.Calls.Count == 3 && refused.Count > 0, "all three are relayed");
        // The first character is the number of the call; the rest is padding and is cut off.
        Assert.Equal(["1", "2", "3"], lb.Calls.Select(c => c[..1]));
        // Exactly one refusal: the first two calls fit and raise none.
        var refusal = Assert.Single(refused);
        Assert.Equal(RoomError.CacheFull, refusal.Error);
        Assert.Contains("not kept", refusal.Message, StringComparison.Ordinal);
        Assert.Contains(bed.Logs, l => l.StartsWith("a: the server refused Rpc: CacheFull", StringComparison.Ordinal));

        var late = bed.Connected("late");
        var (_, ll) = View(late, 1);
        late.JoinRoom(a.CurrentRoom.Name);
        bed.Until(() => ll.Calls.Count == 2, "two are replayed");
        bed.Flush(late);
        Assert.Equal(["1", "2"], ll.Calls.Select(c => c[..1]));
        // The kept calls hold at least their padding, so the size row allows 6000 to 7000 bytes.
        Assert.InRange(bed.Server.CachedBytes, 2 * padding, maxBytes);
    }

    /// <summary>
    /// Lets one user leave behind more rooms than the cap of two and checks which one is closed, by
    /// the server's room count, by its cached bytes and by trying to rejoin.
    /// </summary>
    [Fact]
    public void OneUsersLeftRoomsAreCappedAndTheirCachesFreed()
    {
        using var bed = new RoomTestBed(new RoomServerOptions { MaxRoomsPerUser = 2 });
        var lasting = new RoomOptions { MaxPlayers = 12, PlayerTtlMs = 35000, EmptyRoomTtlMs = 37000, CleanupCacheOnLeave = false };
        var u = bed.Connected("u");
        var names = new List<string>();
        // Makes a room with one buffered call of fixed length in it and leaves as an inactive
        // player, so that the room stays and can be rejoined. The optional action runs while u is
        // still inside, when somebody else can be brought in.
        void CreateWithCallAndLeave(Action? whileIn = null)
        {
            Assert.True(u.CreateRoom(lasting));
            bed.Until(() => u.InRoom, "u creates a room");
            names.Add(u.CurrentRoom!.Name);
            var view = new NetworkView(u, 1);
            u.RegisterView(view);
            view.Rpc("Say", RpcTarget.OthersBuffered, new string('x', 1000));
            whileIn?.Invoke();
            // Each round uses view id 1, so the old view is taken off the client before the next
            // one is registered.
            u.UnregisterView(view);
            u.LeaveRoom(becomeInactive: true);
            bed.Until(() => u.State == ClientState.ConnectedToMaster, "u leaves");
        }

        // A room someone else still plays in is not u's any more: it never counts.
        RoomClient? other = null;
        // names[0] is read when the action runs, by which time the room's name has been added.
        CreateWithCallAndLeave(() => other = bed.Joined("o", names[0]));
        CreateWithCallAndLeave();
        CreateWithCallAndLeave();
        // Three rooms stand with a cap of two, because the one that o plays in does not count.
        Assert.Equal(3, bed.Server.RoomCount);
        var held = bed.Server.CachedBytes;

        // A third room of u's alone closes the oldest of them, and its cache goes with it.
        Assert.True(u.CreateRoom(lasting));
        bed.Until(() => u.InRoom, "u creates a fourth room");
        Assert.Equal(3, bed.Server.RoomCount);
        // The three calls are of equal size and the new room has none yet, so closing one room
        // leaves two thirds. The multiplication comes first to keep the integer division exact:
        // 3150 bytes would become 6300 / 3 = 2100.
        Assert.Equal(held * 2 / 3, bed.Server.CachedBytes);
        Assert.True(other!.InRoom);
        u.LeaveRoom(becomeInactive: false);
        bed.Until(() => u.State == ClientState.ConnectedToMaster, "u leaves");

        RoomError? failure = null;
        u.JoinRoomFailed += (e, _) => failure = e;
        // The second room made is the oldest that u was alone in, and hence the one closed. The
        // first is older but still has o in it.
        u.RejoinRoom(names[1]);
        bed.Until(() => failure is not null, "the closed room is gone");
        Assert.Equal(RoomError.RoomNotFound, failure);
        Assert.True(u.RejoinRoom(names[2]));
        bed.Until(() => u.InRoom, "the newer one is still there");
    }

    /// <summary>
    /// A view's owner is present, then gone, then replaced, and at each stage a different player
    /// asks for the view. The actor numbers are 1 for the master, 2 for the owner and 3 for the
    /// thief.
    /// </summary>
    [Fact]
    public void OnlyTheOwnerOrTheMasterMovesAViewWhileItsOwnerIsThere()
    {
        using var bed = new RoomTestBed();
        var master = bed.InNewRoom("master");
        var owner = bed.Joined("owner", master.CurrentRoom!.Name);
        var thief = bed.Joined("thief", master.CurrentRoom.Name);
        var id = owner.AllocateViewId();
        var (_, _) = View(owner, id);
        var (vt, _) = View(thief, id);
        var (vm, _) = View(master, id);
        RoomError? refused = null;
        thief.OperationRefused += (e, _) => refused = e;

        vt.TransferOwnership(thief.LocalPlayer!);
        bed.Until(() => refused is not null, "the thief is refused");
        Assert.Equal(RoomError.NotAllowed, refused);
        // The refused request must leave the asker's own copy of the view unchanged as well.
        Assert.Equal(2, vt.OwnerActorNumber);

        // Once the owner is gone anyone may pick the view up (bots move on when their owner leaves).
        owner.LeaveRoom(becomeInactive: false);
        bed.Until(() => master.CurrentRoom!.PlayerCount == 2, "the owner leaves");
        vt.TransferOwnership(thief.LocalPlayer!);
        // Waits for both the master's and the thief's copy to change, so the next transfer starts
        // from a state they agree on.
        bed.Until(() => vm.OwnerActorNumber == 3 && vt.IsMine, "the thief takes the orphan");

        // Here the owner, player 3, is present and is not the one asking, so it is the master's
        // role that allows the move.
        vm.TransferOwnership(master.LocalPlayer!);
        bed.Until(() => vm.IsMine && !vt.IsMine, "the master may move it");
    }

    /// <summary>
    /// A newcomer gets cached calls for two views it does not have. One view is registered later
    /// and must get its calls in order; the other never is, and its call must be dropped when the
    /// wait runs out.
    /// </summary>
    [Fact]
    public void CallsForAViewNotBuiltYetWaitForItThenGiveUp()
    {
        using var bed = new RoomTestBed();
        var owner = bed.InNewRoom("owner", KeepCache);
        var robotId = owner.AllocateViewId();
        var (robot, _) = View(owner, robotId);
        robot.Rpc("Say", RpcTarget.OthersBuffered, "armour");
        robot.Rpc("Say", RpcTarget.OthersBuffered, "destroyOnNet");
        // Registered at the owner so that it can send, but left out at the newcomer.
        var ghost = new NetworkView(owner, robotId + 1);
        owner.RegisterView(ghost);
        ghost.Rpc("Say", RpcTarget.OthersBuffered, "never built");
        bed.Flush(owner);

        var late = bed.Connected("late");
        // So long that nothing can be dropped while the first half of the test runs, however slow
        // the machine.
        late.UnknownViewWait = TimeSpan.FromHours(1);
        late.JoinRoom(owner.CurrentRoom!.Name);
        bed.Until(() => late.InRoom, "late joins");
        bed.Flush(late);

        // The spawn routine registers the robot's view a few frames later; its calls run then, in order.
        var (_, log) = View(late, robotId);
        bed.Until(() => log.Calls.Count == 2, "the waiting calls run");
        Assert.Equal(["armour", "destroyOnNet"], log.Calls);
        // The shorter wait has to apply to the call that is already waiting, since nothing new is
        // sent for that view.
        late.UnknownViewWait = TimeSpan.FromMilliseconds(300);
        bed.Until(() => bed.Logs.Any(l => l.Contains($"unknown view {robotId + 1} is dropped", StringComparison.Ordinal)), "the ghost's call is dropped");
    }
}
