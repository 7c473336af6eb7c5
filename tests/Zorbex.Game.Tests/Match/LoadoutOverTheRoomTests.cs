/*
 * Plays one long scenario with two full clients, alice and bob, on a shared RoomMatch. Alice goes
 * through the home screens by pressing their buttons, and her choices are then read back from the
 * robot that both clients see in one room. The game's statics belong to one client at a time, so
 * whatever reads or presses something does it inside Run or RoomMatch.Get for the client it means.
 * Between those calls Until or Step lets frames pass, because screens, jobs and the room move on
 * only as clients are stepped. Each stage builds on the state the one before left, so the order of
 * the blocks matters.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Home.Equipment;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Home.Upgrades;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Match;

/// <summary>
/// The whole game over a real room: a player fits a bought gun, upgrades it, equips a booster, slots two
/// power-ups on the pre-battle panel and starts from there; in battle the robot carries all of it, on
/// the other player's client too.
/// </summary>
[Trait("Category", "Server")]
public sealed class LoadoutOverTheRoomTests : IDisposable
{
    /// <summary>
    /// Crusher and Vulcan are design ids, looked up in the metadata, while RobotRow is the id of
    /// alice's own robot row, which points to the Crusher design. Slots and fitted guns are matched
    /// by the row, not by the design.
    /// </summary>
    private const int Crusher = 6, Vulcan = 2, RobotRow = 100;

    private readonly RoomMatch _match = new();

    public void Dispose() => _match.Dispose();

    /// <summary>
    /// Searches inactive children too and takes the first match by name, so it can return a button
    /// that is not on screen. Callers make sure the right screen is up beforehand; a missing name
    /// makes First throw.
    /// </summary>
    private static Button button(GameObject root, string name) =>
        root.GetComponentsInChildren<Button>(true).First(b => b.GameObject.Name == name);

    /// <summary>
    /// The button has to sit on the same object as the component, since children are not searched.
    /// </summary>
    private static void click(Component c) => c.GetComponent<Button>()!.Click();

    private static void tap(Toggle toggle) => toggle.OnPointerClick(new PointerEventData(0));

    /// <summary>
    /// OK is pressed twice on purpose: the second press must not carry out the purchase again,
    /// which the later check of the balance would show.
    /// </summary>
    private static void confirm()
    {
        var dialog = MessageDialog.instance!;
        Assert.True(dialog.isActive, "a confirmation is asked");
        var ok = dialog.okButtonImage!.GetComponent<Button>()!;
        ok.Click();
        ok.Click();
    }

    /// <summary>
    /// Null until the robot screen has built the slot, which is what the waits test for. Matching
    /// the robot's row as well as the index keeps out first slots that show other robots, and two
    /// matches would throw instead of hiding a duplicate.
    /// </summary>
    private static GunSlotControl? firstSlot() => MainMenuManager.instance!.robotList2Panel!.GetComponentsInChildren<GunSlotControl>(true)
        .SingleOrDefault(s => s.slotIndex == 0 && s.usrRobot?.id == RobotRow);

    /// <summary>
    /// For use once a wait has seen firstSlot return a slot. It looks the slot up afresh on each
    /// call, so it does not hold on to an object the screen may have rebuilt.
    /// </summary>
    private static GunSlotControl slot0() => firstSlot()!;

    [Fact]
    public void AGunFittedAndUpgradedABoosterAndTwoPowerUpsGoIntoTheBattleFromThePreBattlePanel()
    {
        var alice = _match.StartToHome("alice");
        var bob = _match.StartToHome("bob");

        alice.Run(() =>
        {
            var db = UsrDbManager.instance!;
            var u = db.usrTable;
            // A player past the tutorial with a few battles behind, a robot without guns, and the cards of
            // a booster and two power-ups from earlier loot.
            (u.userName, u.userNameKey) = ("alice", "uid-alice");
            (u.tutorialLevel, u.totalPlayCount, u.level) = (30, 5, 10);
            u.robots.Add(new UsrRobotTable(RobotRow, Crusher, 0));
            u.lastRobotTableId = RobotRow;
            u.currentRobotId = RobotRow;
            var c = u.usrChestTable!;
            c.ECL_ERCM = 1;
            (c.PUCL_HEALTH, c.PUFP_HEALTH) = (1, 2);
            (c.PUCL_ARMOR, c.PUFP_ARMOR) = (1, 2);
            // The job clock is tied to game time at two minutes for each game second: 30 seconds
            // of stepped frames put it one hour past start. Waiting on a slow machine therefore
            // does not by itself advance an upgrade. The start is read before the replacement, so
            // the new clock continues from the old one.
            var start = UpgradeJobs.utcNow();
            UpgradeJobs.utcNow = () => start.AddMinutes(Time.GameTimeAsDouble * 2);
            var hangar = MainMenuManager.instance!.hangarPanel!.GetComponent<HangarControl>()!;
            hangar.onLoadSuccess();
        });
        // The list pattern asks for exactly one row, so a second robot in the list would keep this
        // waiting until it times out.
        _match.Until(() => RoomMatch.Get(alice, () => MainMenuManager.instance!.hangarPanel!.GetComponent<HangarControl>()!.robotList is [{ equipButtonObj.ActiveSelf: true }]), "the robot's row in the hangar");

        // The robot's row leads into the robot screen; its empty first slot into the gun store.
        alice.Run(() => button(MainMenuManager.instance!.hangarPanel!.GetComponent<HangarControl>()!.robotList[0].GameObject, "Equip").Click());
        // The screen being active is not enough: slot0 dereferences the slot without a check, so
        // the wait also covers its creation.
        _match.Until(() => RoomMatch.Get(alice, () => RobotList2Control.instance is { IsActiveAndEnabled: true, usrRobot.id: RobotRow } && firstSlot() is not null), "the robot screen with its gun slots");
        alice.Run(() =>
        {
            Assert.True(slot0().equipImg!.ActiveInHierarchy);
            click(slot0());
        });
        _match.Until(() => RoomMatch.Get(alice, () => GunListPanelControl.instance is { IsActiveAndEnabled: true, listType: GunListPanelControl.ListType.STORE }), "the gun store");
        var silver = 0;
        alice.Run(() =>
        {
            var list = GunListPanelControl.instance!;
            // Read before the purchase so that the price can be checked as an exact difference.
            silver = UsrDbManager.instance!.getAvailableCredit();
            tap(list.toggleList.First(t => t.GetComponent<GunToggleControl>()!.id == Vulcan));
            var buy = list.buyButtonObj!.GetComponent<Button>()!;
            // Two presses of buy are followed by one confirmation, so a dialog must come up and
            // the extra press must not cost anything.
            buy.Click();
            buy.Click();
            confirm();
        });
        _match.Until(() => RoomMatch.Get(alice, () => MainMenuManager.instance!.robotList2Panel!.ActiveSelf && slot0().gunContent!.ActiveInHierarchy), "back on the robot screen with the gun");
        // Hands back the id of the bought gun's row. The later steps follow this one gun by it, as
        // the design id would fit any Vulcan.
        var gunRow = RoomMatch.Get(alice, () =>
        {
            var db = UsrDbManager.instance!;
            var fitted = db.getGunByIdSlotIndex(RobotRow, 0)!;
            Assert.Equal(Vulcan, fitted.gI);
            // Exactly one price has gone; if the doubled presses had bought twice, 240,000 would
            // be missing.
            Assert.Equal(silver - 120_000, db.getAvailableCredit());
            return fitted.i;
        });

        // The fitted gun's slot opens the gun list on it, and its upgrade button the upgrade dialog.
        alice.Run(() => click(slot0()));
        // The row id is known only at run time and a pattern compares with constants, hence the
        // captured i and the separate comparison.
        _match.Until(() => RoomMatch.Get(alice, () => GunListPanelControl.instance is { IsActiveAndEnabled: true, usrGun.i: var i } && i == gunRow), "the gun list on the fitted gun");
        alice.Run(() => button(GunListPanelControl.instance!.GameObject, "UpgradeButton").Click());
        _match.Until(() => RoomMatch.Get(alice, () => UpgradeGunPanelControl.instance is { IsActiveAndEnabled: true }), "the gun upgrade dialog");
        alice.Run(() => button(UpgradeGunPanelControl.instance!.GameObject, "Upgrade").Click());
        // Starting the job must not raise the level yet, so the check after this wait still
        // expects 0.
        _match.Until(() => RoomMatch.Get(alice, () => UsrDbManager.instance!.getTimedJobForGun(gunRow) is not null), "the gun's job starts");
        Assert.Equal(0, RoomMatch.Get(alice, () => UsrDbManager.instance!.getGunById(gunRow)!.uV));
        // Finished at once for gold, paid once however often it is pressed.
        var (gold, price) = (0, 0);
        alice.Run(() =>
        {
            // Gold and price are read in the same turn as the presses, with no frame between them
            // to move the job clock.
            gold = UsrDbManager.instance!.getAvailableGold();
            price = UpgradeGunPanelControl.instance!.upgradeNowPrice;
            // A price of zero would let the paid-once check pass however often it was charged, and
            // a price above the balance could not be paid.
            Assert.InRange(price, 1, gold);
            var finish = button(UpgradeGunPanelControl.instance.GameObject, "FinishNow");
            finish.Click();
            finish.Click();
        });
        _match.Until(() => RoomMatch.Get(alice, () => UsrDbManager.instance!.getGunById(gunRow)!.uV == 1), "the gun is level 1");
        alice.Run(() =>
        {
            var db = UsrDbManager.instance!;
            Assert.Equal(gold - price, db.getAvailableGold());
            Assert.Empty(db.usrTable.timedJobs);
            button(UpgradeGunPanelControl.instance!.GameObject, "Close").Click();
            button(GunListPanelControl.instance!.GameObject, "Back").Click();
        });
        _match.Until(() => RoomMatch.Get(alice, () => MainMenuManager.instance!.robotList2Panel!.ActiveSelf && slot0().levelText!.Value == "1"), "back on the robot screen, the slot showing the gun's level");
        alice.Run(() =>
        {
            button(RobotList2Control.instance!.GameObject, "Back").Click();
            Assert.True(MainMenuManager.instance!.hangarPanel!.ActiveSelf);
        });
        // The hangar's left column comes back with the tutorial check that follows its entry.
        _match.Until(() => RoomMatch.Get(alice, () => button(MainMenuManager.instance!.hangarPanel!, "Boosters").IsActiveAndEnabled), "the hangar's booster entry");
        alice.Run(() =>
        {
            var home = MainMenuManager.instance!;
            // The booster is switched on in the hangar's booster screen.
            button(home.hangarPanel!, "Boosters").Click();
            Assert.True(home.equipmentPanel!.ActiveSelf);
        });
        // Gives the newly opened screen a frame of its own before its toggles are used.
        alice.Step(1f / 30f);
        alice.Run(() =>
        {
            var home = MainMenuManager.instance!;
            var screen = home.equipmentPanel!.GetComponent<EquipmentContentPanelControl>()!;
            tap(screen.boosters.Single(b => b.type == EquipCardType.ERCM).toggle!);
            // Equip acts on the screen's current choice, so the tap is checked to have landed
            // first.
            Assert.Equal(EquipCardType.ERCM, screen.currenType);
            button(home.equipmentPanel, "Equip").Click();
            Assert.True(BoosterSwitches.isOn(EquipCardType.ERCM));
            button(home.equipmentPanel, "Back").Click();

            // BATTLE opens the pre-battle panel; two power-ups go into the first two slots.
            button(home.GameObject, "Battle").Click();
            var panel = home.battlePanel!.GetComponent<BattlePanelControl>()!;
            Assert.True(panel.GameObject.ActiveInHierarchy);
        });
        alice.Step(1f / 30f);
        alice.Run(() =>
        {
            var panel = MainMenuManager.instance!.battlePanel!.GetComponent<BattlePanelControl>()!;
            Assert.Equal("+6.00%", panel.boosterHitPointText!.Value);
            // A slot is clicked before its power-up because the choice goes into the slot picked
            // last; this order puts HEALTH first and ARMOR second, as the battle's buttons must
            // show.
            click(panel.powerUpSlotButtons[0]!.button!);
            click(panel.powerupChoices.Single(p => p.type == PowerUpCardType.HEALTH));
            click(panel.powerUpSlotButtons[1]!.button!);
            click(panel.powerupChoices.Single(p => p.type == PowerUpCardType.ARMOR));
            button(panel.GameObject, "Start").Click();
        });
        // Alice has to be in her room before bob presses battle, otherwise there may be none for
        // him to find and the names compared below would differ.
        _match.Until(() => alice.Room is { InRoom: true }, "alice makes a room");
        RoomMatch.PressBattle(bob);
        _match.Until(() => bob.Room is { InRoom: true }, "bob finds alice's room");
        Assert.Equal(alice.Room!.CurrentRoom!.Name, bob.Room!.CurrentRoom!.Name);
        _match.Until(() => RoomMatch.State(alice) == GameState.PLAY && RoomMatch.State(bob) == GameState.PLAY, "both play", dt: 0.1f, timeoutMs: 120000);
        // The player id is the same on both clients, which lets bob's client look up its own copy
        // of alice.
        var aliceId = RoomMatch.Get(alice, () => SessionPlayerManager.instance!.myPlayer!.id);
        _match.Until(() => RoomMatch.Get(bob, () => SessionPlayerManager.instance!.getPlayerById(aliceId)?.pControl is not null)
            && RoomMatch.Get(alice, () => SessionPlayerManager.instance!.myPlayer!.pControl is not null), "alice's robot is on both clients", dt: 0.1f);

        // The expected health is the design's, rounded down before the booster is applied: 1000.7
        // would give 1000 × 1.06 = 1060.
        var design = RoomMatch.Get(alice, () => MetaDataManager.instance!.getRobotMetadata(Crusher)!);
        foreach (var client in new[] { alice, bob })
        {
            // Its one gun, the bought one at its level, hangs in the first slot.
            _match.Until(() => RoomMatch.Get(client, () => SessionPlayerManager.instance!.getPlayerById(aliceId)!.pControl!.GetComponentsInChildren<BaseGunControl>(true).Length == 1), client.Name + " mounts alice's gun");
            client.Run(() =>
            {
                var alicePlayer = SessionPlayerManager.instance!.getPlayerById(aliceId)!;
                // On bob's client the player must not be his own, which shows that the checks
                // below run on a remote copy there.
                Assert.Equal(client == alice, alicePlayer == SessionPlayerManager.instance.myPlayer);
                var robot = alicePlayer.pControl!;
                var gun = robot.GetComponentsInChildren<BaseGunControl>(true).Single();
                // Design, slot index and level: gun 2 in slot 0 at level 1.
                Assert.Equal((Vulcan, 0, 1), (gun.usrGunTable!.gI, gun.usrGunTable.mI, gun.usrGunTable.uV));
                // The level's extra damage goes into every hit.
                Assert.Equal(MetaDataManager.instance!.getGunMetadata(Vulcan)!.stepDamage, gun.usrGunTable.uD);
                // Without this the comparison with stepDamage would also pass if both were zero.
                Assert.True(gun.usrGunTable.uD > 0);
                Assert.Same(robot.gunSlotTransforms[0], gun.Transform.Parent);
                // The booster's six per cent of health.
                Assert.Equal(MathF.Floor(design.health) * 1.06f, robot.healthCapacity, 2);
            });
        }
        _match.Until(() => RoomMatch.Get(alice, () => GameObject.FindObjectOfType<PowerupListControl>() is { GameObject.ActiveInHierarchy: true } list
            && list.powerups.Any(b => b is { isEmpty: false })), "the power-up buttons");
        alice.Run(() =>
        {
            var buttons = GameObject.FindObjectOfType<PowerupListControl>()!.powerups;
            Assert.Equal([PowerUpCardType.HEALTH, PowerUpCardType.ARMOR], buttons.Where(b => b is { isEmpty: false }).Select(b => b!.type));
            // Two power-ups were chosen, so the third button has to stay empty.
            Assert.True(buttons[2]!.isEmpty);
        });
    }
}
