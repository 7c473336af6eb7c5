using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Game.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// What the beam guns (laser and lightning) share: the slot and fire gate of each frame, heat and damage
/// in ticks of <see cref="fireRate"/> seconds, and what a tick does to what the beam strikes. Each kind
/// draws its own beam and finds its own hit. Every client runs the gun; only the victim's client
/// applies the damage.
/// </summary>
public abstract class BeamGunControl : BaseGunControl, IAsyncInitObject
{
    public Transform? firePos;
    public GameObject? hitObj;
    public ParticleSystem? firePs;
    public AudioSource? audioSrc;
    public float fireRate = GunTicks.DefaultRate;
    public float fireDelay;
    public float fireDelay2;
    public int robotLayer, shieldLayer, armorLayer;
    public int fireLayerMask;

    /// <summary>The beam's flicker; tests seed it.</summary>
    public GameRandom random = GameRandom.Shared;

    /// <summary>The options of a tick on a robot.</summary>
    protected abstract HitOptions directHit { get; }

    /// <summary>Whether any part of the beam shows this frame (it drives the muzzle effect and the animation).</summary>
    protected abstract bool beamShown { get; }

    public void initAfterAsync()
    {
        beforeInit();
        init();
        robotLayer = GameLayers.Robot;
        shieldLayer = GameLayers.Shield;
        armorLayer = GameLayers.Armor;
        // Looked up once: the names' array would be made at every gun's mount.
        if (s_fireLayerMask == 0) s_fireLayerMask = LayerMask.GetMask("robot", "metalground", "ground", "shield", "armor");
        fireLayerMask = s_fireLayerMask;
        afterInit();
        isAsyncLoadSuccess = true;
    }

    // The layers a beam stops at, 0 until first looked up.
    private static int s_fireLayerMask;

    /// <summary>The kind's own set-up before the shared one.</summary>
    protected abstract void beforeInit();

    /// <summary>The kind's own set-up after the shared one.</summary>
    protected virtual void afterInit()
    {
    }

    protected override void Update() => frame(Time.DeltaTime);

    /// <summary>One frame of the gun over <paramref name="dt"/> seconds.</summary>
    internal void frame(float dt)
    {
        if (!isAsyncLoadSuccess) return;
        var r = pControl;
        if (r is null)
        {
            Enabled = false;
            hideAll();
            anim?.SetBool("isFire", false);
            return;
        }

        // A gun on a slot not numbered 1 to 4 has no entry in the robot's slot arrays: it cannot fire.
        if ((uint)mounthIndex >= (uint)r.isGunFired.Length)
        {
            hideBeam();
            return;
        }

        aimToTarget(false);
        afterAim(r);

        var i = mounthIndex;
        r.gunInDistance[i] = targetInRange(r);
        r.gunFillAmounts[i] = 1f;

        bool fire;
        if (r.isMine)
        {
            fire = ownerFireGate(r);
            r.isGunFiredNet[i] = fire;
        }
        else
        {
            fire = r.isGunFiredNet[i];
        }

        if (!fire) hideBeam();
        else fireFrame(r, dt);

        var shown = beamShown;
        if (firePs is not null) firePs.EmissionEnabled = shown;
        anim?.SetBool("isFire", shown);
    }

    /// <summary>The kind's own step once the gun has turned to its target.</summary>
    protected virtual void afterAim(PlayerControl r)
    {
    }

    private void fireFrame(PlayerControl r, float dt)
    {
        var rate = GunTicks.rateOf(fireRate);
        fireDelay2 += dt;
        for (var n = GunTicks.take(ref fireDelay2, rate); n > 0; n--) r.AddHeat(gunTable.heatFactor);

        var muzzle = firePos ?? trans;
        fireBeam(dt, rate, muzzle, muzzle.Position, muzzle.Forward);
    }

    /// <summary>Draws the beam from <paramref name="from"/> along <paramref name="dir"/> and deals this frame's ticks.</summary>
    protected abstract void fireBeam(float dt, float rate, Transform muzzle, Vector3 from, Vector3 dir);

    /// <summary>Pays the ticks due on <see cref="fireDelay"/>, during a match only.</summary>
    protected void payTicks(in RaycastHit hit, float rate)
    {
        var n = GunTicks.take(ref fireDelay, rate);
        if (n == 0 || RobotMatch.current?.currentGameState != RobotMatchState.PLAY) return;
        for (; n > 0; n--) applyTick(hit);
    }

    private void applyTick(in RaycastHit hit)
    {
        var go = hit.GameObject;
        var l = go.Layer;
        if (l == robotLayer)
        {
            if (go.Transform.Root.GameObject.GetComponent<PlayerControl>() is { } v) applyDirectHit(v, directHit);
        }
        else if (!hitPart(go, l))
        {
            // Armor parts the kind leaves alone, domes and breakable scenery take their shared hits.
            hitSurface(hit.Collider, hit.Point);
        }
    }

    /// <summary>A kind's own hit on an object of <paramref name="layer"/>; false leaves it to the shared hits.</summary>
    protected virtual bool hitPart(GameObject go, int layer) => false;

    /// <summary>Hides the beam and its impact while the gun does not fire.</summary>
    protected abstract void hideBeam();

    /// <summary>Hides and silences everything the gun shows, once it has no robot.</summary>
    protected abstract void hideAll();
}
