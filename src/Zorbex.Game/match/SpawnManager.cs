using System.Collections;
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.Scheduling;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Services.Rooms;

namespace Zorbex.Game.Match;

/// <summary>
/// Brings robots into the arena: builds one from its spawn record at a spawn point of its team, mounts
/// its guns, and tells the other clients, who build the same robot under the same view id. Removes a
/// destroyed robot, leaving its wreck for a while.
/// </summary>
public sealed partial class SpawnManager : Behaviour
{
    public delegate void SpawnActions();

    public static SpawnActions? onRobotSpawn;
    public static SpawnActions? onRobotDestroy;
    public static SpawnManager? instance;

    public Transform[] teamASpawnPoints = [];
    public Transform[] teamBSpawnPoints = [];
    public Transform[] teamASpawnPoints_dm = [];
    public Transform[] teamBSpawnPoints_dm = [];
    public CameraControl? cameraControl;
    public GameObject? hangar;
    public int lastRobotId = -1;
    public PlayerControl? pControl;
    public Camera? cam;
    public int simpleGroundMask;
    public int noneHumRbtCnt;

    /// <summary>The set of placements of a team in a mode.</summary>
    public IReadOnlyList<Transform> pointsOf(byte teamCode, GameMode mode) => mode == GameMode.ASSAULT
        ? (teamCode == 2 ? teamBSpawnPoints : teamASpawnPoints)
        : (teamCode == 2 ? teamBSpawnPoints_dm : teamASpawnPoints_dm);

    /// <summary>Seconds since the battle started (the match session sets it).</summary>
    public static Func<float> battleElapsed = () => 0f;

    /// <summary>The match is a skirmish (otherwise an assault).</summary>
    public static Func<bool> isSkirmish = () => false;

    /// <summary>Robot design rows by id, for clients that have no design data manager (tools and tests).</summary>
    public static Func<int, RobotTable?> robotLookup = id => MetaDataManager.instance?.getRobotMetadata(id);

    public static Func<int, GunTable?> gunLookup = id => MetaDataManager.instance?.getGunMetadata(id);

    /// <summary>The arena's fixed view id of the spawner: spawn and bot-owner calls go through it.</summary>
    public const int SceneViewId = 3;

    /// <summary>The spawner's own network view (robots announced by it exist only after the call).</summary>
    public NetworkViewComponent? spawnView;

    private RoomClient? client => MultiConnManager.instance?.client ?? RoomServiceSystem.Find(Runtime.Current);

    protected override void Awake()
    {
        instance = this;
        cam = Camera.Main;
        simpleGroundMask = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << LayerMask.Default);
        PlayerControl.destroyRobot = destroyRobot;
        PlayerControl.explosions = _explosions = new KeptCopies(RobotContent.ExplosionAddress);
        PlayerControl.smashBlasts = _smashBlasts = new KeptCopies(PlayerControl.SmashAbilityAddress);
        PlayerControl.shieldDomes = _shieldDomes = new KeptCopies(PlayerControl.ShieldAbilityAddress);
        PlayerControl.darkClouds = _darkClouds = new KeptCopies(PlayerControl.DarkCloudAbilityAddress);
        PlayerControl.showHangarDelayed = showHangarDelayed;
        makePickupCopies();
        if (client is { } c)
        {
            spawnView = GetComponent<NetworkViewComponent>() ?? GameObject.AddComponent<NetworkViewComponent>();
            spawnView.Client = c;
            if (spawnView.ViewId == 0) spawnView.ViewId = SceneViewId;
            c.IsMessageQueueRunning = true;
        }
    }

    protected override void Start()
    {
        // Every match call that arrived since the start call runs from the next frame, in order.
        if (MultiConnManager.instance?.client is { } matchClient) matchClient.IsMessageQueueRunning = true;
        StartCoroutine(loadLootTemplate());
        prepareLootLines();
    }

    protected override void OnEnable()
    {
        InvokeRepeating(nameof(spawnAIRobots), 1f, 1f);
        listenToRoom(true);
    }

    protected override void OnDisable()
    {
        CancelInvoke(nameof(spawnAIRobots));
        listenToRoom(false);
    }

    protected override void OnDestroy()
    {
        if (instance == this) instance = null;
        if (PlayerControl.destroyRobot == destroyRobot) PlayerControl.destroyRobot = null;
        if (PlayerControl.explosions == _explosions) PlayerControl.explosions = null;
        _explosions?.release();
        if (PlayerControl.smashBlasts == _smashBlasts) PlayerControl.smashBlasts = null;
        _smashBlasts?.release();
        if (PlayerControl.shieldDomes == _shieldDomes) PlayerControl.shieldDomes = null;
        _shieldDomes?.release();
        if (PlayerControl.darkClouds == _darkClouds) PlayerControl.darkClouds = null;
        _darkClouds?.release();
        releaseSpares();
        releasePickupCopies();
    }

    public void showHangarDelayed() => StartCoroutine(showHangarLater());

    private IEnumerator showHangarLater()
    {
        yield return new WaitForSeconds(1f);
        if (hangar is not null && !hangar.ActiveSelf) hangar.SetActive(true);
    }

    public void showHangar() => hangar?.SetActive(true);

    /// <summary>Spawns a robot for participant <paramref name="playerId"/>: the saved robot <paramref name="id"/>, or a bot.</summary>
    public void SpawnRobot(int id, int playerId, bool isAI)
    {
        var match = RobotMatch.current;
        var ownerP = match?.getPlayerById(playerId);
        if (ownerP is null)
        {
            CsDebug.LogWarning($"SpawnRobot: no participant {playerId}");
            return;
        }
        SpawnedRobotTable? srt;
        if (isAI) srt = getAISpawnRobot(ownerP);
        else
        {
            lastRobotId = id;
            srt = UsrDbManager.instance?.getUsrRobotTableById(id) is { } robot ? getSpawnRobot(robot) : null;
        }
        if (srt is null)
        {
            CsDebug.LogWarning($"SpawnRobot: no robot to spawn for {ownerP}");
            return;
        }
        var (pos, rot) = spawnPointFor(ownerP);
        startSpawn(-1, playerId, isAI, srt, ownerP.team, pos, rot, true);
    }

    /// <summary>The spawn point of a participant: by its place in its team first, at random later in a skirmish.</summary>
    public (Vector3, Quaternion) spawnPointFor(SessionPlayerManager.SessionPlayer p)
    {
        var match = RobotMatch.current;
        var skirmish = isSkirmish();
        int index;
        if (battleElapsed() < 60f || !skirmish)
        {
            index = 0;
            // By index: the match's list as an interface would make an enumerator at every robot's spawn.
            var players = match?.sessionPlayers;
            for (var i = 0; i < (players?.Count ?? 0); i++)
            {
                var other = players![i];
                if (other == p) break;
                if (other.team == p.team) index++;
            }
        }
        else
        {
            index = GameRandom.Shared.Range(0, 6);
        }
        var set = p.team == 2
            ? (skirmish ? teamBSpawnPoints_dm : teamBSpawnPoints)
            : (skirmish ? teamASpawnPoints_dm : teamASpawnPoints);
        if (set.Length == 0) return (Vector3.Zero, Quaternion.Identity);
        var point = set[index % set.Length];
        return (point.Position, point.Rotation);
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

    /// <summary>
    /// The spawn call of another client; a view id already in use is a replay and is ignored. Only the
    /// client that owns the participant (its player, or the bot's owner) may spawn its robot, under a
    /// view id of its own; the record is bounded to what that client could have made.
    /// </summary>
    public void SpawnRobotOnNet(int viewId, int playerId, bool isAI, byte[] robotData, byte team, Vector3 position, Quaternion rotation, RpcInfo info)
    {
        var match = RobotMatch.current;
        if (match is null) return;
        if (match.usedViewIds.Contains(viewId)) return;
        var p = match.getPlayerById(playerId);
        if (p?.pControl?._photonView?.ViewId == viewId) return;
        // The robot's view must belong to the client that announced it.
        if (viewId / RoomClient.ViewIdsPerActor != info.SenderActor || p?.roomPlayer is { } rp && rp.ActorNumber != info.SenderActor)
        {
            CsDebug.LogWarning($"SpawnRobotOnNet: actor {info.SenderActor} may not spawn view {viewId} for participant {playerId}");
            return;
        }
        SpawnedRobotTable? srt;
        try
        {
            srt = ZorbexUtils.Deserialize<SpawnedRobotTable>(robotData);
        }
        catch (Exception e)
        {
            CsDebug.LogError("SpawnRobotOnNet: unreadable spawn record: " + e.Message);
            return;
        }
        if (srt is null) return;
        boundReceivedRecord(srt, isAI, info.SenderActor);
        match.usedViewIds.Add(viewId);
        startSpawn(viewId, playerId, isAI, srt, team, position, rotation, false);
    }

    /// <summary>Turns a destroyed robot into its wreck and, after 10 s, keeps its body and guns for the next robots.</summary>
    public void destroyRobot(PlayerControl robot, int lastHittedPlayerId, int lastHittedOldPlayerId)
    {
        if (robot.owner is { } owner && owner.pControl == robot) owner.pControl = null;
        if (pControl == robot) pControl = null;
        var go = robot.GameObject;
        _wreckParts.Clear();
        go.GetComponentsInChildren(_wreckParts, true);
        foreach (var t in _wreckParts) t.GameObject.Layer = GameLayers.Passive;
        _wreckParts.Clear();
        if (robot._rigidbody is not null) robot._rigidbody.UseGravity = true;
        if (go.GetComponent<DeadRobotControl>() is { } wreck)
        {
            wreck.Enabled = true;
            wreck.init(robot.anim, robot.collRadius, robot.collRadiusS);
        }
        robot.anim?.SetBool("isDie", true);
        // Gone to everyone at once, as a destroy; its body brings it back with the next robot of its design.
        Keep(robot, 0.1f);
        showKillLog(robot, lastHittedPlayerId, lastHittedOldPlayerId);
        queueWreck(go);
        onRobotDestroy?.Invoke();
    }
}
