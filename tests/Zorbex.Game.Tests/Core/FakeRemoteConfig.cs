/*
 * Keeps a remote configuration in memory, so that a test can control each stage of an update. A
 * test fills Server; FetchAsync only reports an outcome, and ActivateAsync copies Server into the
 * active values. GetValue looks at the active values first, then the defaults, then returns an
 * empty static value.
 */
using Zorbex.Services;
using Zorbex.Services.RemoteConfig;

namespace Zorbex.Game.Tests.Core;

/// <summary>A remote configuration whose server values, fetch and activation outcome a test chooses.</summary>
internal sealed class FakeRemoteConfig : IRemoteConfig
{
    private Dictionary<string, string> _defaults = new();
    private Dictionary<string, string> _active = new();

    public Dictionary<string, string> Server = new();
    public bool FailFetch;
    public bool FailActivate;
    public int Fetches;

    public event Action<ServiceResult>? FetchCompleted;
    public event Action<bool>? Activated;

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        // The invariant culture keeps 1.5 as "1.5" on any machine; a null value becomes an empty
        // string.
        _defaults = defaults.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, System.Globalization.CultureInfo.InvariantCulture) ?? "");
        return Task.CompletedTask;
    }

    // Answers complete at once, so the whole update runs inside the call that starts it.
    public Task<ServiceResult> FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default)
    {
        Fetches++;
        var result = FailFetch ? ServiceResult.Fail("server unreachable") : ServiceResult.Success;
        // The event fires before the task is returned, so handlers have finished by the time the
        // caller sees the result.
        FetchCompleted?.Invoke(result);
        return Task.FromResult(result);
    }

    public Task<bool> ActivateAsync()
    {
        // A failed activation is a faulted task, whereas a failed fetch is an ordinary result.
        if (FailActivate) return Task.FromException<bool>(new InvalidOperationException("activation failed"));
        // Copied, so later edits to Server stay hidden until the next activation; a key removed
        // from Server then falls back to its default.
        _active = new Dictionary<string, string>(Server);
        Activated?.Invoke(true);
        return Task.FromResult(true);
    }

    public ConfigValue GetValue(string key) =>
        _active.TryGetValue(key, out var v) ? new ConfigValue(v, ConfigValueSource.Remote)
        : _defaults.TryGetValue(key, out var d) ? new ConfigValue(d, ConfigValueSource.Default)
        : new ConfigValue("", ConfigValueSource.Static);

    public IReadOnlyCollection<string> Keys => _active.Keys.Concat(_defaults.Keys).Distinct().ToArray();

    public IReadOnlyDictionary<string, string> RegisteredDefaults => _defaults;
}
