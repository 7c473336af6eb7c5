using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Services.RemoteConfig;

namespace Zorbex.Game.Tests.Core;

public class AnalyticsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly FakeAnalytics _cloud = new();
    private readonly FakeEngineAnalytics _engine = new();

    public AnalyticsTests()
    {
        GameStatics.Reset();
        LogEventHelper.cloudAnalytics = _cloud;
        LogEventHelper.engineAnalytics = _engine;
    }

    public void Dispose()
    {
        GameStatics.Reset();
        _host.Dispose();
    }

    [Fact]
    public void ParametersAreConvertedForTheCloudAndPassedUnchangedToTheEngine()
    {
        var parameters = new Dictionary<string, object> { ["i"] = 3, ["l"] = 4L, ["f"] = 1.5f, ["d"] = 2.5, ["s"] = "x", ["b"] = true };
        LogEventHelper.LogEvent("Match", parameters, 0f);

        var cloud = Assert.Single(_cloud.Events);
        Assert.Equal("Match", cloud.Name);
        Assert.Equal(3L, cloud.Parameters!["i"]);
        Assert.Equal(4L, cloud.Parameters["l"]);
        Assert.Equal(1.5, cloud.Parameters["f"]);
        Assert.Equal(2.5, cloud.Parameters["d"]);
        Assert.Equal("x", cloud.Parameters["s"]);
        Assert.False(cloud.Parameters.ContainsKey("b"));
        Assert.Same(parameters, Assert.Single(_engine.Events).Parameters);
    }

    [Theory]
    [InlineData("y,y", 1, 1)]
    [InlineData("n,y", 0, 1)]
    [InlineData("y,n", 1, 0)]
    [InlineData("n,n", 0, 0)]
    public void TheDesignSwitchesGateTheEventWithParametersButNotTheOneWithout(string eventLogs, int toCloud, int toEngine)
    {
        var meta = GameStatics.NewMeta();
        meta.parseEventLogs(eventLogs);

        LogEventHelper.LogEvent("WithParams", new Dictionary<string, object> { ["k"] = 1 }, 0f);
        Assert.Equal(toCloud, _cloud.Events.Count);
        Assert.Equal(toEngine, _engine.Events.Count);

        LogEventHelper.LogEvent("NoParams", 0f);
        Assert.Equal("NoParams", _cloud.Events[^1].Name);
        Assert.Equal("NoParams", _engine.Events[^1].Name);
    }

    [Fact]
    public void AFailingBackEndNeverReachesTheCaller()
    {
        _cloud.Throw = true;
        LogEventHelper.LogEvent("A", new Dictionary<string, object> { ["k"] = 1 }, 0f);
        LogEventHelper.LogEvent("B", 0f);
        Assert.Empty(_engine.Events);
    }

    [Fact]
    public void TheExperimentMarkerIsRecordedOnlyAtTheFirstCompletionOfAnInstallation()
    {
        var settings = new FakeRemoteSettings { Marker = "A" };
        UnityRemoteSettingsHelper.remoteSettings = settings;
        new GameObject("rs").AddComponent<UnityRemoteSettingsHelper>();
        _host.Step();

        settings.Complete();
        settings.Marker = "B";
        settings.Complete();

        Assert.Equal(("ExpMarker", "A"), Assert.Single(_cloud.Properties));
        Assert.Equal(1, Prefs.GetInt(UnityRemoteSettingsHelper.ExpMarkerSetKey));
    }

    private sealed class FakeRemoteSettings : IEngineRemoteSettings
    {
        public string Marker = "";

        public event Action<bool, bool, int>? Completed;
        public event Action? Updated;

        public void Complete()
        {
            Completed?.Invoke(true, true, 200);
            Updated?.Invoke();
        }

        public string GetString(string key, string defaultValue) => key == "expMarker" ? Marker : defaultValue;
    }
}
