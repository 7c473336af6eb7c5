using Zorbex.Game.Core.Data;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using M = Zorbex.Game.Store.OfferBundlePromotionOfferSuggestionManager;

namespace Zorbex.Game.Tests.Store;

/// <summary>The bundle offer rules: periods, activity, the measures, the tables A to F and the price step.</summary>
public sealed class BundleOfferRulesTests : IDisposable
{
    public BundleOfferRulesTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>A snapshot: h hours since the first start, n matches, w won; gold spent of gold got; paid S; offers shown before, s hours ago; match stamps.</summary>
    private static OfferBundleUserPOSData pos(int h, int n, int w, int used = 0, int got = 100, float spent = 0f, int shown = 0, int s = 100000, int[]? stamps = null, int[]? iapHours = null)
    {
        var iaps = (iapHours ?? (spent > 0f ? [0] : [])).Select(t => new OfferBundleIAPInfo { productName = "bundle_004", price = spent, iapTimeDiff = t }).ToArray();
        var last5 = new int[5];
        (stamps ?? []).CopyTo(last5, 0);
        return new OfferBundleUserPOSData
        {
            installHourDiff = h, totalPlayCount = n, totalWinCount = w, totalLooseCount = n - w,
            usedGold = used, earnedGold = got, totalIAPSpend = spent, prevIAPS = iaps,
            prevOfferCount = shown, prevOfferHourDiff = s, last5MatchHour = last5,
        };
    }

    private static (string Offer, string Code)? decide(OfferBundleUserPOSData p) =>
        M.isThereAPromoOfferSuggestion(p) is { } o ? (nameOf(o), o.tracktxt) : null;

    private static string nameOf(OfferBundlePromotionOfferSuggestionInfo o) => M.builtInNames.Single(n => M.builtIn(n).id == o.id);

    [Theory]
    [InlineData(24, OfferBundlePOSPeriod.FIRST_DAY)]
    [InlineData(25, OfferBundlePOSPeriod.FIRST_WEEK)]
    [InlineData(168, OfferBundlePOSPeriod.FIRST_WEEK)]
    [InlineData(169, OfferBundlePOSPeriod.FIRST_MONTH)]
    [InlineData(720, OfferBundlePOSPeriod.FIRST_MONTH)]
    [InlineData(721, OfferBundlePOSPeriod.OLDER)]
    public void The_period_turns_at_a_day_a_week_and_a_month(int h, OfferBundlePOSPeriod period) => Assert.Equal(period, M.getPeriod(pos(h, 1, 0)));

    [Theory]
    [InlineData(100, 20, OfferBundlePOSActivity.NORMAL)] // 20 > 15 within 120 hours
    [InlineData(130, 20, null)] // not more than 25, not at most 15
    [InlineData(130, 12, OfferBundlePOSActivity.LAZY)]
    [InlineData(40, 51, OfferBundlePOSActivity.VERY_ACTIVE)]
    [InlineData(2, 6, OfferBundlePOSActivity.VERY_ACTIVE)]
    [InlineData(2, 2, OfferBundlePOSActivity.LAZY)] // B/2 is integer halving
    [InlineData(2, 3, OfferBundlePOSActivity.NORMAL)]
    [InlineData(800, 151, OfferBundlePOSActivity.VERY_ACTIVE)]
    [InlineData(800, 50, OfferBundlePOSActivity.LAZY)]
    public void The_activity_class_is_the_first_test_that_holds(int h, int n, OfferBundlePOSActivity? expected)
    {
        var p = pos(h, n, 0);
        Assert.Equal(expected, M.activityOf(p, M.getPeriod(p)));
    }

    [Theory]
    [InlineData(53, 100, 52)] // the float quotient times 100 lands just below 53
    [InlineData(59, 100, 58)]
    [InlineData(35, 100, 35)]
    [InlineData(72, 100, 72)]
    [InlineData(70, 100, 70)]
    [InlineData(5, 0, int.MinValue)] // spent with nothing got: fails every G > k, passes every G < k
    [InlineData(0, 0, 0)]
    public void Percentages_are_single_precision_truncated(int part, int whole, int expected)
    {
        Assert.Equal(expected, M.getVCSpendPercentage(pos(0, 1, 0, used: part, got: whole)));
        if (whole > 0) Assert.Equal(expected, M.getWinPercentage(pos(0, whole, part)));
    }

    [Fact]
    public void Recent_matches_count_stamps_under_48_hours_old_and_never_empty_slots()
    {
        Assert.Equal(1, M.getLast48HourMatchCount(pos(200, 10, 5, stamps: [153, 152, 0])));
        Assert.Equal(0, M.getLast48HourMatchCount(pos(40, 10, 5, stamps: [0, 0, 0, 0, 0])));
        Assert.Equal(5, M.getLast48HourMatchCount(pos(40, 10, 5, stamps: [1, 2, 3, 39, 40])));
    }

    [Fact]
    public void Spending_periods_count_hours_from_the_first_start_and_back_from_now()
    {
        var p = pos(300, 10, 5, spent: 3f, iapHours: [228]);
        Assert.True(M.didSpend(p, OfferBundleLatestSpendPeriod.LAST_3_DAYS)); // 72 hours ago
        Assert.False(M.didSpend(pos(300, 10, 5, spent: 3f, iapHours: [227]), OfferBundleLatestSpendPeriod.LAST_3_DAYS));
        Assert.False(M.didSpend(p, OfferBundleFirstSpendPeriod.FIRST_WEEK));
        Assert.True(M.didSpend(p, OfferBundleFirstSpendPeriod.FIRST_MONTH));
        Assert.True(M.didSpend(p, OfferBundleFirstSpendPeriod.OLDER));
        Assert.False(M.didSpend(pos(300, 10, 5), OfferBundleFirstSpendPeriod.OLDER));
    }

    public static TheoryData<string, OfferBundleUserPOSData, string?, string?> Rows => new()
    {
        // Table A: never paid, nothing shown.
        { "A1", pos(300, 101, 50, used: 50), "POSI_20USD_AFL_24H_rxc9", "t3" },
        { "A5", pos(100, 20, 10), "POSI_20USD_3DL_24H_rg5c4", "t19" },
        { "A16", pos(130, 12, 6), "POSI_2USD_ASAP_24H_rg05c1", "t16" },
        { "A17", pos(130, 12, 6, stamps: [120]), "POSI_2USD_AFL_12H_rg03c1", "t17" },
        { "A21", pos(130, 20, 3), null, null }, // class none with 3 wins
        { "A23", pos(130, 20, 4), "POSI_5USD_AFL_24H_rg2c1", "t20" }, // 4 wins, 16 losses
        // Table B: never paid, one shown.
        { "B1", pos(300, 101, 50, shown: 1, s: 167), null, null },
        { "B4", pos(300, 101, 50, used: 80, shown: 1, s: 168), "POSI_20USD_AFL_24H_rg5c4", "p2" },
        { "B14", pos(100, 5, 2, shown: 1, s: 72), "POSI_5USD_3DL_24H_rg1c2", "p18" },
        { "B20", pos(130, 12, 6, used: 10, shown: 1, s: 500, stamps: [125, 125]), "POSI_5USD_AFL_24H_rxc3", "_24" },
        // Table C: never paid, two or more shown.
        { "C7", pos(100, 20, 10, shown: 2, s: 200), "POSI_10USD_3DL_24H_rg3c2", "s11" },
        { "C6", pos(100, 20, 10, shown: 2, s: 167), null, null },
        // Table D: paid, nothing shown; through the price step.
        { "D1", pos(40, 51, 20, spent: 3f), "POSI_20USD_3DL_24H_rg5c4", "q5_3" },
        { "D1 over 20", pos(40, 51, 20, spent: 25f), "POSI_50USD_3DL_24H_rg10c15", "q5_2" },
        { "D1 over 50", pos(40, 51, 20, spent: 60f), "POSI_100USD_3DL_24H_rg30c30", "q5_1" },
        { "D2", pos(300, 101, 50, spent: 3f, iapHours: [250]), "POSI_20USD_3DL_24H_rg5c4", "q1_3" },
        { "D4 W 35", pos(300, 150, 53, used: 80, spent: 3f), "POSI_20USD_AFL_24H_rg5c4", "_9" },
        { "D5 W 34", pos(300, 150, 51, used: 80, spent: 3f), "POSI_20USD_AFL_24H_rg2c7", "_6" },
        { "D23", pos(130, 20, 3, spent: 3f), null, null },
        { "D25", pos(130, 20, 4, spent: 3f), "POSI_5USD_AFL_24H_rg2c1", "_37" },
        // Table E: paid, one shown. E14 is the worked case: G 72 and S 25 raise it to the 50 tier.
        { "E14", pos(400, 100, 50, used: 72, spent: 25f, shown: 1, s: 130, stamps: [399, 390], iapHours: [300]), "POSI_50USD_AFL_24H_rg20c5", "_18" },
        { "E15 G 70", pos(400, 100, 50, used: 70, spent: 25f, shown: 1, s: 130, stamps: [399, 390], iapHours: [300]), "POSI_50USD_AFL_24H_rxc25", "_22" },
        { "E7", pos(400, 100, 50, used: 72, spent: 25f, shown: 1, s: 119, iapHours: [300]), null, null },
        // Table F: paid, two or more shown.
        { "F16", pos(100, 5, 2, spent: 3f, shown: 2, s: 300), "POSI_5USD_3DL_24H_rg1c2", "c17_31" },
        { "F1", pos(300, 101, 50, spent: 3f, shown: 2, s: 239), null, null },
        // A count below 0 reads as two or more and skips the 72-hour cap.
        { "F16 count -1", pos(100, 5, 2, spent: 3f, shown: -1, s: 0), "POSI_5USD_3DL_24H_rg1c2", "c17_31" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_rule_tables_choose_the_offer_and_its_code(string row, OfferBundleUserPOSData p, string? offer, string? code)
    {
        Assert.True(M.tableRows(row[..1]).Any(r => r.row == row.Split(' ')[0]), row);
        Assert.Equal(offer is null ? null : (offer, code!), decide(p));
    }

    [Fact]
    public void The_tables_come_from_the_design_data_with_every_row()
    {
        Assert.Equal([23, 23, 20, 25, 25, 22], "ABCDEF".Select(t => M.tableRows(t.ToString()).Count));
        Assert.Equal(24, M.builtInNames.Count);
        Assert.All(M.builtInNames, n => Assert.True(M.builtIn(n).hasRobot));
    }

    [Fact]
    public void An_offer_shown_71_hours_ago_holds_back_the_next_and_72_lets_the_tables_decide()
    {
        Assert.Null(decide(pos(100, 5, 2, shown: 1, s: 71)));
        Assert.Equal(("POSI_5USD_3DL_24H_rg1c2", "p18"), decide(pos(100, 5, 2, shown: 1, s: 72)));
        // A very active player still waits a week after the last offer.
        Assert.Null(decide(pos(300, 101, 50, shown: 1, s: 72)));
    }

    [Fact]
    public void The_shared_offers_never_carry_a_decisions_code()
    {
        // Row A8 hands out the offer of B15 with its code; B15 keeps the code the offer carries.
        Assert.Equal(("POSI_10USD_AFL_24H_rxc5", "t10"), decide(pos(200, 60, 30, stamps: [199])));
        var b15 = M.isThereAPromoOfferSuggestion(pos(130, 12, 6, used: 10, shown: 1, s: 500, stamps: [129, 129, 128, 127]))!;
        Assert.Equal(("POSI_10USD_AFL_24H_rxc5", "-"), (nameOf(b15), b15.tracktxt));
        b15.isShown = true;
        Assert.False(M.builtIn("POSI_10USD_AFL_24H_rxc5").isShown);
        Assert.Equal("-", M.builtIn("POSI_10USD_AFL_24H_rxc5").tracktxt);
    }

    [Theory]
    [InlineData(5f, "POSI_5USD_AFL_24H_rg1c2", "_34")] // S = 5 does not pass S > 5U
    [InlineData(5.01f, "POSI_10USD_AFL_24H_rg2c3", "_33")]
    [InlineData(10.01f, "POSI_20USD_AFL_24H_rg2c7", "_32")]
    public void The_price_step_tests_the_higher_threshold_first(float spent, string offer, string suffix)
    {
        var o = M.pricedVariant(pos(300, 10, 5, spent: spent), M.builtIn("POSI_5USD_AFL_24H_rg1c2"), "q18");
        Assert.Equal((offer, suffix), (nameOf(o), o.tracktxt));
    }

    [Fact]
    public void The_switch_and_play_count_unit_come_from_the_remote_value()
    {
        var meta = new Zorbex.Engine.Core.GameObject("meta").AddComponent<MetaDataManager>();
        meta.parseOfferBundlePOSConsts("n|3|3|72|5|1");
        Assert.Null(decide(pos(100, 20, 10)));
        meta.parseOfferBundlePOSConsts("y|3|3|72|10|1");
        // With B = 10, 20 matches in 100 hours are no longer more than 3B.
        Assert.Equal(("POSI_5USD_3DL_24H_rg1c2", "t18"), decide(pos(100, 20, 10)));
        Assert.Null(decide(pos(100, 0, 0)));
        // The price unit may be a fraction; a unit of 0 is refused and the value before it kept.
        meta.parseOfferBundlePOSConsts("y|3|3|72|5|1.5");
        Assert.Equal(1.5f, OfferBundlePOSConsts.BASE_MULTIPLIER_FOR_PRICE_USD);
        Assert.Throws<FormatException>(() => meta.parseOfferBundlePOSConsts("y|3|3|72|0|1"));
        Assert.Throws<FormatException>(() => meta.parseOfferBundlePOSConsts("y|3|3|72|5|0"));
        Assert.Equal((5, 1.5f), (OfferBundlePOSConsts.BASE_MULTIPLIER_FOR_PLAY_COUNT, OfferBundlePOSConsts.BASE_MULTIPLIER_FOR_PRICE_USD));
    }

    [Theory]
    [InlineData(OfferBundleIAPBundle.BUNDLE_1_USD, "bundle_001")]
    [InlineData(OfferBundleIAPBundle.BUNDLE_2_USD, "bundle_002")]
    [InlineData(OfferBundleIAPBundle.BUNDLE_100_USD, "bundle_007")]
    [InlineData((OfferBundleIAPBundle)9, "bundle_001")]
    public void Each_tier_has_its_product(OfferBundleIAPBundle tier, string sku) =>
        Assert.Equal(sku, new OfferBundlePromotionOfferSuggestionInfo(1, true, 0, 1, 24, tier, OfferBundlePOSTime.ASAP).getSkuId());
}
