/*
 * Runs energy guns and their pooled shots against simulated robots on a fixed-step host. Each test
 * sets up pools, shooter and gun, then enters at the depth it needs: the held trigger and fire
 * animation, a direct OnFire, a shot spawned from the gun's tracker, or applyDamage alone. A
 * flying shot sets isCollided when it strikes or ends and isPooled only after its explosion, so
 * the two flags mark separate moments. The pool tests follow the same shots from the other side,
 * comparing madeCount with the inactives queue to see how many are in the air.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Guns;
using Zorbex.Game.Core.Record;
using static Zorbex.Game.Tests.Battle.Robot.Guns.ShotFixture;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class EnergyGunTests
{
    /// <summary>
    /// The returned pool is the gun's own tracker when it has one and the shared energy pool
    /// otherwise, so counts are read where the gun's shots come from.
    /// </summary>
    private static (EnergyGunControl gun, TestRobot shooter, EnergyTraceTracker pool) Rig(RobotFixture f, string resName = "energy_l_pulse", int damage = 1000, float range = 200f)
    {
        var pool = Pools().energy;
        var shooter = Shooter(f);
        var row = EnergyRow(damage, range);
        row.ResName = resName;
        var gun = Mount<EnergyGunControl>(shooter, EnergyGunModel.build(row));
        return (gun, shooter, gun.energyTraceTracker ?? pool);
    }

    /// <summary>
    /// Spawning from the tracker skips OnFire and the fire animation, which leaves the start
    /// position and direction to the test.
    /// </summary>
    private static EnergyTraceControl Launch(EnergyGunControl gun, Vector3 at, Quaternion rot) =>
        gun.energyTraceTracker!.Spawn(at, rot, null, gun)!.GetComponent<EnergyTraceControl>()!;

    [Fact]
    public void AGunOnARobotFiresThroughItsAnimationAndItsShotStrikesTheLockedEnemy()
    {
        using var f = new RobotFixture(0.02f);
        var (gun, shooter, pool) = Rig(f);
        var enemy = Victim(f, 20, 2, new Vector3(0f, 2f, 40f));
        shooter.targetRobot = enemy;
        shooter.isTargetLocked = true;
        shooter.isAimOnTarget = true;
        shooter.targetAimValue = 0f;
        shooter.isGunFired[0] = true;
        var firedNet = false;
        Assert.True(f.Host.RunUntil(() =>
        {
            // Latched with |= because the networked flag need not still be set on the step where
            // the damage lands.
            firedNet |= shooter.isGunFiredNet[0];
            return enemy.usedHealth > 0f;
        }, 3f));
        Assert.True(firedNet);
        Assert.Equal(1000f, enemy.usedHealth); // one direct hit, the full gun damage
        Assert.True(shooter.currentHeat > 0f);

        // The exploded shot goes back to its pool after its explosion has played.
        shooter.isGunFired[0] = false;
        // The trigger is released first, since a shot still in the air would keep inactives below
        // madeCount.
        f.Host.RunSeconds(2.5f);
        Assert.Equal(pool.madeCount, pool.inactives.Count);
    }

    /// <summary>
    /// With a 30 m range the 60° climb has to fly 60 m, because cos 60° is 0.5. Ending after 30 m
    /// of path would leave it only 15 m out over the ground.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(60f)]   // climbing: the path is twice the distance over the ground
    public void ShotsArmAt3mAndEndAtTheRangeOverTheGround(float pitch)
    {
        using var f = new RobotFixture(0.02f);
        var (gun, _, _) = Rig(f, range: 30f);
        var shot = Launch(gun, new Vector3(0f, 50f, 0f), Mathx.Euler(-pitch, 0f, 0f));
        float ground() => new Vector2(shot.trans.Position.X - shot.initPos.X, shot.trans.Position.Z - shot.initPos.Z).Length();

        Assert.True(f.Host.RunUntil(() => shot.hitColl!.Enabled, 1f));
        // At 80 m/s a 0.02 s step covers 1.6 m, and after 30 m the shot does about 84 m/s, or 1.67
        // m a step, so the bound allows two steps of 1.7 m past the threshold.
        Assert.InRange(ground(), 3f, 3f + 2f * 1.7f); // checked before each step's move
        Assert.True(f.Host.RunUntil(() => shot.isCollided, 2f));
        Assert.InRange(ground(), 30f, 30f + 2f * 1.7f);
        Assert.False(shot.isPooled);
        f.Host.RunSeconds(2.1f);
        Assert.True(shot.isPooled);
        Assert.False(shot.GameObject.ActiveSelf);
    }

    [Fact]
    public void AShotSpeedsUpToTwiceItsLaunchSpeedAndAShotThatNeverCoversGroundEndsByTime()
    {
        using var f = new RobotFixture(0.02f);
        var (gun, _, _) = Rig(f, range: 30f);
        // Straight up: never armed, never out of range over the ground.
        var shot = Launch(gun, new Vector3(0f, 5f, 0f), Mathx.Euler(-90f, 0f, 0f));
        f.Host.RunSeconds(1f);
        Assert.InRange(shot.curSpeed, 89.5f, 90.5f); // 80 m/s plus 10 m/s² for a second
        // That makes 9.8 s in all. The speed reached 160 after 8 s and stays there, so an exact
        // comparison works; the shot is still alive now and ended by 10.1 s, which brackets its
        // time limit.
        f.Host.RunSeconds(8.8f);
        Assert.Equal(160f, shot.curSpeed);
        Assert.False(shot.isCollided);
        Assert.False(shot.hitColl!.Enabled);
        f.Host.RunSeconds(0.3f);
        Assert.True(shot.isCollided);
        f.Host.RunSeconds(2.1f);
        Assert.True(shot.isPooled);
    }

    /// <summary>
    /// Each enemy stands 4 to 4.5 m beside the path, so the damage comes from arcs, not a direct
    /// hit: a quarter of 1000 is 250. The second enemy has a shield and the third has extra
    /// colliders, and both must still lose exactly 250.
    /// </summary>
    [Fact]
    public void ArcsStrikeEachEnemyNearAShotOnceForAQuarterThroughShieldsAndSpareTeammates()
    {
        using var f = new RobotFixture(0.02f);
        var (gun, _, _) = Rig(f, "energy_m_ioncannon");
        Assert.Equal(EnergyTracker.TRACER2, gun.energyTracker); // arcing shots come from the gun's own pool
        var enemies = new[]
        {
            Victim(f, 20, 2, new Vector3(4f, 2f, 30f)),
            Victim(f, 21, 2, new Vector3(-4f, 2f, 45f)),
            Victim(f, 22, 2, new Vector3(4.5f, 2f, 60f), extraColliders: 3),
            Victim(f, 23, 2, new Vector3(-4.5f, 2f, 75f)),
            Victim(f, 24, 2, new Vector3(4f, 2f, 90f)),
        };
        enemies[1].hasShield_PU = true;
        var mate = Victim(f, 30, 1, new Vector3(-4f, 2f, 20f));
        Physics.SyncTransforms();

        var shot = Launch(gun, new Vector3(0f, 2f, 0f), Quaternion.Identity);
        var near = shot.GetComponentInChildren<NearDamageControl>()!;
        // Read before any strike, this is the slot the first arc will take. The slots go round, so
        // the fifth strike comes back to it.
        var first = near.lrIndex;
        Assert.True(f.Host.RunUntil(() => enemies[0].usedHealth > 0f, 1f));
        Assert.True(near.lRenderer[first].Enabled);
        Assert.Equal(enemies[0].Transform, near.targetTransList[first]);

        Assert.True(f.Host.RunUntil(() => enemies[4].usedHealth > 0f, 2f));
        foreach (var e in enemies) Assert.Equal(250f, e.usedHealth);
        Assert.Equal(0f, mate.usedHealth);
        // The fifth strike reuses the first arc, toward the new robot.
        Assert.Equal(enemies[4].Transform, near.targetTransList[first]);
        Assert.True(near.lRenderer[first].Enabled);
        f.Host.RunSeconds(0.3f);
        Assert.All(near.lRenderer, lr => Assert.False(lr.Enabled));
    }

    /// <summary>
    /// Three charges meet four fire events: three shots leave at 3 heat each, which makes 9, and
    /// the fourth finds the magazine empty.
    /// </summary>
    [Fact]
    public void AMagazineOfOneChargePerMuzzleEmptiesAndRegainsOneChargeAtATime()
    {
        using var f = new RobotFixture(0.1f);
        var (gun, shooter, pool) = Rig(f, "energy_h_nova");
        Assert.True(gun.isCountedEnergies);
        gun.countedEnergyReloadDur = 1f;
        Assert.Equal(3, gun.maxRocketCount);
        gun.disableSoundEffect = true;
        f.Host.Step();
        Assert.Equal(1f, shooter.gunFillAmounts[0]);
        gun.reloadDuration = 0.55f; // the timer runs on; a shot does not restart it
        for (var k = 0; k < 4; k++) gun.OnFire(0);
        Assert.Equal(0, gun.availRocketCount);
        Assert.Equal(9f, shooter.currentHeat); // the fourth fire event fired nothing
        Assert.Equal(3, pool.madeCount - pool.inactives.Count);

        var seen = new List<float>();
        // Forty steps of 0.1 s make 4 s, enough for three recharges of 1 s. Only changes are
        // stored, so two charges arriving at once, or a dip, would give a different list.
        for (var k = 0; k < 40; k++)
        {
            f.Host.Step();
            if (seen.Count == 0 || seen[^1] != shooter.gunFillAmounts[0]) seen.Add(shooter.gunFillAmounts[0]);
        }
        Assert.Equal([0f, 1f / 3f, 2f / 3f, 1f], seen.Select(v => MathF.Round(v, 4)).ToArray(), new RoundedComparer());
        Assert.Equal(3, gun.availRocketCount);
    }

    [Fact]
    public void ARemoteCopyStuckInItsReloadWhileTheOwnerFiresIsPutBackInStep()
    {
        using var f = new RobotFixture(0.05f);
        var (gun, shooter, _) = Rig(f, "energy_h_nova");
        shooter.mine = false;
        gun.anim!.Enabled = false; // held in its reload, as a copy that missed the owner's timing
        // With a 100 s recharge the normal refill cannot finish within the test, so a full
        // magazine can only come from the resync.
        gun.countedEnergyReloadDur = 100f;
        gun.reloadDuration = 0f;
        gun.availRocketCount = 0;
        gun.isInReloadState = true;
        gun.reloadStateTime = 0f;
        shooter.isGunFiredNet[0] = true;
        f.Host.RunSeconds(0.3f);
        Assert.Equal(0, gun.availRocketCount); // not yet half a second
        f.Host.RunSeconds(0.4f);
        Assert.Equal(3, gun.availRocketCount);
        Assert.Equal("Fire", gun.anim!.GetCurrentAnimatorStateInfo(0).Name);
    }

    /// <summary>
    /// The constant hash keeps the comparer's contract: values within 0.001 count as equal, so they
    /// must not hash differently.
    /// </summary>
    private sealed class RoundedComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-3f;
        public int GetHashCode(float v) => 0;
    }

    /// <summary>
    /// Damage is (1000 + 100) × (1 - distance / 10), which reaches zero at the 10 m edge. If the
    /// bot factor of 2 counted here, the centre would give 2200.
    /// </summary>
    [Theory]
    [InlineData(0f, 0, 1100)]   // the centre: full design damage plus upgrade, no boosters
    [InlineData(2.5f, 0, 825)]  // floor(0.75 × 1100)
    [InlineData(2.5f, 3, 825)]  // several colliders in reach: still one hit
    [InlineData(10f, 0, 0)]
    public void AreaShotsDamageByDistanceFromTheCentreOncePerRobot(float distance, int extra, int expected)
    {
        using var f = new RobotFixture();
        var pool = Pools().energy;
        _ = pool;
        var shooter = Shooter(f, new Vector3(-40f, 0f, 0f));
        var row = EnergyRow(1000, 200f, area: true, areaDist: 10f);
        var model = EnergyGunModel.build(row);
        model.GetComponent<EnergyGunControl>()!.usrGunTable = new UsrGunTable { uD = 100 };
        model.GetComponent<EnergyGunControl>()!.aiDamageCoef = 2f; // not part of the blast
        var gun = Mount<EnergyGunControl>(shooter, model);
        var v = Victim(f, 20, 2, Vector3.Zero, extra);
        Physics.SyncTransforms();
        gun.applyDamage(null, new Vector3(distance, 0f, 0f));
        Assert.Equal(expected, (int)v.usedHealth);
    }

    /// <summary>
    /// The target point is about 30 m from a blast of radius 3, so the scale is near 1 - 30 / 3 =
    /// -9. Unclamped, that would give health back.
    /// </summary>
    [Fact]
    public void AreaDamageNeverHeals()
    {
        using var f = new RobotFixture();
        Pools();
        var shooter = Shooter(f, new Vector3(-40f, 0f, 0f));
        var gun = Mount<EnergyGunControl>(shooter, EnergyGunModel.build(EnergyRow(1000, 200f, area: true, areaDist: 3f)));
        var v = Victim(f, 20, 2, Vector3.Zero);
        v.targetTrans = new GameObject("far").Transform;
        v.targetTrans.Position = new Vector3(0f, 30f, 0f); // a collider in reach, the centre far outside
        Physics.SyncTransforms();
        gun.applyDamage(null, new Vector3(0.4f, 0f, 0f));
        Assert.Equal(0f, v.usedHealth);
    }
}

public class ShotPoolTests
{
    /// <summary>
    /// The first step makes ten shots ahead. Of the 30 launches, ten use those, two create new ones
    /// up to the bound of 12, and the other 18 take back shots still flying.
    /// </summary>
    [Fact]
    public void APoolMakesAheadReusesItsShotsAndNeverGrowsBeyondItsBound()
    {
        using var f = new RobotFixture(0.05f);
        var pool = Pools().energy;
        pool.maxCount = 12;
        var shooter = Shooter(f);
        var gun = Mount<EnergyGunControl>(shooter, EnergyGunModel.build(EnergyRow(range: 30f)));
        f.Host.Step();
        Assert.Equal(10, pool.madeCount);
        Assert.Equal(10, pool.inactives.Count);

        var launched = new List<EnergyTraceControl>();
        for (var k = 0; k < 30; k++)
            launched.Add(pool.Spawn(new Vector3(k, 5f, 0f), Mathx.Euler(-90f, 0f, 0f), null, gun)!.GetComponent<EnergyTraceControl>()!);
        Assert.Equal(12, pool.madeCount);
        Assert.Equal(12, launched.Distinct().Count());
        // When every shot flies, the oldest is taken back: the last twelve launches are the ones in the air.
        Assert.Equal(launched.TakeLast(12).ToHashSet(), launched.ToHashSet());
        Assert.All(launched, s => Assert.False(s.isPooled));

        // Fired straight up, the shots fly for about 10 s and explode for about 2 s, so 12.5 s
        // sees all twelve back.
        f.Host.RunSeconds(12.5f);
        Assert.Equal(12, pool.inactives.Count);
        Assert.Equal(12, pool.inactives.Distinct().Count());
        Assert.All(launched, s => Assert.False(s.GameObject.ActiveSelf));

        // A second return of a waiting shot does not queue it twice.
        var waiting = pool.inactives.Peek();
        pool.Despawn(waiting);
        Assert.Equal(12, pool.inactives.Count);
    }

    [Fact]
    public void ShotsCostNoAllocationOnceThePoolIsWarm()
    {
        using var f = new RobotFixture(0.02f);
        var pool = Pools().energy;
        var shooter = Shooter(f);
        var gun = Mount<EnergyGunControl>(shooter, EnergyGunModel.build(EnergyRow(range: 20f)));
        gun.disableSoundEffect = true;
        // Aim the muzzles forward so the shots run out of range.
        gun.firePos[0].Rotation = Quaternion.Identity;
        // Covering 20 m takes about 0.25 s and the explosion about 2 s, so 2.6 s brings all eight
        // shots back before the next round.
        void round()
        {
            for (var k = 0; k < 8; k++) gun.OnFire(0);
            foreach (var s in FindShots()) s.aSrc = null; // sound voices are the engine's own
            f.Host.RunSeconds(2.6f);
        }
        f.Host.Step();
        // Every shot of the pool flies and explodes once: that is the warm-up.
        round();
        round();
        round();
        Assert.Equal(pool.madeCount, pool.inactives.Count);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < 8; k++) gun.OnFire(0);
        var spawnBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        // FindShots builds a list, so it runs between the two measured spans and its allocation is
        // counted in neither.
        var shots = FindShots();
        before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var s in shots)
        {
            s.applyExplosion();
            s.despawn();
        }
        var endBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, spawnBytes);
        Assert.Equal(0, endBytes);
        Assert.Equal(pool.madeCount, pool.inactives.Count);
    }

    private static List<EnergyTraceControl> FindShots() => GameObject.FindObjectsOfType<EnergyTraceControl>().ToList();
}
