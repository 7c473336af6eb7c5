namespace Zorbex.Services.RemoteConfig;

/// <summary>The engine-side remote settings: text values by key with completion notices, on the game thread.</summary>
public interface IEngineRemoteSettings
{
    /// <summary>Values arrived: whether they came from the server, whether they changed, the server's response code.</summary>
    event Action<bool, bool, int>? Completed;

    event Action? Updated;

    string GetString(string key, string defaultValue);
}
