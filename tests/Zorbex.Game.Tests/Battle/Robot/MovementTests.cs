/*
 * Checks how a robot turns key input into walking, turning, flying, dashing and distance totals.
 * Apart from the key table, the tests build a robot with MovingRobot.make on a RobotFixture and
 * set its fields, then call single steps such as run, airSpeed or distances and read what they
 * left behind; the stick test makes the robot live and lets host frames drive it. Input comes
 * through the static PlayerControl.keyAxes, which the constructor points at _stick and Dispose
 * puts back.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot;

public class MovementTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the delegate that was in
    /// place before the swap.
    /// </summary>
    private readonly Func<Vector2> _keys = PlayerControl.keyAxes;
    private Vector2 _stick;

    /// <summary>
    /// The lambda reads the field at call time, so a test can change the stick between two steps.
    /// </summary>
    public MovementTests() => PlayerControl.keyAxes = () => _stick;

    public void Dispose() => PlayerControl.keyAxes = _keys;

    /// <summary>
    /// The distance is the larger axis by size, not the vector's length: (0.5, -0.8) gives 0.8,
    /// where the length would be about 0.94.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 1f, 0.01f, 1f)]     // a sideways key alone still pushes forward a little
    [InlineData(-1f, 0f, -1f, 0.01f, 1f)]
    [InlineData(0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.5f, -0.8f, 0.5f, -0.8f, 0.8f)]
    public void KeyDemandTable(float h, float v, float x, float y, float distance)
    {
        var (vec, d) = PlayerControl.keyDemand(h, v);
        Assert.Equal(new Vector2(x, y), vec);
        Assert.Equal(distance, d, 5);
    }

    [Fact]
    public void ArmorCapsTheDemandAndAReleaseResetsTheTurn()
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        pc.isArmorEnabled = true;
        _stick = new Vector2(1f, 0f);
        f.Host.Step();
        pc.run();
        Assert.Equal(0.365f, pc.joystickDistance, 5);
        Assert.NotEqual(0f, pc.turnSpeed);
        // Cleared by hand so that the last check proves the release sets it again.
        pc.isFirstStep = false;
        _stick = Vector2.Zero;
        pc.run();
        Assert.Equal(0f, pc.turnSpeed);
        Assert.True(pc.isFirstStep);
    }

    [Fact]
    public void StickWalksTheRobotAlongTheCameraHeadAndNotDuringTheCountdown()
    {
        using var f = new RobotFixture();
        RobotFixture.Ground();
        var pc = MovingRobot.make(f, at: new Vector3(0f, 0.05f, 0f), live: true);
        _stick = new Vector2(0f, 1f);
        f.Match.currentGameState = RobotMatchState.WAIT_FOR_PLAY;
        f.Host.RunFrames(20);
        var v = pc._rigidbody!.Velocity;
        Assert.Equal(0f, v.X * v.X + v.Z * v.Z, 4);

        f.Match.currentGameState = RobotMatchState.PLAY;
        // With the head at 90 degrees, a stick pushed straight ahead means world +x, so the body
        // has to turn before it walks that way.
        pc.upAngle = 90f;
        f.Host.RunFrames(90);
        // The body has turned to face the head's way (+x) and walks there.
        Assert.True(Vector3.Dot(pc.Transform.Forward, Vector3.UnitX) > 0.95f, pc.Transform.Forward.ToString());
        Assert.True(pc.Transform.Position.X > 2f, pc.Transform.Position.ToString());
        Assert.False(pc.isInAir);
        Assert.InRange(pc.remoteAnimSpeed, 0.5f, 1f);
    }

    /// <summary>
    /// Below four units the climb speed in these rows is ten times the missing height: (4 - 1) * 10
    /// = 30 and (4 - 3.9) * 10 = 1.
    /// </summary>
    [Theory]
    [InlineData(1f, 30f)]
    [InlineData(3.9f, 1f)]
    [InlineData(5f, -2f)]   // the vertical speed is left as it was
    public void DashHoversAtAProbeDistanceOfFour(float groundDistance, float vy)
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        pc.isDashAbility = true;
        pc.groundDistance = groundDistance;
        pc.currentFlySpeed = 10f;
        var v = pc.airVelocity(new Vector3(0f, -2f, 0f));
        Assert.Equal(vy, v.Y, 4);
        Assert.Equal(10f, v.Z, 4);
    }

    [Theory]
    [InlineData(RobotTable.RobotType.LIGHT, 1f / 3f)]
    [InlineData(RobotTable.RobotType.MEDIUM, 2f / 3f)]
    [InlineData(RobotTable.RobotType.HEAVY, 2f / 3f)]
    public void DashReachesFiveTimesByClass(RobotTable.RobotType type, float seconds)
    {
        using var f = new RobotFixture();
        var row = RobotFixture.Row();
        row.robotType = type;
        var pc = MovingRobot.make(f, row);
        pc.isDashAbility = true;
        var dt = 1f / 60f;
        // A third of a second is 20 steps and two thirds is 40. Stopping two steps short must
        // leave the dash below 5; three more go one step past the end, which also shows that the
        // value stops at 5.
        var steps = (int)MathF.Round(seconds / dt);
        for (var i = 0; i < steps - 2; i++) pc.airSpeed(dt);
        Assert.True(pc.dashSpeed < 5f);
        for (var i = 0; i < 3; i++) pc.airSpeed(dt);
        Assert.Equal(5f, pc.dashSpeed, 4);
        Assert.Equal(5f * pc.FlySpeed, pc.currentFlySpeed, 3);
    }

    [Fact]
    public void JumpDoublesTheAirSpeedAndFlightFollowsTheDemand()
    {
        using var f = new RobotFixture();
        var pc = MovingRobot.make(f);
        pc.isFly = true;
        pc.joystickDistance = 0.5f;
        pc.airSpeed(0.02f);
        Assert.Equal(0.5f * pc.FlySpeed, pc.currentFlySpeed, 3);
        pc.isJumpAbility = true;
        pc.airSpeed(0.02f);
        Assert.Equal(pc.FlySpeed, pc.currentFlySpeed, 2);
        // No demand while flying: the speed decays; off the ground without flight it is kept.
        pc.isJumpAbility = false;
        pc.joystickDistance = 0f;
        // The speed starts from the full FlySpeed the jump left, so the order of these steps
        // matters: one 0.1 s step takes it to 0.7 of that.
        pc.airSpeed(0.1f);
        Assert.Equal(0.7f * pc.FlySpeed, pc.currentFlySpeed, 2);
        pc.isFly = false;
        pc.airSpeed(0.1f);
        Assert.Equal(0.7f * pc.FlySpeed, pc.currentFlySpeed, 2);
    }

    [Fact]
    public void SlowDownHoldsTwoSecondsThenFallsByHalfPerSecond()
    {
        using var f = new RobotFixture(0.1f);
        var pc = MovingRobot.make(f);
        f.Host.Step();
        pc.slowDownFactor = 0.5f;
        pc.lastSlowDownFactorTime = Time.GameTime;
        f.Host.RunSeconds(1.5f);
        pc.run();
        Assert.Equal(0.5f, pc.slowDownFactor);
        // The robot is not live, so these frames only move the clock to 2.5 s after the hit. The
        // single run below then takes off one frame's share, 0.5 * 0.1 = 0.05, not the whole time
        // past the hold.
        f.Host.RunSeconds(1f);
        pc.run();
        Assert.Equal(0.45f, pc.slowDownFactor, 4);
        Assert.True(pc.isSlowDown);
    }

    [Fact]
    public void WalkAndFlyDistancesCountMetresNotTheirSquare()
    {
        using var f = new RobotFixture(0.05f);
        var owner = f.Player(1);
        var pc = MovingRobot.make(f, owner: owner);
        // Kinematic, so that gravity adds no movement of its own to the totals.
        pc._rigidbody!.IsKinematic = true;
        pc.distances();
        pc.Transform.Position = new Vector3(3f, 0f, 4f);
        f.Host.Step();
        pc.distances();
        // The robot has not moved since the last call, so the 3-4-5 step must not be counted
        // twice.
        pc.distances();
        Assert.Equal(5f, owner.walkDistance, 3);
        pc.isInAir = true;
        // Up 6 and along 8 makes 10, so height counts in flight; the walk total must stay at 5.
        pc.Transform.Position = new Vector3(3f, 6f, 12f);
        pc.distances();
        pc.distances();
        Assert.Equal(10f, owner.flyDistance, 3);
        Assert.Equal(5f, owner.walkDistance, 3);
    }
}
