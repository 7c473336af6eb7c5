using Zorbex.Engine.Core;
using Zorbex.Engine.Navigation;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Loot;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;

namespace Zorbex.Game.Tests.Battle.Actors;

/// <summary>
/// What a player does beside fighting, for the player's seat of an all-bot match: three power-ups used the way
/// one uses them (a heal when badly hurt, a dome when hit in a fight, stronger bullets while shooting), each
/// through the player's own call, so the enemy bots get their answers; and loot that drops nearby picked up
/// between fights. The seat's robot is still walked and aimed by its bot brain.
/// </summary>
public sealed class HumanLikeSeat
{
    /// <summary>The power-ups a new player holds in the three battle slots.</summary>
    public static readonly PowerUpCardType[] Slots = [PowerUpCardType.HEALTH, PowerUpCardType.AREA_SHIELD, PowerUpCardType.ENHANCED_BULLET];

    /// <summary>A player's stock of each power-up: the charges a new record holds.</summary>
    public const int UsesPerSlot = 3;

    /// <summary>The least time between two uses of one power-up: the button's reload, and a player's hesitation.</summary>
    public const float Reload = 8f;

    /// <summary>How far a player goes out of its way for loot it sees.</summary>
    public const float LootReach = 30f;

    /// <summary>How long the seat goes after one item before it gives up on it.</summary>
    public const float LootChase = 10f;

    /// <summary>How often the seat looks about: a player's glance, not every frame.</summary>
    public const float LookEvery = 0.5f;

    private readonly float[] _lastUse = [-1000f, -1000f, -1000f];
    private readonly int[] _uses = new int[3];
    private readonly Collider[] _near = new Collider[16];
    // Room for every item a match drops, so a look never grows it. By instance id: an item that went comes back as
    // another drop.
    private readonly HashSet<int> _seen = new(256);
    private LootItemControl? _goingFor;
    private int _goingForId;
    private float _goingSince;
    private System.Numerics.Vector3 _lootGround;
    private float _lookedAt = -1000f;
    private float _lastHealth;
    private int _pendingAnswers;

    /// <summary>Power-ups the seat used.</summary>
    public int PowerUpsUsed { get; private set; }

    /// <summary>Loot items the seat saw lying about, and those it took.</summary>
    public int LootSeen => _seen.Count;

    public int LootTaken { get; private set; }

    /// <summary>Power-ups the enemy bots used in answer to the seat's.</summary>
    public int AnswersUsed { get; private set; }

    /// <summary>After a frame of the battle, with the seat's robot if it has one.</summary>
    public void Step(PlayerControl? robot)
    {
        var now = Time.GameTime;
        if (now - _lookedAt < LookEvery) return;
        _lookedAt = now;
        countAnswers();
        if (robot is not { IsDestroyed: false, isDead: false })
        {
            _goingFor = null;
            return;
        }
        usePowerUps(robot, now);
        goForLoot(robot, now);
    }

    private void usePowerUps(PlayerControl robot, float now)
    {
        var hurt = robot.healthCapacity > 0f ? robot.usedHealth / robot.healthCapacity : 0f;
        var hit = robot.usedHealth > _lastHealth;
        _lastHealth = robot.usedHealth;
        var shooting = robot.gunFireButtonPressed && robot.targetRobot is { IsDestroyed: false };
        for (var i = 0; i < Slots.Length; i++)
        {
            if (_uses[i] >= UsesPerSlot || now - _lastUse[i] < Reload) continue;
            var wanted = Slots[i] switch
            {
                PowerUpCardType.HEALTH => hurt >= 0.5f,
                PowerUpCardType.AREA_SHIELD => hit && shooting && hurt >= 0.25f,
                _ => shooting,
            };
            if (!wanted) continue;
            _uses[i]++;
            _lastUse[i] = now;
            PowerUpsUsed++;
            robot.GeneratePowerUp(Slots[i]);
            return;
        }
    }

    /// <summary>
    /// Between fights the seat drives to loot it sees, as a player would: the brain lets go of the robot until the
    /// item is taken, gone, or has been chased for <see cref="LootChase"/>.
    /// </summary>
    private void goForLoot(PlayerControl robot, float now)
    {
        var agent = robot.nmAgent;
        var brain = robot.aiStateController;
        if (_goingFor is { } item)
        {
            if (item.isClaimed) LootTaken++;
            if (item.isClaimed || item.IsDestroyed || item.InstanceId != _goingForId || now - _goingSince > LootChase)
            {
                _goingFor = null;
                if (brain is not null) brain.isAIActive = true;
                agent?.SetDestination(robot.currentWayPoint);
            }
            else if (agent is not null)
            {
                if (agent.IsStopped) agent.IsStopped = false;
                agent.SetDestination(_lootGround);
            }
            return;
        }
        var n = Physics.OverlapSphereNonAlloc(robot.trans.Position, LootReach, _near, 1 << LayerMask.IgnoreRaycast, QueryTriggerInteraction.Collide);
        for (var i = 0; i < n; i++)
        {
            if (_near[i].GameObject.GetComponent<LootItemControl>() is not { isClaimed: false } loot) continue;
            _seen.Add(loot.InstanceId);
            // Not in the middle of a fight.
            // The item floats above the ground; the way leads to the ground under it.
            if (_goingFor is null && !robot.gunFireButtonPressed && brain is not null && agent is not null
                && NavMesh.SamplePosition(loot.Transform.Position, out var ground, 5f, 1))
            {
                _lootGround = ground.Position;
                _goingFor = loot;
                _goingForId = loot.InstanceId;
                _goingSince = now;
                brain.isAIActive = false;
                for (var g = 0; g < robot.isGunFired.Length; g++) robot.isGunFired[g] = false;
                agent.IsStopped = false;
                agent.SetDestination(_lootGround);
            }
        }
        Array.Clear(_near);
    }

    private void countAnswers()
    {
        if (SessionPlayerManager.instance is not { } players) return;
        var pending = 0;
        var list = players.sessionPlayers;
        for (var i = 0; i < list.Count; i++)
            if (list[i].isDummy) pending += list[i].pendingPowerupsForAI.Count;
        if (pending < _pendingAnswers) AnswersUsed += _pendingAnswers - pending;
        _pendingAnswers = pending;
    }
}
