/*
 * Checks sign-in and token handling over HTTP against a backend that InitializeAsync starts for
 * the test and DisposeAsync stops. xUnit builds a new instance for each test case, so accounts
 * made in one case come from that case's own TestBackend. The tests send real requests, then
 * compare the replies with what the server's token service says and, on SQLite, with the bytes in
 * its database files.
 */
using System.Net;
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Accounts;

[Trait("Category", "Server")]
public sealed class SignInTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Method and route pairs that must refuse a caller without a valid token. The poll passes
    /// waitMs=0 so that it asks for no waiting time.
    /// </summary>
    public static TheoryData<string, string> PlayerRoutes => new()
    {
        { "POST", BackendRoutes.Functions + "/checkConnection" },
        { "GET", BackendRoutes.RemoteConfig },
        { "GET", BackendRoutes.SavedGames + "/ZorbexProgress" },
        { "PUT", BackendRoutes.SavedGames + "/ZorbexProgress" },
        { "POST", BackendRoutes.PushRegister },
        { "GET", BackendRoutes.PushPoll + "?waitMs=0" },
        { "POST", BackendRoutes.AnalyticsEvents },
        { "POST", BackendRoutes.CrashReports },
    };

    [Theory]
    [MemberData(nameof(PlayerRoutes))]
    public async Task Calls_without_or_with_a_wrong_token_are_refused(string method, string route)
    {
        // Puts a valid token in the store first, so the refusals below cannot come merely from
        // there being no accounts.
        await _backend.SignInAsync();
        foreach (var client in new[] { _backend.Anonymous(), _backend.WithToken("not-a-token"), _backend.WithToken(new string('x', 5000)) })
        {
            // Built anew on each pass because HttpClient refuses to send the same request message
            // twice.
            using var request = new HttpRequestMessage(new HttpMethod(method), route) { Content = JsonContent.Create(new { }) };
            using var response = await client.SendAsync(request);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
            Assert.Equal(ErrorCodes.Unauthenticated, (await ApiCalls.ReadJsonAsync(response)).ErrorCode());
        }
    }

    [Fact]
    public async Task A_token_names_its_own_player_and_is_stored_only_as_a_hash()
    {
        using var response = await _backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("pc-1"), BackendJson.Options);
        var reply = (await response.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
        var other = await _backend.SignInAsync("pc-1");

        Assert.True(reply.IsNew);
        Assert.NotEqual(reply.PlayerId, other.PlayerId); // the device id never selects an account
        Assert.Equal(reply.PlayerId, await _backend.Server.Tokens.ValidateAsync(reply.Token));
        Assert.Null(await _backend.Server.Tokens.ValidateAsync(reply.Token + "x"));
        Assert.Null(await _backend.Server.Tokens.ValidateAsync(null));

        // Signing in again with the token keeps the account.
        using var again = await _backend.WithToken(reply.Token).PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("pc-1"), BackendJson.Options);
        Assert.Equal(reply.PlayerId, (await again.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!.PlayerId);

        if (TestBackend.OnPostgres)
        {
            return; // the bytes looked at below are the SQLite file's
        }
        // Closes the idle pooled SQLite connections, so they no longer hold the database file when
        // it is read below.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var database = await File.ReadAllBytesAsync(Path.Combine(_backend.DataFolder, "zorbex.db"));
        var wal = Path.Combine(_backend.DataFolder, "zorbex.db-wal");
        // Recent writes may still be only in the write-ahead log, so its bytes are searched too
        // when the file exists.
        var all = File.Exists(wal) ? [.. database, .. await File.ReadAllBytesAsync(wal)] : database;
        Assert.DoesNotContain(reply.Token, System.Text.Encoding.UTF8.GetString(all), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("{\"deviceId\":\"\"}", HttpStatusCode.BadRequest)]
    [InlineData("{\"deviceId\":\"   \"}", HttpStatusCode.BadRequest)]
    [InlineData("", HttpStatusCode.BadRequest)]
    [InlineData("{\"deviceId\":\"PAD\"}", HttpStatusCode.RequestEntityTooLarge)]
    public async Task Sign_in_needs_a_device_id_in_a_small_body(string body, HttpStatusCode expected)
    {
        // Only the last row contains PAD; it grows to 5000 characters and must be refused for size
        // with 413, whereas the blank ids and the empty body give 400.
        var content = new StringContent(body.Replace("PAD", new string('d', 5000)), System.Text.Encoding.UTF8, "application/json");
        using var response = await _backend.Anonymous().PostAsync(BackendRoutes.SignIn, content);
        Assert.Equal(expected, response.StatusCode);
    }
}
