/*
 * Turns text in reading order into glyphs in display order, in two passes. Join picks the form of
 * each letter from its neighbours and the s_forms table, then Reverse cuts the result into units
 * and puts them in opposite order. Join has to come first, because it relies on reading order to
 * tell the previous letter from the next. The table is built once and only read afterwards.
 */
using System.Text;

namespace Zorbex.Game.Core;

/// <summary>
/// Shapes Arabic text for a left-to-right text renderer: each letter takes its joined form
/// (isolated, final, initial or medial; lam with alef as one ligature), and the text is reversed for
/// display. Runs of Latin letters and digits, and placeholders such as "{0}", keep their own order.
/// </summary>
public static class ArabicShaper
{
    // Presentation forms per letter: isolated, final, initial, medial (0 where the letter has none).
    private static readonly Dictionary<char, (char Iso, char Fin, char Ini, char Med)> s_forms = BuildForms();

    /// <summary>
    /// Null and empty both give an empty string. There is no test for Arabic, so "Play now" becomes
    /// "now Play"; pass only text meant to be read from right to left, and pass it once, since a
    /// second call reverses it again.
    /// </summary>
    public static string Shape(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var joined = Join(text);
        return Reverse(joined);
    }

    /// <summary>
    /// Example: beh, alef, beh (U+0628, U+0627, U+0628) gives FE91, FE8E, FE8F. The first beh joins
    /// forward, the alef takes its final form, and the last beh stands alone because alef never
    /// joins onward.
    /// </summary>
    private static string Join(string text)
    {
        var sb = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            // Characters outside the table, such as spaces, digits, marks and the tatweel, pass
            // through unchanged.
            if (!s_forms.TryGetValue(c, out var forms))
            {
                sb.Append(c);
                continue;
            }
            // Neighbours are read from the source text, not from the output, so a letter after a
            // lam-alef ligature sees the plain alef and correctly does not join to it.
            var prev = Neighbour(text, i, -1);
            var prevJoins = prev != '\0' && JoinsToNext(prev);
            if (c == '\u0644')
            {
                var next = NextIndex(text, i);
                if (next >= 0 && Ligature(text[next], prevJoins) is var lig and not '\0')
                {
                    sb.Append(lig);
                    // Moves on to the alef, which the ligature already contains, so that it is not
                    // written a second time.
                    i = next;
                    continue;
                }
            }
            var nextChar = Neighbour(text, i, +1);
            // The next letter can be joined only if this one has an initial form. Hamza (U+0621)
            // is in the table but never joins, so it is ruled out by name.
            var nextJoins = nextChar != '\0' && nextChar != '\u0621' && forms.Ini != '\0';
            var shaped = prevJoins && nextJoins ? forms.Med
                : prevJoins ? forms.Fin
                : nextJoins ? forms.Ini
                : forms.Iso;
            // Hamza after a joining letter asks for a final form it does not have; the zero entry
            // then falls back to the plain letter.
            sb.Append(shaped == '\0' ? c : shaped);
        }
        return sb.ToString();
    }

    /// <summary>
    /// The final form is used when the letter before the lam joins to it: beh, lam, alef ends in
    /// FEFC, while lam, alef alone gives FEFB. Zero tells the caller that the pair has no ligature.
    /// </summary>
    private static char Ligature(char alef, bool final) => alef switch
    {
        '\u0622' => final ? '\uFEF6' : '\uFEF5',
        '\u0623' => final ? '\uFEF8' : '\uFEF7',
        '\u0625' => final ? '\uFEFA' : '\uFEF9',
        '\u0627' => final ? '\uFEFC' : '\uFEFB',
        _ => '\0',
    };

    /// <summary>
    /// Having an initial form is the test for joining onward. The tatweel is not in the table yet
    /// joins on both sides, so it is named here and in Neighbour.
    /// </summary>
    private static bool JoinsToNext(char c) => c == '\u0640' || (s_forms.TryGetValue(c, out var f) && f.Ini != '\0');

    /// <summary>
    /// Vowel marks do not break a join: the neighbour searches step over them, so beh, fatha, alef
    /// joins as beh, alef does.
    /// </summary>
    private static bool IsMark(char c) => c is >= '\u064B' and <= '\u065F' or '\u0670';

    private static int NextIndex(string text, int i)
    {
        for (var k = i + 1; k < text.Length; k++)
        {
            if (!IsMark(text[k])) return k;
        }
        return -1;
    }

    /// <summary>
    /// Zero means the end of the text or a first unmarked character that cannot join, such as a
    /// space or a brace.
    /// </summary>
    private static char Neighbour(string text, int i, int step)
    {
        for (var k = i + step; k >= 0 && k < text.Length; k += step)
        {
            if (!IsMark(text[k])) return text[k] == '\u0640' || s_forms.ContainsKey(text[k]) ? text[k] : '\0';
        }
        return '\0';
    }

    private static string Reverse(string text)
    {
        // Split into units: a placeholder, a run of Latin letters and digits, or one other character.
        var units = new List<string>();
        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '{')
            {
                var close = text.IndexOf('}', i);
                // Only digits between the braces make a placeholder: "{12}" stays whole for later
                // formatting, while "{}" and "{name}" are handled character by character.
                if (close > i + 1 && text.AsSpan(i + 1, close - i - 1).IndexOfAnyExceptInRange('0', '9') < 0)
                {
                    units.Add(text[i..(close + 1)]);
                    i = close + 1;
                    continue;
                }
            }
            if (char.IsAsciiLetterOrDigit(c))
            {
                var start = i;
                // A dot or comma belongs to the run only when a digit follows, so "1,024" stays
                // whole and the full stop after "5." becomes its own unit.
                while (i < text.Length && (char.IsAsciiLetterOrDigit(text[i]) || (text[i] is '.' or ',' && i + 1 < text.Length && char.IsAsciiDigit(text[i + 1]))))
                    i++;
                units.Add(text[start..i]);
                continue;
            }
            units.Add(Mirror(c).ToString());
            i++;
        }
        units.Reverse();
        return string.Concat(units);
    }

    /// <summary>
    /// Reversing alone would turn "(x)" into ")x("; swapping the pair keeps the brackets facing
    /// their content.
    /// </summary>
    private static char Mirror(char c) => c switch
    {
        '(' => ')',
        ')' => '(',
        '[' => ']',
        ']' => '[',
        '<' => '>',
        '>' => '<',
        _ => c,
    };

    private static Dictionary<char, (char, char, char, char)> BuildForms()
    {
        var d = new Dictionary<char, (char, char, char, char)>();
        // The forms of a letter have consecutive codes, so the isolated one is enough to find the
        // rest. Letters entered with Two get zeros for the other forms, which is what marks them
        // as not joining onward.
        void Two(char letter, int iso) => d[letter] = ((char)iso, (char)(iso + 1), '\0', '\0');
        void Four(char letter, int iso) => d[letter] = ((char)iso, (char)(iso + 1), (char)(iso + 2), (char)(iso + 3));
        d['\u0621'] = ('\uFE80', '\0', '\0', '\0');
        Two('\u0622', 0xFE81);
        Two('\u0623', 0xFE83);
        Two('\u0624', 0xFE85);
        Two('\u0625', 0xFE87);
        Four('\u0626', 0xFE89);
        Two('\u0627', 0xFE8D);
        Four('\u0628', 0xFE8F);
        Two('\u0629', 0xFE93);
        Four('\u062A', 0xFE95);
        Four('\u062B', 0xFE99);
        Four('\u062C', 0xFE9D);
        Four('\u062D', 0xFEA1);
        Four('\u062E', 0xFEA5);
        Two('\u062F', 0xFEA9);
        Two('\u0630', 0xFEAB);
        Two('\u0631', 0xFEAD);
        Two('\u0632', 0xFEAF);
        Four('\u0633', 0xFEB1);
        Four('\u0634', 0xFEB5);
        Four('\u0635', 0xFEB9);
        Four('\u0636', 0xFEBD);
        Four('\u0637', 0xFEC1);
        Four('\u0638', 0xFEC5);
        Four('\u0639', 0xFEC9);
        Four('\u063A', 0xFECD);
        Four('\u0641', 0xFED1);
        Four('\u0642', 0xFED5);
        Four('\u0643', 0xFED9);
        Four('\u0644', 0xFEDD);
        Four('\u0645', 0xFEE1);
        Four('\u0646', 0xFEE5);
        Four('\u0647', 0xFEE9);
        Two('\u0648', 0xFEED);
        Two('\u0649', 0xFEEF);
        Four('\u064A', 0xFEF1);
        return d;
    }
}
