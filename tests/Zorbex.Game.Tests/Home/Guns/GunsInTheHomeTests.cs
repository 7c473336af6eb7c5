/*
 * Runs the started game through its real screens to check buying a gun and how the gun list's
 * model is lit. Both tests write robot 100 into the player record first, open the robot screen,
 * let frames pass and click the slot of that robot. The first test then buys through the list and
 * the message dialog, and follows the gun back to the same slot object. The second waits for the
 * gun model and computes how much light falls on the sides its camera sees.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Guns;

/// <summary>The whole game, headless: from the hangar to the robot screen, a gun slot, the gun list with its model, and back with the gun fitted.</summary>
public sealed class GunsInTheHomeTests
{
    private const int Crusher = 6, Vulcan = 2;

    [Fact]
    public void APlayerBuysAGunForAnEmptySlotAndTheRobotCarriesIt()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var u = f.Db.usrTable;
        u.tutorialLevel = 30;
        u.level = 10;
        u.robots.Add(new UsrRobotTable(100, Crusher, 0));
        // Guns refer to their robot by `rI`. Dropping those of robot 100 makes sure its slot 0
        // starts empty.
        u.guns.RemoveAll(g => g.rI == 100);
        u.currentRobotId = 100;
        f.Db.setEarnedCredit(200_000, "test");
        // Read after the credit is set, so that the price can be checked as a difference from this
        // balance.
        var silver = f.Db.getAvailableCredit();

        home.showRobotList2();
        f.Host.RunSeconds(0.5f);
        // The search includes inactive objects, and slots of robots not owned may have no
        // `usrRobot`, hence the `?.`. Index and robot id together must match exactly one slot, or
        // `Single` throws.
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
        // The buy and OK buttons are each pressed twice in a row, with no frame between. The
        // balance must still drop by one price of 120,000, and the record must hold one Vulcan.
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
        // This is the slot found before the purchase, so it must have been refreshed when the
        // robot screen came back.
        Assert.True(slot.gunContent!.ActiveInHierarchy);
        Assert.Equal("Vulcan", slot.nameText!.Value);
        Assert.Equal("0", slot.levelText!.Value);
    }

    [Fact]
    public void TheGunListShowsTheFittedGunWithFacesInLightAndInShadeLikeTheHangarsRobot()
    {
        using var f = new StartupFixture();
        var home = f.StartHome();
        var u = f.Db.usrTable;
        u.tutorialLevel = 30;
        u.robots.Add(new UsrRobotTable(100, Crusher, 0));
        u.guns.RemoveAll(g => g.rI == 100);
        // The gun is put straight into the record, on robot 100 at slot 0, so the list opens with
        // a fitted gun and nothing has to be bought.
        u.guns.Add(new UsrGunTable(900, Vulcan, 100, 0, 1, false));
        u.currentRobotId = 100;

        home.showRobotList2();
        f.Host.RunSeconds(0.5f);
        var slot = home.robotList2Panel!.GetComponentsInChildren<GunSlotControl>(true).Single(s => s.slotIndex == 0 && s.usrRobot?.id == 100);
        slot.GetComponent<Button>()!.Click();
        var list = GunListPanelControl.instance!;
        // The model is not there at once after the click, so frames run until the list holds it.
        Assert.True(f.RunUntil(() => list.gunObj is not null));

        var camera = GameObject.Find("GunListCamera")!.GetComponent<Camera>()!;
        Assert.True(camera.IsActiveAndEnabled);
        var sun = Runtime.Current!.GetSystem<RenderWorld>().SunFor(camera);
        Assert.NotNull(sun);
        var body = list.gunObj!.GetComponentsInChildren<MeshRenderer>().Single(r => r.GameObject.Name == "gunBody");
        Assert.True(body.IsVisibleFrom(camera));
        // The sides of the block that face the camera, and how much of the key light each takes.
        var t = body.Transform;
        // Direction from the middle of the gun's body to the camera, made unit length so that the
        // dot products below are cosines.
        var toCamera = Vector3.Normalize(camera.Transform.Position - body.Bounds.Center);
        // The six directions are the outward normals of a box lying along the body's axes. A side
        // counts as seen when its cosine to the camera is above 0.2, which is less than about 78
        // degrees away, so sides seen nearly edge-on drop out. The light it takes is the cosine to
        // the reversed light direction, cut at zero: a side facing the light takes 1, one turned
        // 60 degrees takes 0.5, and one facing away takes 0.
        var shades = new[] { t.Right, -t.Right, t.Up, -t.Up, t.Forward, -t.Forward }
            .Where(n => Vector3.Dot(n, toCamera) > 0.2f)
            .Select(n => MathF.Max(0f, Vector3.Dot(n, -sun!.Transform.Forward)))
            .ToArray();
        // Checked before the brightness, since `Max` throws on an empty array and one side alone
        // has nothing to contrast with.
        Assert.True(shades.Length >= 2, $"the camera sees {shades.Length} side(s) of the gun");
        Assert.True(shades.Max() > 0.5f, $"the brightest side the camera sees takes {shades.Max():0.00} of the light");
        Assert.True(shades.Max() - shades.Min() > 0.3f, $"the sides the camera sees take {string.Join(", ", shades.Select(v => v.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture)))} of the light: the gun looks flat");
    }
}
