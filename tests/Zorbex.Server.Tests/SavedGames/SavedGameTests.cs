/*
 * Exercises the saved-game routes over HTTP, from a first commit to conflicts and refused input.
 * Each test case starts its own backend in InitializeAsync and signs in the players it needs.
 * CommitAsync and ReadAsync serve the calls that must succeed and throw on an error status, so
 * tests that expect a refusal send the request themselves. A commit names the version it was based
 * on, and the tests follow how that number decides between a plain save and a conflict.
 */
using System.Net;
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.SavedGames;

[Trait("Category", "Server")]
public sealed class SavedGameTests : IAsyncLifetime
{
    private const string Route = BackendRoutes.SavedGames + "/ZorbexProgress";
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// A conflict has to come back as a successful response with Conflict set, since an error
    /// status would throw here before the reply is read.
    /// </summary>
    private static async Task<SavedGameCommitReply> CommitAsync(HttpClient client, long baseVersion, long playedMs, byte[] data)
    {
        using var response = await client.PutAsJsonAsync(Route, new SavedGameCommit(baseVersion, playedMs, Convert.ToBase64String(data)), BackendJson.Options);
        response.EnsureSuccessStatusCode();
        return (await response.Content.ReadFromJsonAsync<SavedGameCommitReply>(BackendJson.Options))!;
    }

    private static async Task<byte[]> ReadAsync(HttpClient client)
    {
        var saved = await client.GetFromJsonAsync<SavedGameData>(Route + "/data", BackendJson.Options);
        return Convert.FromBase64String(saved!.Data);
    }

    [Fact]
    public async Task Open_commit_and_read_round_trip_per_player()
    {
        var (_, alice) = await _backend.SignInAsync("a");
        var (_, bob) = await _backend.SignInAsync("b");

        var fresh = await alice.GetFromJsonAsync<SavedGameInfo>(Route, BackendJson.Options);
        // Version 0 stands for no save yet, and it is also the base a first commit must name.
        Assert.Equal(0, fresh!.Version);
        var reply = await CommitAsync(alice, 0, 60_000, [1, 2, 3]);

        Assert.True(reply.Kept);
        Assert.False(reply.Conflict);
        // The modified time is copied from the reply itself, so the comparison leaves it
        // unchecked. The final 3 is the length of the decoded bytes; their Base64 text has four
        // characters.
        Assert.Equal(new SavedGameInfo("ZorbexProgress", 1, 60_000, reply.Current.ModifiedUnixMs, 3), reply.Current);
        Assert.Equal([1, 2, 3], await ReadAsync(alice));
        // Bob asks on the same route and still sees version 0, so a save belongs to the player as
        // well as to its name.
        Assert.Equal(0, (await bob.GetFromJsonAsync<SavedGameInfo>(Route, BackendJson.Options))!.Version);
        using var missing = await bob.GetAsync(Route + "/data");
        Assert.Equal(HttpStatusCode.NotFound, missing.StatusCode);
    }

    // More players commit at once than a PostgreSQL store's pool has connections (the test server's holds 10):
    // a commit that kept its connection while it took another for its reply left them all waiting on each other.
    [Fact]
    public async Task Commits_of_more_players_at_once_than_the_store_has_connections_all_complete()
    {
        // Everyone is signed in beforehand, so that the commits below start together and not
        // spread out by the sign-ins.
        var players = await Task.WhenAll(Enumerable.Range(0, 30).Select(i => _backend.SignInAsync("many-" + i)));

        var replies = await Task.WhenAll(players.Select((p, i) => CommitAsync(p.Client, 0, 1000 + i, [(byte)i])));

        // Each player commits once on base 0, so no commit may meet a conflict however the thirty
        // interleave.
        Assert.All(replies, r => Assert.Equal((true, false, 1L), (r.Kept, r.Conflict, r.Current.Version)));
        // Player i stored the single byte i, so reading 7 back shows that the saves did not get
        // mixed up between players.
        Assert.Equal([7], await ReadAsync(players[7].Client));
    }

    // Two devices opened version 1; the first commits version 2, then the second commits on version 1.
    [Theory]
    [InlineData(90_000, true)]   // the late copy was played longer: it wins
    [InlineData(70_000, false)]  // the stored copy was played longer: it stays
    [InlineData(80_000, false)]  // a tie keeps what was stored first
    public async Task A_conflicting_commit_keeps_the_longest_played_copy(long latePlayedMs, bool lateWins)
    {
        var (_, device) = await _backend.SignInAsync();
        await CommitAsync(device, 0, 50_000, [1]);
        await CommitAsync(device, 1, 80_000, [2]);

        // The store is at version 2 by now, so base 1 is out of date and all three cases conflict;
        // only the played time, compared with 80,000, decides which copy stays.
        var reply = await CommitAsync(device, 1, latePlayedMs, [3]);

        Assert.True(reply.Conflict);
        Assert.Equal(lateWins, reply.Kept);
        Assert.Equal(lateWins ? [3] : [2], await ReadAsync(device));
        Assert.Equal(lateWins ? latePlayedMs : 80_000, reply.Current.PlayedTimeMs);
        // A winning late copy is stored as a new version on top, 3, not as a second version 2. A
        // losing one uses up no number.
        Assert.Equal(lateWins ? 3 : 2, reply.Current.Version);
    }

    /// <summary>
    /// The encoded slashes keep the second name within one path segment, so it reaches the name
    /// check and is answered with 400 instead of missing the route.
    /// </summary>
    [Theory]
    [InlineData("bad name")]
    [InlineData("..%2F..%2Fetc")]
    public async Task Names_outside_the_allowed_characters_are_refused(string name)
    {
        var (_, client) = await _backend.SignInAsync();
        using var response = await client.GetAsync(BackendRoutes.SavedGames + "/" + name);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
    }

    [Fact]
    public async Task Data_that_is_not_base64_is_refused_and_nothing_is_stored()
    {
        var (_, client) = await _backend.SignInAsync();
        // CommitAsync would encode the data properly, so the bad text is sent directly; an
        // asterisk is not in the Base64 alphabet.
        using var response = await client.PutAsJsonAsync(Route, new SavedGameCommit(0, 1, "***"), BackendJson.Options);
        Assert.Equal(HttpStatusCode.BadRequest, response.StatusCode);
        Assert.Equal(0, (await client.GetFromJsonAsync<SavedGameInfo>(Route, BackendJson.Options))!.Version);
    }
}
