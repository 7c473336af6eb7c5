using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;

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
}
