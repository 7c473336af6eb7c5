/*
 * Covers measuring, wrapping, truncation, alignment, right-to-left shaping and rich styling in
 * TextLayout. Tests build a TextSettings through the Settings helper, call Layout with a box width
 * and height, then check the returned size or the glyphs written to a list. Metrics come from the
 * static FontLibrary, so expected widths are derived from the loaded face where possible. The one
 * test that swaps the fonts must put them back for the others.
 */
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

public sealed class TextLayoutTests
{
    /// <summary>
    /// Defaults to size 20, which is also the line height seen in the tests, so heights read as 20
    /// times the number of lines.
    /// </summary>
    private static TextSettings Settings(string text, TextAnchor align = TextAnchor.UpperLeft, float size = 20f) =>
        new(text, size, Color.White, align);

    [Fact]
    public void Font_with_every_script_is_found()
    {
        // The machine's font package provides Latin, Turkish, Cyrillic and Arabic letters.
        Assert.False(FontLibrary.UsesBuiltin, "no system font found: install fonts-dejavu-core");
        foreach (var c in "AzğİşЖяاب") Assert.True(FontLibrary.Regular.HasGlyph(c), $"missing {c}");
    }

    [Fact]
    public void Width_is_the_sum_of_advances_and_scales_with_size()
    {
        var layout = new TextLayout();
        // A box width of 0 means no wrapping, and a null glyph list asks for the measurement
        // alone.
        var (w20, h20) = layout.Layout(Settings("Robot"), 0f, 1000f, null);
        var (w40, h40) = layout.Layout(Settings("Robot", size: 40f), 0f, 1000f, null);
        var face = FontLibrary.Regular;
        // Advance is given for size 1, hence the factor 20. The plain sum also means no kerning is
        // applied between these letters.
        var sum = "Robot".Sum(c => face.Advance(c)) * 20f;
        Assert.Equal(sum, w20, 3);
        Assert.Equal(w20 * 2f, w40, 3);
        Assert.Equal(20f, h20, 3);
        Assert.Equal(40f, h40, 3);
    }

    [Fact]
    public void Lines_break_at_spaces_and_long_words_break_inside()
    {
        var layout = new TextLayout();
        var glyphs = new List<LaidGlyph>();
        var one = layout.Layout(Settings("aaa"), 0f, 100f, null).Width;
        // A width of 2.2 words holds two words and the space between them but not a third, so the
        // text takes two lines.
        layout.Layout(Settings("aaa aaa aaa"), one * 2.2f, 1000f, glyphs);
        // Glyphs on one line share a baseline, so distinct baselines count the lines.
        var lines = glyphs.Select(g => g.Baseline).Distinct().Count();
        Assert.Equal(2, lines);

        // Twelve letters without a space in a width of three must split inside the word, giving 12
        // / 3 = 4 lines. The list still holds the previous glyphs, so Layout has to replace them
        // for the count to be right.
        layout.Layout(Settings("aaaaaaaaaaaa"), one, 1000f, glyphs);
        Assert.Equal(4, glyphs.Select(g => g.Baseline).Distinct().Count());
    }

    [Fact]
    public void Truncated_text_keeps_the_lines_that_fit()
    {
        var layout = new TextLayout();
        // Two lines take 40 of the 45 available and a third would need 60, so the height reported
        // is that of the kept lines, not of the box.
        var (_, height) = layout.Layout(Settings("a\nb\nc\nd"), 100f, 45f, null);
        Assert.Equal(40f, height, 3);
        // Overflow ignores the box height and reports the full four lines, 4 * 20 = 80.
        var (_, all) = layout.Layout(Settings("a\nb\nc\nd") with { VerticalOverflow = VerticalWrapMode.Overflow }, 100f, 45f, null);
        Assert.Equal(80f, all, 3);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, false, 0f)]
    [InlineData(TextAnchor.UpperRight, false, 1f)]
    [InlineData(TextAnchor.UpperCenter, false, 0.5f)]
    [InlineData(TextAnchor.UpperLeft, true, 1f)]     // mirrored for right-to-left
    [InlineData(TextAnchor.MiddleRight, true, 0f)]
    public void Alignment_and_mirroring_place_the_line(TextAnchor align, bool mirror, float share)
    {
        var layout = new TextLayout();
        var glyphs = new List<LaidGlyph>();
        var width = layout.Layout(Settings("Hi"), 0f, 100f, null).Width;
        layout.Layout(Settings("Hi", mirror ? align.Mirrored() : align), 300f, 100f, glyphs);
        // The free space left of the line is its slack times the share: 0 for left, half for
        // centred, all of it for right. Mirroring swaps left and right, so UpperLeft ends up with
        // share 1.
        Assert.Equal((300f - width) * share, glyphs[0].X, 3);
    }

    [Fact]
    public void Arabic_letters_join_and_read_right_to_left()
    {
        var layout = new TextLayout();
        // Beh, alef, beh: initial beh, final alef, isolated beh (alef does not join forward).
        var shaped = layout.ShapedText(Settings("\u0628\u0627\u0628"));
        Assert.Equal("\uFE91\uFE8E\uFE8F", shaped);
        // Lam followed by alef becomes one ligature.
        Assert.Equal("\uFEFB", layout.ShapedText(Settings("\u0644\u0627")));

        var glyphs = new List<LaidGlyph>();
        layout.Layout(Settings("\u0628\u0627\u0628"), 0f, 100f, glyphs);
        // Visual order is reversed: the first letter is drawn right-most.
        Assert.Equal(0xFE8F, glyphs[0].Codepoint);
        // The last glyph is the first letter typed, still in its initial form: shaping is done in
        // reading order, before the reversal.
        Assert.Equal(0xFE91, glyphs[^1].Codepoint);
    }

    [Fact]
    public void Numbers_and_latin_inside_arabic_keep_their_order()
    {
        var layout = new TextLayout();
        var glyphs = new List<LaidGlyph>();
        layout.Layout(Settings("\u0628 123"), 0f, 100f, glyphs);
        // Digits keep their left-to-right order and stand left of the letter typed before them.
        // The space yields no glyph, so it is absent from the string.
        var visual = string.Concat(glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        Assert.Equal("123\uFE8F", visual);
    }

    [Fact]
    public void Rich_runs_take_their_own_size_and_colour()
    {
        var layout = new TextLayout();
        var glyphs = new List<LaidGlyph>();
        layout.Layout(Settings("a<size=40><color=#FF0000>b</color></size>c"), 0f, 100f, glyphs);
        Assert.Equal([20f, 40f, 20f], glyphs.Select(g => g.Size));
        Assert.Equal(Color.Red, glyphs[1].Color);
        // Differently sized runs on one line sit on a common baseline instead of each being placed
        // by its own height.
        Assert.Single(glyphs.Select(g => g.Baseline).Distinct());
    }

    // A battle's label gets a new rich text now and then ("+16 SCRAPS"); its width, height and glyphs are each laid.
    [Fact]
    public void A_rich_label_laid_again_or_given_another_text_no_longer_allocates_nothing_and_lays_as_a_fresh_layout()
    {
        var layout = new TextLayout();
        var glyphs = new List<LaidGlyph>(64);
        // The first label fills the layout's reusable buffers, so the later measurement sees only
        // what a change of text costs.
        layout.Layout(Settings("<color=#66aaff><b>+16</b></color> SCRAPS"), 200f, 100f, glyphs);
        // The mixed-case tags and hex digits also check that tag names and colours are matched
        // without regard to case.
        var next = Settings("<color=#66AAFF><B>+14</b></COLOR> <size=30>SCR</size>APS");
        var fresh = new List<LaidGlyph>();
        // The reference comes from a new layout and is made before the counter is read, so its own
        // allocations are not counted.
        new TextLayout().Layout(next, 200f, 100f, fresh);
        var before = GC.GetAllocatedBytesForCurrentThread();
        // These three calls stand for measuring the width without wrapping, measuring the height
        // at a fixed width, and laying the glyphs.
        layout.Layout(next, 0f, float.PositiveInfinity, null);
        layout.Layout(next, 200f, float.PositiveInfinity, null);
        layout.Layout(next, 200f, 100f, glyphs);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0L, allocated);
        Assert.Equal(fresh, glyphs);
        // Nine glyphs for "+14", "SCR" and "APS", as the spaces yield none. Bold may come from a
        // real bold face or be faked, depending on the installed fonts, so either is accepted.
        Assert.Equal([true, true, true, false, false, false, false, false, false], glyphs.Select(g => g.FakeBold || g.Font == FontLibrary.Bold));
        Assert.Equal(Color.FromBytes(0x66, 0xAA, 0xFF), glyphs[0].Color);
        Assert.Equal(30f, glyphs[3].Size);
    }

    [Fact]
    public void Without_a_font_file_text_falls_back_to_the_builtin_font()
    {
        // The faces are static state shared with other tests, so they are saved here and restored
        // in the finally block even when an assertion fails.
        var (regular, bold, italic, boldItalic) = (FontLibrary.Regular, FontLibrary.Bold, FontLibrary.Italic, FontLibrary.BoldItalic);
        try
        {
            FontLibrary.Use(FontFace.Builtin);
            Assert.True(FontLibrary.UsesBuiltin);
            var layout = new TextLayout();
            var glyphs = new List<LaidGlyph>();
            var (width, height) = layout.Layout(Settings("<b>ab</b>"), 0f, 100f, glyphs);
            Assert.Equal(2, glyphs.Count);
            // Only one face was supplied, so bold has to be imitated on the glyph.
            Assert.All(glyphs, g => Assert.True(g.FakeBold));
            Assert.Equal(22f, width, 3);
            Assert.Equal(20f, height, 3);
            // No joined forms to draw with: Arabic stays as typed.
            Assert.Equal("\u0628\u0627", layout.ShapedText(Settings("\u0628\u0627")));
        }
        finally
        {
            FontLibrary.Use(regular, bold, italic, boldItalic);
        }
    }
}
