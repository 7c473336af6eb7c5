/*
 * Covers the limb IK of the humanoid "shade" robot: when aim mode goes on, how the hands take a
 * gun, how the gun mount recoils and aims, and how the feet follow the ground; the last test
 * covers foot dust. The battle and menu helpers build the model and call the handler's init first,
 * and gun then mounts a gun whose own init may pass its grips to that handler. Tests of exact
 * numbers call ApplyGunPos for one 0.02 s step, while the others run host frames so that the
 * animator's IK takes part.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot;

public class LimbIkTests
{
    private static RobotTable shade() => RobotModelBuilder.designRows().Single(r => r.ResName == "shade");

    /// <summary>
    /// The pc is null for a model from menu(), so only tests that start from battle() may read it.
    /// </summary>
    private sealed record Humanoid(GameObject model, PlayerControl? pc, RobotIKHandler ik, Animator anim);

    private static Humanoid battle()
    {
        var model = RobotModelBuilder.build(shade());
        model.GetComponent<RobotIKHandler>()!.init();
        return new Humanoid(model, model.GetComponent<PlayerControl>(), model.GetComponent<RobotIKHandler>()!, model.GetComponent<Animator>()!);
    }

    private static Humanoid menu()
    {
        var model = RobotModelBuilder.buildMenu(shade());
        model.GetComponent<RobotIKHandler>()!.init();
        return new Humanoid(model, null, model.GetComponent<RobotIKHandler>()!, model.GetComponent<Animator>()!);
    }

    /// <summary>A gun with grip points and extra meshes, mounted on slot <paramref name="slot"/> of the model.</summary>
    private static FireGunControl gun(GameObject model, int slot, bool humanoidSupport = true, bool grips = true)
    {
        var go = new GameObject("gun");
        // The parent is set before init because the outcome depends on it: the slot number and the
        // kind of robot decide whether the gun is held in the hands or sits on the side offset.
        go.Transform.SetParent(model.Transform.FindDeep("gunSlot" + slot)!, false);
        var g = go.AddComponent<FireGunControl>();
        // The two offsets come back in the tests: 0.35 as -0.35 on the held gun's local Y, and 0.2
        // from mounthOffset as -0.2 on X for a gun that is not held.
        g.gunTable = new GunTable { isHumanoidSupport = humanoidSupport, aimPosOffset = 0.35f, maxDistance = 100f };
        g.mounthOffset = new Vector2(0.2f, 0f);
        if (grips)
        {
            var extra = new GameObject("gunExtra");
            extra.Transform.SetParent(go.Transform, false);
            // Starts switched off, so finding it active later proves that init switched it on.
            extra.SetActive(false);
            g.gunExraMeshesObj = extra;
            g.rightHandPos = child(go.Transform, "rightGrip", new Vector3(0f, -0.2f, 0f));
            g.leftHandPos = child(go.Transform, "leftGrip", new Vector3(0f, 0.3f, 0f));
        }
        // Comes last, because init works from the table, offsets and grips set above.
        g.init();
        return g;
    }

    private static Transform child(Transform parent, string name, Vector3 local)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = local;
        return go.Transform;
    }

    /// <summary>
    /// The cube is scaled from its centre, so its top lies at center.Y + size.Y / 2: a centre at
    /// -0.2 with height 1 gives ground at 0.3.
    /// </summary>
    private static void box(Vector3 center, Vector3 size)
    {
        var g = Primitives.Create(PrimitiveType.Cube, "ground");
        g.Layer = GameLayers.Ground;
        g.Transform.Position = center;
        g.Transform.LocalScale = size;
    }

    /// <summary>
    /// Held fire is enough even during melee out of play (second row), and so is the streamed flag
    /// out of play (third row). The preference counts only for the player's own robot, in play and
    /// with neither ability running; the last five rows each take one of these conditions away.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool, bool, bool, bool, bool> AimCases => new()
    {
        // fire held, first person as streamed, player's robot, first-person preference, pyroblast, melee, in play → aim mode
        { true, false, false, false, false, false, true, true },
        { true, false, true, true, false, true, false, true },
        { false, true, false, false, false, false, false, true },
        { false, false, true, true, false, false, true, true },
        { false, false, true, true, true, false, true, false },
        { false, false, true, true, false, true, true, false },
        { false, false, true, true, false, false, false, false },
        { false, false, false, true, false, false, true, false },
        { false, false, true, false, false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(AimCases))]
    public void TheHandlerDecidesTheRobotsAimMode(bool fire, bool fpsNet, bool playerRobot, bool fpsPref, bool pyro, bool melee, bool inPlay, bool expected)
    {
        using var f = new RobotFixture(0.02f);
        // The class has no Dispose, so the static delegate is saved here and restored in the
        // finally block, even when an assertion fails.
        var was = PlayerControl.isFpsCamera;
        try
        {
            PlayerControl.isFpsCamera = () => fpsPref;
            f.Match.currentGameState = inPlay ? RobotMatchState.PLAY : RobotMatchState.WAIT_FOR_PLAY;
            var h = battle();
            var pc = h.pc!;
            pc.gunFireButtonPressed = fire;
            pc.isInFpsModeNet = fpsNet;
            pc.isPlayerRobot = playerRobot;
            pc.isPyroblastAbility = pyro;
            pc.isMeleeAbility = melee;
            h.ik.ApplyGunPos(0.02f);
            Assert.Equal(expected, pc.isAimModeOn);
            // The handler's flag of the same name is narrower than the robot's: it follows the
            // fire button alone, not the first-person conditions.
            Assert.Equal(fire, h.ik.isAimModeOn);
        }
        finally
        {
            PlayerControl.isFpsCamera = was;
        }
    }

    [Fact]
    public void OnlyAHumanoidsSlotTwoGunWithHandSupportHandsItsGripsToTheHands()
    {
        using var f = new RobotFixture(0.02f);
        var h = battle();
        // The slot 1 gun is mounted first and must leave the handler empty, so that the later
        // references can only come from the slot 2 gun.
        var side = gun(h.model, 1);
        Assert.False(side.gunExraMeshesObj!.ActiveSelf);
        Assert.Null(h.ik.bGunControl);

        var held = gun(h.model, 2);
        Assert.True(held.gunExraMeshesObj!.ActiveSelf);
        Assert.Same(held, h.ik.bGunControl);
        Assert.Same(held.leftHandPos, h.ik.GunleftHandPos);
        Assert.Same(held.rightHandPos, h.ik.GunRightHandPos);
        Assert.Same(held.Transform, h.ik.gunTrans);
        Assert.Equal(new Vector3(0f, -0.35f, 0f), held.Transform.LocalPosition);
        Assert.Same(h.ik, h.pc!.robotIKHandler);

        // The slot-2 gun of a robot without hand IK sits on the slot's side offset instead.
        var plain = RobotModelBuilder.build(RobotModelBuilder.designRows().Single(r => r.ResName == "sprinter"));
        Assert.Null(plain.GetComponent<RobotIKHandler>());
        var other = gun(plain, 2);
        Assert.False(other.gunExraMeshesObj!.ActiveSelf);
        Assert.Equal(new Vector3(-0.2f, 0f, 0f), other.Transform.LocalPosition);
    }

    [Fact]
    public void AGunWhoseModelBringsNoGripsIsStillHeldWithBothHands()
    {
        using var f = new RobotFixture(0.02f);
        var h = battle();
        var g = gun(h.model, 2, grips: false);
        Assert.Null(h.ik.bGunControl);
        // Right after init the handler still has no gun. It takes it during the next frame, using
        // grip points that are children of the gun itself.
        f.Host.Step();
        Assert.Same(g, h.ik.bGunControl);
        Assert.NotNull(h.ik.GunleftHandPos);
        Assert.Same(g.Transform, h.ik.GunleftHandPos!.Parent);

        // Without hand support the gun is not taken into the hands.
        var h2 = battle();
        gun(h2.model, 2, humanoidSupport: false, grips: false);
        f.Host.Step();
        Assert.Null(h2.ik.bGunControl);
    }

    [Fact]
    public void InTheHomeSceneTheRobotHoldsItsGunWithBothHandsAndLooksAtNothing()
    {
        using var f = new RobotFixture(0.02f);
        var h = menu();
        var g = gun(h.model, 2);
        f.Host.Step();
        h.ik.isInHomeScene = true;
        f.Host.RunFrames(2);
        // Layer 1 carries the arms. Its weight and both hand weights must be full, or the idle
        // animation would pull the hands off the gun.
        Assert.Equal(1f, h.anim.GetLayerWeight(1));
        Assert.Equal(1f, h.anim.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.Equal(1f, h.anim.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(0f, h.ik.lookAtWeight);
        // Full weights don't prove contact, so the hand bones are measured too: each has to end
        // within 5 cm of its grip.
        Assert.True(Vector3.Distance(h.anim.GetBoneTransform(HumanBone.LeftHand)!.Position, g.leftHandPos!.Position) < 0.05f);
        Assert.True(Vector3.Distance(h.anim.GetBoneTransform(HumanBone.RightHand)!.Position, g.rightHandPos!.Position) < 0.05f);
        // Idle pose while the arms' layer is full.
        Assert.True(Vector3.Distance(h.ik.gunIdlePosTrans!.Position, h.ik.gunPosTrans!.Position) < 1e-4f);
    }

    [Fact]
    public void InBattleTheHandsDropUnlessTheRobotAimsAndAimingLooksAtTheLockedTarget()
    {
        using var f = new RobotFixture(0.02f);
        var h = battle();
        var pc = h.pc!;
        gun(h.model, 2);
        f.Host.RunFrames(2);
        Assert.False(pc.isAimModeOn);
        // With no aim the arms' layer is off and the mount follows the run pose, where the home
        // scene uses the idle pose.
        Assert.Equal(0f, h.anim.GetLayerWeight(1));
        Assert.Equal(0f, h.anim.GetIKPositionWeight(AvatarIKGoal.LeftHand));
        Assert.True(Vector3.Distance(h.ik.gunRunPosTrans!.Position, h.ik.gunPosTrans!.Position) < 1e-4f);

        var target = f.Robot(at: new Vector3(5f, 0f, 30f));
        // The target's aim point is its own root, so the expected look position is simply its
        // Position.
        target.targetTrans = target.Transform;
        pc.targetRobot = target;
        pc.isTargetLocked = true;
        // An aim value of 20 is too far off and 10 is close enough, so the limit lies between the
        // two.
        pc.targetAimValue = 20f;
        pc.gunFireButtonPressed = true;
        f.Host.RunFrames(2);
        Assert.True(pc.isAimModeOn);
        Assert.Equal(1f, h.anim.GetLayerWeight(1));
        Assert.Equal(1f, h.anim.GetIKPositionWeight(AvatarIKGoal.RightHand));
        Assert.Equal(1f, h.ik.lookAtWeight);
        // Aim too far off the target: look 100 m ahead; close enough: at the target's aim point.
        Assert.True(Vector3.Distance(pc.Transform.Position + pc.Transform.Forward * 100f, h.ik.lookAtPos) < 1e-3f);
        pc.targetAimValue = 10f;
        f.Host.Step();
        Assert.True(Vector3.Distance(target.Transform.Position, h.ik.lookAtPos) < 1e-3f);
    }

    [Fact]
    public void EachShotKicksTheMountBackAndTheKickDecays()
    {
        using var f = new RobotFixture(0.02f);
        var h = battle();
        var g = gun(h.model, 2);
        var pc = h.pc!;
        pc.gunFireButtonPressed = true;
        var mount = h.ik.gunPosTrans!;
        // Kept from before the first frame; both the second init and the recoil are measured
        // against it.
        var rest = h.ik.gunTransInitPos;
        f.Host.Step();
        h.ik.init(); // set up again by a spawner: the aim pose stays the slot's own
        Assert.Equal(rest, h.ik.gunTransInitPos);
        // Shows that the mount had left its rest pose when init ran again. Without this the check
        // above would pass even if init took the current pose as the rest pose.
        Assert.NotEqual(rest, mount.LocalPosition);
        // Put back by hand so that the kick below is measured from rest.
        mount.LocalPosition = rest;

        // The handler learns of a shot from the raised count, so calls with an unchanged count
        // only let the kick decay.
        g.fireCount++;
        h.ik.ApplyGunPos(0.02f);
        // Kicked 0.25 m, followed at most 8 m/s (0.16 m this frame), then decayed by 20 x dt.
        Assert.Equal(rest.Z - 0.16f, mount.LocalPosition.Z, 4);
        // The decay per step is 1 - 20 x 0.02 = 0.6, so 0.25 m becomes 0.15, then 0.09, then
        // 0.054.
        Assert.Equal(0.15f, h.ik.fireOffset, 4);
        // The mount moves to the offset as it was before this call's decay. From 0.16 m back to
        // 0.15 m is only 0.01 m, well within the 0.16 m a step allows, so it arrives.
        h.ik.ApplyGunPos(0.02f);
        Assert.Equal(rest.Z - 0.15f, mount.LocalPosition.Z, 4);
        Assert.Equal(0.09f, h.ik.fireOffset, 4);
        // The same shot seen again kicks nothing more.
        h.ik.ApplyGunPos(0.02f);
        Assert.Equal(0.054f, h.ik.fireOffset, 4);
    }

    public static TheoryData<string> AimKinds => new() { "lead", "elevation", "overheated" };

    [Theory]
    [MemberData(nameof(AimKinds))]
    public void TheRaisedGunLeadsALockedTargetOrFollowsTheLook(string kind)
    {
        using var f = new RobotFixture(0.02f);
        var h = battle();
        var g = gun(h.model, 2);
        g.gunSpeed = 100f;
        var pc = h.pc!;
        var target = f.Robot(at: new Vector3(-6f, 8f, 20f));
        target.targetTrans = target.Transform;
        pc.targetRobot = target;
        pc.isTargetLocked = true;
        pc.targetDistance = 20f;
        pc.targetVelocity = new Vector3(5f, 0f, 0f);
        // "lead" and "overheated" share the value 1, so the overheat flag is the only difference
        // between them; "elevation" uses 10, at which the gun no longer turns sideways to the
        // target.
        pc.targetAimValue = kind == "elevation" ? 10f : 1f;
        pc.isOverheated = kind == "overheated";
        pc.gunFireButtonPressed = true;
        // Set by hand, because ApplyGunPos is called without a frame that would work out the look.
        // It points away from the target, so following it can't be mistaken for leading.
        h.ik.lookAtPos = new Vector3(0f, 2f, 100f);
        h.ik.ApplyGunPos(0.02f);

        // The barrel runs along the gun's Up axis, not its Forward. Both vectors compared below
        // have length 1, so a dot product above 0.9999 means less than one degree apart.
        var barrel = g.Transform.Up;
        var from = g.Transform.Position;
        switch (kind)
        {
            case "lead":
                // 20 m at 100 m/s: 0.2 s of the target's 5 m/s.
                Assert.True(Vector3.Dot(barrel, Vector3.Normalize(target.Transform.Position + new Vector3(1f, 0f, 0f) - from)) > 0.9999f);
                break;
            case "elevation":
                // The body's heading, the target's elevation.
                var to = target.Transform.Position - from;
                var elevation = MathF.Atan2(to.Y, new Vector2(to.X, to.Z).Length());
                // The barrel has length 1, so the arcsine of its Y is its elevation.
                Assert.Equal(elevation, MathF.Asin(barrel.Y), 3);
                var head = h.pc!.headTrans!.Position;
                // The heading goes to a point 20 m, the target distance, ahead of the head at the
                // gun's height. The gun sits beside the head, so its barrel turns slightly inwards
                // rather than running parallel to the body. The next line compares only X and Z,
                // as the elevation is already checked.
                var ahead = new Vector3(head.X, from.Y, head.Z) + h.pc.Transform.Forward * 20f - from;
                Assert.True(Vector2.Dot(Vector2.Normalize(new Vector2(barrel.X, barrel.Z)), Vector2.Normalize(new Vector2(ahead.X, ahead.Z))) > 0.9999f);
                break;
            default:
                Assert.True(Vector3.Dot(barrel, Vector3.Normalize(h.ik.lookAtPos - from)) > 0.9999f);
                break;
        }
    }

    public static TheoryData<string> GroundCases => new() { "flat", "step", "lower", "hole" };

    [Theory]
    [MemberData(nameof(GroundCases))]
    public void FeetStandOnUnevenGroundAndThePelvisLowersToTheLowerFoot(string ground)
    {
        using var f = new RobotFixture(0.02f);
        // The left foot stands on x < 0, the right on x > 0.
        box(new Vector3(-5f, ground == "step" ? -0.2f : -0.5f, 0f), new Vector3(10f, 1f, 10f));
        // The ground under the right foot has its top at -0.4 for "lower", at 0 for "flat" and
        // "step", and is missing for "hole".
        if (ground == "lower") box(new Vector3(5f, -0.9f, 0f), new Vector3(10f, 1f, 10f));
        else if (ground != "hole") box(new Vector3(5f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var h = menu();
        var hips = h.anim.GetBoneTransform(HumanBone.Hips)!;
        var leftFoot = h.anim.GetBoneTransform(HumanBone.LeftFoot)!;
        var rightFoot = h.anim.GetBoneTransform(HumanBone.RightFoot)!;
        // The rest heights are read before any frame runs, while the IK has not yet moved the
        // bones.
        var restHips = hips.Position.Y;
        var restFoot = leftFoot.Position.Y;
        // Forty frames of 0.02 s give the feet and the pelvis 0.8 s to reach their final heights.
        f.Host.RunFrames(40);

        switch (ground)
        {
            case "flat":
                Assert.Equal(restHips, hips.Position.Y, 3);
                Assert.Equal(restFoot, leftFoot.Position.Y, 2);
                Assert.Equal(restFoot, rightFoot.Position.Y, 2);
                break;
            case "step":
                // The left foot climbs onto the 0.3 m step; the other foot keeps the pelvis where it is.
                Assert.Equal(0.3f, h.ik.leftFootIkPosition.Y, 3);
                Assert.Equal(restHips, hips.Position.Y, 3);
                Assert.Equal(restFoot + 0.3f, leftFoot.Position.Y, 2);
                Assert.Equal(restFoot, rightFoot.Position.Y, 2);
                break;
            case "lower":
                // The right foot reaches 0.4 m down and the pelvis goes down with it.
                Assert.Equal(-0.4f, h.ik.rightFootIkPosition.Y, 3);
                Assert.Equal(restHips - 0.4f, hips.Position.Y, 2);
                Assert.Equal(restFoot - 0.4f, rightFoot.Position.Y, 2);
                // The pelvis has come down 0.4 m, so the left leg must bend to keep its foot on
                // the higher ground.
                Assert.Equal(restFoot, leftFoot.Position.Y, 2);
                break;
            default:
                // Nothing within the probe's 2.64 m: that foot is not placed and the pelvis stays.
                Assert.Equal(Vector3.Zero, h.ik.rightFootIkPosition);
                // Zero marks a foot that was not placed. The left foot stands at x < 0, so its
                // point differs from zero even on ground at height 0.
                Assert.NotEqual(Vector3.Zero, h.ik.leftFootIkPosition);
                Assert.Equal(restHips, hips.Position.Y, 3);
                break;
        }
    }

    [Theory]
    [InlineData(GameLayers.Ground, 15)]
    [InlineData(GameLayers.MetalGround, 6)]
    public void FootDustTakesTheGroundsColoursAndALandingRaisesMoreOnGravel(int layer, int landing)
    {
        using var f = new RobotFixture(0.02f);
        var scene = new GameObject("scene") { Tag = "scenecontrolobj" };
        var colours = scene.AddComponent<DustColorControl>();
        colours.gravelColor = new Color(1f, 0f, 0f);
        colours.gravelParticleColor = new Color(0.5f, 0f, 0f);
        colours.metalColor = new Color(0f, 0f, 1f);
        colours.metalParticleColor = new Color(0f, 0f, 0.5f);
        var pc = f.Robot();
        // A second robot, whose steps must not raise dust at the first one's foot.
        var other = f.Robot();
        var foot = new GameObject("foot");
        foot.Transform.SetParent(pc.Transform, false);
        var dust = foot.AddComponent<LegPsEffectControl>();
        ParticleSystem ps()
        {
            var go = new GameObject("ps");
            go.Transform.SetParent(foot.Transform, false);
            var p = go.AddComponent<ParticleSystem>();
            // The system emits nothing by itself and its particles live 10 s, far longer than the
            // test, so each count below is the sum of the bursts so far.
            p.PlayOnAwake = false;
            p.EmissionEnabled = false;
            p.StartLifetime = 10f;
            return p;
        }
        dust.downPs = ps();
        dust.upPs = ps();
        dust.hitToGroundPs = ps();
        f.Host.Step();
        pc.currentGroundLayerId = layer;
        var gravel = layer == GameLayers.Ground;

        pc.LegDown(1);
        Assert.Equal(2, dust.downPs.ParticleCount);
        // The step sets the colours from the robot's current ground layer, for the upper dust too,
        // although that one emits only on the other foot's step.
        Assert.Equal(gravel ? colours.gravelColor : colours.metalColor, dust.downPs.StartColor);
        Assert.Equal(gravel ? colours.gravelParticleColor : colours.metalParticleColor, dust.upPs.StartColor);
        pc.LegDown(2); // the other foot: dust kicked up here
        Assert.Equal(15, dust.upPs.ParticleCount);
        other.LegDown(1); // another robot's step
        Assert.Equal(2, dust.downPs.ParticleCount);

        dust.onLegHitToGround(pc.instanceId, 0);
        Assert.Equal(landing, dust.hitToGroundPs.ParticleCount);
        // Counts add up: the 15 from the other foot's step and 20 from the landing. Only the
        // landing burst itself depends on the ground.
        Assert.Equal(35, dust.upPs.ParticleCount);
        Assert.Equal(gravel ? colours.gravelColor : colours.metalColor, dust.hitToGroundPs.StartColor);
    }
}
