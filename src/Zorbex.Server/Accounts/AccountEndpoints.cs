using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Accounts;

internal static class AccountEndpoints
{
    private const int MaxBodyBytes = 4096;

    /// <summary>
    /// Sign-in: a caller that still holds a valid token keeps its account; one that holds its
    /// account's credential gets a new token; any other gets a new account. The device id never
    /// selects an account, or anyone who learnt it could take the player over.
    /// </summary>
    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(BackendRoutes.SignIn, async (HttpContext http, TokenService tokens, Metrics.ServerMetrics metrics, ILoggerFactory logs) =>
        {
            // One line per sign-in: the account and the address, never the token, credential or device id.
            var log = logs.CreateLogger("Zorbex.Server.SignIn");
            var address = http.Connection.RemoteIpAddress;
            if (PlayerAuth.ReadToken(http.Request) is { } presented)
            {
                var check = http.Check() ?? await tokens.CheckAsync(presented, http.RequestAborted);
                if (check.PlayerId is not { } existing)
                {
                    return check.Expired ? ApiErrors.TokenExpired() : ApiErrors.Unauthenticated();
                }
                // An account from before credentials gets one now, so its device can renew later.
                var credential = await tokens.IssueMissingCredentialAsync(existing, http.RequestAborted);
                metrics.SignedIn("token");
                log.LogInformation("Sign-in of {Player} from {Address} with its token", existing, address);
                return Results.Json(new SignInReply(existing, presented, IsNew: false, credential, check.ExpiresUnixMs), BackendJson.Options);
            }

            var (request, error) = await JsonBody.ReadAsync<SignInRequest>(http.Request, MaxBodyBytes);
            if (error is not null)
            {
                return error;
            }
            if (request!.PlayerId is not null || request.Credential is not null)
            {
                var renewed = await tokens.RenewAsync(request.PlayerId, request.Credential, http.RequestAborted);
                if (renewed is null)
                {
                    log.LogWarning("Sign-in refused from {Address}: the account or its credential is not known", address);
                    return ApiErrors.Of(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "The account or its credential is not known here.");
                }
                metrics.SignedIn("renewed");
                log.LogInformation("Sign-in of {Player} from {Address} with its credential", renewed.PlayerId, address);
                return Results.Json(renewed, BackendJson.Options);
            }
            var deviceId = request.DeviceId;
            if (string.IsNullOrWhiteSpace(deviceId) || deviceId.Length > TokenService.MaxDeviceIdLength)
            {
                return ApiErrors.Invalid($"A device id of 1 to {TokenService.MaxDeviceIdLength} characters is required.");
            }
            var reply = await tokens.CreateAccountAsync(deviceId, http.RequestAborted);
            metrics.SignedIn("new");
            log.LogInformation("Sign-in of new account {Player} from {Address}", reply.PlayerId, address);
            return Results.Json(reply, BackendJson.Options);
        }).RequireRateLimiting(PlayerAuth.SignInPolicy);
        return routes;
    }
}
