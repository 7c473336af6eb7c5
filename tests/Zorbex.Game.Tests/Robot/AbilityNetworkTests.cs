/*
 * Runs two headless game clients in one process against a real room server on loopback and checks
 * how ability calls travel between them. The engine and the battle read their current runtime,
 * match and spawner from statics, so a client has to be activated before anything is done on its
 * behalf. Until steps both clients in turn and is how the test awaits what the network brings. The
 * test joins both players to one room, lets each spawn its own robot, then sends calls from one
 * side and looks at the copies on both.
 */
using System.Diagnostics;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Match;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Rooms;
using Zorbex.Services.Rooms;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Tests.BattleRobot;

/// <summary>The ability calls between two game clients over a real room server on loopback.</summary>
public class AbilityNetworkTests
{
    /// <summary>
    /// The spawner stays null until both players are in the room and the test builds the arena, so
    /// activate has to work without one.
    /// </summary>
    private sealed class Client : IDisposable
    {
        public readonly HeadlessHost host;
        public readonly RoomClient room;
        public readonly SimpleRobotMatch match = new();
        public SpawnManager? spawner;

        public Client(int port, string user)
        {
            host = new HeadlessHost(1f / 30f);
            room = new RoomClient(new RoomClientSettings
            {
                Regions = [new RoomRegion("eu", "127.0.0.1", port)],
                DisconnectTimeout = TimeSpan.FromSeconds(3),
            })
            { AuthUserId = user, AuthToken = "token-" + user, NickName = user, Log = _ => { } };
            // Nothing else here services the room client, so its connection only moves on while
            // host.Step() is being called.
            host.Runtime.AddSystem(new RoomServiceSystem(room));
        }

        /// <summary>
        /// Points the shared statics at this client. It must be repeated after the other client has
        /// run, or objects would be created and looked up in the wrong runtime.
        /// </summary>
        public void activate()
        {
            Runtime.Current = host.Runtime;
            RobotMatch.current = match;
            SpawnManager.instance = spawner;
            // Binding the delegate to a null spawner would throw, hence the check.
            PlayerControl.destroyRobot = spawner is null ? null : spawner.destroyRobot;
            PlayerControl.showHangarDelayed = null;
        }

        /// <summary>
        /// Activates first so that the search covers this client's scene, and leaves this client
        /// the current one.
        /// </summary>
        public int count<T>() where T : class
        {
            activate();
            return GameObject.FindObjectsOfType<T>().Length;
        }

        /// <summary>
        /// Teardown runs with this client's own runtime current, whichever client was stepped last.
        /// </summary>
        public void Dispose()
        {
            activate();
            host.Dispose();
        }
    }

    /// <summary>
    /// Checks the condition before the first step, so one that already holds costs no frame. The
    /// limit is real time, not game time, because the server runs outside the stepped frames. After
    /// a pass bob's client is current, so a condition that searches a scene has to activate its own
    /// client, as count does.
    /// </summary>
    private static void Until(Client a, Client b, Func<bool> done, string what, int ms = 8000)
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

    [Fact]
    public void AbilityCallsReachTheOtherClientsCopyAndOnlyTheOwnerMaySendThem()
    {
        // Declared before the clients, so it is disposed after them and outlives their
        // connections.
        using var server = new RoomServer(new RoomServerOptions());
        server.Start();
        ArenaDemoMatch.useDesignAssets();
        RobotContent.registerAll();
        AbilityContent.registerAll();
        PlayerControl.plugAbilities();
        using var a = new Client(server.Port, "alice");
        using var b = new Client(server.Port, "bob");
        try
        {
            a.activate();
            Assert.True(a.room.Connect());
            b.activate();
            Assert.True(b.room.Connect());
            Until(a, b, () => a.room.State == ClientState.ConnectedToMaster && b.room.State == ClientState.ConnectedToMaster, "both connect");
            a.activate();
            Assert.True(a.room.CreateRoom(new RoomOptions { MaxPlayers = 12 }));
            Until(a, b, () => a.room.InRoom, "alice's room");
            b.activate();
            Assert.True(b.room.JoinRoom(a.room.CurrentRoom!.Name));
            // Waits for both views of the room: the loop below looks up both actors on each
            // client, and alice's may learn of bob later than bob's own does.
            Until(a, b, () => b.room.InRoom && a.room.CurrentRoom!.Players.Count == 2, "bob joins");

            var actorA = a.room.LocalPlayer!.ActorNumber;
            var actorB = b.room.LocalPlayer!.ActorNumber;
            // Both clients use the ids 1 and 2 for the same players but hold separate objects,
            // each tied to the player entry of its own room client. Only myPlayer differs.
            foreach (var c in new[] { a, b })
            {
                var pa = new SessionPlayerManager.SessionPlayer { id = 1, teamId = 1, roomPlayer = c.room.CurrentRoom!.GetPlayer(actorA) };
                var pb = new SessionPlayerManager.SessionPlayer { id = 2, teamId = 2, roomPlayer = c.room.CurrentRoom!.GetPlayer(actorB) };
                c.match.players.AddRange([pa, pb]);
                c.match.myPlayer = c == a ? pa : pb;
                // Has to come before the floor and the spawner are created, so that they land in
                // this client's scene.
                c.activate();
                RobotFixture.Ground();
                c.spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
                // Keeps the spawner idle; the robots come from the explicit SpawnRobot calls
                // below.
                c.spawner.Enabled = false;
            }

            var rows = RobotModelBuilder.designRows();
            var cloudRobot = rows.First(r => r.abilities?.Contains(Ability.DARKCLOUD) == true);
            // A row without an ability list compares as null == true, which is false, so it is
            // passed over.
            var armorRobot = rows.First(r => r.abilities?.Contains(Ability.ARMOR) == true && !r.isHumanoid);
            a.activate();
            // Each client spawns only its own player's robot. The copy on the other client has to
            // arrive through the room, which the wait below covers.
            a.spawner!.StartCoroutine(a.spawner.SpawnRobot(-1, 1, false, new SpawnedRobotTable { rI = cloudRobot.id }, 1, new Vector3(-5f, 0.2f, 0f), Quaternion.Identity, true));
            b.activate();
            b.spawner!.StartCoroutine(b.spawner.SpawnRobot(-1, 2, false, new SpawnedRobotTable { rI = armorRobot.id }, 2, new Vector3(5f, 0.2f, 0f), Quaternion.Identity, true));
            Until(a, b, () => a.match.players.All(p => p.pControl is not null) && b.match.players.All(p => p.pControl is not null), "both see both robots");
            // The names read as whose robot, then on whose client: aliceOnB is bob's copy of
            // alice's robot.
            var aliceOnA = a.match.getPlayerById(1)!.pControl!;
            var aliceOnB = b.match.getPlayerById(1)!.pControl!;
            var bobOnA = a.match.getPlayerById(2)!.pControl!;
            var bobOnB = b.match.getPlayerById(2)!.pControl!;

            // Bob forges a raid for alice's robot: neither copy takes it.
            b.activate();
            aliceOnB._photonView!.Rpc("applyAbilityRaid", RpcTarget.AllViaServer);
            var watch = Stopwatch.StartNew();
            // A call that is refused leaves nothing to wait for, so both clients are stepped for
            // 300 ms before the flags are checked.
            Until(a, b, () => watch.ElapsedMilliseconds > 300, "the forged call has arrived");
            Assert.False(aliceOnA.isRaidAbility || aliceOnB.isRaidAbility);

            // Alice's own calls: a raid, a shield dome and a dark cloud on bob's robot.
            a.activate();
            aliceOnA.applyAbility(Ability.RAID, true);
            aliceOnA.applyAbility(Ability.SHIELD, true);
            // Set before the DARKCLOUD call, which is meant for this robot.
            aliceOnA.targetRobot = bobOnA;
            aliceOnA.applyAbility(Ability.DARKCLOUD, true);
            Until(a, b, () => aliceOnB.isRaidAbility && aliceOnA.isRaidAbility, "both copies raid");
            Until(a, b, () => a.count<ShieldAbilityControl>() == 1 && b.count<ShieldAbilityControl>() == 1, "a dome on each client");
            Until(a, b, () => a.count<DarkCloudControl>() == 1 && b.count<DarkCloudControl>() == 1, "a cloud on each client");
            // Each client marks only its own robots: bob's robot is marked on bob's client.
            Until(a, b, () => bobOnB.isInDarkCloud, "bob's robot is in the cloud on bob's client");
            Assert.False(bobOnA.isInDarkCloud);

            // Bob switches his armor on: the flag travels with the call.
            b.activate();
            bobOnB.applyAbility(Ability.ARMOR, true);
            Until(a, b, () => bobOnA.isArmorEnabled, "alice sees bob's armor on");
            Assert.True(bobOnB.isArmorEnabled);

            // Alice's smash landing: a blast on each client, belonging to alice's robot.
            a.activate();
            PlayerControl.finishSmashAbility!(aliceOnA, 1, aliceOnA.Transform.Position);
            Until(a, b, () => a.count<SmashAbilityControl>() == 1 && b.count<SmashAbilityControl>() == 1, "a blast on each client");
            // The lookup searches the current scene. The blast there must belong to bob's copy of
            // alice's robot, not to the object on her own client.
            b.activate();
            Assert.Same(aliceOnB, GameObject.FindObjectOfType<SmashAbilityControl>()!.pControl);
        }
        finally
        {
            RobotMatch.current = null;
            SpawnManager.instance = null;
            PlayerControl.destroyRobot = null;
        }
    }
}
