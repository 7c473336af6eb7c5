/*
 * Covers how robots enter and leave the player's record through the robot screen: bought for
 * currency, built from blueprints, or sold. Each test prepares balances and design rows in
 * RobotScreenFixture, opens the screen on an owned robot or a store design, presses its buttons
 * and answers the dialog, then checks the record. Many of them change the record between question
 * and answer, or answer twice, because the rules must hold when the change is applied and not only
 * when the button is pressed. Real-money blueprints go through a recording store that the test
 * completes by hand.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Store;

namespace Zorbex.Game.Tests.Home.Robots;

/// <summary>Buying, building from blueprints and selling robots on the robot screen.</summary>
public sealed class RobotBuySellTests : IDisposable
{
    private const int Hopper = 2, Bastion = 5, Crusher = 6, Colossus = 14;
    private readonly RobotScreenFixture _f = new();

    /// <summary>
    /// Level 9 is the player level the tests start from; the level test below sets a requirement of
    /// 12 to go beyond it.
    /// </summary>
    public RobotBuySellTests() => _f.Db.usrTable.level = 9;

    public void Dispose() => _f.Dispose();

    /// <summary>Hopper for sale at a price, at level 1.</summary>
    private RobotTable priceHopper(int price, PriceType type)
    {
        // Changes the fixture's own design row in place, so the screen sees it. Blueprints are
        // turned off so that the robot is sold for its price. The row's level is left as it is,
        // and a test that needs a requirement sets it on the returned row.
        var row = _f.Row(Hopper);
        row.hasBluePrints = false;
        row.price = price;
        row.priceType = type;
        return row;
    }

    /// <summary>
    /// The static choices must be set before Show, because they decide what the screen opens on.
    /// The assertion stops a test that would otherwise press buttons on another robot.
    /// </summary>
    private RobotList2Control storeOn(int designId)
    {
        RobotList2Control.forceShowStore = true;
        RobotList2Control.selectedRobotIdForStore = designId;
        var s = _f.Show();
        Assert.Equal(designId, s.currentRobotId);
        return s;
    }

    /// <summary>
    /// The cap applies to gold only and comes before the bonus: 6000 / 5 = 1200, capped at 1000, ×
    /// 1.5 = 1500. Credit has no cap, so 240000 pays 48000. Fractions are dropped: 7 / 5 = 1.4 pays
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(6000, PriceType.GOLD, 0f, 1000)]
    [InlineData(6000, PriceType.CREDIT, 0f, 1200)]
    [InlineData(6000, PriceType.GOLD, 1.5f, 1500)]
    [InlineData(6000, PriceType.CREDIT, 1.5f, 1800)]
    [InlineData(4000, PriceType.GOLD, 0f, 800)]
    [InlineData(240000, PriceType.CREDIT, 0f, 48000)]
    [InlineData(7, PriceType.CREDIT, 0f, 1)]
    public void ARobotSellsForAFifthOfItsPriceGoldCappedAtAThousandTimesASellBonus(int price, PriceType type, float bonus, int payout)
    {
        var row = new RobotTable { price = price, priceType = type };
        // No bonus is passed as no gift at all, not as a gift worth zero, which would multiply the
        // payout to nothing.
        var gift = bonus > 0f ? new UsrGiftTable { value = bonus } : null;
        Assert.Equal(payout, RobotList2Control.salePayout(row, gift));
    }

    [Fact]
    public void ANewRobotGetsItsDefaultGunsOnTheirMountsAndAHumanoidKeepsItsFirstGunInHand()
    {
        var colossus = _f.Own(Colossus);
        var guns = _f.Db.getUsrGunListByRobotId(colossus.id);
        // The pairs are gun design and mount. Colossus's guns start at mount 1 and Crusher's at
        // mount 0, in the order of the default guns.
        Assert.Equal([(18, 1), (5, 2)], guns.Select(g => (g.gI, g.mI)).ToArray());
        var crusher = _f.Own(Crusher);
        Assert.Equal([(5, 0), (2, 1)], _f.Db.getUsrGunListByRobotId(crusher.id).Select(g => (g.gI, g.mI)).ToArray());
        // Gun ids run on across robots, so Crusher's two guns continue at 3 and 4.
        Assert.Equal([1, 2, 3, 4], _f.Db.usrTable.guns.Select(g => g.i).ToArray());
        Assert.Equal(2, _f.Db.usrTable.lastRobotTableId);
        Assert.Equal(crusher.id, _f.Db.usrTable.currentRobotId);
        Assert.Equal([Colossus, Crusher], _f.Db.usrTable.buyedRobots);
        // Each of the two robots added raises the backup counter by one.
        Assert.Equal(2, _f.Db.usrTable.backupCounter);
    }

    [Fact]
    public void BuyingSpendsThePriceOnceAddsTheRobotAndReturnsToTheHangarEvenWhenPressedTwice()
    {
        priceHopper(500, PriceType.CREDIT);
        _f.Db.setEarnedCredit(2000, "test");
        var s = storeOn(Hopper);
        s.buyChangeRobotClick();
        s.buyChangeRobotClick();
        // The callback is kept because answering may close the dialog. Calling it twice shows that
        // the purchase itself tolerates a second answer: 2000 - 500 = 1500, and one return to the
        // hangar.
        var ok = _f.Dialog.callback!;
        ok(true);
        ok(true);
        Assert.Single(_f.Db.usrTable.robots);
        Assert.Equal(1500, _f.Db.getAvailableCredit());
        Assert.Equal(1, _f.returnedToHangar);
        Assert.Equal(_f.Db.usrTable.robots[0].id, _f.Db.usrTable.currentRobotId);

        // Before tutorial step 5 there is no question: a double press still buys one robot.
        _f.Db.usrTable.tutorialLevel = 2;
        var stay = storeOn(Hopper);
        // Replaced by an empty action so that the screen stays open and the second press reaches
        // the same screen.
        stay.returnToHangar = () => { };
        stay.buyChangeRobotClick();
        stay.buyChangeRobotClick();
        Assert.Equal(2, _f.Db.usrTable.robots.Count);
        // One more purchase at 500 takes the balance from 1500 to 1000; a second would have left
        // 500.
        Assert.Equal(1000, _f.Db.getAvailableCredit());
        // The purchase finished the tutorial's buying step.
        Assert.Equal(3, _f.Db.usrTable.tutorialLevel);
    }

    [Theory]
    [InlineData(PriceType.CREDIT, StoreTabType.SILVER)]
    [InlineData(PriceType.GOLD, StoreTabType.GOLD)]
    public void TooLittleOfTheRobotsCurrencyOpensTheStoreOnThatTabAndBuysNothing(PriceType type, StoreTabType tab)
    {
        priceHopper(500, type);
        // Both balances are one short, so the tab that opens can only follow from the robot's
        // price type.
        _f.Db.setEarnedCredit(499, "test");
        _f.Db.setEarnedGold(499, "test");
        var s = storeOn(Hopper);
        s.buyChangeRobotClick();
        Assert.True(_f.Store.isOpen);
        Assert.Equal(tab, _f.Store.currentTab);
        Assert.False(_f.Dialog.isActive);
        Assert.Empty(_f.Db.usrTable.robots);
    }

    /// <summary>
    /// The question is asked with 600 gold, but 300 remain when it is answered. The price of 500 is
    /// checked again then, so nothing is taken and the gold tab opens.
    /// </summary>
    [Fact]
    public void AConfirmationAfterTheBalanceFellIsRefusedAndTheBalanceNeverGoesNegative()
    {
        priceHopper(500, PriceType.GOLD);
        _f.Db.setEarnedGold(600, "test");
        var s = storeOn(Hopper);
        s.buyChangeRobotClick();
        _f.Db.spendGold(300, "elsewhere");
        _f.Dialog.OnOkButtonClick();
        Assert.Empty(_f.Db.usrTable.robots);
        Assert.Equal(300, _f.Db.getAvailableGold());
        Assert.Equal(StoreTabType.GOLD, _f.Store.currentTab);
        Assert.True(_f.Store.isOpen);
    }

    [Fact]
    public void TheLevelRequirementHoldsInThePurchaseItselfNotOnlyOnItsButton()
    {
        // A price of 0 rules out the balance as the reason for the refusal, leaving the level: 12
        // required against the player's 9.
        var row = priceHopper(0, PriceType.CREDIT);
        row.level = 12;
        var s = storeOn(Hopper);
        Assert.True(s.levelButton!.ActiveSelf);
        Assert.False(s.buyGroup!.Interactable);
        Assert.Equal(0.5f, s.buyGroup.Alpha);
        // Goes past the disabled button straight to the purchase, and then through the click
        // handler; both must refuse.
        s.applyBuyRobot(Hopper);
        s.buyChangeRobotClick();
        Assert.Empty(_f.Db.usrTable.robots);
    }

    /// <summary>
    /// Blueprints are counted, not spent. Copy number n needs n times the threshold, so the number
    /// of copies already built has to be recorded for the next one to be judged.
    /// </summary>
    [Fact]
    public void ARobotIsBuiltOnceItsBlueprintsReachTheNextCopysThresholdWithoutSpendingAnything()
    {
        var type = _f.Row(Bastion).robotCardType;
        var needed = RobotCardsManager.getMaxFootPrintCount(type);
        RobotCardsManager.incrementConsumedFootPrintCount(type, needed - 1, "test");
        _f.Db.setEarnedGold(100, "test");
        var s = storeOn(Bastion);
        Assert.Equal((needed - 1) + "/" + needed, s.bpCountText!.Value);
        s.BpButtonClick();
        Assert.Empty(_f.Db.usrTable.robots);
        // Without an offer it proposes production instead.
        Assert.True(_f.Dialog.isActive);
        _f.Dialog.OnCancelButtonClick();

        RobotCardsManager.incrementConsumedFootPrintCount(type, 1, "test");
        // The first press builds the robot and raises the built count to 1. The second then needs
        // twice the threshold and finds only one, so it builds nothing.
        s.BpButtonClick();
        s.BpButtonClick();
        Assert.Single(_f.Db.usrTable.robots);
        Assert.Equal(1, RobotCardsManager.getBpClainCount(type));
        Assert.Equal(needed, RobotCardsManager.getConsumedFootPrintCount(type));
        Assert.Equal(100, _f.Db.getAvailableGold());
        Assert.Equal(1, _f.returnedToHangar);

        // The second copy needs twice the blueprints of one; the text counts toward that copy only.
        var again = storeOn(Bastion);
        // The text subtracts what earlier copies used up: needed - 1 × needed = 0.
        Assert.Equal("0/" + needed, again.bpCountText!.Value);
        RobotCardsManager.incrementConsumedFootPrintCount(type, needed - 1, "test");
        // The total is now 2 × needed - 1, one short of the second copy.
        again.BpButtonClick();
        Assert.Single(_f.Db.usrTable.robots);
    }

    [Fact]
    public void BlueprintsForGoldAreRefusedWhenTheBalanceFellBeforeTheConfirmation()
    {
        var type = _f.Row(Bastion).robotCardType;
        _f.Db.setEarnedGold(1000, "test");
        var s = storeOn(Bastion);
        s.buyBlueprintsWithGold(_f.Row(Bastion), 10);
        _f.Db.spendGold(800, "elsewhere");
        _f.Dialog.OnOkButtonClick();
        Assert.Equal(0, RobotCardsManager.getConsumedFootPrintCount(type));
        Assert.Equal(200, _f.Db.getAvailableGold());
        Assert.Equal(StoreTabType.GOLD, _f.Store.currentTab);

        // Despite its name the call adds to the balance: 200 are left and 800 come on top, which
        // is why the last assertion starts from 1000.
        _f.Db.setEarnedGold(800, "test");
        s.buyBlueprintsWithGold(_f.Row(Bastion), 5);
        var ok = _f.Dialog.callback!;
        ok(true);
        // The second answer must neither charge nor add blueprints again, so five are counted and
        // one price is paid.
        ok(true);
        Assert.Equal(5, RobotCardsManager.getConsumedFootPrintCount(type));
        Assert.Equal(1000 - Zorbex.Game.Core.GLUtils.getGoldPriceOfBp(5), _f.Db.getAvailableGold());
    }

    private sealed class RecordingStore : IPurchaseStore
    {
        public readonly List<Purchaser.BuyOrderData> orders = new();

        public bool isReady => true;

        public Purchaser.Product? getProduct(string storeProductId) => new(storeProductId, "");

        /// <summary>
        /// Keeps the order without completing it, so the test decides when the blueprints arrive.
        /// </summary>
        public void purchase(Purchaser.BuyOrderData order, string storeProductId) => orders.Add(order);
    }

    [Fact]
    public void MissingBlueprintsOfferARealMoneyPackWhoseBlueprintsArriveOnlyWhenTheStoreCompletesIt()
    {
        _f.Meta.blueprintCounts = CardCounts.instance;
        _f.Meta.isgoldmain = false;
        var store = new RecordingStore();
        Purchaser.store = store;
        var offer = Zorbex.Game.Content.BpOfferDialogBuilder.add(Zorbex.Engine.UI.UiNode.Canvas("OfferCanvas"));
        // The screen finds the offer through this static instance. With it in place BpButtonClick
        // opens the offer and leaves the ordinary dialog closed.
        Zorbex.Game.Home.BpOfferDialog.SellProduceDialogControl.instance = offer;
        var type = _f.Row(Bastion).robotCardType;
        RobotCardsManager.incrementConsumedFootPrintCount(type, 50, "test");
        var s = storeOn(Bastion);
        Assert.False(offer.isActive);
        s.BpButtonClick();
        Assert.True(offer.isActive);
        Assert.False(_f.Dialog.isActive);
        offer.OnBuyButtonClick();
        var order = Assert.Single(store.orders);
        Assert.Equal(RobotList2Control.RobotBpCardType, order.card!.type);
        // For a blueprint pack the card names the robot's design, since blueprints belong to a
        // design and not to an owned copy.
        Assert.Equal([Bastion], order.card.robot_ids);
        Assert.Equal(RobotList2Control.RobotListSource, order.source);
        // Placing the order grants nothing; the count is still the 50 given above.
        Assert.Equal(50, RobotCardsManager.getConsumedFootPrintCount(type));
        // The granted amount is taken from the order's own card, so the test does not depend on
        // the size of the pack.
        Purchaser.completePurchase(order, new Purchaser.Product(order.sku, "tx-1") { grantedKind = Zorbex.Protocol.Backend.StoreProducts.Blueprints, grantedAmount = order.card.robot_bps[0] });
        Assert.Equal(50 + order.card.robot_bps[0], RobotCardsManager.getConsumedFootPrintCount(type));
        Assert.Empty(_f.Db.usrTable.robots);
    }

    /// <summary>
    /// Owning a robot makes it current, so the last one added is the one shown and sold first. The
    /// sale has to pay once, leave a valid current robot and check at confirmation that the robot
    /// still exists.
    /// </summary>
    [Fact]
    public void ASalePaysOnceMovesTheCurrentRobotToOneStillOwnedAndARobotGoneSellsForNothing()
    {
        var hopper = _f.Own(Hopper);
        var bastion0 = _f.Own(Bastion);
        var crusher = _f.Own(Crusher);
        var s = _f.Show();
        Assert.Equal(crusher.id, s.currentRobotId);
        Assert.True(s.sellButton!.ActiveSelf);
        s.sellButtonClick();
        var ok = _f.Dialog.callback!;
        ok(true);
        // A second answer to the same question finds the robot gone, so it neither pays again nor
        // sells the newly selected one.
        ok(true);
        Assert.Equal([hopper.id, bastion0.id], _f.Db.usrTable.robots.Select(r => r.id).ToArray());
        Assert.Equal(RobotList2Control.saleValue(_f.Row(Crusher)), _f.Db.getAvailableCredit());
        // The record's current robot is one still owned, and the rebuilt list selects it.
        Assert.Equal(bastion0.id, _f.Db.usrTable.currentRobotId);
        Assert.Equal(bastion0.id, s.currentRobotId);
        Assert.NotNull(s.usrRobot);
        // Its guns stay owned, unfitted.
        Assert.Equal(2, _f.Db.getUnusedUsrGunTableList().Count);
        s.sellButtonClick();
        _f.Dialog.OnOkButtonClick();
        Assert.Equal(hopper.id, s.currentRobotId);
        // With one robot left there is no sell button.
        Assert.False(s.sellButton.ActiveSelf);

        var bastion = _f.Own(Bastion);
        // Hidden and shown again so that the list includes the robot added while it was open.
        s.GameObject.SetActive(false);
        _f.Show();
        Assert.Equal(bastion.id, s.currentRobotId);
        var credit = _f.Db.getAvailableCredit();
        s.sellButtonClick();
        // The robot disappears while the question is open. Confirming must then pay nothing and
        // leave the remaining robot alone.
        _f.Db.deleteUsrRobotById(bastion.id);
        _f.Dialog.OnOkButtonClick();
        Assert.Equal(credit, _f.Db.getAvailableCredit());
        Assert.Single(_f.Db.usrTable.robots);
    }

    [Fact]
    public void ARobotWithARunningUpgradeJobCannotBeSold()
    {
        _f.Own(Hopper);
        var crusher = _f.Own(Crusher);
        _f.Db.usrTable.timedJobs.Add(new UsrTimedJobTable(UsrTimedJobTable.JobType.ROBOT, crusher.id, 0, long.MaxValue, 10f, 5));
        var s = _f.Show();
        s.sellButtonClick();
        Assert.True(_f.Dialog.isActive);
        // Without a cancel button the dialog is a notice and not a question, so pressing OK sells
        // nothing.
        Assert.False(_f.Dialog.cancelButtonObj!.ActiveSelf);
        _f.Dialog.OnOkButtonClick();
        // Calls the sale directly to show that the running job blocks it there as well, not just
        // at the button.
        s.applySell(crusher.id);
        Assert.Equal(2, _f.Db.usrTable.robots.Count);
        Assert.Equal(0, _f.Db.getAvailableCredit());
    }

    [Fact]
    public void TheChangeButtonMakesTheSelectedRobotCurrentWithoutAPurchase()
    {
        var hopper = _f.Own(Hopper);
        _f.Own(Crusher);
        var s = _f.Show();
        s.robotList.Single(r => r.robotId == hopper.id).toggle!.IsOn = true;
        // Set after the toggle to an id no robot has, so the value checked below can only come
        // from the button press.
        _f.Db.usrTable.currentRobotId = -5;
        s.buyChangeRobotClick();
        Assert.Equal(hopper.id, _f.Db.usrTable.currentRobotId);
        Assert.Equal(2, _f.Db.usrTable.robots.Count);
        Assert.Equal(1, _f.returnedToHangar);
    }
}
