/*
 * Plugs the foundry style into the inherited Build; DemoScenes creates it by reflection through
 * its parameterless constructor.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Input;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;

namespace Zorbex.App.Demos;

public sealed class ArenaFoundryDemo : ArenaDemo
{
    public override string Name => "ArenaFoundry";
    protected override ArenaStyle Style => ArenaScenes.Foundry;
}
