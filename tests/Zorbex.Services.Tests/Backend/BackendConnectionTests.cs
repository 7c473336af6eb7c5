using Zorbex.Services.Backend;

namespace Zorbex.Services.Tests.Backend;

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

        using var second = new BackendConnection(_fixture.Server.BaseAddress, folder);
        Assert.True((await second.SignInAsync()).IsSuccess);
        Assert.Equal(first.PlayerId, second.PlayerId);

        // The token other servers of this back end (the room server) check names the same player.
        Assert.Equal(first.PlayerId, await _fixture.Server.Tokens.ValidateAsync(second.Token));

        using var elsewhere = new BackendConnection(_fixture.Server.BaseAddress, _fixture.NewFolder());
        await elsewhere.SignInAsync();
        Assert.NotEqual(first.PlayerId, elsewhere.PlayerId);
        if (!OperatingSystem.IsWindows())
        {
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
        await File.WriteAllTextAsync(accountFile, "{\"playerId\":\"gone\",\"token\":\"forged\"}");

        using var again = new BackendConnection(_fixture.Server.BaseAddress, folder);
        Assert.True((await again.SignInAsync()).IsSuccess);
        Assert.NotEqual("gone", again.PlayerId);
    }

    [Fact]
    public async Task A_back_end_whose_store_was_reset_while_running_gets_a_new_sign_in_and_the_call_goes_through()
    {
        var port = _fixture.Server!.HttpPort;
        var device = _fixture.NewDevice();
        Assert.True((await _fixture.GameThread.PumpAsync(device.Functions.CallAsync("checkConnection"))).IsSuccess);
        var before = device.Connection.PlayerId;

        await _fixture.Server.DisposeAsync();
        await using var fresh = await Zorbex.Server.BackendServer.StartAsync(new Zorbex.Server.BackendServerOptions { HttpPort = port, SntpPort = null, DataFolder = _fixture.NewFolder() });
        var result = await _fixture.GameThread.PumpAsync(device.Functions.CallAsync("logGameData", new Dictionary<string, object?> { ["gameData"] = "{}" }));

        Assert.True(result.IsSuccess, result.ErrorMessage);
        Assert.NotEqual(before, device.Connection.PlayerId);
        Assert.True(await fresh.Tokens.PlayerExistsAsync(device.Connection.PlayerId!));
    }

    [Fact]
    public async Task No_back_end_is_a_failed_result_not_an_exception()
    {
        using var connection = new BackendConnection(new Uri($"http://127.0.0.1:{ClientFixture.ClosedPort()}"), _fixture.NewFolder());
        var result = await connection.SignInAsync();
        Assert.Equal(ServiceStatus.Failed, result.Status);
        Assert.False(connection.IsSignedIn);
    }
}
