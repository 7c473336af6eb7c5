/*
 * Tests sign-in, saved games and achievements through device.GamesService against a running back
 * end, and the error results when there is none. Signing in ties the device to a player account,
 * which is stored in its data folder. Two devices can therefore share one account by sharing that
 * file, which is how the conflict test sets up its rivals. Every call is pumped on the fixture's
 * game thread.
 */
using Zorbex.Services.GamesService;

namespace Zorbex.Services.Tests.GamesService;

[Trait("Category", "Server")]
public sealed class GamesServiceClientTests : IAsyncLifetime
{
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task Sign_in_gives_the_same_player_id_as_the_other_services()
    {
        var device = _fixture.NewDevice();
        Assert.False(device.GamesService.IsAuthenticated);
        Assert.True(await _fixture.GameThread.PumpAsync(device.GamesService.AuthenticateAsync()));
        // The id is compared with the connection's own, so progress and other back end data belong
        // to one player.
        Assert.Equal(device.Connection.PlayerId, device.GamesService.PlayerId);
        Assert.NotEmpty(device.GamesService.PlayerId);
    }

    [Fact]
    public async Task Two_devices_of_one_account_settle_a_conflict_by_the_longest_played_time()
    {
        var firstFolder = _fixture.NewFolder();
        var first = _fixture.NewDevice(firstFolder);
        // Signing in must come before the copy below, since it leaves the account file that the
        // second device needs.
        await _fixture.GameThread.PumpAsync(first.GamesService.AuthenticateAsync());
        // A second device of the same account: its data folder holds the same stored account.
        var secondFolder = _fixture.NewFolder();
        // NewFolder returns only a path, and File.Copy does not create missing folders.
        Directory.CreateDirectory(secondFolder);
        foreach (var file in Directory.GetFiles(firstFolder, "backend-account-*.json"))
        {
            File.Copy(file, Path.Combine(secondFolder, Path.GetFileName(file)));
        }
        var second = _fixture.NewDevice(secondFolder);
        var games = _fixture.GameThread;

        // Both devices open the game before either commits, so both start from the same state. Had
        // the second opened after the first commit, it would have seen that commit and there would
        // be no conflict.
        var openedByFirst = (await games.PumpAsync(first.GamesService.OpenAsync("ZorbexProgress", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime))).Value!;
        var openedBySecond = (await games.PumpAsync(second.GamesService.OpenAsync("ZorbexProgress", DataSource.ReadNetworkOnly, ConflictResolutionStrategy.UseLongestPlaytime))).Value!;
        Assert.False(openedByFirst.Exists);

        var firstCommit = await games.PumpAsync(first.GamesService.CommitUpdateAsync(openedByFirst, TimeSpan.FromMinutes(10), [10]));
        // The stored save has 10 minutes and this one 5, so the longest playtime rule keeps the
        // stored one. The commit still succeeds, but with Conflict true, KeptLocal false and the
        // first device's time and bytes as its value.
        var secondCommit = await games.PumpAsync(second.GamesService.CommitUpdateAsync(openedBySecond, TimeSpan.FromMinutes(5), [5]));

        Assert.True(firstCommit.IsSuccess);
        Assert.False(firstCommit.Conflict);
        Assert.True(secondCommit.IsSuccess);
        Assert.True(secondCommit.Conflict);
        Assert.False(secondCommit.KeptLocal);
        Assert.Equal(TimeSpan.FromMinutes(10), secondCommit.Value!.TotalTimePlayed);
        // Reading through the returned value shows that the losing device now holds the winner's
        // data, [10] and not its own [5].
        var read = await games.PumpAsync(second.GamesService.ReadBinaryDataAsync(secondCommit.Value));
        Assert.Equal([10], read.Value);
    }

    [Fact]
    public async Task An_unlocked_achievement_is_kept_in_the_players_account_on_the_back_end()
    {
        var device = _fixture.NewDevice();
        var games = _fixture.GameThread;
        await games.PumpAsync(device.GamesService.AuthenticateAsync());

        Assert.True(await games.PumpAsync(device.GamesService.UnlockAchievementAsync(Zorbex.Protocol.Backend.GameAchievements.FiveKills)));
        // Unlocking again also reports success, and Assert.Single below shows that the repeat adds
        // no second record.
        Assert.True(await games.PumpAsync(device.GamesService.UnlockAchievementAsync(Zorbex.Protocol.Backend.GameAchievements.FiveKills)));
        // An id the game does not define is refused with false and leaves nothing in the store.
        Assert.False(await games.PumpAsync(device.GamesService.UnlockAchievementAsync("made_up")));

        // The server runs in this process, so its own store can be read directly instead of
        // trusting the client's answer.
        var store = (Zorbex.Server.Achievements.AchievementStore)_fixture.Server!.Services.GetService(typeof(Zorbex.Server.Achievements.AchievementStore))!;
        var kept = Assert.Single(await store.ForPlayerAsync(device.Connection.PlayerId!));
        Assert.Equal(Zorbex.Protocol.Backend.GameAchievements.FiveKills, kept.Id);
    }

    [Fact]
    public async Task Without_a_back_end_saved_games_report_an_error_instead_of_throwing()
    {
        await using var offline = await ClientFixture.StartAsync(withServer: false);
        var device = offline.NewDevice();
        Assert.False(await offline.GameThread.PumpAsync(device.GamesService.AuthenticateAsync()));
        // Sign-in has already failed, so opening reports AuthenticationError even though this data
        // source allows the cache.
        var opened = await offline.GameThread.PumpAsync(device.GamesService.OpenAsync("ZorbexProgress", DataSource.ReadCacheOrNetwork, ConflictResolutionStrategy.UseLongestPlaytime));
        Assert.Equal(SavedGameStatus.AuthenticationError, opened.Status);
    }
}
