/*
 * Checks the settings client that fetches by itself: no test here calls a fetch method, and
 * subscribing to its events is what sets the request going. One test serves a value from the
 * server's config file and records the order of the events; the other runs without a server and
 * expects the caller's defaults.
 */
using Zorbex.Server.RemoteConfig;

namespace Zorbex.Services.Tests.RemoteConfig;

[Trait("Category", "Server")]
public sealed class EngineRemoteSettingsClientTests : IAsyncLifetime
{
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync();

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public async Task The_first_listener_starts_the_fetch_and_hears_it_on_the_game_thread()
    {
        var file = ((RemoteConfigFile)_fixture.Server!.Services.GetService(typeof(RemoteConfigFile))!).FilePath;
        // The file has to be written before a listener is attached, because that starts the fetch.
        await File.WriteAllTextAsync(file, "{\"expMarker\": \"B7\"}");
        var settings = _fixture.NewDevice().EngineRemoteSettings;
        // Reading a value does not wait for the server: with nothing fetched, the caller's default
        // is returned.
        Assert.Equal("none", settings.GetString("expMarker", "none"));

        var heard = new List<string>();
        settings.Updated += () => heard.Add("updated");
        settings.Completed += (fromServer, changed, code) =>
        {
            Assert.True(_fixture.GameThread.IsOnGameThread);
            heard.Add($"completed {fromServer} {changed} {code} {settings.GetString("expMarker", "none")}");
        };
        await _fixture.GameThread.PumpUntilAsync(() => heard.Count == 2, 30_000);

        // Completed is heard before Updated although it was subscribed second, and B7 inside its
        // text shows that the new value is already readable in that handler.
        Assert.Equal(["completed True True 200 B7", "updated"], heard);
        Assert.Equal("", settings.GetString("other", ""));
    }

    [Fact]
    public async Task Without_an_answer_the_defaults_stand()
    {
        await using var offline = await ClientFixture.StartAsync(withServer: false);
        var settings = offline.NewDevice().EngineRemoteSettings;
        (bool, bool, int)? completed = null;
        settings.Completed += (fromServer, changed, code) => completed = (fromServer, changed, code);
        await offline.GameThread.PumpUntilAsync(() => completed is not null, 30_000);

        // With no server the event still fires, with code 0 and both flags false, so a waiting
        // caller is released.
        Assert.Equal((false, false, 0), completed);
        Assert.Equal("none", settings.GetString("expMarker", "none"));
    }
}
