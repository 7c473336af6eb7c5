/*
 * Pins the game's layer numbers from both sides: the constants that game code compiles against and
 * the name table the engine looks up at run time. Both tests call GameContent.RegisterAll first,
 * so the lookups know the game's names whichever test runs first.
 */
using Zorbex.Engine.Physics;
using Zorbex.Game.Content;
using Zorbex.Game.Core;

namespace Zorbex.Game.Tests.Core;

public class GameLayersTests
{
    // The numbers every collision mask, camera and saved wreck relies on; they must never move.
    [Theory]
    [InlineData("ground", 8, GameLayers.Ground)]
    [InlineData("robot", 9, GameLayers.Robot)]
    [InlineData("invisibleObject", 10, GameLayers.InvisibleObject)]
    [InlineData("metalground", 11, GameLayers.MetalGround)]
    [InlineData("sceneryNear", 16, GameLayers.SceneryNear)]
    [InlineData("sceneryFar", 18, GameLayers.SceneryFar)]
    [InlineData("passive", 22, GameLayers.Passive)]
    [InlineData("shield", 25, GameLayers.Shield)]
    [InlineData("armor", 26, GameLayers.Armor)]
    [InlineData("gun", 27, GameLayers.Gun)]
    public void After_the_games_registration_each_layer_name_has_its_fixed_number(string name, int layer, int constant)
    {
        GameContent.RegisterAll();
        // Checks the compiled constant alone; the two lookups below check the engine's table in
        // both directions, so a constant and a registration that drift apart fail separately.
        Assert.Equal(layer, constant);
        Assert.Equal(layer, LayerMask.NameToLayer(name));
        Assert.Equal(name, LayerMask.LayerToName(layer));
    }

    [Fact]
    public void The_game_names_every_layer_once_and_leaves_the_engines_own_alone()
    {
        GameContent.RegisterAll();
        // Registers the names a second time, since GameStaticState.reset does the same between
        // tests and a repeat must leave the table intact.
        GameLayers.Register();
        // Equal totals mean no duplicates: two names sharing number 9 would make the distinct
        // count one smaller.
        Assert.Equal(GameLayers.All.Count, GameLayers.All.Select(l => l.layer).Distinct().Count());
        Assert.Equal(GameLayers.All.Count, GameLayers.All.Select(l => l.name).Distinct().Count());
        Assert.Equal("Default", LayerMask.LayerToName(LayerMask.Default));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(LayerMask.IgnoreRaycast));
        // The laser's and lightning's fire mask, spelled by name in the guns, is what it always was.
        Assert.Equal((1 << 9) | (1 << 11) | (1 << 8) | (1 << 25) | (1 << 26), LayerMask.GetMask("robot", "metalground", "ground", "shield", "armor"));
    }
}
