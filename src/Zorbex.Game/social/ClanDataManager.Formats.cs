using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Zorbex.Game.Social;

// The bar-separated bodies of inbox entries and chat lines, and the two JSON lists. Every free text is
// made plain before it goes in: its bars removed, so no field breaks, and its angle brackets turned
// into look-alikes, so a name or line cannot carry a colour tag that fakes a system line.
public sealed partial class ClanDataManager
{
    private static readonly string[] s_inboxCodes = ["LMSG", "RQST", "INVT", "SMSG", "FR", "FRA", "FRR", "UF"];

    /// <summary>A player-written text as it may stand in a body: no bars, no tag brackets.</summary>
    public static string plain(string? text) =>
        (text ?? "").Replace("|", "", StringComparison.Ordinal).Replace('<', '\u2039').Replace('>', '\u203A');

    private static string num(long n) => n.ToString(CultureInfo.InvariantCulture);

    public static string inboxCode(InboxMessageType type) => s_inboxCodes[(int)type];

    /// <summary>The kind of an inbox code; matched exactly, and any other code is a leader message.</summary>
    public static InboxMessageType inboxType(string? code)
    {
        var i = Array.IndexOf(s_inboxCodes, code);
        return i < 0 ? InboxMessageType.LEADER_MSG : (InboxMessageType)i;
    }

    /// <summary>Friend requests, answers and unfriending: uid|name|level|flag| (a last, empty field).</summary>
    public static string userMessageBody(string uid, string name, int level, int flagId) =>
        plain(uid) + "|" + plain(name) + "|" + num(level) + "|" + num(flagId) + "|";

    /// <summary>A join request: name|level|flag.</summary>
    public static string joinRequestBody(string name, int level, int flagId) => plain(name) + "|" + num(level) + "|" + num(flagId);

    /// <summary>A clan invitation: clanName|clanLevel|flag.</summary>
    public static string clanInviteBody(string clanName, int clanLevel, int flagId) => plain(clanName) + "|" + num(clanLevel) + "|" + num(flagId);

    /// <summary>A leader message: senderUid|text, the text trimmed.</summary>
    public static string leaderMessageBody(string senderUid, string text) => plain(senderUid) + "|" + plain(text).Trim();

    /// <summary>A clan chat line: text|name|level|flag|role, the text trimmed.</summary>
    public static string chatLine(string text, string name, int level, int flagId, CLAN_ROLE role) =>
        plain(text).Trim() + "|" + plain(name) + "|" + num(level) + "|" + num(flagId) + "|" + num((int)role);

    /// <summary>A body's fields; empty ones are kept, so a body ending in a bar has an empty last field.</summary>
    public static string[] fields(string? body) => (body ?? "").Split('|');

    /// <summary>A user message body's sender uid, name, level and flag; none when it is not one.</summary>
    public static (string uid, string name, int level, int flagId)? readUserMessageBody(string? body)
    {
        var f = fields(body);
        return f.Length >= 4 && int32(f[2]) is { } level && int32(f[3]) is { } flag ? (f[0], f[1], level, flag) : null;
    }

    /// <summary>A join request's or an invitation's name, level and flag; none when it is not one.</summary>
    public static (string name, int level, int flagId)? readNameLevelFlag(string? body)
    {
        var f = fields(body);
        return f.Length >= 3 && int32(f[1]) is { } level && int32(f[2]) is { } flag ? (f[0], level, flag) : null;
    }

    /// <summary>A leader message's sender and text; a body of one field is the leader's text.</summary>
    public static (string senderUid, string text) readLeaderMessageBody(string? body, string leaderUid)
    {
        var b = body ?? "";
        var bar = b.IndexOf('|', StringComparison.Ordinal);
        return bar < 0 ? (leaderUid, b) : (b[..bar], b[(bar + 1)..]);
    }

    /// <summary>A system message's text and, when it has one, the link it opens.</summary>
    public static (string text, string? link) readSystemMessageBody(string? body)
    {
        var f = fields(body);
        return (f[0], f.Length > 1 && f[1].Length > 0 ? f[1] : null);
    }

    /// <summary>A clan chat line's fields; none when it has fewer than five or its numbers are not numbers.</summary>
    public static ChatLine? readChatLine(string? line)
    {
        var f = fields(line);
        return f.Length >= 5 && int32(f[2]) is { } level && int32(f[3]) is { } flag && int32(f[4]) is { } role
            ? new ChatLine(f[0], f[1], level, flag, role)
            : null;
    }

    /// <summary>The friend list the back end keeps: a JSON array of the uids, written by a JSON writer.</summary>
    public static string friendListJson(IEnumerable<string> uids)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartArray();
            foreach (var uid in uids) w.WriteStringValue(uid);
            w.WriteEndArray();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A JSON array of uid texts (the clan suggestions); none when the text is anything else.</summary>
    public static GenericUidList? readUidList(string? json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json ?? "");
            if (doc.RootElement.ValueKind != JsonValueKind.Array) return null;
            var uids = new List<string>();
            foreach (var e in doc.RootElement.EnumerateArray())
            {
                if (e.ValueKind != JsonValueKind.String) return null;
                uids.Add(e.GetString()!);
            }
            return new GenericUidList([.. uids]);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    /// <summary>Now, as the device clock's UTC ticks in decimal: the "timeStr" of every clan call.</summary>
    public static string timeStr() => num(Core.NistDate.DeviceUtcNow.Ticks);

    private static int? int32(string s) => int.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) ? n : null;
}
