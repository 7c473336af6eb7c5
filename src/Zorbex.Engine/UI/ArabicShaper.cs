namespace Zorbex.Engine.UI;

/// <summary>
/// Gives Arabic letters their joined forms (isolated, final, initial, medial) and the lam-alef
/// ligatures, as presentation-form code points, since the drawing library draws code points as they
/// come. Works in logical order; the text layout reverses right-to-left runs afterwards.
/// </summary>
public static class ArabicShaper
{
    // Forms per letter from U+0621 to U+064A (0: not a shaped letter), in the order of the
    // presentation forms block, which starts at U+FE80.
    private static readonly byte[] s_forms = BuildForms();
    private static readonly int[] s_first = BuildFirst();

    private static byte[] BuildForms()
    {
        var f = new byte[0x064A - 0x0621 + 1];
        void Set(int cp, byte n) => f[cp - 0x0621] = n;
        Set(0x0621, 1);
        foreach (var cp in new[] { 0x0622, 0x0623, 0x0624, 0x0625, 0x0627, 0x0629, 0x062F, 0x0630, 0x0631, 0x0632, 0x0648, 0x0649 }) Set(cp, 2);
        foreach (var cp in new[] { 0x0626, 0x0628, 0x062A, 0x062B, 0x062C, 0x062D, 0x062E, 0x0633, 0x0634, 0x0635, 0x0636, 0x0637, 0x0638, 0x0639, 0x063A,
                     0x0641, 0x0642, 0x0643, 0x0644, 0x0645, 0x0646, 0x0647, 0x064A }) Set(cp, 4);
        return f;
    }

    private static int[] BuildFirst()
    {
        var first = new int[s_forms.Length];
        var next = 0xFE80;
        for (var i = 0; i < s_forms.Length; i++)
        {
            first[i] = s_forms[i] == 0 ? 0 : next;
            next += s_forms[i];
        }
        return first;
    }

    private static int Forms(int cp) => cp is >= 0x0621 and <= 0x064A ? s_forms[cp - 0x0621] : cp == 0x0640 ? 4 : 0;

    /// <summary>Harakat and other marks that sit on a letter and do not break its joining.</summary>
    private static bool IsTransparent(int cp) => cp is >= 0x064B and <= 0x065F or 0x0670;

    public static bool IsArabic(int cp) => cp is >= 0x0600 and <= 0x06FF or >= 0xFB50 and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>The joined forms of a whole text, still in logical order (the text layout orders it for display).</summary>
    public static string Shape(string text)
    {
        if (string.IsNullOrEmpty(text)) return text ?? "";
        var input = new List<int>(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                input.Add(char.ConvertToUtf32(text[i], text[i + 1]));
                i++;
            }
            else input.Add(text[i]);
        }
        var output = new List<int>(input.Count);
        Shape(input, output);
        var sb = new System.Text.StringBuilder(output.Count);
        foreach (var cp in output) sb.Append(char.ConvertFromUtf32(cp));
        return sb.ToString();
    }

    /// <summary>Shapes <paramref name="input"/> into <paramref name="output"/>; the count may shrink (ligatures).</summary>
    public static void Shape(IReadOnlyList<int> input, List<int> output)
    {
        output.Clear();
        var n = input.Count;
        for (var i = 0; i < n; i++)
        {
            var cp = input[i];
            var forms = Forms(cp);
            if (forms == 0 || cp == 0x0640) { output.Add(cp); continue; }
            var prev = Neighbour(input, i, -1);
            var joinsPrev = prev >= 0 && Forms(input[prev]) == 4 && forms >= 2;

            if (cp == 0x0644)
            {
                var next = Neighbour(input, i, +1);
                var lig = next < 0 ? 0 : input[next] switch { 0x0622 => 0xFEF5, 0x0623 => 0xFEF7, 0x0625 => 0xFEF9, 0x0627 => 0xFEFB, _ => 0 };
                if (lig != 0)
                {
                    output.Add(lig + (joinsPrev ? 1 : 0));
                    // Keep marks between lam and alef, drop the alef itself.
                    for (var k = i + 1; k < next; k++) output.Add(input[k]);
                    i = next;
                    continue;
                }
            }

            var after = Neighbour(input, i, +1);
            var joinsNext = forms == 4 && after >= 0 && Forms(input[after]) >= 2;
            var first = s_first[cp - 0x0621];
            var form = forms == 1 ? 0 : joinsPrev && joinsNext ? 3 : joinsPrev ? 1 : joinsNext ? 2 : 0;
            output.Add(first + form);
        }
    }

    private static int Neighbour(IReadOnlyList<int> s, int i, int step)
    {
        for (var k = i + step; k >= 0 && k < s.Count; k += step)
        {
            if (IsTransparent(s[k])) continue;
            return Forms(s[k]) > 0 ? k : -1;
        }
        return -1;
    }
}
