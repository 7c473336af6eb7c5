/*
 * Checks which card kinds the chest managers draw and how many blueprints each card carries. A
 * test fills its own chest table, reached through the static hooks of ChestManager, calls an offer
 * method and compares the kinds that come back. Power-ups and boosters are cut from a configured
 * order by a window that level and tendency set, while robots and guns put incomplete kinds before
 * complete ones. Chance is handled by scripted draws, a seeded Random or sorting before the
 * comparison. The hooks are static, so the constructor installs them and Dispose resets them
 * around each test case.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Cards;

public sealed class CardDrawTests : IDisposable
{
    private readonly UsrChestTable _chest = new();
    /// <summary>
    /// Collects debug messages in order, so a test can prove both that a clamp was logged and that
    /// nothing else was.
    /// </summary>
    private readonly List<string> _log = [];
    private int _level;

    public CardDrawTests()
    {
        // Both hooks are lambdas over fields, so a test can change _chest or _level between draws
        // and the next offer sees the new value.
        ChestManager.chestTable = () => _chest;
        ChestManager.playerLevel = () => _level;
        RecordHooks.logEvent = (_, _) => { };
        GameStatics.NewMeta();
        CsDebug.onLogged += onLogged;
    }

    private void onLogged(string msg, CsDebug.LogEventType type) => _log.Add(msg);

    public void Dispose()
    {
        // The event is static and would keep this instance and its log alive after the test if the
        // handler stayed attached.
        CsDebug.onLogged -= onLogged;
        GameStatics.Reset();
    }

    /// <summary>
    /// Builds a range list of n equal entries; n has to match the card count asked for, or the
    /// offer throws.
    /// </summary>
    private static FPCounts[] fp(int n) => Enumerable.Repeat(FPCounts.BTW_20, n).ToArray();

    // player level, tendency -> power-up window, booster window
    [Theory]
    [InlineData(0, 1, 0, 2, 0, 2)]
    [InlineData(1, 3, 1, 4, 1, 4)]
    [InlineData(2, 2, 1, 4, 1, 4)]
    [InlineData(5, 0, 0, 3, 0, 3)]
    [InlineData(8, 3, 4, 7, 4, 7)]
    [InlineData(10, 3, 5, 8, 5, 7)]
    [InlineData(11, 1, 0, 8, 0, 7)]
    [InlineData(40, 2, 4, 8, 4, 7)]
    [InlineData(0, 4, 0, 8, 0, 7)]
    [InlineData(6, 9, 0, 2, 0, 2)]
    public void TheDrawWindowFollowsLevelAndTendencyAndBoostersStopAtTheirLastKind(int level, int tendency, int plo, int phi, int elo, int ehi)
    {
        // Both ends are inclusive, and the last argument is the number of kinds in the order. At
        // level 10 with tendency 3, nine power-ups give 5..8, while eight boosters stop at index
        // 7.
        Assert.Equal((plo, phi), DrawWindows.window(level, (CardVariationTendency)tendency, 9));
        Assert.Equal((elo, ehi), DrawWindows.window(level, (CardVariationTendency)tendency, 8));
        // The whole window is drawn when asked for exactly its width, with no kind twice.
        _level = level;
        // Indexes other than zero show that the offer reads the order the chest table selects, not
        // just the first one.
        _chest.powerUpConfigIndex = 4;
        _chest.equipConfigIndex = 7;
        var cards = PowerUpCardsManager.offerPowerUpCards(phi - plo + 1, (CardVariationTendency)tendency, FPCounts.BTW_20, ChestType.WIN_GOLD);
        // Only the set of kinds is compared, because the draws are not scripted here and may come
        // in any order. For 1..4 the request is 4 - 1 + 1 = 4 cards and the slice ends at 5, as
        // its upper bound is exclusive.
        Assert.Equal(PowerUpCardsManager.powerUpCardConfigs[4][plo..(phi + 1)].Order(), cards.Select(c => c.type).Order());
        var boosters = EquipCardsManager.offerEquipCards(ehi - elo + 1, (CardVariationTendency)tendency, FPCounts.BTW_20, ChestType.WIN_GOLD);
        Assert.Equal(EquipCardsManager.equipCardConfigs[7][elo..(ehi + 1)].Order(), boosters.Select(c => c.equipCardType).Order());
        Assert.Empty(_log);
    }

    [Fact]
    public void AMaxedKindLeavesTheOrderAndShiftsTheWindowDown()
    {
        // Level 5, super-up: 3..6 less one removed kind is 2..6 of the eight left.
        _level = 5;
        // Order 0 is used with armor at level 11, which counts as maxed and takes that kind out
        // before the window is applied.
        _chest.powerUpConfigIndex = 0;
        _chest.PUCL_ARMOR = 11;
        // Constructing the script is enough to put it in place. With no values given the window
        // comes back in its configured order, so the sequence can be compared unsorted.
        new ScriptedDraws();
        var cards = PowerUpCardsManager.offerPowerUpCards(5, CardVariationTendency.TENDS_TO_SUPER_UP, FPCounts.BTW_20, ChestType.WIN_GOLD);
        var left = PowerUpCardsManager.powerUpCardConfigs[0].Where(k => k != PowerUpCardType.ARMOR).ToArray();
        Assert.Equal(left[2..7], cards.Select(c => c.type));
    }

    [Fact]
    public void AskingForMoreCardsThanTheWindowHoldsLogsTheClampAndUsesTheFirstRanges()
    {
        // The last three values pick the blueprint counts: 1 + 2 mod 2 = 1, 2 + 1 mod 3 = 3 and 40
        // + 1 mod 11 = 41. The zeros before them are used up by the earlier draws.
        new ScriptedDraws(0, 0, 0, 0, 0, 0, 2, 1, 1);
        FPCounts[] ranges = [FPCounts.BTW_1_2, FPCounts.BTW_2_4, FPCounts.BTW_40_50, FPCounts.BTW_20, FPCounts.BTW_20];
        var cards = PowerUpCardsManager.offerPowerUpCards(5, CardVariationTendency.NORMAL, ranges, ChestType.WIN_GOLD);
        Assert.Equal(["[ZORBEX] PowerUpCardsManager: PUC: Entered card count (5) should be less than allowed maxCardCount(3). card Count set as allowed max count"], _log);
        Assert.Equal([1, 3, 41], cards.Select(c => c.footprintCount));

        // Cleared so that the next comparison sees the booster message alone.
        _log.Clear();
        EquipCardsManager.offerEquipCards(4, CardVariationTendency.TENDS_TO_BOTTOM, FPCounts.BTW_1_2, ChestType.WIN_GOLD);
        Assert.Equal(["[ZORBEX] EquipCardsManager: EC: Entered card count (4) should be less than allowed maxCardCount(3). card Count set as allowed max count"], _log);

        // Every kind maxed: nothing to draw, and no division by an empty window.
        foreach (var t in Enum.GetValues<PowerUpCardType>()) typeof(UsrChestTable).GetField("PUCL_" + t)!.SetValue(_chest, 11);
        Assert.Empty(PowerUpCardsManager.offerPowerUpCards(2, CardVariationTendency.NORMAL, FPCounts.BTW_20, ChestType.WIN_GOLD));
    }

    [Fact]
    public void ARangeListOfTheWrongLengthIsRefusedBeforeAnyDraw()
    {
        // Kept in a variable because its counter shows at the end that both refusals came before
        // any number was drawn.
        var draws = new ScriptedDraws();
        var e = Assert.Throws<ArgumentException>(() => PowerUpCardsManager.offerPowerUpCards(3, CardVariationTendency.NORMAL, fp(2), ChestType.GIFT));
        Assert.Equal("FPCounts[].length (2) should be equal to cardCount (3)", e.Message);
        // The gun manager writes "Length" where the power-up manager writes "length", and the
        // comparison is exact, so the texts cannot be merged without changing a test.
        e = Assert.Throws<ArgumentException>(() => GunCardsManager.offerGunCards(1, fp(2), ChestType.GIFT));
        Assert.Equal("FPCounts[].Length (2) should be equal to cardCount (1)", e.Message);
        Assert.Equal(0, draws.taken);
    }

    [Fact]
    public void ShuffledDrawsNeverRepeatAKind()
    {
        // A fixed seed makes a failure repeatable.
        var random = new Random(7);
        ChestUtil.next = () => random.Next(ChestUtil.Range);
        for (var i = 0; i < 300; i++)
        {
            _level = i % 14;
            _chest.powerUpConfigIndex = i % 9;
            var p = PowerUpCardsManager.offerPowerUpCards(4, (CardVariationTendency)(i % 5), FPCounts.BTW_1_2, ChestType.WIN_GOLD);
            // Compared with p.Count and not with 4, since a narrow window, such as three kinds at
            // level 0, returns fewer cards than requested.
            Assert.Equal(p.Count, p.Select(c => c.type).Distinct().Count());
            var r = RobotCardsManager.offerRobotCards(6, FPCounts.BTW_1_2, ChestType.WIN_GOLD);
            Assert.Equal(6, r.Select(c => c.robotCardType).Distinct().Count());
            // Feeding a drawn robot moves kinds towards completion during the loop, so later
            // rounds draw from changing mixes of complete and incomplete kinds.
            RobotCardsManager.incrementConsumedFootPrintCount(r[0].robotCardType, 50, "test");
        }
    }

    [Fact]
    public void ANewPlayerGetsTheFirstKindsOfTheProgression()
    {
        var random = new Random(3);
        ChestUtil.next = () => random.Next(ChestUtil.Range);
        for (var i = 0; i < 20; i++)
        {
            // Sorted because the draw order is random; what must hold in each of the 20 rounds is
            // which kinds appear.
            Assert.Equal([RobotCardType.ROBOT_1, RobotCardType.ROBOT_2], RobotCardsManager.offerRobotCards(2, fp(2), ChestType.WIN_GOLD).Select(c => c.robotCardType).Order());
            // The fourth kind of the progression is ROBOT_15, not ROBOT_4, so the progression does
            // not follow the enum's numbering.
            Assert.Equal([RobotCardType.ROBOT_1, RobotCardType.ROBOT_2, RobotCardType.ROBOT_3, RobotCardType.ROBOT_15],
                RobotCardsManager.offerRobotCards(4, fp(4), ChestType.WIN_GOLD).Select(c => c.robotCardType).Order());
        }
    }

    [Fact]
    public void ACompleteKindComesOnlyAsAFillUpAfterTheIncompleteOnes()
    {
        var random = new Random(5);
        ChestUtil.next = () => random.Next(ChestUtil.Range);
        // 100 blueprints complete this robot, so three cards must be found among the others.
        _chest.RFP_ROBOT_1 = 100;
        for (var i = 0; i < 20; i++)
            Assert.DoesNotContain(RobotCardType.ROBOT_1, RobotCardsManager.offerRobotCards(3, fp(3), ChestType.WIN_GOLD).Select(c => c.robotCardType));

        // Only one gun short of its target: it comes first, three distinct complete ones fill up.
        foreach (var g in GunCardsManager.sourceTypes) GunCardsManager.incrementConsumedFootPrintCount(g, 5000, "test");
        // Reset after the loop that completed every gun, which leaves GUN_9 as the one incomplete
        // kind.
        _chest.GFP_GUN_9 = 0;
        for (var i = 0; i < 20; i++)
        {
            var guns = GunCardsManager.offerGunCards(4, fp(4), ChestType.WIN_GOLD).Select(c => c.gunCardType).ToArray();
            // Position matters here: the incomplete gun has to lead, and the fill-ups follow it.
            Assert.Equal(GunCardType.GUN_9, guns[0]);
            Assert.Equal(4, guns.Distinct().Count());
        }
    }

    [Fact]
    public void ADrawAsksForSixKindsAtMostAndNeverRunsOutOfKindsToFillUpWith()
    {
        new ScriptedDraws(999_999, 999_999, 999_999);
        // The range list is as long as the 24 cards requested, although only six come back.
        var cards = RobotCardsManager.offerRobotCards(24, fp(24), ChestType.WIN_GOLD);
        Assert.Equal(6, cards.Count);
        Assert.Equal(6, cards.Select(c => c.robotCardType).Distinct().Count());
        // With every robot complete, all six cards of the next draw have to come from the fill-up,
        // still without a repeat.
        foreach (var r in RobotCardsManager.sourceTypes) RobotCardsManager.incrementConsumedFootPrintCount(r, 9000, "test");
        cards = RobotCardsManager.offerRobotCards(24, fp(24), ChestType.WIN_GOLD);
        Assert.Equal(6, cards.Select(c => c.robotCardType).Distinct().Count());
    }
}
