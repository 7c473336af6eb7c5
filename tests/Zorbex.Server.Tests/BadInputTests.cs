/*
 * Sends broken requests to a running backend and checks both the reply and what reaches the log.
 * InitializeAsync attaches a LogCapture and adds a route that throws, so one test covers faults in
 * the caller's input and the other covers faults in the server. The first must leave no error
 * lines, while the second must be logged without flooding.
 */
using System.Net;
using Microsoft.AspNetCore.Builder;
using System.Text;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests;

/// <summary>Malformed bodies on every route that reads one: a 400 with a clear error, and no stack trace per request.</summary>
[Trait("Category", "Server")]
public sealed class BadInputTests : IAsyncLifetime
{
    private readonly LogCapture _log = new();
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync(options =>
    {
        _log.AddTo(options);
        // Gives the tests a failure that does not depend on a bug in a real route.
        options.ConfigureRoutes = app => app.MapGet("/test/throw", string () => throw new InvalidOperationException("broken on purpose"));
    });

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// The rows cover null entries in the event list, an object where a list belongs, and repeated
    /// property names. Repeats appear at the top level, inside an event, in its parameters and in a
    /// nested value. The checkConnection row shows that even properties with made-up names may not
    /// repeat.
    /// </summary>
    [Theory]
    [InlineData("POST", BackendRoutes.AnalyticsEvents, "{\"events\":[null]}")]
    [InlineData("POST", BackendRoutes.AnalyticsEvents, "{\"events\":[{\"name\":\"a\",\"parameters\":{},\"unixMs\":1},null]}")]
    [InlineData("POST", BackendRoutes.AnalyticsEvents, "{\"events\":[],\"events\":[]}")]
    [InlineData("POST", BackendRoutes.AnalyticsEvents, "{\"events\":[{\"name\":\"a\",\"name\":\"b\",\"parameters\":{},\"unixMs\":1}]}")]
    [InlineData("POST", BackendRoutes.AnalyticsEvents, "{\"events\":[{\"name\":\"a\",\"parameters\":{\"k\":1,\"k\":2},\"unixMs\":1}]}")]
    [InlineData("POST", BackendRoutes.AnalyticsEvents, "{\"events\":{\"name\":\"a\"}}")]
    [InlineData("POST", BackendRoutes.CrashReports, "{\"message\":\"a\",\"message\":\"b\"}")]
    [InlineData("PUT", BackendRoutes.SavedGames + "/ZorbexProgress", "{\"data\":\"\",\"data\":\"\"}")]
    [InlineData("POST", BackendRoutes.Functions + "/logGameData", "{\"gameData\":\"a\",\"gameData\":\"b\"}")]
    [InlineData("POST", BackendRoutes.Functions + "/logGameData", "{\"gameData\":\"a\",\"uid\":{\"x\":1,\"x\":2}}")]
    [InlineData("POST", BackendRoutes.Functions + "/checkConnection", "{\"a\":1,\"a\":2}")]
    public async Task A_malformed_body_is_a_clear_400_and_logs_no_stack_trace(string method, string route, string body)
    {
        var (_, client) = await _backend.SignInAsync();
        // Repeating the request shows that the answer stays the same and that later failures are
        // not logged differently from the first.
        for (var i = 0; i < 3; i++)
        {
            using var request = new HttpRequestMessage(new HttpMethod(method), route) { Content = new StringContent(body, Encoding.UTF8, "application/json") };
            using var response = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
            var error = (await ApiCalls.ReadJsonAsync(response)).GetProperty("error");
            Assert.Equal(ErrorCodes.InvalidArgument, error.GetProperty("code").GetString());
            Assert.False(string.IsNullOrWhiteSpace(error.GetProperty("message").GetString()));
        }
        // Relies on captured lines beginning with their level name.
        Assert.DoesNotContain(_log.Lines, line => line.StartsWith("Error", StringComparison.Ordinal) || line.StartsWith("Critical", StringComparison.Ordinal));
    }

    [Fact]
    public async Task A_failing_route_answers_the_error_shape_and_logs_its_stack_trace_only_once()
    {
        var client = _backend.Anonymous();
        for (var i = 0; i < 5; i++)
        {
            using var response = await client.GetAsync("/test/throw");
            Assert.Equal(HttpStatusCode.InternalServerError, response.StatusCode);
            Assert.Equal(ErrorCodes.Internal, (await ApiCalls.ReadJsonAsync(response)).ErrorCode());
        }
        var failures = _log.Lines.Where(line => line.Contains("/test/throw", StringComparison.Ordinal)).ToList();
        // All five failures leave a line naming the route, but only one holds "   at ", the text
        // that starts a .NET stack frame.
        Assert.Equal(5, failures.Count);
        Assert.Single(failures, line => line.Contains("   at ", StringComparison.Ordinal));
        // The failure must be handled before it reaches a general handler that would report it a
        // second time.
        Assert.DoesNotContain(_log.Lines, line => line.Contains("unhandled exception", StringComparison.OrdinalIgnoreCase));
    }
}
