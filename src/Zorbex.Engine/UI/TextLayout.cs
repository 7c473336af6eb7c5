/*
 * Turns settings and a rectangle into positioned glyphs, or only into a size when no output list
 * is given. Layout runs the stages in a fixed order: BuildChars flattens the parsed runs into
 * _chars, BreakLines cuts these into index ranges in _lines, and Reorder sorts one line at a time
 * for drawing. Each stage reads what the one before left in the shared lists, so an instance can
 * serve only one call at a time, and nothing in those lists outlives the next call.
 */
using System.Text;

namespace Zorbex.Engine.UI;

/// <summary>
/// Lays out text: rich-text runs, Arabic joining, line breaks, right-to-left reordering per line and
/// alignment. Uses only <see cref="FontFace"/> metrics, so the same text has the same size headless
/// and in the window. Reuses its buffers; laying out the same text again allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private readonly RichText.ParsedText _parsed = new();
    // The text parsed last: a text laid out again (its width, its height, its glyphs) is parsed once.
    private string? _parsedText;
    /// <summary>
    /// Part of the cache key beside the text, because the same string parses differently with tags
    /// on and off.
    /// </summary>
    private bool _parsedRich;
    /// <summary>
    /// One entry per code point after shaping, in logical order; the lines and _order index into
    /// it.
    /// </summary>
    private readonly List<Ch> _chars = new();
    private readonly List<int> _cps = new();
    private readonly List<int> _shaped = new();
    /// <summary>
    /// Start is inclusive and End exclusive. Width and End leave out trailing spaces, while Size
    /// still counts them.
    /// </summary>
    private readonly List<(int Start, int End, float Width, float Size)> _lines = new();
    /// <summary>
    /// Holds indices into _chars, whereas _levels counts from the line's start; hence the k - start
    /// in Layout.
    /// </summary>
    private readonly List<int> _order = new();
    private readonly List<byte> _levels = new();

    private struct Ch
    {
        public int Cp;
        public FontFace Font;
        public float Size;
        /// <summary>
        /// Already multiplied by the font size, so widths are plain sums.
        /// </summary>
        public float Advance;
        public Color Color;
        public bool FakeBold;
        public bool Slant;
    }

    /// <summary>Lays <paramref name="s"/> out in a rectangle; returns the size the text takes.</summary>
    public (float Width, float Height) Layout(in TextSettings s, float width, float height, List<LaidGlyph>? output)
    {
        output?.Clear();
        BuildChars(s);
        // A width of zero or less turns wrapping off; otherwise each character would land on a
        // line of its own.
        var wrap = s.HorizontalOverflow == HorizontalWrapMode.Wrap && width > 0f;
        BreakLines(wrap ? width : float.PositiveInfinity, s.FontSize);

        var totalHeight = 0f;
        var maxWidth = 0f;
        var lineCount = 0;
        for (var li = 0; li < _lines.Count; li++)
        {
            var h = _lines[li].Size * s.LineSpacing;
            // The first line is kept even when it is too tall. With height 30 and lines of 14, the
            // sums are 14, 28 and 42, so two lines stay and the returned height is 28. The 0.01
            // absorbs float rounding.
            if (s.VerticalOverflow == VerticalWrapMode.Truncate && li > 0 && totalHeight + h > height + 0.01f) break;
            totalHeight += h;
            maxWidth = MathF.Max(maxWidth, _lines[li].Width);
            lineCount++;
        }
        // Measuring stops here, which lets callers pass an infinite height: below, infinity times
        // an upper alignment's 0 would give NaN.
        if (output is null) return (maxWidth, totalHeight);

        // Negative when overflowing text is middle or lower aligned: height 30 with 50 of text in
        // the middle starts at -10, sticking out equally at both ends.
        var y = (height - totalHeight) * s.Alignment.VerticalFromTop();
        var hAlign = s.Alignment.Horizontal();
        for (var li = 0; li < lineCount; li++)
        {
            var (start, end, lineWidth, lineSize) = _lines[li];
            // Half of the extra line spacing goes above the text and half below. With size 20,
            // spacing 1.5 and ascent 0.8, the baseline is y + 30 - 5 - 4 = y + 21.
            var baseline = y + lineSize * s.LineSpacing - lineSize * (s.LineSpacing - 1f) * 0.5f - lineSize * (1f - Ascent(start, end));
            var x = (width - lineWidth) * hAlign;
            Reorder(start, end);
            foreach (var k in _order)
            {
                var ch = _chars[k];
                var cp = _levels[k - start] % 2 == 1 ? Mirror(ch.Cp) : ch.Cp;
                // Blanks give no glyph but still move the pen below.
                if (cp is not (' ' or '\t')) output.Add(new LaidGlyph(cp, ch.Font, x, baseline, ch.Size, ch.Color, ch.FakeBold, ch.Slant));
                x += ch.Advance;
            }
            y += lineSize * s.LineSpacing;
        }
        return (maxWidth, totalHeight);
    }

    private float Ascent(int start, int end)
    {
        // The tallest ascent as a fraction of the largest size, so Layout can scale it by the
        // line's size. An empty line has no characters to ask and takes the regular face's ascent.
        var a = 0f;
        for (var i = start; i < end; i++) a = MathF.Max(a, _chars[i].Font.Ascent * _chars[i].Size);
        var size = 0f;
        for (var i = start; i < end; i++) size = MathF.Max(size, _chars[i].Size);
        return size > 0f ? a / size : FontLibrary.Regular.Ascent;
    }

    private void BuildChars(in TextSettings s)
    {
        _chars.Clear();
        var source = s.Text ?? "";
        // Comparing references avoids reading the whole string; an equal string in another object
        // merely gets parsed again. Size, colour and style are not in the key because they are
        // applied afresh below.
        if (!ReferenceEquals(source, _parsedText) || s.RichText != _parsedRich)
        {
            _parsed.Parse(source, s.RichText);
            (_parsedText, _parsedRich) = (source, s.RichText);
        }
        var chars = _parsed.Chars;
        var baseBold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseItalic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        // Joined letters are separate code points, so shaping is skipped when the regular face
        // lacks them.
        var shapeArabic = FontLibrary.Regular.HasGlyph(0xFE8D);
        foreach (var run in _parsed.Runs)
        {
            var font = FontLibrary.Face(baseBold || run.Bold, baseItalic || run.Italic, out var fakeBold, out var slant);
            var size = run.Size ?? s.FontSize;
            var color = run.Color ?? s.Color;
            _cps.Clear();
            var end = run.Start + run.Length;
            for (var i = run.Start; i < end; i++)
            {
                // Joins a surrogate pair into one code point, so it is measured and drawn as one
                // glyph. Dropping '\r' makes "\r\n" a single break.
                if (char.IsHighSurrogate(chars[i]) && i + 1 < end && char.IsLowSurrogate(chars[i + 1]))
                {
                    _cps.Add(char.ConvertToUtf32(chars[i], chars[i + 1]));
                    i++;
                }
                else if (chars[i] != '\r') _cps.Add(chars[i]);
            }
            // A list, not an interface: a foreach over an interface boxes its enumerator on every layout.
            var cps = _cps;
            // Shaping sees one run at a time, so letters on either side of a style change are not
            // joined.
            if (shapeArabic && HasArabic(_cps))
            {
                ArabicShaper.Shape(_cps, _shaped);
                cps = _shaped;
            }
            foreach (var cp in cps)
            {
                var advance = cp == '\n' ? 0f : cp == '\t' ? font.Advance(' ') * size * 4f : font.Advance(cp) * size;
                _chars.Add(new Ch { Cp = cp, Font = font, Size = size, Advance = advance, Color = color, FakeBold = fakeBold, Slant = slant });
            }
        }
    }

    private static bool HasArabic(List<int> cps)
    {
        foreach (var c in cps) if (c is >= 0x0600 and <= 0x06FF) return true;
        return false;
    }

    private void BreakLines(float maxWidth, float defaultSize)
    {
        _lines.Clear();
        var start = 0;
        var width = 0f;
        var lastSpace = -1;
        var i = 0;
        // Runs one step past the end to close the last line. Empty text therefore yields one line
        // of the default size, and a final '\n' adds an empty line.
        while (i <= _chars.Count)
        {
            if (i == _chars.Count || _chars[i].Cp == '\n')
            {
                AddLine(start, i, defaultSize);
                start = i + 1;
                width = 0f;
                lastSpace = -1;
                i++;
                continue;
            }
            var ch = _chars[i];
            if (ch.Cp == ' ') lastSpace = i;
            // Spaces never trigger a break; they hang over the edge and AddLine trims them. The i
            // > start test gives every line at least one character, without which a too narrow
            // width would loop forever.
            if (width + ch.Advance > maxWidth + 0.01f && i > start && ch.Cp != ' ')
            {
                // A space at the line's very start is no break point, as it would leave an empty
                // line.
                if (lastSpace > start)
                {
                    AddLine(start, lastSpace, defaultSize);
                    start = lastSpace + 1;
                }
                else
                {
                    AddLine(start, i, defaultSize);
                    start = i;
                }
                lastSpace = -1;
                width = 0f;
                // Measures the characters carried over, then tests i again. With advances of 10
                // and width 50, "abc defg" overflows at 'e': "abc" is added, 'd' carries over with
                // width 10, and "defg" follows.
                for (var k = start; k < i; k++) width += _chars[k].Advance;
                continue;
            }
            width += ch.Advance;
            i++;
        }
    }

    private void AddLine(int start, int end, float defaultSize)
    {
        // Trailing spaces take no room at the line's end.
        var trimmed = end;
        while (trimmed > start && _chars[trimmed - 1].Cp == ' ') trimmed--;
        var width = 0f;
        var size = 0f;
        for (var k = start; k < trimmed; k++) width += _chars[k].Advance;
        // Runs to end, not trimmed, so a line of spaces keeps the height of its own font size.
        for (var k = start; k < end; k++) size = MathF.Max(size, _chars[k].Size);
        _lines.Add((start, trimmed, width, size > 0f ? size : defaultSize));
    }

    // ---- Right to left ---------------------------------------------------------------------------

    private static bool IsRtl(int cp) => cp is >= 0x0590 and <= 0x08FF or >= 0xFB1D and <= 0xFDFF or >= 0xFE70 and <= 0xFEFF;

    /// <summary>
    /// The clamp stops the cast from wrapping a high code point onto an unrelated letter; code
    /// points above 0xFFFF count as left to right.
    /// </summary>
    private static bool IsStrongLtr(int cp) => !IsRtl(cp) && (char.IsLetter((char)Math.Min(cp, 0xFFFF)) || cp > 0xFFFF);

    private static bool IsDigit(int cp) => cp is >= '0' and <= '9' or >= 0x0660 and <= 0x0669;

    /// <summary>Fills <see cref="_order"/> with the line's characters in visual order (simplified bidi).</summary>
    private void Reorder(int start, int end)
    {
        _order.Clear();
        _levels.Clear();
        var anyRtl = false;
        var baseRtl = false;
        var foundStrong = false;
        // The first strong character sets the line's base direction; digits and punctuation before
        // it do not.
        for (var i = start; i < end; i++)
        {
            var cp = _chars[i].Cp;
            if (IsRtl(cp)) { anyRtl = true; if (!foundStrong) { baseRtl = true; foundStrong = true; } }
            else if (!foundStrong && IsStrongLtr(cp)) foundStrong = true;
        }
        for (var i = start; i < end; i++) _order.Add(i);
        if (!anyRtl)
        {
            for (var i = start; i < end; i++) _levels.Add(0);
            return;
        }
        var baseLevel = (byte)(baseRtl ? 1 : 0);
        // Strong types: 1 rtl, 0 ltr (digits count as ltr), 255 neutral.
        for (var i = start; i < end; i++)
        {
            var cp = _chars[i].Cp;
            _levels.Add(IsRtl(cp) ? (byte)1 : IsStrongLtr(cp) || IsDigit(cp) ? (byte)0 : (byte)255);
        }
        var n = end - start;
        for (var i = 0; i < n; i++)
        {
            // A neutral stretch takes the direction its two neighbours share, or the base
            // direction when they differ. The line's ends count as base direction.
            if (_levels[i] != 255) continue;
            var j = i;
            while (j < n && _levels[j] == 255) j++;
            var before = i > 0 ? _levels[i - 1] : baseLevel;
            var after = j < n ? _levels[j] : baseLevel;
            var resolved = before == after ? before : baseLevel;
            for (var k = i; k < j; k++) _levels[k] = resolved;
            i = j - 1;
        }
        // Embedding levels: rtl text is odd; ltr text inside an rtl line is raised to 2.
        for (var i = 0; i < n; i++)
            _levels[i] = baseRtl ? (byte)(_levels[i] == 1 ? 1 : 2) : (byte)(_levels[i] == 1 ? 1 : 0);
        byte max = 0, minOdd = 255;
        foreach (var l in _levels) { if (l > max) max = l; if (l % 2 == 1 && l < minOdd) minOdd = l; }
        // Reverses from the highest level down, so nested stretches turn twice. For right-to-left
        // letters A, B, then a space and "12", the levels are 1 1 1 2 2: level 2 gives order 0 1 2
        // 4 3, and level 1 then gives 3 4 2 1 0, keeping "12" readable at the left.
        for (var level = max; level >= minOdd && level > 0; level--)
        {
            for (var i = 0; i < n; i++)
            {
                if (_levels[i] < level) continue;
                var j = i;
                while (j < n && _levels[j] >= level) j++;
                _order.Reverse(i, j - i);
                // The levels must move with the order, or the next lower pass would test the wrong
                // positions.
                ReverseLevels(i, j);
                i = j;
            }
        }
        // _levels is indexed by logical position for mirroring; restore it after the reversals.
        for (var i = 0; i < n; i++) _levels[i] = 0;
        for (var i = start; i < end; i++)
            _levels[i - start] = IsRtl(_chars[i].Cp) || (baseRtl && !IsStrongLtr(_chars[i].Cp) && !IsDigit(_chars[i].Cp)) ? (byte)1 : (byte)0;
    }

    private void ReverseLevels(int i, int j) => _levels.Reverse(i, j - i);

    private static int Mirror(int cp) => cp switch
    {
        '(' => ')', ')' => '(', '[' => ']', ']' => '[', '{' => '}', '}' => '{', '<' => '>', '>' => '<',
        _ => cp,
    };

    /// <summary>The text's plain characters after shaping, in logical order (for tests and tools).</summary>
    public string ShapedText(in TextSettings s)
    {
        BuildChars(s);
        var sb = new StringBuilder();
        foreach (var c in _chars) sb.Append(char.ConvertFromUtf32(c.Cp));
        return sb.ToString();
    }
}
