using Zorbex.Engine.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Server.RemoteConfig;
using Zorbex.Services.Analytics;

namespace Zorbex.Game.Tests.Core;

/// <summary>
/// The start-up on a real back end, as the app runs it: what the start scene hands to the managers,
/// and what the home scene starts, reaches the running game.
/// </summary>
[Trait("Category", "Server")]
public sealed class StartupWiringTests() : BackendGameTest("wiring")
{
    private void Serve(string json) =>
        File.WriteAllText(((RemoteConfigFile)Server.Services.GetService(typeof(RemoteConfigFile))!).FilePath, json);

    private static bool AtHome(StartupFixture f) => f.InScene("HomeScene") && UsrDbManager.instance is not null;

    [Fact]
    public void AtHomeTheServersValuesApplyAndSwitchTheEngineAnalyticsWhichTheStartFed()
    {
        Serve("""{ "rbtPrms": "1|6#2#4#6#77#50#100#y", "EventLogs": "y,n", "expMarker": "B7" }""");
        using var f = new StartupFixture(backend: Server);
        var loads = 0;
        var metaBeforeLoad = false;
        UsrDbManager.onLoadSuccess += () =>
        {
            loads++;
            metaBeforeLoad = MetaDataManager.instance?.powerupRefillDamageSpeed == 77;
        };
        f.Start();
        var meta = MetaDataManager.instance!;
        // Nothing remote before home: the start runs on the values at creation.
        Assert.Equal(500, meta.powerupRefillDamageSpeed);

        Assert.True(f.RunUntil(() => AtHome(f) && meta.powerupRefillDamageSpeed == 77, 60), "the server's value never applied");
        Assert.Equal(50, meta.powerupRefillKillSpeed);
        Assert.Equal("1.0.0", meta.metaVersion); // the design text follows the keys
        // The record's full load waits for the design data.
        Assert.True(f.RunUntil(() => loads > 0 && metaBeforeLoad, 60));

        // The engine's analytics is the run's own output: the start's events reached it beside the cloud.
        var engine = Assert.IsType<DesktopEngineAnalytics>(LogEventHelper.engineAnalytics);
        Assert.Same(f.Services!.EngineAnalytics, engine);
        Assert.Equal(1, f.EventCount("AppLaunch", "FirstRunDate"));
        // Now the server has switched the engine's output off: the cloud alone hears later events.
        Assert.False(meta.unityEventLogEnabled);
        LogEventHelper.LogEvent("AfterSwitch", new Dictionary<string, object> { ["n"] = 1 });
        Assert.Equal(1, f.EventCount("AfterSwitch"));
        engine.Flush();
        var stored = DesktopEngineAnalytics.ReadStored(Path.Combine(f.Host.DataFolder, "services")).Select(e => e.Name).ToList();
        Assert.Contains("AppLaunch", stored);
        Assert.Contains("GoogleLoginSuccess", stored);
        Assert.DoesNotContain("AfterSwitch", stored);

        // The engine's remote settings deliver the experiment marker, recorded once as a user property.
        Assert.True(f.RunUntil(() => f.Analytics.Properties.Contains(("ExpMarker", "B7")), 60));
        Assert.Equal(1, Prefs.GetInt(UnityRemoteSettingsHelper.ExpMarkerSetKey));
    }

    [Fact]
    public void GoldEarnedAndSpentReachTheRunsAttributionService()
    {
        using var f = new StartupFixture(backend: Server);
        f.Start();
        Assert.True(f.RunUntil(() => AtHome(f), 60));
        // The first run's event, then the starting gold of the new record.
        Assert.Equal(["f1rst0", UsrDbManager.goldEarnedEventToken], f.Attribution.Tokens);
        f.Attribution.Tokens.Clear();

        f.Db.setEarnedGold(25, "test");
        f.Db.spendGold(10, "test");
        f.Db.setEarnedCredit(100, "test"); // silver has no attribution event

        Assert.Equal([UsrDbManager.goldEarnedEventToken, UsrDbManager.goldSpentEventToken], f.Attribution.Tokens);
    }
}
