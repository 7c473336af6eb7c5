using System.Collections.Concurrent;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server;

/// <summary>Refusals in the one shape clients read: a status, a code and a message.</summary>
internal static class ApiErrors
{
    // Where each kind of failure was first seen; after that a failure costs one log line, so a client
    // that repeats a bad request cannot fill the disk with stack traces.
    private const int MaxKnownFailures = 256;
    private static readonly ConcurrentDictionary<string, byte> KnownFailures = new(StringComparer.Ordinal);

    public static IResult Of(int status, string code, string message) =>
        Results.Json(new ErrorBody(new ErrorDetail(code, message)), BackendJson.Options, statusCode: status);

    public static IResult Unauthenticated() =>
        Of(StatusCodes.Status401Unauthorized, ErrorCodes.Unauthenticated, "Sign in first: the call carries no valid token.");

    public static IResult TokenExpired() =>
        Of(StatusCodes.Status401Unauthorized, ErrorCodes.TokenExpired, "The sign-in token has expired: sign in again.");

    public static IResult Invalid(string message) => Of(StatusCodes.Status400BadRequest, ErrorCodes.InvalidArgument, message);

    public static IResult TooLarge(long limit) =>
        Of(StatusCodes.Status413PayloadTooLarge, ErrorCodes.PayloadTooLarge, $"The payload is larger than {limit} bytes.");

    public static IResult Internal() =>
        Of(StatusCodes.Status500InternalServerError, ErrorCodes.Internal, "The call failed on the server.");

    /// <summary>
    /// Logs a failure: the stack trace the first time this kind of failure is seen at this place,
    /// one line each time after.
    /// </summary>
    public static void LogFailure(ILogger logger, Exception exception, string what)
    {
        var site = $"{exception.GetType().FullName} at {exception.TargetSite?.DeclaringType?.FullName}.{exception.TargetSite?.Name}";
        if (KnownFailures.Count < MaxKnownFailures && KnownFailures.TryAdd(site, 0))
        {
            logger.LogError(exception, "{What} failed", what);
            return;
        }
        logger.LogError("{What} failed again: {Type}: {Message}", what, exception.GetType().Name, exception.Message.ReplaceLineEndings(" "));
    }

    /// <summary>
    /// Answers any failure that escapes a route with the error body clients read, instead of a bare
    /// 500 and a stack trace per request in the log.
    /// </summary>
    public static IApplicationBuilder UseApiErrors(this IApplicationBuilder app) => app.Use(async (http, next) =>
    {
        try
        {
            await next(http);
        }
        catch (OperationCanceledException) when (http.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; nobody is left to answer.
        }
        catch (Exception exception)
        {
            var logger = http.RequestServices.GetRequiredService<ILoggerFactory>().CreateLogger("Zorbex.Server");
            LogFailure(logger, exception, $"{http.Request.Method} {http.Request.Path}");
            if (!http.Response.HasStarted)
            {
                http.Response.Clear();
                await Internal().ExecuteAsync(http);
            }
        }
    });
}
