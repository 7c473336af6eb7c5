/*
 * Pins down how markup is split into styled runs and which malformed tags survive as literal text.
 * Input goes through RichText.Parse, or RichText.Strip where only the visible text matters. Parsed
 * runs are flattened by Describe into one string, so an expected list fits in an inline test case.
 * One test also reuses a list between parses to check that plain text costs no allocation.
 */
using Zorbex.Engine.UI;

namespace Zorbex.Engine.Tests.UI;

public sealed class RichTextTests
{
    // Runs written as text|colour|b|i|size, colour as RRGGBBAA or '-', joined by ';'.
    [Theory]
    [InlineData("plain", "plain|-|||")]
    [InlineData("<b>Win</b> now", "Win|-|b||;\u0020now|-|||")]
    [InlineData("<color=#FF0000>red</color>", "red|FF0000FF|||")]
    [InlineData("<color=#00CBFFff>alpha</color>", "alpha|00CBFFFF|||")]
    [InlineData("<color=#00CBFF80>half</color>", "half|00CBFF80|||")]
    [InlineData("<color=aqua>aqua</color>", "aqua|00FFFFFF|||")]
    [InlineData("<color=\"#00FF00\">q</color>", "q|00FF00FF|||")]
    [InlineData("<size=10>s</size>", "s|-|||10")]
    [InlineData("a<b>b<i>c<color=red>d</color>e</i>f</b>g", "a|-|||;b|-|b||;c|-|b|i|;d|FF0000FF|b|i|;e|-|b|i|;f|-|b||;g|-|||")]
    [InlineData("<color=red>x<color=blue>y</color>z</color>", "x|FF0000FF|||;y|0000FFFF|||;z|FF0000FF|||")]
    public void Tags_become_styled_runs(string input, string expected)
    {
        Assert.Equal(expected, Describe(RichText.Parse(input)));
    }

    [Fact]
    public void Plain_text_parses_into_its_one_run_without_allocating()
    {
        var runs = new List<TextRun>();
        // Warms up the parser and lets the list grow, so that neither cost falls inside the
        // measured second parse.
        RichText.Parse("warm", runs);
        var before = GC.GetAllocatedBytesForCurrentThread();
        RichText.Parse("03:29", runs);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal((0L, "03:29|-|||"), (allocated, Describe(runs)));
        // Reusing the filled list shows that a parse replaces the earlier runs; with empty input
        // no run is left, not even an empty one.
        RichText.Parse("", runs);
        Assert.Empty(runs);
    }

    // Whatever is not a well-formed tag with something to close stays as written.
    [Theory]
    [InlineData("<u>under</u>", "<u>under</u>")]                       // unknown tag
    [InlineData("a < b > c", "a < b > c")]                              // not a tag at all
    [InlineData("<color=#12>x</color>", "<color=#12>x</color>")]        // bad colour; its closer then has nothing open
    [InlineData("<color=nope>x", "<color=nope>x")]
    [InlineData("<size=abc>x", "<size=abc>x")]
    [InlineData("x</b>", "x</b>")]                                      // closer without opener
    [InlineData("<b>open to the end", "open to the end")]               // opener never closed
    [InlineData("<b><i>x</b>y</i>", "xy")]                              // crossed nesting closes by name
    [InlineData("<<b>x</b>", "<x")]
    [InlineData("<b >x</b >", "<b >x</b >")]
    [InlineData("", "")]
    public void Malformed_tags_are_kept_as_text(string input, string plain)
    {
        Assert.Equal(plain, RichText.Strip(input));
    }

    [Fact]
    public void Crossed_tags_close_the_tag_named()
    {
        // The closer for b arrives while i is innermost, yet it removes only bold: x is bold
        // italic, y stays italic, and z is plain after i closes.
        var runs = RichText.Parse("<b><i>x</b>y</i>z");
        Assert.Equal("x|-|b|i|;y|-||i|;z|-|||", Describe(runs));
    }

    [Fact]
    public void Open_tag_styles_the_rest()
    {
        Assert.Equal("a|-|||;b|-|b||", Describe(RichText.Parse("a<b>b")));
    }

    /// <summary>
    /// An unset colour becomes '-' and an unset size an empty field. The invariant culture keeps a
    /// fractional size from changing with the machine's locale. Text holding '|' or ';' would make
    /// the result ambiguous.
    /// </summary>
    private static string Describe(List<TextRun> runs) => string.Join(";", runs.Select(r =>
        $"{r.Text}|{(r.Color is { } c ? c.ToHtml(true) : "-")}|{(r.Bold ? "b" : "")}|{(r.Italic ? "i" : "")}|{r.Size?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? ""}"));
}
