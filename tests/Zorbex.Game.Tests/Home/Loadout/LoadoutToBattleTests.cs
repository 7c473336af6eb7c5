/*
 * Plays one path through the running game, from the home scene through the hangar and the
 * pre-battle panel into a battle. It first edits the player's saved data so that the tutorial is
 * over and one booster and two power-ups can be used, then makes its choices by clicking real
 * buttons. Later steps depend on earlier ones: the hangar must be re-entered after the edit, and
 * the battle must reach play with a robot before its fuel and power-up buttons can be read.
 * RunUntil advances the host until a condition holds and fails the test through its result when it
 * does not.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Battle.Ui.Hangar;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Match;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Loadout;

/// <summary>The real game from its start scene: the pre-battle panel's choices reach the robot and the buttons of the battle.</summary>
public sealed class LoadoutToBattleTests
{
    /// <summary>
    /// Finds the Button on the same object as the given component, so a row control or a bare
    /// RectTransform serves equally well as a handle. An object without a Button makes the call
    /// throw.
    /// </summary>
    private static void click(Component c) => c.GetComponent<Button>()!.Click();

    [Fact]
    public void APlayerPastTheTutorialEquipsABoosterSlotsTwoPowerUpsAndStartsTheBattleThatCarriesThem()
    {
        using var f = new StartupFixture();
        f.Start();
        // Waits for the menu to be ready and its battle button shown as well as for the scene,
        // because the scene can be current before its menu can be used.
        Assert.True(f.RunUntil(() => f.InScene("HomeScene") && GameObject.FindObjectOfType<MainMenuManager>() is { isReady: true, battleButton.ActiveSelf: true }), "home");
        f.Host.RunSeconds(0.5f);
        var home = GameObject.FindObjectOfType<MainMenuManager>()!;
        var u = f.Db.usrTable;
        u.tutorialLevel = 30;
        u.totalPlayCount = 5;
        var design = RobotModelBuilder.designRows()[0];
        // Adds a robot only when the save has none. The new entry has its own id, 1, besides the
        // design's id: currentRobotId takes the former, while the metadata lookup below goes by
        // robotId.
        if (u.robots.Count == 0) u.robots.Add(new UsrRobotTable(1, design.id, 0));
        u.currentRobotId = u.robots[0].id;
        var robotRow = MetaDataManager.instance!.getRobotMetadata(u.robots[0].robotId)!;
        var c = u.usrChestTable!;
        (c.ECL_EBF, c.EFP_EBF) = (1, 10);
        (c.PUCL_HEALTH, c.PUFP_HEALTH) = (1, 2);
        (c.PUCL_ARMOR, c.PUFP_ARMOR) = (1, 2);
        MetaDataManager.instance.forceOfflineMode = true;
        // The hangar entered again with the tutorial over: its left column of entries shows.
        home.hideHangar();
        home.showHangar();
        f.Host.RunSeconds(0.2f);

        // The hangar leads to the booster and power-up screens, and their back buttons lead home again.
        foreach (var (entry, screen) in new[] { ("Boosters", home.equipmentPanel!), ("PowerUps", home.powerUpsPanel!) })
        {
            // The search includes inactive children, and Single fails the test if an entry is
            // missing or its name occurs twice.
            click(home.hangarPanel!.GetComponentsInChildren<Button>(true).Single(b => b.GameObject.Name == entry).GetComponent<RectTransform>()!);
            Assert.True(screen.ActiveSelf && !home.hangarPanel.ActiveSelf, entry);
            f.Host.Step();
            click(screen.Transform.Find("Back")!.GameObject.GetComponent<RectTransform>()!);
            Assert.True(!screen.ActiveSelf && home.hangarPanel.ActiveSelf, entry);
        }

        click(home.battleButton!.GetComponent<RectTransform>()!);
        var panel = home.battlePanel!.GetComponent<BattlePanelControl>()!;
        Assert.True(panel.GameObject.ActiveInHierarchy, "the battle button opens the pre-battle panel");
        f.Host.Step();

        var ebf = panel.boosters.Single(b => b.type == EquipCardType.EBF);
        click(ebf);
        // The first click selects the booster; its equip panel holds a single button, which puts
        // it on.
        click(ebf.equipPanel!.GetComponentsInChildren<Button>(true).Single());
        // This displayed bonus is the one that must come back as the factor 1.1 on the robot's
        // fuel in battle.
        Assert.Equal("+10.00%", panel.boosterFuelText!.Value);

        // A click on a slot opens the choice list for that slot, and a choice fills it and closes
        // the list. The second slot therefore has to be clicked before its own choice.
        click(panel.powerUpSlotButtons[0]!.button!);
        click(panel.powerupChoices.Single(p => p.type == PowerUpCardType.HEALTH));
        click(panel.powerUpSlotButtons[1]!.button!);
        click(panel.powerupChoices.Single(p => p.type == PowerUpCardType.ARMOR));
        Assert.False(panel.powerupListContainer!.ActiveSelf);
        // Reads the stored slots, where -1 stands for an empty one.
        Assert.Equal(((int)PowerUpCardType.HEALTH, (int)PowerUpCardType.ARMOR, -1), (LoadoutFixture.Slot(0), LoadoutFixture.Slot(1), LoadoutFixture.Slot(2)));

        click(panel.GameObject.Transform.Find("Start")!.GameObject.GetComponent<RectTransform>()!);
        // The in-battle hangar asks which robot to take; its battle button sends the robot out.
        Assert.True(f.RunUntil(() => GameObject.FindObjectOfType<InGameHangarControl>() is { GameObject.ActiveInHierarchy: true }, 120), "the in-battle hangar");
        GameObject.FindObjectOfType<InGameHangarControl>()!.BattleButtonClick();
        // The play state alone is not enough: the player's robot control must exist too, as it is
        // read right after this.
        Assert.True(f.RunUntil(() => SessionManager.instance is { currentGameState: GameState.PLAY }
            && SessionPlayerManager.instance?.myPlayer?.pControl is not null, 120),
            $"the battle, with the player's robot: scene {Zorbex.Engine.Scenes.SceneManager.ActiveSceneName}, state {SessionManager.instance?.currentGameState}, me {SessionPlayerManager.instance?.myPlayer?.id}");

        var robot = SessionPlayerManager.instance!.myPlayer!.pControl!;
        // The base comes from the robot's metadata, so the check survives a change of the table; a
        // capacity of 200 would have to become 220.
        Assert.Equal(robotRow.fuelCapacity * 1.1f, robot.fuelCapacity, 3);
        // The battle controls come up with the robot.
        Assert.True(f.RunUntil(() => GameObject.FindObjectOfType<PowerupListControl>() is { GameObject.ActiveInHierarchy: true } list
            && list.powerups.Any(b => b is { isEmpty: false }), 30), "the power-up buttons");
        // The list keeps an entry for the unused third slot, marked empty, so the filled ones are
        // filtered out first and compared in slot order.
        var buttons = GameObject.FindObjectOfType<PowerupListControl>()!.powerups;
        Assert.Equal([PowerUpCardType.HEALTH, PowerUpCardType.ARMOR], buttons.Where(b => b is { isEmpty: false }).Select(b => b!.type));
        Assert.True(buttons[2]!.isEmpty);
        Assert.True(buttons[0]!.GameObject.ActiveInHierarchy);
    }
}
