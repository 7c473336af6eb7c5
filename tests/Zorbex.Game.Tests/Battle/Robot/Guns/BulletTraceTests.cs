/*
 * Fires one tracer particle from a FireGunControl and follows it into an enemy robot. OnFire emits
 * the bullet, the particle collision reaches BulletTraceControl, and that deals the gun's damage
 * and moves its impact sparks to the point struck. The scene is wired by hand, and every reference
 * must be set before initAfterAsync and the first host step.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class BulletTraceTests
{
    [Fact]
    public void ABulletFlyingIntoAnEnemyDamagesItOnceAndShowsMetalSparks()
    {
        using var f = new RobotFixture(0.02f);
        var shooter = f.Robot(owner: f.Player(1, 1));
        var victim = f.Robot(owner: f.Player(2, 2), at: new Vector3(0f, 0f, 12f));
        victim.isPlayerRobot = false;

        var slot = new GameObject("gunSlot1");
        slot.Transform.SetParent(shooter.Transform, false);
        var go = new GameObject("gun");
        go.Transform.SetParent(slot.Transform, false);
        // The muzzle ends up at z = 2, 10 m short of the victim. At 100 m/s a bullet covers 2 m
        // per 0.02 s frame, so it arrives in about 5 frames and the 15 run below leave slack.
        go.Transform.LocalPosition = new Vector3(0f, 1f, 2f);
        var tracerObj = new GameObject("tracer");
        tracerObj.Transform.SetParent(go.Transform, false);
        var tracer = tracerObj.AddComponent<ParticleSystem>();
        tracer.StartSpeed = 100f;
        // Without spread the bullet flies straight along the barrel. Emission is off, so only a
        // shot releases one.
        tracer.ShapeAngle = 0f;
        tracer.EmissionEnabled = false;
        tracer.PlayOnAwake = false;
        tracer.SimulationSpace = ParticleSimulationSpace.World;
        tracer.Collision = true;
        // The mask holds the Robot layer alone, so nothing else can stop the bullet.
        tracer.CollidesWith = 1 << GameLayers.Robot;
        var gun = go.AddComponent<FireGunControl>();
        gun.gunTable = new GunTable { damage = 30, maxDistance = 100f };
        gun.firePos = [tracerObj.Transform];
        gun.bulletTracePs = [tracer];
        var sparks = new GameObject("impacts");
        sparks.Transform.SetParent(tracerObj.Transform, false);
        var spark = sparks.AddComponent<ParticleSystem>();
        spark.EmissionEnabled = false;
        spark.PlayOnAwake = false;
        // Longer than the 0.3 s that are run, so the sparks are still alive when counted.
        spark.StartLifetime = 5f;
        var trace = tracerObj.AddComponent<BulletTraceControl>();
        trace.fireGunControl = gun;
        trace.psContainer = sparks.Transform;
        trace.metalPs = [spark];
        gun.initAfterAsync();
        f.Host.Step();
        Assert.Null(sparks.Transform.Parent); // a robot's impacts live in the world

        gun.OnFire(0);
        f.Host.RunFrames(15);
        // Exactly one hit of 30: a bullet reported twice would give 60.
        Assert.Equal(30f, victim.usedHealth);
        Assert.Equal(4, spark.ParticleCount);
        // The sparks belong on the side facing the shooter, so before the victim's centre at z =
        // 12.
        Assert.InRange(sparks.Transform.Position.Z, 10f, 12f);
        Assert.Same(victim, trace.hittedPlayerControl);
    }
}
