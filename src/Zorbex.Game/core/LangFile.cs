namespace Zorbex.Game.Core;

/// <summary>
/// The language file format: one "key=value" a line (CR LF or LF), "#" starts a comment, a line without
/// "=" is ignored. Neither side is trimmed; a backslash followed by n in a value is a line break.
/// </summary>
internal static class LangFile
{
    public static void parseInto(string text, Dictionary<string, string> dict)
    {
        foreach (var line in text.Split('\n'))
        {
            var entry = line.EndsWith('\r') ? line[..^1] : line;
            if (entry.StartsWith('#')) continue;
            var eq = entry.IndexOf('=');
            if (eq < 0) continue;
            // The shipped files hold each key once; should one repeat, the later line wins.
            dict[entry[..eq]] = entry[(eq + 1)..].Replace("\\n", Environment.NewLine, StringComparison.Ordinal);
        }
    }

    /// <summary>Mirrors left alignments to the right, for right-to-left languages.</summary>
    public static TextAnchor mirrored(TextAnchor anchor) => anchor switch
    {
        TextAnchor.LowerLeft => TextAnchor.LowerRight,
        TextAnchor.MiddleLeft => TextAnchor.MiddleRight,
        TextAnchor.UpperLeft => TextAnchor.UpperRight,
        _ => anchor,
    };

    /// <summary>
    /// A looked-up right-to-left text with its letters in their joined forms. The order stays the
    /// reading order: the engine's text layout puts right-to-left runs in display order, so a text
    /// reversed here would come out backwards, and placeholders such as "{0}" stay intact.
    /// </summary>
    public static string rightToLeft(string text) => Zorbex.Engine.UI.ArabicShaper.Shape(text);
}
