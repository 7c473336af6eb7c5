using System.Globalization;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Store;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Home.Robots;

// Buying a robot for silver or gold, building one from blueprints, getting the missing blueprints,
// and selling an owned robot. Every spend reads the balance again when it happens and refuses what
// the balance cannot cover; every confirmation acts once, on the robot it was asked for.
public sealed partial class RobotList2Control
{
    public const string RobotBpCardType = "robot_bp";
    public const string RobotListSource = "robotlist";

    /// <summary>Opens blueprint production on its robot tab; set by the production panel's builder.</summary>
    public static Action? openBpProductionForRobots;

    /// <summary>Set when a purchase, claim or sale completed; cleared by the next selection, so a second press acts on nothing.</summary>
    private bool _operationDone;

    private static string storeActionOcid() => StoreManager.offerCardsContainer?.ocid ?? "";

    private static void logStoreAction(string token, string action, bool withDuration)
    {
        var parameters = new Dictionary<string, object> { ["token"] = token, ["action"] = action, ["from"] = "m" };
        if (withDuration) parameters["duration"] = 5;
        parameters["ocid"] = storeActionOcid();
        LogEventHelper.LogEvent("store_action", parameters);
    }

    private static string bpToken(RobotTable robot, int count) =>
        "r-" + RobotCardsManager.getBpClainCount(robot.robotCardType).ToString(CultureInfo.InvariantCulture) + "-" + robot.id.ToString(CultureInfo.InvariantCulture) + "-" + count.ToString(CultureInfo.InvariantCulture);

    /// <summary>Asks, and runs <paramref name="onOk"/> at most once however often the answer arrives.</summary>
    private static void confirm(string key, Action onOk)
    {
        var answered = false;
        MessageDialog.instance?.show(MultiLangManager.getMultiStr(key), MessageDialog.Type.DIALOG, ok =>
        {
            if (!ok || answered) return;
            answered = true;
            onOk();
        });
    }

    private static void message(string key) => MessageDialog.instance?.show(MultiLangManager.getMultiStr(key), MessageDialog.Type.MESSAGE);

    /// <summary>The balance of the robot's currency falls short of its price: the store opens on that currency's tab.</summary>
    private static bool cannotPay(UsrDbManager d, RobotTable robot)
    {
        var gold = robot.priceType != PriceType.CREDIT;
        var have = gold ? d.getAvailableGoldSecure() : d.getAvailableCreditSecure();
        if (have >= robot.price) return false;
        StorePanelControl.show(gold ? StoreTabType.GOLD : StoreTabType.SILVER);
        return true;
    }

    // ---- Buy or change ----------------------------------------------------------------------

    public void buyChangeRobotClick()
    {
        if (_operationDone || UsrDbManager.instance is not { } d) return;
        if (listType == ListType.INVENTORY)
        {
            if (d.getUsrRobotTableById(currentRobotId) is null) return;
            d.usrTable.currentRobotId = currentRobotId;
            d.Save();
            backButtonClick();
            return;
        }
        if (robotLookup(currentRobotId) is not { hasBluePrints: false } robot) return;
        if (d.usrTable.level < robot.level || cannotPay(d, robot)) return;
        var designId = robot.id;
        if (d.usrTable.tutorialLevel < 5) applyBuyRobot(designId);
        else confirm("BUYROBOTDIALOGTEXT", () => applyBuyRobot(designId));
    }

    public void applyBuyRobot() => applyBuyRobot(currentRobotId);

    /// <summary>Completes the purchase of design robot <paramref name="designId"/>; the level and the balance are checked here, not only by the button.</summary>
    public void applyBuyRobot(int designId)
    {
        if (_operationDone || UsrDbManager.instance is not { } d || robotLookup(designId) is not { hasBluePrints: false } robot) return;
        if (d.usrTable.level < robot.level || cannotPay(d, robot)) return;
        var firstRobot = d.usrTable.robots.Count == 0;
        var row = addRobot(d, robot);
        if (firstRobot) GLUtils.SendAppLaunchEvent("RobotBuy", designId);
        if (robot.priceType != PriceType.CREDIT) d.spendGold(robot.price, "robot_" + designId.ToString(CultureInfo.InvariantCulture));
        else d.spendCredit(robot.price, "robot_" + designId.ToString(CultureInfo.InvariantCulture));
        if (d.usrTable.tutorialLevel == 2) HangarControl.finishTutorial(d);
        d.addTaskValue(TaskType.BUY_X_ROBOT, 1, -2);
        d.Save();
        _operationDone = true;
        currentRobotId = row.id;
        sendBuyEvents("price", designId);
        backButtonClick();
    }

    /// <summary>
    /// A new robot row with its default guns: each at its position in the design row as its mount; a
    /// humanoid robot's first entry stays in its hands and is not made.
    /// </summary>
    public static UsrRobotTable addRobot(UsrDbManager d, RobotTable robot)
    {
        var u = d.usrTable;
        u.lastRobotTableId++;
        var row = new UsrRobotTable(u.lastRobotTableId, robot.id, 0);
        u.backupCounter++;
        var mount = 0;
        var guns = robot.defaultGuns ?? [];
        for (var i = 0; i < guns.Length; i++)
        {
            if (i == 0 && robot.isHumanoid)
            {
                mount = 1;
                continue;
            }
            if (guns[i] is { } gun)
            {
                u.lastGunTableId++;
                u.guns.Add(new UsrGunTable(u.lastGunTableId, gun.id, row.id, mount, 0, false));
            }
            mount++;
        }
        u.robots.Add(row);
        d.AddToBuyedRobots(robot.id);
        u.currentRobotId = row.id;
        return row;
    }

    public void sendBuyEvents(string from) => sendBuyEvents(from, currentRobotId);

    private static void sendBuyEvents(string from, int designId)
    {
        LogEventHelper.LogEvent("RobotBuy", new Dictionary<string, object> { ["RobotId"] = designId, ["from"] = from });
        logRobotCount();
    }

    private static void logRobotCount()
    {
        var count = UsrDbManager.instance?.usrTable.robots.Count ?? 0;
        LogEventHelper.LogEvent("RobotCount", new Dictionary<string, object> { ["value"] = count });
        LogEventHelper.setUserProperty("RobotCount", count.ToString(CultureInfo.InvariantCulture));
    }

    // ---- Building from blueprints -----------------------------------------------------------

    public void BpButtonClick()
    {
        if (_operationDone || UsrDbManager.instance is not { } d || robotLookup(currentRobotId) is not { hasBluePrints: true } robot) return;
        if (d.usrTable.level < robot.level) return;
        var type = robot.robotCardType;
        var total = RobotCardsManager.getConsumedFootPrintCount(type);
        var target = RobotCardsManager.getMaxBpPrintCountForBuy(type);
        if (total >= target)
        {
            claimRobot(d, robot, total);
            return;
        }
        if (total < 1)
        {
            message("EMPTYBPDESC");
            return;
        }
        if (MetaDataManager.instance is { } meta && meta.offerBpSkuForRobot(robot.id, out var sku, out var bpCount, out var altSku, out var altBpCount)
            && Purchaser.IsInitialized() && BpOfferDialog.SellProduceDialogControl.instance is { } offer)
        {
            logStoreAction(bpToken(robot, bpCount), "view", true);
            if (altSku.Length > 3) logStoreAction(bpToken(robot, altBpCount), "view", true);
            var text = string.Format(CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("NOTENOUGHBPDESC"), MultiLangManager.getMultiStr("ROBOT"));
            var designId = robot.id;
            offer.show(text, sku, bpCount, altSku, altBpCount, (choice, count) => onBpOfferChoice(designId, choice, count, sku, bpCount, altSku, altBpCount));
            return;
        }
        confirm("NOTENOUGHBPFORROBOT", () => openBpProductionForRobots?.Invoke());
    }

    private void claimRobot(UsrDbManager d, RobotTable robot, int total)
    {
        var row = addRobot(d, robot);
        if (d.usrTable.tutorialLevel == 2) HangarControl.finishTutorial(d);
        RobotCardsManager.incBpClainCount(robot.robotCardType);
        d.addTaskValue(TaskType.BUY_X_ROBOT, 1, -2);
        d.Save();
        _operationDone = true;
        currentRobotId = row.id;
        sendBuyEvents("bp", robot.id);
        LogEventHelper.LogEvent(UsrDbManager.spendEventName, new Dictionary<string, object>
        {
            [UsrDbManager.paramItemName] = "robot",
            [UsrDbManager.paramCurrencyName] = "bp",
            [UsrDbManager.paramValue] = total,
        });
        backButtonClick();
    }

    private void onBpOfferChoice(int designId, int choice, int count, string sku, int bpCount, string altSku, int altBpCount)
    {
        if (robotLookup(designId) is not { } robot) return;
        switch (choice)
        {
            case BpOfferDialog.SellProduceDialogControl.PRODUCE:
                openBpProductionForRobots?.Invoke();
                break;
            case BpOfferDialog.SellProduceDialogControl.PACK:
            case BpOfferDialog.SellProduceDialogControl.ALT_PACK:
                var alt = choice == BpOfferDialog.SellProduceDialogControl.ALT_PACK;
                var packCount = alt ? altBpCount : bpCount;
                logStoreAction(bpToken(robot, packCount), "begin_checkout", false);
                var card = new StoreManager.StoreOfferCard { type = RobotBpCardType, price_sku = alt ? altSku : sku, robot_ids = [designId], robot_bps = [packCount] };
                Purchaser.Buy(card, RobotListSource, -1);
                break;
            case BpOfferDialog.SellProduceDialogControl.GOLD:
                buyBlueprintsWithGold(robot, count);
                break;
        }
    }

    /// <summary>Blueprints for gold: the balance is read on the choice and again on the confirmation.</summary>
    public void buyBlueprintsWithGold(RobotTable robot, int count)
    {
        if (count <= 0 || UsrDbManager.instance is not { } d) return;
        var price = GLUtils.getGoldPriceOfBp(count);
        if (d.getAvailableGoldSecure() < price)
        {
            StorePanelControl.show(StoreTabType.GOLD);
            return;
        }
        confirm("storeBuyQuestion", () =>
        {
            if (d.getAvailableGoldSecure() < price)
            {
                StorePanelControl.show(StoreTabType.GOLD);
                return;
            }
            RobotCardsManager.incrementConsumedFootPrintCount(robot.robotCardType, count, RobotListSource);
            d.spendGold(price, "robotBp");
            d.Save();
            displayRobotSpecs(usrRobot, robotMeta);
            logStoreAction(bpToken(robot, GLUtils.roundedBpCount(count)), "buy_gold", false);
        });
    }

    /// <summary>A blueprint pack bought while the screen is shown: redraw and report it.</summary>
    partial void onBlueprintPurchaseSuccess(Purchaser.Product product)
    {
        displayRobotSpecs(usrRobot, robotMeta);
        var card = Purchaser.currentBuyOrderData?.card;
        var designId = card?.robot_ids is [var id, ..] ? id : currentRobotId;
        // A pack without blueprint counts reports what the back end granted.
        var count = card?.robot_bps is [var n, ..] ? n : product.grantedAmount;
        if (robotLookup(designId) is { } robot) logStoreAction(bpToken(robot, count), "buy", false);
    }

    // ---- Selling ----------------------------------------------------------------------------

    public void sellButtonClick()
    {
        if (UsrDbManager.instance is not { } d || listType != ListType.INVENTORY || d.getUsrRobotTableById(currentRobotId) is not { } robot) return;
        if (d.usrTable.robots.Count <= 1) return;
        if (d.hasTimedJobForRobot(robot.id))
        {
            message("CANTSELLUPGRADINGROBOTTEXT");
            return;
        }
        var rowId = robot.id;
        confirm("SELLROBOTDIALOGTEXT", () => applySell(rowId));
    }

    /// <summary>Sells owned robot <paramref name="rowId"/>: nothing when it is gone, has a running job, or is the last one.</summary>
    public void applySell(int rowId)
    {
        if (UsrDbManager.instance is not { } d || d.getUsrRobotTableById(rowId) is not { } robot || robotLookup(robot.robotId) is not { } design) return;
        if (d.usrTable.robots.Count <= 1 || d.hasTimedJobForRobot(rowId)) return;
        d.deleteUsrRobotById(rowId);
        d.usrTable.backupCounter++;
        LogEventHelper.LogEvent("RobotSell", new Dictionary<string, object> { ["RobotId"] = design.id });
        logRobotCount();
        var payout = salePayout(design, d.GetActiveGiftByType(UsrGiftTable.GiftType.SELL_BONUS));
        if (design.priceType != PriceType.CREDIT) d.setEarnedGold(payout, "sellrobot");
        else d.setEarnedCredit(payout, "sellrobot");
        // The current robot must be one still owned: the hangar and the battle start from it.
        if (d.getUsrRobotTableById(d.usrTable.currentRobotId) is null && d.usrTable.robots.Count > 0)
            d.usrTable.currentRobotId = inventoryOrder(d.usrTable.robots)[0].id;
        d.Save();
        clearSelection();
        if (d.usrTable.robots.Count == 0)
        {
            backButtonClick();
            return;
        }
        currentListIndex = 0;
        generateListForInventory(true);
    }
}
