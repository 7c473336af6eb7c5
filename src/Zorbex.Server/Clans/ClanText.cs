using System.Globalization;
using System.Text;

namespace Zorbex.Server.Clans;

/// <summary>
/// The bar-separated bodies of clan letters and chat lines, written by the back end from its own
/// records. Player-written text loses its bars (the field separator) and has its angle brackets
/// replaced by look-alikes, so a name or a line can neither break a field nor carry a colour tag that
/// would pass it off as a system line.
/// </summary>
public static class ClanText
{
    /// <summary>Player-written text made safe to show and to put into a field.</summary>
    public static string Plain(string text)
    {
        var b = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            switch (c)
            {
                case '|':
                    break;
                case '<':
                    b.Append('\u2039');
                    break;
                case '>':
                    b.Append('\u203A');
                    break;
                default:
                    b.Append(c);
                    break;
            }
        }
        return b.ToString();
    }

    private static string N(long n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A stored chat line: the text, then the sender's name, level, flag and role as the back end knows them.</summary>
    public static string ChatLine(string text, string senderName, int level, int flagId, ClanRole role) =>
        $"{Plain(text.Trim()).Trim()}|{Plain(senderName)}|{N(level)}|{N(flagId)}|{N((int)role)}";

    /// <summary>
    /// A line the back end writes itself when a member leaves, is removed or joins: a coloured label, then
    /// the acting member's name, level, flag and role. Only these lines carry a tag; any name inside is plain.
    /// </summary>
    public static string SystemLine(SystemEvent kind, string otherName, PlayerFacts actor, ClanRole role)
    {
        var label = kind switch
        {
            SystemEvent.Left => "<color=#FF6060>[left the clan]</color>",
            SystemEvent.Kicked => $"<color=#FF6060>[{Plain(otherName)} was kicked from the clan]</color>",
            _ => "<color=#00FF00>[Joined the clan]</color>",
        };
        return $"{label}|{Plain(actor.Nickname)}|{N(actor.Level)}|{N(actor.FlagId)}|{N((int)role)}";
    }

    /// <summary>A join request: the requester's name, level and flag.</summary>
    public static string RequestBody(string name, int level, int flagId) => $"{Plain(name)}|{N(level)}|{N(flagId)}";

    /// <summary>An invitation: the clan's name, level and flag.</summary>
    public static string InvitationBody(string clanName, int clanLevel, int flagId) => $"{Plain(clanName)}|{N(clanLevel)}|{N(flagId)}";

    /// <summary>A leader message: the sender's id, then the text.</summary>
    public static string LeaderBody(string senderId, string text) => $"{senderId}|{Plain(text.Trim()).Trim()}";

    /// <summary>
    /// The text of a leader message as the game sends it ("uid|text", or just the text): everything
    /// after the first bar, so the sender named in the body is dropped whoever it claims to be.
    /// </summary>
    public static string LeaderText(string body)
    {
        var bar = body.IndexOf('|', StringComparison.Ordinal);
        return bar < 0 ? body : body[(bar + 1)..];
    }

    /// <summary>The text of a chat line as the game sends it: its first field; the sender fields after it are the back end's to write.</summary>
    public static string ChatText(string line)
    {
        var bar = line.IndexOf('|', StringComparison.Ordinal);
        return bar < 0 ? line : line[..bar];
    }
}
