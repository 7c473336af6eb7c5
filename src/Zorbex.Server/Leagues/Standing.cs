namespace Zorbex.Server.Leagues;

/// <summary>
/// One player's line in a week's (or an event's) standings. <see cref="Order"/> breaks ties: the
/// earlier placement (or first score) ranks first. <see cref="Rank"/> is 0 until ranked, and stays 0
/// for a player who is not ranked.
/// </summary>
public sealed record Standing(string PlayerId, long Score, long Order, int Access, int Level, int FlagId, string? Name, int LeagueId = 0, int Group = 0)
{
    public int Rank { get; set; }

    public bool Listed => Access == 0;

    /// <summary>
    /// Ranks the players who may be listed (access 0) and scored above 0: by score, best first, ties by
    /// <see cref="Order"/>. Returns them in rank order; everyone else keeps rank 0.
    /// </summary>
    public static List<Standing> RankAll(IEnumerable<Standing> standings)
    {
        var ranked = standings.Where(s => s.Listed && s.Score > 0)
            .OrderByDescending(s => s.Score).ThenBy(s => s.Order).ToList();
        for (var i = 0; i < ranked.Count; i++)
        {
            ranked[i].Rank = i + 1;
        }
        return ranked;
    }
}
