/*
 * Checks how the server's function endpoint answers real HTTP calls: a good call, an unknown name,
 * a payload over the limit and one that is not a map. xUnit builds a new instance for each test
 * case and runs InitializeAsync before it and DisposeAsync after it, so no case sees another's
 * backend. The HTTP tests sign in first and call through the client they get back. The
 * duplicate-name test builds a FunctionRegistry directly and leaves the backend unused.
 */
using System.Net;
using System.Text;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Tests.Functions;

[Trait("Category", "Server")]
public sealed class DispatcherTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    [Fact]
    public async Task CheckConnection_answers_an_empty_map()
    {
        var (_, client) = await _backend.SignInAsync();
        var (status, body) = await client.CallAsync("checkConnection");
        Assert.Equal(200, status);
        // Compares the raw JSON, so null, an empty list or a map with a key in it would fail.
        Assert.Equal("{}", body.GetProperty("data").GetRawText());
    }

    [Fact]
    public async Task An_unknown_function_is_a_clear_error()
    {
        var (_, client) = await _backend.SignInAsync();
        var (status, body) = await client.CallAsync("dropTables");
        Assert.Equal(404, status);
        Assert.Equal(ErrorCodes.UnknownFunction, body.ErrorCode());
        Assert.Contains("dropTables", body.GetProperty("error").GetProperty("message").GetString());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // chunked: no length to check up front, so the limit must hold while reading
    public async Task A_payload_over_the_function_limit_is_refused(bool withLength)
    {
        var (_, client) = await _backend.SignInAsync();
        // All ASCII, so 4096 characters of padding and 10 of wrapping make 4106 bytes.
        var json = "{\"pad\":\"" + new string('a', 4096) + "\"}";
        HttpContent content = withLength
            ? new StringContent(json, Encoding.UTF8, "application/json")
            : new StreamContent(new NonSeekableStream(Encoding.UTF8.GetBytes(json)));
        using var response = await client.PostAsync(BackendRoutes.Functions + "/checkConnection", content);
        Assert.Equal(HttpStatusCode.RequestEntityTooLarge, response.StatusCode);
        Assert.Equal(ErrorCodes.PayloadTooLarge, (await ApiCalls.ReadJsonAsync(response)).ErrorCode());
    }

    /// <summary>
    /// The first two parse as JSON but are of the wrong kind, the third does not parse; all three
    /// end in the same status and code.
    /// </summary>
    [Theory]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{not json")]
    public async Task A_payload_that_is_not_a_map_is_refused(string body)
    {
        var (_, client) = await _backend.SignInAsync();
        using var response = await client.PostAsync(BackendRoutes.Functions + "/checkConnection", new StringContent(body, Encoding.UTF8, "application/json"));
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(ErrorCodes.InvalidArgument, (await ApiCalls.ReadJsonAsync(response)).ErrorCode());
    }

    [Fact]
    public void Two_handlers_with_one_name_are_refused_at_start()
    {
        var error = Assert.Throws<InvalidOperationException>(() => new FunctionRegistry([new CheckConnectionFunction(), new CheckConnectionFunction()]));
        Assert.Contains("checkConnection", error.Message);
    }

    /// <summary>
    /// StreamContent can work out a length only from a seekable stream, so hiding CanSeek leaves
    /// the request without a Content-Length.
    /// </summary>
    private sealed class NonSeekableStream(byte[] bytes) : MemoryStream(bytes)
    {
        public override bool CanSeek => false;
    }
}
