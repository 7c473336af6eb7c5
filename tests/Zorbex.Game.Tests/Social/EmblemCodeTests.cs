/*
 * Checks an emblem code from text to picture: reading a string as five indices, writing indices
 * back as a code, drawing a code onto three images, and the shape and colour tables the digits
 * select from. The drawing test takes bare images from a helper and compares sprites by reference
 * and colours by value. The distinctness test first turns sprites into coverage masks, so it
 * judges what is visible rather than object identity. No state is shared between the tests.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Clans;

namespace Zorbex.Game.Tests.Social;

public sealed class EmblemCodeTests
{
    [Theory]
    [InlineData("00009", new[] { 0, 0, 0, 0, 9 })]
    [InlineData("37215", new[] { 3, 7, 2, 1, 5 })]
    [InlineData("99999", new[] { 9, 9, 9, 9, 9 })]
    // Anything that is not exactly five digits draws as the first emblem.
    [InlineData(null, new[] { 0, 0, 0, 0, 0 })]
    [InlineData("", new[] { 0, 0, 0, 0, 0 })]
    [InlineData("1234", new[] { 0, 0, 0, 0, 0 })]
    [InlineData("123456", new[] { 0, 0, 0, 0, 0 })]
    [InlineData("12a45", new[] { 0, 0, 0, 0, 0 })]
    [InlineData("-1234", new[] { 0, 0, 0, 0, 0 })]
    [InlineData("１２３４５", new[] { 0, 0, 0, 0, 0 })]
    public void ACodeReadsAsItsFiveIndices(string? code, int[] indices)
    {
        // For a valid code normalize must give back the same digits, while "12a45" must come back
        // as the code of five zero indices.
        Assert.Equal(indices, ClanEmblems.decode(code));
        Assert.Equal(ClanEmblems.encode(indices[0], indices[1], indices[2], indices[3], indices[4]), ClanEmblems.normalize(code));
    }

    [Fact]
    public void EncodingRefusesAnIndexOutsideTheTen() =>
        Assert.Throws<ArgumentOutOfRangeException>(() => ClanEmblems.encode(0, 10, 0, 0, 0));

    [Fact]
    public void DrawingPutsEachDigitIntoItsImage()
    {
        var (inner, bg, outer) = images();
        // The digits go in order to inner shape 3, inner colour 7, outer shape 2, outer colour 1
        // and background colour 5.
        ClanEmblems.draw(inner, bg, outer, "37215");
        Assert.Same(ClanEmblems.innerSprites()[3], inner.Sprite);
        Assert.Equal(ClanEmblems.colors[7], inner.Color);
        Assert.Same(ClanEmblems.outerSprites()[2], outer.Sprite);
        Assert.Equal(ClanEmblems.colors[1], outer.Color);
        // The background takes the outer shape and its own colour.
        Assert.Same(ClanEmblems.innerBgSprites()[2], bg.Sprite);
        Assert.Equal(ClanEmblems.colors[5], bg.Color);

        // The images still carry shape 3 and colour 5 from the first draw, so a bad code that was
        // merely skipped would fail here.
        ClanEmblems.draw(inner, bg, outer, "garbage");
        Assert.Same(ClanEmblems.innerSprites()[0], inner.Sprite);
        Assert.Equal(ClanEmblems.colors[0], bg.Color);
    }

    [Fact]
    public void TheTenShapesOfEachGroupAndTheTenColoursAreAllDifferent()
    {
        foreach (var group in new[] { ClanEmblems.innerSprites(), ClanEmblems.outerSprites(), ClanEmblems.innerBgSprites() })
        {
            var masks = group.Select(s => mask(s!)).ToList();
            // A shape must cover between a tenth and nine tenths of its cell, which rules out
            // blank and solid ones.
            Assert.All(masks, m => Assert.InRange(m.Count(c => c), ClanEmblems.Cell * ClanEmblems.Cell / 10, ClanEmblems.Cell * ClanEmblems.Cell * 9 / 10));
            // Each pair is compared once, and its masks must differ in more than two full rows'
            // worth of pixels.
            for (var i = 0; i < masks.Count; i++)
                for (var j = i + 1; j < masks.Count; j++)
                    Assert.True(masks[i].Zip(masks[j]).Count(p => p.First != p.Second) > ClanEmblems.Cell * 2, $"shapes {i} and {j} look alike");
        }
        Assert.Equal(10, ClanEmblems.colors.Distinct().Count());
    }

    // Which pixels of a shape are mostly covered.
    private static bool[] mask(Sprite s)
    {
        // Reads are offset by the sprite's own rectangle, so the mask holds this sprite even when
        // its texture has others beside it.
        var r = s.PixelRect;
        var m = new bool[(int)r.Width * (int)r.Height];
        for (var y = 0; y < (int)r.Height; y++)
            for (var x = 0; x < (int)r.Width; x++)
                m[y * (int)r.Width + x] = s.Texture.GetPixel((int)r.X + x, (int)r.Y + y).A > 0.5f;
        return m;
    }

    private static (Image inner, Image bg, Image outer) images() =>
        (new GameObject("i").AddComponent<Image>(), new GameObject("b").AddComponent<Image>(), new GameObject("o").AddComponent<Image>());
}
