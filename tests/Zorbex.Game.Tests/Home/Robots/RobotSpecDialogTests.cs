/*
 * Checks the robot details dialog by setting the player's level on the record, showing a design
 * row and reading the dialog's controls after a few steps. The dialog stands on its own canvas but
 * shares the fixture's stub shell with the robot screen. A click on its details button can
 * therefore be followed through the shell into the screen, where the same robot and bars must
 * appear.
 */
using Zorbex.Engine.UI;
using Zorbex.Game.Content.RobotScreen;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Tests.Home.Robots;

/// <summary>The robot details dialog: its lock, the untranslated "PRIME", its bars and its way into the store.</summary>
public sealed class RobotSpecDialogTests : IDisposable
{
    private const int Nebula = 10, Colossus = 14;
    private readonly RobotScreenFixture _f = new();
    private readonly RobotSpecDialogPanelControl _dialog;

    public RobotSpecDialogTests()
    {
        // Read only for its side effect: the getter builds the screen and gives it to the shell.
        // Without it showRobotList2 would count the call but have no screen to activate.
        _ = _f.Screen;
        _dialog = RobotSpecDialogBuilder.build(UiNode.Canvas("DialogCanvas"), _f.ShellStub);
    }

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ARobotAboveThePlayersLevelIsLockedWithNoWayIntoTheStore()
    {
        _f.Db.usrTable.level = 33;
        RobotSpecDialogPanelControl.show(_f.Row(Colossus));
        _f.Run(0.1f);
        Assert.True(_dialog.locked!.ActiveSelf);
        Assert.False(_dialog.unlocked!.ActiveSelf);
        Assert.False(_dialog.details!.ActiveSelf);
        Assert.Equal("PRIME", _dialog.classText!.Value);
        Assert.Equal(_dialog.primeColor, _dialog.typeImage!.Color);
        Assert.True(_dialog.robotImage!.GameObject.ActiveSelf);
        // The handler is called directly, although the details object is hidden, to show that the
        // lock also holds in the click itself: the shell is not called and the dialog stays open.
        _dialog.detailsButtonClick();
        Assert.Equal(0, _f.ShellStub.opened);
        Assert.True(_dialog.GameObject.ActiveSelf);
    }

    [Fact]
    public void AnUnlockedRobotsDetailsOpenTheStoreOnItWithTheSameBarsAsTheScreen()
    {
        _f.Db.usrTable.level = 14;
        RobotSpecDialogPanelControl.show(_f.Row(Nebula));
        _f.Run(0.1f);
        Assert.False(_dialog.locked!.ActiveSelf);
        Assert.True(_dialog.details!.ActiveSelf);
        Assert.Equal(_dialog.heavyColor, _dialog.typeImage!.Color);
        // Read before the click, which closes the dialog; the screen's five bars are compared with
        // these in the same order.
        var bars = new[] { _dialog.healthProc!.FillAmount, _dialog.speedProc!.FillAmount, _dialog.fuelProc!.FillAmount, _dialog.coolingProc!.FillAmount, _dialog.repairProc!.FillAmount };
        _dialog.detailsButtonClick();
        _f.Run(0.5f);
        Assert.False(_dialog.GameObject.ActiveSelf);
        Assert.Equal(1, _f.ShellStub.opened);
        var s = _f.Screen;
        Assert.Equal(RobotList2Control.ListType.STORE, s.listType);
        // On the store tab currentRobotId holds a design id, here 10, not the id of an owned
        // robot's record.
        Assert.Equal(Nebula, s.currentRobotId);
        Assert.Equal(bars, new[] { s.healthBar!.FillAmount, s.speedBar!.FillAmount, s.fuelBar!.FillAmount, s.coolingBar!.FillAmount, s.repairBar!.FillAmount });
    }
}
