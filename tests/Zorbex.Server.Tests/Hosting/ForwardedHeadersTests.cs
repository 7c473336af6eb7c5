using System.Net;
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Hosting;

/// <summary>Behind a proxy the rate limits count the player's address, and only a configured proxy may say what it is.</summary>
[Trait("Category", "Server")]
[Collection(EnvironmentCollection.Name)]
public sealed class ForwardedHeadersTests
{
    private static async Task<HttpStatusCode> SignInFromAsync(HttpClient http, string forwardedFor)
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, BackendRoutes.SignIn) { Content = JsonContent.Create(new SignInRequest("d"), options: BackendJson.Options) };
        request.Headers.Add("X-Forwarded-For", forwardedFor);
        using var response = await http.SendAsync(request);
        return response.StatusCode;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Forwarded_addresses_count_only_from_a_configured_proxy(bool proxyConfigured)
    {
        string[] limit = ["--RateLimits:SignIn:Burst=1", "--RateLimits:SignIn:Period=01:00:00"];
        await using var backend = await StandaloneBackend.StartAsync(StandaloneBackend.NewFolder(),
            proxyConfigured ? [.. limit, "--ForwardedHeaders:KnownProxies:0=127.0.0.1"] : limit);
        using var http = new HttpClient { BaseAddress = backend.Server.BaseAddress };

        Assert.Equal(HttpStatusCode.OK, await SignInFromAsync(http, "203.0.113.7"));
        // A second player behind the same proxy has a bucket of its own; without a trusted proxy the header is
        // the client's own claim, ignored, so every call counts against the address it really came from.
        Assert.Equal(proxyConfigured ? HttpStatusCode.OK : HttpStatusCode.TooManyRequests, await SignInFromAsync(http, "203.0.113.8"));
        Assert.Equal(HttpStatusCode.TooManyRequests, await SignInFromAsync(http, "203.0.113.7"));
    }
}
