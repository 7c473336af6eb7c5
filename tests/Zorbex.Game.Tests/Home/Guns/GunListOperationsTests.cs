/*
 * Exercises buying, building, selling, fitting and removing guns, mostly through the button
 * handlers a player's taps reach. A typical test seeds a robot, guns and a balance in the
 * fixture's record, opens a slot, selects an entry, presses a button and answers the message
 * dialog. It then reads the record, the store panel and the fake analytics to see what was spent
 * and logged. Order matters: a slot must be opened before an entry can be selected, and a question
 * must be open before OK is pressed.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Store;

namespace Zorbex.Game.Tests.Home.Guns;

/// <summary>Buying, building, selling, fitting and taking out guns, and the blueprint purchase for gold: each spends once and never past the balance.</summary>
public sealed class GunListOperationsTests : IDisposable
{
    /// <summary>
    /// Design ids in the real content. The Crusher slots used here take medium guns, so Vulcan and
    /// Lance fit them and the light Hornet does not.
    /// </summary>
    private const int Crusher = 6;
    private const int Hornet = 1, Vulcan = 2, Lance = 5;

    /// <summary>
    /// xUnit creates a new instance of the class for a test, so the record, dialogs and analytics
    /// start afresh and Dispose tears them down afterwards.
    /// </summary>
    private readonly GunListFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GunListPanelControl L => _f.List;

    private UsrTable U => _f.Db.usrTable;

    /// <summary>
    /// Works on the store tab only, where an entry's id is a design id; on the inventory tab it is
    /// the id of an owned record. It throws when the design is not listed. Setting the toggle lets
    /// the list react as it does to a tap.
    /// </summary>
    private void select(int designId) => _f.Entries.First(e => e.id == designId).toggle!.IsOn = true;

    /// <summary>
    /// The second press must find nothing left to confirm, so the exact balances checked afterwards
    /// prove that a double tap acts once. The assertion comes first because without an open
    /// question the presses would prove nothing.
    /// </summary>
    private void okTwice()
    {
        Assert.True(_f.Message.isActive);
        _f.Message.OnOkButtonClick();
        _f.Message.OnOkButtonClick();
    }

    /// <summary>
    /// Slot 0 already holds a Lance, so the purchase has to unfit that gun while keeping its
    /// record, as well as pay for and fit the new one.
    /// </summary>
    [Fact]
    public void BuyingIntoAFittedSlotPaysOnceFitsTheNewGunKeepsTheOldOneAndReturnsToTheRobot()
    {
        var robot = _f.Robot(1, Crusher);
        var old = _f.Gun(Lance, 2, robot, 0);
        _f.Db.setEarnedCredit(300_000, "test");
        _f.Open(robot, 0);
        // A slot with a fitted gun opens on the inventory, so the store tab has to be chosen
        // before a design can be selected.
        L.storeToggle!.IsOn = true;
        select(Vulcan);
        // A double tap on the button asks once more; a double tap on OK buys once.
        L.buyButtonClick();
        L.buyButtonClick();
        okTwice();

        // 300,000 less Vulcan's price of 120,000, taken once; a second charge would leave 60,000.
        Assert.Equal(180_000, _f.Db.getAvailableCredit());
        var bought = U.guns.Single(g => g.gI == Vulcan);
        Assert.Equal((robot.id, 0, 0, true), (bought.rI, bought.mI, bought.uV, bought.ib));
        Assert.Equal(bought.i, U.lastGunTableId);
        Assert.Equal((-1, -1), (old.rI, old.mI));
        Assert.Contains(Vulcan, U.buyedGuns);
        // Looking up by robot and slot must find the new gun, which also shows that the old one no
        // longer claims the slot.
        Assert.Same(bought, _f.Db.getGunByIdSlotIndex(robot.id, 0));
        Assert.False(L.GameObject.ActiveSelf);
        Assert.True(_f.RobotScreen.ActiveSelf);
        Assert.Single(_f.Analytics.Events, e => e.Name == "GunBuy");
    }

    /// <summary>
    /// The fixture numbers the two guns 1 and 2, then the counter is forced back to 0. Counting on
    /// from it would give 1 again, so the new id has to clear the highest id in use and becomes 3.
    /// </summary>
    [Fact]
    public void ANewGunsIdIsFreshEvenWhenTheRecordsCounterLagsItsGuns()
    {
        var robot = _f.Robot(1, Crusher);
        _f.Gun(Lance);
        _f.Gun(Lance);
        U.lastGunTableId = 0;
        var row = GunListPanelControl.fitNewGun(_f.Db, _f.Meta.getGunMetadata(Vulcan)!, robot, 1);
        Assert.Equal(3, row.i);
        Assert.Equal(3, U.guns.Select(g => g.i).Distinct().Count());
    }

    /// <summary>
    /// The price is compared with the balance twice. 130,000 covers Vulcan's 120,000 when the
    /// button is pressed, but the 20,000 spent meanwhile leaves 110,000, so OK must buy nothing and
    /// lead to the silver tab.
    /// </summary>
    [Fact]
    public void TheBalanceIsCheckedAgainWhenTheQuestionIsAnsweredAndAShortfallOpensTheStore()
    {
        var robot = _f.Robot(1, Crusher);
        _f.Db.setEarnedCredit(130_000, "test");
        _f.Open(robot, 0);
        // The player owns no gun, so the list has opened on the store and needs no change of tab.
        select(Vulcan);
        L.buyButtonClick();
        // Spent elsewhere while the question was open.
        _f.Db.spendCredit(20_000, "elsewhere");
        _f.Message.OnOkButtonClick();
        Assert.Equal(110_000, _f.Db.getAvailableCredit());
        Assert.Empty(U.guns);
        Assert.True(_f.Store.GameObject.ActiveSelf);
        Assert.Equal(StoreTabType.SILVER, _f.Store.currentTab);

        // Not enough from the start: no question, the store at once.
        _f.Store.close();
        // Vulcan is still selected and the balance is still 110,000, so this press fails the first
        // of the two checks.
        L.buyButtonClick();
        Assert.False(_f.Message.isActive);
        Assert.True(_f.Store.GameObject.ActiveSelf);
    }

    [Fact]
    public void SellingTheFittedGunPaysItsPriceOnceEmptiesTheSlotAndReopensTheListForIt()
    {
        var robot = _f.Robot(1, Crusher);
        var lance = _f.Gun(Lance, 3, robot, 0);
        _f.Open(robot, 0);
        L.sellButtonClick();
        okTwice();
        // A bought gun sells for a quarter of its design price: 150,000 / 4 = 37,500. Its three
        // upgrades add nothing.
        Assert.Equal(150_000 / 4, _f.Db.getAvailableCredit());
        Assert.Null(_f.Db.getGunById(lance.i));
        Assert.Equal(-1, L.selectedId);
        // The sale raises the backup counter by one in spite of the second OK.
        Assert.Equal(1, U.backupCounter);
        // No medium gun is left: the list opens as for an empty slot, on the store.
        Assert.Equal(GunListPanelControl.ListType.STORE, L.listType);
        Assert.True(L.GameObject.ActiveSelf);
        Assert.Single(_f.Analytics.Events, e => e.Name == "GunSell");
    }

    /// <summary>
    /// Two rules meet here: a running upgrade job blocks the sale, while the price label still
    /// shows what the claimed bonus would pay. The end times at the maximum date keep both the job
    /// and the bonus running whatever the clock says.
    /// </summary>
    [Fact]
    public void AGunUnderUpgradeIsNotSoldAndASellBonusShowsOverThePlainPrice()
    {
        var robot = _f.Robot(1, Crusher);
        var lance = _f.Gun(Lance, 3, robot, 0);
        U.timedJobs.Add(new UsrTimedJobTable { jobType = UsrTimedJobTable.JobType.GUN, id = lance.i, jobTime = DateTime.MaxValue.Ticks });
        U.gifts.Add(new UsrGiftTable(UsrGiftTable.GiftType.SELL_BONUS, 1.5f, 1f, 0) { isClaimed = true, endTime = DateTime.MaxValue.Ticks });
        _f.Open(robot, 0);
        // 37,500 x 1.5 = 56,250, shown as 56.3K, with the plain price small and grey beneath it.
        Assert.Equal("56.3K\n<color=#AAAAAA><size=10>37.5K</size></color>", L.sellPriceText!.Value);
        L.sellButtonClick();
        // The dialog is only a notice in this case, so accepting it must leave the gun in the
        // record and the balance at zero.
        _f.Message.OnOkButtonClick();
        Assert.NotNull(_f.Db.getGunById(lance.i));
        Assert.Equal(0, _f.Db.getAvailableCredit());
    }

    [Fact]
    public void FittingAnOwnedGunTakesTheOldOneOutAndTakingOutKeepsTheScreenOpen()
    {
        var robot = _f.Robot(1, Crusher);
        var lance = _f.Gun(Lance, 3, robot, 0);
        var vulcan = _f.Gun(Vulcan, 1);
        _f.Open(robot, 0);
        // Inventory entries carry record ids, so the gun is found by its own id and not through
        // select, which expects a design id.
        _f.Entries.First(e => e.id == vulcan.i).toggle!.IsOn = true;
        L.selectButtonClick();
        Assert.Equal((robot.id, 0), (vulcan.rI, vulcan.mI));
        Assert.Equal(-1, lance.rI);
        Assert.True(_f.RobotScreen.ActiveSelf);

        // Fitting closed the list and returned to the robot, so the slot is opened again; the
        // newly fitted Vulcan must now be the selection.
        _f.Open(robot, 0);
        Assert.Equal(vulcan.i, L.selectedId);
        L.removeButtonClick();
        Assert.Equal(-1, vulcan.rI);
        Assert.Equal(-1, L.selectedId);
        Assert.True(L.GameObject.ActiveSelf);
        // Both guns are unfitted now: the inventory lists them, none marked.
        Assert.Equal(GunListPanelControl.ListType.INVENTORY, L.listType);
        Assert.DoesNotContain(_f.Entries, e => e.selectedObj!.ActiveSelf);
    }

    /// <summary>
    /// A claim does not use up blueprints. It raises the claim count to 1 and leaves the collected
    /// total at needed + 3, so what is available for the next copy has to be worked out from both
    /// numbers.
    /// </summary>
    [Fact]
    public void BuildingFromBlueprintsMakesACopyCountsTheClaimAndKeepsTheBlueprints()
    {
        var robot = _f.Robot(1, Crusher);
        var card = _f.Meta.getGunMetadata(Lance)!.gunCardType;
        var needed = GunCardsManager.getMaxBpPrintCountForBuy(card);
        GunCardsManager.incrementConsumedFootPrintCount(card, needed + 3, "test");
        _f.Open(robot, 0);
        select(Lance);
        Assert.Equal($"{needed + 3}/{needed}", L.bpCountText!.Value);
        L.BpButtonClick();

        var built = U.guns.Single();
        Assert.Equal((Lance, robot.id, 0), (built.gI, built.rI, built.mI));
        Assert.Equal(1, GunCardsManager.getBpClainCount(card));
        Assert.Equal(needed + 3, GunCardsManager.getConsumedFootPrintCount(card));
        Assert.True(_f.RobotScreen.ActiveSelf);

        // The count starts again from the part above the set just used.
        _f.Open(robot, 1);
        L.storeToggle!.IsOn = true;
        select(Lance);
        var per = GunCardsManager.getMaxFootPrintCount(card);
        // Of the needed + 3 collected, the first set is spent and 3 remain. The threshold is read
        // after the claim, so one set is taken off it as well.
        Assert.Equal($"3/{GunCardsManager.getMaxBpPrintCountForBuy(card) - per}", L.bpCountText.Value);
    }

    /// <summary>
    /// With no blueprints at all the claim gives an explanation with nothing to decide: the cancel
    /// button is hidden, and OK only closes the message without building a gun.
    /// </summary>
    [Fact]
    public void WithoutBlueprintsTheClaimOnlyExplains()
    {
        var robot = _f.Robot(1, Crusher);
        _f.Open(robot, 0);
        select(Lance);
        L.BpButtonClick();
        Assert.True(_f.Message.isActive);
        Assert.Equal(Zorbex.Game.Core.MultiLangManager.getMultiStr("EMPTYBPDESC"), _f.Message.msgText!.Value);
        Assert.False(_f.Message.cancelButtonObj!.ActiveSelf);
        _f.Message.OnOkButtonClick();
        Assert.Empty(U.guns);
    }

    /// <summary>
    /// The unit price falls with the amount: 30 cost 30 gold apiece, 900 in all, and 57 cost 28
    /// apiece, 1,596 in all. Only the logged token is rounded, 57 to 50; the player still receives
    /// the full 57.
    /// </summary>
    [Theory]
    [InlineData(30, 900, 30)]
    [InlineData(57, 57 * 28, 50)]
    public void BlueprintsForGoldPayOnceAddTheBlueprintsAndLogTheRoundedCount(int count, int price, int tokenCount)
    {
        var robot = _f.Robot(1, Crusher);
        _f.Db.setEarnedGold(5000, "test");
        _f.Open(robot, 0);
        var lance = _f.Meta.getGunMetadata(Lance)!;
        select(Lance);
        // Choice 4 is the gold path and reads the count that follows it. Choice 2, used for the
        // pack further down, reads the product id and the pack's amount instead.
        L.bpChoice(lance, 4, count, "", 0, "", 0);
        okTwice();
        Assert.Equal(5000 - price, _f.Db.getAvailableGold());
        Assert.Equal(count, GunCardsManager.getConsumedFootPrintCount(lance.gunCardType));
        var action = _f.Analytics.Events.Single(e => e.Name == "store_action").Parameters!;
        Assert.Equal($"g-0-{Lance}-{tokenCount}", action["token"]);
        Assert.Equal("buy_gold", action["action"]);
        // Blueprints alone fit no gun, so the list stays open where a purchase of a gun would
        // return to the robot.
        Assert.True(L.GameObject.ActiveSelf);
    }

    /// <summary>
    /// 30 blueprints cost 900, which 1,000 covers when the question is asked. The 200 spent
    /// meanwhile leaves 800, so OK must neither charge nor add blueprints.
    /// </summary>
    [Fact]
    public void BlueprintsForGoldBeyondTheBalanceOpenTheGoldStoreEvenWhenTheBalanceFellWhileAsking()
    {
        var robot = _f.Robot(1, Crusher);
        _f.Db.setEarnedGold(1000, "test");
        _f.Open(robot, 0);
        var lance = _f.Meta.getGunMetadata(Lance)!;
        L.bpChoice(lance, 4, 30, "", 0, "", 0);
        _f.Db.spendGold(200, "elsewhere");
        _f.Message.OnOkButtonClick();
        Assert.Equal(800, _f.Db.getAvailableGold());
        Assert.Equal(0, GunCardsManager.getConsumedFootPrintCount(lance.gunCardType));
        Assert.Equal(StoreTabType.GOLD, _f.Store.currentTab);
        Assert.True(_f.Store.GameObject.ActiveSelf);
    }

    /// <summary>
    /// A real-money pack goes out as an order with a card naming the gun and the amount. The
    /// fixture's store only keeps the order and never completes it, so the test ends at the start
    /// of the checkout.
    /// </summary>
    [Fact]
    public void TheBlueprintPackIsBoughtThroughTheStoreAsAGunBlueprintCard()
    {
        var robot = _f.Robot(1, Crusher);
        _f.Open(robot, 0);
        var lance = _f.Meta.getGunMetadata(Lance)!;
        L.bpChoice(lance, 2, 0, "gun_bp_pack_1", 40, "", 0);
        var card = Purchaser.currentBuyOrderData!.card!;
        Assert.Equal(("gun_bp", "gun_bp_pack_1"), (card.type, card.price_sku));
        Assert.Equal([Lance], card.gun_ids);
        Assert.Equal([40], card.gun_bps);
        Assert.Equal("gunlist", Purchaser.currentBuyOrderData.source);
        Assert.Equal("begin_checkout", _f.Analytics.Events.Single(e => e.Name == "store_action").Parameters!["action"]);
    }

    /// <summary>
    /// The balance covers any price asked here, so a refusal can only come from the gun's class or
    /// the player's level. No question may appear in either case.
    /// </summary>
    [Fact]
    public void AStoreGunOfAnotherClassOrAboveThePlayersLevelIsNeverBought()
    {
        var robot = _f.Robot(1, Crusher);
        _f.Db.setEarnedCredit(1_000_000, "test");
        _f.Open(robot, 0);
        select(Hornet);
        L.buyButtonClick();
        Assert.False(_f.Message.isActive);
        // Lowered while the list is open, so the level must be taken from the record at that
        // moment and not from when the list was built.
        U.level = 1;
        select(Vulcan);
        L.buyButtonClick();
        Assert.False(_f.Message.isActive);
        Assert.Empty(U.guns);
    }

    [Fact]
    public void SomeBlueprintsShortOfACopyOfferTheMissingOnesAndTheGoldChoiceAsksOnceAndPaysOnce()
    {
        var robot = _f.Robot(1, Crusher);
        var lance = _f.Meta.getGunMetadata(Lance)!;
        var needed = GunCardsManager.getMaxBpPrintCountForBuy(lance.gunCardType);
        // Leaves the player exactly 30 short, which is the number the offer must show and sell, at
        // 900 gold.
        GunCardsManager.incrementConsumedFootPrintCount(lance.gunCardType, needed - 30, "test");
        _f.Db.setEarnedGold(5000, "test");
        _f.Open(robot, 0);
        select(Lance);
        L.BpButtonClick();

        Assert.True(_f.Offer.isActive);
        Assert.Equal(30, _f.Offer.reqBpCount);
        // Read before the purchase, because Single would fail once the purchase logs its own
        // store_action.
        Assert.Equal("view", _f.Analytics.Events.Single(e => e.Name == "store_action").Parameters!["action"]);
        _f.Offer.OnBuyGoldButtonClick();
        // Both the offer's button and the question's OK are tapped twice; one payment of 900 must
        // come out of the four presses.
        _f.Offer.OnBuyGoldButtonClick();
        okTwice();
        Assert.Equal(5000 - 900, _f.Db.getAvailableGold());
        Assert.Equal(needed, GunCardsManager.getConsumedFootPrintCount(lance.gunCardType));
        // The entry shows the full set now: the next tap builds the copy.
        Assert.Equal($"{needed}/{needed}", L.bpCountText!.Value);
    }

    /// <summary>
    /// With isgoldmain off, being one blueprint short brings up a question about producing more in
    /// place of the offer dialog.
    /// </summary>
    [Fact]
    public void WithoutAPackToOfferTheClaimAsksToProduceAndAFinishedOrderRefreshesTheCount()
    {
        var robot = _f.Robot(1, Crusher);
        _f.Meta.isgoldmain = false;
        var lance = _f.Meta.getGunMetadata(Lance)!;
        var needed = GunCardsManager.getMaxBpPrintCountForBuy(lance.gunCardType);
        GunCardsManager.incrementConsumedFootPrintCount(lance.gunCardType, needed - 1, "test");
        _f.Open(robot, 0);
        select(Lance);
        L.BpButtonClick();
        Assert.False(_f.Offer.isActive);
        Assert.Equal(Zorbex.Game.Core.MultiLangManager.getMultiStr("NOTENOUGHBPFORGUN"), _f.Message.msgText!.Value);
        // Set to the other type first, so that GUN afterwards can only have come from pressing OK.
        Zorbex.Game.Home.Production.BpProductionPanelControl.productTypeForList = BpProductType.ROBOT;
        _f.Message.OnOkButtonClick();
        Assert.Equal(BpProductType.GUN, Zorbex.Game.Home.Production.BpProductionPanelControl.productTypeForList);

        // Production hands over the last blueprint at once: the shown entry counts it.
        GunCardsManager.incrementConsumedFootPrintCount(lance.gunCardType, 1, "test");
        // Raising the count does not by itself prove a redraw; the panel must have hooked this
        // callback to show the new figure.
        Zorbex.Game.Home.Production.BpProductionPanelControl.onProducedNow?.Invoke();
        Assert.Equal($"{needed}/{needed}", L.bpCountText!.Value);
    }
}
