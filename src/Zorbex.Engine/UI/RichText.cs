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
        var stack = new List<(string Name, Color Color, float Size)>();
        var current = new StringBuilder();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                var next = text.IndexOf('<', i + 1);
                if (close > i && (next < 0 || next > close) && TryTag(text.AsSpan(i + 1, close - i - 1), stack, out var change))
                {
                    Flush(current, stack, runs);
                    change();
                    i = close + 1;
                    continue;
                }
            }
            current.Append(c);
            i++;
        }
        Flush(current, stack, runs);
    }

    private static bool TryTag(ReadOnlySpan<char> body, List<(string Name, Color Color, float Size)> stack, out Action change)
    {
        change = static () => { };
        // "a < b > c" is text: a tag starts right after '<' and its name has no blanks.
        if (body.Length == 0 || char.IsWhiteSpace(body[0]) || char.IsWhiteSpace(body[^1])) return false;
        if (body[0] == '/')
        {
            var name = body[1..].ToString().ToLowerInvariant();
            if (name is not ("color" or "b" or "i" or "size")) return false;
            for (var k = stack.Count - 1; k >= 0; k--)
            {
                if (stack[k].Name != name) continue;
                var index = k;
                change = () => stack.RemoveAt(index);
                return true;
            }
            return false;
        }
        var eq = body.IndexOf('=');
        var tag = (eq < 0 ? body : body[..eq]).ToString().ToLowerInvariant();
        var value = eq < 0 ? "" : body[(eq + 1)..].Trim('"').Trim('\'').ToString();
        switch (tag)
        {
            case "b" or "i" when eq < 0:
                change = () => stack.Add((tag, default, 0f));
                return true;
            case "color" when eq >= 0 && TryParseColor(value, out var color):
                change = () => stack.Add(("color", color, 0f));
                return true;
            case "size" when eq >= 0 && float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f && size < 1000f:
                change = () => stack.Add(("size", default, size));
                return true;
            default:
                return false;
        }
    }

    private static void Flush(StringBuilder current, List<(string Name, Color Color, float Size)> stack, List<TextRun> runs)
    {
        if (current.Length == 0) return;
        Color? color = null;
        float? size = null;
        bool bold = false, italic = false;
        foreach (var (name, c, s) in stack)
        {
            switch (name)
            {
                case "color": color = c; break;
                case "size": size = s; break;
                case "b": bold = true; break;
                case "i": italic = true; break;
            }
        }
        var run = new TextRun(current.ToString(), color, bold, italic, size);
        current.Clear();
        if (runs.Count > 0 && runs[^1] with { Text = "" } == run with { Text = "" })
            runs[^1] = runs[^1] with { Text = runs[^1].Text + run.Text };
        else runs.Add(run);
    }

    /// <summary>The text with every recognised tag removed.</summary>
    public static string Strip(string text)
    {
        var sb = new StringBuilder();
        foreach (var run in Parse(text)) sb.Append(run.Text);
        return sb.ToString();
    }
}
