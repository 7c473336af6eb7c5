using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Guns;

/// <summary>The whole game, headless: from the hangar to the robot screen, a gun slot, the gun list's store, and back with the gun fitted.</summary>
public sealed class GunsInTheHomeTests
{
    private const int Crusher = 6, Vulcan = 2;

    [Fact]
    public void APlayerBuysAGunForAnEmptySlotAndTheRobotCarriesIt()
    {
        using var f = new StartupFixture();
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is { isReady: true }));
        var home = GameObject.FindObjectOfType<MainMenuManager>()!;
        var u = f.Db.usrTable;
        u.tutorialLevel = 30;
        u.level = 10;
        u.robots.Add(new UsrRobotTable(100, Crusher, 0));
        u.guns.RemoveAll(g => g.rI == 100);
        u.currentRobotId = 100;
        f.Db.setEarnedCredit(200_000, "test");
        var silver = f.Db.getAvailableCredit();

        home.showRobotList2();
        f.Host.RunSeconds(0.5f);
        var slot = home.robotList2Panel!.GetComponentsInChildren<GunSlotControl>(true).Single(s => s.slotIndex == 0 && s.usrRobot?.id == 100);
        Assert.True(slot.equipImg!.ActiveInHierarchy);
        slot.GetComponent<Button>()!.Click();
        f.Host.RunSeconds(0.3f);

        var list = GunListPanelControl.instance!;
        Assert.True(list.GameObject.ActiveInHierarchy);
        Assert.False(home.robotList2Panel.ActiveSelf);
        Assert.Equal(GunListPanelControl.ListType.STORE, list.listType);
        list.toggleList.First(t => t.GetComponent<GunToggleControl>()!.id == Vulcan).IsOn = true;
        var buy = list.buyButtonObj!.GetComponent<Button>()!;
        buy.Click();
        buy.Click();
        var ok = MessageDialog.instance!.okButtonImage!.GetComponent<Button>()!;
        ok.Click();
        ok.Click();
        f.Host.RunSeconds(0.5f);

        Assert.Equal(silver - 120_000, f.Db.getAvailableCredit());
        var fitted = f.Db.getGunByIdSlotIndex(100, 0);
        Assert.NotNull(fitted);
        Assert.Equal(Vulcan, fitted.gI);
        Assert.Single(u.guns, g => g.gI == Vulcan);
        Assert.True(home.robotList2Panel.ActiveSelf);
        Assert.False(list.GameObject.ActiveInHierarchy);
        Assert.True(slot.gunContent!.ActiveInHierarchy);
        Assert.Equal("Vulcan", slot.nameText!.Value);
        Assert.Equal("0", slot.levelText!.Value);
    }
}
