/*
 * Sets up a firing range for testing beam guns without the rest of a match. BeamGunRange builds
 * the two robots and writes the lock-on fields directly; a test then mounts a gun, may put a wall
 * in the way, holds the trigger and advances the fixture's host. Damage is read from the victim,
 * from the lists filled by the static gun events, or from the recording subclasses, which log a
 * hit instead of acting on it. The range must be disposed, since it subscribes to those static
 * events.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

/// <summary>
/// The override does not call the base method, so a hit is only listed, in order of arrival, with
/// the amount the gun passed.
/// </summary>
internal sealed class RecordingArmor : RobotArmorControl
{
    public readonly List<int> hits = new();
    public override void applyArmorDamage(int damage) => hits.Add(damage);
}

internal sealed class RecordingDome : BaseShieldControl
{
    public readonly List<float> hits = new();
    public override void setHitValue(Vector3 point, float damage) => hits.Add(damage);
}

/// <summary>
/// Since the hit never reaches the base class, the prop does not break and can be struck again and
/// again. The point and the flag are dropped.
/// </summary>
internal sealed class RecordingProp : DestructableControl
{
    public readonly List<int> hits = new();
    public override void applyDestroy(int damage, Vector3 hitPoint, bool isHitted) => hits.Add(damage);
}

/// <summary>
/// A shooter (team 1, the local player's robot) with a gun on its first slot, locked on an enemy 30 m
/// ahead along +z; both stand still. Counts the two gun events while it lives.
/// </summary>
internal sealed class BeamGunRange : IDisposable
{
    public const float victimZ = 30f;

    public readonly RobotFixture f;
    public readonly TestRobot shooter, victim;
    public readonly List<int> collected = new(), shieldHits = new();
    /// <summary>
    /// Kept in fields so that Dispose removes the very delegates the constructor added.
    /// </summary>
    private readonly Action<int> _c, _s;

    /// <summary>
    /// Pass victimTeam 1 to make the target a teammate of the shooter; the default makes it an
    /// enemy.
    /// </summary>
    public BeamGunRange(float frameTime = 1f / 60f, int victimTeam = 2)
    {
        f = new RobotFixture(frameTime);
        shooter = still(f.Robot(owner: f.Player(1, 1)));
        victim = still(f.Robot(owner: f.Player(2, victimTeam), at: new Vector3(0f, 0f, victimZ)));
        victim.targetTrans = victim.Transform;
        victim.isPlayerRobot = false;
        shooter.isAI = false;
        lockOn(victim);
        _c = collected.Add;
        _s = shieldHits.Add;
        BaseGunControl.onCollectDamage += _c;
        BaseGunControl.onHittedToShield += _s;
    }

    private static TestRobot still(TestRobot r)
    {
        // Kinematic, so neither gravity nor a hit moves the robot off the line of fire.
        r.GetComponent<Rigidbody>()!.IsKinematic = true;
        return r;
    }

    /// <summary>
    /// Writes the aiming result that the guns read. Null releases the lock but leaves the last
    /// distances and isAimOnTarget as they are.
    /// </summary>
    public void lockOn(PlayerControl? t)
    {
        shooter.targetRobot = t;
        shooter.isTargetLocked = t is not null;
        shooter.targetAimValue = 0f;
        shooter.isAimOnTarget = true;
        if (t is null) return;
        shooter.targetDistance = Vector3.Distance(t.Transform.Position, shooter.Transform.Position);
        // Must always match targetDistance: 30 m gives 900.
        shooter.targetSqrtDistance = shooter.targetDistance * shooter.targetDistance;
    }

    /// <summary>Puts a built gun model on the shooter's first slot and sets it up as the spawner does.</summary>
    public T mount<T>(GameObject model) where T : BaseGunControl, IAsyncInitObject
    {
        // The gun hangs under its slot, and the slot under the shooter, before initAfterAsync
        // runs, so it is initialised inside the robot's hierarchy.
        var slot = new GameObject("gunSlot1");
        slot.Transform.SetParent(shooter.Transform, false);
        model.Transform.SetParent(slot.Transform, false);
        model.Transform.LocalRotation = Quaternion.Identity;
        var g = model.GetComponent<T>()!;
        g.initAfterAsync();
        // Pushes the new transforms into the physics world at once, so that queries are right
        // without waiting for a step.
        Physics.SyncTransforms();
        return g;
    }

    /// <summary>A box on <paramref name="layer"/> across the line of fire, 10 m ahead.</summary>
    public GameObject wall(int layer, string tag = "Untagged")
    {
        var go = new GameObject("wall") { Layer = layer, Tag = tag };
        go.Transform.Position = new Vector3(0f, 0f, 10f);
        // Centred at z = 10 and 0.5 deep, its near face is at 9.75, well before the victim at 30.
        go.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 0.5f);
        Physics.SyncTransforms();
        return go;
    }

    /// <summary>
    /// Acts on slot 0, where mount puts the gun, and lasts until it is called with false.
    /// </summary>
    public void hold(bool on) => shooter.isGunFired[0] = on;

    public void Dispose()
    {
        // The events are static, so a handler left behind would go on collecting hits from later
        // tests.
        BaseGunControl.onCollectDamage -= _c;
        BaseGunControl.onHittedToShield -= _s;
        f.Dispose();
    }

    /// <summary>
    /// The 300 m range is ten times the victim's distance, so reach does not limit a shot unless a
    /// test changes it.
    /// </summary>
    public static GunTable Row(int damage = 100, float fireRate = 0.05f, float heat = 0.1f, float speedFactor = 0f) => new()
    {
        id = 4,
        ResName = "beamtest",
        damage = damage,
        maxDistance = 300f,
        fireRate = fireRate,
        heatFactor = heat,
        targetHeatFactor = 100f,
        targetSpeedFactor = speedFactor,
    };
}
