using System.Numerics;
using Zorbex.Engine;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Match;

/// <summary>
/// The arena's spawner. It lets the room's messages go once the arena exists (the start call held them),
/// and knows the arena's spawn placements: a set of six for each team, for assault and for skirmish.
/// </summary>
public sealed class SpawnManager : Behaviour
{
    public const int PointsPerSet = 6;

    public static SpawnManager? instance;

    /// <summary>Spawn placements: [team 1 assault, team 2 assault, team 1 skirmish, team 2 skirmish].</summary>
    public readonly List<Transform>[] spawnSets = [new(), new(), new(), new()];

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        // Every match call that arrived since the start call runs from the next frame, in order.
        if (MultiConnManager.instance?.client is { } client) client.IsMessageQueueRunning = true;
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    /// <summary>The set of placements of a team in a mode.</summary>
    public IReadOnlyList<Transform> pointsOf(byte teamCode, GameMode mode) =>
        spawnSets[(mode == GameMode.ASSAULT ? 0 : 2) + (teamCode == 2 ? 1 : 0)];

    /// <summary>Adds the placements of an arena: six per set around each team's end of the ground.</summary>
    public void addPlainSets(float halfLength)
    {
        for (var set = 0; set < spawnSets.Length; set++)
        {
            var side = set % 2 == 0 ? -1f : 1f;
            for (var i = 0; i < PointsPerSet; i++)
            {
                var point = new GameObject($"spawn{set}_{i}");
                point.Transform.Parent = Transform;
                point.Transform.Position = new Vector3((i - 2.5f) * 8f, 0f, side * (halfLength - (set < 2 ? 20f : 40f)));
                spawnSets[set].Add(point.Transform);
            }
        }
    }

    /// <summary>
    /// The spawn record of one of the player's saved robots: its upgrades, the boosters that are claimed
    /// (level above 0) and fitted (preference "booster" + type + "Equiped" of 1), and the guns mounted on it.
    /// </summary>
    public static SpawnedRobotTable getSpawnRobot(UsrRobotTable robot)
    {
        var record = new SpawnedRobotTable
        {
            id = robot.id,
            rI = robot.robotId,
            sId = robot.skinId,
            hUpd = robot.healthUpgrade,
            rUpd = robot.speedUpgrade,
            fUpd = robot.fuelUpgrade,
            cfUpd = robot.heatUpgrade,
            rpUpd = robot.repairUpgrade,
        };
        var chest = MultiConnManager.usr.usrChestTable;
        foreach (var type in Enum.GetValues<EquipCardType>())
        {
            var level = boosterLevel(chest, type);
            if (level > 0 && Prefs.GetInt("booster" + type + "Equiped", 0) == 1) record.boosters.Add(new SpawnedBooster(type, level));
        }

        record.gs = UsrDbManager.instance?.getUsrGunListByRobotId(robot.id) ?? MultiConnManager.usr.guns.FindAll(g => g.rI == robot.id);
        return record;
    }

    /// <summary>The claimed level of a booster kind in the record's chest table ("ECL_" + kind), 0 without one.</summary>
    public static int boosterLevel(UsrChestTable? chest, EquipCardType type) =>
        chest is not null && typeof(UsrChestTable).GetField("ECL_" + type)?.GetValue(chest) is int level ? level : 0;
}
