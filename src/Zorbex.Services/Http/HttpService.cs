/*
 * Fetches texts and pictures by GET over one HttpClient, which lives until Dispose. GetTextAsync
 * and GetTextureAsync each give GetAsync a reader for the body and a maker for their result type,
 * then pass the outcome through Deliver to the game thread. GetAsync checks the address, sends the
 * request and turns expected failures into unsuccessful results with an error text.
 */
using System.Text;

namespace Zorbex.Services.Http;

public sealed class HttpService : IHttpService, IDisposable
{
    /// <summary>Larger bodies are refused rather than held in memory.</summary>
    public const int MaxBodyBytes = 8 * 1024 * 1024;

    private readonly HttpClient _http;
    private readonly ServiceContext _context;

    public HttpService(ServiceContext context, HttpMessageHandler? handler = null)
    {
        _context = context;
        _http = handler is null ? new HttpClient() : new HttpClient(handler);
        // HttpClient refuses changes to these limits after its first request, so they are set
        // here. Passing either one throws an exception that GetAsync turns into a failed result.
        _http.Timeout = TimeSpan.FromSeconds(20);
        _http.MaxResponseContentBufferSize = MaxBodyBytes;
    }

    /// <summary>
    /// Builds base + path + "?" + the query, each value escaped, so a uid with "&amp;", "#" or blanks
    /// cannot change which document is asked for.
    /// </summary>
    public static string BuildUrl(string baseUrl, string path, params (string Name, string Value)[] query)
    {
        // Only the base loses its trailing slash and the path is added as given, so the path must
        // bring its own leading slash and escaping. "/doc" with uid "a&b" ends as
        // "/doc?uid=a%26b"; without a query no "?" is added.
        var url = new StringBuilder(baseUrl.TrimEnd('/')).Append(path);
        for (var i = 0; i < query.Length; i++)
        {
            url.Append(i == 0 ? '?' : '&').Append(Uri.EscapeDataString(query[i].Name)).Append('=').Append(Uri.EscapeDataString(query[i].Value));
        }
        return url.ToString();
    }

    public Task<HttpTextResult> GetTextAsync(string url, CancellationToken cancellationToken = default) =>
        _context.Deliver(GetAsync(url, async (content, token) => await content.ReadAsStringAsync(token).ConfigureAwait(false),
            (ok, code, text, error) => new HttpTextResult(ok, code, text ?? "", error), cancellationToken));

    public Task<HttpTextureResult> GetTextureAsync(string url, CancellationToken cancellationToken = default) =>
        _context.Deliver(GetAsync(url, async (content, token) =>
        {
            var bytes = await content.ReadAsByteArrayAsync(token).ConfigureAwait(false);
            // Thrown so that GetAsync's handler makes the failed result: a web page answered with
            // 200 ends as a failure with code 0.
            return IsPicture(bytes) ? bytes : throw new InvalidDataException("not a PNG or JPEG picture");
        }, (ok, code, bytes, error) => new HttpTextureResult(ok, code, bytes ?? [], error), cancellationToken));

    public void Dispose() => _http.Dispose();

    /// <summary>
    /// Compares only the leading bytes; empty or shorter input gives false.
    /// </summary>
    internal static bool IsPicture(ReadOnlySpan<byte> bytes) =>
        bytes.StartsWith((ReadOnlySpan<byte>)[0x89, (byte)'P', (byte)'N', (byte)'G']) || bytes.StartsWith((ReadOnlySpan<byte>)[0xFF, 0xD8, 0xFF]);

    private async Task<TResult> GetAsync<TBody, TResult>(string url,
        Func<HttpContent, CancellationToken, Task<TBody>> read, Func<bool, int, TBody?, string?, TResult> make, CancellationToken cancellationToken)
    {
        // Refuses relative addresses and other schemes before anything is sent. Uri lowercases the
        // scheme, so "HTTPS" passes.
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || uri.Scheme is not ("http" or "https"))
        {
            return make(false, 0, default, $"\"{url}\" is not an http address");
        }
        try
        {
            using var response = await _http.GetAsync(uri, cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return make(false, (int)response.StatusCode, default, $"answered {(int)response.StatusCode}");
            }
            return make(true, (int)response.StatusCode, await read(response.Content, cancellationToken).ConfigureAwait(false), null);
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or IOException or InvalidDataException)
        {
            // Logs the address without its query, which keeps values such as a uid out of this
            // part of the line.
            _context.Log($"[ZORBEX] Http: GET {uri.GetLeftPart(UriPartial.Path)} failed: {exception.Message}");
            // Code 0 means no usable answer, whether by timeout, the caller's cancel, a lost
            // connection or a refused body; an HTTP error keeps its own code above.
            return make(false, 0, default, exception.Message);
        }
    }
}
