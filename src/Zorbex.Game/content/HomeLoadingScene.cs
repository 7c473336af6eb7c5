/*
 * Puts up a canvas with the loading background and a translated caption, then adds
 * HomeLoadingSceneControl on an object of its own, to which everything after the build is left.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;

namespace Zorbex.Game.Content;

/// <summary>"HomeLoadingScene": the short loading screen on the way back to the menus.</summary>
public static class HomeLoadingScene
{
    public const string Name = "HomeLoadingScene";

    public static void Build()
    {
        var canvas = UiNode.Canvas("HomeLoadingCanvas", 1280f, 720f, 0.5f);
        ContentUi.AddLoadingBackground(canvas);
        canvas.Text("Loading", "LOADING", 24f, t => t.Anchor(AnchorPreset.Center).Pos(0f, -30f).Size(600f, 40f).Align(TextAnchor.MiddleCenter).Localized());
        // Added last, when the canvas it accompanies is already complete.
        new GameObject("HomeLoadingSceneControl").AddComponent<HomeLoadingSceneControl>();
    }
}
