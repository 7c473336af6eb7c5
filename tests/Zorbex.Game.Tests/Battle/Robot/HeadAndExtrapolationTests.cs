/*
 * Covers head yaw, the first-person view and the movement of remote robots between network
 * updates. PlayerControl takes its touches and camera preference from static delegates, so the
 * constructor points the touches at this class's own list and Dispose puts both delegates back for
 * later tests. The pure helpers are checked by value; the other tests build a robot with
 * MovingRobot.make and call head, view, readStream or extrapolate themselves instead of running
 * frames. In the stream tests readStream has to come before extrapolate, since it supplies the
 * sample that extrapolate moves towards.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Input;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Robot;

public class HeadAndExtrapolationTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this holds the delegate from before
    /// the replacement.
    /// </summary>
    private readonly Func<IReadOnlyList<Touch>> _touches = PlayerControl.touches;
    private readonly Func<bool> _fps = PlayerControl.isFpsCamera;
    /// <summary>
    /// The touch delegate reads this field at each call, so a test may assign a whole new list and
    /// the next head() sees it.
    /// </summary>
    private List<Touch> _fingers = new();

    public HeadAndExtrapolationTests() => PlayerControl.touches = () => _fingers;

    public void Dispose()
    {
        PlayerControl.touches = _touches;
        PlayerControl.isFpsCamera = _fps;
    }

    /// <summary>
    /// The sum is brought back into one turn: 179 + 3 = 182 becomes 182 - 360 = -178. In the last
    /// row -170 - 3600 = -3770 needs ten turns added, so taking off a single turn would not pass.
    /// </summary>
    [Theory]
    [InlineData(179f, 3f, -178f)]
    [InlineData(-179f, -3f, 178f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(-170f, -3600f, -170f)] // ten turns to the left stay bounded
    public void HeadAngleWrapsIntoOneTurn(float angle, float delta, float expected) =>
        Assert.Equal(expected, PlayerControl.wrapUpAngle(angle, delta), 3);

    [Fact]
    public void RightHalfDragTurnsTheHeadHalfAsFarWhenZoomed()
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        // With half the screen at 640, the touch at x = 200 lies on the left and must not turn the
        // head, while the one at x = 900 lies on the right.
        pc.halfScreenWidth = 640f;
        pc.scnCoefW = 1f;
        _fingers = [new Touch(1, new Vector2(200f, 300f), new Vector2(50f, 0f), TouchPhase.Moved)];
        pc.head();
        Assert.Equal(0f, pc.upAngle);

        _fingers = [new Touch(1, new Vector2(900f, 300f), new Vector2(50f, 0f), TouchPhase.Moved)];
        pc.head();
        Assert.Equal(10f, pc.upAngle, 3); // 50 px x 0.2
        Assert.Equal(10f, Mathx.ToEuler(pc.camHeadTrans!.Rotation).Y, 2);

        pc.cameraControl = new GameObject("cam").AddComponent<CameraControl>();
        pc.cameraControl.isZoomed = true;
        // The same finger list is read again, so the same 50 px count a second time, now at half
        // the rate: 10 + 50 x 0.1 = 15.
        pc.head();
        Assert.Equal(15f, pc.upAngle, 3);
    }

    [Fact]
    public void RemoteHeadTurnsTheShortWay()
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f, mine: false);
        pc.upAngle = 170f;
        pc.extrapolatedUpAngle = -170f;
        pc.head();
        // Repeat maps the angle into 0 to 360, so a result past the wrap such as -175 reads as
        // 185. From 170 the short way to -170 goes up to 190; the long way would fall below 170.
        var a = Mathx.Repeat(pc.upAngle, 360f);
        Assert.InRange(a, 170.01f, 190f);
    }

    [Fact]
    public void FirstPersonHidesTheBodyMovesTheGunsAndEndsOnDeath()
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        var slot = new GameObject("gunSlot1");
        slot.Transform.SetParent(pc.headTrans, false);
        // An off-centre pose, so that the check after death can tell a restored slot from one left
        // at zero.
        slot.Transform.LocalPosition = new Vector3(-1f, 0.5f, 0.1f);
        pc.gunSlotTransforms[0] = slot.Transform;
        var body = Primitives.Create(PrimitiveType.Cube, "robotTorso", collider: false);
        body.Transform.SetParent(pc.Transform, false);
        pc.robotRenderers.Add(body.GetComponent<Renderer>()!);

        PlayerControl.isFpsCamera = () => true;
        pc.view();
        Assert.True(pc.isInFpsMode);
        Assert.False(pc.robotRenderers[0].Enabled);
        Assert.Same(pc.camHeadTrans, slot.Transform.Parent);
        Assert.Equal(1f + pc.fpsZCoef[0], slot.Transform.LocalPosition.Z, 4);

        // The camera preference still says first person here, so death alone has to end the view.
        pc.isDead = true;
        pc.view();
        Assert.False(pc.isInFpsMode);
        Assert.True(pc.robotRenderers[0].Enabled);
        Assert.Same(pc.headTrans, slot.Transform.Parent);
        Assert.Equal(new Vector3(-1f, 0.5f, 0.1f), slot.Transform.LocalPosition);
    }

    [Theory]
    [InlineData(RobotMatchState.WAIT_FOR_PLAY, false, false, false)]
    [InlineData(RobotMatchState.PLAY, true, false, false)]   // pyroblast
    [InlineData(RobotMatchState.PLAY, false, true, false)]   // melee
    [InlineData(RobotMatchState.PLAY, false, false, true)]
    public void FirstPersonOnlyInPlayWithoutAnAttackView(RobotMatchState state, bool pyro, bool melee, bool wanted)
    {
        using var f = new RobotFixture();
        f.Match.currentGameState = state;
        var pc = MovingRobot.make(f);
        PlayerControl.isFpsCamera = () => true;
        pc.isPyroblastAbility = pyro;
        pc.isMeleeAbility = melee;
        Assert.Equal(wanted, pc.wantsFirstPerson());
    }

    [Fact]
    public void HumanoidKeepsItsFirstTwoSlotsInFirstPerson()
    {
        using var f = new RobotFixture();
        var row = RobotFixture.Row();
        row.isHumanoid = true;
        var pc = MovingRobot.make(f, row);
        var slots = new Transform[4];
        for (var i = 0; i < 4; i++)
        {
            slots[i] = new GameObject("slot" + i).Transform;
            slots[i].SetParent(pc.headTrans, false);
            pc.gunSlotTransforms[i] = slots[i];
        }
        // Slots of index 2 and 3 move to the robot's own transform, not to the camera head that
        // takes the slot in the non-humanoid test.
        PlayerControl.isFpsCamera = () => true;
        pc.view();
        Assert.Same(pc.headTrans, slots[0].Parent);
        Assert.Same(pc.headTrans, slots[1].Parent);
        Assert.Same(pc.Transform, slots[2].Parent);
        Assert.Same(pc.Transform, slots[3].Parent);
    }

    /// <summary>
    /// The last step is scaled by the lag and added: 20 + (20 - 10) x 0.1 = 21. Across the wrap the
    /// step from 170 to -170 counts as +20, not -340, so half of it gives -170 + 10 = -160.
    /// </summary>
    [Theory]
    [InlineData(10f, 20f, 0.1f, 21f)]
    [InlineData(170f, -170f, 0.5f, -160f)] // across the wrap: the last step was +20
    public void HeadYawIsPredictedFromTheLastStep(float older, float last, float lag, float expected) =>
        Assert.Equal(expected, PlayerControl.predictUpAngle(last, older, lag), 3);

    [Fact]
    public void WithNoLagTheBlendIsCompleteInsteadOfNaN()
    {
        // A lag of zero leaves nothing to divide the elapsed time by, so the whole way to the
        // target must be taken.
        var p = PlayerControl.extrapolatedPosition(Vector3.Zero, Vector3.Zero, new Vector3(1f, 0f, 0f), 2f, 3f, 0.02f, 0f, 0.02f);
        Assert.Equal(new Vector3(1f, 0f, 0f), p);
        // Fast robots chase at their own speed.
        var q = PlayerControl.extrapolatedPosition(Vector3.Zero, Vector3.Zero, new Vector3(10f, 0f, 0f), 20f, 3f, 0.02f, 0.1f, 0.02f);
        // A speed of 20 over a 0.02 s step covers 0.4 of the 10 m gap.
        Assert.Equal(0.4f, q.X, 4);
    }

    /// <summary>
    /// An owner walking or flying in a straight line streams every 0.1 s with jittered latency and
    /// about a quarter of its updates lost; the remote copy must stay near the truth and never stall or jump away.
    /// </summary>
    [Theory]
    [InlineData(2f)]
    [InlineData(20f)]
    public void RemoteRobotStaysNearTheOwnerUnderJitterAndLoss(float speed)
    {
        using var f = new RobotFixture();
        var remote = MovingRobot.make(f, mine: false);
        // Without gravity and as a kinematic body, the robot is moved by extrapolate alone.
        remote._rigidbody!.UseGravity = false;
        remote._rigidbody.IsKinematic = true;
        // The fixed seed repeats the same latencies in each run, so a failure can be reproduced.
        var rnd = new Random(7);
        var velocity = new Vector3(speed, 0f, 0f);
        var dt = 0.02f;
        var t = 0f;
        remote.clock = 100.0;
        var worst = 0f;
        for (var update = 0; update < 60; update++)
        {
            var truth = velocity * t;
            // Every fifth update is lost, and now and then two in a row.
            if (update % 5 != 4 && update % 17 != 5)
            {
                var latency = 0.03 + rnd.NextDouble() * 0.07;
                var values = new List<object?> { truth, new Vector2(0f, 0f), velocity, new Vector2(0f, -1f), 0L, -1 };
                remote.readStream(RobotFixture.Stream(false, values), remote.clock.Value - latency, remote.clock.Value);
            }
            // Five steps of 0.02 s fill the 0.1 s between two updates.
            for (var s = 0; s < 5; s++)
            {
                remote.extrapolate();
                t += dt;
                remote.clock += dt;
                // No frame loop runs here, so the test counts the delay down itself, stopping at
                // zero.
                remote.readDataDelay = MathF.Max(0f, remote.readDataDelay - dt);
                var shown = remote._rigidbody.Position;
                Assert.False(float.IsNaN(shown.X));
                // The first four updates, 0.4 s, are left out while the copy catches up.
                if (update > 3) worst = MathF.Max(worst, Vector3.Distance(shown, velocity * t));
            }
        }
        Assert.False(remote.isOfflink);
        // A straight line is predicted: what is left is the blend's and the chase's lag of a step or two.
        Assert.True(worst <= speed * 0.1f + 0.2f, $"worst error {worst} m at {speed} m/s");
    }

    [Fact]
    public void AStalledStreamMarksTheRobotCutOffThenSnapsBack()
    {
        using var f = new RobotFixture();
        var remote = MovingRobot.make(f, mine: false);
        var values = new List<object?> { new Vector3(60f, 0f, 0f), Vector2.Zero, new Vector3(2f, 0f, 0f), new Vector2(0f, -1f), 0L, -1 };
        // The sample is already 0.6 s old when it arrives, which is enough for a single
        // extrapolate to mark the robot as cut off.
        remote.readStream(RobotFixture.Stream(false, values), f.Client.Time - 0.6, f.Client.Time);
        remote.extrapolate();
        Assert.True(remote.isOfflink);
        Assert.Equal(0.25f, remote.readDataDelay);
        Assert.Equal(Vector3.Zero, remote.lastVelocity);

        // The stream comes back: the robot jumps to the reported place and is no longer cut off.
        remote.readDataDelay = 0f;
        // Zero velocity and zero age leave nothing to predict, so the expected place is the
        // reported 60 m exactly, reached in one call.
        values = new List<object?> { new Vector3(60f, 0f, 0f), Vector2.Zero, Vector3.Zero, new Vector2(0f, -1f), 0L, -1 };
        remote.readStream(RobotFixture.Stream(false, values), f.Client.Time, f.Client.Time);
        remote.extrapolate();
        Assert.False(remote.isOfflink);
        Assert.Equal(60f, remote._rigidbody!.Position.X, 3);
    }
}
