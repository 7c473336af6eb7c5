/*
 * Shows one booster's level and blueprints and lets the player claim a level, seek missing
 * blueprints or select the booster. The panel sets the kind and itself on the row, then calls
 * prepare, which redraws everything from the current upgrade tuple. Clicks go through a shared
 * BlueprintRowFlow, which calls back into the row to claim or refresh. Whenever the data changes,
 * the row redraws itself first and then, only if its toggle is on, the panel's details.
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
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Store;

namespace Zorbex.Game.Home.Equipment;

/// <summary>
/// One booster of the equipment panel: its name, level and blueprints, the button that claims the next
/// level or gets the blueprints it lacks, and the toggle that selects it for the details side.
/// </summary>
public sealed class EquipmentRowControl : Behaviour
{
    public const int MaxUpgradableLevel = BlueprintRowFlow.MaxUpgradableLevel;

    public Text? shortNameText;
    public Text? nameText;
    public Text? upgradeBpCountText;
    public Text? bpCountText;
    public Text? levelText;
    public Text? upgradeButtonText;
    public GameObject? upgradeButtonObj;
    public GameObject? bpCountObj;
    public GameObject? levelObj;
    public GameObject? claimButtonObj;
    public GameObject? upgradeButtonTipObj;
    public Image? disableImg;
    public Image? equipImg;
    public Image? upgradeIcon;
    public Button? upgradeButton;
    public Animator? anim;
    public Toggle? toggle;

    public EquipCardType type;
    public EquipmentContentPanelControl? ecpc;
    public string shortName = "";
    public int level;
    /// <summary>
    /// Snapshot from the last prepare or upgrade click; the flow's own checks fetch a new tuple
    /// instead.
    /// </summary>
    public UpgradeTuple tuple = new(0, 0, 0);

    /// <summary>The last animation the row played ("UpgradeBooster" or "ClaimBooster").</summary>
    public string animState = "";

    private bool _listening;

    protected override void Awake()
    {
        anim ??= GetComponent<Animator>();
        listen();
    }

    /// <summary>Hears its toggle, once, from whichever comes first: its builder or its creation.</summary>
    public void listen()
    {
        toggle ??= GetComponent<Toggle>();
        // Without the flag a second call would add another listener, and each selection would
        // sound and redraw twice.
        if (_listening || toggle is null) return;
        _listening = true;
        toggle.OnValueChanged.AddListener(_ => OnToggleChange());
    }

    /// <summary>
    /// The event is static and outlives the row, so OnDisable has to take the handler off again.
    /// </summary>
    protected override void OnEnable() => Purchaser.OnPurchaseOperationSuccess += onPurchaseSuccess;

    protected override void OnDisable() => Purchaser.OnPurchaseOperationSuccess -= onPurchaseSuccess;

    public void init(EquipCardType kind, EquipmentContentPanelControl panel)
    {
        type = kind;
        ecpc = panel;
        prepare();
    }

    public void prepare()
    {
        shortName = BoosterSwitches.name(type);
        // The booster's name above, what it does beneath; its short code is only the texts' key.
        if (shortNameText)
        {
            shortNameText!.Value = EquipmentContentPanelControl.text(shortName);
            shortNameText.MirrorAlignment = MultiLangManager.isArabic;
        }
        if (nameText)
        {
            nameText!.Value = MultiLangManager.getMultiStr(shortName + "_DESC");
            nameText.MirrorAlignment = MultiLangManager.isArabic;
        }
        BoosterLook.apply(type, equipImg);
        tuple = ChestManager.getUpgradeTuple(type);
        level = tuple.level;
        var c = CultureInfo.InvariantCulture;
        if (levelText) levelText!.Value = EquipmentContentPanelControl.text("LEVEL") + " " + level.ToString(c);
        var counts = tuple.collected.ToString(c) + "/" + tuple.required.ToString(c);
        if (bpCountText) bpCountText!.Value = counts;
        if (upgradeBpCountText) upgradeBpCountText!.Value = counts;
        if (disableImg) disableImg!.Enabled = false;
        claimButtonObj?.SetActive(false);
        bpCountObj?.SetActive(false);
        levelObj?.SetActive(true);
        upgradeButtonObj?.SetActive(level <= MaxUpgradableLevel);
        if (upgradeButton) upgradeButton!.Interactable = true;
        // Level 10 can still be upgraded; at 11 the button is hidden and this is false whatever
        // the blueprints say.
        var can = level <= MaxUpgradableLevel && ChestManager.isUpdateBottonEnabled(type);
        if (upgradeButtonText) upgradeButtonText!.Value = EquipmentContentPanelControl.text(can ? "UPGRADE" : "REQUIRED");
        upgradeButtonTipObj?.SetActive(can);
        if (upgradeIcon) upgradeIcon!.Color = new Color(1f, 1f, 1f, can ? 1f : 0.2f);
    }

    public void OnToggleChange()
    {
        // Switching to another row also raises the event on the one turned off; only the row now
        // on may fill the details.
        if (toggle is not { IsOn: true }) return;
        MenuSoundsControl.instance?.PlayButtonClickSound();
        ecpc?.prepareSpecs(type);
    }

    public void claimUpgrade()
    {
        ChestManager.claimUpgrade(type);
        UsrDbManager.instance?.saveLocal();
        prepare();
        // prepareSpecs also changes the panel's selected booster, so calling it from an unselected
        // row would move the selection and the equip button to this kind.
        if (toggle is { IsOn: true }) ecpc?.prepareSpecs(type);
    }

    private void play(string state)
    {
        // Recorded even when there is no enabled animator or no such state, in which case nothing
        // plays.
        animState = state;
        // Starting at time 0 replays the animation from its beginning on a repeated claim.
        if (anim is { Enabled: true } a && a.HasState(0, state)) a.Play(state, 0, 0f);
    }

    private BlueprintRowFlow? _flow;

    /// <summary>
    /// Built on first use and kept. The lambdas read the row's fields when called, so a kind set or
    /// changed later is still followed.
    /// </summary>
    private BlueprintRowFlow flow => _flow ??= new BlueprintRowFlow
    {
        kind = () => (int)type,
        tuple = () => ChestManager.getUpgradeTuple(type),
        claimable = () => ChestManager.isUpdateBottonEnabled(type),
        shortName = () => shortName,
        itemName = "booster",
        eventName = "Booster",
        tokenPrefix = "b-",
        productType = BpProductType.BOOSTER,
        cardType = "booster_bp",
        goldSource = "boosterBp",
        label = () => EquipmentContentPanelControl.text("BOOSTER"),
        offerLookup = (MetaDataManager m, out string sku, out int bp, out string altSku, out int altBp) =>
            m.offerBpSkuForBooster(type, out sku, out bp, out altSku, out altBp),
        consume = c => EquipCardsManager.incrementConsumedFootPrintCount(type, c, "boosterList"),
        refresh = () =>
        {
            prepare();
            if (toggle is { IsOn: true }) ecpc?.prepareSpecs(type);
        },
        instanceId = () => GameObject.InstanceId,
    };

    /// <summary>
    /// Returns false, with nothing changed, when the level is past 10 or the blueprints do not
    /// allow it. Otherwise the flow logs the collected count before this callback and the level
    /// after it, so the callback must do the whole claim at once.
    /// </summary>
    private bool claim(string animation, string action) =>
        flow.claim(ChestManager.getUpgradeTuple(type).level, action, () =>
        {
            claimUpgrade();
            // A claim also selects the booster. claimUpgrade skipped the details while the toggle
            // was off; turning it on brings them up through OnToggleChange, already at the new
            // level.
            if (action == "claim" && toggle is { IsOn: false } t) t.IsOn = true;
            play(animation);
        });

    public void upgradeButtonClick()
    {
        // Fetched before the claim is tried, so a refusal passes current numbers to lacking. Level
        // 0 with nothing collected gets a message, level 0 with 3 collected gets an offer or
        // production, and level 11 gets nothing.
        tuple = ChestManager.getUpgradeTuple(type);
        if (claim("UpgradeBooster", "upgrade")) return;
        flow.lacking(tuple);
    }

    /// <summary>
    /// The result is dropped: unlike the upgrade button, a refused claim offers no blueprints.
    /// </summary>
    public void claimButtonClick() => claim("ClaimBooster", "claim");

    public void onOfferChoice(int choice, int count, string sku, int bpCount, string altSku, int altBpCount) =>
        flow.choose(choice, count, sku, bpCount, altSku, altBpCount);

    /// <summary>A pack bought from this row shows its blueprints at once.</summary>
    public void onPurchaseSuccess(Purchaser.Product product, int requestedInstanceId)
    {
        // Each enabled row hears every purchase. The flow passed this row's instance id to the
        // purchase, and its return here picks out the row that asked.
        if (requestedInstanceId != GameObject.InstanceId) return;
        prepare();
        if (toggle is { IsOn: true }) ecpc?.prepareSpecs(type);
    }
}
