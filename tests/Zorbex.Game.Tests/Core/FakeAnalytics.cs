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
        Events.Add((name, parameters));
    }

    public void SetUserProperty(string name, string value) => Properties.Add((name, value));

    public Task FlushAsync() => Task.CompletedTask;
}

/// <summary>Records what reaches the engine's analytics.</summary>
internal sealed class FakeEngineAnalytics : IEngineAnalytics
{
    public readonly List<(string Name, IDictionary<string, object>? Parameters)> Events = new();

    public void CustomEvent(string name, IDictionary<string, object> parameters) => Events.Add((name, parameters));

    public void CustomEvent(string name) => Events.Add((name, null));
}
