/*
 * Checks how a robot picks, keeps, switches and releases its target, and how the lock ring, line
 * of sight and lock counts follow from that. TargetScene builds the arena and replaces
 * PlayerControl's static delegates with fixed answers, then restores them on Dispose, so each test
 * must dispose its scene. Tests place robots by distance and bearing, turn the head with look, and
 * step setGunTarget through Run. Run does not advance the engine, so time passes only in the steps
 * given to setGunTarget. Sight is a separate input: a test sets isTargetRealVisible by hand or
 * calls checkTargetRealVisible.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Battle.Robot;

/// <summary>Robots on two sides in a headless arena, with the target choice's outside inputs held fixed.</summary>
internal sealed class TargetScene : IDisposable
{
    /// <summary>
    /// Length of one targeting step in seconds; Run turns durations into whole steps of this size,
    /// so 0.5 s is 25 calls.
    /// </summary>
    public const float Dt = 0.02f;

    /// <summary>
    /// Field initializers run before the constructor body, so these six fields hold the delegates
    /// as they were before the scene replaces them. A second scene opened before the first is
    /// disposed would save the first one's replacements.
    /// </summary>
    private readonly Func<PlayerControl, bool> _stealth = PlayerControl.stealthOf;
    private readonly Func<PlayerControl, bool> _cloud = PlayerControl.darkCloudOf;
    private readonly Func<PlayerControl, PlayerControl?> _ai = PlayerControl.aiTargetOf;
    private readonly Func<float> _assist = PlayerControl.aimAssistAngle;
    private readonly Func<bool> _hidden = PlayerControl.hiddenEnemies;
    private readonly Func<bool> _manual = PlayerControl.yAxisManual;

    public TargetScene(bool hiddenEnemies = false)
    {
        F = new RobotFixture();
        PlayerControl.hiddenEnemies = () => hiddenEnemies;
        PlayerControl.yAxisManual = () => false;
        PlayerControl.aimAssistAngle = () => 3f;
    }

    public RobotFixture F { get; }

    /// <summary>
    /// The delegates installed by Robot read these sets on each call, so a test can add or remove a
    /// robot between steps and the next choice sees it.
    /// </summary>
    public readonly HashSet<PlayerControl> stealthy = new();
    public readonly HashSet<PlayerControl> clouded = new();

    /// <summary>
    /// A robot of participant <paramref name="id"/> on <paramref name="team"/>, looking along
    /// <paramref name="yaw"/> (0 = +z), with an aim point inside its body.
    /// </summary>
    public TestRobot Robot(int id, int team, Vector3 at, float yaw = 0f, bool mine = true)
    {
        var pc = F.Robot(mine: mine, owner: F.Player(id, team), at: at);
        var aim = new GameObject("target");
        aim.Transform.SetParent(pc.Transform, false);
        aim.Transform.LocalPosition = new Vector3(0f, 0.3f, 0f);
        pc.targetTrans = aim.Transform;
        // Robots are in the mask along with ground and walls, so a ray can also hit an ally or the
        // robot's own body.
        pc.groundMask = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << GameLayers.Robot) | (1 << LayerMask.Default) | (1 << GameLayers.Armor);
        look(pc, yaw);
        PlayerControl.stealthOf = r => stealthy.Contains(r);
        PlayerControl.darkCloudOf = r => clouded.Contains(r);
        // Moved transforms reach the physics world only after a sync, and no engine frame runs
        // before the first ray is cast.
        Physics.SyncTransforms();
        return pc;
    }

    /// <summary>An enemy at <paramref name="distance"/> m, <paramref name="bearing"/> degrees off the +z axis.</summary>
    public TestRobot Enemy(int id, float distance, float bearing = 0f) =>
        Robot(id, 2, Vector3.Transform(new Vector3(0f, 0f, distance), Mathx.Euler(0f, bearing, 0f)), mine: false);

    /// <summary>
    /// Turns the head in world space and leaves the body as it is; the aim angle is measured from
    /// here.
    /// </summary>
    public static void look(PlayerControl pc, float yaw) => pc.headTrans!.Rotation = Mathx.Euler(0f, yaw, 0f);

    /// <summary>
    /// Makes a box centred on the given point, so a width of 6 at x = 0 covers x from -3 to 3. It
    /// syncs physics at once, so the next sight check can hit it.
    /// </summary>
    public static GameObject Wall(Vector3 at, Vector3 size)
    {
        var wall = Primitives.Create(PrimitiveType.Cube, "wall");
        wall.Layer = LayerMask.Default;
        wall.Transform.Position = at;
        wall.Transform.LocalScale = size;
        Physics.SyncTransforms();
        return wall;
    }

    /// <summary>
    /// Rounding guards against float division falling just short of a whole step: 2.02 s gives 101
    /// steps, one more than two seconds. The optional action runs before each step.
    /// </summary>
    public static void Run(PlayerControl pc, float seconds, Action? eachFrame = null)
    {
        for (var i = 0; i < (int)MathF.Round(seconds / Dt); i++)
        {
            eachFrame?.Invoke();
            pc.setGunTarget(Dt);
        }
    }

    /// <summary>
    /// The delegates are static, so leaving them replaced would carry this scene's answers into
    /// other tests.
    /// </summary>
    public void Dispose()
    {
        PlayerControl.stealthOf = _stealth;
        PlayerControl.darkCloudOf = _cloud;
        PlayerControl.aiTargetOf = _ai;
        PlayerControl.aimAssistAngle = _assist;
        PlayerControl.hiddenEnemies = _hidden;
        PlayerControl.yAxisManual = _manual;
        F.Dispose();
    }
}

public class TargetTests
{
    // The automatic cone narrows with distance: any enemy ahead within 10 m, about 31.8 degrees at
    // 20 m, 24.9 at 26 m, 22.3 at 50 m and 8 from 100 m on; the switch cone is 60 degrees.
    [Theory]
    [InlineData(8f, 85f, true, true)]
    [InlineData(8f, 95f, true, false)]
    [InlineData(20f, 31f, true, true)]
    [InlineData(20f, 32.5f, true, false)]
    [InlineData(26f, 24.4f, true, true)]
    [InlineData(26f, 25.4f, true, false)]
    [InlineData(50f, 21.8f, true, true)]
    [InlineData(50f, 22.8f, true, false)]
    [InlineData(100f, 7.6f, true, true)]
    [InlineData(100f, 8.5f, true, false)]
    [InlineData(160f, 7.6f, true, true)]
    [InlineData(30f, 58f, false, true)]
    [InlineData(30f, 62f, false, false)]
    public void EnemyIsChosenOnlyInsideTheCone(float distance, float bearing, bool auto, bool chosen)
    {
        using var s = new TargetScene();
        var me = s.Robot(1, 1, Vector3.Zero);
        me.isPlayerRobot = false;
        var enemy = s.Enemy(2, distance, bearing);
        // An argument of -1 asks for the automatic cone, while 5 asks for the switch cone. The
        // rows sit in pairs just inside and just outside a limit; the one at 160 m shows that the
        // cone is still open to 7.6 degrees beyond 100 m.
        Assert.Same(chosen ? enemy : null, me.findTarget(auto ? -1 : 5));
    }

    [Fact]
    public void NearerEnemyWinsUnlessHiddenEnemiesPassOverOneBehindAWall()
    {
        using (var s = new TargetScene(hiddenEnemies: false))
        {
            var me = s.Robot(1, 1, Vector3.Zero);
            s.Robot(3, 1, new Vector3(0f, 0f, 5f)); // an ally in front is never a target
            s.Enemy(2, 40f);
            var near = s.Enemy(4, 20f, 5f);
            // The wall covers x from -3 to 3 at z = 10, where the line to the near enemy passes at
            // about x = 0.9. The enemy is hidden but still chosen, because hidden enemies are not
            // passed over in this scene.
            TargetScene.Wall(new Vector3(0f, 0f, 10f), new Vector3(6f, 6f, 1f));
            Assert.Same(near, me.findTarget(-1));
        }
        using (var s = new TargetScene(hiddenEnemies: true))
        {
            var me = s.Robot(1, 1, Vector3.Zero);
            var far = s.Enemy(2, 40f, 20f);
            s.Enemy(4, 20f);
            // This wall is only 2 m wide. It hides the enemy straight ahead, while the line to the
            // far one, 20 degrees off, passes z = 10 at about x = 3.6 and stays clear.
            TargetScene.Wall(new Vector3(0f, 0f, 10f), new Vector3(2f, 6f, 1f));
            Assert.Same(far, me.findTarget(-1));
        }
    }

    [Fact]
    public void StealthAndDarkCloudBlockChoosingAndRelease()
    {
        using var s = new TargetScene();
        var me = s.Robot(1, 1, Vector3.Zero);
        var enemy = s.Enemy(2, 20f);
        s.stealthy.Add(enemy);
        TargetScene.Run(me, 0.5f);
        Assert.Null(me.targetRobot);

        s.stealthy.Clear();
        TargetScene.Run(me, 0.5f);
        Assert.Same(enemy, me.targetRobot);
        Assert.True(me.isTargetLocked);
        Assert.Equal(1, enemy.lockedOpponentCount);

        // Entering stealth releases at the next choice step; the last target stays remembered.
        s.stealthy.Add(enemy);
        TargetScene.Run(me, 0.5f);
        Assert.False(me.isTargetLocked);
        Assert.Same(enemy, me.targetRobot);
        Assert.Equal(0, enemy.lockedOpponentCount);

        s.stealthy.Clear();
        TargetScene.Run(me, 0.5f);
        Assert.True(me.isTargetLocked);
        // The cloud is on the choosing robot this time, not on the enemy: it blocks that robot's
        // own choice and ends the lock it already holds.
        s.clouded.Add(me);
        Assert.Null(me.findTarget(-1));
        TargetScene.Run(me, 0.5f);
        Assert.False(me.isTargetLocked);
        Assert.Equal(0, enemy.lockedOpponentCount);
    }

    // Seconds in sight, then seconds out of sight -> the ring closed, and its size.
    [Theory]
    [InlineData(1.6f, 0f, false, 10f)]
    [InlineData(1.7f, 0f, true, 0f)]
    [InlineData(1.0f, 1.0f, true, 0f)]      // within the grace the ring goes on closing
    [InlineData(2.0f, 1.9f, true, 0f)]      // a short loss of sight keeps it closed
    [InlineData(2.0f, 2.02f, false, 250f)]  // two seconds out of sight reopen it
    public void LockRingClosesInSightWithTwoSecondsOfGrace(float inSight, float outOfSight, bool closed, float size)
    {
        using var s = new TargetScene();
        var me = s.Robot(1, 1, Vector3.Zero);
        var enemy = s.Enemy(2, 20f);
        // The target is taken first with no sight of it, so the ring is still at its full 250 when
        // the timed part begins.
        TargetScene.Run(me, 0.2f);
        Assert.Same(enemy, me.targetRobot);
        Assert.Equal(250f, me.lockSize);

        // Run does not update this flag, so the test controls it. The ring closes by about 150 a
        // second: after 1.6 s it is at 250 - 240 = 10, and after some 1.67 s it is shut.
        me.isTargetRealVisible = true;
        TargetScene.Run(me, inSight);
        me.isTargetRealVisible = false;
        TargetScene.Run(me, outOfSight);
        Assert.Equal(closed, me.isRocketTargetLocked);
        Assert.Equal(size, me.lockSize, 0.5f);
        // Visibility has the same grace as the ring: it survives 1.9 s without sight and is gone
        // after 2.02 s.
        Assert.Equal(outOfSight < 2f, me.isTargetVisible);
    }

    [Fact]
    public void AimDriftReleasesBeyondTheOuterAngleAndUnlocksOnlyAfterComingClose()
    {
        using var s = new TargetScene(hiddenEnemies: true);
        var me = s.Robot(1, 1, Vector3.Zero);
        var enemy = s.Enemy(2, 20f); // q = 0.96: keep within 39.2, release beyond 44.2 degrees
        TargetScene.Run(me, 0.2f);
        // The press holds the current target. Drifting off lets go of this hold only once the aim
        // has been close to the target after the press, so the first turn to 42 degrees leaves it
        // standing.
        me.setAimLocked();
        Assert.True(me.isAimLocked);

        TargetScene.look(me, 42f); // between the two angles: kept, and the lock is let go once it was close
        TargetScene.Run(me, 0.5f);
        Assert.True(me.isTargetLocked);
        Assert.True(me.isAimLocked); // not yet close since the press
        TargetScene.look(me, 0f);
        TargetScene.Run(me, 0.5f);
        TargetScene.look(me, 42f);
        TargetScene.Run(me, 0.5f);
        Assert.False(me.isAimLocked);
        Assert.True(me.isTargetLocked);

        // Past the outer angle the target itself is released. It is not taken again, since 46
        // degrees is also outside the automatic cone of about 31.8 at 20 m. The network id becomes
        // -1 while targetRobot still remembers the enemy.
        TargetScene.look(me, 46f);
        TargetScene.Run(me, 0.5f);
        Assert.False(me.isTargetLocked);
        Assert.Equal(-1, me.targetRobotIdForNet);
        Assert.Same(enemy, me.targetRobot);
    }

    [Fact]
    public void SwitchPressesWalkTheVisibleEnemiesNearestFirst()
    {
        using var s = new TargetScene();
        var me = s.Robot(1, 1, Vector3.Zero);
        var a = s.Enemy(2, 15f, 10f);
        var c = s.Enemy(3, 35f, -20f);
        var b = s.Enemy(4, 25f, 25f);
        s.Enemy(5, 30f, 80f);                    // outside the switch cone
        // This enemy is well inside the switch cone and nearer than two of those expected. The
        // switch skips it for lack of sight, although the automatic choice in this scene ignores
        // walls.
        var walled = s.Enemy(6, 20f, -5f);       // behind a wall
        TargetScene.Wall(Vector3.Transform(new Vector3(0f, 0f, 12f), Mathx.Euler(0f, -5f, 0f)), new Vector3(1.5f, 6f, 0.5f));
        TargetScene.Run(me, 0.2f);
        Assert.Same(a, me.targetRobot);
        me.setAimLocked(); // the first press holds the target

        var seen = new List<PlayerControl?>();
        for (var i = 0; i < 4; i++)
        {
            // A press only records the request; the next setGunTarget call carries it out, so the
            // target is read after that step.
            me.setAimLocked();
            me.setGunTarget(TargetScene.Dt); // served on the next frame
            seen.Add(me.targetRobot);
            // Waiting 1.2 s lets the one-second hold of a new target run out before the next
            // press.
            TargetScene.Run(me, 1.2f);
        }
        // The walk starts at the nearest enemy, even though it is the target already, then goes by
        // distance, 15, 25 and 35 m, and wraps round to the first.
        Assert.Equal(new PlayerControl?[] { a, b, c, a }, seen);
        Assert.DoesNotContain(walled, seen);
        Assert.Equal((1, 0, 0), (a.lockedOpponentCount, b.lockedOpponentCount, c.lockedOpponentCount));

        // A new target of a switch is held for a second even with the aim far from it.
        me.setAimLocked();
        me.setGunTarget(TargetScene.Dt);
        Assert.Same(b, me.targetRobot);
        // The aim is now 85 degrees from b, far beyond the release angle, so only the hold keeps
        // the lock. It lasts through 0.9 s and has ended by 1.2 s, and no other enemy is within
        // the automatic cone.
        TargetScene.look(me, -60f);
        TargetScene.Run(me, 0.9f);
        Assert.True(me.isTargetLocked);
        TargetScene.Run(me, 0.3f);
        Assert.False(me.isTargetLocked);
    }

    [Fact]
    public void SwitchWithNobodyInSightIsSpentAndTheAutomaticChoiceGoesOn()
    {
        using var s = new TargetScene();
        var me = s.Robot(1, 1, Vector3.Zero);
        var a = s.Enemy(2, 30f);
        TargetScene.Run(me, 0.2f);
        me.setAimLocked();
        TargetScene.Wall(new Vector3(0f, 0f, 10f), new Vector3(6f, 6f, 1f));
        me.setAimLocked();
        me.setGunTarget(TargetScene.Dt);
        // The request is cleared though it found nobody, so it does not wait and fire later. The
        // automatic choice keeps the walled enemy, since hidden enemies are not passed over here.
        Assert.Equal(-1, me.ExtrudedTargetId);
        Assert.Same(a, me.targetRobot);
    }

    /// <summary>
    /// What stands in the line of sight. The two bot cases move the fight to x = 30, away from the
    /// camera near x = 0, so that one wall can block the camera's line or the guns' line but not
    /// both.
    /// </summary>
    public enum Sight { Clear, Wall, AllyInLine, OwnBodyInLine, BotWallBeforeCamera, BotWallBeforeGuns }

    [Theory]
    [InlineData(Sight.Clear, true)]
    [InlineData(Sight.Wall, false)]
    [InlineData(Sight.AllyInLine, true)]
    [InlineData(Sight.OwnBodyInLine, true)]
    [InlineData(Sight.BotWallBeforeCamera, true)]  // a bot sees from its own guns, not from this client's camera
    [InlineData(Sight.BotWallBeforeGuns, false)]
    public void LineOfSightToTheLockedTarget(Sight sight, bool visible)
    {
        using var s = new TargetScene();
        var bot = sight is Sight.BotWallBeforeCamera or Sight.BotWallBeforeGuns;
        var me = s.Robot(1, 1, bot ? new Vector3(30f, 0f, 0f) : Vector3.Zero);
        var enemy = s.Robot(2, 2, bot ? new Vector3(30f, 0f, 20f) : new Vector3(0f, 0f, 20f), mine: false);
        var rig = new GameObject("rig").Transform;
        // For the own-body case the camera sits low and 5 m behind the robot, so its line to the
        // enemy runs through the robot itself.
        rig.Position = sight == Sight.OwnBodyInLine ? new Vector3(0f, 0.2f, -5f) : new Vector3(0f, 2f, -1f);
        me.camTrans = rig;
        if (bot)
        {
            me.isAI = true;
            me.isPlayerRobot = false;
            var slot = new GameObject("gunSlot1");
            slot.Transform.SetParent(me.Transform, false);
            slot.Transform.LocalPosition = new Vector3(0.9f, 0.5f, 0f);
            me.gunSlotTransforms[0] = slot.Transform;
            // A bot takes its target from this delegate, so it must be set before the first
            // targeting step.
            PlayerControl.aiTargetOf = r => r == me ? enemy : null;
        }
        switch (sight)
        {
            case Sight.Wall: TargetScene.Wall(new Vector3(0f, 0f, 10f), new Vector3(6f, 6f, 1f)); break;
            case Sight.AllyInLine: s.Robot(3, 1, new Vector3(0f, 1f, 10f), mine: false); break;
            // The camera's line to the enemy passes z = 10 at about x = 15.7, inside this wall,
            // which spans x from 12 to 18. The bot's own line stays near x = 30.
            case Sight.BotWallBeforeCamera: TargetScene.Wall(new Vector3(15f, 0f, 10f), new Vector3(6f, 6f, 1f)); break;
            case Sight.BotWallBeforeGuns: TargetScene.Wall(new Vector3(30f, 0f, 10f), new Vector3(6f, 6f, 1f)); break;
        }
        TargetScene.Run(me, 0.2f);
        // The target has to be locked in each case, even behind a wall, or the check below would
        // have nothing to look at.
        Assert.Same(enemy, me.targetRobot);
        me.checkTargetRealVisible(0.3f);
        Assert.Equal(visible, me.isTargetRealVisible);
    }

    [Fact]
    public void LockCountsFallAsTheyRoseAcrossTheCountdownSwitchesAndDestruction()
    {
        using var s = new TargetScene();
        s.F.Match.currentGameState = RobotMatchState.WAIT_FOR_PLAY;
        var me = s.Robot(1, 1, Vector3.Zero);
        var a = s.Enemy(2, 20f);
        var b = s.Enemy(3, 30f, 2f);
        TargetScene.Run(me, 0.2f);
        Assert.Same(a, me.targetRobot);
        Assert.Equal(0, a.lockedOpponentCount); // not counted before play

        s.F.Match.currentGameState = RobotMatchState.PLAY;
        TargetScene.Run(me, 0.5f);
        Assert.Equal(1, a.lockedOpponentCount); // a lock kept into play is counted once

        s.stealthy.Add(a);
        TargetScene.Run(me, 0.6f);
        Assert.Same(b, me.targetRobot);
        Assert.Equal((0, 1), (a.lockedOpponentCount, b.lockedOpponentCount));
        // Stealth ends before the turn, so both enemies could be chosen again and the empty result
        // below comes from the aim alone.
        s.stealthy.Clear();

        TargetScene.look(me, 90f);
        TargetScene.Run(me, 0.6f); // released, and nobody in front
        Assert.Equal((0, 0), (a.lockedOpponentCount, b.lockedOpponentCount));

        TargetScene.look(me, 0f);
        TargetScene.Run(me, 0.4f);
        Assert.Equal(1, a.lockedOpponentCount);
        // Used health counts upward, so reaching the capacity destroys the robot. Its lock has to
        // be given back then, or the enemy would stay marked as locked by a wreck.
        me.usedHealth = me.healthCapacity;
        me.healthControl();
        Assert.Equal(0, a.lockedOpponentCount);
        TargetScene.Run(me, 0.4f); // a destroyed robot takes no new lock
        Assert.Equal(0, a.lockedOpponentCount);
    }

    [Fact]
    public void RemoteCopyAdoptsTheStreamedTargetAndDropsItsCountOnRelease()
    {
        using var s = new TargetScene();
        var owner = s.Robot(1, 1, Vector3.Zero);
        var copy = s.Robot(9, 1, Vector3.Zero, mine: false);
        var a = s.Enemy(2, 20f, 90f);
        var b = s.Enemy(3, 20f);
        s.F.Player(7); // a participant without a robot

        // Sends one message from owner to copy. It carries the whole state again each time, so an
        // unchanged target id arrives repeatedly and must not raise the count again.
        void send()
        {
            var w = RobotFixture.Stream(true);
            owner.writeStream(w);
            copy.readStream(RobotFixture.Stream(false, RobotFixture.Values(w)), s.F.Client.Time, s.F.Client.Time);
        }

        owner.isTargetLocked = true;
        owner.targetRobotIdForNet = 2;
        send();
        Assert.Same(a, copy.targetRobot);
        Assert.True(copy.isTargetLocked);
        // The angle and distance are set by reading the message alone, before any targeting step.
        // The distance is the root of 20 * 20 + 3 * 3, about 20.22.
        Assert.Equal(90f, copy.targetAimValue, 0.01f);
        Assert.Equal(MathF.Sqrt(409f), copy.targetDistance, 0.01f); // to the head, 3 m up

        owner.targetRobotIdForNet = 3;
        send();
        Assert.Same(b, copy.targetRobot);
        Assert.Equal((0, 1), (a.lockedOpponentCount, b.lockedOpponentCount));

        // An id whose participant has no robot leaves the current target in place.
        copy.setGunTargetOnNet(7);
        Assert.Same(b, copy.targetRobot);

        // The target's robot is replaced while the owner keeps locking the same participant.
        var bParticipant = b.owner!;
        EngineObject.DestroyImmediate(b.GameObject);
        var b2 = s.F.Robot(mine: false, owner: bParticipant, at: new Vector3(0f, 0f, 20f));
        // The streamed id is still 3, so a change of id cannot reveal the new robot. The copy has
        // to notice that its target is gone and look the participant up again.
        send();
        copy.setGunTarget(TargetScene.Dt);
        Assert.Same(b2, copy.targetRobot);
        Assert.Equal(1, b2.lockedOpponentCount);
        b = b2;

        // The release arrives with the lock flag already cleared in the same message.
        owner.isTargetLocked = false;
        owner.targetRobotIdForNet = -1;
        send();
        Assert.False(copy.isTargetLocked);
        Assert.Equal(0, b.lockedOpponentCount);
        // A repeated release must not take the count below zero.
        send();
        Assert.Equal(0, b.lockedOpponentCount);
    }
}
