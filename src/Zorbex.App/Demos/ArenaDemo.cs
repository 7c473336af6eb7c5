using Zorbex.Engine;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Core;

namespace Zorbex.App.Demos;

/// <summary>
/// An arena with twelve robots, six a side, and the battle controls: WASD or the arrows (or the
/// on-screen stick) walk, Space flies, a mouse drag on the right half turns the head, V switches the view.
/// </summary>
public abstract class ArenaDemo : IDemoScene
{
    public abstract string Name { get; }

    protected abstract ArenaStyle Style { get; }

    /// <summary>Input fed by the scene itself, frame by frame (none: the player drives).</summary>
    protected virtual ArenaDemoDriver.Script? Script => null;

    public void Build()
    {
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
        ArenaDemoMatch.start(Style, 12, gathered: true);
        BattleUiBuilder.buildJoystickCanvas();
        BattleUiBuilder.buildControls();
        var driver = new GameObject("ArenaDemoDriver").AddComponent<ArenaDemoDriver>();
        driver.script = Script;
    }
}
