using System.Net;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;

namespace Zorbex.Server.Tests.Functions;

[Trait("Category", "Server")]
public sealed class SubmitScoreTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private ScoreStore Store => (ScoreStore)_backend.Server.Services.GetService(typeof(ScoreStore))!;

    private static Dictionary<string, object?> Score(string? uid, string matchId = "m-1", string kills = "7", string score = "48", string level = "12") => new()
    {
        ["uid"] = uid, ["nickName"] = "Ace", ["level"] = level, ["flagId"] = "5", ["leagueId"] = "20", ["tournamentId"] = "3",
        ["killCount"] = kills, ["score"] = score, ["eventId"] = "", ["matchId"] = matchId,
    };

    [Fact]
    public async Task A_valid_score_is_stored_once_under_the_caller()
    {
        var (player, client) = await _backend.SignInAsync();

        var (status, _) = await client.CallAsync("submitScore", Score(player));
        var (again, body) = await client.CallAsync("submitScore", Score(player));

        Assert.Equal(200, status);
        Assert.Equal((int)HttpStatusCode.Conflict, again);
        Assert.Equal(ErrorCodes.AlreadyExists, body.ErrorCode());
        var stored = Assert.Single(await Store.ForPlayerAsync(player));
        Assert.Equal((player, "m-1", "Ace", 12, 7, 48, 20, 3), (stored.PlayerId, stored.MatchId, stored.NickName, stored.Level, stored.KillCount, stored.Score, stored.LeagueId, stored.TournamentId));
    }

    [Fact]
    public async Task Without_a_session_nothing_is_stored()
    {
        var (player, _) = await _backend.SignInAsync();
        using var anonymous = _backend.Anonymous();

        var (status, _) = await anonymous.CallAsync("submitScore", Score(player));

        Assert.Equal((int)HttpStatusCode.Unauthorized, status);
        Assert.Empty(await Store.ForPlayerAsync(player));
    }

    [Fact]
    public async Task Another_players_uid_is_refused_and_stores_for_nobody()
    {
        var (alice, aliceClient) = await _backend.SignInAsync("a");
        var (bob, _) = await _backend.SignInAsync("b");

        var (status, body) = await aliceClient.CallAsync("submitScore", Score(bob));

        Assert.Equal((int)HttpStatusCode.Forbidden, status);
        Assert.Equal(ErrorCodes.PermissionDenied, body.ErrorCode());
        Assert.Empty(await Store.ForPlayerAsync(alice));
        Assert.Empty(await Store.ForPlayerAsync(bob));
    }

    [Theory]
    [InlineData("101", "48", "12", "")] // more kills than a match gives
    [InlineData("7", "1301", "12", "")] // a score no match gives
    [InlineData("7", "-1", "12", "")]
    [InlineData("7", "48", "104", "")] // above the top level
    [InlineData("7", "4x", "12", "")]
    [InlineData("7", "48", "12", null)] // no match id
    public async Task Values_out_of_bounds_are_refused_and_nothing_is_stored(string kills, string score, string level, string? matchIdOverride)
    {
        var (player, client) = await _backend.SignInAsync();
        var payload = Score(player, kills: kills, score: score, level: level);
        if (matchIdOverride is null) payload.Remove("matchId");

        var (status, body) = await client.CallAsync("submitScore", payload);

        Assert.Equal(400, status);
        Assert.Equal(ErrorCodes.InvalidArgument, body.ErrorCode());
        Assert.Empty(await Store.ForPlayerAsync(player));
    }

    [Fact]
    public async Task A_second_match_within_the_shortest_match_time_is_refused()
    {
        var (player, client) = await _backend.SignInAsync();
        await client.CallAsync("submitScore", Score(player, "m-1"));

        var (status, _) = await client.CallAsync("submitScore", Score(player, "m-2"));

        Assert.Equal((int)HttpStatusCode.TooManyRequests, status);
        Assert.Single(await Store.ForPlayerAsync(player));
    }
}
