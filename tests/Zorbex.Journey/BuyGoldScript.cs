using Zorbex.Game.Store;

namespace Zorbex.Journey;

/// <summary>
/// A player past the tutorial, at home: opens the store from the header's gold counter, buys the first
/// gold pack on the test payment provider's sheet, and sees the balance rise by the pack once.
/// </summary>
public static class BuyGoldScript
{
    public const string Name = "buy-gold";

    /// <summary>The stage at which the provider's sheet shows over the store; the window's picture of it is the sheet.</summary>
    public const string SheetStage = "the test provider's sheet over the store";

    /// <summary>Starts the line that tells the balance before and after, and the transaction.</summary>
    public const string BoughtLine = "JOURNEY-BOUGHT ";

    public const string Pay = "PurchaseConfirmDialog/Content/Window/Buttons/Pay";

    public static void Run(Journey j)
    {
        // The payment goes over the network: frames as long as the wall clock's.
        j.Host.RealTime = true;
        j.Until("home, past the tutorial", () => Journey.InScene("HomeScene") && Journey.TutorialStep >= 22 && Journey.Shown("HomeCanvas/Battle"));
        FirstChestScript.clearChestScreen(j);
        var before = Journey.Db.getAvailableGoldSecure();

        j.Tap("the header's gold counter", "UpPanel/Counters/Gold/Open");
        j.Until("the store on its GOLD tab", () => StorePanelControl.instance is { isOpen: true, storeList.Count: > 0 } s && s.activeToggleTabs[s.actTabInx].type == StoreTabType.GOLD);
        var button = StorePanelControl.instance!.getStoreContentByType(StoreTabType.GOLD)!.content!.GetComponentsInChildren<StoreStandartButtonControl>()
            .First(b => b.card.type == "bonus_gold_pack" && b.isRealMoney);
        var pack = button.card;
        j.Tap($"the gold pack {pack.price_sku}", button.GameObject, "GoldTab/Squares/UpRow/Square");
        j.Until(SheetStage, () => Journey.Shown(Pay), 60);
        var sheet = PurchaseConfirmDialog.instance!;
        j.Check(sheet.nameText!.Value.Contains("GOLD", StringComparison.Ordinal) && sheet.priceText!.Value.StartsWith('$'),
            $"the sheet names the pack and its price: \"{sheet.nameText.Value}\", \"{sheet.priceText!.Value}\"");
        j.Tap("PAY on the sheet", Pay);
        var amount = pack.original_count + pack.bonus_count;
        j.Until("the balance rises by the pack", () => Journey.Db.getAvailableGoldSecure() > before, 180);
        j.Equal(before + amount, Journey.Db.getAvailableGoldSecure(), "the balance after the purchase");
        j.Until("the sheet closes", () => !sheet.isActive, 30);
        // A while longer: the grant does not come a second time.
        j.RunUntil(() => false, 3);
        j.Equal(before + amount, Journey.Db.getAvailableGoldSecure(), "the balance a while after the purchase");
        var transaction = Journey.Db.usrTable.appliedPurchaseIds.LastOrDefault() ?? "";
        j.Host.Say($"{BoughtLine}{{\"before\":{before},\"after\":{Journey.Db.getAvailableGoldSecure()},\"transaction\":\"{transaction}\"}}");
        // The store closes by itself on a completed purchase.
        j.Until("home after the purchase", () => StorePanelControl.instance is { isOpen: false } && Journey.Shown("HomeCanvas/Battle"), 30);
    }
}
