using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Profiles;

/// <summary>
/// The access check every signed-in route runs after the token's: a banned account is refused with
/// the reason. Sign-in itself is no signed-in route, so a banned player still signs in, and the
/// profile's submission answers the game with the ban, which is how the game learns to show it.
/// </summary>
public static class AccessCheck
{
    /// <summary>The cloud functions a banned account may still call.</summary>
    public static IReadOnlySet<string> BannedMayCall { get; } = new HashSet<string>(StringComparer.Ordinal) { "submitProfile" };

    public static IResult BannedRefusal() =>
        ApiErrors.Of(StatusCodes.Status403Forbidden, ErrorCodes.Banned, AccessStore.BannedReason);

    /// <summary>The refusal of this call, or null when the caller may go on.</summary>
    public static async ValueTask<IResult?> RefusalAsync(HttpContext http, string playerId)
    {
        var access = http.RequestServices.GetRequiredService<AccessStore>();
        if (await access.StateAsync(playerId, http.RequestAborted).ConfigureAwait(false) != AccessStore.Banned || IsExempt(http))
        {
            return null;
        }
        return BannedRefusal();
    }

    private static bool IsExempt(HttpContext http) =>
        http.Request.Path.StartsWithSegments(BackendRoutes.Functions, StringComparison.Ordinal, out var rest)
        && http.Request.RouteValues.TryGetValue("name", out var name) && name is string function
        && rest.Value == "/" + function && BannedMayCall.Contains(function);
}
