/*
 * Fills the robot screen's paint-job tab and supplies the rows shown in it. The work starts in
 * fill, which registers the pictures, then builds the row grid and the price bar inside the
 * container held by the control, so that container must exist first. Objects made here are handed
 * over through the control's fields, and buildRow is left there as a delegate to be called once
 * for each row wanted. The builder keeps no state beyond its colours; picture registrations go to
 * a catalogue, which holds factories rather than finished pictures.
 */
using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Content.RobotScreen;

/// <summary>
/// The robot screen's paint-job tab: the rows of the selected robot's paint jobs in two columns, and
/// beneath them the price line with the buy and put-on buttons. Also registers the paint-job pictures
/// the rows show, one per paint job whose textures exist.
/// </summary>
public static class PaintJobsBuilder
{
    /// <summary>
    /// Shared by the grid's cells in fill and by the row itself in buildRow, so the two cannot
    /// drift apart. Two columns of 190 with a gap of 12 take 392, which fits the 400 that the
    /// detail column leaves its container.
    /// </summary>
    public const float RowWidth = 190f, RowHeight = 112f;

    private static readonly Color s_row = new(0.09f, 0.12f, 0.18f, 0.95f);
    private static readonly Color s_accent = new(1f, 0.62f, 0.12f, 1f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_buy = new(0.2f, 0.62f, 0.35f);
    private static readonly Color s_worn = new(0.25f, 0.7f, 0.4f, 0.95f);

    /// <summary>Fills the screen's "PaintJobsTab" container.</summary>
    public static void fill(RobotList2Control c)
    {
        // Comes before the container check, so the pictures are registered even when there is no
        // tab to fill.
        registerPictures();
        // With no container, or one without a RectTransform, nothing is built and the control's
        // paint-job fields keep their earlier values.
        if (c.paintJobsContainer?.GetComponent<RectTransform>() is not { } area) return;
        var tab = UiNode.Wrap(area);
        tab.Panel("Rows", rows =>
        {
            // The bottom margin of 76 clears the buy bar, which ends at 4 + 60 = 64, and leaves 12
            // between them.
            rows.Fill(0f, 76f, 0f, 0f).Grid(RowWidth, RowHeight, 12f, 2, 0f, TextAnchor.UpperCenter).Clip();
            c.paintJobsContent = rows.Rect;
            c.paintJobsToggleGroup = rows.GameObject.AddComponent<ToggleGroup>();
        });
        tab.Panel("BuyArea", buy =>
        {
            buy.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Height(60f).Rounded().Color(new Color(0f, 0f, 0f, 0.3f));
            c.paintJobsBuyArea = buy.GameObject;
            buy.Image("Gold", s_gold, i => { i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(16f, 0f).Size(22f, 22f).Sprite(UiSprites.Circle).NoRaycast(); c.skinGoldIcon = i.GameObject; });
            buy.Text("Price", "", 26f, t => { t.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(46f, 0f).Size(150f, 44f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip(); c.skinPriceText = t.Get<Text>(); });
            // This button and PutOn take the same rectangle at the right of the bar. Both start
            // inactive, as does the bar around them, so the control has to switch on the bar as
            // well as the button that applies.
            buy.KeyButton("BuySkin", "BUYSKIN", c.paintJobBuyButtonClick, b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-8f, 0f).Size(180f, 48f).Color(s_buy);
                c.paintJobBuyButtonObj = b.GameObject;
                c.paintJobBuyButton = b.Get<Button>();
                b.Active(false);
            });
            buy.KeyButton("PutOn", "PUT ON", c.paintJobSelectButtonClick, b =>
            {
                b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-8f, 0f).Size(180f, 48f).Color(new Color(0.2f, 0.45f, 0.8f));
                c.paintJobSelectButtonObj = b.GameObject;
                b.Active(false);
            });
            buy.Active(false);
        });
        c.paintJobTogglePrefab = buildRow;
    }

    /// <summary>One row: the robot in the paint job, the for-sale tag and the mark of the worn one.</summary>
    public static PaintJobToggleControl buildRow(RectTransform parent)
    {
        // Set inside the Panel callback and returned with row! below, which relies on Panel
        // running its callback before it returns.
        PaintJobToggleControl? row = null;
        UiNode.Wrap(parent).Panel("PaintJobToggle", r =>
        {
            r.Size(RowWidth, RowHeight).Prefer(RowWidth, RowHeight).Rounded().Color(s_row).Clip();
            var toggle = r.GameObject.AddComponent<Toggle>();
            toggle.TargetGraphic = r.Get<Image>();
            row = r.GameObject.AddComponent<PaintJobToggleControl>();
            row.toggle = toggle;
            // A non-null copy for the nested callbacks, since row itself is declared nullable.
            var c = row;
            r.Image("Picture", (Sprite?)null, i =>
            {
                i.Fill(6f, 8f, 6f, 4f).NoRaycast();
                var image = i.Get<Image>();
                image.PreserveAspect = true;
                c.skinImg = image;
            });
            r.Image("Selected", s_accent, s => { s.Anchors(0f, 0f, 1f, 0f).Pivot(0.5f, 0f).Size(0f, 5f).NoRaycast(); toggle.Graphic = s.Get<Image>(); });
            r.Image("Worn", s_worn, w =>
            {
                w.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(6f, -6f).Size(76f, 22f).Rounded().NoRaycast();
                w.Text("Label", "IN USE", 13f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast().Localized());
                c.selectedImg = w.Get<Image>();
            });
            // Starts hidden, unlike the worn mark above, which is handed over still active; the
            // control decides when each is seen.
            r.Panel("ForSale", s =>
            {
                s.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-6f, -6f).Size(84f, 22f).Rounded().Color(s_gold).NoRaycast();
                s.Text("Label", "FOR SALE", 13f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(new Color(0.15f, 0.1f, 0f)).NoRaycast().Localized());
                c.forSaleObj = s.GameObject;
                s.Active(false);
            });
        });
        return row!;
    }

    /// <summary>
    /// A picture for each paint job whose textures are registered, probed upwards from 0 per design
    /// robot; registering twice keeps the first.
    /// </summary>
    public static void registerPictures(PaintTextureCatalog? textures = null, PaintJobPictureCatalog? pictures = null)
    {
        textures ??= PaintTextureCatalog.shared;
        pictures ??= PaintJobPictureCatalog.shared;
        foreach (var row in RobotModelBuilder.designRows())
        {
            var design = row;
            // Stops at the first number without an "up" colour map, or at MaxPaintJobs. With maps
            // for 0, 1 and 3, only 0 and 1 are registered, so paint jobs must be numbered without
            // gaps.
            for (var job = 0; job < PaintJobPictures.MaxPaintJobs && textures.hasLocation(PaintJobAddresses.colorMap(row.ResName, job, "up")); job++)
            {
                // A for loop has one variable for all its passes, and the factory may run long
                // after the loop. Without this copy, a robot with jobs 0 to 2 would have three
                // factories all asking for 3.
                var skinId = job;
                pictures.register(PaintJobPictures.address(row.ResName, job), () => RobotPicture.of(design, skinId));
            }
        }
    }
}
