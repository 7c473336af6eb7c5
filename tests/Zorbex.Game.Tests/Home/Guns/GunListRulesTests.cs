/*
 * Checks the gun list's static rules and the GunFigures calculations directly, with hand-made
 * design rows and records and no list opened. The small made-up numbers make each expected result
 * easy to work out by hand. The rules cover filtering, merging, list height and selling; the
 * figures cover maxima, texts and bars, where raiseAll has to run before bars has anything to
 * compare with.
 */
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Guns;

/// <summary>The gun list's rules on their own: who may be listed, what merges, how tall the list is, what a gun sells for and what its figures read.</summary>
public sealed class GunListRulesTests : IDisposable
{
    /// <summary>
    /// Static game state is cleared before and after a test, so nothing left by another test can
    /// reach these rules.
    /// </summary>
    public GunListRulesTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The slot decides which flag counts. In these rows a humanoid slot goes by isHumanoidSupport
    /// and ignores onlyForHumanoids, while any other slot does the reverse.
    /// </summary>
    [Theory]
    [InlineData(true, true, false, true)]     // humanoid slot, gun supports humanoids
    [InlineData(true, false, false, false)]   // humanoid slot, gun does not
    [InlineData(true, true, true, true)]      // humanoid slot, prime gun
    [InlineData(false, true, false, true)]    // other slot, ordinary gun
    [InlineData(false, false, false, true)]
    [InlineData(false, true, true, false)]    // other slot, prime gun: never listed
    public void TheHumanoidFilter(bool humanoidSlot, bool isHumanoidSupport, bool onlyForHumanoids, bool listed) =>
        Assert.Equal(listed, GunListPanelControl.passesHumanoidFilter(new GunTable { isHumanoidSupport = isHumanoidSupport, onlyForHumanoids = onlyForHumanoids }, humanoidSlot));

    [Fact]
    public void TheMergeKeyIsTheUpgradeLevelAndTheDesignSoTwoKeysNeverCollide()
    {
        Assert.Equal("3_12", GunListPanelControl.mergeKey(new UsrGunTable(1, 12, -1, -1, 3, true)));
        // Level 1 of design 23 and level 12 of design 3 would read alike without the separator.
        Assert.NotEqual(GunListPanelControl.mergeKey(new UsrGunTable(1, 23, -1, -1, 1, true)), GunListPanelControl.mergeKey(new UsrGunTable(2, 3, -1, -1, 12, true)));
        // The record ids and the bought flags differ, yet the keys match: neither keeps two guns
        // of the same design and level apart.
        Assert.Equal(GunListPanelControl.mergeKey(new UsrGunTable(1, 5, -1, -1, 2, true)), GunListPanelControl.mergeKey(new UsrGunTable(9, 5, -1, -1, 2, false)));
    }

    /// <summary>
    /// The rows are (records + 4) / 2 in whole numbers: 5 gives 9 / 2 = 4, and 6 gives 5. An empty
    /// list still keeps its two spare rows.
    /// </summary>
    [Theory]
    [InlineData(5, 4f)]
    [InlineData(0, 2f)]
    [InlineData(1, 2f)]
    [InlineData(6, 5f)]
    public void TheListIsTwoEntriesARowWithTwoRowsToSpare(int records, float rows) =>
        Assert.Equal(rows * 112f, GunListPanelControl.listHeight(112f, records));

    /// <summary>
    /// A bought gun returns a quarter of its price and one not bought a hundredth, with at least 10
    /// paid: 500 / 100 = 5 becomes 10. For a gold price the result stops at 1,000, so 8,000 gives
    /// 1,000 and not 2,000, while 400,000 in credit still gives its full quarter.
    /// </summary>
    [Theory]
    [InlineData(4000, PriceType.CREDIT, true, 1000)]
    [InlineData(4000, PriceType.CREDIT, false, 40)]
    [InlineData(500, PriceType.CREDIT, false, 10)]
    [InlineData(8000, PriceType.GOLD, true, 1000)]
    [InlineData(800, PriceType.GOLD, true, 200)]
    [InlineData(400000, PriceType.CREDIT, true, 100000)]
    public void TheSellPrice(int price, PriceType type, bool bought, int expected) =>
        Assert.Equal(expected, GunListPanelControl.sellBase(new GunTable { price = price, priceType = type }, new UsrGunTable(1, 1, -1, -1, 0, bought), type));

    [Fact]
    public void ASellBonusMultipliesThePriceRoundedDown()
    {
        Assert.Equal(1500, GunListPanelControl.sellValue(1000, new UsrGiftTable(UsrGiftTable.GiftType.SELL_BONUS, 1.5f, 1f, 0)));
        // 11 x 1.4 = 15.4, and the fraction is dropped. Without a gift, as in the next case, the
        // price passes through unchanged.
        Assert.Equal(15, GunListPanelControl.sellValue(11, new UsrGiftTable(UsrGiftTable.GiftType.SELL_BONUS, 1.4f, 1f, 0)));
        Assert.Equal(1000, GunListPanelControl.sellValue(1000, null));
    }

    [Fact]
    public void TheFiguresAreWorkedOutWithoutWritingTheDesignRowAndTheMaximaOnlyGrow()
    {
        // The fireRate of 7 is a marker: it fits none of the expected results, so it would show up
        // if it were read or overwritten. The interval between shots comes from fireRatePerMin.
        var strong = new GunTable { damage = 100, stepDamage = 10, fireCountInSameTime = 2, fireRatePerMin = 120, fireRate = 7f, maxDistance = 400, reloadDuration = 2f, heatFactor = 0.5f, areaDamageDist = 8 };
        var weak = new GunTable { damage = 50, stepDamage = 5, fireCountInSameTime = 1, fireRatePerMin = 60, fireRate = 7f, maxDistance = 200, reloadDuration = 1f, heatFactor = 0.25f };
        var figures = new GunFigures();
        figures.raiseAll([strong, weak]);
        // Full damage at level 10: 2 x (100 + 10 x 10).
        Assert.Equal(400f, figures.maxDamage);
        Assert.Equal(120f * 400f, figures.maxDpm);
        Assert.Equal(1f, figures.maxFireRate);       // 60 / 60, the slower gun
        // Heat per minute is the heat factor times the shots per minute: 0.5 x 120 = 60, against
        // 0.25 x 60 = 15 for the weaker gun.
        Assert.Equal(60f, figures.maxHeat);
        // The design rows keep their own fire rate.
        Assert.Equal(7f, strong.fireRate);
        Assert.Equal(7f, weak.fireRate);

        // A later call with a weaker gun must not lower the maximum damage found before.
        figures.raiseAll([new GunTable { damage = 1, stepDamage = 0, fireRatePerMin = 600 }]);
        Assert.Equal(400f, figures.maxDamage);

        var owned = new UsrGunTable(1, 1, -1, -1, 3, true) { uD = 20 };
        var t = GunFigures.texts(strong, owned, "0.000");
        Assert.Equal("240", t.damage);                // (100 + 20) x 2
        Assert.Equal("28800", t.dpm);                 // 120 x 240
        // 60 / 120 = 0.5 seconds between shots. The format passed in sets the decimals; with a
        // null format, as below, it reads 0.5s.
        Assert.Equal("0.500s", t.fireRate);
        Assert.Equal("2s", t.reload);
        Assert.Equal("60.0/m", t.heat);
        Assert.Equal("0.5s", GunFigures.texts(strong, null, null).fireRate);
        var bars = figures.bars(strong, owned);
        Assert.Equal(240f / 400f, bars.damage, 4);
        Assert.Equal(0.5f, bars.fireRate, 4);
        // Before raiseAll has run there is no maximum to divide by, and the bar must still come
        // out as 0.
        Assert.Equal(0f, new GunFigures().bars(strong, null).damage);
    }

    /// <summary>
    /// The humanoid-only flag does not change a light gun, which keeps its own text and colour, and
    /// a heavy gun without the flag keeps the heavy colour.
    /// </summary>
    [Fact]
    public void APrimeLabelIsForMediumAndHeavyGunsMadeOnlyForHumanoids()
    {
        var colors = GunTypeColors.Default;
        Assert.Equal(GunTypeColors.Prime, colors.label(GunTable.GunType.MEDIUM, true).text);
        Assert.Equal(colors.primeColor, colors.label(GunTable.GunType.HEAVY, true).color);
        Assert.NotEqual(GunTypeColors.Prime, colors.label(GunTable.GunType.LIGHT, true).text);
        Assert.Equal(colors.lightColor, colors.label(GunTable.GunType.LIGHT, true).color);
        Assert.Equal(colors.heavyColor, colors.label(GunTable.GunType.HEAVY, false).color);
    }
}
