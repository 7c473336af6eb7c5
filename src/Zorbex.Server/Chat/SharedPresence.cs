using StackExchange.Redis;

namespace Zorbex.Server.Chat;

/// <summary>
/// The chat's lists in Redis, for nodes that share it: each change is one script, so two nodes never
/// see a half-made change (a user's first connection anywhere, the last one gone). Keys, under "zorbex:chat:":
/// c:ID (the connection's user and node) with c:ID:ch (its channels) and c:ID:fr (whom it watches),
/// u:USER (the user's connections), ch:CHANNEL (the connections on it), w:USER (the connections watching the
/// user), n:NODE (a node's connections), nodes, online (users with a connection), alive:NODE (a node's heartbeat).
/// A node whose heartbeat runs out is taken for gone, and the first node to see it removes its connections.
/// </summary>
internal sealed class SharedPresence(IDatabase redis, string node)
{
    private const string Prefix = "zorbex:chat:";

    /// <summary>How often a node says it is alive and looks for gone ones.</summary>
    public static readonly TimeSpan Heartbeat = TimeSpan.FromSeconds(5);

    /// <summary>How long a node's last heartbeat holds.</summary>
    public static readonly TimeSpan AliveFor = TimeSpan.FromSeconds(15);

    private const string ConnectScript = """
        local p, cid, uid, node = ARGV[1], ARGV[2], ARGV[3], ARGV[4]
        redis.call('HSET', p..'c:'..cid, 'u', uid, 'n', node)
        redis.call('SADD', p..'n:'..node, cid)
        redis.call('SADD', p..'nodes', node)
        local first = redis.call('SCARD', p..'u:'..uid) == 0
        redis.call('SADD', p..'u:'..uid, cid)
        if first then
          redis.call('SADD', p..'online', uid)
          return redis.call('SMEMBERS', p..'w:'..uid)
        end
        return {}
        """;

    // { user or '', watchers to tell, channel, { left on it }, channel, { left }, ... }
    private const string DisconnectScript = """
        local p, cid = ARGV[1], ARGV[2]
        local c = p..'c:'..cid
        local uid = redis.call('HGET', c, 'u')
        if not uid then return {'', {}} end
        local node = redis.call('HGET', c, 'n')
        local result = {uid, {}}
        for _, ch in ipairs(redis.call('SMEMBERS', c..':ch')) do
          redis.call('SREM', p..'ch:'..ch, cid)
          table.insert(result, ch)
          table.insert(result, redis.call('SMEMBERS', p..'ch:'..ch))
        end
        for _, f in ipairs(redis.call('SMEMBERS', c..':fr')) do
          redis.call('SREM', p..'w:'..f, cid)
        end
        redis.call('SREM', p..'u:'..uid, cid)
        redis.call('SREM', p..'n:'..node, cid)
        redis.call('DEL', c, c..':ch', c..':fr')
        if redis.call('SCARD', p..'u:'..uid) == 0 then
          redis.call('SREM', p..'online', uid)
          result[2] = redis.call('SMEMBERS', p..'w:'..uid)
        end
        return result
        """;

    private const string SubscribeScript = """
        local p, cid, ch = ARGV[1], ARGV[2], ARGV[3]
        local c = p..'c:'..cid
        if redis.call('EXISTS', c) == 0 or redis.call('SADD', c..':ch', ch) == 0 then return {0} end
        local others = redis.call('SMEMBERS', p..'ch:'..ch)
        redis.call('SADD', p..'ch:'..ch, cid)
        return {1, others}
        """;

    private const string UnsubscribeScript = """
        local p, cid, ch = ARGV[1], ARGV[2], ARGV[3]
        if redis.call('SREM', p..'c:'..cid..':ch', ch) == 0 then return {0} end
        redis.call('SREM', p..'ch:'..ch, cid)
        return {1, redis.call('SMEMBERS', p..'ch:'..ch)}
        """;

    private const string DropUserScript = """
        local p, ch, uid = ARGV[1], ARGV[2], ARGV[3]
        local dropped = {}
        for _, id in ipairs(redis.call('SMEMBERS', p..'u:'..uid)) do
          if redis.call('SREM', p..'c:'..id..':ch', ch) == 1 then
            redis.call('SREM', p..'ch:'..ch, id)
            table.insert(dropped, id)
          end
        end
        return {dropped, redis.call('SMEMBERS', p..'ch:'..ch)}
        """;

    private const string WatchScript = """
        local p, cid, most = ARGV[1], ARGV[2], tonumber(ARGV[3])
        local c = p..'c:'..cid
        if redis.call('EXISTS', c) == 0 then return {1, {}} end
        local fr = c..':fr'
        local count = redis.call('SCARD', fr)
        for i = 4, #ARGV do
          if redis.call('SISMEMBER', fr, ARGV[i]) == 0 then count = count + 1 end
        end
        if count > most then return {0} end
        local online = {}
        for i = 4, #ARGV do
          redis.call('SADD', fr, ARGV[i])
          redis.call('SADD', p..'w:'..ARGV[i], cid)
          if redis.call('EXISTS', p..'u:'..ARGV[i]) == 1 then table.insert(online, ARGV[i]) end
        end
        return {1, online}
        """;

    private const string UnwatchScript = """
        local p, cid = ARGV[1], ARGV[2]
        local c = p..'c:'..cid
        if redis.call('EXISTS', c) == 0 then return 0 end
        for i = 3, #ARGV do
          if redis.call('SREM', c..':fr', ARGV[i]) == 1 then redis.call('SREM', p..'w:'..ARGV[i], cid) end
        end
        return 1
        """;

    private static List<string> Strings(RedisResult result) =>
        result.IsNull ? [] : [.. ((RedisResult[])result!).Select(r => (string)r!)];

    private Task<RedisResult> RunAsync(string script, params RedisValue[] args) =>
        redis.ScriptEvaluateAsync(script, values: [Prefix, .. args]);

    public async Task<List<string>> ConnectAsync(string connectionId, string userId) =>
        Strings(await RunAsync(ConnectScript, connectionId, userId, node).ConfigureAwait(false));

    public async Task<(string? User, (List<(string Channel, List<string> Left)> Channels, List<string> Watchers) Gone)> DisconnectAsync(string connectionId)
    {
        var parts = (RedisResult[])(await RunAsync(DisconnectScript, connectionId).ConfigureAwait(false))!;
        var user = (string)parts[0]!;
        List<(string, List<string>)> channels = [];
        for (var i = 2; i + 1 < parts.Length; i += 2)
        {
            channels.Add(((string)parts[i]!, Strings(parts[i + 1])));
        }
        return (user.Length == 0 ? null : user, (channels, Strings(parts[1])));
    }

    public async Task<List<string>?> SubscribeAsync(string connectionId, string channel)
    {
        var parts = (RedisResult[])(await RunAsync(SubscribeScript, connectionId, channel).ConfigureAwait(false))!;
        return (int)parts[0] == 1 ? Strings(parts[1]) : null;
    }

    public async Task<List<string>?> UnsubscribeAsync(string connectionId, string channel)
    {
        var parts = (RedisResult[])(await RunAsync(UnsubscribeScript, connectionId, channel).ConfigureAwait(false))!;
        return (int)parts[0] == 1 ? Strings(parts[1]) : null;
    }

    public async Task<(List<string> Dropped, List<string> Left)> DropUserAsync(string channel, string userId)
    {
        var parts = (RedisResult[])(await RunAsync(DropUserScript, channel, userId).ConfigureAwait(false))!;
        return (Strings(parts[0]), Strings(parts[1]));
    }

    public async Task<List<string>?> WatchAsync(string connectionId, List<string> userIds, int most)
    {
        var parts = (RedisResult[])(await RunAsync(WatchScript, [connectionId, most, .. userIds.Select(u => (RedisValue)u)]).ConfigureAwait(false))!;
        return (int)parts[0] == 1 ? Strings(parts[1]) : null;
    }

    public Task UnwatchAsync(string connectionId, List<string> userIds) =>
        RunAsync(UnwatchScript, [connectionId, .. userIds.Select(u => (RedisValue)u)]);

    public async Task<List<string>> MembersAsync(string key) =>
        [.. (await redis.SetMembersAsync(Prefix + key).ConfigureAwait(false)).Select(v => (string)v!)];

    public Task<List<string>> OnlineAsync() => MembersAsync("online");

    /// <summary>
    /// Says this node is alive, then removes the connections of nodes whose heartbeat ran out: each with
    /// its user and what to tell (as a disconnect would), so the channels and the watchers hear of it.
    /// </summary>
    public async Task<List<(string User, (List<(string Channel, List<string> Left)> Channels, List<string> Watchers) Gone)>> BeatAsync()
    {
        await redis.StringSetAsync(Prefix + "alive:" + node, 1, AliveFor).ConfigureAwait(false);
        await redis.SetAddAsync(Prefix + "nodes", node).ConfigureAwait(false);
        var gone = new List<(string, (List<(string, List<string>)>, List<string>))>();
        foreach (var other in await redis.SetMembersAsync(Prefix + "nodes").ConfigureAwait(false))
        {
            if ((string)other! == node || await redis.KeyExistsAsync(Prefix + "alive:" + other).ConfigureAwait(false))
            {
                continue;
            }
            foreach (var connection in await redis.SetMembersAsync(Prefix + "n:" + other).ConfigureAwait(false))
            {
                // Whichever node takes a connection away first tells of it; the others find it gone.
                if (await DisconnectAsync(connection!) is { User: { } user } removed)
                {
                    gone.Add((user, removed.Gone));
                }
            }
            await redis.SetRemoveAsync(Prefix + "nodes", other).ConfigureAwait(false);
        }
        return gone;
    }
}
