/*
 * Follows a robot with a laser and a lightning gun from SpawnManager to its first hits. The spawn
 * coroutine runs for a few frames, after which the test checks that both guns loaded and that
 * their effects belong to the new robot. It then disables the robot's own control, writes the
 * target fields by hand and lets the guns fire for two spells of 60 frames, reading the enemy's
 * usedHealth after each.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class BeamGunSpawnTests
{
    [Fact]
    public void ASpawnedRobotsLaserAndLightningFireFromTheirOwnCopiesAndStrikeItsTarget()
    {
        using var f = new RobotFixture();
        ArenaDemoMatch.useDesignAssets();
        RobotContent.registerAll();
        var spawner = new GameObject("SpawnManager").AddComponent<SpawnManager>();
        // Disabled so that its own updates stay out; the test starts the one coroutine it needs.
        spawner.Enabled = false;
        // Made first: the fixture numbers its views from where the spawner would start.
        var enemy = f.Robot(owner: f.Player(2, 2), at: new Vector3(0f, 0f, 30f));
        enemy.GetComponent<Rigidbody>()!.IsKinematic = true;
        enemy.targetTrans = enemy.Transform;
        var me = f.Player(1);
        f.Match.myPlayer = me;
        var row = RobotModelBuilder.designRows().First(r => r.id == 3); // a laser and a lightning gun
        var srt = new SpawnedRobotTable { rI = row.id };
        // Each gun takes its id from the design row and its mount index from the loop, which is
        // why the indexes 0 and 1 are expected below.
        for (var i = 0; i < 2; i++) srt.gs.Add(new UsrGunTable { gI = row.defaultGunIds![i], mI = i });
        spawner.StartCoroutine(spawner.SpawnRobot(-1, 1, false, srt, 1, Vector3.Zero, Quaternion.Identity, true));
        // SpawnRobot is a coroutine, so frames must pass before pControl and the guns can be read.
        f.Host.RunFrames(5);
        var pc = me.pControl!;
        var laser = pc.GetComponentInChildren<LaserGunControl>()!;
        var lightning = pc.GetComponentInChildren<LightningGunControl>()!;
        Assert.True(laser.isAsyncLoadSuccess && lightning.isAsyncLoadSuccess);
        // The instance's effects are its own, not the template's.
        Assert.Same(pc.Transform, laser.laser!.Transform.Root);
        Assert.Same(pc.Transform, laser.aimLasers[2].Transform.Root);
        Assert.Same(pc.Transform, lightning.lasers[3].Transform.Root);
        Assert.Same(pc.Transform, lightning.audioSrc!.Transform.Root);
        // Sorted, because the test does not care which of the two guns sits on which mount.
        Assert.Equal([0, 1], new[] { laser.mounthIndex, lightning.mounthIndex }.Order());

        var body = pc.GetComponent<Rigidbody>()!;
        body.IsKinematic = true;
        // Only the guns run: the robot's own target choice and movement are other tests' business.
        pc.Enabled = false;
        pc.isAI = false;
        pc.targetRobot = enemy;
        // With the control disabled nothing refreshes these fields, so they must agree with the
        // scene: the enemy stands 30 m away, and 30² = 900.
        pc.isTargetLocked = true;
        pc.isAimOnTarget = true;
        pc.targetAimValue = 0f;
        pc.targetDistance = 30f;
        pc.targetSqrtDistance = 900f;
        for (var i = 0; i < 4; i++) pc.isGunFired[i] = true;
        Physics.SyncTransforms();

        f.Host.RunFrames(60);
        Assert.True(lightning.lasers.Any(b => b.Enabled) || lightning.hitObj!.ActiveSelf);
        // Stored so that the second spell can be shown to add damage beyond the first.
        var afterLightning = enemy.usedHealth;
        Assert.True(afterLightning > 0f, "the lightning strikes at once");
        f.Host.RunFrames(60);
        Assert.True(laser.laser.Enabled);
        Assert.True(laser.hitObj!.ActiveSelf);
        // The hit mark must sit on the enemy's near side, within 1 m of z = 29.5, and not at its
        // centre at z = 30.
        Assert.True(Vector3.Distance(laser.hitObj.Transform.Position, new Vector3(0f, 0f, 29.5f)) < 1f);
        Assert.True(enemy.usedHealth > afterLightning);
        Assert.True(pc.gunInDistance[0] && pc.gunInDistance[1]);
    }
}
