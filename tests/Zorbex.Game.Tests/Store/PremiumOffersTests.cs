/*
 * Drives the paid offers of the home screen on a headless host: the double bonus window, the
 * starter pack and the premium dialog and button. The constructor sets up the player's record, a
 * clock that counts as synchronised, a message box, fixed prices and a recorder of analytics
 * events. Each helper then builds one screen, and the tests change the record, run frames and
 * compare what is shown. The price store only notes orders, so a test ends a purchase itself
 * through Purchaser, giving the id of the screen that asked. GameStatics.Reset on both sides keeps
 * the static state of one test out of the next.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Store;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Store;

/// <summary>The double store bonus window, the starter pack, its old price and the premium dialog and button.</summary>
public sealed class PremiumOffersTests : IDisposable
{
    /// <summary>
    /// Each frame is 0.05 seconds, so six frames make 0.3 seconds, enough for a refresh that comes
    /// every quarter second.
    /// </summary>
    private readonly HeadlessHost _host = new(0.05f);
    private readonly UsrDbManager _db;
    private readonly MetaDataManager _meta;
    private readonly NistDate _clock;
    private readonly MessageDialog _message;
    private readonly PriceStore _store = new();

    public PremiumOffersTests()
    {
        GameStatics.Reset();
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        _meta = go.AddComponent<MetaDataManager>();
        _meta.parseStore2xBonusPrms("y|2|10");
        _db = go.AddComponent<UsrDbManager>();
        // Comes before the record is touched: the lines below and the tests change the table this
        // call leaves in place.
        _db.LoadLocal();
        _db.usrTable.tutorialLevel = 22;
        _clock = new GameObject("clock").AddComponent<NistDate>();
        // Windows open only on a synchronised clock. Tests about the waiting set this to false
        // before they build their screen.
        _clock.isSynced = true;
        _message = new GameObject("dialog").AddComponent<MessageDialog>();
        _message.content = new GameObject("content");
        _message.content.SetActive(false);
        _message.msgText = _message.content.AddComponent<Text>();
        Purchaser.store = _store;
        // The home's connection test never answers here: only the offer steps run.
        MainMenuManager.connectionTest = () => new TaskCompletionSource<bool>().Task;
        LogEventHelper.cloudAnalytics = _analytics;
    }

    /// <summary>
    /// Field initialisers run before the constructor's body, so this is already set when the
    /// constructor hands it over, although it is declared later.
    /// </summary>
    private readonly FakeAnalytics _analytics = new();

    /// <summary>
    /// Turns each event into its name and its values joined by commas, such as "offerDisplayed
    /// x2Bonus". The list is built anew at each read, so it includes the latest events.
    /// </summary>
    private List<string> _events => _analytics.Events.Select(e => e.Name + " " + string.Join(",", e.Parameters?.Values ?? [])).ToList();

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private UsrTable u => _db.usrTable;

    // ---- Double store bonus --------------------------------------------------------------------

    private (MainMenuManager Home, GameObject Dialog, GameObject Panel) home()
    {
        var home = new GameObject("home").AddComponent<MainMenuManager>();
        home.store2xBonusDialog = new GameObject("bonusDialog");
        // Both objects start hidden, so one found active later was shown by apply2xStoreBonus.
        home.store2xBonusDialog.SetActive(false);
        home.store2xBonusPanel = new GameObject("bonusPanel");
        home.store2xBonusPanel.SetActive(false);
        return (home, home.store2xBonusDialog, home.store2xBonusPanel);
    }

    [Theory]
    [InlineData(3, 9, 0, true)]
    [InlineData(3, 10, 0, false)] // played too much
    [InlineData(2, 9, 0, false)] // not won enough
    [InlineData(3, 9, 1, false)] // paid once
    [InlineData(9, 0, 0, true)]
    public void The_double_bonus_window_opens_for_winners_who_played_little_and_never_paid(int wins, int plays, int purchases, bool opens)
    {
        (u.totalWinCount, u.totalPlayCount) = (wins, plays);
        // An entry in the purchase list is what marks a player as having paid.
        for (var i = 0; i < purchases; i++) u.iapList.Add(new OfferBundleIAPInfo { productName = "gold_001" });
        var (h, dialog, panel) = home();
        var before = NistDate.DeviceUtcNow;

        h.apply2xStoreBonus();

        Assert.Equal((opens, opens), (dialog.ActiveSelf, panel.ActiveSelf));
        if (!opens)
        {
            // Zero means that no window was ever opened, which is different from one that has
            // ended.
            Assert.Equal(0, u.bonusEndDate);
            return;
        }
        // The end is 48 hours after a moment between the two clock readings, so it is checked
        // against a range. This window is kept in UTC, while the starter pack's and premium's ends
        // are set against DeviceNow.
        Assert.InRange(u.bonusEndDate, before.AddHours(48).Ticks, NistDate.DeviceUtcNow.AddHours(48).Ticks);
        Assert.Contains("offerDisplayed x2Bonus", _events);
    }

    [Fact]
    public void The_window_comes_once_its_countdown_shows_while_it_runs_and_goes_when_it_is_over()
    {
        (u.totalWinCount, u.totalPlayCount) = (3, 5);
        var (h, dialog, panel) = home();
        h.apply2xStoreBonus();
        // Closes the announcement by hand, so that the second call would be caught if it showed it
        // again.
        dialog.SetActive(false);
        var end = u.bonusEndDate;

        // The next home start-up: the countdown again, the announcement not.
        h.apply2xStoreBonus();
        Assert.Equal((false, true, end), (dialog.ActiveSelf, panel.ActiveSelf, u.bonusEndDate));
        var countdown = panel.AddComponent<store2xBonusPanelControl>();
        countdown.bonus2xRemainingText = panel.AddComponent<Text>();
        _host.RunFrames(2);
        // Slightly less than 48 hours are left, so the countdown reads one day and 23 hours rather
        // than two days.
        Assert.StartsWith("1d 23h", countdown.bonus2xRemainingText.Value);

        // Over: the panel goes and the window never opens again.
        u.bonusEndDate = NistDate.DeviceUtcNow.AddMinutes(-1).Ticks;
        h.apply2xStoreBonus();
        Assert.Equal((false, false), (dialog.ActiveSelf, panel.ActiveSelf));
        // Three calls were made, but only the one that opened the window may log it.
        Assert.Single(_events, e => e.StartsWith("offerDisplayed", StringComparison.Ordinal));
    }

    [Fact]
    public void The_window_waits_for_the_network_clock_and_opens_once_it_is_synchronised()
    {
        (u.totalWinCount, u.totalPlayCount) = (3, 5);
        _clock.isSynced = false;
        var (h, dialog, _) = home();

        h.apply2xStoreBonus();
        _host.RunFrames(3);
        Assert.Equal((0L, false), (u.bonusEndDate, dialog.ActiveSelf));

        _clock.isSynced = true;
        // apply2xStoreBonus is not called again: the first call is still waiting and carries on in
        // the frame after the clock is ready.
        _host.RunFrames(1);
        Assert.True(dialog.ActiveSelf);
        // The window lasts 48 hours from now; 47 leaves room for the time the test takes.
        Assert.True(u.bonusEndDate > NistDate.DeviceUtcNow.AddHours(47).Ticks);
    }

    // ---- Starter pack --------------------------------------------------------------------------

    private StarterPackPanelControl starterPack()
    {
        var canvas = UiNode.Canvas("canvas");
        var pack = StarterPackPanelBuilder.build(canvas);
        pack.starterPackBtn = new GameObject("starterPackBtn");
        pack.starterPackBtn.SetActive(false);
        pack.btnDurationText = pack.starterPackBtn.AddComponent<Text>();
        pack.offerBtn = new GameObject("offerBtn");
        // The home's start-up shows it last.
        pack.GameObject.SetActive(true);
        // The panel needs these frames to look at the record and the clock before a test reads its
        // state.
        _host.RunFrames(2);
        return pack;
    }

    [Theory]
    [InlineData(3, false)]
    [InlineData(4, true)]
    [InlineData(5, false)] // past 4 without a home visit at exactly 4: never
    public void The_starter_pack_opens_only_at_exactly_four_matches(int plays, bool opens)
    {
        u.totalPlayCount = plays;
        var before = NistDate.DeviceNow;
        var pack = starterPack();

        Assert.Equal(opens, u.starterPackTimeout > 0);
        // offerBtn is the reverse of the starter pack button: it shows while no pack is on offer.
        Assert.Equal((opens, opens, !opens), (pack.content!.ActiveSelf, pack.starterPackBtn!.ActiveSelf, pack.offerBtn!.ActiveSelf));
        if (!opens) return;
        Assert.InRange(u.starterPackTimeout, before.AddDays(1).Ticks, NistDate.DeviceNow.AddDays(1).Ticks);
        // The old price is ten thirds of the price: 4.99 * 10 / 3 = 16.633, written as $16.63,
        // which makes the real price 70% off.
        Assert.Equal(("$4.99", "$16.63", "70% OFF"), (pack.priceText!.Value, pack.oldPriceText!.Value, pack.offText!.Value));
        // The pack lasts one day, and a moment of it has already passed.
        Assert.StartsWith("23h 59m", pack.btnDurationText!.Value);
    }

    [Fact]
    public void The_starter_pack_waits_for_the_network_clock_and_its_popup_opens_by_itself_once_a_run()
    {
        u.totalPlayCount = 4;
        _clock.isSynced = false;
        var first = starterPack();
        Assert.Equal((0L, false), (u.starterPackTimeout, first.content!.ActiveSelf));
        _clock.isSynced = true;
        _host.RunFrames(2);
        Assert.True(u.starterPackTimeout > NistDate.DeviceNow.AddHours(23).Ticks);
        Assert.True(first.content.ActiveSelf);

        // The next home visit of the run: the button and its countdown, the popup only when asked for.
        first.close();
        // Five matches would not open a window, but the one opened at four is still running, so
        // the button stays.
        u.totalPlayCount = 5;
        var second = starterPack();
        Assert.Equal((false, true), (second.content!.ActiveSelf, second.starterPackBtn!.ActiveSelf));
        second.open();
        Assert.True(second.content.ActiveSelf);
    }

    [Fact]
    public void A_starter_pack_the_store_does_not_sell_shows_no_price_and_never_opens_by_itself()
    {
        // getProduct now returns null for the pack, which leaves the panel without a price and its
        // buy button disabled.
        _store.Prices.Remove("bundle_001");
        u.totalPlayCount = 4;
        _clock.isSynced = false; // the price is asked for before the window opens
        var pack = starterPack();
        _clock.isSynced = true;
        _host.RunFrames(6); // past a countdown pass

        // The window itself still starts and its button shows; only the popup is held back.
        Assert.True(u.starterPackTimeout > 0);
        Assert.Equal(("--", false, false, true), (pack.priceText!.Value, pack.buyButton!.Interactable, pack.content!.ActiveSelf, pack.starterPackBtn!.ActiveSelf));
    }

    [Fact]
    public void The_starter_pack_follows_its_own_purchase_only_and_its_completion_hides_the_pack()
    {
        u.totalPlayCount = 4;
        var pack = starterPack();
        pack.OnBuyButtonClick();
        // The order carries the panel's requesterId, and the results below are matched to the
        // panel by that number.
        var order = Assert.Single(_store.Orders);
        Assert.Equal(("bundle_001", "starterpack", pack.requesterId), (order.sku, order.source, order.requestedInstanceId));

        Purchaser.failPurchase(order, new Purchaser.Product("bundle_001", ""));
        // The same product, but asked for by another screen. With the failure before it, this must
        // leave the pack open and show no message.
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("bundle_001", "t1"), pack.requesterId + 1);
        Assert.Equal((true, true, false), (pack.content!.ActiveSelf, pack.starterPackBtn!.ActiveSelf, _message.isActive));

        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("bundle_001", "t2"), pack.requesterId);
        Assert.Equal((false, false, true), (pack.content.ActiveSelf, pack.starterPackBtn.ActiveSelf, _message.isActive));
        Assert.Equal("Purchase complete. Thank you!", _message.msgText!.Value);
    }

    /// <summary>
    /// The store's text decides how the result is written, not the code alone: EUR gives "16,63 €"
    /// after "4,99 €" but "€16.63" after "€4.99". For the lira, 149.99 * 10 / 3 = 499.967, rounded
    /// to 499,97.
    /// </summary>
    [Theory]
    [InlineData(4.99, "USD", "$4.99", "$16.63")]
    [InlineData(4.99, "EUR", "4,99 €", "16,63 €")] // the first character is a digit: the currency comes from the code
    [InlineData(4.99, "EUR", "€4.99", "€16.63")]
    [InlineData(149.99, "TRY", "₺149,99", "₺499,97")]
    [InlineData(4.99, "XQZ", "4.99 XQZ", "16.63 XQZ")] // a code no culture pays in
    public void The_old_price_is_ten_thirds_in_the_currency_of_the_iso_code_written_as_the_store_writes_it(double price, string iso, string text, string expected)
    {
        // The price arrives as a double because an attribute cannot hold a decimal, and is
        // converted here.
        var old = StarterPackPrice.format((decimal)price, iso, text);
        // Culture formats may put a no-break space or a narrow one before the symbol; both become
        // plain spaces so that the expected text can be typed normally.
        Assert.Equal(expected, old.Replace('\u00A0', ' ').Replace('\u202F', ' '));
    }

    // ---- Premium -------------------------------------------------------------------------------

    private PremiumSellPanelControl premiumDialog()
    {
        var dialog = PremiumSellPanelBuilder.build(UiNode.Canvas("canvas"));
        dialog.show();
        _host.RunFrames(1);
        return dialog;
    }

    [Fact]
    public void The_premium_dialog_sells_ten_and_thirty_days_and_refuses_to_close_while_its_purchase_runs()
    {
        var dialog = premiumDialog();
        Assert.Equal(("10 DAYS", "30 DAYS", "BUY $2.99", "BUY $5.99"), (dialog.day10Text!.Value, dialog.day30Text!.Value, dialog.day10PriceText!.Value, dialog.day30PriceText!.Value));

        dialog.buy30DayPremium();
        var order = Assert.Single(_store.Orders);
        Assert.Equal(("premium_002", "premium", 30, "premiumdialog", dialog.requesterId), (order.sku, order.card!.type, order.card.original_count, order.source, order.requestedInstanceId));
        // Both buttons are locked, not just the one pressed, so a second purchase cannot start
        // from the dialog while one runs.
        Assert.Equal((true, false, false), (dialog.isInPurhaseState, dialog.buy10Button!.Interactable, dialog.buy30Button!.Interactable));

        // The order is still unanswered, so this call must do nothing; the same call works once
        // the purchase has failed.
        dialog.close();
        Assert.True(dialog.GameObject.ActiveSelf);

        Purchaser.failPurchase(order, new Purchaser.Product("premium_002", ""));
        Assert.Equal((false, true, true), (dialog.isInPurhaseState, dialog.buy10Button.Interactable, dialog.buy30Button.Interactable));
        dialog.close();
        Assert.False(dialog.GameObject.ActiveSelf);
    }

    [Fact]
    public void The_premium_dialog_ignores_purchases_another_screen_asked_for()
    {
        var dialog = premiumDialog();
        var other = dialog.requesterId + 1;

        // Goes through the same static Purchaser as the dialog's own purchases, so only the
        // differing id tells the dialog to stay as it is.
        Purchaser.Buy(new StoreManager.StoreOfferCard { type = "bonus_gold_pack", price_sku = "gold_001" }, "store", other);
        Assert.Equal((false, true), (dialog.isInPurhaseState, dialog.buy10Button!.Interactable));

        // Now a purchase of its own is pending, and neither the success nor the failure of the
        // other screen may end it.
        dialog.buy10DayPremium();
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("gold_001", "t1"), other);
        Purchaser.OnPurchaseOperationFailed!(new Purchaser.Product("gold_001", ""), other);
        Assert.Equal((true, true, false), (dialog.isInPurhaseState, dialog.GameObject.ActiveSelf, _message.isActive));

        // Its own id ends the purchase: the dialog closes and the message box opens.
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("premium_001", "t2"), dialog.requesterId);
        Assert.Equal((false, false, true), (dialog.isInPurhaseState, dialog.GameObject.ActiveSelf, _message.isActive));
    }

    [Fact]
    public void The_premium_button_shows_the_time_left_to_members_and_its_label_to_everyone_else()
    {
        var go = new GameObject("premiumButton");
        var button = go.AddComponent<PremiumButtonControl>();
        button.content = new GameObject("content");
        button.idleContent = new GameObject("label");
        button.titleText = button.content.AddComponent<Text>();
        _host.RunFrames(1);
        Assert.Equal((false, true), (button.content.ActiveSelf, button.idleContent.ActiveSelf));

        // The 30 spare seconds keep the text at "2d 3h 0m"; without them the time spent by the
        // test would turn it into 2d 2h 59m.
        u.premiumTimeout = NistDate.DeviceNow.AddDays(2).AddHours(3).AddSeconds(30).Ticks;
        _host.RunFrames(6); // past the quarter second
        Assert.Equal((true, false), (button.content.ActiveSelf, button.idleContent.ActiveSelf));
        Assert.Equal("PREMIUM ACTIVE\n<color=#00BBFF>2d 3h 0m</color>", button.titleText.Value);
    }

    /// <summary>Purchases are open at fixed dollar prices; what is asked of them is kept.</summary>
    private sealed class PriceStore : IPurchaseStore
    {
        public readonly List<Purchaser.BuyOrderData> Orders = [];

        /// <summary>
        /// Belongs to the instance, so a test can remove an entry to stand for a product that is
        /// not sold without touching other tests.
        /// </summary>
        public readonly Dictionary<string, decimal> Prices = new() { ["bundle_001"] = 4.99m, ["premium_001"] = 2.99m, ["premium_002"] = 5.99m, ["gold_001"] = 0.99m };

        public bool isReady => true;

        /// <summary>
        /// An unlisted product gives null. The invariant culture keeps the point in "$4.99"
        /// whatever the language of the machine that runs the tests.
        /// </summary>
        public Purchaser.Product? getProduct(string storeProductId) => Prices.TryGetValue(storeProductId, out var price)
            ? new Purchaser.Product(storeProductId, "") { localizedPrice = price, localizedPriceString = "$" + price.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), isoCurrencyCode = "USD" }
            : null;

        /// <summary>
        /// Raises no success or failure, so a purchase stays pending until the test reports a
        /// result.
        /// </summary>
        public void purchase(Purchaser.BuyOrderData order, string storeProductId) => Orders.Add(order);
    }
}
