/*
 * Checks the number texts of the battle labels for two things: that they read exactly as plain
 * formatting would write them, and that asking again for the same text allocates no memory. The
 * expected strings are formatted on the spot with the invariant culture, so the results do not
 * depend on the machine's settings.
 */
using System.Globalization;
using Zorbex.Game.Battle.Ui;

namespace Zorbex.Game.Tests.Battle.Ui;

public sealed class BattleNumberTextsTests
{
    private static readonly CultureInfo s_c = CultureInfo.InvariantCulture;

    // Each kept text reads as the label's own formatting would write it, inside the kept range and past it.
    [Theory]
    [InlineData(0f)]
    [InlineData(0.04f)]
    [InlineData(0.06f)]
    [InlineData(7.5f)]
    [InlineData(12.34f)]
    [InlineData(99.95f)]
    [InlineData(799.5f)]
    [InlineData(1234f)]
    [InlineData(9999.4f)]
    [InlineData(25000.7f)]
    public void Texts_read_as_the_labels_formatting_writes_them(float v)
    {
        Assert.Equal(string.Format(s_c, "{0:0}m", v), BattleNumberTexts.metres(v));
        Assert.Equal(string.Format(s_c, "{0:0.0}s", v), BattleNumberTexts.seconds(v));
        // This overload takes a double, so the float is widened first and both sides round the
        // same value.
        Assert.Equal(((double)v).ToString("0.0", s_c) + " sec", BattleNumberTexts.seconds((double)v, " sec"));
        Assert.Equal(string.Format(s_c, "{0:0.00%}", v / 1000f), BattleNumberTexts.percent(v / 1000f));
        // The cast picks the int overload and cuts the fraction off, so 9999.4 reads 9999; the
        // float overload tested below rounds up instead.
        Assert.Equal(((int)v).ToString(s_c), BattleNumberTexts.whole((int)v));
    }

    // Health shows whole points, rounded up so a robot with a sliver left does not read 0.
    [Theory]
    [InlineData(59750.066f, "59751")]
    [InlineData(92000f, "92000")]
    [InlineData(750f, "750")]
    [InlineData(0.3f, "1")]
    [InlineData(0f, "0")]
    [InlineData(-4f, "0")]
    public void Health_reads_in_whole_points(float health, string text) => Assert.Equal(text, BattleNumberTexts.whole(health));

    [Fact]
    public void A_text_shown_again_is_the_one_made_before_and_a_new_unit_makes_new_ones()
    {
        // These calls make the texts before measuring starts. The later values differ but round to
        // the same text: 42.2 and 41.9 both give "42m", 5.0 and 4.96 both give "5.0s", and 59750.4
        // and 59750.9 both round up to 59751.
        BattleNumberTexts.metres(42.2f);
        BattleNumberTexts.seconds(3.14f);
        BattleNumberTexts.whole(750f);
        BattleNumberTexts.whole(59750.4f);
        BattleNumberTexts.percent(0.04f);
        BattleNumberTexts.seconds(5.0, "s");
        // The counter covers this thread only, so tests running on other threads do not disturb
        // it. The results go into a value tuple, which needs no allocation of its own, and their
        // contents are compared after the measurement.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var health = BattleNumberTexts.whole(59750.9f);
        var texts = (BattleNumberTexts.metres(41.9f), BattleNumberTexts.seconds(3.12f), BattleNumberTexts.whole(750f),
            BattleNumberTexts.percent(0.04f), BattleNumberTexts.seconds(4.96, "s"));
        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(("42m", "3.1s", "750", "4.00%", "5.0s"), texts);
        Assert.Equal("59751", health);

        // The same number with another unit must not return the text kept for "s", and going back
        // to "s" must not return this one.
        Assert.Equal("5.0 сек", BattleNumberTexts.seconds(5.0, " сек"));
        Assert.Equal("5.0s", BattleNumberTexts.seconds(5.0, "s"));
    }
}
