using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Content.Arenas;

/// <summary>
/// An assault in play, offline: the player's robot and an ally stand on the enemy base, which counts
/// down under white smoke; two enemies wait off the pad. The session and the bases are the game's own.
/// </summary>
public static class BaseStationDemo
{
    public static void build(ArenaStyle style)
    {
        ArenaDemoMatch.offlineRoom();
        RobotContent.registerAll();
        ArenaDemoMatch.useDesignAssets();
        var players = new GameObject("SessionPlayerManager").AddComponent<SessionPlayerManager>();
        var team = new (int id, byte team)[] { (0, 1), (1, 1), (2, 2), (3, 2) };
        foreach (var (id, t) in team)
        {
            var p = new SessionPlayerManager.SessionPlayer(players) { id = id, teamId = t, isDummy = id > 0, name = id == 0 ? "ME" : "bot " + id };
            players.add(p);
        }
        players.myPlayer = players.sessionPlayers[0];
        players.myPlayer.isMyPlayer = true;
        ArenaScenes.build(style);
        BaseStations.wire();
        var session = new GameObject("SessionManager").AddComponent<SessionManager>();
        session.gameMode = GameMode.ASSAULT;
        session.currentGameState = GameState.PLAY;
        var spawner = SpawnManager.instance!;
        spawner.Enabled = false;
        spawner.botBrains = false;
        var rows = RobotModelBuilder.designRows();
        // Team B's base stands at z = 70: two attackers on the pad, the defenders beyond it.
        var places = new[] { new Vector3(-1.5f, 0.5f, 65f), new Vector3(3.5f, 0.5f, 71f), new Vector3(-14f, 0.5f, 90f), new Vector3(12f, 0.5f, 94f) };
        foreach (var p in players.sessionPlayers)
        {
            var row = rows[p.id % rows.Length];
            var srt = new SpawnedRobotTable { rI = row.id, sId = p.id % 4 };
            var gunIds = row.defaultGunIds ?? [];
            for (var g = 0; g < gunIds.Length; g++)
                if (gunIds[g] > 0) srt.gs.Add(new UsrGunTable { gI = gunIds[g], rI = row.id, mI = g });
            var yaw = p.team == 1 ? 0f : 180f;
            spawner.StartCoroutine(spawner.SpawnRobot(-1, p.id, p.isAI, srt, p.team, places[p.id], Mathx.Euler(0f, yaw, 0f), false));
        }
    }
}
