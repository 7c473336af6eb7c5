using Zorbex.Game.Store;

namespace Zorbex.Journey;

/// <summary>
/// A player at home opens the store from the header's gold counter, looks at the CHEST tab and what a
/// chest pack holds, then buys a chest paid with gold from the offers: the gold falls by its price and
/// the record holds one chest row more. Back home, the chest screen opens the only chest held by itself.
/// </summary>
public static class BuyChestScript
{
    public const string Name = "buy-chest";

    public const string Tabs = "StorePanel/Content/Tabs";

    /// <summary>The gold price of the chest the player buys.</summary>
    public const int Price = 60;

    public static void Run(Journey j)
    {
        j.Until("home with the store's way in", () => Journey.InScene("HomeScene") && Journey.Shown("UpPanel/Counters/Gold/Open") && Journey.TutorialStep >= 22);
        FirstChestScript.clearChestScreen(j);
        j.Until("the hangar", () => Journey.Shown(FirstChestScript.Widget));
        offers(j);

        j.Tap("the header's gold counter", "UpPanel/Counters/Gold/Open");
        j.Until("the store on its GOLD tab", () => StorePanelControl.instance is { isOpen: true, storeList.Count: > 0 } s && s.activeToggleTabs[s.actTabInx].type == StoreTabType.GOLD);

        j.Tap("the store's CHEST tab", Tabs + "/CHESTTab");
        j.Until("the chest packs in view", () => StorePanelControl.instance is { } s && s.activeToggleTabs[s.actTabInx].type == StoreTabType.CHEST, 10);
        var packs = StorePanelControl.instance!.getStoreContentByType(StoreTabType.CHEST)!.content!.GetComponentsInChildren<StoreStandartButtonControl>()
            .Where(b => b.card.type == "bonus_chest_pack").ToArray();
        j.Equal(3, packs.Length, "chest packs on the CHEST tab");
        j.Tap("a chest pack's content", packs[1].infoButton!.GameObject, "ChestTab/Product/Info");
        j.Until("the chest content dialog", () => Journey.Shown("StorePanel/Content/ChestContent"));
        j.Host.Say($"five platinum chests hold {StorePanelControl.instance.goldCount!.Value} gold and {StorePanelControl.instance.robotCount!.Value} robot blueprints");
        j.Tap("the chest content dialog's CANCEL", "ChestContent/Window/Buttons/Cancel");

        j.Tap("the store's OFFER tab", Tabs + "/OFFERTab");
        j.Until("the offers in view", () => StorePanelControl.instance is { } s && s.activeToggleTabs[s.actTabInx].type == StoreTabType.OFFER, 10);
        var chest = StorePanelControl.instance.getStoreContentByType(StoreTabType.OFFER)!.content!.GetComponentsInChildren<StoreStandartButtonControl>()
            .First(b => b.card.type == "bonus_chest_pack" && !b.isRealMoney);
        var gold = Journey.Db.getAvailableGoldSecure();
        var rows = Journey.Db.usrTable.earnedChests.Count;
        j.Check(gold >= chest.card.price_gold, $"{gold} gold pays for the chest's {chest.card.price_gold}");
        j.Tap("the gold chest", chest.GameObject, "OfferTab/Product");
        j.Until("the question", () => Journey.Shown("MessageDialog/Content/Window/Buttons/Offer"));
        j.Tap("the question's price", "MessageDialog/Content/Window/Buttons/Offer");
        j.Until("the chest bought", () => Journey.Db.usrTable.earnedChests.Count == rows + 1, 10);
        j.Equal(gold - chest.card.price_gold, Journey.Db.getAvailableGoldSecure(), "gold after the chest");
        j.Check(chest.soldObj!.ActiveSelf, "the bought offer is shown sold");
        j.Host.Say($"bought a chest for {chest.card.price_gold} gold: {Journey.Db.getAvailableGoldSecure()} gold and {Journey.Db.usrTable.earnedChests.Count} chest rows");

        j.Tap("the store's CLOSE", "StorePanel/Content/Close");
        // An only chest held opens on the chest screen by itself once the hangar shows.
        j.Until("home after the store", () => StorePanelControl.instance is { isOpen: false } && FirstChestScript.HangarOrChestScreen());
    }

    // The offers the back end serves a player once they qualify (ten matches, two days); a new player
    // has none yet, so the journey gives its player the document the back end would.
    private static void offers(Journey j)
    {
        if (StoreManager.offerCardsContainer.offerCards.Any(c => c is { type: "bonus_chest_pack", price_gold: > 0 } && c.price_sku.Length <= 3))
        {
            j.Host.Say("the back end's offers sell a chest for gold");
            return;
        }
        StoreManager.offerCardsContainer = new StoreManager.StoreData
        {
            ocid = "journey",
            offerCards =
            [
                new() { shape = "r", type = "bonus_chest_pack", original_count = 1, price_gold = Price, token = "c-journey" },
                new() { shape = "s", type = "bonus_silver_pack", original_count = 100000, price_gold = 90 },
            ],
        };
        j.Host.Say("the offers: a platinum chest for " + Price + " gold");
    }
}
