/*
 * Tests how a wheeled robot steers, drives, drifts, coasts, boosts and rams, and what it shows on
 * clients that do not own it. Most tests settle a robot with standing, write the stick or the
 * wheel control's speeds, then call applySteering and applyThrottle by hand and read the result at
 * once; others leave the robot enabled and let the host run frames. Where both are called
 * applySteering goes first, because it turns the stick into joystickDistance and decides the
 * drift. The stick reaches the robot through the static PlayerControl.keyAxes, which is replaced
 * for each test and put back in Dispose.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Navigation;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>A wheeled robot whose ownership a test decides.</summary>
internal sealed class WheelRobot : PlayerControl
{
    /// <summary>
    /// Gives each robot its own content address and view id. It is raised only once the view id is
    /// set, so both carry the same number, and the next robot's factory is registered under a new
    /// address.
    /// </summary>
    private static int s_next = 7001;
    /// <summary>
    /// Null falls back to the base answer. It is still null while the model is being instantiated,
    /// because make can set it only on the finished object.
    /// </summary>
    public bool? mine;

    public override bool isMine => mine ?? base.isMine;

    public WheelControl wheels => wheelControl!;

    /// <summary>A light wheeled robot at <paramref name="at"/> on the wheels the battle models use, cloned as the spawner does.</summary>
    public static WheelRobot make(RobotFixture f, bool mine = true, Vector3 at = default, RobotTable? row = null, bool bot = false)
    {
        row ??= RobotFixture.Row();
        var address = "Tests/wheelRobot" + s_next;
        // The factory captures row and bot, so the model under this address belongs to this one
        // call.
        Zorbex.Engine.Content.Register(address, () =>
        {
            var root = new GameObject("wheelRobot") { Layer = GameLayers.Robot };
            root.AddComponent<CapsuleCollider>().Radius = 0.9f;
            root.AddComponent<Rigidbody>().Mass = 1000f;
            root.AddComponent<NetworkViewComponent>();
            var pc = root.AddComponent<WheelRobot>();
            pc.robotTable = row;
            pc.isAI = bot;
            // The agent only plans the way; with UpdatePosition off it does not move the
            // transform, which the rigidbody drives.
            if (bot) root.AddComponent<NavMeshAgent>().UpdatePosition = false;
            var camHead = new GameObject("camHead");
            camHead.Transform.SetParent(root.Transform, false);
            camHead.Transform.LocalPosition = new Vector3(0f, 2.5f, 0f);
            pc.camHeadTrans = camHead.Transform;
            RobotModelBuilder.addWheels(root, row, 1f);
            return root;
        });
        var go = Zorbex.Engine.Content.Instantiate(address, at, Quaternion.Identity)!;
        var robot = go.GetComponent<WheelRobot>()!;
        // Ownership, view id and position are all set before Init, so Init already meets the robot
        // as the test wants it.
        robot.mine = mine;
        var view = go.GetComponent<NetworkViewComponent>()!;
        view.ViewId = s_next++;
        view.Observed.Add(robot);
        robot.setPositions(at);
        robot.Init(new SpawnedRobotTable());
        return robot;
    }
}

public class WheeledDriveTests : IDisposable
{
    /// <summary>
    /// A field initializer runs before the constructor body, so this holds the previous delegate
    /// and not the test's own.
    /// </summary>
    private readonly Func<Vector2> _keys = PlayerControl.keyAxes;
    /// <summary>
    /// X is sideways and Y is forward. The delegate reads this field on every call, so a test moves
    /// the stick just by assigning it.
    /// </summary>
    private Vector2 _stick;

    public WheeledDriveTests() => PlayerControl.keyAxes = () => _stick;

    /// <summary>
    /// keyAxes is static and would outlive the test; xUnit disposes the instance after each test,
    /// which keeps this stick out of the next one.
    /// </summary>
    public void Dispose() => PlayerControl.keyAxes = _keys;

    /// <summary>A robot standing on its four wheels on flat ground, its own frame steps off so the test calls them.</summary>
    private static WheelRobot standing(RobotFixture f, bool manual = true, bool bot = false)
    {
        RobotFixture.Ground();
        var pc = WheelRobot.make(f, at: new Vector3(0f, 0.05f, 0f), bot: bot);
        // The robot starts 5 cm up and needs these frames to drop onto its wheels. Throttle acts
        // only on the ground, so a robot that has not settled would spoil the tests that follow;
        // the assertion below stops there instead.
        f.Host.RunFrames(40);
        Assert.All(pc.wheels.colliders, c => Assert.True(c!.IsGrounded));
        // Switched off only after settling. While it is off, host frames still move the physics
        // but the robot's own steering and throttle wait for the test.
        pc.Enabled = !manual;
        return pc;
    }

    private static float horizontalSpeed(Vector3 v) => MathF.Sqrt(v.X * v.X + v.Z * v.Z);

    /// <summary>
    /// 11.547 is 10 divided by the cosine of 30 degrees. Left and right lock give the same radius,
    /// so the sign of the steer does not matter here.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f)]
    [InlineData(1f, 11.547f)]
    [InlineData(-1f, 11.547f)]
    public void TurnRadiusGrowsFromTenMetresToFullLock(float steer, float radius) =>
        Assert.Equal(radius, WheelControl.turnRadius(steer), 3);

    /// <summary>
    /// For (-0.3, 1) the length is 1.044, the sideways share -0.287 and twice that -0.575. A purely
    /// sideways direction would give nearly 2 and is clamped to 1; a zero direction must give 0 and
    /// not a division by zero.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(1f, 0.01f, 1f)]       // sideways only: full lock that way
    [InlineData(-0.3f, 1f, -0.575f)]
    [InlineData(0f, 0f, 0f)]
    public void SteeringIsTwiceTheSidewaysShareOfTheWantedDirection(float x, float z, float steer) =>
        Assert.Equal(steer, WheelControl.steerOf(new Vector3(x, 0f, z)), 3);

    /// <summary>
    /// The limit falls in a straight line, 2.4 - 1.4 * ratio: half speed gives 1.7 and top speed
    /// 1.0. At ratio 2 the line would reach -0.4, so the clamp is what holds it at 1.0.
    /// </summary>
    [Theory]
    [InlineData(0f, 2.4f)]
    [InlineData(0.5f, 1.7f)]
    [InlineData(1f, 1.0f)]
    [InlineData(2f, 1.0f)]   // boosted past top speed the limit stays the top speed's, never below
    public void TurnLimitFallsWithSpeedDownToTheMinimum(float ratio, float limit)
    {
        using var f = new RobotFixture();
        var pc = WheelRobot.make(f);
        // The speed is written directly, so no ground or driving is needed. speedRatio must return
        // the 2 of the last row unclamped; only the turn limit is held.
        pc.wheels.magnitudeSpeed = ratio * pc.wheels.cartopSpeed;
        Assert.Equal(limit, pc.wheels.EvaluateSpeedToTurn(), 3);
        Assert.Equal(ratio, pc.wheels.speedRatio, 3);
    }

    /// <summary>
    /// The throttle comes from the deflection in both axes, which is why the first row has full
    /// throttle although its forward share is 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 1f)]       // a sideways key alone drives off at full lock
    [InlineData(0f, 0.2f, 0.2f, 0f)]   // a small deflection is a small throttle
    [InlineData(0f, 0.3f, 1f, 0f)]     // beyond a quarter it is full throttle
    public void StickGivesSteeringAndThrottle(float h, float v, float throttle, float steer)
    {
        using var f = new RobotFixture();
        var pc = standing(f);
        _stick = new Vector2(h, v);
        pc.wheels.applySteering();
        Assert.Equal(throttle, pc.joystickDistance, 4);
        Assert.Equal(steer, pc.wheels.steer, 2);
    }

    /// <summary>
    /// The middle row fixes the boundary: at exactly 0.35 of top speed there is no drift yet.
    /// </summary>
    [Theory]
    [InlineData(0.40f, true)]
    [InlineData(0.35f, false)]
    [InlineData(0.30f, false)]
    public void FullLockDriftsOnlyAboveThirtyFivePercentOfTopSpeed(float share, bool drifts)
    {
        using var f = new RobotFixture();
        var pc = standing(f);
        var w = pc.wheels;
        // Only the stored speed is raised while the body stays at rest, so the rotation checked
        // below cannot come from driving through a curve.
        w.magnitudeSpeed = share * w.cartopSpeed;
        _stick = new Vector2(1f, 0f);
        var before = pc.Transform.Rotation;
        w.applySteering();
        Assert.Equal(drifts, w.drifting);
        Assert.Equal(drifts ? 1f : 0f, pc.driftCoef);
        // Standing still, only the drift turns the robot.
        Assert.Equal(drifts, Mathx.Angle(before, pc.Transform.Rotation) > 0.1f);
        // robotFlags packs several states into one number, so the drift bit is masked out before
        // it is compared.
        Assert.Equal(drifts, (pc.robotFlags() & (int)PlayerControl.MULTI_FLAGS.FLAG_DRIFT) != 0);
    }

    [Fact]
    public void DriftKeepsTheVelocityAndGripReturnsWithinASecond()
    {
        using var f = new RobotFixture();
        var pc = standing(f, manual: false);
        _stick = new Vector2(0f, 1f);
        // Long enough at full throttle to reach top speed, well above the share at which full lock
        // starts a drift.
        f.Host.RunSeconds(2.5f);
        var w = pc.wheels;
        Assert.InRange(w.magnitudeSpeed, 0.95f * w.cartopSpeed, 1.05f * w.cartopSpeed);

        // The robot is switched off so that a single applyThrottle can be seen alone: in a drift
        // it must leave the velocity exactly as it was.
        pc.Enabled = false;
        _stick = new Vector2(1f, 0f);
        w.applySteering();
        Assert.True(w.drifting);
        var v = pc._rigidbody!.Velocity;
        w.applyThrottle();
        Assert.Equal(v, pc._rigidbody.Velocity);
        f.Host.Step();
        pc.Enabled = true;
        f.Host.RunSeconds(0.3f);
        Assert.True(w.drifting);
        // The heading swung while the body kept sliding the old way.
        Assert.True(Vector3.Dot(Vector3.Normalize(pc._rigidbody.Velocity), pc.Transform.Forward) < 0.95f);

        // One second of decay on the front wheels; a front wheel lifted in the slide adds a few frames.
        _stick = new Vector2(0f, 1f);
        // The stick now points straight ahead, which ends full lock and lets the drift run out.
        f.Host.RunSeconds(1.3f);
        Assert.False(w.drifting);
        Assert.Equal(0f, pc.driftCoef);
        var now = pc._rigidbody.Velocity;
        // The vertical part is removed so that suspension movement does not count. Above 0.99 the
        // velocity lies within about 8 degrees of the heading; the 0.95 during the slide stood for
        // more than 18.
        Assert.True(Vector3.Dot(Vector3.Normalize(now with { Y = 0f }), pc.Transform.Forward) > 0.99f, now.ToString());
    }

    [Fact]
    public void ReleasedThrottleCoastsDownAsALerp()
    {
        using var f = new RobotFixture();
        var pc = standing(f);
        var w = pc.wheels;
        // With the stick released, one call moves the speed towards 0 by the share dt: a frame of
        // 0.02 s would turn 8 into 7.84. The body takes the new speed in the same call, so no
        // physics step is needed before reading it.
        w.currentSpeed = 8f;
        var dt = Time.DeltaTime;
        _stick = Vector2.Zero;
        w.applySteering();
        w.applyThrottle();
        Assert.Equal(8f * (1f - dt), w.currentSpeed, 4);
        Assert.Equal(8f * (1f - dt), horizontalSpeed(pc._rigidbody!.Velocity), 3);
    }

    [Fact]
    public void BoostDoublesTopSpeedAndQuadruplesAccelerationOnlyWithTheRearAxleDown()
    {
        using var f = new RobotFixture();
        var pc = standing(f);
        var w = pc.wheels;
        var dt = Time.DeltaTime;
        // Boost alone counts as full throttle, although the stick is at zero.
        pc.isFly = true;
        _stick = Vector2.Zero;
        w.applySteering();
        w.applyThrottle();
        Assert.Equal(1f, pc.joystickDistance);
        // The car starts from rest, so the speed after one call is exactly one frame of
        // acceleration, four times the normal one.
        Assert.Equal(4f * w.carAcce * dt, w.currentSpeed, 4);

        // Held on the flight control, the car runs up to twice its top speed.
        pc.Enabled = true;
        pc.flyActive = true;
        f.Host.RunSeconds(2f);
        Assert.InRange(horizontalSpeed(pc._rigidbody!.Velocity), 1.9f * w.cartopSpeed, 2.01f * w.cartopSpeed);

        // No fuel left: back to the normal top speed.
        pc.flyActive = false;
        // Fuel is counted as used, so setting it to the capacity empties the tank. With the stick
        // held forward the speed must then sink from double back to the normal top.
        pc.usedFuel = pc.fuelCapacity;
        _stick = new Vector2(0f, 1f);
        f.Host.RunSeconds(3f);
        Assert.InRange(horizontalSpeed(pc._rigidbody.Velocity), 0.95f * w.cartopSpeed, 1.05f * w.cartopSpeed);
    }

    [Fact]
    public void InTheAirNeitherThrottleNorBoostDrive()
    {
        using var f = new RobotFixture();
        var pc = WheelRobot.make(f, at: new Vector3(0f, 200f, 0f));
        // One step lets the wheel colliders find out that nothing is below them before they are
        // asked.
        f.Host.Step();
        pc.Enabled = false;
        var w = pc.wheels;
        Assert.All(w.colliders, c => Assert.False(c!.IsGrounded));
        // The horizontal part (3, 4) has length 5, the value both speeds must show below; the fall
        // of -2 is left out. The velocity itself must not change, even with boost and full stick.
        pc._rigidbody!.Velocity = new Vector3(3f, -2f, 4f);
        pc.isFly = true;
        _stick = new Vector2(0f, 1f);
        w.applySteering();
        w.applyThrottle();
        Assert.True(w.isFlying);
        Assert.Equal(new Vector3(3f, -2f, 4f), pc._rigidbody.Velocity);
        Assert.Equal(5f, w.currentSpeed, 4);
        Assert.Equal(5f, w.magnitudeSpeed, 4);
    }

    [Theory]
    [InlineData(RobotMatchState.WAIT_FOR_PLAY)]
    [InlineData(RobotMatchState.SESSION_END)]
    public void OutsidePlayOnlyTheVerticalVelocityIsKept(RobotMatchState state)
    {
        using var f = new RobotFixture();
        var pc = standing(f);
        // Changed only after the robot has settled, so the state acts on nothing but the call
        // below.
        f.Match.currentGameState = state;
        pc._rigidbody!.Velocity = new Vector3(5f, -1f, 3f);
        _stick = new Vector2(0f, 1f);
        pc.wheels.applyThrottle();
        // The stick is fully forward, yet both horizontal parts go to 0; keeping Y lets a robot
        // that is still falling go on falling.
        Assert.Equal(new Vector3(0f, -1f, 0f), pc._rigidbody.Velocity);
    }

    [Fact]
    public void ABotsAgentFarAheadIsPulledBackInFrontOfTheRobot()
    {
        using var f = new RobotFixture();
        var pc = standing(f, bot: true);
        var agent = pc.nmAgent!;
        var pos = pc.Transform.Position;
        agent.NextPosition = pos + new Vector3(0f, 0f, 25f);
        // Sets the timer of the distance check so that the check takes place within this one
        // applyThrottle call.
        pc.checkNmaDistDelay = 0.15f;
        pc.wheels.applyThrottle();
        Assert.Equal(pos.X, agent.NextPosition.X, 3);
        // From 25 ahead the agent is set back to 3 in front of the robot, along its forward
        // direction.
        Assert.Equal(pos.Z + 3f * pc.Transform.Forward.Z, agent.NextPosition.Z, 2);
        // The stick is at zero and applySteering was not called, so this throttle is the bot's
        // own.
        Assert.Equal(1f, pc.joystickDistance);

        agent.NextPosition = pos + new Vector3(0f, 0f, 15f);
        pc.checkNmaDistDelay = 0.15f;
        // Health is counted as used, so this leaves the bot with none. Its agent, 15 ahead, stays
        // where it is.
        pc.usedHealth = pc.healthCapacity;
        pc.wheels.applyThrottle();
        Assert.Equal(pos.Z + 15f, agent.NextPosition.Z, 2);
        Assert.Equal(0f, pc.joystickDistance);   // a dead bot does not drive
    }

    [Theory]
    [InlineData(GameLayers.Ground, true)]
    [InlineData(GameLayers.MetalGround, true)]
    [InlineData(LayerMask.Default, false)]
    public void TheRamOnAGroundLayerWallBacksTheRobotOff(int layer, bool reverses)
    {
        using var f = new RobotFixture();
        var pc = standing(f, manual: false);
        var wall = Primitives.Create(PrimitiveType.Cube, "wall");
        wall.Layer = layer;
        // The wall is 1 thick, so its near face lies at z 8.5; 4 high and centred at 2, it stands
        // on the ground in the robot's way.
        wall.Transform.Position = new Vector3(0f, 2f, 9f);
        wall.Transform.LocalScale = new Vector3(12f, 4f, 1f);
        _stick = new Vector2(0f, 1f);
        var w = pc.wheels;
        // collFixDelay is above 0 while the robot backs off. RunUntil tells whether that happened
        // within 3 s, which is the expected difference between the layers.
        var hit = f.Host.RunUntil(() => w.collFixDelay > 0f, 3f);
        Assert.Equal(reverses, hit);
        if (!reverses)
        {
            // On the other layer the wall is only an obstacle: the robot is held before its near
            // face and no reverse starts.
            Assert.True(pc.Transform.Position.Z < 8.5f);
            return;
        }
        Assert.InRange(w.collPoint.Z, 8f, 9f);
        f.Host.RunSeconds(0.1f);
        // The stick still points forward, so a velocity against the heading can only come from
        // backing off.
        Assert.True(Vector3.Dot(pc._rigidbody!.Velocity, pc.Transform.Forward) < -0.5f, pc._rigidbody.Velocity.ToString());
        f.Host.RunSeconds(0.2f);
        // By 0.3 s after the hit the delay has run out and the stick has control again.
        Assert.Equal(0f, w.collFixDelay);
    }

    [Fact]
    public void OtherClientsSpinTheWheelsAndRaiseDustButDoNotSteer()
    {
        using var f = new RobotFixture();
        var pc = standing(f);
        var w = pc.wheels;
        pc.mine = false;
        // The body is at rest and this velocity has length 4, so the 4 read from wheel3RotSpeed
        // shows that the wheels of a robot owned elsewhere turn by lastLerpVelocity.
        pc.lastLerpVelocity = new Vector3(4f, 0f, 0f);
        pc._rigidbody!.Velocity = Vector3.Zero;
        pc.driftingNet = true;
        var spinBefore = w.wheels[2]!.LocalRotation;
        var holderBefore = w.wheelsContainers[0]!.LocalRotation;
        // Full lock on the local stick must leave steer at 0 and the wheel holder unturned, as
        // this client does not own the robot.
        _stick = new Vector2(1f, 0f);
        w.applySteering();
        w.applySteering();
        Assert.Equal(4f, w.wheel3RotSpeed, 4);
        Assert.True(Mathx.Angle(spinBefore, w.wheels[2]!.LocalRotation) > 1f);
        Assert.Equal(holderBefore, w.wheelsContainers[0]!.LocalRotation);
        Assert.Equal(0f, w.steer);
        // The visible wheel must sit exactly at its collider's pose, so it follows the suspension
        // on this client too.
        w.colliders[1]!.GetWorldPose(out var pose, out _);
        Assert.Equal(pose, w.wheels[1]!.Position);
        Assert.All(w.wheelSmokePsList, ps => Assert.True(ps!.EmissionEnabled));

        // The smoke follows driftingNet both ways and stops at the next applySteering.
        pc.driftingNet = false;
        w.applySteering();
        Assert.All(w.wheelSmokePsList, ps => Assert.False(ps!.EmissionEnabled));
    }

    [Fact]
    public void TheOwnersFrontWheelsCounterSteerInADrift()
    {
        using var f = new RobotFixture();
        var pc = standing(f);
        var w = pc.wheels;
        _stick = new Vector2(1f, 0f);
        w.applySteering();
        Assert.True(w.steerAnim > 0f);
        Assert.True(w.wheelsContainers[0]!.LocalEulerAngles.Y is > 0f and < 90f);
        Assert.Equal(w.wheelsContainers[0]!.LocalRotation, w.wheelsContainers[1]!.LocalRotation);
        // Cleared so that the sign read below comes from the drift alone and not from the steering
        // before it.
        w.steerAnim = 0f;
        w.magnitudeSpeed = w.cartopSpeed;
        w.applySteering();
        Assert.True(w.drifting);
        // The stick still points right, which gave a positive value before; in the drift the front
        // wheels turn the other way.
        Assert.True(w.steerAnim < 0f);
    }

    [Fact]
    public void TheBattleModelOfAWheeledDesignDrivesOnItsWheels()
    {
        using var f = new RobotFixture();
        // Models are looked up by address, so they must be registered before Instantiate.
        RobotContent.registerAll();
        // First throws when no design has wheels, so the test cannot pass without checking one.
        var row = RobotModelBuilder.designRows().First(r => RobotModelBuilder.kindOf(r.ResName).wheels);
        var go = Zorbex.Engine.Content.Instantiate(row.ModelAddress, Vector3.Zero, Quaternion.Identity)!;
        var pc = go.GetComponent<PlayerControl>()!;
        Assert.True(pc.hasWheels);
        Assert.NotNull(pc.wheelControl);
        Assert.All(pc.wheelControl!.colliders, Assert.NotNull);
        Assert.All(pc.wheelControl.wheels, Assert.NotNull);
        Assert.All(pc.wheelControl.wheelSmokePsList, Assert.NotNull);
        Assert.Equal(RobotModelBuilder.carSettingsOf(row.robotType).topSpeed, pc.wheelControl.cartopSpeed);
        // The tyres are not body paint.
        Assert.DoesNotContain(go.GetComponentsInChildren<Renderer>(true), r => r.GameObject.Name.StartsWith("robotWheel", StringComparison.Ordinal));
    }
}
