/*
 * Exposes the achievement store over HTTP. Both handlers take the account from the checked token
 * through http.PlayerId(), which throws when no check has run, so the routes must stay in the
 * RequirePlayer group.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;

namespace Zorbex.Server.Achievements;

internal static class AchievementEndpoints
{
    /// <summary>The caller's list (GET /achievements) and an unlock (POST /achievements/{id}), for the token's account only.</summary>
    public static IEndpointRouteBuilder MapAchievements(this IEndpointRouteBuilder routes, IReadOnlySet<string> known)
    {
        var group = routes.MapGroup(BackendRoutes.Achievements).RequirePlayer();

        group.MapGet("/", async (HttpContext http, AchievementStore store) =>
            Results.Json(await store.ForPlayerAsync(http.PlayerId(), http.RequestAborted), BackendJson.Options));

        group.MapPost("/{id}", async (string id, HttpContext http, AchievementStore store) =>
        {
            // UnlockAsync stores whatever id it is given, so unknown names have to be stopped
            // here.
            if (!known.Contains(id))
            {
                // A 70-character id is echoed as its first 64 plus an ellipsis.
                var shown = id.Length > 64 ? id[..64] + "…" : id;
                return ApiErrors.Invalid($"No achievement is named \"{shown}\"; the game has {string.Join(", ", known.Order(StringComparer.Ordinal))}.");
            }
            return Results.Json(await store.UnlockAsync(http.PlayerId(), id, http.RequestAborted), BackendJson.Options);
        });
        return routes;
    }
}
