using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Content.Arenas;

/// <summary>
/// A firing range in the dunes: lanes of two robots facing each other across the range, one a side,
/// each with two guns of its lane's kind; the first robot of team A is the player's. Robots repair
/// themselves before they fall, so guns can be watched firing, flying and hitting. Used by the gun demo
/// scenes and the gun benchmark.
/// </summary>
public static class GunRangeMatch
{
    public static readonly string[] Kinds = ["fire", "laser", "lightning", "energy", "rocket"];

    /// <summary>The design id of a kind's medium gun (the range's robot has two medium slots).</summary>
    public static int mediumGunOf(string kind) => kind switch
    {
        "fire" => 2,
        "laser" => 5,
        "lightning" => 8,
        "energy" => 11,
        "rocket" => 14,
        _ => throw new ArgumentException($"no gun kind '{kind}'", nameof(kind)),
    };

    public const int ShooterDesign = 6;
    public const float LaneWidth = 12f;

    /// <summary>One lane of <paramref name="kind"/>: the player's robot against an enemy across the range.</summary>
    public static SimpleRobotMatch start(string kind, float range = 35f) => start([kind], range);

    /// <param name="playerDesign">The design of the player's robot, with its own default guns (0: the lanes' shooter).</param>
    /// <param name="gunId">A design gun for every robot instead of each kind's medium gun (0: the medium guns).</param>
    public static SimpleRobotMatch start(string[] laneKinds, float range = 35f, int playerDesign = 0, int gunId = 0)
    {
        ArenaDemoMatch.offlineRoom();
        RobotContent.registerAll();
        ArenaDemoMatch.useDesignAssets();
        var match = new SimpleRobotMatch();
        RobotMatch.current = match;
        // A range for the guns: no traffic crossing it.
        ArenaScenes.build(ArenaScenes.Dunes, traffic: false);
        var spawner = SpawnManager.instance!;
        spawner.Enabled = false;
        spawner.botBrains = false;
        var n = laneKinds.Length;
        for (var team = 1; team <= 2; team++)
        {
            for (var lane = 0; lane < n; lane++)
            {
                var p = new SessionPlayerManager.SessionPlayer { id = match.players.Count, teamId = (byte)team, isDummy = match.players.Count > 0 };
                match.players.Add(p);
            }
        }
        match.myPlayer = match.players[0];
        foreach (var p in match.players)
        {
            var lane = p.id % n;
            var gun = gunId > 0 ? gunId : mediumGunOf(laneKinds[lane]);
            var srt = new SpawnedRobotTable { rI = ShooterDesign, sId = p.id % 4 };
            if (p.id == 0 && playerDesign > 0 && SpawnManager.robotLookup(playerDesign) is { } own)
            {
                srt.rI = own.id;
                var ids = own.defaultGunIds ?? [];
                for (var k = 0; k < ids.Length; k++)
                    if (ids[k] > 0) srt.gs.Add(new UsrGunTable { gI = ids[k], rI = own.id, mI = k });
            }
            else
            {
                srt.gs.Add(new UsrGunTable { gI = gun, rI = ShooterDesign, mI = 0 });
                srt.gs.Add(new UsrGunTable { gI = gun, rI = ShooterDesign, mI = 1 });
            }
            var x = (lane - (n - 1) * 0.5f) * LaneWidth;
            var a = p.team == 1;
            var pos = new Vector3(x, 0.5f, a ? -45f : -45f + range);
            var rot = Mathx.Euler(0f, a ? 0f : 180f, 0f);
            spawner.StartCoroutine(spawner.SpawnRobot(-1, p.id, p.isAI, srt, p.team, pos, rot, false));
        }
        // The range's bots have no brain: each takes the robot across its lane as its target.
        PlayerControl.aiTargetOf = pc => pc.owner is { } o ? match.getPlayerById(o.id < n ? o.id + n : o.id - n)?.pControl : null;
        var driver = new GameObject("GunRangeDriver").AddComponent<GunRangeDriver>();
        driver.lanes = n;
        return match;
    }
}
