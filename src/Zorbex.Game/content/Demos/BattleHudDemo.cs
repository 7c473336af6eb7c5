using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Battle.Ui.Hangar;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The battle interface of an offline match against bots, each scene stopping the clock on one view:
/// "BattleHangarDemo" the robot choice (one robot under repair), "BattleHudDemo" the crosshair and target
/// box and the closing rocket lock on an armoured enemy with heat, fuel, a damage arrow and the leg-damage alert, "BattlePauseDemo"
/// the pause panel over it, "BattleFirstPersonDemo" the first-person armor frame and shield glow,
/// "BattleSpectatorDemo" the death view (who destroyed the robot, the spectator buttons),
/// "BattleHangarPauseDemo" the pause panel opened over the robot choice, "BattleDeathHangarDemo" the robot
/// choice after a death. The texts are in the language the player saved.
/// </summary>
public sealed class BattleHudDemo : Behaviour
{
    public enum Stage
    {
        Hangar,
        Combat,
        Pause,
        FirstPerson,
        Spectator,
        HangarPause,
        DeathHangar,
    }

    public Stage stage;
    private bool _spawned, _frozen;
    private float _lockedSince = -1f, _arrowAt = -1f, _deadAt = -1f;
    private PlayerControl? _enemy;

    public static void build(Stage stage)
    {
        if (GLUtils.instance is null) DontDestroyOnLoad(new GameObject("GLUtils").AddComponent<GLUtils>().GameObject);
        if (MetaDataManager.instance is null) DontDestroyOnLoad(new GameObject("MetaDataManager").AddComponent<MetaDataManager>().GameObject);
        var db = UsrDbManager.instance ?? new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        DontDestroyOnLoad(db.GameObject);
        var u = db.usrTable;
        u.userName = "Pilot";
        u.userNameKey = "uid-demo";
        u.level = 6;
        u.tutorialLevel = 30;
        // A small garage: four robots with their guns, upgraded a little.
        u.robots.Clear();
        u.guns.Clear();
        int[] designs = [1, 7, 3, 5];
        for (var i = 0; i < designs.Length; i++)
        {
            var robot = new UsrRobotTable(i + 1, designs[i], i % 2) { healthUpgrade = i + 1, speedUpgrade = i, heatUpgrade = 1 };
            u.robots.Add(robot);
            u.guns.Add(new UsrGunTable(2 * i + 1, 1 + 3 * (i % 4), robot.id, 0, 2 + i, false));
            // The robot the player flies carries a guided rocket, so the lock box closes on the target.
            u.guns.Add(new UsrGunTable(2 * i + 2, designs[i] == 7 ? 14 : 4, robot.id, 1, 1, false));
        }
        u.currentRobotId = 2;
        MetaDataManager.instance!.forceOfflineMode = true;
        // The player's saved settings, the language among them, as the start scene reads them (and keeps them when they are saved).
        GLUtils.instance!.gamePrefs.load();
        if (MultiLangManager.instance is null)
        {
            var lang = new GameObject("MultiLangManager").AddComponent<MultiLangManager>();
            DontDestroyOnLoad(lang.GameObject);
            lang.LoadLanguage(GLUtils.instance!.gamePrefs.langName is { Length: > 0 } saved ? saved : "English");
        }
        SessionPlayerManager.LoadFlagSprites();
        GLUtils.instance!.gamePrefs.isFpsCamera = stage == Stage.FirstPerson;
        var go = new GameObject("BattleHudDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<BattleHudDemo>().stage = stage;
    }

    protected override void Start() => SceneManager.LoadScene(MakeMatchSceneControl.SceneName);

    private void freeze()
    {
        _frozen = true;
        Time.TimeScale = 0f;
    }

    protected override void Update()
    {
        if (_frozen || SessionManager.instance is not { } session || SessionPlayerManager.instance?.myPlayer is not { } me) return;
        var hangar = GameObject.FindObjectOfType<InGameHangarControl>();
        if (stage == Stage.HangarPause)
        {
            // Escape while the robots are listed: the pause panel opens over the choice.
            if (hangar is { robotList.Count: > 0 } && !_spawned)
            {
                _spawned = true;
                session.showPauseMenu();
            }
            else if (_spawned) freeze();
            return;
        }
        if (stage == Stage.Hangar)
        {
            // The fourth robot is still being repaired.
            if (hangar is { robotList.Count: > 0 } && !PlayerControl.repairListDict.ContainsKey(4))
                PlayerControl.repairListDict[4] = PlayerControl.networkNowTicks() + TimeSpan.FromSeconds(42).Ticks;
            return;
        }
        if (!_spawned)
        {
            if (hangar?.battleBtn is { Interactable: true } && session.currentGameState == GameState.PLAY)
            {
                _spawned = true;
                hangar.BattleButtonClick();
            }
            return;
        }
        var now = Time.GameTime;
        if (stage is Stage.Spectator or Stage.DeathHangar)
        {
            spectate(me, now);
            return;
        }
        if (me.pControl is not { isDead: false } pc) return;
        if (_enemy is null)
        {
            _enemy = nearestEnemy(me);
            if (_enemy is null) return;
            // The target shows its armour bar: an unarmoured design gets an armoured copy of its row.
            if (_enemy.robotTable.armorHealth <= 0)
            {
                var row = JsonRecord.FromJson<RobotTable>(JsonRecord.ToJson(_enemy.robotTable));
                row.armorHealth = 40000;
                _enemy.robotTable = row;
            }
        }

        // The enemy stands ahead, wounded, behind half its armour; the own robot runs hot on damaged legs.
        var ahead = pc.Transform.Position + pc.Transform.Forward * 28f;
        if (pc.headTrans is { } head) ahead = pc.Transform.Position + new Vector3(head.Forward.X, 0f, head.Forward.Z) * 28f;
        _enemy.setPositions(ahead);
        _enemy.usedHealth = 0.35f * _enemy.healthCapacity;
        if (_enemy.robotTable.armorHealth > 0) _enemy.usedArmorHealth = 0.45f * _enemy.robotTable.armorHealth;
        pc.currentHeat = 0.62f * pc.heatCapacity;
        pc.usedFuel = 0.4f * pc.fuelCapacity;
        pc.usedHealth = MathF.Min(pc.usedHealth, 0.3f * pc.healthCapacity);
        pc.slowDownFactor = 0.5f;
        pc.lastSlowDownFactorTime = now;
        if (stage == Stage.FirstPerson)
        {
            pc.hasShield_PU = true;
            pc.isArmorEnabled = true;
        }

        if (!pc.isTargetLocked || pc.targetRobot != _enemy)
        {
            _lockedSince = -1f;
            return;
        }
        if (_lockedSince < 0f) _lockedSince = now;
        if (now - _lockedSince < 1.5f) return;
        if (_arrowAt < 0f)
        {
            // A hit from another enemy, off to the side: its arrow shows on the next frames.
            var other = SessionPlayerManager.instance.sessionPlayers.FirstOrDefault(p => p.team != me.team && p.pControl is { isDead: false } r && r != _enemy);
            if (other is not null) pc.lastHittedPlayerId = other.id;
            pc.usedHealth += 400f;
            _arrowAt = now;
            if (stage == Stage.Pause) session.showPauseMenu();
            return;
        }
        if (now - _arrowAt > 0.12f) freeze();
    }

    private void spectate(SessionPlayerManager.SessionPlayer me, float now)
    {
        if (_deadAt < 0f)
        {
            if (me.pControl is { isDead: false } pc && now > 2f)
            {
                // Destroyed by the nearest enemy, whom the death view names.
                if (nearestEnemy(me)?.owner is { } killer) pc.lastHittedPlayerId = killer.id;
                pc.usedHealth = pc.healthCapacity;
                _deadAt = now;
            }
            return;
        }
        if (stage == Stage.DeathHangar)
        {
            if (GameObject.FindObjectOfType<InGameHangarControl>() is { GameObject.ActiveInHierarchy: true } && now - _deadAt > 1.6f) freeze();
            return;
        }
        if (now - _deadAt < 0.3f) return;
        var cam = GameObject.FindObjectOfType<CameraControl>();
        if (cam is not null && cam.otherPControl is null) cam.getNextRobotToFollow(1);
        if (now - _deadAt > 0.6f && GameObject.FindObjectOfType<GameOverPanelControl>() is { buttons.ActiveSelf: true }) freeze();
    }

    private static PlayerControl? nearestEnemy(SessionPlayerManager.SessionPlayer me)
    {
        PlayerControl? best = null;
        foreach (var p in SessionPlayerManager.instance!.sessionPlayers)
        {
            if (p.team == me.team || p.pControl is not { isDead: false } r) continue;
            // An armoured design shows the armour bar.
            if (best is null || (r.robotTable.armorHealth > 0 && best.robotTable.armorHealth <= 0)) best = r;
        }
        return best;
    }
}
