using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Core;

/// <summary>The player's skill as the bots' hardness sees it.</summary>
public sealed class ExperienceCoefTests
{
    private static float Coef(int level, int w, int l, int wd, int ld, int wk, int lk, int f5, int d5, int k5) =>
        ZorbexUtils.calculateExperienceCoef(level, w, l, wd, ld, wk, lk, f5, d5, k5);

    [Theory]
    // No matches at all: no loss counts as one loss, so the win ratio is 0 and the lowest row applies (-0.25),
    // on top of the level's start; with fewer than five matches nothing else counts.
    [InlineData(0, -0.25f)]
    [InlineData(5, -0.25f)]
    [InlineData(6, -0.15f)]
    [InlineData(10, -0.15f)]
    [InlineData(11, -0.05f)]
    public void ANewPlayerStartsFromTheLevelLessTheLowestWinRow(int level, float expected) =>
        Assert.Equal(expected, Coef(level, 0, 0, 0, 0, 0, 0, 0, 0, 0), 4);

    [Fact]
    public void ThePlayersOwnExamples()
    {
        // 3 wins, 1 loss: ratio 3 gives +0.15; one loss is too few for the ratio terms and four matches too few for the rest.
        Assert.Equal(0.15f, Coef(3, 3, 1, 5000, 100, 5, 1, 0, 0, 0), 4);
        Assert.Equal(0.35f, Coef(12, 3, 1, 5000, 100, 5, 1, 0, 0, 0), 4);
        // 10 losses at level 20, the last five lost with nothing done: 0.2 - 0.25 - 0.4 - 0.2 - 0.2 = -0.85, bounded.
        Assert.Equal(-0.5f, Coef(20, 0, 10, 0, 1000, 0, 2, 0, 0, 0), 4);
        // A very strong player: 0.2 + 0.2 + 0.1 + 0.1 + 0.2 + 0.2 = 1.0, times 0.7, bounded.
        Assert.Equal(0.5f, Coef(50, 100, 5, 3000, 1000, 3, 1, 5, 10000, 10));
    }

    // Neutral ratios everywhere (damage and kills equal in won and lost matches, the last five like the rest) and
    // five wins of the last five (+0.1): what is left is the win-ratio row; a positive total is scaled by 0.7.
    [Theory]
    [InlineData(33, 6, 0.21f)]   // 5.5: > 5, +0.2
    [InlineData(25, 5, 0.175f)]  // 5: 2 < wr <= 5, +0.15
    [InlineData(7, 3, 0.175f)]   // 2.33
    [InlineData(6, 3, 0.14f)]    // 2: 1 < wr <= 2, +0.1
    [InlineData(4, 3, 0.14f)]    // 1.33
    [InlineData(3, 3, 0.07f)]    // 1: no change
    [InlineData(3, 4, 0f)]       // 0.75: 0.5 <= wr < 1, -0.1
    [InlineData(3, 6, 0f)]       // 0.5
    [InlineData(3, 7, -0.05f)]   // 0.43: 0.2 <= wr < 0.5, -0.15
    [InlineData(3, 15, -0.05f)]  // 0.2
    [InlineData(3, 16, -0.15f)]  // 0.19: < 0.2, -0.25
    public void EachWinRatioRowAndItsBoundaries(int wins, int losses, float expected) =>
        Assert.Equal(expected, Coef(3, wins, losses, 1000, 1000, 2, 2, 5, 1000, 2), 4);

    // The damage and kill ratio terms of each row, with the last five neutral for those averages (+0.1 for five wins).
    [Theory]
    [InlineData(30, 5, 1300, 1000, 2, 2, 1150, 2, 0.28f)]    // > 5: dr 1.3 > 1.2, +0.1
    [InlineData(30, 2, 3000, 1000, 2, 2, 2000, 2, 0.21f)]    // > 5 with two losses: too few for the ratio terms
    [InlineData(15, 5, 1400, 1000, 3, 2, 1200, 2, 0.245f)]   // 3: dr 1.4 > 1.3, kr 1.5 > 1.3, +0.05 each
    [InlineData(15, 5, 700, 1000, 1, 2, 850, 2, 0.105f)]     // 3: dr 0.7, kr 0.5 < 0.8, -0.05 each
    [InlineData(8, 5, 1500, 1000, 1, 2, 1250, 2, 0.14f)]     // 1.6: dr 1.5 > 1.4 +0.1, kr 0.5 < 0.8 -0.1
    [InlineData(4, 5, 700, 1000, 1, 2, 850, 2, -0.1f)]       // 0.8: dr and kr < 0.8, -0.05 each
    [InlineData(3, 10, 200, 1000, 1, 4, 600, 2, -0.15f)]     // 0.3: dr 0.2 and kr 0.25 < 0.3, -0.05 each
    [InlineData(3, 20, 400, 1000, 1, 4, 700, 2, -0.35f)]     // 0.15: dr 0.4 and kr 0.25 < 0.5, -0.1 each
    public void TheRatioTermsOfEachRow(int w, int l, int wd, int ld, int wk, int lk, int d5, int k5, float expected) =>
        Assert.Equal(expected, Coef(3, w, l, wd, ld, wk, lk, 5, d5, k5), 4);

    // Even wins and losses (no row change): the last five wins, and the last five's damage against the average of
    // won and lost matches (1000 here).
    [Theory]
    [InlineData(0, 1000, -0.4f)]
    [InlineData(1, 1000, -0.3f)]
    [InlineData(2, 1000, -0.2f)]
    [InlineData(3, 1000, -0.05f)]
    [InlineData(4, 1000, 0.035f)]
    [InlineData(5, 1000, 0.07f)]
    [InlineData(9, 1000, 0.07f)]
    [InlineData(5, 2600, 0.21f)]  // 2.6 > 2.5: +0.2
    [InlineData(5, 2500, 0.14f)]  // 2.5: +0.1
    [InlineData(5, 1600, 0.14f)]  // 1.6 > 1.5: +0.1
    [InlineData(5, 1500, 0.07f)]  // 1.5: nothing
    [InlineData(5, 800, 0.07f)]   // 0.8: nothing
    [InlineData(5, 700, 0f)]      // 0.7: -0.1
    [InlineData(5, 400, 0f)]      // 0.4: -0.1
    [InlineData(5, 300, -0.1f)]   // 0.3: -0.2
    public void TheLastFiveMatches(int lastFiveWins, int lastFiveDamage, float expected) =>
        Assert.Equal(expected, Coef(3, 5, 5, 1000, 1000, 2, 2, lastFiveWins, lastFiveDamage, 2), 4);

    [Fact]
    public void TheResultStaysWithinHalfEitherWay()
    {
        for (var w = 0; w <= 40; w += 4)
        {
            for (var l = 0; l <= 40; l += 4)
            {
                for (var f5 = 0; f5 <= 5; f5++)
                {
                    var c = Coef(30, w, l, 9000, 100, 9, 1, f5, 50000, 50);
                    if (w + Math.Max(l, 1) >= 5) Assert.InRange(c, -0.5f, 0.5f);
                }
            }
        }
    }
}
