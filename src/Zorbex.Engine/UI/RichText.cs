using System.Globalization;
using System.Text;

namespace Zorbex.Engine.UI;

/// <summary>
/// Splits rich text into styled runs. Tags: &lt;color=#RRGGBB&gt;, &lt;color=#RRGGBBAA&gt;, &lt;color=name&gt;,
/// &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt;, each closed by &lt;/name&gt;; tags nest. Anything else that looks like a
/// tag (an unknown name, a bad value, a closing tag with nothing open) stays in the text as written;
/// a tag left open styles the text to its end.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00FFFF), ["black"] = Hex(0x000000), ["blue"] = Hex(0x0000FF), ["brown"] = Hex(0xA52A2A),
        ["cyan"] = Hex(0x00FFFF), ["darkblue"] = Hex(0x0000A0), ["fuchsia"] = Hex(0xFF00FF), ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080), ["gray"] = Hex(0x808080), ["lightblue"] = Hex(0xADD8E6), ["lime"] = Hex(0x00FF00),
        ["magenta"] = Hex(0xFF00FF), ["maroon"] = Hex(0x800000), ["navy"] = Hex(0x000080), ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xFFA500), ["purple"] = Hex(0x800080), ["red"] = Hex(0xFF0000), ["silver"] = Hex(0xC0C0C0),
        ["teal"] = Hex(0x008080), ["white"] = Hex(0xFFFFFF), ["yellow"] = Hex(0xFFFF00),
    };

    private static Color Hex(int rgb) => Color.FromBytes((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);

    /// <summary>A colour by name ("aqua") or by "#RRGGBB" / "#RRGGBBAA".</summary>
    public static bool TryParseColor(string value, out Color color)
    {
        if (value.StartsWith('#')) return Color.TryParseHtml(value, out color);
        return s_named.TryGetValue(value, out color);
    }

    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    [ThreadStatic] private static ParsedText? t_parsed;

    public static void Parse(string text, List<TextRun> runs)
    {
        runs.Clear();
        // Without a '<' there is no tag: the text is its own one run, and a label that changes every
        // second (a clock) parses without allocating.
        if (text.IndexOf('<') < 0)
        {
            if (text.Length > 0) runs.Add(new TextRun(text));
            return;
        }
        var parsed = t_parsed ??= new ParsedText();
        parsed.Parse(text, rich: true);
        foreach (var run in parsed.Runs)
            runs.Add(new TextRun(new string(parsed.Chars, run.Start, run.Length), run.Color, run.Bold, run.Italic, run.Size));
    }

    // What a tag does to the open tags: nothing (it is text), close the one at Index, or open Name.
    private enum TagChange { None, Close, Open }

    private readonly record struct Tag(TagChange Change, int Index, string Name, Color Color, float Size);

    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> s_namedBySpan =
        s_named.GetAlternateLookup<ReadOnlySpan<char>>();

    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        if (value.Length > 0 && value[0] == '#')
        {
            color = Color.White;
            var hex = value[1..];
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v))
                return false;
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = Color.FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        return s_namedBySpan.TryGetValue(value, out color);
    }

    // The tag names as the open tags hold them: one string each, so reading a tag makes none.
    private static string? KnownName(ReadOnlySpan<char> name) =>
        name.Equals("color", StringComparison.OrdinalIgnoreCase) ? "color"
        : name.Equals("b", StringComparison.OrdinalIgnoreCase) ? "b"
        : name.Equals("i", StringComparison.OrdinalIgnoreCase) ? "i"
        : name.Equals("size", StringComparison.OrdinalIgnoreCase) ? "size"
        : null;

    private static Tag TryTag(ReadOnlySpan<char> body, List<(string Name, Color Color, float Size)> stack)
    {
        // "a < b > c" is text: a tag starts right after '<' and its name has no blanks.
        if (body.Length == 0 || char.IsWhiteSpace(body[0]) || char.IsWhiteSpace(body[^1])) return default;
        if (body[0] == '/')
        {
            if (KnownName(body[1..]) is not { } closing) return default;
            for (var k = stack.Count - 1; k >= 0; k--)
                if ((object)stack[k].Name == closing) return new Tag(TagChange.Close, k, closing, default, 0f);
            return default;
        }
        var eq = body.IndexOf('=');
        var name = KnownName(eq < 0 ? body : body[..eq]);
        var value = eq < 0 ? default : body[(eq + 1)..].Trim('"').Trim('\'');
        switch (name)
        {
            case "b" or "i" when eq < 0:
                return new Tag(TagChange.Open, 0, name, default, 0f);
            case "color" when eq >= 0 && TryParseColor(value, out var color):
                return new Tag(TagChange.Open, 0, name, color, 0f);
            case "size" when eq >= 0 && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f && size < 1000f:
                return new Tag(TagChange.Open, 0, name, default, size);
            default:
                return default;
        }
    }

    /// <summary>
    /// A text parsed into styled runs, each a stretch of its own characters; parsing again reuses its room, so a
    /// text laid out a second time, or another text no longer than the longest before, allocates nothing.
    /// </summary>
    internal sealed class ParsedText
    {
        // Room from the start for the texts a screen shows (a label, a line of the kill feed), so the first long
        // one in a battle grows nothing.
        public char[] Chars = new char[256];
        public int Count;
        public readonly List<RunSpan> Runs = new(8);
        private readonly List<(string Name, Color Color, float Size)> _open = new(4);
        private int _runStart;

        public void Parse(string text, bool rich)
        {
            Count = 0;
            _runStart = 0;
            Runs.Clear();
            _open.Clear();
            if (Chars.Length < text.Length) Array.Resize(ref Chars, Math.Max(text.Length, Chars.Length * 2));
            if (!rich || text.IndexOf('<') < 0)
            {
                text.CopyTo(0, Chars, 0, text.Length);
                Count = text.Length;
                Flush();
                return;
            }
            var i = 0;
            while (i < text.Length)
            {
                var c = text[i];
                if (c == '<')
                {
                    var close = text.IndexOf('>', i + 1);
                    var next = text.IndexOf('<', i + 1);
                    if (close > i && (next < 0 || next > close) && TryTag(text.AsSpan(i + 1, close - i - 1), _open) is { Change: not TagChange.None } tag)
                    {
                        Flush();
                        if (tag.Change == TagChange.Close) _open.RemoveAt(tag.Index);
                        else _open.Add((tag.Name, tag.Color, tag.Size));
                        i = close + 1;
                        continue;
                    }
                }
                Chars[Count++] = c;
                i++;
            }
            Flush();
        }

        private void Flush()
        {
            var length = Count - _runStart;
            if (length == 0) return;
            Color? color = null;
            float? size = null;
            bool bold = false, italic = false;
            foreach (var (name, c, s) in _open)
            {
                switch (name)
                {
                    case "color": color = c; break;
                    case "size": size = s; break;
                    case "b": bold = true; break;
                    case "i": italic = true; break;
                }
            }
            // A run styled as the one before it joins it: its characters follow that run's.
            if (Runs.Count > 0 && Runs[^1] is var last && last.Color == color && last.Bold == bold && last.Italic == italic && last.Size == size)
                Runs[^1] = last with { Length = last.Length + length };
            else Runs.Add(new RunSpan(_runStart, length, color, bold, italic, size));
            _runStart = Count;
        }
    }

    /// <summary>A styled run as a stretch of a <see cref="ParsedText"/>'s characters.</summary>
    internal readonly record struct RunSpan(int Start, int Length, Color? Color, bool Bold, bool Italic, float? Size);

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text)) sb.Append(run.Text);
        return sb.ToString();
    }
}
