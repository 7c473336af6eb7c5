using System.Numerics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Zorbex.Server.Rooms;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>
/// Two game clients in one process over a real room server on loopback. Each client is its own
/// runtime; the engine's current runtime and the battle's per-client statics are switched to a
/// client's own before each of its frames, so both run the real spawner, robots and stream.
/// </summary>
[Trait("Category", "Server")]
public class TwoClientBattleTests
{
    private static void Until(BattleClient a, BattleClient b, Func<bool> done, string what, int ms = 60000) => BattleClient.Until(a, b, done, what, ms);

    [Fact]
    public void BothClientsSeeBothRobotsAndTheKillWithItsWreck()
    {
        using var server = new RoomServer(new RoomServerOptions());
        server.Start();
        ArenaDemoMatch.useDesignAssets();
        RobotContent.registerAll();
        using var a = new BattleClient(server.Port, "alice");
        using var b = new BattleClient(server.Port, "bob");
        try
        {
            BattleClient.InOneRoom(a, b);

            BattleClient.Participants(a, b);
            a.buildArena();
            b.buildArena();

            var rows = RobotModelBuilder.designRows();
            a.activate();
            a.spawner!.StartCoroutine(a.spawner.SpawnRobot(-1, 1, false, new SpawnedRobotTable { rI = rows[0].id, sId = 1 }, 1, new Vector3(-5f, 0.2f, 0f), Quaternion.Identity, true));
            b.activate();
            b.spawner!.StartCoroutine(b.spawner.SpawnRobot(-1, 2, false, new SpawnedRobotTable { rI = rows[2].id }, 2, new Vector3(5f, 0.2f, 0f), Quaternion.Identity, true));
            Until(a, b, () => a.match.players.All(p => p.pControl is not null) && b.match.players.All(p => p.pControl is not null), "both see both robots");

            var bobOnA = a.match.getPlayerById(2)!.pControl!;
            var bobOnB = b.match.getPlayerById(2)!.pControl!;
            Assert.True(b.match.getPlayerById(1)!.pControl!.robotTable.id == rows[0].id);
            Assert.Equal(bobOnB._photonView!.ViewId, bobOnA._photonView!.ViewId);
            Assert.True(bobOnB.isPlayerRobot);
            Assert.False(bobOnA.isPlayerRobot);
            Assert.True(a.match.getPlayerById(1)!.pControl!.isPlayerRobot);

            // Bob's robot walks; alice's copy follows it from the stream.
            b.activate();
            bobOnB._rigidbody!.Position = new Vector3(5f, 0.2f, 12f);
            Until(a, b, () => MathF.Abs(bobOnA.lastPos.Z - bobOnB._rigidbody!.Position.Z) < 0.5f, "alice's copy follows bob's robot");

            // Alice's shot kills bob's robot: the damage lands on bob's client, the owner of the victim.
            a.activate();
            Assert.False(bobOnA.applyDamageFrom(1, 1e9f)); // not alice's to apply
            b.activate();
            Assert.True(bobOnB.applyDamageFrom(1, bobOnB.healthCapacity + 1f));
            Until(a, b, () => bobOnA.isDead && bobOnB.isDead, "both see bob's robot die");
            Until(a, b, () => a.match.getPlayerById(2)!.pControl is null && b.match.getPlayerById(2)!.pControl is null, "the robot is gone from its participant");

            foreach (var c in new[] { a, b })
            {
                var alice = c.match.getPlayerById(1)!;
                Assert.Equal(1, alice.killCount);
                Assert.Equal(1, c.match.teamAKillCount);
                var bobRobot = c == a ? bobOnA : bobOnB;
                Assert.True(bobRobot.GameObject.GetComponent<DeadRobotControl>()!.Enabled);
                Assert.Equal(GameLayers.Passive, bobRobot.GameObject.Layer);
                Assert.True(bobRobot.anim!.GetBool("isDie"));
            }
            Assert.Equal(1, b.match.getPlayerById(2)!.dieCount);

            // Two seconds more of game, and everything either client sent meanwhile delivered: no second death or second credit anywhere.
            var frames = 0;
            Until(a, b, () => ++frames > 60, "two seconds of game");
            BattleClient.Flush(a, b, a, b);
            Assert.Equal(1, a.match.getPlayerById(1)!.killCount);
            Assert.Equal(1, b.match.getPlayerById(1)!.killCount);
        }
        finally
        {
            RobotMatch.current = null;
            SpawnManager.instance = null;
            PlayerControl.destroyRobot = null;
        }
    }
}
