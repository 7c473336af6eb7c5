using System.Numerics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Guns;
using static Zorbex.Game.Tests.Battle.Robot.Guns.ShotFixture;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

/// <summary>Energy and rocket guns made as the spawner makes them: copies of one registered model.</summary>
public class GunModelSpawnTests
{
    // Regression: fire and reload states that remembered the first gun they met set the fire state of
    // another copy of the same model.
    [Fact]
    public void CopiesOfOneGunModelEachFireOnTheirOwnAnimation()
    {
        using var f = new RobotFixture(0.02f);
        Pools();
        var row = EnergyRow();
        Zorbex.Engine.Content.Register("test/energyGun", () => EnergyGunModel.build(row));
        var shooterA = Shooter(f, new Vector3(-10f, 0f, 0f));
        var shooterB = f.Robot(owner: f.Player(2, 1), at: new Vector3(10f, 0f, 0f));
        var a = Mount<EnergyGunControl>(shooterA, Zorbex.Engine.Content.Instantiate("test/energyGun", Vector3.Zero, Quaternion.Identity)!);
        var b = Mount<EnergyGunControl>(shooterB, Zorbex.Engine.Content.Instantiate("test/energyGun", Vector3.Zero, Quaternion.Identity)!);
        shooterB.isGunFired[0] = true;
        Assert.True(f.Host.RunUntil(() => b.isInFireState, 1f));
        shooterB.isGunFired[0] = false;
        f.Host.RunSeconds(1f);
        shooterA.isGunFired[0] = true;
        Assert.True(f.Host.RunUntil(() => a.isInFireState, 1f));
        Assert.False(b.isInFireState);
    }

    [Fact]
    public void ACopiedUnguidedRocketGunHitsWithItsOwnEffects()
    {
        using var f = new RobotFixture(0.02f);
        Pools();
        var row = RocketRow("rocket_l_sting", range: 300f);
        Zorbex.Engine.Content.Register("test/rocketGun", () => RocketGunModel.build(row));
        var shooter = Shooter(f);
        var gun = Mount<RocketGunControl>(shooter, Zorbex.Engine.Content.Instantiate("test/rocketGun", Vector3.Zero, Quaternion.Identity)!);
        var enemy = Victim(f, 20, 2, new Vector3(0f, 2f, 30f));
        shooter.targetRobot = enemy;
        shooter.isTargetLocked = true;
        shooter.isAimOnTarget = true;
        shooter.targetAimValue = 0f;
        f.Host.Step();
        var hits = gun.unGuidedRocketPs!.GetComponent<ParticleColliderControl>()!;
        Assert.Same(gun, hits.rocketGunControl);
        gun.OnFire(0);
        Assert.True(f.Host.RunUntil(() => enemy.usedHealth > 0f, 2f));
        Assert.Equal(1000f, enemy.usedHealth);
        // The hit effect was left in the world where the rocket struck.
        Assert.Null(hits.explosionTrans!.Parent);
        Assert.InRange(hits.explosionTrans.Position.Z, 28f, 30f);
    }
}
