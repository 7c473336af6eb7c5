/*
 * Paints one chest kind's row and turns a press into opening a held chest. prepareRow sets the
 * count, the button and the dimming from mycurrentamount, so it has to run again when that count
 * changes while the row stays enabled. A press with chests held passes the row from findChest to
 * chestOpenPanelControl; an empty one leads to the store's chest tab.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Cards;

/// <summary>One kind of chest on the my-chests tab: how many are held, and the button that opens the first.</summary>
public sealed class SelectChestRowControl : Behaviour
{
    public ChestType type;
    public int mycurrentamount;
    public ChestOpenPanelControl? chestOpenPanelControl;

    public Text? nameText;
    public Image? chestImage;
    public Text? currentAmountText;
    public Button? OpenChestButton;
    public CanvasGroup? buttonCanvasGroup;
    public Image? AmountTextBG;

    protected override void OnEnable() => prepareRow();

    public void prepareRow()
    {
        var held = mycurrentamount != 0;
        if (OpenChestButton) OpenChestButton!.Interactable = held;
        if (currentAmountText) currentAmountText!.Value = mycurrentamount.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var alpha = held ? 1f : 0.45f;
        if (buttonCanvasGroup) buttonCanvasGroup!.Alpha = alpha;
        if (AmountTextBG) AmountTextBG!.Color = AmountTextBG.Color.WithAlpha(alpha);
    }

    /// <summary>The first held row of a kind, or none.</summary>
    public static UsrEarnedChestTable? findChest(ChestType type) =>
        UsrDbManager.instance?.usrTable.earnedChests.Find(c => c.type == type && c.quantity > 0);

    public void OpenChestButtonClick()
    {
        if (mycurrentamount <= 0)
        {
            chestOpenPanelControl?.cancelButtonClick();
            Zorbex.Game.Store.StorePanelControl.show(Zorbex.Game.Store.StoreTabType.CHEST);
            return;
        }
        // The count is this row's own field, so the record is searched again; if it holds no such
        // chest, the press does nothing.
        if (findChest(type) is { } row) chestOpenPanelControl?.openHeld(row, 0.3f);
    }
}
