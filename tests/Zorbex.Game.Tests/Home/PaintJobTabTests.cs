/*
 * Exercises the paint-job tab on the real robot screen, from opening a robot through picking a row
 * to paying for it or putting it on. The constructor assembles the static services, design data,
 * screen, message dialog and store panel; Open then shows one robot and switches to the tab, and
 * Pick selects a row. Gold purchases finish when the dialog is confirmed, while real-money orders
 * wait in FakeStore until a test completes or fails them through Purchaser. Because much of the
 * state is static, it is reset around each test, and the services must exist before the screen is
 * opened.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.RobotScreen;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>The robot screen's paint-job tab as the home builds it, with the shipped paint jobs and a store that completes on demand.</summary>
public sealed class PaintJobTabTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly UsrDbManager _db;
    private readonly MetaDataManager _meta;
    private readonly RobotList2Control _screen;
    private readonly MessageDialog _message;
    private readonly StorePanelControl _store;
    private readonly FakeStore _purchases = new();
    private readonly FakeAnalytics _analytics = new();
    private int _paintJobSelected;

    public PaintJobTabTests()
    {
        // Clears what an earlier test left in the statics before the lines below register their
        // own services there.
        GameStatics.Reset();
        new GameObject("GLUtils").AddComponent<GLUtils>();
        _meta = GameStatics.NewMeta();
        _meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        // The shipped rows decide which paint jobs cost real money, so the expected product ids
        // and prices below depend on that data.
        _meta.skins = DesignAssets.loadSkins();
        foreach (var row in RobotModelBuilder.designRows()) RobotModelBuilder.registerPaintTextures(row);
        RobotContent.registerAll();
        _db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        LogEventHelper.cloudAnalytics = _analytics;
        Purchaser.store = _purchases;
        var canvas = UiNode.Canvas("HomeCanvas");
        _screen = RobotScreenBuilder.build(canvas, new HangarFixture.FakeShell());
        PaintJobsBuilder.fill(_screen);
        _message = ContentUi.AddMessageDialog(canvas);
        _store = new GameObject("Store").AddComponent<StorePanelControl>();
        _store.content = new GameObject("StoreContent");
        _store.content.SetActive(false);
        // Counts how often the screen announces a chosen paint job, so that a double confirmation
        // would show up as 2.
        RobotList2Control.onPaintJobSelected += () => _paintJobSelected++;
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>
    /// The small tolerance absorbs float error in the running sum. Run(0.5f) should take ten steps,
    /// and a sum just short of 0.5 would otherwise add an eleventh.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) _host.Step();
    }

    /// <summary>The screen opened on an owned robot (or a design robot of the store list), then its paint-job tab.</summary>
    private void Open(UsrRobotTable? owned, int designId)
    {
        // Switched off first so that switching it on opens it anew with the choices made in
        // between; these are static fields and the record's current robot, not arguments.
        _screen.GameObject.SetActive(false);
        RobotList2Control.forceShowStore = owned is null;
        RobotList2Control.selectedRobotIdForStore = designId;
        if (owned is not null) _db.usrTable.currentRobotId = owned.id;
        _screen.GameObject.SetActive(true);
        Run(0.5f);
        // Stops here if the wrong robot was opened, before later checks fail for a less obvious
        // reason.
        Assert.Equal(designId, _screen.robotMeta?.id);
        _screen.paintJopsToggle!.IsOn = true;
        // The rows are built over several frames, so twenty steps pass before a caller looks at
        // them.
        Run(1f);
    }

    /// <summary>
    /// Puts the row straight into the record, without a purchase, so no gold is spent and no paint
    /// job is marked as bought.
    /// </summary>
    private UsrRobotTable Own(int id, int designId, int worn = 0)
    {
        var r = new UsrRobotTable(id, designId, worn);
        _db.usrTable.robots.Add(r);
        return r;
    }

    /// <summary>
    /// Single throws when the row is missing or listed twice, so each lookup also guards against
    /// duplicate rows.
    /// </summary>
    private PaintJobToggleControl Row(int skinId) => _screen.paintJobsList.Single(r => r.skinId == skinId);

    private void Pick(int skinId) => Row(skinId).toggle!.IsOn = true;

    /// <summary>
    /// Rows 0 and 1 are not for sale because 0 needs no purchase and 1 is on record for robot 7.
    /// Paint job 3 stays for sale, since its record belongs to robot 8.
    /// </summary>
    [Fact]
    public void AnOwnedRobotsTabListsItsPaintJobsMarksThoseForSaleAndSelectsTheOneItWears()
    {
        var robot = Own(7, 10, worn: 1);
        _db.usrTable.boughtPaintJobs.Add(new UsrPaintJobsTable(7, 1));
        _db.usrTable.boughtPaintJobs.Add(new UsrPaintJobsTable(8, 3));   // another robot row's
        Open(robot, 10);

        Assert.False(_screen.specsContainer!.ActiveSelf);
        Assert.True(_screen.paintJobsContainer!.ActiveSelf);
        Assert.Equal([0, 1, 2, 3], _screen.paintJobsList.Select(r => r.skinId));
        Assert.Equal([false, false, true, true], _screen.paintJobsList.Select(r => r.forSaleObj!.ActiveSelf));
        Assert.True(Row(1).toggle!.IsOn);
        // The mark shows only when both the image and its object are on, so both are checked.
        Assert.Equal([false, true, false, false], _screen.paintJobsList.Select(r => r.selectedImg!.Enabled && r.selectedImg.GameObject.ActiveSelf));
        Assert.Equal(1, _screen.selectedSkinId);
        Assert.True(_screen.paintJobsBuyArea!.ActiveSelf);
        // The worn paint job is already owned, so the button offers selecting and not buying.
        Assert.Equal((false, true), (_screen.paintJobBuyButtonObj!.ActiveSelf, _screen.paintJobSelectButtonObj!.ActiveSelf));
        Assert.Equal(7, _db.usrTable.currentRobotId);
        Assert.All(_screen.paintJobsList, r => Assert.NotNull(r.skinImg!.Sprite));
    }

    [Fact]
    public void InTheStoreListPaintJobZeroIsSelectedEveryOtherIsForSaleAndNothingCanBeBought()
    {
        Open(null, 3);
        Assert.Equal([false, true, true, true], _screen.paintJobsList.Select(r => r.forSaleObj!.ActiveSelf));
        Assert.True(Row(0).toggle!.IsOn);
        Assert.False(_screen.paintJobsBuyArea!.ActiveSelf);
        Assert.Empty(_screen.boughtPaintJobs);
        // The buy area is hidden, but the handler is called directly to show that it refuses by
        // itself when no owned robot is open.
        _screen.paintJobBuyButtonClick();
        Assert.False(_message.isActive);
    }

    /// <summary>
    /// The second call comes one frame after the first, while rows may still be arriving. If the
    /// earlier build kept running beside the new one, its rows would appear twice.
    /// </summary>
    [Fact]
    public void ReopeningTheTabRebuildsTheRowsOnceEvenWhileAnEarlierBuildIsStillLoading()
    {
        var robot = Own(7, 4);
        Open(robot, 4);
        _screen.showPaintJobsContainer();
        _host.Step();
        _screen.showPaintJobsContainer();
        Run(1f);
        Assert.Equal([0, 1, 2, 3], _screen.paintJobsList.Select(r => r.skinId));
        // The nodes are counted as well as the list, because old rows could stay on screen after
        // being dropped from the list.
        Assert.Equal(4, _screen.paintJobsContent!.GameObject.Transform.ChildCount);
    }

    [Fact]
    public void AGoldPaintJobIsBoughtOnceForADoubleConfirmationAndRecordedAgainstItsRobotRow()
    {
        _db.usrTable.earnedGold = 1000;
        var robot = Own(7, 4);
        // A second robot of the same design, to show that the purchase goes to one robot's row and
        // not to the design.
        var twin = Own(8, 4);
        Open(robot, 4);
        Pick(3);
        // Design robot 4 has no row for paint job 3: the level rule prices it.
        var price = PaintJobPricing.goldPrice(_meta.getRobotMetadata(4)!.level * 50 + 50, _meta.skinPriceCoef);
        // An empty product id marks a paint job paid for in gold.
        Assert.Equal((price, ""), (_screen.selectedSkinPrice, _screen.selectedSkinSku));
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), _screen.skinPriceText!.Value);
        Assert.True(_screen.skinGoldIcon!.ActiveSelf);
        Assert.Equal((true, false), (_screen.paintJobBuyButtonObj!.ActiveSelf, _screen.paintJobSelectButtonObj!.ActiveSelf));

        _screen.paintJobBuyButtonClick();
        Assert.True(_message.isActive);
        _message.OnOkButtonClick();
        // The second confirmation must neither charge again nor raise the selected event again;
        // both are checked below.
        _message.OnOkButtonClick();

        Assert.Equal(1000 - price, _db.getAvailableGold());
        Assert.Equal([3], _db.getBoughtPaintJobsOfRobot(7));
        Assert.Empty(_db.getBoughtPaintJobsOfRobot(8));
        Assert.Equal((3, 0), (robot.skinId, twin.skinId));
        // After a successful purchase the screen goes back to the specs tab.
        Assert.True(_screen.specsContainer!.ActiveSelf);
        Assert.Equal(1, _paintJobSelected);
    }

    [Fact]
    public void TooLittleGoldOpensTheGoldStoreAndAConfirmationAfterTheBalanceFellIsRefused()
    {
        var robot = Own(7, 4);
        Open(robot, 4);
        Pick(2);
        // One gold short is enough to skip the question and go straight to the store.
        _db.usrTable.earnedGold = _screen.selectedSkinPrice - 1;
        _screen.paintJobBuyButtonClick();
        Assert.False(_message.isActive);
        Assert.True(_store.isOpen);
        Assert.Equal(StoreTabType.GOLD, _store.currentTab);

        _store.close();
        // Exactly the price is enough to get the question. One gold is then spent while the dialog
        // is open, so only a second check on confirmation can refuse the purchase.
        _db.usrTable.earnedGold = _screen.selectedSkinPrice;
        _screen.paintJobBuyButtonClick();
        _db.spendGold(1, "elsewhere");
        _message.OnOkButtonClick();
        Assert.Equal(_screen.selectedSkinPrice - 1, _db.getAvailableGold());
        Assert.Empty(_db.usrTable.boughtPaintJobs);
        Assert.Equal(0, robot.skinId);
        Assert.True(_store.isOpen);
    }

    /// <summary>
    /// A paint job already on record is put on without a dialog or payment, and the screen returns
    /// to the specs tab.
    /// </summary>
    [Fact]
    public void PuttingOnAPaintJobTheRobotHasWearsItAndSaves()
    {
        var robot = Own(7, 10);
        _db.usrTable.boughtPaintJobs.Add(new UsrPaintJobsTable(7, 2));
        Open(robot, 10);
        Pick(2);
        Assert.Equal((false, true), (_screen.paintJobBuyButtonObj!.ActiveSelf, _screen.paintJobSelectButtonObj!.ActiveSelf));
        _screen.paintJobSelectButtonClick();
        Assert.Equal(2, robot.skinId);
        Assert.Equal(1, _paintJobSelected);
        Assert.True(_screen.specsContainer!.ActiveSelf);
    }

    /// <summary>
    /// The order must carry its own robot. The selection changes between the click and the
    /// completion, so code that read the screen's current choice would paint robot 9 and not robot
    /// 7.
    /// </summary>
    [Fact]
    public void ARealMoneyPaintJobIsWornByThePurchasesOwnRobotNotTheOneSelectedWhenItCompletes()
    {
        var robot = Own(7, 10);
        var other = Own(9, 12);
        Open(robot, 10);
        Pick(2);
        Assert.Equal("skin_001", _screen.selectedSkinSku);
        Assert.False(_screen.skinGoldIcon!.ActiveSelf);
        Assert.Equal("$skin_001", _screen.skinPriceText!.Value);
        // The two tokens are built differently: this one starts with 7, while the one logged on
        // completion starts with 10 and ends with 7.
        Assert.Contains(_analytics.Events, e => e.Name == "store_action" && (string)e.Parameters!["action"] == "view" && (string)e.Parameters["token"] == "sk-7-2-skin_001");

        _screen.paintJobBuyButtonClick();
        _screen.paintJobBuyButtonClick();
        // The first click disables the button and the second places no order, so one payment is
        // pending at a time.
        var order = Assert.Single(_purchases.orders);
        Assert.False(_screen.paintJobBuyButton!.Interactable);
        Assert.Equal(("skin_single", "robotlist", -1), (order.card!.type, order.source, order.requestedInstanceId));
        // For a paint job the card names the robot's row id, 7, and not its design id, 10; the
        // completion needs it to tell copies of one design apart.
        Assert.Equal([7], order.card.robot_ids);
        Assert.Equal([2], order.card.skin_ids);

        // While the store works the player moves on to another robot and one of its paint jobs.
        Open(other, 12);
        // Robot 9 and paint job 1 are now selected, so both differ from what the order names.
        Pick(1);
        Purchaser.completePurchase(order, new Purchaser.Product(order.sku, "tx-1") { grantedKind = Zorbex.Protocol.Backend.StoreProducts.PaintJob, grantedAmount = 1 });

        Assert.Equal([2], _db.getBoughtPaintJobsOfRobot(7));
        Assert.Empty(_db.getBoughtPaintJobsOfRobot(9));
        Assert.Equal((2, 0), (robot.skinId, other.skinId));
        // The pending purchase is over, so the button works again even though another robot is
        // showing.
        Assert.True(_screen.paintJobBuyButton.Interactable);
        Assert.True(_message.isActive);
        Assert.Contains(_analytics.Events, e => e.Name == "store_action" && (string)e.Parameters!["action"] == "buy" && (string)e.Parameters["token"] == "sk-10-2-skin_001-7");
        // The store reporting the same transaction again grants and paints nothing more.
        Purchaser.completePurchase(order, new Purchaser.Product(order.sku, "tx-1") { grantedKind = Zorbex.Protocol.Backend.StoreProducts.PaintJob, grantedAmount = 1 });
        // The repeat has the same transaction id, tx-1, and adds no second row.
        Assert.Single(_db.usrTable.boughtPaintJobs);
    }

    /// <summary>
    /// A purchase event belongs to whoever placed the order. Events raised with the foreign number
    /// 42 must leave the button locked, and only the failure of the screen's own order releases it.
    /// </summary>
    [Fact]
    public void AFailedPurchaseOnlyGivesTheButtonBack()
    {
        var robot = Own(7, 10);
        Open(robot, 10);
        Pick(2);
        _screen.paintJobBuyButtonClick();
        // Another panel's purchase ending says nothing to this screen.
        Purchaser.OnPurchaseOperationFailed?.Invoke(new Purchaser.Product("bp_001", ""), 42);
        Purchaser.OnPurchaseOperationSuccess?.Invoke(new Purchaser.Product("bp_001", "tx-9"), 42);
        Assert.False(_screen.paintJobBuyButton!.Interactable);
        Assert.False(_message.isActive);
        Purchaser.failPurchase(_purchases.orders[0], new Purchaser.Product("skin_001", ""));
        Assert.True(_screen.paintJobBuyButton!.Interactable);
        Assert.Empty(_db.usrTable.boughtPaintJobs);
        Assert.Equal(0, robot.skinId);
        _screen.paintJobBuyButtonClick();
        // The failed order stays in the fake's list, so a working retry makes two.
        Assert.Equal(2, _purchases.orders.Count);
    }

    /// <summary>
    /// Either cause is enough alone: the first case has a price but a store that is not ready, the
    /// second a ready store that gives no price text.
    /// </summary>
    [Theory]
    [InlineData(false, "$")]
    [InlineData(true, "")]
    public void WithoutTheStoreOrItsPriceARealMoneyPaintJobHasNoPriceAndCannotBeBought(bool ready, string prefix)
    {
        _purchases.ready = ready;
        _purchases.pricePrefix = prefix;
        var robot = Own(7, 10);
        Open(robot, 10);
        Pick(2);
        Assert.Equal("", _screen.skinPriceText!.Value);
        Assert.False(_screen.paintJobBuyButton!.Interactable);
        // Calls the handler past the disabled button, so the refusal has to hold in the handler
        // too.
        _screen.paintJobBuyButtonClick();
        Assert.Empty(_purchases.orders);
    }

    /// <summary>A store that sells every product at a price named after it and completes when the test says.</summary>
    private sealed class FakeStore : IPurchaseStore
    {
        public bool ready = true;
        public string pricePrefix = "$";
        public readonly List<Purchaser.BuyOrderData> orders = new();

        public bool isReady => ready;

        /// <summary>
        /// The price text is the prefix plus the product id, such as $skin_001, so a test can tell
        /// from the label which product was asked for. An empty prefix gives an empty price.
        /// </summary>
        public Purchaser.Product? getProduct(string storeProductId) => new(storeProductId, "") { localizedPriceString = pricePrefix.Length == 0 ? "" : pricePrefix + storeProductId };

        /// <summary>
        /// Only queues the order. Nothing is granted until the test calls completePurchase, which
        /// leaves room for actions while the payment is pending.
        /// </summary>
        public void purchase(Purchaser.BuyOrderData order, string storeProductId) => orders.Add(order);
    }
}
