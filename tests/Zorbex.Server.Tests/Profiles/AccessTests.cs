/*
 * Checks how an account's access level decides what a running server does for it: normal is
 * served, barred is kept off the leaderboards, and banned is refused nearly everywhere. A test
 * makes accounts through sign-in, changes their level with operator commands, then calls the HTTP
 * routes or the room port and compares status and error code. Commands run in the server's own
 * process must take effect at once, while one run on a separately opened store may take until the
 * recheck time, which the tests reach by moving a manual clock. Each test case has its own back
 * end, so bans, names and scores do not carry over.
 */
using System.Net.Http.Json;
using Microsoft.Extensions.DependencyInjection;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Analytics;
using Zorbex.Server.Functions;
using Zorbex.Server.Operator;
using Zorbex.Server.Profiles;
using Zorbex.Server.Rooms;
using Zorbex.Server.Tests.Rooms;
using SignInRequest = Zorbex.Protocol.Backend.SignInRequest;

namespace Zorbex.Server.Tests.Profiles;

[Trait("Category", "Server")]
public sealed class AccessTests : IAsyncLifetime
{
    /// <summary>
    /// Recorded with the finished match in the ledger; the default score of 7 kills and 48 points
    /// is accepted against it.
    /// </summary>
    private static readonly TimeSpan Skirmish = TimeSpan.FromSeconds(240);

    /// <summary>
    /// The server reads its time from this clock, so time passes for it only when a test advances
    /// it.
    /// </summary>
    private readonly ManualClock _clock = new();
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync(o =>
    {
        o.TimeProvider = _clock;
        o.MatchReportWait = TimeSpan.FromSeconds(1);
        // The profile's submission is the one function a banned account may call; where this back end has
        // none of its own yet, a stand-in of that name shows the call is let through.
        o.ConfigureServices = services => services.AddSingleton(provider =>
        {
            var functions = provider.GetServices<ICloudFunction>().ToList();
            if (!functions.Any(f => f.Name == "submitProfile"))
            {
                functions.Add(new ProfileStandIn());
            }
            return new FunctionRegistry(functions);
        });
    });

    private sealed class ProfileStandIn : ICloudFunction
    {
        public string Name => "submitProfile";

        public int MaxPayloadBytes => 1024;

        /// <summary>
        /// An empty map is enough, since the test looks only at the 200 status and not at the
        /// content.
        /// </summary>
        public ValueTask<FunctionResult> InvokeAsync(FunctionCall call, CancellationToken cancellationToken) => new(FunctionResult.Map([]));
    }

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Resolves from the running server's container, so tests look at the state the routes work on.
    /// A type that is not registered comes back as null, and the failure then shows where the
    /// result is first used.
    /// </summary>
    private T Service<T>() => (T)_backend.Server.Services.GetService(typeof(T))!;

    /// <summary>The running server's console.</summary>
    private OperatorCommands Console => new(_backend.Server.Push, Service<AnalyticsStore>(), Service<GameDataStore>(), _backend.Server.Tokens, Service<AccessStore>(),
        Service<Zorbex.Server.Events.EventStore>());

    /// <summary>
    /// Checks the exit code before handing back the printed text: the tests expect 0 for a command
    /// carried out and 1 for one refused. The text is returned so that a caller can also check its
    /// wording.
    /// </summary>
    private async Task<string> RunAsync(OperatorCommands commands, int expected, params string[] words)
    {
        var output = new StringWriter();
        Assert.Equal(expected, await commands.RunAsync(words, output));
        return output.ToString();
    }

    /// <summary>
    /// Signing in with a device name alone, without player id or credential, makes the account. The
    /// credential from the reply is kept because the ban test later signs in with it instead of the
    /// token. The client returned already carries the token.
    /// </summary>
    private async Task<(string PlayerId, string Token, string Credential, HttpClient Client)> NewAccountAsync(string device)
    {
        using var response = await _backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest(device), BackendJson.Options);
        var reply = (await response.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
        return (reply.PlayerId, reply.Token, reply.Credential!, _backend.WithToken(reply.Token));
    }

    /// <summary>
    /// Builds the submitScore payload, with the numbers sent as text. The defaults describe a
    /// scored match, \"m-1\" with 7 kills and 48 points; a match id of null together with \"0\" and
    /// \"0\" turns it into the rename's refresh.
    /// </summary>
    private static Dictionary<string, object?> Score(string uid, string? matchId = "m-1", string kills = "7", string score = "48")
    {
        var payload = new Dictionary<string, object?>
        {
            ["uid"] = uid, ["nickName"] = "Ace", ["level"] = "12", ["flagId"] = "5", ["leagueId"] = "20", ["tournamentId"] = "3",
            ["killCount"] = kills, ["score"] = score, ["eventId"] = "",
        };
        // Null leaves the key out while an empty string sends it empty. The two are different
        // payloads, and the refresh test covers both.
        if (matchId is not null)
        {
            payload["matchId"] = matchId;
        }
        return payload;
    }

    // Every route a signed-in player reaches, each called as the game calls it.
    internal static readonly (string Name, Func<HttpClient, string, Task<HttpResponseMessage>> Call)[] Routes =
    [
        ("checkConnection", (c, _) => c.PostAsJsonAsync(BackendRoutes.Functions + "/checkConnection", new { })),
        ("queryNickname", (c, _) => c.PostAsJsonAsync(BackendRoutes.Functions + "/queryNickname", new { key = "", nickname = "" })),
        ("saveNickname", (c, _) => c.PostAsJsonAsync(BackendRoutes.Functions + "/saveNickname", new { key = "", nickname = "Ace" })),
        ("submitScore", (c, id) => c.PostAsJsonAsync(BackendRoutes.Functions + "/submitScore", Score(id))),
        ("logGameData", (c, _) => c.PostAsJsonAsync(BackendRoutes.Functions + "/logGameData", new { gameData = "{}" })),
        ("getGameData", (c, _) => c.PostAsJsonAsync(BackendRoutes.Functions + "/getGameData", new { code = "x" })),
        ("openCheckout", (c, _) => c.PostAsJsonAsync(BackendRoutes.Functions + "/openCheckout", new { productId = "x" })),
        ("an unknown function", (c, _) => c.PostAsJsonAsync(BackendRoutes.Functions + "/noSuchFunction", new { })),
        ("remote configuration", (c, _) => c.GetAsync(BackendRoutes.RemoteConfig)),
        ("open a saved game", (c, _) => c.GetAsync(BackendRoutes.SavedGames + "/slot")),
        ("read a saved game", (c, _) => c.GetAsync(BackendRoutes.SavedGames + "/slot/data")),
        ("commit a saved game", (c, _) => c.PutAsJsonAsync(BackendRoutes.SavedGames + "/slot", new SavedGameCommit(0, 1, "AA=="), BackendJson.Options)),
        ("achievements", (c, _) => c.GetAsync(BackendRoutes.Achievements)),
        ("unlock an achievement", (c, _) => c.PostAsync(BackendRoutes.Achievements + "/" + GameAchievements.FirstMatch, null)),
        ("analytics events", (c, _) => c.PostAsJsonAsync(BackendRoutes.AnalyticsEvents, new AnalyticsBatch([], []), BackendJson.Options)),
        ("crash reports", (c, _) => c.PostAsJsonAsync(BackendRoutes.CrashReports, new CrashReportBody("u", "boom", "at x", [], 0), BackendJson.Options)),
        ("push registration", (c, _) => c.PostAsync(BackendRoutes.PushRegister, null)),
        ("push poll", (c, _) => c.GetAsync(BackendRoutes.PushPoll + "?waitMs=0")),
        ("offer document", (c, id) => c.GetAsync(BackendRoutes.OfferDocument + "?uid=" + id)),
        ("test checkout", (c, _) => c.GetAsync(PaymentRoutes.TestCheckouts + "/none")),
    ];

    /// <summary>
    /// Boils a reply down to status, error code and message, so that routes with different bodies
    /// can be compared alike. A successful reply gives empty texts without its body being read; a
    /// failed one without an error object gives empty texts too, so a bare 404 becomes (404, \"\",
    /// \"\"). The response is disposed here, so callers pass the call itself.
    /// </summary>
    internal static async Task<(int Status, string Code, string Message)> AnswerAsync(Task<HttpResponseMessage> call)
    {
        using var response = await call;
        if (response.IsSuccessStatusCode)
        {
            return ((int)response.StatusCode, "", "");
        }
        var body = await ApiCalls.ReadJsonAsync(response);
        // The default element has the kind Undefined, so the object checks below turn a missing
        // error into empty texts instead of throwing.
        var error = body.ValueKind == JsonValueKind.Object && body.TryGetProperty("error", out var e) ? e : default;
        return ((int)response.StatusCode, error.ValueKind == JsonValueKind.Object ? error.GetProperty("code").GetString()! : "",
            error.ValueKind == JsonValueKind.Object ? error.GetProperty("message").GetString()! : "");
    }

    /// <summary>
    /// Tries the token on the room port, which has its own binary sign-in beside the HTTP routes,
    /// so a ban has to be checked there separately. The request type is written out in full because
    /// the short name is an alias for the back end's sign-in request.
    /// </summary>
    private bool RoomLetsIn(string token)
    {
        var writer = new PayloadWriter();
        new Zorbex.Protocol.Rooms.SignInRequest("zorbex", "1", "claimed", token).Write(writer);
        using var peer = new RawPeer(_backend.Server.RoomPort!.Value, signIn: writer.ToArray());
        // Waits for either outcome, so that a refusal ends the wait just as a successful sign-in
        // does.
        RawPeer.Until(() => peer.SignedIn || peer.Rejected, peer);
        return peer.SignedIn;
    }

    [Fact]
    public async Task A_banned_account_is_refused_on_every_route_but_still_signs_in()
    {
        // Both accounts are made the same way and differ only in the ban that follows, which makes
        // the normal one the control for each route.
        var banned = await NewAccountAsync("banned");
        var normal = await NewAccountAsync("normal");
        Assert.Contains("banned", await RunAsync(Console, 0, "access", banned.PlayerId, "banned"), StringComparison.Ordinal);

        // The banned account calls first on each route. Both save the nickname \"Ace\", so if the
        // banned call had stored it, the name would show up in the query at the end of the test.
        foreach (var (name, call) in Routes)
        {
            var refused = await AnswerAsync(call(banned.Client, banned.PlayerId));
            // Status, code and message must match on every route, including the unknown function,
            // so the ban is answered before the route's own result. The route's name goes into the
            // failure text because one loop covers them all.
            Assert.True((403, ErrorCodes.Banned, "This account is banned.") == refused, $"{name}: {refused}");
            // The same call of an account in good standing gets past the check, whatever its own answer.
            var passed = await AnswerAsync(call(normal.Client, normal.PlayerId));
            // A 401 is ruled out as well, since a call that fails on its token would never show
            // that the access check was passed. Other failures are fine: the unknown function and
            // the missing checkout have errors of their own.
            Assert.True(passed.Code != ErrorCodes.Banned && passed.Status != 401, $"{name} (normal account): {passed}");
        }
        Assert.False(RoomLetsIn(banned.Token));
        Assert.True(RoomLetsIn(normal.Token));
        // The profile's submission is the one call let through: its answer tells the game of the ban.
        Assert.Equal(200, (await AnswerAsync(banned.Client.PostAsJsonAsync(BackendRoutes.Functions + "/submitProfile", new { uid = banned.PlayerId }))).Status);
        // Only that name: a path that merely starts with it is refused like any other.
        Assert.Equal(ErrorCodes.Banned, (await AnswerAsync(banned.Client.PostAsJsonAsync(BackendRoutes.Functions + "/submitProfileX", new { }))).Code);

        // Sign-in goes on working, with the token and with the credential, so the game can learn of the ban.
        using (var withToken = await banned.Client.PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("banned"), BackendJson.Options))
        {
            Assert.Equal(200, (int)withToken.StatusCode);
        }
        // This sign-in carries no token, only the player id and the credential. The new token it
        // yields is refused as well, which shows that the ban belongs to the account and not to
        // one token.
        using (var renewed = await _backend.Anonymous().PostAsJsonAsync(BackendRoutes.SignIn, new SignInRequest("banned", banned.PlayerId, banned.Credential), BackendJson.Options))
        {
            Assert.Equal(200, (int)renewed.StatusCode);
            var fresh = (await renewed.Content.ReadFromJsonAsync<SignInReply>(BackendJson.Options))!;
            Assert.Equal(ErrorCodes.Banned, (await _backend.WithToken(fresh.Token).CallAsync("checkConnection")).Body.ErrorCode());
        }

        // Lifted, the account is served again at once.
        await RunAsync(Console, 0, "access", banned.PlayerId, "normal");
        // The token from before the ban works again without a new sign-in, and the clock has not
        // been moved, so the change may not wait for a recheck.
        Assert.Equal(200, (await banned.Client.CallAsync("checkConnection")).Status);
        Assert.True(RoomLetsIn(banned.Token));
        // Nothing a refused call asked for was done: the name went to the other player, no save was kept.
        Assert.Equal("", (await banned.Client.CallAsync("queryNickname", new { key = "", nickname = "" })).Body.GetProperty("data").GetProperty("nickname").GetString());
        // The loop sent the same save for both accounts. The 404 here means something only
        // together with the 200 for the normal account below, which proves that the commit does
        // store a save when it is let through.
        Assert.Equal(404, (await AnswerAsync(banned.Client.GetAsync(BackendRoutes.SavedGames + "/slot/data"))).Status);
        Assert.Equal(200, (await AnswerAsync(normal.Client.GetAsync(BackendRoutes.SavedGames + "/slot/data"))).Status);
    }

    [Fact]
    public async Task A_barred_or_banned_players_score_is_refused_with_the_reason_and_not_stored()
    {
        var scores = Service<ScoreStore>();
        var ledger = Service<MatchLedger>();
        var barred = await NewAccountAsync("barred");
        var banned = await NewAccountAsync("banned");
        var normal = await NewAccountAsync("normal");
        // All three accounts are entered as players of the match, so the match gives no ground to
        // refuse any of their scores and only the access level sets them apart.
        ledger.Record(new FinishedMatch("m-1", [barred.PlayerId, banned.PlayerId, normal.PlayerId], Skirmish));
        await RunAsync(Console, 0, "access", barred.PlayerId, "barred");
        await RunAsync(Console, 0, "access", banned.PlayerId, "banned");

        // Barred and banned both answer 403, so the code has to tell them apart: PermissionDenied
        // with the reason for the barred account, Banned for the other.
        var (status, body) = await barred.Client.CallAsync("submitScore", Score(barred.PlayerId));
        Assert.Equal((403, ErrorCodes.PermissionDenied), (status, body.ErrorCode()));
        Assert.Contains("left out of the leaderboards", body.GetProperty("error").GetProperty("message").GetString(), StringComparison.Ordinal);
        // Barred only keeps the account out of the lists: the rest of the game is served.
        Assert.Equal(200, (await barred.Client.CallAsync("checkConnection")).Status);
        // Even the rename's refresh, which stores nothing, is refused to them.
        Assert.Equal(403, (await barred.Client.CallAsync("submitScore", Score(barred.PlayerId, matchId: null, kills: "0", score: "0"))).Status);
        (status, body) = await banned.Client.CallAsync("submitScore", Score(banned.PlayerId));
        Assert.Equal((403, ErrorCodes.Banned), (status, body.ErrorCode()));
        Assert.Equal(200, (await normal.Client.CallAsync("submitScore", Score(normal.PlayerId))).Status);

        // The normal account's single entry shows that the same payload is stored when it is
        // allowed, so the two empty lists come from the refusals.
        Assert.Empty(await scores.ForPlayerAsync(barred.PlayerId));
        Assert.Empty(await scores.ForPlayerAsync(banned.PlayerId));
        Assert.Single(await scores.ForPlayerAsync(normal.PlayerId));
    }

    [Theory]
    // The rename's refresh: no match, nothing scored.
    [InlineData(null, "0", "0", true)]
    [InlineData("", "0", "0", true)]
    // Anything scored, or a match named, is a match's score and held to the match.
    [InlineData(null, "0", "1", false)]
    [InlineData(null, "5", "0", false)]
    [InlineData("never-played", "0", "0", false)]
    public async Task The_renames_refresh_is_answered_without_storing_anything(string? matchId, string kills, string score, bool refresh)
    {
        // The ledger is given no match in this test, so a payload held to a match has none to rest
        // on and is refused with 400. One point, five kills or a named match is each enough for
        // that, even when everything else is zero.
        var player = await NewAccountAsync("p");

        var (status, body) = await player.Client.CallAsync("submitScore", Score(player.PlayerId, matchId, kills, score));

        if (refresh)
        {
            Assert.Equal(200, status);
            Assert.False(body.GetProperty("data").GetProperty("stored").GetBoolean());
        }
        else
        {
            Assert.Equal((400, ErrorCodes.InvalidArgument), (status, body.ErrorCode()));
        }
        // Holds for both outcomes: the refresh succeeds without storing, and the refused score
        // leaves nothing either.
        Assert.Empty(await Service<ScoreStore>().ForPlayerAsync(player.PlayerId));
        // The refresh names the caller, never anyone else.
        var other = await NewAccountAsync("o");
        // Uses the harmless refresh form on purpose, so that the other player's id is the only
        // thing left to refuse.
        Assert.Equal(403, (await player.Client.CallAsync("submitScore", Score(other.PlayerId, null, "0", "0"))).Status);
    }

    [Fact]
    public async Task Operator_commands_set_access_and_the_partner_mark_and_refuse_what_they_cannot_do()
    {
        var player = await NewAccountAsync("p");
        var access = Service<AccessStore>();
        // A new account starts as normal and without the partner mark, although no command has set
        // either.
        Assert.Equal(new PlayerAccess(AccessStore.Normal, false), await access.GetAsync(player.PlayerId));

        await RunAsync(Console, 0, "access", player.PlayerId, "barred");
        // The level and the partner mark are separate settings. The steps below change one at a
        // time and check that a barred account stays barred when it becomes a partner.
        Assert.Equal(new PlayerAccess(AccessStore.Barred, false), await access.GetAsync(player.PlayerId));
        Assert.Contains("is now a partner", await RunAsync(Console, 0, "partner", player.PlayerId, "on"), StringComparison.Ordinal);
        Assert.Equal(new PlayerAccess(AccessStore.Barred, true), await access.GetAsync(player.PlayerId));
        await RunAsync(Console, 0, "partner", player.PlayerId, "off");
        await RunAsync(Console, 0, "access", player.PlayerId, "normal");
        Assert.Equal(new PlayerAccess(AccessStore.Normal, false), await access.GetAsync(player.PlayerId));

        // Covers an unknown player, an unknown level, a level given as a number, a mark that is
        // neither on nor off, and a missing last word. Each must exit with 1 and print something.
        foreach (var words in new[]
        {
            new[] { "access", "nobody", "banned" }, ["access", player.PlayerId, "frozen"], ["access", player.PlayerId, "2"], ["access", player.PlayerId],
            ["partner", "nobody", "on"], ["partner", player.PlayerId, "yes"], ["partner", player.PlayerId],
        })
        {
            Assert.NotEmpty(await RunAsync(Console, 1, words));
        }
        // The account is as it was before the refused commands, so none of them was carried out in
        // part.
        Assert.Equal(new PlayerAccess(AccessStore.Normal, false), await access.GetAsync(player.PlayerId));
        Assert.True(OperatorCommands.IsCommand("access") && OperatorCommands.IsCommand("partner"));
        Assert.Contains("access PLAYER normal|barred|banned", OperatorCommands.Usage, StringComparison.Ordinal);
        Assert.Contains("partner PLAYER on|off", OperatorCommands.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_ban_from_the_command_line_reaches_the_running_server_within_its_recheck_time()
    {
        var player = await NewAccountAsync("p");
        // The server answers for this account once before the ban, so the change must reach a
        // server that has already looked at the account.
        Assert.Equal(200, (await player.Client.CallAsync("checkConnection")).Status);
        // The command line works on the data folder's store from another process.
        var commandLine = OperatorCommands.ForStore(_backend.OpenStore());

        await RunAsync(commandLine, 0, "access", player.PlayerId, "banned");
        // Advances by exactly the recheck time, so the ban must hold at that limit and not only
        // after it, and the test need not wait in real time.
        _clock.Advance(AccessStore.Recheck);

        Assert.Equal(ErrorCodes.Banned, (await player.Client.CallAsync("checkConnection")).Body.ErrorCode());
    }
}
