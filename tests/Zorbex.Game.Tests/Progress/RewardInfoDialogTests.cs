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
        ChestCurrencySpecDialogPanelControl.chestCount = 4;
        _f.Screen.GameObject.SetActive(true);
        var picture = _f.Screen.GetComponentsInChildren<Button>(true)
            .First(b => b.GameObject.Name == "Chest" && b.Transform.Parent!.GameObject.Name == (type == ChestType.PAID_LEVEL1 ? "PaidChest" : "Row" + type));
        picture.OnClick.Invoke();

        Assert.True(Dialog.GameObject.ActiveInHierarchy);
        Assert.Equal(1, ChestCurrencySpecDialogPanelControl.chestCount);
        Assert.Contains(name, Dialog.nameText!.Value, StringComparison.Ordinal);
        Assert.True(Dialog.chestContent!.ActiveSelf);
        Assert.False(Dialog.currencyContent!.ActiveSelf);
        var gold = ChestManager.createChest(type)!.minGold;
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
        Assert.Equal("120", Dialog.goldText!.Value);
        Assert.Equal("<color=#66aaff>POWER UPS</color> 20\n<color=#66aaff>GUNS</color> 12", Dialog.bpText!.Value);

        // No gold: the gold text stays as it was.
        Dialog.fillChestContentText(new Chest("x", ChestType.WIN_GOLD, 0, 0, null, [new EquipCard(EquipCardType.SEM, 1)], null, null));
        Assert.Equal("120", Dialog.goldText.Value);
        Assert.Equal("<color=#66aaff>BOOSTERS</color> 4", Dialog.bpText.Value);
    }

    [Theory]
    [InlineData(ItemType.SILVER, false, 1f)]
    [InlineData(ItemType.POWERUP_BP, true, 0.65f)]
    public void AnItemThatIsNoChestShowsItsDescriptionWhateverTheCount(ItemType type, bool blueprint, float scale)
    {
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
