/*
 * Shows one item's blueprint production and carries its order from purchase to claim. Init has to
 * run first, because it stores the item, the order and the prices that the click handlers act on.
 * OnBuyButtonClick writes an open order into the player's record; refresh claims it once it is
 * due, or OnAcceButtonClick offers the gold finish and finishNow claims it early. Both routes end
 * in claimBp and BpProduction.claim, which grants, refunds and saves. OnCancelButtonClick drops a
 * claimed order. After a click that changes the record, the panel, if there is one, is flagged for
 * a cloud save and rebuilds its lists.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.Production;

/// <summary>
/// One row of blueprint production: an item that can be ordered, or an order running or claimed.
/// The row is rebuilt from the record on every change; a click acts only on what the record still
/// holds, so a second click on a row that has just spent does nothing.
/// </summary>
public sealed class BpProductRowControl : Behaviour
{
    public const string ProduceItemName = "bp_Produce";
    public const string FinishNowItemName = "bp_Produce_Acce";

    public BpProductType itemType;
    public int itemId;
    /// <summary>
    /// Null for an item that can be ordered; otherwise the order, open or claimed by its isClaimed.
    /// These three states decide which buttons Init shows and which handlers act.
    /// </summary>
    public UsrBpProductTable? bpProductTable;
    public BpProductionPanelControl? bpPPc;
    public int availBp;
    public int claimCount;
    public int level;
    public int maxBp;
    /// <summary>
    /// Zero or negative when the item already holds all it needs: 55 held of 50 gives -5. Display
    /// and prices therefore use it clamped to 0.
    /// </summary>
    public int newBpAmount;
    public int finishHour;
    public int price;
    /// <summary>
    /// The quote for a new order. Once placed, the order carries its own accePrice, and finishing
    /// early charges that one.
    /// </summary>
    public int accePrice;
    public string token = "";

    public GameObject? claimedObj;
    public Button? buyButton;
    public Button? acceButton;
    public Button? reBuyButton;
    public Button? cancelButton;
    public Image? itemImg;
    public Image? fillImg;
    public Image? newFillImg;
    public GameObject? newBpBgIcon;
    public GameObject? newBpIcon;
    public GameObject? finishedImg;
    public GameObject? inProductBgImg;
    public Text? nameText;
    public Text? bpText;
    public Text? newBpText;
    public Text? priceText;
    public Text? rePriceText;
    public Text? timeText;
    public Text? accePriceText;

    /// <summary>The picture of an item; the builder points it at the game's drawn pictures.</summary>
    public static Func<BpProductType, int, Sprite?> pictureOf = (_, _) => null;

    // Set once this row has placed its order: the row is on its way out.
    private bool _ordered;

    private static UsrDbManager? db => UsrDbManager.instance;

    public void Init(BpProductionPanelControl? panel, UsrBpProductTable? order, BpProductType type, int itemId, int availBp, int maxBp, int level, int claimCount)
    {
        bpPPc = panel;
        bpProductTable = order;
        itemType = type;
        this.itemId = itemId;
        this.availBp = availBp;
        this.maxBp = maxBp;
        this.level = level;
        this.claimCount = claimCount;
        newBpAmount = Math.Min(maxBp - availBp, BpProduction.maxAmount(type));
        finishHour = BpProduction.hours(type);
        // The item got its blueprints elsewhere: the order is settled now, its silver given back.
        if (order is { isClaimed: false } && newBpAmount <= 0)
        {
            // Must come before claimed is read below, since claim sets isClaimed on this same
            // order; the row is then drawn as claimed, not as still running.
            BpProduction.claim(order);
            if (panel is not null) panel.isNeedSaveCloud = true;
        }

        var claimed = order is { isClaimed: true };
        var shortNow = availBp < maxBp;
        claimedObj?.SetActive(claimed);
        buyButton?.GameObject.SetActive(order is null);
        acceButton?.GameObject.SetActive(order is { isClaimed: false });
        reBuyButton?.GameObject.SetActive(claimed && shortNow);
        cancelButton?.GameObject.SetActive(claimed);
        inProductBgImg?.SetActive(order is not null);
        // Hidden only for a claimed order whose item is short of nothing, the same case that shows
        // finishedImg.
        var showNew = order is null || !claimed || shortNow;
        newBpIcon?.SetActive(showNew);
        newBpBgIcon?.SetActive(showNew);
        newBpText?.GameObject.SetActive(showNew);
        finishedImg?.SetActive(claimed && !shortNow);
        if (order is { isClaimed: false } && accePriceText) accePriceText!.Value = GLUtils.getKString(order.accePrice);

        fillName();
        var c = CultureInfo.InvariantCulture;
        if (bpText) bpText!.Value = availBp.ToString(c) + "/" + maxBp.ToString(c);
        if (fillImg) fillImg!.FillAmount = maxBp > 0 ? Math.Clamp(availBp / (float)maxBp, 0f, 1f) : 1f;
        if (newBpText) newBpText!.Value = "+" + Math.Max(newBpAmount, 0).ToString(c);
        // Fills to where the item would stand with the order added: 30 held of 50 with 10 ordered
        // gives 0.8, against 0.6 in fillImg. A maxBp of 0 counts as full, which avoids dividing by
        // zero.
        if (newFillImg) newFillImg!.FillAmount = maxBp > 0 ? Math.Clamp((availBp + Math.Max(newBpAmount, 0)) / (float)maxBp, 0f, 1f) : 1f;

        var amount = Math.Max(newBpAmount, 0);
        accePrice = BpProduction.goldPrice(type, amount);
        price = BpProduction.silverPrice(type, amount);
        if (priceText) priceText!.Value = GLUtils.getKString(price);
        if (rePriceText) rePriceText!.Value = GLUtils.getKString(price);
        // The text of an open order is left alone, because refresh writes its countdown.
        if (timeText && order is not { isClaimed: false }) timeText!.Value = "";
    }

    /// <summary>
    /// Also builds the token that OnBuyButtonClick logs: robot 7 with 2 claims and 10 blueprints
    /// gives "r-2-7-10". Power-ups and boosters carry no claim count and have a double dash before
    /// the amount, as in "pu-3--10".
    /// </summary>
    private void fillName()
    {
        var c = CultureInfo.InvariantCulture;
        var amount = newBpAmount.ToString(c);
        switch (itemType)
        {
            case BpProductType.ROBOT:
                var robot = MetaDataManager.instance?.getRobotMetadata(itemId);
                setName(robot?.displayName ?? "");
                token = "r-" + claimCount.ToString(c) + "-" + itemId.ToString(c) + "-" + amount;
                break;
            case BpProductType.GUN:
                var gun = MetaDataManager.instance?.getGunMetadata(itemId);
                setName(gun?.displayName ?? "");
                token = "g-" + claimCount.ToString(c) + "-" + itemId.ToString(c) + "-" + amount;
                break;
            case BpProductType.POWERUP:
                setName(localized(PowerUpCard.getName((PowerUpCardType)itemId)));
                token = "pu-" + itemId.ToString(c) + "--" + amount;
                break;
            case BpProductType.BOOSTER:
                // An id outside the enum gives an empty name; ToString would otherwise show the
                // bare number.
                setName(localized(Enum.IsDefined((EquipCardType)itemId) ? ((EquipCardType)itemId).ToString() : ""));
                token = "b-" + itemId.ToString(c) + "--" + amount;
                break;
        }
        // Hidden before the picture is asked for: Op_Completed1 runs within the next call and
        // shows the image again only if there is a sprite.
        if (itemImg) itemImg!.GameObject.SetActive(false);
        Op_Completed1(pictureOf(itemType, itemId));
    }

    private void setName(string name)
    {
        if (nameText) nameText!.Value = name;
    }

    /// <summary>
    /// Falls back to the key itself when the translation is empty or missing, so the name is not
    /// left blank.
    /// </summary>
    private static string localized(string key) => key.Length == 0 ? "" : MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;

    /// <summary>The picture arrived: shown when the row still stands.</summary>
    public void Op_Completed1(Sprite? sprite)
    {
        if (sprite is null || !itemImg || IsDestroyed) return;
        itemImg!.Sprite = sprite;
        itemImg.GameObject.SetActive(true);
    }

    /// <summary>
    /// Serves a first order and a repeat of a claimed one. Every check that can refuse comes before
    /// the silver is spent, so a refusal leaves the record unchanged.
    /// </summary>
    public void OnBuyButtonClick()
    {
        if (_ordered || db is not { } d || !stillOrderable(d)) return;
        // An item with no blueprints held and no claims cannot be started through production.
        if (availBp <= 0 && claimCount <= 0)
        {
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("EMPTYBPDESC"), MessageDialog.Type.MESSAGE);
            return;
        }
        if (BpProduction.utcNow() is not { } now)
        {
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("BPCLOCKNOTSYNCED"), MessageDialog.Type.MESSAGE);
            return;
        }
        if (newBpAmount <= 0) return;
        if (d.getAvailableCreditSecure() < price)
        {
            StorePanelControl.show(StoreTabType.SILVER);
            return;
        }
        // Set before spending and not reset in this class, so a row places one order at most, even
        // if Init runs on it again.
        _ordered = true;
        d.spendCredit(price, ProduceItemName);
        // Counted before the new order is added, so it does not lengthen its own wait. With 4 base
        // hours, two orders running and 1 extra hour for each, the wait is 6 hours.
        var running = BpProduction.runningOrders(d.usrTable, now);
        var finish = now.AddHours(BpProduction.waitHours(itemType, running)).Ticks;
        // The claimed order goes first: removal is by id and type, which the new order shares.
        if (bpProductTable is not null) d.RemoveProductItem(itemId, itemType);
        // paidCredit is the basis of a later refund: with 1000 silver paid for 20 blueprints and
        // only 15 granted, refundOf keeps 750 and returns 250.
        d.usrTable.bpProducts.Add(new UsrBpProductTable(itemId, itemType, newBpAmount, finish, accePrice) { paidCredit = price });
        d.saveLocal();
        if (bpPPc is { } panel)
        {
            panel.isNeedSaveCloud = true;
            panel.prepareInProductionList();
            panel.refreshEarnings();
        }
        setButtonsInteractable(false);
        MenuSoundsControl.instance?.PlayButtonClickSound();
        Invoke(nameof(disableDelayed), 0.25f);
        LogEventHelper.LogEvent("store_action", new Dictionary<string, object>
        {
            ["token"] = token,
            ["action"] = "produce",
            ["from"] = "m",
            ["ocid"] = StoreManager.offerCardsContainer?.ocid ?? "",
        }, 1f);
    }

    // A candidate only while the item has no order; a claimed order only while it is still the record's.
    private bool stillOrderable(UsrDbManager d)
    {
        // Any order for the item blocks a candidate, claimed or not. The type is compared too,
        // since an id means a different item in each kind.
        if (bpProductTable is null) return !d.usrTable.bpProducts.Exists(p => p.itemId == itemId && p.itemType == itemType);
        return bpProductTable.isClaimed && d.usrTable.bpProducts.Contains(bpProductTable);
    }

    public void OnAcceButtonClick()
    {
        if (db is not { } d || bpProductTable is not { isClaimed: false } order) return;
        if (d.getAvailableGoldSecure() < order.accePrice)
        {
            StorePanelControl.show(StoreTabType.GOLD);
            return;
        }
        // This gold check only decides whether to make the offer. Time passes while the dialog is
        // open, so finishNow checks everything again.
        MessageDialog.instance?.offer(MultiLangManager.getMultiStr("AccProductionDialog"), order.accePrice, ok =>
        {
            if (!ok) return;
            finishNow(order);
        });
    }

    /// <summary>The confirmed finish: only an order still open, and only with the gold for it now.</summary>
    public void finishNow(UsrBpProductTable order)
    {
        // refresh may have claimed the order while the dialog was open; in that case no gold is
        // taken.
        if (db is not { } d || order.isClaimed || !d.usrTable.bpProducts.Contains(order)) return;
        if (d.getAvailableGoldSecure() < order.accePrice)
        {
            StorePanelControl.show(StoreTabType.GOLD);
            return;
        }
        // Spent before claimBp, so the save inside BpProduction.claim comes after the gold has
        // been taken; this method makes no save of its own.
        d.spendGold(order.accePrice, FinishNowItemName);
        claimBp();
        if (bpPPc is { } panel)
        {
            panel.refreshEarnings();
            panel.prepareInProductionList();
        }
        BpProductionPanelControl.onProducedNow?.Invoke();
        MenuSoundsControl.instance?.PlayUpgradeFinishedSound();
    }

    public void OnCancelButtonClick()
    {
        // An open order cannot be removed here. A claimed one has already had its grant and
        // refund, so nothing is paid back.
        if (db is not { } d || bpProductTable is not { isClaimed: true } order || !d.usrTable.bpProducts.Contains(order)) return;
        MenuSoundsControl.instance?.PlayButtonClickSound();
        if (bpPPc is { } panel) panel.isNeedSaveCloud = true;
        d.usrTable.bpProducts.Remove(order);
        d.saveLocal();
        if (bpPPc is { } p)
        {
            p.prepareInProductionList();
            p.prepareList();
        }
    }

    /// <summary>Counts the order down; true when it came due in this call and was claimed.</summary>
    public bool refresh()
    {
        if (bpProductTable is not { isClaimed: false } order) return false;
        // Without a synchronised clock the order neither counts down nor falls due; the last text
        // stays.
        if (BpProduction.utcNow() is not { } now) return false;
        var remaining = new TimeSpan(order.finishTime - now.Ticks);
        // With exactly zero left the order still shows its time and is claimed on a later call.
        if (remaining < TimeSpan.Zero)
        {
            claimBp();
            return true;
        }
        if (timeText) timeText!.Value = GLUtils.getLongTimeStr(remaining);
        return false;
    }

    /// <summary>
    /// Updates only the claimed mark, the finish button and the timer. The other buttons and the
    /// fill bars keep their old state until Init runs for the order again.
    /// </summary>
    public void claimBp()
    {
        claimedObj?.SetActive(true);
        acceButton?.GameObject.SetActive(false);
        if (timeText) timeText!.Value = "";
        if (bpPPc is { } panel) panel.isNeedSaveCloud = true;
        if (bpProductTable is { } order) BpProduction.claim(order);
    }

    /// <summary>
    /// Called by name through Invoke after an order, a quarter of a second after the buttons are
    /// locked.
    /// </summary>
    public void disableDelayed() => GameObject.SetActive(false);

    private void setButtonsInteractable(bool on)
    {
        foreach (var b in new[] { buyButton, reBuyButton, acceButton, cancelButton })
            if (b) b!.Interactable = on;
    }
}
