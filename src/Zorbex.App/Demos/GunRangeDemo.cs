using Zorbex.Engine;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Core;

namespace Zorbex.App.Demos;

/// <summary>The firing range: the player's robot fires two guns of one kind at an enemy dummy ahead.</summary>
public abstract class GunRangeDemo : IDemoScene
{
    public abstract string Name { get; }

    protected abstract string Kind { get; }

    public void Build()
    {
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
        GunRangeMatch.start(Kind);
        BattleUiBuilder.buildJoystickCanvas();
        BattleUiBuilder.buildControls();
    }
}
