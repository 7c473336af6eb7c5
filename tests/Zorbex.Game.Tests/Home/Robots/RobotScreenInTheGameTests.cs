using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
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

    [Fact]
    public void TheRobotScreenLightsTheModelFromTheSideWithoutBurningOutItsColours()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        home.hangarPanel!.GetComponent<HangarControl>()!.openRobotStore();
        Assert.True(f.RunUntil(() => RobotList2Control.instance is { spawnedRobotObj: not null }));
        var camera = GameObject.Find("RobotScreenCamera")!.GetComponent<Camera>()!;
        Assert.True(camera.IsActiveAndEnabled);
        var light = Runtime.Current!.GetSystem<RenderWorld>().SunFor(camera)!;
        Assert.Equal("RobotScreenLight", light.GameObject.Name);

        // A face turned to the viewer takes ambient plus its share of the light: past 1 a light paint job clips
        // to one flat colour and the model's seams vanish; the screen still lights it well above the ambient.
        var toViewer = -camera.Transform.Forward;
        var share = MathF.Max(0f, Vector3.Dot(toViewer, -light.Transform.Forward)) * light.Intensity;
        var ambient = RenderSettings.AmbientLight;
        var brightest = MathF.Max(ambient.R, MathF.Max(ambient.G, ambient.B)) + share * MathF.Max(light.Color.R, MathF.Max(light.Color.G, light.Color.B));
        Assert.True(brightest <= 1f, $"a face toward the viewer takes {brightest:0.00} of its colour");
        Assert.True(share > 0.35f, $"the light gives a face toward the viewer only {share:0.00}");
    }
}
