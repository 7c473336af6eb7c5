using System.Globalization;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Protocol.Backend;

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

        /// <summary>Band <paramref name="r"/> (0..2): its chest, count and ranks; none for any other band.</summary>
        public (ChestType chest, int count, int minRank, int maxRank)? band(int r) => r switch
        {
            0 => (chestReward1, chestCount1, minRank_1, maxRank_1),
            1 => (chestReward2, chestCount2, minRank_2, maxRank_2),
            2 => (chestReward3, chestCount3, minRank_3, maxRank_3),
            _ => null,
        };

        /// <summary>The first band (0..2) whose ranks hold <paramref name="rank"/>, ends included; -1 when none does.</summary>
        public int bandOf(int rank)
        {
            for (var r = 0; r < 3; r++)
                if (band(r) is { } b && rank >= b.minRank && rank <= b.maxRank) return r;
            return -1;
        }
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

    /// <summary>The picture a screen shows for a chest resource path; the content sets it.</summary>
    public static Func<string, Sprite?> chestSprite = _ => null;

    /// <summary>The league table of a league in the server numbering; none for an unlisted id. The back end pays week results from the same table.</summary>
    public static TournamentRewardData? getRewards(int leagueId) => of(LeagueRewardTables.League(leagueId));

    /// <summary>The weekly tournament's table, a new record each call.</summary>
    public static TournamentRewardData getTournamentRewards() => of(LeagueRewardTables.Tournament)!;

    private static TournamentRewardData? of(IReadOnlyList<(int chestType, int count, int minRank, int maxRank)>? bands) =>
        bands is not [var a, var b, var c]
            ? null
            : new((ChestType)a.chestType, (ChestType)b.chestType, (ChestType)c.chestType, a.count, b.count, c.count,
                a.minRank, a.maxRank, b.minRank, b.maxRank, c.minRank, c.maxRank);

    /// <summary>Fills one reward row with band <paramref name="r"/> (0..2) of a table; any other band does nothing.</summary>
    public static void FillRewardUIElements(TournamentRewardData? table, Text? chestName, Text? ranking, Image? chestImg, int r, RowForm form)
    {
        if (table?.band(r) is not { } b) return;
        var count = b.count.ToString(CultureInfo.InvariantCulture);
        if (chestName)
        {
            chestName!.Value = form switch
            {
                RowForm.CountX => count + "x",
                RowForm.CountXTitle => count + "x" + chestTitle(b.chest),
                _ => count + "x " + chestTitle(b.chest),
            };
        }
        if (ranking) ranking!.Value = b.minRank.ToString(CultureInfo.InvariantCulture) + "-" + b.maxRank.ToString(CultureInfo.InvariantCulture);
        setChestColor(chestImg, b.chest);
    }

    /// <summary>The localised title of a chest kind, as its recipe names it.</summary>
    public static string chestTitle(ChestType type)
    {
        var title = ChestManager.recipes().TryGetValue(type, out var recipe) ? recipe.title : "";
        var local = MultiLangManager.getMultiStr(title);
        return local.Length > 0 ? local : title;
    }

    /// <summary>The resource path of a chest kind's picture; none for the kinds the leagues do not grant.</summary>
    public static string? chestPicturePath(ChestType type) => type switch
    {
        ChestType.WIN_SILVER => "chests/chest2",
        ChestType.WIN_BRONZE => "chests/chest1",
        ChestType.WIN_GOLD => "chests/chest3",
        ChestType.PAID_LEVEL1 => "chests/chest4",
        _ => null,
    };

    /// <summary>The chest picture of a chest type; any other type leaves the image as it is.</summary>
    public static void setChestColor(Image? image, ChestType type)
    {
        if (!image || chestPicturePath(type) is not { } path) return;
        if (chestSprite(path) is { } sprite) image!.Sprite = sprite;
    }

    /// <summary>By main league: 1, 1.2 … 1.7 for the leagues 10 to 70; 1 for any other, so an unknown league never takes a battle's earnings away.</summary>
    public static BattleRewards getBattleRewards(int leagueId)
    {
        var coef = GLUtils.getMainLeagueId(leagueId) switch
        {
            20 => 1.2f,
            30 => 1.3f,
            40 => 1.4f,
            50 => 1.5f,
            60 => 1.6f,
            70 => 1.7f,
            _ => 1f,
        };
        return new BattleRewards(coef, coef);
    }

    /// <summary>A factor as the screens show it: "x1.20".</summary>
    public static string coefText(float coef) => string.Format(CultureInfo.InvariantCulture, "x{0:0.00}", coef);
}
