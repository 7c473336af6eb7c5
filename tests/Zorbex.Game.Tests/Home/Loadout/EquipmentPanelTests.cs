/*
 * Drives the equipment panel through its rows: a test gives boosters a level and blueprints, opens
 * the panel, selects a row and reads the details shown for that selection. Claims and equip clicks
 * go through the same methods as the buttons, and their results are checked both in the texts and
 * in the stored record. The booster state is set before the panel is built, since the first
 * display comes from it. LoadoutFixture supplies the record, the design rows and the shared
 * dialog.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.Equipment;

namespace Zorbex.Game.Tests.Home.Loadout;

/// <summary>The equipment panel: the shown values and markers by level, the equip switch, the level-11 rule and the gold path.</summary>
public sealed class EquipmentPanelTests : IDisposable
{
    private readonly LoadoutFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The running-total function needs this table to turn a level into the blueprints held at it.
    /// </summary>
    private static readonly int[] s_levels = ChestFootprintLevels.EQUIP_FOOTPRINT_LEVEL;

    /// <summary>
    /// Switching the toggle on is how a row becomes selected, and the panel's detail texts and
    /// equip button then follow that row.
    /// </summary>
    private EquipmentRowControl Select(EquipmentContentPanelControl p, EquipCardType type)
    {
        var row = p.boosters.Single(b => b.type == type);
        row.toggle!.IsOn = true;
        return row;
    }

    [Fact]
    public void TheRowsFollowThePlayersOrderAndTheFirstIsSelected()
    {
        // Set before the panel is built, because the rows are laid out in the chosen order at that
        // time.
        _f.Chest.equipConfigIndex = 4;
        var p = _f.Equipment();
        Assert.Equal(EquipCardsManager.equipCardConfigs[4], p.boosters.Select(b => b.type));
        Assert.Equal(EquipCardsManager.equipCardConfigs[4][0], p.currenType);
        // Named as the player reads it, not by its short code.
        Assert.Equal(MultiLangManager.getMultiStr(BoosterSwitches.name(p.currenType)), p.nameText!.Value);
        // Guards the check above: if a missing translation gave back the short code, both sides
        // would agree and that check alone would still pass.
        Assert.NotEqual(BoosterSwitches.name(p.currenType), p.nameText.Value);
    }

    // ERCM: HitPoint 6, Speed -3, the other three 0.
    [Theory]
    [InlineData(0, "+6%", "-3%")]
    [InlineData(1, "+6%", "-3%")]
    [InlineData(3, "+8%", "-5%")]
    [InlineData(11, "+16%", "-13%")]
    public void TheShownValuesGrowOnePointALevelInTheStatsDirection(int level, string hitPoints, string speed)
    {
        // Exactly the blueprints of the claimed level, with none to spare. Level 0 shows the
        // values of level 1, and after that each level adds one point: at 11 the 6 becomes 16 and
        // the -3 becomes -13.
        _f.Booster(EquipCardType.ERCM, level, LoadoutFixture.Total(level, s_levels));
        var p = _f.Equipment();
        Select(p, EquipCardType.ERCM);
        Assert.Equal((hitPoints, speed, "0%", "0%", "0%"), (p.hitPointText!.Value, p.speedText!.Value, p.fuelText!.Value, p.heatText!.Value, p.damageText!.Value));
        Assert.Equal(EquipmentContentPanelControl.Green, p.hitPointText.Color);
        Assert.Equal(p.redColor, p.speedText.Color);
        Assert.Equal(EquipmentContentPanelControl.Grey, p.fuelText.Color);
        // The marker texts follow the stat's direction, so a negative stat announces -1 and not
        // +1.
        Assert.Equal(("+1", "-1"), (p.hitPointUpgText!.Value, p.speedUpgText!.Value));
    }

    [Fact]
    public void MarkersShowOnlyWhenTheNextLevelCanBeClaimedAndOnlyForStatsThatAreNotZero()
    {
        // Five blueprints beyond level 2 do not reach level 3, whereas TBAM below holds the full
        // total for level 3. Both are at level 2, so only the blueprints make the difference.
        _f.Booster(EquipCardType.ERCM, 2, LoadoutFixture.Total(2, s_levels) + 5);
        _f.Booster(EquipCardType.TBAM, 2, LoadoutFixture.Total(3, s_levels));
        var p = _f.Equipment();
        Select(p, EquipCardType.ERCM);
        Assert.All(new[] { p.hitPointUpg, p.speedUpg, p.fuelUpg, p.heatUpg, p.damageUpg }, m => Assert.False(m!.ActiveSelf));
        Select(p, EquipCardType.TBAM);
        // TBAM: HitPoint 10, Damage -3.
        Assert.Equal([true, false, false, false, true], new[] { p.hitPointUpg, p.speedUpg, p.fuelUpg, p.heatUpg, p.damageUpg }.Select(m => m!.ActiveSelf));
    }

    [Fact]
    public void TheEquipButtonSwitchesTheKeyAndIsDisabledForABoosterNotOwned()
    {
        _f.Booster(EquipCardType.SEM, 1, 10);
        var p = _f.Equipment();
        Select(p, EquipCardType.SEM);
        Assert.True(p.equipButtonCG!.Interactable);
        Assert.Equal(("EQUIP", EquipmentContentPanelControl.EquipColor), (p.equipButtonText!.Value, p.equipButtonImg!.Color));
        p.EquipButtonClick();
        Assert.True(LoadoutFixture.On(EquipCardType.SEM));
        Assert.Equal(("REMOVE", EquipmentContentPanelControl.RemoveColor), (p.equipButtonText.Value, p.equipButtonImg.Color));
        p.EquipButtonClick();
        Assert.False(LoadoutFixture.On(EquipCardType.SEM));
        Assert.Equal("EQUIP", p.equipButtonText.Value);

        Select(p, EquipCardType.ESA);
        Assert.False(p.equipButtonCG.Interactable);
        Assert.Equal(0.25f, p.equipButtonCG.Alpha);
        // The handler is called directly, past the disabled button, and must still leave the key
        // off for a booster that is not owned.
        p.EquipButtonClick();
        Assert.False(LoadoutFixture.On(EquipCardType.ESA));
    }

    [Fact]
    public void ALockedBoosterWithAllItsBlueprintsClaimsLevelOneAndItsEquipButtonComesOn()
    {
        // Level 0 with the ten blueprints of the first level: claimable, but not owned until the
        // claim is made.
        _f.Booster(EquipCardType.SEM, 0, 10);
        var p = _f.Equipment();
        var row = Select(p, EquipCardType.SEM);
        Assert.Equal("UPGRADE", row.upgradeButtonText!.Value);
        Assert.False(p.equipButtonCG!.Interactable);
        row.upgradeButtonClick();
        Assert.Equal(1, ChestManager.getUpgradeTuple(EquipCardType.SEM).level);
        Assert.Equal("LEVEL 1", row.levelText!.Value);
        // The claim itself has to refresh the equip button, since the row is not selected again in
        // between.
        Assert.True(p.equipButtonCG.Interactable);
        Assert.Equal("UpgradeBooster", row.animState);
    }

    [Fact]
    public void LevelElevenHasNoUpgradeButtonWhileLevelTenStillUpgrades()
    {
        // Both boosters hold enough for one more level, so the level limit alone decides which of
        // them may upgrade.
        _f.Booster(EquipCardType.HOT, 10, LoadoutFixture.Total(11, s_levels));
        _f.Booster(EquipCardType.EBF, 11, LoadoutFixture.Total(12, s_levels));
        var p = _f.Equipment();
        var ten = Select(p, EquipCardType.HOT);
        Assert.True(ten.upgradeButtonObj!.ActiveSelf);
        ten.upgradeButtonClick();
        Assert.Equal(11, ChestManager.getUpgradeTuple(EquipCardType.HOT).level);
        // The button goes as soon as level 11 is reached, without selecting the row again.
        Assert.False(ten.upgradeButtonObj.ActiveSelf);
        // HOT at 11: Heating -8 - 10.
        Assert.Equal("-18%", p.heatText!.Value);

        var eleven = Select(p, EquipCardType.EBF);
        Assert.False(eleven.upgradeButtonObj!.ActiveSelf);
        // Even with the blueprints of a twelfth level, nothing past eleven is claimed.
        eleven.upgradeButtonClick();
        eleven.claimButtonClick();
        Assert.Equal(11, ChestManager.getUpgradeTuple(EquipCardType.EBF).level);
    }

    [Fact]
    public void WithoutBlueprintsTheUpgradeButtonOnlyExplains()
    {
        var p = _f.Equipment();
        var row = Select(p, EquipCardType.UCCM);
        // Kept for comparison: after the dialog is confirmed, gold and blueprints must be
        // unchanged, so OK here buys nothing.
        var gold = _f.Db.getAvailableGold();
        row.upgradeButtonClick();
        Assert.True(_f.Dialog.isActive);
        Assert.Equal(Zorbex.Game.Core.MultiLangManager.getMultiStr("EMPTYBPDESC"), _f.Dialog.msgText!.Value);
        _f.Dialog.OnOkButtonClick();
        Assert.Equal(gold, _f.Db.getAvailableGold());
        Assert.Equal(0, ChestManager.getUpgradeTuple(EquipCardType.UCCM).collected);
    }
}
