/*
 * Covers the three stages of remote config: defaults are set, a fetch brings values in, and
 * activation puts them in force. The tests change what the server answers by rewriting its config
 * file, then pump the client's tasks on the game thread. They also cover a fetch without a server
 * and the reuse of an earlier fetch that is still young enough.
 */
using Zorbex.Server.RemoteConfig;
using Zorbex.Services.RemoteConfig;

namespace Zorbex.Services.Tests.RemoteConfig;

[Trait("Category", "Server")]
public sealed class RemoteConfigClientTests : IAsyncLifetime
{
    /// <summary>
    /// Mixed value types are deliberate input: the integer 15 is read back as the string "15".
    /// </summary>
    private static readonly Dictionary<string, object> Defaults = new()
    {
        ["lastVersion"] = "1.0",
        ["MinVicForAssault"] = 15,
        ["connPrms"] = "10|5|7|auto|n",
    };

    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    /// <summary>
    /// Asks the running server's services for the path, so it can be read only after
    /// InitializeAsync has set a fixture that has a server.
    /// </summary>
    private string ConfigFile => ((RemoteConfigFile)_fixture.Server!.Services.GetService(typeof(RemoteConfigFile))!).FilePath;

    [Fact]
    public async Task Server_values_override_defaults_once_activated()
    {
        // MinVicForAssault collides with a default and must replace it, while lastVersion is left
        // out so that its default must survive.
        await File.WriteAllTextAsync(ConfigFile, "{\"MinVicForAssault\": \"20\", \"extra\": \"x\"}");
        var config = _fixture.NewDevice().RemoteConfig;
        var notices = new List<string>();
        config.FetchCompleted += r => notices.Add("fetch " + r.Status);
        config.Activated += changed => notices.Add("activated " + changed);
        // ContinueWith turns the task into one with a result, which PumpAsync can return.
        await _fixture.GameThread.PumpAsync(config.SetDefaultsAsync(Defaults).ContinueWith(_ => true));

        var fetched = await _fixture.GameThread.PumpAsync(config.FetchAsync(TimeSpan.Zero));
        Assert.Equal(new ConfigValue("15", ConfigValueSource.Default), config.GetValue("MinVicForAssault")); // fetched, not yet in force
        var changed = await _fixture.GameThread.PumpAsync(config.ActivateAsync());
        // Notices are queued to the game thread, so the queue is drained before the list is
        // compared.
        _fixture.GameThread.RunPending();

        Assert.True(fetched.IsSuccess);
        Assert.True(changed);
        Assert.Equal(new ConfigValue("20", ConfigValueSource.Remote), config.GetValue("MinVicForAssault"));
        // The server sent the string "20"; LongValue parses it to the number 20.
        Assert.Equal(20, config.GetValue("MinVicForAssault").LongValue);
        Assert.Equal(new ConfigValue("1.0", ConfigValueSource.Default), config.GetValue("lastVersion"));
        // A key found in neither the server's values nor the defaults still yields a value, marked
        // Static, instead of failing.
        Assert.Equal(ConfigValueSource.Static, config.GetValue("missing").Source);
        Assert.Equal(["fetch Succeeded", "activated True"], notices);
    }

    [Fact]
    public async Task A_failed_fetch_still_completes_with_the_defaults_in_force()
    {
        await using var offline = await ClientFixture.StartAsync(withServer: false);
        var config = offline.NewDevice().RemoteConfig;
        ServiceResult? notice = null;
        config.FetchCompleted += r => notice = r;
        await offline.GameThread.PumpAsync(config.SetDefaultsAsync(Defaults).ContinueWith(_ => true));

        // The failure arrives as a status on the result, so awaiting the fetch does not throw.
        var fetched = await offline.GameThread.PumpAsync(config.FetchAsync(TimeSpan.Zero));
        var changed = await offline.GameThread.PumpAsync(config.ActivateAsync());
        offline.GameThread.RunPending();

        Assert.Equal(ServiceStatus.Failed, fetched.Status);
        Assert.Equal(ServiceStatus.Failed, notice!.Status);
        // Nothing was fetched, so activation has nothing to apply and reports no change.
        Assert.False(changed);
        Assert.Equal("10|5|7|auto|n", config.GetValue("connPrms").StringValue);
        Assert.Equal(ConfigValueSource.Default, config.GetValue("connPrms").Source);
    }

    [Fact]
    public async Task A_fetch_within_the_cache_age_does_not_ask_the_server_again()
    {
        await File.WriteAllTextAsync(ConfigFile, "{\"lastVersion\": \"2.0\"}");
        var config = _fixture.NewDevice().RemoteConfig;
        await _fixture.GameThread.PumpAsync(config.FetchAsync(TimeSpan.Zero));
        await File.WriteAllTextAsync(ConfigFile, "{\"lastVersion\": \"3.0\"}");

        // The earlier fetch is seconds old, well within one hour, so the 2.0 it brought is kept
        // although the file now says 3.0.
        await _fixture.GameThread.PumpAsync(config.FetchAsync(TimeSpan.FromHours(1)));
        await _fixture.GameThread.PumpAsync(config.ActivateAsync());
        Assert.Equal("2.0", config.GetValue("lastVersion").StringValue);

        // A maximum age of zero accepts no earlier fetch, which forces a new request and brings
        // 3.0.
        await _fixture.GameThread.PumpAsync(config.FetchAsync(TimeSpan.Zero));
        await _fixture.GameThread.PumpAsync(config.ActivateAsync());
        Assert.Equal("3.0", config.GetValue("lastVersion").StringValue);
    }
}
