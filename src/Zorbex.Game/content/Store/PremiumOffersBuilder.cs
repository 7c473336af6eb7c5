/*
 * Builds the home's offer windows and the row of buttons that opens them, and hands the pieces to
 * the objects that run them. The windows come first because the buttons' click handlers and the
 * hangar refer to them. After that the code only wires references: the home, the hangar and the
 * starter pack's control receive the buttons they switch on and off, and two small controls sit on
 * the premium and double bonus buttons themselves. The row and three of its four buttons start
 * hidden.
 */
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>
/// The home's offers: a row of buttons at the top of the hangar, between its left column and its
/// operations (premium status, the starter pack's countdown or the daily deal, the double bonus's
/// countdown), shown once the menu tutorial is over; and the windows they open: the premium dialog,
/// the starter pack, the daily deal and the double bonus's announcement.
/// </summary>
public static class PremiumOffersBuilder
{
    public const string Row = "OfferButtons";
    public const string BonusDialog = "Store2xBonusDialog";

    private const float ButtonWidth = 200f;
    private const float ButtonHeight = 60f;
    private const float Spacing = 12f;

    private static readonly Color s_button = new(0.16f, 0.22f, 0.32f, 0.95f);
    private static readonly Color s_gold = new(1f, 0.82f, 0.25f);
    private static readonly Color s_starter = new(0.55f, 0.2f, 0.62f, 0.97f);
    private static readonly Color s_deal = new(0.12f, 0.42f, 0.62f, 0.97f);
    private static readonly Color s_bonus = new(0.2f, 0.55f, 0.3f, 0.97f);
    private static readonly Color s_off = new(0.9f, 0.25f, 0.15f);
    private static readonly Color s_buy = new(0.2f, 0.62f, 0.35f);

    /// <summary>Builds the windows on the canvas and the row in the hangar; the store panel must be built already.</summary>
    public static void build(UiNode canvas, MainMenuManager home, ChestOpenPanelControl? chestScreen)
    {
        // Read once, here. If the store panel has not been built yet this is null, and the daily
        // deal keeps that null as its store.
        var store = StorePanelControl.instance;
        var deal = DailyDealPanelBuilder.build(canvas, store);
        var premium = PremiumSellPanelBuilder.build(canvas);
        var pack = StarterPackPanelBuilder.build(canvas);
        // The starter pack is given the chest screen it works with; it may be null, as the
        // parameter allows.
        pack.chestOpenPanel = chestScreen;
        home.starterPackPanel = pack.GameObject;
        home.store2xBonusDialog = bonusDialog(canvas);

        // Without a hangar the method stops here: the windows exist and the home holds its two,
        // but there is no row and the home's button fields stay unset.
        if (home.hangarPanel?.GetComponent<HangarControl>() is not { } hangar) return;
        hangar.sellPremiumPanel = premium.GameObject;
        // The width is three buttons and two gaps, 3 x 200 + 2 x 12 = 624. On a hangar 1280 wide,
        // centred 20 right of the middle, the row runs from 348 to 972 and so keeps clear of both
        // neighbours. Changing a button's width or the spacing moves both ends.
        UiNode.Wrap(home.hangarPanel.GetComponent<RectTransform>()!, canvas.Theme).Panel(Row, row =>
        {
            // Under the header, between the left column (to x 324) and the bundle reminder (from x 1006).
            row.Anchor(AnchorPreset.Top).Pivot(0.5f, 1f).Pos(20f, -16f).Size(3f * ButtonWidth + 2f * Spacing, ButtonHeight).Row(Spacing, 0f, TextAnchor.MiddleCenter);
            // The hangar shows and hides the row as a whole. A button is visible only when the row
            // and the button itself are both active.
            hangar.storeEventPanel = row.GameObject;
            row.Button("Premium", "", () => premium.show(), b =>
            {
                b.Size(ButtonWidth, ButtonHeight).Color(s_button);
                // The control switches between two faces on the same button: the idle label, and
                // the content with the membership's status, which starts hidden. Both fill the
                // button, so only one should be active at a time.
                var control = b.GameObject.AddComponent<PremiumButtonControl>();
                b.Text("Label", "PREMIUM", 22f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap().Localized(); control.idleContent = t.GameObject; });
                b.Panel("Content", c =>
                {
                    c.Fill().NoRaycast();
                    control.content = c.GameObject;
                    c.Text("Status", "", 17f, t => { t.Fill(6f, 4f, 6f, 4f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).NoWrap(); control.titleText = t.Get<Text>(); });
                    c.Active(false);
                });
                home.premiumButtonObj = b.GameObject;
            });
            row.Button("StarterPack", "", () => pack.open(), b =>
            {
                b.Size(ButtonWidth, ButtonHeight).Color(s_starter);
                b.Text("Title", "STARTER PACK", 18f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -6f).Height(26f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized());
                // The countdown and the discount label belong to the starter pack's control,
                // although they lie on a button outside its window.
                b.Text("Time", "", 16f, t => { t.Anchor(AnchorPreset.BottomLeft).Pivot(0f, 0f).Pos(12f, 6f).Size(120f, 22f).Align(TextAnchor.MiddleLeft).NoWrap(); pack.btnDurationText = t.Get<Text>(); });
                b.Panel("Off", o => o.Anchor(AnchorPreset.BottomRight).Pivot(1f, 0f).Pos(-8f, 6f).Size(76f, 22f).Rounded().Color(s_off).NoRaycast()
                    .Text("Label", "", 14f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap(); pack.btnOffText = t.Get<Text>(); }));
                pack.starterPackBtn = b.GameObject;
                b.Active(false);
            });
            row.Button("Offer", "", () => deal.GameObject.SetActive(true), b =>
            {
                b.Size(ButtonWidth, ButtonHeight).Color(s_deal);
                b.Text("Label", "DAILY DEAL", 20f, t => { t.Fill().Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized(); home.offerButtonText = t.Get<Text>(); });
                // The home and the starter pack's control both hold this button, so either can
                // switch it. When changing when it shows, check both.
                home.offerButton = b.GameObject;
                pack.offerBtn = b.GameObject;
                b.Active(false);
            });
            row.Button("Store2xBonus", "", () => StorePanelControl.show(StoreTabType.GOLD), b =>
            {
                b.Size(ButtonWidth, ButtonHeight).Color(s_bonus);
                // The control sits on a button that starts inactive, so it cannot switch itself
                // on: the home does that through store2xBonusPanel.
                var control = b.GameObject.AddComponent<store2xBonusPanelControl>();
                b.Text("Title", "2X BONUS", 18f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -6f).Height(26f).Align(TextAnchor.MiddleCenter).Bold().NoWrap().Localized());
                b.Text("Time", "", 16f, t => { t.Anchor(AnchorPreset.BottomStretch).Pos(0f, 6f).Height(22f).Align(TextAnchor.MiddleCenter).NoWrap(); control.bonus2xRemainingText = t.Get<Text>(); });
                home.store2xBonusPanel = b.GameObject;
                b.Active(false);
            });
            // Hidden after its children are built. The premium button is the one child left
            // active, so it appears as soon as the row does.
            row.Active(false);
        });
    }

    // The announcement of the double bonus: the store's packs give twice their amounts for 48 hours.
    private static GameObject bonusDialog(UiNode canvas)
    {
        GameObject? dialog = null;
        canvas.Panel(BonusDialog, root =>
        {
            root.Fill().Color(canvas.Theme.Dim);
            dialog = root.GameObject;
            // Shared by both buttons. The dialog has no control of its own, so closing is just
            // switching off its root, and opening is switching on the object this method returns.
            var close = () => root.GameObject.SetActive(false);
            // The message's text is a key, STORE2XBONUSDESC, that Localized turns into words. The
            // store button closes the announcement before it opens the gold tab, so the dialog is
            // not left open over the store.
            root.Panel("Window", w => w.Anchor(AnchorPreset.Center).Size(640f, 300f).Rounded().Color(canvas.Theme.Panel with { A = 1f })
                .Text("Title", "2X STORE BONUS", 34f, t => t.Anchor(AnchorPreset.TopStretch).Pos(0f, -24f).Height(48f).Align(TextAnchor.MiddleCenter).Bold().TextColor(s_gold).Localized())
                .Text("Message", "STORE2XBONUSDESC", 22f, t => t.Fill(40f, 96f, 40f, 84f).Align(TextAnchor.MiddleCenter).Localized())
                .Panel("Buttons", r => r.Anchor(AnchorPreset.BottomStretch).Pos(0f, 26f).Height(52f).Row(24f, 0f, TextAnchor.MiddleCenter)
                    .KeyButton("Close", "CLOSE", close, b => b.Size(200f, 52f))
                    .KeyButton("Store", "STORE", () => { close(); StorePanelControl.show(StoreTabType.GOLD); }, b => b.Size(200f, 52f).Color(s_buy))));
            root.Active(false);
        });
        return dialog!;
    }
}
