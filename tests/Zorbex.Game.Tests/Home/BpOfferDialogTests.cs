using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.BpOfferDialog;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>The blueprint offer dialog as the home builds it, and buying its blueprints for gold.</summary>
public sealed class BpOfferDialogTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly SellProduceDialogControl _dialog;
    private readonly List<(int choice, int count)> _choices = new();
    private bool _goldMain;

    public BpOfferDialogTests()
    {
        GameStatics.Reset();
        new GameObject("GLUtils").AddComponent<GLUtils>();
        _dialog = BpOfferDialogBuilder.add(UiNode.Canvas("HomeCanvas"));
        SellProduceDialogControl.goldMain = () => _goldMain;
        SellProduceDialogControl.priceOf = sku => sku.StartsWith("bp_", StringComparison.Ordinal) ? "$" + sku[3..] : null;
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private void Show(string sku, int count, string altSku, int altCount) =>
        _dialog.show("need more", sku, count, altSku, altCount, (c, n) => _choices.Add((c, n)));

    [Fact]
    public void InGoldMainModeOnlyTheGoldOfferShowsItsPriceAndPassesItsCount()
    {
        _goldMain = true;
        Show("bp_001", 50, "bp_002", 120);
        Assert.Same(_dialog, SellProduceDialogControl.instance);
        Assert.True(_dialog.isActive);
        Assert.Equal((false, false, true), (_dialog.buyButton!.ActiveSelf, _dialog.altBuyButton!.ActiveSelf, _dialog.buyGoldButton!.ActiveSelf));
        Assert.Equal(("1400", "50"), (_dialog.goldPriceText!.Value, _dialog.goldBpCountText!.Value));
        Assert.Equal("need more", _dialog.msgText!.Value);
        _dialog.OnBuyGoldButtonClick();
        Assert.False(_dialog.isActive);
        Assert.Equal([(SellProduceDialogControl.GOLD, 50)], _choices);
    }

    [Theory]
    // alternative id → alternative shown
    [InlineData("bp_002", true)]
    [InlineData("bp_", false)]
    [InlineData("", false)]
    [InlineData("bp_unknown_to_the_store", true)]
    public void OutsideGoldMainThePacksShowTheirStorePricesAndAShortAlternativeIdHidesIt(string altSku, bool altShown)
    {
        Show("bp_001", 50, altSku, 120);
        Assert.False(_dialog.buyGoldButton!.ActiveSelf);
        Assert.True(_dialog.buyButton!.ActiveSelf);
        Assert.Equal(("50", "$001"), (_dialog.bpCountText!.Value, _dialog.priceText!.Value));
        Assert.Equal(altShown, _dialog.altBuyButton!.ActiveSelf);
        if (altShown) Assert.Equal(("120", "$" + altSku[3..]), (_dialog.altBpCountText!.Value, _dialog.altPriceText!.Value));
    }

    [Fact]
    public void APackTheStoreDoesNotKnowHasNoButton()
    {
        Show("pack_gone", 50, "bp_002", 120);
        Assert.False(_dialog.buyButton!.ActiveSelf);
        Assert.True(_dialog.altBuyButton!.ActiveSelf);
    }

    [Fact]
    public void EachButtonClosesAndPassesItsChoiceAndADoubleClickChoosesOnce()
    {
        var buttons = new (Action click, int choice)[]
        {
            (_dialog.OnCloseButtonClick, 0), (_dialog.OnProduceButtonClick, 1), (_dialog.OnBuyButtonClick, 2), (_dialog.OnAlt_BuyButtonClick, 3),
        };
        foreach (var (click, choice) in buttons)
        {
            _choices.Clear();
            Show("bp_001", 50, "bp_002", 120);
            click();
            click();
            Assert.False(_dialog.isActive);
            Assert.Equal([(choice, 0)], _choices);
        }
    }

    [Fact]
    public void GoldBlueprintsAreAddedAtTheDialogsPriceAndAShortBalanceIsRefused()
    {
        var meta = GameStatics.NewMeta();
        meta.robotMaxBpCountCoef = 1f;
        var db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        BpOfferPurchase.robotLookup = id => id == 5 ? new RobotTable { id = 5, robotCardType = RobotCardType.ROBOT_5 } : null;
        db.usrTable.earnedGold = 2000;
        Assert.Equal(BpOfferPurchase.GoldResult.Refused, BpOfferPurchase.buyWithGold(db, BpOfferItem.robot(5), 50, "robotlist"));
        db.usrTable.usrChestTable = new UsrChestTable();
        _goldMain = true;
        var before = RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_5);

        // The caller's handler, as the robot list wires it: a gold choice buys the passed count.
        var results = new List<BpOfferPurchase.GoldResult>();
        _dialog.show("need more", "bp_001", 50, "", 0, (c, n) =>
        {
            if (c == SellProduceDialogControl.GOLD) results.Add(BpOfferPurchase.buyWithGold(db, BpOfferItem.robot(5), n, "robotlist"));
        });
        _dialog.OnBuyGoldButtonClick();
        _dialog.OnBuyGoldButtonClick();

        Assert.Equal([BpOfferPurchase.GoldResult.Bought], results);
        Assert.Equal(600, db.getAvailableGold());
        Assert.Equal(before + 50, RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_5));
        // 600 gold left does not cover another 50 (1400): nothing is spent or granted.
        Assert.Equal(BpOfferPurchase.GoldResult.NotEnoughGold, BpOfferPurchase.buyWithGold(db, BpOfferItem.robot(5), 50, "robotlist"));
        Assert.Equal(600, db.getAvailableGold());
        Assert.Equal(before + 50, RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_5));
        Assert.Equal(BpOfferPurchase.GoldResult.Refused, BpOfferPurchase.buyWithGold(db, BpOfferItem.robot(99), 10, "robotlist"));
        Assert.Equal(BpOfferPurchase.GoldResult.Refused, BpOfferPurchase.buyWithGold(db, BpOfferItem.robot(5), 0, "robotlist"));
    }

    [Fact]
    public void BoosterBlueprintsForGoldGoToTheBoostersCard()
    {
        var db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        db.usrTable.earnedGold = 100;
        db.usrTable.usrChestTable = new UsrChestTable();
        var type = Enum.GetValues<EquipCardType>()[0];
        var before = ChestManager.getCollectedEquipFootPrints(type);
        Assert.Equal(BpOfferPurchase.GoldResult.Bought, BpOfferPurchase.buyWithGold(db, BpOfferItem.booster(type), 2, "poweruplist"));
        Assert.Equal(30, db.getAvailableGold());
        Assert.Equal(before + 2, ChestManager.getCollectedEquipFootPrints(type));
    }
}
