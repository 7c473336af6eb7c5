namespace Zorbex.Services.RemoteConfig;

/// <summary>
/// Remote configuration: built-in defaults, values fetched from the back end, and an activation
/// step that puts fetched values in force. Every completion comes back on the game thread.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Raised on the game thread when a fetch ends, successful or not.</summary>
    event Action<ServiceResult>? FetchCompleted;

    /// <summary>Raised on the game thread when an activation ends; the flag says whether values changed.</summary>
    event Action<bool>? Activated;

    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches unless values younger than <paramref name="cacheExpiration"/> are at hand. A failure keeps what is in force.</summary>
    Task<ServiceResult> FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default);

    Task<bool> ActivateAsync();

    ConfigValue GetValue(string key);

    IReadOnlyCollection<string> Keys { get; }
}
