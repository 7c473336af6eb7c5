/*
 * Plays a bot in a real arena with real robot designs: it must walk towards its waypoint, then
 * find, face and fire at an enemy placed beside it. The content is registered and the arena built
 * before the spawner is fetched, and both robots come in through the spawner's own routine.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Actors;

public class BotInArenaTests
{
    /// <summary>
    /// Takes the first non-humanoid design with a gun and mounts its default guns. An id of 0
    /// leaves its mount empty but keeps the numbering: ids 0, 7 give one gun, on mount 1.
    /// </summary>
    private static PlayerControl Spawn(RobotFixture f, SpawnManager spawner, SessionPlayerManager.SessionPlayer p, Vector3 at, float yaw)
    {
        var row = RobotModelBuilder.designRows().First(r => !r.isHumanoid && (r.defaultGunIds?.Any(g => g > 0) ?? false));
        var srt = new SpawnedRobotTable { rI = row.id };
        var guns = row.defaultGunIds!;
        for (var g = 0; g < guns.Length; g++)
            if (guns[g] > 0) srt.gs.Add(new UsrGunTable { gI = guns[g], rI = row.id, mI = g });
        spawner.StartCoroutine(spawner.SpawnRobot(-1, p.id, p.isAI, srt, p.team, at, Mathx.Euler(0f, yaw, 0f), false));
        // The spawn is a routine spread over several frames; pControl is read only after they have
        // run.
        f.Host.RunFrames(10);
        return p.pControl!;
    }

    [Fact]
    public void ASpawnedBotWalksItsRouteThenTurnsOnAnEnemyAndFires()
    {
        GameRandom.SeedShared(5);
        using var f = new RobotFixture();
        ArenaDemoMatch.useDesignAssets();
        RobotContent.registerAll();
        ArenaScenes.build(ArenaScenes.Dunes);
        var spawner = SpawnManager.instance!;
        // Keeps the spawner's own updates out of the test, while the routines Spawn starts on it
        // still run.
        spawner.Enabled = false;
        var me = f.Player(1, team: 2);
        f.Match.myPlayer = me;
        var botP = f.Player(1001, team: 1);
        botP.isDummy = true;

        var bot = Spawn(f, spawner, botP, new Vector3(-60f, 0.5f, -95f), 0f);
        if (!bot.isAiInit) bot.initAI();
        Assert.True(bot.isAI && bot.aiStateController!.Enabled && bot.nmAgent!.Enabled);
        var goal = bot.currentWayPoint;
        var start = Vector3.Distance(bot.trans.Position with { Y = 0f }, goal with { Y = 0f });
        f.Host.RunFrames(50 * 8);
        var walked = Vector3.Distance(bot.trans.Position with { Y = 0f }, goal with { Y = 0f });
        // A bot that reached its waypoint has already picked another and may be far from the old
        // one, so a changed waypoint counts as walking too.
        Assert.True(walked < start - 10f || bot.currentWayPoint != goal, $"the bot walked from {start:0.0} m to {walked:0.0} m of its waypoint");

        // A player's robot 30 m off its side, where no cover stands between them: found, turned to and fired at.
        var pos = bot.trans.Position;
        var eye = pos + 2f * Vector3.UnitY;
        var scenery = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << LayerMask.Default) | (1 << GameLayers.SceneryNear);
        // Tries left, right and behind in the bot's own frame, and falls back to left when scenery
        // blocks all three. The 32 m ray reaches just past the enemy's 30 m.
        var side = new[] { -Vector3.UnitX, Vector3.UnitX, -Vector3.UnitZ }
            .Select(v => Vector3.Transform(v, bot.trans.Rotation))
            .FirstOrDefault(v => !Physics.Raycast(eye, v, out _, 32f, scenery, QueryTriggerInteraction.Ignore), Vector3.Transform(-Vector3.UnitX, bot.trans.Rotation));
        var enemy = Spawn(f, spawner, me, pos + 30f * side, 0f);
        var fired = false;
        // Stops at the first frame with the gun on, since a later sight check may switch it off
        // again.
        for (var i = 0; i < 50 * 6 && !fired; i++)
        {
            f.Host.RunFrames(1);
            fired = bot.isGunFired[0];
        }
        Assert.Same(me, bot.aiStateController!.targetPlayer);
        Assert.True(fired, "the bot fired");
        Assert.Same(enemy, bot.targetRobot);
        var to = enemy.trans.Position - bot.trans.Position;
        // DeltaAngle takes the short way round: 355 and 3 degrees are 8 apart, not 352.
        var aim = Mathx.DeltaAngle(bot.upAngle, Mathx.ToEuler(Mathx.LookRotation(to)).Y);
        Assert.InRange(MathF.Abs(aim), 0f, 10f);
    }
}
