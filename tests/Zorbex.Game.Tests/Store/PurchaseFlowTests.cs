/*
 * Runs purchases from the buy press to the grant with a fake payment service behind the real
 * store, the Purchaser entry point and the sheet. The constructor wires these together through
 * static state, so the statics are reset before and after each test. A test presses buttons
 * through inFrame(), which runs only two frames, then lets the work finish with settle() before it
 * checks the outcome. Results are read from three traces: the calls the fake received, the success
 * and failure lines in _log, and the player's record in _db.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Backend;
using Card = Zorbex.Game.Store.StoreManager.StoreOfferCard;

namespace Zorbex.Game.Tests.Store;

/// <summary>
/// A purchase from the buy press to the grant: the provider's sheet, the payment, the wait for the back
/// end to hold it paid, the grant by transaction and its acknowledgement.
/// </summary>
public sealed class PurchaseFlowTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly FakePayments _payments = new();
    /// <summary>
    /// With no pause between polls the wait for the back end ends quickly in a test. The 20 tries
    /// must outlast the two frames after pay(), because the first test still expects isCompleting
    /// there, yet run out within the limit of settle() when no notice comes.
    /// </summary>
    private readonly DesktopPurchaseStore _store = new() { pollInterval = TimeSpan.Zero, pollAttempts = 20 };
    private readonly PurchaseConfirmDialog _dialog;
    private readonly UsrDbManager _db;
    private readonly List<string> _log = [];

    public PurchaseFlowTests()
    {
        // Purchaser's store and events are static and outlive a test, so the reset comes ahead of
        // the wiring below.
        GameStatics.Reset();
        // The store gets a function rather than the client itself, which lets a later test swap in
        // one that returns null.
        _store.payments = () => _payments;
        Purchaser.store = _store;
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        var meta = go.AddComponent<MetaDataManager>();
        // Robot 5 is the one robot with design data here; its name is the second line the tests
        // expect on the sheet.
        meta.setDesignAssets([new RobotTable { id = 5, robotCardType = RobotCardType.ROBOT_5, displayName = "Sprinter" }], [], [], []);
        _db = go.AddComponent<UsrDbManager>();
        _db.LoadLocal();
        _dialog = new GameObject("sheet").AddComponent<PurchaseConfirmDialog>();
        _dialog.content = new GameObject("content");
        // The content starts hidden, so a test expecting no sheet cannot be misled by one that was
        // open from the start.
        _dialog.content.SetActive(false);
        _dialog.nameText = _dialog.content.AddComponent<Zorbex.Engine.UI.Text>();
        // The count is read while the event is being raised: "bp=100" proves the blueprints were
        // there before the announcement, whereas announcing first would log "bp=0".
        Purchaser.OnPurchaseOperationSuccess += (p, id) => _log.Add($"success {p.id} {id} bp={RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_5)}");
        Purchaser.OnPurchaseOperationFailed += (p, id) => _log.Add($"failed {p.id} {id}");
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// robot_ids and robot_bps are matched by position, one entry each here. The count is only what
    /// the card claims; the back end's own record decides the amount granted.
    /// </summary>
    private static Card robotPack(string sku = "bp_002", int count = 100, int robot = 5) => new() { type = "robot_bp", price_sku = sku, robot_ids = [robot], robot_bps = [count] };

    /// <summary>
    /// Counted anew at each read and for robot 5 alone, so blueprints granted to another robot
    /// would not show here.
    /// </summary>
    private int robotBlueprints => RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_5);

    /// <summary>
    /// Waits until the store is neither buying nor collecting and fails the test if that takes
    /// longer than the limit. A failed purchase settles too, so the outcome still has to be checked
    /// afterwards.
    /// </summary>
    private void settle() => Assert.True(_host.RunUntil(() => !_store.isBusy && !_store.isCollecting, 60f));

    // Clicks and presses come in a frame, as in the game: what they await resumes on the game thread.
    private void inFrame(Action press)
    {
        GameThread.Post(press);
        _host.RunFrames(2);
    }

    /// <summary>
    /// The requester number comes back in the events and ends up after the product in the log line,
    /// as in "failed bp_002 7".
    /// </summary>
    private void buy(Card card, string source = "robotlist", int requester = 7) => inFrame(() => Purchaser.Buy(card, source, requester));

    /// <summary>
    /// Presses Pay whether or not a sheet is open; the cancel test relies on that to try a late
    /// press.
    /// </summary>
    private void pay() => inFrame(_dialog.OnPayClick);

    [Fact]
    public void The_grant_comes_only_once_the_back_end_holds_the_payment_and_before_the_announcement()
    {
        // Holding the notice back opens a gap between paying and the back end knowing of it, in
        // which the test can look at the state.
        _payments.noticeArrives = false;
        buy(robotPack());
        Assert.True(_dialog.isActive);
        Assert.Equal("100 BLUEPRINTS\nSprinter", _dialog.nameText!.Value);
        Assert.Equal(["open bp_002"], _payments.calls);

        pay();
        // Paid on the sheet, not yet heard of by the back end: nothing is granted, the wait goes on.
        Assert.Equal(0, robotBlueprints);
        Assert.True(_store.isCompleting);
        Assert.Empty(_log);

        _payments.deliverNotices();
        settle();
        Assert.Equal(100, robotBlueprints);
        Assert.Equal(["success bp_002 7 bp=100"], _log);
        // The key of the only transaction ties the trace together: the same id must appear in the
        // payment, the acknowledgement and the record's applied list.
        var id = Assert.Single(_payments.transactions).Key;
        Assert.Equal(["open bp_002", "pay " + id, "ack " + id], _payments.calls);
        // The record holds the transaction with its grant, and the purchase in its history.
        Assert.Equal([id], _db.usrTable.appliedPurchaseIds);
        Assert.Empty(_db.usrTable.pendingPurchases);
        var history = Assert.Single(_db.usrTable.iapList);
        Assert.Equal(("bp_002", 1.99f), (history.productName, history.price));
    }

    /// <summary>
    /// Here the polls run out. Leaving the transaction unacknowledged matters, since a later
    /// collection can then still find and grant it.
    /// </summary>
    [Fact]
    public void A_payment_the_back_end_never_hears_of_grants_nothing_and_is_not_acknowledged()
    {
        _payments.noticeArrives = false;

        buy(robotPack());
        pay();
        settle();

        Assert.Equal(0, robotBlueprints);
        Assert.Equal(["failed bp_002 7"], _log);
        Assert.DoesNotContain(_payments.calls, c => c.StartsWith("ack", StringComparison.Ordinal));
        // Its order stays in the record: once the back end hears, the next start grants what the player chose.
        Assert.Equal("robot_bp", Assert.Single(_db.usrTable.pendingPurchases).type);
    }

    [Fact]
    public void A_second_purchase_while_the_first_is_being_paid_is_refused_and_moves_nothing_of_the_first()
    {
        _payments.noticeArrives = false;
        buy(robotPack(count: 100), requester: 7);
        pay();

        // Another panel buys meanwhile: its order becomes the current one, but the first's payment grants the first's card.
        buy(robotPack("bp_005", 1000, robot: 9), "gunlist", 8);
        // The refused order has already taken the place of the current one, so granting from
        // currentBuyOrderData would give robot 9 its 1000 blueprints instead of robot 5 its 100.
        Assert.Equal(8, Purchaser.currentBuyOrderData!.requestedInstanceId);
        _payments.deliverNotices();
        settle();

        Assert.Equal(100, robotBlueprints);
        Assert.Equal(["failed bp_005 8", "success bp_002 7 bp=100"], _log);
        // A single transaction shows that the refused purchase never opened a checkout.
        Assert.Single(_payments.transactions);
    }

    [Fact]
    public void A_new_purchase_replaces_a_sheet_still_asking_whose_checkout_is_cancelled()
    {
        buy(robotPack(), requester: 7);
        // Taken before the second purchase, while there is just one transaction to pick from.
        var first = Assert.Single(_payments.transactions).Key;
        buy(robotPack("bp_001", 50), requester: 8);
        // Both presses fall in the same frame, before any awaited payment could answer; the last
        // assertion expects a single payment call all the same.
        inFrame(() =>
        {
            _dialog.OnPayClick();
            _dialog.OnPayClick();
        });
        settle();

        Assert.Equal(PaymentRoutes.StatusCancelled, _payments.transactions[first].status);
        Assert.Equal(50, robotBlueprints);
        Assert.Equal(["failed bp_002 7", "success bp_001 8 bp=50"], _log);
        Assert.Single(_payments.calls, c => c.StartsWith("pay", StringComparison.Ordinal));
    }

    [Fact]
    public void Cancel_on_the_sheet_cancels_the_checkout_and_grants_nothing()
    {
        buy(robotPack());
        inFrame(_dialog.OnCancelClick);
        // A press on Pay after the cancel must not revive the checkout.
        pay();
        settle();

        Assert.False(_dialog.isActive);
        Assert.Equal(PaymentRoutes.StatusCancelled, Assert.Single(_payments.transactions).Value.status);
        Assert.Equal(0, robotBlueprints);
        Assert.Equal(["failed bp_002 7"], _log);
    }

    [Fact]
    public void Purchases_switched_off_on_the_server_open_no_sheet()
    {
        // The failure comes when the checkout is opened, so there is nothing to pay, but the
        // requester must still hear that its purchase failed.
        _payments.openFails = ErrorCodes.Unavailable;

        buy(robotPack());
        settle();

        Assert.False(_dialog.isActive);
        Assert.Equal(["failed bp_002 7"], _log);
        Assert.Equal(0, robotBlueprints);
    }

    [Fact]
    public void Paid_transactions_of_an_earlier_run_are_granted_once_with_their_kept_order_or_a_card_from_the_product()
    {
        // A blueprint pack paid while the game was killed: its order was kept in the record when its checkout opened.
        _payments.noticeArrives = false;
        // This purchase fails after its polls run out and leaves its order in pendingPurchases;
        // the notice delivered afterwards makes it collectable.
        buy(robotPack(count: 100));
        pay();
        settle();
        _log.Clear();
        _payments.deliverNotices();
        var gold = _payments.paid("gold_002");
        var unknown = _payments.paid("skin_001"); // a paint job whose order is gone: nothing here knows the robot
        var goldBefore = _db.getAvailableGold();

        // The next start, with a store that remembers nothing of the last run.
        var next = new DesktopPurchaseStore { pollInterval = TimeSpan.Zero, payments = () => _payments };
        // collectPending works through Purchaser.store, so the new store has to be in place first.
        // The helper settle() watches the old one, hence the explicit waits on next below.
        Purchaser.store = next;
        inFrame(Purchaser.collectPending);
        // A second request right behind the first must not grant twice: the totals stay at 100
        // blueprints and 750 gold.
        inFrame(Purchaser.collectPending);
        Assert.True(_host.RunUntil(() => !next.isCollecting, 60f));

        Assert.Equal(100, robotBlueprints);
        Assert.Equal(750, _db.getAvailableGold() - goldBefore);
        Assert.True(_payments.transactions[gold].acknowledged);
        // What cannot be granted stays unacknowledged, so the payment is not closed without the
        // player getting anything.
        Assert.False(_payments.transactions[unknown].acknowledged);
        // A start after that finds them applied: nothing is granted again.
        inFrame(Purchaser.collectPending);
        Assert.True(_host.RunUntil(() => !next.isCollecting, 60f));
        Assert.Equal(100, robotBlueprints);
        Assert.Equal(750, _db.getAvailableGold() - goldBefore);
    }

    [Fact]
    public void A_bundle_paid_in_an_earlier_run_is_granted_once_from_the_offer_the_record_kept()
    {
        var offer = new OfferBundlePromotionOfferSuggestionInfo(13, false, 2000, 3, 24, OfferBundleIAPBundle.BUNDLE_10_USD, OfferBundlePOSTime.ASAP);
        // Puts the bundle into the record without a sheet or checkout, as an earlier run would
        // have left it. The offer's 2000 and 3 are the gold and chests expected below; a repeated
        // grant would give 4000 and 6.
        BundleOfferGrant.startPending(_db, offer, null, 7);
        var id = _payments.paid(offer.getSkuId());
        var gold = _db.getAvailableGold();

        inFrame(Purchaser.collectPending);
        Assert.True(_host.RunUntil(() => !_store.isCollecting, 60f));
        inFrame(Purchaser.collectPending);
        Assert.True(_host.RunUntil(() => !_store.isCollecting, 60f));

        Assert.Equal((gold + 2000, 3), (_db.getAvailableGold(), _db.GetChestQuantityByType(ChestType.PAID_LEVEL1)));
        Assert.Null(_db.usrTable.pendingBundle);
        Assert.True(_payments.transactions[id].acknowledged);
    }

    [Fact]
    public void A_transaction_granted_before_a_kill_but_never_acknowledged_is_only_acknowledged()
    {
        var id = _payments.paid("gold_001");
        // The id in the applied list is what marks a transaction as granted. Collection must skip
        // the gold but still acknowledge, or the transaction would keep coming back.
        _db.usrTable.appliedPurchaseIds.Add(id);
        var before = _db.getAvailableGold();

        inFrame(Purchaser.collectPending);
        Assert.True(_host.RunUntil(() => !_store.isCollecting, 60f));

        Assert.Equal(before, _db.getAvailableGold());
        Assert.True(_payments.transactions[id].acknowledged);
    }

    [Fact]
    public void A_collection_asked_for_while_an_older_one_is_on_its_way_still_finds_the_newer_payment()
    {
        var before = _db.getAvailableGold();
        // Keeps the first collection unanswered, so the payment made next falls after its question
        // but before its answer.
        _payments.holdCollect = true;
        inFrame(Purchaser.collectPending);
        _payments.paid("gold_001");
        // This request must lead to another look once the held one has answered empty; otherwise
        // the 300 gold would be missing at the end.
        inFrame(Purchaser.collectPending);

        // The older collection answers with what it found: nothing yet.
        inFrame(() => _payments.heldCollect!.SetResult(Zorbex.Services.Purchases.PaymentReply<IReadOnlyList<Zorbex.Services.Purchases.PurchaseGrant>>.Ok([])));
        Assert.True(_host.RunUntil(() => !_store.isCollecting, 60f));

        Assert.Equal(300, _db.getAvailableGold() - before);
    }

    [Fact]
    public void A_grant_that_fails_is_not_recorded_nor_announced_as_bought_nor_acknowledged()
    {
        // The back end sells this product as gold; a card claiming blueprints does not match it.
        buy(robotPack("gold_001", 999));
        pay();
        settle();

        Assert.Equal(0, robotBlueprints);
        Assert.Equal(["failed gold_001 7"], _log);
        Assert.Empty(_db.usrTable.appliedPurchaseIds);
        Assert.DoesNotContain(_payments.calls, c => c.StartsWith("ack", StringComparison.Ordinal));
    }

    // What the card claims against what the back end keeps with the transaction.
    [Theory]
    [InlineData("robot_bp", "bp_001", 100000, 50, 0)] // the product's count, not the card's
    [InlineData("bonus_gold_pack", "gold_002", 999999, 0, 750)]
    public void The_back_ends_record_of_the_product_decides_what_is_granted(string type, string sku, int claimed, int blueprints, int gold)
    {
        // Gold is compared as a difference, so the player's starting balance does not matter.
        var goldBefore = _db.getAvailableGold();
        // The claimed amount goes into the field that suits the card type. For bp_001 the card
        // says 100000, yet 50 blueprints must arrive.
        var card = type == "robot_bp" ? robotPack(sku, claimed) : new Card { type = type, price_sku = sku, original_count = claimed };

        buy(card, "store");
        pay();
        settle();

        Assert.Equal(blueprints, robotBlueprints);
        Assert.Equal(gold, _db.getAvailableGold() - goldBefore);
    }

    [Fact]
    public void Power_up_blueprints_and_a_paint_job_go_where_the_card_says()
    {
        _db.usrTable.robots.Add(new UsrRobotTable(1, 5, 0));
        _db.usrTable.robots.Add(new UsrRobotTable(2, 5, 0));
        // Robot 1 is the current one while the paint card names robot 2, so paint put on the
        // current robot would be noticed.
        _db.usrTable.currentRobotId = 1;

        // For this card type robot_ids holds the power-up's number, not a robot's.
        buy(new Card { type = "powerup_bp", price_sku = "bp_003", robot_ids = [(int)PowerUpCardType.TELEPORT], robot_bps = [300] }, "poweruplist");
        pay();
        // The first purchase must be over before the next begins, because a second one during
        // payment is refused.
        settle();
        buy(new Card { type = "skin_single", price_sku = "skin_002", robot_ids = [2], skin_ids = [1] }, requester: -1);
        Assert.Equal("PAINT JOB\nSprinter", _dialog.nameText!.Value);
        pay();
        settle();

        Assert.Equal(300, ChestManager.getCollectePowerUpFootPrints(PowerUpCardType.TELEPORT));
        var paint = Assert.Single(_db.usrTable.boughtPaintJobs);
        Assert.Equal((2, 1), (paint.rId, paint.sId));
    }

    [Fact]
    public void Without_the_back_end_nothing_can_be_bought()
    {
        // With no client the product lookup gives null, and a purchase still ends in a failure
        // event, so the requester is not left waiting.
        _store.payments = () => null;

        Assert.False(Purchaser.IsInitialized());
        Assert.Null(Purchaser.GetProduct("bp_001"));
        buy(robotPack());

        Assert.False(_dialog.isActive);
        Assert.Equal(["failed bp_002 7"], _log);
    }

    [Fact]
    public void A_product_comes_with_its_price_text()
    {
        var product = Purchaser.GetProduct("gold_006")!;
        Assert.Equal(("gold_006", "$19.99", "USD"), (product.id, product.localizedPriceString, product.isoCurrencyCode));
        // A product the back end does not sell gives null rather than an empty product.
        Assert.Null(Purchaser.GetProduct("gold_999"));
    }
}
