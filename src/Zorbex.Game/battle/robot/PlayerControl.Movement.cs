/*
 * Turns the driver's demand into a robot's heading, velocity and animator values, and handles
 * footfalls, obstacles and distance counters. On the owner's client applyRun calls ownerRun, which
 * reads keys, joystick or navigation agent into joystickDistance, then turns the body, then moves
 * it. The order matters, because the turn sets turnSpeed, which cuts the pace. isInAir and
 * isDashAbility choose between walkOnGround and the pair airSpeed and airVelocity. slowDownFactor,
 * raised by hits, lowers the pace in both and recovers here.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Navigation;
using Zorbex.Engine.Physics;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Battle.Robot;

public partial class PlayerControl
{
    // The driver's demand.
    public Vector2 joyStickVec;
    /// <summary>
    /// The demand laid flat on the ground: the stick's Y becomes forward, Z.
    /// </summary>
    public Vector3 joystickPos;
    /// <summary>
    /// The strength of the demand. At 0 a plain body neither turns nor builds up speed.
    /// </summary>
    public float joystickDistance;
    public float joySpeed;
    public float joystickSens = MetaDataManager.instance?.joystickSens ?? 1f;
    public float turnSpeed;
    /// <summary>
    /// How well the body matches newRotation, as a quaternion dot: near 1 or -1 means aligned. It
    /// is 0 until the first turn, and headServo uses it to decide when to fall silent.
    /// </summary>
    public float headRotDot;
    public Vector3 lookRot;
    public Quaternion newRotation = Quaternion.Identity;
    public Vector3 lookVecForHummanoid;
    /// <summary>
    /// The horizontal air speed. It starts from the body's speed on leaving the ground and is kept
    /// between frames, so a falling robot carries its run onward.
    /// </summary>
    public float currentFlySpeed;
    /// <summary>
    /// The dash's multiplier on FlySpeed, growing from 1 towards 5 and put back to 1 on the ground.
    /// </summary>
    public float dashSpeed = 1f;
    public bool forceSlowdown;
    public bool isMovementEnabled = true;
    public bool isFirstStep = true;
    public bool isSmashAbility, isArmorEnabled, isAimModeOn;

    // A bot's navigation.
    public NavMeshAgent? nmAgent;
    public Vector3 nmaTargetPos;
    public float checkNmaDistDelay;
    public float nmaSpeed = 20f;

    public float obstacleDelay;
    public float walkDistDelay;
    public Vector3 oldDistPos;
    public bool isfirstDistanceCalc = true;
    public GameObject? electricSparkPsObj;
    public int currentLeg;
    public float lastLegSoundTime = -1f;
    public AudioSource? audioSrc;
    public AudioClip? stepClip, landClip;

    /// <summary>
    /// The ground pace at a full stick, m/s. The walk clips of our models carry no root motion, so the
    /// code moves a grounded robot at this pace where the animation would.
    /// </summary>
    public float groundWalkSpeed => robotTable.runSpeed > 0f ? robotTable.baseRunSpeed / 3.6f * (RunSpeed / robotTable.runSpeed) : 0f;

    /// <summary>Raised at each footfall with the robot's instance id and the foot.</summary>
    public static event Action<int, int>? onLegDown;

    /// <summary>The keyboard's "Horizontal" and "Vertical" axes.</summary>
    public static Func<Vector2> keyAxes = () =>
    {
        var input = Runtime.Current.FindSystem<InputSystem>();
        return input is null ? Vector2.Zero : new Vector2(input.GetAxisRaw("Horizontal"), input.GetAxisRaw("Vertical"));
    };

    /// <summary>The keys' demand: a sideways key alone still counts as a (tiny) forward push.</summary>
    public static (Vector2 vec, float distance) keyDemand(float h, float v)
    {
        if (v == 0f && h != 0f) v = 0.01f;
        // The larger axis counts, so a diagonal of (1, 1) has strength 1 and is no faster than
        // straight ahead.
        return (new Vector2(h, v), MathF.Max(MathF.Abs(h), MathF.Abs(v)));
    }

    public void enableMovement() => isMovementEnabled = true;

    public void disableMovement() => isMovementEnabled = false;

    /// <summary>
    /// With no match running the state is PLAY, so robots can still move.
    /// </summary>
    private RobotMatchState matchState => RobotMatch.current?.currentGameState ?? RobotMatchState.PLAY;

    protected virtual void applyRun()
    {
        var dt = Time.DeltaTime;
        var mine = isMine;
        var state = matchState;
        if (state == RobotMatchState.WAIT_FOR_PLAY)
        {
            // Holds the bot's agent 3 metres ahead during the wait, so it can't wander off before
            // the robot may follow.
            if (isAI && mine && nmAgent is not null) nmAgent.NextPosition = Transform.Position + 3f * Transform.Forward;
            return;
        }
        if (electricSparkPsObj is not null && electricSparkPsObj.ActiveSelf != isSlowDown) electricSparkPsObj.SetActive(isSlowDown);
        // Recovery starts 2 seconds after the last slowing hit. From the cap of 0.75 it takes
        // another 1.5 seconds.
        if (slowDownFactor > 0f && Time.GameTime - lastSlowDownFactorTime > 2f)
            slowDownFactor = Mathx.MoveTowards(slowDownFactor, 0f, 0.5f * dt);
        if (mine) ownerRun(dt);
        if (anim is not null)
        {
            anim.SetFloat(robotTable.isHumanoid ? "SpeedMultiplier" : "RunSpeed", RunSpeed);
        }
        applyJumpRockets();
    }

    private void ownerRun(float dt)
    {
        isSlowDown = slowDownFactor > 0f;
        readDemand(dt);
        if (!robotTable.isHumanoid) plainBodyTurn(dt);
        else humanoidTurn(dt);

        // A sharp turn costs pace: full stick at sensitivity 1 with a turnSpeed of 0.3 leaves 0.7.
        var moveFactor = Mathx.Clamp01(Mathx.Clamp01(joySpeed * joystickSens) - turnSpeed);
        var body = _rigidbody;
        if (!isInAir && !isDashAbility)
        {
            // Touching the ground ends a forced slowdown and readies the next dash to build up
            // from 1.
            forceSlowdown = false;
            dashSpeed = 1f;
            // A body without gravity gets neither root motion nor a walking velocity.
            if (anim is not null && body is not null) anim.ApplyRootMotion = body.UseGravity;
            if (body is not null && body.UseGravity) walkOnGround(body, moveFactor);
        }
        else
        {
            // In the air the velocity set below moves the robot, so the animation must not add its
            // own motion.
            if (anim is not null) anim.ApplyRootMotion = false;
            // Runs first, because airVelocity reads the currentFlySpeed it sets.
            airSpeed(dt);
            if (body is not null) body.Velocity = airVelocity(body.Velocity);
        }
        if (!robotTable.isHumanoid && anim is not null)
        {
            anim.SetFloat("TurnSpeed", turnSpeed * 1.5f);
            anim.SetFloat("Speed", MathF.Max(moveFactor - slowDownFactor, 0f));
        }
        // A humanoid has already stored its own value in humanoidTurn.
        if (!robotTable.isHumanoid) remoteAnimSpeed = moveFactor;
    }

    private void readDemand(float dt)
    {
        if (!isAI && isPlayerRobot && isMovementEnabled)
        {
            var k = keyAxes();
            (joyStickVec, joystickDistance) = keyDemand(k.X, k.Y);
            // The screen joystick is asked only when the keys give nothing, so the keys win.
            if (joystickDistance == 0f && Joystick.Find("joystick") is { } stick)
            {
                joyStickVec = stick.Axes;
                joystickDistance = stick.Distance;
            }
            joystickPos = new Vector3(joyStickVec.X, 0f, joyStickVec.Y);
            if (isSmashAbility)
            {
                joystickDistance = 0f;
                joyStickVec = Vector2.Zero;
            }
            return;
        }
        if (nmAgent is null || !nmAgent.IsActiveAndEnabled) return;
        var pos = Transform.Position;
        // The target takes the robot's own height so that the bot turns flat and does not pitch.
        nmaTargetPos = nmAgent.NextPosition with { Y = pos.Y };
        checkNmaDistDelay += dt;
        if (checkNmaDistDelay >= 0.15f)
        {
            checkNmaDistDelay = 0f;
            var d = nmaTargetPos - pos;
            // The agent travels on its own and the robot chases it. If they drift more than 20
            // metres apart on the ground (400 is the square), the agent is brought back to 2
            // metres ahead.
            if (d.X * d.X + d.Z * d.Z > 400f)
            {
                nmAgent.NextPosition = pos + 2f * Transform.Forward;
                nmaTargetPos = nmAgent.NextPosition with { Y = pos.Y };
            }
        }
        // A bot asks for full strength less its slowdown, or for nothing when its agent has
        // stopped, its health is used up or movement is locked.
        joystickDistance = !nmAgent.IsStopped && usedHealth < healthCapacity && isMovementEnabled ? 1f - slowDownFactor : 0f;
    }

    private void plainBodyTurn(float dt)
    {
        // A raised armour caps the demand, which makes the robot walk slowly at any stick
        // position.
        if (isArmorEnabled) joystickDistance = Math.Clamp(joystickDistance, 0f, 0.365f);
        // Speed follows the stick at 3 per second, so a standing robot needs a third of a second
        // to reach full demand.
        joySpeed = Mathx.MoveTowards(joySpeed, joystickDistance, 3f * dt);
        if (joystickDistance <= 0.001f)
        {
            // Makes LegDown skip the sound of the next first step.
            isFirstStep = true;
            turnSpeed = 0f;
            return;
        }
        var pos = Transform.Position;
        if (!isAI && isPlayerRobot)
        {
            // The stick is relative to the head's view, so pushing up drives where the camera
            // looks.
            var d = camHeadTrans is not null ? camHeadTrans.TransformDirection(joystickPos) : joystickPos;
            lookRot = pos - d;
            d.Y = 0f;
            // A direction of almost no length has no heading, so the last newRotation stays in
            // force.
            if (d.LengthSquared() >= 1e-10f) newRotation = Mathx.LookRotation(d);
        }
        else
        {
            var d = nmaTargetPos - pos;
            if (d.LengthSquared() >= 1e-10f) newRotation = Mathx.LookRotation(d);
        }
        Transform.Rotation = Mathx.Slerp(Transform.Rotation, newRotation, maneuverCoef * dt);
        headRotDot = Quaternion.Dot(Transform.Rotation, newRotation);
        var target = sign(headRotDot) - headRotDot;
        // Beyond about 36 degrees off, the turn animation is asked for in full; below that it
        // shrinks with the angle. At 90 degrees the dot is 0.71, the rest 0.29 becomes 1; at 20
        // degrees 0.015 stays as it is.
        if (MathF.Abs(target) > 0.05f) target = sign(target);
        turnSpeed = Mathx.Lerp(turnSpeed, target, 8f * dt);
    }

    private void humanoidTurn(float dt)
    {
        joySpeed = Mathx.MoveTowards(joySpeed, joystickDistance, 3f * dt);
        anim?.SetFloat("SpeedMultiplier", RunSpeed);
        var pos = Transform.Position;
        var player = !isAI && isPlayerRobot;
        if (player)
        {
            // Set before the demand is transformed below, so that the direction is measured from
            // the present yaw and not from a head carried round by the body.
            if (camHeadTrans is not null) camHeadTrans.Rotation = Mathx.Euler(0f, upAngle, 0f);
            lookVecForHummanoid = new Vector3(joystickPos.X, 0f, joystickPos.Z);
        }
        else
        {
            var to = nmaTargetPos - pos;
            // Normalizing a zero vector would give NaN and spoil the smoothed direction for good.
            var unit = to.Length() <= 1e-5f ? Vector3.Zero : Vector3.Normalize(to);
            lookVecForHummanoid = Vector3.Lerp(lookVecForHummanoid, unit, Mathx.Clamp01(3f * dt));
        }
        // Outside aim mode the body faces the way it goes. In aim mode it faces the head's yaw and
        // may step sideways, which is why the animator then gets both axes.
        if (!isAimModeOn)
        {
            var d = player
                ? (camHeadTrans is not null ? camHeadTrans.TransformDirection(lookVecForHummanoid) : lookVecForHummanoid)
                : nmaTargetPos - pos;
            d.Y = 0f;
            if (d.LengthSquared() >= 1e-10f)
            {
                if (!player) newRotation = Mathx.LookRotation(d);
                Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.LookRotation(d), 6f * dt);
            }
        }
        else
        {
            Transform.Rotation = Mathx.Slerp(Transform.Rotation, Mathx.Euler(0f, upAngle, 0f), 20f * dt);
        }
        if (anim is not null)
        {
            anim.SetFloat("HorizontalInput", isAimModeOn ? lookVecForHummanoid.X : 0f);
            anim.SetFloat("VerticalInput", isAimModeOn ? lookVecForHummanoid.Z : joystickDistance);
            anim.SetFloat("IdleTurnSpeed", 0f);
            anim.SetFloat("Speed", MathF.Max(0f, joystickDistance - slowDownFactor));
        }
        remoteAnimSpeed = joystickDistance;
    }

    /// <summary>Where root motion would carry the robot: along its heading at the walk pace.</summary>
    private void walkOnGround(Rigidbody body, float moveFactor)
    {
        // The floor of 0 keeps a strong slowdown from driving the robot backwards. At a walk speed
        // of 10, demand 0.8 and slowdown 0.3 give 5 m/s.
        var pace = robotTable.isHumanoid ? MathF.Max(0f, joystickDistance - slowDownFactor) : MathF.Max(moveFactor - slowDownFactor, 0f);
        var dir = isAimModeOn && robotTable.isHumanoid ? Transform.TransformDirection(lookVecForHummanoid) : Transform.Forward;
        var v = dir * (groundWalkSpeed * pace);
        // The vertical speed is left to physics; overwriting it would cancel gravity.
        body.Velocity = new Vector3(v.X, body.Velocity.Y, v.Z);
    }

    /// <summary>The horizontal speed in the air or in a dash.</summary>
    public void airSpeed(float dt)
    {
        if (isDashAbility || (isFly && joystickDistance > 0f))
        {
            float s;
            if (isDashAbility)
            {
                // From 1 to 5 a light robot needs a third of a second and the others two thirds.
                var rate = robotTable.robotType == RobotTable.RobotType.LIGHT ? 12f : 6f;
                dashSpeed = Mathx.MoveTowards(dashSpeed, 5f - slowDownFactor, rate * dt);
                s = FlySpeed * dashSpeed;
            }
            else
            {
                dashSpeed = 1f;
                s = FlySpeed * MathF.Max(joystickDistance - slowDownFactor, 0f);
            }
            if (isJumpAbility) s *= 2f;
            // The agent is sped up along with the jumping bot, since the bot steers by the agent's
            // position.
            if (isAI && nmAgent is not null) nmAgent.Speed = isJumpAbility ? 2f * nmaSpeed : nmaSpeed;
            currentFlySpeed = s;
        }
        else if (isFly || forceSlowdown)
        {
            // Hovering without demand glides to a halt. A plain fall matches neither branch and
            // keeps its speed.
            currentFlySpeed = Mathx.Lerp(currentFlySpeed, 0f, 3f * dt);
        }
    }

    /// <summary>The air velocity: heading times the air speed; the vertical part kept, or held near 4 m in a dash.</summary>
    public Vector3 airVelocity(Vector3 before)
    {
        var dir = isAimModeOn ? Transform.TransformDirection(lookVecForHummanoid) : Transform.Forward;
        var v = dir * currentFlySpeed;
        // Below 4 the dash pushes up in proportion to the missing height: 20 m/s at a distance of
        // 2, easing to 0 towards 4. Higher up the former vertical speed is kept.
        v.Y = isDashAbility && groundDistance < 4f ? Math.Clamp(4f - groundDistance, -1f, 4f) * 10f : before.Y;
        return v;
    }

    /// <summary>
    /// Gives 1 for zero, unlike Math.Sign, so a result of 0 never occurs.
    /// </summary>
    private static float sign(float x) => x >= 0f ? 1f : -1f;

    protected virtual void checkForObstacles()
    {
        if (!isAI || !isMine || !isMovementEnabled) return;
        obstacleDelay += Time.DeltaTime;
        if (obstacleDelay < 0.5f) return;
        obstacleDelay = 0f;
        // Looks 10 metres ahead, from 1 metre up, for another robot. If one is in the way the bot
        // stands still for 2 seconds, during which the check above also keeps this method idle.
        if (Physics.Raycast(Transform.Position + Vector3.UnitY, Transform.Forward, 10f, robotMask))
        {
            isMovementEnabled = false;
            Invoke(nameof(enableMovement), 2f);
        }
    }

    /// <summary>Adds the distance walked or flown to the owner's counters, ten times a second.</summary>
    protected virtual void calcWalkDistances()
    {
        var pos = Transform.Position;
        // The first call only notes the position; otherwise the way from the world's origin would
        // count as walked.
        if (isfirstDistanceCalc)
        {
            isfirstDistanceCalc = false;
            oldDistPos = pos;
            return;
        }
        walkDistDelay += Time.DeltaTime;
        // oldDistPos stays put while waiting, so the next sample covers the whole stretch. It is a
        // straight line, so curves within a tenth of a second are cut short.
        if (walkDistDelay < 0.1f) return;
        walkDistDelay = 0f;
        // The distance itself: the missions count metres, not squared metres.
        var d = Vector3.Distance(pos, oldDistPos);
        if (owner is not null)
        {
            if (isInAir) owner.flyDistance += d;
            else owner.walkDistance += d;
        }
        oldDistPos = pos;
    }

    /// <summary>The walk animation's footfall.</summary>
    public void LegDown(int leg)
    {
        if (isInWater) return;
        // Shading level 0 drops the step's sound and camera shake along with its effects; without
        // preferences level 2 is assumed.
        if ((GLUtils.instance?.gamePrefs?.robotShadingQualityLevel ?? 2) == 0) return;
        currentLeg = leg;
        // The camera shake sits inside this check, so it needs somebody listening to footfalls.
        if (onLegDown is not null || LegPsEffectControl.anyListening)
        {
            LegPsEffectControl.legDown(instanceId, leg);
            onLegDown?.Invoke(instanceId, leg);
            if (isPlayerRobot)
            {
                CameraControl.pulse2Factor = robotTable.robotType switch
                {
                    RobotTable.RobotType.HEAVY => 0.65f,
                    RobotTable.RobotType.MEDIUM => 0.6f,
                    _ => 0.55f,
                };
                CameraControl.currentLeg = leg;
            }
        }
        // The effects above still run in the air; only the step sound needs the ground.
        if (isInAir) return;
        // The first footfall after standing still makes no sound.
        if (isFirstStep)
        {
            isFirstStep = false;
            return;
        }
        var now = Time.GameTime;
        // Footfalls less than a tenth of a second apart share one sound. Starting at -1 lets the
        // first one through.
        if (now - lastLegSoundTime > 0.1f)
        {
            lastLegSoundTime = now;
            audioSrc?.PlayOneShot(stepClip, 1f);
        }
    }
}
