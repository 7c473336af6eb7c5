using Zorbex.Services.Backend;

namespace Zorbex.Services.RemoteConfig;

/// <summary>
/// The engine's remote settings, served by the back end's configuration like the game's own values but
/// fetched and kept apart from them. The first listener to <see cref="Completed"/> starts the fetch,
/// so a listener that subscribes at its start never misses the answer; <see cref="Refresh"/> asks again.
/// </summary>
public sealed class EngineRemoteSettingsClient : IEngineRemoteSettings
{
    private readonly RemoteConfigClient _config;
    private Action<bool, bool, int>? _completed;
    private bool _started;

    public EngineRemoteSettingsClient(BackendConnection connection, ServiceContext context)
    {
        _config = new RemoteConfigClient(connection, context);
    }

    /// <summary>Raised on the game thread after each fetch: from the server, changed, and 200 or 0 for no answer.</summary>
    public event Action<bool, bool, int>? Completed
    {
        add
        {
            _completed += value;
            if (!_started)
            {
                Refresh();
            }
        }
        remove => _completed -= value;
    }

    /// <summary>Raised on the game thread after a fetch that changed the values.</summary>
    public event Action? Updated;

    public string GetString(string key, string defaultValue)
    {
        var value = _config.GetValue(key);
        return value.Source == ConfigValueSource.Remote ? value.StringValue : defaultValue;
    }

    /// <summary>Fetches and puts the values in force; the answer comes back on the game thread.</summary>
    public void Refresh()
    {
        _started = true;
        _ = RefreshAsync();
    }

    private async Task RefreshAsync()
    {
        var fetched = await _config.FetchAsync(TimeSpan.Zero);
        var changed = fetched.IsSuccess && await _config.ActivateAsync();
        _completed?.Invoke(fetched.IsSuccess, changed, fetched.IsSuccess ? 200 : 0);
        if (changed)
        {
            Updated?.Invoke();
        }
    }
}
