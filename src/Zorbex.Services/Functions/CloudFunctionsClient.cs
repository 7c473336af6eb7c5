/*
 * Posts a named function's payload as JSON to the back end and turns the answer into a
 * FunctionResult. CallAsync only wraps CallCoreAsync in the context's Deliver, which brings the
 * result back to the game thread. The core looks for "data" or "error" in the reply and maps
 * cancellation, a passed time limit and transport or JSON failures to results, so callers check
 * the status instead of catching those.
 */
using System.Net.Http.Json;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;

namespace Zorbex.Services.Functions;

/// <summary>Calls the back end's function dispatcher with this device's token.</summary>
public sealed class CloudFunctionsClient : ICloudFunctions
{
    private readonly BackendConnection _connection;
    private readonly ServiceContext _context;

    public CloudFunctionsClient(BackendConnection connection, ServiceContext context)
    {
        _connection = connection;
        _context = context;
    }

    public TimeSpan Timeout { get; set; } = TimeSpan.FromSeconds(15);

    public Task<FunctionResult> CallAsync(string name, IReadOnlyDictionary<string, object?>? payload = null, CancellationToken cancellationToken = default) =>
        _context.Deliver(CallCoreAsync(name, payload, cancellationToken));

    /// <summary>The call without the hop to the game thread, for tools and load tests that have none.</summary>
    public async Task<FunctionResult> CallCoreAsync(string name, IReadOnlyDictionary<string, object?>? payload, CancellationToken cancellationToken)
    {
        // Ends on the caller's cancel or on the time limit, whichever comes first; its token
        // covers reading the body as well as sending.
        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Timeout);
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, $"{BackendRoutes.Functions}/{Uri.EscapeDataString(name)}")
            {
                Content = JsonContent.Create(payload ?? new Dictionary<string, object?>(), options: BackendJson.Options),
            };
            using var response = await _connection.SendAsync(request, timeout.Token).ConfigureAwait(false);
            using var document = await JsonDocument.ParseAsync(await response.Content.ReadAsStreamAsync(timeout.Token).ConfigureAwait(false), cancellationToken: timeout.Token).ConfigureAwait(false);
            var root = document.RootElement;
            if (response.IsSuccessStatusCode && root.TryGetProperty("data", out var data))
            {
                // Converted to plain values here because the element cannot be read once the
                // document is disposed. A reply of {"data":null} still succeeds, with null Data.
                return new FunctionResult(ServiceStatus.Succeeded, JsonValues.ToPlain(data), null, null);
            }
            if (root.TryGetProperty("error", out var error))
            {
                return FunctionResult.Fail(
                    error.TryGetProperty("code", out var code) ? code.GetString() ?? ErrorCodes.Internal : ErrorCodes.Internal,
                    error.TryGetProperty("message", out var message) ? message.GetString() ?? "" : "");
            }
            return FunctionResult.Fail(ErrorCodes.Internal, $"The back end answered {(int)response.StatusCode} without a reply.");
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            // Both kinds of cancel throw the same exception, so the caller's token is tested first
            // and wins when both have fired.
            return FunctionResult.Cancel();
        }
        catch (OperationCanceledException)
        {
            return FunctionResult.Fail("deadline-exceeded", $"No answer within {Timeout.TotalSeconds:0} s.");
        }
        catch (Exception exception) when (exception is HttpRequestException or JsonException or IOException or NotSupportedException)
        {
            // A body that is not JSON, such as an HTML error page, also ends here as unavailable,
            // whatever its status code.
            _context.Log($"[ZORBEX] CloudFunctions: {name} failed: {exception.Message}");
            return FunctionResult.Fail(ErrorCodes.Unavailable, exception.Message);
        }
    }
}
