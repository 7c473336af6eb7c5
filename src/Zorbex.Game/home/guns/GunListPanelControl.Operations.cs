/*
 * Runs the gun list's action buttons against the gun, owned gun, robot and slot currently selected
 * on the panel. Each handler first checks that state and returns without effect when a part is
 * missing, then asks through the shared dialog where a confirmation is needed. The confirmed
 * answer changes the player record, saves it, and only then leaves for the robot list or redraws.
 * Buying and building from blueprints meet in fitNewGun, while a shortage of blueprints leads
 * through the offer dialog to bpChoice, which picks production, a pack purchase or gold.
 */
using System.Globalization;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.BpOfferDialog;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Home.Tutorial;
using Zorbex.Game.Home.Upgrades;
using Zorbex.Game.Store;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Home.Guns;

// The action buttons: buy, build from blueprints, sell, fit, take out and upgrade. Every question is
// answered once, however often its OK is pressed, and every spend checks the balance again when the
// answer comes, since the balance may have moved while the question was open.
public sealed partial class GunListPanelControl
{
    /// <summary>The store tabs the shortfalls open.</summary>
    public const int GoldTab = 2, SilverTab = 4;

    /// <summary>A dialog's answer that acts on the first OK only.</summary>
    private static Action<bool> once(Action<bool> answer)
    {
        // The flag belongs to this one wrapped answer, so each question starts unanswered. A
        // cancel uses it up just as an OK does: after a false, a later true is ignored.
        var answered = false;
        return ok =>
        {
            if (answered) return;
            answered = true;
            answer(ok);
        };
    }

    /// <summary>
    /// Without a message dialog the question is dropped and the answer never runs, so nothing is
    /// bought or sold unconfirmed.
    /// </summary>
    private static void ask(string key, MessageDialog.Type type, Action<bool> answer)
    {
        if (MessageDialog.instance is { } dialog) dialog.show(MultiLangManager.getMultiStr(key), type, once(answer));
    }

    // ---- Sell price -----------------------------------------------------------------------------

    /// <summary>A quarter of the price for a gun bought on its own, a hundredth (at least 10) for one that came with a robot; gold at most 1000.</summary>
    public static int sellBase(GunTable design, UsrGunTable owned, PriceType type)
    {
        // Integer division drops the remainder: a price of 999 gives 249 for a gun bought on its
        // own, and 9, raised to 10, for the other kind.
        var value = owned.ib ? design.price / 4 : Math.Max(design.price / 100, 10);
        // Only gold is capped: a gold gun priced 5000 gives 1250 and is cut to 1000, while the
        // same figure in credits stays 1250.
        return type == PriceType.GOLD && value > 1000 ? 1000 : value;
    }

    /// <summary>
    /// The bonus value is the whole multiplier, not an addition: 250 with a value of 1.5 gives 375.
    /// It is applied after the cap in sellBase, so a gold sale under a bonus can pay more than
    /// 1000.
    /// </summary>
    public static int sellValue(int sellBase, UsrGiftTable? bonus) => bonus is null ? sellBase : (int)MathF.Floor(sellBase * bonus.value);

    /// <summary>The sell value of the selected owned gun; a given text shows it (over the plain price while a sell bonus runs).</summary>
    public int getSellPrice(Text? text, PriceType type)
    {
        // Store guns have no owned row, so they are worth 0 here and the text is left as it was.
        if (gun is not { } design || usrGun is not { } owned) return 0;
        var basePrice = sellBase(design, owned, type);
        var bonus = db?.GetActiveGiftByType(UsrGiftTable.GiftType.SELL_BONUS);
        var value = sellValue(basePrice, bonus);
        if (text)
        {
            // Inactive children are searched too, because a call without a bonus switches this
            // image off and a later one with a bonus must find it again.
            var under = text!.GameObject.GetComponentsInChildren<Image>(true).FirstOrDefault();
            if (bonus is not null)
            {
                text.Value = GLUtils.getKString(value) + "\n<color=#AAAAAA><size=10>" + GLUtils.getKString(basePrice) + "</size></color>";
                under?.GameObject.SetActive(true);
            }
            else
            {
                text.Value = GLUtils.getKString(basePrice);
                under?.GameObject.SetActive(false);
            }
        }
        return value;
    }

    // ---- Sell -----------------------------------------------------------------------------------

    public void sellButtonClick()
    {
        if (db is not { } d || usrGun is not { } owned || gun is not { } design || listType != ListType.INVENTORY) return;
        // A gun with a timed job is not for sale; the player gets a message and the gun's upgrade
        // panel instead.
        if (d.getTimedJobForGun(owned.i) is not null)
        {
            ask("CANTSELLUPGRADINGGUNTEXT", MessageDialog.Type.MESSAGE, _ => { });
            openUpgradePanel(owned.i);
            return;
        }
        // Worked out before the question and kept for the payment, so a sell bonus that starts or
        // ends while the dialog is open does not change the amount paid.
        var value = getSellPrice(null, design.priceType);
        ask("SELLGUNDIALOGTEXT", MessageDialog.Type.DIALOG, ok =>
        {
            // Sold once: a gun already gone, or put under upgrade meanwhile, is not paid again.
            if (!ok || d.getGunById(owned.i) is null || d.getTimedJobForGun(owned.i) is not null) return;
            // An id of -1 means the slot on show holds no gun. It is reset here because the fitted
            // gun itself may be the one sold, and showList runs afterwards.
            if (selectedId == owned.i) selectedId = -1;
            d.deleteUsrGunById(owned.i);
            d.usrTable.backupCounter++;
            LogEventHelper.LogEvent("GunSell", new Dictionary<string, object> { ["GunId"] = design.id });
            if (design.priceType == PriceType.GOLD) d.setEarnedGold(value, "gunsell");
            else d.setEarnedCredit(value, "gunsell");
            // Removal and payment both come before this single save, so the stored record holds
            // the two together.
            d.Save();
            showList();
        });
    }

    // ---- Buy ------------------------------------------------------------------------------------

    /// <summary>Whether the secure balance covers the gun's price.</summary>
    public static bool canAfford(UsrDbManager d, GunTable g) => g.priceType == PriceType.GOLD
        ? d.getAvailableGoldSecure() >= g.price
        : d.getAvailableCreditSecure() >= g.price;

    private static void openStoreFor(PriceType type) => StorePanelControl.show(type == PriceType.GOLD ? GoldTab : SilverTab);

    /// <summary>Whether the store gun may go into the slot on show: its class, the humanoid rule and the player's level.</summary>
    private bool fitsSlot(GunTable g) =>
        g.gunType == selectedSlotGunType && passesHumanoidFilter(g, isHumanoidSlot) && (db?.usrTable.level ?? 0) >= g.level;

    /// <summary>
    /// Handles only store guns sold for currency; those with blueprints go through BpButtonClick.
    /// The class, humanoid and level rules are checked again here, whatever the buttons show.
    /// </summary>
    public void buyButtonClick()
    {
        if (db is not { } d || gun is not { } g || usrRobot is not { } robot || listType != ListType.STORE || g.hasBluePrints || !fitsSlot(g)) return;
        // A negative price would pass canAfford on any balance of zero or more. A price of 0 goes
        // through.
        if (g.price < 0) return;
        if (!canAfford(d, g))
        {
            openStoreFor(g.priceType);
            return;
        }
        // Copied now, so that the gun lands in the slot the question was asked for even if another
        // is selected before the answer.
        var slot = selectedSlotIndex;
        ask("BUYGUNDIALOGTEXT", MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok) return;
            if (!canAfford(d, g))
            {
                openStoreFor(g.priceType);
                return;
            }
            // The robot must still be owned, and this is checked before any currency is spent.
            if (d.getUsrRobotTableById(robot.id) is null) return;
            if (g.priceType == PriceType.GOLD) d.spendGold(g.price, "gun_" + g.id.ToString(CultureInfo.InvariantCulture));
            else d.spendCredit(g.price, "gun_" + g.id.ToString(CultureInfo.InvariantCulture));
            fitNewGun(d, g, robot, slot);
            d.addTaskValue(TaskType.BUY_X_GUN, 1, -2);
            d.Save();
            mainMenuManager?.RedirectToRobotListFromGunList();
            LogEventHelper.LogEvent("GunBuy", new Dictionary<string, object> { ["GunId"] = g.id, ["RobotId"] = robot.robotId });
        });
    }

    /// <summary>
    /// A new gun straight into the slot, the gun that was there taken out. Its id is one past the
    /// highest in use, so a record whose counter lags its guns still gets a fresh one.
    /// </summary>
    public static UsrGunTable fitNewGun(UsrDbManager d, GunTable g, UsrRobotTable robot, int slot)
    {
        var usr = d.usrTable;
        // The slot is emptied before the new row claims it; otherwise two guns would name the same
        // robot and slot. Payment and saving are left to the caller.
        d.setUnMounthGun(robot.id, slot);
        // With a counter of 7 and a highest gun id of 9 the new id is 10; with a counter of 0 and
        // no guns it is 1. The count test is needed because Max throws on an empty list.
        var id = Math.Max(usr.lastGunTableId, usr.guns.Count == 0 ? 0 : usr.guns.Max(x => x.i)) + 1;
        usr.lastGunTableId = id;
        var row = new UsrGunTable(id, g.id, robot.id, slot, 0, true);
        usr.guns.Add(row);
        usr.backupCounter++;
        d.AddToBuyedGuns(g.id);
        return row;
    }

    // ---- Fit and take out -----------------------------------------------------------------------

    public void selectButtonClick()
    {
        if (db is not { } d || usrGun is not { } owned || gun is not { } design || usrRobot is not { } robot) return;
        // A negative rI marks a gun that is on no robot. One already fitted, here or on another
        // robot, is refused, so it must be taken out first.
        if (listType != ListType.INVENTORY || owned.i == selectedId || design.gunType != selectedSlotGunType || owned.rI >= 0) return;
        // This overload goes by the owned gun's id, unlike the one taking robot and slot. The old
        // gun leaves before the new one is fitted.
        if (selectedId >= 0) d.setUnMounthGun(selectedId);
        d.mounthGun(owned.i, robot.id, selectedSlotIndex);
        d.Save();
        mainMenuManager?.RedirectToRobotListFromGunList();
    }

    public void removeButtonClick()
    {
        if (db is not { } d || usrGun is not { } owned || owned.rI < 0) return;
        // Uses the robot and slot stored on the gun itself, not the slot on show, so a gun fitted
        // elsewhere is taken out from there.
        d.setUnMounthGun(owned.rI, owned.mI);
        d.Save();
        if (selectedId == owned.i) selectedId = -1;
        showList();
    }

    // ---- Upgrade --------------------------------------------------------------------------------

    public void upgradeButtonClick()
    {
        if (db is not { } d || usrGun is not { } owned) return;
        TutorialMenuControl.finishAt(7);
        openUpgradePanel(owned.i);
    }

    private static void openUpgradePanel(int usrGunId) => UpgradeGunPanelControl.open(usrGunId);

    // ---- Blueprints -----------------------------------------------------------------------------

    /// <summary>Blueprint production, on its gun tab.</summary>
    private static void openGunProduction()
    {
        // The tab is static and set ahead of show. Without a panel the tab still changes, but
        // nothing opens.
        BpProductionPanelControl.productTypeForList = BpProductType.GUN;
        BpProductionPanelControl.instance?.show();
    }

    /// <summary>
    /// Enough blueprints build the gun at once, with no question. None at all gives only a message.
    /// A partial count leads to the offer dialog, or to a plain question about production when no
    /// offer can be made.
    /// </summary>
    public void BpButtonClick()
    {
        if (db is not { } d || gun is not { } g || usrRobot is not { } robot || listType != ListType.STORE || !g.hasBluePrints || !fitsSlot(g)) return;
        var card = g.gunCardType;
        var held = GunCardsManager.getConsumedFootPrintCount(card);
        var needed = GunCardsManager.getMaxBpPrintCountForBuy(card);
        // Both are running totals that include copies already built, so they compare directly
        // without the subtraction blueprintProgress makes for display.
        if (held >= needed)
        {
            buildFromBlueprints(d, g, robot, selectedSlotIndex, held);
            return;
        }
        if (held <= 0)
        {
            ask("EMPTYBPDESC", MessageDialog.Type.MESSAGE, _ => { });
            return;
        }
        // The offer can end in a real-money purchase, so it needs an initialised Purchaser as well
        // as a pack for this gun and the dialog itself. If any is missing, control falls to the
        // question below.
        if (meta is { } m && m.offerBpSkuForGun(g.id, out var sku, out var bpCount, out var altSku, out var altCount) && Purchaser.IsInitialized() && SellProduceDialogControl.instance is { } offer)
        {
            logStoreAction(g, "view", bpCount, true);
            if (altSku.Length > 3) logStoreAction(g, "view", altCount, true);
            var message = MultiLangManager.getMultiStr("NOTENOUGHBPDESC").Replace("{0}", MultiLangManager.getMultiStr("GUN"), StringComparison.Ordinal);
            // The offer travels with this dialog's handler, so a later request cannot change it.
            offer.show(message, sku, bpCount, altSku, altCount, onceChoice((choice, count) => bpChoice(g, choice, count, sku, bpCount, altSku, altCount)));
            return;
        }
        ask("NOTENOUGHBPFORGUN", MessageDialog.Type.DIALOG, ok =>
        {
            if (ok) openGunProduction();
        });
    }

    /// <summary>
    /// The two-value counterpart of once. The first choice counts whatever it is, so closing the
    /// dialog also uses up the handler.
    /// </summary>
    private static Action<int, int> onceChoice(Action<int, int> handler)
    {
        var answered = false;
        return (choice, count) =>
        {
            if (answered) return;
            answered = true;
            handler(choice, count);
        };
    }

    /// <summary>
    /// Relies on the caller having checked that held covers the need. No blueprints are deducted
    /// here: raising the claim count moves the base that blueprintProgress subtracts, which starts
    /// the next copy's progress.
    /// </summary>
    private void buildFromBlueprints(UsrDbManager d, GunTable g, UsrRobotTable robot, int slot, int held)
    {
        fitNewGun(d, g, robot, slot);
        GunCardsManager.incBpClainCount(g.gunCardType);
        d.addTaskValue(TaskType.BUY_X_GUN, 1, -2);
        d.Save();
        mainMenuManager?.RedirectToRobotListFromGunList();
        LogEventHelper.LogEvent("GunBuy", new Dictionary<string, object> { ["GunId"] = g.id, ["RobotId"] = robot.robotId });
        LogEventHelper.LogEvent(UsrDbManager.spendEventName, new Dictionary<string, object>
        {
            [UsrDbManager.paramItemName] = "gun",
            [UsrDbManager.paramCurrencyName] = "bp",
            [UsrDbManager.paramValue] = held,
        });
    }

    /// <summary>
    /// The choices match the constants in MissingBlueprints, and 0 or any unlisted number does
    /// nothing. Only the gold choice uses the dialog's count; the packs use the counts the offer
    /// was made with.
    /// </summary>
    public void bpChoice(GunTable g, int choice, int count, string sku, int bpCount, string altSku, int altCount)
    {
        switch (choice)
        {
            case 1:
                openGunProduction();
                break;
            case 2:
                logStoreAction(g, "begin_checkout", bpCount, false);
                buyBpPack(sku, g.id, bpCount);
                break;
            case 3:
                logStoreAction(g, "begin_checkout", altCount, false);
                buyBpPack(altSku, g.id, altCount);
                break;
            case 4:
                buyBlueprintsForGold(g, count);
                break;
        }
    }

    /// <summary>The real-money purchase of a pack of one gun's blueprints; the store grants them when it completes.</summary>
    public static void buyBpPack(string sku, int gunId, int bpCount) =>
        Purchaser.Buy(new StoreManager.StoreOfferCard { type = "gun_bp", price_sku = sku, gun_ids = [gunId], gun_bps = [bpCount] }, "gunlist", -1);

    private void buyBlueprintsForGold(GunTable g, int count)
    {
        if (db is not { } d || count <= 0) return;
        // Fixed before the question, so the price checked and spent after the answer is the one
        // checked here.
        var price = GLUtils.getGoldPriceOfBp(count);
        if (d.getAvailableGoldSecure() < price)
        {
            StorePanelControl.show(GoldTab);
            return;
        }
        ask("storeBuyQuestion", MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok) return;
            if (d.getAvailableGoldSecure() < price)
            {
                StorePanelControl.show(GoldTab);
                return;
            }
            d.spendGold(price, "gunBp");
            GunCardsManager.incrementConsumedFootPrintCount(g.gunCardType, count, "gunlist");
            d.Save();
            // Reselects the current row after the blueprints are added, so that the panel can show
            // the new count.
            selectGun(currentListIndex);
            logStoreAction(g, "buy_gold", GLUtils.roundedBpCount(count), false);
        });
    }

    /// <summary>
    /// The token joins claim count, gun id and blueprint count: 2, 17 and 50 give "g-2-17-50".
    /// Callers ask for a duration only with "view" actions.
    /// </summary>
    private static void logStoreAction(GunTable g, string action, int count, bool withDuration)
    {
        var c = CultureInfo.InvariantCulture;
        var parameters = new Dictionary<string, object>
        {
            ["token"] = "g-" + GunCardsManager.getBpClainCount(g.gunCardType).ToString(c) + "-" + g.id.ToString(c) + "-" + count.ToString(c),
            ["action"] = action,
            ["from"] = "m",
            ["ocid"] = StoreManager.offerCardsContainer?.ocid ?? "",
        };
        if (withDuration) parameters["duration"] = 5;
        LogEventHelper.LogEvent("store_action", parameters);
    }
}
