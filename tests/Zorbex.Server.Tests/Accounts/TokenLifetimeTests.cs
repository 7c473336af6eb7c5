/*
 * Follows sign-in tokens through expiry, renewal by credential and revocation, and checks what is
 * left of them on disk and in the log. Time comes from a ManualClock given to the backend and to
 * the extra TokenService instances, so lifetimes pass only when a test advances it. SignInAsync
 * and CheckConnectionAsync make the HTTP calls, while TokenRoomAuthenticator and a second
 * TokenService on the same store check the same tokens without HTTP. InitializeAsync must have run
 * before either helper is used.
 */
using System.Net;
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Accounts;
using Zorbex.Server.Analytics;
using Zorbex.Server.Functions;
using Zorbex.Server.Operator;

namespace Zorbex.Server.Tests.Accounts;

[Trait("Category", "Server")]
public sealed class TokenLifetimeTests : IAsyncLifetime
{
    private readonly ManualClock _clock = new();
    private readonly LogCapture _log = new();
    private TestBackend _backend = null!;

    /// <summary>
    /// The 30-day lifetime set here is the one the expiry test counts with; changing one means
    /// changing the other.
    /// </summary>
    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync(options =>
    {
        options.TimeProvider = _clock;
        options.TokenLifetime = TimeSpan.FromDays(30);
        _log.AddTo(options);
    });

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Signs in with the given token, or anonymously when it is null. A failure status throws, so
    /// tests that expect a refusal post the request themselves.
    /// </summary>
    private async Task<SignInReply> SignInAsync(SignInRequest request, string? token = null)
    {
        var client = token is null ? _backend.Anonymous() : _backend.WithToken(token);
        using var response = await client.PostAsJsonAsync(BackendRoutes.SignIn, request, BackendJson.Options);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
    }

    /// <summary>
    /// Reduces a protected call to its status and error code. Success gives an empty code, so a
    /// working token compares equal to (OK, "").
    /// </summary>
    private async Task<(HttpStatusCode Status, string Code)> CheckConnectionAsync(string token)
    {
        using var response = await _backend.WithToken(token).PostAsJsonAsync(BackendRoutes.Functions + "/checkConnection", new { });
        return (response.StatusCode, response.IsSuccessStatusCode ? "" : (await ApiCalls.ReadJsonAsync(response)).ErrorCode());
    }

    [Fact]
    public async Task A_token_runs_out_after_its_lifetime_and_the_credential_renews_it_for_the_same_player()
    {
        var account = await SignInAsync(new SignInRequest("pc"));
        Assert.NotNull(account.Credential);
        Assert.Equal(_clock.GetUtcNow().AddDays(30).ToUnixTimeMilliseconds(), account.ExpiresUnixMs);
        // Rooms check tokens through the same service as the HTTP routes, so both must agree
        // before and after expiry.
        var rooms = new TokenRoomAuthenticator(_backend.Server.Tokens);
        Assert.Equal(account.PlayerId, await rooms.AuthenticateAsync("", account.Token, default));

        // One second beyond the 30 days puts the clock clearly past the expiry, with no doubt
        // about the exact boundary.
        _clock.Advance(TimeSpan.FromDays(30) + TimeSpan.FromSeconds(1));
        Assert.Equal((HttpStatusCode.Unauthorized, ErrorCodes.TokenExpired), await CheckConnectionAsync(account.Token));
        // Naming the right player does not help: the expired token alone decides the answer.
        Assert.Null(await rooms.AuthenticateAsync(account.PlayerId, account.Token, default));
        // An expired token is refused at sign-in as well, even though a sign-in without any token
        // would succeed. Renewal needs the player id together with the credential.
        using (var again = await _backend.WithToken(account.Token).PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("pc"), BackendJson.Options))
        {
            Assert.Equal(ErrorCodes.TokenExpired, (await ApiCalls.ReadJsonAsync(again)).ErrorCode());
        }

        var renewed = await SignInAsync(new SignInRequest("pc", account.PlayerId, account.Credential));
        Assert.Equal(account.PlayerId, renewed.PlayerId);
        Assert.False(renewed.IsNew);
        Assert.Null(renewed.Credential); // shown once only
        Assert.NotEqual(account.Token, renewed.Token);
        Assert.Equal((HttpStatusCode.OK, ""), await CheckConnectionAsync(renewed.Token));
        Assert.Equal(account.PlayerId, await rooms.AuthenticateAsync("", renewed.Token, default));
    }

    [Theory]
    [InlineData("wrong-credential")]
    [InlineData("")]
    public async Task A_wrong_credential_or_someone_elses_gets_no_token(string credential)
    {
        var victim = await SignInAsync(new SignInRequest("victim"));
        var other = await SignInAsync(new SignInRequest("other"));
        // Three mismatches: the victim's id with a bad credential, the victim's id with another
        // player's valid credential, and an unknown id with the victim's valid credential. Only
        // the first varies with the theory's argument.
        foreach (var request in new[] { new SignInRequest("x", victim.PlayerId, credential), new SignInRequest("x", victim.PlayerId, other.Credential), new SignInRequest("x", "nobody", victim.Credential) })
        {
            using var response = await _backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, request, BackendJson.Options);
            Assert.Equal(HttpStatusCode.Unauthorized, response.StatusCode);
        }
    }

    [Fact]
    public async Task Revoking_ends_every_token_of_the_player_here_and_on_another_server_of_the_store()
    {
        var account = await SignInAsync(new SignInRequest("pc"));
        var second = await SignInAsync(new SignInRequest("pc", account.PlayerId, account.Credential));
        var bystander = await SignInAsync(new SignInRequest("other"));
        // Another process on the same store (the operator's command line) sees the same tokens.
        var elsewhere = new TokenService(_backend.OpenStore(), time: _clock);
        // Besides proving the store is shared, this puts the token into the second service's
        // memory, which the recheck step further down depends on.
        Assert.Equal(account.PlayerId, await elsewhere.ValidateAsync(account.Token));

        var output = new StringWriter();
        var commands = OperatorCommands.ForStore(_backend.OpenStore());
        // An unknown player gives exit code 1 and revokes nothing belonging to the others.
        Assert.Equal(1, await commands.RunAsync(["revoke-tokens", "nobody"], output));
        // The running server's console revokes at once.
        var console = new OperatorCommands(_backend.Server.Push, (AnalyticsStore)_backend.Server.Services.GetService(typeof(AnalyticsStore))!,
            (GameDataStore)_backend.Server.Services.GetService(typeof(GameDataStore))!, _backend.Server.Tokens,
            (Zorbex.Server.Profiles.AccessStore)_backend.Server.Services.GetService(typeof(Zorbex.Server.Profiles.AccessStore))!,
            (Zorbex.Server.Events.EventStore)_backend.Server.Services.GetService(typeof(Zorbex.Server.Events.EventStore))!);
        Assert.Equal(0, await console.RunAsync(["revoke-tokens", account.PlayerId], output));
        // The two are the tokens from the first sign-in and from the credential sign-in; the
        // bystander's is not counted. The writer also holds the earlier command's output, hence a
        // search instead of an exact comparison.
        Assert.Contains("Revoked 2 token(s)", output.ToString(), StringComparison.Ordinal);

        foreach (var token in new[] { account.Token, second.Token })
        {
            // A revoked token answers Unauthenticated, not TokenExpired, so a client can tell the
            // two apart.
            Assert.Equal((HttpStatusCode.Unauthorized, ErrorCodes.Unauthenticated), await CheckConnectionAsync(token));
            Assert.Null(await new TokenRoomAuthenticator(_backend.Server.Tokens).AuthenticateAsync(account.PlayerId, token, default));
        }
        Assert.Equal((HttpStatusCode.OK, ""), await CheckConnectionAsync(bystander.Token));
        // The other process answered from memory; it asks the store again after its recheck time.
        _clock.Advance(TokenService.Recheck);
        Assert.Null(await elsewhere.ValidateAsync(account.Token));

        // The device itself is not locked out: its credential still gets it a token.
        var back = await SignInAsync(new SignInRequest("pc", account.PlayerId, account.Credential));
        Assert.Equal((HttpStatusCode.OK, ""), await CheckConnectionAsync(back.Token));
    }

    [Fact]
    public async Task A_room_sign_in_is_checked_against_the_store_when_this_process_has_not_seen_the_token()
    {
        var account = await SignInAsync(new SignInRequest("pc"));
        var store = _backend.OpenStore();
        // A new service has nothing in memory, so its first answer must come from the store.
        var cold = new TokenRoomAuthenticator(new TokenService(store, time: _clock));
        // The player id returned is the token's owner, and the claimed name "someone-else" is
        // ignored.
        Assert.Equal(account.PlayerId, await cold.AuthenticateAsync("someone-else", account.Token, default));
        Assert.Null(await cold.AuthenticateAsync(account.PlayerId, account.Token + "x", default));
        Assert.Null(await cold.AuthenticateAsync(account.PlayerId, "", default));
    }

    [Fact]
    public async Task An_account_from_before_credentials_gets_one_at_its_next_sign_in_with_its_token()
    {
        var account = await SignInAsync(new SignInRequest("pc"));
        await using (var connection = await _backend.OpenStore().OpenAsync())
        await using (var forget = connection.CreateCommand())
        {
            // Imitates an account that has no credential yet. There is no WHERE clause, so it
            // clears the hash of every player in the store.
            forget.CommandText = "UPDATE players SET credential_hash = NULL;";
            await forget.ExecuteNonQueryAsync();
        }

        var first = await SignInAsync(new SignInRequest("pc"), account.Token);
        Assert.NotNull(first.Credential);
        // The sign-in before this one stored a new credential, so the same token now gets none;
        // the next line proves that the one handed out works.
        Assert.Null((await SignInAsync(new SignInRequest("pc"), account.Token)).Credential);
        Assert.Equal(account.PlayerId, (await SignInAsync(new SignInRequest("pc", account.PlayerId, first.Credential))).PlayerId);
    }

    [Fact]
    public async Task Secrets_are_stored_only_as_hashes_and_never_logged()
    {
        var account = await SignInAsync(new SignInRequest("pc"));
        var renewed = await SignInAsync(new SignInRequest("pc", account.PlayerId, account.Credential));
        await CheckConnectionAsync(renewed.Token);
        // A token that was never issued is sent too, so the log also covers a refused call.
        await CheckConnectionAsync("made-up");

        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // The wildcard also picks up files whose names extend the store's, such as SQLite's
        // write-ahead log, where recent rows may still be.
        var files = Directory.GetFiles(_backend.DataFolder, BackendServer.StoreFileName + "*");
        var stored = string.Concat(files.Select(f => System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(f))));
        foreach (var secret in new[] { account.Token, account.Credential!, renewed.Token })
        {
            Assert.DoesNotContain(secret, stored, StringComparison.Ordinal);
            Assert.DoesNotContain(secret, _log.All, StringComparison.Ordinal);
        }
    }
}
