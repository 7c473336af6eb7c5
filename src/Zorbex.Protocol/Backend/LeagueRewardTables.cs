namespace Zorbex.Protocol.Backend;

/// <summary>
/// The chests a league week and the weekly tournament give by rank: three bands each, a rank's band the
/// first of them that holds it (ends included), a rank in none of them nothing. The back end grants week
/// results from these tables and the game shows the same ones. Leagues are in the server numbering
/// (11–15, 21–25, 31–35, 43–45, 53–55, 65, 75); chest types are the game's chest numbers.
/// </summary>
public static class LeagueRewardTables
{
    public const int WinSilver = 1;
    public const int WinBronze = 2;
    public const int WinGold = 3;
    public const int PaidLevel1 = 13;

    private static readonly Dictionary<int, IReadOnlyList<(int chestType, int count, int minRank, int maxRank)>> Leagues = Build();

    /// <summary>The tournament's bands: a platinum chest for the first five, gold to 50, silver to 100.</summary>
    public static IReadOnlyList<(int chestType, int count, int minRank, int maxRank)> Tournament { get; } =
        [(PaidLevel1, 1, 1, 5), (WinGold, 1, 6, 50), (WinSilver, 1, 51, 100)];

    /// <summary>The three bands of a league (server numbering), or null for an id that is no league.</summary>
    public static IReadOnlyList<(int chestType, int count, int minRank, int maxRank)>? League(int serverLeagueId) =>
        Leagues.TryGetValue(serverLeagueId, out var bands) ? bands : null;

    /// <summary>The index (0..2) of the first band that holds <paramref name="rank"/>, or -1 when none does (a rank below 1 included).</summary>
    public static int BandOf(IReadOnlyList<(int chestType, int count, int minRank, int maxRank)>? bands, int rank)
    {
        if (bands is null || rank < 1)
        {
            return -1;
        }
        for (var i = 0; i < bands.Count; i++)
        {
            if (rank >= bands[i].minRank && rank <= bands[i].maxRank)
            {
                return i;
            }
        }
        return -1;
    }

    private static Dictionary<int, IReadOnlyList<(int, int, int, int)>> Build()
    {
        var table = new Dictionary<int, IReadOnlyList<(int, int, int, int)>>
        {
            [11] = [(WinGold, 2, 1, 10), (WinSilver, 2, 11, 50), (WinSilver, 1, 51, 100)],
            [12] = [(WinGold, 2, 1, 10), (WinSilver, 3, 11, 50), (WinSilver, 2, 51, 100)],
            [13] = [(WinGold, 3, 1, 10), (WinGold, 1, 11, 30), (WinSilver, 3, 31, 80)],
            [14] = [(WinGold, 3, 1, 10), (WinGold, 2, 11, 30), (WinSilver, 3, 31, 80)],
            [15] = [(WinGold, 4, 1, 10), (WinGold, 3, 11, 30), (WinGold, 1, 31, 80)],
            [21] = [(WinGold, 4, 1, 10), (WinGold, 3, 11, 30), (WinGold, 1, 31, 50)],
            [22] = [(WinGold, 4, 1, 10), (WinGold, 3, 11, 30), (WinGold, 2, 31, 50)],
            [23] = [(WinGold, 5, 1, 10), (WinGold, 3, 11, 30), (WinGold, 2, 31, 50)],
            [24] = [(WinGold, 5, 1, 10), (WinGold, 4, 11, 30), (WinGold, 3, 31, 50)],
            [25] = [(WinGold, 6, 1, 10), (WinGold, 5, 11, 20), (WinGold, 3, 21, 50)],
            [31] = [(WinGold, 6, 1, 10), (WinGold, 4, 11, 20), (WinGold, 3, 21, 30)],
        };
        foreach (var id in (int[])[32, 33, 34])
        {
            table[id] = [(WinGold, 6, 1, 10), (WinGold, 5, 11, 20), (WinGold, 4, 21, 30)];
        }
        foreach (var id in (int[])[35, 43, 44])
        {
            table[id] = [(WinGold, 8, 1, 10), (WinGold, 6, 11, 20), (WinGold, 4, 21, 30)];
        }
        foreach (var id in (int[])[45, 53, 54, 55, 65, 75])
        {
            table[id] = [(WinGold, 10, 1, 10), (WinGold, 8, 11, 20), (WinGold, 5, 21, 30)];
        }
        return table;
    }
}
