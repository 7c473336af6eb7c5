/*
 * Checks that network views attached to game objects receive remote calls and stream data through
 * the engine's frame loop. A HeadlessHost runs the frames and a RoomServiceSystem services the
 * room client within them, while a RoomTestBed supplies the server side and a second client. The
 * offline tests need no bed, because calls there run at once. Runtime.Current is shared by the
 * process, so these tests belong to a collection that does not run in parallel.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Protocol.Rooms;
using Zorbex.Services.Rooms;

namespace Zorbex.Services.Tests.Rooms;

/// <summary>
/// Test classes that touch the engine's process-wide state join this collection by its name, which
/// keeps them from running beside other tests.
/// </summary>
[CollectionDefinition("engine", DisableParallelization = true)]
public sealed class EngineCollection
{
}

[Collection("engine")]
public class EngineViewTests
{
    /// <summary>
    /// True only while Step runs a host frame, so a handler can tell whether it was called from
    /// inside the frame or from the bed's own pumping.
    /// </summary>
    private static bool s_inFrame;

    private sealed class MatchStarter : Behaviour
    {
        public List<(double Time, bool InFrame, int Frame)> Starts { get; } = new();

        /// <summary>
        /// The method name is the one passed to Rpc. InFrame needs both conditions: the right
        /// thread alone would also hold for a call made between frames.
        /// </summary>
        public void loadGameSceneOnNet(byte[] data, RpcInfo info) =>
            Starts.Add((info.SentServerTime, s_inFrame && GameThread.IsGameThread, Runtime.Current.FrameCount));
    }

    private static void Step(HeadlessHost host)
    {
        s_inFrame = true;
        try
        {
            host.Step();
        }
        finally
        {
            // Cleared in a finally block, so a frame that throws does not leave the flag set for
            // the next test.
            s_inFrame = false;
        }
    }

    /// <summary>
    /// Serves both ends: the master's instance writes Position, and the one on the game object
    /// collects what it reads.
    /// </summary>
    private sealed class RobotStream : Behaviour, IStreamObserver
    {
        public Vector3 Position;
        public List<Vector3> Read { get; } = new();

        /// <summary>
        /// Reading must take the values in the order and types in which they were written, here a
        /// single Vector3.
        /// </summary>
        public void OnSerializeView(RoomStream stream, StreamInfo info)
        {
            if (stream.IsWriting)
            {
                stream.SendNext(Position);
                return;
            }

            Read.Add(stream.ReceiveNext<Vector3>());
        }
    }

    [Trait("Category", "Server")]
    [Fact]
    public void CallsAndStreamsReachComponentsOnTheGameThreadAtTheFrameStart()
    {
        using var bed = new RoomTestBed();
        using var host = new HeadlessHost();
        var master = bed.InNewRoom("master");
        // The bed must not service this client; the RoomServiceSystem does so inside the host's
        // frames, which is what the test is about.
        var game = bed.NewClient("game", pumped: false);
        host.Runtime.AddSystem(new RoomServiceSystem(game));
        game.Connect();
        // The bed's frame and the host's frame alternate so that both sides advance; the cap of
        // 500 turns a stall into a failed assertion later on.
        for (var i = 0; i < 500 && !game.IsConnectedAndReady; i++)
        {
            bed.Frame();
            Step(host);
        }

        var scene = new GameObject("MakeMatchScene");
        var starter = scene.AddComponent<MatchStarter>();
        var view = scene.AddComponent<NetworkViewComponent>();
        view.ViewId = 1;

        var remoteScene = new NetworkView(master, 1);
        master.RegisterView(remoteScene);
        // Sent before the game client has joined, so the call can reach it only from the room's
        // buffer.
        remoteScene.Rpc("loadGameSceneOnNet", RpcTarget.AllBufferedViaServer, new byte[16]);
        // Pushes the call out to the server before the join, otherwise the two could cross.
        bed.Flush(master);

        game.JoinRoom(master.CurrentRoom!.Name);
        for (var i = 0; i < 500 && starter.Starts.Count == 0; i++)
        {
            bed.Frame();
            Step(host);
        }

        // Exactly one start is allowed: a buffered call must not be delivered twice to a player
        // who joins later.
        var start = Assert.Single(starter.Starts);
        Assert.True(start.InFrame);
        Assert.True(game.InRoom);

        // A robot allocated by the master streams its position into the game's copy of the same view.
        var robotId = master.AllocateViewId();
        var remoteRobot = new NetworkView(master, robotId);
        var writer = new RobotStream { Position = new Vector3(4, 5, 6) };
        remoteRobot.Observed.Add(writer);
        master.RegisterView(remoteRobot);

        var robot = new GameObject("robot");
        var reader = robot.AddComponent<RobotStream>();
        var robotView = robot.AddComponent<NetworkViewComponent>();
        // The reader is observed before the id is set, so the view is complete when it becomes
        // reachable by that id.
        robotView.Observed.Add(reader);
        robotView.ViewId = robotId;
        Assert.False(robotView.IsMine);
        // Ownership follows from the id: the master allocated it as actor 1, so the copy in the
        // game client belongs to actor 1 and is not its own.
        Assert.Equal(1, robotView.OwnerActorNumber);
        for (var i = 0; i < 500 && reader.Read.Count < 2; i++)
        {
            bed.Frame();
            Step(host);
        }

        Assert.Equal(new Vector3(4, 5, 6), reader.Read[0]);

        // Destroying the object takes the view away.
        GameObject.Destroy(robot);
        // The destruction is checked after one more frame, which lets the engine carry it out.
        Step(host);
        Assert.Null(game.GetView(robotId));
    }

    [Fact]
    public void OfflineRoomRunsComponentCallsAtOnce()
    {
        using var host = new HeadlessHost();
        using var client = new RoomClient { OfflineMode = true };
        host.Runtime.AddSystem(new RoomServiceSystem(client));
        client.CreateRoom(new RoomOptions());

        var scene = new GameObject("scene");
        var starter = scene.AddComponent<MatchStarter>();
        var view = scene.AddComponent<NetworkViewComponent>();
        view.ViewId = 2;
        Assert.True(view.IsMine);

        // No frame is stepped between this call and the assertion, so the handler must have run
        // before Rpc returned.
        view.Rpc("loadGameSceneOnNet", RpcTarget.AllBufferedViaServer, new byte[1]);
        Assert.Single(starter.Starts);
    }

    [Fact]
    public void A_view_given_a_new_id_is_found_by_that_id_only_and_takes_calls_there()
    {
        using var host = new HeadlessHost();
        using var client = new RoomClient { OfflineMode = true };
        host.Runtime.AddSystem(new RoomServiceSystem(client));
        client.CreateRoom(new RoomOptions());

        var robot = new GameObject("robot");
        var starter = robot.AddComponent<MatchStarter>();
        var view = robot.AddComponent<NetworkViewComponent>();
        view.ViewId = 1001;
        var first = view.View!;
        // Let go (as a robot kept for its next life is), then numbered anew: the same view, under the new id alone.
        view.ViewId = 0;
        // Id 0 means no registration: the component has no view, and the old number no longer
        // finds one.
        Assert.Null(view.View);
        Assert.Null(client.GetView(1001));
        view.ViewId = 1002;
        Assert.Same(first, view.View);
        Assert.Equal(1002, first.ViewId);
        Assert.Same(first, client.GetView(1002));
        Assert.Null(client.GetView(1001));
        // Shows that the reused view still reaches the component's handler after the change from
        // 1001 to 1002.
        view.Rpc("loadGameSceneOnNet", RpcTarget.All, new byte[1]);
        Assert.Single(starter.Starts);
    }
}
