/*
 * Checks rocket guns by building a gun, its shooter and the shared rocket pool with Rig, then
 * stepping the fixture's host and reading public state. Launch spawns a guided rocket straight
 * from the pool, while the magazine tests go through OnFire or the shooter's fire flag. Guided
 * rockets are pooled objects that fly, arm, burst and return; unguided ones are particles, counted
 * through the gun's particle system. The gauge is refreshed per frame, so a step comes between a
 * shot and its reading.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using static Zorbex.Game.Tests.Battle.Robot.Guns.ShotFixture;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class RocketGunTests
{
    /// <summary>
    /// setUp runs before Mount, which initialises the gun, so altered fields such as the magazine
    /// flags and fire points are already in place by then.
    /// </summary>
    private static (RocketGunControl gun, TestRobot shooter, RocketTraceTracker pool) Rig(RobotFixture f, GunTable row, Action<RocketGunControl>? setUp = null)
    {
        var pool = Pools().rockets;
        var shooter = Shooter(f);
        var model = RocketGunModel.build(row);
        setUp?.Invoke(model.GetComponent<RocketGunControl>()!);
        var gun = Mount<RocketGunControl>(shooter, model);
        gun.disableSoundEffect = true;
        return (gun, shooter, pool);
    }

    /// <summary>
    /// Bypasses OnFire, so no round is spent. The rocket starts at the gun slot's 2 m height,
    /// facing +Z; a null target gives one that is not guided.
    /// </summary>
    private static RocketTraceControl Launch(RocketGunControl gun, RocketTraceTracker pool, Transform? target) =>
        pool.Spawn(new Vector3(0f, 2f, 0f), Quaternion.Identity, target, gun)!.GetComponent<RocketTraceControl>()!;

    private static void Lock(TestRobot shooter, PlayerControl target)
    {
        shooter.targetRobot = target;
        shooter.isTargetLocked = true;
        shooter.isRocketTargetLocked = true;
        shooter.isAimOnTarget = true;
        shooter.targetAimValue = 0f;
    }

    [Fact]
    public void AGuidedRocketStartsStraightClimbsAlongAnArcThenHomesOnItsTarget()
    {
        using var f = new RobotFixture(0.02f);
        var (gun, shooter, pool) = Rig(f, RocketRow());
        Assert.True(shooter.hasGuidedRocket);
        var enemy = Victim(f, 20, 2, new Vector3(0f, 2f, 100f));
        // Steering needs the shooter's targetRobot as well as the transform passed to Launch;
        // clearing it halts guidance, as the stealth test shows.
        shooter.targetRobot = enemy;
        var rocket = Launch(gun, pool, enemy.targetTrans);

        f.Host.RunSeconds(0.06f);
        Assert.True(Vector3.Dot(rocket.trans.Forward, Vector3.UnitZ) > 0.9999f); // the straight start
        Assert.False(rocket.hitColl!.Enabled);

        var top = 0f;
        var armedAt = -1f;
        Assert.True(f.Host.RunUntil(() =>
        {
            top = MathF.Max(top, rocket.trans.Position.Y);
            if (armedAt < 0f && rocket.hitColl.Enabled) armedAt = Vector3.Distance(rocket.initPos, rocket.trans.Position);
            return rocket.isCollided;
        }, 6f));
        Assert.InRange(armedAt, 3f, 6f);
        Assert.True(top > 12f, $"climbed only to {top}");
        Assert.Equal(1000f, enemy.usedHealth);
        Assert.True(rocket.disableGuide || rocket.isCollided);

        // A burst rocket is not returned at once. After 5.2 s it is back, and equal counts show
        // that no rocket is still out of the pool.
        f.Host.RunSeconds(5.2f);
        Assert.True(rocket.isPooled);
        Assert.Equal(pool.madeCount, pool.inactives.Count);
    }

    [Theory]
    [InlineData(20f, 40f)]   // target nearer than 25 m
    [InlineData(100f, 10f)]  // arc height of 10 m or less
    public void WithoutAnArcTheRocketHomesFromTheStart(float distance, float highAltitude)
    {
        // Each row trips one condition alone: 20 m is under 25 while an arc of 40 is over 10, and
        // 100 m is far enough while the arc is exactly 10, so that limit is inclusive.
        using var f = new RobotFixture(0.02f);
        var (gun, shooter, pool) = Rig(f, RocketRow(), g => g.highAltitude = highAltitude);
        var enemy = Victim(f, 20, 2, new Vector3(0f, 2f, distance));
        shooter.targetRobot = enemy;
        var rocket = Launch(gun, pool, enemy.targetTrans);
        var top = 0f;
        Assert.True(f.Host.RunUntil(() =>
        {
            top = MathF.Max(top, rocket.trans.Position.Y);
            return rocket.isCollided;
        }, 4f));
        Assert.True(top < 2.5f, $"climbed to {top}");
        Assert.Equal(1000f, enemy.usedHealth);
    }

    // Regression: a fast trigger rocket moved past a robot between two physics steps and flew on.
    [Fact]
    public void AFastRocketDoesNotSlipThroughARobotBetweenSteps()
    {
        using var f = new RobotFixture(0.02f);
        // At 450 m/s a 0.02 s step covers 9 m, so testing only the end positions could miss a
        // robot in between. An altitude of 5 rules out the arc.
        var (gun, shooter, pool) = Rig(f, RocketRow(), g => { g.speed = 450f; g.highAltitude = 5f; });
        var enemy = Victim(f, 20, 2, new Vector3(0f, 2f, 90f));
        shooter.targetRobot = enemy;
        var rocket = Launch(gun, pool, enemy.targetTrans);
        Assert.True(f.Host.RunUntil(() => rocket.isCollided, 1f));
        Assert.Equal(1000f, enemy.usedHealth);
        Assert.InRange(rocket.trans.Position.Z, 80f, 92f);
    }

    [Fact]
    public void StealthOrNoTargetStopsGuidanceAndItsClockAndTenGuidedSecondsEndAFlight()
    {
        using var f = new RobotFixture(0.05f);
        var (gun, shooter, pool) = Rig(f, RocketRow(range: 5000f));
        // The target is off to the side: the cosine between +Z and the line to it is 4000 / 4011,
        // about 0.997, so a rocket turned towards it would fail the 0.9999 check below.
        var enemy = Victim(f, 20, 2, new Vector3(300f, 2f, 4000f));
        shooter.targetRobot = enemy;
        enemy.isStealthAbility = true;
        var rocket = Launch(gun, pool, enemy.targetTrans);
        f.Host.RunSeconds(1f);
        Assert.Equal(0f, rocket.guideDelay);
        Assert.True(Vector3.Dot(rocket.trans.Forward, Vector3.UnitZ) > 0.9999f); // straight on
        Assert.False(rocket.hitColl!.Enabled);

        enemy.isStealthAbility = false;
        shooter.targetRobot = null; // no target robot: the same
        f.Host.RunSeconds(1f);
        Assert.Equal(0f, rocket.guideDelay);

        shooter.targetRobot = enemy;
        // The two unguided seconds left guideDelay at 0, so 9.8 s stays under the limit of 10 and
        // the next 0.4 s crosses it.
        f.Host.RunSeconds(9.8f);
        Assert.False(rocket.isCollided);
        Assert.InRange(rocket.guideDelay, 9.7f, 10f);
        f.Host.RunSeconds(0.4f);
        Assert.True(rocket.isCollided); // burst in the air, 10 s into guidance
    }

    [Fact]
    public void EveryRocketEndsAndGoesBackToThePoolTypeThreeAndUntargetedOnesToo()
    {
        using var f = new RobotFixture(0.05f);
        var (gun, _, pool) = Rig(f, RocketRow(), g => g.rocketType = RocketType.TYPE3);
        var rocket = Launch(gun, pool, null); // never guided, never armed
        // With no guidance clock running, total flight time ends it: 19.9 s is just short of the
        // 20 s limit and 20.1 s just past it.
        f.Host.RunSeconds(19.9f);
        Assert.False(rocket.isCollided);
        f.Host.RunSeconds(0.2f);
        Assert.True(rocket.isCollided);
        f.Host.RunSeconds(5.2f);
        Assert.True(rocket.isPooled);
        Assert.False(rocket.GameObject.ActiveSelf);
    }

    /// <summary>
    /// With "reload" the 4 bullets set the capacity, so each shot takes a quarter and the fifth
    /// event fires nothing. With "counted" the 3 fire points set it, so each takes a third. With
    /// "none" there is no magazine to empty: each event fires and the gauge drops to 0.
    /// </summary>
    public static TheoryData<string, int, int, float[]> MagazineCases => new()
    {
        // magazine, fire events, rockets fired, gauge after each event
        { "reload", 5, 4, [0.75f, 0.5f, 0.25f, 0f, 0f] },
        { "counted", 4, 3, [2f / 3f, 1f / 3f, 0f, 0f] },
        { "none", 3, 3, [0f, 0f, 0f] },
    };

    [Theory]
    [MemberData(nameof(MagazineCases))]
    public void MagazinesHoldTheirRocketsAndTheGaugeFollows(string magazine, int events, int fired, float[] gauge)
    {
        using var f = new RobotFixture(0.02f);
        var (gun, shooter, _) = Rig(f, RocketRow("prime_rocket_barrage", bullets: 4, reload: 2f), g =>
        {
            g.isReloadRequired = magazine == "reload";
            g.isCountedRockets = magazine == "counted";
            g.firePos = g.firePos.Take(3).ToArray();
        });
        f.Host.Step();
        Assert.Equal(1f, shooter.gunFillAmounts[0]);
        for (var k = 0; k < events; k++)
        {
            // OnFire does not wait for the row's rate of 60 a minute, so events one frame apart
            // still fire.
            gun.OnFire(0);
            f.Host.Step();
            Assert.InRange(shooter.gunFillAmounts[0], gauge[k] - 0.02f, gauge[k] + 0.02f); // one frame of the timer
        }
        Assert.Equal(fired, gun.unGuidedRocketPs!.ParticleCount);
        // Each rocket adds the row's 2 heat, so 4 give 8; an event on an empty magazine adds none.
        Assert.Equal(fired * 2f, shooter.currentHeat, 3);
    }

    [Fact]
    public void AGuidedGunWithoutATargetLaunchesNothingButSpendsTheRocket()
    {
        using var f = new RobotFixture(0.02f);
        var (gun, shooter, pool) = Rig(f, RocketRow(bullets: 4));
        f.Host.Step();
        // The round is spent, 4 to 3, although the pool stays full; once a target is set the same
        // call takes one rocket out.
        gun.OnFire(0);
        Assert.Equal(3, gun.availRocketCount);
        Assert.Equal(pool.madeCount, pool.inactives.Count);
        shooter.targetRobot = Victim(f, 20, 2, new Vector3(0f, 2f, 80f));
        gun.OnFire(0);
        Assert.Equal(pool.madeCount - 1, pool.inactives.Count);
    }

    [Fact]
    public void CountedRocketsComeBackOneAtATimeOnARunningTimer()
    {
        using var f = new RobotFixture(0.1f);
        var (gun, shooter, _) = Rig(f, RocketRow("rocket_l_sting", reload: 1f), g => { g.isReloadRequired = false; g.isCountedRockets = true; });
        Assert.Equal(2, gun.maxRocketCount);
        gun.OnFire(0);
        gun.OnFire(0);
        // The interval is per rocket: 0.45 s fits once into 0.6 s but not twice, so one is back. A
        // second later both are, and two further seconds must not exceed the capacity.
        gun.reloadDuration = 0.45f;
        f.Host.RunSeconds(0.6f);
        Assert.Equal(1, gun.availRocketCount); // the timer was not restarted by the shots
        f.Host.RunSeconds(1f);
        Assert.Equal(2, gun.availRocketCount);
        Assert.Equal(1f, shooter.gunFillAmounts[0]);
        f.Host.RunSeconds(2f);
        Assert.Equal(2, gun.availRocketCount);
    }

    [Fact]
    public void AReloadGunFiresItsMagazineThenItsAnimationReloadsItOverTheReloadTime()
    {
        using var f = new RobotFixture(0.02f);
        var (gun, shooter, _) = Rig(f, RocketRow("rocket_l_sting", bullets: 4, reload: 2f, salvo: 2));
        Assert.Equal(4, gun.maxRocketCount);
        // Holding the fire flag lets the gun's animation do the firing, unlike the direct OnFire
        // calls elsewhere. It is released once empty so that the refilled magazine stays full.
        shooter.isGunFired[0] = true;
        Assert.True(f.Host.RunUntil(() => gun.availRocketCount == 0, 5f));
        shooter.isGunFired[0] = false;
        Assert.Equal(4, gun.unGuidedRocketPs!.ParticleCount);
        f.Host.Step(); // the gauge reads the magazine in the frame after the animation's shot
        Assert.True(shooter.gunFillAmounts[0] < 0.05f); // empty: the gauge counts from the last shot
        Assert.True(f.Host.RunUntil(() => gun.isInReloadState, 2f));
        // The gauge has been filling since the last shot. Entering the reload state restarts it,
        // and 1 s into the 2 s reload it stands at about half.
        Assert.True(shooter.gunFillAmounts[0] > 0.3f);
        f.Host.Step();
        Assert.True(shooter.gunFillAmounts[0] < 0.05f); // and starts again with the reload
        f.Host.RunSeconds(1f);
        Assert.InRange(shooter.gunFillAmounts[0], 0.4f, 0.6f);
        Assert.True(f.Host.RunUntil(() => gun.availRocketCount == 4, 1.5f));
        f.Host.Step();
        Assert.Equal(1f, shooter.gunFillAmounts[0]);
        Assert.Equal(4, gun.anim!.GetInteger("rocketCount"));
    }

    [Fact]
    public void UnguidedRocketsFlyStraightAlongTheBarrelAndBlastEachRobotOnce()
    {
        using var f = new RobotFixture(0.02f);
        var (gun, shooter, _) = Rig(f, RocketRow("rocket_l_sting", damage: 1000, range: 300f, area: true, areaDist: 4f));
        Assert.Equal(90f, gun.unGuidedRocketPs!.StartSpeed);
        // Lifetime is range over speed, 300 / 90 or about 3.33 s, so a particle ends at the gun's
        // range.
        Assert.Equal(300f / 90f, gun.unGuidedRocketPs.StartLifetime, 3);
        var enemy = Victim(f, 20, 2, new Vector3(0f, 2f, 40f), extraColliders: 3);
        Lock(shooter, enemy);
        f.Host.Step(); // the gun turns to its target
        var pc = gun.unGuidedRocketPs.GetComponent<ParticleColliderControl>()!;
        gun.OnFire(0);
        Assert.True(f.Host.RunUntil(() => enemy.usedHealth > 0f, 2f));
        var blast = pc.explosionTrans!.Position;
        var d = Vector3.Distance(blast, enemy.Transform.Position);
        // Up to 2 m the whole distance counts, beyond that 2 m are taken off: at 1 m and at 3 m
        // the factor is 1 - 1/4, giving 750. A hit per collider would exceed this figure.
        var expected = BaseGunControl.scaleDamage(1000, 1.0 - (d > 2f ? d - 2f : d) / 4.0);
        Assert.Equal(expected, (int)enemy.usedHealth);
        Assert.True(blast.Z > 38f && MathF.Abs(blast.X) < 1.5f, $"blast at {blast}");
    }

    // The worked figures beside the rule disagree with it (full damage at 5 m, none at 8 m); the rule holds.
    [Theory]
    [InlineData(0f, 0, 1000)]
    [InlineData(1.5f, 0, 850)]
    [InlineData(5f, 0, 700)]
    [InlineData(5f, 3, 700)]   // several colliders in reach: still one hit
    [InlineData(7f, 0, 500)]
    [InlineData(8f, 0, 400)]
    public void AreaDamageKeepsAFullCoreOf2mThenFallsOff(float distance, int extra, int expected)
    {
        using var f = new RobotFixture();
        var (gun, _, _) = Rig(f, RocketRow(damage: 1000, area: true, areaDist: 10f));
        var v = Victim(f, 20, 2, new Vector3(0f, 0f, 0f), extra);
        // No frame runs in this test, so the robot's colliders are pushed to physics by hand
        // before the blast looks for them.
        Physics.SyncTransforms();
        // The robot is at the origin, so x is the blast distance. With a reach of 10, 1.5 m gives
        // 1 - 0.15 or 850, and 7 m gives 1 - 5/10 or 500.
        gun.applyDamage(null, new Vector3(distance, 0f, 0f));
        Assert.Equal(expected, (int)v.usedHealth);
    }

    [Fact]
    public void ATriggerRocketStrikesARobotThroughAColliderOnAPartOfIt()
    {
        using var f = new RobotFixture(0.02f);
        var (gun, shooter, pool) = Rig(f, RocketRow());
        var enemy = Victim(f, 20, 2, new Vector3(0f, 2f, 60f));
        // With the root's capsule removed at once, before the launch, the hit has to come through
        // the hull box on a child, and the damage must still reach the robot above it.
        Destroy(enemy.GetComponent<CapsuleCollider>());
        var part = new GameObject("hull") { Layer = GameLayers.Robot };
        part.Transform.SetParent(enemy.Transform, false);
        part.AddComponent<BoxCollider>().Size = new Vector3(2f, 2f, 2f);
        shooter.targetRobot = enemy;
        var rocket = Launch(gun, pool, enemy.targetTrans);
        Assert.True(f.Host.RunUntil(() => rocket.isCollided, 4f));
        Assert.Equal(1000f, enemy.usedHealth);
    }

    private static void Destroy(EngineObject? o) => EngineObject.DestroyImmediate(o);
}
