using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Tests.Physics;

public class LayerMaskTests
{
    // The numbers other code relies on: robots 9, shield domes 25, armor 26, the two grounds 8 and 11.
    [Theory]
    [InlineData("Default", 0)]
    [InlineData("ground", 8)]
    [InlineData("robot", 9)]
    [InlineData("metalground", 11)]
    [InlineData("shield", 25)]
    [InlineData("armor", 26)]
    [InlineData("invisibleObject", 10)]
    [InlineData("Robot", -1)]
    [InlineData("", -1)]
    public void Layer_names_have_their_fixed_numbers(string name, int layer)
    {
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        if (layer >= 0) Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void Masks_combine_known_names_and_skip_unknown_ones()
    {
        Assert.Equal((1 << 8) | (1 << 11) | 1 | (1 << 10), LayerMask.GetMask("ground", "metalground", "Default", "invisibleObject", "nope"));
        Assert.Equal("", LayerMask.LayerToName(40));
    }
}
