using System.Numerics;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Tests.Home.Robots;

/// <summary>The robot screen's lists, its selection, the model's scale, stepping through rows and the back key.</summary>
public sealed class RobotListTests : IDisposable
{
    private const int Sprinter = 1, Hopper = 2, Bastion = 5, Crusher = 6, Nebula = 10, Colossus = 14;
    private readonly RobotScreenFixture _f = new();

    public void Dispose() => _f.Dispose();

    private int[] rowIds(RobotList2Control s) => s.robotList.Select(r => r.robotId).ToArray();

    [Fact]
    public void TheStoreListsEveryRobotByLevelAndTheInventoryOwnedOnesHighestFirstKeepingTheRecordsOrder()
    {
        var s = _f.Show();
        Assert.Equal(RobotList2Control.ListType.STORE, s.listType);
        var levels = s.robotList.Select(r => _f.Row(r.robotId).level).ToArray();
        Assert.Equal(_f.Rows.Length, levels.Length);
        Assert.Equal(levels.Order(), levels);
        // The rows fill the two columns by turns, and each shows its picture.
        Assert.Same(s.leftContent!.GameObject, s.robotList[0].Transform.Parent!.GameObject);
        Assert.Same(s.rightContent!.GameObject, s.robotList[1].Transform.Parent!.GameObject);
        Assert.All(s.robotList, r => Assert.NotNull(r.robotImage!.Sprite));
        s.GameObject.SetActive(false);

        var sprinter = _f.Own(Sprinter);
        var crusherA = _f.Own(Crusher);
        var bastion = _f.Own(Bastion);
        var crusherB = _f.Own(Crusher);
        _f.Own(Hopper);
        _f.Show();
        Assert.Equal(RobotList2Control.ListType.INVENTORY, s.listType);
        Assert.Equal([crusherA.id, crusherB.id, bastion.id, _f.Db.usrTable.currentRobotId, sprinter.id], rowIds(s));
    }

    [Fact]
    public void WithNoRobotTheScreenOpensOnTheStoreOnItsLowestRobotAndTheInventoryTabIsOff()
    {
        var s = _f.Show();
        Assert.False(s.inventoryToggle!.Interactable);
        Assert.Equal(0.5f, s.inventoryToggleLabel!.Color.A);
        Assert.True(s.storeToggle!.IsOn);
        Assert.Equal(Sprinter, s.currentRobotId);
        Assert.True(s.robotList[0].toggle!.IsOn);
        // Store rows: no level text, a lock above the player's level, the guns without levels.
        Assert.All(s.robotList, r => Assert.False(r.lvlText!.Transform.Parent!.GameObject.ActiveSelf));
        Assert.All(s.robotList, r => Assert.Equal(_f.Row(r.robotId).level > 0, r.reqLvlLockImage!.ActiveSelf));
        Assert.All(s.robotList, r => Assert.All(r.gunLvlTexts, t => Assert.Equal("", t!.Value)));
    }

    [Fact]
    public void AStoreOpenedForOneRobotSelectsItAndScrollsItIntoView()
    {
        _f.Own(Sprinter);
        RobotList2Control.forceShowStore = true;
        RobotList2Control.selectedRobotIdForStore = Nebula;
        var s = _f.Show();
        Assert.False(RobotList2Control.forceShowStore);
        Assert.Equal(Nebula, s.currentRobotId);
        var index = s.robotList.FindIndex(r => r.robotId == Nebula);
        Assert.True(s.robotList[index].toggle!.IsOn);
        Assert.Equal(s.buttonHeight * (index / 2), s.mainContainer!.AnchoredPosition.Y);
        s.GameObject.SetActive(false);
        Assert.Equal(-1, RobotList2Control.selectedRobotIdForStore);
    }

    [Fact]
    public void ACurrentIdNamingNoOwnedRobotSelectsNothingWithTwoRobotsAndTheOnlyRobotWithOne()
    {
        var only = _f.Own(Hopper);
        _f.Db.usrTable.currentRobotId = 99;
        var s = _f.Show();
        Assert.Equal(only.id, s.currentRobotId);
        Assert.Same(only, s.usrRobot);
        s.GameObject.SetActive(false);

        var second = _f.Own(Crusher);
        _f.Db.usrTable.currentRobotId = 99;
        _f.Show();
        Assert.All(s.robotList, r => Assert.False(r.toggle!.IsOn));
        Assert.Null(s.usrRobot);
        Assert.Null(s.spawnedRobotObj);
        // Nothing is selected, so neither the sell nor the change button acts on a stale robot.
        s.sellButtonClick();
        s.buyChangeRobotClick();
        Assert.False(_f.Dialog.isActive);
        Assert.Equal(2, _f.Db.usrTable.robots.Count);
        Assert.Equal(0, _f.returnedToHangar);
        _ = second;
    }

    [Theory]
    [InlineData(Sprinter, 1.5f)]
    [InlineData(Bastion, 1.2f)]
    [InlineData(Nebula, 1f)]
    [InlineData(Colossus, 1f)]
    public void TheModelStandsAtItsClassScaleWithItsClassColour(int designId, float scale)
    {
        var s = _f.Show();
        s.selectRobot(designId, true, true, -1);
        _f.Run(0.5f);
        Assert.NotNull(s.spawnedRobotObj);
        Assert.Equal(new Vector3(scale), s.spawnedRobotObj!.Transform.LocalScale);
        var row = _f.Row(designId);
        var expected = row.robotType switch
        {
            RobotTable.RobotType.HEAVY => row.isHumanoid ? s.primeColor : s.heavyColor,
            RobotTable.RobotType.MEDIUM => s.mediumColor,
            _ => s.lightColor,
        };
        Assert.Equal(expected, s.classBadge!.Color);
        // "PRIME" is never translated.
        if (row.isHumanoid && row.robotType == RobotTable.RobotType.HEAVY) Assert.Equal("PRIME", s.classText!.Value);
        // Only the newest model stays: one for the screen.
        Assert.Single(Zorbex.Engine.Core.GameObject.FindObjectsOfType<Zorbex.Game.Home.Hangar.RobotGuiControl>());
    }

    [Fact]
    public void TheModelCarriesAStoreRobotsDefaultGunsOrAnOwnedRobotsFittedOnesAndALaterChoiceReplacesABuildUnderWay()
    {
        var spawns = new List<bool>();
        Zorbex.Game.Core.GLUtils.onRobotSpawn += spawns.Add;
        var s = _f.Show();
        s.selectRobot(Crusher, true, true, -1);
        _f.Run(0.5f);
        Assert.Equal(2, s.spawnedRobotObj!.GetComponentsInChildren<Zorbex.Game.Battle.Robot.Guns.BaseGunControl>(true).Length);
        Assert.Equal([true, false, true, false], spawns);

        // Two choices in one frame: only the second's model is left standing.
        s.selectRobot(Bastion, true, true, -1);
        s.selectRobot(Colossus, true, true, -1);
        _f.Run(0.5f);
        Assert.Single(Zorbex.Engine.Core.GameObject.FindObjectsOfType<Zorbex.Game.Home.Hangar.RobotGuiControl>());
        Assert.Equal(Colossus, s.robotMeta!.id);
        Assert.Equal(spawns.Count(x => x), spawns.Count(x => !x));
        s.GameObject.SetActive(false);

        // An owned robot wears its own guns: one taken off leaves one on the model.
        var owned = _f.Own(Crusher);
        var guns = _f.Db.getUsrGunListByRobotId(owned.id);
        _f.Db.setUnMounthGun(guns[1].i);
        _f.Show();
        Assert.Equal(owned.id, s.currentRobotId);
        var mounted = s.spawnedRobotObj!.GetComponentsInChildren<Zorbex.Game.Battle.Robot.Guns.BaseGunControl>(true);
        Assert.Same(guns[0], Assert.Single(mounted).usrGunTable);
        s.GameObject.SetActive(false);
        Assert.Null(s.spawnedRobotObj);
        Zorbex.Game.Core.GLUtils.onRobotSpawn -= spawns.Add;
    }

    [Fact]
    public void TheBarMaximaAreTheBestValuesAtLevelTenAndNeverShrink()
    {
        RobotTable a = new() { health = 1000, step_health = 100, step_speed = 3.6f, runSpeed = 0.75f, baseRunSpeed = 10f, fuelCapacity = 50.5f, step_fuel = 1f, heatCapacity = 20f, step_heat = 2f, repairTime = 4f };
        RobotTable b = new() { health = 500, step_health = 10, step_speed = 0f, runSpeed = 1.5f, baseRunSpeed = 10f, fuelCapacity = 10f, step_fuel = 0f, heatCapacity = 90f, step_heat = 0.5f, repairTime = 7f };
        int maxHealth = 0;
        float maxSpeed = 0f, maxFuel = 0f, maxHeat = 0f, maxRepair = 0f;
        RobotList2Control.calcMaxValues([a, b], ref maxHealth, ref maxSpeed, ref maxFuel, ref maxHeat, ref maxRepair);
        Assert.Equal(2000, maxHealth);
        Assert.Equal(20f, maxSpeed, 3);
        Assert.Equal(60f, maxFuel);
        Assert.Equal(95f, maxHeat);
        Assert.Equal(7f, maxRepair);
        RobotList2Control.calcMaxValues([new RobotTable { health = 1, step_health = 0 }], ref maxHealth, ref maxSpeed, ref maxFuel, ref maxHeat, ref maxRepair);
        Assert.Equal(2000, maxHealth);
        Assert.Equal(7f, maxRepair);

        // The screen's bar of a robot is its value against those maxima, upgrades included.
        var owned = _f.Own(Crusher);
        owned.healthUpgrade = 3;
        var s = _f.Show();
        var row = _f.Row(Crusher);
        Assert.Equal((row.health + 3 * row.step_health) / (float)s.maxHealth, s.healthBar!.FillAmount, 4);
    }

    [Fact]
    public void NextWrapsToTheFirstRowPreviousToTheLastAndASecondPressWithinHalfASecondIsIgnored()
    {
        var s = _f.Show();
        var last = s.robotList.Count - 1;
        s.PrevRobotButtonClick();
        Assert.Equal(last, s.currentListIndex);
        Assert.Equal(s.robotList[last].robotId, s.currentRobotId);
        s.NextRobotButtonClick();
        Assert.Equal(last, s.currentListIndex);
        _f.Run(0.55f);
        s.NextRobotButtonClick();
        Assert.Equal(0, s.currentListIndex);
        Assert.Equal(s.robotList[0].robotId, s.currentRobotId);
        _f.Run(0.55f);
        s.NextRobotButtonClick();
        Assert.Equal(1, s.currentListIndex);
    }

    [Fact]
    public void TheBackKeyClosesTheInnermostThingFirstAndDoesNothingBeforeTutorialStepFour()
    {
        _f.Own(Hopper);
        var s = _f.Show();
        _f.Db.usrTable.tutorialLevel = 3;
        s.backKey();
        Assert.True(s.GameObject.ActiveSelf);

        _f.Db.usrTable.tutorialLevel = 30;
        s.upgradeButtonClick();
        Assert.True(s.upgradeArea!.ActiveSelf);
        s.zoominButtonClick();
        s.upgradeButtonClick();
        s.backKey();
        Assert.False(s.isZoomed);
        Assert.False(s.upgradeArea.ActiveSelf);
        s.zoominButtonClick();
        s.backKey();
        Assert.False(s.isZoomed);
        _f.Dialog.show("?", MessageDialog.Type.DIALOG);
        s.backKey();
        Assert.False(_f.Dialog.isActive);
        Assert.True(s.GameObject.ActiveSelf);
        s.backKey();
        Assert.Equal(1, _f.returnedToHangar);
        Assert.False(s.GameObject.ActiveSelf);
    }

    [Fact]
    public void ARobotSetPassiveTurnsItsRowsMarkOnAndIsSaved()
    {
        _f.Own(Hopper);
        _f.Own(Crusher);
        var s = _f.Show();
        var r = _f.Db.getUsrRobotTableById(s.currentRobotId)!;
        s.setRobotActivePassive();
        Assert.True(r.isDisabled);
        var row = s.robotList.Single(x => x.robotId == r.id);
        Assert.True(row.disabledObj!.ActiveSelf);
        Assert.True(s.passiveImage!.Enabled);
        Assert.False(s.activeImage!.Enabled);
    }
}
