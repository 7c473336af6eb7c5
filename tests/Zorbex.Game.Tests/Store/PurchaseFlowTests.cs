using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Zorbex.Protocol.Backend;
using Zorbex.Services;
using Zorbex.Services.Functions;
using Card = Zorbex.Game.Store.StoreManager.StoreOfferCard;

namespace Zorbex.Game.Tests.Store;

/// <summary>
/// A purchase from the buy press to the grant, with the back end stood in by functions that record
/// each transaction once, as ours does.
/// </summary>
public sealed class PurchaseFlowTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly FakeCloudFunctions _functions;
    private readonly DesktopPurchaseStore _store = new();
    private readonly PurchaseConfirmDialog _dialog;
    private readonly UsrDbManager _db;
    private readonly Dictionary<string, (string Product, bool Completed)> _transactions = new();
    private readonly List<string> _log = [];
    private Func<string, FunctionResult?>? _completeOverride;

    public PurchaseFlowTests()
    {
        GameStatics.Reset();
        _functions = new FakeCloudFunctions(GameStatics.Services(_host))
            .On(StoreProducts.StartPurchase, p =>
            {
                var id = (_transactions.Count + 1).ToString("x32");
                _transactions[id] = ((string)p[StoreProducts.ProductIdKey]!, false);
                return ok(new Dictionary<string, object?> { [StoreProducts.TransactionIdKey] = id, [StoreProducts.ProductIdKey] = _transactions[id].Product });
            })
            .On(StoreProducts.CompletePurchase, p =>
            {
                var id = (string)p[StoreProducts.TransactionIdKey]!;
                if (_completeOverride?.Invoke(id) is { } given) return given;
                if (!_transactions.TryGetValue(id, out var t)) return FunctionResult.Fail(ErrorCodes.NotFound, "none");
                if (t.Completed) return FunctionResult.Fail(ErrorCodes.AlreadyExists, "again");
                _transactions[id] = (t.Product, true);
                var product = StoreProducts.Find(t.Product)!;
                return ok(new Dictionary<string, object?>
                {
                    [StoreProducts.TransactionIdKey] = id, [StoreProducts.ProductIdKey] = product.Id,
                    [StoreProducts.KindKey] = product.Kind, [StoreProducts.AmountKey] = (long)product.Amount,
                });
            });
        _store.functions = () => _functions;
        Purchaser.store = _store;
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        var meta = go.AddComponent<MetaDataManager>();
        meta.setDesignAssets([new RobotTable { id = 5, robotCardType = RobotCardType.ROBOT_5, displayName = "Sprinter" }], [], [], []);
        _db = go.AddComponent<UsrDbManager>();
        _db.LoadLocal();
        _dialog = new GameObject("confirm").AddComponent<PurchaseConfirmDialog>();
        _dialog.content = new GameObject("content");
        _dialog.content.SetActive(false);
        _dialog.nameText = _dialog.content.AddComponent<Zorbex.Engine.UI.Text>();
        Purchaser.OnPurchaseOperationSuccess += (p, id) => _log.Add($"success {p.id} {id} bp={RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_5)}");
        Purchaser.OnPurchaseOperationFailed += (p, id) => _log.Add($"failed {p.id} {id}");
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private static FunctionResult ok(object data) => new(ServiceStatus.Succeeded, data, null, null);

    private static Card robotPack(string sku = "bp_002", int count = 100) => new() { type = "robot_bp", price_sku = sku, robot_ids = [5], robot_bps = [count] };

    private int robotBlueprints => RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_5);

    private void settle() => Assert.True(_host.RunUntil(() => !_store.isCompleting, 60f));

    // Clicks and presses come in a frame, as in the game: what they await resumes on the game thread.
    private void inFrame(Action press)
    {
        GameThread.Post(press);
        _host.RunFrames(1);
    }

    private void buy(Card card, string source = "robotlist", int requester = 7) => inFrame(() => Purchaser.Buy(card, source, requester));

    private void confirm() => inFrame(_dialog.OnConfirmClick);

    [Fact]
    public void The_grant_comes_only_with_the_back_ends_answer_and_before_the_announcement()
    {
        buy(robotPack());
        Assert.True(_dialog.isActive);
        Assert.Equal("100 BLUEPRINTS\nSprinter", _dialog.nameText!.Value);
        Assert.Empty(_functions.Calls);

        confirm();
        // Asked, not yet answered: nothing is granted.
        Assert.Equal(0, robotBlueprints);
        Assert.Empty(_log);

        settle();
        Assert.Equal(100, robotBlueprints);
        Assert.Equal(["success bp_002 7 bp=100"], _log);
        Assert.Equal([StoreProducts.StartPurchase, StoreProducts.CompletePurchase], _functions.Calls.Select(c => c.Name));
        Assert.Equal("robot_bp", Purchaser.currentBuyOrderData!.card!.type);
    }

    [Theory]
    [InlineData(ErrorCodes.AlreadyExists)] // a replayed transaction
    [InlineData(ErrorCodes.NotFound)] // another player's, or none
    [InlineData("deadline-exceeded")] // no answer in time
    public void A_purchase_the_back_end_does_not_record_grants_nothing(string code)
    {
        _completeOverride = _ => FunctionResult.Fail(code, "refused");

        buy(robotPack());
        confirm();
        settle();

        Assert.Equal(0, robotBlueprints);
        Assert.Equal(["failed bp_002 7"], _log);
    }

    [Fact]
    public void An_answer_for_another_transaction_grants_nothing()
    {
        _completeOverride = _ => ok(new Dictionary<string, object?>
        {
            [StoreProducts.TransactionIdKey] = "ffffffffffffffffffffffffffffffff", [StoreProducts.ProductIdKey] = "bp_002",
            [StoreProducts.KindKey] = StoreProducts.Blueprints, [StoreProducts.AmountKey] = 100L,
        });

        buy(robotPack());
        confirm();
        settle();

        Assert.Equal(0, robotBlueprints);
        Assert.Equal(["failed bp_002 7"], _log);
    }

    [Fact]
    public void A_double_click_on_buy_and_on_confirm_buys_once()
    {
        // Two presses of a buy button, then two of CONFIRM, then a buy press while the back end answers.
        inFrame(() =>
        {
            Purchaser.Buy(robotPack(), "robotlist", 7);
            Purchaser.Buy(robotPack(), "robotlist", 7);
        });
        inFrame(() =>
        {
            _dialog.OnConfirmClick();
            _dialog.OnConfirmClick();
            Purchaser.Buy(robotPack(), "robotlist", 8);
        });
        settle();
        confirm();
        settle();

        Assert.Equal(1, _functions.Calls.Count(c => c.Name == StoreProducts.StartPurchase));
        Assert.Equal(100, robotBlueprints);
        Assert.False(_dialog.isActive);
        Assert.Equal(["failed bp_002 7", "failed bp_002 8", "success bp_002 7 bp=100"], _log);
    }

    [Fact]
    public void Cancel_asks_nothing_of_the_back_end()
    {
        buy(robotPack());
        inFrame(_dialog.OnCancelClick);
        confirm();
        settle();

        Assert.Empty(_functions.Calls);
        Assert.Equal(0, robotBlueprints);
        Assert.Equal(["failed bp_002 7"], _log);
    }

    [Fact]
    public void The_same_transaction_reported_twice_grants_once()
    {
        var order = new Purchaser.BuyOrderData("bp_002", 0, 3, robotPack(), "robotlist");
        var product = new Purchaser.Product("bp_002", "t-1") { grantedKind = StoreProducts.Blueprints, grantedAmount = 100 };

        Purchaser.completePurchase(order, product);
        Purchaser.completePurchase(order, product);

        Assert.Equal(100, robotBlueprints);
        Assert.Single(_log);
    }

    // What the card claims against what the back end recorded for the product.
    [Theory]
    [InlineData("robot_bp", "bp_001", 100000, 50, 0)] // the product's count, not the card's
    [InlineData("robot_bp", "gold_001", 100, 0, 0)] // a gold product does not sell blueprints
    [InlineData("bonus_gold_pack", "gold_002", 999999, 0, 750)]
    [InlineData("bonus_gold_pack", "bp_005", 15000, 0, 0)]
    public void The_back_ends_record_of_the_product_decides_what_is_granted(string type, string sku, int claimed, int blueprints, int gold)
    {
        var goldBefore = _db.getAvailableGold();
        var card = type == "robot_bp" ? robotPack(sku, claimed) : new Card { type = type, price_sku = sku, original_count = claimed };

        buy(card, "store");
        confirm();
        settle();

        Assert.Equal(blueprints, robotBlueprints);
        Assert.Equal(gold, _db.getAvailableGold() - goldBefore);
    }

    [Fact]
    public void Power_up_blueprints_and_a_paint_job_go_where_the_card_says()
    {
        _db.usrTable.robots.Add(new UsrRobotTable(1, 5, 0));
        _db.usrTable.robots.Add(new UsrRobotTable(2, 5, 0));
        _db.usrTable.currentRobotId = 1;

        buy(new Card { type = "powerup_bp", price_sku = "bp_003", robot_ids = [(int)PowerUpCardType.TELEPORT], robot_bps = [300] }, "poweruplist");
        confirm();
        settle();
        buy(new Card { type = "skin_single", price_sku = "skin_002", robot_ids = [2], skin_ids = [1] }, requester: -1);
        Assert.Equal("PAINT JOB\nSprinter", _dialog.nameText!.Value);
        confirm();
        settle();

        Assert.Equal(300, ChestManager.getCollectePowerUpFootPrints(PowerUpCardType.TELEPORT));
        var paint = Assert.Single(_db.usrTable.boughtPaintJobs);
        Assert.Equal((2, 1), (paint.rId, paint.sId));
    }

    [Fact]
    public void Without_the_back_end_nothing_can_be_bought()
    {
        _store.functions = () => null;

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
        Assert.Null(Purchaser.GetProduct("gold_999"));
    }
}
