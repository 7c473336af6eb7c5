/*
 * Runs operator commands in-process against the stores of a running back end and checks the exit
 * code, the printed text and what a signed-in client sees afterwards. xUnit makes a new instance
 * of the class for each test case, so InitializeAsync gives every case its own back end and no
 * data carries over. Clients put data in over HTTP, Commands acts on it, and the result is read
 * from the output, a store or a further client call.
 */
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Analytics;
using Zorbex.Server.Functions;
using Zorbex.Server.Operator;

namespace Zorbex.Server.Tests.Operator;

[Trait("Category", "Server")]
public sealed class OperatorCommandTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Built anew on each read, from the services of the running server. It keeps nothing between
    /// calls, so what one command leaves behind must be in the stores.
    /// </summary>
    private OperatorCommands Commands => new(
        _backend.Server.Push,
        (AnalyticsStore)_backend.Server.Services.GetService(typeof(AnalyticsStore))!,
        (GameDataStore)_backend.Server.Services.GetService(typeof(GameDataStore))!,
        _backend.Server.Tokens, (Zorbex.Server.Profiles.AccessStore)_backend.Server.Services.GetService(typeof(Zorbex.Server.Profiles.AccessStore))!,
        (Zorbex.Server.Events.EventStore)_backend.Server.Services.GetService(typeof(Zorbex.Server.Events.EventStore))!);

    [Fact]
    public async Task Events_prints_counts_by_event_from_what_clients_sent()
    {
        var (player, client) = await _backend.SignInAsync();
        var events = new[] { "AppLaunch", "MatchResult", "AppLaunch" }
            .Select(n => new AnalyticsEventBody(n, new() { ["key"] = System.Text.Json.JsonSerializer.SerializeToElement(1) }, 0)).ToList();
        // The property belongs to the batch and not to one event; it is read back below as a
        // property of the player who sent it.
        using var sent = await client.PostAsJsonAsync(BackendRoutes.AnalyticsEvents, new AnalyticsBatch(events, new() { ["currentLevel"] = "7" }), BackendJson.Options);
        sent.EnsureSuccessStatusCode();
        using var crash = await client.PostAsJsonAsync(BackendRoutes.CrashReports, new CrashReportBody("u", "boom", "at x", new() { ["Level"] = "7" }, 0), BackendJson.Options);
        crash.EnsureSuccessStatusCode();

        var output = new StringWriter();
        Assert.Equal(0, await Commands.RunAsync(["events"], output));

        // Trimming drops indentation and blank lines, but the order and the two spaces after a
        // count are still compared. Two AppLaunch events and one MatchResult must give "2
        // AppLaunch" before "1  MatchResult".
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(["2  AppLaunch", "1  MatchResult", "Crash reports: 1"], lines);
        var analytics = (AnalyticsStore)_backend.Server.Services.GetService(typeof(AnalyticsStore))!;
        Assert.Equal("7", await analytics.UserPropertyAsync(player, "currentLevel"));
    }

    [Fact]
    public async Task Goods_go_by_grants_only_a_raw_push_is_no_command_and_sends_nothing()
    {
        var (player, client) = await _backend.SignInAsync();
        var output = new StringWriter();
        Assert.Equal(1, await Commands.RunAsync(["push", player, "gold=100"], output));
        Assert.Contains("Unknown command \"push\"", output.ToString(), StringComparison.Ordinal);
        // The refusal text alone would not show that nothing was sent, so the player's own queue
        // is polled as well.
        var reply = await client.GetFromJsonAsync<PushPollReply>(BackendRoutes.PushPoll + "?waitMs=0", BackendJson.Options);
        Assert.Empty(reply!.Messages);
    }

    [Theory]
    [InlineData("restore-code", "nobody")]
    [InlineData("frobnicate")]
    public async Task Bad_commands_are_refused_with_a_reason(params string[] words)
    {
        var (player, _) = await _backend.SignInAsync();
        var output = new StringWriter();
        // One row is a known command with an unknown player, the other an unknown command. Both
        // must give exit code 1 and some text, whose wording is left open here.
        Assert.Equal(1, await Commands.RunAsync(words.Select(w => w == "PLAYER" ? player : w).ToList(), output));
        Assert.NotEmpty(output.ToString());
    }

    [Fact]
    public async Task A_reissued_restore_code_replaces_the_old_one()
    {
        var (player, client) = await _backend.SignInAsync();
        var (_, first) = await client.CallAsync("logGameData", new { gameData = "{\"v\":1}" });
        var oldCode = first.GetProperty("data").GetProperty("restoreCode").GetString()!;
        var output = new StringWriter();
        Assert.Equal(0, await Commands.RunAsync(["restore-code", player], output));
        // The code is taken as the last space-separated word, so the command's output has to end
        // with it.
        var newCode = output.ToString().Trim().Split(' ')[^1];

        Assert.Equal("", (await client.CallAsync("getGameData", new { code = oldCode })).Body.GetProperty("data").GetString());
        // The new code returns the very text saved before the reissue, so the command changes the
        // code and leaves the save alone.
        Assert.Equal("{\"v\":1}", (await client.CallAsync("getGameData", new { code = newCode })).Body.GetProperty("data").GetString());
    }
}
