using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Game.Battle.PowerUps;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// An arena whose player presses power-up buttons of the battle by itself: the armour, the area shield and
/// the drone from the loadout; or, in the storm run, the missile storm, a tap on its map and the rockets.
/// </summary>
public sealed class PowerUpDemo : Behaviour
{
    public bool storm;
    private int _frame;
    private PowerupListControl? _list;

    public static void build(bool storm)
    {
        if (GLUtils.instance is null) new GameObject("GLUtils").AddComponent<GLUtils>();
        var rows = DesignAssets.rowTexts("Design/Powerups").Select(JsonRecord.FromJson<PowerUpTable>).ToDictionary(r => r.type);
        BasePowerUp.metaLookup = t => MetaDataManager.instance?.GetPowerUpByType(t) ?? rows.GetValueOrDefault(t);
        PowerupListControl.powerUpRow = BasePowerUp.metaLookup;
        // The demo plays without a saved record: a few charges of each kind, past the tutorial.
        PowerupListControl.getPowerupCount = _ => 3;
        PowerupListControl.decPowerupCount = _ => { };
        PowerupListControl.tutorialLevel = () => 30;
        PowerUpContent.registerAll();
        var loadout = storm
            ? new[] { PowerUpCardType.MISSILE_STORM, PowerUpCardType.ARMOR, PowerUpCardType.HEALTH }
            : new[] { PowerUpCardType.ARMOR, PowerUpCardType.AREA_SHIELD, PowerUpCardType.DRONE_ASSIST };
        for (var i = 0; i < loadout.Length; i++) Prefs.SetInt(PowerupListControl.SlotKey + i, (int)loadout[i]);
        ArenaDemoMatch.start(ArenaScenes.Dunes, 6, gathered: true);
        BattleUiBuilder.buildJoystickCanvas();
        BattleUiBuilder.buildControls();
        new GameObject("PowerUpDemo").AddComponent<PowerUpDemo>().storm = storm;
    }

    protected override void Update()
    {
        if (RobotMatch.current?.myPlayer?.pControl is null) return;
        _list ??= GameObject.FindObjectOfType<PowerupListControl>();
        if (_list is null) return;
        _frame++;
        if (storm) stormRun(_list);
        else buttonsRun(_list);
    }

    private void buttonsRun(PowerupListControl list)
    {
        switch (_frame)
        {
            case 20: list.powerups[1]?.button?.Click(); break;   // the dome on the ground
            case 30: stepBack(); break;                          // out of the dome, to see it from outside
            case 60: list.powerups[0]?.button?.Click(); break;   // armour on the robot
            case 100: list.powerups[2]?.button?.Click(); break;  // the drone takes off
        }
    }

    private static void stepBack()
    {
        if (RobotMatch.current?.myPlayer?.pControl is not { } pc) return;
        pc.setPositions(pc.Transform.Position - pc.Transform.Forward * 40f + new Vector3(0f, 1f, 0f));
    }

    private void stormRun(PowerupListControl list)
    {
        var b = list.powerups[0];
        var map = GameObject.FindObjectOfType<MapSelectionControl>();
        switch (_frame)
        {
            // The storm waits 25 s on entering a battle; the demo skips that wait.
            case 10 when b is not null: b.reloadAmounth = 0.001f; break;
            case 20: list.powerups[1]?.button?.Click(); break;
            case 40: b?.button?.Click(); break;
            case 90: map?.chooseLocal(new Vector2(0f, 30f)); break;
        }
        if (_frame % 10 == 0)
        {
            var rockets = GameObject.FindObjectsOfType<MissileStorm_PU>().Select(s => s.rocketPs).FirstOrDefault(ps => ps is not null);
            Zorbex.Engine.Diagnostics.EngineLog.Info($"storm demo frame {_frame} (time {Time.GameTime:0.00}): map shown {map?.isShown}, storms {GameObject.FindObjectsOfType<MissileStorm_PU>().Length}, rockets in the air {rockets?.ParticleCount ?? 0}");
        }
    }
}
