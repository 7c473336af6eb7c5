/*
 * Each particle collision callback is read in two stages: what was struck is identified once from
 * the other object's layer or tag, then each collision event in it plays a burst and, while the
 * match is in play, deals damage through the gun. Awake and Start find the particle system and the
 * sound's transform, which Start may detach from the robot. OnDestroy then has to remove that
 * detached object, since it no longer goes with its old hierarchy.
 */
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// Turns the collisions of an unguided gun's rocket particles into hits and explosions. The hit
/// effect stays in the world where it is put, not on the moving robot.
/// </summary>
public sealed class ParticleColliderControl : Behaviour
{
    public RocketGunControl? rocketGunControl;
    public AudioSource? explosionSound;
    public AudioClip? explosionClip;
    public ParticleSystem? ps;
    public ParticleSystem[] hitPs = [];
    public int[] hitPsCount = [];
    public Transform? explosionTrans;

    private List<ParticleCollisionEvent> collisionEvents = new();
    /// <summary>
    /// Set only when Start moved the sound object out of the robot's hierarchy, so OnDestroy leaves
    /// alone one that stayed there.
    /// </summary>
    private bool _detached;

    protected override void Awake()
    {
        collisionEvents = new List<ParticleCollisionEvent>(8);
        ps ??= GetComponent<ParticleSystem>();
        explosionTrans = explosionSound?.Transform;
    }

    protected override void Start()
    {
        // Repeats Awake's lookups for references that were still unset then.
        ps ??= GetComponent<ParticleSystem>();
        explosionTrans ??= explosionSound?.Transform;
        if (explosionTrans is not null && Transform.Root.GameObject.GetComponent<PlayerControl>() is not null)
        {
            explosionTrans.SetParent(null, true);
            _detached = true;
        }
    }

    protected override void OnDestroy()
    {
        if (_detached && explosionTrans is not null && !explosionTrans.IsDestroyed && explosionTrans.Parent is null)
            Destroy(explosionTrans.GameObject);
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (ps is null) return;
        var n = ps.GetCollisionEvents(other, collisionEvents);
        if (n == 0) return;
        var gun = rocketGunControl;
        // Rockets burst whatever the match state; only in play do they hit anything.
        var inPlay = gun is not null && RobotMatch.current?.currentGameState == RobotMatchState.PLAY;
        // Both stay null for armor, props and plain ground; applyDamage is still called then,
        // because an area gun blasts around the point without a victim.
        PlayerControl? victim = null;
        PowerUps.BaseShieldControl? dome = null;
        if (inPlay)
        {
            switch (other.Layer)
            {
                case GameLayers.Robot:
                    victim = other.GetComponentInParent<PlayerControl>();
                    break;
                case GameLayers.Armor:
                    if (other.GetComponentInParent<Abilities.RobotArmorControl>() is { } armor) gun!.applyArmorDamage(armor);
                    break;
                case GameLayers.Shield:
                    dome = other.GetComponentInParent<PowerUps.BaseShieldControl>();
                    break;
                default:
                    // Armor and props are hit once per callback, however many events it holds;
                    // robots and domes are hit once per event below.
                    if (other.CompareTag("destructable") && other.GetComponent<Arena.DestructableControl>() is { } prop)
                        gun!.applyDestructableHit(prop, collisionEvents[0].Intersection);
                    break;
            }
        }
        for (var k = 0; k < n; k++)
        {
            var e = collisionEvents[k];
            if (explosionTrans is not null) explosionTrans.Position = e.Intersection;
            explosionSound?.PlayOneShot(explosionClip);
            if (inPlay)
            {
                gun!.applyDamage(victim, e.Intersection);
                if (dome is not null) gun.applyDomeHit(dome, e.Intersection);
            }
            // A normal shorter than about 0.00001 gives no direction to look along, so the effect
            // keeps the identity rotation.
            var facing = e.Normal.LengthSquared() < 1e-10f ? System.Numerics.Quaternion.Identity : Mathx.LookRotation(e.Normal);
            for (var i = 0; i < hitPs.Length; i++)
            {
                hitPs[i].Transform.SetPositionAndRotation(e.Intersection, facing);
                // With three systems and counts of 4 and 6, the bursts are 4, 6 and 1.
                hitPs[i].Emit(i < hitPsCount.Length ? hitPsCount[i] : 1);
            }
        }
    }
}
