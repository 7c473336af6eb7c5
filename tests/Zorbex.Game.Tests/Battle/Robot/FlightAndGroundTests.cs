/*
 * Checks how PlayerControl flies, burns fuel, jumps, senses the ground and lands. Most tests set
 * the robot's state fields by hand and call one step method directly, so the host is advanced only
 * where physics or timers must act. Height above ground enters through onGroundHit, which updates
 * the airborne flags, and applyCheckGroundLocalJobs then handles the landing, so the two are
 * called in that order. Static hooks and settings on PlayerControl are shared between tests and
 * are reset in finally blocks.
 */
using System.Numerics;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Tests.Battle.Robot;

public class FlightAndGroundTests
{
    /// <summary>
    /// The level-flight rows fit base × h with h = 1 - distance / ceiling. At 1 m under 25 m, h is
    /// 0.96 and base 50 gives 48; at 20 m, h is 0.2 and base 5 gives 1. At the ceiling h is 0,
    /// whatever the base.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 25f, 48f)]          // near the ground: h = 0.96, full base
    [InlineData(25f, 0f, 25f, 0f)]          // the ceiling
    [InlineData(10f, 0f, 10f, 0f)]          // the ceiling inside a low space
    [InlineData(20f, 6f, 25f, 1f)]          // high and rising fast: base 5
    [InlineData(1f, -30f, 25f, 48f * 21f)]  // sinking fast: 21 times the lift
    [InlineData(1f, 15f, 25f, 0f)]          // already rising past 14 m/s
    public void ThrustTable(float groundDistance, float vy, float ceiling, float thrust) =>
        Assert.Equal(thrust, PlayerControl.flightThrust(groundDistance, vy, ceiling), 3);

    /// <summary>
    /// One call covers a 0.1 s frame, so flying costs 10 × 0.1 = 1. The dashing call then costs 50
    /// × 0.1 = 5 on top, which makes 6.
    /// </summary>
    [Fact]
    public void FuelBurnsTenPerSecondFlyingAndFiftyDashing()
    {
        using var f = new RobotFixture(0.1f);
        var pc = MovingRobot.make(f);
        f.Host.Step();
        pc.isFly = true;
        pc.rockets();
        Assert.Equal(1f, pc.usedFuel, 4);
        // The rocket object is optional: a robot without one passes, but one that has it must show
        // it while flying.
        Assert.True(pc.jumpRocket is null || pc.jumpRocket.ActiveSelf);
        pc.isDashAbility = true;
        pc.rockets();
        Assert.Equal(6f, pc.usedFuel, 4);
    }

    [Fact]
    public void AnEmptyTankEndsTheFlightAndFlyingLiftsTheRobot()
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f, at: new Vector3(0f, 5f, 0f));
        var body = pc._rigidbody!;
        pc.flyActive = true;
        pc.groundDistance = 1f;
        pc.fly();
        Assert.True(pc.isFly);
        // fly() only applies the thrust; the velocity changes when the physics step runs, so the
        // host must step before it is read.
        f.Host.Step();
        Assert.True(body.Velocity.Y > 0f, body.Velocity.ToString());

        // usedFuel counts upwards, so the tank is empty once it reaches fuelCapacity. Gravity is
        // switched off first so that finding it on proves that ending the flight restored it.
        pc.usedFuel = pc.fuelCapacity;
        body.UseGravity = false;
        pc.fly();
        Assert.False(pc.isFly);
        Assert.False(pc.flyActive);
        Assert.True(body.UseGravity);
    }

    /// <summary>
    /// The boost ends on two conditions. The power drains from 400 to 0 over 20 × 0.02 = 0.4 s,
    /// about 20 a call, but the ability lasts until the body no longer rises.
    /// </summary>
    [Fact]
    public void AJumpBoostRunsOutInFourTenthsAndEndsWhenTheRiseStops()
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        pc.flyActive = pc.isJumpAbility = true;
        pc.jumpPower = 400f;
        var body = pc._rigidbody!;
        body.Velocity = new Vector3(0f, 5f, 0f);
        // No host step runs inside the loop, so gravity cannot slow the body and it still counts
        // as rising when the power is gone.
        for (var i = 0; i < 20; i++) pc.fly(); // 20 steps of 0.02 s
        Assert.Equal(0f, pc.jumpPower);
        Assert.True(pc.isJumpAbility); // still rising
        body.Velocity = Vector3.Zero;
        pc.fly();
        Assert.False(pc.isJumpAbility);
        Assert.False(pc.flyActive);
        Assert.Equal(0.01f, body.Drag);
    }

    /// <summary>
    /// zeroGround has its own limit of 1.5, flying or not, so a flying robot at 0.3 is in the air
    /// and at zero ground together. The layer is stored in either case.
    /// </summary>
    [Theory]
    [InlineData(true, 0.25f, false)]
    [InlineData(true, 0.3f, true)]    // a flying robot counts as grounded only at 0.26
    [InlineData(false, 2.9f, false)]  // a walking robot counts as grounded up to 3
    [InlineData(false, 3.1f, true)]
    public void GroundedThresholds(bool flying, float distance, bool inAir)
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        pc.isFly = flying;
        pc.onGroundHit(distance, 8, Vector3.Zero);
        Assert.Equal(inAir, pc.isInAir);
        Assert.Equal(distance <= 1.5f, pc.zeroGround);
        Assert.Equal(8, pc.currentGroundLayerId);
    }

    /// <summary>
    /// The speed kept is the horizontal length √(3² + 4²) = 5; including the fall of -1 would give
    /// about 5.1.
    /// </summary>
    [Fact]
    public void LeavingTheGroundKeepsTheHorizontalSpeed()
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        pc._rigidbody!.Velocity = new Vector3(3f, -1f, 4f);
        pc.onGroundHit(5f, 0, Vector3.Zero);
        Assert.True(pc.isInAir);
        Assert.Equal(5f, pc.currentFlySpeed, 4);
    }

    /// <summary>
    /// The first onGroundHit sets the height of the fall and the second, at 1 m, the touch-down.
    /// isFly is cleared in between, so the flight has to be remembered from the airborne call. In
    /// the last row 2 m is within walking ground range, yet the landing is hard because the match
    /// has not started.
    /// </summary>
    [Theory]
    [InlineData(false, 2, RobotMatchState.PLAY, 10f, false)]
    [InlineData(false, 2, RobotMatchState.PLAY, 16f, true)]           // a fall from above 15
    [InlineData(true, 1, RobotMatchState.PLAY, 5f, true)]             // a flight, shading level 1
    [InlineData(true, 0, RobotMatchState.PLAY, 5f, false)]            // a flight, lowest shading
    [InlineData(false, 0, RobotMatchState.WAIT_FOR_PLAY, 2f, true)]   // dropping in at the start
    public void HardLandingRules(bool wasFlying, int shading, RobotMatchState state, float height, bool hard)
    {
        using var f = new RobotFixture();
        var old = PlayerControl.shadingQualityLevel;
        PlayerControl.shadingQualityLevel = () => shading;
        var hits = 0;
        void onHit(int id, int leg) => hits++;
        PlayerControl.onLegHitToGround += onHit;
        try
        {
            f.Match.currentGameState = state;
            var pc = MovingRobot.make(f);
            pc.isFly = wasFlying;
            pc.onGroundHit(height, 0, Vector3.Zero);
            pc.isFly = false;
            // hitGroundState is static, so it is cleared right before the touch-down to keep an
            // earlier value out of the result.
            CameraControl.hitGroundState = 0;
            pc.onGroundHit(1f, 0, Vector3.Zero);
            pc.applyCheckGroundLocalJobs(false);
            Assert.Equal(hard ? 1 : 0, hits);
            Assert.Equal(hard ? 1 : 0, CameraControl.hitGroundState);
            // Once on the ground nothing more happens.
            pc.applyCheckGroundLocalJobs(true);
            Assert.Equal(hard ? 1 : 0, hits);
        }
        finally
        {
            PlayerControl.onLegHitToGround -= onHit;
            PlayerControl.shadingQualityLevel = old;
        }
    }

    /// <summary>
    /// Two landing calls in a row must send only one finish, because the first clears
    /// isSmashAbility.
    /// </summary>
    [Fact]
    public void ASmashEndsAtTheFirstTouchDownOnceAndFreezesForHalfASecond()
    {
        using var f = new RobotFixture(0.1f);
        var sent = 0;
        PlayerControl.finishSmashAbility = (_, _, _) => sent++;
        try
        {
            var pc = MovingRobot.make(f);
            pc.Enabled = true;
            pc.isSmashAbility = true;
            pc.onGroundHit(1f, 0, Vector3.Zero);
            pc.applyCheckGroundLocalJobs(false);
            pc.applyCheckGroundLocalJobs(false);
            Assert.Equal(1, sent);
            Assert.False(pc.isSmashAbility);
            Assert.False(pc.isMovementEnabled);
            // Seven frames of 0.1 s pass the half-second freeze with some slack.
            f.Host.RunSeconds(0.7f);
            Assert.True(pc.isMovementEnabled);
        }
        finally
        {
            PlayerControl.finishSmashAbility = null;
        }
    }

    /// <summary>
    /// The ground ends at x = ±100, so a robot at x = 500 has nothing below it, while the last
    /// standing point at x = 90 does. It still counts as in the air after being moved, until the
    /// next probe.
    /// </summary>
    [Fact]
    public void ARobotOverAHoleIsPutBackOnTheGroundBelowWhereItLastStood()
    {
        using var f = new RobotFixture();
        RobotFixture.Ground(); // 200 m across around the origin
        var pc = MovingRobot.make(f, at: new Vector3(500f, -30f, 0f));
        pc.lastGroundedTransPos = new Vector3(90f, 0f, 10f);
        f.Host.Step();
        pc.ground();
        Assert.True(pc.isInAir);
        Assert.False(pc.zeroGround);
        var p = pc.Transform.Position;
        Assert.InRange(p.X, 80f, 100f);
        Assert.InRange(p.Y, -0.5f, 0.5f);

        // On the ground again the probe finds it.
        pc.Transform.Position = new Vector3(0f, 0f, 0f);
        // Body and transform are moved together, and the body is made kinematic so the step cannot
        // shift it before the probe.
        pc._rigidbody!.Position = Vector3.Zero;
        pc._rigidbody.IsKinematic = true;
        f.Host.Step();
        pc.ground();
        Assert.False(pc.isInAir, $"{pc.Transform.Position} {pc.groundDistance}");
        Assert.True(pc.zeroGround);
    }
}
