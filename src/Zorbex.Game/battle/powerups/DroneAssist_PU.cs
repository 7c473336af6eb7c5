/*
 * Flies a drone through two loops that share the target and state fields. Update lets the user's
 * client request a target through chooseTarget, and the answer reaches the copies as an event that
 * ends in onBehaviour, which sets target and state; Update then switches fire on or off from these
 * and the timed sight check. FixedUpdate pushes the body towards a wandering hover point and turns
 * it to the target or to an idle look. Bullet contacts enter through applyDamage. The power-up has
 * to be bound by init before Start, which reads the robot and joins the runtime's listener.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>
/// The drone assist: a drone hovers over its user's robot and fires at the robot that last hit the user,
/// else at the user's gun target. The user's client picks the target and announces it; every client flies
/// and fires its own copy; the robot hit takes the damage on the client that owns it.
/// </summary>
public class DroneAssist_PU : BasePowerUp, IReadyAhead
{
    public enum BehaviourState
    {
        PATROL = 0,
        ATTACK = 1,
        /// <summary>
        /// A target was requested and no answer has come yet. chooseTarget has no case for it, so
        /// one request goes out and nothing more until onBehaviour sets another state.
        /// </summary>
        WAIT = 2,
    }

    public int damageValue = 100;
    public float baseSpeed = 100f;
    public ParticleSystem? firePs, barrelPs;
    public AudioSource? fireSound;
    public Transform? leftRotorTrans, rightRotorTrans;
    public Transform? trans;
    public Rigidbody? rigidBody;
    public Vector3 targetVec;
    public Vector3 randVec;
    /// <summary>
    /// The last hitter this drone has already reacted to. Only a different id on the user counts as
    /// a new hit, so repeated hits by the same player trigger nothing.
    /// </summary>
    public int lastHittedPlayerId = -1;
    public PlayerControl? targetPControl;
    /// <summary>
    /// A mask of layer bits, not a layer number. It holds ground and default layers beside the
    /// robots', so that cover in front of a robot stops the sight ray.
    /// </summary>
    public int robotLayer;
    public BehaviourState currentState = BehaviourState.PATROL;
    /// <summary>
    /// True while the target was chosen because it hit the user: a newer hitter then can't replace
    /// it. A failed sight check clears it, which opens the way for the next hitter.
    /// </summary>
    public bool isTargetHittedRobot;
    public float targetVisibleDelay;
    public bool isTargetVisible = true;
    public float randPosDelay;
    public float extraSpeed;
    public Transform? anyRobotTrans;
    /// <summary>
    /// Starts at the full 2 seconds, so the first physics step without a target picks an idle look
    /// at once.
    /// </summary>
    public float anyRobotChangeDelay = 2f;

    /// <summary>The drones' wander and idle looks; the shared source when unset.</summary>
    public static GameRandom? random;

    private static GameRandom rnd => random ?? GameRandom.Shared;

    // The listener this drone joined, while it listens.
    private TargetListeners? _listening;

    protected override void Start()
    {
        trans = Transform;
        rigidBody = GetComponent<Rigidbody>();
        if (robot is { } pc)
        {
            trans.Position = pc.Transform.Position + new Vector3(0f, 25f, 0f);
            // Takes the present hitter as already known, so a hit from before the drone came
            // doesn't start an attack.
            lastHittedPlayerId = pc.lastHittedPlayerId;
        }
        targetVec = hoverPoint(0f);
        robotLayer = (1 << GameLayers.Ground) | (1 << GameLayers.MetalGround) | (1 << GameLayers.Robot) | (1 << LayerMask.Default);
        _listening = TargetListeners.join(this);
    }

    protected override void OnDisable() => stopListening();

    protected override void OnDestroy() => stopListening();

    /// <summary>A drone kept before the battle never woke: the listener the battle's first drone would make is made then.</summary>
    public void readyAhead(SpareShots? keptShots) => TargetListeners.ready(Runtime.Current);

    /// <summary>
    /// Runs on disable and again on destroy; clearing the field makes the second call do nothing.
    /// </summary>
    private void stopListening()
    {
        _listening?.leave(this);
        _listening = null;
    }

    /// <summary>
    /// The drones of one runtime (a client's game), told their robots' targets through one listener of the event: a
    /// drone coming (a kept copy brought back included) or going joins or leaves a kept list, and allocates nothing.
    /// The listener listens while its runtime has a drone out, and tells only its own runtime's drones.
    /// </summary>
    private sealed class TargetListeners
    {
        // One for each runtime, for as long as the runtime lives.
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<Runtime, TargetListeners> s_byRuntime = new();

        private readonly List<DroneAssist_PU> _drones = new(16);
        private readonly Runtime _runtime;
        /// <summary>
        /// One kept delegate, so that adding and removing use the same object and neither
        /// allocates.
        /// </summary>
        private readonly Action<int, int> _tell;

        private TargetListeners(Runtime runtime)
        {
            _runtime = runtime;
            _tell = tell;
        }

        public static TargetListeners ready(Runtime runtime) => s_byRuntime.GetValue(runtime, static r => new TargetListeners(r));

        public static TargetListeners join(DroneAssist_PU drone)
        {
            var own = ready(Runtime.Current);
            // Subscribes with the first drone only; a subscription per drone would tell each of
            // them the same event several times.
            if (own._drones.Count == 0) PlayerControl.OnDroneAssistBehaviour += own._tell;
            own._drones.Add(drone);
            return own;
        }

        public void leave(DroneAssist_PU drone)
        {
            // The removal must succeed before the count is looked at, so a drone that isn't in the
            // list can't trigger the unsubscribing.
            if (_drones.RemoveSame(drone) && _drones.Count == 0) PlayerControl.OnDroneAssistBehaviour -= _tell;
        }

        private void tell(int id, int targetPlayerId)
        {
            // The event is static and so shared by all runtimes in the process; without this test
            // a drone would react to another client's game.
            if (!ReferenceEquals(Runtime.Current, _runtime)) return;
            for (var i = 0; i < _drones.Count; i++) _drones[i].onBehaviour(id, targetPlayerId);
        }
    }

    protected override void Update()
    {
        if (robot is not { } user)
        {
            endCopy();
            return;
        }
        if (user.isMine) chooseTarget(user);
        checkLineOfSight();
        var firing = isTargetVisible && targetPControl is { IsDestroyed: false } && currentState == BehaviourState.ATTACK;
        if (firePs is not null) firePs.EmissionEnabled = firing;
        if (barrelPs is not null) barrelPs.EmissionEnabled = firing;
        if (fireSound is not null)
        {
            if (firing && !fireSound.IsPlaying) fireSound.Play();
            else if (!firing && fireSound.IsPlaying) fireSound.Stop();
        }
    }

    /// <summary>The user's client: prefer whoever hit the user last, else the user's gun target.</summary>
    public void chooseTarget(PlayerControl user)
    {
        switch (currentState)
        {
            case BehaviourState.ATTACK:
                if (targetPControl is not { IsDestroyed: false })
                {
                    // The state changes before the call, here and below, so an answer that arrives
                    // during SetDroneTarget isn't overwritten with WAIT.
                    currentState = BehaviourState.WAIT;
                    user.SetDroneTarget(-1);
                }
                else if (!isTargetHittedRobot && user.lastHittedPlayerId != lastHittedPlayerId)
                {
                    currentState = BehaviourState.WAIT;
                    isTargetHittedRobot = true;
                    lastHittedPlayerId = user.lastHittedPlayerId;
                    user.SetDroneTarget(lastHittedPlayerId);
                }
                break;
            case BehaviourState.PATROL:
                if (user.lastHittedPlayerId != lastHittedPlayerId)
                {
                    currentState = BehaviourState.WAIT;
                    isTargetHittedRobot = true;
                    lastHittedPlayerId = user.lastHittedPlayerId;
                    user.SetDroneTarget(lastHittedPlayerId);
                }
                else if (user.targetRobot is { IsDestroyed: false, owner: { } t })
                {
                    currentState = BehaviourState.WAIT;
                    isTargetHittedRobot = false;
                    user.SetDroneTarget(t.id);
                }
                break;
        }
    }

    /// <summary>
    /// Looks again once more than 0.5 seconds have gathered. The ray follows the drone's own nose
    /// rather than the line to the target, so any robot struck first counts as seen. A miss holds
    /// fire but leaves the state at ATTACK.
    /// </summary>
    private void checkLineOfSight()
    {
        targetVisibleDelay += Time.DeltaTime;
        if (targetVisibleDelay <= 0.5f) return;
        targetVisibleDelay = 0f;
        var seen = Physics.Raycast(Transform.Position, Transform.Forward, out var hit, 1000f, robotLayer) && hit.GameObject.Layer == GameLayers.Robot;
        isTargetVisible = seen;
        if (!seen) isTargetHittedRobot = false;
    }

    private void onBehaviour(int id, int targetPlayerId)
    {
        if (id != robotInstanceId) return;
        if (targetPlayerId < 0)
        {
            targetPControl = null;
            currentState = BehaviourState.PATROL;
            return;
        }
        targetPControl = RobotMatch.current?.getPlayerById(targetPlayerId)?.pControl;
        // A player who is unknown or has no living robot here puts the drone back on patrol, from
        // where the user's client can choose again.
        currentState = targetPControl is { IsDestroyed: false } ? BehaviourState.ATTACK : BehaviourState.PATROL;
    }

    private Vector3 hoverPoint(float v)
    {
        if (robot is not { } pc) return Transform.Position;
        var p = (pc.camHeadTrans ?? pc.Transform).Position + new Vector3(0f, 1f, 0f) + randVec;
        // Above a speed of 1 the point drops 5 units along the head's up axis. Start passes 0 and
        // so gets the undropped point.
        if (v > 1f) p -= 5f * (pc.headTrans ?? pc.Transform).Up;
        return p;
    }

    protected override void FixedUpdate()
    {
        if (robot is not { _rigidbody: { } body } || rigidBody is null) return;
        var dt = Time.FixedDeltaTime;
        randPosDelay += dt;
        var v = body.Velocity.Length();
        if (randPosDelay > 2f)
        {
            randPosDelay = 0f;
            randVec = wander(rnd.InsideUnitSphere * 4f);
        }
        targetVec = hoverPoint(v);
        var d = targetVec - Transform.Position;
        extraSpeed = Mathx.Ease(extraSpeed, v, 3f, dt);
        var len = d.Length();
        // The pull grows with the square of the distance and is full from about 7.1 units (50
        // squared units). With baseSpeed 100, 1 unit gives 2, 5 units give 50 and 10 units give
        // 100, plus the eased user's speed. The length test avoids dividing by zero at the point
        // itself.
        if (len > 0.00001f) rigidBody.AddForce((extraSpeed + baseSpeed * MathF.Min(len * len, 50f) / 50f) * d / len);

        var e = Mathx.ToEuler(Transform.Rotation);
        if (leftRotorTrans is not null)
        {
            var le = Mathx.ToEuler(leftRotorTrans.LocalRotation);
            // Cancels the body's pitch, so the rotors stay level as the drone tips towards a
            // target.
            leftRotorTrans.LocalRotation = Mathx.Euler(-e.X, le.Y, le.Z);
            if (rightRotorTrans is not null) rightRotorTrans.LocalRotation = leftRotorTrans.LocalRotation;
        }

        if (targetPControl is { IsDestroyed: false } target)
        {
            // Keeps the idle timer full, so a new look is picked in the first step after the
            // target goes.
            anyRobotChangeDelay = 2f;
            turnTowards((target.targetTrans ?? target.Transform).Position, 6f * dt);
            return;
        }
        anyRobotChangeDelay += dt;
        // A pick that finds no living robot leaves the look null, which makes the next step try
        // again without waiting; until then the drone levels out.
        if (anyRobotChangeDelay >= 2f || anyRobotTrans is not { IsDestroyed: false })
        {
            anyRobotChangeDelay = 0f;
            var players = RobotMatch.current?.sessionPlayers;
            anyRobotTrans = null;
            if (players is { Count: > 0 } && players[rnd.Range(0, players.Count)].pControl is { IsDestroyed: false } any)
                anyRobotTrans = any.targetTrans ?? any.Transform;
        }
        if (anyRobotTrans is not null) turnTowards(anyRobotTrans.Position, dt);
        else Transform.Rotation = Mathx.Slerp(Transform.Rotation, Quaternion.Identity, 3f * dt);
    }

    /// <summary>The wander offset: above the hover point and at least 2 units aside on x and on z.</summary>
    public static Vector3 wander(Vector3 r)
    {
        // For example (-0.5, -3, 1) becomes (-2, 3, 2); an x or z of exactly 0 goes to 2.
        r.Y = MathF.Abs(r.Y);
        if (MathF.Abs(r.X) < 2f) r.X = r.X < 0f ? -2f : 2f;
        if (MathF.Abs(r.Z) < 2f) r.Z = r.Z < 0f ? -2f : 2f;
        return r;
    }

    private void turnTowards(Vector3 p, float t)
    {
        var dir = p - Transform.Position;
        // A point closer than 0.0001 units gives no usable direction, so the rotation stays.
        if (dir.LengthSquared() < 1e-8f) return;
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(dir, Vector3.UnitY), t);
    }

    /// <summary>One bullet contact with robot <paramref name="pc"/>.</summary>
    public void applyDamage(PlayerControl pc)
    {
        var user = robot;
        if (pc.instanceId == BaseGunControl.lockedInstanceId() && user is not null) user.bulletHit = 0.025f;
        // Each client's copy reports its own contacts, so only the robot's owner, or an offline
        // robot's client, goes on; otherwise one bullet would count once per client. The hit mark
        // above comes first because it is wanted whoever owns the robot.
        if (!pc.isMine && !pc.IsOfflink) return;
        var match = RobotMatch.current;
        // A bullet can land after the user's robot went: the team then comes from the player id.
        // Teams that can't be found count as 0 on both sides, and equal teams deal no damage.
        var userTeam = user?.owner?.team ?? (match?.getPlayerById(playerId)?.team ?? 0);
        if ((pc.owner?.team ?? 0) == userTeam || pc.hasShield_PU) return;
        var damage = damageValue;
        // The user's bonus goes in before the target's armour, so the armour works on the raised
        // damage. Without a living user the bonus is left out.
        if (user is not null && user.hasEnhanced_PU) damage = BaseGunControl.applyCoef(damage, user.enhanced_Pu_Coef);
        if (pc.hasArmor_PU) damage = BaseGunControl.applyCoef(damage, pc.armor_Pu_Coef);
        pc.AddUsedHealth(damage);
        if (pc.IsOfflink) pc.offlineUsedHealth += damage;
        pc.LastHittedPlayerId = playerId;
        pc.offlineLastHittedPlayerId = playerId;
        if (pc.owner?.roomPlayer?.IsLocal == true || pc.IsOfflink)
        {
            if (match?.getPlayerById(playerId) is { } attacker) attacker.damage += damage;
        }
    }
}
