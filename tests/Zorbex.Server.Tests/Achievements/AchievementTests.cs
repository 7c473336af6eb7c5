/*
 * Unlocks achievements over HTTP and reads them back through the list route, to check that an
 * unlock belongs to the caller, happens once and needs a known id and a signed-in player.
 * UnlockAsync and ListAsync wrap the two routes, and the backend runs on a ManualClock so that a
 * repeat can happen at a later time.
 */
using System.Net;
using System.Net.Http.Json;
using Zorbex.Protocol.Backend;

namespace Zorbex.Server.Tests.Achievements;

[Trait("Category", "Server")]
public sealed class AchievementTests : IAsyncLifetime
{
    private readonly ManualClock _clock = new();
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync(o => o.TimeProvider = _clock);

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Returns the raw body beside the parsed reply, because a refusal has no reply to parse and
    /// its text is what the test checks. Escaping keeps odd ids intact: the trailing space in
    /// "first_match " travels as %20.
    /// </summary>
    private static async Task<(HttpStatusCode Status, AchievementUnlockReply? Reply, string Body)> UnlockAsync(HttpClient client, string id)
    {
        using var response = await client.PostAsync($"{BackendRoutes.Achievements}/{Uri.EscapeDataString(id)}", null);
        var body = await response.Content.ReadAsStringAsync();
        return (response.StatusCode, response.IsSuccessStatusCode ? System.Text.Json.JsonSerializer.Deserialize<AchievementUnlockReply>(body, BackendJson.Options) : null, body);
    }

    private static async Task<List<AchievementInfo>> ListAsync(HttpClient client) =>
        (await client.GetFromJsonAsync<List<AchievementInfo>>(BackendRoutes.Achievements, BackendJson.Options))!;

    [Fact]
    public async Task An_unlock_is_kept_once_in_the_callers_account_and_a_repeat_changes_nothing()
    {
        var (_, alice) = await _backend.SignInAsync("a");
        var (_, bob) = await _backend.SignInAsync("b");

        var first = await UnlockAsync(alice, GameAchievements.FirstMatch);
        // Moves time on so that a repeat which stored a new unlock time would no longer equal the
        // first achievement below.
        _clock.Advance(TimeSpan.FromHours(1));
        var again = await UnlockAsync(alice, GameAchievements.FirstMatch);

        Assert.Equal(HttpStatusCode.OK, first.Status);
        Assert.True(first.Reply!.NewlyUnlocked);
        Assert.Equal(HttpStatusCode.OK, again.Status);
        Assert.False(again.Reply!.NewlyUnlocked);
        Assert.Equal(first.Reply.Achievement, again.Reply.Achievement);
        Assert.Equal([first.Reply.Achievement], await ListAsync(alice));
        Assert.Empty(await ListAsync(bob));
    }

    /// <summary>
    /// Ids must match exactly: an unknown name, a different case and a trailing space are all
    /// refused.
    /// </summary>
    [Theory]
    [InlineData("no_such_thing")]
    [InlineData("FIRST_MATCH")]
    [InlineData("first_match ")]
    public async Task An_id_outside_the_games_set_is_refused_with_why_and_stores_nothing(string id)
    {
        var (_, client) = await _backend.SignInAsync();

        var (status, _, body) = await UnlockAsync(client, id);

        Assert.Equal(HttpStatusCode.BadRequest, status);
        Assert.Contains("No achievement is named", body, StringComparison.Ordinal);
        Assert.Empty(await ListAsync(client));
    }

    [Fact]
    public async Task Without_a_session_nothing_is_unlocked()
    {
        var (status, _, _) = await UnlockAsync(_backend.Anonymous(), GameAchievements.Level1);

        Assert.Equal(HttpStatusCode.Unauthorized, status);
    }
}
