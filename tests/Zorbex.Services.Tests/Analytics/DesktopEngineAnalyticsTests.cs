/*
 * Tests the analytics engine that writes events to a file in the data folder, without any server.
 * Events go in through CustomEvent, Flush puts them on disk, and the static ReadStored reads them
 * back from the folder, so the assertions see what was really stored and not what the engine holds
 * in memory.
 */
using Zorbex.Services.Analytics;

namespace Zorbex.Services.Tests.Analytics;

public sealed class DesktopEngineAnalyticsTests : IAsyncLifetime
{
    private ClientFixture _fixture = null!;

    public async Task InitializeAsync() => _fixture = await ClientFixture.StartAsync(withServer: false);

    public async Task DisposeAsync() => await _fixture.DisposeAsync();

    [Fact]
    public void Events_are_kept_on_this_machine_with_their_parameters_as_given()
    {
        var device = _fixture.NewDevice();
        var engine = device.EngineAnalytics;
        engine.CustomEvent("MatchResult", new Dictionary<string, object> { ["kills"] = 3, ["won"] = true, ["time"] = 1.5f, ["version"] = new Version(1, 2) });
        engine.CustomEvent("AppLaunch");
        // JSON has no number for NaN, yet the event must still be stored; its name is checked
        // below.
        engine.CustomEvent("Odd", new Dictionary<string, object> { ["nan"] = float.NaN });
        ((DesktopEngineAnalytics)engine).Flush();

        var stored = DesktopEngineAnalytics.ReadStored(device.Context.DataFolder);
        Assert.Equal(["MatchResult", "AppLaunch", "Odd"], stored.Select(e => e.Name));
        var p = stored[0].Parameters;
        Assert.Equal(3, p.GetProperty("kills").GetInt32());
        Assert.True(p.GetProperty("won").GetBoolean());
        Assert.Equal(1.5, p.GetProperty("time").GetDouble());
        // A Version is no JSON primitive and comes back as its text.
        Assert.Equal("1.2", p.GetProperty("version").GetString());
    }

    [Fact]
    public void A_full_file_becomes_the_older_generation()
    {
        var folder = _fixture.NewFolder();
        using var engine = new DesktopEngineAnalytics(new ServiceContext(_fixture.GameThread.Post, folder), TimeSpan.FromHours(1));
        // One byte per character plus the newline leaves the file at MaxFileBytes + 1, already
        // over the limit before "Next" is written.
        File.WriteAllText(Path.Combine(folder, DesktopEngineAnalytics.FileName), new string('x', (int)DesktopEngineAnalytics.MaxFileBytes) + "\n");
        engine.CustomEvent("Next");
        engine.Flush();

        Assert.Equal(["Next"], DesktopEngineAnalytics.ReadStored(folder).Select(e => e.Name));
        // The filler was moved to the .old file, not thrown away.
        Assert.True(File.Exists(Path.Combine(folder, DesktopEngineAnalytics.FileName + ".old")));
    }
}
