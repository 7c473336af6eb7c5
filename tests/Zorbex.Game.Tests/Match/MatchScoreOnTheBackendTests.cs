using Zorbex.Game.Tests.Core;
using Zorbex.Server;
using Zorbex.Server.Functions;

namespace Zorbex.Game.Tests.Match;

/// <summary>The real game on a real back end: the record carries the signed-in player's id, and a finished match's score reaches the leaderboard store.</summary>
[Trait("Category", "Server")]
public sealed class MatchScoreOnTheBackendTests : IAsyncLifetime
{
    private BackendServer _server = null!;
    private string _serverFolder = "";

    public async Task InitializeAsync()
    {
        _serverFolder = Path.Combine(Path.GetTempPath(), "zorbex-score-" + Guid.NewGuid().ToString("N"));
        _server = await BackendServer.StartAsync(new BackendServerOptions { RoomPort = 0, HttpPort = 0, SntpPort = 0, DataFolder = _serverFolder });
    }

    public async Task DisposeAsync()
    {
        await _server.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_serverFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    private IReadOnlyList<ScoreEntry> ScoresOf(string uid) =>
        ((ScoreStore)_server.Services.GetService(typeof(ScoreStore))!).ForPlayerAsync(uid).GetAwaiter().GetResult();

    [Fact]
    public void AFreshGamesMatchStoresOneScoreUnderTheSignedInPlayer()
    {
        var folder = Path.Combine(Path.GetTempPath(), "zorbex-score-game-" + Guid.NewGuid().ToString("N"));
        try
        {
            using var f = new StartupFixture(dataFolder: folder, backend: _server);
            MatchToHomeTests.PlayToHome(f);

            var uid = f.Db.usrTable.userNameKey;
            Assert.False(string.IsNullOrEmpty(uid), "the record has no uid");
            Assert.Equal(f.Services!.Connection.PlayerId, uid);
            Assert.True(f.RunUntil(() => ScoresOf(uid).Count > 0, 60), "no score reached the back end");
            // Home again, with time for a late second send to land.
            f.Host.RunSeconds(2f);
            var score = Assert.Single(ScoresOf(uid));
            Assert.Equal((f.Db.usrTable.userName, 1), (score.NickName, f.Db.usrTable.totalPlayCount));
            // The uid is saved with the record: the progress file carries it into the next run.
            f.Db.LoadLocal();
            Assert.Equal(uid, f.Db.usrTable.userNameKey);
        }
        finally
        {
            try { Directory.Delete(folder, recursive: true); } catch (IOException) { }
        }
    }
}
