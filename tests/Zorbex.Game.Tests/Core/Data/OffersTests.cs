/*
 * Checks which blueprint pack the manager offers for a given need, and which chests may be doubled
 * by a rewarded video. The offer methods for single items work out the need as maximum minus held,
 * read through IBlueprintCounts, and answer as offerBp does. The Counts stub supplies those
 * numbers, so a test sets its fields and then asks for an offer. The chest tests set the list or
 * the minimum value on the manager and the video's value through a static delegate.
 */
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core.Data;
using static Zorbex.Game.Tests.Core.Data.MetaFixture;

namespace Zorbex.Game.Tests.Core.Data;

public class OffersTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly MetaDataManager _meta;
    private readonly Counts _counts = new();

    public OffersTests()
    {
        GameStatics.Reset();
        var robot = Robot(1);
        robot.robotCardType = RobotCardType.ROBOT_3;
        _meta = WithRows([robot], [Gun(2)]);
        _meta.blueprintCounts = _counts;
        // The pack tests need blueprints as the currency; the test for gold switches this on
        // itself.
        _meta.isgoldmain = false;
    }

    public void Dispose()
    {
        GameStatics.Reset();
        _host.Dispose();
    }

    /// <summary>
    /// The packs hold 50, 100, 300, 500 and 1000, and a need takes the largest one it reaches: 999
    /// gives 500 with 1000 as the alternative. From 1000 up there is no larger pack, so the
    /// alternative is empty. Below 50 there is no offer unless always is set, which then gives the
    /// smallest pack.
    /// </summary>
    [Theory]
    [InlineData(5000, false, true, "bp_005", 1000, "", 0)]
    [InlineData(1000, false, true, "bp_005", 1000, "", 0)]
    [InlineData(999, false, true, "bp_004", 500, "bp_005", 1000)]
    [InlineData(300, false, true, "bp_003", 300, "bp_004", 500)]
    [InlineData(100, false, true, "bp_002", 100, "bp_003", 300)]
    [InlineData(99, false, true, "bp_001", 50, "bp_002", 100)]
    [InlineData(50, false, true, "bp_001", 50, "bp_002", 100)]
    [InlineData(49, false, false, "", 0, "", 0)]
    [InlineData(49, true, true, "bp_001", 50, "bp_002", 100)]
    [InlineData(0, true, true, "bp_001", 50, "bp_002", 100)]
    public void ThePackIsTheLargestTheNeedReachesWithTheNextOneUp(int req, bool always, bool result, string sku, int count, string alt, int altCount)
    {
        Assert.Equal(result, _meta.offerBp(req, out var s, out var c, out var a, out var ac, always));
        Assert.Equal((sku, count, alt, altCount), (s, c, a, ac));
    }

    [Fact]
    public void WithGoldAsTheMainCurrencyTheNeedIsPricedInGold()
    {
        _meta.isgoldmain = true;
        Assert.True(_meta.offerBp(7, out var s, out var c, out var a, out var ac, false));
        // In gold no pack is named: the count is the need itself, and there is no alternative.
        Assert.Equal(("", 7, "", 0), (s, c, a, ac));
    }

    [Fact]
    public void DesignOffersAskForWhatIsStillMissing()
    {
        _counts.Held = 30;
        _counts.Max = 130;
        Assert.True(_meta.offerBpSkuForRobot(1, out var sku, out var n, out _, out _));
        // 130 - 30 = 100 are missing, which is exactly the second pack.
        Assert.Equal(("bp_002", 100), (sku, n));
        Assert.Equal(RobotCardType.ROBOT_3, _counts.AskedRobot);

        // With everything held nothing is missing, and the offer is refused with its out values
        // cleared. An unknown robot id is refused as well.
        _counts.Held = 130;
        Assert.False(_meta.offerBpSkuForRobot(1, out sku, out n, out _, out _));
        Assert.Equal(("", 0), (sku, n));
        Assert.False(_meta.offerBpSkuForRobot(42, out _, out _, out _, out _));

        // Power-ups and boosters always get an offer while blueprints are missing.
        _counts.Tuple = (3, 4);
        Assert.True(_meta.offerBpSkuForPowerup(PowerUpCardType.TELEPORT, out sku, out n, out var alt, out var altN));
        // Only 4 - 3 = 1 is missing, far below the smallest pack, and that pack is offered all the
        // same.
        Assert.Equal(("bp_001", 50, "bp_002", 100), (sku, n, alt, altN));
        Assert.True(_meta.offerBpSkuForBooster(EquipCardType.SEM, out sku, out _, out _, out _));
        _counts.Tuple = (4, 4);
        Assert.False(_meta.offerBpSkuForBooster(EquipCardType.SEM, out _, out _, out _, out _));
    }

    /// <summary>
    /// When a list is set it alone decides: listed chests pass even at a video value of 0, and an
    /// unlisted one fails even at 100.
    /// </summary>
    [Theory]
    [InlineData(ChestType.WIN_SILVER, 0f, true)]
    [InlineData(ChestType.WIN_GOLD, 0f, true)]
    [InlineData(ChestType.WIN_BRONZE, 0f, true)]
    [InlineData(ChestType.DESTROY_GOLD, 100f, false)]
    public void EveryWonChestMayBeDoubledWithTheDefaultList(ChestType type, float adValue, bool expected)
    {
        _meta.parseRwChests("1,2,3");
        MetaDataManager.rewardedAdValue = () => adValue;
        Assert.Equal(expected, _meta.IsChestTypeAvailForRw(type));
    }

    /// <summary>
    /// With an empty list the video must be worth a multiple of the minimum of 3: twice for silver,
    /// 6, and three times for gold, 9. Bronze is refused at any of these values.
    /// </summary>
    [Theory]
    [InlineData(ChestType.WIN_SILVER, 5.9f, false)]
    [InlineData(ChestType.WIN_SILVER, 6f, true)]
    [InlineData(ChestType.WIN_GOLD, 8.9f, false)]
    [InlineData(ChestType.WIN_GOLD, 9f, true)]
    [InlineData(ChestType.WIN_BRONZE, 1000f, false)]
    public void WithoutAListTheVideoValueDecides(ChestType type, float adValue, bool expected)
    {
        _meta.rwChestTypes = [];
        _meta.minExtraRewardCent = 3f;
        MetaDataManager.rewardedAdValue = () => adValue;
        Assert.Equal(expected, _meta.IsChestTypeAvailForRw(type));
    }

    [Fact]
    public void TheFirstChestFactorCountsAndOthersAreOne()
    {
        // Entries are chest type and percentage. GIFT is not among them and so gets a factor of 1.
        _meta.parseBpCoefForChest("1|100#2|100#3|100");
        Assert.Equal(1f, _meta.getBpCoefForChestType(ChestType.WIN_SILVER));
        Assert.Equal(1f, _meta.getBpCoefForChestType(ChestType.GIFT));
        // The same type appears twice and the first entry wins: 250 / 100 = 2.5, not 0.5.
        _meta.parseBpCoefForChest("6|250#6|50");
        Assert.Equal(2.5f, _meta.getBpCoefForChestType(ChestType.DESTROY_GOLD));
    }

    /// <summary>
    /// Robots and guns share Held and Max, while power-ups and boosters share Tuple as collected
    /// and required. Only the robot overload records the type it was asked for, which shows that
    /// the robot's id was turned into its card type.
    /// </summary>
    private sealed class Counts : IBlueprintCounts
    {
        public int Held;
        public int Max;
        public (int, int) Tuple;
        public RobotCardType AskedRobot;

        public int getConsumedFootPrintCount(RobotCardType type)
        {
            AskedRobot = type;
            return Held;
        }

        public int getMaxBpPrintCountForBuy(RobotCardType type) => Max;

        public int getConsumedFootPrintCount(GunCardType type) => Held;

        public int getMaxBpPrintCountForBuy(GunCardType type) => Max;

        public (int collected, int required) getUpgradeTuple(PowerUpCardType type) => Tuple;

        public (int collected, int required) getUpgradeTuple(EquipCardType type) => Tuple;
    }
}
