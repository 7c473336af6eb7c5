namespace Zorbex.Services.Analytics;

/// <summary>Crash reports: a user id and custom keys sent along with every recorded exception.</summary>
public interface ICrashReports
{
    void SetUserId(string userId);

    void SetCustomKey(string key, string value);

    void RecordException(Exception exception);
}
