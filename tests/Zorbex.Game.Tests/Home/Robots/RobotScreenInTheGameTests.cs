using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Robots;

/// <summary>The robot screen in the real game, reached from the start scene.</summary>
public sealed class RobotScreenInTheGameTests
{
    [Fact]
    public void AFreshPlayerBuysARobotInTheRobotScreenAndItStandsInTheHangarsList()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
        Assert.Empty(f.Db.usrTable.robots);
        Assert.True(hangar.emptyHangarObj!.ActiveSelf);

        // The empty hangar's button opens the robot screen on its store.
        hangar.openRobotStore();
        Assert.True(f.RunUntil(() => RobotList2Control.instance is { spawnedRobotObj: not null }));
        var screen = RobotList2Control.instance!;
        Assert.True(home.robotList2Panel!.ActiveInHierarchy);
        Assert.False(home.hangarPanel.ActiveSelf);
        Assert.Equal(RobotList2Control.ListType.STORE, screen.listType);
        var row = screen.robotList.First(r => RobotList2Control.robotLookup(r.robotId) is { hasBluePrints: false, level: 0, price: 0 });
        row.toggle!.IsOn = true;
        Assert.True(f.RunUntil(() => screen.currentRobotId == row.robotId && screen.spawnedRobotObj is not null));
        screen.buyChangeRobotClick();
        if (MessageDialog.instance is { isActive: true } dialog) dialog.OnOkButtonClick();

        Assert.True(f.RunUntil(() => home.hangarPanel.ActiveSelf));
        Assert.False(home.robotList2Panel.ActiveInHierarchy);
        var bought = Assert.Single(f.Db.usrTable.robots);
        Assert.Equal(row.robotId, bought.robotId);
        Assert.Equal(bought.id, f.Db.usrTable.currentRobotId);
        Assert.Equal([bought.id], hangar.robotList.Select(r => r.robotId).ToArray());
        Assert.False(hangar.emptyHangarObj.ActiveSelf);
        Assert.Equal(1, f.EventCount("RobotBuy"));

        // The hangar's upgrade button leads back into the robot screen, on the owned robot.
        hangar.opButtons[1].GetComponent<Zorbex.Engine.UI.Button>()!.OnClick.Invoke();
        Assert.True(f.RunUntil(() => screen.upgradeArea!.ActiveSelf));
        Assert.Equal(RobotList2Control.ListType.INVENTORY, screen.listType);
        Assert.Equal(bought.id, screen.currentRobotId);
    }
}
