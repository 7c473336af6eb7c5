/*
 * Follows the life of a player's account between BackendConnection and a real in-process server:
 * creation, reuse, renewal, damage and loss. The link between runs is the backend-account-*.json
 * file in the data folder, so a test plays the "next run" by opening a new connection on the same
 * folder, often after editing that file. Tests of function calls go through BackendServices, which
 * signs in by itself and delivers results through the fixture's game thread, hence PumpAsync. Each
 * test gets its own fixture.
 */
using Zorbex.Server;
using Zorbex.Services.Backend;
using Zorbex.Testing;

namespace Zorbex.Services.Tests.Backend;

[Trait("Category", "Server")]
public sealed class BackendConnectionTests : IAsyncLifetime
{
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task The_account_is_kept_in_the_data_folder_and_reused_on_the_next_run()
    {
        var folder = _fixture.NewFolder();
        using var first = new BackendConnection(_fixture.Server!.BaseAddress, folder);
        Assert.True((await first.SignInAsync()).IsSuccess);

        // This connection shares only the folder with the first, so an equal PlayerId can only
        // have come from the file.
        using var second = new BackendConnection(_fixture.Server.BaseAddress, folder);
        Assert.True((await second.SignInAsync()).IsSuccess);
        Assert.Equal(first.PlayerId, second.PlayerId);

        // The token other servers of this back end (the room server) check names the same player.
        Assert.Equal(first.PlayerId, await _fixture.Server.Tokens.ValidateAsync(second.Token));

        // The same server with an empty folder must give another player: identity belongs to the
        // folder, not to the machine or address.
        using var elsewhere = new BackendConnection(_fixture.Server.BaseAddress, _fixture.NewFolder());
        await elsewhere.SignInAsync();
        Assert.NotEqual(first.PlayerId, elsewhere.PlayerId);
        if (!OperatingSystem.IsWindows())
        {
            // Single also asserts that the two sign-ins left one account file and not two.
            var account = Directory.GetFiles(folder, "backend-account-*.json").Single();
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(account));
        }
    }

    [Fact]
    public async Task A_back_end_that_no_longer_knows_the_token_gives_a_new_account()
    {
        var folder = _fixture.NewFolder();
        using (var first = new BackendConnection(_fixture.Server!.BaseAddress, folder))
        {
            await first.SignInAsync();
        }
        var accountFile = Directory.GetFiles(folder, "backend-account-*.json").Single();
        // The replacement holds an unknown token and no credential to renew it with, so the only
        // way on is a new account.
        await File.WriteAllTextAsync(accountFile, "{\"playerId\":\"gone\",\"token\":\"forged\"}");

        using var again = new BackendConnection(_fixture.Server.BaseAddress, folder);
        Assert.True((await again.SignInAsync()).IsSuccess);
        Assert.NotEqual("gone", again.PlayerId);
    }

    [Fact]
    public async Task A_back_end_whose_store_was_reset_while_running_gets_a_new_sign_in_and_the_call_goes_through()
    {
        // The device keeps its base address, so the replacement server must listen on this same
        // port.
        var port = _fixture.Server!.HttpPort;
        var device = _fixture.NewDevice();
        // There is no explicit sign-in here: the first call does it, and PlayerId is set
        // afterwards.
        Assert.True((await _fixture.GameThread.PumpAsync(device.Functions.CallAsync("checkConnection"))).IsSuccess);
        var before = device.Connection.PlayerId;

        // The old server must be gone before the next one can bind its port.
        await _fixture.Server.DisposeAsync();
        // The new data folder is empty, so the player and token the device still holds mean
        // nothing to this server.
        await using var fresh = await Zorbex.Server.BackendServer.StartAsync(new Zorbex.Server.BackendServerOptions { RoomPort = 0, HttpPort = port, SntpPort = null, DataFolder = _fixture.NewFolder() });
        var result = await _fixture.GameThread.PumpAsync(device.Functions.CallAsync("logGameData", new Dictionary<string, object?> { ["gameData"] = "{}" }));

        Assert.True(result.IsSuccess, result.ErrorMessage);
        // The call succeeded under a different player, and the next line checks that the fresh
        // store knows that player.
        Assert.NotEqual(before, device.Connection.PlayerId);
        Assert.True(await fresh.Tokens.PlayerExistsAsync(device.Connection.PlayerId!));
    }

    [Fact]
    public async Task No_back_end_is_a_failed_result_not_an_exception()
    {
        // Nothing listens on the free port, so the connection is refused; the caller must see that
        // as a Failed status.
        using var connection = new BackendConnection(new Uri($"http://127.0.0.1:{LoopbackPorts.Free()}"), _fixture.NewFolder());
        var result = await connection.SignInAsync();
        Assert.Equal(ServiceStatus.Failed, result.Status);
        Assert.False(connection.IsSignedIn);
    }

    [Fact]
    public async Task A_token_that_ran_out_or_was_revoked_is_renewed_with_the_stored_credential_and_the_call_goes_through()
    {
        // The server gets this clock through its options, so a 30-day token can run out without
        // waiting.
        var clock = new ManualClock();
        await using var server = await BackendServer.StartAsync(new BackendServerOptions
        {
            RoomPort = null, HttpPort = 0, SntpPort = null, DataFolder = _fixture.NewFolder(), TimeProvider = clock, TokenLifetime = TimeSpan.FromDays(30),
        });
        var folder = _fixture.NewFolder();
        var context = new ServiceContext(_fixture.GameThread.Post, folder);
        await using var device = new BackendServices(new BackendConnection(server.BaseAddress, folder), context);
        Assert.True((await _fixture.GameThread.PumpAsync(device.Functions.CallAsync("checkConnection"))).IsSuccess);
        var player = device.Connection.PlayerId;
        var first = device.Connection.Token;

        // The token was issued on 1 January 2030 at 12:00 and lasts 30 days, to 31 January. Moving
        // 31 days on to 1 February puts it a day past its end.
        clock.Advance(TimeSpan.FromDays(31));
        var afterExpiry = await _fixture.GameThread.PumpAsync(device.Functions.CallAsync("logGameData", new Dictionary<string, object?> { ["gameData"] = "{}" }));
        Assert.True(afterExpiry.IsSuccess, afterExpiry.ErrorMessage);
        // The same player with a different token shows a renewal. A new account would also have
        // let the call succeed, but would have lost the player's data.
        Assert.Equal(player, device.Connection.PlayerId);
        Assert.NotEqual(first, device.Connection.Token);
        Assert.Equal(player, await server.Tokens.ValidateAsync(device.Connection.Token));

        // This token is still within its 30 days, so here only the revocation can cause the
        // refusal.
        await server.Tokens.RevokeAsync(player!);
        Assert.True((await _fixture.GameThread.PumpAsync(device.Functions.CallAsync("checkConnection"))).IsSuccess);
        Assert.Equal(player, device.Connection.PlayerId);

        // The renewed token was stored: the next run is the same player without a renewal.
        using var nextRun = new BackendConnection(server.BaseAddress, folder);
        Assert.True((await nextRun.SignInAsync()).IsSuccess);
        Assert.Equal(player, nextRun.PlayerId);
        // An equal token shows that the next run used the stored one as it was.
        Assert.Equal(device.Connection.Token, nextRun.Token);
    }

    [Theory]
    [InlineData("{\"playerId\":\"p\",\"tok")]
    [InlineData("")]
    [InlineData("null")]
    [InlineData("{}")]
    public async Task A_damaged_account_file_is_kept_aside_and_reported_then_a_new_account_is_made(string damaged)
    {
        var folder = _fixture.NewFolder();
        var lines = new List<string>();
        var context = new ServiceContext(_fixture.GameThread.Post, folder, lines.Add);
        string accountFile;
        await using (var device = new BackendServices(new BackendConnection(_fixture.Server!.BaseAddress, folder), context))
        {
            Assert.True((await device.Connection.SignInAsync()).IsSuccess);
            accountFile = Directory.GetFiles(folder, "backend-account-*.json").Single();
        }

        var players = new HashSet<string>();
        for (var run = 1; run <= 2; run++)
        {
            // The run number makes the two damaged contents differ, so the copies can be told
            // apart below. With the empty case the file holds just "1", which is valid JSON but no
            // account; "{}" becomes "{}1", which does not parse.
            await File.WriteAllTextAsync(accountFile, damaged + run);
            await using var again = new BackendServices(new BackendConnection(_fixture.Server.BaseAddress, folder), context);
            Assert.True((await again.Connection.SignInAsync()).IsSuccess);
            players.Add(again.Connection.PlayerId!);
        }

        // Each damaged file led to its own new account; the first replacement was itself
        // overwritten before the second run.
        Assert.Equal(2, players.Count);
        Assert.Equal(damaged + "1", await File.ReadAllTextAsync(accountFile + ".bad"));
        // The second copy gets a numbered name, so it does not overwrite the first.
        Assert.Equal(damaged + "2", await File.ReadAllTextAsync(accountFile + ".bad.2"));
        // Searching for the ".bad" path matches both reports, since ".bad.2" begins with it.
        Assert.Equal(2, lines.Count(l => l.Contains("is damaged", StringComparison.Ordinal) && l.Contains(accountFile + ".bad", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task An_account_file_left_open_to_others_and_its_folder_are_tightened()
    {
        // Unix file modes can't be set on Windows, so the test ends early there and counts as
        // passed.
        if (OperatingSystem.IsWindows())
        {
            return;
        }
        var folder = _fixture.NewFolder();
        using (var first = new BackendConnection(_fixture.Server!.BaseAddress, folder))
        {
            await first.SignInAsync();
        }
        var accountFile = Directory.GetFiles(folder, "backend-account-*.json").Single();
        var open = UnixFileMode.GroupRead | UnixFileMode.OtherRead;
        // The file goes from 0600 to 0644 and the folder, on the next line, from 0700 to 0745.
        // Both must be back to owner-only after the next sign-in.
        File.SetUnixFileMode(accountFile, UnixFileMode.UserRead | UnixFileMode.UserWrite | open);
        File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute | open | UnixFileMode.OtherExecute);

        using var again = new BackendConnection(_fixture.Server.BaseAddress, folder);
        Assert.True((await again.SignInAsync()).IsSuccess);

        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(accountFile));
        Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(folder));
    }

    [Fact]
    public async Task An_account_file_with_its_credential_but_no_token_is_renewed_for_the_same_player()
    {
        var folder = _fixture.NewFolder();
        string player;
        using (var first = new BackendConnection(_fixture.Server!.BaseAddress, folder))
        {
            Assert.True((await first.SignInAsync()).IsSuccess);
            player = first.PlayerId!;
        }
        var accountFile = Directory.GetFiles(folder, "backend-account-*.json").Single();
        var account = System.Text.Json.Nodes.JsonNode.Parse(await File.ReadAllTextAsync(accountFile))!.AsObject();
        // Remove returns false when the property is absent, so this also proves that the file
        // stores the token under this name. Otherwise the test could pass without having taken
        // anything away.
        Assert.True(account.Remove("token"));
        await File.WriteAllTextAsync(accountFile, account.ToJsonString());

        using var again = new BackendConnection(_fixture.Server.BaseAddress, folder);
        Assert.True((await again.SignInAsync()).IsSuccess);

        Assert.Equal(player, again.PlayerId);
        Assert.Equal(player, await _fixture.Server.Tokens.ValidateAsync(again.Token));
        // A missing token is not damage: the file is renewed in place and no copy is set aside.
        Assert.Empty(Directory.GetFiles(folder, "*.bad*"));
        Assert.Contains(again.Token!, await File.ReadAllTextAsync(accountFile), StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_full_disk_keeps_the_old_account_file_and_leaves_no_temporary_behind()
    {
        var folder = _fixture.NewFolder();
        using (var first = new BackendConnection(_fixture.Server!.BaseAddress, folder))
        {
            Assert.True((await first.SignInAsync()).IsSuccess);
        }
        var accountFile = Directory.GetFiles(folder, "backend-account-*.json").Single();
        var account = System.Text.Json.Nodes.JsonNode.Parse(await File.ReadAllTextAsync(accountFile))!.AsObject();
        // Without a token the next sign-in has to renew, and so has to write the file.
        account.Remove("token");
        var before = account.ToJsonString();
        await File.WriteAllTextAsync(accountFile, before);

        // The renewal's new token cannot be written down.
        using var full = new BackendConnection(_fixture.Server.BaseAddress, folder) { AccountStreamWrapper = stream => new FullDisk(stream) };
        // Sign-in reports failure even though the server can be reached, because the new token
        // could not be saved.
        Assert.False((await full.SignInAsync()).IsSuccess);

        Assert.Empty(Directory.GetFiles(folder, "*.tmp"));
        // The old content must survive unchanged, since it holds the credential that the next
        // attempt needs.
        Assert.Equal(before, await File.ReadAllTextAsync(accountFile));
        using var later = new BackendConnection(_fixture.Server.BaseAddress, folder);
        Assert.True((await later.SignInAsync()).IsSuccess);
        // With a working disk the same file still signs in as the same player, so the failed
        // attempt did not use up the credential.
        Assert.Equal((string?)account["playerId"], later.PlayerId);
    }

    /// <summary>A file stream on a disk with no room left: the file exists, no byte goes in.</summary>
    private sealed class FullDisk(Stream inner) : Stream
    {
        public override bool CanRead => false;

        public override bool CanSeek => false;

        /// <summary>
        /// True, so that the failure comes from the write itself and not from an earlier check that
        /// the stream is writable.
        /// </summary>
        public override bool CanWrite => true;

        public override long Length => inner.Length;

        public override long Position { get => inner.Position; set => throw new NotSupportedException(); }

        public override void Flush() => inner.Flush();

        public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

        public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

        public override void SetLength(long value) => throw new NotSupportedException();

        /// <summary>
        /// The base class's WriteAsync overloads end in this method as well, so asynchronous
        /// writers meet the same error.
        /// </summary>
        public override void Write(byte[] buffer, int offset, int count) => throw new IOException("No space left on device");

        public override void Write(ReadOnlySpan<byte> buffer) => throw new IOException("No space left on device");
    }

    /// <summary>
    /// Time stands still until Advance moves it. Only GetUtcNow is replaced: timers and timestamps
    /// taken from this provider still follow the real system clock.
    /// </summary>
    private sealed class ManualClock : TimeProvider
    {
        private DateTimeOffset _now = new(2030, 1, 1, 12, 0, 0, TimeSpan.Zero);

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
