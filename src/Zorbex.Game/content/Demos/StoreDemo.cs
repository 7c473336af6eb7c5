using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home, which then opens the store by itself on one of its tabs; "StoreOffer"
/// and "StoreSold" with a sample offer document (the second with two of its cards bought), "StoreChestInfo"
/// with a chest pack's content dialog open, "StoreConfirm" with a blueprint pack's purchase waiting for
/// the player's confirmation; "StoreGold" and "StoreSilver" with the day's store gift waiting. "StoreBought" buys the first gold pack and confirms it, so the back end in
/// the run records it. A scene name ending in "Turkish" or "Arabic" shows the store in that language. Run
/// it on a data folder of its own.
/// </summary>
public sealed class StoreDemo : Behaviour
{
    public enum Stage
    {
        Offer,
        Gold,
        Chest,
        Silver,
        Premium,
        Sold,
        ChestInfo,
        Confirm,
        Bought,
    }

    private static readonly string[] s_languages = ["", "Turkish", "Arabic"];

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().SelectMany(s => s_languages.Select(l => ("Store" + s + l, (Action)(() => build(s, l)))));

    public Stage stage;
    public string language = "";
    private bool _opened;
    private float _confirmAt = -1f, _infoAt = -1f;

    public static void build(Stage stage, string language = "")
    {
        var go = new GameObject("StoreDemo");
        DontDestroyOnLoad(go);
        var demo = go.AddComponent<StoreDemo>();
        demo.stage = stage;
        demo.language = language;
        StartScene.Build();
    }

    protected override void Start() => NistDate.inst?.syncTime();

    /// <summary>A sample offer document: a pack, squares of blueprints and silver, a chest pack for gold.</summary>
    public static StoreManager.StoreData sampleOffers() => new()
    {
        ocid = "sample",
        offerCards =
        [
            new() { shape = "p", type = "bp_pack", price_sku = "bundle_003", robot_ids = [2, 4], robot_bps = [120, 80], gun_ids = [3], gun_bps = [60], bonus_count = 10, pack_discount = 50, token = "pack-1" },
            new() { shape = "s", type = "bp_robot", robot_ids = [3], robot_bps = [150], price_gold = 240 },
            new() { shape = "s", type = "bp_gun", gun_ids = [5], gun_bps = [90], price_gold = 180 },
            new() { shape = "s", type = "bonus_silver_pack", original_count = 500000, bonus_count = 250000, price_gold = 300 },
            new() { shape = "s", type = "bp_powerup", robot_ids = [1], robot_bps = [200], price_gold = 150 },
            new() { shape = "r", type = "bonus_chest_pack", price_sku = "", original_count = 2, price_gold = 900, isBestPrice = true },
            new() { shape = "s", type = "bonus_silver_pack", original_count = 2000000, price_gold = 1000 },
            new() { shape = "s", type = "bp_booster", robot_ids = [2], robot_bps = [120], price_gold = 150 },
        ],
    };

    protected override void Update()
    {
        if (_confirmAt >= 0f && Time.RealtimeSinceStartup >= _confirmAt && PurchaseConfirmDialog.instance is { isActive: true } dialog)
        {
            _confirmAt = -1f;
            dialog.OnPayClick();
        }
        if (_infoAt >= 0f && Time.RealtimeSinceStartup >= _infoAt)
        {
            _infoAt = -1f;
            var pack = StorePanelControl.instance?.getStoreContentByType(StoreTabType.CHEST)?.content?.GetComponentsInChildren<StoreStandartButtonControl>()
                .FirstOrDefault(b => b.card.price_sku == "chest_002");
            pack?.showChestInfoPanel();
        }
        if (_opened || MainMenuManager.instance is not { isReady: true }) return;
        _opened = true;
        if (language.Length > 0) MultiLangManager.instance?.LoadLanguage(language);
        if (stage is Stage.Offer or Stage.Sold) StoreManager.offerCardsContainer = sampleOffers();
        if (stage == Stage.Sold && UsrDbManager.instance is { } db) db.usrTable.buyedOfferCard = [1, 5];
        // The day's store gift waits on the gold and the silver tab.
        if (stage is Stage.Gold or Stage.Silver && UsrDbManager.instance is { } record)
            (record.usrTable.storeDailyGiftType, record.usrTable.storeDailtGiftClaimed) = (stage == Stage.Gold ? 1 : 2, 0);
        StorePanelControl.show(stage switch
        {
            Stage.Offer or Stage.Sold => StoreTabType.OFFER,
            Stage.Chest or Stage.ChestInfo => StoreTabType.CHEST,
            Stage.Silver => StoreTabType.SILVER,
            Stage.Premium => StoreTabType.PREMIUM,
            _ => StoreTabType.GOLD,
        });
        if (stage == Stage.ChestInfo) _infoAt = Time.RealtimeSinceStartup + 0.5f;
        if (stage is Stage.Confirm or Stage.Bought)
        {
            // A blueprint pack to confirm; the bought one is the first gold pack, which the header's counter shows.
            var card = stage == Stage.Confirm
                ? new StoreManager.StoreOfferCard { type = "robot_bp", price_sku = "bp_002", robot_ids = [1], robot_bps = [100] }
                : StoreManager.goldTabCards()[0];
            // Asked for by the store panel, which thanks the player once the back end has recorded it.
            Purchaser.Buy(card, "store", StorePanelControl.instance?.GameObject.InstanceId ?? -1);
        }
        if (stage == Stage.Bought) _confirmAt = Time.RealtimeSinceStartup + 0.5f;
    }
}
