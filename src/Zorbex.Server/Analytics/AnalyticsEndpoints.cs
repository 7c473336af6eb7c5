/*
 * Maps the two POST routes that take analytics batches and crash reports from a signed-in player.
 * Each handler reads a size-capped JSON body, stops at the first failed check, then passes the
 * body to AnalyticsStore with the player's id and address key. The store's AnalyticsQuota decides
 * the answer: 204 when stored, 429 when a daily quota refuses it.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;

namespace Zorbex.Server.Analytics;

internal static class AnalyticsEndpoints
{
    public const int MaxBatchBytes = 256 * 1024;
    public const int MaxEvents = 500;
    /// <summary>
    /// Counted in UTF-16 units, while the store's quota counts UTF-8 bytes: 100 times "é" passes
    /// here and costs 200 bytes there.
    /// </summary>
    public const int MaxNameLength = 100;
    public const int MaxCrashBytes = 64 * 1024;

    public static IEndpointRouteBuilder MapAnalytics(this IEndpointRouteBuilder routes)
    {
        routes.MapGroup(BackendRoutes.AnalyticsEvents).RequirePlayer().MapPost("/", async (HttpContext http, AnalyticsStore store) =>
        {
            var (batch, error) = await JsonBody.ReadAsync<AnalyticsBatch>(http.Request, MaxBatchBytes);
            if (error is not null)
            {
                return error;
            }
            // A missing list counts as empty, so a batch may carry user properties alone.
            var events = batch!.Events ?? [];
            if (events.Count > MaxEvents)
            {
                return ApiErrors.Invalid($"A batch holds at most {MaxEvents} events.");
            }
            // Has to precede the name check, which reads Name on every event and would throw on a
            // null one.
            if (JsonBody.IndexOfNull(events) is var missing and >= 0)
            {
                return ApiErrors.Invalid($"Event {missing} is null; each event is a map with a name.");
            }
            if (events.Any(e => string.IsNullOrEmpty(e.Name) || e.Name.Length > MaxNameLength)
                || (batch.UserProperties ?? []).Keys.Any(k => k.Length is 0 or > MaxNameLength))
            {
                return ApiErrors.Invalid($"Event and property names are 1 to {MaxNameLength} characters.");
            }
            return Answer(await store.AddAsync(http.PlayerId(), AddressOf(http), batch, http.RequestAborted), store);
        });

        routes.MapGroup(BackendRoutes.CrashReports).RequirePlayer().MapPost("/", async (HttpContext http, AnalyticsStore store) =>
        {
            // Null fields pass: the store writes a missing user id, message or stack trace as
            // empty text.
            var (report, error) = await JsonBody.ReadAsync<CrashReportBody>(http.Request, MaxCrashBytes);
            if (error is not null)
            {
                return error;
            }
            return Answer(await store.AddCrashAsync(http.PlayerId(), AddressOf(http), report!, http.RequestAborted), store);
        });
        return routes;
    }

    /// <summary>
    /// Null when the connection has no remote IP; the per-address quota is then skipped.
    /// </summary>
    private static string? AddressOf(HttpContext http) => AnalyticsStore.AddressKey(http.Connection.RemoteIpAddress);

    /// <summary>
    /// The last arm answers AddressFull, and would also catch any value later added to the enum.
    /// </summary>
    private static IResult Answer(AnalyticsQuota quota, AnalyticsStore store) => quota switch
    {
        AnalyticsQuota.Stored => Results.NoContent(),
        AnalyticsQuota.AccountFull => ApiErrors.Of(StatusCodes.Status429TooManyRequests, ErrorCodes.QuotaExceeded,
            $"This account has stored its {store.BytesPerDay} bytes of analytics for today (UTC); the rest is refused until tomorrow."),
        _ => ApiErrors.Of(StatusCodes.Status429TooManyRequests, ErrorCodes.QuotaExceeded,
            $"The accounts of this network address have stored their {store.BytesPerAddressPerDay} bytes of analytics for today (UTC) between them; the rest is refused until tomorrow."),
    };
}
