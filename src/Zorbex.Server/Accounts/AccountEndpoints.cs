using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Accounts;

internal static class AccountEndpoints
{
    private const int MaxBodyBytes = 4096;

    /// <summary>
    /// Sign-in: a caller that still holds a valid token keeps its account; any other gets a new one.
    /// The device id never selects an account, or anyone who learnt it could take the player over.
    /// </summary>
    public static IEndpointRouteBuilder MapAccounts(this IEndpointRouteBuilder routes)
    {
        routes.MapPost(BackendRoutes.SignIn, async (HttpContext http, TokenService tokens) =>
        {
            var presented = PlayerAuth.ReadToken(http.Request);
            if (presented is not null)
            {
                var existing = await tokens.ValidateAsync(presented, http.RequestAborted);
                if (existing is null)
                {
                    return ApiErrors.Unauthenticated();
                }
                return Results.Json(new SignInReply(existing, presented, IsNew: false), BackendJson.Options);
            }

            var (request, error) = await JsonBody.ReadAsync<SignInRequest>(http.Request, MaxBodyBytes);
            if (error is not null)
            {
                return error;
            }
            var deviceId = request!.DeviceId;
            if (string.IsNullOrWhiteSpace(deviceId) || deviceId.Length > TokenService.MaxDeviceIdLength)
            {
                return ApiErrors.Invalid($"A device id of 1 to {TokenService.MaxDeviceIdLength} characters is required.");
            }
            var reply = await tokens.CreateAccountAsync(deviceId, http.RequestAborted);
            return Results.Json(reply, BackendJson.Options);
        });
        return routes;
    }
}
