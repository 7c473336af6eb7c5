using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.BpOfferDialog;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.Equipment;

/// <summary>
/// How the booster and power-up rows get the blueprints a level still lacks: the blueprint offer
/// dialog, blueprint production, or gold. A scene without the offer dialog offers the gold choice in
/// the shared dialog.
/// </summary>
public static class MissingBlueprints
{
    public const int CLOSE = 0, PRODUCE = 1, PACK = 2, ALT_PACK = 3, GOLD = 4;

    /// <summary>Opens blueprint production on a tab, in place of the booster and power-up screens (it returns to the hangar).</summary>
    public static Action<BpProductType>? openProduction = tab =>
    {
        if (BpProductionPanelControl.instance is not { } panel) return;
        MainMenuManager.instance?.closeLoadoutScreens();
        BpProductionPanelControl.productTypeForList = tab;
        panel.show();
    };

    public static void produce(BpProductType tab)
    {
        if (openProduction is { } open) open(tab);
        else CsDebug.Log("[ZORBEX] MissingBlueprints-> no blueprint production in this scene");
    }

    /// <summary>Offers the missing blueprints; the handler gets the dialog's choice and count.</summary>
    public static void offer(string text, string sku, int bpCount, string altSku, int altBpCount, Action<int, int> handler)
    {
        if (SellProduceDialogControl.instance is { } dialog)
        {
            dialog.show(text, sku, bpCount, altSku, altBpCount, handler);
            return;
        }
        if (MetaDataManager.instance?.isgoldmain != false && MessageDialog.instance is { } shared)
        {
            shared.offer(text, GLUtils.getGoldPriceOfBp(bpCount), ok => handler(ok ? GOLD : CLOSE, ok ? bpCount : 0));
            return;
        }
        handler(PRODUCE, 0);
    }

    /// <summary>
    /// Buys <paramref name="count"/> blueprints for gold after the player confirms. The balance is read
    /// again when the answer comes, and one confirmation pays once however often it is answered.
    /// Too little gold opens the store's gold tab and spends nothing.
    /// </summary>
    public static void buyWithGold(int count, string itemName, Action<int> grant, Action after)
    {
        if (UsrDbManager.instance is not { } db || count <= 0) return;
        var price = GLUtils.getGoldPriceOfBp(count);
        if (db.getAvailableGoldSecure() < price)
        {
            openStore(StoreTabType.GOLD);
            return;
        }
        var answered = false;
        void confirmed(bool ok)
        {
            if (!ok || answered) return;
            answered = true;
            if (UsrDbManager.instance is not { } now) return;
            if (now.getAvailableGoldSecure() < price)
            {
                openStore(StoreTabType.GOLD);
                return;
            }
            grant(count);
            now.spendGold(price, itemName);
            now.Save();
            after();
        }
        if (MessageDialog.instance is { } dialog) dialog.show(MultiLangManager.getMultiStr("storeBuyQuestion"), MessageDialog.Type.DIALOG, confirmed);
    }

    /// <summary>The store on a tab, in place of these screens (closing it returns to the hangar).</summary>
    public static void openStore(StoreTabType tab)
    {
        if (StorePanelControl.instance is null) return;
        MainMenuManager.instance?.closeLoadoutScreens();
        StorePanelControl.show(tab);
    }

    /// <summary>The current offer document's campaign id, empty without one.</summary>
    public static string ocid => StoreManager.offerCardsContainer?.ocid ?? "";
}
