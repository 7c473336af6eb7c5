/*
 * Checks which scores submitScore stores and which it refuses. A score counts only for a finished
 * match in the MatchLedger that lists the caller, so most tests first put such a match there with
 * Played, then submit a Score payload and read the ScoreStore to see what was kept. Two tests
 * cover the report's timing: one records the match while a call is already waiting, the other lets
 * a real room produce the report. Refusals are checked both by their status and by the store
 * staying as it was.
 */
using System.Net;
using LiteNetLib;
using Zorbex.Protocol.Backend;
using Zorbex.Protocol.Rooms;
using Zorbex.Server.Functions;
using Zorbex.Server.Rooms;
using Zorbex.Server.Tests.Rooms;

namespace Zorbex.Server.Tests.Functions;

[Trait("Category", "Server")]
public sealed class SubmitScoreTests : IAsyncLifetime
{
    /// <summary>
    /// Long enough for the 7 kills and 48 points that Score sends by default to be believed.
    /// </summary>
    private static readonly TimeSpan Skirmish = TimeSpan.FromSeconds(240);

    private TestBackend _backend = null!;

    // A match the room server never reports is given up on soon; one that is coming is waited for.
    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync(o => o.MatchReportWait = TimeSpan.FromSeconds(1));

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    private ScoreStore Store => (ScoreStore)_backend.Server.Services.GetService(typeof(ScoreStore))!;

    private MatchLedger Matches => (MatchLedger)_backend.Server.Services.GetService(typeof(MatchLedger))!;

    /// <summary>
    /// Writes to the ledger the server itself consults, in place of a room server's report. Call it
    /// before submitting, or the call waits out MatchReportWait and is refused.
    /// </summary>
    private void Played(string matchId, TimeSpan length, params string[] members) => Matches.Record(new FinishedMatch(matchId, members, length));

    /// <summary>
    /// Numbers travel as text, which lets a test send something like "4x". Each call builds a new
    /// dictionary, so a test may remove keys from its own.
    /// </summary>
    private static Dictionary<string, object?> Score(string? uid, string matchId = "m-1", string kills = "7", string score = "48", string level = "12") => new()
    {
        ["uid"] = uid, ["nickName"] = "Ace", ["level"] = level, ["flagId"] = "5", ["leagueId"] = "20", ["tournamentId"] = "3",
        ["killCount"] = kills, ["score"] = score, ["eventId"] = "", ["matchId"] = matchId,
    };

    [Fact]
    public async Task A_score_of_a_match_the_player_played_is_stored_once_under_the_caller()
    {
        var (player, client) = await _backend.SignInAsync();
        Played("m-1", Skirmish, player, "someone-else");

        var (status, _) = await client.CallAsync("submitScore", Score(player));
        // The repeat comes at once, yet the answer is a conflict and not the "too many requests"
        // that a second, different match gets: a match already stored is recognised ahead of the
        // time limit.
        var (again, body) = await client.CallAsync("submitScore", Score(player));

        Assert.Equal(200, status);
        Assert.Equal((int)HttpStatusCode.Conflict, again);
        Assert.Equal(ErrorCodes.AlreadyExists, body.ErrorCode());
        var stored = Assert.Single(await Store.ForPlayerAsync(player));
        // The payload's text must arrive as numbers, "12" as 12 and "48" as 48, each in its own
        // column; the values differ so that a swap would show.
        Assert.Equal((player, "m-1", "Ace", 12, 7, 48, 20, 3), (stored.PlayerId, stored.MatchId, stored.NickName, stored.Level, stored.KillCount, stored.Score, stored.LeagueId, stored.TournamentId));
    }

    [Fact]
    public async Task Without_a_session_nothing_is_stored()
    {
        var (player, _) = await _backend.SignInAsync();
        // The match is on record, so the missing session is the only reason left to refuse.
        Played("m-1", Skirmish, player);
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
        // Both players are in the match, so only the uid that is not the caller's can cause the
        // refusal.
        Played("m-1", Skirmish, alice, bob);

        var (status, body) = await aliceClient.CallAsync("submitScore", Score(bob));

        Assert.Equal((int)HttpStatusCode.Forbidden, status);
        Assert.Equal(ErrorCodes.PermissionDenied, body.ErrorCode());
        Assert.Empty(await Store.ForPlayerAsync(alice));
        Assert.Empty(await Store.ForPlayerAsync(bob));
    }

    /// <summary>
    /// The columns are kills, score, level, match id and a part of the message. A bad field must be
    /// named in quotes; an unknown match and a match of others get the same wording.
    /// </summary>
    [Theory]
    [InlineData("7", "-1", "12", "m-1", "\"score\"")]
    [InlineData("7", "48", "104", "m-1", "\"level\"")] // above the top level
    [InlineData("7", "4x", "12", "m-1", "\"score\"")]
    [InlineData("7", "48", "12", null, "\"matchId\"")]
    [InlineData("7", "48", "12", "never-played", "saw no match")]
    [InlineData("7", "48", "12", "m-of-others", "saw no match")] // a real match, but the caller was not in it
    public async Task Bad_values_and_matches_the_player_did_not_play_are_refused_with_why(string kills, string score, string level, string? matchId, string why)
    {
        var (player, client) = await _backend.SignInAsync();
        Played("m-1", Skirmish, player);
        Played("m-of-others", Skirmish, "other-1", "other-2");
        var payload = Score(player, matchId ?? "", kills: kills, score: score, level: level);
        // A null case means the key is absent, which is not the same as the empty text put there a
        // line earlier.
        if (matchId is null) payload.Remove("matchId");

        var (status, body) = await client.CallAsync("submitScore", payload);

        Assert.Equal(400, status);
        Assert.Equal(ErrorCodes.InvalidArgument, body.ErrorCode());
        Assert.Contains(why, body.GetProperty("error").GetProperty("message").GetString(), StringComparison.Ordinal);
        Assert.Empty(await Store.ForPlayerAsync(player));
    }

    /// <summary>
    /// The columns are kills, score, seconds, gold-less mode and a part of the refusal, where null
    /// means the score is stored. 100 kills with score 0 show both limits: 240 seconds pass in
    /// gold-less mode, 60 seconds fail because 100 is over 78, and 240 seconds without the mode
    /// fail because the score is too low for the kills.
    /// </summary>
    [Theory]
    // What a match can give: the design's worked example, a gold-less defeat with many kills, a big win.
    [InlineData(3, 48, 240, true, null)]
    [InlineData(100, 0, 240, true, null)]
    [InlineData(60, 900, 360, false, null)]
    // What no match gives.
    [InlineData(100, 0, 60, true, "kills cannot be made")] // a minute holds 78 enemy losses at most
    [InlineData(100, 0, 240, false, "give at least")] // without gold-less mode only deaths lower a score
    [InlineData(0, 1300, 360, true, "at most")] // assists, damage, capture and the win give no more than 936
    [InlineData(7, 48, 0, true, "kills cannot be made")] // a room left the moment it opened
    public async Task Kills_and_score_are_held_to_what_the_match_could_give(int kills, int score, int seconds, bool goldLess, string? why)
    {
        if (!goldLess)
        {
            // Without this file the backend plays gold-less. It is written after the start, so the
            // running server has to pick it up from its data folder.
            await File.WriteAllTextAsync(Path.Combine(_backend.DataFolder, "remote-config.json"), "{\"isgoldmain\": \"y|n|4\"}");
        }
        var (player, client) = await _backend.SignInAsync();
        Played("m-1", TimeSpan.FromSeconds(seconds), player);

        var (status, body) = await client.CallAsync("submitScore", Score(player, kills: kills.ToString(System.Globalization.CultureInfo.InvariantCulture),
            score: score.ToString(System.Globalization.CultureInfo.InvariantCulture)));

        if (why is null)
        {
            Assert.Equal(200, status);
            Assert.Single(await Store.ForPlayerAsync(player));
            return;
        }
        Assert.Equal(400, status);
        Assert.Contains(why, body.GetProperty("error").GetProperty("message").GetString(), StringComparison.Ordinal);
        Assert.Empty(await Store.ForPlayerAsync(player));
    }

    [Fact]
    public async Task A_score_that_comes_before_its_match_is_reported_waits_for_the_report()
    {
        // A backend of its own with a wait of 60 seconds, as the shared setting of one second
        // could run out on a slow machine before the report is made.
        await using var backend = await TestBackend.StartAsync(o => o.MatchReportWait = TimeSpan.FromSeconds(60));
        var (player, client) = await backend.SignInAsync();
        var ledger = (MatchLedger)backend.Server.Services.GetService(typeof(MatchLedger))!;

        var call = client.CallAsync("submitScore", Score(player));
        // Gives the request time to reach the server and start waiting. Were the match recorded
        // first, the test would pass without any waiting.
        await Task.Delay(200);
        ledger.Record(new FinishedMatch("m-1", [player], Skirmish));

        Assert.Equal(200, (await call).Status);
    }

    [Fact]
    public async Task A_second_match_within_the_shortest_match_time_is_refused()
    {
        var (player, client) = await _backend.SignInAsync();
        Played("m-1", Skirmish, player);
        // Both matches are valid and list the player, so only the short time between the two
        // submissions can refuse the second.
        Played("m-2", Skirmish, player);
        await client.CallAsync("submitScore", Score(player, "m-1"));

        var (status, _) = await client.CallAsync("submitScore", Score(player, "m-2"));

        Assert.Equal((int)HttpStatusCode.TooManyRequests, status);
        Assert.Single(await Store.ForPlayerAsync(player));
    }

    [Fact]
    public async Task The_room_server_reports_the_room_a_player_left_and_its_score_is_taken()
    {
        var (player, client) = await _backend.SignInAsync();
        var token = client.DefaultRequestHeaders.Authorization!.Parameter!;
        var signIn = new PayloadWriter();
        // Written with its namespace because the backend protocol has a SignInRequest too. The
        // token ties this peer to the account: the score is later accepted for the account's id,
        // although the name claimed here is another.
        new Zorbex.Protocol.Rooms.SignInRequest("zorbex", "1", "claimed-name", token).Write(signIn);
        using var peer = new RawPeer(_backend.Server.RoomPort!.Value, signIn: signIn.ToArray());
        RawPeer.Until(() => peer.Connected, peer);
        peer.WaitFor(ServerOp.Welcome);
        // The message has no field names, so the order of the writes is the format: the operation
        // byte first, then its values.
        peer.Send(w =>
        {
            w.WriteByte((byte)ClientOp.CreateRoom);
            new RoomOptions { MaxPlayers = 12 }.Write(w);
            w.WriteValue(Array.Empty<string>());
            w.WriteString("Ace");
            w.WriteTable(new PropertyTable());
        });
        var joined = peer.WaitFor(ServerOp.Joined);
        // Skips the operation byte that WaitFor matched on; the snapshot starts after it. The
        // room's name then serves as the match id.
        var reader = new PayloadReader(joined.AsSpan(1));
        var room = RoomSnapshot.Read(ref reader).Name;

        // Still in the room: not a finished match yet.
        var (early, _) = await client.CallAsync("submitScore", Score(player, room, kills: "0", score: "0"));
        peer.Send(w =>
        {
            w.WriteByte((byte)ClientOp.LeaveRoom);
            w.WriteBool(false);
        }, DeliveryMethod.ReliableOrdered);
        // The leave must be confirmed before the next submission. Should the report reach the
        // ledger a little later still, the one-second wait covers it.
        peer.WaitFor(ServerOp.LeftRoom);
        // The room was open only for moments, and a match that short allows hardly any kills, so
        // zero kills and zero score are sent to keep the limits out of this test.
        var (status, body) = await client.CallAsync("submitScore", Score(player, room, kills: "0", score: "0"));

        Assert.Equal(400, early);
        Assert.True(status == 200, body.ToString());
        Assert.Equal(room, Assert.Single(await Store.ForPlayerAsync(player)).MatchId);
    }
}
