/*
 * Runs the production panel on a bare canvas with the shipped robot and gun rows and a fresh
 * record, without the home scene. Tests put blueprints, money and orders into the record, open the
 * panel or rebuild its list, click through the row handlers, and read back the record, the rows
 * and the balances. Two kinds of time move separately: _now is the clock that orders come due by,
 * while Step runs the frames in which the open panel notices that the clock has moved. A test that
 * changes _now therefore has to step, rebuild or show the panel before it checks the result.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content;
using Zorbex.Game.Content.Production;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>
/// Blueprint production on the real design data and panel: order sizes, prices and waits, placing,
/// claiming, giving back, finishing for gold, and the refusals.
/// </summary>
public sealed class BpProductionTests : IDisposable
{
    // Hopper (design id 2) is built from 250 blueprints, Wasp (3) from 300; the ARMOR power-up is first in every order row 0.
    private const int Hopper = 2, Wasp = 3;

    private readonly HeadlessHost _host = new(0.05f);
    private readonly UsrDbManager _db;
    private readonly MetaDataManager _meta;
    private readonly BpProductionPanelControl _panel;
    private readonly StorePanelControl _store;
    /// <summary>
    /// Null means the clock is not synchronised yet. Tests move time by assigning this field, which
    /// the lambda given to BpProduction.utcNow reads at each call.
    /// </summary>
    private DateTime? _now = new DateTime(2026, 6, 1, 12, 0, 0, DateTimeKind.Utc);

    public BpProductionTests()
    {
        // Comes first, so that the managers, panel and dialog created below are not mixed with
        // static instances left by another test.
        GameStatics.Reset();
        new GameObject("GLUtils").AddComponent<GLUtils>();
        _meta = GameStatics.NewMeta();
        _meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        _db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        _db.usrTable.usrChestTable = new UsrChestTable();
        BpProduction.utcNow = () => _now;
        var canvas = UiNode.Canvas("HomeCanvas");
        _panel = BpProductionPanelBuilder.build(canvas);
        BpProductionPanelBuilder.buildOpenButton(canvas, _panel);
        ContentUi.AddMessageDialog(canvas);
        _store = new GameObject("Store").AddComponent<StorePanelControl>();
        // Starts hidden, so an active store later proves that a refused purchase opened it.
        _store.GameObject.SetActive(false);
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private RobotTable Robot(int id) => _meta.getRobotMetadata(id)!;

    /// <summary>
    /// Sets the held count to an absolute number by adding the difference: with 200 held, asking
    /// for 250 adds 50. A test can call it again without working out what is there.
    /// </summary>
    private void Held(int robotId, int blueprints) =>
        RobotCardsManager.incrementConsumedFootPrintCount(Robot(robotId).robotCardType, blueprints - RobotCardsManager.getConsumedFootPrintCount(Robot(robotId).robotCardType), "test");

    private int HeldOf(int robotId) => RobotCardsManager.getConsumedFootPrintCount(Robot(robotId).robotCardType);

    private int Silver => _db.getAvailableCredit();

    private void Open(BpProductType tab = BpProductType.ROBOT)
    {
        // The tab is static and is set before show, so the list is built for the wanted type
        // whatever was chosen earlier.
        BpProductionPanelControl.productTypeForList = tab;
        _panel.show();
    }

    /// <summary>
    /// Single makes the lookup a check as well: it throws when the item is not listed or is listed
    /// twice.
    /// </summary>
    private BpProductRowControl Candidate(BpProductType type, int itemId) => _panel.productRows.Single(r => r.itemType == type && r.itemId == itemId);

    private BpProductRowControl Order(int itemId) => _panel.inProductionRows.Single(r => r.itemId == itemId);

    private void Step(float seconds)
    {
        // The small tolerance absorbs rounding in the repeated addition, so 0.3 seconds gives six
        // frames of 0.05 and not a seventh.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) _host.Step();
    }

    /// <summary>
    /// Size is the shortage up to 250, capped at ten. Silver is 3000 a blueprint times the factor
    /// and gold is 30 a blueprint: 249 held gives 1 × 3000 × 1.5 = 4500 silver and 30 gold, and 1
    /// held gives 10 × 3000 × 10 = 300000 silver and 300 gold.
    /// </summary>
    [Theory]
    [InlineData(244, 1f, 6, 18000, 180)]       // six short: an order of six
    [InlineData(210, 1f, 10, 30000, 300)]      // forty short: a full order of ten
    [InlineData(249, 1.5f, 1, 4500, 30)]
    [InlineData(1, 10f, 10, 300000, 300)]      // the price factor leaves the finish-now gold alone
    public void AnOrderTakesTheBlueprintsStillShortAtMostTenPricedPerBlueprint(int held, float coef, int size, int silver, int gold)
    {
        _meta.bpProductPriceCoef = coef;
        Held(Hopper, held);
        Open();
        var row = Candidate(BpProductType.ROBOT, Hopper);
        Assert.Equal((held, 250, size, silver, gold), (row.availBp, row.maxBp, row.newBpAmount, row.price, row.accePrice));
        Assert.Equal("+" + size, row.newBpText!.Value);
        Assert.Equal(held + "/250", row.bpText!.Value);
        Assert.Equal(GLUtils.getKString(silver), row.priceText!.Value);
    }

    [Fact]
    public void TheTabsListOnlyItemsShortOfBlueprintsWithoutAnOrder()
    {
        Held(Hopper, 250);              // enough for the next copy: not listed
        Held(Wasp, 3);
        // Robot 4 has an order still running, which alone must keep it out of the candidates.
        _db.usrTable.bpProducts.Add(new UsrBpProductTable(4, BpProductType.ROBOT, 10, _now!.Value.AddHours(3).Ticks, 300));
        Open();
        var ids = _panel.productRows.Select(r => r.itemId).ToList();
        Assert.DoesNotContain(Hopper, ids);
        Assert.DoesNotContain(4, ids);
        Assert.Contains(Wasp, ids);
        Assert.DoesNotContain(1, ids);  // built without blueprints
        Assert.All(_panel.productRows, r => Assert.True(Robot(r.itemId).hasBluePrints));

        // A power-up past level 10 is not offered.
        var chest = _db.usrTable.usrChestTable!;
        chest.PUCL_ARMOR = 11;
        _panel.OnTabClick(2);
        Assert.Equal(BpProductType.POWERUP, BpProductionPanelControl.productTypeForList);
        Assert.True(_panel.powerupTabToogle!.IsOn);
        // Compares the whole sequence, so it also checks that the other power-ups are all offered
        // and keep their design order.
        Assert.Equal(BpProduction.powerUpOrder().Where(k => k != PowerUpCardType.ARMOR).Select(k => (int)k), _panel.productRows.Select(r => r.itemId));
    }

    [Fact]
    public void PlacingAnOrderSpendsOnceEvenOnADoubleClickAndCountsTheRunningOrdersInItsWait()
    {
        _meta.bpProduceExtraTime = 1;
        _db.usrTable.earnedCredit = 100000;
        var now = _now!.Value;
        // Two still running, one due, one claimed: only the first two add an hour each.
        _db.usrTable.bpProducts.Add(new UsrBpProductTable(5, BpProductType.ROBOT, 10, now.AddHours(1).Ticks, 300));
        _db.usrTable.bpProducts.Add(new UsrBpProductTable(6, BpProductType.ROBOT, 10, now.AddHours(9).Ticks, 300));
        _db.usrTable.bpProducts.Add(new UsrBpProductTable(7, BpProductType.ROBOT, 10, now.AddMinutes(-1).Ticks, 300));
        _db.usrTable.bpProducts.Add(new UsrBpProductTable(8, BpProductType.ROBOT, 10, now.AddHours(-5).Ticks, 300) { isClaimed = true });
        Held(Hopper, 100);
        Open();
        var row = Candidate(BpProductType.ROBOT, Hopper);
        row.buyButton!.OnClick.Invoke();
        row.buyButton.OnClick.Invoke();
        // Calls the handler directly after the two button clicks, so the guard against a second
        // order must hold in the handler too, not just in the button.
        row.OnBuyButtonClick();
        Assert.Equal(100000 - 30000, Silver);
        var order = Assert.Single(_db.usrTable.bpProducts, p => p.itemId == Hopper);
        Assert.Equal((10, 300, 30000, false), (order.bpCount, order.accePrice, order.paidCredit, order.isClaimed));
        // Ten blueprints take ten hours, and each of the two running orders adds the one extra
        // hour set above: 10 + 2 × 1 = 12.
        Assert.Equal(now.AddHours(12).Ticks, order.finishTime);
        Assert.Contains(_panel.inProductionRows, r => r.bpProductTable == order);
        Assert.True(_panel.isNeedSaveCloud);
        // The row leaves the list a moment later.
        Step(0.3f);
        Assert.False(row.GameObject.ActiveSelf);
    }

    [Fact]
    public void TooLittleSilverOpensTheSilverStoreAndNoBlueprintYetGivesTheMessageAndNeitherSpends()
    {
        // One silver less than the 30000 that ten blueprints cost.
        _db.usrTable.earnedCredit = 29999;
        // One blueprint is held, so this click gets past the refusal for an item with none and
        // reaches the price check.
        Held(Hopper, 1);
        Open();
        Candidate(BpProductType.ROBOT, Hopper).OnBuyButtonClick();
        Assert.True(_store.GameObject.ActiveSelf);
        Assert.Equal(StoreTabType.SILVER, _store.currentTab);

        // Closed again, so that the check below can tell that the second refusal did not open the
        // store.
        _store.close();
        _db.usrTable.earnedCredit = 100000;
        Candidate(BpProductType.ROBOT, Wasp).OnBuyButtonClick();    // none held, none built
        Assert.True(MessageDialog.instance!.isActive);
        Assert.False(_store.GameObject.ActiveSelf);
        Assert.Equal(100000, Silver);
        Assert.Empty(_db.usrTable.bpProducts);
    }

    [Fact]
    public void NoOrderIsTakenBeforeTheClockIsSynchronised()
    {
        // On the device's own clock an order could be brought due by setting the clock forward.
        _db.usrTable.earnedCredit = 100000;
        Held(Hopper, 10);
        Open();
        // The clock is lost after the panel was opened with a valid time, so the refusal has to
        // come from the click itself.
        _now = null;
        Candidate(BpProductType.ROBOT, Hopper).OnBuyButtonClick();
        Assert.True(MessageDialog.instance!.isActive);
        Assert.Equal(100000, Silver);
        Assert.Empty(_db.usrTable.bpProducts);

        // Nor does an order come due on an unsynchronised clock.
        _db.usrTable.bpProducts.Add(new UsrBpProductTable(Hopper, BpProductType.ROBOT, 10, 1, 300));
        _panel.prepareInProductionList();
        Assert.False(_panel.refreshInProducts());
        Assert.Equal(10, HeldOf(Hopper));
    }

    [Fact]
    public void ADueOrderGrantsItsBlueprintsOnceStaysClaimedAndProducingAgainReplacesIt()
    {
        _db.usrTable.earnedCredit = 100000;
        Held(Hopper, 100);
        Open();
        Candidate(BpProductType.ROBOT, Hopper).OnBuyButtonClick();
        var row = Order(Hopper);
        Assert.True(row.acceButton!.GameObject.ActiveSelf);
        Step(0.3f);
        // The clock has not moved since the order was placed, so the full wait shows: one hour for
        // each of the ten blueprints.
        Assert.Equal(GLUtils.getLongTimeStr(TimeSpan.FromHours(10)), row.timeText!.Value);

        _now = _now!.Value.AddHours(10).AddSeconds(1);
        // Nothing here asks for the claim; the open panel finds the due order by itself during
        // these frames.
        Step(0.3f);
        Assert.Equal(110, HeldOf(Hopper));
        var order = Assert.Single(_db.usrTable.bpProducts);
        Assert.True(order.isClaimed);
        // A further second of frames must leave the count at 110, since a claimed order is not
        // granted again.
        Step(1f);
        Assert.Equal(110, HeldOf(Hopper));
        // Looked up again, so the checks below read the row now in the list and not one from
        // before the claim.
        row = Order(Hopper);
        Assert.True(row.claimedObj!.ActiveSelf);
        Assert.True(row.reBuyButton!.GameObject.ActiveSelf);
        Assert.True(row.cancelButton!.GameObject.ActiveSelf);
        Assert.False(row.acceButton!.GameObject.ActiveSelf);
        Assert.False(_panel.tipObj!.ActiveSelf);

        // Again from the claimed order: it is replaced, and the wait counts no other order.
        row.OnBuyButtonClick();
        row.OnBuyButtonClick();
        var again = Assert.Single(_db.usrTable.bpProducts);
        Assert.NotSame(order, again);
        // Ten hours from the new time: the replaced order is not counted as a running one.
        Assert.Equal(_now.Value.AddHours(10).Ticks, again.finishTime);
        Assert.Equal(100000 - 60000, Silver);
    }

    [Fact]
    public void DismissingAClaimedOrderMakesTheItemACandidateAgainAndGivesNothingBack()
    {
        Held(Hopper, 100);
        // Carries a paid amount, so a wrong refund on dismissal would show up in the silver, which
        // starts at 0.
        var order = new UsrBpProductTable(Hopper, BpProductType.ROBOT, 10, _now!.Value.AddHours(-1).Ticks, 300) { isClaimed = true, paidCredit = 30000 };
        _db.usrTable.bpProducts.Add(order);
        Open();
        Assert.DoesNotContain(_panel.productRows, r => r.itemId == Hopper);
        Order(Hopper).OnCancelButtonClick();
        Assert.Empty(_db.usrTable.bpProducts);
        Assert.Contains(_panel.productRows, r => r.itemId == Hopper);
        Assert.Equal(0, Silver);
    }

    /// <summary>
    /// The refund is the paid silver's share for what is not granted. With 246 of 250 held, four of
    /// ten are granted and 30000 × 6 / 10 = 18000 comes back; with 250 held, the full 30000 does.
    /// </summary>
    [Theory]
    [InlineData(250, 0, 30000)]    // got all it needed elsewhere: nothing granted, all paid back
    [InlineData(246, 4, 18000)]    // short of four: four granted, six paid back
    public void AnOrderNoLongerNeededGivesBackTheSilverOfTheBlueprintsItDoesNotGrant(int heldAtClaim, int granted, int refund)
    {
        Held(Hopper, 200);
        var order = new UsrBpProductTable(Hopper, BpProductType.ROBOT, 10, _now!.Value.AddHours(5).Ticks, 300) { paidCredit = 30000 };
        _db.usrTable.bpProducts.Add(order);
        Held(Hopper, heldAtClaim);
        Open();
        // With nothing left to need, opening the panel settles the order at once, although five
        // hours remain. An order that is still partly needed stays open until its time.
        if (granted > 0)
        {
            Assert.False(order.isClaimed);
            _now = _now.Value.AddHours(6);
            Step(0.3f);
        }
        Assert.True(order.isClaimed);
        Assert.Equal(heldAtClaim + granted, HeldOf(Hopper));
        Assert.Equal(refund, Silver);
        // Claimed once: later rebuilds give back nothing more.
        _panel.prepareInProductionList();
        Step(0.6f);
        Assert.Equal(refund, Silver);
    }

    [Fact]
    public void AnOrderDoesNotGrantMoreThanWasOrderedWhenTheItemsNeedGrewMeanwhile()
    {
        // Short of four when ordered; a copy built meanwhile leaves it short of a whole copy again.
        Held(Hopper, 246);
        var order = new UsrBpProductTable(Hopper, BpProductType.ROBOT, 4, _now!.Value.AddHours(1).Ticks, 120) { paidCredit = 12000 };
        _db.usrTable.bpProducts.Add(order);
        // The built copy raises the need well past four, so the ordered amount is what limits the
        // grant.
        RobotCardsManager.incBpClainCount(Robot(Hopper).robotCardType);
        Open();
        _now = _now.Value.AddHours(2);
        Step(0.3f);
        // All four ordered blueprints are granted, 246 + 4 = 250, so none of the 12000 silver is
        // paid back.
        Assert.Equal(250, HeldOf(Hopper));
        Assert.Equal(0, Silver);
    }

    [Fact]
    public void FinishingNowSpendsTheGoldOnceGrantsAndTellsTheListeners()
    {
        _db.usrTable.earnedGold = 1000;
        Held(Hopper, 100);
        var order = new UsrBpProductTable(Hopper, BpProductType.ROBOT, 10, _now!.Value.AddHours(5).Ticks, 300) { paidCredit = 30000 };
        _db.usrTable.bpProducts.Add(order);
        var heard = 0;
        BpProductionPanelControl.onProducedNow += () => heard++;
        Open();
        var row = Order(Hopper);
        Assert.Equal("300", row.accePriceText!.Value);
        row.OnAcceButtonClick();
        var dialog = MessageDialog.instance!;
        Assert.True(dialog.isActive);
        // Kept in a local so that the same answer can be given twice, as a double tap on the
        // confirmation would do.
        var confirm = dialog.callback!;
        confirm(true);
        confirm(true);
        // Paid once: 1000 - 300 = 700, although the confirmation ran twice.
        Assert.Equal(700, _db.getAvailableGold());
        Assert.Equal(110, HeldOf(Hopper));
        Assert.True(order.isClaimed);
        Assert.Equal(1, heard);
        Assert.True(Order(Hopper).claimedObj!.ActiveSelf);
    }

    [Fact]
    public void TheFinishNowConfirmationChecksAgainThatTheOrderIsOpenAndTheGoldIsThere()
    {
        _db.usrTable.earnedGold = 1000;
        Held(Hopper, 100);
        var order = new UsrBpProductTable(Hopper, BpProductType.ROBOT, 10, _now!.Value.AddMinutes(1).Ticks, 300);
        _db.usrTable.bpProducts.Add(order);
        Open();
        Order(Hopper).OnAcceButtonClick();
        // The order comes due while the dialog is open: confirming then costs nothing.
        _now = _now.Value.AddMinutes(2);
        Step(0.3f);
        Assert.True(order.isClaimed);
        // This dialog was opened while the order was still running, so the confirmation must look
        // at the order again: it spends no gold and grants nothing more.
        MessageDialog.instance!.OnOkButtonClick();
        Assert.Equal(1000, _db.getAvailableGold());
        Assert.Equal(110, HeldOf(Hopper));

        // The gold is spent elsewhere while the dialog is open: the gold store opens instead.
        var second = new UsrBpProductTable(Wasp, BpProductType.ROBOT, 10, _now.Value.AddHours(3).Ticks, 300);
        Held(Wasp, 5);
        _db.usrTable.bpProducts.Add(second);
        // The order was added with the panel already open, so the list is rebuilt to give it a row
        // to click.
        _panel.prepareInProductionList();
        Order(Wasp).OnAcceButtonClick();
        // Leaves 100 gold, too little for the 300 that the open confirmation asks for.
        _db.spendGold(900, "elsewhere");
        MessageDialog.instance.OnOkButtonClick();
        Assert.False(second.isClaimed);
        Assert.Equal(100, _db.getAvailableGold());
        Assert.True(_store.GameObject.ActiveSelf);
        Assert.Equal(StoreTabType.GOLD, _store.currentTab);
    }

    [Fact]
    public void APowerUpPastLevelTenDropsItsOrderAtTheNextRebuild()
    {
        var chest = _db.usrTable.usrChestTable!;
        _db.usrTable.bpProducts.Add(new UsrBpProductTable((int)PowerUpCardType.HEALTH, BpProductType.POWERUP, 2, _now!.Value.AddHours(3).Ticks, 60));
        // An order of another type beside the power-up's, to show that the rebuild removes just
        // the one whose item went past the limit.
        _db.usrTable.bpProducts.Add(new UsrBpProductTable((int)EquipCardType.HOT, BpProductType.BOOSTER, 10, _now.Value.AddHours(3).Ticks, 300));
        _panel.prepareInProductionList();
        Assert.Equal(2, _panel.inProductionRows.Count);
        Assert.Equal("2", _panel.tipCountText!.Value);
        chest.PUCL_HEALTH = 11;
        _panel.prepareInProductionList();
        var left = Assert.Single(_db.usrTable.bpProducts);
        Assert.Equal(BpProductType.BOOSTER, left.itemType);
        Assert.Equal("1", _panel.tipCountText.Value);
    }

    [Fact]
    public void ShowingTheHangarAfterTheDueTimeGrantsTheOrderAndOpensProduction()
    {
        Held(Hopper, 100);
        _db.usrTable.bpProducts.Add(new UsrBpProductTable(Hopper, BpProductType.ROBOT, 10, _now!.Value.AddHours(1).Ticks, 300));
        // Before the due time this builds no rows and leaves the panel closed; the tip is the
        // visible sign of the running order.
        _panel.prepare();
        Assert.False(_panel.isOpen);
        Assert.Empty(_panel.inProductionRows);
        Assert.True(_panel.tipObj!.ActiveSelf);

        _now = _now.Value.AddHours(2);
        // The same call now finds the order due: it grants the ten blueprints, opens the panel and
        // marks the record for a cloud save.
        _panel.prepare();
        Assert.True(_panel.isOpen);
        Assert.Equal(110, HeldOf(Hopper));
        Assert.True(_panel.isNeedSaveCloud);
        Assert.Equal("", _panel.creditText!.Value);    // "#,#" prints nothing for 0
    }
}
