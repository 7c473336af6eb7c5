/*
 * Checks the upgrade recommender through two pure estimate functions and through Recommend, which
 * reads the player's record and lights tip objects. The constructor wires one recommender to five
 * robot tips, four gun tips and made-up designs. A test then adds a robot, guns and silver with
 * the helpers, calls Recommend, and reads back which tips are lit. The design lookups, the current
 * robot tip and the recommended gun id are static, so the constructor sets the lookups and the tip
 * again for every test. The last test swaps in the fixture's own metadata and lets the hangar
 * drive the recommender.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Type = Zorbex.Game.Home.UpgradeItemRecommender.RobotUpgradeType;

namespace Zorbex.Game.Tests.Home;

/// <summary>The upgrade recommender: its estimates, which kind it tries first, what it skips, and the hangar's hint.</summary>
public sealed class UpgradeItemRecommenderTests : IDisposable
{
    /// <summary>
    /// The recommender reads the record held by this fixture, so the helpers below write robots,
    /// guns and silver into it.
    /// </summary>
    private readonly HangarFixture _f = new();
    private readonly UpgradeItemRecommender _r;
    private readonly GameObject _tip = new("RobotTip");
    /// <summary>
    /// Indexed by attribute: 0 is HEALTH, 1 SPEED, 2 FUEL, 3 HEAT and 4 REPAIR. The gun tips are
    /// indexed by mount instead.
    /// </summary>
    private readonly GameObject[] _robotTips = new GameObject[5];
    private readonly GameObject[] _gunTips = new GameObject[4];
    private readonly Dictionary<int, GunTable> _guns = new();
    /// <summary>
    /// Tests change this object in place. The robot lookup returns this same instance, so a new
    /// price or repair time counts at the next Recommend.
    /// </summary>
    private readonly RobotTable _design = new() { id = 1, upgradePrice = 1000, repairTime = 5f };

    public UpgradeItemRecommenderTests()
    {
        _r = new GameObject("Recommender").AddComponent<UpgradeItemRecommender>();
        // Every tip starts hidden, so a tip found lit was lit by the test or by the recommender.
        for (var i = 0; i < 5; i++) (_robotTips[i] = new GameObject("RobotTip" + i)).SetActive(false);
        for (var i = 0; i < 4; i++) (_gunTips[i] = new GameObject("GunTip" + i)).SetActive(false);
        (_r.upgradeRobot1Tips, _r.upgradeRobot2Tips, _r.upgradeRobot3Tips, _r.upgradeRobot4Tips, _r.upgradeRobot5Tips) =
            ([_robotTips[0]], [_robotTips[1]], [_robotTips[2]], [_robotTips[3]], [_robotTips[4], null]);
        (_r.upgradeGun1Tips, _r.upgradeGun2Tips, _r.upgradeGun3Tips, _r.upgradeGun4Tips) = ([_gunTips[0]], [_gunTips[1]], [_gunTips[2]], [_gunTips[3]]);
        // The dictionary is read at lookup time, so guns added later by a test are found as well.
        // An unknown id gives null.
        UpgradeItemRecommender.gunLookup = id => _guns.GetValueOrDefault(id);
        UpgradeItemRecommender.robotLookup = id => id == 1 ? _design : null;
        HangarControl.currentRobotTip = _tip;
        // Past the tutorial steps in which Recommend does nothing. Only the tutorial test lowers
        // it again.
        _f.Db.usrTable.tutorialLevel = 30;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Adds robot 7 of design 1 and makes it the current one. Call it once per test, since the id
    /// is fixed.
    /// </summary>
    private UsrRobotTable Robot(int health = 0, int speed = 0, int fuel = 0, int heat = 0, int repair = 0)
    {
        var r = new UsrRobotTable(7, 1, 0) { healthUpgrade = health, speedUpgrade = speed, fuelUpgrade = fuel, heatUpgrade = heat, repairUpgrade = repair };
        _f.Db.usrTable.robots.Add(r);
        _f.Db.usrTable.currentRobotId = 7;
        return r;
    }

    /// <summary>
    /// Registers a design of its own for each gun, numbered instance + 100, and mounts the gun on
    /// robot 7. The mount decides which gun tip lights up: a gun on mount 2 lights tip 2.
    /// </summary>
    private UsrGunTable Gun(int instance, int designPrice, int mount, int level, PriceType priceType = PriceType.CREDIT)
    {
        _guns[instance + 100] = new GunTable { id = instance + 100, price = designPrice, priceType = priceType };
        var g = new UsrGunTable(instance, instance + 100, 7, mount, level, false);
        _f.Db.usrTable.guns.Add(g);
        return g;
    }

    private void Silver(int amount) => _f.Db.usrTable.earnedCredit = amount;

    private int[] LitRobot() => Enumerable.Range(0, 5).Where(i => _robotTips[i].ActiveSelf).ToArray();

    private int[] LitGuns() => Enumerable.Range(0, 4).Where(i => _gunTips[i].ActiveSelf).ToArray();

    /// <summary>
    /// A negative discount becomes null, meaning none; otherwise it is a percentage, so 840 at 50
    /// gives 420. In the SPEED row the last step of the series, 637.875, times 1.5 is 956.8, cut to
    /// 956.
    /// </summary>
    [Theory]
    [InlineData(10000, Type.HEALTH, 0, -1f, 6000)]
    [InlineData(10000, Type.HEALTH, 1, -1f, 7500)]     // 5600 kept in steps of 5000
    [InlineData(10000, Type.HEALTH, 1, 50f, 3000)]     // 3750 kept in steps of 1000
    [InlineData(1000, Type.HEALTH, 1, 50f, 420)]       // at or below 1000 nothing is rounded
    [InlineData(1000, Type.SPEED, 2, -1f, 956)]        // 350, 472.5, 637.875
    [InlineData(1000, Type.FUEL, 0, -1f, 450)]
    [InlineData(3333, Type.NONE, 4, -1f, 0)]
    public void AttributeEstimates(int upgradePrice, Type type, int level, float discount, int expected) =>
        Assert.Equal(expected, UpgradeItemRecommender.estimateRobotPrice(upgradePrice, type, level, discount < 0 ? null : discount));

    /// <summary>
    /// The expected values fit half the price times level + 1, less the discount: 800 gives 400,
    /// times 5 is 2000, less 25 % is 1500. A gold price counts a hundredfold in silver, so 20
    /// becomes 2000, then 1000, then 3000. The odd 801 shows that the half is cut down.
    /// </summary>
    [Theory]
    [InlineData(20, PriceType.GOLD, 2, -1f, 3000)]
    [InlineData(800, PriceType.CREDIT, 0, -1f, 400)]
    [InlineData(801, PriceType.CREDIT, 0, -1f, 400)]
    [InlineData(800, PriceType.CREDIT, 4, 25f, 1500)]
    public void GunEstimates(int price, PriceType priceType, int level, float discount, int expected) =>
        Assert.Equal(expected, UpgradeItemRecommender.estimateGunPrice(new GunTable { price = price, priceType = priceType }, level, discount < 0 ? null : discount));

    [Fact]
    public void UpToTutorialStepFourNothingIsShownOrHidden()
    {
        Robot();
        Gun(1, 800, 0, 0);
        // Enough silver for both kinds, so only the tutorial level can keep the recommender quiet.
        Silver(100000);
        // The lit tip and the id 42 below are marks: a call that cleared or recomputed anything
        // would change them.
        _robotTips[2].SetActive(true);
        _f.Db.usrTable.tutorialLevel = 4;
        UpgradeItemRecommender.recommendedGunId = 42;
        _r.Recommend();
        Assert.Equal([2], LitRobot());
        Assert.True(_tip.ActiveSelf);
        Assert.Equal(42, UpgradeItemRecommender.recommendedGunId);
    }

    [Fact]
    public void TheCheaperKindIsLitAndTheOtherOnlyWhenBothTogetherStayBelowTheSilver()
    {
        Robot();
        Gun(1, 800, 2, 0);                 // 400
        _design.upgradePrice = 1000;       // HEALTH at level 0: 600
        Silver(1000);
        _r.Recommend();
        // Both estimates are kept on the recommender, including that of the kind that is not lit.
        Assert.Equal((400, 600), (_r.gunCost, _r.robotCost));
        Assert.Equal([2], LitGuns());
        Assert.Empty(LitRobot());          // 1000 is not below 1000
        Assert.Equal(1, UpgradeItemRecommender.recommendedGunId);
        Assert.True(_tip.ActiveSelf);

        // One more silver puts the sum of 400 and 600 below the balance, so both kinds light up.
        Silver(1001);
        _r.Recommend();
        Assert.Equal([0], LitRobot());
        Assert.Equal([2], LitGuns());
    }

    [Fact]
    public void OnEqualEstimatesTheAttributeIsTriedFirst()
    {
        Robot();
        Gun(1, 600, 0, 0);                 // 300
        _design.upgradePrice = 500;        // HEALTH: 300
        // Covers either upgrade at 300 but not both at 600, so just the kind tried first can
        // light.
        Silver(500);
        _r.Recommend();
        Assert.Equal([0], LitRobot());
        Assert.Empty(LitGuns());
        // -1 stands for no recommended gun.
        Assert.Equal(-1, UpgradeItemRecommender.recommendedGunId);
    }

    [Fact]
    public void NothingAffordableLightsNothingAndHidesWhatAnEarlierCallLit()
    {
        Robot();
        Gun(1, 800, 0, 0);
        // The first call has to light something, or the second would have nothing to hide.
        Silver(100000);
        _r.Recommend();
        Assert.NotEmpty(LitRobot());
        // Below both estimates, 400 for the gun and 600 for HEALTH.
        Silver(100);
        _r.Recommend();
        Assert.Empty(LitRobot());
        Assert.Empty(LitGuns());
        Assert.False(_tip.ActiveSelf);
        Assert.Equal(-1, UpgradeItemRecommender.recommendedGunId);
    }

    [Fact]
    public void CandidatesAboveLevelEightOrWithARunningJobAreSkipped()
    {
        // Levels 9 and 10 are both used, so the limit is tested at its edge and above it.
        var robot = Robot(health: 9, speed: 10, fuel: 9, heat: 9, repair: 9);
        Gun(1, 800, 0, 9);
        Gun(2, 800, 1, 10);
        Silver(1_000_000);
        _r.Recommend();
        // Without a candidate an estimate is 0, and that 0 must not pass for an affordable upgrade
        // although silver is plentiful.
        Assert.Equal((0, 0), (_r.gunCost, _r.robotCost));
        Assert.Empty(LitRobot());
        Assert.Empty(LitGuns());
        Assert.False(_tip.ActiveSelf);

        // A gun of a lower level with its upgrade running gives way to the next one.
        robot.healthUpgrade = robot.speedUpgrade = robot.fuelUpgrade = robot.heatUpgrade = 2;
        Gun(3, 100, 2, 1);
        Gun(4, 100, 3, 2);
        // An end time of long.MaxValue keeps the job running for the whole test.
        _f.Db.usrTable.timedJobs.Add(new UsrTimedJobTable(UsrTimedJobTable.JobType.GUN, 3, 0, long.MaxValue, 10f, 1));
        // HEALTH's upgrade runs: SPEED, the next of the lowest level, is the candidate.
        _f.Db.usrTable.timedJobs.Add(new UsrTimedJobTable(UsrTimedJobTable.JobType.ROBOT, 7, 0, long.MaxValue, 10f, 1));
        _r.Recommend();
        // Gun 3 has the lowest level but is busy, so gun 4 on mount 3 is chosen.
        Assert.Equal([3], LitGuns());
        Assert.Equal(4, UpgradeItemRecommender.recommendedGunId);
        Assert.Equal([1], LitRobot());
    }

    [Theory]
    [InlineData(5f, 2)]     // REPAIR is left out, so FUEL is the lowest
    [InlineData(10f, 4)]
    public void RepairIsOnlyRecommendedForRobotsThatRepairInTenSecondsOrMore(float repairTime, int lit)
    {
        // REPAIR has the lowest level and would win whenever it is allowed; FUEL is the next
        // lowest. No gun is added, so only the attribute choice is at work.
        Robot(health: 3, speed: 3, fuel: 1, heat: 3, repair: 0);
        _design.repairTime = repairTime;
        Silver(1_000_000);
        _r.Recommend();
        Assert.Equal([lit], LitRobot());
    }

    [Fact]
    public void AFreshRobotIsPointedAtHealthAndADiscountGiftLowersTheEstimates()
    {
        Robot();
        Gun(1, 8000, 1, 0);
        _design.upgradePrice = 10000;
        Silver(1_000_000);
        // Both gifts are claimed and far from their end, so they are in force. HEALTH falls from
        // 6000 to 3000 at 50 %, the gun from 4000 to 3600 at 10 %.
        _f.Db.usrTable.gifts.Add(new UsrGiftTable(UsrGiftTable.GiftType.ROBOT_UPGRADE_DISCOUNT, 50f, 1f, -1) { isClaimed = true, endTime = long.MaxValue });
        _f.Db.usrTable.gifts.Add(new UsrGiftTable(UsrGiftTable.GiftType.GUN_UPGRADE_DISCOUNT, 10f, 1f, -1) { isClaimed = true, endTime = long.MaxValue });
        _r.Recommend();
        Assert.Equal((3600, 3000), (_r.gunCost, _r.robotCost));
        Assert.Equal([0], LitRobot());
        Assert.Equal([1], LitGuns());
    }

    [Fact]
    public void TheHangarLightsTheHintOfTheRowItSwitchesTo()
    {
        // The row switched to must carry the hint, not the row left.
        _f.Robot(1, 1, (1, 0));
        _f.Robot(2, 2, (1, 0));
        _f.Db.usrTable.currentRobotId = 1;
        Silver(1_000_000);
        // The constructor's lookups know only design 1 and guns made by Gun, so the fixture's
        // metadata replaces them before the hangar starts.
        UpgradeItemRecommender.robotLookup = id => _f.Meta.getRobotMetadata(id);
        UpgradeItemRecommender.gunLookup = id => _f.Meta.getGunMetadata(id);
        var h = _f.Hangar;
        // Attached before the hangar is activated, so the first row's hint can light during the
        // run that follows.
        h.upgradeItemRecommender = _r;
        h.GameObject.SetActive(true);
        _f.Run(0.6f);
        var first = h.robotList.Single(r => r.robotId == 1);
        var second = h.robotList.Single(r => r.robotId == 2);
        Assert.True(first.robotTipObj!.ActiveSelf);
        Assert.False(second.robotTipObj!.ActiveSelf);
        // Turning the toggle on selects the row. No frame runs before the checks, so the hint has
        // to move within this assignment.
        second.toggle!.IsOn = true;
        Assert.True(second.robotTipObj.ActiveSelf);
        Assert.False(first.robotTipObj.ActiveSelf);
    }
}
