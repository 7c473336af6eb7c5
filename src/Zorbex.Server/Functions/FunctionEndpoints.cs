/*
 * Turns a POST to a function's name into one handler call and its JSON reply. DispatchAsync finds
 * the handler in the registry, reads the body within that handler's own limit, parses it and
 * invokes the handler, then wraps the result or maps its error code to a status. The lookup has to
 * come first, because the size limit belongs to the function found.
 */
using System.Buffers;
using System.Text.Json;
using System.Text.Json.Nodes;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;

namespace Zorbex.Server.Functions;

internal static class FunctionEndpoints
{
    /// <summary>
    /// Limits only how much of an unknown name is echoed back; the lookup itself uses the full
    /// name.
    /// </summary>
    public const int MaxNameLength = 64;

    /// <summary>The dispatcher: POST a JSON map to /functions/{name}; the reply is {"data": …} or an error body.</summary>
    public static IEndpointRouteBuilder MapFunctions(this IEndpointRouteBuilder routes)
    {
        var group = routes.MapGroup(BackendRoutes.Functions).RequirePlayer();
        group.MapPost("/{name}", DispatchAsync);
        return routes;
    }

    private static async Task<IResult> DispatchAsync(string name, HttpContext http, FunctionRegistry registry, ILoggerFactory logs)
    {
        if (!registry.TryGet(name, out var function))
        {
            var shown = name.Length > MaxNameLength ? name[..MaxNameLength] + "…" : name;
            return ApiErrors.Of(StatusCodes.Status404NotFound, ErrorCodes.UnknownFunction, $"No cloud function is named \"{shown}\".");
        }

        // A declared length over the limit is refused before a byte is read. Without a
        // Content-Length the comparison with null is false, and the counted read below decides.
        var limit = function.MaxPayloadBytes;
        if (http.Request.ContentLength > limit)
        {
            return ApiErrors.TooLarge(limit);
        }

        var body = await ReadLimitedAsync(http.Request.Body, limit, http.RequestAborted);
        if (body is null)
        {
            return ApiErrors.TooLarge(limit);
        }

        // An empty body counts as an empty map. A JSON null, list or number parses but is not an
        // object, so it takes the same error path as malformed text.
        JsonObject payload;
        try
        {
            // A key given twice is refused here; left in, it would only fail inside the handler.
            payload = body.Length == 0 ? [] : JsonNode.Parse(body, documentOptions: JsonBody.DocumentOptions) as JsonObject
                ?? throw new JsonException("not a map");
        }
        catch (JsonException exception)
        {
            return ApiErrors.Invalid("The payload must be a JSON map with each key once: " + exception.Message);
        }

        FunctionResult result;
        // Cancellation passes through uncaught; any other exception is logged, and the caller gets
        // a 500 without its details.
        try
        {
            result = await function.InvokeAsync(new FunctionCall(http.PlayerId(), payload), http.RequestAborted);
        }
        catch (Exception exception) when (exception is not OperationCanceledException)
        {
            ApiErrors.LogFailure(logs.CreateLogger("Zorbex.Functions"), exception, $"Cloud function {function.Name}");
            return ApiErrors.Of(StatusCodes.Status500InternalServerError, ErrorCodes.Internal, "The function failed on the server.");
        }

        if (!result.IsSuccess)
        {
            return ApiErrors.Of(StatusFor(result.ErrorCode!), result.ErrorCode!, result.ErrorMessage ?? result.ErrorCode!);
        }
        // A JSON node can have only one parent, so handlers must return a node not yet attached
        // elsewhere, or this assignment throws.
        return Results.Json(new JsonObject { ["data"] = result.Data }, BackendJson.Options);
    }

    /// <summary>
    /// A code without an arm here is answered with 422, so a new error code that needs another
    /// status must be added.
    /// </summary>
    private static int StatusFor(string code) => code switch
    {
        ErrorCodes.InvalidArgument => StatusCodes.Status400BadRequest,
        ErrorCodes.NotFound => StatusCodes.Status404NotFound,
        ErrorCodes.PayloadTooLarge => StatusCodes.Status413PayloadTooLarge,
        ErrorCodes.Unauthenticated => StatusCodes.Status401Unauthorized,
        ErrorCodes.Unavailable => StatusCodes.Status503ServiceUnavailable,
        ErrorCodes.PermissionDenied => StatusCodes.Status403Forbidden,
        ErrorCodes.Banned => StatusCodes.Status403Forbidden,
        ErrorCodes.AlreadyExists => StatusCodes.Status409Conflict,
        ErrorCodes.RateLimited => StatusCodes.Status429TooManyRequests,
        _ => StatusCodes.Status422UnprocessableEntity,
    };

    /// <summary>Reads the body, or returns null as soon as it passes the limit (a chunked body has no length to check first).</summary>
    internal static async Task<byte[]?> ReadLimitedAsync(Stream body, int limit, CancellationToken cancellationToken)
    {
        // The extra byte leaves room to see a body pass the limit. The pool may hand out a larger
        // array, so the count is checked against the limit, not the array's size.
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Min(limit + 1, 16 * 1024));
        try
        {
            var length = 0;
            while (true)
            {
                // A full buffer must grow before the next read, since reading into no space
                // returns 0 and would look like the end. With a limit of 2097152 it doubles from
                // 16384 up to 2097152, then asks for 2097153.
                if (length == buffer.Length)
                {
                    if (length > limit)
                    {
                        return null;
                    }
                    var larger = ArrayPool<byte>.Shared.Rent(Math.Min(buffer.Length * 2, limit + 1));
                    buffer.AsSpan(0, length).CopyTo(larger);
                    ArrayPool<byte>.Shared.Return(buffer);
                    buffer = larger;
                }
                var read = await body.ReadAsync(buffer.AsMemory(length), cancellationToken);
                if (read == 0)
                {
                    break;
                }
                length += read;
                if (length > limit)
                {
                    return null;
                }
            }
            // Copied out at its exact length, because the rented array goes back to the pool.
            return buffer.AsSpan(0, length).ToArray();
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
    }
}
