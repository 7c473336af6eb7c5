/*
 * Tests the laser gun from trigger to damage. While the trigger is held, thin aiming beams close
 * in from a spread of 100; once it reaches zero the main beam opens and deals damage at a fixed
 * interval, with leftover time carried to the next frame. `BeamGunRange` supplies the shooter, the
 * victim and lists of the events raised. Some tests step the whole host at a fixed frame rate,
 * others call the gun's `frame` with a chosen time so that ticks can be counted exactly. The rest
 * cover hit rules, the networked fire flag, guns without a usable slot and allocation.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class LaserGunTests
{
    /// <summary>
    /// `directFire` is set on the built model before it is mounted, so it already holds when the
    /// gun is set up and runs its first frame. With it the aiming phase is skipped.
    /// </summary>
    private static LaserGunControl Laser(BeamGunRange r, GunTable row, bool directFire = false)
    {
        var model = LaserGunModel.build(row);
        model.GetComponent<LaserGunControl>()!.directFire = directFire;
        return r.mount<LaserGunControl>(model);
    }

    /// <summary>
    /// Follows one shot through its phases: full spread, narrowing, the closing frame, the open
    /// beam and the release. The visible beam lags one frame behind the first damage, so the
    /// closing frame and the one after it are checked apart.
    /// </summary>
    [Fact]
    public void AimingBeamsCloseInOnTheTargetBeforeTheBeamOpensAndStrikes()
    {
        using var r = new BeamGunRange();
        var g = Laser(r, BeamGunRange.Row());
        Assert.Equal(0.05f, g.fireRate); // the design row's interval
        r.hold(true);

        r.f.Host.Step();
        Assert.False(g.laser!.Enabled);
        Assert.All(g.aimLasers, a => Assert.False(a.Enabled)); // still at the full spread
        // The spread decays by a factor of e^(-5t). One frame of 1/60 s leaves 100 * e^(-5/60),
        // about 92.
        Assert.InRange(g.aimCoef, 90f, 99.99f);

        // Counting starts at 1 for the step above. Closing takes ln(100) / 5 = 0.921 s, or 55.3
        // frames at 60 a second, so the loop ends on frame 56. The limit of 200 only keeps a
        // spread that never closes from hanging the test.
        var frames = 1;
        while (g.aimCoef > 0f && frames < 200)
        {
            r.f.Host.Step();
            frames++;
            // On the closing frame damage has already landed, so the checks inside the loop no
            // longer hold and the ones after it take over.
            if (g.aimCoef <= 0f) break;
            Assert.All(g.aimLasers, a => Assert.True(a.Enabled));
            Assert.False(g.laser.Enabled);
            Assert.Equal(0f, r.victim.usedHealth);
            // Beam 1 ends the spread above the smoothed aim point.
            Assert.Equal(g.aimTargetVec + Vector3.UnitY * g.aimCoef, g.aimLasers[1].GetPosition(1));
            Assert.Equal(g.firePos!.Position, g.aimLasers[0].GetPosition(0));
        }
        // The spread of 100 m shrinks below 1 m in ln(100) / 5 seconds at any frame rate.
        Assert.Equal(MathF.Ceiling(MathF.Log(100f) / 5f * 60f), frames);
        Assert.Equal(100f, r.victim.usedHealth); // the first tick lands on the closing frame
        Assert.False(g.laser.Enabled);           // the beam shows from the next frame

        r.f.Host.Step();
        Assert.True(g.laser.Enabled);
        Assert.All(g.aimLasers, a => Assert.False(a.Enabled));
        Assert.InRange(g.laser.StartWidth, 1.2f, 1.5f);
        Assert.Equal(g.laser.StartWidth, g.laser.EndWidth);
        var end = g.laser.GetPosition(1);
        // The beam stops on the near side of the capsule, about 0.5 before the victim's centre.
        Assert.InRange(end.Z, BeamGunRange.victimZ - 0.6f, BeamGunRange.victimZ - 0.4f); // the victim's capsule
        Assert.True(g.hitObj!.ActiveSelf);
        Assert.True(Vector3.Distance(end, g.hitObj.Transform.Position) < 1e-4f);
        Assert.True(g.firePs!.EmissionEnabled);
        Assert.True(g.audioSrc!.IsPlaying);
        Assert.True(r.shooter.isGunFiredNet[0]);
        Assert.Equal(1f, r.shooter.gunFillAmounts[0]);
        Assert.Equal(0f, r.victim.currentHeat); // a laser puts no heat on its victim

        // Releasing the trigger must clear beam, hit effect, muzzle effect, sound and networked
        // flag together on the next frame.
        r.hold(false);
        r.f.Host.Step();
        Assert.False(g.laser.Enabled);
        Assert.False(g.hitObj.ActiveSelf);
        Assert.False(g.firePs.EmissionEnabled);
        Assert.False(g.audioSrc.IsPlaying);
        Assert.False(r.shooter.isGunFiredNet[0]);
    }

    public enum AimCase { directFire, emptySpace, newTarget, notLocked }

    [Theory]
    [InlineData(AimCase.directFire, 0f)]    // the beam opens on the first firing frame
    [InlineData(AimCase.emptySpace, 50f)]   // the spread holds while the ray meets nothing
    [InlineData(AimCase.newTarget, 100f)]   // another target restarts the aiming
    [InlineData(AimCase.notLocked, 100f)]   // without a lock the aiming restarts every frame
    public void TheAimingRestartsPerTargetAndNarrowsOnlyOnAHit(AimCase c, float expectedCoef)
    {
        using var r = new BeamGunRange();
        var g = Laser(r, BeamGunRange.Row(), directFire: c == AimCase.directFire);
        r.hold(true);
        switch (c)
        {
            case AimCase.directFire:
                // A frame of 0.01 s is shorter than the 0.05 s interval, so the beam opens without
                // waiting for a damage tick.
                g.frame(0.01f);
                Assert.True(g.laser!.Enabled);
                break;
            case AimCase.emptySpace:
                r.victim.targetTrans = new GameObject("sky").Transform;
                r.victim.targetTrans.Position = new Vector3(0f, 40f, BeamGunRange.victimZ);
                g.frame(0.01f);
                // Set by hand to a value between open and closed. If the spread narrowed without a
                // hit, the next half second would bring it down to 50 * e^(-2.5), about 4.
                g.aimCoef = 50f;
                g.frame(0.5f);
                break;
            case AimCase.newTarget:
                // The first half second leaves about 8.2 and the second about 0.7, which is below
                // 1 and so closes to exactly 0.
                g.frame(0.5f);
                g.frame(0.5f);
                Assert.Equal(0f, g.aimCoef);
                r.lockOn(r.f.Robot(owner: r.f.Player(3, 2), at: new Vector3(0f, 0f, 40f)));
                // A frame of zero length shows the restart alone: any elapsed time would already
                // have narrowed the new spread below 100.
                g.frame(0f);
                break;
            case AimCase.notLocked:
                g.frame(0.5f);
                // The frame before has narrowed the spread to about 8.2, so an expected 100 proves
                // a restart and not merely a halt.
                r.shooter.isTargetLocked = false;
                g.frame(0.5f);
                break;
        }
        Assert.Equal(expectedCoef, g.aimCoef, 3);
    }

    /// <summary>
    /// Each run lasts two seconds. Direct fire gives 2 / 0.05 = 40 ticks. With aiming, 2 - 0.921 =
    /// 1.079 s remain, which hold 21 full intervals, and the tick on the closing frame makes 22.
    /// </summary>
    [Theory]
    [InlineData(30, true, 40)]
    [InlineData(60, true, 40)]
    [InlineData(144, true, 40)]
    [InlineData(30, false, 22)]  // aiming takes ln(100) / 5 s, then one tick and one every 0.05 s
    [InlineData(60, false, 22)]
    [InlineData(144, false, 22)]
    public void TheSameHoldDealsTheSameDamageAtAnyFrameRate(int fps, bool directFire, int ticks)
    {
        using var r = new BeamGunRange(1f / fps);
        var g = Laser(r, BeamGunRange.Row(heat: 0.01f), directFire);
        r.hold(true);
        r.f.Host.RunFrames(2 * fps);
        Assert.Equal(ticks * 100f, r.victim.usedHealth);
        // The events are compared one by one, so merged or split ticks would fail even where the
        // total is right.
        Assert.Equal(Enumerable.Repeat(100, ticks), r.collected);
    }

    [Fact]
    public void ALongFrameOwesEveryTickThatFellDueAndAnAimIsNotPaidAsABurst()
    {
        using var r = new BeamGunRange();
        var g = Laser(r, BeamGunRange.Row(heat: 0.5f), directFire: true);
        r.hold(true);
        g.frame(0.5f);
        Assert.Equal(1000f, r.victim.usedHealth); // ten ticks in one frame
        Assert.Equal(5f, r.shooter.currentHeat, 3); // and ten heat steps
        // 0.02 s is too short for a tick but must be kept: together with the 0.03 s that follow it
        // makes one full interval.
        g.frame(0.02f);
        Assert.Equal(1000f, r.victim.usedHealth);
        g.frame(0.03f);
        Assert.Equal(1100f, r.victim.usedHealth); // the remainder carried over

        // Aiming for seconds leaves at most one tick waiting for the beam to open.
        g.directFire = false;
        r.lockOn(r.f.Robot(owner: r.f.Player(4, 2), at: new Vector3(0f, 0f, 30.01f)));
        r.victim.Transform.Position = new Vector3(60f, 0f, 0f);
        // No host step runs between moving the robots and the next cast, so the new positions are
        // pushed to physics by hand. The old victim was moved aside to clear the line to the new
        // target.
        Physics.SyncTransforms();
        var next = (PlayerControl)r.shooter.targetRobot!;
        var aimFrames = 0;
        do
        {
            g.frame(0.1f);
            aimFrames++;
        }
        while (g.aimCoef > 0f && aimFrames < 60);
        // Nine frames of 0.1 s leave a spread of 100 * e^(-4.5), about 1.1, and the tenth brings
        // it below 1. A second of aiming paid out as a burst would be some twenty ticks, far above
        // the range allowed below.
        Assert.Equal(10, aimFrames);
        Assert.Equal(0f, g.aimCoef);
        Assert.InRange(next.usedHealth, 100f, 200f); // the closing tick, and one for any open part of that frame
    }

    public enum Hit { enemy, teammate, notInPlay, shielded, shieldedPlayer, ownedElsewhere, armor, dome, prop }

    [Theory]
    [InlineData(Hit.enemy, 100, 1, 0)]
    [InlineData(Hit.teammate, 0, 0, 0)]
    [InlineData(Hit.notInPlay, 0, 0, 0)]
    [InlineData(Hit.shielded, 0, 0, 0)]
    [InlineData(Hit.shieldedPlayer, 0, 0, 1)]  // the shield event shows on the victim's own screen only
    [InlineData(Hit.ownedElsewhere, 0, 1, 0)]  // its owner applies the damage; the shooter still collects
    [InlineData(Hit.armor, 100, 0, 0)]
    [InlineData(Hit.dome, 100, 0, 0)]
    [InlineData(Hit.prop, 100, 0, 0)]          // breakable scenery takes the design damage
    public void OneTickFollowsTheSharedHitRules(Hit c, int received, int collected, int shieldEvents)
    {
        using var r = new BeamGunRange(victimTeam: c == Hit.teammate ? 1 : 2);
        var g = Laser(r, BeamGunRange.Row(), directFire: true);
        RecordingArmor? armor = null;
        RecordingDome? dome = null;
        RecordingProp? prop = null;
        switch (c)
        {
            case Hit.notInPlay: r.f.Match.currentGameState = RobotMatchState.WAIT_FOR_PLAY; break;
            case Hit.shielded: r.victim.hasShield_PU = true; break;
            case Hit.shieldedPlayer: r.victim.hasShield_PU = true; r.victim.isPlayerRobot = true; break;
            case Hit.ownedElsewhere: r.victim.mine = false; break;
            // For armor, dome and prop a wall on the matching layer carries a component that
            // records what it receives. The armor also needs to know which robot it belongs to.
            case Hit.armor:
                armor = r.wall(GameLayers.Armor).AddComponent<RecordingArmor>();
                armor.pc = r.victim;
                break;
            case Hit.dome: dome = r.wall(GameLayers.Shield).AddComponent<RecordingDome>(); break;
            case Hit.prop: prop = r.wall(GameLayers.Ground, "destructable").AddComponent<RecordingProp>(); break;
        }
        r.hold(true);
        // One interval exactly, so every case is judged on a single tick.
        g.frame(0.05f);
        // Takes the result from whichever recorder the case created, and from the victim's health
        // only when there is none.
        var got = armor?.hits.Sum() ?? (int?)dome?.hits.Sum() ?? prop?.hits.Sum() ?? (int)r.victim.usedHealth;
        Assert.Equal(received, got);
        Assert.Equal(collected, r.collected.Count);
        Assert.Equal(shieldEvents, r.shieldHits.Count);
        Assert.Equal(0f, r.victim.slowDownFactor);
    }

    [Fact]
    public void OtherClientsShowTheOwnersFireFlagAndTheOwnerGatesIt()
    {
        using var r = new BeamGunRange();
        var g = Laser(r, BeamGunRange.Row(), directFire: true);
        r.hold(true);
        // The trigger stays held, so overheating alone keeps the owner's flag and beam off.
        r.shooter.isOverheated = true;
        g.frame(0.05f);
        Assert.False(r.shooter.isGunFiredNet[0]);
        Assert.False(g.laser!.Enabled);

        // On a robot owned elsewhere the flag is an input: the gun shows the beam although the
        // robot is still overheated, and it leaves the flag as it found it.
        r.shooter.mine = false;
        r.shooter.isGunFiredNet[0] = true;
        g.frame(0.05f);
        Assert.True(g.laser.Enabled);
        Assert.True(r.shooter.isGunFiredNet[0]);
    }

    [Fact]
    public void ADisplayGunSwitchesItselfOffWithEverythingHidden()
    {
        using var f = new RobotFixture();
        var g = LaserGunModel.build(BeamGunRange.Row()).GetComponent<LaserGunControl>()!;
        g.initAfterAsync();
        // Lit by hand first, so the check proves that the gun turns the beam off and not just that
        // it never came on.
        g.laser!.Enabled = true;
        g.frame(0.05f);
        Assert.False(g.Enabled);
        Assert.False(g.laser.Enabled);
        Assert.False(g.hitObj!.ActiveSelf);
        Assert.False(g.gunExraMeshesObj!.ActiveSelf); // the grip is for humanoid hands only
        Assert.NotNull(g.rightHandPos);
        Assert.NotNull(g.leftHandPos);
    }

    [Fact]
    public void BeamGunsOnASlotNotNumberedOneToFourStayQuietInsteadOfFailingEveryFrame()
    {
        using var r = new BeamGunRange();
        // The name gives index 8, outside the four slots a robot has. Both guns must still
        // initialise and run a frame with the trigger held, without throwing, lighting up or
        // dealing damage.
        var slot = new GameObject("gunSlot9");
        slot.Transform.SetParent(r.shooter.Transform, false);
        var laser = LaserGunModel.build(BeamGunRange.Row()).GetComponent<LaserGunControl>()!;
        var lightning = LightningGunModel.build(BeamGunRange.Row()).GetComponent<LightningGunControl>()!;
        laser.Transform.SetParent(slot.Transform, false);
        lightning.Transform.SetParent(slot.Transform, false);
        laser.initAfterAsync();
        lightning.initAfterAsync();
        Assert.Equal(8, laser.mounthIndex);
        r.hold(true);
        laser.frame(0.1f);
        lightning.frame(0.1f);
        Assert.False(laser.laser!.Enabled);
        Assert.All(lightning.lasers, b => Assert.False(b.Enabled));
        Assert.Equal(0f, r.victim.usedHealth);
    }

    [Fact]
    public void FiringAllocatesNothingPerFrameOnceWarm()
    {
        using var r = new BeamGunRange();
        var g = Laser(r, BeamGunRange.Row(damage: 1, heat: 0f));
        r.shooter.isPlayerRobot = false; // the test's event log would grow
        r.hold(true);
        // Two seconds of warm-up cover the 0.92 s of aiming and about 22 ticks of the open beam,
        // so anything set up on first use is done before measuring.
        for (var k = 0; k < 120; k++) g.frame(1f / 60f); // aiming, then the open beam
        Assert.True(g.laser!.Enabled);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < 300; k++) g.frame(1f / 60f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        // Each tick deals 1 and the warm-up yields only about 22, so passing 100 proves that the
        // measured frames really fired.
        Assert.True(r.victim.usedHealth > 100f);
    }
}
