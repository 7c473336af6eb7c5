using Zorbex.Protocol.Backend;
using Zorbex.Server.Events;

namespace Zorbex.Server.Documents;

internal static class DocumentEndpoints
{
    private const int MaxQueryValueLength = 256;
    private const int MaxUidLength = 64;

    /// <summary>
    /// GET "/event.jsp?uid=", answered from the event store ("/cs.jsp" is the social module's, the offer
    /// document is signed and served by the offers module).
    /// </summary>
    public static IEndpointRouteBuilder MapDocuments(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(BackendRoutes.EventDocument, async (HttpContext http, EventStore events) =>
        {
            if (Oversized(http) is { } refused)
            {
                return refused;
            }
            // Every player sees the same events; the uid is only checked to be a uid.
            var uid = http.Request.Query["uid"].ToString();
            if (uid.Length is 0 or > MaxUidLength || uid.Any(char.IsControl))
            {
                return ApiErrors.Invalid($"\"uid\" must be a player id of 1 to {MaxUidLength} characters.");
            }
            return Results.Text(await EventDocument.BuildAsync(events, http.RequestAborted), "application/json; charset=utf-8");
        });
        return routes;
    }

    private static IResult? Oversized(HttpContext http)
    {
        foreach (var (_, value) in http.Request.Query)
        {
            if (value.ToString().Length > MaxQueryValueLength)
            {
                return ApiErrors.Invalid($"Query values are at most {MaxQueryValueLength} characters.");
            }
        }
        return null;
    }
}
