using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Accounts;

/// <summary>
/// The sign-in check every player route shares: it reads the bearer token, and from then on the
/// route knows the caller only as the player that token names.
/// </summary>
internal static class PlayerAuth
{
    private const string PlayerKey = "zorbex.player";

    public static RouteGroupBuilder RequirePlayer(this RouteGroupBuilder group)
    {
        group.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var tokens = http.RequestServices.GetRequiredService<TokenService>();
            var playerId = await tokens.ValidateAsync(ReadToken(http.Request), http.RequestAborted);
            if (playerId is null)
            {
                return ApiErrors.Unauthenticated();
            }
            http.Items[PlayerKey] = playerId;
            return await next(context);
        });
        return group;
    }

    public static string PlayerId(this HttpContext http) =>
        http.Items[PlayerKey] as string ?? throw new InvalidOperationException("The route has no sign-in check.");

    public static string? ReadToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = BackendRoutes.AuthorizationScheme + " ";
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? header[prefix.Length..].Trim() : null;
    }
}
