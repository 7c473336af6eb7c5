/*
 * Builds the robot upgrade panel and connects it to the robot screen. fill is the entry for the
 * real screen: it calls build for the layout, then links the panel and the screen to each other.
 * build adds the RobotUpgradePanelControl first, because the rows store their texts, bars and
 * buttons in it and their clicks call it with an index. Kinds 0 to 4 mean the same attribute in
 * the labels, the control's indexed members and the four setter methods at the end, so a change to
 * the order has to be made in all of them.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Home.Upgrades;
using L = Zorbex.Game.Content.Upgrades.UpgradeLook;

namespace Zorbex.Game.Content.Upgrades;

/// <summary>
/// The robot upgrade panel in the robot screen's upgrade area: the robot's name and level, one row
/// per attribute (bars now and at the next level, the upgrade button or the running job's countdown
/// with its finish and video buttons), and the robot's guns, each opening the gun upgrade.
/// </summary>
public static class RobotUpgradePanelBuilder
{
    /// <summary>The attribute names, by kind.</summary>
    public static readonly string[] KindKeys = ["HIT POINTS", "SPEED", "FUEL CAPACITY", "HEATING CAPACITY", "REPAIR TIME"];

    /// <summary>
    /// Rows start Top units down and repeat every 84 + 6 = 90. The fifth ends at 50 + 4 * 90 + 84 =
    /// 494, and the guns row takes the lowest 72 units, so the panel needs at least 566 units of
    /// height to keep them apart.
    /// </summary>
    private const float RowHeight = 84f, RowGap = 6f, Top = 50f;

    /// <summary>Fills the robot screen's upgrade area; the panel shows whenever the area does.</summary>
    public static RobotUpgradePanelControl fill(RobotList2Control screen)
    {
        // Stops with a clear message before anything is built, so a screen without an area is not
        // left half connected.
        var area = screen.upgradeArea ?? throw new InvalidOperationException("the robot screen has no upgrade area");
        var panel = build(UiNode.Wrap(area.GetComponent<RectTransform>()!));
        screen.robotUpgradePanel = panel;
        // These two links exist only when the panel is made through fill; build on its own leaves
        // close and onHidden unassigned.
        panel.close = screen.upgradeCloseButtonClick;
        panel.onHidden = screen.afterUpgradePanelHidden;
        return panel;
    }

    /// <summary>
    /// Creates the layout under area and returns its control. Texts for names, levels and prices
    /// start empty, and the parts for a running job start hidden or blank.
    /// </summary>
    public static RobotUpgradePanelControl build(UiNode area)
    {
        RobotUpgradePanelControl? control = null;
        area.Panel("RobotUpgradePanel", root =>
        {
            // Opaque: the robot screen's detail column stays underneath.
            root.Fill().Rounded().Color(new Color(0.05f, 0.07f, 0.11f, 1f));
            control = root.GameObject.AddComponent<RobotUpgradePanelControl>();
            var c = control;
            root.Text("Name", "", 24f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(16f, -10f).Size(250f, 32f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); c.nameText = t.Get<Text>(); });
            // Ends 100 units from the right edge, and the number next to it starts at 58 + 40 =
            // 98. With the caption aligned right and the number left, they read as one phrase.
            root.Text("LevelCaption", "LEVEL", 14f, t => t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-100f, -10f).Size(60f, 32f).Align(TextAnchor.MiddleRight).TextColor(L.Accent).Localized());
            root.Text("TotalLevel", "", 24f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-58f, -10f).Size(40f, 32f).Align(TextAnchor.MiddleLeft).Bold().TextColor(L.Accent); c.totalLevelText = t.Get<Text>(); });
            root.Button("Close", "X", c.OnCancelButtonClick, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-10f, -8f).Size(38f, 36f).Color(new Color(0.3f, 0.32f, 0.38f)));
            for (var kind = 0; kind < 5; kind++) kindRow(root, c, kind);
            gunsRow(root, c);
            // Added last so that it is drawn over the rows, the guns and the close button. It
            // keeps its raycast, so while shown it also takes the clicks meant for them.
            root.Panel("Busy", p =>
            {
                p.Fill().Color(L.Dim);
                p.Text("Wait", "...", 30f, t => t.Anchor(AnchorPreset.Center).Size(120f, 40f).Align(TextAnchor.MiddleCenter).Bold());
                c.loadingPanel = p.GameObject;
                p.Active(false);
            });
        });
        return control!;
    }

    /// <summary>
    /// Builds the row of one attribute. The control's indexed members must already have room for
    /// indexes 0 to 4, since they are written here by kind.
    /// </summary>
    private static void kindRow(UiNode root, RobotUpgradePanelControl c, int kind)
    {
        // Negative because positions are measured down from the top edge: kind 0 gives -50, kind 4
        // gives -(50 + 4 * 90) = -410.
        var y = -(Top + kind * (RowHeight + RowGap));
        root.Panel("Kind" + kind, r =>
        {
            r.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, y).Size(-20f, RowHeight).Rounded().Color(L.Row);
            // Only the repair row gets a canvas group, which lets the control fade or disable that
            // row as a whole.
            if (kind == 4) c.repairGroup = r.Group().Get<CanvasGroup>();
            r.Text("Label", KindKeys[kind], 15f, t => t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(12f, -6f).Size(160f, 22f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().Localized());
            r.Text("Level", "", 15f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(172f, -6f).Size(40f, 22f).Align(TextAnchor.MiddleLeft).TextColor(L.Accent); c.levelTexts[kind] = t.Get<Text>(); });
            // The control keeps this text in a separate field per attribute, not in an indexed
            // member like the level, so a setter picks the field.
            r.Text("Value", "", 15f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(12f, -30f).Size(110f, 20f).Align(TextAnchor.MiddleLeft).NoWrap(); setValueText(c, kind, t.Get<Text>()); });
            r.Text("Step", "", 15f, t => { t.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(124f, -30f).Size(96f, 20f).Align(TextAnchor.MiddleRight).TextColor(L.Next).NoWrap(); setStepText(c, kind, t.Get<Text>()); });
            r.Image("Track", L.Track, tr =>
            {
                tr.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(12f, 14f).Size(208f, 10f).Rounded().NoRaycast();
                // The next-level bar goes in first so that the current bar is drawn over it and
                // only the gain sticks out. In the other order the longer bar would hide the
                // current one.
                setNextBar(c, kind, L.fill(tr, "Next", L.Next));
                setBar(c, kind, L.fill(tr, "Now", L.Accent));
            });
            // Lies within the upgrade button's area (70 to 100 units from the right, inside 10 to
            // 170), so it is meant to show in the button's place.
            r.Image("Max", L.Done, i => { i.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-70f, 0f).Size(30f, 30f).Sprite(UiSprites.Check).NoRaycast(); c.okImgs[kind] = i.Get<Image>(); i.Active(false); });
            // kind is a parameter that is not reassigned, so k and kind are interchangeable in
            // these callbacks.
            var k = kind;
            // The row starts in its idle state: this button is active, while the finish and video
            // buttons that share its space are switched off below.
            r.Button("Upgrade", "", () => c.UpgradeButtonClick(k), b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-10f, 0f).Size(160f, 56f).Color(L.Buy);
                b.Text("Caption", "UPGRADE", 13f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -4f).Height(18f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
                L.coin(b, L.Silver, 14f);
                b.Text("Price", "", 16f, t =>
                {
                    t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(10f, 4f).Height(30f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast();
                    c.silverPriceTexts[k] = t.Get<Text>();
                    t.Image("Gift", L.Gold, g => g.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(8f, 0f).Size(10f, 10f).Sprite(UiSprites.Circle).NoRaycast().Active(false));
                });
                Progress.GiftListBuilder.sticker(b, Zorbex.Game.Core.Record.UsrGiftTable.GiftType.ROBOT_UPGRADE_DISCOUNT);
                c.upgradeButtons[k] = b.GameObject;
                c.recommendTips[k] = tip(b);
            });
            // Overlaps the button's top right corner, so it is added after the button to be drawn
            // over it, and it ignores raycasts so that a press there still reaches the button.
            r.Image("Premium", L.Gold, i => { i.Anchor(AnchorPreset.Right).Pivot(1f, 1f).Pos(-8f, 36f).Size(44f, 16f).Rounded().NoRaycast()
                .Text("P", "PREMIUM", 9f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(new Color(0.1f, 0.1f, 0.1f)).NoRaycast().Localized());
                c.premiumLogos[k] = i.GameObject; i.Active(false); });
            // Stays active but empty. It ends 24 units below the row's top, and the finish and
            // video buttons start at 84 - 6 - 50 = 28, so the countdown fits above them.
            r.Text("Countdown", "", 14f, t => { t.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-10f, -4f).Size(160f, 20f).Align(TextAnchor.MiddleCenter).TextColor(L.Accent).NoWrap(); c.timeTexts[k] = t.Get<Text>(); });
            r.Button("FinishNow", "", () => c.UpgradeNowButtonClick(k), b =>
            {
                b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-62f, 6f).Size(100f, 50f).Color(L.Finish);
                b.Text("Caption", "FINISH", 12f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -3f).Height(16f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast().Localized());
                L.coin(b, L.Gold, 12f);
                b.Text("Price", "", 16f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(8f, 3f).Height(26f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.goldPriceTexts[k] = t.Get<Text>(); });
                c.upgradeNowButtons[k] = b.GameObject;
                b.Active(false);
            });
            r.Button("Video", "", () => c.ShowRewardedVideo(k), b =>
            {
                b.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-8f, 6f).Size(50f, 50f).Color(L.Video);
                b.Image("Play", Color.White, i => i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -6f).Size(16f, 16f).Sprite(UiSprites.Circle).NoRaycast());
                b.Text("Cut", "", 11f, t =>
                {
                    t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 3f).Height(18f).Align(TextAnchor.MiddleCenter).NoWrap().NoRaycast();
                    c.videoTimeCutTexts[k] = t.Get<Text>();
                    t.Image("Icon", Color.White, g => g.Anchor(AnchorPreset.Right).Pivot(0f, 0.5f).Size(8f, 8f).NoRaycast().Active(false));
                });
                c.videoButtons[k] = b.GameObject;
                VideoScreenBuilder.watchButton(b);
                b.Active(false);
            });
        });
    }

    // The recommender's dot in a button's corner: the next upgrade worth buying.
    private static GameObject tip(UiNode button)
    {
        GameObject? dot = null;
        // Centred 6 units in from the corner and 14 wide, so it reaches 1 unit past the button's
        // edge. Presses on it fall through to the button.
        button.Image("RecommendTip", new Color(0.3f, 0.95f, 0.45f, 1f), i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0.5f, 0.5f).Pos(6f, -6f).Size(14f, 14f).Sprite(UiSprites.Circle).NoRaycast(); dot = i.GameObject; i.Active(false); });
        return dot!;
    }

    /// <summary>
    /// Builds four gun buttons, hidden until a gun is shown in them. They step by 101 and are 95
    /// wide, so the last ends at 3 * 101 + 95 = 398, which is the width the row needs.
    /// </summary>
    private static void gunsRow(UiNode root, RobotUpgradePanelControl c)
    {
        root.Panel("Guns", g =>
        {
            g.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 10f).Size(-20f, 62f);
            for (var i = 0; i < 4; i++)
            {
                // The copy is required: the click handler runs long after the loop, when the
                // shared i is already 4. Using i for the name and position is fine, as those are
                // read while the loop is still on that button.
                var k = i;
                g.Button("Gun" + i, "", () => c.gunButtonClick(k), b =>
                {
                    b.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(i * 101f, 0f).Size(95f, 60f).Color(L.Row);
                    c.gunButtons[k] = b.Get<Button>();
                    b.Text("Name", "", 12f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -4f).Size(-8f, 30f).Align(TextAnchor.MiddleCenter).NoRaycast(); c.gunNameTexts[k] = t.Get<Text>(); });
                    b.Image("UpgradeIcon", L.Accent, im => { im.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(8f, 7f).Size(14f, 14f).Sprite(UiSprites.Circle).NoRaycast(); c.gunUpgradeImages[k] = im.Get<Image>(); });
                    b.Text("Level", "", 16f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(8f, 3f).Height(22f).Align(TextAnchor.MiddleCenter).Bold().NoRaycast(); c.gunLevelTexts[k] = t.Get<Text>(); });
                    c.gunRecommendTips[k] = tip(b);
                    c.gunContainers[k] = b.GameObject;
                    b.Active(false);
                });
            }
        });
    }

    /// <summary>
    /// Stores the bar of the current level in the field for its attribute. Here and in the three
    /// setters below, default stands for kind 4 but also catches any other number, so a sixth kind
    /// without its own case would overwrite the repair field.
    /// </summary>
    private static void setBar(RobotUpgradePanelControl c, int kind, Image image)
    {
        switch (kind)
        {
            case 0: c.healthProc = image; break;
            case 1: c.speedProc = image; break;
            case 2: c.fuelProc = image; break;
            case 3: c.coolingProc = image; break;
            default: c.repairProc = image; break;
        }
    }

    /// <summary>
    /// Same mapping for the bar of the next level, which lies under the current one.
    /// </summary>
    private static void setNextBar(RobotUpgradePanelControl c, int kind, Image image)
    {
        switch (kind)
        {
            case 0: c.healthUpProc = image; break;
            case 1: c.speedUpProc = image; break;
            case 2: c.fuelUpProc = image; break;
            case 3: c.coolingUpProc = image; break;
            default: c.repairUpProc = image; break;
        }
    }

    /// <summary>
    /// Same mapping for the text on the left above the bar, with the current value.
    /// </summary>
    private static void setValueText(RobotUpgradePanelControl c, int kind, Text text)
    {
        switch (kind)
        {
            case 0: c.healthProcText = text; break;
            case 1: c.speedProcText = text; break;
            case 2: c.fuelProcText = text; break;
            case 3: c.coolingProcText = text; break;
            default: c.repairProcText = text; break;
        }
    }

    /// <summary>
    /// Same mapping for the right-aligned text above the bar's end, drawn in the next bar's colour.
    /// </summary>
    private static void setStepText(RobotUpgradePanelControl c, int kind, Text text)
    {
        switch (kind)
        {
            case 0: c.healthUpProcText = text; break;
            case 1: c.speedUpProcText = text; break;
            case 2: c.fuelUpProcText = text; break;
            case 3: c.coolingUpProcText = text; break;
            default: c.repairUpProcText = text; break;
        }
    }
}
