/*
 * Builds the store's product buttons in code and gives StoreManager the functions that create
 * them. register stores those functions, and nothing is built until one is called with a parent.
 * standard and pack make a sized node, add its control, then call frame, priceArea and markers for
 * the parts they share; standard also adds the gift bars through gift. Each step stores the pieces
 * it makes in the control's fields, and optional pieces start hidden. frame has to come first,
 * because it lays the background under the rest and creates the Button whose click is wired at the
 * end.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>
/// The store's product buttons: the tall rectangle (chests, premium, the daily gift, offers), the square
/// (gold, silver, offers) and the offer pack, the two-row column of squares, and a tab's content row.
/// </summary>
public static class StoreButtonBuilder
{
    public const float RectWidth = 250f, RectHeight = 500f;
    /// <summary>
    /// Two rows of squares and the gap between them are as tall as one rectangle: 2 * 243 + 14 =
    /// 500. Change SquareHeight, RectHeight and RowSpacing together, or the columns of squares no
    /// longer line up with the tall buttons.
    /// </summary>
    public const float SquareWidth = 214f, SquareHeight = 243f;
    public const float PackWidth = 320f;
    public const float RowSpacing = 14f;

    private static readonly Color s_priceBar = new(0.16f, 0.62f, 0.3f);
    private static readonly Color s_best = new(0.95f, 0.42f, 0.1f);
    private static readonly Color s_extra = new(0.2f, 0.72f, 0.35f);
    private static readonly Color s_dark = new(0f, 0f, 0f, 0.35f);
    private static readonly Color s_muted = new(0.78f, 0.82f, 0.9f);
    private static readonly Color s_gold = new(1f, 0.84f, 0.3f);

    /// <summary>Sets the store's building blocks and pictures.</summary>
    public static void register(StoreManager manager, UiTheme theme)
    {
        // The theme is captured by these functions, so later buttons use the one given here until
        // register is called again. The two resource hooks below are static and so shared by the
        // button controls. Their path test is ordinal and case-sensitive: "PowerUps/x" is looked
        // up in LootPictures, but "powerups/x" goes to StorePictures.
        manager.tabContentPrefab = () => tab(theme);
        manager.rectButtonPrefab = parent => standard(parent, theme, square: false);
        manager.squareButtonPrefab = parent => standard(parent, theme, square: true);
        manager.packButtonPrefab = parent => pack(parent, theme);
        manager.squareContainerPrefab = parent => container(parent, theme);
        // Power-ups and boosters wear the badges the loot box shows them with.
        BaseStoreButtonControl.resourceSprite = path =>
            path.StartsWith("PowerUps/", StringComparison.Ordinal) || path.StartsWith("Equipments/", StringComparison.Ordinal) ? LootPictures.of(path) : StorePictures.of(path);
        // Calls done before the hook itself returns, so a caller must have everything its callback
        // uses ready before it asks for the picture.
        BaseStoreButtonControl.contentSprite = (address, done) => done(StorePictures.contentSprite(address));
    }

    /// <summary>
    /// Makes an empty named child where there is just a Transform to build under and no UiNode,
    /// then wraps it so the fluent calls work on it. The RectTransform is added before parenting,
    /// and the false argument keeps the local placement instead of the world one.
    /// </summary>
    private static UiNode under(Transform parent, UiTheme theme, string name)
    {
        var go = new GameObject(name);
        var rect = go.AddComponent<RectTransform>();
        go.Transform.SetParent(parent, false);
        return UiNode.Wrap(rect, theme);
    }

    /// <summary>
    /// Takes no parent, unlike the other factories, so the caller has to place the result. Its
    /// height follows the strip through the stretch anchor, and its width grows with the buttons
    /// put into it.
    /// </summary>
    private static GameObject tab(UiTheme theme)
    {
        var go = new GameObject("Tab");
        var node = UiNode.Wrap(go.AddComponent<RectTransform>(), theme);
        node.Anchor(AnchorPreset.LeftStretch).Pivot(0f, 0.5f).Row(18f, 0f, TextAnchor.MiddleLeft).Fit(width: true, height: false);
        return go;
    }

    /// <summary>
    /// Returns two empty rows for the caller to fill through upRow and bottomRow. The rows have a
    /// fixed height and fit their width to the squares, and the column then fits itself around
    /// both, so it widens as squares are added.
    /// </summary>
    private static SquareButtonContainerControl container(Transform parent, UiTheme theme)
    {
        var node = under(parent, theme, "Squares");
        var c = node.GameObject.AddComponent<SquareButtonContainerControl>();
        node.Column(RowSpacing, 0f, TextAnchor.UpperLeft).Fit(width: true, height: true);
        node.Panel("UpRow", r => { r.Row(RowSpacing, 0f, TextAnchor.UpperLeft).Fit(width: true, height: false).Height(SquareHeight); c.upRow = r.Rect; });
        node.Panel("BottomRow", r => { r.Row(RowSpacing, 0f, TextAnchor.UpperLeft).Fit(width: true, height: false).Height(SquareHeight); c.bottomRow = r.Rect; });
        return c;
    }

    /// <summary>
    /// One layout serves both shapes, with square choosing sizes and offsets. The parts for a gift,
    /// a sale, an extra and the various pictures are made for every product and left for the
    /// control to show. A square gets no Desc node, so its descText is not set here, and code that
    /// writes the description must allow for that.
    /// </summary>
    private static StoreStandartButtonControl standard(Transform parent, UiTheme theme, bool square)
    {
        var (w, h) = square ? (SquareWidth, SquareHeight) : (RectWidth, RectHeight);
        var node = under(parent, theme, square ? "Square" : "Product").Size(w, h);
        var b = node.GameObject.AddComponent<StoreStandartButtonControl>();
        frame(node, b);
        var s = square ? 0.82f : 1f;
        node.Text("Title", "", 24f * s, t =>
        {
            t.Anchor(AnchorPreset.TopStretch).Pos(0f, -10f * s).Height(32f * s).Align(TextAnchor.MiddleCenter).Bold().NoWrap();
            // Set after Height because the vector replaces both axes, so the height has to be
            // repeated. On a stretched anchor the negative width is a margin: on a 250 wide
            // button, -16 leaves 234 for the title.
            t.Rect.SizeDelta = new System.Numerics.Vector2(-16f, 32f * s);
            b.titleText = t.Get<Text>();
            b.title = t.GameObject;
        });
        node.Text("ItemName", "", 17f, t =>
        {
            t.Anchor(AnchorPreset.TopStretch).Pos(0f, square ? -32f : -42f).Height(square ? 20f : 24f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap();
            t.Rect.SizeDelta = new System.Numerics.Vector2(-16f, 24f);
            if (square) t.FontSize(14f);
            b.itemNameText = t.Get<Text>();
        });
        // The ribbon and the info button take their offsets from pictureTop too, so they move with
        // the picture. The count row does not: a square's picture ends at -54 - 70 = -124 and a
        // tall one's at -72 - 170 = -242, just above the count offsets of -126 and -250 chosen
        // further down.
        var pictureTop = square ? -54f : -72f;
        var pictureSize = square ? 70f : 170f;
        node.Panel("Picture", pic =>
        {
            pic.Anchor(AnchorPreset.Top).Pos(0f, pictureTop).Pivot(0.5f, 1f).Size(w - 24f, pictureSize).NoRaycast();
            // The five picture layers share one box and start hidden, so a product shows no
            // picture until its layer is activated. Bp and Skin fill the box, while Robot, Item
            // and Centered are squares in its middle that keep their aspect. Centered is 8 %
            // larger than the box is high, for example 183.6 against 170.
            pic.Panel("Bp", i => { i.Fill().Rounded().NoRaycast(); b.bpImage = i.Get<Image>(); b.bpImage.Color = new Color(1f, 1f, 1f, 0.25f); i.Active(false); });
            pic.Panel("Skin", i => { i.Fill().Rounded().NoRaycast(); b.skinImage = i.Get<Image>(); i.Active(false); });
            pic.Image("Robot", null, i => { i.Anchor(AnchorPreset.Center).Size(pictureSize, pictureSize).NoRaycast(); b.robotImage = i.Get<Image>(); b.robotImage.PreserveAspect = true; i.Active(false); });
            pic.Image("Item", null, i => { i.Anchor(AnchorPreset.Center).Size(pictureSize, pictureSize).NoRaycast(); b.robotGunImage = i.Get<Image>(); b.robotGunImage.PreserveAspect = true; i.Active(false); });
            pic.Image("Centered", null, i => { i.Anchor(AnchorPreset.Center).Size(pictureSize * 1.08f, pictureSize * 1.08f).NoRaycast(); b.centeredItemImage = i.Get<Image>(); b.centeredItemImage.PreserveAspect = true; i.Active(false); });
            // The base amount struck through beside a count with an extra.
            pic.Panel("Original", o =>
            {
                o.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(0f, 0f).Size(square ? 90f : 110f, 24f).NoRaycast();
                o.Text("Value", "", 17f, t => { t.Fill().Align(TextAnchor.MiddleLeft).TextColor(s_muted).NoWrap(); b.originalCountText = t.Get<Text>(); });
                o.Image("Strike", new Color(1f, 0.35f, 0.3f), l => l.Anchor(AnchorPreset.MiddleStretch).Height(2f).NoRaycast());
                b.originalCountContainer = o.GameObject;
                o.Active(false);
            });
        });
        var countTop = square ? -126f : -250f;
        node.Panel("Count", row =>
        {
            row.Anchor(AnchorPreset.TopStretch).Pos(0f, countTop).Height(square ? 36f : 42f).NoRaycast();
            row.Rect.SizeDelta = new System.Numerics.Vector2(-24f, square ? 36f : 42f);
            row.Panel("Bg", i => { i.Fill().Rounded().Color(s_dark).NoRaycast(); b.countBgImg = i.Get<Image>(); });
            row.Panel("Line", line =>
            {
                line.Anchor(AnchorPreset.Center).Size(w - 30f, square ? 34f : 40f).Row(6f, 0f, TextAnchor.MiddleCenter).NoRaycast();
                // Unlike the picture layers, these three icons are left active, so whatever fills
                // the button has to hide those that do not apply. The value text fits its width to
                // its content, which lets the row centre icon and number as one group.
                b.countGoldImg = icon(line, "Gold", StorePictures.Coin, 26f);
                b.countSilverImg = icon(line, "Silver", StorePictures.SilverCoin, 26f);
                b.bpIconImage = icon(line, "Bp", StorePictures.Blueprint, 26f);
                line.Text("Value", "", square ? 24f : 28f, t => { t.Bold().NoWrap().Align(TextAnchor.MiddleCenter).TextColor(s_gold).Fit(width: true, height: false); b.countText = t.Get<Text>(); });
            });
        });
        // The extra, as a ribbon over the picture's upper corner.
        node.Panel("Extra", e =>
        {
            e.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-6f, pictureTop - 2f).Size(square ? 130f : 160f, 26f).Rounded().Color(s_extra).NoRaycast();
            e.Text("Value", "", square ? 14f : 16f, t => { t.Fill(4f, 0f, 4f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); b.offText = t.Get<Text>(); });
            b.offContainer = e.GameObject;
            e.Active(false);
        });
        if (!square)
            node.Text("Desc", "", 17f, t =>
            {
                t.Anchor(AnchorPreset.TopStretch).Pos(0f, -302f).Height(110f).Align(TextAnchor.UpperCenter).TextColor(s_muted);
                t.Rect.SizeDelta = new System.Numerics.Vector2(-24f, 110f);
                b.descText = t.Get<Text>();
            });
        // The order decides what covers what: the gift bars come after the price bar, the sold
        // cover after both, and the info button last, above them all. Claim and Claimed sit
        // exactly where the price bar does, so one of the three should be visible at a time.
        priceArea(node, b, w, square);
        gift(node, b, square);
        markers(node, b, square);
        // Gets no click action here; infoButton gives the control access to it. Its top is 34
        // below pictureTop, and the ribbon ends at 2 + 26 = 28 below, so they stay 6 apart when
        // both are shown.
        node.Button("Info", "", null, i =>
        {
            i.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-8f, pictureTop - 34f).Size(38f, 38f).Sprite(UiSprites.Circle).Color(new Color(0.25f, 0.5f, 0.95f));
            i.Text("Label", "i", 24f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoRaycast());
            b.infoButton = i.Get<Button>();
            i.Active(false);
        });
        // The button field is filled by frame, so this line fails with a null reference if frame
        // has not run.
        b.button!.OnClick.AddListener(b.ItemClick);
        return b;
    }

    // An icon in a row: the row makes it as tall as itself, the picture keeps its shape.
    private static Image icon(UiNode row, string name, Sprite sprite, float size)
    {
        Image? img = null;
        row.Image(name, sprite, i =>
        {
            i.Size(size, size).NoRaycast();
            img = i.Get<Image>();
            img.PreserveAspect = true;
        });
        return img!;
    }

    // The background, its frame shown with an extra, the downloaded picture and the button's click.
    private static void frame(UiNode node, BaseStoreButtonControl b)
    {
        // Reaches 3 past the card on each side and is added before Bg, so the background covers
        // its middle and just a rim of 3 shows.
        node.Panel("Border", i => { i.Fill(-3f, -3f, -3f, -3f).Rounded().NoRaycast(); b.borderImages = [i.Get<Image>()]; i.Active(false); });
        // The one layer of the frame that is not marked NoRaycast, and the graphic the Button uses
        // as its target. It must be stored in bgImage before the Button is set up below.
        node.Panel("Bg", i => { i.Fill().Rounded(); b.bgImage = i.Get<Image>(); });
        node.Panel("Shine", i => i.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, 0f).Height(64f).Rounded().Color(new Color(1f, 1f, 1f, 0.05f)).NoRaycast());
        node.Image("Inner", null, i => { i.Fill(4f, 4f, 4f, 4f).NoRaycast(); b.innerBgImage = i.Get<Image>(); i.Active(false); });
        var button = node.GameObject.AddComponent<Button>();
        button.TargetGraphic = b.bgImage;
        b.button = button;
    }

    /// <summary>
    /// Shared by the product buttons and the pack; w is the card's width, used to size the coin
    /// row. The bar holds two forms of the price in the same place: a coin with a number, and a
    /// plain text for money. Both are active after the build, so the control must hide or empty the
    /// one it does not use.
    /// </summary>
    private static void priceArea(UiNode node, BaseStoreButtonControl b, float w, bool square)
    {
        var barHeight = square ? 44f : 54f;
        node.Text("OldPrice", "", square ? 15f : 17f, t =>
        {
            // The bar starts 10 above the card's bottom, so its top is at 64 for a tall card. The
            // old price starts at 54 + 14 = 68, which keeps a gap of 4, and the sum gives the same
            // gap on a square.
            t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, barHeight + 14f).Height(22f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap();
            b.oldPrice2Text = t.Get<Text>();
        });
        node.Panel("Price", p =>
        {
            p.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 10f).Height(barHeight).Rounded().Color(s_priceBar).NoRaycast();
            p.Rect.SizeDelta = new System.Numerics.Vector2(-20f, barHeight);
            b.priceContainer = p.GameObject;
            p.Panel("Gold", g =>
            {
                g.Anchor(AnchorPreset.Center).Size(w - 40f, barHeight).Row(8f, 0f, TextAnchor.MiddleCenter).NoRaycast();
                b.priceGoldImg = icon(g, "Coin", StorePictures.Coin, 28f);
                g.Text("Value", "", square ? 22f : 26f, t => { t.Bold().NoWrap().Align(TextAnchor.MiddleCenter).Fit(width: true, height: false); b.priceText = t.Get<Text>(); });
            });
            p.Text("Money", "", square ? 20f : 24f, t => { t.Fill(6f, 0f, 6f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap(); b.price2Text = t.Get<Text>(); });
        });
    }

    private static void gift(UiNode node, StoreStandartButtonControl b, bool square)
    {
        // Must match the height in priceArea, since the gift bars replace the price bar in the
        // same spot.
        var barHeight = square ? 44f : 54f;
        node.Panel("Claim", c =>
        {
            c.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 10f).Height(barHeight).Rounded().Color(new Color(0.95f, 0.6f, 0.12f)).NoRaycast();
            c.Rect.SizeDelta = new System.Numerics.Vector2(-20f, barHeight);
            c.Text("Label", "CLAIM", 26f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().Localized(); b.claimText = t.Get<Text>(); });
            // Shares the bar with the CLAIM label and starts hidden. Both are centred over the
            // full bar, so showing the time calls for hiding the label.
            c.Text("Time", "", 20f, t => { t.Fill().Align(TextAnchor.MiddleCenter).NoWrap(); b.claimTimeText = t.Get<Text>(); t.Active(false); });
            b.claimContainer = c.GameObject;
            c.Active(false);
        });
        node.Panel("Claimed", c =>
        {
            c.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 10f).Height(barHeight).Rounded().Color(new Color(0.3f, 0.33f, 0.4f)).NoRaycast();
            c.Rect.SizeDelta = new System.Numerics.Vector2(-20f, barHeight);
            c.Text("Label", "CLAIMED", 24f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().Localized());
            c.Text("End", "", 16f, t => { t.Fill().Align(TextAnchor.LowerCenter).NoWrap(); b.claimedEndTimeText = t.Get<Text>(); t.Active(false); });
            b.claimedContainer = c.GameObject;
            c.Active(false);
        });
        // Darkens the whole card while letting pointer hits through. DailyDeal after it is an
        // empty full-size holder, with nothing to see until something is put in it.
        node.Image("Disabled", new Color(0f, 0f, 0f, 0.45f), i => { i.Fill().NoRaycast(); b.disableImg = i.Get<Image>(); i.Active(false); });
        node.Panel("DailyDeal", d => { d.Fill().NoRaycast(); b.dailyDealAnimObj = d.GameObject; d.Active(false); });
        _ = square;
    }

    // The sold stamp, and the best-price ribbon over it.
    private static void markers(UiNode node, BaseStoreButtonControl b, bool square)
    {
        node.Panel("Sold", m =>
        {
            m.Fill().Rounded().Color(new Color(0.02f, 0.03f, 0.05f, 0.72f));
            m.Panel("Stamp", st =>
            {
                st.Anchor(AnchorPreset.Center).Size(square ? 150f : 180f, 56f).Rotation(-14f).Rounded().Color(new Color(0.85f, 0.2f, 0.2f)).NoRaycast();
                st.Text("Label", "SOLD", square ? 28f : 34f, t => t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized());
            });
            b.soldObj = m.GameObject;
            m.Active(false);
        });
        node.Panel("Best", m =>
        {
            // The pivot is the ribbon's own middle and the anchor the card's top edge, so half of
            // its 28 height, 14, stands out above the card.
            m.Anchor(AnchorPreset.Top).Pivot(0.5f, 0.5f).Pos(0f, 0f).Size(square ? 150f : 170f, 28f).Rounded().Color(s_best).NoRaycast();
            m.Text("Label", "bestPriceText", square ? 15f : 16f, t => t.Fill(4f, 0f, 4f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized());
            // The bestObj field belongs to the product button's control, so the type test lets
            // this method take the pack's control too.
            if (b is StoreStandartButtonControl s) s.bestObj = m.GameObject;
            m.Active(false);
        });
    }

    /// <summary>
    /// Builds the wide offer button, which shows several items in a grid instead of one picture. It
    /// passes false for square, so its price bar and stamp have the tall button's sizes.
    /// </summary>
    private static StorePackButtonControl pack(Transform parent, UiTheme theme)
    {
        var node = under(parent, theme, "Pack").Size(PackWidth, RectHeight);
        var b = node.GameObject.AddComponent<StorePackButtonControl>();
        frame(node, b);
        node.Text("Title", "OFFER", 24f, t =>
        {
            t.Anchor(AnchorPreset.TopStretch).Pos(0f, -10f).Height(32f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized();
            b.titleText = t.Get<Text>();
        });
        // Parallel lists: index k in each one belongs to slot k, so every slot must add exactly
        // one entry to each. They become arrays after the loop, which needs the Panel callbacks to
        // have finished by then.
        var items = new List<GameObject>();
        var robots = new List<Image?>();
        var guns = new List<Image?>();
        var bps = new List<Image?>();
        var counts = new List<Text?>();
        var names = new List<Text?>();
        node.Panel("Slots", g =>
        {
            // Sized for two columns and two rows: 2 * 145 + 10 = 300 is PackWidth - 20, and 2 *
            // 150 + 10 = 310 is the height. If PackSlots grows past 4, a third row would run
            // beyond this area towards the price.
            g.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -52f).Size(PackWidth - 20f, 2f * 150f + 10f).Grid(145f, 150f, 10f, 2, 0f, TextAnchor.UpperCenter).NoRaycast();
            for (var k = 0; k < StoreManager.PackSlots; k++)
            {
                g.Panel("Slot" + k, slot =>
                {
                    slot.Rounded().Color(new Color(0f, 0f, 0f, 0.3f)).NoRaycast();
                    // Robot and Gun take the same place in the slot and both start active, as does
                    // the Bp icon, so the filling code has to turn off what an item does not use.
                    // The slot itself starts hidden, which keeps unused ones out of sight.
                    slot.Image("Robot", null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -6f).Size(86f, 86f).NoRaycast(); i.Get<Image>().PreserveAspect = true; robots.Add(i.Get<Image>()); });
                    slot.Image("Gun", null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -6f).Size(86f, 86f).NoRaycast(); i.Get<Image>().PreserveAspect = true; guns.Add(i.Get<Image>()); });
                    slot.Image("Bp", StorePictures.Blueprint, i => { i.Anchor(AnchorPreset.TopLeft).Pivot(0f, 1f).Pos(4f, -4f).Size(26f, 26f).NoRaycast(); bps.Add(i.Get<Image>()); });
                    slot.Text("Count", "", 20f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 28f).Height(26f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap(); counts.Add(t.Get<Text>()); });
                    slot.Text("Name", "", 15f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 6f).Height(22f).Align(TextAnchor.MiddleCenter).TextColor(s_muted).NoWrap(); names.Add(t.Get<Text>()); });
                    items.Add(slot.GameObject);
                    slot.Active(false);
                });
            }
        });
        (b.items, b.robotImgs, b.gunImgs, b.bpImgs, b.countTexts, b.nameTexts) = (items.ToArray(), robots.ToArray(), guns.ToArray(), bps.ToArray(), counts.ToArray(), names.ToArray());
        priceArea(node, b, PackWidth, square: false);
        markers(node, b, square: false);
        b.button!.OnClick.AddListener(b.BuyItem);
        return b;
    }
}
