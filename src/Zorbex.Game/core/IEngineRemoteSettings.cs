namespace Zorbex.Game.Core;

/// <summary>The engine-side remote settings: text values by key with completion notices.</summary>
public interface IEngineRemoteSettings
{
    /// <summary>Values arrived: whether they came from the server, whether they changed, the server's response code.</summary>
    event Action<bool, bool, int>? Completed;

    event Action? Updated;

    string GetString(string key, string defaultValue);
}
