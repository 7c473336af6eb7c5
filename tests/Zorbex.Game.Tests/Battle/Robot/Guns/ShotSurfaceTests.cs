/*
 * Flies energy shots and guided rockets into a dome, an armor part and a crate, and checks where
 * the damage lands. The three nested classes override their base's damage callback to record the
 * call instead of acting on it, and Wall gives each one a box in the line of flight. Each test
 * spawns a shot at 2 m height facing +Z, steps the host until isCollided, then reads the recorded
 * lists.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Content.Guns;
using Zorbex.Game.Core;
using static Zorbex.Game.Tests.Battle.Robot.Guns.ShotFixture;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

/// <summary>What energy shots and rockets do on domes, armor parts and breakable scenery.</summary>
public class ShotSurfaceTests
{
    private sealed class Dome : BaseShieldControl
    {
        public readonly List<float> hits = new();
        public override void setHitValue(Vector3 point, float damage) => hits.Add(damage);
    }

    private sealed class Armor : RobotArmorControl
    {
        public readonly List<int> hits = new();
        public override void applyArmorDamage(int damage) => hits.Add(damage);
    }

    private sealed class Prop : DestructableControl
    {
        public readonly List<Vector3> points = new();
        public override void applyDestroy(int damage, Vector3 hitPoint, bool isHitted) => points.Add(hitPoint);
    }

    /// <summary>
    /// The box is 8 m high and 1 m thick, so a wall centred at y 2, z 20 has its near face at z
    /// 19.5 and its top at y 6.
    /// </summary>
    private static GameObject Wall(string name, int layer, Vector3 at)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = at;
        go.AddComponent<BoxCollider>().Size = new Vector3(8f, 8f, 1f);
        return go;
    }

    // Regression: energy shots and rockets flew through a dome of their own team, while bullets wore it down.
    [Theory]
    [InlineData("energy", 1)] // the shooter's own team
    [InlineData("energy", 2)]
    [InlineData("rocket", 1)]
    [InlineData("rocket", 2)]
    public void EnergyShotsAndRocketsExplodeOnADomeOfEitherTeamAndWearItDown(string kind, int domeTeam)
    {
        using var f = new RobotFixture(0.02f);
        var pools = Pools();
        var shooter = Shooter(f);
        var dome = Wall("dome", GameLayers.Shield, new Vector3(0f, 2f, 20f)).AddComponent<Dome>();
        dome.teamId = (byte)domeTeam;
        // The two kinds of shot are different types, so each branch hands over its own collision
        // check and the wait below is shared.
        Func<bool> collided;
        if (kind == "energy")
        {
            var gun = Mount<EnergyGunControl>(shooter, EnergyGunModel.build(EnergyRow(range: 200f)));
            var shot = gun.energyTraceTracker!.Spawn(new Vector3(0f, 2f, 0f), Quaternion.Identity, null, gun)!.GetComponent<EnergyTraceControl>()!;
            collided = () => shot.isCollided;
        }
        else
        {
            var gun = Mount<RocketGunControl>(shooter, RocketGunModel.build(RocketRow()));
            // At 60 m the target is far enough for an arc, which could carry the rocket over the
            // dome's top at y 6; hence the low altitude set below.
            var target = Victim(f, 20, 2, new Vector3(0f, 2f, 60f));
            shooter.targetRobot = target;
            gun.highAltitude = 5f; // no arc: straight at the target, through the dome
            var rocket = pools.rockets.Spawn(new Vector3(0f, 2f, 0f), Quaternion.Identity, target.targetTrans, gun)!.GetComponent<RocketTraceControl>()!;
            collided = () => rocket.isCollided;
        }
        Assert.True(f.Host.RunUntil(collided, 2f));
        // Checked first because Assert.All passes on an empty list.
        Assert.NotEmpty(dome.hits);
        Assert.All(dome.hits, d => Assert.True(d > 0f));
    }

    [Fact]
    public void AnEnergyShotOnAnArmorPartDamagesTheArmorAndExplodesWithoutAVictim()
    {
        using var f = new RobotFixture(0.02f);
        Pools();
        var shooter = Shooter(f);
        var gun = Mount<EnergyGunControl>(shooter, EnergyGunModel.build(EnergyRow(range: 200f)));
        var enemy = Victim(f, 20, 2, new Vector3(0f, 2f, 24f));
        var armor = Wall("armor", GameLayers.Armor, new Vector3(0f, 2f, 20f)).AddComponent<Armor>();
        // Ties the part to the robot 4 m behind it, so the zero usedHealth below shows that the
        // armor took the hit in the robot's place.
        armor.pc = enemy;
        var shot = gun.energyTraceTracker!.Spawn(new Vector3(0f, 2f, 0f), Quaternion.Identity, null, gun)!.GetComponent<EnergyTraceControl>()!;
        Assert.True(f.Host.RunUntil(() => shot.isCollided, 1f));
        // A single entry with the row's full 1000: the part is struck once and the damage is not
        // scaled down.
        Assert.Equal([1000], armor.hits);
        Assert.Equal(0f, enemy.usedHealth);
    }

    // Regression: a trigger rocket broke scenery at the world's origin, and an area blast on the
    // ground went off at the ground's own centre.
    [Fact]
    public void ATriggerRocketBreaksSceneryWhereItStrikes()
    {
        using var f = new RobotFixture(0.02f);
        var pool = Pools().rockets;
        var shooter = Shooter(f);
        var gun = Mount<RocketGunControl>(shooter, RocketGunModel.build(RocketRow()));
        var target = Victim(f, 20, 2, new Vector3(0f, 2f, 60f));
        shooter.targetRobot = target;
        var prop = Wall("crate", 0, new Vector3(0f, 2f, 15f));
        prop.Tag = "destructable";
        var hits = prop.AddComponent<Prop>();
        var rocket = pool.Spawn(new Vector3(0f, 2f, 0f), Quaternion.Identity, target.targetTrans, gun)!.GetComponent<RocketTraceControl>()!;
        gun.highAltitude = 5f; // no arc: straight at the target, through the crate
        Assert.True(f.Host.RunUntil(() => rocket.isCollided, 2f));
        var p = Assert.Single(hits.points);
        // The crate's near face is at z 14.5, so the reported point has to lie on or close to it;
        // a point at the origin fails.
        Assert.InRange(p.Z, 13f, 16f);
        Assert.Equal(0f, target.usedHealth);
    }
}
