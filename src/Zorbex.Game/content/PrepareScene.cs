using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Content;

/// <summary>"PrepareScene": the loading screen while the design data loads, with a retry panel should it fail.</summary>
public static class PrepareScene
{
    public const string Name = "PrepareScene";

    public static void Build()
    {
        var canvas = UiNode.Canvas("PrepareCanvas", 1280f, 720f, 0.5f);
        ContentUi.AddLoadingBackground(canvas);
        canvas.Text("Loading", "LOADING", 24f, t => t.Anchor(AnchorPreset.Center).Pos(0f, -30f).Size(600f, 40f).Align(TextAnchor.MiddleCenter).Localized());
        var control = new GameObject("PrepareSceneControl").AddComponent<PrepareSceneControl>();
        canvas.Panel("ErrorPanel", e =>
        {
            e.Fill().Color(canvas.Theme.Dim);
            control.errorPanel = e.GameObject;
            e.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(640f, 280f).Rounded().Color(canvas.Theme.Panel)
                .Text("Text", "", 24f, t => { t.Fill(30f, 90f, 30f, 30f).Align(TextAnchor.MiddleCenter); control.errorText = t.Get<Text>(); })
                .KeyButton("Retry", "RETRY", control.retryButtonClick, b => b.Anchor(AnchorPreset.Bottom).Pos(0f, 24f).Size(200f, 48f)));
            e.Active(false);
        });
    }
}
