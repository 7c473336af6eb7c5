/*
 * Runs the inherited arena match in the glacier style, with no script, so the player drives.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Input;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;

namespace Zorbex.App.Demos;

public sealed class ArenaGlacierDemo : ArenaDemo
{
    public override string Name => "ArenaGlacier";
    protected override ArenaStyle Style => ArenaScenes.Glacier;
}
