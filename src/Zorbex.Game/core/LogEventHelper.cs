using Zorbex.Engine.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Services.Analytics;
using Zorbex.Services.Backend;

namespace Zorbex.Game.Core;

/// <summary>
/// The analytics facade: one event with named parameters goes to the cloud analytics and the engine's
/// analytics, each switched by the design data. Analytics never interrupts a feature: every failure is
/// swallowed.
/// </summary>
public sealed class LogEventHelper : Behaviour
{
    public static LogEventHelper? instance;

    /// <summary>The cloud analytics; when none is assigned, the analytics of the run's back end services.</summary>
    public static IAnalytics? cloudAnalytics;

    private static IAnalytics? Cloud => cloudAnalytics ?? BackendServices.Current?.Analytics;

    /// <summary>The engine's analytics; none on the desktop unless the host gives one.</summary>
    public static IEngineAnalytics? engineAnalytics;

    protected override void Awake() => instance = this;

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>
    /// Sends one event with parameters. Values of a kind the cloud does not know are left out there. Both outputs
    /// read the table during the call only, so a caller may keep one and fill it again for its next event.
    /// </summary>
    public static void LogEvent(string eventName, Dictionary<string, object> parameters, float sumVal = 0f)
    {
        _ = sumVal;
        try
        {
            var meta = MetaDataManager.instance;
            if (meta?.firebaseEventLogEnabled ?? true)
            {
                // The cloud's copy of the values in a table kept for the next event (a new one for an event sent
                // while another is being sent), as the cloud reads it during the call only.
                var converted = t_converted ?? new Dictionary<string, object>(parameters.Count);
                t_converted = null;
                try
                {
                    converted.Clear();
                    foreach (var (key, value) in parameters)
                    {
                        object? slot = value switch
                        {
                            int i => boxedLong(i),
                            long l => l,
                            float f => (double)f,
                            double d => d,
                            string s => s,
                            _ => null,
                        };
                        if (slot is not null) converted[key] = slot;
                    }
                    Cloud?.LogEvent(eventName, converted);
                }
                finally
                {
                    converted.Clear();
                    t_converted = converted;
                }
            }
            if (meta?.unityEventLogEnabled ?? true) engineAnalytics?.CustomEvent(eventName, parameters);
        }
        catch (Exception)
        {
            // Analytics must never break the feature that reports.
        }
    }

    // Events come from the game thread and from back-end replies: a table for each thread.
    [ThreadStatic] private static Dictionary<string, object>? t_converted;

    // The cloud counts in longs: the small ones boxed once, shared by every event (nobody writes to a box).
    private static readonly object[] s_longs = Enumerable.Range(0, BoxedInts.Kept).Select(static i => (object)(long)i).ToArray();

    private static object boxedLong(int value) => (uint)value < (uint)s_longs.Length ? s_longs[value] : (long)value;

    /// <summary>Sends one event without parameters to both outputs, whatever the switches say.</summary>
    public static void LogEvent(string eventName, float sumVal = 0f)
    {
        _ = sumVal;
        try
        {
            Cloud?.LogEvent(eventName);
            engineAnalytics?.CustomEvent(eventName);
        }
        catch (Exception)
        {
            // Analytics must never break the feature that reports.
        }
    }

    /// <summary>An event without parameters straight to the cloud analytics (design-data failures).</summary>
    internal static void logCloudEvent(string eventName)
    {
        try
        {
            Cloud?.LogEvent(eventName);
        }
        catch (Exception)
        {
            // As above.
        }
    }

    /// <summary>A cloud analytics user property; set by the features that own them, whatever the switches say.</summary>
    public static void setUserProperty(string name, string value)
    {
        try
        {
            Cloud?.SetUserProperty(name, value);
        }
        catch (Exception)
        {
            // As above.
        }
    }
}
