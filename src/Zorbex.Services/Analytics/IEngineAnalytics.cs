namespace Zorbex.Services.Analytics;

/// <summary>The engine-side analytics output: custom events with their parameters as given.</summary>
public interface IEngineAnalytics
{
    void CustomEvent(string name, IDictionary<string, object> parameters);

    void CustomEvent(string name);
}
