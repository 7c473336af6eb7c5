/*
 * Tests the lightning gun, which has no aiming phase: its cast strikes from the first frame.
 * Separate timers drive it: bolts are switched on or off at random at each flicker, damage falls
 * due at the row's interval while the cast hits, and a crackle needs enough time since the last
 * one. Most tests call `frame` with a chosen time, so each timer can be brought to a known point;
 * the frame rate test runs the host instead. The hit rules have their own cases because armor,
 * slowdown and the hit marker enter into them.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

public class LightningGunTests
{
    /// <summary>
    /// The settings go onto the built model before it is mounted. The random source has a fixed
    /// seed, so a run draws the same flickers each time, and an `enableRandomMax` of 1 removes
    /// chance by switching every bolt on.
    /// </summary>
    private static LightningGunControl Lightning(BeamGunRange r, GunTable row, int enableRandomMax = 3)
    {
        var model = LightningGunModel.build(row);
        var g = model.GetComponent<LightningGunControl>()!;
        g.enableRandomMax = enableRandomMax;
        g.random = new GameRandom(11);
        return r.mount<LightningGunControl>(model);
    }

    /// <summary>
    /// Counts the one-shot voices the audio world holds at this moment. The test that uses it calls
    /// the gun's `frame` alone and does not step the host between its two counts.
    /// </summary>
    private static int crackles(RobotFixture f) =>
        f.Host.Runtime.GetSystem<AudioWorld>().Voices.Count(v => v.OneShot && v.Clip == LightningGunModel.crackle);

    [Fact]
    public void BoltsFlickerFromTheMuzzleToWhatTheCastStrikes()
    {
        using var r = new BeamGunRange();
        var g = Lightning(r, BeamGunRange.Row(), enableRandomMax: 1);
        Assert.Equal(4, g.lasers.Length);
        Assert.All(g.lasers, b => Assert.False(b.Enabled));
        Assert.InRange(g.maxSoundDelay, 0.04f, 0.06f);
        r.hold(true);

        // Two frames of 0.03 s lie on either side of the 0.05 s flicker: the first stays dark, the
        // second reaches 0.06 s and lights the bolts.
        g.frame(0.03f);
        Assert.All(g.lasers, b => Assert.False(b.Enabled)); // the first flicker comes at 0.05 s
        Assert.False(g.firePs!.EmissionEnabled);
        Assert.True(g.hitObj!.ActiveSelf);                   // the cast strikes from the first frame

        g.frame(0.03f);
        foreach (var b in g.lasers)
        {
            Assert.True(b.Enabled);
            Assert.InRange(b.StartWidth, 7f, 9f);
            Assert.Equal(b.StartWidth, b.EndWidth);
            Assert.Equal(g.firePos!.Position, b.GetPosition(0));
            var end = b.GetPosition(b.PositionCount - 1);
            Assert.InRange(end.Z, BeamGunRange.victimZ - 0.6f, BeamGunRange.victimZ - 0.4f);
            // The bolts and the hit effect must meet at the same struck point, within a tenth of a
            // millimetre if a unit is a metre.
            Assert.True(Vector3.Distance(end, g.hitObj.Transform.Position) < 1e-4f);
        }
        Assert.True(g.firePs.EmissionEnabled);
        Assert.True(r.shooter.isGunFiredNet[0]);

        // Over empty space (the gun at rest points at the sky) the bolts run the full range.
        r.lockOn(null);
        // Too short for another flicker, so the bolts stay lit from before and only their end
        // points move.
        g.frame(0.01f);
        Assert.False(g.hitObj.ActiveSelf);
        var far = g.lasers[0].GetPosition(g.lasers[0].PositionCount - 1);
        Assert.Equal(300f, Vector3.Distance(g.firePos!.Position, far), 2);

        r.hold(false);
        g.frame(0.01f);
        Assert.All(g.lasers, b => Assert.False(b.Enabled));
        Assert.False(g.firePs.EmissionEnabled);
        Assert.False(r.shooter.isGunFiredNet[0]);
    }

    /// <summary>
    /// A bolt is on with a chance of 1 / `enableRandomMax` at each flicker. The huge value in the
    /// last row makes lit bolts so rare that nearly every frame tests the dark muzzle.
    /// </summary>
    [Theory]
    [InlineData(1, 1f)]          // every bolt at every flicker
    [InlineData(3, 0.333f)]      // about one flicker in three
    [InlineData(1000000, 0f)]    // all four off: the muzzle goes dark with them
    public void EachBoltIsOnWithOneChanceInEnableRandomMax(int enableRandomMax, float share)
    {
        using var r = new BeamGunRange();
        var g = Lightning(r, BeamGunRange.Row(), enableRandomMax);
        r.hold(true);
        int on = 0, flickers = 0, darkFrames = 0, darkWithGlow = 0;
        for (var k = 0; k < 600; k++)
        {
            g.frame(0.05f); // each such frame is a flicker; every second one also resets the timer
            flickers++;
            var lit = g.lasers.Count(b => b.Enabled);
            on += lit;
            if (lit == 0)
            {
                darkFrames++;
                // Counts frames where the muzzle glows with no bolt lit. The count must stay zero
                // whatever the share.
                if (g.firePs!.EmissionEnabled) darkWithGlow++;
            }
        }
        // 600 flickers of four bolts make 2400 draws. At one in three the share has a standard
        // deviation of about 0.01, so the margin of 0.04 is wide for chance but still catches a
        // wrong probability.
        Assert.InRange(on / (4f * flickers), share - 0.04f, share + 0.04f);
        Assert.Equal(0, darkWithGlow);
        if (enableRandomMax == 1) Assert.Equal(0, darkFrames);
    }

    [Fact]
    public void ACrackleNeedsABoltJustSwitchedOnAndEnoughTimeSinceTheLast()
    {
        using var r = new BeamGunRange();
        var g = Lightning(r, BeamGunRange.Row(), enableRandomMax: 1);
        // Fixed by hand because the gun's own value may lie anywhere from 0.04 to 0.06. Below 0.05
        // each of the four bolts would crackle, and the count would be 4 instead of 2.
        g.maxSoundDelay = 0.06f;
        r.hold(true);
        g.frame(0.05f);
        // Four bolts switch on, each adding the frame's 0.05 s: past 0.06 after the second and the fourth.
        Assert.Equal(2, crackles(r.f));
        // With `enableRandomMax` at 1 every later flicker finds the bolts already on, so plenty of
        // time passes but no bolt is newly switched on.
        for (var k = 0; k < 10; k++) g.frame(0.05f);
        Assert.Equal(2, crackles(r.f)); // bolts that stay on do not crackle
    }

    /// <summary>
    /// Every run lasts one second. There is no aiming to subtract, so at an interval of 0.05 s all
    /// 20 ticks of 100 land. The slowdown is 20 * 0.016 * 0.5 = 0.16.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void TheSameHoldDealsAndSlowsTheSameAtAnyFrameRate(int fps)
    {
        using var r = new BeamGunRange(1f / fps);
        var g = Lightning(r, BeamGunRange.Row(heat: 0.01f, speedFactor: 0.5f));
        r.hold(true);
        r.f.Host.RunFrames(fps);
        // Twenty ticks a second, each slowing the victim by 0.016 of the row's factor.
        Assert.Equal(2000f, r.victim.usedHealth);
        Assert.Equal(20, r.collected.Count);
        Assert.Equal(20 * 0.016f * 0.5f, r.victim.slowDownFactor, 4);
    }

    [Fact]
    public void ALongFrameOwesEveryTickAndTheTimerPausesWhileTheCastMisses()
    {
        using var r = new BeamGunRange();
        var g = Lightning(r, BeamGunRange.Row(heat: 0.5f, speedFactor: 1f));
        r.hold(true);
        // Ten intervals fall due in this one frame, giving 10 * 100 damage, 10 * 0.5 heat and ten
        // slowing steps.
        g.frame(0.5f);
        Assert.Equal(1000f, r.victim.usedHealth);
        Assert.Equal(5f, r.shooter.currentHeat, 3);
        Assert.Equal(10 * 0.016f, r.victim.slowDownFactor, 4);

        // Puts 0.03 s on the damage timer before the target is lost, so a timer that was reset and
        // one that ran on would both show.
        g.frame(0.03f);
        r.lockOn(null);
        g.frame(1f);
        Assert.Equal(0.03f, g.fireDelay, 4);
        // The second spent missing adds 20 heat steps of 0.5, which takes the heat from 5 to 15.
        // Heat therefore runs on its own time and does not wait for a hit.
        Assert.Equal(15f, r.shooter.currentHeat, 3); // heat keeps coming while the bolts miss
        r.lockOn(r.victim);
        // The kept 0.03 s and these 0.02 s make one full interval, hence exactly one more tick of
        // 100.
        g.frame(0.02f);
        Assert.Equal(1100f, r.victim.usedHealth);
    }

    public enum Hit { enemy, teammate, notInPlay, shielded, shieldedPlayer, ownedElsewhere, armor, armorEnhanced, armorTeammate, armorOfflinkElsewhere, dome, prop }

    [Theory]
    [InlineData(Hit.enemy, 100, 1, 0)]
    [InlineData(Hit.teammate, 0, 0, 0)]
    [InlineData(Hit.notInPlay, 0, 0, 0)]
    [InlineData(Hit.shielded, 0, 0, 0)]
    [InlineData(Hit.shieldedPlayer, 0, 0, 1)]
    [InlineData(Hit.ownedElsewhere, 0, 1, 0)]
    [InlineData(Hit.armor, 110, 0, 0)]              // armor parts take 10 % more
    [InlineData(Hit.armorEnhanced, 165, 0, 0)]      // floor(1.5 x 110)
    [InlineData(Hit.armorTeammate, 0, 0, 0)]
    [InlineData(Hit.armorOfflinkElsewhere, 0, 0, 0)] // only the owner's client hits armor
    [InlineData(Hit.dome, 100, 0, 0)]
    [InlineData(Hit.prop, 100, 0, 0)]
    public void OneTickFollowsTheLightningsHitRules(Hit c, int received, int collected, int shieldEvents)
    {
        // Armor is judged by the robot it belongs to, so the armor case also needs its victim on
        // the shooter's team.
        var mateTeam = c is Hit.teammate or Hit.armorTeammate;
        using var r = new BeamGunRange(victimTeam: mateTeam ? 1 : 2);
        var g = Lightning(r, BeamGunRange.Row(speedFactor: 1f));
        RecordingArmor? armor = null;
        RecordingDome? dome = null;
        RecordingProp? prop = null;
        // Replaces a static hook so that the victim counts as the locked robot without any control
        // panel in the test.
        BaseGunControl.lockedInstanceId = () => r.victim.instanceId;
        try
        {
            switch (c)
            {
                case Hit.notInPlay: r.f.Match.currentGameState = RobotMatchState.WAIT_FOR_PLAY; break;
                case Hit.shielded: r.victim.hasShield_PU = true; break;
                case Hit.shieldedPlayer: r.victim.hasShield_PU = true; r.victim.isPlayerRobot = true; break;
                case Hit.ownedElsewhere: r.victim.mine = false; break;
                case Hit.dome: dome = r.wall(GameLayers.Shield).AddComponent<RecordingDome>(); break;
                case Hit.prop: prop = r.wall(GameLayers.MetalGround, "destructable").AddComponent<RecordingProp>(); break;
                case Hit.armor or Hit.armorEnhanced or Hit.armorTeammate or Hit.armorOfflinkElsewhere:
                    armor = r.wall(GameLayers.Armor).AddComponent<RecordingArmor>();
                    // Links the wall to the victim: team and ownership of an armor hit are read
                    // from this robot and not from the struck object.
                    armor.pc = r.victim;
                    if (c == Hit.armorEnhanced)
                    {
                        r.shooter.hasEnhanced_PU = true;
                        r.shooter.enhanced_Pu_Coef = 1.5f;
                    }
                    if (c == Hit.armorOfflinkElsewhere)
                    {
                        r.victim.mine = false;
                        r.victim.IsOfflink = true;
                    }
                    break;
            }
            r.hold(true);
            g.frame(0.05f);
        }
        finally
        {
            // Put back before the asserts run, and also when the frame throws, so the replaced
            // hook cannot reach other tests.
            BaseGunControl.lockedInstanceId = () => Zorbex.Game.Battle.Ui.GunControlPanel.lockedInstanceId;
        }
        var got = armor?.hits.Sum() ?? (int?)dome?.hits.Sum() ?? prop?.hits.Sum() ?? (int)r.victim.usedHealth;
        Assert.Equal(received, got);
        Assert.Equal(collected, r.collected.Count);
        Assert.Equal(shieldEvents, r.shieldHits.Count);
        // The robot itself is slowed only by a hit that reaches it; the marker shows on every client for a
        // robot hit, and for an armor hit only where the armor's robot is owned.
        Assert.Equal(c is Hit.enemy ? 0.016f : 0f, r.victim.slowDownFactor, 4);
        // A dome or a prop takes damage without a marker, and a robot owned elsewhere gets a
        // marker without losing health here. Damage and marker are therefore checked separately.
        var marked = c is Hit.enemy or Hit.ownedElsewhere or Hit.armor or Hit.armorEnhanced;
        Assert.Equal(marked ? 0.025f : 0f, r.shooter.bulletHit);
    }

    [Fact]
    public void ADisplayGunSwitchesItselfOffWithEverythingHidden()
    {
        using var f = new RobotFixture();
        var g = LightningGunModel.build(BeamGunRange.Row()).GetComponent<LightningGunControl>()!;
        g.initAfterAsync();
        // One bolt out of four is lit by hand, so the gun has something to switch off.
        g.lasers[2].Enabled = true;
        g.frame(0.05f);
        Assert.False(g.Enabled);
        Assert.All(g.lasers, b => Assert.False(b.Enabled));
        Assert.False(g.firePs!.EmissionEnabled);
    }

    [Fact]
    public void FiringAllocatesNothingPerFrameOnceWarm()
    {
        using var r = new BeamGunRange();
        var g = Lightning(r, BeamGunRange.Row(damage: 1, heat: 0f, speedFactor: 0.1f));
        g.fireClip = null; // the engine makes a voice object for every one-shot it plays
        r.shooter.isPlayerRobot = false; // the test's event log would grow
        r.hold(true);
        // Two seconds of warm-up give 40 ticks of 1 damage and the 300 measured frames another
        // 100. The final check above 100 thus proves that the measured frames dealt damage.
        for (var k = 0; k < 120; k++) g.frame(1f / 60f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var k = 0; k < 300; k++) g.frame(1f / 60f);
        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, bytes);
        Assert.True(r.victim.usedHealth > 100f);
    }
}
