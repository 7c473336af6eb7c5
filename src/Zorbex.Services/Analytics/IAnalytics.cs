namespace Zorbex.Services.Analytics;

/// <summary>Analytics events and user properties; sent in the background in small batches.</summary>
public interface IAnalytics
{
    /// <summary>
    /// Parameter values are integers, floating-point numbers or texts. The table is read during the call only (its
    /// values are copied): the caller may fill it again for its next event.
    /// </summary>
    void LogEvent(string name, IReadOnlyDictionary<string, object>? parameters = null);

    void SetUserProperty(string name, string value);

    Task FlushAsync();
}
