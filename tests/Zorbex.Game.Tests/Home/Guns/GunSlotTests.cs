/*
 * Checks how a gun slot fills its texts, images and objects, and where a click on it leads. Each
 * test takes slots from the shared fixture, gives them the interface objects it wants to inspect,
 * calls `prepare`, and then reads the slot or clicks it. `prepare` comes before `OnClick`, because
 * the slot index, robot design and owned robot it receives decide what the click opens. With an
 * owned robot the click leads to the gun list, and with a null robot to the dialog with the
 * default gun's figures. The chosen slot, the shown gun and the recommended gun are static state,
 * set or read through the control classes.
 */
using Zorbex.Game.Home.Guns;

namespace Zorbex.Game.Tests.Home.Guns;

/// <summary>The robot screen's gun slots, a robot row's gun and the gun figures dialog.</summary>
public sealed class GunSlotTests : IDisposable
{
    private const int Crusher = 6, Ronin = 8;
    /// <summary>
    /// Design ids of guns, which the dialog's `gun.id` is compared with. They differ from the
    /// record id `i` of a gun a player owns.
    /// </summary>
    private const int Lance = 5, IonCannon = 11, PrimeReaper = 16;

    private readonly GunListFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void AHumanoidsPrimeSlotReadsPrimeWhateverGunIsFittedThereAndTheOtherSlotItsClass()
    {
        var ronin = _f.Robot(1, Ronin);
        var ion = _f.Gun(IonCannon, 6, ronin, 1);
        var meta = _f.Meta.getRobotMetadata(Ronin)!;
        // Guards the premise: the design's second default gun is for humanoids, which is what
        // makes this a prime slot. Without it the PRIME label below would prove nothing.
        Assert.True(meta.defaultGuns![1]!.onlyForHumanoids);
        var prime = withTexts(_f.Slots[1]);
        prime.prepare(1, meta, ronin, true);
        Assert.Equal("PRIME", prime.typeText!.Value);
        Assert.Equal(GunTypeColors.Default.primeColor, prime.titleImg!.Color);
        Assert.Same(ion, prime.usrGunTable);
        Assert.Equal("Ion Cannon", prime.nameText!.Value);
        // Level 6 fills 0.6 of the bar, compared to three decimals because the fill is a float.
        Assert.Equal(0.6f, prime.levelImg!.FillAmount, 3);
        Assert.Equal("6", prime.levelText!.Value);

        var first = withTexts(_f.Slots[0]);
        first.prepare(0, meta, ronin, true);
        Assert.Equal("MEDIUM", first.typeText!.Value);
        Assert.Equal(GunTypeColors.Default.mediumColor, first.titleImg!.Color);
    }

    /// <summary>
    /// Gives the slot the five text and image targets it writes to, each on a game object of its
    /// own. It has to run before `prepare`, so that the values written there can be read back.
    /// </summary>
    private static GunSlotControl withTexts(GunSlotControl slot)
    {
        Zorbex.Engine.UI.Text text(string name) => new Zorbex.Engine.Core.GameObject(name).AddComponent<Zorbex.Engine.UI.Text>();
        Zorbex.Engine.UI.Image image(string name) => new Zorbex.Engine.Core.GameObject(name).AddComponent<Zorbex.Engine.UI.Image>();
        slot.typeText = text("Type");
        slot.nameText = text("Name");
        slot.levelText = text("Level");
        slot.titleImg = image("Title");
        slot.levelImg = image("Bar");
        return slot;
    }

    [Fact]
    public void AnOwnedRobotsEmptySlotShowsOnlyTheEquipHintAndOpensTheStoreWhenNoGunFits()
    {
        var robot = _f.Robot(1, Crusher);
        var slot = _f.Slots[1];
        slot.equipImg = new Zorbex.Engine.Core.GameObject("Equip");
        slot.gunContent = new Zorbex.Engine.Core.GameObject("Gun");
        slot.upgradeTip = new Zorbex.Engine.Core.GameObject("Tip");
        // The robot owns no gun, so slot 1 has no gun record to show: the hint turns on, while the
        // gun content and the upgrade tip turn off.
        slot.prepare(1, _f.Meta.getRobotMetadata(Crusher)!, robot, true);
        Assert.True(slot.equipImg.ActiveSelf);
        Assert.False(slot.gunContent.ActiveSelf);
        Assert.False(slot.upgradeTip.ActiveSelf);
        Assert.Null(slot.usrGunTable);

        // The click also moves the tutorial on, here from step 6 to step 7.
        _f.Db.usrTable.tutorialLevel = 6;
        slot.OnClick();
        Assert.Equal(7, _f.Db.usrTable.tutorialLevel);
        Assert.Equal(1, GunListPanelControl.selectedSlotIndex);
        Assert.Equal(Zorbex.Game.Core.Data.GunTable.GunType.MEDIUM, GunListPanelControl.selectedSlotGunType);
        Assert.False(GunListPanelControl.isHumanoidSlot);
        Assert.True(_f.List.GameObject.ActiveSelf);
        Assert.False(_f.RobotScreen.ActiveSelf);
        // The player has no gun that fits this slot, so the list opens on its store and not on the
        // owned guns.
        Assert.Equal(GunListPanelControl.ListType.STORE, _f.List.listType);
    }

    [Fact]
    public void AFittedSlotShowsItsGunsLevelAndTheUpgradeAdviceOnlyForTheRecommendedGun()
    {
        var robot = _f.Robot(1, Crusher);
        var lance = _f.Gun(Lance, 7, robot, 0);
        var slot = _f.Slots[0];
        slot.upgradeTip = new Zorbex.Engine.Core.GameObject("Tip");
        slot.levelContainer = new Zorbex.Engine.Core.GameObject("Level");
        // The recommendation holds the record id of one owned gun, not its design id, so a second
        // gun of the same design would not get the tip.
        Zorbex.Game.Home.UpgradeItemRecommender.recommendedGunId = lance.i;
        slot.prepare(0, _f.Meta.getRobotMetadata(Crusher)!, robot, true);
        Assert.True(slot.upgradeTip.ActiveSelf);
        Assert.True(slot.levelContainer.ActiveSelf);
        // One past the fitted gun's id no longer matches it. The slot is prepared again before the
        // tip is read, since the tip follows from that call.
        Zorbex.Game.Home.UpgradeItemRecommender.recommendedGunId = lance.i + 1;
        slot.prepare(0, _f.Meta.getRobotMetadata(Crusher)!, robot, true);
        Assert.False(slot.upgradeTip.ActiveSelf);
    }

    [Fact]
    public void AStoreRobotsSlotOpensTheFiguresOfItsDefaultGunLockedBelowItsLevel()
    {
        _f.Db.usrTable.level = 5;
        var slot = _f.Slots[1];
        var ronin = _f.Meta.getRobotMetadata(Ronin)!;
        // A null robot with `false` stands for a design in the store: the slot falls back on the
        // design's own gun.
        slot.prepare(1, ronin, null, false);
        slot.OnClick();
        Assert.False(_f.List.GameObject.ActiveSelf);
        Assert.True(_f.Dialog.GameObject.ActiveSelf);
        Assert.Equal(PrimeReaper, GunSpecDialogPanelControl.gun!.id);
        Assert.True(_f.Dialog.locked!.ActiveSelf);
        Assert.False(_f.Dialog.unlocked!.ActiveSelf);
        Assert.Equal("PRIME", _f.Dialog.gunTypeText!.Value);
        Assert.Equal("Prime Reaper", _f.Dialog.gunNameText!.Value);
        Assert.StartsWith("Prime Reaper: ", _f.Dialog.gunTipDescText!.Value, StringComparison.Ordinal);

        _f.Dialog.OnCloseButtonClick();
        _f.Db.usrTable.level = 30;
        // The same slot object is reused with index 0, and the expected gun is the first default
        // gun: the index passed to `prepare` counts, not the slot's place in the fixture. Player
        // level 30 now unlocks the gun, where level 5 left the other one locked.
        slot.prepare(0, _f.Meta.getRobotMetadata(Crusher)!, null, false);
        slot.OnClick();
        Assert.Equal(_f.Meta.getRobotMetadata(Crusher)!.defaultGuns![0]!.id, GunSpecDialogPanelControl.gun!.id);
        Assert.True(_f.Dialog.unlocked.ActiveSelf);
    }
}
