namespace Zorbex.Services.Http;

/// <summary>HTTP GET of texts and pictures; results come back on the game thread and never fault.</summary>
public interface IHttpService
{
    Task<HttpTextResult> GetTextAsync(string url, CancellationToken cancellationToken = default);

    Task<HttpTextureResult> GetTextureAsync(string url, CancellationToken cancellationToken = default);
}
