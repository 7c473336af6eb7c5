/*
 * Checks what the power-up rows, the three loadout slots and their choice list show and do. The
 * price and description tests call static functions with fixed inputs, while the others set levels
 * and blueprint totals in the fixture and then build a panel. Slots are stored as preferences
 * holding the kind's number, or -1 when empty, and a control that already exists picks up a
 * changed preference or stock through prepare(). Choices are made by opening the list for a slot
 * and clicking a kind.
 */
using Zorbex.Engine;
using Zorbex.Engine.Data;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.BattlePanel;

namespace Zorbex.Game.Tests.Home.Loadout;

/// <summary>The power-up rows and the loadout: the price and description tables, the slots and their choice list, the stock.</summary>
public sealed class PowerUpRowsTests : IDisposable
{
    private readonly LoadoutFixture _f = new();

    public void Dispose() => _f.Dispose();

    private static readonly int[] s_levels = ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL;

    [Theory]
    [InlineData(1, 1000)]
    [InlineData(4, 6000)]
    [InlineData(10, 40000)]
    [InlineData(11, 40000)]
    [InlineData(0, 40000)]
    public void StockPricesFollowTheLevel(int level, int price) => Assert.Equal(price, PowerUpSlotButtonControl.getPrice(level));

    /// <summary>
    /// A figure is its base plus its step times (level - 1): at level 3, val gives 30 + 2 x 2 = 34
    /// and duration 8 + 0.5 x 2 = 9. Level 0 reads like level 1, hence 30 for MISSILE_STORM. The
    /// second figure of AREA_SHIELD does not come from this row's val: it is 200K at level 1 and
    /// 260K at level 3.
    /// </summary>
    private static readonly PowerUpTable s_row = new() { duration = 8f, rate = 1f, val = 30f, durationUpg = 0.5f, rateUpg = 0.2f, valUpg = 2f };

    [Theory]
    [InlineData(PowerUpCardType.ARMOR, 1, false, "<color=#00FF00>30%</color>|<color=#00FF00>8</color>")]
    [InlineData(PowerUpCardType.ENHANCED_BULLET, 3, true, "<color=#00FF00>34%</color> <color=#00AAFF>(+2%)</color>|<color=#00FF00>9</color> <color=#00AAFF>(+0.5)</color>")]
    [InlineData(PowerUpCardType.AREA_SHIELD, 3, false, "<color=#00FF00>9</color>|<color=#00FF00>260K</color>")]
    [InlineData(PowerUpCardType.AREA_SHIELD, 1, true, "<color=#00FF00>8</color> <color=#00AAFF>(+0.5)</color>|<color=#00FF00>200K</color> <color=#00AAFF>(20K)</color>")]
    [InlineData(PowerUpCardType.TELEPORT, 2, true, "<color=#00FF00>1.2</color> <color=#00AAFF>(+0.2)</color>")]
    [InlineData(PowerUpCardType.MISSILE_STORM, 0, false, "<color=#00FF00>30</color>")]
    [InlineData(PowerUpCardType.DRONE_ASSIST, 5, false, "<color=#00FF00>10</color>")]
    public void DescriptionsPutEachKindsFiguresAtItsLevelAndTheNextStepWhenClaimable(PowerUpCardType type, int level, bool canUpgrade, string expected) =>
        Assert.Equal(expected, PowerUpRowControl.description(type, level, canUpgrade, s_row, expected.Contains('|') ? "{0}|{1}" : "{0}"));

    /// <summary>
    /// A one-figure kind given a two-figure text returns that text unfilled, where a plain
    /// string.Format would throw.
    /// </summary>
    [Fact]
    public void AKindOutsideTheNineHasNoDescriptionAndATextAskingForMoreFiguresThanTheKindHasStillReads()
    {
        Assert.Equal("", PowerUpRowControl.description((PowerUpCardType)9, 1, false, s_row, "{0}"));
        Assert.Equal("{0} and {1}", PowerUpRowControl.description(PowerUpCardType.HEALTH, 1, false, s_row, "{0} and {1}"));
    }

    [Fact]
    public void RowsFollowThePlayersOrderInTwoColumnsAndHideTheUpgradeAtLevelEleven()
    {
        // The order index has to be set before the panel is built, since the rows are laid out
        // from it.
        _f.Chest.powerUpConfigIndex = 3;
        // The total would even cover a level 12, so the missing upgrade button is due to the cap
        // at 11 and not to a lack of blueprints. ARMOR, one level lower, has just enough for its
        // last step.
        _f.PowerUp(PowerUpCardType.HEALTH, 11, LoadoutFixture.Total(12, s_levels));
        _f.PowerUp(PowerUpCardType.ARMOR, 10, LoadoutFixture.Total(11, s_levels));
        var p = _f.PowerUps();
        Assert.Equal(PowerUpCardsManager.powerUpCardConfigs[3], p.rows.Select(r => r.type));
        // Rows alternate between the columns, so those at even positions belong to the left
        // container.
        Assert.All(p.rows.Where((_, i) => i % 2 == 0), r => Assert.Same(p.leftContainer!.Transform, r.GameObject.Transform.Parent));
        var health = p.rows.Single(r => r.type == PowerUpCardType.HEALTH);
        Assert.False(health.upgradeButtonObj!.ActiveSelf);
        Assert.False(health.canUpgrade);
        var armor = p.rows.Single(r => r.type == PowerUpCardType.ARMOR);
        Assert.True(armor.canUpgrade);
        Assert.Equal(("UPGRADE", 1f), (armor.upgradeButtonText!.Value, armor.upgradeIcon!.Color.A));
        // The shipped text carries the values.
        Assert.Contains("<color=#00FF00>48%</color> <color=#00AAFF>(+2%)</color>", armor.descriptionText!.Value);
        // With enough blueprints the click claims at once, without a dialog. It takes ARMOR from
        // 10 to 11, where its own button disappears.
        armor.upgradeButtonClick();
        Assert.Equal(11, ChestManager.getUpgradeTuple(PowerUpCardType.ARMOR).level);
        Assert.False(armor.upgradeButtonObj!.ActiveSelf);
        Assert.Equal("UpgradeBooster", armor.animState);
    }

    [Fact]
    public void EmptySlotsShowTheGreyAddImageAndAFilledOneItsLevelStockAndPrice()
    {
        var b = _f.Battle();
        foreach (var slot in b.powerUpSlotButtons)
        {
            Assert.True(slot!.addImage!.Enabled);
            Assert.Equal(PowerUpSlotButtonControl.EmptyColor, slot.buttonImage!.Color);
            Assert.False(slot.stockContainer!.ActiveSelf);
        }
        _f.PowerUp(PowerUpCardType.MOBILE_SHIELD, 4, LoadoutFixture.Total(4, s_levels));
        // The panel already exists here, so the slot shows the new kind only after prepare().
        Prefs.SetInt(PowerUpLoadout.SlotKey + 1, (int)PowerUpCardType.MOBILE_SHIELD);
        var s1 = b.powerUpSlotButtons[1]!;
        s1.prepare();
        Assert.Equal(PowerUpSlotButtonControl.FilledColor, s1.buttonImage!.Color);
        Assert.Equal(("LEVEL 4", "6K", "BUY +3"), (s1.levelText!.Value, s1.priceText!.Value, s1.buyTitleText!.Value));
        // No stock row yet: the kind starts with 3 charges.
        Assert.Equal("<color=#00ffffff>3</color> in stock", s1.stockText!.Value);
        Assert.False(s1.disablePanel!.ActiveSelf);
        // Takes the starting 3 charges down to exactly 0, the point at which the slot is covered
        // and its buy animation shown.
        _f.Db.incPowerupCount(PowerUpCardType.MOBILE_SHIELD, -3);
        s1.prepare();
        // At zero the colour markup is dropped from the text and the whole label turns red
        // instead.
        Assert.Equal(("0 in stock", new Color(1f, 0f, 0f, 1f)), (s1.stockText.Value, s1.stockText.Color));
        Assert.True(s1.buyAnimObj!.ActiveSelf && s1.disablePanel.ActiveSelf);
    }

    [Fact]
    public void ChoosingAKindAlreadyInAnotherSlotMovesItAndTheListMarksTheSlottedKinds()
    {
        foreach (var t in Enum.GetValues<PowerUpCardType>()) _f.PowerUp(t, 1, 2);
        // Overrides the loop's setting for one kind: still locked, and one blueprint short of the
        // 2 that unlocking takes.
        _f.PowerUp(PowerUpCardType.TELEPORT, 0, 1);
        var b = _f.Battle();
        Assert.Equal(9, b.powerupChoices.Count);
        Assert.False(b.powerupListContainer!.ActiveSelf);

        b.powerUpSlotButtons[0]!.buttonOnClick();
        Assert.True(b.powerupListContainer.ActiveSelf);
        b.powerupChoices.Single(c => c.type == PowerUpCardType.AREA_SHIELD).buttonOnClick();
        Assert.False(b.powerupListContainer.ActiveSelf);
        // 3 is the number of AREA_SHIELD, not a stock count.
        Assert.Equal((3, -1, -1), (LoadoutFixture.Slot(0), LoadoutFixture.Slot(1), LoadoutFixture.Slot(2)));

        b.powerUpSlotButtons[2]!.buttonOnClick();
        var shield = b.powerupChoices.Single(c => c.type == PowerUpCardType.AREA_SHIELD);
        Assert.True(shield.selectedMark!.ActiveSelf);
        shield.buttonOnClick();
        // Choosing the kind for slot 2 clears slot 0, so a kind never sits in two slots at once
        // here.
        Assert.Equal((-1, -1, 3), (LoadoutFixture.Slot(0), LoadoutFixture.Slot(1), LoadoutFixture.Slot(2)));
        b.showPowerupList(2);
        // Picking the kind for the slot it already holds must keep it there; clearing its old slot
        // after the write would lose it.
        shield.buttonOnClick();
        Assert.Equal((-1, -1, 3), (LoadoutFixture.Slot(0), LoadoutFixture.Slot(1), LoadoutFixture.Slot(2)));

        // A locked kind is not offered.
        var teleport = b.powerupChoices.Single(c => c.type == PowerUpCardType.TELEPORT);
        Assert.False(teleport.button!.Interactable);
        Assert.Equal("1/2", teleport.levelText!.Value);
        Assert.False(teleport.claimButton!.ActiveSelf);
        b.showPowerupList(1);
        // Calls the handler directly, past the disabled button, so the handler itself has to
        // refuse a locked kind.
        teleport.buttonOnClick();
        Assert.Equal(-1, LoadoutFixture.Slot(1));
    }

    [Fact]
    public void ALockedChoiceWithEnoughBlueprintsShowsItsClaimAndClaimingUnlocksIt()
    {
        // Level 0 with 2 blueprints meets the unlock cost exactly, so the choice is locked and
        // claimable at the same time.
        _f.PowerUp(PowerUpCardType.DRONE_ASSIST, 0, 2);
        var b = _f.Battle();
        var drone = b.powerupChoices.Single(c => c.type == PowerUpCardType.DRONE_ASSIST);
        Assert.True(drone.claimButton!.ActiveSelf);
        Assert.True(drone.lockImage!.Enabled);
        // Claiming must refresh this same choice in place: the button becomes usable and the count
        // gives way to the level.
        drone.claimButtonClick();
        Assert.Equal(1, ChestManager.getUpgradeTuple(PowerUpCardType.DRONE_ASSIST).level);
        Assert.True(drone.button!.Interactable);
        Assert.False(drone.claimButton.ActiveSelf);
        Assert.Equal("LEVEL 1", drone.levelText!.Value);
    }
}
