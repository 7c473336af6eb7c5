using System.Collections;
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.Scheduling;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// The sword swing of a robot with a melee weapon: the robot's own animation plays it, the robot turns
/// to its target and lunges when it is within reach, and the swing's events open and close the damage
/// window in which the weapon's collider hits. Runs on every client; the victim's owner applies the damage.
/// </summary>
public sealed class RobotMeleeControl : Behaviour
{
    /// <summary>The states of the swings on the animator's first layer.</summary>
    public static readonly string[] SwingStates = ["hit1", "hit2", "airhit1", "airhit2"];

    /// <summary>Squared target distance within which the robot lunges at all.</summary>
    public const float LungeStartSqrDistance = 1000f;

    /// <summary>Squared target distance at which the lunge stops for the rest of the attack.</summary>
    public const float LungeStopSqrDistance = 100f;

    /// <summary>Squared target distance within which a closed window without a hit still hits the target.</summary>
    public const float CloseHitSqrDistance = 200f;

    public GameObject? passiveWeapon;
    public GameObject[] activeWeapons = [];
    public TrailRenderer? trail;
    public PlayerControl? pControl;
    public bool isDamageActive;
    public int damageCount;
    public MeleeWeaponControl? mwc;
    public AudioSource? swordSound;
    public AudioClip? swordSoundClip;
    public bool isFollowing = true;
    public bool isAirAttack;
    public int attackCount;
    public int animIndex;

    /// <summary>
    /// What the swing's last event asks of the robot: by default its animator goes back to "Idle";
    /// the robot's remote command of the same name takes this over where it exists.
    /// </summary>
    public static Action<PlayerControl> returnRobotToIdle = pc => pc.anim?.Play("Idle", 0);

    protected override void Awake()
    {
        pControl = GetComponent<PlayerControl>();
        if (pControl is not null) pControl.robotMeleeControl = this;
    }

    /// <summary>Starts an attack (on every client, from the robot's melee remote call).</summary>
    public void applyMelee() => StartCoroutine(attack());

    private IEnumerator attack()
    {
        var pc = pControl;
        if (pc is null) yield break;
        damageCount = 0;
        attackCount = 0;
        animIndex = animIndex == 0 ? 1 : 0;
        isAirAttack = pc.isInAir;
        var state = (pc.isInAir ? "airhit" : "hit") + (animIndex + 1);
        pc.anim?.Play(state, 0);
        yield return WaitForEndOfFrame.Instance;
        pc.isMeleeAbility = true;
    }

    protected override void Update() => meleeFrame(Time.DeltaTime);

    private void meleeFrame(float dt)
    {
        var pc = pControl;
        if (pc is null) return;
        if (!pc.isMeleeAbility)
        {
            isFollowing = true;
            if (passiveWeapon is not null && !passiveWeapon.ActiveSelf) showWeapons(passive: true);
            return;
        }
        if (passiveWeapon is not null && passiveWeapon.ActiveSelf)
        {
            showWeapons(passive: false);
            return;
        }
        var anim = pc.anim;
        var info = anim is null || anim.LayerCount == 0 ? default : anim.GetCurrentAnimatorStateInfo(0);
        if (Array.IndexOf(SwingStates, info.Name) < 0)
        {
            pc.isMeleeAbility = false;
            if (trail is not null) trail.Emitting = false;
            return;
        }
        if (pc.isPlayerRobot && !isAirAttack) pc.flyActive = false;
        if (trail is not null) trail.Emitting = info.NormalizedTime < 0.9f;

        var target = pc.targetRobot;
        if (target is null) return;
        faceTarget(pc, target, dt);
        if (isFollowing && pc.targetSqrtDistance < LungeStartSqrDistance)
        {
            var dest = target.Transform.Position;
            if (target.isInAir && !pc.isInAir)
            {
                // Lunge at the ground under a flying target.
                var from = target.Transform.Position + Vector3.UnitY * (target.collRadius + 1f);
                if (Physics.SphereCast(from, target.collRadiusS, -Vector3.UnitY, out var hit, 800f, pc.groundMask, QueryTriggerInteraction.Ignore))
                    dest = hit.Point;
            }
            pc.Transform.Position = Mathx.Lerp(pc.Transform.Position, dest, dt * 12f);
            if (pc.targetSqrtDistance <= LungeStopSqrDistance) isFollowing = false;
        }
    }

    private static void faceTarget(PlayerControl pc, PlayerControl target, float dt)
    {
        var from = (pc.targetTrans ?? pc.Transform).Position;
        var to = (target.targetTrans ?? target.Transform).Position;
        var dir = to - from;
        var look = dir.LengthSquared() < 1e-10f ? Quaternion.Identity : Mathx.LookRotation(dir, Vector3.UnitY);
        var yaw = Mathx.ToEuler(look).Y;
        pc.upAngle = Mathx.LerpAngle(pc.upAngle, yaw, dt * 8f);
        var e = Mathx.ToEuler(pc.Transform.Rotation);
        pc.Transform.Rotation = Mathx.Slerp(pc.Transform.Rotation, Mathx.Euler(e.X, yaw, e.Z), dt * 12f);
    }

    private void showWeapons(bool passive)
    {
        passiveWeapon?.SetActive(passive);
        foreach (var w in activeWeapons) w.SetActive(!passive);
    }

    /// <summary>Swing event: 1 opens the damage window, 0 closes it.</summary>
    public void meleeDataActivation(int v)
    {
        var pc = pControl;
        if (mwc?.collider is null || pc is null) return;
        mwc.collider.Enabled = v == 1;
        if (v == 0 && isDamageActive) attackCount++;
        isDamageActive = v == 1;
        if (pc.isInAir && pc._rigidbody is { } body && body.Velocity.Y > 0f) body.Velocity = body.Velocity with { Y = 0f };
        // A swing that ends next to the target hits it, even when the blade never touched it.
        if (pc.targetRobot is { } t && pc.targetSqrtDistance <= CloseHitSqrDistance && damageCount < attackCount
            && t.GetComponent<Collider>() is { } c)
            mwc.onWeaponContact(c);
    }

    /// <summary>Swing event: the swing's sound.</summary>
    public void meleeAttack(int i)
    {
        if (swordSound is not null && swordSoundClip is not null) swordSound.PlayOneShot(swordSoundClip);
    }

    /// <summary>Swing event: the swing is over.</summary>
    public void returnToIdle()
    {
        if (pControl is not null) returnRobotToIdle(pControl);
    }
}
