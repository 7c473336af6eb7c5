/*
 * Supplies the scene name and the dunes style; the inherited Build sets up the match from them.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Input;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;

namespace Zorbex.App.Demos;

public sealed class ArenaDunesDemo : ArenaDemo
{
    public override string Name => "ArenaDunes";
    protected override ArenaStyle Style => ArenaScenes.Dunes;
}
