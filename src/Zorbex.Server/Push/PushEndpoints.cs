/*
 * Exposes PushService over two routes behind RequirePlayer. Both take the player id from the
 * request's sign-in, not from a parameter, so a caller reaches only their own token and messages.
 * The poll route bounds the client's numbers before passing them on.
 */
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;

namespace Zorbex.Server.Push;

internal static class PushEndpoints
{
    public static readonly TimeSpan MaxWait = TimeSpan.FromSeconds(30);

    /// <summary>POST /push/register gives the caller's registration token; GET /push/poll?after=&amp;waitMs= is the long poll.</summary>
    public static IEndpointRouteBuilder MapPush(this IEndpointRouteBuilder routes)
    {
        routes.MapGroup(BackendRoutes.PushRegister).RequirePlayer().MapPost("/", async (HttpContext http, PushService push) =>
            Results.Json(new PushRegistration(await push.RegisterAsync(http.PlayerId(), http.RequestAborted)), BackendJson.Options));

        routes.MapGroup(BackendRoutes.PushPoll).RequirePlayer().MapGet("/", async (HttpContext http, PushService push, long? after, int? waitMs) =>
        {
            // No waitMs means 25 seconds; 60000 is cut to 30000, and -5 becomes 0, which answers
            // after one look at the store.
            var wait = TimeSpan.FromMilliseconds(Math.Clamp(waitMs ?? 25_000, 0, (int)MaxWait.TotalMilliseconds));
            try
            {
                // A missing or negative after becomes 0, which acknowledges nothing.
                var reply = await push.PollAsync(http.PlayerId(), Math.Max(after ?? 0, 0), wait, http.RequestAborted);
                return Results.Json(reply, BackendJson.Options);
            }
            catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
            {
                // The client has hung up, so the cancelled poll ends quietly instead of surfacing
                // as an error.
                return Results.Empty;
            }
        });
        return routes;
    }
}
