/*
 * Tests what each power-up does once it exists: lifetime, flags and coefficients, healing, domes,
 * missile storm, teleport and drone. The tests build robots with PowerUpFixture, create power-ups
 * directly through createPowerUp and advance the headless host frame by frame, so time is
 * simulated and the results repeat. Creation sets some values at once, such as lifeTime and
 * movableAITime, while flags and coefficients are read after at least one step. Expected numbers
 * come from the fixture's design rows, and a test that replaces a static hook beyond those the
 * fixture restores has to clear it itself.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Navigation;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Battle.Robot;

public class PowerUpEffectTests
{
    /// <summary>
    /// Turns seconds into whole frames, so 0.2 seconds at the fixture's 1/50 is 10 frames. Rounding
    /// matters because a float quotient may land just below the whole number, and a plain cast
    /// would then drop a frame.
    /// </summary>
    private static void RunSeconds(PowerUpFixture pf, float seconds) => pf.Host.RunFrames((int)MathF.Round(seconds / pf.Host.FrameTime));

    /// <summary>
    /// The lifetime is duration + durationUpg × (level - 1): 8 at level 1 and 8 + 0.5 × 2 = 9 at
    /// level 3.
    /// </summary>
    [Theory]
    [InlineData(1, 8f)]
    [InlineData(3, 9f)]
    public void APowerUpLivesItsDurationGrownByLevelAndThenClearsItsFlag(int level, float life)
    {
        using var pf = new PowerUpFixture();
        var pc = pf.f.Robot(owner: pf.f.Player(1, 1));
        var armor = pc.createPowerUp(PowerUpCardType.ARMOR, level, 1)!;
        Assert.Equal(life, armor.lifeTime);
        pf.Host.Step();
        Assert.True(pc.hasArmor_PU);
        // Checks 0.2 seconds on either side of the end, which leaves room for frame rounding
        // without accepting a clearly wrong lifetime.
        RunSeconds(pf, life - 0.2f);
        Assert.False(armor.IsDestroyed);
        RunSeconds(pf, 0.4f);
        Assert.True(armor.IsDestroyed);
        Assert.False(pc.hasArmor_PU);
    }

    [Fact]
    public void WithoutALifetimeOrWhenInfiniteAPowerUpStaysUntilItsKindEndsIt()
    {
        using var pf = new PowerUpFixture();
        var pc = pf.f.Robot(owner: pf.f.Player(1, 1));
        var infinite = pc.createPowerUp(PowerUpCardType.MOBILE_SHIELD, 1, 1)!;
        // The normal creation gave the shield a 10 second life. That pending end is cancelled
        // before init runs again with the infinite flag, or it would still remove the shield.
        infinite.CancelInvoke();
        infinite.init(pc, PowerUpCardType.MOBILE_SHIELD, 1, 1, pc.instanceId, true);
        // Replaced after the shield is made, so the zero duration reaches the armor alone. The
        // fixture's Dispose restores the lookup.
        BasePowerUp.metaLookup = _ => new PowerUpTable { duration = 0f };
        var timeless = pc.createPowerUp(PowerUpCardType.ARMOR, 1, 1)!;
        // Three times the 10 seconds that the shield would live if it were not infinite.
        RunSeconds(pf, 30f);
        Assert.False(infinite.IsDestroyed);
        Assert.False(timeless.IsDestroyed);
        infinite.doDestroy();
        pf.Host.Step();
        Assert.True(infinite.IsDestroyed);
        Assert.False(pc.hasShield_PU);
    }

    [Fact]
    public void TheStrengthsSetTheCoefficientsAndTheDroneAppliesThemInTurn()
    {
        using var pf = new PowerUpFixture();
        var user = pf.f.Robot(owner: pf.f.Player(1, 1));
        var enemy = pf.f.Robot(owner: pf.f.Player(2, 2), at: new Vector3(20f, 0f, 0f));
        var ally = pf.f.Robot(owner: pf.f.Player(3, 1), at: new Vector3(-20f, 0f, 0f));
        // The three power-ups work together in one hit: the user's bullet strength raises the
        // damage and the enemy's armor lowers it, with each step rounded down.
        user.createPowerUp(PowerUpCardType.ENHANCED_BULLET, 1, 1);
        enemy.createPowerUp(PowerUpCardType.ARMOR, 3, 2);
        var drone = (DroneAssist_PU)user.createPowerUp(PowerUpCardType.DRONE_ASSIST, 1, 1)!;
        pf.Host.Step();
        // A val of 20 percent is added to 1. Armor is subtracted instead, so 34 percent leaves
        // 0.66.
        Assert.Equal(1.2f, user.enhanced_Pu_Coef, 5);
        Assert.Equal(0.66f, enemy.armor_Pu_Coef, 5); // 30 + 2 × 2 percent

        drone.applyDamage(enemy);
        drone.applyDamage(ally);
        // 1.2 × 100 = 120, then 0.66 × 120 = 79.2, rounded down to 79.
        Assert.Equal(79f, enemy.usedHealth); // floor(0.66 × floor(1.2 × 100))
        Assert.Equal(1, enemy.lastHittedPlayerId);
        Assert.Equal(0f, ally.usedHealth);

        // The shield comes on top of the armor. The second hit adds nothing, so the total stays 79
        // instead of growing again.
        enemy.createPowerUp(PowerUpCardType.MOBILE_SHIELD, 1, 2);
        pf.Host.Step();
        drone.applyDamage(enemy);
        Assert.Equal(79f, enemy.usedHealth);
    }

    [Fact]
    public void AnAreaShieldHoldsItsUserAndTheBotsThisClientDrivesWithinSeventyUnits()
    {
        using var pf = new PowerUpFixture();
        var user = pf.f.Robot(owner: pf.f.Player(1, 1));
        var near = pf.f.Robot(owner: pf.f.Player(1000, 1), at: new Vector3(30f, 0f, 0f));
        var far = pf.f.Robot(owner: pf.f.Player(1001, 1), at: new Vector3(90f, 0f, 0f));
        // At 30 units it stands well inside the range, so what excludes it is that another client
        // drives it.
        var elsewhere = pf.f.Robot(mine: false, owner: pf.f.Player(1002, 1), at: new Vector3(0f, 0f, 30f));
        foreach (var bot in new[] { near, far, elsewhere }) bot.isAI = true;
        pf.Host.Step();
        // Read before the creation with no frame in between, so the hold ends exactly 8 seconds
        // later, the duration at level 1.
        var until = Time.GameTime + 8f;

        user.createPowerUp(PowerUpCardType.AREA_SHIELD, 1, 1);

        Assert.Equal(until, user.movableAITime, 3);
        Assert.Equal(until, near.movableAITime, 3);
        // Zero is the untouched value: this bot is 90 units away, beyond the 70.
        Assert.Equal(0f, far.movableAITime);
        Assert.Equal(0f, elsewhere.movableAITime);
    }

    [Fact]
    public void AnAreaHealHoldsOnlyADamagedUser()
    {
        using var pf = new PowerUpFixture();
        var whole = pf.f.Robot(owner: pf.f.Player(1, 1));
        // 200 units apart, so that neither robot stands in the other's zone and the difference can
        // come from usedHealth alone.
        var hurt = pf.f.Robot(owner: pf.f.Player(2, 1), at: new Vector3(0f, 0f, 200f));
        hurt.usedHealth = 10f;
        whole.createPowerUp(PowerUpCardType.AREA_HEALTH, 1, 1);
        hurt.createPowerUp(PowerUpCardType.AREA_HEALTH, 1, 2);
        Assert.Equal(0f, whole.movableAITime);
        Assert.Equal(Time.GameTime + 6f, hurt.movableAITime, 3);
    }

    [Fact]
    public void AHealRemovesTwoAndAHalfPercentASecondNeverBelowZeroAndEndsWithItsRobot()
    {
        using var pf = new PowerUpFixture();
        var pc = pf.f.Robot(owner: pf.f.Player(1, 1));
        // 2.5 percent of 10000 is 250 a second, which at 50 frames a second is 5 a frame.
        pc.healthCapacity = 10000f;
        pc.usedHealth = 5000f;
        pc.stackDamage = 300f;
        var heal = pc.createPowerUp(PowerUpCardType.HEALTH, 1, 1)!;
        pf.Host.Step();
        var start = pc.usedHealth;
        RunSeconds(pf, 1f);
        // The lower bound is one second's healing. The upper one allows for a little more, since
        // the exact sum depends on the frames counted.
        Assert.InRange(start - pc.usedHealth, 250f, 300f);
        Assert.Equal(0f, pc.stackDamage);
        Assert.Equal(Time.GameTime, pc.lastHealTime, 3);

        // Less than the 5 that one frame heals, so without a floor at zero the value would turn
        // negative.
        pc.usedHealth = 3f;
        pf.Host.Step();
        Assert.Equal(0f, pc.usedHealth);

        pc.isDead = true;
        // The heal gets two frames, to notice the death and to be removed.
        pf.Host.Step();
        pf.Host.Step();
        Assert.True(heal.IsDestroyed);
    }

    /// <summary>
    /// Collects the participant number from each dome event. The pattern accepts nothing but an
    /// array holding a single int, so a payload of another shape is left out and the caller's check
    /// of the list fails. Callers read the list, which goes on filling as events arrive after this
    /// method has returned.
    /// </summary>
    private static int domeEvents(PowerUpFixture pf, List<int> ids)
    {
        pf.f.Client.EventReceived += (code, content, _) =>
        {
            if (code == 3 && content is object?[] { Length: 1 } a && a[0] is int id) ids.Add(id);
        };
        return ids.Count;
    }

    [Fact]
    public void TheDomeCountsHitsBreaksOnceForEveryDomeOfItsPlayerAndEndsTwoSecondsLater()
    {
        using var pf = new PowerUpFixture();
        RobotFixture.Ground();
        // The user starts 3 units up so that the drop of the dome to the ground can be seen. Team
        // 2 differs from the participant number 1, which keeps a mix-up of the two from passing.
        var user = pf.f.Robot(owner: pf.f.Player(1, 2), at: new Vector3(0f, 3f, 0f));
        var other = pf.f.Robot(owner: pf.f.Player(2, 1), at: new Vector3(40f, 3f, 0f));
        var raised = new List<int>();
        domeEvents(pf, raised);
        var shield = (AreaShield_PU)user.createPowerUp(PowerUpCardType.AREA_SHIELD, 2, 1)!;
        // Takes no hit itself. It is there to show that a break applies to all the domes of its
        // participant, and its level 1 health would differ from the first dome's.
        var second = (AreaShield_PU)user.createPowerUp(PowerUpCardType.AREA_SHIELD, 1, 1)!;
        var others = (AreaShield_PU)other.createPowerUp(PowerUpCardType.AREA_SHIELD, 1, 2)!;
        pf.Host.Step();
        var dome = shield.dome!;
        Assert.Equal(0f, shield.Transform.Position.Y, 3); // set on the ground below its user
        Assert.Equal(2, dome.teamId);
        // Health grows with level: 160000 here at level 2, against 130000 at level 1.
        Assert.Equal(160000f, dome.startHealth);
        // Moves the robot off centre, where a dome whose collider acted on its own user would push
        // it away.
        user.setPositions(new Vector3(6f, 0.1f, 0f));
        RunSeconds(pf, 0.5f);
        Assert.True(MathF.Abs(user.Transform.Position.X - 6f) < 0.5f, "a robot in its dome stays where it stands: " + user.Transform.Position);

        // Three hits of 50000 make 150000 and leave 10000 of the 160000, so nothing is announced
        // yet.
        for (var i = 0; i < 3; i++) dome.setHitValue(new Vector3(1f, 2f, 3f), 50000f);
        Assert.Equal(15f, dome.hitValue);
        Assert.Empty(raised);
        pf.Host.Step();
        // hitValue drives the visible hit and fades with time. It is separate from the health that
        // has been lost.
        Assert.True(dome.hitValue < 15f);
        Assert.True(dome.GetComponent<Collider>()!.Enabled);

        // The first of these brings the total to 160000, the dome's whole health, and the second
        // to 170000. Between them they may raise one event, which carries participant 1.
        dome.setHitValue(Vector3.Zero, 10000f);
        dome.setHitValue(Vector3.Zero, 10000f);
        Assert.Equal([1], raised);
        Assert.True(dome.isEventSent);
        // Both domes of participant 1 break; the other player's stays.
        foreach (var d in new[] { dome, second.dome! })
        {
            Assert.True(d.isBroken);
            Assert.False(d.fxRenderer!.Enabled);
            Assert.False(d.GetComponent<Collider>()!.Enabled);
        }
        Assert.False(others.dome!.isBroken);
        // Still there after 1.8 seconds and gone after 2.2, which brackets the two second delay.
        // Collider and renderer go off at once; the object itself stays until then.
        RunSeconds(pf, 1.8f);
        Assert.False(shield.IsDestroyed);
        RunSeconds(pf, 0.4f);
        Assert.True(shield.IsDestroyed && second.IsDestroyed);
        Assert.False(others.IsDestroyed);
    }

    [Fact]
    public void ADomeWithoutHealthOnlyShowsHitsAndADomeOverNoGroundStaysPut()
    {
        using var pf = new PowerUpFixture();
        var user = pf.f.Robot(owner: pf.f.Player(1, 1), at: new Vector3(5f, 7f, 5f));
        var raised = new List<int>();
        domeEvents(pf, raised);
        var shield = (AreaShield_PU)user.createPowerUp(PowerUpCardType.AREA_SHIELD, 1, 1)!;
        // Switched off before the first frame, so the dome starts up without health.
        shield.dome!.hasHealth = false;
        pf.Host.Step();
        // No ground was made in this test, so the search below finds nothing and the dome keeps
        // the height of 7 it was created at.
        Assert.Equal(new Vector3(5f, 7f, 5f), shield.Transform.Position);
        // Ten million in total against 130000: if the hits were counted at all, the dome would
        // break.
        for (var i = 0; i < 10; i++) shield.dome.setHitValue(Vector3.Zero, 1e6f);
        Assert.Empty(raised);
        Assert.Equal(130000f, shield.dome.health);
    }

    /// <summary>
    /// Each row holds the spread v, the number of drops, and the lowest and highest offset from the
    /// centre. The count is the square of the points on one side: for v = 10 the five offsets -5,
    /// -3, -1, 1 and 3 give 25, and for v = 12 the six from -6 to 4 give 36.
    /// </summary>
    public static TheoryData<float, int, int, int> GridCases => new()
    {
        { 10f, 25, -5, 3 },
        { 12f, 36, -6, 4 },
        { 7f, 36, -3, 2 },
        { 5f, 1, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(GridCases))]
    public void TheStormGridFallsFromFourHundredUpByTwentyFivePerRocket(float v, int count, int low, int high)
    {
        // The centre's height of 600 plays no part, as the heights start at 400. The uneven centre
        // (100, -50) makes an exchange of X and Z show.
        var drops = MissileStorm_PU.rocketDrops(new Vector3(100f, 600f, -50f), v);
        Assert.Equal(count, drops.Count);
        Assert.Equal(low, (int)drops.Min(d => d.X - 100f));
        Assert.Equal(high, (int)drops.Max(d => d.X - 100f));
        Assert.Equal(low, (int)drops.Min(d => d.Z + 50f));
        // Each rocket starts 25 higher than the one before, so they land one after another. With
        // 25 drops the last is at 400 + 24 × 25 = 1000.
        Assert.Equal(400f + 25f * (count - 1), drops[^1].Y);
        Assert.Equal(drops.Count, drops.Distinct().Count());
    }

    [Fact]
    public void AStormImpactHurtsEnemiesByDistanceOnceEachAndSparesAlliesShieldsAndTheFarSide()
    {
        using var pf = new PowerUpFixture();
        // Far from the impact at the origin, so the user plays no part in the damage.
        var user = pf.f.Robot(owner: pf.f.Player(1, 1), at: new Vector3(0f, 0f, -300f));
        var storm = (MissileStorm_PU)user.createPowerUp(PowerUpCardType.MISSILE_STORM, 1, 1)!;
        var p = new Vector3(0f, 0f, 0f);
        var enemy = pf.f.Robot(owner: pf.f.Player(2, 2), at: new Vector3(25f, 0f, 0f));
        // A second collider on the enemy's body. The search finds colliders, so a count per
        // collider would hurt this robot twice, giving 100 instead of 50.
        var extra = new GameObject("plate") { Layer = GameLayers.Robot };
        extra.AddComponent<SphereCollider>();
        extra.Transform.SetParent(enemy.Transform, false);
        var ally = pf.f.Robot(owner: pf.f.Player(3, 1), at: new Vector3(0f, 0f, 10f));
        var shielded = pf.f.Robot(owner: pf.f.Player(4, 2), at: new Vector3(-10f, 0f, 0f));
        // The flag alone is set, without a shield object, because the flag is what the damage
        // looks at.
        shielded.hasShield_PU = true;
        var farSide = pf.f.Robot(owner: pf.f.Player(5, 2), at: new Vector3(0f, 0f, -40f));
        // The robot stands 40 units away, but its targetTrans lies another 30 behind it, 70 from
        // the impact. It takes no damage.
        var aim = new GameObject("target");
        aim.Transform.SetParent(farSide.Transform, false);
        aim.Transform.LocalPosition = new Vector3(0f, 0f, -30f);
        farSide.targetTrans = aim.Transform;
        enemy._rigidbody!.IsKinematic = true; // no fall: the distance stays 25
        pf.Host.Step();

        storm.applyAreaDamage(p);

        // Half of 100 at a distance of 25: the damage falls with distance.
        Assert.Equal(50f, enemy.usedHealth);
        Assert.Equal(1, enemy.lastHittedPlayerId);
        Assert.Equal(0f, ally.usedHealth);
        Assert.Equal(0f, shielded.usedHealth);
        Assert.Equal(0f, farSide.usedHealth);
        // The impact schedules the storm's end itself. The storm is gone after 15.2 seconds, long
        // before the 30 second duration in its row would run out.
        Assert.True(storm.isDestroySetted);
        RunSeconds(pf, 15.2f);
        Assert.True(storm.IsDestroyed);
    }

    [Fact]
    public void TheStormDropsItsRocketsOnceForItsOwnRobotAndACancelEndsIt()
    {
        using var pf = new PowerUpFixture();
        var me = pf.f.Player(1, 1);
        pf.f.Match.myPlayer = me;
        var user = pf.f.Robot(owner: me);
        var other = pf.f.Robot(owner: pf.f.Player(2, 2));
        // Stands in for the map panel and keeps the storm that asked last. A request by the other
        // robot's storm would replace the first and fail the check below. The hook is static and
        // is cleared in the finally.
        MissileStorm_PU? opened = null;
        MissileStorm_PU.showMapPanel = s => opened = s;
        try
        {
            var storm = (MissileStorm_PU)user.createPowerUp(PowerUpCardType.MISSILE_STORM, 1, 1)!;
            var others = (MissileStorm_PU)other.createPowerUp(PowerUpCardType.MISSILE_STORM, 1, 2)!;
            pf.Host.Step();
            Assert.Same(storm, opened);

            // Choosing a point releases the rockets as particles, 25 of them at this level. The
            // same call on the other player's storm is ignored.
            storm.onMapSelected(new Vector3(10f, 3f, 20f));
            others.onMapSelected(new Vector3(10f, 3f, 20f)); // not the local player's storm
            Assert.True(storm.isRocketsSent);
            Assert.False(others.isRocketsSent);
            Assert.Equal(25, storm.rocketPs!.ParticleCount);
            storm.onMapCancel(); // too late: the rockets are falling
            pf.Host.Step();
            Assert.False(storm.IsDestroyed);

            var again = (MissileStorm_PU)user.createPowerUp(PowerUpCardType.MISSILE_STORM, 1, 1)!;
            pf.Host.Step();
            storm.isRocketsSent = true;
            // This storm has not sent its rockets, so the cancel takes effect and the next frame
            // removes it.
            again.onMapCancel();
            pf.Host.Step();
            Assert.True(again.IsDestroyed);
        }
        finally
        {
            MissileStorm_PU.showMapPanel = null;
        }
    }

    [Fact]
    public void ATeleportVanishesLandsAheadOnTheGroundInsideTheSafeSquareAndEnds()
    {
        using var pf = new PowerUpFixture();
        var ground = Primitives.Create(PrimitiveType.Cube, "ground");
        ground.Layer = GameLayers.Ground;
        ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
        // The cube is one unit high and centred at -0.5, which puts its top at zero. It reaches
        // 1000 from the centre, so the edge at 450 comes from the safe square and not from a lack
        // of ground.
        ground.Transform.LocalScale = new Vector3(2000f, 1f, 2000f);
        var pc = pf.f.Robot(owner: pf.f.Player(1, 1), at: new Vector3(0f, 0.1f, 380f));
        // Serves as the visible body, so that vanishing and reappearing can be read from Enabled.
        // It has no collider and cannot disturb the robot or the search for ground.
        var body = Primitives.Create(PrimitiveType.Cube, "robotBody", collider: false).GetComponent<MeshRenderer>()!;
        pc.robotRenderers.Add(body);
        pf.Host.Step();

        var tp = pc.createPowerUp(PowerUpCardType.TELEPORT, 1, 1)!;
        pf.Host.Step();
        Assert.False(body.Enabled);
        Assert.Equal(450f, pc.teleportPos.Z, 3); // 530 ahead, pulled back onto the square's edge
        // Two units above the ground's top at zero.
        Assert.Equal(2f, pc.teleportPos.Y, 1);
        // Follows the sequence by time: still in teleport after about 0.35 seconds, landed and
        // visible by 0.6, and the power-up gone by 1.2. Its row has a duration of 0, so the
        // teleport ends itself.
        RunSeconds(pf, 0.35f);
        Assert.True(pc.isInTeleport);
        RunSeconds(pf, 0.25f);
        Assert.False(pc.isInTeleport);
        Assert.True(body.Enabled);
        Assert.Equal(450f, pc.Transform.Position.Z, 1);
        RunSeconds(pf, 0.6f);
        Assert.True(tp.IsDestroyed);
    }

    // The robot stands at the origin facing +z. Ground reaches 300 ahead ("far") or only 110 ahead ("near",
    // so nothing lies under the point 150 ahead); the walkable grid covers 100..200 ahead, 0..105 ahead, or none.
    public static TheoryData<string, string, string, string, Vector3> LandingCases => new()
    {
        { "a listed arena snaps the hit to walkable ground, half a unit up", "GameScene6", "far", "ahead", new Vector3(5f, 2.5f, 150f) },
        { "a listed arena without a walkable point keeps the robot where it is", "GameScene6", "far", "none", new Vector3(5f, 2.1f, 0f) },
        { "another arena lands on the hit point itself", "Range", "far", "none", new Vector3(5f, 2f, 150f) },
        { "nothing hit: the walkable point nearest 100 ahead", "Range", "near", "close", new Vector3(5f, 2f, 100f) },
        { "nothing hit and nothing walkable: one unit over the head", "GameScene6", "near", "none", new Vector3(5f, 3.1f, 0f) },
    };

    /// <summary>
    /// The expected heights tell the branches apart: 2 over a ground hit, 2.5 over a snapped
    /// walkable point, 2.1 when the robot keeps its own height of 0.1 plus 2, and 3.1 when nothing
    /// was found. X stays 5 because the robot faces along Z.
    /// </summary>
    [Theory]
    [MemberData(nameof(LandingCases))]
    public void TheTeleportLandsByTheBranchOfWhatLiesAhead(string why, string arena, string ground, string walkable, Vector3 expected)
    {
        using var pf = new PowerUpFixture();
        var floor = Primitives.Create(PrimitiveType.Cube, "ground");
        floor.Layer = GameLayers.Ground;
        var reach = ground == "far" ? 300f : 110f;
        // The floor runs from 40 behind the origin to reach ahead. For 300 the centre is 130 and
        // the length 340, which spans -40 to 300; for 110 it spans -40 to 110 and leaves nothing
        // under the point 150 ahead.
        floor.Transform.Position = new Vector3(0f, -0.5f, (reach - 40f) / 2f);
        floor.Transform.LocalScale = new Vector3(80f, 1f, reach + 40f);
        var pc = pf.f.Robot(owner: pf.f.Player(1, 1), at: new Vector3(5f, 0.1f, 0f));
        // Without falling, the robot keeps the height of 0.1 that the expected values build on.
        pc._rigidbody!.IsKinematic = true;
        pf.Host.Step();
        if (walkable != "none")
        {
            var (from, to) = walkable == "ahead" ? (100f, 200f) : (0f, 105f);
            // Built from the floor's layer, so the floor has to exist by now. The "close" strip
            // ends at 105 and thus contains the point 100 ahead.
            NavMesh.Build(new NavMeshBuildSettings
            {
                Min = new Vector3(-10f, -5f, from),
                Max = new Vector3(10f, 10f, to),
                CellSize = 1f,
                GroundMask = 1 << GameLayers.Ground,
                ObstacleMask = 1 << LayerMask.Default,
            });
        }
        // The arena's name is passed in, so one scene can serve the listed and the unlisted case.
        var p = Teleport_PU.landingPoint(pc, arena);
        // Walkable points are cell centres: within a cell across, exact in height.
        var across = Vector2.Distance(new Vector2(expected.X, expected.Z), new Vector2(p.X, p.Z));
        Assert.True(across <= 1f && MathF.Abs(expected.Y - p.Y) < 0.05f, $"{why}: landed at {p}");
    }

    [Fact]
    public void TheBodyLooksHideInTheFirstPersonViewOfTheOwnRobotAndComeBackWithTheThirdPerson()
    {
        using var pf = new PowerUpFixture();
        var pc = pf.f.Robot(owner: pf.f.Player(1, 1));
        var look = Primitives.Create(PrimitiveType.Sphere, "fx", collider: false);
        pc.fxObjects.Add(look);
        var gunLook = Primitives.Create(PrimitiveType.Sphere, "gunFx", collider: false);
        // Starts hidden, so that its being active later proves that the enhanced bullet switched
        // it on. The body look starts active for the opposite reason.
        gunLook.SetActive(false);
        pc.gunFxObjects.Add(gunLook);
        var fps = true;
        // The lambda reads the local variable at each call, so setting fps to false below switches
        // the camera for the game code as well.
        PlayerControl.isFpsCamera = () => fps;
        pc.createPowerUp(PowerUpCardType.MOBILE_SHIELD, 1, 1);
        pc.createPowerUp(PowerUpCardType.ENHANCED_BULLET, 1, 1);
        pf.Host.Step();
        Assert.True(pc.isPlayerRobot && pc.hasShield_PU);
        Assert.False(look.ActiveSelf);
        // The gun look stays visible in first person; hiding applies to the body looks.
        Assert.True(gunLook.ActiveSelf);
        fps = false;
        // Takes effect at once. No frame runs between this call and the check.
        BasePowerUp.notifyCameraTypeChanged();
        Assert.True(look.ActiveSelf);
        // The intensity is set per renderer through a property block, so it has to be read back
        // from there and not from the material.
        var block = new MaterialPropertyBlock();
        look.GetComponent<MeshRenderer>()!.GetPropertyBlock(block);
        Assert.Equal(0.2f, block.GetFloat("_EffectIntensity"));
    }

    [Fact]
    public void AnAreaHealHealsTeammatesOnlyWhileTheyStandInIt()
    {
        using var pf = new PowerUpFixture();
        RobotFixture.Ground();
        var user = pf.f.Robot(owner: pf.f.Player(1, 1), at: new Vector3(0f, 0.1f, 0f));
        // Both others begin 60 units away, outside the zone, so their entry can be watched.
        // Leaving later goes back to the same spot.
        var mate = pf.f.Robot(owner: pf.f.Player(2, 1), at: new Vector3(60f, 0.1f, 0f));
        var enemy = pf.f.Robot(owner: pf.f.Player(3, 2), at: new Vector3(-60f, 0.1f, 0f));
        pf.Host.Step();
        var zone = (AreaHealth_PU)user.createPowerUp(PowerUpCardType.AREA_HEALTH, 1, 1)!;
        pf.Host.RunFrames(3);
        // The zone tracks robots by instance id. The user is in it though undamaged, so being
        // tracked does not depend on damage.
        Assert.Equal([user.instanceId], zone.healths.Keys);

        // A damaged teammate that walks in is held for the zone's lifetime from then; the enemy is neither healed nor held.
        mate.usedHealth = 500f;
        enemy.usedHealth = 500f;
        var entered = Time.GameTime;
        mate.setPositions(new Vector3(4f, 0.1f, 0f));
        enemy.setPositions(new Vector3(-4f, 0.1f, 0f));
        pf.Host.RunFrames(3);
        Assert.Equal(new[] { user.instanceId, mate.instanceId }.Order(), zone.healths.Keys.Order());
        // The robot enters at some point within the three frames, so the hold is checked between 6
        // seconds from before the move and 6 seconds from now.
        Assert.InRange(mate.movableAITime, entered + 6f, Time.GameTime + 6f);
        Assert.Equal(0f, enemy.movableAITime);
        Assert.Equal(500f, enemy.usedHealth);
        var heal = zone.healths[mate.instanceId].Heal.GetComponent<Health_PU>()!;
        // The heal has no lifetime of its own. It lasts while the robot stands in the zone, and
        // the zone has to end it.
        Assert.True(heal.isInfinity);
        Assert.Same(mate, heal.pControl);

        mate.setPositions(new Vector3(60f, 0.1f, 0f));
        pf.Host.RunFrames(3);
        Assert.False(zone.healths.ContainsKey(mate.instanceId));
        Assert.True(heal.IsDestroyed);

        zone.doDestroy();
        pf.Host.Step();
        Assert.Empty(zone.healths);
    }

    /// <summary>
    /// With the arena keeping power-ups, a heal that ended with its robot comes back as another robot's: the zone that
    /// gave it, and the robot it was given to, let it be.
    /// </summary>
    [Fact]
    public void AKeptHealBackAsAnotherRobotsIsNoLongerTheZonesOrItsFirstRobots()
    {
        using var pf = new PowerUpFixture();
        RobotFixture.Ground();
        // The presence of this component is what makes ended power-ups be kept for reuse. It is
        // disabled so that it spawns nothing of its own during the test.
        new GameObject("SpawnManager").AddComponent<Zorbex.Game.Match.SpawnManager>().Enabled = false;
        var user = pf.f.Robot(owner: pf.f.Player(1, 1), at: new Vector3(0f, 0.1f, 0f));
        var mate = pf.f.Robot(owner: pf.f.Player(2, 1), at: new Vector3(4f, 0.1f, 0f));
        var other = pf.f.Robot(owner: pf.f.Player(3, 1), at: new Vector3(80f, 0.1f, 0f));
        pf.Host.Step();
        var zone = (AreaHealth_PU)user.createPowerUp(PowerUpCardType.AREA_HEALTH, 1, 1)!;
        pf.Host.RunFrames(3);
        var given = zone.healths[mate.instanceId].Heal;

        mate.isDead = true;
        pf.Host.RunFrames(3);
        // The heal ended with its robot, but its object is put aside instead of destroyed.
        Assert.True(given.IsKept);
        var back = other.createPowerUp(PowerUpCardType.HEALTH, 1, 3)!;
        // The very same object now serves another robot. A reference still held by the zone or by
        // the first robot would therefore point at a heal that is no longer theirs.
        Assert.Same(given, back.GameObject);
        pf.Host.RunFrames(3);

        // The zone ends, and the first robot comes back to life in it: the heal stays the other robot's, and heals it.
        other.usedHealth = 500f;
        mate.isDead = false;
        zone.doDestroy();
        pf.Host.RunFrames(3);
        Assert.False(back.IsDestroyed);
        Assert.Same(other, back.pControl);
        // Shows that the reused heal works for its new robot, on top of surviving the end of the
        // zone and the return of the first one.
        Assert.True(other.usedHealth < 500f);
        Assert.Same(other.Transform, back.Transform.Parent);
    }

    // Made as the arena starts, before the battle: a particle system among them would draw its seed then, and move
    // every seed the battle draws after it.
    [Fact]
    public void ThePickUpsMadeBeforeTheBattleCarryNoParticleSystem()
    {
        using var pf = new PowerUpFixture();
        Zorbex.Game.Content.LootContent.registerAll();
        // Takes the list the spawn manager itself uses and adds the loot item template, so a kind
        // added to that list later is checked too.
        var addresses = Zorbex.Game.Match.SpawnManager.pickupsMadeAhead.Select(p => p.Address).Append(Zorbex.Game.Match.SpawnManager.LootItemTemplateAddress);
        foreach (var address in addresses)
        {
            var template = Zorbex.Engine.Content.Load(address);
            Assert.NotNull(template);
            // The argument true includes inactive children, where a particle system could
            // otherwise go unseen.
            Assert.True(template.GetComponentsInChildren<Zorbex.Engine.Particles.ParticleSystem>(true).Length == 0, address);
        }
    }

    [Fact]
    public void TheDroneTurnsFromTheGunTargetToANewAttackerAndKeepsItsWanderAside()
    {
        using var pf = new PowerUpFixture();
        var user = pf.f.Robot(owner: pf.f.Player(1, 1));
        var target = pf.f.Robot(owner: pf.f.Player(2, 2), at: new Vector3(0f, 0f, 40f));
        var attacker = pf.f.Robot(owner: pf.f.Player(3, 2), at: new Vector3(40f, 0f, 0f));
        var drone = (DroneAssist_PU)user.createPowerUp(PowerUpCardType.DRONE_ASSIST, 1, 1)!;
        pf.Host.Step();
        Assert.Equal(DroneAssist_PU.BehaviourState.PATROL, drone.currentState);

        // With no attacker known, the robot's own gun target is enough to start the attack.
        user.targetRobot = target;
        pf.Host.Step();
        Assert.Equal((DroneAssist_PU.BehaviourState.ATTACK, target), (drone.currentState, drone.targetPControl));
        Assert.False(drone.isTargetHittedRobot);

        // Names participant 3, the attacker's owner. It takes precedence although the gun target
        // is still set, and isTargetHittedRobot records which of the two sources was used.
        user.LastHittedPlayerId = 3;
        pf.Host.Step();
        Assert.Equal((DroneAssist_PU.BehaviourState.ATTACK, attacker), (drone.currentState, drone.targetPControl));
        Assert.True(drone.isTargetHittedRobot);

        // The attacker gone, the drone falls back to the gun target; with neither it patrols.
        Destroy(attacker);
        // The first frame removes the robot and the second leaves the drone time to choose again
        // without it.
        pf.Host.Step();
        pf.Host.Step();
        Assert.Equal((DroneAssist_PU.BehaviourState.ATTACK, target), (drone.currentState, drone.targetPControl));
        user.targetRobot = null;
        Destroy(target);
        pf.Host.Step();
        pf.Host.Step();
        Assert.Equal(DroneAssist_PU.BehaviourState.PATROL, drone.currentState);
        Assert.Null(drone.targetPControl);

        // The inputs are zero, values inside the forbidden middle, and values already outside it.
        // The offset must end up at least 2 units to the side along both X and Z and never below,
        // so the height of -3 may not pass through.
        foreach (var r in new[] { Vector3.Zero, new Vector3(-0.5f, -3f, 1.9f), new Vector3(3f, 1f, -2.5f) })
        {
            var w = DroneAssist_PU.wander(r);
            Assert.True(MathF.Abs(w.X) >= 2f && MathF.Abs(w.Z) >= 2f && w.Y >= 0f, w.ToString());
        }
    }

    /// <summary>
    /// With the arena keeping drones, one that ended comes back as another robot's: the first robot's target calls no
    /// longer move it, its own do, and its shots are seeded as a new drone's made there would be (they decide what it hits).
    /// </summary>
    [Fact]
    public void AKeptDroneBackAsAnotherRobotsFollowsOnlyItAndShootsAsANewOne()
    {
        using var pf = new PowerUpFixture();
        RobotFixture.Ground();
        new GameObject("SpawnManager").AddComponent<Zorbex.Game.Match.SpawnManager>().Enabled = false;
        var user = pf.f.Robot(owner: pf.f.Player(1, 1), at: new Vector3(0f, 0.1f, 0f));
        var enemy = pf.f.Robot(owner: pf.f.Player(2, 2), at: new Vector3(0f, 0.1f, 40f));
        var other = pf.f.Robot(owner: pf.f.Player(3, 1), at: new Vector3(40f, 0.1f, 0f));
        pf.Host.Step();
        var first = (DroneAssist_PU)user.createPowerUp(PowerUpCardType.DRONE_ASSIST, 1, 1)!;
        pf.Host.Step();
        first.doDestroy();
        pf.Host.Step();
        Assert.True(first.GameObject.IsKept);

        var runtime = Runtime.Current;
        // Each new particle system takes the next seed from this counter. The reused drone must
        // take exactly one as well, or the random draws that follow would shift.
        var seeds = runtime.SeedsGiven;
        var back = (DroneAssist_PU)other.createPowerUp(PowerUpCardType.DRONE_ASSIST, 1, 3)!;
        Assert.Same(first.GameObject, back.GameObject);
        Assert.Equal(seeds + 1, runtime.SeedsGiven);
        // Winds the counter back so that the new drone receives the same seed the reused one was
        // just given, which makes the two comparable.
        runtime.SeedsGiven = seeds;
        var fresh = Zorbex.Engine.Content.Instantiate("droneassist_PU", Vector3.Zero, Quaternion.Identity)!.GetComponent<DroneAssist_PU>()!;
        // Particle velocities follow the direction the drone faces, so both must face the same way
        // before they fire.
        fresh.Transform.Rotation = back.Transform.Rotation;
        back.firePs!.Emit(12);
        fresh.firePs!.Emit(12);
        Assert.Equal(fresh.firePs.Particles.ToArray().Select(p => p.Velocity), back.firePs.Particles.ToArray().Select(p => p.Velocity));
        // The comparison drone and the test shots are removed before the scene goes on, so that
        // neither takes part in the target checks.
        EngineObject.Destroy(fresh.GameObject);
        back.firePs.Clear();
        pf.Host.Step();

        // The first robot names participant 2, its old drone's possible enemy. The drone has a new
        // owner by now and stays on patrol until that owner makes the same call.
        user.SetDroneTarget(2);
        pf.Host.Step();
        Assert.Equal(DroneAssist_PU.BehaviourState.PATROL, back.currentState);
        other.SetDroneTarget(2);
        pf.Host.Step();
        Assert.Equal((DroneAssist_PU.BehaviourState.ATTACK, enemy), (back.currentState, back.targetPControl));
    }

    /// <summary>
    /// Removes the whole robot object and not just its PlayerControl component.
    /// </summary>
    private static void Destroy(PlayerControl pc) => EngineObject.Destroy(pc.GameObject);
}
