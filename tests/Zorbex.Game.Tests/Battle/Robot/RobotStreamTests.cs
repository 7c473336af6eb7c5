/*
 * Checks how a robot's state crosses from its owner to a copy on another client. No network is
 * involved: one robot writes into a RobotFixture stream, the written values go into a second,
 * reading stream, and a robot made with mine: false reads them. The items carry no names, so
 * writeStream and readStream must agree on their number and order. Two tests look at the packed
 * flags alone, and the last one feeds hand-made values and lets the engine run.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Battle.Robot;

public class RobotStreamTests
{
    /// <summary>
    /// Armor adds a seventh item to the six sent without it. Both robots therefore get the same
    /// armor row, since a reader expecting a different count would fall out of step with the
    /// writer.
    /// </summary>
    [Theory]
    [InlineData(0, 6)]
    [InlineData(5000, 7)]
    public void ArmorHealthAddsOneItemOnBothSides(int armor, int items)
    {
        using var f = new RobotFixture();
        var owner = f.Robot(RobotFixture.Row(armor: armor));
        owner.usedArmorHealth = 1234.7f;
        var reader = f.Robot(RobotFixture.Row(armor: armor), mine: false);
        var w = RobotFixture.Stream(true);
        owner.writeStream(w);
        Assert.Equal(items, w.Count);
        var r = RobotFixture.Stream(false, RobotFixture.Values(w));
        reader.readStream(r, 1.0, 1.0);
        Assert.Null(r.ReceiveNext()); // everything written was read, nothing more
        // Used armor health travels as a whole number: 1234.7 arrives as 1234.
        if (armor > 0) Assert.Equal(1234f, reader.usedArmorHealth);
    }

    [Fact]
    public void FlagsWordPacksRobotFlagsGunFlagsAndSpeed()
    {
        using var f = new RobotFixture();
        var pc = f.Robot();
        pc.hasWheels = true;
        pc.driftCoef = 0.5f;
        pc.gunFireButtonPressed = true;
        pc.remoteAnimSpeed = 2.5f;
        // Robot flags start at bit 40, gun flags at bit 24, and the low bits hold the speed in
        // tenths, so 2.5 becomes 25.
        Assert.Equal((512L << 40) + (128L << 24) + 25, pc.flagsWord());

        pc.hasWheels = false;
        pc.gunFireButtonPressed = false;
        pc.remoteAnimSpeed = -1.5f;
        // A negative speed must not disturb the fields above it: -1.5 comes back as -15 with both
        // flag fields 0. driftCoef is still 0.5 here, so without wheels it sets no flag.
        GLUtils.UnpackFromLong(pc.flagsWord(), out var rf, out var gf, out var speed);
        Assert.Equal((0, 0, -15), (rf, gf, speed));
    }

    [Theory]
    [InlineData(true, false, RobotMatchState.PLAY, true)]
    [InlineData(true, true, RobotMatchState.PLAY, false)]   // a bot
    [InlineData(false, false, RobotMatchState.PLAY, false)] // another player's robot
    [InlineData(true, false, RobotMatchState.WAIT_FOR_PLAY, false)]
    public void FirstPersonFlagOnlyForThePlayersRobotInPlay(bool player, bool ai, RobotMatchState state, bool set)
    {
        using var f = new RobotFixture();
        f.Match.currentGameState = state;
        var pc = f.Robot();
        pc.isPlayerRobot = player;
        pc.isAI = ai;
        // The delegate is static and outlives the test, so the finally block puts it back even
        // when the assertion fails.
        var old = PlayerControl.isFpsCamera;
        PlayerControl.isFpsCamera = () => true;
        try
        {
            Assert.Equal(set, (pc.robotFlags() & (int)PlayerControl.MULTI_FLAGS.FLAG_IN_FPS_MODE) != 0);
        }
        finally
        {
            PlayerControl.isFpsCamera = old;
        }
    }

    [Fact]
    public void RemoteCopyTakesTheOwnersStateAndCreditsTheHitter()
    {
        using var f = new RobotFixture();
        var hitter = f.Player(4);
        var target = f.Player(6);
        var targetRobot = f.Robot(owner: target, at: new Vector3(0f, 0f, 30f));
        var owner = f.Robot(at: new Vector3(5f, 0f, 0f));
        var copy = f.Robot(mine: false);
        copy.usedHealth = 1000.7f;

        owner.Transform.Rotation = Mathx.Euler(0f, 90f, 0f);
        owner.upAngle = 12f;
        owner.transformVelocity = new Vector3(1f, 0f, 2f);
        owner.usedHealth = 1500.2f;
        owner.lastHittedPlayerId = 4;
        owner.isOverheated = true;
        owner.isGunFiredNet[1] = true;
        owner.isTargetLocked = true;
        owner.remoteAnimSpeed = -1.5f;
        owner.targetRobotIdForNet = 6;

        var w = RobotFixture.Stream(true);
        owner.writeStream(w);
        copy.readStream(RobotFixture.Stream(false, RobotFixture.Values(w)), 2.0, 2.1);

        Assert.Equal(new Vector3(5f, 0f, 0f), copy.lastPos);
        Assert.Equal(90f, Mathx.ToEuler(copy.lastRot).Y, 2);
        Assert.Equal(12f, copy.upAngleFromNet);
        Assert.Equal(new Vector3(1f, 0f, 2f), copy.lastVelocity);
        // The copy started at 1000.7, yet the credit expected below is 500, the difference of the
        // whole numbers 1500 and 1000, not 499.3.
        Assert.Equal(1500f, copy.usedHealth);
        Assert.Equal(500, hitter.damage);
        Assert.True(copy.isOverheated);
        Assert.Equal([false, true, false, false], copy.isGunFiredNet);
        Assert.Same(targetRobot, copy.targetRobot);
        Assert.Equal(1, targetRobot.lockedOpponentCount);
        // Of the two times passed to readStream, the first is kept as the stamp.
        Assert.Equal(2.0, copy.lastTimeStamp);

        // The same health again credits nothing more; a fractional health arrives truncated.
        owner.usedHealth = 1500.9f;
        w = RobotFixture.Stream(true);
        owner.writeStream(w);
        copy.readStream(RobotFixture.Stream(false, RobotFixture.Values(w)), 2.1, 2.2);
        Assert.Equal(500, hitter.damage);
        Assert.Equal(1500f, copy.usedHealth);
    }

    [Fact]
    public void RemoteCopyMovesTowardTheStreamedPositionAtThePhysicsStep()
    {
        using var f = new RobotFixture();
        var copy = f.Robot(mine: false);
        copy.isDead = true;
        var values = new List<object?> { new Vector3(2f, 0f, 0f), new Vector2(0f, 0f), new Vector3(1f, 0f, 0f), new Vector2(0f, -1f), 0L, -1 };
        copy.readStream(RobotFixture.Stream(false, values), f.Client.Time, f.Client.Time);
        // The body moves while frames run, not inside readStream. The range leaves room for the
        // streamed velocity of 1 to carry it past x = 2.
        f.Host.RunFrames(10);
        var x = copy._rigidbody!.Position.X;
        Assert.InRange(x, 1.5f, 3.5f);
    }
}
