/*
 * Opens the chest screen's info dialog inside a screen fixture and reads back its labels and the
 * objects it switches on. The dialog takes its input from two static values, itemType and
 * chestCount, which are not tied to one dialog, so each test writes the count it depends on before
 * it looks at the result. Input arrives by a click on a chest picture, by the show helper, or by
 * the two static setters that stand for the dialog's openers. After that the dialog multiplies a
 * sample chest by the count, or shows a plain description for an item that is no chest.
 */
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Progress;
using Zorbex.Game.Tests.Cards;
using ItemType = Zorbex.Game.Progress.LevelMapItemControl.LevelMapItemType;

namespace Zorbex.Game.Tests.Progress;

/// <summary>The reward info dialog as the chest screen builds it: its chest and currency layouts and the count of chests.</summary>
public sealed class RewardInfoDialogTests : IDisposable
{
    private readonly ChestScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    private ChestCurrencySpecDialogPanelControl Dialog => _f.Select.chestCurrencySpecDialogPanelControl!;

    /// <summary>
    /// Writes the static input first, because the dialog reads it when it is switched on. A null
    /// count leaves chestCount as an earlier call set it. The dialog is switched off and on again
    /// so that one left open by an earlier call is enabled afresh and redraws.
    /// </summary>
    private void show(ItemType type, int? count = null)
    {
        ChestCurrencySpecDialogPanelControl.itemType = type;
        if (count is { } n) ChestCurrencySpecDialogPanelControl.chestCount = n;
        _f.Screen.GameObject.SetActive(true);
        Dialog.GameObject.SetActive(false);
        Dialog.GameObject.SetActive(true);
    }

    [Theory]
    [InlineData(ChestType.WIN_BRONZE, "Bronze")]
    [InlineData(ChestType.WIN_SILVER, "Silver")]
    [InlineData(ChestType.WIN_GOLD, "Gold")]
    [InlineData(ChestType.PAID_LEVEL1, "Platinum")]
    public void AChestPictureOfTheChoiceOpensTheDialogOnItsKindForOneChest(ChestType type, string name)
    {
        // Starting from 4 means that the 1 asserted below can only have been written by the click.
        ChestCurrencySpecDialogPanelControl.chestCount = 4;
        _f.Screen.GameObject.SetActive(true);
        // Many buttons share the name "Chest", so the parent's name picks the right one:
        // "PaidChest" for PAID_LEVEL1, otherwise "Row" plus the enum name, as in "RowWIN_GOLD".
        var picture = _f.Screen.GetComponentsInChildren<Button>(true)
            .First(b => b.GameObject.Name == "Chest" && b.Transform.Parent!.GameObject.Name == (type == ChestType.PAID_LEVEL1 ? "PaidChest" : "Row" + type));
        picture.OnClick.Invoke();

        Assert.True(Dialog.GameObject.ActiveInHierarchy);
        Assert.Equal(1, ChestCurrencySpecDialogPanelControl.chestCount);
        Assert.Contains(name, Dialog.nameText!.Value, StringComparison.Ordinal);
        Assert.True(Dialog.chestContent!.ActiveSelf);
        Assert.False(Dialog.currencyContent!.ActiveSelf);
        var gold = ChestManager.createChest(type)!.minGold;
        // With a count of one the figure is the plain minimum. A chest without gold is skipped
        // here, since its label is empty rather than "0".
        if (gold > 0) Assert.Equal(gold.ToString(System.Globalization.CultureInfo.InvariantCulture), Dialog.goldText!.Value);

        Dialog.OnCloseButtonClick();
        Assert.False(Dialog.GameObject.ActiveSelf);
    }

    [Fact]
    public void ForFourChestsEveryFigureIsFourTimesOnesAndAChestLeavesOutWhatItDoesNotHold()
    {
        show(ItemType.GOLD_CHEST, 4);
        var chest = new Chest("Win Battle Gold Chest", ChestType.WIN_GOLD, 30, 35,
            [new PowerUpCard(PowerUpCardType.ARMOR, 5)], null, null, [new GunCard(GunCardType.GUN_3, 2), new GunCard(GunCardType.GUN_4, 1)]);
        Dialog.fillChestContentText(chest);
        // The minimum of 30 is multiplied, 30 x 4 = 120; the maximum of 35 does not appear.
        Assert.Equal("120", Dialog.goldText!.Value);
        // Cards are added up by kind and then multiplied: power ups 5 x 4 = 20, guns (2 + 1) x 4 =
        // 12. The two null lists produce no line at all.
        Assert.Equal("<color=#66aaff>POWER UPS</color> 20\n<color=#66aaff>GUNS</color> 12", Dialog.bpText!.Value);

        Assert.True(Dialog.goldIcon!.ActiveSelf);

        // No gold: no figure left over from the chest before, and no coin.
        Dialog.fillChestContentText(new Chest("x", ChestType.WIN_GOLD, 0, 0, null, [new EquipCard(EquipCardType.SEM, 1)], null, null));
        Assert.Equal("", Dialog.goldText.Value);
        Assert.False(Dialog.goldIcon.ActiveSelf);
        Assert.Equal("<color=#66aaff>BOOSTERS</color> 4", Dialog.bpText.Value);

        // Gold again: the coin is back.
        Dialog.fillChestContentText(new Chest("y", ChestType.WIN_GOLD, 10, 12, null, null, null, null));
        Assert.Equal(("40", true), (Dialog.goldText.Value, Dialog.goldIcon.ActiveSelf));
    }

    public enum Opener { LevelMap, GiftDay }

    /// <summary>
    /// The count starts at 3, so a row that ends in 3 shows that the setter left it alone. A gift
    /// day passes its value on for gold and platinum chests but not for a bronze one, and 5000
    /// silver is an amount, not a count. The level map setter takes no value, hence the zeros, and
    /// sets 1 for a chest.
    /// </summary>
    [Theory]
    [InlineData(Opener.GiftDay, ItemType.GOLD_CHEST, 4, 4)]
    [InlineData(Opener.GiftDay, ItemType.PLATIN_CHEST, 2, 2)]
    [InlineData(Opener.GiftDay, ItemType.BRONZE_CHEST, 4, 3)]
    [InlineData(Opener.GiftDay, ItemType.SILVER, 5000, 3)]
    [InlineData(Opener.LevelMap, ItemType.GOLD_CHEST, 0, 1)]
    [InlineData(Opener.LevelMap, ItemType.TASK_CHEST, 0, 1)]
    [InlineData(Opener.LevelMap, ItemType.GOLD, 0, 3)]
    [InlineData(Opener.LevelMap, ItemType.SILVER, 0, 3)]
    public void EachOpenerSetsTheItemAndOnlyTheChestCountItsTableGivesIt(Opener opener, ItemType type, int value, int count)
    {
        ChestCurrencySpecDialogPanelControl.chestCount = 3;
        if (opener == Opener.GiftDay) ChestCurrencySpecDialogPanelControl.setForGiftDay(type, value);
        else ChestCurrencySpecDialogPanelControl.setForLevelMapItem(type);
        Assert.Equal((type, count), (ChestCurrencySpecDialogPanelControl.itemType, ChestCurrencySpecDialogPanelControl.chestCount));
    }

    [Fact]
    public void ACalendarDayOfFourGoldChestsShowsFourTimesTheSampleChestAndALevelMapChestAfterItOne()
    {
        var sample = ChestManager.createChest(ChestType.WIN_GOLD)!;
        ChestCurrencySpecDialogPanelControl.setForGiftDay(ItemType.GOLD_CHEST, 4);
        // No count is passed, so the 4 written by setForGiftDay is what the dialog multiplies by.
        show(ItemType.GOLD_CHEST);
        Assert.Equal((sample.minGold * 4).ToString(System.Globalization.CultureInfo.InvariantCulture), Dialog.goldText!.Value);

        ChestCurrencySpecDialogPanelControl.setForLevelMapItem(ItemType.GOLD_CHEST);
        // The dialog is still open, so show redraws it in place with the count that
        // setForLevelMapItem has just put back to 1.
        Dialog.show();
        Assert.Equal(sample.minGold.ToString(System.Globalization.CultureInfo.InvariantCulture), Dialog.goldText.Value);
    }

    [Theory]
    [InlineData(ItemType.SILVER, false, 1f)]
    [InlineData(ItemType.POWERUP_BP, true, 0.65f)]
    public void AnItemThatIsNoChestShowsItsDescriptionWhateverTheCount(ItemType type, bool blueprint, float scale)
    {
        // Opening on a chest first gives the second call something to undo: the chest layout and
        // the title have to be switched off again.
        show(ItemType.GOLD_CHEST, 4);
        show(type);
        Assert.Equal(4, ChestCurrencySpecDialogPanelControl.chestCount);
        Assert.False(Dialog.chestContent!.ActiveSelf);
        Assert.False(Dialog.titleObj!.ActiveSelf);
        Assert.True(Dialog.currencyContent!.ActiveSelf);
        Assert.Equal(blueprint, Dialog.bpImage!.ActiveSelf);
        Assert.Equal(scale, Dialog.itemImage!.Transform.LocalScale.X);

        // Back to a chest: the picture's scale and the backdrop are as they were.
        show(ItemType.BRONZE_CHEST);
        Assert.False(Dialog.bpImage.ActiveSelf);
        Assert.Equal(1f, Dialog.itemImage.Transform.LocalScale.X);
    }
}
