using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Abilities;
using Zorbex.Game.Battle.Arena;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// Turns the collisions of a fire gun's tracer bullets into hits and impact effects: metal sparks on
/// robots, armor, domes and metal ground, stone dust elsewhere.
/// </summary>
public sealed class BulletTraceControl : Behaviour, IReadyAhead
{
    public FireGunControl? fireGunControl;
    public ParticleSystem? ps;
    public Transform? psContainer;
    public ParticleSystem[] stonePs = [];
    public int[] stonePsEmitCounts = [2, 5, 4];
    public ParticleSystem[] metalPs = [];
    public int[] metalPsEmitCounts = [4, 1, 5];
    public int robotLayer, armorLayer, metalLayer, shieldLayer;
    public int stonePsCount, metalPsCount;
    public AudioClip[] DirtImpactClips = [];
    public AudioClip[] MetalImpactClips = [];
    public AudioSource? audioSrc;
    public int metalImpactClipCount, dirtImpactClipCount;
    public PlayerControl? hittedPlayerControl;
    public RobotArmorControl? hittedArmorControl;
    public float lastPlayedSoundTime = -1f;

    private readonly List<ParticleCollisionEvent> collisionEvents = new();
    private bool _detached;

    /// <summary>The room for a frame's hits, made before the battle for a gun kept ahead (its first wake would make it).</summary>
    public void readyAhead(SpareShots? keptShots) => collisionEvents.EnsureCapacity(32);

    protected override void Awake()
    {
        ps ??= GetComponent<ParticleSystem>();
        // Room for a frame's hits on one object now, as the gun is made (a copy's list comes empty):
        // a new robot's first hits allocate nothing.
        collisionEvents.EnsureCapacity(32);
        stonePsCount = stonePs.Length;
        metalPsCount = metalPs.Length;
        metalImpactClipCount = MetalImpactClips.Length;
        dirtImpactClipCount = DirtImpactClips.Length;
        if (audioSrc is not null) audioSrc.Pitch = GameRandom.Shared.Range(0.9f, 1.1f);
        robotLayer = GameLayers.Robot;
        armorLayer = GameLayers.Armor;
        metalLayer = GameLayers.MetalGround;
        shieldLayer = GameLayers.Shield;
    }

    protected override void Start()
    {
        // A robot's impacts stay where they happened rather than moving with the robot.
        if (psContainer is not null && Transform.Root.GameObject.GetComponent<PlayerControl>() is not null)
        {
            psContainer.SetParent(null, true);
            _detached = true;
        }
    }

    protected override void OnParticleCollision(GameObject other)
    {
        if (ps is null) return;
        var n = ps.GetCollisionEvents(other, collisionEvents);
        for (var k = 0; k < n; k++) onHit(other, collisionEvents[k]);
    }

    private void onHit(GameObject o, in ParticleCollisionEvent e)
    {
        var l = o.Layer;
        var metal = l == metalLayer || l == robotLayer || l == armorLayer || l == shieldLayer;
        showImpact(e.Intersection, e.Normal, metal);
        var gun = fireGunControl;
        if (gun is null) return;
        if (l == shieldLayer)
        {
            if (o.GetComponent<Battle.PowerUps.BaseShieldControl>() is { } dome) gun.applyDomeHit(dome, e.Intersection);
        }
        else if (l == robotLayer)
        {
            if (hittedPlayerControl is null || hittedPlayerControl.GameObject != o)
                hittedPlayerControl = o.GetComponentInParent<PlayerControl>();
            if (hittedPlayerControl is not null) gun.applyDamage(hittedPlayerControl, e.Intersection);
        }
        else if (l == armorLayer)
        {
            if (hittedArmorControl is null || hittedArmorControl.GameObject != o)
                hittedArmorControl = o.GetComponentInParent<RobotArmorControl>();
            gun.applyDamage(null, e.Intersection);
            if (hittedArmorControl is not null) gun.applyArmorDamage(hittedArmorControl);
        }
        else
        {
            if (gun.gunTable.areaDamage) gun.applyDamage(null, e.Intersection);
            if (o.CompareTag("destructable") && o.GetComponent<DestructableControl>() is { } prop) gun.applyDestructableHit(prop, e.Intersection);
        }
    }

    private void showImpact(Vector3 point, Vector3 normal, bool metal)
    {
        if (psContainer is null) return;
        psContainer.Position = point;
        psContainer.Rotation = normal.LengthSquared() < 1e-10f ? Quaternion.Identity : Mathx.LookRotation(normal, Vector3.UnitY);
        var list = metal ? metalPs : stonePs;
        var counts = metal ? metalPsEmitCounts : stonePsEmitCounts;
        for (var k = 0; k < list.Length; k++) list[k].Emit(k < counts.Length ? counts[k] : 1);
        var clips = metal ? MetalImpactClips : DirtImpactClips;
        // Many bullets land together: one impact sound per 0.05 s is plenty.
        if (audioSrc is null || clips.Length == 0 || Time.GameTime - lastPlayedSoundTime <= 0.05f) return;
        audioSrc.Transform.Position = point;
        audioSrc.PlayOneShot(clips[GameRandom.Shared.Range(0, clips.Length)]);
        lastPlayedSoundTime = Time.GameTime;
    }

    protected override void OnDestroy()
    {
        if (_detached && psContainer is not null) EngineObject.Destroy(psContainer.GameObject);
    }
}
