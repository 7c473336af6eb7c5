/*
 * Runs a real back end inside the test and the game as a separate process, with a middleware
 * between them that can withhold grant answers. The test waits for a saved account, turns the hold
 * on, issues a grant, and kills the game once a grant request is held. It then lifts the hold and
 * starts the game again on the same data folder. Progress is read from outside the game: its log,
 * its saved record and the back end's grants table, all by polling.
 */
using System.Diagnostics;
using Microsoft.AspNetCore.Builder;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Protocol.Backend;
using Zorbex.Server;
using Zorbex.Server.Operator;
using Zorbex.Server.Store;
using Zorbex.Testing;

namespace Zorbex.App.Tests;

/// <summary>
/// The game killed outright after the back end handed it a grant and before the game applied it, then
/// started again: the grant is applied at the next start, once, and acknowledged.
/// </summary>
[Trait("Category", "Server")]
public sealed class GrantKillTests : IAsyncLifetime
{
    /// <summary>
    /// Bounds each wait on its own, not the test as a whole.
    /// </summary>
    private static readonly TimeSpan Timeout = TimeSpan.FromMinutes(4);

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "zorbex-grant-kill-" + Guid.NewGuid().ToString("N"));
    private BackendServer? _backend;
    private GameProcess? _game;

    // While set, grant answers are made by the back end but never reach the game.
    private volatile bool _holdGrants;
    /// <summary>
    /// Raised on the server's request threads and read by the test's polling, hence the Interlocked
    /// and Volatile access. It counts held answers of both grant routes.
    /// </summary>
    private int _heldRedeems;

    private string DataDir => Path.Combine(_folder, "game");

    public async Task InitializeAsync()
    {
        _backend = await BackendServer.StartAsync(new BackendServerOptions
        {
            Host = "127.0.0.1",
            HttpPort = LoopbackPorts.Free(),
            SntpPort = 0,
            RoomPort = 0,
            DataFolder = Path.Combine(_folder, "server"),
            ConfigureRoutes = app => app.Use(async (http, next) =>
            {
                // Only the two grant functions are held. Other calls pass, so the game keeps
                // running normally up to the kill.
                var held = _holdGrants && http.Request.Path.StartsWithSegments(BackendRoutes.Functions)
                    && (http.Request.Path.Value!.EndsWith("/redeemGrant", StringComparison.Ordinal) || http.Request.Path.Value.EndsWith("/getPendingGrants", StringComparison.Ordinal));
                if (!held)
                {
                    await next(http);
                    return;
                }
                // The back end answers; the answer stays here until the game is gone.
                var body = http.Response.Body;
                // The handler writes into memory instead of the connection, so it runs to its end
                // and changes the store while the game receives nothing.
                http.Response.Body = new MemoryStream();
                await next(http);
                Interlocked.Increment(ref _heldRedeems);
                // Waits without limit until the request is aborted, which happens when the killed
                // game's connection drops.
                try { await Task.Delay(System.Threading.Timeout.Infinite, http.RequestAborted); }
                catch (OperationCanceledException) { }
                // The connection's own stream goes back in place. The buffered answer is not
                // copied to it, so it is lost with the game.
                http.Response.Body = body;
            }),
        });
    }

    public async Task DisposeAsync()
    {
        // The game goes first, which also ends any request still held, then the server. The SQLite
        // pools are cleared before the folder is deleted because pooled connections keep the
        // database file open.
        _game?.Dispose();
        if (_backend is not null) await _backend.DisposeAsync();
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
    }

    private UsrTable? Saved()
    {
        // Null stands for no readable record at this moment: the file is missing, in use or not
        // complete. The polling callers simply try again.
        try { return ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(Path.Combine(DataDir, UsrDbManager.fileName))); }
        catch (IOException) { return null; }
        catch (System.Runtime.Serialization.SerializationException) { return null; }
    }

    /// <summary>
    /// The balance is what was earned plus what was bought, less what was spent: 100 earned, 50
    /// bought and 30 used give 120.
    /// </summary>
    private static int Gold(UsrTable t) => t.earnedGold + t.buyedGold - t.usedGold;

    private static bool WaitFor(Func<bool> condition, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // The condition is tested before the clock, so it runs at least once whatever the
            // timeout.
            if (clock.Elapsed > timeout) return false;
            Thread.Sleep(100);
        }
        return true;
    }

    private List<bool> GrantsAcknowledged(string player)
    {
        var store = (SqliteStore)_backend!.Services.GetService(typeof(SqliteStore))!;
        using var connection = store.Open();
        using var query = connection.CreateCommand();
        // Gives one true or false per grant of the player, oldest id first. A result of [false]
        // therefore means exactly one grant, not yet acknowledged.
        query.CommandText = "SELECT acknowledged_at IS NOT NULL FROM grants WHERE player_id = $p ORDER BY id;";
        query.Parameters.AddWithValue("$p", player);
        using var reader = query.ExecuteReader();
        var rows = new List<bool>();
        while (reader.Read()) rows.Add(reader.GetBoolean(0));
        return rows;
    }

    private void StartGame() =>
        _game = GameProcess.Start("--headless", "--data-dir", DataDir, "--server", "127.0.0.1:" + _backend!.HttpPort, "--no-embedded-server");

    private bool HomeReady(int times) => WaitFor(() => GameProcess.LogLines(DataDir).Count(l => l.Contains("The home is ready", StringComparison.Ordinal)) >= times, Timeout);

    [Fact]
    public async Task KilledBetweenRedeemingAndApplyingTheGrantIsAppliedOnceAtTheNextStart()
    {
        StartGame();
        Assert.True(HomeReady(1), "the home never got ready\n" + _game!.Output(40));
        // The home being ready does not prove that the account key is on disk, and the grant below
        // needs that key as its player.
        Assert.True(WaitFor(() => Saved() is { userNameKey.Length: > 0 }, Timeout), "no saved record with the account");
        var player = Saved()!.userNameKey;
        var before = Gold(Saved()!);

        // Set before the grant is issued, so that no answer can reach the game ahead of the hold.
        _holdGrants = true;
        var output = new StringWriter();
        Assert.Equal(0, await OperatorCommands.ForStore((SqliteStore)_backend!.Services.GetService(typeof(SqliteStore))!).RunAsync(["grant", player, "gold1=500", "gold2=300"], output));
        // The push reached the game, which redeemed the grant; the answer is held: it is between redeeming and applying.
        Assert.True(WaitFor(() => Volatile.Read(ref _heldRedeems) > 0, Timeout), "the game never redeemed the grant\n" + output + _game.Output(40));
        _game.Process.Kill(entireProcessTree: true);
        Assert.True(_game.Process.WaitForExit(60_000));
        _game.Dispose();
        // Unchanged gold and an unacknowledged grant show that the kill fell before the grant was
        // applied.
        Assert.Equal(before, Gold(Saved()!));
        Assert.Equal([false], GrantsAcknowledged(player));

        // Lifted before the restart, or the new process would have its grant answers held as well.
        _holdGrants = false;
        StartGame();
        Assert.True(WaitFor(() => GrantsAcknowledged(player) is [true], Timeout), "the grant was never acknowledged after the restart\n" + _game!.Output(40));
        // Both parts of the grant count in Gold, so 500 + 300 must raise it by exactly 800.
        Assert.True(WaitFor(() => Saved() is { } s && Gold(s) == before + 800, Timeout), "the grant's gold is not in the record once: " + Gold(Saved()!) + " after " + before);
        Assert.Contains("grant:", string.Join(",", Saved()!.midList));
    }
}
