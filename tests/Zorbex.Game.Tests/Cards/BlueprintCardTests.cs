/*
 * Checks how blueprint cards are counted, priced and reported for robots, guns, power-ups and
 * boosters. The card managers are static and read the player's record through
 * ChestManager.chestTable, so the tests write fields of one shared _chest and ask the managers, or
 * call the managers and read the fields. Prices also depend on the coefficients in _meta, and the
 * events sent are collected in order in _events.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Cards;

public sealed class BlueprintCardTests : IDisposable
{
    private readonly UsrChestTable _chest = new();
    private readonly List<(string name, Dictionary<string, object> args)> _events = [];
    private readonly MetaDataManager _meta;

    public BlueprintCardTests()
    {
        // Points the managers at this test's own record, so both sides see the same counters.
        ChestManager.chestTable = () => _chest;
        // The arguments are copied on arrival, so that a caller reusing its dictionary cannot
        // change what was recorded.
        RecordHooks.logEvent = (name, args) => _events.Add((name, new Dictionary<string, object>(args)));
        _meta = GameStatics.NewMeta();
    }

    public void Dispose() => GameStatics.Reset();

    // coefficient, claims already built -> one copy's target, blueprints needed for the next copy
    [Theory]
    [InlineData(1f, 0, 250, 250)]
    [InlineData(1f, 1, 250, 500)]
    [InlineData(1.5f, 2, 375, 1125)]
    [InlineData(0.01f, 0, 2, 2)]
    [InlineData(float.PositiveInfinity, 0, int.MinValue, int.MinValue)]
    public void ARobotsNextCopyNeedsOneMoreTargetPerCopyBuilt(float coef, int claims, int target, int next)
    {
        // One copy's target is 250 times the coefficient, cut down to a whole number, and the next
        // copy needs that times the claims plus one. With 1.5 and two claims: 375, then 375 x 3 =
        // 1125. With 0.01 the 2.5 becomes 2.
        _meta.robotMaxBpCountCoef = coef;
        _chest.RFP_ROBOT_2_CC = claims;
        Assert.Equal(target, RobotCardsManager.getMaxFootPrintCount(RobotCardType.ROBOT_2));
        Assert.Equal(next, RobotCardsManager.getMaxBpPrintCountForBuy(RobotCardType.ROBOT_2));
    }

    [Fact]
    public void BuildingAGunCopyRaisesTheNextThreshold()
    {
        _meta.gunMaxBpCountCoef = 1.5f;
        // With a coefficient of 1.5 the target is 60. Two copies built then raise the next
        // threshold to 60 x 3 = 180.
        Assert.Equal(60, GunCardsManager.getMaxFootPrintCount(GunCardType.GUN_1));
        GunCardsManager.incBpClainCount(GunCardType.GUN_1);
        GunCardsManager.incBpClainCount(GunCardType.GUN_1);
        Assert.Equal(2, _chest.GFP_GUN_1_CC);
        Assert.Equal(180, GunCardsManager.getMaxBpPrintCountForBuy(GunCardType.GUN_1));
        // Claims are kept for each kind, so building GUN_1 leaves GUN_2 at zero.
        Assert.Equal(0, GunCardsManager.getBpClainCount(GunCardType.GUN_2));
    }

    [Fact]
    public void AGrantRaisesTheCounterAndReportsBothEvents()
    {
        GunCardsManager.incrementConsumedFootPrintCount(GunCardType.GUN_19, 7, "loot");
        // A grant of zero leaves the counter alone but still sends both of its events, the claim
        // first and the earn event second.
        GunCardsManager.incrementConsumedFootPrintCount(GunCardType.GUN_19, 0, "loot");
        Assert.Equal(7, _chest.GFP_GUN_19);
        Assert.Equal(7, GunCardsManager.getConsumedFootPrintCount(GunCardType.GUN_19));
        Assert.Equal(["BpClaimed", UsrDbManager.earnEventName, "BpClaimed", UsrDbManager.earnEventName], _events.Select(e => e.name));
        Assert.Equal("GUN_19", _events[0].args["name"]);
        Assert.Equal("GUN", _events[0].args["type"]);
        Assert.Equal("gun", _events[1].args[UsrDbManager.paramItemName]);
        Assert.Equal("bp_loot", _events[1].args[UsrDbManager.paramCurrencyName]);
        // Each grant sends two events, so index 2 is the claim of the second grant, the one of
        // zero.
        Assert.Equal(0, _events[2].args["count"]);
    }

    [Fact]
    public void AKindOutsideTheEnumerationChangesNothingButStillSendsTheEarnEvent()
    {
        // C# lets an enum hold a number it has no name for, so the managers must cope with one:
        // counts and prices fall back to 100, and claims to 0.
        var stray = (RobotCardType)99;
        Assert.Equal(100, RobotCardsManager.getConsumedFootPrintCount(stray));
        Assert.Equal(100, RobotCardsManager.getMaxFootPrintCount(stray));
        Assert.Equal(100, RobotCardsManager.getMaxBpPrintCountForBuy(stray));
        RobotCardsManager.incBpClainCount(stray);
        Assert.Equal(0, RobotCardsManager.getBpClainCount(stray));
        RobotCardsManager.incrementConsumedFootPrintCount(stray, 5, "gift");
        PowerUpCardsManager.incrementConsumedFootPrintCount((PowerUpCardType)42, 5, "gift");
        // One event from each of the two grants: the claim event is left out for an unknown kind.
        Assert.Equal([UsrDbManager.earnEventName, UsrDbManager.earnEventName], _events.Select(e => e.name));
        Assert.Equal("powerup", _events[1].args[UsrDbManager.paramItemName]);
    }

    [Fact]
    public void PowerUpAndBoosterGrantsGoToTheirCollectedCounters()
    {
        PowerUpCardsManager.incrementConsumedFootPrintCount(PowerUpCardType.DRONE_ASSIST, 3, "chest");
        EquipCardsManager.incrementConsumedFootPrintCount(EquipCardType.ESA, 4, "chest");
        Assert.Equal((3, 4), (_chest.PUFP_DRONE_ASSIST, _chest.EFP_ESA));
        // Index 2 is the first event of the second grant. Equipment cards are reported under the
        // type BOOSTER.
        Assert.Equal("BOOSTER", _events[2].args["type"]);
    }

    [Fact]
    public void ANewRecordDrawsARowOfEachOrderAndTheOffersReadTheManagers()
    {
        var seen = new HashSet<int>();
        // Repeated so that the range check sees many draws and a fixed index would be noticed:
        // over 200 draws at least two different rows must come up.
        for (var i = 0; i < 200; i++)
        {
            var t = ChestManager.initOnce();
            Assert.InRange(t.powerUpConfigIndex, 0, 8);
            Assert.InRange(t.equipConfigIndex, 0, 8);
            seen.Add(t.powerUpConfigIndex);
        }
        Assert.True(seen.Count > 1);
        // Checks that no kind is missing from a row: nine different ones for power-ups, eight for
        // equipment.
        Assert.All(PowerUpCardsManager.powerUpCardConfigs, row => Assert.Equal(9, row.Distinct().Count()));
        Assert.All(EquipCardsManager.equipCardConfigs, row => Assert.Equal(8, row.Distinct().Count()));
        _chest.RFP_ROBOT_1 = 40;
        // The offers' view must give the managers' own answers: the 40 just written to the record,
        // and 100 as the price of a first copy with none built.
        Assert.Equal((40, 100), (CardCounts.instance.getConsumedFootPrintCount(RobotCardType.ROBOT_1), CardCounts.instance.getMaxBpPrintCountForBuy(RobotCardType.ROBOT_1)));
    }
}
