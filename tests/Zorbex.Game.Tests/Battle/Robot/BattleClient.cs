using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>
/// One game client of a battle test over a real room server: its own runtime and room client, and the
/// battle's per-client statics, made current before each of its frames.
/// </summary>
internal sealed class BattleClient : IDisposable
{
    public readonly HeadlessHost host = new(1f / 30f);
    public readonly RoomClient room;
    public readonly SimpleRobotMatch match = new();
    public SpawnManager? spawner;

    public BattleClient(int port, string user)
    {
        room = new RoomClient(new RoomClientSettings
        {
            Regions = [new RoomRegion("eu", "127.0.0.1", port)],
            // Long enough that a busy machine's stalls never drop a player the test still waits on.
            DisconnectTimeout = TimeSpan.FromSeconds(30),
        })
        { AuthUserId = user, AuthToken = "token-" + user, NickName = user, Log = _ => { } };
        host.Runtime.AddSystem(new RoomServiceSystem(room));
        room.EventReceived += (code, content, _) => { if (code == MarkerEventCode && content is int m) heardMarkers.Add(m); };
    }

    /// <summary>Makes this client's runtime and battle statics the current ones.</summary>
    public void activate()
    {
        Runtime.Current = host.Runtime;
        RobotMatch.current = match;
        SpawnManager.instance = spawner;
        PlayerControl.destroyRobot = spawner is null ? null : spawner.destroyRobot;
        PlayerControl.showHangarDelayed = null;
    }

    /// <summary>A floor and an idle spawner of this client's own.</summary>
    public void buildArena()
    {
        activate();
        RobotFixture.Ground();
        spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        spawner.Enabled = false;
        activate();
    }

    public int count<T>() where T : class
    {
        activate();
        return GameObject.FindObjectsOfType<T>().Length;
    }

    public void Dispose()
    {
        activate();
        host.Dispose();
    }

    /// <summary>Both connect, <paramref name="a"/> makes a room and <paramref name="b"/> joins it.</summary>
    public static void InOneRoom(BattleClient a, BattleClient b)
    {
        a.activate();
        Assert.True(a.room.Connect());
        b.activate();
        Assert.True(b.room.Connect());
        Until(a, b, () => a.room.State == ClientState.ConnectedToMaster && b.room.State == ClientState.ConnectedToMaster, "both connect");
        a.activate();
        Assert.True(a.room.CreateRoom(new Zorbex.Protocol.Rooms.RoomOptions { MaxPlayers = 12 }));
        Until(a, b, () => a.room.InRoom, "alice's room");
        b.activate();
        Assert.True(b.room.JoinRoom(a.room.CurrentRoom!.Name));
        Until(a, b, () => b.room.InRoom && a.room.CurrentRoom!.Players.Count == 2, "bob joins");
    }

    /// <summary>On each client, the two participants: 1 of team 1 is <paramref name="a"/>'s player, 2 of team 2 is <paramref name="b"/>'s.</summary>
    public static void Participants(BattleClient a, BattleClient b)
    {
        var actorA = a.room.LocalPlayer!.ActorNumber;
        var actorB = b.room.LocalPlayer!.ActorNumber;
        foreach (var c in new[] { a, b })
        {
            var pa = new SessionPlayerManager.SessionPlayer { id = 1, teamId = 1, roomPlayer = c.room.CurrentRoom!.GetPlayer(actorA) };
            var pb = new SessionPlayerManager.SessionPlayer { id = 2, teamId = 2, roomPlayer = c.room.CurrentRoom!.GetPlayer(actorB) };
            c.match.players.AddRange([pa, pb]);
            c.match.myPlayer = c == a ? pa : pb;
        }
    }

    /// <summary>The event code of the markers; the game raises none of its own with it.</summary>
    private const byte MarkerEventCode = 199;

    private static int _markerSerial;

    /// <summary>The markers this client has heard, from any sender.</summary>
    public readonly HashSet<int> heardMarkers = new();

    /// <summary>
    /// Raises a marker for everyone, this client too (from the server). Calls and events travel in order, so whoever
    /// hears it has had everything this client sent before it.
    /// </summary>
    public int sendMarker()
    {
        var marker = Interlocked.Increment(ref _markerSerial);
        activate();
        Assert.True(room.RaiseEvent(MarkerEventCode, marker, Zorbex.Protocol.Rooms.EventReceivers.All));
        return marker;
    }

    /// <summary>
    /// Waits until everything each of <paramref name="senders"/> has sent so far has reached both clients: a check
    /// that nothing more arrives holds after this, however slowly the machine delivers.
    /// </summary>
    public static void Flush(BattleClient a, BattleClient b, params BattleClient[] senders)
    {
        var markers = senders.Select(s => s.sendMarker()).ToArray();
        Until(a, b, () => markers.All(m => a.heardMarkers.Contains(m) && b.heardMarkers.Contains(m)), "everything sent so far has arrived");
    }

    /// <summary>
    /// Steps both clients in turn, a little real time between, until <paramref name="done"/> holds. The time-out
    /// only ends a test that would never finish; a slow machine must not reach it.
    /// </summary>
    public static void Until(BattleClient a, BattleClient b, Func<bool> done, string what, int ms = 60000)
    {
        var watch = Stopwatch.StartNew();
        while (!done())
        {
            if (watch.ElapsedMilliseconds > ms) throw new TimeoutException("timed out waiting until " + what);
            a.activate();
            a.host.Step();
            b.activate();
            b.host.Step();
            Thread.Sleep(1);
        }
    }
}
