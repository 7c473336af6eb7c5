/*
 * Lays out the bundle offer on the home's canvas and binds its changing texts, pictures and
 * buttons to one BundleSellPanelControl, which fills them in later. build makes the popup first,
 * then buildRemindButton adds the reminder to the hangar with the same control, so both work on
 * one state. The control sits on a root that this code leaves active, while the dimmed content
 * under it starts hidden. home.hangarPanel has to be set before build runs, because the control,
 * the reminder and the back key are all wired from it.
 */
using Zorbex.Engine.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.GunScreen;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Home;
using Zorbex.Game.Store;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Store;

/// <summary>
/// The bundle offer: a popup over the home with the robot and its guns, the platinum chests and the
/// gold, the price beside the struck-through old one, and the time left; and the home's reminder
/// button, which counts down and opens the popup again.
/// </summary>
public static class BundleOfferPanelBuilder
{
    public const string LookResource = "Design/BundleOfferPanel";

    private static readonly Color s_window = new(0.08f, 0.11f, 0.18f, 1f);
    private static readonly Color s_card = new(0.13f, 0.18f, 0.28f, 1f);
    private static readonly Color s_band = new(0.55f, 0.16f, 0.08f, 1f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_platin = new(0.62f, 0.9f, 1f);
    private static readonly Color s_buy = new(0.2f, 0.62f, 0.35f);
    private static readonly Color s_old = new(0.7f, 0.72f, 0.78f);
    private static readonly Color s_strike = new(0.95f, 0.3f, 0.25f);

    /// <summary>The look's design values.</summary>
    [Serializable]
    public sealed class Look
    {
        /// <summary>
        /// Starts at 3, but the panel takes its factor from the first row of the design resource,
        /// which build parses into this class.
        /// </summary>
        public float oldPriceFactor = 3f;
    }

    public static BundleSellPanelControl build(UiNode canvas, MainMenuManager home)
    {
        // Filled inside the callback below, which runs before Panel returns; the code after it
        // relies on that when it reads control as non-null.
        BundleSellPanelControl? control = null;
        canvas.Panel("BundleSellDialog", root =>
        {
            // The root covers the whole canvas and stays active while the popup is closed, so it
            // must let clicks through or the home beneath would stop responding.
            root.Fill().NoRaycast();
            control = root.GameObject.AddComponent<BundleSellPanelControl>();
            var c = control;
            // The home gets the root and not the content: callers find the control with
            // GetComponent on this object, and the control is on the root.
            home.bundleSellDialog = root.GameObject;
            c.hangarPanel = home.hangarPanel;
            // Only the first row counts. First() throws when the resource has no rows, so the
            // design data must be there before the home is built.
            c.oldPriceFactor = Zorbex.Game.Core.Data.DesignAssets.rowTexts(LookResource).Select(JsonRecord.FromJson<Look>).First().oldPriceFactor;
            // The control gets its pictures through these two delegates, so it needs no knowledge
            // of the content classes that make them.
            c.robotSprite = r => RobotPicture.of(r, 0);
            c.gunSprite = GunPicture.of;
            root.Panel("Content", content =>
            {
                // Unlike the root, the dimmed sheet keeps its raycast, so while the popup is open
                // it catches the clicks meant for the home behind it.
                content.Fill().Color(canvas.Theme.Dim);
                c.content = content.GameObject;
                content.Panel("Window", w =>
                {
                    // The window's 560 units of height divide into the band (0 to 104 from the
                    // top), the items (125 to 415) and the footer (460 to 536). A taller part has
                    // only the gaps of 21 and 45 to grow into.
                    w.Anchor(AnchorPreset.Center).Pos(0f, -20f).Size(980f, 560f).Rounded().Color(s_window);
                    w.Panel("Band", band =>
                    {
                        band.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Height(104f).Rounded().Color(s_band).NoRaycast();
                        // The width of -160 is relative to the stretched parent: 980 - 160 = 820,
                        // which leaves 80 on each side. The close button reaches 16 + 56 = 72 in
                        // from the right, so a long title stays clear of it.
                        band.Text("Title", "", 40f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -12f).Size(-160f, 50f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(s_gold).NoRaycast(); c.titleText = t.Get<Text>(); });
                        band.Text("Desc", "", 22f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -62f).Size(-160f, 32f).Align(TextAnchor.MiddleCenter).NoWrap().NoRaycast(); c.descText = t.Get<Text>(); });
                    });
                    w.Button("Close", "X", c.close, b => b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-16f, -16f).Size(56f, 56f).Color(new Color(0f, 0f, 0f, 0.35f)));
                    w.Panel("Items", row =>
                    {
                        // Across the 940 units the robot card takes 0 to 400, the plus 410 to 470,
                        // the chests 484 to 704 and the gold 720 to 940. The positions are fixed,
                        // so widening one card means moving its neighbours by hand.
                        row.Anchor(AnchorPreset.Center).Pos(0f, 10f).Size(940f, 290f).NoRaycast();
                        row.Panel("Robot", r =>
                        {
                            r.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(0f, 0f).Size(400f, 290f).Rounded().Color(s_card).NoRaycast();
                            c.robotPanel = r.GameObject;
                            // Built without a sprite, as the gun pictures are; the control
                            // receives the Image and sets the picture for the robot on offer.
                            r.Image("Picture", (Sprite?)null, i => { i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -10f).Size(300f, 180f).NoRaycast(); c.robotImg = i.Get<Image>(); });
                            r.Text("Name", "", 26f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -188f).Size(-24f, 34f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Clip().NoRaycast(); c.robotNameText = t.Get<Text>(); });
                            r.Panel("Guns", g =>
                            {
                                // Four pictures of 84 with three gaps of 8 need 360 of the 380
                                // units. A fifth would not fit without smaller pictures.
                                g.Anchor(AnchorPreset.Bottom).Pivot(0.5f, 0f).Pos(0f, 12f).Size(380f, 54f).Row(8f, 0f, TextAnchor.MiddleCenter).NoRaycast();
                                var imgs = new Image?[4];
                                for (var n = 0; n < imgs.Length; n++)
                                {
                                    // Gives each callback its own index. A for loop has a single n
                                    // shared by all closures, which would read 4, past the end of
                                    // the array, if one ran after the loop.
                                    var k = n;
                                    g.Image("Gun" + n, (Sprite?)null, i => { i.Size(84f, 50f).Prefer(84f, 50f).NoRaycast(); imgs[k] = i.Get<Image>(); });
                                }
                                c.gunImgs = imgs;
                            });
                        });
                        // The control gets the plus as an object of its own, because it belongs to
                        // the row and is not hidden by switching off the robot card.
                        row.Text("Plus", "+", 64f, t => { t.Anchor(AnchorPreset.Left).Pivot(0.5f, 0.5f).Pos(440f, 0f).Size(60f, 80f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoRaycast(); c.plusObj = t.GameObject; });
                        row.Panel("Chests", ch =>
                        {
                            ch.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-236f, 0f).Size(220f, 290f).Rounded().Color(s_card).NoRaycast();
                            // The chest picture is fixed here, as is the gold one; only the count
                            // and the amount beneath them come from the control.
                            ch.Image("Picture", LootPictures.of("chests/chest4"), i => i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -22f).Size(160f, 160f).NoRaycast());
                            ch.Text("Count", "", 24f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 24f).Size(-16f, 70f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_platin).NoRaycast(); c.chestCountText = t.Get<Text>(); });
                        });
                        row.Panel("Gold", gd =>
                        {
                            gd.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(0f, 0f).Size(220f, 290f).Rounded().Color(s_card).NoRaycast();
                            gd.Image("Picture", LootPictures.of("golds/gold_002"), i => i.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(0f, -22f).Size(160f, 160f).NoRaycast());
                            gd.Text("Amount", "", 34f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 56f).Size(-16f, 44f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().TextColor(s_gold).NoRaycast(); c.goldCountText = t.Get<Text>(); });
                            // A fixed word is marked Localized, while texts that start empty are
                            // not, since the control writes those itself.
                            gd.Text("Word", "GOLD", 20f, t => t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 24f).Size(-16f, 28f).Align(TextAnchor.MiddleCenter).TextColor(s_gold).NoRaycast().Localized());
                        });
                    });
                    w.Panel("Footer", f =>
                    {
                        // The footer is 980 - 60 = 920 wide: the countdown takes 0 to 300, the old
                        // price 390 to 560 and the buy button 580 to 920.
                        f.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 24f).Size(-60f, 76f).NoRaycast();
                        f.Panel("Ends", e =>
                        {
                            e.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Size(300f, 76f).NoRaycast();
                            e.Text("Label", "OFFER ENDS IN", 18f, t => t.Anchor(AnchorPreset.TopStretch).Pivot(0.5f, 1f).Pos(0f, -4f).Height(28f).Align(TextAnchor.MiddleCenter).TextColor(s_old).NoWrap().NoRaycast().Localized());
                            e.Text("Time", "", 30f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0.5f, 0f).Pos(0f, 4f).Height(40f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.endsInText = t.Get<Text>(); });
                        });
                        f.Panel("OldPrice", o =>
                        {
                            o.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Pos(-360f, 0f).Size(170f, 50f).NoRaycast();
                            c.oldPriceObj = o.GameObject;
                            o.Text("Value", "", 28f, t => { t.Fill().Align(TextAnchor.MiddleCenter).NoWrap().TextColor(s_old).NoRaycast(); c.oldPriceText = t.Get<Text>(); });
                            // A thin bar turned by 8 degrees: over its 110 units it drops about
                            // 15, which fits the box's height of 50. The control gets the bar's
                            // rect, through which its size can be changed to suit the price.
                            o.Image("Strike", s_strike, i => { i.Anchor(AnchorPreset.Center).Size(110f, 3f).Rotation(-8f).NoRaycast(); c.oldPriceStrike = i.Rect; });
                        });
                        f.Button("Buy", "", c.purchaseProduct, b =>
                        {
                            b.Anchor(AnchorPreset.Right).Pivot(1f, 0.5f).Size(340f, 76f).Color(s_buy);
                            // "BUY" is what the button says until the control replaces it with the
                            // price.
                            b.Text("Price", "BUY", 30f, t => { t.Fill(10f, 0f, 10f, 0f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().NoRaycast(); c.priceText = t.Get<Text>(); });
                            c.buyButton = b.Get<Button>();
                        });
                    });
                });
                // Hidden last, once everything inside is built and bound. Only the content is
                // switched off, so the control on the root stays active.
                content.Active(false);
            });
        });
        buildRemindButton(canvas, home, control!);
        // The hangar's back key closes the popup.
        if (home.hangarPanel?.GetComponent<Zorbex.Game.Home.Hangar.HangarControl>() is { } hangar) hangar.sellBundleContentPanel = control!.content;
        return control!;
    }

    /// <summary>The home's reminder: the offer's title and its time left, opening the popup.</summary>
    private static void buildRemindButton(UiNode canvas, MainMenuManager home, BundleSellPanelControl c)
    {
        // Without a hangar there is nowhere to put the reminder, so the method leaves and the
        // control's three reminder fields stay unset.
        if (home.hangarPanel?.GetComponent<RectTransform>() is not { } hangar) return;
        // The button becomes a child of the hangar and not of the canvas, so it disappears with
        // the hangar when another screen takes over.
        UiNode.Wrap(hangar, canvas.Theme).Button("BundleRemind", "", c.show, b =>
        {
            b.Anchor(AnchorPreset.TopRight).Pivot(1f, 1f).Pos(-24f, -16f).Size(250f, 80f).Rounded().Color(s_band);
            b.Image("Chest", LootPictures.of("chests/chest4"), i => i.Anchor(AnchorPreset.Left).Pivot(0f, 0.5f).Pos(8f, 0f).Size(64f, 64f).NoRaycast());
            // Starts at 80, right of the chest picture that ends at 8 + 64 = 72, and is 250 - 88 =
            // 162 wide, which leaves 8 free at the right edge.
            b.Text("Title", "", 22f, t => { t.Anchor(AnchorPreset.TopStretch).Pivot(0f, 1f).Pos(80f, -8f).Size(-88f, 32f).Align(TextAnchor.MiddleLeft).Bold().NoWrap().Clip().TextColor(s_gold).NoRaycast(); c.remindTitleText = t.Get<Text>(); });
            b.Text("Time", "", 24f, t => { t.Anchor(AnchorPreset.BottomStretch).Pivot(0f, 0f).Pos(80f, 8f).Size(-88f, 34f).Align(TextAnchor.MiddleLeft).NoWrap().NoRaycast(); c.remindDurationText = t.Get<Text>(); });
            c.bundleRemindButton = b.GameObject;
            // Starts hidden; the control holds the button's object and can show it when there is
            // an offer to return to.
            b.Active(false);
        });
    }
}
