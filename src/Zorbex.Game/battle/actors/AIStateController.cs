using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Navigation;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;
using Zorbex.Game.Match;

namespace Zorbex.Game.Battle.Actors;

/// <summary>
/// A bot's brain on the robot: runs the shared state graph for this one robot and keeps every value
/// the states need between frames, and on its own timer decides when the bot takes off. It works only
/// on the client that drives the robot, while bot control is on.
/// </summary>
public sealed class AIStateController : Behaviour
{
    public AIState? currentState;
    public AIState? remainState;
    public bool isAIActive = true;
    public PlayerControl? pControl;
    public SessionPlayerManager.SessionPlayer? targetPlayer;

    public float aimDelay;
    public float chaseRobotDuration;
    public float checkDetectEnemyDecisionDelay, checkDetectEnemyDecisionMaxDelay;
    public float sqrMaxGunDist;
    public float currentHealth;
    public float safeHeatMaxCapacity, reFireHeatCapacity;
    public bool waitForRefireHeatCapacity;
    public float ChaseAction_checkRayDelay, ChaseAction_checkRayMaxDelay;
    public int ChaseAction_oldRayInstanceId;
    public bool ChaseAction_lastRayHitted;
    public bool ChaseAction_isRobotHitted;
    public float currentHealthForEscape;
    public float escapeDuration;
    public bool isInEscape;
    public float ChaseAction_lookDelay = 1000f;
    public float ChaseAction_lookMaxDelay = 0.35f;
    public float ChaseAction_lookSpeed = 10f;
    public float ChaseAction_lookErr;
    public float ChaseAction_lastTargetXPos;
    public Vector3 PatrolAction_nmaPosition;
    public bool forceMoveToWayPoint;

    /// <summary>An attacker chasing on its way to the enemy base (the press action holds the walk).</summary>
    public bool pressingAttack;

    /// <summary>When an attacker holding the enemy base stopped on its spot there.</summary>
    public float holdSince;
    public int rayMask, rayMaskGround;
    public float maxFlyCheckDelay = 0.5f;
    public float checkDestDelay, checkDestMaxDelay = 0.25f;
    public float flyCheckDelay;
    public float flyDisableDelay;
    public Vector3 flyObjectVec;
    public bool isNeedFly;

    // The chase's aim tuning, written at each chase begin. Kept here rather than on the shared action,
    // so that matches played one after another (or side by side, headless) never see each other's.
    public bool chaseTuningSet;
    public float ChaseAction_errorVal, ChaseAction_errorZeroSpeed, ChaseAction_lookMinSpeed, ChaseAction_lookMaxSpeed;

    // Standing still: where the bot last moved from and when, and the detour that frees it.
    public Vector3 stillSpot;
    public float stillSince;
    public float detourUntil = -1f;
    public Vector3 detourResume;
    public int freeTries;

    /// <summary>How many places off a caught robot's spot are tried for ground its way leads on from.</summary>
    public const int LiftTries = 6;

    /// <summary>Farther than this from its spot the bot has moved.</summary>
    public const float StillReach = 1f;

    /// <summary>A bot this long on one spot while it does not fire, or while its way is meant to lead on, frees itself.</summary>
    public const float StuckSeconds = 3f;

    /// <summary>A bot that shoots from one spot this long moves off it anyway, as a player would to spoil the aim on them.</summary>
    public const float StandingFightSeconds = 10f;

    /// <summary>How far a robot caught in the scenery may be set to reach walkable ground.</summary>
    public const float LiftReach = 20f;

    /// <summary>How long a freeing detour lasts before the bot takes up its way again.</summary>
    public const float DetourSeconds = 2.5f;

    /// <summary>This bot's dice; the shared source unless a test or a replay gives it one.</summary>
    public GameRandom? random;

    public GameRandom rnd => random ?? GameRandom.Shared;

    public NavMeshAgent? nma => pControl?.nmAgent;

    /// <summary>Game seconds; the hold time of the area power-ups is on this clock.</summary>
    public static float now => Time.GameTime;

    public static RobotMatchState matchState => RobotMatch.current?.currentGameState ?? RobotMatchState.PLAY;

    /// <summary>Whether an area power-up holds the bot where it stands.</summary>
    public bool isHeld => pControl is not null && pControl.movableAITime > now;

    /// <summary>
    /// Ground up to 45 degrees is walked, not flown over. A hundredth of a degree more is allowed, so a
    /// slope built at exactly 45 degrees is not decided by the rounding of its normal.
    /// </summary>
    public const float SteepestWalkable = 45.01f;

    /// <summary>The first time bot control starts for the robot on this client, once it has its role and route.</summary>
    public void init(PlayerControl robot)
    {
        pControl = robot;
        sqrMaxGunDist = robot.maxGunDistance * robot.maxGunDistance;
        safeHeatMaxCapacity = robot.heatCapacity * 0.75f;
        reFireHeatCapacity = robot.heatCapacity * 0.25f;
        ChaseAction_checkRayMaxDelay = rnd.Range(0.5f, 1f);
        // Walls and cover of our arenas stand on the default and near-scenery layers, so the rays see them too.
        rayMaskGround = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << LayerMask.Default) | (1 << GameLayers.SceneryNear);
        rayMask = rayMaskGround | (1 << GameLayers.Robot);
        maxFlyCheckDelay = rnd.Range(0.5f, 0.6f);
        checkDestMaxDelay = robot.robotTable.isHumanoid ? rnd.Range(0.12f, 0.16f) : rnd.Range(0.22f, 0.26f);
        currentState?.BeginState(this);
    }

    protected override void Update()
    {
        // A wreck holds no role: the bot that comes back in its place is dealt one among the living.
        if (pControl is { isDead: true, roleCountedFor: not null } wreck) WayPointManager.instance?.releaseRole(wreck);
        if (pControl is not { IsDestroyed: false } robot || !robot.isMine || !isAIActive || currentState is null) return;
        currentState.UpdateState(this);
        flyCheck(Time.DeltaTime);
        checkStill(robot);
    }

    /// <summary>
    /// A bot wedged against cover, or waiting on a way it cannot walk, stands on one spot for good. One that has not
    /// moved for <see cref="StuckSeconds"/> while it is not shooting (or while its agent is on its way), or for
    /// <see cref="StandingFightSeconds"/> at all, makes a short detour from where it really stands, then goes on.
    /// </summary>
    public void checkStill(PlayerControl robot)
    {
        var t = now;
        var pos = robot.trans.Position;
        if (detourUntil >= 0f && t >= detourUntil)
        {
            detourUntil = -1f;
            if (nma is { } back && !isHeld)
            {
                back.IsStopped = false;
                back.SetDestination(detourResume);
            }
        }
        if (matchState != RobotMatchState.PLAY || isHeld || Vector3.DistanceSquared(pos, stillSpot) > StillReach * StillReach)
        {
            freeTries = 0;
            stillSpot = pos;
            stillSince = t;
            return;
        }
        var still = t - stillSince;
        var walking = nma is { IsStopped: false } a && Vector3.DistanceSquared(a.Destination, pos) > 9f;
        if (still < StandingFightSeconds && (still < StuckSeconds || (robot.gunFireButtonPressed && !walking))) return;
        // A detour that moved it nowhere either: the robot is caught in the scenery, and is set on the nearest walkable ground.
        if (++freeTries > 1) liftOut(robot);
        else freeItself(robot);
        stillSpot = pos;
        stillSince = t;
    }

    private void liftOut(PlayerControl robot)
    {
        freeTries = 0;
        var pos = robot.trans.Position;
        var goal = detourUntil >= 0f ? detourResume : nma?.Destination ?? pos;
        // The nearest walkable ground from which its way leads on; else ground a little off, in a few directions,
        // for a robot caught in a pocket of cover it cannot walk out of.
        var found = NavMesh.SamplePosition(pos, out var hit, LiftReach, 1) && leadsTo(hit.Position, goal);
        for (var i = 0; !found && i < LiftTries; i++)
        {
            var angle = rnd.Range(0f, MathF.Tau);
            var r = rnd.Range(8f, LiftReach);
            found = NavMesh.SamplePosition(pos + new Vector3(MathF.Cos(angle) * r, 0f, MathF.Sin(angle) * r), out hit, 5f, 1) && leadsTo(hit.Position, goal);
        }
        if (!found) return;
        robot.trans.Position = hit.Position + 0.5f * Vector3.UnitY;
        if (robot.GetComponent<Rigidbody>() is { } body) body.Velocity = Vector3.Zero;
        nma?.Warp(hit.Position);
        nma?.SetDestination(goal);
    }

    // A complete path would lead there: told by the ground's pieces, as a search of each try took a millisecond or two
    // of the frame that lifts a robot out.
    private static bool leadsTo(Vector3 from, Vector3 goal) => NavMesh.PathConnects(from, goal, 1);

    private void freeItself(PlayerControl robot)
    {
        if (nma is not { } agent) return;
        var resume = detourUntil >= 0f ? detourResume : agent.Destination;
        // The agent may have walked on ahead of a robot held back by a wall: the way is searched again from the robot.
        agent.Warp(robot.trans.Position - Vector3.UnitY);
        if (!setTargetToRandomDestination(out _))
        {
            agent.SetDestination(resume);
            return;
        }
        detourResume = resume;
        detourUntil = now + DetourSeconds;
        // A dodge's run as far as the chase is concerned: it neither stops the walk to shoot nor dodges again meanwhile.
        isInEscape = true;
        escapeDuration = DetourSeconds;
        // A robot caught on cover lifts off it, as a player would; the fly check lands it again when nothing calls for flight.
        if (robot.fuelCapacity > 0f && robot.usedFuel < 0.5f * robot.fuelCapacity)
        {
            robot.flyActive = true;
            flyDisableDelay = 0f;
        }
    }

    protected override void OnDestroy()
    {
        if (pControl is { } robot) WayPointManager.instance?.releaseRole(robot);
    }

    public void transitionToState(AIState next)
    {
        if (next == remainState) return;
        currentState?.ExitState(this);
        currentState = next;
        next.BeginState(this);
    }

    /// <summary>Takes off to clear a steep wall ahead or a melee attacker close by; lands when neither lasts.</summary>
    public void flyCheck(float dt)
    {
        if (matchState != RobotMatchState.PLAY || pControl is not { } r) return;
        flyCheckDelay += dt;
        isNeedFly = false;
        if (flyCheckDelay < maxFlyCheckDelay) return;
        flyCheckDelay = 0f;
        var from = (r.headTrans ?? r.trans).Position;
        var firing = r.isGunFired[0];
        if (Physics.Raycast(from, r.trans.Forward, out var hit, 50f, rayMaskGround, QueryTriggerInteraction.Ignore)
            && !hit.GameObject.CompareTag("nojump") && !hit.GameObject.CompareTag("destructable")
            && !firing && Mathx.Angle(hit.Normal, Vector3.UnitY) > SteepestWalkable)
        {
            flyObjectVec = hit.Point;
            isNeedFly = true;
            flyDisableDelay = 0f;
        }
        else
        {
            flyDisableDelay += maxFlyCheckDelay;
        }
        if (r.targetRobot is { IsDestroyed: false } t && t.robotTable.canMelee && r.targetSqrtDistance < 800f) isNeedFly = true;

        if (isNeedFly)
        {
            var f = r.fuelCapacity > 0f ? 1f - r.usedFuel / r.fuelCapacity : 0f;
            if (f > 0.5f) r.flyActive = true;
            else if (f < 0.1f) r.flyActive = false;
        }
        else if (!r.isJumpAbility && (flyDisableDelay > 4f || firing))
        {
            r.flyActive = false;
        }
    }

    /// <summary>A walkable point some 25 m off in a random direction as the agent's destination; none while held.</summary>
    public bool setTargetToRandomDestination(out Vector3 newPos)
    {
        newPos = Vector3.Zero;
        var agent = nma;
        if (pControl is null || agent is null) return false;
        if (isHeld)
        {
            if (!agent.IsStopped) agent.IsStopped = true;
            return false;
        }
        var v = 25f * rnd.OnUnitSphere;
        var offset = new Vector3(signOf(v.X) * MathF.Max(MathF.Abs(v.X), 5f), v.Y, signOf(v.Z) * MathF.Max(MathF.Abs(v.Z), 5f));
        if (!NavMesh.SamplePosition(pControl.trans.Position + offset, out var hit, 50f, 1)) return false;
        if (agent.IsStopped) agent.IsStopped = false;
        newPos = hit.Position;
        agent.SetDestination(newPos);
        return true;
    }

    private static float signOf(float x) => x >= 0f ? 1f : -1f;

    /// <summary>The base of a team, or none (a skirmish, or an arena without bases).</summary>
    public static IBaseStationState? baseOf(int teamCode) => WayPointManager.instance?.baseStationOf(teamCode);
}
