using System.Globalization;
using Zorbex.Game.Core;

namespace Zorbex.Game.Social;

// Readers of the back end's clan replies. Every key a reader uses must be there with a value of its
// kind (a text may be null, read as empty); anything else makes the whole reply unreadable, reported
// as a FormatException and never taken for an answer. Numbers keep their low 32 bits, but lastMatch.
public sealed partial class ClanDataManager
{
    /// <summary>
    /// A clan map: a search row, or with <paramref name="withMembers"/> a clan profile (members and
    /// levelScore), and with <paramref name="withChat"/> too the player's own clan (its stored chat).
    /// </summary>
    public static Clan readClan(IReadOnlyDictionary<string, object?> map, bool withMembers = false, bool withChat = false)
    {
        var clan = new Clan
        {
            clanId = text(map, "clanId"),
            clanName = text(map, "clanName"),
            clanTag = text(map, "clanTag"),
            clanDesc = text(map, "clanDesc"),
            emblem = text(map, "emblem"),
            clanType = (ClanJoinType)int32(map, "clanType"),
            flagId = int32(map, "flagId"),
            minLeague = int32(map, "minLeague"),
            minLevel = int32(map, "minLevel"),
            totalMembers = int32(map, "totalMembers"),
            totalScore = int32(map, "totalScore"),
            clanLevel = int32(map, "clanLevel"),
        };
        if (withMembers)
        {
            clan.levelScore = int32(map, "levelScore");
            clan.members = [];
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var e in list(map, "users"))
            {
                var m = readMember(asMap(e, "users"));
                if (!seen.Add(m.uid)) throw new FormatException("the member " + m.uid + " is listed twice");
                clan.members.Add(m);
                if (m.role == CLAN_ROLE.LEADER) clan.leader = m;
            }
        }
        if (withChat)
        {
            clan.chatMessages = [];
            foreach (var e in list(map, "chatMessages")) clan.chatMessages.Add(readChatMessage(asMap(e, "chatMessages")));
        }
        return clan;
    }

    public static ClanMember readMember(IReadOnlyDictionary<string, object?> map) => new()
    {
        uid = text(map, "uid"),
        nickname = text(map, "nickname"),
        level = int32(map, "level"),
        leagueId = int32(map, "leagueId"),
        flagId = int32(map, "flagId"),
        score = int32(map, "score"),
        lastMatch = int64(map, "lastMatch"),
        status = int32(map, "status"),
        role = (CLAN_ROLE)int32(map, "role"),
    };

    public static User readUser(IReadOnlyDictionary<string, object?> map)
    {
        var flag = int32(map, "flagId");
        return new User
        {
            uid = text(map, "uid"),
            nickname = text(map, "nickname"),
            level = int32(map, "level"),
            leagueId = int32(map, "leagueId"),
            flagId = flag < 0 ? Content.FlagSprites.MissingFlag : flag,
            totalCupPoints = int32(map, "totalCupPoints"),
        };
    }

    /// <summary>A stored chat line; its "timeStr" is UTC ticks in decimal, shown in local time.</summary>
    public static ChatMessage readChatMessage(IReadOnlyDictionary<string, object?> map)
    {
        var ticks = text(map, "timeStr");
        if (!long.TryParse(ticks, NumberStyles.None, CultureInfo.InvariantCulture, out var t) || t > DateTime.MaxValue.Ticks)
            throw new FormatException("\"timeStr\" is not a time: " + ticks);
        return new ChatMessage(text(map, "uid"), text(map, "message"), NistDate.toLocal(new DateTime(t, DateTimeKind.Utc))) { utcTicks = t };
    }

    /// <summary>An inbox entry; its "timeMilisec" counts from 1970 UTC and is shown in local time.</summary>
    public static InboxMessage readInboxMessage(IReadOnlyDictionary<string, object?> map)
    {
        var ms = int64(map, "timeMilisec");
        DateTime utc;
        try
        {
            utc = DateTime.UnixEpoch.AddMilliseconds(ms);
        }
        catch (ArgumentOutOfRangeException)
        {
            throw new FormatException("\"timeMilisec\" is not a time: " + ms.ToString(CultureInfo.InvariantCulture));
        }
        return new InboxMessage(text(map, "mid"), text(map, "message"), NistDate.toLocal(utc), inboxType(text(map, "type")), text(map, "uid"), text(map, "cid"));
    }

    private static IReadOnlyDictionary<string, object?> asMap(object? value, string key) =>
        value as IReadOnlyDictionary<string, object?> ?? throw new FormatException("an entry of \"" + key + "\" is not a map");

    private static IReadOnlyList<object?> list(IReadOnlyDictionary<string, object?> map, string key) =>
        map.TryGetValue(key, out var v) && v is IReadOnlyList<object?> l ? l : throw new FormatException("\"" + key + "\" is not a list");

    private static string text(IReadOnlyDictionary<string, object?> map, string key) =>
        !map.TryGetValue(key, out var v) ? throw new FormatException("no \"" + key + "\"")
        : v switch
        {
            null => "",
            string s => s,
            _ => throw new FormatException("\"" + key + "\" is not a text"),
        };

    private static long int64(IReadOnlyDictionary<string, object?> map, string key) =>
        !map.TryGetValue(key, out var v) ? throw new FormatException("no \"" + key + "\"")
        : v switch
        {
            long l => l,
            int i => i,
            _ => throw new FormatException("\"" + key + "\" is not an integer"),
        };

    private static int int32(IReadOnlyDictionary<string, object?> map, string key) => unchecked((int)int64(map, key));
}
