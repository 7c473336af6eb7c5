/*
 * Drives the blueprint offer dialog on a headless host, without the home scene. The constructor
 * builds the dialog on a bare canvas and replaces its two static lookups, the gold mode and the
 * store price. Each test then shows an offer, calls the click handlers directly and checks the
 * buttons, the texts and the choices that the callback put in _choices. The game's statics are
 * reset before and after each test, because the dialog is reached through a static instance.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Core;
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
        // Reads the field at each call, so a test can switch the mode after construction, as long
        // as it does so before showing the offer.
        SellProduceDialogControl.goldMain = () => _goldMain;
        // The price is made from the id: "bp_001" costs "$001". An id without the prefix gets
        // null, which stands for a pack the store does not know.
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

    /// <summary>
    /// The fake store does give "bp_" a price, a bare "$", so in that row it is the short id that
    /// hides the alternative and not a missing price.
    /// </summary>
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
        // Checked for a shown alternative only; slicing the empty id from its third character
        // would throw.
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
            // The second click finds the dialog closed and must not add another choice.
            click();
            Assert.False(_dialog.isActive);
            Assert.Equal([(choice, 0)], _choices);
        }
    }
}
