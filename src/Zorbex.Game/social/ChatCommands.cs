using System.Globalization;
using static Zorbex.Game.Social.SquadMatchManager;

namespace Zorbex.Game.Social;

/// <summary>
/// The texts of the chat commands: fields joined by "|", field 0 the command word. There is no
/// escaping, so free texts lose their bars here and names in the slot list lose ";" and "%".
/// </summary>
public static class ChatCommands
{
    public const string Message = "#M", QueryOnline = "#QO", ReplyOnline = "#RO", State = "#STT", StateRequest = "#STTR";
    public const string Invite = "#SMI", Decline = "#SMD", Accept = "#SMA", Leave = "#SML", Kick = "#SMK", Rejoin = "#RJM";
    public const string NewLeader = "#NL", SquadRequest = "#SRS", SquadList = "#RSRS", MatchStart = "#SM", Cancel = "#CM";
    public const string SquadMessage = "#SQUAD_M", LeaveClan = "#LC";

    private static CultureInfo Inv => CultureInfo.InvariantCulture;

    public static string clean(string? text) => (text ?? "").Replace("|", "", StringComparison.Ordinal);

    public static string flag(bool on) => on ? "1" : "0";

    public static string num(int n) => n.ToString(Inv);

    public static string join(string word, params string[] fields) => fields.Length == 0 ? word : word + "|" + string.Join('|', fields);

    /// <summary>Every "|" splits; empty fields are kept.</summary>
    public static string[] split(string text) => text.Split('|');

    /// <summary>A field that must be a number; a missing or unreadable one fails the delivery.</summary>
    public static int readInt(string[] f, int i) =>
        i < f.Length && int.TryParse(f[i], NumberStyles.AllowLeadingSign, Inv, out var n) ? n
            : throw new FormatException("field " + i + " of " + f[0] + " is not a number");

    /// <summary>A field that must be there.</summary>
    public static string read(string[] f, int i) =>
        i < f.Length ? f[i] : throw new FormatException(f[0] + " has no field " + i);

    public static string chatLine(string text, string nickname, int level, int flagId, int role, DateTime utc) =>
        join(Message, clean(text), clean(nickname), num(level), num(flagId), num(role), utc.Ticks.ToString(Inv));

    public static string state(string uid, MemberState s) => join(State, uid, num((int)s));

    public static string invite(SquadMember invitee, bool isEnemy, SquadMatchType type, string region, string cluster) =>
        join(Invite, invitee.uid ?? "", clean(invitee.name), num(invitee.level), num(invitee.flagId), flag(isEnemy), num((int)type), clean(region), clean(cluster));

    public static string squadAnswer(string word, string uid, string matchId) => join(word, uid, matchId);

    public static string squadList(string leaderUid, string targetUid, string list) => join(SquadList, leaderUid, targetUid, list);

    public static string start(string leaderUid, string roomName, bool ai, string region, string cluster) =>
        join(MatchStart, leaderUid, clean(roomName), flag(ai), clean(region), clean(cluster));

    public static string squadMessage(string uid, string text) => join(SquadMessage, uid, clean(text));

    private static string listName(string name) => clean(name).Replace(";", "", StringComparison.Ordinal).Replace("%", "", StringComparison.Ordinal);

    /// <summary>The twelve slots as rows of status;uid;name;level;flag joined by "%".</summary>
    public static string slotList(IReadOnlyList<SquadMember> slots) => string.Join('%', slots.Select(s =>
        string.IsNullOrEmpty(s.uid)
            ? num((int)s.status) + ";;;0;0"
            : string.Join(';', num((int)s.status), s.uid, listName(s.name), num(s.level), num(s.flagId))));
}
