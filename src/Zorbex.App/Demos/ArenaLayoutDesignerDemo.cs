using Zorbex.Game.Content;

namespace Zorbex.App.Demos;

/// <summary>The battle control layout designer: drag the buttons and the stick, size them, close to store the layout.</summary>
public sealed class ArenaLayoutDesignerDemo : IDemoScene
{
    public string Name => "LayoutDesigner";

    public void Build() => BattleUiBuilder.buildDesigner();
}
