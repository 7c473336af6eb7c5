using System.Globalization;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Equipment;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.BattlePanel;

/// <summary>
/// One power-up kind in the hangar's power-up list: its title, what it does at its level (and what the
/// next level adds), its blueprints, and the button that claims the next level or gets the blueprints it lacks.
/// </summary>
public sealed class PowerUpRowControl : Behaviour
{
    public const int MaxUpgradableLevel = 10;
    public const string Green = "<color=#00FF00>", Blue = "<color=#00AAFF>", End = "</color>";

    public PowerUpCardType type;
    public UpgradeTuple tuple = new(0, 0, 0);
    public int level;
    public bool canUpgrade;
    public string shortName = "";
    public Animator? anim;

    /// <summary>The last animation the row played ("UpgradeBooster" or "ClaimBooster").</summary>
    public string animState = "";

    public Text? nameText;
    public Text? descriptionText;
    public Text? levelText;
    public Text? bpCountText;
    public Text? upgradeBpCountText;
    public Text? upgradeButtonText;
    public Image? picture;
    public Image? lockImage;
    public Image? upgradeIcon;
    public GameObject? upgradeTipObj;
    public GameObject? upgradeButtonObj;
    public GameObject? levelObj;
    public GameObject? countObj;
    public GameObject? claimObj;
    public Button? upgradeButton;

    /// <summary>Design rows by kind; the design data's by default.</summary>
    public static Func<PowerUpCardType, PowerUpTable?> rowLookup = t => MetaDataManager.instance?.GetPowerUpByType(t);

    protected override void Awake() => anim ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        Purchaser.OnPurchaseOperationStart += onPurchaseStart;
        Purchaser.OnPurchaseOperationSuccess += onPurchaseSuccess;
        Purchaser.OnPurchaseOperationFailed += onPurchaseFailed;
    }

    protected override void OnDisable()
    {
        Purchaser.OnPurchaseOperationStart -= onPurchaseStart;
        Purchaser.OnPurchaseOperationSuccess -= onPurchaseSuccess;
        Purchaser.OnPurchaseOperationFailed -= onPurchaseFailed;
    }

    public void init(PowerUpCardType kind)
    {
        type = kind;
        prepare();
    }

    public void prepare()
    {
        shortName = PowerUpCard.getName(type);
        PowerUpKindLook.apply(type, nameText, picture);
        tuple = ChestManager.getUpgradeTuple(type);
        level = tuple.level;
        var c = CultureInfo.InvariantCulture;
        if (levelText) levelText!.Value = PowerUpKindLook.text("LEVEL") + " " + level.ToString(c);
        var counts = tuple.collected.ToString(c) + "/" + tuple.required.ToString(c);
        if (bpCountText) bpCountText!.Value = counts;
        if (upgradeBpCountText) upgradeBpCountText!.Value = counts;
        if (lockImage) lockImage!.Enabled = false;
        claimObj?.SetActive(false);
        countObj?.SetActive(false);
        levelObj?.SetActive(true);
        upgradeButtonObj?.SetActive(tuple.level <= MaxUpgradableLevel);
        canUpgrade = tuple.level <= MaxUpgradableLevel && ChestManager.isUpdateBottonEnabled(type);
        if (upgradeButton) upgradeButton!.Interactable = true;
        upgradeTipObj?.SetActive(canUpgrade);
        if (upgradeIcon) upgradeIcon!.Color = new Color(1f, 1f, 1f, canUpgrade ? 1f : 0.2f);
        if (upgradeButtonText) upgradeButtonText!.Value = PowerUpKindLook.text(canUpgrade ? "UPGRADE" : "REQUIRED");
        if (descriptionText) descriptionText!.Value = description(type, level, canUpgrade, rowLookup(type), MultiLangManager.getMultiStr(shortName + "_DESC"));
    }

    private static string n(float v) => v.ToString(CultureInfo.InvariantCulture);

    private static string step(string value, bool canUpgrade, string next, string unit = "") =>
        Green + value + unit + End + (canUpgrade ? " " + Blue + "(+" + next + unit + ")" + End : "");

    /// <summary>What a kind does at a level, its figures green and, when the next level can be claimed, that level's step blue.</summary>
    public static string description(PowerUpCardType type, int level, bool canUpgrade, PowerUpTable? row, string format)
    {
        if (!Enum.IsDefined(type) || row is null) return "";
        var b = Math.Max(0, level - 1);
        var c = CultureInfo.InvariantCulture;
        try
        {
            return fill(type, row, b, canUpgrade, format, c);
        }
        catch (FormatException)
        {
            // A translation whose placeholders do not fit still reads, without its figures.
            CsDebug.LogError("[ZORBEX] PowerUpRowControl-> the description of " + type + " does not fit its figures");
            return format;
        }
    }

    private static string fill(PowerUpCardType type, PowerUpTable row, int b, bool canUpgrade, string format, CultureInfo c)
    {
        switch (type)
        {
            case PowerUpCardType.ARMOR or PowerUpCardType.ENHANCED_BULLET:
                return string.Format(c, format, step(n(row.val + row.valUpg * b), canUpgrade, n(row.valUpg), "%"),
                    step(n(row.duration + b * row.durationUpg), canUpgrade, n(row.durationUpg)));
            case PowerUpCardType.AREA_SHIELD:
                var hp = GLUtils.getKString(200000 + 30000 * b);
                return string.Format(c, format, step(n(row.duration + row.durationUpg * b), canUpgrade, n(row.durationUpg)),
                    Green + hp + End + (canUpgrade ? " " + Blue + "(20K)" + End : ""));
            case PowerUpCardType.TELEPORT:
                return string.Format(c, format, step(n(row.rate + row.rateUpg * b), canUpgrade, n(row.rateUpg)));
            case PowerUpCardType.MISSILE_STORM:
                return string.Format(c, format, step(n(row.val + row.valUpg * b), canUpgrade, n(row.valUpg)));
            default:
                return string.Format(c, format, step(n(row.duration + row.durationUpg * b), canUpgrade, n(row.durationUpg)));
        }
    }

    private void play(string state)
    {
        animState = state;
        if (anim is { Enabled: true } a && a.HasState(0, state)) a.Play(state, 0, 0f);
    }

    private bool claim(string animation, string action)
    {
        // Past level 11 nothing more is offered, whatever the blueprints say.
        if (tuple.level > MaxUpgradableLevel || !ChestManager.isUpdateBottonEnabled(type)) return false;
        LogEventHelper.LogEvent(UsrDbManager.spendEventName, new Dictionary<string, object>
        {
            [UsrDbManager.paramItemName] = "powerUp",
            [UsrDbManager.paramCurrencyName] = "bp",
            [UsrDbManager.paramValue] = ChestManager.getUpgradeTuple(type).collected,
        });
        MenuSoundsControl.instance?.PlayButtonClickSound();
        ChestManager.claimUpgrade(type);
        UsrDbManager.instance?.saveLocal();
        prepare();
        play(animation);
        LogEventHelper.LogEvent("PowerUp", new Dictionary<string, object> { ["name"] = shortName, ["level"] = ChestManager.getUpgradeTuple(type).level, ["action"] = action });
        return true;
    }

    public void upgradeButtonClick()
    {
        tuple = ChestManager.getUpgradeTuple(type);
        if (claim("UpgradeBooster", "upgrade")) return;
        if (tuple.level > MaxUpgradableLevel) return;
        if (tuple.level > 0 || tuple.collected > 0)
        {
            if (MetaDataManager.instance is { } meta && meta.offerBpSkuForPowerup(type, out var sku, out var bpCount, out var altSku, out var altBpCount) && Purchaser.IsInitialized())
            {
                storeAction("pu-" + (int)type + "-" + bpCount, "view", withDuration: true);
                if (altSku.Length > 3) storeAction("pu-" + (int)type + "-" + altBpCount, "view", withDuration: true);
                var text = string.Format(CultureInfo.InvariantCulture, MultiLangManager.getMultiStr("NOTENOUGHBPDESC"), PowerUpKindLook.text("POWER UP"));
                MissingBlueprints.offer(text, sku, bpCount, altSku, altBpCount, (choice, count) => onOfferChoice(choice, count, sku, bpCount, altSku, altBpCount));
            }
            else MissingBlueprints.produce(BpProductType.POWERUP);
            return;
        }
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("EMPTYBPDESC"), MessageDialog.Type.MESSAGE, _ => { });
    }

    public void claimButtonClick() => claim("ClaimBooster", "claim");

    public void onOfferChoice(int choice, int count, string sku, int bpCount, string altSku, int altBpCount)
    {
        switch (choice)
        {
            case MissingBlueprints.PRODUCE:
                MissingBlueprints.produce(BpProductType.POWERUP);
                break;
            case MissingBlueprints.PACK or MissingBlueprints.ALT_PACK:
                var (product, blueprints) = choice == MissingBlueprints.PACK ? (sku, bpCount) : (altSku, altBpCount);
                storeAction("pu-" + (int)type + "-" + blueprints, "begin_checkout", withDuration: false);
                var card = new StoreManager.StoreOfferCard { type = "powerup_bp", price_sku = product, robot_ids = [(int)type], robot_bps = [blueprints] };
                Purchaser.Buy(card, "poweruplist", GameObject.InstanceId);
                break;
            case MissingBlueprints.GOLD:
                MissingBlueprints.buyWithGold(count, "powerupBp",
                    c => PowerUpCardsManager.incrementConsumedFootPrintCount(type, c, "powerupList"),
                    () =>
                    {
                        prepare();
                        storeAction("pu-" + (int)type + "-" + GLUtils.roundedBpCount(count), "buy_gold", withDuration: false);
                    });
                break;
        }
    }

    private static void storeAction(string token, string action, bool withDuration)
    {
        var p = new Dictionary<string, object> { ["token"] = token, ["action"] = action, ["from"] = "m" };
        if (withDuration) p["duration"] = 5;
        p["ocid"] = MissingBlueprints.ocid;
        LogEventHelper.LogEvent("store_action", p);
    }

    public void onPurchaseStart(Purchaser.Product product, int requestedInstanceId) =>
        CsDebug.Log("[ZORBEX] PowerUpRowControl-> purchase started " + product.id);

    public void onPurchaseSuccess(Purchaser.Product? product, int requestedInstanceId)
    {
        if (requestedInstanceId != GameObject.InstanceId) return;
        if (product is null)
        {
            CsDebug.Log("[ZORBEX] PowerUpRowControl-> purchase success without a product");
            return;
        }
        var bps = Purchaser.currentBuyOrderData?.card?.robot_bps is { Length: > 0 } b ? b[0] : 0;
        storeAction("pu-" + (int)type + "-" + bps, "buy", withDuration: false);
        prepare();
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("purchaseSuccess"), MessageDialog.Type.MESSAGE);
    }

    public void onPurchaseFailed(Purchaser.Product product, int requestedInstanceId) =>
        CsDebug.Log("[ZORBEX] PowerUpRowControl-> purchase failed " + product.id);
}
