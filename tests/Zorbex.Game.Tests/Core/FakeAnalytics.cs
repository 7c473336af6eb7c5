using Zorbex.Services.Analytics;

namespace Zorbex.Game.Tests.Core;

/// <summary>Records what reaches the cloud analytics; can be told to throw.</summary>
internal sealed class FakeAnalytics : IAnalytics
{
    public readonly List<(string Name, IReadOnlyDictionary<string, object>? Parameters)> Events = new();
    public readonly List<(string Name, string Value)> Properties = new();
    public bool Throw;

    public void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null)
    {
        if (Throw) throw new InvalidOperationException("analytics down");
        // A copy: the table is the caller's to fill again once the call returns.
        Events.Add((name, parameters is null ? null : new Dictionary<string, object>(parameters)));
    }

    public void SetUserProperty(string name, string value) => Properties.Add((name, value));

    public Task FlushAsync() => Task.CompletedTask;
}

/// <summary>Records what reaches the engine's analytics.</summary>
internal sealed class FakeEngineAnalytics : IEngineAnalytics
{
    public readonly List<(string Name, IDictionary<string, object>? Parameters)> Events = new();

    public void CustomEvent(string name, IDictionary<string, object> parameters) => Events.Add((name, new Dictionary<string, object>(parameters)));

    public void CustomEvent(string name) => Events.Add((name, null));
}
