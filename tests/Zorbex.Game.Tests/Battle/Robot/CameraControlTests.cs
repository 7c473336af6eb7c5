using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Battle.Robot;

public class CameraControlTests
{
    private static CameraControl Rig()
    {
        var rig = new GameObject("CameraRig");
        var camObj = new GameObject("Main Camera") { Tag = Camera.MainCameraTag };
        camObj.Transform.SetParent(rig.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        var control = rig.AddComponent<CameraControl>();
        control.cam = cam;
        control.cameraTrans = cam.Transform;
        return control;
    }

    [Fact]
    public void ThirdPersonViewSitsBehindTheHeadAndAboveIt()
    {
        using var f = new RobotFixture();
        var rig = Rig();
        var pc = f.Robot(at: new Vector3(0f, 0f, 0f));
        pc.isDead = true; // keeps its health steps quiet
        pc.camHeadTrans!.Rotation = Mathx.Euler(0f, 90f, 0f); // looking along +x
        rig.pControl = pc;
        f.Host.RunFrames(3);
        Assert.Equal(90f, Mathx.ToEuler(rig.Transform.Rotation).Y, 1);
        f.Host.RunFrames(120); // the automatic tilt has eased to 10 degrees
        var head = pc.camHeadTrans.Position;
        var offset = rig.Transform.Position - head;
        // Behind (along -x) at the view distance, raised by the tilt, looking down at the robot.
        Assert.Equal(MathF.Sqrt(101f), offset.Length(), 1);
        Assert.True(offset.X < -9f, $"rig at {rig.Transform.Position}");
        Assert.True(offset.Y > 1f + 10f * MathF.Sin(5f * MathF.PI / 180f), $"rig at {rig.Transform.Position}");
        Assert.True(rig.Transform.Forward.Y < -0.1f);
        Assert.Equal(10f, rig.rotateValForTarget, 1);
    }

    [Fact]
    public void AWallBehindPullsTheViewInByTwiceTheOverlapAtMostNinetyPercent()
    {
        using var f = new RobotFixture();
        var rig = Rig();
        var pc = f.Robot();
        pc.isDead = true;
        pc._rigidbody!.UseGravity = false;
        pc._rigidbody.IsKinematic = true; // stands still where it is
        rig.pControl = pc;
        var wall = Primitives.Create(PrimitiveType.Cube, "wall");
        wall.Transform.LocalScale = new Vector3(20f, 20f, 1f);
        wall.Transform.Position = new Vector3(0f, 3f, -8f);
        f.Host.RunFrames(120);
        // The probe (radius 2, from 0.6 ahead of the head, along the view tilted down by 10 degrees)
        // touches the wall's face at -7.5 after 6.1 m of depth.
        var pulled = rig.collidingDistance;
        Assert.Equal(2f * (10f - 6.1f / MathF.Cos(10f * MathF.PI / 180f)), pulled, 1);
        var toHead = Vector3.Distance(rig.Transform.Position, pc.camHeadTrans!.Position);
        Assert.InRange(toHead, MathF.Sqrt(101f) - pulled - 0.3f, MathF.Sqrt(101f) - pulled + 0.3f);
        Assert.False(rig.cam!.UseOcclusionCulling);

        wall.Transform.Position = new Vector3(0f, 3f, -3f); // right behind: capped at 90 %
        f.Host.RunFrames(2);
        Assert.Equal(9f, rig.collidingDistance, 3);

        wall.Tag = "outside"; // an enclosure's own marker never pulls the view in
        f.Host.RunFrames(2);
        Assert.Equal(0f, rig.collidingDistance);
    }

    [Fact]
    public void AfterThePlayersRobotIsGoneTheViewFollowsTheKillerThreeSecondsLater()
    {
        using var f = new RobotFixture(0.05f);
        var rig = Rig();
        var killerP = f.Player(7, team: 2);
        var killer = f.Robot(owner: killerP, at: new Vector3(20f, 0f, 0f));
        killer.isDead = true;
        CameraControl.lastHittedPlayerId = 7;
        rig.pControl = null;
        f.Host.RunFrames(20); // 1 s: still waiting
        Assert.Null(rig.otherPControl);
        f.Host.RunFrames(50);
        Assert.Same(killer, rig.otherPControl);
        f.Host.RunFrames(5);
        var head = killer.camHeadTrans!.Position;
        var toHead = Vector3.Normalize(head - rig.Transform.Position);
        Assert.True(Vector3.Dot(rig.Transform.Forward, toHead) > 0.99f, "the rig looks at the followed robot");
        Assert.InRange(Vector3.Distance(rig.Transform.Position, head), 11f, 14f);
    }

    [Fact]
    public void NextRobotButtonStartsFromTheKillerAndSkipsParticipantsWithoutRobots()
    {
        using var f = new RobotFixture();
        var rig = Rig();
        var a = f.Player(1);
        f.Player(2);
        var c = f.Player(7);
        f.Player(8);
        var ra = f.Robot(owner: a);
        var rc = f.Robot(owner: c);
        CameraControl.lastHittedPlayerId = 7;
        rig.getNextRobotToFollow(1);
        Assert.Same(ra, rig.otherPControl); // from 7: 8 has none, wraps to 1
        Assert.Equal(-1, CameraControl.lastHittedPlayerId);
        rig.getNextRobotToFollow(-1);
        Assert.Same(rc, rig.otherPControl);
    }

    [Fact]
    public void TraceDisabledNeverMovesTheCamera()
    {
        using var f = new RobotFixture();
        var rig = Rig();
        rig.traceEnabled = false;
        rig.pControl = f.Robot(at: new Vector3(30f, 0f, 0f));
        rig.Transform.Position = new Vector3(1f, 2f, 3f);
        f.Host.RunFrames(3);
        Assert.Equal(new Vector3(1f, 2f, 3f), rig.Transform.Position);
    }

    private static GLUtils Prefs(bool fps, bool manual = false, bool reverted = false)
    {
        var utils = new GameObject("GLUtils").AddComponent<GLUtils>();
        utils.gamePrefs.isFpsCamera = fps;
        utils.gamePrefs.isYAxisManuel = manual;
        utils.gamePrefs.YAxisReverted = reverted;
        return utils;
    }

    /// <summary>The player's robot standing still, its head 3 m up and turned to <paramref name="yaw"/>.</summary>
    private static TestRobot StillRobot(RobotFixture f, bool humanoid = false, Vector3 at = default, float yaw = 0f)
    {
        var row = RobotFixture.Row();
        row.isHumanoid = humanoid;
        var pc = f.Robot(row, at: at);
        pc._rigidbody!.UseGravity = false;
        pc._rigidbody.IsKinematic = true;
        pc.camHeadTrans!.Rotation = Mathx.Euler(0f, yaw, 0f);
        return pc;
    }

    private static float lookDownOf(CameraControl rig) => MathF.Asin(Math.Clamp(-rig.Transform.Forward.Y, -1f, 1f)) * 180f / MathF.PI;

    [Theory]
    // humanoid, manual pitch: where the rig sits from the head, along the head's forward and up.
    [InlineData(false, false, 0f, -1f)]
    [InlineData(false, true, 0f, -1f)]
    [InlineData(true, true, 0f, -1f)]
    [InlineData(true, false, 1f, -2.5f)] // 3 m down, then out of the head by 1 m and up by 0.5 m
    public void FirstPersonViewSitsBelowTheHeadByRobotType(bool humanoid, bool manual, float ahead, float up)
    {
        using var f = new RobotFixture();
        Prefs(fps: true, manual);
        var rig = Rig();
        var pc = StillRobot(f, humanoid, new Vector3(5f, 0f, -4f), yaw: 90f);
        rig.pControl = pc;
        f.Host.RunFrames(2);
        var offset = rig.Transform.Position - pc.camHeadTrans!.Position;
        var fwd = pc.camHeadTrans.Forward;
        Assert.Equal(ahead, Vector3.Dot(offset, fwd), 3);
        Assert.Equal(up, offset.Y, 3);
        Assert.Equal(0f, (offset - fwd * ahead - Vector3.UnitY * up).Length(), 3);
        Assert.Equal(90f, Mathx.ToEuler(rig.Transform.Rotation).Y, 1);
        Assert.Equal(0f, rig.Transform.Forward.Y, 3); // level without a target
    }

    [Theory]
    // zoomed, field of view before the frame, after one frame of 0.02 s and after one of 0.2 s (rate 8 reaches it).
    [InlineData(true, 60f, 55.2f, 30f)]
    [InlineData(false, 30f, 34.8f, 60f)]
    [InlineData(false, 60f, 60f, 60f)]
    public void FirstPersonFieldOfViewEasesTowardTheZoom(bool zoomed, float start, float afterShortFrame, float afterLongFrame)
    {
        foreach (var (frame, expected) in new[] { (0.02f, afterShortFrame), (0.2f, afterLongFrame) })
        {
            using var f = new RobotFixture(frame);
            Prefs(fps: true);
            var rig = Rig();
            rig.pControl = StillRobot(f);
            rig.isZoomed = zoomed;
            rig.cam!.FieldOfView = start;
            f.Host.RunFrames(1);
            Assert.Equal(expected, rig.cam.FieldOfView, 3);
        }
    }

    [Theory]
    // manual pitch held before the frame, reverted axis: the pitch kept, how far down the view looks, how far it moved forward.
    [InlineData(120f, false, 90f, -90f, 0f)]
    [InlineData(-75f, false, -60f, 60f, 3f)]
    [InlineData(-20f, false, -20f, 20f, 1f)]
    [InlineData(-20f, true, -20f, -20f, 1f)]
    [InlineData(30f, true, 30f, 30f, 0f)]
    public void ManualPitchIsClampedAndTurnsTheFirstPersonView(float held, bool reverted, float kept, float lookDown, float forward)
    {
        using var f = new RobotFixture();
        Prefs(fps: true, manual: true, reverted: reverted);
        var rig = Rig();
        var pc = StillRobot(f);
        rig.pControl = pc;
        rig.currentYAngle = held;
        f.Host.RunFrames(1);
        Assert.Equal(kept, rig.currentYAngle);
        Assert.Equal(lookDown, lookDownOf(rig), 1);
        var offset = rig.Transform.Position - (pc.camHeadTrans!.Position - Vector3.UnitY);
        Assert.Equal(forward, Vector3.Dot(offset, pc.camHeadTrans.Forward), 3);
    }

    [Theory]
    // humanoid, target height from the rig (10 m ahead): the automatic pitch settles on the angle past the
    // 20 degree dead zone, and the rig turns by twice it.
    [InlineData(false, -10f, 35.26f - 20f)]
    [InlineData(false, 10f, -(35.26f - 20f))]
    [InlineData(false, -2f, 0f)] // inside the dead zone
    [InlineData(true, -10f, 35.26f - 20f)]
    public void FirstPersonAutomaticPitchFollowsTheLockedTargetAndHoldsHalfASecond(bool humanoid, float height, float settled)
    {
        using var f = new RobotFixture();
        Prefs(fps: true);
        var rig = Rig();
        var pc = StillRobot(f, humanoid);
        rig.pControl = pc;
        var rigAt = pc.camHeadTrans!.Position - Vector3.UnitY * CameraControl.fpsHeadDrop(humanoid, false);
        var target = StillRobot(f, at: new Vector3(30f, 0f, 30f));
        var aim = new GameObject("aim");
        aim.Transform.Position = rigAt + pc.camHeadTrans.Forward * 10f + Vector3.UnitY * height;
        target.targetTrans = aim.Transform;
        pc.targetRobot = target;
        pc.isTargetLocked = true;
        f.Host.RunFrames(100);
        Assert.Equal(settled, rig.currentTargetAngle, 1);
        Assert.Equal(2f * settled, lookDownOf(rig), 1);
        if (humanoid)
        {
            // Leaning over the body by a tenth of the angle below the view.
            var offset = rig.Transform.Position - rigAt;
            Assert.Equal(1f + 0.1f * settled, Vector3.Dot(offset, pc.camHeadTrans.Forward), 2);
            Assert.Equal(0.5f, offset.Y, 2);
        }

        pc.isTargetLocked = false;
        f.Host.RunFrames(20); // 0.4 s: still held
        Assert.Equal(settled, rig.currentTargetAngle, 1);
        f.Host.RunFrames(100);
        Assert.Equal(0f, rig.currentTargetAngle, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void InATeleportEitherViewEasesTowardTheLandingPointHeadHigh(bool fps)
    {
        using var f = new RobotFixture();
        Prefs(fps);
        var rig = Rig();
        var pc = StillRobot(f);
        rig.pControl = pc;
        rig.Transform.Position = Vector3.Zero;
        pc.isInTeleport = true;
        pc.teleportPos = new Vector3(50f, 0f, 0f);
        pc.targetPosition = new Vector3(-40f, 0f, 0f);
        f.Host.RunFrames(1);
        // One frame of 0.02 s at rate 10: a fifth of the way to the landing point plus the head's 3 m.
        Assert.Equal(0f, Vector3.Distance(new Vector3(10f, 0.6f, 0f), rig.Transform.Position), 4);
    }
}
