/*
 * Covers what guns share through `BaseGunControl`: rounding, the damage formula, mounting on a
 * numbered slot and the rules that decide whether a direct hit counts. The arithmetic is checked
 * on static methods with plain numbers. Mounting and hits run on robots from `RobotFixture`, with
 * `TestGun` as a minimal concrete gun. `Duel` sets a shooter against a victim and listens to two
 * static events, so it has to be disposed before another test relies on them.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Battle.Robot.Guns;

/// <summary>
/// Adds only the load step to the base class: the shared `init` runs first, and the flag then marks
/// the gun as loaded.
/// </summary>
internal sealed class TestGun : BaseGunControl, IAsyncInitObject
{
    public void initAfterAsync()
    {
        init();
        isAsyncLoadSuccess = true;
    }
}

public class GunBaseTests
{
    [Theory]
    [InlineData(5, 1.5, 8)]   // 7.5 goes to the even 8
    [InlineData(3, 1.5, 4)]   // 4.5 goes to the even 4
    [InlineData(100, 1.1, 110)]
    [InlineData(7, 0.5, 4)]   // 3.5 -> 4
    [InlineData(5, 0.5, 2)]   // 2.5 -> 2
    public void ScalingRoundsHalvesToEven(int d, double f, int expected) =>
        Assert.Equal(expected, BaseGunControl.scaleDamage(d, f));

    /// <summary>
    /// These coefficients cut the fraction off, unlike `scaleDamage`: 101 * 1.5 = 151.5 gives 151
    /// here, where rounding halves to even would give 152.
    /// </summary>
    [Theory]
    [InlineData(100, 1.5f, 150)]
    [InlineData(101, 1.5f, 151)]  // 151.5 floored
    [InlineData(99, 0.7f, 69)]    // 69.3 floored
    public void PowerUpCoefficientsFloor(int d, float coef, int expected) =>
        Assert.Equal(expected, BaseGunControl.applyCoef(d, coef));

    /// <summary>
    /// The upgrade is added before the bot factor applies: (100 + 20) * 0.75 = 90. A 10 % booster
    /// at level 3 is expected to give 12 % and a -5 % one to take 7 %, so two further levels add
    /// two points in the booster's own direction. Two 10 % boosters give 100, 110, 121 and not the
    /// 120 of a plain sum.
    /// </summary>
    public static TheoryData<int, int, float, float?, float[], int[], int> DamageCases => new()
    {
        // design, upgrade, bot gun factor, participant bot factor, booster percents, levels, expected
        { 100, 0, 1f, null, [], [], 100 },
        { 100, 20, 0.75f, null, [], [], 90 },
        { 100, 0, 1f, 0.5f, [], [], 50 },
        { 100, 0, 1f, null, [10f], [1], 110 },
        { 100, 0, 1f, null, [10f], [3], 112 },
        { 100, 0, 1f, null, [-5f], [3], 93 },
        { 100, 0, 1f, null, [0f], [5], 100 },          // a 0 % booster is skipped
        { 5, 0, 1f, null, [50f], [1], 8 },             // 7.5 to even
        { 100, 0, 1f, null, [10f, 10f], [1, 1], 121 }, // boosters apply in turn
        { 33, 0, 0.5f, null, [], [], 16 },             // 16.5 floored
    };

    [Theory]
    [MemberData(nameof(DamageCases))]
    public void GunDamageFromDesignUpgradeBotFactorsAndBoosters(int design, int upgrade, float ai, float? bot, float[] pct, int[] lv, int expected)
    {
        var srt = new SpawnedRobotTable();
        var rows = new Dictionary<EquipCardType, EquipmentTable>();
        var types = (EquipCardType[])Enum.GetValues(typeof(EquipCardType));
        // Boosters find their row by card type, so each percentage gets an enum value of its own.
        // With a shared type the second row would replace the first.
        for (var i = 0; i < pct.Length; i++)
        {
            rows[types[i]] = new EquipmentTable { Damage = pct[i] };
            srt.boosters.Add(new() { type = types[i], level = lv[i] });
        }
        var d = BaseGunControl.computeDamage(new GunTable { damage = design }, new UsrGunTable { uD = upgrade }, ai, bot, srt,
            t => rows.TryGetValue(t, out var r) ? r : null);
        Assert.Equal(expected, d);
    }

    /// <summary>
    /// Hangs a gun under a slot object of the robot. The slot number is taken from the object's
    /// name, and the parent, the row and the offset must all be set before `initAfterAsync`, which
    /// places the gun and registers it with the robot.
    /// </summary>
    private static TestGun Mount(PlayerControl pc, int slot, GunTable row, Vector2 offset = default)
    {
        var slotObj = new GameObject("gunSlot" + slot);
        slotObj.Transform.SetParent(pc.Transform, false);
        var go = new GameObject("gun");
        go.Transform.SetParent(slotObj.Transform, false);
        var g = go.AddComponent<TestGun>();
        g.gunTable = row;
        g.mounthOffset = offset;
        g.fpsZCoef = 0.4f;
        g.initAfterAsync();
        return g;
    }

    /// <summary>
    /// One offset of (0.3, 0.7) serves all four slots: slots 1 and 2 use its X as a sideways shift,
    /// mirrored for slot 2, while slots 3 and 4 use its Y as a forward shift along Z.
    /// </summary>
    [Theory]
    [InlineData(1, 0.3f, 0f, 0f)]
    [InlineData(2, -0.3f, 0f, 0f)]
    [InlineData(3, 0f, 0f, 0.7f)]
    [InlineData(4, 0f, 0f, 0.7f)]
    public void MountingPlacesBySlotAndRegistersIt(int slot, float x, float y, float z)
    {
        using var f = new RobotFixture();
        var pc = f.Robot();
        var row = new GunTable { damage = 10, canAutoFire = false, fireRatePerMin = 60f, fireCountInSameTime = 2, hasBluePrints = true };
        var g = Mount(pc, slot, row, new Vector2(0.3f, 0.7f));
        Assert.Equal(slot - 1, g.mounthIndex);
        Assert.Equal(new Vector3(x, y, z), g.Transform.LocalPosition);
        Assert.True(pc.gunAvailables[slot - 1]);
        Assert.False(pc.gunCanAutoFire[slot - 1]);
        Assert.Equal(0.4f, pc.fpsZCoef[slot - 1]);
        Assert.Equal(1, pc.gunReady);
        // This gun is the robot's only one, so the capacity is its share alone: 10 damage * 2 at
        // once * 60 a minute = 1200.
        Assert.Equal(10f * 2 * 60f, pc.dpmCapacity);
        Assert.Contains(row, pc.bpGunTableList);
        Assert.Same(pc, g.pControl);
    }

    /// <summary>
    /// Without a robot above it the gun finds no `pControl`, and the upgrade's 10 is left out: the
    /// damage is 40 and not 50.
    /// </summary>
    [Fact]
    public void ADisplayGunTakesTheDesignDamageAlone()
    {
        using var f = new RobotFixture();
        var go = new GameObject("gun");
        var g = go.AddComponent<TestGun>();
        g.gunTable = new GunTable { damage = 40 };
        g.usrGunTable = new UsrGunTable { uD = 10 };
        g.initAfterAsync();
        Assert.Null(g.pControl);
        Assert.Equal(40, g.damage);
    }

    /// <summary>
    /// By default the victim is an enemy owned by this client but is not the local player's robot.
    /// Each test changes only the condition it is about.
    /// </summary>
    private sealed class Duel : IDisposable
    {
        public readonly RobotFixture f = new();
        public readonly TestRobot shooter, victim;
        public readonly TestGun gun;
        public readonly List<int> collected = new(), shieldHits = new();
        private readonly Action<int> _c, _s;

        public Duel(int victimTeam = 2, bool victimMine = true)
        {
            var a = f.Player(1, 1);
            var b = f.Player(2, victimTeam);
            shooter = f.Robot(owner: a);
            victim = f.Robot(owner: b, mine: victimMine, at: new Vector3(10f, 0f, 0f));
            shooter.isPlayerRobot = true;
            victim.isPlayerRobot = false;
            gun = Mount(shooter, 1, new GunTable { damage = 101, heatFactor = 0.01f, targetHeatFactor = 100f });
            _c = collected.Add;
            _s = shieldHits.Add;
            BaseGunControl.onCollectDamage += _c;
            BaseGunControl.onHittedToShield += _s;
        }

        public void Hit() => gun.applyDirectHit(victim, new BaseGunControl.HitOptions(false, 0f, true, true));

        public void Dispose()
        {
            // The events are static and outlive the fixture, so handlers left behind would go on
            // recording the hits of later tests.
            BaseGunControl.onCollectDamage -= _c;
            BaseGunControl.onHittedToShield -= _s;
            f.Dispose();
        }
    }

    [Fact]
    public void DirectHitAppliesPoweredDamageHeatAndTheHitterOnTheVictimsOwner()
    {
        using var d = new Duel();
        d.shooter.hasEnhanced_PU = true;
        d.shooter.enhanced_Pu_Coef = 1.5f;
        d.victim.hasArmor_PU = true;
        d.victim.armor_Pu_Coef = 0.5f;
        d.Hit();
        // floor(1.5 * 101) = 151, floor(0.5 * 151) = 75
        Assert.Equal(75f, d.victim.usedHealth);
        // The heat is the product of the row's two factors, 0.01 * 100 = 1.
        Assert.Equal(1f, d.victim.currentHeat, 3);
        Assert.Equal(1, d.victim.lastHittedPlayerId);
        // The collect event reports the gun's own 101, before either power-up coefficient,
        // although the victim loses 75.
        Assert.Equal([101], d.collected);
    }

    /// <summary>
    /// Every condition gets a fresh duel, so a hit refused in one block cannot be explained by
    /// state left over from another.
    /// </summary>
    [Fact]
    public void TeammateNotInPlayAndShieldDealNothing()
    {
        using (var d = new Duel(victimTeam: 1))
        {
            d.Hit();
            Assert.Equal(0f, d.victim.usedHealth);
            Assert.Empty(d.collected);
        }
        using (var d = new Duel())
        {
            d.f.Match.currentGameState = RobotMatchState.WAIT_FOR_PLAY;
            d.Hit();
            Assert.Equal(0f, d.victim.usedHealth);
            Assert.Empty(d.collected);
        }
        using (var d = new Duel())
        {
            d.victim.hasShield_PU = true;
            d.Hit();
            Assert.Equal(0f, d.victim.usedHealth);
            Assert.Empty(d.collected);
            Assert.Empty(d.shieldHits); // not the local player's robot
            // Only this flag changes between the two hits, so the single shield event belongs to
            // the second one.
            d.victim.isPlayerRobot = true;
            d.Hit();
            Assert.Equal([101], d.shieldHits);
        }
    }

    /// <summary>
    /// Only the ownership differs from the default duel, so neither team, match state nor shield
    /// can explain the untouched health.
    /// </summary>
    [Fact]
    public void AVictimOwnedElsewhereKeepsItsHealthButTheShooterStillCollects()
    {
        using var d = new Duel(victimMine: false);
        d.Hit();
        Assert.Equal(0f, d.victim.usedHealth);
        Assert.Equal([101], d.collected);
    }
}
