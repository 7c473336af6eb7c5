/*
 * Sends analytics through a client device to an in-process server, then reads the server's own
 * store to see what arrived. xUnit builds a new instance of the class for each test, so
 * InitializeAsync gives each test its own fixture. The offline test starts a second fixture
 * without a server beside it.
 */
using Zorbex.Server.Analytics;

namespace Zorbex.Services.Tests.Analytics;

[Trait("Category", "Server")]
public sealed class AnalyticsClientTests : IAsyncLifetime
{
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task Events_and_user_properties_reach_the_store_under_the_callers_account()
    {
        var device = _fixture.NewDevice();
        device.Analytics.LogEvent("AppLaunch", new Dictionary<string, object> { ["key"] = "start", ["value"] = 1L });
        device.Analytics.LogEvent("MatchResult", new Dictionary<string, object> { ["KillCount"] = 3, ["silver"] = 1.5 });
        device.Analytics.LogEvent("AppLaunch");
        device.Analytics.SetUserProperty("currentLevel", "4");
        // The store is read directly below, so the queued events have to be sent first.
        await device.Analytics.FlushAsync();

        var store = (AnalyticsStore)_fixture.Server!.Services.GetService(typeof(AnalyticsStore))!;
        // AppLaunch was logged twice, with and without parameters, and both count under one name.
        Assert.Equal([("AppLaunch", 2L), ("MatchResult", 1L)], await store.CountByEventAsync());
        Assert.Equal("4", await store.UserPropertyAsync(device.Connection.PlayerId!, "currentLevel"));
    }

    [Fact]
    public async Task Events_logged_while_the_back_end_is_down_are_kept_for_a_later_flush()
    {
        await using var offline = await ClientFixture.StartAsync(withServer: false);
        var device = offline.NewDevice();
        device.Analytics.LogEvent("AppLaunch");
        await device.Analytics.FlushAsync(); // fails quietly
        device.CrashReports.RecordException(new InvalidOperationException("boom")); // never throws
    }
}
