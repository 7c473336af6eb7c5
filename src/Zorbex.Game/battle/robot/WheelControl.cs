using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.UI;
using Zorbex.Game.Content.Arenas;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot;

/// <summary>
/// Drives a robot on four wheels: the driver's demand becomes steering on arcs and throttle on the
/// body's horizontal velocity, with a drift at full lock, a boost on the flight control, a short
/// reverse after the ram hits a wall and levelling in the air. Only the owner drives; every client
/// spins the wheels, follows their suspension and shows the dust.
/// Wheels 0 and 1 are the front (steering) wheels, 2 and 3 the rear (driven) wheels.
/// </summary>
public sealed class WheelControl : Behaviour
{
    /// <summary>Degrees in a radian.</summary>
    private const float RadToDeg = 57.29578f;

    /// <summary>The gravel ground layer: its dust has its own colour.</summary>
    private const int GravelLayer = GameLayers.Ground;

    public PlayerControl pc = null!;
    public bool isFlying;
    public bool drifting;

    /// <summary>The owner's drift flag as the stream brings it to the other clients.</summary>
    public bool driftingNet
    {
        get => pc.driftingNet;
        set => pc.driftingNet = value;
    }

    public bool stayStabil = true;
    public float currentSpeed;
    public float steer;

    /// <summary>Drift strength 0..1; the robot's, so the stream sends what the drive sets.</summary>
    public float driftCoef
    {
        get => pc.driftCoef;
        set => pc.driftCoef = value;
    }

    public float magnitudeSpeed;
    public float speedRatio;
    public float carMinimumTurn = 0.9f;
    public float carMaximumTurn = 2.2f;
    public float cartopSpeed = 10f;
    public float carAcce = 8f;
    public Transform?[] wheels = new Transform?[4];
    public Transform?[] wheelsContainers = new Transform?[2];
    public WheelCollider?[] colliders = new WheelCollider?[4];

    // Our particle systems carry their start colour and emission switch themselves, so one list
    // stands for the systems and their main and emission settings.
    public ParticleSystem?[] wheelSmokePsList = new ParticleSystem?[4];
    public SceneControlObject? dControl;
    public float steerAnim;
    public Vector3 wheelRotVec = Vector3.UnitX;
    public float wheel1RotSpeed, wheel2RotSpeed, wheel3RotSpeed, wheel4RotSpeed;
    public float collFixDelay;
    public Vector3 collNormal, collPoint;

    protected override void Awake()
    {
        pc = GetComponent<PlayerControl>()!;
        dControl = GameObject.FindWithTag(SceneControlObject.TagName)?.GetComponent<SceneControlObject>();
        for (var i = 0; i < 4; i++)
            wheelSmokePsList[i] = wheels[i]?.GetComponentInChildren<ParticleSystem>(true);
    }

    protected override void Start()
    {
        // A wheeled robot is not animated.
        if (pc.anim is not null) pc.anim.Enabled = false;
        if (pc.nmAgent is not null) pc.nmAgent.Speed = cartopSpeed + 1f;
    }

    private static RobotMatchState matchState => RobotMatch.current?.currentGameState ?? RobotMatchState.PLAY;

    private bool grounded(int i) => colliders[i]?.IsGrounded ?? false;

    private bool frontGrounded => grounded(0) || grounded(1);

    private bool rearGrounded => grounded(2) || grounded(3);

    /// <summary>The turn-rate limit at the measured speed: the maximum at rest, the minimum from top speed up.</summary>
    public float EvaluateSpeedToTurn()
    {
        speedRatio = cartopSpeed > 0f ? magnitudeSpeed / cartopSpeed : 0f;
        return turnLimit(speedRatio);
    }

    // Above top speed (a boost) the ratio would push the limit below the minimum and then below zero,
    // which flips the clamp and turns the robot at a fixed rate whatever it is doing.
    private float turnLimit(float ratio) => carMinimumTurn + (1f - Mathx.Clamp01(ratio)) * (carMaximumTurn - carMinimumTurn);

    /// <summary>The frame's steering: the wanted direction, the turn on an arc or the drift, the air turn and levelling.</summary>
    public void applySteering()
    {
        if (!pc.isMine)
        {
            applyWheelAnim();
            applyPs();
            return;
        }
        var dt = Time.DeltaTime;
        var t = Transform;
        isFlying = false;
        steer = steerOf(wantedLocalDirection());

        var body = pc._rigidbody;
        var v = body is null ? Vector3.Zero : t.InverseTransformDirection(body.Velocity);
        if (frontGrounded)
        {
            var r = turnRadius(steer);
            speedRatio = cartopSpeed > 0f ? magnitudeSpeed / cartopSpeed : 0f;
            var limit = turnLimit(speedRatio);
            var w = Mathx.Clamp(v.Z / r, -limit, limit);
            if (MathF.Abs(steer) >= 0.99f && magnitudeSpeed > 0.35f * cartopSpeed)
            {
                if (!drifting)
                {
                    driftCoef = 1f;
                    drifting = true;
                }
            }
            else
            {
                driftCoef = Mathx.MoveTowards(driftCoef, 0f, dt);
                drifting = false;
                t.RotateAround(t.Position + t.Right * (r * steer), t.Up, w * RadToDeg * dt * steer);
            }
            if (driftCoef > 0.001f)
                t.RotateAround(t.Position + t.Forward + t.Right * (steer * r), t.Up, 150f * dt * steer * driftCoef);
        }
        else
        {
            if (!isFlying && !rearGrounded) isFlying = true;
            t.Rotate(t.Up, 200f * dt * steer, Space.Self);
        }

        if (body is not null && stayStabil && body.Velocity.Y > 0f && ((!grounded(0) && !grounded(1)) || (!grounded(2) && !grounded(3))))
        {
            body.Velocity = body.Velocity with { Y = 0f };
            body.AngularVelocity = Vector3.Zero;
        }
        if (!frontGrounded && !rearGrounded)
            t.LocalRotation = Mathx.Slerp(t.LocalRotation, Mathx.Euler(10f, t.LocalEulerAngles.Y, 0f), 3f * dt);

        applyWheelAnim();
        applyPs();
    }

    /// <summary>The radius of the arc at a steering value: 10 m straight ahead, 11.55 m at full lock.</summary>
    public static float turnRadius(float steer) => 10f / MathF.Sin((90f - 30f * steer) / RadToDeg);

    /// <summary>Steering from the wanted direction in the robot's frame: twice its sideways share, clamped.</summary>
    public static float steerOf(Vector3 local) => local.X == 0f ? 0f : Mathx.Clamp(2f * local.X / local.Length(), -1f, 1f);

    /// <summary>Where the driver wants to go, in the robot's own frame; the player's stick also sets the throttle demand.</summary>
    private Vector3 wantedLocalDirection()
    {
        var t = Transform;
        if (pc.isPlayerRobot)
        {
            var keys = PlayerControl.keyAxes();
            (pc.joyStickVec, pc.joystickDistance) = PlayerControl.keyDemand(keys.X, keys.Y);
            if (pc.joystickDistance == 0f && Joystick.Find("joystick") is { } stick)
            {
                pc.joyStickVec = stick.Axes;
                pc.joystickDistance = stick.Distance;
            }
            pc.joystickPos = new Vector3(pc.joyStickVec.X, 0f, pc.joyStickVec.Y);
            // Beyond a quarter of the stick's travel the robot goes at full throttle.
            if (pc.joystickDistance > 0.25f) pc.joystickDistance = 1f;
            pc.lookRot = pc.camHeadTrans is not null ? pc.camHeadTrans.TransformDirection(pc.joystickPos) : pc.joystickPos;
            return t.InverseTransformDirection(pc.lookRot);
        }
        pc.lookRot = new Vector3(pc.nmaTargetPos.X, t.Position.Y, pc.nmaTargetPos.Z);
        return t.InverseTransformPoint(pc.lookRot);
    }

    /// <summary>The frame's throttle: the bot's agent, the boost, the reverse after a wall, and the body's new velocity.</summary>
    public void applyThrottle()
    {
        var dt = Time.DeltaTime;
        if (collFixDelay > 0f)
        {
            collFixDelay -= dt;
            if (collFixDelay < 0.01f) collFixDelay = 0f;
        }
        if (!pc.isMine || pc._rigidbody is not { } body) return;
        if (matchState != RobotMatchState.PLAY)
        {
            body.Velocity = new Vector3(0f, body.Velocity.Y, 0f);
            return;
        }
        var t = Transform;
        var agent = pc.nmAgent;
        if (agent is not null && agent.IsActiveAndEnabled)
        {
            var pos = t.Position;
            pc.nmaTargetPos = agent.NextPosition with { Y = pos.Y };
            pc.checkNmaDistDelay += dt;
            if (pc.checkNmaDistDelay >= 0.15f)
            {
                pc.checkNmaDistDelay = 0f;
                var p = pc.isInAir ? pos with { Y = pc.nmaTargetPos.Y } : pos;
                if (Vector3.DistanceSquared(p, pc.nmaTargetPos) > 400f)
                {
                    agent.NextPosition = pos + 3f * t.Forward;
                    pc.nmaTargetPos = agent.NextPosition with { Y = pos.Y };
                }
            }
            pc.joystickDistance = !agent.IsStopped && pc.usedHealth < pc.healthCapacity && pc.isMovementEnabled ? 1f - pc.slowDownFactor : 0f;
        }

        float speedFactor = 1f, accelFactor = 1f;
        var rear = rearGrounded;
        if (pc.isFly && pc.usedFuel < pc.fuelCapacity && rear)
        {
            speedFactor = 2f;
            accelFactor = 4f;
            pc.joystickDistance = 1f;
        }
        if (collFixDelay > 0f) pc.joystickDistance = 1f;

        currentSpeed = pc.joystickDistance == 0f
            ? Mathx.Lerp(currentSpeed, 0f, dt)
            : Mathx.MoveTowards(currentSpeed, pc.joystickDistance * speedFactor * cartopSpeed, accelFactor * carAcce * dt);

        var wanted = t.Forward * currentSpeed;
        wanted.Y = 0f;
        if (collFixDelay > 0f) wanted = -wanted;

        var vel = body.Velocity;
        if (!rear)
        {
            magnitudeSpeed = currentSpeed = MathF.Sqrt(vel.X * vel.X + vel.Z * vel.Z);
            return;
        }
        var next = Mathx.Lerp(vel, new Vector3(wanted.X, vel.Y, wanted.Z), Mathx.Clamp01(1f - driftCoef));
        body.Velocity = next;
        magnitudeSpeed = next.Length();
        if (agent is not null) agent.Speed = MathF.Max(magnitudeSpeed, 1f);
    }

    /// <summary>Wheel spin, the front wheels' steering (owner only) and the suspension travel.</summary>
    public void applyWheelAnim()
    {
        var dt = Time.DeltaTime;
        var mine = pc.isMine;
        var horizontal = mine ? pc.transformVelocity : pc.lastLerpVelocity;
        var speed = new Vector3(horizontal.X, pc._rigidbody?.Velocity.Y ?? 0f, horizontal.Z).Length();

        if (mine && wheelsContainers[0] is { } holder)
        {
            // The front wheels counter-steer in a drift.
            steerAnim = Mathx.Lerp(steerAnim, drifting ? -steer : steer, 10f * dt);
            var e = holder.LocalEulerAngles;
            holder.LocalRotation = Mathx.Euler(e.X, 45f * steerAnim, e.Z);
            if (wheelsContainers[1] is { } other) other.LocalRotation = holder.LocalRotation;
        }

        for (var i = 0; i < 4; i++)
        {
            var rate = grounded(i) ? speed : Mathx.Lerp(rotSpeed(i), 0f, dt);
            setRotSpeed(i, rate);
            if (wheels[i] is not { } wheel) continue;
            wheel.Rotate(wheelRotVec * (rate * 100f * dt), Space.Self);
            if (colliders[i] is { } c)
            {
                c.GetWorldPose(out var position, out _);
                wheel.Position = position;
            }
        }
    }

    /// <summary>Dust of each grounded wheel while the robot drifts, coloured by the ground under it.</summary>
    public void applyPs()
    {
        var emit = driftCoef > 0.001f || driftingNet;
        for (var i = 0; i < 4; i++)
        {
            if (wheelSmokePsList[i] is not { } ps) continue;
            if (dControl is not null)
                ps.StartColor = pc.currentGroundLayerId == GravelLayer ? dControl.gravelDustColor : dControl.metalDustColor;
            ps.EmissionEnabled = emit && grounded(i);
        }
    }

    /// <summary>A contact of the ram with a wall of the ground layers backs the robot off for 0.2 s.</summary>
    public void collisionEnter(Collision collision)
    {
        if (collision.ContactCount == 0) return;
        var contact = collision.GetContact(0);
        var other = contact.OtherCollider;
        if (!contact.ThisCollider.CompareTag("meele") || other.CompareTag("destructable")) return;
        if (other.Layer != GameLayers.Ground && other.Layer != GameLayers.MetalGround) return;
        collFixDelay = 0.2f;
        collNormal = contact.Normal;
        collPoint = contact.Point;
    }

    protected override void OnCollisionEnter(Collision collision)
    {
        if (!collision.GameObject.CompareTag("destructable")) collisionEnter(collision);
    }

    private float rotSpeed(int i) => i switch
    {
        0 => wheel1RotSpeed,
        1 => wheel2RotSpeed,
        2 => wheel3RotSpeed,
        _ => wheel4RotSpeed,
    };

    private void setRotSpeed(int i, float value)
    {
        switch (i)
        {
            case 0: wheel1RotSpeed = value; break;
            case 1: wheel2RotSpeed = value; break;
            case 2: wheel3RotSpeed = value; break;
            default: wheel4RotSpeed = value; break;
        }
    }
}
