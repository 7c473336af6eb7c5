/*
 * Checks that RoomClient can play a room without a server once OfflineMode is set. Joins, remote
 * calls, raised events and property changes then take effect inside the call that makes them, so
 * the tests assert directly with no pumping or waiting. CallLog and the small handler classes
 * record what the views deliver. Leaving returns the client to the master state, and disconnecting
 * switches offline mode off.
 */
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

public class OfflineModeTests
{
    [Fact]
    public void SwitchingOnReportsConnectedAndAnyJoinEntersALocalRoomAtOnce()
    {
        using var client = new RoomClient();
        var events = new List<string>();
        client.ConnectedToMaster += () => events.Add("master");
        client.JoinedRoom += () => events.Add("joined");
        // Set before there is a room, to show that properties given early are carried over to the
        // local player on joining.
        client.SetLocalPlayerProperties(new PropertyTable { ["lvl"] = 4 });

        // The setter itself raises ConnectedToMaster, so handlers must be attached beforehand to
        // hear it.
        client.OfflineMode = true;
        Assert.Equal(["master"], events);
        Assert.True(client.IsConnectedAndReady);
        // There is no list of rooms offline, so entering the lobby is refused.
        Assert.False(client.JoinLobby());

        // No room with level 99 exists; offline the filter is not used to search and a local room
        // is entered anyway.
        Assert.True(client.JoinRandomRoom(new PropertyTable { ["lvl"] = 99 }));
        Assert.Equal(["master", "joined"], events);
        Assert.True(client.InRoom);
        Assert.True(client.IsMasterClient);
        Assert.Equal(4, client.LocalPlayer!.CustomProperties["lvl"]);
        Assert.Equal(client.LocalPlayer, client.MasterClient);

        // A second join or connect while in the room is refused instead of running the handling again.
        Assert.False(client.CreateRoom(new RoomOptions()));
        Assert.False(client.Connect());
        // The two refused calls must not raise events either: the count stays at master and
        // joined.
        Assert.Equal(2, events.Count);
        Assert.Equal(ClientState.Joined, client.State);
    }

    [Fact]
    public void CallsEventsAndPropertiesRunLocally()
    {
        using var client = new RoomClient { OfflineMode = true };
        client.CreateRoom(new RoomOptions { CustomProperties = new PropertyTable { ["stage"] = 2 } });
        var log = new CallLog();
        // The id is built from the owner's actor number and a counter: actor 1 gets 1001 as its
        // first.
        var view = new NetworkView(client, client.AllocateViewId());
        view.Targets.Add(log);
        client.RegisterView(view);
        var props = new List<PropertyTable>();
        var events = new List<byte>();
        client.RoomPropertiesChanged += props.Add;
        client.EventReceived += (code, _, _) => events.Add(code);

        view.Rpc("Say", RpcTarget.AllBufferedViaServer, "via");
        // The local player is alone in the room, so a call to the others reaches nobody and must
        // leave no entry in the log.
        view.Rpc("Say", RpcTarget.Others, "nobody");
        view.Rpc("Say", RpcTarget.All, "all");
        view.Rpc("Say", client.LocalPlayer!, "me");
        client.RaiseEvent(1, null, EventReceivers.All);
        client.RaiseEvent(2, null, EventReceivers.Others);
        client.CurrentRoom!.SetCustomProperties(new PropertyTable { ["stage"] = 5, ["typ"] = 1 });

        Assert.Equal(["via", "all", "me"], log.Calls);
        // Event 2 went to the others and is missing for the same reason as the call above.
        Assert.Equal([1], events);
        // Two properties changed in one call produce one notice, not two.
        Assert.Single(props);
        Assert.Equal(5, client.CurrentRoom.CustomProperties["stage"]);
        Assert.True(view.IsMine);
        Assert.Equal(1001, view.ViewId);
    }

    /// <summary>Handlers of their own, so no other test has called them before.</summary>
    private sealed class FirstCalls
    {
        /// <summary>
        /// Created with room for eight entries, so that Add does not grow the list while
        /// allocations are being measured.
        /// </summary>
        public List<int> Got { get; } = new(8);

        public void Ping(int n, RpcInfo info) => Got.Add(n);

        /// <summary>
        /// Stores the negated number, so the list shows which handler ran: Ping with 1 and Pong
        /// with 2 give 1, -2.
        /// </summary>
        public void Pong(int n, RpcInfo info) => Got.Add(-n);
    }

    [Fact]
    public void AHandlersFirstCallAllocatesNothingOnceItsViewIsRegisteredAndAFailingOneIsLoggedWhileTheOthersRun()
    {
        using var client = new RoomClient { OfflineMode = true };
        client.CreateRoom(new RoomOptions());
        var logs = new List<string>();
        client.Log = logs.Add;
        var handlers = new FirstCalls();
        var view = new NetworkView(client, client.AllocateViewId());
        view.Targets.Add(handlers);
        client.RegisterView(view);
        // The argument arrays and their boxed numbers are made here, outside the measured stretch;
        // passing a bare number would allocate both during the call.
        object?[] ping = [1], pong = [2];

        // The sending path's own first run, with another handler.
        view.Rpc("Ping", RpcTarget.All, ping);
        // The counter covers the current thread only, which suffices because offline calls run on
        // the caller's thread.
        var before = GC.GetAllocatedBytesForCurrentThread();
        view.Rpc("Pong", RpcTarget.All, pong);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal([1, -2], handlers.Got);
        // Zero is required even though Pong had not run before, so the work of preparing a handler
        // must be done when the view is registered and not at its first call.
        Assert.Equal(0, allocated);

        // A handler that throws is the handler's fault: it is logged with its own exception, and the target after it runs.
        var second = new FirstCalls();
        var both = new NetworkView(client, client.AllocateViewId());
        // The failing target is added first, so the second gets its call only if the exception is
        // caught for each target separately.
        both.Targets.Add(new FailFirst());
        both.Targets.Add(second);
        client.RegisterView(both);
        both.Rpc("Ping", RpcTarget.All, 3);

        // The log line must name the call and contain the handler's own message, "broken handler
        // 3", not that of a wrapping exception.
        Assert.Contains(logs, l => l.Contains("Remote call \"Ping\"", StringComparison.Ordinal) && l.Contains("broken handler 3", StringComparison.Ordinal));
        Assert.Equal([3], second.Got);
    }

    private sealed class FailFirst
    {
        public void Ping(int n, RpcInfo info) => throw new InvalidOperationException("broken handler " + n);
    }

    [Fact]
    public void LeavingReturnsToTheMasterAndDisconnectEndsOfflineMode()
    {
        using var client = new RoomClient { OfflineMode = true };
        client.JoinRoom("any");
        var events = new List<string>();
        client.LeftRoom += () => events.Add("left");
        // Attached after offline mode was switched on, so the master entry in the list can come
        // only from leaving the room.
        client.ConnectedToMaster += () => events.Add("master");
        client.Disconnected += c => events.Add(c.ToString());

        Assert.True(client.LeaveRoom());
        Assert.False(client.InRoom);
        client.Disconnect();

        // Leaving reports left and then master; the cause of the disconnect comes last, as its
        // enum name.
        Assert.Equal(["left", "master", nameof(DisconnectCause.DisconnectByClientLogic)], events);
        Assert.False(client.OfflineMode);
        Assert.Equal(ClientState.Disconnected, client.State);
    }
}
