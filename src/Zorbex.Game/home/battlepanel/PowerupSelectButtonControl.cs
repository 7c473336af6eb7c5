/*
 * Draws one entry of the choice list from its kind's upgrade tuple and hands a tap on to the host.
 * The builder calls init first, which stores the kind and host, hooks the button and draws; from
 * then on each enabling draws again. Level 0 means locked, and prepare, claiming and selecting all
 * go by that same level.
 */
using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.BattlePanel;

/// <summary>
/// One entry of the power-up choice list: a locked kind shows its blueprints (and its claim once they
/// suffice), an owned one its level and whether it already sits in a slot.
/// </summary>
public sealed class PowerupSelectButtonControl : Behaviour
{
    public PowerUpCardType type;
    public IPowerupMenuSelectionOperations? bpc;
    /// <summary>
    /// False until init has set the kind, so an earlier OnEnable does not draw the default one.
    /// </summary>
    public bool isReadyToPrepareOnEnabled;

    public Text? nameText;
    public Text? levelText;
    public Image? picture;
    public Image? lockImage;
    public GameObject? selectedMark;
    public GameObject? claimButton;
    public Button? button;

    public void init(PowerUpCardType kind, IPowerupMenuSelectionOperations host)
    {
        type = kind;
        bpc = host;
        // A repeated init finds the button already set and adds no second listener, so one tap
        // stays one selection.
        if (button is null)
        {
            button = GetComponent<Button>();
            button?.OnClick.AddListener(buttonOnClick);
        }
        prepare();
        isReadyToPrepareOnEnabled = true;
    }

    protected override void OnEnable()
    {
        if (isReadyToPrepareOnEnabled) prepare();
    }

    public void prepare()
    {
        PowerUpKindLook.apply(type, nameText, picture);
        var tuple = ChestManager.getUpgradeTuple(type);
        if (tuple.level == 0)
        {
            if (lockImage) lockImage!.Enabled = true;
            if (button) button!.Interactable = false;
            if (levelText) levelText!.Value = tuple.collected.ToString(CultureInfo.InvariantCulture) + "/" + tuple.required.ToString(CultureInfo.InvariantCulture);
            selectedMark?.SetActive(false);
            // With 10 required, 9 collected hides the claim button, while 10 or more shows it.
            claimButton?.SetActive(tuple.collected >= tuple.required);
            return;
        }
        claimButton?.SetActive(false);
        if (lockImage) lockImage!.Enabled = false;
        if (button) button!.Interactable = true;
        if (levelText) levelText!.Value = PowerUpKindLook.text("LEVEL") + " " + tuple.level.ToString(CultureInfo.InvariantCulture);
        selectedMark?.SetActive(isSelected());
    }

    public bool isSelected() => PowerUpLoadout.isSelected(type);

    /// <summary>A locked kind cannot go into a slot, whatever calls this.</summary>
    public void buttonOnClick()
    {
        // Reads the level afresh, since what prepare drew may be older than the tap.
        if (ChestManager.getUpgradeTuple(type).level <= 0) return;
        bpc?.selectPowerup(type);
    }

    public void claimButtonClick()
    {
        ChestManager.claimUpgrade(type);
        UsrDbManager.instance?.saveLocal();
        // Draws last, so that the tuple it reads is the one left by the claim.
        prepare();
    }
}
