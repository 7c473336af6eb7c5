using System.Numerics;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// What a pooled shot (energy bolt or guided rocket) shares with its pool: its body, launch state, a
/// flight clock that always ends it, and the wait after its explosion before it goes back.
/// </summary>
public abstract class PooledTraceControl : Behaviour
{
    public Rigidbody? _rigidBody;
    public Transform trans = null!;
    public Transform? target;
    public bool isCollided;
    public Vector3 initPos;
    public float curSpeed, maxSpeed;

    // The explosion's systems and bursts (the second set is the TYPE2 shots'), its sound, and the hit
    // sphere that arms some way from the start.
    public ParticleSystem[] explosionPs = [];
    public int[] explosionEmitCounts = [];
    public ParticleSystem[] explosionPs2 = [];
    public int[] explosionEmitCounts2 = [];
    public AudioSource? aSrc;
    public SphereCollider? hitColl;

    /// <summary>Seconds since launch; past <see cref="maxFlightTime"/> the shot ends in the air.</summary>
    public float flightTime;

    /// <summary>Seconds after its explosion until the shot returns to its pool; below 0 while none is due.</summary>
    public float despawnDelay = -1f;

    /// <summary>Order of launch in its pool; the pool takes back the oldest shot when it is full.</summary>
    public long launchSerial;

    /// <summary>The shot waits in its pool's queue.</summary>
    public bool isPooled;

    /// <summary>Seeds a shot made before the battle still owes the runtime's count: those its build would have drawn.</summary>
    public int seedsOwed;

    /// <summary>The longest a shot may fly before it ends by itself.</summary>
    public abstract float maxFlightTime { get; }

    /// <summary>Readies the shot for a launch from where it stands.</summary>
    public abstract void init();

    /// <summary>Returns the shot to its pool.</summary>
    public abstract void despawn();

    protected override void Awake()
    {
        trans = Transform;
        _rigidBody ??= GetComponent<Rigidbody>();
    }

    // The return after an explosion is timed here rather than by a named delayed call, so a shot
    // costs no allocation once the pool is warm.
    protected void runDespawnClock(float dt)
    {
        if (despawnDelay < 0f) return;
        despawnDelay -= dt;
        if (despawnDelay <= 0f)
        {
            despawnDelay = -1f;
            despawn();
        }
    }

    protected void resetLaunch()
    {
        trans = Transform;
        _rigidBody ??= GetComponent<Rigidbody>();
        isCollided = false;
        initPos = trans.Position;
        flightTime = 0f;
        despawnDelay = -1f;
    }

    /// <summary>
    /// Drops what a reused shot's effects still hold from its last flight: a system switched off keeps
    /// its particles, which would show again, and pile up, at the next use.
    /// </summary>
    protected static void clearEffects(ParticleSystem[] list)
    {
        for (var i = 0; i < list.Length; i++) list[i].Clear();
    }

    /// <summary>Bursts each system of an explosion by its count (one where none is given).</summary>
    protected static void emit(ParticleSystem[] list, int[] counts)
    {
        for (var i = 0; i < list.Length; i++) list[i].Emit(i < counts.Length ? counts[i] : 1);
    }

    /// <summary>Whether a collider belongs to a pooled shot (shots never strike each other).</summary>
    public static bool isShot(Collider c) => c.GameObject.GetComponentInParent<PooledTraceControl>(true) is not null;
}
