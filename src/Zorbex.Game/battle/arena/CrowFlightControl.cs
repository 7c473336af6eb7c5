using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.Arena;

/// <summary>A crow flying its circuit of waypoints over the arena, banking into its turns, a little faster or slower each lap.</summary>
public sealed class CrowFlightControl : Behaviour
{
    public List<Transform> WayPoints = new();
    public int wpIndex;
    public Vector3 currentWayPoint;
    public float runSpeed = 10f;
    public float rotationSpeed = 3f;
    /// <summary>Squared distance at which a waypoint counts as reached.</summary>
    public float wpDistance = 200f;
    public float yawCoef = -0.5f;
    /// <summary>The band the speed drifts in: left to itself the drift would wander to a standstill or backwards.</summary>
    public float minRunSpeed = 5f, maxRunSpeed = 60f;
    public float currentRunSpeed, currentRotationSpeed;
    public Transform trans = null!;

    public GameRandom random = new();

    // Seeded in the order of this run, not by object id, so a match replays the same.
    protected override void Awake() => random = new GameRandom(Runtime.Current.NextSeed());

    protected override void Start()
    {
        trans = Transform;
        if (WayPoints.Count > 0) currentWayPoint = WayPoints[wpIndex % WayPoints.Count].Position;
        currentRunSpeed = runSpeed;
        currentRotationSpeed = rotationSpeed;
    }

    protected override void Update()
    {
        if (WayPoints.Count == 0) return;
        var dt = Time.DeltaTime;
        currentRunSpeed = Mathx.MoveTowards(currentRunSpeed, runSpeed, 3f * dt);
        var d = currentWayPoint - trans.Position;
        var dir = Mathx.NormalizeSafe(d);
        if (dir != Vector3.Zero) trans.Rotation = Mathx.Slerp(trans.Rotation, Mathx.LookRotation(dir), currentRotationSpeed * dt);
        trans.Position += trans.Forward * (currentRunSpeed * dt);
        trans.Rotate(Vector3.UnitZ, yawCoef * Vector3.Dot(trans.Right, dir), Space.Self);
        currentRotationSpeed = Mathx.MoveTowards(currentRotationSpeed, 10f, dt);
        if (d.LengthSquared() >= wpDistance) return;
        wpIndex = (wpIndex + 1) % WayPoints.Count;
        currentRotationSpeed = rotationSpeed;
        runSpeed = Math.Clamp(random.Range(runSpeed - 50f, runSpeed + 50f), minRunSpeed, maxRunSpeed);
        currentWayPoint = WayPoints[wpIndex].Position;
    }
}
