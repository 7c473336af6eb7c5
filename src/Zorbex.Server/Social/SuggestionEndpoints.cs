using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Clans;

namespace Zorbex.Server.Social;

/// <summary>
/// GET "/cs.jsp?uid=&amp;cid=": players a small clan could invite, chosen by the back end from its own records —
/// players in no clan, not banned, meeting the clan's level and league, without a pending invitation of
/// it, most recently active first. The game's plain HTTP client sends no token, so the answer depends on
/// the clan alone and holds nothing but player ids, which every player list shows anyway; inviting them
/// still takes an officer's "clanInviteUsers".
/// </summary>
public static class SuggestionEndpoints
{
    public const int MaxSuggested = 20;
    private const int MaxQueryValueLength = 64;
    private const int Candidates = 200;

    public static IEndpointRouteBuilder MapClanSuggestions(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(BackendRoutes.ClanSuggestionDocument, async (HttpContext http, ClanStore clans) =>
        {
            var clanId = http.Request.Query["cid"].ToString();
            if (clanId.Length > MaxQueryValueLength || http.Request.Query["uid"].ToString().Length > MaxQueryValueLength)
            {
                return ApiErrors.Invalid($"\"cid\" and \"uid\" are at most {MaxQueryValueLength} characters.");
            }
            var ids = await SuggestAsync(clans, clanId, http.RequestAborted);
            return Results.Text(JsonSerializer.Serialize(ids), "application/json; charset=utf-8");
        });
        return routes;
    }

    public static async Task<List<string>> SuggestAsync(ClanStore clans, string clanId, CancellationToken ct)
    {
        await using var c = await clans.OpenAsync(ct).ConfigureAwait(false);
        if (clanId.Length == 0 || await clans.ClanAsync(c, null, clanId, ct).ConfigureAwait(false) is not { } clan)
        {
            return [];
        }
        var candidates = new List<string>();
        await using (var query = SocialSql.Command(c, null, """
            SELECT pl.id FROM players pl JOIN profiles pr ON pr.player_id = pl.id
            WHERE pl.access_state <> 2 AND pr.level >= @level
              AND NOT EXISTS (SELECT 1 FROM clan_members m WHERE m.player_id = pl.id)
              AND NOT EXISTS (SELECT 1 FROM clan_letters l WHERE l.kind = 'INVT' AND l.clan_id = @clan AND l.player_id = pl.id)
            ORDER BY pr.updated_at DESC, pl.id LIMIT @max;
            """, ("@level", clan.MinLevel), ("@clan", clan.Id), ("@max", Candidates)))
        {
            await using var r = await query.ExecuteReaderAsync(ct).ConfigureAwait(false);
            while (await r.ReadAsync(ct).ConfigureAwait(false))
            {
                candidates.Add(r.GetString(0));
            }
        }
        var chosen = new List<string>();
        foreach (var id in candidates)
        {
            if (await ClanStore.LeagueOfAsync(c, null, id, ct).ConfigureAwait(false) >= clan.MinLeague)
            {
                chosen.Add(id);
                if (chosen.Count == MaxSuggested)
                {
                    break;
                }
            }
        }
        return chosen;
    }
}
