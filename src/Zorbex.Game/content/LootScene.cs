using Zorbex.Engine.UI;
using Zorbex.Game.Chests;

namespace Zorbex.Game.Content;

/// <summary>"LootScene" after a match with scrap: the box's filling panel and the way home.</summary>
public static class LootScene
{
    public const string Name = "LootScene";

    public static void Build()
    {
        var canvas = UiNode.Canvas("LootCanvas", 1280f, 720f, 0.5f);
        canvas.Image("Background", ContentUi.Backdrop, bg => bg.Fill().NoRaycast());
        LootBoxFillingPanelControl? control = null;
        canvas.Panel("LootBoxFillingPanel", p =>
        {
            p.Anchor(AnchorPreset.Center).Size(620f, 360f).Rounded().Color(canvas.Theme.Panel);
            control = p.GameObject.AddComponent<LootBoxFillingPanelControl>();
            p.Text("Title", "LOOT BOX", 34f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -24f).Height(48f).Align(TextAnchor.MiddleCenter).Bold().Localized());
            p.Text("Scrap", "", 44f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -90f).Height(60f).Align(TextAnchor.MiddleCenter).Bold().TextColor(canvas.Theme.Accent); control.scrapText = t.Get<Text>(); });
            p.Image("BarBack", canvas.Theme.Track, b =>
            {
                b.Anchor(AnchorPreset.Top).Pos(0f, -180f).Size(460f, 24f);
                b.Image("Fill", canvas.Theme.Accent, f =>
                {
                    f.Fill().NoRaycast();
                    var img = f.Get<Image>();
                    img.Type = ImageType.Filled;
                    img.FillMethod = FillMethod.Horizontal;
                    img.FillAmount = 0f;
                    control.progressBar = img;
                });
            });
            p.Text("Progress", "", 22f, t => { t.Anchor(AnchorPreset.TopStretch).Pos(0f, -214f).Height(32f).Align(TextAnchor.MiddleCenter); control.progressText = t.Get<Text>(); });
            p.KeyButton("Continue", "CONTINUE", () => control.continueButtonClick(), b => b.Anchor(AnchorPreset.Bottom).Pos(0f, 28f).Size(240f, 56f));
        });
    }
}
