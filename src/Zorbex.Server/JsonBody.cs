using System.Text.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server;

/// <summary>Reads a JSON request body under a size limit, so no route takes more than it was built for.</summary>
internal static class JsonBody
{
    /// <summary>The shared shape, but a key given twice is refused rather than silently picking one.</summary>
    public static JsonSerializerOptions Options { get; } = new(BackendJson.Options) { AllowDuplicateProperties = false };

    public static JsonDocumentOptions DocumentOptions { get; } = new() { AllowDuplicateProperties = false };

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
            var value = JsonSerializer.Deserialize<T>(body, Options);
            return value is null ? (null, ApiErrors.Invalid("The body is empty.")) : (value, null);
        }
        catch (JsonException exception)
        {
            return (null, ApiErrors.Invalid("The body is not valid JSON for this route: " + exception.Message));
        }
    }

    /// <summary>The index of the first null item of a list, or -1; a list of records may hold JSON nulls.</summary>
    public static int IndexOfNull<T>(IReadOnlyList<T?>? items)
        where T : class
    {
        for (var i = 0; i < (items?.Count ?? 0); i++)
        {
            if (items![i] is null)
            {
                return i;
            }
        }
        return -1;
    }
}
