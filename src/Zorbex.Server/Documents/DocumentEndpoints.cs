using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Documents;

internal static class DocumentEndpoints
{
    private const int MaxQueryValueLength = 256;

    /// <summary>GET "/event.jsp?uid=" and "/cs.jsp?uid=&amp;cid=", answered from the operator's documents (the offer document is signed and served by the offers module).</summary>
    public static IEndpointRouteBuilder MapDocuments(this IEndpointRouteBuilder routes)
    {
        routes.MapGet(BackendRoutes.EventDocument, (HttpContext http, HttpDocuments documents) => Serve(http, documents, HttpDocuments.Events));
        routes.MapGet(BackendRoutes.ClanSuggestionDocument, (HttpContext http, HttpDocuments documents) => Serve(http, documents, HttpDocuments.ClanSuggestions));
        return routes;
    }

    private static async Task<IResult> Serve(HttpContext http, HttpDocuments documents, string fileName)
    {
        foreach (var (_, value) in http.Request.Query)
        {
            if (value.ToString().Length > MaxQueryValueLength)
            {
                return ApiErrors.Invalid($"Query values are at most {MaxQueryValueLength} characters.");
            }
        }
        var text = await documents.ReadAsync(fileName, http.RequestAborted);
        return Results.Text(text, "application/json; charset=utf-8");
    }
}
