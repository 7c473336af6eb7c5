using System.Threading.RateLimiting;

namespace Zorbex.Server.Chat;

/// <summary>
/// Who is connected, which channels each connection is on and whom it watches. Deliveries are sent to
/// the connections listed here (not to hub groups), so a connection taken off a channel gets nothing
/// more from it from the moment it is taken off. A node alone keeps the lists in memory; nodes sharing
/// Redis keep them there (<see cref="SharedPresence"/>), each connection's allowance staying on its node.
/// </summary>
public sealed partial class ChatPresence : IDisposable
{
    private sealed class Connection(string userId, TokenBucketRateLimiter limiter)
    {
        public string UserId { get; } = userId;
        public HashSet<string> Channels { get; } = new(StringComparer.Ordinal);
        public HashSet<string> Friends { get; } = new(StringComparer.Ordinal);
        public TokenBucketRateLimiter Limiter { get; } = limiter;
    }

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Connection> _connections = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _byUser = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _channels = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HashSet<string>> _watchers = new(StringComparer.Ordinal);
    private readonly ChatOptions _options;

    private readonly SharedPresence? _shared;

    // Turns by user, a few users to a turn: see TurnAsync.
    private readonly SemaphoreSlim[] _turns = [.. Enumerable.Range(0, 64).Select(static _ => new SemaphoreSlim(1, 1))];

    public ChatPresence(ChatOptions options, Nodes.NodeBus? nodes = null)
    {
        _options = options;
        if (nodes?.Redis is { } redis)
        {
            _shared = new SharedPresence(redis.GetDatabase(), nodes.NodeId);
        }
    }

    /// <summary>True when the lists are in Redis, shared with the other nodes.</summary>
    public bool Shared => _shared is not null;

    internal SharedPresence? SharedLists => _shared;

    private static void Add(Dictionary<string, HashSet<string>> map, string key, string value)
    {
        if (!map.TryGetValue(key, out var set))
        {
            map[key] = set = new HashSet<string>(StringComparer.Ordinal);
        }
        set.Add(value);
    }

    private static void Remove(Dictionary<string, HashSet<string>> map, string key, string value)
    {
        if (map.TryGetValue(key, out var set) && set.Remove(value) && set.Count == 0)
        {
            map.Remove(key);
        }
    }

    private static List<string> Copy(Dictionary<string, HashSet<string>> map, string key) => map.TryGetValue(key, out var set) ? [.. set] : [];

    /// <summary>The players with a chat connection now, in id order (the operator's list of who is online).</summary>
    private List<string> LocalOnlineUsers()
    {
        lock (_gate)
        {
            var users = _byUser.Keys.ToList();
            users.Sort(StringComparer.Ordinal);
            return users;
        }
    }

    /// <summary>Adds a connection; the watchers to tell when this is the user's first one, else none.</summary>
    public async Task<List<string>> ConnectAsync(string connectionId, string userId)
    {
        var limit = _options.MessageLimit;
        var limiter = new TokenBucketRateLimiter(new TokenBucketRateLimiterOptions
        {
            TokenLimit = limit.Burst,
            TokensPerPeriod = limit.PerPeriod,
            ReplenishmentPeriod = limit.Period < TimeSpan.FromMilliseconds(100) ? TimeSpan.FromMilliseconds(100) : limit.Period,
            QueueLimit = 0,
            AutoReplenishment = true,
        });
        lock (_gate)
        {
            var first = !_byUser.ContainsKey(userId);
            _connections[connectionId] = new Connection(userId, limiter);
            Add(_byUser, userId, connectionId);
            if (_shared is null)
            {
                return first ? Copy(_watchers, userId) : [];
            }
        }
        return await _shared.ConnectAsync(connectionId, userId).ConfigureAwait(false);
    }

    /// <summary>Removes a connection: the channels it was on with who is left on each, and the watchers to tell when the user is now offline.</summary>
    private (List<(string Channel, List<string> Left)> Channels, List<string> Watchers) LocalDisconnect(string connectionId)
    {
        Connection? gone;
        List<(string, List<string>)> channels = [];
        List<string> watchers = [];
        lock (_gate)
        {
            if (!_connections.Remove(connectionId, out gone))
            {
                return (channels, watchers);
            }
            foreach (var channel in gone.Channels)
            {
                Remove(_channels, channel, connectionId);
                channels.Add((channel, Copy(_channels, channel)));
            }
            foreach (var friend in gone.Friends)
            {
                Remove(_watchers, friend, connectionId);
            }
            Remove(_byUser, gone.UserId, connectionId);
            if (!_byUser.ContainsKey(gone.UserId))
            {
                watchers = Copy(_watchers, gone.UserId);
            }
        }
        gone.Limiter.Dispose();
        return (channels, watchers);
    }

    public string? UserOf(string connectionId)
    {
        lock (_gate)
        {
            return _connections.TryGetValue(connectionId, out var c) ? c.UserId : null;
        }
    }

    /// <summary>Takes one call from the connection's allowance; false when it is spent.</summary>
    public bool TryTake(string connectionId)
    {
        Connection? c;
        lock (_gate)
        {
            _connections.TryGetValue(connectionId, out c);
        }
        using var lease = c?.Limiter.AttemptAcquire();
        return lease?.IsAcquired == true;
    }

    /// <summary>Puts the connection on the channel; the other connections on it, or null when it was on it already.</summary>
    private List<string>? LocalSubscribe(string connectionId, string channel)
    {
        lock (_gate)
        {
            if (!_connections.TryGetValue(connectionId, out var c) || !c.Channels.Add(channel))
            {
                return null;
            }
            var others = Copy(_channels, channel);
            Add(_channels, channel, connectionId);
            return others;
        }
    }

    /// <summary>Takes the connection off the channel; who is left on it, or null when it was not on it.</summary>
    private List<string>? LocalUnsubscribe(string connectionId, string channel)
    {
        lock (_gate)
        {
            if (!_connections.TryGetValue(connectionId, out var c) || !c.Channels.Remove(channel))
            {
                return null;
            }
            Remove(_channels, channel, connectionId);
            return Copy(_channels, channel);
        }
    }

    /// <summary>Takes every connection of the user off the channel: those taken off, and who is left on it.</summary>
    private (List<string> Dropped, List<string> Left) LocalDropUser(string channel, string userId)
    {
        lock (_gate)
        {
            List<string> dropped = [];
            foreach (var id in Copy(_byUser, userId))
            {
                if (_connections[id].Channels.Remove(channel))
                {
                    Remove(_channels, channel, id);
                    dropped.Add(id);
                }
            }
            return (dropped, Copy(_channels, channel));
        }
    }

    private List<string> LocalSubscribers(string channel)
    {
        lock (_gate)
        {
            return Copy(_channels, channel);
        }
    }

    private List<string> LocalConnectionsOf(string userId)
    {
        lock (_gate)
        {
            return Copy(_byUser, userId);
        }
    }

    /// <summary>Watches the users' presence; those of them online now, or null when the connection would watch more than allowed.</summary>
    private List<string>? LocalWatch(string connectionId, IEnumerable<string> userIds)
    {
        lock (_gate)
        {
            if (!_connections.TryGetValue(connectionId, out var c))
            {
                return [];
            }
            var wanted = userIds.Distinct(StringComparer.Ordinal).ToList();
            if (c.Friends.Count + wanted.Count(u => !c.Friends.Contains(u)) > _options.MaxFriends)
            {
                return null;
            }
            foreach (var user in wanted)
            {
                c.Friends.Add(user);
                Add(_watchers, user, connectionId);
            }
            return [.. wanted.Where(_byUser.ContainsKey)];
        }
    }

    private void LocalUnwatch(string connectionId, IEnumerable<string> userIds)
    {
        lock (_gate)
        {
            if (!_connections.TryGetValue(connectionId, out var c))
            {
                return;
            }
            foreach (var user in userIds)
            {
                if (c.Friends.Remove(user))
                {
                    Remove(_watchers, user, connectionId);
                }
            }
        }
    }

    /// <summary>The players with a chat connection now, on any node, in id order (the operator's list of who is online).</summary>
    public async Task<List<string>> OnlineUsersAsync()
    {
        if (_shared is null)
        {
            return LocalOnlineUsers();
        }
        var users = await _shared.OnlineAsync().ConfigureAwait(false);
        users.Sort(StringComparer.Ordinal);
        return users;
    }

    /// <summary>Removes a connection: the channels it was on with who is left on each, and the watchers to tell when the user is now offline.</summary>
    public async Task<(List<(string Channel, List<string> Left)> Channels, List<string> Watchers)> DisconnectAsync(string connectionId)
    {
        var local = LocalDisconnect(connectionId);
        return _shared is null ? local : (await _shared.DisconnectAsync(connectionId).ConfigureAwait(false)).Gone;
    }

    /// <summary>Puts the connection on the channel; the other connections on it, or null when it was on it already.</summary>
    public async Task<List<string>?> SubscribeAsync(string connectionId, string channel) =>
        _shared is null ? LocalSubscribe(connectionId, channel) : UserOf(connectionId) is null ? null : await _shared.SubscribeAsync(connectionId, channel).ConfigureAwait(false);

    /// <summary>Takes the connection off the channel; who is left on it, or null when it was not on it.</summary>
    public async Task<List<string>?> UnsubscribeAsync(string connectionId, string channel) =>
        _shared is null ? LocalUnsubscribe(connectionId, channel) : await _shared.UnsubscribeAsync(connectionId, channel).ConfigureAwait(false);

    /// <summary>Takes every connection of the user, on any node, off the channel: those taken off, and who is left on it.</summary>
    public async Task<(List<string> Dropped, List<string> Left)> DropUserAsync(string channel, string userId) =>
        _shared is null ? LocalDropUser(channel, userId) : await _shared.DropUserAsync(channel, userId).ConfigureAwait(false);

    public async Task<List<string>> SubscribersAsync(string channel) =>
        _shared is null ? LocalSubscribers(channel) : await _shared.MembersAsync("ch:" + channel).ConfigureAwait(false);

    /// <summary>The user's connections, on any node.</summary>
    public async Task<List<string>> ConnectionsOfAsync(string userId) =>
        _shared is null ? LocalConnectionsOf(userId) : await _shared.MembersAsync("u:" + userId).ConfigureAwait(false);

    /// <summary>Watches the users' presence; those of them online now (on any node), or null when the connection would watch more than allowed.</summary>
    public async Task<List<string>?> WatchAsync(string connectionId, IEnumerable<string> userIds)
    {
        if (_shared is null)
        {
            return LocalWatch(connectionId, userIds);
        }
        return UserOf(connectionId) is null ? [] : await _shared.WatchAsync(connectionId, [.. userIds.Distinct(StringComparer.Ordinal)], _options.MaxFriends).ConfigureAwait(false);
    }

    public async Task UnwatchAsync(string connectionId, IEnumerable<string> userIds)
    {
        if (_shared is null)
        {
            LocalUnwatch(connectionId, userIds);
            return;
        }
        await _shared.UnwatchAsync(connectionId, [.. userIds]).ConfigureAwait(false);
    }

    /// <summary>
    /// The user's turn to have a change of its presence worked out and told: its connections coming and going (a
    /// client that links again closes one and opens another at once) and a watcher's first look at it, each worked out
    /// and sent while holding the turn, so that every watcher hears them in the order they happened and never an
    /// "offline" after the "online" that followed it. Dispose the turn to give it back. (Nodes sharing Redis order a
    /// user's changes on one node; a user's connections on two nodes at once are told as each node sees them.)
    /// </summary>
    public async Task<Turn> TurnAsync(string userId)
    {
        var turn = _turns[(uint)StringComparer.Ordinal.GetHashCode(userId) % (uint)_turns.Length];
        await turn.WaitAsync().ConfigureAwait(false);
        return new Turn(turn);
    }

    /// <summary>A user's turn, given back when disposed.</summary>
    public readonly struct Turn(SemaphoreSlim held) : IDisposable
    {
        public void Dispose() => held.Release();
    }

    public void Dispose()
    {
        foreach (var turn in _turns)
        {
            turn.Dispose();
        }

        lock (_gate)
        {
            foreach (var c in _connections.Values)
            {
                c.Limiter.Dispose();
            }
            _connections.Clear();
        }
    }
}
