/*
 * Opens the gun list through a robot's slot and reads back what the panel's controls show: tab,
 * entries, buttons, figures and the turning model. The guns seeded in the record before opening
 * decide whether the list starts on the inventory or on the store. Entry ids follow the tab, being
 * owned record ids on the inventory and design ids on the store. Model loading and spinning need
 * time, so those tests advance the fixture's host in steps of 0.05 seconds.
 */
using Zorbex.Engine.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.Guns;

namespace Zorbex.Game.Tests.Home.Guns;

/// <summary>The gun list as the player sees it: which tab opens, the entries, the figures, the buttons and the model.</summary>
public sealed class GunListScreenTests : IDisposable
{
    /// <summary>
    /// The Crusher takes medium guns in the slots used here. The Ronin is a humanoid whose second
    /// slot has its own filter.
    /// </summary>
    private const int Crusher = 6, Ronin = 8;
    private const int Hornet = 1, Vulcan = 2, Thunderclap = 3, Lance = 5, Arc = 8, IonCannon = 11, PrimeReaper = 16;

    private readonly GunListFixture _f = new();

    public void Dispose() => _f.Dispose();

    private GunListPanelControl L => _f.List;

    /// <summary>
    /// The guns are added in mixed order so that the sorting is really tested. Eight records give
    /// six entries: the fitted Lance, its twin, three plain Vulcans as one, the upgraded Vulcan,
    /// then Hornet and Thunderclap.
    /// </summary>
    [Fact]
    public void AFittedSlotOpensOnTheInventoryFittedGunFirstIdenticalGunsMergedOtherClassesLastAndCovered()
    {
        var robot = _f.Robot(1, Crusher);
        var fitted = _f.Gun(Lance, 4, robot, 0);
        var twin = _f.Gun(Lance, 4);
        _f.Gun(Thunderclap, 1);
        var v0 = _f.Gun(Vulcan, 0);
        _f.Gun(Vulcan, 0);
        _f.Gun(Hornet, 2);
        _f.Gun(Vulcan, 0);
        var v3 = _f.Gun(Vulcan, 3);
        _f.Open(robot, 0);

        Assert.Equal(GunListPanelControl.ListType.INVENTORY, L.listType);
        Assert.True(L.inventoryToggle!.IsOn);
        Assert.Equal(fitted.i, L.selectedId);
        // The fitted gun alone and marked, its twin apart; three alike as one; then light, then heavy.
        Assert.Equal([fitted.i, twin.i, v0.i, v3.i], _f.Entries.Take(4).Select(e => e.id));
        // An inventory id names a record, so the design has to be looked up through the owned gun.
        Assert.Equal([Hornet, Thunderclap], _f.Entries.Skip(4).Select(e => _f.Db.getGunById(e.id)!.gI));
        Assert.True(_f.Entry(0).selectedObj!.ActiveSelf);
        Assert.False(_f.Entry(1).selectedObj!.ActiveSelf);
        Assert.False(_f.Entry(1).amountObj!.ActiveSelf);
        Assert.Equal(3, _f.Entry(2).amount);
        Assert.Equal("3 in stock", _f.Entry(2).amountText!.Value);
        // The cover lies over the last two entries only, the light and the heavy gun that do not
        // fit this medium slot.
        Assert.Equal([false, false, false, false, true, true], _f.Entries.Select(e => e.disableImg!.ActiveSelf));
        Assert.Equal("3", _f.Entry(3).upgradeText!.Value);
        // Level 3 out of a top level of 10 fills three tenths of the ring.
        Assert.Equal(0.3f, _f.Entry(3).upgradeImg!.FillAmount, 3);
        // Eight records, not six entries: (8 + 4) / 2 rows.
        Assert.Equal(6 * 112f, L.listContainer!.SizeDelta.Y);

        // The fitted gun: take it out or sell it, and its figures with its upgrades.
        Assert.Equal(0, L.currentListIndex);
        Assert.True(L.removeButtonObj!.ActiveSelf);
        Assert.False(L.selectButtonObj!.ActiveSelf);
        Assert.True(L.sellButtonObj!.ActiveSelf);
        // A quarter of Lance's 150,000 is 37,500; the four upgrades do not raise it.
        Assert.Equal("37.5K", L.sellPriceText!.Value);
        Assert.Equal("Lance", L.gunNameText!.Value);
        Assert.Equal("MEDIUM", L.gunTypeText!.Value);

        // An unfitted gun of the right class can be fitted, so select takes the place of remove.
        // The Hornet tried next offers neither, being of another class, but it can still be
        // upgraded.
        _f.Entry(2).toggle!.IsOn = true;
        Assert.True(L.selectButtonObj.ActiveSelf);
        Assert.False(L.removeButtonObj.ActiveSelf);
        _f.Entry(4).toggle!.IsOn = true;
        Assert.False(L.selectButtonObj.ActiveSelf);
        Assert.False(L.removeButtonObj.ActiveSelf);
        Assert.True(L.upgradeButtonObj!.ActiveSelf);
        Assert.True(L.upgradeButton!.Interactable);
    }

    [Fact]
    public void AGunAtTheTopLevelCannotBeUpgradedAgain()
    {
        var robot = _f.Robot(1, Crusher);
        // Level 10 is the top level; the upgrade button stays in view but is inert and faded to a
        // quarter.
        _f.Gun(Vulcan, 10, robot, 0);
        _f.Open(robot, 0);
        Assert.False(L.upgradeButton!.Interactable);
        Assert.Equal(0.25f, L.upgradeButtonText!.Color.A, 3);
        Assert.Equal(0.25f, L.upgradeButtonImage!.Color.A, 3);
    }

    [Fact]
    public void AnEmptySlotWithNoGunToFitOpensTheStoreSlotClassFirstByLevelAndLockedGunsInert()
    {
        var robot = _f.Robot(1, Crusher);
        _f.Gun(Hornet);    // a light gun fits no medium slot
        // One below the Arc's level of 8, so that a locked gun turns up, yet high enough to buy
        // the first medium gun.
        _f.Db.usrTable.level = 7;
        _f.Open(robot, 1);

        Assert.Equal(GunListPanelControl.ListType.STORE, L.listType);
        Assert.False(L.inventoryToggle!.Interactable);
        Assert.Equal(0.5f, L.inventoryText!.Color.A, 3);
        Assert.True(L.storeToggle!.IsOn);
        var designs = _f.Entries.Select(e => _f.Meta.getGunMetadata(e.id)!).ToList();
        // Takes the run of medium guns at the head of the list, which must be sorted by level. If
        // another class came first the run would be empty and the check on its first gun would
        // fail.
        var medium = designs.TakeWhile(g => g.gunType == GunTable.GunType.MEDIUM).ToList();
        Assert.Equal(medium.Select(g => g.level).Order(), medium.Select(g => g.level));
        Assert.Equal(Vulcan, medium[0].id);
        Assert.DoesNotContain(designs, g => g.onlyForHumanoids);
        Assert.Equal(designs.Skip(medium.Count).Select(g => (int)g.gunType).Order(), designs.Skip(medium.Count).Select(g => (int)g.gunType));

        // The first entry is selected: a gun for silver, in reach.
        Assert.True(_f.Entry(0).toggle!.IsOn);
        Assert.True(L.buyButtonObj!.ActiveSelf);
        Assert.Equal("120K", L.priceText!.Value);
        Assert.True(L.creditImg!.ActiveSelf);
        Assert.False(L.goldImg!.ActiveSelf);
        Assert.False(L.levelButtonObj!.ActiveSelf);
        Assert.True(L.buyButtonGroup!.Interactable);

        // A blueprint gun above the player's level: the level and an inert claim button.
        _f.Entry(designs.FindIndex(g => g.id == Arc)).toggle!.IsOn = true;
        Assert.True(L.levelButtonObj.ActiveSelf);
        Assert.Equal("LEVEL 8", L.levelText!.Value);
        Assert.True(L.bpButton!.ActiveSelf);
        Assert.False(L.buyButtonObj.ActiveSelf);
        Assert.False(L.bpButtonGroup!.Interactable);
        Assert.Equal(0.5f, L.bpButtonGroup.Alpha);
        Assert.Equal("CLAIM", L.bpText!.Value);

        // Another class: neither buy nor claim.
        _f.Entry(designs.FindIndex(g => g.id == Hornet)).toggle!.IsOn = true;
        Assert.False(L.buyButtonObj.ActiveSelf);
        Assert.False(L.bpButton.ActiveSelf);
    }

    /// <summary>
    /// The same robot is opened on two slots. The second lists only guns that support humanoids,
    /// prime guns among them; the first drops prime guns but also admits guns without humanoid
    /// support.
    /// </summary>
    [Fact]
    public void OnAHumanoidsSecondSlotOnlyGunsForHumanoidsAreListedAndPrimeGunsNowhereElse()
    {
        var ronin = _f.Robot(1, Ronin);
        _f.Open(ronin, 1);
        var second = _f.Entries.Select(e => _f.Meta.getGunMetadata(e.id)!).ToList();
        Assert.All(second, g => Assert.True(g.isHumanoidSupport));
        Assert.Contains(second, g => g.id == PrimeReaper);
        var prime = _f.Entries.First(e => e.id == PrimeReaper);
        Assert.Equal("PRIME", prime.typeText!.Value);

        // Closes the list so that the next slot opens it afresh.
        _f.List.GameObject.SetActive(false);
        _f.Open(ronin, 0);
        var first = _f.Entries.Select(e => _f.Meta.getGunMetadata(e.id)!).ToList();
        Assert.DoesNotContain(first, g => g.onlyForHumanoids);
        Assert.Contains(first, g => !g.isHumanoidSupport);
    }

    /// <summary>
    /// Opening selects the fitted Lance, then Vulcan and Hornet follow at once, so several loads
    /// are under way together. A load that comes back for an earlier selection must not leave its
    /// model in the scene.
    /// </summary>
    [Fact]
    public void TheModelOfTheLastSelectionShowsAndAnOvertakenLoadIsDropped()
    {
        var robot = _f.Robot(1, Crusher);
        _f.Gun(Lance, 4, robot, 0);
        _f.Gun(Vulcan);
        _f.Gun(Hornet);
        _f.Open(robot, 0);
        // Three selections before any load has come back: only the last one's model may arrive.
        _f.Entry(1).toggle!.IsOn = true;
        _f.Entry(2).toggle!.IsOn = true;
        _f.Run(0.3f);
        // Counts parentless gun objects only, leaving out those that hang under another object.
        // More than one would mean that an overtaken load had still placed its model.
        var models = GameObject.FindObjectsOfType<Zorbex.Game.Battle.Robot.Guns.BaseGunControl>().Select(g => g.GameObject).Where(g => g.Transform.Parent is null).ToList();
        Assert.Single(models);
        Assert.Same(L.gunObj, models[0]);
        Assert.StartsWith(_f.Meta.getGunMetadata(Hornet)!.ResName, L.gunObj!.Name, StringComparison.Ordinal);
        // A light gun stands larger.
        Assert.Equal(1.25f, L.gunObj.Transform.LocalScale.X, 3);
        Assert.True(_f.Entry(0).gunImage!.GameObject.ActiveSelf);

        _f.List.GameObject.SetActive(false);
        // Hiding the list must also remove the model, which stands outside the panel; two steps
        // are allowed for that.
        _f.Run(0.1f);
        Assert.Null(L.gunObj);
    }

    /// <summary>
    /// Three seconds are 60 steps, enough for the speed to settle to one decimal place. The speed
    /// set by hand stands in for a drag: from -40 it slows to the idle speed but keeps its negative
    /// direction.
    /// </summary>
    [Fact]
    public void AnUntouchedModelTurnsAtTheIdleSpeedAndADragSetsItsSense()
    {
        var robot = _f.Robot(1, Crusher);
        _f.Gun(Lance, 0, robot, 0);
        _f.Open(robot, 0);
        _f.Run(3f);
        Assert.Equal(GunListPanelControl.IdleSpin, L.velocityX, 1);
        L.velocityX = -40f;
        _f.Run(3f);
        Assert.Equal(-GunListPanelControl.IdleSpin, L.velocityX, 1);
    }
}
