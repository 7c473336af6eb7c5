using System.Text.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server;

/// <summary>Reads a JSON request body under a size limit, so no route takes more than it was built for.</summary>
internal static class JsonBody
{
    public static async Task<(T? Value, IResult? Error)> ReadAsync<T>(HttpRequest request, int limit)
        where T : class
    {
        if (request.ContentLength > limit)
        {
            return (null, ApiErrors.TooLarge(limit));
        }
        var body = await Zorbex.Server.Functions.FunctionEndpoints.ReadLimitedAsync(request.Body, limit, request.HttpContext.RequestAborted);
        if (body is null)
        {
            return (null, ApiErrors.TooLarge(limit));
        }
        try
        {
            var value = JsonSerializer.Deserialize<T>(body, BackendJson.Options);
            return value is null ? (null, ApiErrors.Invalid("The body is empty.")) : (value, null);
        }
        catch (JsonException exception)
        {
            return (null, ApiErrors.Invalid("The body is not valid JSON for this route: " + exception.Message));
        }
    }
}
