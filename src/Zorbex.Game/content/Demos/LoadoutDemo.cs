using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Home.Equipment;
using Zorbex.Game.Home.Tutorial;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home, with a player some way into the game (boosters and power-ups at
/// several levels, two power-ups in the battle slots), which then opens the equipment panel, the
/// power-up list or the panel before a battle. Run it on a data folder of its own (<c>--data-dir</c>).
/// </summary>
public sealed class LoadoutDemo : Behaviour
{
    public enum Stage
    {
        Equipment,
        PowerUps,
        BattlePanel,
        PowerUpChoices,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("Loadout" + s, (Action)(() => build(s))));

    public Stage stage;
    private bool _opened;
    private float _wait;

    public static void build(Stage stage)
    {
        var go = new GameObject("LoadoutDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<LoadoutDemo>().stage = stage;
        StartScene.Build();
    }

    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (_opened || MainMenuManager.instance is not { isReady: true } home) return;
        // The hangar settles first, as a player would see it.
        _wait += Time.DeltaTime;
        if (_wait < 0.5f) return;
        _opened = true;
        seed();
        // Past the tutorial: no step overlay stands over the screens.
        TutorialMenuControl.instance?.showCurrentTutorial();
        open(home);
    }

    /// <summary>A player past the tutorial with some boosters and power-ups; in memory and in this run's preferences.</summary>
    private static void seed()
    {
        if (UsrDbManager.instance is not { } db) return;
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        u.totalPlayCount = Math.Max(u.totalPlayCount, 12);
        u.totalWinCount = Math.Max(u.totalWinCount, 9);
        u.lootedBpCount = 12;
        if (u.usrChestTable is not { } c) return;
        (c.ECL_HOT, c.EFP_HOT) = (3, 95);
        (c.ECL_ERCM, c.EFP_ERCM) = (2, 40);
        (c.ECL_NPCM, c.EFP_NPCM) = (1, 12);
        (c.ECL_SEM, c.EFP_SEM) = (0, 10);
        c.EFP_TBAM = 4;
        (c.PUCL_ARMOR, c.PUFP_ARMOR) = (4, 40);
        (c.PUCL_HEALTH, c.PUFP_HEALTH) = (2, 7);
        (c.PUCL_AREA_SHIELD, c.PUFP_AREA_SHIELD) = (3, 16);
        (c.PUCL_TELEPORT, c.PUFP_TELEPORT) = (1, 2);
        c.PUFP_MISSILE_STORM = 1;
        BoosterSwitches.set(EquipCardType.HOT, true);
        BoosterSwitches.set(EquipCardType.NPCM, true);
        Prefs.SetInt(PowerUpLoadout.SlotKey + 0, (int)PowerUpCardType.ARMOR);
        Prefs.SetInt(PowerUpLoadout.SlotKey + 1, (int)PowerUpCardType.AREA_SHIELD);
        Prefs.SetInt(PowerUpLoadout.SlotKey + 2, -1);
        db.incPowerupCount(PowerUpCardType.AREA_SHIELD, -db.getPowerupCount(PowerUpCardType.AREA_SHIELD));
    }

    private void open(MainMenuManager home)
    {
        switch (stage)
        {
            case Stage.Equipment:
                home.showEquipmentPanel();
                break;
            case Stage.PowerUps:
                home.showPowerUpsPanel();
                break;
            case Stage.BattlePanel or Stage.PowerUpChoices:
                home.battleButtonClick();
                var panel = home.battlePanel?.GetComponent<BattlePanelControl>();
                if (panel is null) break;
                if (stage == Stage.PowerUpChoices) panel.showPowerupList(2);
                else if (panel.boosters.FirstOrDefault(b => ChestManager.getUpgradeTuple(b.type).level > 0) is { } row) row.expand();
                break;
        }
    }
}
