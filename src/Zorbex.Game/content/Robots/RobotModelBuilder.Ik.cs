/*
 * Fits a robot's body with the parts that move or react as it walks and fights. addLimbs is the
 * way in: for humanoids it first builds a bone tree under the root and hangs the existing leg
 * meshes on it, then puts dust beside the feet, then hands over to addMelee. That order matters,
 * since the dust looks for the feet where the rig left them and the sword's swing states need an
 * Animator on the root. Lengths are multiplied by the scale s, so one set of proportions serves
 * different robot sizes.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Robots;

public static partial class RobotModelBuilder
{
    /// <summary>
    /// Jointed legs and arms for humanoids (with the hand and foot IK and the gun poses), footfall dust
    /// on every walking battle robot, and the melee weapon of robots that fight with one.
    /// </summary>
    private static void addLimbs(GameObject root, RobotTable row, ModelKind kind, float s, PlayerControl? pc)
    {
        var t = root.Transform;
        if (!kind.wheels && kind.humanoid) buildHumanoidRig(root, s);
        // Without a PlayerControl the rig is still built, but the dust is left out.
        if (!kind.wheels && pc is not null)
        {
            foreach (var side in new[] { "L", "R" })
            {
                // The search goes deep because the rig has already moved a humanoid's sole from
                // the root to its foot bone.
                var foot = t.FindDeep("robotFoot" + side);
                if (foot is not null) addFootDust(foot, side == "L" ? 1 : 2, s);
            }
        }
        // Runs last: swings are added only if the root already has an Animator, and the rig
        // creates one for a humanoid that lacks it.
        addMelee(root, row, kind, s, pc);
    }

    /// <summary>
    /// Needs a "head" child on the root; the leg, foot, ball and gun parts are optional and skipped
    /// when missing.
    /// </summary>
    private static void buildHumanoidRig(GameObject root, float s)
    {
        RobotIKHandler.registerGunHooks();
        var t = root.Transform;
        var head = t.Find("head")!;
        var torsoH = 1.3f * s;
        var anim = root.GetComponent<Animator>() ?? root.AddComponent<Animator>();
        var c = anim.Controller ?? controller();
        if (!c.Parameters.ContainsKey("isInHome")) c.AddParameter("isInHome", AnimatorParameterType.Bool);
        c.Layers[0].IKPass = true;
        // A controller that already has a second layer keeps it, so "Arms" is not added on top.
        if (c.Layers.Count < 2)
        {
            // The arms' layer: full while the gun is raised, off while it is carried.
            var arms = c.AddLayer("Arms");
            arms.DefaultWeight = 0f;
            arms.AddState("Aim");
            arms.DefaultState = "Aim";
        }
        anim.Controller = c;

        var ik = root.AddComponent<RobotIKHandler>();
        ik.anim = anim;
        ik.environmentLayer = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << LayerMask.Default);
        // Feet are posed at the ankle, which sits as high above the sole as the root above the ground.
        ik.pelvisOffset = 0f;

        var hips = bone("hips", t, new Vector3(0f, 1.5f * s, 0f));
        anim.SetBone(HumanBone.Hips, hips);
        // Parents go into restBones before their children: hips first, then each side's leg and
        // arm from the top down.
        ik.restBones.Add(hips);
        foreach (var side in new[] { "L", "R" })
        {
            var x = (side == "L" ? -0.45f : 0.45f) * s;
            var upper = bone("upperLeg" + side, hips, new Vector3(x, 0f, 0f));
            // With s = 1 the ankle ends at 1.5 - 0.75 - 0.6 = 0.15 above the root. The knee's 0.02
            // forward offset is undone at the foot, leaving a slight bend with the ankle straight
            // below the hip.
            var lower = bone("lowerLeg" + side, upper, new Vector3(0f, -0.75f * s, 0.02f * s));
            var foot = bone("foot" + side, lower, new Vector3(0f, -0.6f * s, -0.02f * s));
            if (t.Find("robotLeg" + side) is { } thigh)
            {
                // The old local pose means nothing under the new parent, so it is replaced:
                // centred at half the 0.75 bone length, the mesh spans hip to knee.
                thigh.SetParent(upper, false);
                thigh.LocalPosition = new Vector3(0f, -0.375f * s, 0f);
                thigh.LocalScale = new Vector3(0.35f * s, 0.75f * s, 0.5f * s);
            }
            part(PrimitiveType.Cube, "robotShin" + side, lower, new Vector3(0f, -0.3f * s, 0f), new Vector3(0.3f * s, 0.6f * s, 0.45f * s));
            if (t.Find("robotFoot" + side) is { } sole)
            {
                sole.SetParent(foot, false);
                sole.LocalPosition = new Vector3(0f, -0.05f * s, 0.15f * s);
            }
            var left = side == "L";
            anim.SetBone(left ? HumanBone.LeftUpperLeg : HumanBone.RightUpperLeg, upper);
            anim.SetBone(left ? HumanBone.LeftLowerLeg : HumanBone.RightLowerLeg, lower);
            anim.SetBone(left ? HumanBone.LeftFoot : HumanBone.RightFoot, foot);
            ik.restBones.AddRange([upper, lower, foot]);

            // Arms hang from the head transform, not the hips, so they turn with the gun mount.
            // The shoulders sit at 0.45 * 1.8 = 0.81 times s to each side.
            var shoulder = bone("upperArm" + side, head, new Vector3(x * 1.8f, torsoH * 0.85f, 0f));
            var elbow = bone("lowerArm" + side, shoulder, new Vector3(0f, -0.7f * s, 0.05f * s));
            var hand = bone("hand" + side, elbow, new Vector3(0f, -0.7f * s, 0f));
            part(PrimitiveType.Cube, "robotArm" + side, shoulder, new Vector3(0f, -0.35f * s, 0f), new Vector3(0.25f * s, 0.7f * s, 0.25f * s));
            part(PrimitiveType.Cube, "robotForearm" + side, elbow, new Vector3(0f, -0.35f * s, 0f), new Vector3(0.22f * s, 0.7f * s, 0.22f * s));
            part(PrimitiveType.Cube, "hand" + side + "Mesh", hand, Vector3.Zero, new Vector3(0.2f * s, 0.2f * s, 0.2f * s), s_dark);
            anim.SetBone(left ? HumanBone.LeftUpperArm : HumanBone.RightUpperArm, shoulder);
            anim.SetBone(left ? HumanBone.LeftLowerArm : HumanBone.RightLowerArm, elbow);
            anim.SetBone(left ? HumanBone.LeftHand : HumanBone.RightHand, hand);
            ik.restBones.AddRange([shoulder, elbow, hand]);
        }
        if (head.Find("robotHeadBall") is { } ball) anim.SetBone(HumanBone.Head, ball);

        // The hand-held gun: slot 2, raised in front of the chest (the aim pose), carried lower when idle or running.
        if (head.Find("gunSlot2") is { } mount)
        {
            mount.LocalPosition = new Vector3(0.15f * s, torsoH * 0.75f, 0.7f * s);
            ik.gunPosTrans = mount;
            // Both carry poses share the mount's parent, so their local positions compare
            // directly: for s = 1 the heights are 0.975 aiming, 0.78 idle and 0.52 running.
            ik.gunIdlePosTrans = bone("gunIdlePos", head, new Vector3(0.1f * s, torsoH * 0.6f, 0.6f * s));
            ik.gunRunPosTrans = bone("gunRunPos", head, new Vector3(0.45f * s, torsoH * 0.4f, 0.45f * s));
            ik.gunRunPosTrans.LocalRotation = Mathx.Euler(-20f, 0f, 0f);
        }
    }

    /// <summary>
    /// Bones carry no mesh or scale of their own, so sizing a limb's mesh does not stretch the
    /// joints below it.
    /// </summary>
    private static Transform bone(string name, Transform parent, Vector3 local)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    private static void addFootDust(Transform foot, int leg, float s)
    {
        var go = new GameObject("legDust");
        go.Transform.SetParent(foot.Parent ?? foot, false);
        // Placed beside the sole, under the same parent, and 0.05 * s lower; on a humanoid that is
        // 0.1 * s below the ankle.
        go.Transform.LocalPosition = foot.LocalPosition with { Y = foot.LocalPosition.Y - 0.05f * s };
        var dust = go.AddComponent<LegPsEffectControl>();
        dust.leg = leg;
        dust.downPs = dustPs(go.Transform, "downPs", 1.2f * s, 0.6f);
        dust.upPs = dustPs(go.Transform, "upPs", 0.5f * s, 1.0f);
        dust.hitToGroundPs = dustPs(go.Transform, "hitToGroundPs", 1.6f * s, 0.8f);
    }

    private static ParticleSystem dustPs(Transform parent, string name, float size, float life)
    {
        var ps = silentPs(parent, name);
        ps.StartSize = size;
        ps.StartLifetime = life;
        ps.StartSpeed = 1.5f;
        ps.ShapeAngle = 80f;
        ps.StartColor = new Color(0.55f, 0.5f, 0.4f, 0.8f);
        ps.EndColor = new Color(0.55f, 0.5f, 0.4f, 0f);
        // World space leaves the dust where the foot struck instead of dragging it along with the
        // leg.
        ps.SimulationSpace = ParticleSimulationSpace.World;
        return ps;
    }

    /// <summary>A particle system under <paramref name="parent"/> that emits only when asked, once.</summary>
    private static ParticleSystem silentPs(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = false;
        ps.EmissionEnabled = false;
        ps.Loop = false;
        return ps;
    }
}
