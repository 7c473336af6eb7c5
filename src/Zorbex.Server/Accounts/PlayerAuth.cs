using System.Threading.RateLimiting;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Profiles;

namespace Zorbex.Server.Accounts;

/// <summary>
/// The sign-in check every player route shares: it reads the bearer token, and from then on the
/// route knows the caller only as the player that token names. Each account, and each address that
/// signs in, has its own rate limit.
/// </summary>
internal static class PlayerAuth
{
    public const string SignInPolicy = "zorbex.sign-in";
    public const string PlayerPolicy = "zorbex.player";

    private const string CheckKey = "zorbex.token-check";

    /// <summary>Checks the presented token before the rate limiter runs, so that it can count calls per account.</summary>
    public static IApplicationBuilder UseTokenCheck(this IApplicationBuilder app) => app.Use(async (http, next) =>
    {
        if (ReadToken(http.Request) is { } token)
        {
            http.Items[CheckKey] = await http.RequestServices.GetRequiredService<TokenService>().CheckAsync(token, http.RequestAborted);
        }
        await next(http);
    });

    public static IServiceCollection AddClientRateLimits(this IServiceCollection services, BackendServerOptions options) =>
        services.AddRateLimiter(limiter =>
        {
            limiter.OnRejected = async (context, cancellationToken) =>
            {
                var http = context.HttpContext;
                var who = http.Items[CheckKey] is TokenCheck { PlayerId: { } player } ? "player " + player : "address " + http.Connection.RemoteIpAddress;
                var path = http.Request.Path.Value;
                http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Zorbex.Server.RateLimits")
                    .LogWarning("Rate limit: refused {Method} {Path} of {Caller}", http.Request.Method, path, who);
                var policy = http.GetEndpoint()?.Metadata.GetMetadata<Microsoft.AspNetCore.RateLimiting.EnableRateLimitingAttribute>()?.PolicyName;
                http.RequestServices.GetRequiredService<Metrics.ServerMetrics>().RateLimited(policy == SignInPolicy ? "sign-in" : "player");
                if (context.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
                {
                    context.HttpContext.Response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                await ApiErrors.Of(StatusCodes.Status429TooManyRequests, ErrorCodes.RateLimited, "Too many calls in a short time; try again in a moment.")
                    .ExecuteAsync(context.HttpContext);
            };
            limiter.AddPolicy(SignInPolicy, http => Partition(options.SignInLimit, "address " + http.Connection.RemoteIpAddress));
            // Calls without a valid token are counted by address, so made-up tokens are no way around the limit.
            limiter.AddPolicy(PlayerPolicy, http => Partition(options.PlayerLimit,
                http.Items[CheckKey] is TokenCheck { PlayerId: { } player } ? "player " + player : "address " + http.Connection.RemoteIpAddress));
        });

    public static RouteGroupBuilder RequirePlayer(this RouteGroupBuilder group)
    {
        group.RequireRateLimiting(PlayerPolicy);
        group.AddEndpointFilter(async (context, next) =>
        {
            var http = context.HttpContext;
            var check = http.Items[CheckKey] is TokenCheck known
                ? known
                : await http.RequestServices.GetRequiredService<TokenService>().CheckAsync(ReadToken(http.Request), http.RequestAborted);
            if (check.PlayerId is null)
            {
                return check.Expired ? ApiErrors.TokenExpired() : ApiErrors.Unauthenticated();
            }
            http.Items[CheckKey] = check;
            // A banned account is refused past this point, whatever the route.
            if (await AccessCheck.RefusalAsync(http, check.PlayerId) is { } refused)
            {
                return refused;
            }
            return await next(context);
        });
        return group;
    }

    /// <summary>What the presented token proved, when the token check ran for this call.</summary>
    public static TokenCheck? Check(this HttpContext http) => http.Items[CheckKey] as TokenCheck?;

    public static string PlayerId(this HttpContext http) =>
        http.Check()?.PlayerId ?? throw new InvalidOperationException("The route has no sign-in check.");

    public static string? ReadToken(HttpRequest request)
    {
        var header = request.Headers.Authorization.ToString();
        const string prefix = BackendRoutes.AuthorizationScheme + " ";
        return header.StartsWith(prefix, StringComparison.OrdinalIgnoreCase) ? header[prefix.Length..].Trim() : null;
    }

    private static RateLimitPartition<string> Partition(ClientRateLimit? limit, string key) => limit is null
        ? RateLimitPartition.GetNoLimiter(key)
        : RateLimitPartition.GetTokenBucketLimiter(key, _ => new TokenBucketRateLimiterOptions
        {
            TokenLimit = limit.Burst,
            TokensPerPeriod = limit.PerPeriod,
            ReplenishmentPeriod = limit.Period,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
}
