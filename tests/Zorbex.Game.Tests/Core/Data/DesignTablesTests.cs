/*
 * Checks the values a design row has when its JSON names no fields, and the scaling of awards by
 * player level. AwardTable reads the level and the rates through MetaDataManager, so those tests
 * create a manager and set the static playerLevel first.
 */
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Core.Data;

public class DesignTablesTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public DesignTablesTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        _host.Dispose();
    }

    [Fact]
    public void UntouchedAssetsHoldTheirDefaults()
    {
        var robot = JsonRecord.FromJson<RobotTable>("{}");
        Assert.Equal((100000, 0.65f, 100f, 100f, 5f), (robot.health, robot.runSpeed, robot.fuelCapacity, robot.heatCapacity, robot.repairTime));
        var gun = JsonRecord.FromJson<GunTable>("{}");
        Assert.Equal((500f, 1, 0.01f, 100f, true), (gun.maxDistance, gun.fireCountInSameTime, gun.heatFactor, gun.targetHeatFactor, gun.canAutoFire));
        robot.Health = 1234;
        Assert.Equal(1234, robot.health);
    }

    /// <summary>
    /// Levels outside the list of rates take its nearest end: -3 reads like 0, and 12 like 7. At
    /// level 2 a kill award of 10 becomes 10 * 1.1 = 11.
    /// </summary>
    [Theory]
    [InlineData(0, 1.0f)]
    [InlineData(2, 1.1f)]
    [InlineData(7, 1.5f)]
    [InlineData(12, 1.5f)]
    [InlineData(-3, 1.0f)]
    public void AwardsScaleByTheRateOfThePlayersLevel(int level, float factor)
    {
        GameStatics.NewMeta();
        MetaDataManager.playerLevel = () => level;
        var award = new AwardTable(0f, 10f, 0f, 0f, 0f, 0f, 0f);
        Assert.Equal(10f * factor, award.Kill, 4);
        // The setter stores the unscaled value; only the getter multiplies, so kill reads 20 while
        // Kill reads 20 * factor.
        award.Kill = 20f;
        Assert.Equal(20f, award.kill);
        Assert.Equal(20f * factor, award.Kill, 4);
    }

    [Fact]
    public void AChangeOfRatesShowsAtTheNextRead()
    {
        var meta = GameStatics.NewMeta();
        MetaDataManager.playerLevel = () => 1;
        // Rates are percentages indexed by level: level 1 takes 300, a factor of 3, and the
        // built-in 10 reads as 30.
        meta.parseAwRates("200|300");
        Assert.Equal(30f, meta.goldAwardTable.Kill, 4);
    }
}
