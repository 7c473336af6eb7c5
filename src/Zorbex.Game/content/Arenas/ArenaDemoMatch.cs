using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Content.Arenas;

/// <summary>
/// An offline match in an arena: the player and bots, six a side, each spawned on its team's points.
/// Used by the arena demo scenes and the arena benchmark.
/// </summary>
public static class ArenaDemoMatch
{
    private static GunTable[]? s_guns;

    /// <summary>Design lookups from the design assets when no design data manager is running.</summary>
    public static void useDesignAssets()
    {
        var robots = RobotModelBuilder.designRows();
        s_guns ??= DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray();
        var guns = s_guns;
        // By id, asked of tables made here once: a spawn asks several times, and a search would make its predicate each time.
        var robotById = new Dictionary<int, RobotTable>();
        foreach (var r in robots) robotById.TryAdd(r.id, r);
        var gunById = new Dictionary<int, GunTable>();
        foreach (var g in guns) gunById.TryAdd(g.id, g);
        SpawnManager.robotLookup = id => MetaDataManager.instance?.getRobotMetadata(id) ?? robotById.GetValueOrDefault(id);
        SpawnManager.gunLookup = id => MetaDataManager.instance?.getGunMetadata(id) ?? gunById.GetValueOrDefault(id);
        SpawnManager.botDesigns = () => robots.ToList();
    }

    /// <summary>
    /// An offline room client in a room of its own, unless a room service is already running: remote
    /// calls of the robots (abilities and the like) then run here at once.
    /// </summary>
    public static void offlineRoom()
    {
        if (RoomServiceSystem.Find(Runtime.Current) is not null) return;
        var client = new RoomClient { OfflineMode = true };
        Runtime.Current.AddSystem(new RoomServiceSystem(client));
        client.CreateRoom(new Zorbex.Protocol.Rooms.RoomOptions { MaxPlayers = 12 });
    }

    /// <summary>Builds <paramref name="style"/> with <paramref name="robots"/> robots (the first the player's) and returns the match.</summary>
    /// <param name="gathered">Stands the other robots in a fan in front of the player's robot (for a look at them all).</param>
    /// <param name="playerDesignId">The design of the player's robot; the first design when none.</param>
    public static SimpleRobotMatch start(ArenaStyle style, int robots, bool gathered = false, int? playerDesignId = null)
    {
        offlineRoom();
        RobotContent.registerAll();
        useDesignAssets();
        var match = new SimpleRobotMatch();
        RobotMatch.current = match;
        ArenaScenes.build(style);
        var spawner = SpawnManager.instance!;
        spawner.Enabled = false; // the demo spawns its robots itself, once
        spawner.botBrains = false;
        var rows = RobotModelBuilder.designRows();
        for (var i = 0; i < robots; i++)
        {
            var p = new SessionPlayerManager.SessionPlayer { id = i, teamId = (byte)(i % 2 == 0 ? 1 : 2), isDummy = i > 0 };
            match.players.Add(p);
        }
        match.myPlayer = match.players[0];
        foreach (var p in match.players)
        {
            var row = p.id == 0 && playerDesignId is { } design ? rows.First(r => r.id == design) : rows[p.id % rows.Length];
            var srt = new SpawnedRobotTable { rI = row.id, sId = p.id % 4 };
            var gunIds = row.defaultGunIds ?? [];
            for (var g = 0; g < gunIds.Length; g++)
                if (gunIds[g] > 0) srt.gs.Add(new UsrGunTable { gI = gunIds[g], rI = row.id, mI = g });
            var (pos, rot) = spawner.spawnPointFor(p);
            if (gathered)
            {
                var lane = p.id == 0 ? 0f : ((p.id - 1) % 5 - 2) * 9f;
                var depth = p.id == 0 ? 0f : 18f + (p.id - 1) / 5 * 14f;
                pos = new Vector3(lane, 0.5f, -45f + depth);
                rot = Mathx.Euler(0f, p.id == 0 ? 0f : 180f, 0f);
            }
            spawner.StartCoroutine(spawner.SpawnRobot(-1, p.id, p.isAI, srt, p.team, pos, rot, false));
        }
        return match;
    }
}
