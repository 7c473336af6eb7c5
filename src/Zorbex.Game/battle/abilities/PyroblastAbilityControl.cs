/*
 * Drives a robot's pyroblast flight from start to strike. enablePyroblast needs the robot's target
 * to be set already; it takes movement, gravity and the robot's own component away and raises
 * isActive, which lets Update and OnCollisionEnter act. Update then checks the limits each frame
 * and calls applyAbility to steer and speed up. Both ways out go through enablePcontrol, which
 * gives back what the start took: Update passes false for a flight that ran out, OnCollisionEnter
 * passes true for a strike and then deals the damage by the layer it hit.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Abilities;

/// <summary>
/// The pyroblast flight, a component of the robot itself: the robot's own control stops while it
/// hurls itself at its target, and the first thing it strikes takes the robot's strike damage.
/// It runs on every client; each client hurts only the robots it is responsible for.
/// </summary>
public class PyroblastAbilityControl : Behaviour
{
    /// <summary>
    /// Its active state doubles as the sign that the wind-up is over: applyAbility moves nothing
    /// while this object is set but inactive.
    /// </summary>
    public GameObject? trailerObj;
    public ParticleSystem? explosionPs;
    public AudioSource? explosionAudioSrc;
    public CapsuleCollider? playerCollider;
    public PlayerControl? pControl;
    public bool isActive;
    public float speedVal;

    /// <summary>Seconds since the flight began.</summary>
    public float durationVal;

    /// <summary>Where the flight began.</summary>
    public Vector3 lastPos;

    /// <summary>Squared distance from where the flight began.</summary>
    public float dist;

    protected override void Start() => fetch();

    /// <summary>
    /// Called from Start and again as a flight begins, so a flight asked for before Start still
    /// finds its robot; references already set are kept.
    /// </summary>
    private void fetch()
    {
        pControl ??= GetComponent<PlayerControl>();
        playerCollider ??= GetComponent<CapsuleCollider>();
    }

    private bool robotGone => pControl is null || pControl.IsDestroyed || pControl.isDead;

    /// <summary>
    /// Also true when there is no robot or no target at all, so a flight whose target is cleared
    /// midway ends.
    /// </summary>
    private bool targetGone => pControl?.targetRobot is not { } t || t.IsDestroyed || t.isDead;

    public void enablePyroblast()
    {
        fetch();
        var pc = pControl;
        // A call during a flight changes nothing, so the start point, speed and clock are not
        // reset midway.
        if (isActive || pc is null || pc.targetRobot is null) return;
        lastPos = pc.Transform.Position;
        speedVal = 0f;
        durationVal = 0f;
        if (playerCollider is not null) playerCollider.Direction = 2;
        pc.Enabled = false;
        pc.disableMovement();
        if (pc._rigidbody is not null) pc._rigidbody.UseGravity = false;
        pc.isPyroblastAbility = true;
        pc.recheckCameraViewType();
        pc.anim?.SetBool("isPyroblast", true);
        isActive = true;
        var to = pc.targetRobot.Transform.Position - pc.Transform.Position;
        // Points that coincide give no direction to look along, so the old rotation stays.
        if (to.LengthSquared() >= 1e-10f) pc.Transform.Rotation = Mathx.LookRotation(to);
    }

    protected override void Update()
    {
        if (!isActive) return;
        var dt = Time.DeltaTime;
        durationVal += dt;
        // Must come before the distance below, which reads the robot without a null check.
        if (robotGone)
        {
            enablePcontrol(false);
            return;
        }
        dist = Vector3.DistanceSquared(lastPos, pControl!.Transform.Position);
        // The distance is squared, so 15000 is about 122 units from the start. The 3 seconds
        // include the wind-up, since the clock starts in enablePyroblast.
        if (durationVal > 3f || dist > 15000f || targetGone)
        {
            enablePcontrol(false);
            return;
        }
        applyAbility();
    }

    /// <summary>One frame of the flight.</summary>
    public void applyAbility()
    {
        var pc = pControl;
        if (pc?.targetRobot is not { } target) return;
        var dt = Time.DeltaTime;
        // The robot sets off once its animation has wound up.
        if (trailerObj is not null && !trailerObj.ActiveSelf && pc.anim is not null && pc.anim.GetCurrentAnimatorStateInfo(0).IsName("Pyroblast"))
        {
            trailerObj.SetActive(true);
            if (pc.isPlayerRobot) CameraControl.setPulseFactor(0.15f, 5f);
        }
        if (trailerObj is not null && !trailerObj.ActiveSelf) return;
        var to = target.Transform.Position - pc.Transform.Position;
        if (to.LengthSquared() >= 1e-10f)
            pc.Transform.Rotation = Mathx.Slerp(pc.Transform.Rotation, Mathx.LookRotation(to), 10f * dt);
        // Closes in on 200 by a share of what is missing: from 0 with a frame of 0.02 s the speed
        // goes to 8, then 15.68. The cap of 1 keeps a long frame from overshooting.
        speedVal += (200f - speedVal) * MathF.Min(2f * dt, 1f);
        // The push follows the robot's nose, not the straight line to the target, so the path
        // bends as the rotation above catches up.
        if (pc._rigidbody is not null) pc._rigidbody.Velocity = pc.Transform.Forward * speedVal;
    }

    /// <summary>Ends the flight; after a hit the robot may move again a second later.</summary>
    public void enablePcontrol(bool isCollide)
    {
        isActive = false;
        var pc = pControl;
        // With the robot destroyed only this block is skipped; the collider and trailer below are
        // still reset.
        if (pc is not null && !pc.IsDestroyed)
        {
            if (pc._rigidbody is not null)
            {
                pc._rigidbody.UseGravity = true;
                pc._rigidbody.Velocity = Vector3.Zero;
            }
            pc.isPyroblastAbility = false;
            pc.anim?.SetBool("isPyroblast", false);
            if (isCollide)
            {
                // The robot's component is enabled again right away below; only its movement waits
                // out this second.
                Invoke(nameof(enableMovement), 1f);
            }
            else
            {
                pc.anim?.Play("Idle", 0, 0f);
                pc.enableMovement();
            }
            pc.Enabled = true;
        }
        if (playerCollider is not null) playerCollider.Direction = 1;
        trailerObj?.SetActive(false);
    }

    public void enableMovement() => pControl?.enableMovement();

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!isActive || pControl is not { } flyer) return;
        // Ends the flight before any damage is dealt, so further contacts stop at the isActive
        // test and one flight strikes once. Whatever it touches ends it, even on a layer the
        // switch does not handle.
        enablePcontrol(true);
        explosionPs?.Emit(10);
        explosionAudioSrc?.Play();
        if (flyer.isPlayerRobot) CameraControl.setPulseFactor(1f, 10f);

        var s = flyer.robotTable.strikeDamage;
        var attackerId = flyer.owner?.id ?? -1;
        var go = collision.GameObject;
        switch (go.Layer)
        {
            case GameLayers.Robot:
            {
                var v = go.GetComponent<PlayerControl>();
                if (v is null || !hurts(flyer, v)) return;
                if (v.isPlayerRobot) CameraControl.setPulseFactor(1f, 10f);
                v.LastHittedPlayerId = attackerId;
                v.offlineLastHittedPlayerId = attackerId;
                // The shield power-up halves the blow, cut to a whole number: 4501 becomes 2250.
                var d = v.hasShield_PU ? (int)(s * 0.5f) : s;
                v.AddUsedHealth(d, null, 0f);
                if (v.IsOfflink) v.offlineUsedHealth += d;
                if ((v.isMine || v.IsOfflink) && flyer.owner is { } attacker) attacker.damage += d;
                break;
            }
            case GameLayers.Gun:
            {
                // A hit on a gun is charged to the health of the robot that carries it.
                var v = go.GetComponentInParent<BaseGunControl>()?.pControl;
                // A gun of a shielded robot takes nothing.
                if (v is null || v.hasShield_PU || !hurts(flyer, v)) return;
                if (v.isPlayerRobot) CameraControl.setPulseFactor(1f, 10f);
                v.LastHittedPlayerId = attackerId;
                v.offlineLastHittedPlayerId = attackerId;
                v.AddUsedHealth(s, null, 0f);
                if (v.IsOfflink) v.offlineUsedHealth += s;
                if (v.isMine && flyer.owner is { } attacker) attacker.damage += s;
                break;
            }
            case GameLayers.Armor:
            {
                var armor = go.GetComponentInParent<RobotArmorControl>();
                var v = armor?.robot();
                // The armor takes the blow only on its robot's own client and only from an enemy.
                if (armor is null || v is null || !hurts(flyer, v)) return;
                // The used armor is capped at the robot's armor health, so what exceeds it is
                // dropped, not passed on to the robot's health.
                armor.applyArmorDamage(s);
                break;
            }
        }
    }

    /// <summary>An enemy of the flyer that this client is responsible for.</summary>
    private static bool hurts(PlayerControl flyer, PlayerControl v) =>
        v != flyer && v.owner?.team != flyer.owner?.team && (v.isMine || v.IsOfflink);
}
