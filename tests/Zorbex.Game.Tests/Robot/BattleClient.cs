using System.Diagnostics;
using Zorbex.Engine;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.BattleRobot;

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
            DisconnectTimeout = TimeSpan.FromSeconds(3),
        })
        { AuthUserId = user, AuthToken = "token-" + user, NickName = user, Log = _ => { } };
        host.Runtime.AddSystem(new RoomServiceSystem(room));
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

    /// <summary>Steps both clients in turn, a little real time between, until <paramref name="done"/> holds.</summary>
    public static void Until(BattleClient a, BattleClient b, Func<bool> done, string what, int ms = 8000)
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
