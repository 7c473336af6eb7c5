/*
 * Checks the backup functions logGameData and getGameData through HTTP, and looks into the running
 * server's own store where a reply cannot prove what was kept. A test signs in one or two devices,
 * saves backups as them, then reads back by restore code or by player. Each case has a backend of
 * its own, so the counts and the newest backup depend only on what that case wrote.
 */
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Server.Functions;
using Zorbex.Server.Store;

namespace Zorbex.Server.Tests.Functions;

[Trait("Category", "Server")]
public sealed class GameDataTests : IAsyncLifetime
{
    private TestBackend _backend = null!;

    public async Task InitializeAsync() => _backend = await TestBackend.StartAsync();

    public async Task DisposeAsync() => await _backend.DisposeAsync();

    /// <summary>
    /// Taken from the running server's services, so a read here sees what the HTTP calls stored
    /// without passing through getGameData.
    /// </summary>
    private GameDataStore Store => (GameDataStore)_backend.Server.Services.GetService(typeof(GameDataStore))!;

    [Fact]
    public async Task A_backup_is_kept_under_the_callers_account_whatever_uid_the_payload_names()
    {
        var (alice, aliceClient) = await _backend.SignInAsync("a");
        var (bob, _) = await _backend.SignInAsync("b");

        // Alice's session sends Bob's uid; the two reads below show that the session alone decides
        // the owner.
        var (status, _) = await aliceClient.CallAsync("logGameData", new { uid = bob, adId = "ad", adjustId = "adj", gameData = "{\"level\":3}" });

        Assert.Equal(200, status);
        Assert.Equal("{\"level\":3}", await Store.LatestForPlayerAsync(alice));
        Assert.Null(await Store.LatestForPlayerAsync(bob));
    }

    [Fact]
    public async Task A_payload_full_of_sql_metacharacters_is_stored_and_read_back_verbatim()
    {
        var (_, client) = await _backend.SignInAsync();
        const string hostile = "{\"userName\":\"x'); DROP TABLE players;--\",\"n\":\"\\\"; DELETE FROM game_backups WHERE '1'='1\",\"p\":\"%_\\\\ [*] $1 ?1 :a @b\",\"u\":\"ünï😀\"}";

        var (_, first) = await client.CallAsync("logGameData", new { uid = "' OR 1=1 --", adId = "\";--", adjustId = "%", gameData = hostile });
        var code = first.GetProperty("data").GetProperty("restoreCode").GetString()!;
        // Lower case and the spaces around the code must not matter to the lookup, as a player may
        // type it by hand.
        var (status, restored) = await client.CallAsync("getGameData", new { code = " " + code.ToLowerInvariant() + " " });

        Assert.Equal(200, status);
        Assert.Equal(hostile, restored.GetProperty("data").GetString());
        var (_, check) = await client.CallAsync("checkConnection");
        Assert.Equal(JsonValueKind.Object, check.GetProperty("data").ValueKind); // the players table is still there
    }

    [Fact]
    public async Task A_restore_code_brings_back_the_newest_backup_and_unknown_codes_give_empty_text()
    {
        var (_, oldDevice) = await _backend.SignInAsync("old");
        var (_, first) = await oldDevice.CallAsync("logGameData", new { gameData = "{\"v\":1}" });
        var (_, second) = await oldDevice.CallAsync("logGameData", new { gameData = "{\"v\":2}" });
        var code = first.GetProperty("data").GetProperty("restoreCode").GetString()!;
        Assert.False(second.GetProperty("data").TryGetProperty("restoreCode", out _)); // issued once

        var (_, newDevice) = await _backend.SignInAsync("new");
        // The code came with the first backup yet returns the second, so it stands for the
        // player's newest data and not for one stored row.
        var (_, restored) = await newDevice.CallAsync("getGameData", new { code });
        Assert.Equal("{\"v\":2}", restored.GetProperty("data").GetString());

        // The last case is the real code less its final character, so a lookup by prefix would
        // fail here.
        foreach (var wrong in new[] { "", "AAAAAAAAAAAA", code[..^1] })
        {
            var (status, reply) = await newDevice.CallAsync("getGameData", new { code = wrong });
            Assert.Equal(200, status);
            Assert.Equal("", reply.GetProperty("data").GetString());
        }
    }

    [Fact]
    public async Task Only_the_newest_backups_are_kept()
    {
        var (player, client) = await _backend.SignInAsync();
        // Saves three more than are kept: v runs from 0 to KeptBackups + 2, so 0, 1 and 2 must be
        // gone at the end.
        for (var i = 0; i < GameDataStore.KeptBackups + 3; i++)
        {
            await client.CallAsync("logGameData", new { gameData = $"{{\"v\":{i}}}" });
        }
        // Closes the idle pooled SQLite connections, so the count below does not run on one left
        // over from the calls.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        var store = (DataStore)_backend.Server.Services.GetService(typeof(DataStore))!;
        await using var connection = await store.OpenAsync();
        await using var count = connection.CreateCommand();
        count.CommandText = "SELECT COUNT(*) FROM game_backups WHERE player_id = @p;";
        count.Parameters.AddWithValue("@p", player);
        // COUNT(*) comes back as a boxed long, which unboxes only to long; the constant is widened
        // to match.
        Assert.Equal((long)GameDataStore.KeptBackups, (long)(await count.ExecuteScalarAsync())!);
        // The count alone would also pass if the newest rows were the ones dropped, so the last
        // value written is checked too.
        Assert.Equal($"{{\"v\":{GameDataStore.KeptBackups + 2}}}", await Store.LatestForPlayerAsync(player));
    }

    [Fact]
    public async Task A_backup_without_game_data_is_refused()
    {
        var (_, client) = await _backend.SignInAsync();
        var (status, body) = await client.CallAsync("logGameData", new { uid = "u" });
        Assert.Equal(400, status);
        Assert.Equal(ErrorCodes.InvalidArgument, body.ErrorCode());
    }
}
