using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Home;

namespace Zorbex.Game.Content;

/// <summary>"HomeScene" until the home shell is in: the player's card and two buttons.</summary>
public static class HomeScene
{
    public const string Name = "HomeScene";

    public static void Build()
    {
        var canvas = UiNode.Canvas("HomeCanvas", 1280f, 720f, 0.5f);
        canvas.Image("Background", ContentUi.Backdrop, bg => bg.Fill().NoRaycast());
        var home = canvas.GameObject.AddComponent<HomeScenePlaceholder>();
        canvas.Panel("Player", card => card
            .Anchor(AnchorPreset.Center).Pos(0f, 60f).Size(560f, 300f).Rounded().Color(canvas.Theme.Panel)
            .Column(14f, 28f, TextAnchor.UpperCenter)
            .Text("Name", "", 40f, t => { t.Width(500f).Align(TextAnchor.MiddleCenter).Bold().TextColor(canvas.Theme.Accent); home.nameText = t.Get<Text>(); })
            .Text("Level", "", 26f, t => { t.Width(500f).Align(TextAnchor.MiddleCenter); home.levelText = t.Get<Text>(); })
            .Text("Gold", "", 30f, t => { t.Width(500f).Align(TextAnchor.MiddleCenter).TextColor(new Color(1f, 0.82f, 0.25f)); home.goldText = t.Get<Text>(); })
            .Text("Silver", "", 30f, t => { t.Width(500f).Align(TextAnchor.MiddleCenter).TextColor(new Color(0.78f, 0.82f, 0.88f)); home.silverText = t.Get<Text>(); }));
        canvas.Panel("Buttons", row => row
            .Anchor(AnchorPreset.Bottom).Pos(0f, 110f).Size(560f, 56f).Row(40f, 0f, TextAnchor.MiddleCenter)
            .KeyButton("Home", "RELOAD", home.homeButtonClick, b => b.Size(220f, 56f))
            .KeyButton("Battle", "BATTLE", home.battleButtonClick, b => { b.Size(220f, 56f); home.battleButton = b.GameObject; }));
        ContentUi.AddMessageDialog(canvas);
        ContentUi.AddModalMessageDialog(canvas);
    }
}
