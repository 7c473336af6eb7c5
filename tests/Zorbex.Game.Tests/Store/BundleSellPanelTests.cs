/*
 * Drives the home's bundle panel from offer to grant with a clock the test sets and a store that
 * completes on request. The constructor hooks both into static members and builds a player record
 * that earns an offer, and visit() then plays one start of the home scene. Visits share state
 * through the offer kept as JSON in Prefs and through the user record, so a test moves _now or
 * stores an offer and visits again. A purchase runs from the panel to the store's list of orders,
 * and complete() sends it back through Purchaser, where the panel or the pending bundle in the
 * record leads to the grant.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Store;

/// <summary>The home's bundle seller: when an offer shows, how long it lasts, which robot it holds and what its purchase grants.</summary>
public sealed class BundleSellPanelTests : IDisposable
{
    private static readonly DateTime T0 = new(2027, 3, 1, 12, 0, 0);

    private readonly HeadlessHost _host = new(0.05f);
    private readonly UsrDbManager _db;
    private readonly MetaDataManager _meta;
    private readonly Store _store = new();
    private DateTime _now = T0;

    /// <summary>A store that sells every bundle at $9.99 and completes a purchase when the test says so.</summary>
    private sealed class Store : IPurchaseStore
    {
        /// <summary>
        /// Orders are kept in the sequence they were started and are not removed on completion, so
        /// a test can complete the same one twice.
        /// </summary>
        public readonly List<(Purchaser.BuyOrderData Order, string Id)> started = [];

        public bool isReady => true;

        /// <summary>
        /// Answers for any product id, so a purchase is not held up for want of a product.
        /// </summary>
        public Purchaser.Product? getProduct(string storeProductId) =>
            new(storeProductId, "") { localizedPrice = 9.99m, localizedPriceString = "$9.99", isoCurrencyCode = "USD" };

        /// <summary>
        /// Only notes the order: nothing is granted until complete() runs, which leaves room to
        /// inspect the pending state or destroy the panel in between.
        /// </summary>
        public void purchase(Purchaser.BuyOrderData order, string storeProductId) => started.Add((order, storeProductId));

        public void complete(int index, string transaction) =>
            Purchaser.completePurchase(started[index].Order, new Purchaser.Product(started[index].Id, transaction));
    }

    public BundleSellPanelTests()
    {
        GameStatics.Reset();
        // The lambda reads the field at each call, so assigning _now moves the clock for panels
        // that already exist.
        BundleSellPanelControl.now = () => _now;
        BundleSellPanelControl.clockSynced = () => true;
        Purchaser.store = _store;
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        _meta = go.AddComponent<MetaDataManager>();
        var guns = new[] { new GunTable { id = 1 }, new GunTable { id = 2 } };
        // Robot 1 at level 0 is the last choice once 3 and 4 are owned. The -1 between the guns of
        // robot 3 is a mount without a gun, which the grant has to skip.
        _meta.setDesignAssets(
        [
            robot(1, 0), robot(2, 4, humanoid: true), robot(3, 3, guns: [2, -1, 1]), robot(4, 3), robot(5, 9),
        ], guns, [], []);
        _db = go.AddComponent<UsrDbManager>();
        _db.LoadLocal();
        var u = _db.usrTable;
        // Emptied so that only the robots a test adds count as owned, and new gun rows are easy to
        // tell.
        u.robots.Clear();
        u.guns.Clear();
        u.level = 5;
        u.tutorialLevel = 30;
        // Forty hours in (the record keeps the first run 6 days ahead), 51 battles: a very active first week.
        u.firstRunDate = T0.AddHours(-40).AddDays(6).Ticks;
        u.totalPlayCount = 51;
        u.totalWinCount = 25;
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private static RobotTable robot(int id, int level, bool humanoid = false, int[]? guns = null) =>
        new() { id = id, level = level, isHumanoid = humanoid, displayName = "R" + id, defaultGunIds = guns ?? [1] };

    /// <summary>A start of the home scene: a new panel that takes the stored offer or a new one.</summary>
    private BundleSellPanelControl visit()
    {
        // Panels of earlier visits are not destroyed, so a test with several visits has several
        // panels alive in the host.
        var go = new GameObject("BundleSellDialog");
        var panel = go.AddComponent<BundleSellPanelControl>();
        panel.content = new GameObject("content");
        // Closed from the start, so that an open popup can only be the panel's doing.
        panel.content.SetActive(false);
        panel.bundleRemindButton = new GameObject("remind");
        panel.buyButton = new GameObject("buy").AddComponent<Button>();
        panel.remindDurationText = new GameObject("time").AddComponent<Text>();
        _host.RunFrames(1);
        panel.init();
        return panel;
    }

    /// <summary>
    /// A missing key and an empty string both read as no offer. Each call parses anew, so changing
    /// the result does not change what is stored.
    /// </summary>
    private static OfferBundlePromotionOfferSuggestionInfo? stored()
    {
        var json = Prefs.GetString(BundleOfferGrant.OfferedBundleKey, "");
        return json.Length == 0 ? null : JsonRecord.FromJson<OfferBundlePromotionOfferSuggestionInfo>(json);
    }

    private static void store(OfferBundlePromotionOfferSuggestionInfo offer) => Prefs.SetString(BundleOfferGrant.OfferedBundleKey, JsonRecord.ToJson(offer));

    /// <summary>
    /// Its id is 20, while the rules give id 24 for this player, so the id tells whether a stored
    /// offer was kept or replaced.
    /// </summary>
    private static OfferBundlePromotionOfferSuggestionInfo offer(OfferBundlePOSTime time, bool shown = false, long availTime = 0) =>
        new(20, true, 3000, 2, 24, OfferBundleIAPBundle.BUNDLE_10_USD, time) { isShown = shown, availTime = availTime, tracktxt = "q5" };

    [Fact]
    public void A_72_hours_later_offer_shows_at_the_first_start_from_then_and_lasts_its_hours_from_the_display()
    {
        var first = visit();
        var waiting = stored()!;
        // Row A4 of the rules: a very active first week.
        Assert.Equal((24, OfferBundlePOSTime.NOTIF_72_HOURS_LATER, false), (waiting.id, waiting.posTime, waiting.isShown));
        // The moment is fixed when the offer is made, and the visits in between do not push it
        // back.
        Assert.Equal(T0.AddHours(72).Ticks, waiting.showTime);
        Assert.False(first.bundleRemindButton!.ActiveSelf);

        _now = T0.AddHours(72).AddTicks(-1);
        visit();
        // One tick early the offer is still waiting and not yet counted; the count belongs to the
        // display, not to the making of the offer.
        Assert.Equal((false, 0), (stored()!.isShown, _db.usrTable.prevOfferCount));

        _now = T0.AddHours(72);
        var shown = visit();
        // Shown at hour 72 and lasting 24, it ends at hour 96. A first display at hour 80 would
        // end at 104.
        Assert.Equal((true, T0.AddHours(96).Ticks), (stored()!.isShown, stored()!.availTime));
        // The offer rules read the count and the time since the last offer to hold back the next
        // one, so both must be written at the display.
        Assert.Equal((1, _now.Ticks), (_db.usrTable.prevOfferCount, _db.usrTable.lastOfferBundleTime));
        Assert.True(shown.bundleRemindButton!.ActiveSelf);
        // The popup two seconds later; the reminder counts down from the offer's hours.
        _host.RunSeconds(1.9f);
        Assert.False(shown.content!.ActiveSelf);
        _host.RunSeconds(0.2f);
        Assert.True(shown.content!.ActiveSelf);
        // Running the host does not move _now, so the countdown still shows the full 24 hours.
        Assert.Equal("1d 0h 0m", shown.remindDurationText!.Value);
    }

    [Fact]
    public void A_shown_offer_lasts_to_its_end_tick_and_the_next_start_after_it_clears_it()
    {
        // The end equals the present tick, and the comparison includes it: the offer goes only
        // when the clock is past availTime.
        store(offer(OfferBundlePOSTime.ASAP, shown: true, availTime: T0.Ticks));
        var atEnd = visit();
        Assert.True(atEnd.bundleRemindButton!.ActiveSelf);
        Assert.NotNull(stored());
        Assert.Equal(0, _db.usrTable.prevOfferCount); // counted once, when it was displayed

        _now = T0.AddTicks(1);
        var after = visit();
        Assert.False(after.bundleRemindButton!.ActiveSelf);
        // The start that clears an ended offer leaves the place empty, although this record earns
        // a new one when nothing is stored.
        Assert.Null(stored());
        Assert.False(after.content!.ActiveSelf);
    }

    [Theory]
    [InlineData(false, false, false)] // no match in this run: waits
    [InlineData(true, true, false)] // the last match won: waits
    [InlineData(true, false, true)] // the last match lost: shows
    public void An_after_a_loss_offer_shows_on_the_return_from_a_lost_match_of_this_run(bool played, bool won, bool shows)
    {
        // Stands for a return to the home within a run. On a first start the rules would replace
        // the waiting offer, as the next test shows.
        BundleSellPanelControl.isFirstStart = false;
        store(offer(OfferBundlePOSTime.AFTER_FIRST_LOOSE));
        // The count is needed beside the result: with no match played, lastMatchIsVictory is also
        // false but must not pass for a loss.
        SessionManager.sessionTotalPlayCount = played ? 1 : 0;
        SessionManager.lastMatchIsVictory = won;
        visit();
        Assert.Equal((20, shows), (stored()!.id, stored()!.isShown));
    }

    [Fact]
    public void The_first_start_of_a_run_replaces_a_waiting_after_a_loss_offer_only_when_the_rules_give_one()
    {
        store(offer(OfferBundlePOSTime.AFTER_FIRST_LOOSE));
        visit();
        Assert.Equal(24, stored()!.id);

        // Set again so that the second visit is also taken as the first start of a run.
        BundleSellPanelControl.isFirstStart = true;
        store(offer(OfferBundlePOSTime.AFTER_FIRST_LOOSE));
        _db.usrTable.totalPlayCount = 0; // the rules give nothing
        visit();
        // With nothing to take its place, the waiting offer is kept rather than dropped.
        Assert.Equal(20, stored()!.id);
    }

    /// <summary>
    /// Each row gives the owned robots, the player's level and the robot expected. With 3, 4 and 1
    /// owned at level 5 only 2 and 5 remain, one humanoid and one above the level, so the answer is
    /// null.
    /// </summary>
    public static TheoryData<int[], int, int?> Robots => new()
    {
        { [], 5, 3 }, // 3 and 4 share level 3: the first in the design order; 2 is humanoid, 5 above the level
        { [3], 5, 4 },
        { [3, 4], 5, 1 },
        { [3, 4, 1], 5, null },
        { [], 9, 5 },
    };

    [Theory]
    [MemberData(nameof(Robots))]
    public void The_robot_is_the_best_unowned_not_humanoid_within_the_level(int[] owned, int level, int? expected)
    {
        // The row id, such as 103, differs from the design id 3, so ownership has to be judged by
        // robotId.
        foreach (var id in owned) _db.usrTable.robots.Add(new UsrRobotTable(100 + id, id, 0));
        _db.usrTable.level = level;
        Assert.Equal(expected, BundleOfferGrant.getOfferedRobot(_db, offer(OfferBundlePOSTime.ASAP))?.id);
        Assert.Null(BundleOfferGrant.getOfferedRobot(_db, new OfferBundlePromotionOfferSuggestionInfo { hasRobot = false }));
    }

    private BundleSellPanelControl shownOffer()
    {
        store(offer(OfferBundlePOSTime.ASAP, shown: true, availTime: T0.AddHours(10).Ticks));
        return visit();
    }

    [Fact]
    public void A_purchase_grants_the_chests_the_gold_and_the_robot_with_its_default_guns_once()
    {
        var panel = shownOffer();
        var u = _db.usrTable;
        // Taken before the purchase because the counters differ in use: the chest row gets the old
        // counter value itself, while robot and gun rows get the value after it.
        var (gold, chestId, robotId, gunId) = (_db.getAvailableGold(), u.lastChestTableId, u.lastRobotTableId, u.lastGunTableId);
        Assert.Equal(3, panel.offeredRobot!.id);

        panel.purchaseProduct();
        Assert.Equal(("bundle_004", panel.InstanceId), (_store.started[0].Id, _store.started[0].Order.requestedInstanceId));
        // The bundle and its chosen robot go into the record before the store answers, so the
        // grant does not depend on the panel living on.
        Assert.Equal((20, 3), (u.pendingBundle!.offer.id, u.pendingBundle.robotId));
        // What the store's confirmation can call it.
        Assert.Equal("Battle Pack\nR3 + 2x Platinum Chest + 3,000 GOLD", BundleOfferGrant.describePending("bundle_004"));
        // Another product gets no description, even while a bundle is pending.
        Assert.Null(BundleOfferGrant.describePending("bundle_003"));
        _store.complete(0, "tx1");
        // The same confirmation again adds nothing: the gold ends 3000 higher, not 6000.
        _store.complete(0, "tx1");

        Assert.Equal(gold + 3000, _db.getAvailableGold());
        var chest = Assert.Single(u.earnedChests);
        Assert.Equal((chestId, ChestType.PAID_LEVEL1, 2), (chest.id, chest.type, chest.quantity));
        var row = Assert.Single(u.robots, r => r.robotId == 3);
        Assert.Equal((robotId + 1, row.id), (row.id, u.currentRobotId));
        // The guns [2, -1, 1] give two rows. Gun 1 keeps mount 2 rather than moving up to 1, while
        // the row ids run on without a gap.
        Assert.Equal([(gunId + 1, 2, row.id, 0), (gunId + 2, 1, row.id, 2)], u.guns.Where(g => g.rI == row.id).Select(g => (g.i, g.gI, g.rI, g.mI)));
        Assert.Null(u.pendingBundle);
        Assert.Null(stored());
        Assert.False(panel.bundleRemindButton!.ActiveSelf);
        Assert.False(panel.buyButton!.Interactable);
    }

    [Fact]
    public void A_bundle_without_an_eligible_robot_grants_gold_and_chests_and_no_gold_shows_no_text()
    {
        // At level 0 only robot 1 is within reach, and the next line makes it owned, so no robot
        // is left to offer.
        _db.usrTable.level = 0;
        _db.usrTable.robots.Add(new UsrRobotTable(50, 1, 0));
        store(new OfferBundlePromotionOfferSuggestionInfo(13, true, 0, 5, 24, OfferBundleIAPBundle.BUNDLE_10_USD, OfferBundlePOSTime.ASAP) { isShown = true, availTime = T0.AddHours(1).Ticks });
        var panel = visit();
        panel.goldCountText = new GameObject("gold").AddComponent<Text>();
        panel.prepareBundle(panel.currentSellBundle!);
        Assert.Null(panel.offeredRobot);
        Assert.Equal("", panel.goldCountText.Value);
        var (robots, gold) = (_db.usrTable.robots.Count, _db.getAvailableGold());

        panel.purchaseProduct();
        _store.complete(0, "tx1");

        Assert.Equal((robots, gold, 5), (_db.usrTable.robots.Count, _db.getAvailableGold(), _db.GetChestQuantityByType(ChestType.PAID_LEVEL1)));
    }

    [Fact]
    public void Completions_of_another_product_or_for_another_requester_grant_nothing()
    {
        var panel = shownOffer();
        panel.purchaseProduct();
        // The same requester's id with another product, then this product bought by someone else (the starter pack, the loot box).
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("bundle_003", "tx9"), panel.InstanceId);
        // Raising the event directly skips completePurchase, so only its listeners answer. The
        // panel has to match both the product and its own instance id.
        Purchaser.OnPurchaseOperationSuccess!(new Purchaser.Product("bundle_004", "tx8"), panel.InstanceId + 1000);

        Assert.Empty(_db.usrTable.earnedChests);
        // The pending bundle, the offer and the button all stay, so the right confirmation can
        // still be honoured.
        Assert.NotNull(_db.usrTable.pendingBundle);
        Assert.NotNull(stored());
        Assert.True(panel.buyButton!.Interactable);
    }

    [Fact]
    public void A_purchase_that_completes_after_the_panel_is_gone_is_granted_once_from_the_record()
    {
        var panel = shownOffer();
        panel.purchaseProduct();
        Behaviour.Destroy(panel.GameObject);
        // The frame lets the destruction take effect, so that the panel no longer answers the
        // completion.
        _host.RunFrames(1);
        // The game closed and started again: the record as it was saved.
        _db.LoadLocal();
        var gold = _db.getAvailableGold();

        // The wrong product is refused without using up the pending bundle, which the completion
        // below still grants.
        Assert.False(BundleOfferGrant.grantPending(new Purchaser.Product("bundle_005", "tx0")));
        // No panel listens: the purchase road grants the bundle kept in the record, and only once.
        _store.complete(0, "tx1");
        _store.complete(0, "tx1");
        Assert.False(BundleOfferGrant.grantPending(new Purchaser.Product("bundle_004", "tx1")));

        Assert.Equal(gold + 3000, _db.getAvailableGold());
        Assert.Equal(2, _db.GetChestQuantityByType(ChestType.PAID_LEVEL1));
        Assert.Single(_db.usrTable.robots, r => r.robotId == 3);
        Assert.Null(stored());
        // And the next home start offers nothing of it again.
        _db.LoadLocal();
        // Read after a reload, this shows that the clearing was saved and not only made in memory.
        Assert.Null(_db.usrTable.pendingBundle);
    }

    [Fact]
    public void A_pushed_bundle_is_offered_at_the_next_start_as_already_shown_for_24_hours()
    {
        var shell = new GameObject("shell");
        // Switched off before the menu is added, so that the component can be passed along without
        // starting up.
        shell.SetActive(false);
        var home = shell.AddComponent<Zorbex.Game.Home.MainMenuManager>();
        Zorbex.Game.Social.GrantDispatcher.applyAll(_db, [new("bundle", "3")], home);

        var panel = visit();
        var o = stored()!;
        Assert.Equal((0, 4000, 5, "bundle_004", true, T0.AddHours(24).Ticks), (o.id, o.goldCount, o.platinChestCount, o.getSkuId(), o.isShown, o.availTime));
        Assert.True(panel.bundleRemindButton!.ActiveSelf);
        // A pushed bundle arrives as already shown and does not raise the count that the offer
        // rules read.
        Assert.Equal(0, _db.usrTable.prevOfferCount);

        // A bundle number that is not known leaves the stored offer untouched.
        Zorbex.Game.Social.GrantDispatcher.applyAll(_db, [new("bundle", "9")], home);
        Assert.Equal(0, stored()!.id);
        Assert.Equal(4000, stored()!.goldCount);
    }

    [Fact]
    public void Nothing_is_offered_over_the_menu_tutorial_and_an_unknown_first_start_starts_the_count()
    {
        _db.usrTable.tutorialLevel = 20;
        visit();
        Assert.Null(stored());

        // One step past the 20 that held the offer back is enough.
        _db.usrTable.tutorialLevel = 21;
        _db.usrTable.firstRunDate = 0;
        visit();
        // Now plus 6 days stands for zero hours played, just as the constructor's T0 - 40 hours +
        // 6 days stands for forty.
        Assert.Equal(T0.AddDays(6).Ticks, _db.usrTable.firstRunDate);
        // Hour 0 and 51 battles: a very active first day, whose offer waits 72 hours (row A4).
        Assert.Equal((24, OfferBundlePOSTime.NOTIF_72_HOURS_LATER), (stored()!.id, stored()!.posTime));
    }
}
