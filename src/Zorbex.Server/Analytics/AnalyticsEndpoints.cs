using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;

namespace Zorbex.Server.Analytics;

internal static class AnalyticsEndpoints
{
    public const int MaxBatchBytes = 256 * 1024;
    public const int MaxEvents = 500;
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
            var events = batch!.Events ?? [];
            if (events.Count > MaxEvents)
            {
                return ApiErrors.Invalid($"A batch holds at most {MaxEvents} events.");
            }
            if (JsonBody.IndexOfNull(events) is var missing and >= 0)
            {
                return ApiErrors.Invalid($"Event {missing} is null; each event is a map with a name.");
            }
            if (events.Any(e => string.IsNullOrEmpty(e.Name) || e.Name.Length > MaxNameLength)
                || (batch.UserProperties ?? []).Keys.Any(k => k.Length is 0 or > MaxNameLength))
            {
                return ApiErrors.Invalid($"Event and property names are 1 to {MaxNameLength} characters.");
            }
            return await store.AddAsync(http.PlayerId(), batch, http.RequestAborted) ? Results.NoContent() : QuotaExceeded(store);
        });

        routes.MapGroup(BackendRoutes.CrashReports).RequirePlayer().MapPost("/", async (HttpContext http, AnalyticsStore store) =>
        {
            var (report, error) = await JsonBody.ReadAsync<CrashReportBody>(http.Request, MaxCrashBytes);
            if (error is not null)
            {
                return error;
            }
            return await store.AddCrashAsync(http.PlayerId(), report!, http.RequestAborted) ? Results.NoContent() : QuotaExceeded(store);
        });
        return routes;
    }

    private static IResult QuotaExceeded(AnalyticsStore store) => ApiErrors.Of(StatusCodes.Status429TooManyRequests, ErrorCodes.QuotaExceeded,
        $"This account has stored its {store.BytesPerDay} bytes of analytics for today (UTC); the rest is refused until tomorrow.");
}
