/*
 * Drives the real home scene through its screens and checks what is visible, which robot is
 * selected and where closing a screen leads. Tests start by waiting for the home to be ready, and
 * many then turn the new player into one past the tutorial with robot 900. These record changes
 * are made in memory, so the hangar has to be entered again before it shows them. Screens are
 * opened through the same methods and buttons the home uses, with simulated time run in between so
 * that panels, models and the camera can settle before the checks.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Production;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home;

/// <summary>The real home's screens together: what of the hangar stays in view over them, and what comes back.</summary>
public sealed class HomeScreensTests
{
    /// <summary>
    /// Reads the instance only after the wait, because the home manager belongs to a scene that is
    /// loaded during it. The wait also requires isReady, as the scene can be there before its
    /// start-up has finished.
    /// </summary>
    private static MainMenuManager Ready(StartupFixture f)
    {
        f.Start();
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && MainMenuManager.instance is { isReady: true }), "home");
        return MainMenuManager.instance!;
    }

    /// <summary>In memory: past the tutorial with one robot, the hangar entered again to read it.</summary>
    private static void Veteran(StartupFixture f, MainMenuManager home)
    {
        var u = f.Db.usrTable;
        u.tutorialLevel = 30;
        u.totalPlayCount = 5;
        // The check keeps a repeated call from adding a second record with the id 900.
        if (f.Db.getUsrRobotTableById(900) is null) u.robots.Add(new UsrRobotTable(900, 5, 0));
        u.currentRobotId = 900;
        // Loading again and then hiding and showing the hangar makes it read the changed records;
        // the half second lets its content appear.
        home.hangarPanel!.GetComponent<HangarControl>()!.onLoadSuccess();
        home.hideHangar();
        home.showHangar();
        f.Host.RunSeconds(0.5f);
    }

    /// <summary>
    /// Each Close must end in the hangar, as the test that walks this list checks for it after
    /// every entry. The gun list is reached through the robot screen, so its Close goes back
    /// through the same two steps in reverse.
    /// </summary>
    private static readonly (string Name, Action<MainMenuManager> Open, Action<MainMenuManager> Close)[] s_screens =
    [
        ("robot screen", h => h.showRobotList2(), h => h.returnToHangarFromRobotList2()),
        ("gun list", h => { h.showRobotList2(); h.RedirectToGunListFromRobotList(); }, h => { h.RedirectToRobotListFromGunList(); h.returnToHangarFromRobotList2(); }),
        ("boosters", h => h.showEquipmentPanel(), h => h.returnToHangarFromEquipment()),
        ("power-ups", h => h.showPowerUpsPanel(), h => h.returnToHangarFromPowerUps()),
        ("production", _ => BpProductionPanelControl.instance!.show(), _ => BpProductionPanelControl.instance!.close()),
        ("store", _ => StorePanelControl.show(StoreTabType.GOLD), _ => StorePanelControl.instance!.close()),
        ("settings", h => h.showSettings(), h => h.returnToHangarFromSettings()),
        ("pre-battle panel", h => h.battleButtonClick(), h => h.returnToHangarFromBattlePanel()),
    ];

    [Fact]
    public void TheHangarsGunsAndPaintButtonsOpenTheRobotScreenOnTheCurrentRobotAndItsPaintJobs()
    {
        using var f = new StartupFixture();
        var home = Ready(f);
        Veteran(f, home);
        var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
        // Button 0 leads to the robot's guns and button 2 to its paint jobs.
        Button op(int i) => hangar.opButtons[i].GetComponent<Button>()!;
        var screen = home.robotList2Panel!.GetComponent<RobotList2Control>()!;

        op(2).Click();
        f.Host.RunSeconds(0.3f);
        Assert.True(home.robotList2Panel.ActiveSelf);
        Assert.True(screen.paintJobsContainer!.ActiveSelf);
        Assert.Equal(900, screen.usrRobot?.id);
        home.returnToHangarFromRobotList2();
        f.Host.RunSeconds(0.3f);

        // The guns button comes on once the robot has a gun, and opens the screen of its slots.
        Assert.False(hangar.opButtons[0].GetComponent<Button>()!.Interactable);
        // The third argument ties the gun to robot 900. The hangar is entered again below because
        // the guns button and the row's gun tile follow the records only then.
        f.Db.usrTable.guns.Add(new UsrGunTable(1, 1, 900, 0, 1, false));
        home.hideHangar();
        home.showHangar();
        f.Host.RunSeconds(0.5f);
        // The row's gun tile opens that gun's upgrade over the hangar.
        hangar.robotList[0].gunContainers[0]!.GetComponent<Button>()!.Click();
        f.Host.RunSeconds(0.3f);
        // 1 is the id of the gun record added above, so the tile passed on its own gun.
        Assert.Equal(1, Zorbex.Game.Home.Upgrades.UpgradeGunPanelControl.usrGunId);
        Assert.True(Zorbex.Game.Home.Upgrades.UpgradeGunPanelControl.instance!.GameObject.ActiveInHierarchy);
        // The upgrade lies over the hangar and is closed first, so that the guns button is used
        // from the plain hangar.
        Zorbex.Game.Home.Upgrades.UpgradeGunPanelControl.instance.closeButtonClick();
        f.Host.RunSeconds(0.3f);

        // The same panel was opened on its paint jobs earlier; this also shows that the guns
        // button does not bring that state back.
        op(0).Click();
        f.Host.RunSeconds(0.3f);
        Assert.True(home.robotList2Panel.ActiveSelf);
        Assert.False(screen.paintJobsContainer.ActiveSelf);
    }

    [Fact]
    public void TheRecommendedUpgradeIsMarkedOnTheRobotUpgradePanel()
    {
        using var f = new StartupFixture();
        var home = Ready(f);
        Veteran(f, home);
        // The panel has not been opened in this test, so the search has to include inactive
        // objects. Its hints are set by entering the hangar, not by opening the panel.
        var panel = home.robotList2Panel!.GetComponentInChildren<Zorbex.Game.Home.Upgrades.RobotUpgradePanelControl>(true)!;
        // Silver enough for any first step: the hangar's entry lit exactly one hint, on an attribute.
        Assert.Single(panel.recommendTips, t => t!.ActiveSelf);
        Assert.DoesNotContain(panel.gunRecommendTips, t => t!.ActiveSelf);
    }

    [Fact]
    public void TheBattleButtonShowsWithTheHangarOnlyAndAStoreOpenedFromAScreenReturnsToIt()
    {
        using var f = new StartupFixture();
        var home = Ready(f);
        Veteran(f, home);
        var battle = home.battleButton!;
        Assert.True(battle.ActiveInHierarchy);
        foreach (var (name, open, close) in s_screens)
        {
            open(home);
            // One frame is enough here: the hangar and its battle button must change together with
            // the screen, without a delay.
            f.Host.Step();
            Assert.False(home.hangarPanel!.ActiveSelf, name);
            Assert.False(battle.ActiveInHierarchy, name + ": the battle button over the screen");
            close(home);
            f.Host.Step();
            Assert.True(home.hangarPanel.ActiveSelf && battle.ActiveInHierarchy, name + ": back in the hangar");
        }

        // The screens laid over the hangar's bay hide it whole: none of it shows through their backdrops.
        foreach (var screen in new[] { home.equipmentPanel!, home.powerUpsPanel!, home.battlePanel! })
            Assert.Equal(1f, screen.GetComponent<Image>()!.Color.A);

        // Short of money on the gun list: the store covers it, and closing it goes back there, not to the hangar.
        home.showRobotList2();
        // Leaves the robot screen for the gun list, so the store is opened two steps away from the
        // hangar and a return to the wrong place would show.
        home.RedirectToGunListFromRobotList();
        StorePanelControl.show(StoreTabType.SILVER);
        StorePanelControl.instance!.close();
        f.Host.Step();
        Assert.True(home.gunListPanel!.ActiveSelf);
        Assert.False(home.hangarPanel!.ActiveSelf);
        Assert.False(battle.ActiveInHierarchy);
    }

    /// <summary>
    /// Includes inactive buttons, since the entries are hidden during the tutorial. Single throws
    /// when a name is missing or occurs twice, so a renamed button fails the test instead of
    /// passing as hidden.
    /// </summary>
    private static IEnumerable<GameObject> LeftEntries(MainMenuManager home)
    {
        var buttons = home.hangarPanel!.GetComponentsInChildren<Button>(true);
        return new[] { "BpProductionButton", "Boosters", "PowerUps" }.Select(n => buttons.Single(b => b.GameObject.Name == n).GameObject);
    }

    [Fact]
    public void ProductionBoostersAndPowerUpsWaitInTheHangarsLeftColumnUntilTheTutorialIsOver()
    {
        using var f = new StartupFixture();
        var home = Ready(f);
        f.Host.RunSeconds(0.5f);
        // These two checks make the next one meaningful: the tutorial is still running and the
        // hangar itself is in view, so the entries are not hidden merely because their parent is.
        Assert.True(f.Db.usrTable.tutorialLevel < HangarControl.TutorialDone);
        Assert.True(home.hangarPanel!.ActiveInHierarchy);
        Assert.All(LeftEntries(home), e => Assert.False(e.ActiveInHierarchy, e.Name + " during the tutorial"));

        Veteran(f, home);
        Assert.All(LeftEntries(home), e => Assert.True(e.ActiveInHierarchy, e.Name + " after the tutorial"));
    }

    [Fact]
    public void TheHangarsRobotIsBuiltEvenWhenTheHangarHidesWhileItIsBeingBuilt()
    {
        using var f = new StartupFixture();
        var home = Ready(f);
        // The records are set here rather than through Veteran, which runs half a second of frames
        // and could let the build finish before the hangar is hidden.
        var u = f.Db.usrTable;
        u.tutorialLevel = 30;
        u.robots.Add(new UsrRobotTable(900, 5, 0));
        u.currentRobotId = 900;
        var hangar = home.hangarPanel!.GetComponent<HangarControl>()!;
        // The build starts, and a screen takes the hangar's place before its next frame.
        hangar.onLoadSuccess();
        home.showEquipmentPanel();
        home.returnToHangarFromEquipment();
        f.Host.RunSeconds(2f);
        // Both are needed: the robot must have been built, and it must be visible after the hangar
        // came back.
        Assert.NotNull(hangar.robotSpawner!.currentRobot);
        Assert.True(hangar.robotSpawner.currentRobot!.ActiveInHierarchy);
    }

    [Fact]
    public void ChoosingAStoreRobotOverTheUpgradePanelAndClosingItLeavesTheModelOfTheRobotWhoseSpecsShow()
    {
        using var f = new StartupFixture();
        var home = Ready(f);
        Veteran(f, home);
        home.showRobotList2();
        f.Host.RunSeconds(1f);
        var screen = home.robotList2Panel!.GetComponent<RobotList2Control>()!;
        // Gives the name of the model asset the design points to, for comparison with the object
        // that was spawned.
        string modelName(RobotTable design) => Zorbex.Engine.Content.Load(design.MenuModelAddress)!.Name;
        void assertModelMatchesSpecs(string when)
        {
            f.Host.RunSeconds(1.5f);
            Assert.NotNull(screen.robotMeta);
            Assert.NotNull(screen.spawnedRobotObj);
            // Compares only the start of the name, which leaves room for a suffix on the spawned
            // object.
            Assert.True(screen.spawnedRobotObj!.Name.StartsWith(modelName(screen.robotMeta!), StringComparison.Ordinal),
                $"{when}: the model {screen.spawnedRobotObj.Name} stands beside the specs of {screen.robotMeta!.displayName}");
        }

        // First way round: the upgrade is open on the owned robot when the store tab is chosen,
        // which must close the upgrade area and replace the model.
        screen.upgradeButtonClick();
        f.Host.RunSeconds(0.5f);
        Assert.True(screen.upgradeArea!.ActiveSelf);
        // The store's first robot is another design than the owned one.
        screen.storeTabClick(true);
        assertModelMatchesSpecs("in the store");
        Assert.Equal(RobotList2Control.ListType.STORE, screen.listType);
        Assert.False(screen.upgradeArea.ActiveSelf);

        // The other way round: the upgrade open, the panel closed after the selection moved.
        screen.inventoryTabClick(true);
        f.Host.RunSeconds(0.5f);
        screen.upgradeButtonClick();
        f.Host.RunSeconds(0.5f);
        // Moves the selection while the upgrade is still open. Closing it must bring back robot
        // 900 together with its own model, which the checks below compare.
        screen.selectRobot(1, true, true, 0);
        f.Host.RunSeconds(0.5f);
        screen.upgradeCloseButtonClick();
        assertModelMatchesSpecs("after the upgrade panel closed");
        Assert.Equal(900, screen.usrRobot?.id);
    }

    [Theory]
    [InlineData(RobotTable.RobotType.MEDIUM)]
    [InlineData(RobotTable.RobotType.HEAVY)]
    public void BesideTheUpgradePanelTheWholeRobotStandsBetweenTheScreensTopAndBottomButtons(RobotTable.RobotType type)
    {
        using var f = new StartupFixture();
        var home = Ready(f);
        // Takes the first design of the type, so the test depends on no particular design id.
        var design = RobotModelBuilder.designRows().First(r => r.robotType == type);
        var u = f.Db.usrTable;
        u.tutorialLevel = 30;
        u.robots.Add(new UsrRobotTable(900, design.id, 0));
        u.currentRobotId = 900;
        home.showRobotList2();
        f.Host.RunSeconds(1f);
        var screen = home.robotList2Panel!.GetComponent<RobotList2Control>()!;
        screen.upgradeButtonClick();
        Assert.True(screen.upgradeArea!.ActiveSelf);
        f.Host.RunSeconds(2f);
        var model = screen.spawnedRobotObj!;
        var cam = screen.cam!;
        // Starts from the opposite extremes so that the first renderer replaces both values; the
        // loop then widens them to the highest and lowest point of all the model's meshes.
        float top = float.MinValue, bottom = float.MaxValue;
        foreach (var r in model.GetComponentsInChildren<MeshRenderer>())
        {
            var b = r.Bounds;
            top = MathF.Max(top, b.Max.Y);
            bottom = MathF.Min(bottom, b.Min.Y);
        }
        // Both heights are projected on the vertical line through the model's position, so only
        // its height on the screen is measured.
        var centre = model.Transform.Position;
        // The top buttons end 142 px and the bottom ones start 88 px from the 720 px screen's edges.
        var high = cam.WorldToViewportPoint(new Vector3(centre.X, top, centre.Z)).Y;
        var low = cam.WorldToViewportPoint(new Vector3(centre.X, bottom, centre.Z)).Y;
        // Viewport heights run from 0 at the bottom to 1 at the top. The highest point must stay
        // below 1 - 142/720, about 0.80, and the lowest above 88/720, about 0.12: feet 100 px up
        // give 0.139 and pass, 80 px give 0.111 and fail. The outer limits 0.2 and 0.5 reject a
        // model that has slid far down or up.
        Assert.InRange(high, 0.2f, 1f - 142f / 720f);
        Assert.InRange(low, 88f / 720f, 0.5f);
    }
}
