using System.Threading.RateLimiting;

namespace Zorbex.Server.Chat;

/// <summary>
/// Who is connected, which channels each connection is on and whom it watches. Deliveries are sent to
/// the connections listed here (not to hub groups), so a connection taken off a channel gets nothing
/// more from it from the moment it is taken off.
/// </summary>
public sealed class ChatPresence : IDisposable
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

    public ChatPresence(ChatOptions options) => _options = options;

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
    public List<string> OnlineUsers()
    {
        lock (_gate)
        {
            var users = _byUser.Keys.ToList();
            users.Sort(StringComparer.Ordinal);
            return users;
        }
    }

    /// <summary>Adds a connection; the watchers to tell when this is the user's first one, else none.</summary>
    public List<string> Connect(string connectionId, string userId)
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
            return first ? Copy(_watchers, userId) : [];
        }
    }

    /// <summary>Removes a connection: the channels it was on with who is left on each, and the watchers to tell when the user is now offline.</summary>
    public (List<(string Channel, List<string> Left)> Channels, List<string> Watchers) Disconnect(string connectionId)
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
    public List<string>? Subscribe(string connectionId, string channel)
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
    public List<string>? Unsubscribe(string connectionId, string channel)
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
    public (List<string> Dropped, List<string> Left) DropUser(string channel, string userId)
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

    public List<string> Subscribers(string channel)
    {
        lock (_gate)
        {
            return Copy(_channels, channel);
        }
    }

    public List<string> ConnectionsOf(string userId)
    {
        lock (_gate)
        {
            return Copy(_byUser, userId);
        }
    }

    /// <summary>Watches the users' presence; those of them online now, or null when the connection would watch more than allowed.</summary>
    public List<string>? Watch(string connectionId, IEnumerable<string> userIds)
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

    public void Unwatch(string connectionId, IEnumerable<string> userIds)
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

    public void Dispose()
    {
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
