using System.Net;
using Zorbex.Protocol.Rooms;

namespace Zorbex.Server.Rooms;

/// <summary>
/// State of one room. Touched only under its own <see cref="Gate"/>, so rooms relay independently of each
/// other; who is in which room changes under the server's lock as well.
/// </summary>
internal sealed class Room
{
    private readonly List<CachedMessage> _cache = new();

    public Room(string name, string creator, long sequence, RoomOptions options, int maxPlayers, int playerTtlMs, int emptyTtlMs)
    {
        Name = name;
        Creator = creator;
        Sequence = sequence;
        MaxPlayers = maxPlayers;
        PlayerTtlMs = playerTtlMs;
        EmptyRoomTtlMs = emptyTtlMs;
        IsOpen = options.IsOpen;
        IsVisible = options.IsVisible;
        CleanupCacheOnLeave = options.CleanupCacheOnLeave;
        LobbyProperties = new HashSet<string>(options.LobbyProperties, StringComparer.Ordinal);
    }

    public string Name { get; }

    /// <summary>When the room was made (a <see cref="System.Diagnostics.Stopwatch"/> timestamp), for the length of its match.</summary>
    public long OpenedAt { get; } = System.Diagnostics.Stopwatch.GetTimestamp();

    /// <summary>Held while the room's state is read or changed.</summary>
    public Lock Gate { get; } = new();

    /// <summary>Builds what the room sends; used only under <see cref="Gate"/>.</summary>
    public PayloadWriter Writer { get; } = new(1024);

    /// <summary>User id of the player who created the room, for the cap on rooms per user.</summary>
    public string Creator { get; }

    /// <summary>The address the room was opened from, for the cap on rooms per address.</summary>
    public IPAddress? CreatorAddress { get; init; }

    /// <summary>Creation order, for filling the oldest room first.</summary>
    public long Sequence { get; }

    public int MaxPlayers { get; }

    public int PlayerTtlMs { get; }

    public int EmptyRoomTtlMs { get; }

    public bool IsOpen { get; set; }

    public bool IsVisible { get; set; }

    public bool CleanupCacheOnLeave { get; }

    public HashSet<string> LobbyProperties { get; }

    public PropertyTable Properties { get; } = new();

    /// <summary>Members by actor number, in joining order. Call <see cref="RefreshRoster"/> after a change.</summary>
    public SortedDictionary<int, RoomMember> Members { get; } = new();

    /// <summary>The members as an array, for the relay loops (walking the tree allocates).</summary>
    public RoomMember[] Roster { get; private set; } = [];

    public void RefreshRoster() => Roster = Members.Values.ToArray();

    /// <summary>User ids holding a reserved slot that have not joined yet.</summary>
    public HashSet<string> ExpectedUsers { get; } = new(StringComparer.Ordinal);

    /// <summary>Buffered calls and cached events in the order joiners get them.</summary>
    public IReadOnlyList<CachedMessage> Cache => _cache;

    /// <summary>Bytes held by <see cref="Cache"/>.</summary>
    public long CacheBytes { get; private set; }

    /// <summary>Bot participant ids and the actor whose client drives each, learnt from the bot's spawn call.</summary>
    public Dictionary<int, int> BotOwners { get; } = new();

    /// <summary>Views of bots, learnt from their spawn calls: the room's, as the scene's are, not a player's own.</summary>
    public HashSet<int> BotViews { get; } = new();

    /// <summary>Views whose owner was transferred, by view id.</summary>
    public Dictionary<int, int> ViewOwners { get; } = new();

    public int NextActor { get; set; } = 1;

    public int MasterActor { get; set; }

    /// <summary>Server time at which a room with no active player is removed; 0 while someone is active.</summary>
    public long EmptyUntilMs { get; set; }

    public bool Removed { get; set; }

    public int Occupied => Members.Count;

    public void AddCached(CachedMessage message)
    {
        _cache.Add(message);
        CacheBytes += message.Packet.Length;
    }

    public void RemoveCached(Predicate<CachedMessage> match)
    {
        _cache.RemoveAll(match);
        CacheBytes = _cache.Sum(c => (long)c.Packet.Length);
    }

    public void ClearCache()
    {
        _cache.Clear();
        _cache.TrimExcess();
        CacheBytes = 0;
    }

    /// <summary>Whether the actor holds an active slot here.</summary>
    public bool IsActiveActor(int actor) => Members.TryGetValue(actor, out var member) && member.IsActive;

    /// <summary>The next active member after <paramref name="actor"/> by actor number, wrapping round; null when none is active.</summary>
    public RoomMember? NextActiveAfter(int actor)
    {
        RoomMember? first = null;
        foreach (var member in Roster)
        {
            if (!member.IsActive)
            {
                continue;
            }

            if (member.ActorNumber > actor)
            {
                return member;
            }

            first ??= member;
        }

        return first;
    }

    /// <summary>Whether anyone holds an active slot; walks the roster array, as the ticker asks every tick.</summary>
    public bool HasActive
    {
        get
        {
            foreach (var member in Roster)
            {
                if (member.IsActive)
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether a user other than <paramref name="userId"/> is playing here.</summary>
    public bool HasActiveOtherThan(string userId)
    {
        foreach (var member in Roster)
        {
            if (member.IsActive && member.UserId != userId)
            {
                return true;
            }
        }

        return false;
    }

    public RoomMember? FindUser(string userId) => Members.Values.FirstOrDefault(m => m.UserId == userId);

    /// <summary>Whether <paramref name="userId"/> (with the users it brings) fits, counting slots reserved for others.</summary>
    public bool HasSpaceFor(string userId, IReadOnlyCollection<string> bringing)
    {
        var reservedForOthers = ExpectedUsers.Count(u => u != userId && !bringing.Contains(u));
        var newcomers = 1 + bringing.Count(u => u != userId && FindUser(u) is null && !ExpectedUsers.Contains(u));
        return Occupied + reservedForOthers + newcomers <= MaxPlayers;
    }

    public RoomListEntry ToListEntry()
    {
        if (Removed || !IsVisible)
        {
            return new RoomListEntry(Name, true, 0, 0, false, new PropertyTable());
        }

        var visible = new PropertyTable();
        foreach (var (key, value) in Properties)
        {
            if (LobbyProperties.Contains(key))
            {
                visible[key] = value;
            }
        }

        return new RoomListEntry(Name, false, Occupied, MaxPlayers, IsOpen, visible);
    }
}
