/*
 * Runs robot abilities headlessly and checks the objects they leave in the scene: dark clouds,
 * cages, shield domes, smash hits, pyroblast flights and armour plates. A test builds an
 * AbilityRig, places robots, steps one frame with settle so the cool-downs hold their real values,
 * and then triggers an ability directly or as a remote call whose sender comes from the helper at
 * the top. It then advances a fixed number of frames and reads flags, used health and live
 * objects. Robots are flagged as owned here or remote, because much of what is checked depends on
 * which client answers for a victim. Two tests install static stores of kept copies on
 * PlayerControl, and these must be cleared before another test runs.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;
using Ability = Zorbex.Game.Core.Data.RobotTable.RobotAbilityType;

namespace Zorbex.Game.Tests.Battle.Robot;

public class AbilityObjectTests
{
    /// <summary>
    /// Builds the call info as if the robot's own client had sent it, taking the sender's actor
    /// number from the robot's view, so that view must already be set.
    /// </summary>
    private static RpcInfo from(PlayerControl pc) => new(null, pc._photonView!.OwnerActorNumber, 0);

    // ---- Dark cloud -------------------------------------------------------------------------

    [Fact]
    public void ADarkCloudSettlesOnTheGroundAndMarksOnlyTheRobotsOwnedHereWhileTheyAreInside()
    {
        using var rig = new AbilityRig();
        RobotFixture.Ground();
        // The caster also counts as owned here, since the rig's default is mine, so it stands 60
        // away. Inside the cloud it would be marked too and the count of two below would fail.
        var caster = rig.Robot(AbilityRig.Row(Ability.DARKCLOUD), at: new Vector3(0f, 0f, -60f));
        var mineInside = rig.Robot(AbilityRig.Row(), mine: true, at: new Vector3(2f, 1f, 0f));
        var remoteInside = rig.Robot(AbilityRig.Row(), mine: false, at: new Vector3(-2f, 1f, 0f));
        var walker = rig.Robot(AbilityRig.Row(), mine: true, at: new Vector3(0f, 1f, 3f));
        rig.settle();

        caster.applyAbilityDarkCloud(new Vector3(0f, 5f, 0f), from(caster));
        var cloud = Assert.Single(GameObject.FindObjectsOfType<DarkCloudControl>());
        // The cast was at height 5, and the cloud has come down to the ground at 0.
        Assert.Equal(0f, cloud.Transform.Position.Y, 3);
        rig.seconds(0.2f);
        Assert.True(mineInside.isInDarkCloud);
        Assert.True(walker.isInDarkCloud);
        Assert.False(remoteInside.isInDarkCloud);
        // The count is of mineInside and walker, so the remote robot is not merely left unmarked,
        // it is not recorded in the cloud at all.
        Assert.Equal(2, cloud.pcs.Count);

        // Leaving has to clear the mark while the cloud still lives, and without disturbing the
        // robot that stays inside.
        walker.setPositions(new Vector3(0f, 1f, 60f));
        rig.seconds(0.2f);
        Assert.False(walker.isInDarkCloud);
        Assert.True(mineInside.isInDarkCloud);

        // This brings the cloud's age to about 10.4 s, past its 10 s life. mineInside never walked
        // out, so its mark can be cleared only by the cloud ending.
        rig.seconds(10f);
        Assert.Empty(GameObject.FindObjectsOfType<DarkCloudControl>());
        Assert.False(mineInside.isInDarkCloud);
    }

    [Fact]
    public void TwoDarkCloudsKeepTheirOwnRobotsAndTheFirstToEndLetsOnlyItsOwnGo()
    {
        using var rig = new AbilityRig();
        RobotFixture.Ground();
        var first = rig.Robot(AbilityRig.Row(Ability.DARKCLOUD), at: new Vector3(0f, 0f, -60f));
        var second = rig.Robot(AbilityRig.Row(Ability.DARKCLOUD), at: new Vector3(30f, 0f, -60f));
        var inFirst = rig.Robot(AbilityRig.Row(), mine: true, at: new Vector3(-20f, 1f, 0f));
        var inSecond = rig.Robot(AbilityRig.Row(), mine: true, at: new Vector3(20f, 1f, 0f));
        rig.settle();

        first.applyAbilityDarkCloud(new Vector3(-20f, 5f, 0f), from(first));
        // The casts are 5 s apart so that the lives overlap: at 5.2 s both clouds stand, and at
        // 10.2 s the first is over while the second is only 5.2 s old.
        rig.seconds(5f);
        second.applyAbilityDarkCloud(new Vector3(20f, 5f, 0f), from(second));
        rig.seconds(0.2f);
        var clouds = GameObject.FindObjectsOfType<DarkCloudControl>();
        Assert.Equal(2, clouds.Length);
        // The targets are 40 apart and each cloud holds one robot, which shows that the record of
        // robots belongs to the cloud and is not shared.
        Assert.All(clouds, c => Assert.Single(c.pcs));
        Assert.True(inFirst.isInDarkCloud && inSecond.isInDarkCloud);

        // The first cloud's end, 10 s after it came: the robot in the second stays marked.
        rig.seconds(5f);
        Assert.Single(GameObject.FindObjectsOfType<DarkCloudControl>());
        Assert.False(inFirst.isInDarkCloud);
        Assert.True(inSecond.isInDarkCloud);
    }

    [Fact]
    public void ADarkCloudOverNoGroundStaysWhereItWasMade()
    {
        // No ground is laid in this test, so there is nothing for the cloud to settle on and the
        // exact cast position is expected, height included.
        using var rig = new AbilityRig();
        var caster = rig.Robot(AbilityRig.Row(Ability.DARKCLOUD));
        rig.settle();
        caster.applyAbilityDarkCloud(new Vector3(7f, 30f, -4f), from(caster));
        var cloud = Assert.Single(GameObject.FindObjectsOfType<DarkCloudControl>());
        Assert.Equal(new Vector3(7f, 30f, -4f), cloud.Transform.Position);
    }

    // ---- Cage -------------------------------------------------------------------------------

    [Fact]
    public void ACageStandsAtTheTargetForItsLifeAndHoldsTheRobotInside()
    {
        using var rig = new AbilityRig();
        var caster = rig.Robot(AbilityRig.Row(Ability.CAGE));
        rig.settle();
        caster.applyAbilityCage(new Vector3(10f, 0f, 10f), from(caster));
        var cage = GameObject.Find("CageAbility");
        Assert.NotNull(cage);
        Assert.Equal(new Vector3(10f, 0f, 10f), cage!.Transform.Position);
        // The walls must be solid to hold a robot: a trigger collider would let it pass, so the
        // next check rules triggers out.
        Assert.True(cage.GetComponentsInChildren<BoxCollider>().Length >= 8);
        Assert.All(cage.GetComponentsInChildren<BoxCollider>(), c => Assert.False(c.IsTrigger));
        // The two waits bracket the end of the cage's life: it still stands 0.2 s before
        // AbilityContent.CageLifetime and is gone 0.2 s after it.
        rig.seconds(AbilityContent.CageLifetime - 0.2f);
        Assert.NotNull(GameObject.Find("CageAbility"));
        rig.seconds(0.4f);
        Assert.Null(GameObject.Find("CageAbility"));
    }

    // ---- Shield dome ------------------------------------------------------------------------

    [Fact]
    public void TheShieldDomeRidesWithItsRobotFadesAtTwoPointEightFiveAndIsGoneAtThree()
    {
        using var rig = new AbilityRig();
        var owner = rig.F.Player(3, team: 2);
        var pc = rig.Robot(AbilityRig.Row(Ability.SHIELD), owner: owner, at: new Vector3(4f, 0f, 4f));
        rig.settle();
        pc.applyAbility(Ability.SHIELD, true);
        var dome = Assert.Single(GameObject.FindObjectsOfType<ShieldAbilityControl>());
        Assert.Same(pc, dome.pc);
        // The dome's shield carries the team of the robot's owner, here 2, and sits on the shield
        // layer.
        Assert.Equal((byte)2, dome.GetComponentInChildren<BaseShieldControl>()!.teamId);
        Assert.Equal(GameLayers.Shield, dome.GetComponentInChildren<BaseShieldControl>()!.GameObject.Layer);

        pc.upAngle = 90f;
        pc.setPositions(new Vector3(-6f, 0f, 2f));
        rig.Host.Step();
        // The dome hangs 9 below the robot's position. This check compares it with where the robot
        // is now, and the looser one after it proves that both really moved to the new place.
        Assert.True(Vector3.Distance(pc.Transform.Position - new Vector3(0f, 9f, 0f), dome.Transform.Position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(-6f, -9f, 2f), dome.Transform.Position) < 0.5f);
        Assert.Equal(90f, Mathx.ToEuler(dome.Transform.LocalRotation).Y, 1);

        var anim = dome.GetComponent<Animator>()!;
        // One frame of 0.05 s has already passed, so the checks fall at about 2.80 s, before the
        // fade at 2.85, then at 2.95 s, after it, and at last at 3.15 s, past the end at 3.
        rig.seconds(2.75f);
        Assert.False(anim.GetBool("isDisable"));
        rig.seconds(0.15f);
        Assert.True(anim.GetBool("isDisable"));
        rig.seconds(0.2f);
        Assert.Empty(GameObject.FindObjectsOfType<ShieldAbilityControl>());
    }

    [Fact]
    public void AShieldDomeWhoseRobotIsGoneFadesAtOnce()
    {
        using var rig = new AbilityRig();
        var pc = rig.Robot(AbilityRig.Row(Ability.SHIELD));
        rig.settle();
        pc.applyAbility(Ability.SHIELD, true);
        var dome = Assert.Single(GameObject.FindObjectsOfType<ShieldAbilityControl>());
        rig.seconds(0.5f);
        EngineObject.Destroy(pc.GameObject);
        // Two frames are allowed for the robot's destruction to take effect and for the dome to
        // notice it.
        rig.Host.Step();
        rig.Host.Step();
        Assert.True(dome.GetComponent<Animator>()!.GetBool("isDisable"));
        // The dome is gone by about 0.85 s after it was raised, far short of its usual 3 s, so
        // losing the robot brings on the end as well as the fade.
        rig.seconds(0.25f);
        Assert.Empty(GameObject.FindObjectsOfType<ShieldAbilityControl>());
    }

    /// <summary>
    /// The arena's domes come back as the next robot's: the dome a robot raised is kept at its end, or as it fades when
    /// its robot went, and follows only the robot that raised it next, for that robot's full three seconds; no end left
    /// due from its first life meets it as another robot's.
    /// </summary>
    [Theory]
    [InlineData(-1f, 3.2f)]
    [InlineData(2.9f, 3.2f)]
    [InlineData(1f, 1.5f)]
    public void AKeptDomeComesBackAsTheNextRobotsForItsWholeLife(float firstGoneAt, float nextAt)
    {
        using var rig = new AbilityRig();
        // The store is static on PlayerControl, so it outlives this test unless the finally block
        // clears it. While it is set, a dome that ends is kept for reuse.
        var domes = PlayerControl.shieldDomes = new KeptCopies(PlayerControl.ShieldAbilityAddress);
        try
        {
            var first = rig.Robot(AbilityRig.Row(Ability.SHIELD), owner: rig.F.Player(1, team: 1), at: new Vector3(20f, 0f, 0f));
            var next = rig.Robot(AbilityRig.Row(Ability.SHIELD), owner: rig.F.Player(2, team: 2), at: new Vector3(-20f, 0f, 0f));
            rig.settle();
            first.applyShieldOnNet(from(first));
            var dome = Assert.Single(GameObject.FindObjectsOfType<ShieldAbilityControl>());
            // A negative firstGoneAt means the first robot stays and its dome runs out normally.
            // With 2.9 the robot goes during the fade, between 2.85 and 3 s. With 1 it goes in
            // mid-life, and the dome is raised again at 1.5 s, when the first life's normal end at
            // 3 s is still to come.
            if (firstGoneAt > 0f)
            {
                rig.seconds(firstGoneAt);
                EngineObject.Destroy(first.GameObject);
                rig.seconds(nextAt - firstGoneAt);
            }
            else
            {
                rig.seconds(nextAt);
            }
            // A kept dome is no longer found by this search, so it counts as gone from the arena
            // although the object still exists.
            Assert.Empty(GameObject.FindObjectsOfType<ShieldAbilityControl>());

            next.applyShieldOnNet(from(next));
            var again = Assert.Single(GameObject.FindObjectsOfType<ShieldAbilityControl>());
            Assert.Same(dome, again);
            Assert.Same(next, again.pc);
            Assert.Equal((byte)2, again.GetComponentInChildren<BaseShieldControl>()!.teamId);
            // The fade flag was set at the end of the first life, so it has to be reset on reuse
            // or the dome would come back already fading.
            Assert.False(again.GetComponent<Animator>()!.GetBool("isDisable"));
            // The first robot exists only in the case where it was not destroyed. Moving it away
            // would drag the dome along if the dome still followed its old robot.
            if (firstGoneAt < 0f) first.setPositions(new Vector3(40f, 0f, 40f));
            // At 2.7 s the new life is still short of its fade at 2.85. In the case that reuses
            // the dome at 1.5 s, this wait also passes the moment when the first life would have
            // ended, 1.5 s into the second.
            rig.seconds(2.7f);
            Assert.True(Vector3.Distance(next.Transform.Position - new Vector3(0f, 9f, 0f), again.Transform.Position) < 1e-3f, $"{next.Transform.Position} {again.Transform.Position}");
            Assert.Same(again, Assert.Single(GameObject.FindObjectsOfType<ShieldAbilityControl>()));
            rig.seconds(0.5f);
            Assert.Empty(GameObject.FindObjectsOfType<ShieldAbilityControl>());
            Assert.Equal(1, domes.count);
        }
        finally
        {
            // The static is cleared before the copies are released, so PlayerControl no longer
            // points at a released store. The finally block does this even when an assertion
            // fails.
            PlayerControl.shieldDomes = null;
            domes.release();
        }
    }

    /// <summary>A kept cloud lets its robots go at its end and, back at the next target, marks only those inside it now.</summary>
    [Fact]
    public void AKeptDarkCloudComesBackAtTheNextTargetMarkingOnlyTheRobotsThere()
    {
        using var rig = new AbilityRig();
        var clouds = PlayerControl.darkClouds = new KeptCopies(PlayerControl.DarkCloudAbilityAddress);
        try
        {
            RobotFixture.Ground();
            var caster = rig.Robot(AbilityRig.Row(Ability.DARKCLOUD), at: new Vector3(0f, 0f, -60f));
            var firstInside = rig.Robot(AbilityRig.Row(), mine: true, at: new Vector3(40f, 1f, 0f));
            var nextInside = rig.Robot(AbilityRig.Row(), mine: true, at: new Vector3(-40f, 1f, 0f));
            rig.settle();
            caster.applyAbilityDarkCloud(new Vector3(40f, 5f, 0f), from(caster));
            var cloud = Assert.Single(GameObject.FindObjectsOfType<DarkCloudControl>());
            rig.seconds(0.2f);
            Assert.True(firstInside.isInDarkCloud);
            // The cloud is about 10.2 s old here and has been put back in the store. Its robot
            // never moved, so ending must clear the mark even though the object is kept.
            rig.seconds(10f);
            Assert.False(firstInside.isInDarkCloud);

            caster.applyAbilityDarkCloud(new Vector3(-40f, 5f, 0f), from(caster));
            var again = Assert.Single(GameObject.FindObjectsOfType<DarkCloudControl>());
            Assert.Same(cloud, again);
            // The reused cloud settles on the ground again from the new cast height of 5 and does
            // not keep the position of its first life.
            Assert.Equal(new Vector3(-40f, 0f, 0f), again.Transform.Position);
            rig.seconds(0.2f);
            Assert.True(nextInside.isInDarkCloud);
            Assert.False(firstInside.isInDarkCloud);
            // An entry left over from the first life would make this two, so the record of robots
            // has to be emptied between lives.
            Assert.Equal(nextInside, Assert.Single(again.pcs.Values));
            rig.seconds(10f);
            Assert.Empty(GameObject.FindObjectsOfType<DarkCloudControl>());
            Assert.False(nextInside.isInDarkCloud);
            Assert.Equal(1, clouds.count);
        }
        finally
        {
            PlayerControl.darkClouds = null;
            clouds.release();
        }
    }

    // ---- Smash blast ------------------------------------------------------------------------

    [Fact]
    public void TheSmashBlastHitsGroundedEnemiesThisClientAnswersFor()
    {
        using var rig = new AbilityRig();
        RobotFixture.Ground();
        var smasherOwner = rig.F.Player(1, team: 1);
        var smasher = rig.Robot(AbilityRig.Row(Ability.SMASH), owner: smasherOwner, at: new Vector3(0f, 1f, 0f));
        // Places a victim at height 1 with its own player. The flags shield, air and offline are
        // set on the result afterwards, so each victim differs from the plain enemy in one
        // respect.
        AbilityRobot near(int id, int team, bool mine, float x, float z)
        {
            var r = rig.Robot(AbilityRig.Row(), mine: mine, owner: rig.F.Player(id, team), at: new Vector3(x, 1f, z));
            return r;
        }
        var enemy = near(2, 2, true, 3f, 0f);
        var shielded = near(3, 2, true, -3f, 0f);
        shielded.hasShield_PU = true;
        var flying = near(4, 2, true, 0f, 3f);
        flying.isInAir = true;
        var ally = near(5, 1, true, 0f, -3f);
        var remote = near(6, 2, false, 2f, 2f);
        var away = near(7, 2, false, -2f, -2f);
        // This robot is not owned here, but being offline makes this client answer for it. The
        // remote robot beside it, with the same ownership and no such flag, must stay unhurt.
        away.isOfflink = true;
        // At 40 away this enemy is outside the blast, though it would otherwise qualify.
        var far = near(8, 2, true, 40f, 0f);
        rig.settle();

        smasher.FinishSmashAbility(1, smasher.Transform.Position, from(smasher));
        rig.seconds(0.2f);

        Assert.Equal(20000f, enemy.usedHealth);
        Assert.Equal(1, enemy.LastHittedPlayerId);
        // The shield halves the blast, from 20000 to 10000.
        Assert.Equal(10000f, shielded.usedHealth);
        Assert.Equal(0f, flying.usedHealth);
        Assert.Equal(0f, ally.usedHealth);
        Assert.Equal(0f, remote.usedHealth);
        Assert.Equal(0f, far.usedHealth);
        Assert.Equal(20000f, away.usedHealth);
        // For the offline robot the damage and the last attacker are written a second time, into
        // its offline fields, besides the ordinary used health.
        Assert.Equal(20000f, away.offlineUsedHealth);
        Assert.Equal(1, away.offlineLastHittedPlayerId);
        // Credit on the victims' owning client only: the away robot's owner credits it on its return.
        Assert.Equal(30000, smasherOwner.damage);
    }

    // ---- Pyroblast --------------------------------------------------------------------------

    private static (AbilityRobot flyer, PyroblastAbilityControl pyro) flyer(AbilityRig rig, int strike = 5000)
    {
        var row = AbilityRig.Row(Ability.PYROBLAST);
        // The damage goes into the row before the robot is built, because the rig initialises the
        // robot from that row. The pyroblast component exists only because the row lists the
        // ability.
        row.strikeDamage = strike;
        var pc = rig.Robot(row, owner: rig.F.Player(1, team: 1), at: new Vector3(0f, 20f, 0f));
        return (pc, pc.GetComponent<PyroblastAbilityControl>()!);
    }

    /// <summary>A robot hanging in the air (no gravity) that the flight can strike.</summary>
    private static AbilityRobot hanging(AbilityRig rig, int id, int team, Vector3 at, bool mine = true)
    {
        var v = rig.Robot(AbilityRig.Row(), mine: mine, owner: rig.F.Player(id, team), at: at);
        // Switching the component off stops the robot's own frame code, while its collider stays
        // in place to be struck.
        v.Enabled = false;
        return v;
    }

    private static void flyUntilDone(AbilityRig rig, PyroblastAbilityControl pyro, float limit = 4f)
    {
        // The t == 0f test forces at least one step even if the flight has not begun. After that
        // the loop runs until the flight ends or the limit is reached, 200 steps at 0.02 s a
        // frame. A flight that never ends leaves isActive true, so callers check it afterwards.
        for (var t = 0f; t < limit && (pyro.isActive || t == 0f); t += rig.Host.FrameTime) rig.Host.Step();
    }

    [Fact]
    public void APyroblastWithoutATargetDoesNotStart()
    {
        using var rig = new AbilityRig();
        var (pc, pyro) = flyer(rig);
        rig.settle();
        // No targetRobot was set, so the request must leave the robot as it was, with its own
        // component still running.
        pc.applyAbility(Ability.PYROBLAST, true);
        Assert.False(pyro.isActive);
        Assert.True(pc.Enabled);
        Assert.False(pc.isPyroblastAbility);
    }

    [Theory]
    [InlineData(false, 5000f)]
    [InlineData(true, 2500f)]
    public void APyroblastIntoAnEnemysBodyDealsTheStrikeDamageHalvedByTheShield(bool shield, float expected)
    {
        using var rig = new AbilityRig(0.02f);
        var (pc, pyro) = flyer(rig);
        var victim = hanging(rig, 2, 2, new Vector3(0f, 20f, 25f));
        victim.hasShield_PU = shield;
        rig.settle();
        pc.targetRobot = victim;
        pc.applyAbility(Ability.PYROBLAST, true);
        Assert.True(pyro.isActive);
        // During the flight the robot's own component is off and the pyroblast component does the
        // moving. Both this and the movement flag have to be restored when it ends.
        Assert.False(pc.Enabled);
        Assert.True(pc.isPyroblastAbility);
        Assert.False(pc.isMovementEnabled);
        flyUntilDone(rig, pyro);
        Assert.False(pyro.isActive);
        Assert.Equal(expected, victim.usedHealth);
        Assert.Equal(1, victim.LastHittedPlayerId);
        // The attacker is credited with what the victim really lost, so 2500 against a shield and
        // not the full 5000.
        Assert.Equal((int)expected, pc.owner!.damage);
        Assert.True(pc.Enabled);
        Assert.False(pc.isPyroblastAbility);
        // After a hit the robot's component is back at once, but movement stays locked for a while
        // longer and is free again 1.1 s later. A flight that ends without a hit has no such lock.
        Assert.False(pc.isMovementEnabled);
        rig.seconds(1.1f);
        Assert.True(pc.isMovementEnabled);
    }

    [Fact]
    public void APyroblastIntoTheGunOfAShieldedRobotDoesNothing()
    {
        using var rig = new AbilityRig(0.02f);
        var (pc, pyro) = flyer(rig);
        var victim = hanging(rig, 2, 2, new Vector3(0f, 20f, 60f));
        victim.hasShield_PU = true;
        var gun = new GameObject("gun") { Layer = GameLayers.Gun };
        gun.Transform.SetParent(victim.Transform, false);
        // With the robot at z 60 this puts the gun at z 25, in the flight's path and well ahead of
        // the body. Stopping below 30 therefore means the gun was struck and not the robot.
        gun.Transform.LocalPosition = new Vector3(0f, 0f, -35f);
        gun.AddComponent<BoxCollider>().Size = new Vector3(6f, 6f, 2f);
        var stub = gun.AddComponent<StubGun>();
        // The link lets a strike on the gun be traced to its shielded robot. The gun's own
        // component is switched off so that no gun code runs.
        stub.pControl = victim;
        stub.Enabled = false;
        rig.settle();
        pc.targetRobot = victim;
        pc.applyAbility(Ability.PYROBLAST, true);
        flyUntilDone(rig, pyro);
        Assert.False(pyro.isActive);
        Assert.True(pc.Transform.Position.Z < 30f, "the flight ended at the gun");
        Assert.Equal(0f, victim.usedHealth);
    }

    [Fact]
    public void APyroblastThatTravelsBeyondAboutOneHundredAndTwentyMetresEndsWithoutAHit()
    {
        using var rig = new AbilityRig(0.02f);
        var (pc, pyro) = flyer(rig);
        // The target is 400 away, beyond reach, so the flight has to end by its own limit.
        var victim = hanging(rig, 2, 2, new Vector3(0f, 20f, 400f));
        rig.settle();
        pc.targetRobot = victim;
        pc.applyAbility(Ability.PYROBLAST, true);
        flyUntilDone(rig, pyro);
        Assert.False(pyro.isActive);
        // Read as a squared distance, which fits the test's name, 15000 is about 122 and 20000
        // about 141, so the flight stops soon after passing 120.
        Assert.InRange(pyro.dist, 15000f, 20000f);
        Assert.True(pyro.durationVal <= 3f);
        Assert.Equal(0f, victim.usedHealth);
        // Ended without a hit: back on its feet at once.
        Assert.True(pc.isMovementEnabled);
        Assert.True(pc.Enabled);
        // The rig's animator leaves the Pyroblast state only when isPyroblast turns false, so Idle
        // shows that the flag was cleared.
        Assert.Equal("Idle", pc.anim!.GetCurrentAnimatorStateInfo(0).Name);
    }

    [Fact]
    public void APyroblastEndsWhenItsTargetIsGone()
    {
        using var rig = new AbilityRig(0.02f);
        var (pc, pyro) = flyer(rig);
        var victim = hanging(rig, 2, 2, new Vector3(0f, 20f, 300f));
        rig.settle();
        pc.targetRobot = victim;
        pc.applyAbility(Ability.PYROBLAST, true);
        // At 300 away the target cannot have been reached in 0.3 s, so the flight is still under
        // way when the target is destroyed.
        rig.seconds(0.3f);
        Assert.True(pyro.isActive);
        EngineObject.Destroy(victim.GameObject);
        rig.Host.Step();
        rig.Host.Step();
        Assert.False(pyro.isActive);
        Assert.True(pc.Enabled);
    }

    [Fact]
    public void APyroblastIntoAnEnemyArmorPlateWearsTheArmorOnItsOwnClientOnly()
    {
        using var rig = new AbilityRig(0.02f);
        var (pc, pyro) = flyer(rig, strike: 300);
        var row = AbilityRig.Row(Ability.ARMOR);
        // The armour of 1000 is more than the strike of 300, so the plate takes the whole strike
        // and nothing is left over for the body.
        row.armorHealth = 1000;
        foreach (var (mine, expected) in new[] { (true, 300f), (false, 0f) })
        {
            // The second victim stands at x 500, clear of the first, which stays in the scene
            // after its round.
            var victim = rig.Robot(row, mine: mine, owner: rig.F.Player(mine ? 2 : 3, 2), at: new Vector3(mine ? 0f : 500f, 20f, 30f));
            victim.Enabled = false;
            var part = new GameObject("armorPart") { Layer = GameLayers.Armor };
            part.Transform.SetParent(victim.Transform, false);
            // The plate sits at z 26, between the flyer starting at z 0 and the body at z 30, so
            // it is struck first.
            part.Transform.LocalPosition = new Vector3(0f, 0f, -4f);
            part.AddComponent<BoxCollider>().Size = new Vector3(4f, 4f, 0.5f);
            part.AddComponent<RobotArmorControl>();
            rig.settle();
            // The previous flight left the flyer near its victim, so each round puts it back in
            // line with the new one, 30 away.
            pc.setPositions(new Vector3(victim.Transform.Position.X, 20f, 0f));
            pc.targetRobot = victim;
            pc.applyAbility(Ability.PYROBLAST, true);
            flyUntilDone(rig, pyro);
            // The remote victim's armour stays at 0 because the client that owns the robot is the
            // one to count the wear.
            Assert.Equal(expected, victim.usedArmorHealth);
            Assert.Equal(0f, victim.usedHealth);
            // The lock after a hit lasts about a second, so this wait lets the flyer recover
            // before the next round.
            rig.seconds(1.2f);
        }
    }

    // ---- The models -------------------------------------------------------------------------

    [Fact]
    public void TheArmorRobotsModelRaisesAndLowersItsPlateWithTheArmor()
    {
        using var rig = new AbilityRig();
        var row = AbilityRig.Row(Ability.ARMOR);
        row.ResName = "plated";
        row.armorHealth = 1000;
        var model = RobotModelBuilder.build(row);
        var pc = model.GetComponent<PlayerControl>()!;
        // The model comes straight from the builder and not through the rig's Robot method, so the
        // test has to initialise it itself.
        pc.Init(new SpawnedRobotTable());
        var armor = model.GetComponentInChildren<RobotArmorControl>()!;
        // Single also requires that the model has exactly one plate.
        var plate = armor.shieldObjs.Single();
        rig.settle();
        Assert.Same(pc, armor.robot());
        Assert.False(plate.ActiveSelf);
        Assert.Equal(GameLayers.Armor, plate.Layer);
        pc.applyAbilityArmor(true, from(pc));
        Assert.True(plate.ActiveSelf);
        pc.applyAbilityArmor(false, from(pc));
        Assert.False(plate.ActiveSelf);
    }

    [Fact]
    public void EveryAbilityObjectAndAbilityModelBuilds()
    {
        using var rig = new AbilityRig();
        foreach (var address in new[] { PlayerControl.ShieldAbilityAddress, PlayerControl.DarkCloudAbilityAddress, PlayerControl.CageAbilityAddress, PlayerControl.SmashAbilityAddress })
            Assert.NotNull(Zorbex.Engine.Content.Instantiate(address, Vector3.Zero, Quaternion.Identity));
        foreach (var row in RobotModelBuilder.designRows())
        {
            var model = RobotModelBuilder.build(row);
            var abilities = row.abilities ?? [];
            // The comparison works both ways: a model with the ability must have the component,
            // and one without it must not.
            Assert.Equal(abilities.Contains(Ability.PYROBLAST), model.GetComponent<PyroblastAbilityControl>() is not null);
            if (abilities.Contains(Ability.PYROBLAST)) Assert.True(model.GetComponent<Animator>()!.HasState(0, "Pyroblast"));
            // A humanoid with the armour ability is expected to have no plate component. The
            // search is passed true because the plate starts hidden.
            Assert.Equal(abilities.Contains(Ability.ARMOR) && !row.isHumanoid, model.GetComponentInChildren<RobotArmorControl>(true) is not null);
            var pc = model.GetComponent<PlayerControl>()!;
            // Every robot carries effect shells, hidden: stealth, the armour and the mobile shield show them.
            Assert.True(pc.fxObjects.Count > 0 && pc.fxObjects.All(fx => !fx.ActiveSelf), row.ResName);
            // The self-health object is present exactly on the models whose row lists the vulture
            // ability.
            Assert.Equal(abilities.Contains(Ability.VULTURE), pc.selfHealthObj is not null);
        }
    }
}
