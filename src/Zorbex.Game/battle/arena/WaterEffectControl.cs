/*
 * Tracks the robots inside a trigger and emits particles for them. Entering sets the robot's
 * isInWater flag and lists it in robotsInWater by instance id, with a splash if it was in the air;
 * leaving undoes both. Update walks that list on a timer, emitting a ring for each robot moving
 * fast enough and dropping those destroyed or inactive.
 */
using System.Numerics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Battle.Arena;

/// <summary>
/// A water zone (a trigger): robots inside are in water (they cool faster); one falling in splashes,
/// one wading leaves ripples. Local to each client.
/// </summary>
public sealed class WaterEffectControl : Behaviour
{
    public ParticleSystem? vertPs, horzPs;
    public bool useRobotYVal;
    public float extraY;
    // Room for a full match's robots wading at once, so the first robot in allocates nothing in battle.
    public readonly Dictionary<int, PlayerControl> robotsInWater = new(RobotsRoom);
    public Vector3 psInitPos;
    public float checkDelay;

    public const float CheckPeriod = 0.2f;

    private readonly List<int> _gone = new(RobotsRoom);

    private const int RobotsRoom = 16;

    protected override void Start()
    {
        if (horzPs is not null) psInitPos = horzPs.Transform.Position;
    }

    private static PlayerControl? robotOf(Collider other) => other.GameObject.GetComponentInParent<PlayerControl>();

    private Vector3 effectPointFor(PlayerControl robot)
    {
        var at = robot.Transform.Position;
        // With useRobotYVal off, the height is the one taken from horzPs at start; a splash
        // overwrites psInitPos but writes back the same Y.
        return new Vector3(at.X, useRobotYVal ? at.Y + extraY : psInitPos.Y, at.Z);
    }

    protected override void OnTriggerEnter(Collider other)
    {
        if (robotOf(other) is not { } robot) return;
        robot.isInWater = true;
        // A second collider of a robot already listed stops here, so one entry splashes once.
        if (!robotsInWater.TryAdd(robot.InstanceId, robot)) return;
        if (!robot.isInAir) return;
        // Fell in: one splash and one wide ring.
        psInitPos = effectPointFor(robot);
        if (vertPs is not null)
        {
            vertPs.Transform.Position = psInitPos;
            vertPs.Emit(8);
        }
        if (horzPs is not null)
        {
            horzPs.Transform.Position = psInitPos;
            horzPs.StartSize = robot.collRadius * 1.5f;
            horzPs.Emit(1);
        }
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (robotOf(other) is not { } robot) return;
        robot.isInWater = false;
        robotsInWater.Remove(robot.InstanceId);
    }

    protected override void Update()
    {
        checkDelay += Zorbex.Engine.Core.Time.DeltaTime;
        if (checkDelay < CheckPeriod) return;
        // The surplus is dropped, not carried over: 0.25 s restarts at 0, so a frame runs at most
        // one pass.
        checkDelay = 0f;
        _gone.Clear();
        foreach (var (id, robot) in robotsInWater)
        {
            if (robot.IsDestroyed || !robot.GameObject.ActiveInHierarchy)
            {
                _gone.Add(id);
                continue;
            }
            var v = robot.transformVelocity;
            // The larger horizontal axis counts, not the length: (0.8, 0.8) leaves no ripple,
            // though its length is about 1.13; vertical speed is ignored.
            if (MathF.Max(MathF.Abs(v.X), MathF.Abs(v.Z)) <= 1f || horzPs is null) continue;
            horzPs.Transform.Position = effectPointFor(robot);
            horzPs.StartSize = robot.collRadius * 2.5f;
            horzPs.Emit(1);
        }
        foreach (var id in _gone) robotsInWater.Remove(id);
    }
}
