using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Progress;

public sealed partial class TournamentChangePanelControl
{
    /// <summary>One finished week as the back end recorded it for the player, with the chests it earned.</summary>
    public sealed record WeekResult(long id, int tournamentId, int oldLeagueId, int newLeagueId, int leagueRank, int tournamentRank, IReadOnlyList<WeekChest> chests)
    {
        /// <summary>The results of a reply, oldest first; an entry that is not whole is left out (not paid, not acknowledged).</summary>
        public static List<WeekResult> listOf(object? value)
        {
            var list = new List<WeekResult>();
            if (value is not IReadOnlyList<object?> items) return list;
            foreach (var item in items)
                if (item is IReadOnlyDictionary<string, object?> m && of(m) is { } r) list.Add(r);
            return list;
        }

        private static WeekResult? of(IReadOnlyDictionary<string, object?> m)
        {
            if (m.GetValueOrDefault("id") is not long id) return null;
            int? n(string key) => m.GetValueOrDefault(key) is long l ? unchecked((int)l) : null;
            if (n("tournamentId") is not { } t || n("oldLeagueId") is not { } o || n("newLeagueId") is not { } nl || n("leagueRank") is not { } lr || n("tournamentRank") is not { } tr) return null;
            var chests = new List<WeekChest>();
            if (m.GetValueOrDefault("chests") is IReadOnlyList<object?> cs)
            {
                foreach (var c in cs)
                {
                    if (c is not IReadOnlyDictionary<string, object?> cm || cm.GetValueOrDefault("type") is not long type || cm.GetValueOrDefault("count") is not long count) return null;
                    if (count <= 0 || count > 100 || !Enum.IsDefined((ChestType)type)) return null;
                    chests.Add(new WeekChest((ChestType)type, (int)count, cm.GetValueOrDefault("from") as string == "tournament" ? "tournament" : "league"));
                }
            }
            return new WeekResult(id, t, o, nl, lr, tr, chests);
        }
    }

    /// <summary>A chest kind, how many, and whether the league or the tournament earned it.</summary>
    public readonly record struct WeekChest(ChestType type, int count, string from);
}
