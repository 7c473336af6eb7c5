using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// One energy shot: it leaves the muzzle at the gun's speed, speeds up to twice that, arms once it is
/// 3 m from its start over the ground, and explodes on contact or at the gun's range.
/// </summary>
public sealed class EnergyTraceControl : PooledTraceControl
{
    /// <summary>Shots end by themselves after this long in the air, whatever else happens.</summary>
    public const float MaxFlightSeconds = 10f;

    public const float ExplosionSeconds = 2f;

    public GameObject[] energyTraceObj = [];
    public GameObject[] energyPsObj = [];
    public GameObject? explosionObj;
    public EnergyTraceTracker? manager;
    public EnergyGunControl? energyGunControl;
    public float rotSpeed, halfTargetDistance, targetDistance;
    public bool isTargetDistanceCalc;
    public float guideDelay, curDistance, ranValX, ranValY, ranValZ, ranDelay;
    public Quaternion lookRot = Quaternion.Identity;
    public Vector3 tempVec;

    private NearDamageControl? _near;
    private int _look;

    public override float maxFlightTime => MaxFlightSeconds;

    protected override void Awake()
    {
        base.Awake();
        _near = GetComponentInChildren<NearDamageControl>(true);
    }

    public override void init()
    {
        resetLaunch();
        clearEffects(explosionPs);
        clearEffects(explosionPs2);
        // Element 0 is the first look; a shot template with a second look shows it for TYPE2 guns, so
        // a TYPE2 shot is never left without a body after its first explosion.
        _look = energyGunControl?.energyType == EnergyType.TYPE2 && energyTraceObj.Length > 1 ? 1 : 0;
        for (var i = 0; i < energyTraceObj.Length; i++) energyTraceObj[i].SetActive(i == _look);
        for (var i = 0; i < energyPsObj.Length; i++)
        {
            energyPsObj[i].SetActive(i == _look);
            energyPsObj[i].GetComponent<ParticleSystem>()?.Clear();
        }
        if (_rigidBody is not null)
        {
            _rigidBody.Constraints = RigidbodyConstraints.FreezeRotation;
            _rigidBody.Velocity = Vector3.Zero;
        }
        if (hitColl is not null) hitColl.Enabled = false;
        guideDelay = curDistance = rotSpeed = 0f;
        isTargetDistanceCalc = false;
        _near?.resetForLaunch();
    }

    protected override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        runDespawnClock(dt);
        if (isCollided || isPooled) return;
        var gun = energyGunControl;
        if (gun is null) return;
        flightTime += dt;
        var pos = trans.Position;
        if (!gun.isGuided)
        {
            // Arming and range count over the ground: climbing or dropping adds nothing.
            tempVec = new Vector3(pos.X, initPos.Y, pos.Z);
            var d = Vector3.Distance(initPos, tempVec);
            if (d > 3f && hitColl is not null) hitColl.Enabled = true;
            if (d > gun.gunTable.maxDistance)
            {
                applyExplosion();
                return;
            }
        }
        if (flightTime > maxFlightTime)
        {
            applyExplosion();
            return;
        }
        curSpeed = Mathx.MoveTowards(curSpeed, maxSpeed, 10f * dt);
        if (_rigidBody is not null) _rigidBody.Velocity = trans.Forward * curSpeed;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        var gun = energyGunControl;
        if (gun is null || isPooled) return;
        var other = collision.GameObject;
        if (isShot(collision.Collider)) return;
        var layer = other.Layer;
        var point = collision.ContactCount > 0 ? collision.GetContact(0).Point : trans.Position;
        PlayerControl? victim = null;
        if (layer == GameLayers.Robot)
        {
            victim = other.GetComponentInParent<PlayerControl>();
            // The shooter's own robot, or a robot part with no robot, is passed by.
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
        // A dome stops shots of either team and is worn by them, as it is by bullets.
        var dome = layer == GameLayers.Shield ? other.GetComponentInParent<PowerUps.BaseShieldControl>() : null;
        applyExplosion();
        gun.applyDamage(victim, point);
        if (dome is not null) gun.applyDomeHit(dome, point);
    }

    public void applyExplosion()
    {
        isCollided = true;
        explosionObj?.SetActive(true);
        if (_look < energyTraceObj.Length) energyTraceObj[_look].SetActive(false);
        if (hitColl is not null) hitColl.Enabled = false;
        aSrc?.Play();
        if (_rigidBody is not null)
        {
            _rigidBody.Velocity = Vector3.Zero;
            _rigidBody.Constraints = RigidbodyConstraints.FreezeAll;
        }
        if (energyGunControl?.energyType == EnergyType.TYPE2) emit(explosionPs2, explosionEmitCounts2);
        else emit(explosionPs, explosionEmitCounts);
        despawnDelay = ExplosionSeconds;
    }

    public override void despawn()
    {
        despawnDelay = -1f;
        explosionObj?.SetActive(false);
        if (_look < energyPsObj.Length) energyPsObj[_look].SetActive(false);
        if (manager is not null) manager.Despawn(this);
        else GameObject.SetActive(false);
    }
}
