using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Robots;

public static partial class RobotModelBuilder
{
    /// <summary>Length of each swing clip, in seconds.</summary>
    public const float SwingLength = 0.9f;

    /// <summary>Where the swing's events fall: sound, damage window open, window closed, back to idle.</summary>
    public const float SwingSoundAt = 0.1f, SwingOpenAt = 0.3f, SwingCloseAt = 0.55f, SwingEndAt = 0.85f;

    private static readonly Material s_blade = new("Unlit") { Name = "meleeBlade", Color = new Color(0.75f, 0.95f, 1f) };

    /// <summary>Whether a design row fights with a melee weapon.</summary>
    public static bool hasMeleeWeapon(RobotTable row) =>
        row.abilities is { } a && Array.IndexOf(a, RobotTable.RobotAbilityType.MELEE) >= 0;

    /// <summary>
    /// The sword of a melee robot: carried on the back, swung from the right side by the four swing
    /// states, with a trigger blade that only the swing's damage window switches on.
    /// </summary>
    private static void addMelee(GameObject root, RobotTable row, ModelKind kind, float s, PlayerControl? pc)
    {
        if (!hasMeleeWeapon(row)) return;
        var head = root.Transform.Find("head")!;
        var torsoH = (kind.humanoid ? 1.3f : 1.0f) * s;

        var passive = new GameObject("meleePassive") { Layer = root.Layer };
        passive.Transform.SetParent(head, false);
        passive.Transform.LocalPosition = new Vector3(0f, torsoH * 0.55f, -0.7f * s);
        passive.Transform.LocalRotation = Mathx.Euler(0f, 0f, 35f);
        part(PrimitiveType.Cube, "meleeBladeBack", passive.Transform, new Vector3(0f, 0.6f * s, 0f), new Vector3(0.1f * s, 1.8f * s, 0.05f * s), s_blade);
        if (pc is null) return;

        var active = new GameObject("meleeActive") { Layer = root.Layer };
        active.Transform.SetParent(head, false);
        active.Transform.LocalPosition = new Vector3(0.8f * s, torsoH * 0.6f, 0.3f * s);
        part(PrimitiveType.Cube, "meleeHilt", active.Transform, Vector3.Zero, new Vector3(0.18f * s, 0.18f * s, 0.35f * s), s_dark);
        part(PrimitiveType.Cube, "meleeBlade", active.Transform, new Vector3(0f, 0f, 1.2f * s), new Vector3(0.1f * s, 0.05f * s, 2.1f * s), s_blade);

        // The blade's own trigger; off until the swing opens its damage window.
        var hit = new GameObject("meleeHit") { Layer = LayerMask.IgnoreRaycast };
        hit.Transform.SetParent(active.Transform, false);
        hit.Transform.LocalPosition = new Vector3(0f, 0f, 1.2f * s);
        // A body of its own keeps the blade's contacts to the weapon: the robot's own trigger rules
        // (kill areas, insides) must not fire when only the sword touches them.
        var hitBody = hit.AddComponent<Rigidbody>();
        hitBody.IsKinematic = true;
        hitBody.UseGravity = false;
        var box = hit.AddComponent<BoxCollider>();
        box.Size = new Vector3(0.4f * s, 0.6f * s, 2.3f * s);
        box.IsTrigger = true;
        box.Enabled = false;

        var tip = new GameObject("meleeTrail");
        tip.Transform.SetParent(active.Transform, false);
        tip.Transform.LocalPosition = new Vector3(0f, 0f, 2.2f * s);
        var trail = tip.AddComponent<TrailRenderer>();
        trail.Time = 0.25f;
        trail.StartWidth = 0.5f * s;
        trail.StartColor = new Color(0.7f, 0.95f, 1f, 0.8f);
        trail.Emitting = false;

        var rmc = root.AddComponent<RobotMeleeControl>();
        var weapon = hit.AddComponent<MeleeWeaponControl>();
        weapon.pControl = pc;
        weapon.rmc = rmc;
        weapon.metalPs = hitPs(hit.Transform, "metalPs", new Color(1f, 0.8f, 0.4f), 0.25f * s, 6f);
        weapon.sparkPs = hitPs(hit.Transform, "sparkPs", new Color(1f, 1f, 0.8f), 0.1f * s, 12f);
        weapon.lightPs = hitPs(hit.Transform, "lightPs", new Color(0.8f, 0.95f, 1f, 0.6f), 2.5f * s, 0f);
        var boom = new GameObject("meleeHitSound");
        boom.Transform.SetParent(hit.Transform, false);
        weapon.explosionAudioSrc = boom.AddComponent<AudioSource>();
        weapon.explosionAudioSrc.PlayOnAwake = false;
        weapon.explosionAudioSrc.SpatialBlend = 1f;

        var sound = new GameObject("swordSound");
        sound.Transform.SetParent(active.Transform, false);
        rmc.swordSound = sound.AddComponent<AudioSource>();
        rmc.swordSound.PlayOnAwake = false;
        rmc.swordSound.SpatialBlend = 1f;
        rmc.passiveWeapon = passive;
        rmc.activeWeapons = [active];
        rmc.trail = trail;
        rmc.mwc = weapon;
        active.SetActive(false);

        if (root.GetComponent<Animator>() is { } anim)
        {
            var c = anim.Controller ?? controller();
            addSwings(c.Layers[0]);
            anim.Controller = c;
        }
    }

    // Two swings on the ground (right to left and back) and two in the air (overhead and rising).
    private static void addSwings(AnimatorControllerLayer layer)
    {
        foreach (var (name, axis, from, to) in new[]
        {
            ("hit1", AnimatedProperty.RotationY, 80f, -70f),
            ("hit2", AnimatedProperty.RotationY, -70f, 80f),
            ("airhit1", AnimatedProperty.RotationX, -60f, 70f),
            ("airhit2", AnimatedProperty.RotationX, 70f, -60f),
        })
        {
            if (layer.States.ContainsKey(name)) continue;
            var clip = new AnimationClip(name, SwingLength);
            clip.SetCurve("head/meleeActive", axis, AnimationCurve.Through(SwingLength, from, from, to, to));
            clip.AddEvent(SwingSoundAt, "meleeAttack");
            clip.AddEvent(SwingOpenAt, "meleeDataActivation", 1);
            clip.AddEvent(SwingCloseAt, "meleeDataActivation", 0);
            clip.AddEvent(SwingEndAt, "returnToIdle");
            var state = layer.AddState(name, clip);
            state.AddTransition("Idle").HasExitTime = true;
        }
    }

    private static ParticleSystem hitPs(Transform parent, string name, Color color, float size, float speed)
    {
        var ps = silentPs(parent, name);
        ps.StartColor = color;
        ps.EndColor = color.WithAlpha(0f);
        ps.StartSize = size;
        ps.StartSpeed = speed;
        ps.StartLifetime = 0.35f;
        ps.ShapeAngle = 180f;
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }
}
