using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>On the storm's rocket particles: every reported impact explodes and damages the robots around it.</summary>
public class MissileStormCollisionControl : Behaviour
{
    public MissileStorm_PU? missileStorm;
    public AudioSource? explosionSound;
    public AudioClip? explosionClip;
    public ParticleSystem? ps;
    public Transform? explosionTrans;

    /// <summary>The explosion's burst, shown at each impact (optional, on the explosion object).</summary>
    public ParticleSystem? explosionPs;
    public readonly List<ParticleCollisionEvent> collisionEvents = new();

    private bool _detached;

    // Room for a burst's hits made with the copy, so its first hit in battle allocates nothing.
    protected override void Awake() => collisionEvents.EnsureCapacity(32);

    protected override void Start()
    {
        ps = GetComponent<ParticleSystem>();
        if (explosionTrans is not null && MissileStorm_PU.rootRobot(Transform) is not null)
        {
            explosionTrans.SetParent(null, true);
            _detached = true;
        }
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (ps is null) return;
        ps.GetCollisionEvents(other, collisionEvents);
        foreach (var e in collisionEvents)
        {
            if (explosionTrans is not null) explosionTrans.Position = e.Intersection;
            explosionPs?.Emit(24);
            if (explosionClip is not null) explosionSound?.PlayOneShot(explosionClip);
            missileStorm?.applyAreaDamage(e.Intersection);
        }
    }

    protected override void OnDestroy()
    {
        if (_detached && explosionTrans is not null) Destroy(explosionTrans.GameObject);
    }
}
