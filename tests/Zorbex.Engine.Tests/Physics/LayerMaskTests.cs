/*
 * Checks the table that links layer numbers 0 to 31 with names, and the masks built from it. The
 * table is static and outlives a test, so the tests that name layers put the built-in names back
 * in a finally block. Without that, a name such as "floor" would leak into the other tests here.
 */
using Zorbex.Engine.Physics;

namespace Zorbex.Engine.Tests.Physics;

public class LayerMaskTests
{
    [Fact]
    public void The_engine_alone_names_only_its_built_in_layers()
    {
        string[] builtIn = ["Default", "TransparentFX", "Ignore Raycast", "", "Water", "UI", "", ""];
        for (var i = 0; i < 32; i++)
            Assert.Equal(i < builtIn.Length ? builtIn[i] : "", LayerMask.LayerToName(i));
        // Names a game may use must stay unknown until it sets them; -1 means not found.
        foreach (var gameName in new[] { "ground", "robot", "invisibleObject", "metalground", "sceneryNear", "sceneryFar", "passive", "shield", "armor", "gun" })
            Assert.Equal(-1, LayerMask.NameToLayer(gameName));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(-1, LayerMask.NameToLayer(""));
    }

    [Fact]
    public void Named_layers_are_found_by_name_and_combine_into_masks()
    {
        try
        {
            LayerMask.SetLayerName(8, "floor");
            LayerMask.SetLayerName(30, "wall");
            LayerMask.SetLayerName(8, "floor"); // a second start names nothing new
            Assert.Equal(8, LayerMask.NameToLayer("floor"));
            Assert.Equal("wall", LayerMask.LayerToName(30));
            // Names are matched with their case.
            Assert.Equal(-1, LayerMask.NameToLayer("Floor"));
            // Layer n gives bit 1 << n, so the final 1 is "Default" on layer 0. The unknown "nope"
            // adds no bit and does not throw.
            Assert.Equal((1 << 8) | (1 << 30) | 1, LayerMask.GetMask("floor", "wall", "Default", "nope"));
            // A number past 31 gives an empty name instead of an exception.
            Assert.Equal("", LayerMask.LayerToName(40));
        }
        finally
        {
            LayerMask.ResetToBuiltIn();
        }
    }

    [Theory]
    [InlineData(0, "mine")]   // built-in
    [InlineData(7, "mine")]   // reserved for the engine
    [InlineData(32, "mine")]
    [InlineData(-1, "mine")]
    [InlineData(9, "")]
    [InlineData(9, "floor")]  // held by layer 8
    [InlineData(8, "other")]  // layer 8 already has a name
    [InlineData(9, "UI")]     // a built-in name
    public void Naming_is_refused_where_it_would_change_what_a_number_or_name_means(int layer, string name)
    {
        try
        {
            LayerMask.SetLayerName(8, "floor");
            // Types derived from ArgumentException pass as well. The checks after it show that a
            // refused call leaves layer 8 and its name as they were.
            Assert.ThrowsAny<ArgumentException>(() => LayerMask.SetLayerName(layer, name));
            Assert.Equal("floor", LayerMask.LayerToName(8));
            Assert.Equal(8, LayerMask.NameToLayer("floor"));
        }
        finally
        {
            LayerMask.ResetToBuiltIn();
        }
    }
}
