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
/// the drone from the loadout; or, in the storm run, the missile storm, a tap on its map and the rockets;
/// or one kind alone, pressed from the first button.
/// </summary>
public sealed class PowerUpDemo : Behaviour
{
    public bool storm;

    /// <summary>The kind the run presses alone from the first button; none: the buttons or the storm run.</summary>
    public PowerUpCardType? single;

    private int _frame;
    private PowerupListControl? _list;

    /// <summary>One scene per kind, <c>PowerUpAreaShield</c> for <c>AREA_SHIELD</c>: the kind pressed alone from the first button.</summary>
    public static IEnumerable<(string Name, Action Build)> kindScenes() =>
        Enum.GetValues<PowerUpCardType>().Select(k => (sceneName(k), (Action)(() => build(k))));

    public static string sceneName(PowerUpCardType kind) =>
        "PowerUp" + string.Concat(kind.ToString().Split('_').Select(w => w[0] + w[1..].ToLowerInvariant()));

    public static void build(bool storm)
    {
        var loadout = storm
            ? new[] { PowerUpCardType.MISSILE_STORM, PowerUpCardType.ARMOR, PowerUpCardType.HEALTH }
            : new[] { PowerUpCardType.ARMOR, PowerUpCardType.AREA_SHIELD, PowerUpCardType.DRONE_ASSIST };
        build(loadout).storm = storm;
    }

    /// <summary>The kind in the first slot, two other kinds beside it to fill the row.</summary>
    public static void build(PowerUpCardType kind)
    {
        var others = Enum.GetValues<PowerUpCardType>().Where(k => k != kind).Take(2);
        build([kind, .. others]).single = kind;
    }

    private static PowerUpDemo build(PowerUpCardType[] loadout)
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
        for (var i = 0; i < loadout.Length; i++) Prefs.SetInt(PowerupListControl.SlotKey + i, (int)loadout[i]);
        ArenaDemoMatch.start(ArenaScenes.Dunes, 6, gathered: true);
        BattleUiBuilder.buildJoystickCanvas();
        BattleUiBuilder.buildControls();
        return new GameObject("PowerUpDemo").AddComponent<PowerUpDemo>();
    }

    protected override void Update()
    {
        if (RobotMatch.current?.myPlayer?.pControl is null) return;
        _list ??= GameObject.FindObjectOfType<PowerupListControl>();
        if (_list is null) return;
        _frame++;
        if (single is { } kind) kindRun(_list, kind);
        else if (storm) stormRun(_list);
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

    private static void stepBack(float distance = 40f)
    {
        if (RobotMatch.current?.myPlayer?.pControl is not { } pc) return;
        pc.setPositions(pc.Transform.Position - pc.Transform.Forward * distance + new Vector3(0f, 1f, 0f));
    }

    private void kindRun(PowerupListControl list, PowerUpCardType kind)
    {
        var b = list.powerups[0];
        var pc = RobotMatch.current?.myPlayer?.pControl;
        switch (_frame)
        {
            // A heal shows only on a robot that lost health; the storm's wait on entering a battle is skipped.
            case 10 when kind is PowerUpCardType.HEALTH or PowerUpCardType.AREA_HEALTH && pc is not null: pc.usedHealth = pc.healthCapacity * 0.6f; break;
            case 10 when kind == PowerUpCardType.MISSILE_STORM && b is not null: b.reloadAmounth = 0.001f; break;
            case 20: b?.button?.Click(); break;
            // Out of the dome or the zone, to see it from outside.
            case 30 when kind == PowerUpCardType.AREA_SHIELD: stepBack(); break;
            // The rockets fall ahead of the robot, where the camera looks.
            case 70 when kind == PowerUpCardType.MISSILE_STORM && pc is not null && GameObject.FindObjectOfType<MapSelectionControl>() is { } map:
                map.chooseLocal(map.toMap(pc.Transform.Position + pc.Transform.Forward * 60f));
                break;
        }
        // The enhanced bullets show on the shots: the guns fire once the power-up is on.
        if (kind == PowerUpCardType.ENHANCED_BULLET && _frame > 30 && pc is not null)
        {
            for (var i = 0; i < pc.isGunFired.Length; i++) pc.isGunFired[i] = true;
        }
        if (_frame % 10 == 0 && pc is not null)
            Zorbex.Engine.Diagnostics.EngineLog.Info($"power-up demo {kind} frame {_frame} (time {Time.GameTime:0.00}): power-ups {GameObject.FindObjectsOfType<BasePowerUp>().Length}, in teleport {pc.isInTeleport}, health {pc.healthCapacity - pc.usedHealth:0}");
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
