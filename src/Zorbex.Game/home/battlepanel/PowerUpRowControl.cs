/*
 * Shows one power-up kind with its level, blueprints and upgrade button, and carries out upgrades
 * and purchases for it. init sets the kind, and prepare redraws the whole row from the current
 * upgrade data, so it is called again after each claim or purchase. A press on the upgrade button
 * first tries to claim the next level and, failing that, goes on to the flow for missing
 * blueprints. BlueprintRowFlow holds that shared logic and reaches this row through the delegates
 * set up in flow. While enabled, the row also listens to the shop's static purchase events.
 */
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
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.BattlePanel;

/// <summary>
/// One power-up kind in the hangar's power-up list: its title, what it does at its level (and what the
/// next level adds), its blueprints, and the button that claims the next level or gets the blueprints it lacks.
/// </summary>
public sealed class PowerUpRowControl : Behaviour
{
    /// <summary>
    /// The last level from which an upgrade is still offered: a row at exactly this level keeps its
    /// button, and one above it loses it.
    /// </summary>
    public const int MaxUpgradableLevel = BlueprintRowFlow.MaxUpgradableLevel;
    public const string Green = "<color=#00FF00>", Blue = "<color=#00AAFF>", End = "</color>";

    public PowerUpCardType type;
    public UpgradeTuple tuple = new(0, 0, 0);
    public int level;
    /// <summary>
    /// True when the level allows another upgrade and the blueprints for it can be claimed; it also
    /// decides whether the blue next-level figures appear.
    /// </summary>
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
        // These events are static and outlive the row, so OnDisable must remove the same handlers;
        // otherwise a hidden row would go on reacting and could not be collected.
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
        // Worked out before the tip, icon, label and description below, which all depend on it.
        canUpgrade = tuple.level <= MaxUpgradableLevel && ChestManager.isUpdateBottonEnabled(type);
        // The button can be pressed even when blueprints are lacking, since that press is what
        // leads to getting them; the faded icon and the "REQUIRED" label show the difference.
        if (upgradeButton) upgradeButton!.Interactable = true;
        upgradeTipObj?.SetActive(canUpgrade);
        if (upgradeIcon) upgradeIcon!.Color = new Color(1f, 1f, 1f, canUpgrade ? 1f : 0.2f);
        if (upgradeButtonText) upgradeButtonText!.Value = PowerUpKindLook.text(canUpgrade ? "UPGRADE" : "REQUIRED");
        if (descriptionText) descriptionText!.Value = description(type, level, canUpgrade, rowLookup(type), MultiLangManager.getMultiStr(shortName + "_DESC"));
    }

    private static string n(float v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Puts a figure in green and, if the next level can be claimed, its increase in blue: "30",
    /// "5" and "%" read 30% (+5%), and without a claimable level just 30%. The unit follows both
    /// numbers.
    /// </summary>
    private static string step(string value, bool canUpgrade, string next, string unit = "") =>
        Green + value + unit + End + (canUpgrade ? " " + Blue + "(+" + next + unit + ")" + End : "");

    /// <summary>What a kind does at a level, its figures green and, when the next level can be claimed, that level's step blue.</summary>
    public static string description(PowerUpCardType type, int level, bool canUpgrade, PowerUpTable? row, string format)
    {
        // An undefined kind or a missing design row has no figures to show, so the text is left
        // empty.
        if (!Enum.IsDefined(type) || row is null) return "";
        // Steps above the first level, as the design row holds level 1 values: level 3 adds two
        // steps, and levels 0 and 1 both add none.
        var b = Math.Max(0, level - 1);
        var c = CultureInfo.InvariantCulture;
        try
        {
            // string.Format throws when a text asks for a figure that is not supplied, such as {1}
            // where only {0} is given; a text that leaves one out just omits it.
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
        // The order of the arguments is a contract with the translated texts: {0} is the first
        // figure and {1} the second. Kinds not named here show only their duration.
        switch (type)
        {
            case PowerUpCardType.ARMOR or PowerUpCardType.ENHANCED_BULLET:
                // With val 20, valUpg 5 and b 2, the first figure is 20 + 5 * 2 = 30%. The second,
                // the duration, grows the same way but carries no unit.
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
        // Recorded even if the animator cannot play the state, so the field tells what was asked
        // for, not what was seen.
        animState = state;
        if (anim is { Enabled: true } a && a.HasState(0, state)) a.Play(state, 0, 0f);
    }

    private BlueprintRowFlow? _flow;

    private BlueprintRowFlow flow => _flow ??= new BlueprintRowFlow
    {
        kind = () => (int)type,
        tuple = () => ChestManager.getUpgradeTuple(type),
        claimable = () => ChestManager.isUpdateBottonEnabled(type),
        shortName = () => shortName,
        itemName = "powerUp",
        eventName = "PowerUp",
        tokenPrefix = "pu-",
        productType = BpProductType.POWERUP,
        cardType = "powerup_bp",
        goldSource = "powerupBp",
        label = () => PowerUpKindLook.text("POWER UP"),
        offerLookup = (MetaDataManager m, out string sku, out int bp, out string altSku, out int altBp) =>
            m.offerBpSkuForPowerup(type, out sku, out bp, out altSku, out altBp),
        consume = c => PowerUpCardsManager.incrementConsumedFootPrintCount(type, c, "powerupList"),
        refresh = prepare,
        instanceId = () => GameObject.InstanceId,
    };

    /// <summary>
    /// Hands the flow the level the row last read, together with the work to do when the claim goes
    /// through. In that work the order counts: the claim changes the record, the save stores it,
    /// prepare draws the new level, and the animation then plays over the updated row.
    /// </summary>
    private bool claim(string animation, string action) =>
        flow.claim(tuple.level, action, () =>
        {
            ChestManager.claimUpgrade(type);
            UsrDbManager.instance?.saveLocal();
            prepare();
            play(animation);
        });

    public void upgradeButtonClick()
    {
        // Read again because blueprints may have come in since the row was drawn; both the claim
        // and the flow for missing ones use this value.
        tuple = ChestManager.getUpgradeTuple(type);
        // A true result ends the press; only a claim that did not go through leads on to the
        // missing blueprints.
        if (claim("UpgradeBooster", "upgrade")) return;
        flow.lacking(tuple);
    }

    public void claimButtonClick() => claim("ClaimBooster", "claim");

    /// <summary>
    /// Passes the player's answer to an offer on to the flow unchanged.
    /// </summary>
    public void onOfferChoice(int choice, int count, string sku, int bpCount, string altSku, int altBpCount) =>
        flow.choose(choice, count, sku, bpCount, altSku, altBpCount);

    /// <summary>
    /// Only logs, and does so in each enabled row, because it does not compare the requesting id.
    /// </summary>
    public void onPurchaseStart(Purchaser.Product product, int requestedInstanceId) =>
        CsDebug.Log("[ZORBEX] PowerUpRowControl-> purchase started " + product.id);

    public void onPurchaseSuccess(Purchaser.Product? product, int requestedInstanceId)
    {
        // Each enabled row hears of a purchase; comparing ids leaves the response to the one that
        // asked for it, so the message is not shown once per row.
        if (requestedInstanceId != GameObject.InstanceId) return;
        if (product is null)
        {
            CsDebug.Log("[ZORBEX] PowerUpRowControl-> purchase success without a product");
            return;
        }
        // The count of blueprints bought is the first entry of the order's robot_bps; a missing
        // order, card or list, or an empty one, gives 0.
        var bps = Purchaser.currentBuyOrderData?.card?.robot_bps is { Length: > 0 } b ? b[0] : 0;
        flow.storeAction(bps, "buy", withDuration: false);
        // Redraws the row with the upgrade data as it stands after the purchase, which may turn
        // "REQUIRED" into "UPGRADE".
        prepare();
        MessageDialog.instance?.show(MultiLangManager.getMultiStr("purchaseSuccess"), MessageDialog.Type.MESSAGE);
    }

    /// <summary>
    /// A failed purchase changes nothing in the row, so there is nothing to redraw.
    /// </summary>
    public void onPurchaseFailed(Purchaser.Product product, int requestedInstanceId) =>
        CsDebug.Log("[ZORBEX] PowerUpRowControl-> purchase failed " + product.id);
}
