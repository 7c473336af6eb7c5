/*
 * Builds the strip of blueprint cards and leaves filling it to LootBpPanel. The build method lays
 * a scroll list in the window, attaches the panel to it and gives it the scroll rect, the content
 * transform and the row method as its card factory. No card is made at that point; row creates an
 * empty one under the parent it is given, with its picture, name and count stored on a
 * BpCollectedRowControl.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Chests;
using Zorbex.Game.Content.GunScreen;
using Zorbex.Game.Content.Robots;

namespace Zorbex.Game.Content.Chests;

/// <summary>The result screen's strip of blueprints picked up in the match: a card per robot or gun.</summary>
public static class LootBpListBuilder
{
    private const float RowWidth = 128f;

    /// <summary>Fills <paramref name="window"/> with the strip; it runs when the window is first shown.</summary>
    public static LootBpPanel build(UiNode window, float top, float bottom)
    {
        // These lookups are static, so all rows share them, and they must be set before a row asks
        // for a picture. A gun without its own picture gets the general "gun" one.
        BpCollectedRowControl.robotSprite = r => RobotPicture.of(r, 0);
        BpCollectedRowControl.gunSprite = g => GunPicture.of(g) ?? LootPictures.of("gun");
        LootBpPanel? panel = null;
        window.ScrollList("BpList", false, 12f, _ => { }, s =>
        {
            s.Fill(24f, top, 24f, bottom);
            panel = s.GameObject.AddComponent<LootBpPanel>();
            panel.scrollRect = s.Get<ScrollRect>();
            panel.content = s.GameObject.Transform.Find("Content")!.GameObject.GetComponent<RectTransform>();
            panel.collectedBpRowPrefab = row;
        });
        return panel!;
    }

    private static BpCollectedRowControl row(RectTransform parent)
    {
        BpCollectedRowControl? made = null;
        UiNode.Wrap(parent, UiTheme.Default).Panel("BpRow", r =>
        {
            r.Size(RowWidth, 176f).Prefer(RowWidth, 176f).Rounded().Color(new Color(0.1f, 0.14f, 0.21f, 0.96f)).NoRaycast();
            made = r.GameObject.AddComponent<BpCollectedRowControl>();
            var c = made;
            // In the 176-high card the picture spans 8 to 104 from the top, the name 110 to 136
            // and the count 138 to 168.
            r.Image("Picture", LootPictures.of("gun"), im => { im.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -8f).Size(RowWidth - 20f, 96f).NoRaycast(); im.Get<Image>().PreserveAspect = true; c.itemImage = im.Get<Image>(); });
            r.Text("Name", "", 17f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 40f).Height(26f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Clip().NoRaycast(); c.nameText = t.Get<Text>(); });
            r.Text("Count", "", 24f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 8f).Height(30f).Align(TextAnchor.MiddleCenter).Bold().TextColor(new Color(0.35f, 1f, 0.45f)).NoWrap().NoRaycast(); c.bpCountText = t.Get<Text>(); });
        });
        return made!;
    }
}
