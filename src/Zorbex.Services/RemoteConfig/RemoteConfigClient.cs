/*
 * Holds three sets of text values: the defaults, the active ones, and the last fetched ones, which
 * GetValue does not see until they are activated. FetchAsync fills the fetched set, ActivateAsync
 * makes it the active one, and GetValue looks in the active set before the defaults. One lock
 * guards the sets and the fetch time, and each set is replaced as a whole, not edited. Results and
 * events go out through the service context, outside the lock.
 */
using System.Globalization;
using System.Net.Http.Json;
using System.Text.Json;
using Zorbex.Protocol.Backend;
using Zorbex.Services.Backend;

namespace Zorbex.Services.RemoteConfig;

/// <summary>Remote configuration over the back end's configuration route.</summary>
public sealed class RemoteConfigClient : IRemoteConfig
{
    private readonly BackendConnection _connection;
    private readonly ServiceContext _context;
    private readonly TimeProvider _clock;
    private readonly Lock _gate = new();
    private Dictionary<string, string> _defaults = new(StringComparer.Ordinal);
    private Dictionary<string, string> _active = new(StringComparer.Ordinal);
    private Dictionary<string, string>? _fetched;
    private DateTimeOffset _fetchedAt = DateTimeOffset.MinValue;

    public RemoteConfigClient(BackendConnection connection, ServiceContext context, TimeProvider? clock = null)
    {
        _connection = connection;
        _context = context;
        _clock = clock ?? TimeProvider.System;
    }

    public event Action<ServiceResult>? FetchCompleted;

    public event Action<bool>? Activated;

    public IReadOnlyCollection<string> Keys
    {
        get
        {
            lock (_gate)
            {
                // Union is lazy, so ToList must run inside the lock; a key in both sets is listed
                // once.
                return _defaults.Keys.Union(_active.Keys).ToList();
            }
        }
    }

    public Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults)
    {
        // The text does not depend on the machine's culture, so 1.5 becomes "1.5" everywhere; a
        // null value becomes empty text.
        var texts = defaults.ToDictionary(p => p.Key, p => Convert.ToString(p.Value, CultureInfo.InvariantCulture) ?? "", StringComparer.Ordinal);
        lock (_gate)
        {
            _defaults = texts;
        }
        return _context.Deliver(Task.FromResult(true));
    }

    public Task<ServiceResult> FetchAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken = default) =>
        _context.Deliver(FetchCoreAsync(cacheExpiration, cancellationToken));

    public Task<bool> ActivateAsync()
    {
        bool changed;
        lock (_gate)
        {
            // Compared before the swap. _fetched is kept afterwards, so its age still counts for
            // later fetches, and a second activation without a new fetch compares the set with
            // itself and reports false.
            changed = _fetched is not null && !SameValues(_fetched, _active);
            if (_fetched is not null)
            {
                _active = _fetched;
            }
        }
        var result = _context.Deliver(Task.FromResult(changed));
        _context.Raise(() => Activated?.Invoke(changed));
        return result;
    }

    public ConfigValue GetValue(string key)
    {
        lock (_gate)
        {
            if (_active.TryGetValue(key, out var remote))
            {
                return new ConfigValue(remote, ConfigValueSource.Remote);
            }
            return _defaults.TryGetValue(key, out var fallback)
                ? new ConfigValue(fallback, ConfigValueSource.Default)
                : new ConfigValue("", ConfigValueSource.Static);
        }
    }

    private async Task<ServiceResult> FetchCoreAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken)
    {
        var result = await FetchFromServerAsync(cacheExpiration, cancellationToken).ConfigureAwait(false);
        // Raised for a cache hit too, since that also returns a result.
        _context.Raise(() => FetchCompleted?.Invoke(result));
        return result;
    }

    private async Task<ServiceResult> FetchFromServerAsync(TimeSpan cacheExpiration, CancellationToken cancellationToken)
    {
        lock (_gate)
        {
            // Values ten minutes old satisfy an expiration of one hour; TimeSpan.Zero asks the
            // server again, as an age of 0 is not below 0.
            if (_fetched is not null && _clock.GetUtcNow() - _fetchedAt < cacheExpiration)
            {
                return ServiceResult.Success;
            }
        }
        try
        {
            using var request = new HttpRequestMessage(HttpMethod.Get, BackendRoutes.RemoteConfig);
            using var response = await _connection.SendAsync(request, cancellationToken).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
            {
                return ServiceResult.Fail($"remote configuration answered {(int)response.StatusCode}");
            }
            var reply = await response.Content.ReadFromJsonAsync<RemoteConfigReply>(BackendJson.Options, cancellationToken).ConfigureAwait(false);
            lock (_gate)
            {
                // An empty reply body value (null) stores an empty set; activating it drops the
                // remote values, and lookups fall back to the defaults.
                _fetched = new Dictionary<string, string>(reply?.Values ?? [], StringComparer.Ordinal);
                _fetchedAt = _clock.GetUtcNow();
            }
            return ServiceResult.Success;
        }
        catch (OperationCanceledException) when (cancellationToken.IsCancellationRequested)
        {
            return ServiceResult.Cancel();
        }
        catch (Exception exception) when (exception is HttpRequestException or OperationCanceledException or JsonException or IOException)
        {
            // A failure leaves _fetched and its time untouched; a timeout the caller did not ask
            // for ends here, not as a cancel.
            return ServiceResult.Fail(exception.Message);
        }
    }

    /// <summary>
    /// With equal counts, finding each pair of a in b is enough, as b then has no room for an extra
    /// key.
    /// </summary>
    private static bool SameValues(Dictionary<string, string> a, Dictionary<string, string> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);
}
