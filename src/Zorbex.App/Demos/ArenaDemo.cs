using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Input;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Arenas;

namespace Zorbex.App.Demos;

/// <summary>An arena with twelve robots, six a side; the arrow keys walk and turn the player's robot.</summary>
public abstract class ArenaDemo : IDemoScene
{
    public abstract string Name { get; }

    protected abstract ArenaStyle Style { get; }

    public void Build()
    {
        ArenaDemoMatch.start(Style, 12, gathered: true);
        new GameObject("ArenaDemoDriver").AddComponent<ArenaDemoDriver>();
    }
}
