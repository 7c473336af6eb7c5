/*
 * Receives the particle collisions of one bolt system and passes each contact to the linked gun. A
 * contact first plays the shared impact effect, then the struck object's layer or tag picks which
 * of the gun's hit methods runs. No damage is worked out here; that is left to the gun. Awake has
 * to fill in the layer numbers before contacts can be sorted, and the gun link is set from
 * outside.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// Turns the collisions of a fire gun's laser bolts into hits, with one impact effect. A bolt on an
/// armor part hits the part only: bolts never burst.
/// </summary>
public sealed class LaserTraceControl : Behaviour
{
    public FireGunControl? fireGunControl;
    public ParticleSystem? ps;
    public Transform? psContainer;
    public ParticleSystem[] hitPs = [];
    public int[] emitCounts = [];
    public AudioSource? hitSound;
    public AudioClip? hitClip;
    public int robotLayer, armorLayer, shieldLayer, metalLayer;
    public PlayerControl? hittedPlayerControl;
    public RobotArmorControl? hittedArmorControl;

    private readonly List<ParticleCollisionEvent> collisionEvents = new();

    protected override void Awake()
    {
        ps ??= GetComponent<ParticleSystem>();
        robotLayer = GameLayers.Robot;
        armorLayer = GameLayers.Armor;
        shieldLayer = GameLayers.Shield;
        metalLayer = GameLayers.MetalGround;
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (ps is null) return;
        var n = ps.GetCollisionEvents(other, collisionEvents);
        // One callback can carry several contacts with the same object; three contacts on one
        // robot make three separate hits.
        for (var k = 0; k < n; k++) onHit(other, collisionEvents[k]);
    }

    private void onHit(GameObject o, in ParticleCollisionEvent e)
    {
        showImpact(e.Intersection, e.Normal);
        // The impact is already shown by now, so a bolt with no gun still sparks but deals
        // nothing.
        var gun = fireGunControl;
        if (gun is null) return;
        var l = o.Layer;
        if (l == shieldLayer && o.GetComponent<BaseShieldControl>() is { } dome) gun.applyDomeHit(dome, e.Intersection);
        if (l == robotLayer)
        {
            // The remembered robot spares the parent search only when its component sits on the
            // struck object itself; a child collider searches again. A failed search leaves null,
            // so an earlier robot never takes this hit.
            if (hittedPlayerControl is null || hittedPlayerControl.GameObject != o)
                hittedPlayerControl = o.GetComponentInParent<PlayerControl>();
            if (hittedPlayerControl is not null) gun.applyDamage(hittedPlayerControl, e.Intersection);
        }
        else if (l == armorLayer)
        {
            if (hittedArmorControl is null || hittedArmorControl.GameObject != o)
                hittedArmorControl = o.GetComponentInParent<RobotArmorControl>();
            if (hittedArmorControl is not null) gun.applyArmorDamage(hittedArmorControl);
        }
        else if (o.CompareTag("destructable") && o.GetComponent<DestructableControl>() is { } prop)
        {
            gun.applyDestructableHit(prop, e.Intersection);
        }
    }

    private void showImpact(Vector3 point, Vector3 normal)
    {
        if (psContainer is null) return;
        psContainer.Position = point;
        // A normal shorter than about 0.00001 gives no direction to look along, so the effect
        // stays unrotated.
        psContainer.Rotation = normal.LengthSquared() < 1e-10f ? Quaternion.Identity : Mathx.LookRotation(normal, Vector3.UnitY);
        if (hitSound is not null && hitClip is not null) hitSound.PlayOneShot(hitClip);
        // A system without its own count emits one particle: three systems with counts 5 and 2
        // emit 5, 2 and 1.
        for (var k = 0; k < hitPs.Length; k++) hitPs[k].Emit(k < emitCounts.Length ? emitCounts[k] : 1);
    }
}
