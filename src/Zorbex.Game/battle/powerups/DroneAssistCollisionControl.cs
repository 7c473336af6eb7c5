using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Game.Battle.Robot;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.PowerUps;

/// <summary>On the drone's bullet particles: a contact with a robot damages it once, and every impact explodes.</summary>
public class DroneAssistCollisionControl : Behaviour, IReadyAhead
{
    public DroneAssist_PU? droneAssist;
    public AudioSource? explosionSound;
    public AudioClip? explosionClip;
    public ParticleSystem? ps;
    public Transform? explosionTrans;
    public int robotLayer = GameLayers.Robot;
    public PlayerControl? hittedPlayerControl;
    public readonly List<ParticleCollisionEvent> collisionEvents = new();

    private GameObject? _hittedObject;
    private bool _detached;

    // Room for a burst's hits made with the copy, so its first hit in battle allocates nothing.
    protected override void Awake() => collisionEvents.EnsureCapacity(HitRoom);

    /// <summary>A drone kept before the battle never woke: its room for hits is made then, as its first waking would.</summary>
    public void readyAhead(SpareShots? keptShots) => collisionEvents.EnsureCapacity(HitRoom);

    private const int HitRoom = 32;

    protected override void Start()
    {
        ps = GetComponent<ParticleSystem>();
        robotLayer = GameLayers.Robot;
        if (explosionTrans is not null && MissileStorm_PU.rootRobot(Transform) is not null)
        {
            explosionTrans.SetParent(null, true);
            _detached = true;
        }
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (other.Layer == robotLayer)
        {
            if (_hittedObject != other || hittedPlayerControl is not { IsDestroyed: false })
            {
                _hittedObject = other;
                hittedPlayerControl = other.GetComponentInParent<PlayerControl>();
            }
            if (hittedPlayerControl is not null) droneAssist?.applyDamage(hittedPlayerControl);
        }
        if (ps is null) return;
        ps.GetCollisionEvents(other, collisionEvents);
        foreach (var e in collisionEvents)
        {
            if (explosionTrans is not null) explosionTrans.Position = e.Intersection;
            if (explosionClip is not null) explosionSound?.PlayOneShot(explosionClip);
        }
    }

    protected override void OnDestroy()
    {
        if (_detached && explosionTrans is not null) Destroy(explosionTrans.GameObject);
    }
}
