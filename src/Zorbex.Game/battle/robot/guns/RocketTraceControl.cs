using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// One guided rocket: a short straight start, a wobbling climb toward an arc over its target, then
/// homing on the target it was launched at. It arms 3 m from its start and ends 10 s into guidance
/// at the latest.
/// </summary>
public sealed class RocketTraceControl : PooledTraceControl
{
    /// <summary>Seconds under guidance before a rocket bursts in the air.</summary>
    public const float GuidedSeconds = 10f;

    /// <summary>Seconds of flight, guided or not, before a rocket bursts in the air.</summary>
    public const float MaxFlightSeconds = 20f;

    public const float ExplosionSeconds = 5.1f;

    public Transform? meshRoot;
    public GameObject?[] rocketMesh = new GameObject?[3];
    public GameObject? smokePs;
    public RocketTraceTracker? manager;
    public RocketGunControl? rocketGunControl;
    public float rotSpeed;
    public float halfTargetDistance;
    public float targetDistance;
    public bool isTargetDistanceCalc;
    public float guideDelay;
    public float curDistance;
    public float ranValX, ranValY, ranValZ;
    public float ranDelay;
    public bool velocityEnabled = true;
    public Quaternion lookRot = Quaternion.Identity;
    public Vector3 rocketCenter1 = new(0f, 0f, 2f);
    public Vector3 rocketCenter2 = Vector3.Zero;
    public bool disableGuide;

    private RocketType _type;
    private Vector3 _lastPos;

    public override float maxFlightTime => MaxFlightSeconds;

    public override void init()
    {
        resetLaunch();
        clearEffects(explosionPs);
        clearEffects(explosionPs2);
        _type = rocketGunControl?.rocketType ?? RocketType.TYPE1;
        if (_rigidBody is not null)
        {
            _rigidBody.IsKinematic = false;
            _rigidBody.Constraints = RigidbodyConstraints.FreezeRotation;
            _rigidBody.Velocity = Vector3.Zero;
        }
        if (hitColl is not null)
        {
            hitColl.Enabled = false;
            hitColl.IsTrigger = true;
        }
        velocityEnabled = true;
        smokePs?.SetActive(true);
        // No smoke left over from the last flight.
        smokePs?.GetComponent<ParticleSystem>()?.Clear();
        disableGuide = false;
        var body = _type switch { RocketType.TYPE1 => 0, RocketType.TYPE2 => 1, RocketType.TYPE4 => 2, _ => -1 };
        if (body >= 0)
        {
            for (var i = 0; i < rocketMesh.Length; i++) rocketMesh[i]?.SetActive(i == body);
            if (hitColl is not null)
            {
                hitColl.Center = _type == RocketType.TYPE2 ? rocketCenter2 : rocketCenter1;
                hitColl.IsTrigger = _type != RocketType.TYPE2;
            }
        }
        guideDelay = curDistance = rotSpeed = 0f;
        isTargetDistanceCalc = false;
        _lastPos = trans.Position;
        // The wobble carries over from the rocket's earlier flights.
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        runDespawnClock(dt);
        if (isCollided || isPooled) return;
        var gun = rocketGunControl;
        if (gun is null) return;
        flightTime += dt;
        if (guideDelay > GuidedSeconds || flightTime > maxFlightTime)
        {
            airBurst();
            return;
        }
        var shooterTarget = gun.pControl?.targetRobot;
        if (gun.isGuided && target is not null && !target.IsDestroyed && shooterTarget is not null && !shooterTarget.isStealthAbility) guide(gun, dt);
        if (gun.isGuided) curSpeed = Mathx.MoveTowards(curSpeed, maxSpeed, 10f * dt);
        if (velocityEnabled && _rigidBody is not null) _rigidBody.Velocity = trans.Forward * curSpeed;
        if (_type == RocketType.TYPE3) velocityEnabled = false;
        sweep();
    }

    // Overlaps are found where a physics step ends; at full speed a rocket moves nearly 3 m a step and
    // could pass a robot between two checks, so an armed trigger rocket also sweeps the way it came.
    private void sweep()
    {
        var pos = trans.Position;
        var from = _lastPos;
        _lastPos = pos;
        if (hitColl is null || !hitColl.Enabled || !hitColl.IsTrigger || isCollided) return;
        var centre = trans.TransformPoint(hitColl.Center);
        var way = pos - from;
        var length = way.Length();
        if (length < 1e-4f) return;
        var start = centre - way;
        if (Physics.SphereCast(start, hitColl.Radius, way / length, out var hit, length, SweepMask, QueryTriggerInteraction.Ignore))
            OnTriggerEnter(hit.Collider);
    }

    private static readonly int SweepMask = Physics.DefaultRaycastLayers & ~(1 << GameLayers.Gun);

    // Squared distances throughout: the arc ends about 71 % of the way, not half.
    private void guide(RocketGunControl gun, float dt)
    {
        var pos = trans.Position;
        var t = target!.Position;
        if (!isTargetDistanceCalc)
        {
            isTargetDistanceCalc = true;
            targetDistance = Vector3.DistanceSquared(pos, t);
            halfTargetDistance = targetDistance / 2f;
            var h = MathF.Max(t.Y - initPos.Y + gun.highAltitude, 1f);
            lookRot = Mathx.LookRotation(45f * trans.Forward + h * Vector3.UnitY);
        }
        guideDelay += dt;
        if (guideDelay <= 0.07f) return;
        if (curDistance <= halfTargetDistance) curDistance = Vector3.DistanceSquared(initPos, pos);
        if (curDistance > 9f && hitColl is not null) hitColl.Enabled = true;
        if (curDistance <= halfTargetDistance && targetDistance >= 625f && gun.highAltitude > 10f)
        {
            if (gun.isDistortedGuide)
            {
                ranDelay += dt;
                if (ranDelay > 0.2f)
                {
                    ranDelay = 0f;
                    ranValX = GameRandom.Shared.Range(-25f, 25f);
                    ranValY = GameRandom.Shared.Range(-25f, 25f);
                    ranValZ = GameRandom.Shared.Range(-25f, 25f);
                }
            }
            var e = Mathx.ToEuler(lookRot);
            var wobble = gun.isDistortedGuide ? new Vector3(ranValX, ranValY, ranValZ) : Vector3.Zero;
            trans.Rotation = Mathx.Slerp(trans.Rotation, Mathx.Euler(e + wobble), 6f * dt);
            return;
        }
        var d = Vector3.DistanceSquared(pos, t);
        rotSpeed = 15f * MathF.Max(1f - d / MathF.Max(targetDistance, 2500f), 0.1f);
        if (d < 100f) disableGuide = true;
        else if (!disableGuide && (t - pos).LengthSquared() > 1e-8f) trans.Rotation = Mathx.Slerp(trans.Rotation, Mathx.LookRotation(t - pos), rotSpeed * dt);
    }

    // The end of a flight in the air: the blast (for area guns), no victim.
    private void airBurst()
    {
        var pos = trans.Position;
        applyExplosion();
        rocketGunControl?.applyDamage(null, pos);
    }

    /// <summary>A solid (TYPE2) rocket meets something.</summary>
    protected override void OnCollisionEnter(Collision collision)
    {
        var gun = rocketGunControl;
        if (gun is null || isPooled || hitColl is null || hitColl.IsTrigger) return;
        if (isShot(collision.Collider)) return;
        var other = collision.GameObject;
        var layer = other.Layer;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : trans.Position;
        PlayerControl? victim = null;
        if (layer == GameLayers.Robot)
        {
            victim = other.GetComponentInParent<PlayerControl>();
            if (victim is null || victim == gun.pControl) return;
        }
        else if (layer == GameLayers.Armor)
        {
            if (other.GetComponentInParent<Abilities.RobotArmorControl>() is { } armor) gun.applyArmorDamage(armor);
        }
        else if (other.CompareTag("destructable") && other.GetComponent<Arena.DestructableControl>() is { } prop)
        {
            gun.applyDestructableHit(prop, point);
        }
        if (isCollided) return;
        // A dome stops rockets of either team and is worn by them, as it is by bullets.
        var dome = layer == GameLayers.Shield ? other.GetComponentInParent<PowerUps.BaseShieldControl>() : null;
        if (collision.ContactCount > 0)
        {
            var n = collision.GetContact(0).Normal;
            if (n.LengthSquared() > 1e-10f) trans.Rotation = Mathx.LookRotation(n);
        }
        applyExplosion();
        gun.applyDamage(victim, point);
        if (dome is not null) gun.applyDomeHit(dome, point);
    }

    /// <summary>A trigger rocket (TYPE1, TYPE3, TYPE4) enters a collider.</summary>
    protected override void OnTriggerEnter(Collider other)
    {
        var gun = rocketGunControl;
        if (gun is null || isPooled || hitColl is null || !hitColl.IsTrigger) return;
        // Only solid things stop a rocket: not the arena's trigger zones, not other shots.
        if (other.IsTrigger || isShot(other)) return;
        var go = other.GameObject;
        var layer = go.Layer;
        var pos = trans.Position;
        // The point of the collider nearest the rocket stands for where it struck.
        var point = other.ClosestPoint(pos);
        PlayerControl? victim = null;
        if (layer == GameLayers.Robot)
        {
            victim = go.GetComponentInParent<PlayerControl>();
            if (victim is not null && victim == gun.pControl) return;
        }
        else if (layer == GameLayers.Armor)
        {
            if (go.GetComponentInParent<Abilities.RobotArmorControl>() is { } armor) gun.applyArmorDamage(armor);
        }
        else if (go.CompareTag("destructable") && go.GetComponent<Arena.DestructableControl>() is { } prop)
        {
            gun.applyDestructableHit(prop, point);
        }
        if (isCollided) return;
        var dome = layer == GameLayers.Shield ? go.GetComponentInParent<PowerUps.BaseShieldControl>() : null;
        applyExplosion();
        gun.applyDamage(victim, point);
        if (dome is not null) gun.applyDomeHit(dome, pos);
    }

    public void applyExplosion()
    {
        isCollided = true;
        for (var i = 0; i < rocketMesh.Length; i++) rocketMesh[i]?.SetActive(false);
        if (hitColl is not null) hitColl.Enabled = false;
        aSrc?.Play();
        if (_rigidBody is not null)
        {
            _rigidBody.Velocity = Vector3.Zero;
            _rigidBody.IsKinematic = true;
        }
        if (_type == RocketType.TYPE2) emit(explosionPs2, explosionEmitCounts2);
        else if (_type != RocketType.TYPE3) emit(explosionPs, explosionEmitCounts);
        // Every type goes back to the pool, TYPE3 too (it shows no explosion of its own).
        despawnDelay = ExplosionSeconds;
    }

    public override void despawn()
    {
        despawnDelay = -1f;
        smokePs?.SetActive(false);
        if (manager is not null) manager.Despawn(this);
        else GameObject.SetActive(false);
    }
}
