/*
 * Checks the upgrade formulas number by number, with no screen built. Rules such as robotJobPrice
 * take all they need as arguments, while the wait also depends on the premium time in the record,
 * and finishNowPrice looks up the job's robot or gun there. The fixture supplies that record, the
 * design data and a Now that stands still, so the share of a job that is left is exact.
 */
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Upgrades;
using JobType = Zorbex.Game.Core.Record.UsrTimedJobTable.JobType;

namespace Zorbex.Game.Tests.Home.Upgrades;

/// <summary>The prices and waits of robot and gun upgrades, and the one finish-now price of a job.</summary>
public sealed class UpgradeRulesTests : IDisposable
{
    private readonly UpgradeFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Each row lists the prices at levels 0 to 9 for a base price of 1000. Health starts at 0.4 of
    /// the base and grows 1.4 times a level: 400, 560, 784, 1097.6, 1536.64. Rounding on the way
    /// would give 1097 x 1.4 = 1535 instead of 1536, so the fraction has to be carried. Speed
    /// starts at 0.35 and grows 1.35 times, fuel at 0.3 and 1.3 times.
    /// </summary>
    public static TheoryData<RobotUpgradeType, int[]> SilverTables => new()
    {
        { RobotUpgradeType.HEALTH, [400, 560, 784, 1097, 1536, 2151, 3011, 4216, 5903, 8264] },
        { RobotUpgradeType.SPEED, [350, 472, 637, 861, 1162, 1569, 2118, 2860, 3861, 5212] },
        { RobotUpgradeType.FUEL, [300, 390, 507, 659, 856, 1113, 1448, 1882, 2447, 3181] },
    };

    [Theory]
    [MemberData(nameof(SilverTables))]
    public void RobotSilverPricesGrowByTheKindsShareOfTheLastLevelRoundedDownOnlyAtTheEnd(RobotUpgradeType kind, int[] prices)
    {
        Assert.Equal(prices, Enumerable.Range(0, 10).Select(level => UpgradeJobs.robotSilverPrice(1000, (int)kind, level)));
    }

    /// <summary>
    /// For the second row 2.5 x 12345 / 1000 = 30.86 gives 30. A cheap upgrade can come out at 0,
    /// as 400 silver does.
    /// </summary>
    [Theory]
    [InlineData(1f, 8264, 8)]
    [InlineData(2.5f, 12345, 30)]
    [InlineData(1f, 400, 0)]
    public void TheJobsGoldPriceIsAThousandthOfTheSilverTimesTheCoefficientRoundedDown(float coef, int silver, int gold)
    {
        Assert.Equal(gold, UpgradeJobs.robotJobPrice(coef, silver));
    }

    [Fact]
    public void TheWaitFollowsTheGoldPriceAndTheClassHumanoidsAsHeaviestAndPremiumHalves()
    {
        Assert.Equal(35, GLUtils.calculateWaitMin(8, UpgradeJobs.robotWaitClass(new RobotTable { robotType = RobotTable.RobotType.LIGHT })));
        Assert.Equal(3, UpgradeJobs.robotWaitClass(new RobotTable { robotType = RobotTable.RobotType.LIGHT, isHumanoid = true }));
        Assert.Equal(3, UpgradeJobs.gunWaitClass(new GunTable { gunType = GunTable.GunType.LIGHT, onlyForHumanoids = true }));
        Assert.Equal(1, UpgradeJobs.gunWaitClass(new GunTable { gunType = GunTable.GunType.MEDIUM }));
        // The wait rule reads premium from the record, so this must come after the 35-minute
        // check: from here on the same gold price gives 17.
        _f.Db.usrTable.premiumTimeout = DateTime.MaxValue.Ticks;
        Assert.Equal(17, GLUtils.calculateWaitMin(8, 0));
    }

    [Theory]
    [InlineData(5, RobotUpgradeType.HEALTH, 8, 2)]     // the share left applied twice: floor(0.5 x floor(0.5 x 8))
    [InlineData(1, RobotUpgradeType.HEALTH, 8, 12)]    // a starter robot's health and repair jobs: x6
    [InlineData(1, RobotUpgradeType.REPAIR, 8, 12)]
    [InlineData(1, RobotUpgradeType.SPEED, 8, 6)]      // its other kinds: x3
    [InlineData(5, RobotUpgradeType.FUEL, 0, 1)]       // never below 1 while the job has a length
    public void TheRobotFinishNowPriceAtHalfTheJob(int designId, RobotUpgradeType kind, int storedPrice, int gold)
    {
        // The job is never added to the record; the price comes from the job, the design id and
        // the given time alone. The starter rows multiply the 2 of the first row: 2 x 6 = 12 and 2
        // x 3 = 6.
        var job = new UsrTimedJobTable(JobType.ROBOT, 1, (int)kind, _f.Now.AddMinutes(30).Ticks, 60f, storedPrice);
        Assert.Equal(gold, UpgradeJobs.robotFinishNowPrice(job, designId, _f.Now.Ticks));
    }

    [Fact]
    public void AJobWithoutALengthCostsItsStoredPriceAndAnEndedOneStillCostsOne()
    {
        // With a total of 0 minutes there is no share of the job to work out, so the stored 7
        // comes back unchanged.
        var noLength = new UsrTimedJobTable(JobType.ROBOT, 1, 0, _f.Now.AddMinutes(30).Ticks, 0f, 7);
        Assert.Equal(7, UpgradeJobs.robotFinishNowPrice(noLength, 5, _f.Now.Ticks));
        var ended = new UsrTimedJobTable(JobType.GUN, 1, 0, _f.Now.AddMinutes(-1).Ticks, 60f, 50);
        Assert.Equal(1, UpgradeJobs.gunFinishNowPrice(ended, 50, _f.Now.Ticks));
        // One second of 600 minutes is a share of 1/36000, which rounds the price down to 0 before
        // the minimum lifts it to 1.
        var almost = new UsrTimedJobTable(JobType.GUN, 1, 0, _f.Now.AddSeconds(1).Ticks, 600f, 3);
        Assert.Equal(1, UpgradeJobs.gunFinishNowPrice(almost, 3, _f.Now.Ticks));
    }

    [Fact]
    public void TheLevelCoefficientRunsFromHalfToOneAndAHalf()
    {
        float[] expected = [0.5f, 0.6f, 0.7f, 0.8f, 0.9f, 1.0f, 1.1f, 1.2f, 1.3f, 1.4f, 1.5f];
        Assert.Equal(expected, Enumerable.Range(0, 11).Select(GLUtils.getLevelCoefForUpgrade));
        // A level above 10 is held at the coefficient of level 10.
        Assert.Equal(1.5f, GLUtils.getLevelCoefForUpgrade(12));
    }

    [Fact]
    public void GunPricesGrowWithTheLevelAndADiscountGiftCutsBothCurrencies()
    {
        var gun = new GunTable { upgradePrice = 1000, upgradeNowPrice = 100, upgradePriceLevelCoef = 0.1f };
        // Level 0 asks half of the listed 1000 and 100, level 5 one and a half times as much. The
        // second value is the silver price before any discount, so it equals the first here.
        Assert.Equal(new UpgradeJobs.GunPrices(500, 500, false, 50), UpgradeJobs.gunPrices(gun, 0, 1f, null));
        Assert.Equal(new UpgradeJobs.GunPrices(1500, 1500, false, 150), UpgradeJobs.gunPrices(gun, 5, 1f, null));
        // 20 % off: the silver shows the old price beside it; the gold is cut before the level growth.
        Assert.Equal(new UpgradeJobs.GunPrices(1200, 1500, true, 120), UpgradeJobs.gunPrices(gun, 5, 1f, 20f));
        Assert.Equal(1200, UpgradeJobs.discounted(1500, 20f));
    }

    [Fact]
    public void BothScreensPriceAJobByTheSameRule()
    {
        var robot = _f.Robot(1, 1);
        var job = _f.Job(JobType.ROBOT, robot.id, (int)RobotUpgradeType.HEALTH, 30, 60f, 8);
        Assert.Equal(12, UpgradeJobs.finishNowPrice(_f.Db, job, _f.Now.Ticks));
        var gun = _f.Gun(7, 2, level: 3);
        // The stored 999 plays no part: a gun's job is priced from the gun's present level, and
        // the half that is left counts once, not twice as for a robot.
        var gunJob = _f.Job(JobType.GUN, gun.i, 0, 30, 60f, 999);
        var gold = UpgradeJobs.gunPricesNow(_f.Db, _f.Meta.getGunMetadata(2)!, 3).gold;
        Assert.Equal(gold / 2, UpgradeJobs.finishNowPrice(_f.Db, gunJob, _f.Now.Ticks));
        _f.Db.usrTable.robots.Clear();
        // With its robot gone from the record the job cannot be priced, and the answer is -1
        // instead of a price.
        Assert.Equal(-1, UpgradeJobs.finishNowPrice(_f.Db, job, _f.Now.Ticks));
    }
}
