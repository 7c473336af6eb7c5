/*
 * Maps the HTTP routes for a player's saved games onto SavedGameStore. Each handler checks the
 * name first, then passes the store the player id taken from the request context, so the URL
 * selects a save but not whose it is. The commit route also bounds and decodes the body before the
 * store opens a connection. Saves travel as base64 inside JSON in both directions.
 */
using System.Text.RegularExpressions;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;

namespace Zorbex.Server.SavedGames;

internal static partial class SavedGameEndpoints
{
    /// <summary>
    /// Limit on the decoded save, not on the base64 text that carries it.
    /// </summary>
    public const int MaxDataBytes = 1024 * 1024;

    /// <summary>Open (GET /saves/{name}), read (GET /saves/{name}/data) and commit (PUT /saves/{name}) the caller's own saves.</summary>
    public static IEndpointRouteBuilder MapSavedGames(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup(BackendRoutes.SavedGames).RequirePlayer();

        // A valid name with no save still gets a normal reply, with version 0, whereas the data
        // route answers 404.
        group.MapGet("/{name}", async (string name, HttpContext http, SavedGameStore store) =>
            ValidName(name) ? Results.Json(await store.OpenAsync(http.PlayerId(), name, http.RequestAborted), BackendJson.Options) : BadName());

        group.MapGet("/{name}/data", async (string name, HttpContext http, SavedGameStore store) =>
        {
            if (!ValidName(name))
            {
                return BadName();
            }
            var saved = await store.ReadAsync(http.PlayerId(), name, http.RequestAborted);
            return saved is { } found
                ? Results.Json(new SavedGameData(found.Info, Convert.ToBase64String(found.Data)), BackendJson.Options)
                : ApiErrors.Of(StatusCodes.Status404NotFound, ErrorCodes.NotFound, $"No saved game is named \"{name}\".");
        });

        group.MapPut("/{name}", async (string name, HttpContext http, SavedGameStore store) =>
        {
            if (!ValidName(name))
            {
                return BadName();
            }
            // Base64 grows the data by a third, plus a little for the other fields.
            var (commit, error) = await JsonBody.ReadAsync<SavedGameCommit>(http.Request, MaxDataBytes / 3 * 4 + 1024);
            if (error is not null)
            {
                return error;
            }
            byte[] data;
            try
            {
                data = Convert.FromBase64String(commit!.Data ?? "");
            }
            catch (FormatException)
            {
                return ApiErrors.Invalid("\"data\" must be base64.");
            }
            // The body limit is only approximate: 1,399,124 characters could decode to slightly
            // more than 1,048,576 bytes, so the exact size is checked here.
            if (data.Length > MaxDataBytes)
            {
                return ApiErrors.TooLarge(MaxDataBytes);
            }
            if (commit.PlayedTimeMs < 0 || commit.BaseVersion < 0)
            {
                return ApiErrors.Invalid("Played time and base version cannot be negative.");
            }
            // A conflict is not an HTTP error: the client learns from the reply's fields whether
            // its copy was kept.
            var reply = await store.CommitAsync(http.PlayerId(), name, commit.BaseVersion, commit.PlayedTimeMs, data, http.RequestAborted);
            return Results.Json(reply, BackendJson.Options);
        });
        return routes;
    }

    private static bool ValidName(string name) => NamePattern().IsMatch(name);

    private static IResult BadName() => ApiErrors.Invalid("A saved game's name is 1 to 100 letters, digits, '.', '_' or '-'.");

    [GeneratedRegex("^[A-Za-z0-9._-]{1,100}$")]
    private static partial Regex NamePattern();
}
