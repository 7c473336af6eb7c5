namespace Zorbex.Server.Leagues;

/// <summary>
/// The leagues from lowest to highest in the server numbering, and the league change of a finished
/// week: the first ten of a group with a score above 0 go one league up, a player who scored nothing
/// goes one league down, everyone else stays. Nobody goes below the first league or above the last.
/// </summary>
public static class LeagueLadder
{
    public const int First = 11;

    /// <summary>How many of a group's first ranks go up.</summary>
    public const int Promoted = 10;

    public static IReadOnlyList<int> Ids { get; } =
        [11, 12, 13, 14, 15, 21, 22, 23, 24, 25, 31, 32, 33, 34, 35, 43, 44, 45, 53, 54, 55, 65, 75];

    public static bool IsLeague(int id) => Ids.Contains(id);

    public static int Up(int id) => Step(id, +1);

    public static int Down(int id) => Step(id, -1);

    /// <summary>The league after a week with this rank in the group (−1 when not ranked) and this score.</summary>
    public static int After(int league, int groupRank, long score) =>
        score <= 0 ? Down(league) : groupRank is >= 1 and <= Promoted ? Up(league) : league;

    private static int Step(int id, int by)
    {
        var at = IndexOf(id);
        return Ids[Math.Clamp(at + by, 0, Ids.Count - 1)];
    }

    // An id that is no league (a damaged row) counts as the first league.
    private static int IndexOf(int id)
    {
        for (var i = 0; i < Ids.Count; i++)
        {
            if (Ids[i] == id)
            {
                return i;
            }
        }
        return 0;
    }
}
