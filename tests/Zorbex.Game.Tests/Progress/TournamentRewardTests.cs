/*
 * Pins the tournament's reward figures: the chests and rank bands of each league, those of the
 * tournament itself, and the factors for battle earnings. getRewards turns a league id into a
 * table of three bands, or null for an id it does not list, and bandOf then turns a rank into a
 * band index. The functions under test are static and take all their input as arguments, so the
 * tests need no set-up and no order.
 */
using Zorbex.Game.Core.Data;
using Zorbex.Game.Progress;

namespace Zorbex.Game.Tests.Progress;

public sealed class TournamentRewardTests
{
    private const ChestType G = ChestType.WIN_GOLD, S = ChestType.WIN_SILVER;

    /// <summary>
    /// The last two columns are the final ranks of bands 1 and 2; that of band 3 is not in the row
    /// but worked out from the id in the test.
    /// </summary>
    public static TheoryData<int, ChestType, ChestType, ChestType, int, int, int, int, int> Listed => new()
    {
        // id, chests, counts, the last rank of bands 1, 2 and 3
        { 11, G, S, S, 2, 2, 1, 10, 50 },
        { 12, G, S, S, 2, 3, 2, 10, 50 },
        { 13, G, G, S, 3, 1, 3, 10, 30 },
        { 14, G, G, S, 3, 2, 3, 10, 30 },
        { 15, G, G, G, 4, 3, 1, 10, 30 },
        { 21, G, G, G, 4, 3, 1, 10, 30 },
        { 22, G, G, G, 4, 3, 2, 10, 30 },
        { 23, G, G, G, 5, 3, 2, 10, 30 },
        { 24, G, G, G, 5, 4, 3, 10, 30 },
        { 25, G, G, G, 6, 5, 3, 10, 20 },
        { 31, G, G, G, 6, 4, 3, 10, 20 },
        { 32, G, G, G, 6, 5, 4, 10, 20 },
        { 33, G, G, G, 6, 5, 4, 10, 20 },
        { 34, G, G, G, 6, 5, 4, 10, 20 },
        { 35, G, G, G, 8, 6, 4, 10, 20 },
        { 43, G, G, G, 8, 6, 4, 10, 20 },
        { 44, G, G, G, 8, 6, 4, 10, 20 },
        { 45, G, G, G, 10, 8, 5, 10, 20 },
        { 53, G, G, G, 10, 8, 5, 10, 20 },
        { 54, G, G, G, 10, 8, 5, 10, 20 },
        { 55, G, G, G, 10, 8, 5, 10, 20 },
        { 65, G, G, G, 10, 8, 5, 10, 20 },
        { 75, G, G, G, 10, 8, 5, 10, 20 },
    };

    [Theory]
    [MemberData(nameof(Listed))]
    public void EveryListedLeagueHasItsChestsAndBands(int id, ChestType c1, ChestType c2, ChestType c3, int n1, int n2, int n3, int max1, int max2)
    {
        var t = TournamentReward.getRewards(id)!;
        Assert.Equal((c1, c2, c3, n1, n2, n3), (t.chestReward1, t.chestReward2, t.chestReward3, t.chestCount1, t.chestCount2, t.chestCount3));
        // The arms are tried from the top, so 11 to 15 are taken before the "below 30" arm. That
        // leaves 50 for 21 to 25, and 30 for 31 and above.
        var max3 = id switch { 11 or 12 => 100, 13 or 14 or 15 => 80, < 30 => 50, _ => 30 };
        // Bands join without a gap, each starting one past the last. League 14 has 1-10, 11-30 and
        // 31-80.
        Assert.Equal((1, max1, max1 + 1, max2, max2 + 1, max3), (t.minRank_1, t.maxRank_1, t.minRank_2, t.maxRank_2, t.minRank_3, t.maxRank_3));
    }

    /// <summary>
    /// These ids lie below, between and above the listed ones. They give null and are not matched
    /// to a neighbour, so callers have to expect null.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(10)]
    [InlineData(16)]
    [InlineData(20)]
    [InlineData(26)]
    [InlineData(36)]
    [InlineData(41)]
    [InlineData(42)]
    [InlineData(46)]
    [InlineData(56)]
    [InlineData(61)]
    [InlineData(71)]
    [InlineData(80)]
    public void AnUnlistedIdHasNoTable(int id) => Assert.Null(TournamentReward.getRewards(id));

    /// <summary>
    /// Rank 0 lies below the first band, which starts at 1, and 101 past the third; both give -1.
    /// The chest and count in such rows are fillers that the test does not read.
    /// </summary>
    [Theory]
    // league 11: the first band to 10, the second to 50, the third to 100
    [InlineData(11, 10, 0, G, 2)]
    [InlineData(11, 11, 1, S, 2)]
    [InlineData(11, 100, 2, S, 1)]
    [InlineData(11, 101, -1, G, 0)]
    [InlineData(11, 0, -1, G, 0)]
    // the tournament: 1-5 platinum, 6-50 gold, 51-100 silver
    [InlineData(-1, 5, 0, ChestType.PAID_LEVEL1, 1)]
    [InlineData(-1, 6, 1, G, 1)]
    [InlineData(-1, 51, 2, S, 1)]
    [InlineData(-1, 101, -1, G, 0)]
    public void ARanksBandIsTheFirstThatHoldsIt(int league, int rank, int band, ChestType chest, int count)
    {
        // A negative league in a row stands for the tournament's own table, which needs no id.
        var t = league < 0 ? TournamentReward.getTournamentRewards() : TournamentReward.getRewards(league)!;
        Assert.Equal(band, t.bandOf(rank));
        if (band >= 0) Assert.Equal((chest, count), (t.band(band)!.Value.chest, t.band(band)!.Value.count));
    }

    /// <summary>
    /// The factor goes by the tens of the id: 43 and 45 both give 1.4, and 29 gets 1.2 although it
    /// has no chest table. An unknown league gives 1, which leaves the earnings as they are.
    /// </summary>
    [Theory]
    [InlineData(0, 1f)]
    [InlineData(12, 1f)]
    [InlineData(29, 1.2f)]
    [InlineData(35, 1.3f)]
    [InlineData(43, 1.4f)]
    [InlineData(45, 1.4f)]
    [InlineData(55, 1.5f)]
    [InlineData(65, 1.6f)]
    [InlineData(75, 1.7f)]
    // Leagues the table does not know never take a battle's earnings away.
    [InlineData(85, 1f)]
    [InlineData(95, 1f)]
    public void TheBattleFactorFollowsTheMainLeagueAndAnUnknownOneIsOne(int league, float factor)
    {
        var f = TournamentReward.getBattleRewards(league);
        Assert.Equal((factor, factor), (f.goldCoef, f.silverCoef));
    }

    /// <summary>
    /// League 25 has the factor 1.2, and the text is padded to "x1.20".
    /// </summary>
    [Fact]
    public void TheFactorsAreShownWithTwoDecimals() => Assert.Equal("x1.20", TournamentReward.coefText(TournamentReward.getBattleRewards(25).goldCoef));
}
