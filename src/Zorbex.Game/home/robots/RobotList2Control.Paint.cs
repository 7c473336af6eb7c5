using System.Collections;
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.Robots;

// The paint-job tab: a row per paint job of the selected robot, its preview on the model, buying
// one for gold or real money, and putting on one the robot has.
public sealed partial class RobotList2Control
{
    public const string PaintJobPurchaseSource = "robotlist";
    public const string PaintJobCardType = "skin_single";

    /// <summary>The store products of real-money paint jobs.</summary>
    public static readonly string[] paintJobProductIds = ["skin_001", "skin_002", "skin_003"];

    public readonly List<PaintJobToggleControl> paintJobsList = new();

    /// <summary>The paint jobs bought for the selected owned robot; empty in the store list.</summary>
    public List<int> boughtPaintJobs = new();

    public int selectedSkinId;
    public int selectedSkinPrice;

    /// <summary>"" for a paint job sold for gold.</summary>
    public string selectedSkinSku = "";

    public Purchaser.Product? productSkin1, productSkin2, productSkin3;

    // Scene references, set by the paint-job tab's builder.
    public Func<RectTransform, PaintJobToggleControl>? paintJobTogglePrefab;
    public RectTransform? paintJobsContent;
    public ToggleGroup? paintJobsToggleGroup;
    public GameObject? paintJobsBuyArea;
    public GameObject? paintJobBuyButtonObj, paintJobSelectButtonObj;
    public Button? paintJobBuyButton;
    public GameObject? skinGoldIcon;
    public Text? skinPriceText;

    // Each build of the rows has its number; an older build still loading stops when a newer one starts.
    private int _paintJobsBuild;
    private bool _paintJobPurchaseRunning;
    private bool _listeningToPurchases;

    private bool isOwnedRobotShown => listType == ListType.INVENTORY && usrRobot is not null;

    partial void onScreenShown()
    {
        if (!_listeningToPurchases)
        {
            _listeningToPurchases = true;
            Purchaser.OnPurchaseOperationStart += onPurchaseStart;
            Purchaser.OnPurchaseOperationSuccess += onPurchaseSuccess;
            Purchaser.OnPurchaseOperationFailed += onPurchaseFailed;
        }
        // A purchase that ended while the screen was away told nobody here; the store refuses a second one that overlaps.
        _paintJobPurchaseRunning = false;
        productSkin1 = Purchaser.GetProduct(paintJobProductIds[0]);
        productSkin2 = Purchaser.GetProduct(paintJobProductIds[1]);
        productSkin3 = Purchaser.GetProduct(paintJobProductIds[2]);
    }

    partial void onScreenHidden()
    {
        _paintJobsBuild++;
        if (!_listeningToPurchases) return;
        _listeningToPurchases = false;
        Purchaser.OnPurchaseOperationStart -= onPurchaseStart;
        Purchaser.OnPurchaseOperationSuccess -= onPurchaseSuccess;
        Purchaser.OnPurchaseOperationFailed -= onPurchaseFailed;
    }

    partial void onPaintJobsShown() => preparePaintJobsList();

    /// <summary>The paint-job tab on, the specs tab off, and the rows built afresh.</summary>
    public void showPaintJobsContainer()
    {
        specsToggle?.SetIsOnWithoutNotify(false);
        paintJopsToggle?.SetIsOnWithoutNotify(true);
        specsContainer?.SetActive(false);
        paintJobsContainer?.SetActive(true);
        preparePaintJobsList();
    }

    public void preparePaintJobsList() => StartCoroutine(buildPaintJobRows(++_paintJobsBuild));

    public void paintJobToggleChanged(bool isOn)
    {
        if (isOn) onPaintJobListIndexChanged?.Invoke();
    }

    public bool hasBoughtPaintJob(int skinId) => boughtPaintJobs.Contains(skinId);

    private IEnumerator buildPaintJobRows(int build)
    {
        var owned = isOwnedRobotShown;
        boughtPaintJobs = owned && UsrDbManager.instance is { } db ? db.getBoughtPaintJobsOfRobot(usrRobot!.id) : new List<int>();
        paintJobsBuyArea?.SetActive(owned);
        foreach (var row in paintJobsList)
        {
            if (row) Destroy(row.GameObject);
        }
        paintJobsList.Clear();
        if (robotMeta is not { } robot || paintJobTogglePrefab is null || paintJobsContent is null) yield break;
        var worn = owned ? usrRobot!.skinId : 0;
        yield return PaintJobPictures.probe(PaintJobPictures.source, robot.ResName,
            (i, sprite) => addPaintJobRow(i, sprite, owned, worn),
            () => build == _paintJobsBuild && IsActiveAndEnabled);
    }

    private void addPaintJobRow(int skinId, Sprite sprite, bool owned, int worn)
    {
        var row = paintJobTogglePrefab!(paintJobsContent!);
        paintJobsList.Add(row);
        row.Init(this);
        row.skinId = skinId;
        if (row.skinImg) row.skinImg!.Sprite = sprite;
        row.forSaleObj?.SetActive(skinId > 0 && !hasBoughtPaintJob(skinId));
        if (row.toggle is { } toggle)
        {
            toggle.Group = paintJobsToggleGroup;
            toggle.OnValueChanged.AddListener(paintJobToggleChanged);
        }
        var isWorn = skinId == worn;
        if (row.selectedImg)
        {
            row.selectedImg!.Enabled = isWorn;
            row.selectedImg.GameObject.SetActive(isWorn);
        }
        if (isWorn && row.toggle is { } on)
        {
            // Switched on afresh, so its selection runs even when the group kept it on.
            on.SetIsOnWithoutNotify(false);
            on.IsOn = true;
        }
    }

    /// <summary>A row was switched on: its price, the model in its paint job, and which button it offers.</summary>
    public void selectPaintJob(int skinId, bool forSale)
    {
        if (robotMeta is not { } robot) return;
        selectedSkinId = skinId;
        (selectedSkinPrice, selectedSkinSku) = PaintJobPricing.of(robot, skinId, MetaDataManager.instance);
        previewPaintJob(skinId);
        paintJobBuyButtonObj?.SetActive(forSale);
        paintJobSelectButtonObj?.SetActive(!forSale);
        prepareSkinButton();
    }

    // The robot selected again with a new model in this paint job; an owned robot becomes the record's current one.
    private void previewPaintJob(int skinId)
    {
        if (isOwnedRobotShown) selectRobot(usrRobot!.id, false, true, skinId);
        else if (robotMeta is { } robot) selectRobot(robot.id, true, true, skinId);
    }

    public void prepareSkinButton()
    {
        if (selectedSkinSku.Length == 0)
        {
            skinGoldIcon?.SetActive(true);
            if (skinPriceText) skinPriceText!.Value = selectedSkinPrice.ToString(CultureInfo.InvariantCulture);
            if (paintJobBuyButton) paintJobBuyButton!.Interactable = !_paintJobPurchaseRunning;
            return;
        }
        if (paintJobBuyButtonObj is { ActiveSelf: true } && isOwnedRobotShown)
            logStoreAction(skinToken(usrRobot!.id), "view", withDuration: true);
        skinGoldIcon?.SetActive(false);
        var price = paintJobProduct(selectedSkinSku)?.localizedPriceString ?? "";
        if (skinPriceText) skinPriceText!.Value = price;
        // Without the store (or a price from it) there is nothing to pay with.
        if (paintJobBuyButton) paintJobBuyButton!.Interactable = price.Length > 0 && !_paintJobPurchaseRunning;
    }

    private Purchaser.Product? paintJobProduct(string sku) => Array.IndexOf(paintJobProductIds, sku) switch
    {
        0 => productSkin1,
        1 => productSkin2,
        2 => productSkin3,
        _ => null,
    };

    public void paintJobBuyButtonClick()
    {
        if (!isOwnedRobotShown || robotMeta is not { } robot || UsrDbManager.instance is not { } db) return;
        var robotRowId = usrRobot!.id;
        var skinId = selectedSkinId;
        if (PaintJobShop.hasBought(db, robotRowId, skinId)) return;
        if (selectedSkinSku.Length == 0)
        {
            var price = selectedSkinPrice;
            if (db.getAvailableGoldSecure() < price)
            {
                StorePanelControl.show(StoreTabType.GOLD);
                return;
            }
            // The confirmation buys what was shown when it was asked, once, with the balance as it is then.
            var answered = false;
            MessageDialog.instance?.show(MultiLangManager.getMultiStr("BUYPAINTJOBDIALOGTEXT"), MessageDialog.Type.DIALOG, ok =>
            {
                if (!ok || answered) return;
                answered = true;
                var result = PaintJobShop.buyForGold(db, robotRowId, skinId, price, "skin_" + robot.id + "_" + skinId);
                if (result == PaintJobShop.Result.NotEnoughGold) StorePanelControl.show(StoreTabType.GOLD);
                else if (result is PaintJobShop.Result.Bought or PaintJobShop.Result.Worn) paintJobChanged();
            });
            return;
        }
        if (_paintJobPurchaseRunning || paintJobProduct(selectedSkinSku) is not { localizedPriceString.Length: > 0 }) return;
        _paintJobPurchaseRunning = true;
        if (paintJobBuyButton) paintJobBuyButton!.Interactable = false;
        logStoreAction(skinToken(robotRowId), "begin_checkout", withDuration: false);
        Purchaser.Buy(new StoreManager.StoreOfferCard
        {
            type = PaintJobCardType,
            price_sku = selectedSkinSku,
            robot_ids = [robotRowId],
            skin_ids = [skinId],
        }, PaintJobPurchaseSource, -1);
    }

    public void paintJobSelectButtonClick()
    {
        if (!isOwnedRobotShown || UsrDbManager.instance is not { } db) return;
        if (PaintJobShop.wear(db, usrRobot!.id, selectedSkinId) == PaintJobShop.Result.Worn) paintJobChanged();
    }

    private void paintJobChanged()
    {
        showSpecsContainer();
        onPaintJobSelected?.Invoke();
    }

    // Purchases of other panels (their own instance ids, or the store's) are theirs to answer.
    private static bool isOwnPurchase(int requestedInstanceId) =>
        requestedInstanceId == -1 && Purchaser.currentBuyOrderData?.source == PaintJobPurchaseSource;

    public void onPurchaseStart(Purchaser.Product? product, int requestedInstanceId)
    {
        CsDebug.Log("[ZORBEX] RobotList2Control onPurchaseStart " + product?.id);
        if (isOwnPurchase(requestedInstanceId) && paintJobBuyButton) paintJobBuyButton!.Interactable = false;
    }

    public void onPurchaseFailed(Purchaser.Product? product, int requestedInstanceId)
    {
        CsDebug.Log("[ZORBEX] RobotList2Control onPurchaseFailed " + product?.id);
        if (!isOwnPurchase(requestedInstanceId)) return;
        _paintJobPurchaseRunning = false;
        if (paintJobBuyButton) paintJobBuyButton!.Interactable = true;
    }

    public void onPurchaseSuccess(Purchaser.Product? product, int requestedInstanceId)
    {
        if (product is null)
        {
            CsDebug.Log("[ZORBEX] RobotList2Control onPurchaseSuccess but product is NULL!!!!!");
            return;
        }
        CsDebug.Log("[ZORBEX] RobotList2Control onPurchaseSuccess " + product.id);
        if (!isOwnPurchase(requestedInstanceId)) return;
        if (Purchaser.currentBuyOrderData?.card is { type: PaintJobCardType } card)
        {
            paintJobPurchased(card);
        }
        else
        {
            onBlueprintPurchaseSuccess(product);
        }
        _paintJobPurchaseRunning = false;
        if (paintJobBuyButton) paintJobBuyButton!.Interactable = true;
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("purchaseSuccess"), MessageDialog.Type.MESSAGE);
    }

    // The purchase's own robot row and paint job wear it, not whatever is selected by the time it completes.
    private void paintJobPurchased(StoreManager.StoreOfferCard card)
    {
        if (card.robot_ids is not [var robotRowId, ..] || card.skin_ids is not [var skinId, ..] || UsrDbManager.instance is not { } db) return;
        if (PaintJobShop.wearPurchased(db, robotRowId, skinId) != PaintJobShop.Result.Worn) return;
        var designId = db.getUsrRobotTableById(robotRowId)?.robotId ?? -1;
        logStoreAction("sk-" + designId + "-" + skinId + "-" + card.price_sku + "-" + robotRowId, "buy", withDuration: false);
        if (isOwnedRobotShown && usrRobot!.id == robotRowId) boughtPaintJobs = db.getBoughtPaintJobsOfRobot(robotRowId);
        paintJobChanged();
    }

    private string skinToken(int robotRowId) => "sk-" + robotRowId + "-" + selectedSkinId + "-" + selectedSkinSku;
}
