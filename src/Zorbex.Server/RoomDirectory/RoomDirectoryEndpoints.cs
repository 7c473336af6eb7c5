/*
 * Serves the back end's side of its exchange with separate room servers. MapRoomDirectory binds
 * three POST routes, and each handler follows the same path: Refusal checks the secret, JsonBody
 * reads a size-limited body, the content is checked, and only then is anything stored or looked
 * up. Heartbeats feed the RoomDirectoryStore from which FindRoomServerFunction picks a server,
 * sign-ins turn a player's token into a player id, and match reports go to the MatchLedger. Bans
 * are looked up at sign-in and again on heartbeats.
 */
using System.Security.Cryptography;
using System.Text;
using Microsoft.Extensions.Options;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;
using Zorbex.Server.Functions;
using Zorbex.Server.Hosting;
using Zorbex.Server.Profiles;
using Zorbex.Server.Rooms;

namespace Zorbex.Server.RoomDirectory;

/// <summary>
/// The routes registered room servers call: heartbeats, players' token checks and finished matches. Each
/// carries the shared secret; a back end without one configured refuses them all.
/// </summary>
internal static class RoomDirectoryEndpoints
{
    /// <summary>A heartbeat's largest body: a full server's open rooms with their players.</summary>
    public const int MaxHeartbeatBytes = 2 * 1024 * 1024;

    /// <summary>
    /// Limits the sign-in and match bodies, which carry one token or one match's members;
    /// heartbeats have their own larger limit.
    /// </summary>
    private const int MaxSmallBodyBytes = 16 * 1024;

    public static IEndpointRouteBuilder MapRoomDirectory(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(RoomServerRoutes.Heartbeat, HeartbeatAsync);
        routes.MapPost(RoomServerRoutes.SignIn, SignInAsync);
        routes.MapPost(RoomServerRoutes.Matches, MatchAsync);
        return routes;
    }

    /// <summary>Null when the request carries the configured secret, else the refusal (compared in constant time).</summary>
    internal static IResult? Refusal(HttpRequest request, RoomDirectoryOptions options)
    {
        // Must come before the comparison below, which takes options.Secret as present.
        if (!options.HasSecret)
        {
            return ApiErrors.Of(StatusCodes.Status403Forbidden, ErrorCodes.PermissionDenied, "This back end takes no room servers: RoomDirectory:Secret is not set.");
        }
        // A missing header becomes an empty text here rather than null, so it can be hashed like
        // any other.
        var given = request.Headers[RoomServerRoutes.SecretHeader].ToString();
        // Both sides hashed first: equal lengths, so the comparison tells nothing of the secret's length either.
        var same = CryptographicOperations.FixedTimeEquals(SHA256.HashData(Encoding.UTF8.GetBytes(given)), SHA256.HashData(Encoding.UTF8.GetBytes(options.Secret!)));
        // The length test refuses a call without the header whatever the hashes say.
        return same && given.Length > 0
            ? null
            : ApiErrors.Of(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "The room server's secret is wrong.");
    }

    private static async Task<IResult> HeartbeatAsync(HttpContext http, IOptions<RoomDirectoryOptions> options, RoomDirectoryStore directory, AccessStore access, ILoggerFactory logs)
    {
        if (Refusal(http.Request, options.Value) is { } refused)
        {
            return refused;
        }
        var (beat, error) = await JsonBody.ReadAsync<RoomServerHeartbeat>(http.Request, MaxHeartbeatBytes);
        if (error is not null)
        {
            return error;
        }
        // Must run before the beat is used: the code after it reads the beat as non-null and walks
        // its rooms and their players.
        if (RoomDirectoryStore.Problem(beat) is { } problem)
        {
            return ApiErrors.Invalid(problem);
        }
        // The result only decides whether a registration is logged; the ban check and the answer
        // follow either way.
        if (await directory.BeatAsync(beat!, http.RequestAborted))
        {
            logs.CreateLogger("Zorbex.Server.RoomDirectory").LogInformation("Room server {Id} registered at {Host}:{Port}", beat!.Id, beat.Host, beat.Port);
        }
        // A player banned since signing in is named back, and the room server ends their connections: its
        // sign-in check cannot see a ban that comes later.
        var drop = new List<string>();
        // Joins the players listed in rooms with the seated ones, a null Seated counting as none.
        // With A and B in rooms and B and C seated, three players are looked up, B once. The
        // lookups run one after another, so the answer waits for them all.
        foreach (var player in beat!.Rooms.SelectMany(r => r.Players).Concat(beat.Seated ?? []).Distinct(StringComparer.Ordinal))
        {
            if (await access.StateAsync(player, http.RequestAborted) == AccessStore.Banned)
            {
                drop.Add(player);
            }
        }
        // Both times go out in whole milliseconds, so an interval of 2.5 seconds is sent as 2500.
        return Results.Json(new RoomServerBeatAnswer((long)directory.HeartbeatInterval.TotalMilliseconds, (long)directory.DropAfter.TotalMilliseconds, drop), BackendJson.Options);
    }

    private static async Task<IResult> SignInAsync(HttpContext http, IOptions<RoomDirectoryOptions> options, TokenService tokens, AccessStore access)
    {
        if (Refusal(http.Request, options.Value) is { } refused)
        {
            return refused;
        }
        var (check, error) = await JsonBody.ReadAsync<RoomSignInCheck>(http.Request, MaxSmallBodyBytes);
        if (error is not null)
        {
            return error;
        }
        if (string.IsNullOrEmpty(check!.Token))
        {
            return ApiErrors.Invalid("\"token\" is required.");
        }
        // The id comes from the token itself, so the room server need not rely on a name the
        // player gives. The ban lookup needs that id and therefore comes second; an invalid token
        // gives 401, a ban 403.
        var player = await tokens.ValidateAsync(check.Token, http.RequestAborted);
        if (player is null)
        {
            return ApiErrors.Of(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "The player's token is not valid.");
        }
        if (await access.StateAsync(player, http.RequestAborted) == AccessStore.Banned)
        {
            return ApiErrors.Of(StatusCodes.Status403Forbidden, ErrorCodes.Banned, AccessStore.BannedReason);
        }
        return Results.Json(new RoomSignInAnswer(player), BackendJson.Options);
    }

    private static async Task<IResult> MatchAsync(HttpContext http, IOptions<RoomDirectoryOptions> options, MatchLedger ledger)
    {
        if (Refusal(http.Request, options.Value) is { } refused)
        {
            return refused;
        }
        var (report, error) = await JsonBody.ReadAsync<RoomMatchReport>(http.Request, MaxSmallBodyBytes);
        if (error is not null)
        {
            return error;
        }
        // The null tests come first because the later ones read lengths and counts. A length of 0
        // is accepted, but an empty member list or a single empty member id refuses the whole
        // report, so nothing of it is recorded.
        if (string.IsNullOrEmpty(report!.MatchId) || report.MatchId.Length > RoomDirectoryStore.MaxRoomNameLength
            || report.Members is null || report.Members.Count is < 1 or > RoomDirectoryStore.MaxPlayersPerRoom
            || report.Members.Any(m => string.IsNullOrEmpty(m) || m.Length > RoomDirectoryStore.MaxIdLength) || report.LengthMs < 0)
        {
            return ApiErrors.Invalid("A match report needs its room's name, 1 to 64 members and a length of zero or more.");
        }
        // The room server's milliseconds become a TimeSpan, 90000 giving a minute and a half. The
        // reply then has no body, only the 204 status.
        ledger.Record(new FinishedMatch(report.MatchId, report.Members, TimeSpan.FromMilliseconds(report.LengthMs)));
        return Results.NoContent();
    }
}
