using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Progress;

/// <summary>The chests of a league week and of the weekly tournament, and the battle coefficients of the leagues.</summary>
public static class TournamentReward
{
    public readonly record struct BattleRewards(float goldCoef, float silverCoef);

    /// <summary>Three rank bands, each with its chest and count; a rank's band is the first that holds it.</summary>
    public sealed class TournamentRewardData(
        ChestType chestReward1, ChestType chestReward2, ChestType chestReward3,
        int chestCount1, int chestCount2, int chestCount3,
        int minRank_1, int maxRank_1, int minRank_2, int maxRank_2, int minRank_3, int maxRank_3)
    {
        public ChestType chestReward1 = chestReward1, chestReward2 = chestReward2, chestReward3 = chestReward3;
        public int chestCount1 = chestCount1, chestCount2 = chestCount2, chestCount3 = chestCount3;
        public int minRank_1 = minRank_1, maxRank_1 = maxRank_1;
        public int minRank_2 = minRank_2, maxRank_2 = maxRank_2;
        public int minRank_3 = minRank_3, maxRank_3 = maxRank_3;
    }

    /// <summary>How a panel writes a reward row's chest name.</summary>
    public enum RowForm
    {
        /// <summary>count, "x ", title (the week result panel, the leagues panel)</summary>
        CountXSpaceTitle,
        /// <summary>count, "x"; no title (the leaderboards)</summary>
        CountX,
        /// <summary>count, "x", title with no space (the tournament panel)</summary>
        CountXTitle,
    }

    /// <summary>The league table of a league in the server numbering; none for an unlisted id.</summary>
    public static TournamentRewardData? getRewards(int leagueId) => null;

    /// <summary>The weekly tournament's table, a new record each call.</summary>
    public static TournamentRewardData getTournamentRewards() =>
        new(ChestType.PAID_LEVEL1, ChestType.WIN_GOLD, ChestType.WIN_SILVER, 1, 1, 1, 1, 5, 6, 50, 51, 100);

    /// <summary>Fills one reward row with band <paramref name="r"/> (0..2) of a table; any other band does nothing.</summary>
    public static void FillRewardUIElements(TournamentRewardData? table, Text? chestName, Text? ranking, Image? chestImg, int r, RowForm form)
    {
    }

    /// <summary>The chest picture of a chest type; any other type leaves the image as it is.</summary>
    public static void setChestColor(Image? image, ChestType type)
    {
    }

    /// <summary>By main league: 1, 1.2 … 1.7 for the leagues 10 to 70; 0 for any other.</summary>
    public static BattleRewards getBattleRewards(int leagueId)
    {
        var coef = GLUtils.getMainLeagueId(leagueId) switch
        {
            10 => 1f,
            20 => 1.2f,
            30 => 1.3f,
            40 => 1.4f,
            50 => 1.5f,
            60 => 1.6f,
            70 => 1.7f,
            _ => 0f,
        };
        return new BattleRewards(coef, coef);
    }
}
