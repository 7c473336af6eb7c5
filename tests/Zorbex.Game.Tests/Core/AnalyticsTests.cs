/*
 * Checks how LogEventHelper hands events to its two outputs, the cloud and the engine, and how the
 * remote settings helper records an experiment marker. The constructor puts recording fakes into
 * the helper's static outputs, the tests log through the static methods, and the assertions read
 * what each fake received. Because those outputs are shared static state, the setup is repeated
 * for each test and the statics are reset again at the end. One test swaps in an output that logs
 * an event of its own while another is being sent.
 */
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
        // One value of each type: for the cloud the int 3 becomes the long 3 and the float 1.5 the
        // double 1.5, long, double and string stay as they are, and the bool is left out.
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
        // The engine's output gets the full set, with the bool still in it and the int still an
        // int.
        Assert.Equal(parameters, Assert.Single(_engine.Events).Parameters);
    }

    // The cloud's values go in a table kept from one event to the next: each event has its own values and keys only,
    // and one sent from inside another's call (an analytics output that reports) gets a table of its own.
    [Fact]
    public void EachEventReachesTheCloudWithItsOwnValuesOnly()
    {
        LogEventHelper.LogEvent("kill", new Dictionary<string, object> { ["type"] = "scrap", ["count"] = 12, ["extra"] = 1.5f });
        LogEventHelper.LogEvent("pickup", new Dictionary<string, object> { ["type"] = "none", ["count"] = 5000 });
        // The outer event's table is still in use when the inner event is filled in, which is the
        // case where one shared table would be overwritten.
        var nested = new NestingAnalytics(_cloud);
        LogEventHelper.cloudAnalytics = nested;
        LogEventHelper.LogEvent("outer", new Dictionary<string, object> { ["count"] = 1 });

        // The outer event is missing from this list because the nesting output does not forward
        // it. The pickup entry has no "extra" key, which shows that nothing is left over from the
        // kill event before it.
        Assert.Equal(
            [
                ("kill", new Dictionary<string, object> { ["type"] = "scrap", ["count"] = 12L, ["extra"] = 1.5 }),
                ("pickup", new Dictionary<string, object> { ["type"] = "none", ["count"] = 5000L }),
                ("inner", new Dictionary<string, object> { ["count"] = 2L }),
            ],
            _cloud.Events.Select(e => (e.Name, new Dictionary<string, object>(e.Parameters!))));
        // Had the inner event reused the outer one's table, this would read 2.
        Assert.Equal(new Dictionary<string, object> { ["count"] = 1L }, nested.OuterAfterInner);
    }

    // Reports an event of its own while the first is being sent, then reads the first's table again.
    private sealed class NestingAnalytics(FakeAnalytics inner) : Zorbex.Services.Analytics.IAnalytics
    {
        public Dictionary<string, object>? OuterAfterInner;

        public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
        {
            if (name != "outer")
            {
                inner.LogEvent(name, parameters);
                return;
            }
            // From here the helper sends straight to the wrapped fake, so the inner event does not
            // come back through this class.
            LogEventHelper.cloudAnalytics = inner;
            LogEventHelper.LogEvent("inner", new Dictionary<string, object> { ["count"] = 2 });
            OuterAfterInner = new Dictionary<string, object>(parameters!);
        }

        public void SetUserProperty(string name, string value) { }

        public Task FlushAsync() => Task.CompletedTask;
    }

    /// <summary>
    /// The first letter switches the cloud and the second the engine, so "n,y" gives no cloud event
    /// and one engine event. The event without parameters must reach both in each of the four
    /// cases.
    /// </summary>
    [Theory]
    [InlineData("y,y", 1, 1)]
    [InlineData("n,y", 0, 1)]
    [InlineData("y,n", 1, 0)]
    [InlineData("n,n", 0, 0)]
    public void TheDesignSwitchesGateTheEventWithParametersButNotTheOneWithout(string eventLogs, int toCloud, int toEngine)
    {
        // The meta is not passed to the helper, which finds the switches through shared state, so
        // they must be parsed before the first event is logged.
        var meta = GameStatics.NewMeta();
        meta.parseEventLogs(eventLogs);

        LogEventHelper.LogEvent("WithParams", new Dictionary<string, object> { ["k"] = 1 }, 0f);
        Assert.Equal(toCloud, _cloud.Events.Count);
        Assert.Equal(toEngine, _engine.Events.Count);

        // The last entry is checked, not the count, because with "y" the event with parameters is
        // already in the list.
        LogEventHelper.LogEvent("NoParams", 0f);
        Assert.Equal("NoParams", _cloud.Events[^1].Name);
        Assert.Equal("NoParams", _engine.Events[^1].Name);
    }

    [Fact]
    public void AFailingBackEndNeverReachesTheCaller()
    {
        // The test passes only if neither call lets the exception out. The empty engine list also
        // shows the order: the cloud is called first, and its failure ends the call before the
        // engine's turn.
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
        // Runs a frame so that the helper is started before the settings complete; events raised
        // with no subscriber would be lost.
        _host.Step();

        settings.Complete();
        // With a new marker in place, a second recording would add an entry with "B" and break the
        // single-entry check below.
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

        /// <summary>
        /// Only the marker's key has a value here; other keys get the caller's default.
        /// </summary>
        public string GetString(string key, string defaultValue) => key == "expMarker" ? Marker : defaultValue;
    }
}
