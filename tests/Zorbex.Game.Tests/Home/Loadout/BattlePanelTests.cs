/*
 * Exercises the panel shown before a battle, built by LoadoutFixture with its own record and no
 * home scene. Tests first put wins, boosters or preferences into the record, because the panel
 * reads them when it opens, and then work its toggles, rows and frames. Rows and panel depend on
 * each other: a row's switch changes the stored key, the panel's sums and a delayed save, and a
 * row unfolds only after the panel has scrolled to it. Some tests call frame directly, to choose
 * the time step and whether the back key is pressed.
 */
using Zorbex.Engine.Data;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Home.Equipment;
using Zorbex.Game.Progress;
using Zorbex.Game.Store;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Tests.Home.Loadout;

/// <summary>The pre-battle panel: the mode lock, the booster sums and rows, the challenge count and save of a switch, the centring scroll.</summary>
public sealed class BattlePanelTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees another's record
    /// or switches.
    /// </summary>
    private readonly LoadoutFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(14, 1, false)]
    [InlineData(15, 0, true)]
    public void AssaultOpensAtTheVictoriesItNeedsAndEveryOpeningStartsFromTheDefaultMode(int wins, int mode, bool unlocked)
    {
        _f.Db.usrTable.totalWinCount = wins;
        // A stored choice of mode 2 must not survive the opening: the panel overwrites it with 0
        // when assault is open and with 1 when it is locked.
        Prefs.SetInt(BattlePanelControl.SelectedGameModeKey, 2);
        var b = _f.Battle();
        Assert.Equal(mode, Prefs.GetInt(BattlePanelControl.SelectedGameModeKey, -9));
        Assert.Equal(unlocked, b.gameModeToggles[0]!.GameObject.ActiveSelf);
        Assert.Equal(unlocked, b.gameModeToggles[2]!.Interactable);
        Assert.Equal(!unlocked, b.assaultDisableImg!.GameObject.ActiveSelf);
        Assert.Equal(unlocked ? "" : "VICTORIES 14/15", b.winCountText!.Value);
        Assert.True(b.gameModeToggles[mode]!.IsOn);
        Assert.Equal(BattlePanelControl.ModeOn, b.gameModeToggleImages[mode]!.Color);

        // Set from code, the toggle can be switched even when it is not interactable. The locked
        // row therefore proves that the handler itself refuses mode 2 and keeps 1.
        b.gameModeToggles[2]!.IsOn = true;
        Assert.Equal(unlocked ? 2 : 1, Prefs.GetInt(BattlePanelControl.SelectedGameModeKey, -9));
        Assert.Equal(unlocked ? BattlePanelControl.ModeOn : BattlePanelControl.ModeOff, b.gameModeToggleImages[2]!.Color);
    }

    [Fact]
    public void SumsMultiplyTheBoostersSwitchedOnAndLeaveOutLockedOnes()
    {
        // Replaces the design rows with round numbers, so the sums below can be worked out by
        // hand.
        BoosterSwitches.rowLookup = t => t switch
        {
            EquipCardType.HOT => new EquipmentTable { Damage = 5f },
            EquipCardType.EBF => new EquipmentTable { Damage = 10f },
            EquipCardType.SEM => new EquipmentTable { Speed = -3f },
            _ => new EquipmentTable(),
        };
        var b = _f.Battle();
        Assert.All(new[] { b.boosterHitPointText, b.boosterSpeedText, b.boosterFuelText, b.boosterHeatText, b.boosterDamageText },
            t => Assert.Equal(("0%", BattlePanelControl.ModeOff), (t!.Value, t.Color)));

        _f.Booster(EquipCardType.HOT, 1, 10);
        _f.Booster(EquipCardType.EBF, 1, 10);
        BoosterSwitches.set(EquipCardType.HOT, true);
        BoosterSwitches.set(EquipCardType.EBF, true);
        // Switched on but not owned: it counts for nothing.
        BoosterSwitches.set(EquipCardType.SEM, true);
        // Setting the switches directly does not go through a row, so the sums have to be asked
        // for. A click on a row's button refreshes them by itself.
        b.calcBoosterSpecs();
        // 1.05 times 1.10 is 1.155, hence 15.50%. Plain addition would give 15%.
        Assert.Equal("+15.50%", b.boosterDamageText!.Value);
        Assert.Equal("0%", b.boosterSpeedText!.Value);

        BoosterSwitches.set(EquipCardType.HOT, false);
        BoosterSwitches.set(EquipCardType.EBF, false);
        // Level 3 adds two points in the stat's direction: -3 becomes -5, so the factor is 0.95
        // and the text turns red.
        _f.Booster(EquipCardType.SEM, 3, 80);
        b.calcBoosterSpecs();
        Assert.Equal(("-5.00%", new Zorbex.Engine.Color(1f, 0f, 0f, 1f)), (b.boosterSpeedText.Value, b.boosterSpeedText.Color));
    }

    [Fact]
    public void TheLootedBlueprintsShowAgainstTheirLimit()
    {
        _f.Db.usrTable.lootedBpCount = 12;
        Assert.Equal("12/50", _f.Battle().bpCountText!.Value);
    }

    /// <summary>
    /// Single throws when a type has no row or more than one, so a badly built list fails here
    /// first.
    /// </summary>
    private EquipmentSelectRowControl Row(BattlePanelControl b, EquipCardType t) => b.boosters.Single(r => r.type == t);

    [Fact]
    public void BoosterRowsUnfoldToTheirEffectsAndTheirSwitchWritesTheKeyAndTheSums()
    {
        _f.Booster(EquipCardType.TBAM, 2, 30);
        var b = _f.Battle();
        Assert.Equal(EquipCardsManager.equipCardConfigs[0], b.boosters.Select(r => r.type));
        var row = Row(b, EquipCardType.TBAM);
        Assert.False(row.equipPanel!.ActiveSelf);
        Assert.Equal("LEVEL 2", row.levelText!.Value);
        row.ButtonClick();
        Assert.True(row.equipPanel.ActiveSelf);
        // One level above the first moves each stat by one point: 10 becomes +11 and -3 becomes
        // -4, while a zero stays zero. Rows show whole percents and the panel's sums two decimals.
        Assert.Equal(("+11%", "-4%", "0%"), (row.hitPointText!.Value, row.damageText!.Value, row.speedText!.Value));
        Assert.Equal("EQUIP", row.equipButtonText!.Value);

        row.equipRemoveButtonClick();
        Assert.True(LoadoutFixture.On(EquipCardType.TBAM));
        Assert.Equal("+11.00%", b.boosterHitPointText!.Value);
        // Losing the selection folds the row, which then shows its new state.
        row.OnDeselect(null!);
        _f.Run(0.1f);
        Assert.False(row.equipPanel.ActiveSelf);
        Assert.True(row.selectedObj!.ActiveSelf);
        Assert.Equal("REMOVE", row.equipButtonText.Value);

        var locked = Row(b, EquipCardType.ESA);
        Assert.False(locked.button!.Interactable);
        // A booster that is not owned shows blueprints held against those needed for its first
        // level, in place of a level.
        Assert.Equal("0/10", locked.levelText!.Value);
    }

    [Fact]
    public void SwitchingABoosterOffAndOnBeforeABattleCountsItsChallengeStepOnceAndTheCloudSaveWaitsForTheSwitchingToStop()
    {
        _f.Booster(EquipCardType.HOT, 1, 10);
        _f.Booster(EquipCardType.EBF, 1, 10);
        // The target of 5 lies beyond the two counts expected here, so the task does not complete
        // during the test.
        var hot = new ChallengeManager.TaskTracker { taskType = TaskType.ACTIVATE_X_BOOSTER, objIdx = (int)EquipCardType.HOT, targetValue = 5 };
        _f.Db.usrTable.taskTrackers.Add(hot);
        var saves = 0;
        UsrDbManager.onSaveSuccess += () => saves++;
        var b = _f.Battle();
        var row = Row(b, EquipCardType.HOT);
        // Three clicks leave HOT on, off and on again. It was switched on twice, but with no
        // battle in between only the first counts.
        row.equipRemoveButtonClick();
        row.equipRemoveButtonClick();
        row.equipRemoveButtonClick();
        // Another booster's switch does not move a tracker bound to HOT, but it does join the same
        // waiting save.
        Row(b, EquipCardType.EBF).equipRemoveButtonClick();
        Assert.Equal(1, hot.currentValue);
        Assert.True(LoadoutFixture.On(EquipCardType.HOT));
        // Stops half a second before the delay ends, and the next run goes half a second past it.
        // The four clicks must then have produced one save.
        _f.Run(BattlePanelControl.SwitchSaveDelay - 0.5f);
        Assert.Equal(0, saves);
        _f.Run(1f);
        Assert.Equal(1, saves);

        // After a battle the next switch-on counts again; hiding the panel sends its save at once.
        _f.Db.usrTable.totalPlayCount++;
        // HOT is on at this point, so the first click switches it off and the second, on again, is
        // the one that counts.
        row.equipRemoveButtonClick();
        row.equipRemoveButtonClick();
        Assert.Equal(2, hot.currentValue);
        b.GameObject.SetActive(false);
        Assert.Equal(2, saves);
        // Hiding the panel must also drop the waiting save, or a third one would arrive after the
        // delay.
        _f.Run(BattlePanelControl.SwitchSaveDelay + 1f);
        Assert.Equal(2, saves);
    }

    [Fact]
    public void CentringScrollsTheListToTheRowAndOnlyThenUnfoldsIt()
    {
        // Every booster is owned, so that the chosen row can unfold.
        foreach (var t in Enum.GetValues<EquipCardType>()) _f.Booster(t, 1, 10);
        var b = _f.Battle();
        // The seventh row (fourth of the left column).
        var row = b.boosters[6];
        var rect = row.GetComponent<Zorbex.Engine.UI.RectTransform>()!;
        // Rows alternate between two columns, so index 6 is the fourth on the left and has sibling
        // index 3.
        Assert.Equal(3, rect.Transform.GetSiblingIndex());
        b.CenterToItem(rect);
        var view = b.boostScrollRect!.GetComponent<Zorbex.Engine.UI.RectTransform>()!.Height;
        // Four folded rows with their gaps of 5, plus 55, less the visible height. The lower bound
        // of 0 covers a list that needs no scrolling.
        var target = MathF.Max(0f, 4f * (EquipmentSelectRowControl.FoldedHeight + 5f) + 55f - view);
        Assert.Equal(target, b.newScrollPos.Y);
        Assert.False(b.isButtonCentered);
        // Starts the row's wait for the panel. The frame that follows is too short to finish the
        // scroll, so the row must still be folded.
        row.checkForCentered();
        b.frame(0.02f, false);
        Assert.False(row.isExpanded);
        // Limited to 60 frames of 0.05, three seconds in all, so a scroll that never settles fails
        // the next check instead of hanging.
        for (var i = 0; i < 60 && !b.isButtonCentered; i++) b.frame(0.05f, false);
        Assert.True(b.isButtonCentered);
        Assert.InRange(b.listContainer!.AnchoredPosition.Y, target - 1f, target + 1f);
        _f.Run(0.2f);
        Assert.True(row.isExpanded);
        Assert.True(row.equipPanel!.ActiveSelf);
    }

    [Fact]
    public void TheBackKeyClosesTheChoiceListFirst()
    {
        var b = _f.Battle();
        b.showPowerupList(0);
        // The store over the panel takes the key itself.
        StorePanelControl.show(StoreTabType.GOLD);
        // The second argument is the back key. With the store open the panel leaves the press
        // alone, and after the store closes the same press shuts the choice list but not the
        // panel.
        b.frame(0.02f, true);
        Assert.True(b.powerupListContainer!.ActiveSelf);
        StorePanelControl.instance!.close();
        b.frame(0.02f, true);
        Assert.False(b.powerupListContainer.ActiveSelf);
        Assert.True(b.GameObject.ActiveSelf);
    }
}
