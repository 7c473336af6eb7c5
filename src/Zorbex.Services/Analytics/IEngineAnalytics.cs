namespace Zorbex.Services.Analytics;

/// <summary>The engine-side analytics output: custom events with their parameters as given.</summary>
public interface IEngineAnalytics
{
    /// <summary>The table is read during the call only: the caller may fill it again for its next event.</summary>
    void CustomEvent(string name, IDictionary<string, object> parameters);

    void CustomEvent(string name);
}
