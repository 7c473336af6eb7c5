/*
 * Assembles a fire gun in code from its table row: body, barrels, effects, sound and animator, all
 * wired into one FireGunControl. The build method works along +z and hands the finished root to
 * GunModels.barrelUp, so offsets and angles here are in the unturned frame. The looping fire clip
 * from controller raises the events that shoot, and each barrel has its own tracer whose particles
 * report what they strike. A fireRate of 0.25 or more marks a slow gun, which changes the sound
 * and adds a thrown casing. Materials and generated clips are static and reused between guns.
 */
using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Physics;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Guns;

/// <summary>
/// A fire gun (made along +z, then turned onto the aim axis): a block with one barrel per size class, tracer bullets that live the gun's range, muzzle
/// flashes, casings, impact sparks and dust, and a fire animation whose events shoot.
/// </summary>
public static class FireGunModel
{
    /// <summary>
    /// Units per second, used as the tracer's start speed: a target 100 units away is reached in
    /// 0.4 seconds.
    /// </summary>
    public const float BulletSpeed = 250f;

    /// <summary>What a tracer bullet collides with: the arena, robots, armor parts and domes.</summary>
    public static readonly int BulletMask = (1 << LayerMask.Default) | (1 << GameLayers.Ground) | (1 << GameLayers.Robot)
        | (1 << GameLayers.MetalGround) | (1 << GameLayers.Armor) | (1 << GameLayers.Shield);

    private static readonly Material s_body = new() { Name = "fireGun", Color = new Color(0.32f, 0.3f, 0.27f) };
    private static readonly Material s_barrel = new() { Name = "fireGunBarrel", Color = new Color(0.16f, 0.15f, 0.14f), EmissionColor = new Color(1f, 0.35f, 0.05f) };
    private static readonly Material s_brass = new() { Name = "brass", Color = new Color(0.8f, 0.62f, 0.25f) };
    /// <summary>
    /// Each clip is generated the first time a gun needs it and then kept, so later guns skip that
    /// work.
    /// </summary>
    private static AudioClip? s_loop, s_shot, s_dirt, s_metal;

    public static GameObject build(GunTable g)
    {
        var root = new GameObject(g.ResName) { Layer = GameLayers.Gun };
        // The size class's numeric value picks the barrel count: 0 gives one barrel, 1 gives two,
        // and 2 or more gives three. Reordering the enum would therefore change the models.
        var barrels = Math.Clamp((int)g.gunType + 1, 1, 3);
        part(PrimitiveType.Cube, "gunBody", root.Transform, new Vector3(0f, 0f, 0.2f), new Vector3(0.5f, 0.45f, 1f), s_body);

        var gun = root.AddComponent<FireGunControl>();
        gun.gunTable = g;
        gun.pulseFactor = 0.01f * barrels;
        gun.hitPulseFactor = 0.02f;
        // These arrays run in parallel: index b means the same barrel in each, so they must keep
        // the same length and be filled together in the loop.
        gun.firePos = new Transform[barrels];
        gun.bulletTracePs = new ParticleSystem[barrels];
        gun.muzzlePs = new ParticleSystem[barrels];
        gun.kovanPs = new ParticleSystem[barrels];
        gun.kovanRate = new float[barrels];

        for (var b = 0; b < barrels; b++)
        {
            // Centres the row on x = 0 with 0.18 between barrels: one sits at 0, two at -0.09 and
            // 0.09, three at -0.18, 0 and 0.18.
            var x = (b - (barrels - 1) * 0.5f) * 0.18f;
            var barrel = part(PrimitiveType.Cylinder, "gunBarrel" + b, root.Transform, new Vector3(x, 0.05f, 0.95f), new Vector3(0.11f, 0.45f, 0.11f), s_barrel);
            // A cylinder's long axis is y, so a quarter turn about x lays it along +z, the
            // direction the gun is built in.
            barrel.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
            // The control takes two separate renderer references, for the first and second barrel;
            // a third barrel is not passed on.
            if (b == 0) gun.gunRenderer = barrel.GetComponent<MeshRenderer>();
            else if (b == 1) gun.gunRenderer2 = barrel.GetComponent<MeshRenderer>();

            var tip = new GameObject("firePos" + b);
            // Parented to the root and not to the barrel, whose rotation and uneven scale would
            // otherwise distort the muzzle and the effects under it.
            tip.Transform.SetParent(root.Transform, false);
            tip.Transform.LocalPosition = new Vector3(x, 0.05f, 1.45f);
            gun.firePos[b] = tip.Transform;
            gun.bulletTracePs[b] = tracer(tip.Transform, gun);
            gun.muzzlePs[b] = GunFx.burst(tip.Transform, "muzzle", new Color(1f, 0.8f, 0.35f), speed: 3f, lifetime: 0.06f, size: 0.35f, angle: 20f);
            gun.kovanPs[b] = GunFx.burst(root.Transform, "kovan", new Color(0.85f, 0.65f, 0.25f), speed: 3f, lifetime: 0.6f, size: 0.05f, angle: 30f, gravity: 1f);
            gun.kovanPs[b].Transform.LocalPosition = new Vector3(x, 0.2f, 0.3f);
            gun.kovanPs[b].Transform.LocalRotation = Mathx.Euler(-60f, 90f, 0f);
            gun.kovanRate[b] = 0.5f;
        }

        var audio = root.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        audio.SpatialBlend = 1f;
        audio.Volume = 0.35f;
        // Quick guns loop a rattle while they fire; slow ones crack once per shot.
        if (g.fireRate >= 0.25f) gun.gunClip = s_shot ??= AudioClip.Noise("fireShot", 0.25f, 0.6f, seed: 11, decay: 14f);
        else audio.Clip = s_loop ??= AudioClip.Noise("fireLoop", 0.5f, 0.35f, seed: 12, decay: 0f);
        gun.audioSrc = audio;

        // fireRate is the time between shots, so larger means slower, and exactly 0.25 already
        // counts as slow. This must stay the same test as the one that picks the sound. The flag
        // also goes to controller, so the casing object and the event that releases it are present
        // together or not at all.
        var slow = g.fireRate >= 0.25f;
        if (slow) casing(root.Transform);
        var anim = root.AddComponent<Animator>();
        anim.Controller = controller(g, volley: g.fireCountInSameTime > 1, casing: slow);
        // Callers must use what barrelUp returns, since up to this point the barrels still lie
        // along +z.
        return GunModels.barrelUp(root);
    }

    /// <summary>Rest, and a looping fire state whose event shoots once per fire interval.</summary>
    public static AnimatorController controller(GunTable g, bool volley, bool casing = false)
    {
        var c = new AnimatorController("FireGun");
        c.AddParameter("isFire", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        // The floor keeps the looping clip from having no length when fireRate is zero or tiny:
        // 0.1 stays 0.1, while 0.01 becomes 0.03.
        var interval = Math.Max(g.fireRate, 0.03f);
        // The shot event sits at time 0, so a gun shoots as it enters the state and again on each
        // loop. Event names are plain strings, so renaming a handler gives no compile error here.
        var clip = new AnimationClip("fire", interval, loop: true).AddEvent(0f, volley ? "OnFireAll" : "OnFire");
        // Half an interval after the shot: with a fireRate of 0.5 the casing goes 0.25 seconds
        // later, midway to the next shot.
        if (casing) clip.AddEvent(interval * 0.5f, "releaseKovan");
        var fire = layer.AddState("Fire", clip);
        fire.Behaviours.Add(new GunFireState());
        layer.DefaultState = "Idle";
        // The isFire parameter alone drives both directions: true starts the loop, false returns
        // to rest. Its name must match the parameter added above.
        layer.States["Idle"].AddTransition("Fire").When("isFire", AnimatorConditionMode.If);
        fire.AddTransition("Idle").When("isFire", AnimatorConditionMode.IfNot);
        return c;
    }

    // A slow gun throws one big casing per shot, which lies in the sand for a while.
    private static void casing(Transform gun)
    {
        var holder = new GameObject("kovanParent");
        holder.Transform.SetParent(gun, false);
        holder.Transform.LocalPosition = new Vector3(0.3f, 0.15f, 0.2f);
        var shell = part(PrimitiveType.Cylinder, "kovan", holder.Transform, Vector3.Zero, new Vector3(0.07f, 0.12f, 0.07f), s_brass);
        // Passive is not among the layers named in BulletMask, which keeps casings out of the list
        // of things tracers collide with.
        shell.Layer = GameLayers.Passive;
        shell.AddComponent<CapsuleCollider>().Radius = 0.04f;
        var body = shell.AddComponent<Rigidbody>();
        body.Mass = 0.2f;
        // Holds the shell in its holder against gravity and knocks; it cannot move until these
        // constraints are lifted.
        body.Constraints = RigidbodyConstraints.FreezeAll;
        var aim = new GameObject("kovanForcePos");
        aim.Transform.SetParent(gun, false);
        // A point to throw towards. Measured from the holder it lies at (1.7, 1.05, -0.7), so the
        // casing's path leads sideways, up and slightly back.
        aim.Transform.LocalPosition = new Vector3(2f, 1.2f, -0.5f);
        var k = gun.GameObject.AddComponent<ReleaseKovanKontrol>();
        k.kovanTrans = shell.Transform;
        k.kovanParentTrans = holder.Transform;
        k.forcePos = aim.Transform;
    }

    private static ParticleSystem tracer(Transform tip, FireGunControl gun)
    {
        var go = new GameObject("bulletTrace");
        go.Transform.SetParent(tip, false);
        var ps = go.AddComponent<ParticleSystem>();
        ParticleLooks.onDemand(ps);
        ps.StartSpeed = BulletSpeed;
        ps.StartSize = 0.25f;
        ps.StartColor = new Color(1f, 0.85f, 0.4f);
        ps.ShapeAngle = 0.6f;
        ps.MaxParticles = 200;
        ps.Collision = true;
        ps.CollidesWith = BulletMask;
        // A bullet loses its whole lifetime on its first collision, so it ends there and does not
        // bounce on to a second target.
        ps.LifetimeLoss = 1f;
        // Makes hits raise collision messages; BulletTraceControl is put on this same object so
        // that it can receive them.
        ps.SendCollisionMessages = true;
        ps.Play();

        var trace = go.AddComponent<BulletTraceControl>();
        trace.fireGunControl = gun;
        trace.ps = ps;
        // One holder for the impact effects and their sound, so moving it to a hit point brings
        // both along.
        var container = new GameObject("impacts");
        container.Transform.SetParent(go.Transform, false);
        trace.psContainer = container.Transform;
        trace.metalPs =
        [
            GunFx.burst(container.Transform, "sparks", new Color(1f, 0.9f, 0.5f), speed: 9f, lifetime: 0.3f, size: 0.08f, angle: 60f, gravity: 1f),
            GunFx.burst(container.Transform, "flash", new Color(1f, 0.7f, 0.3f), speed: 0.5f, lifetime: 0.08f, size: 0.5f, angle: 10f),
            GunFx.burst(container.Transform, "glow", new Color(1f, 0.5f, 0.2f), speed: 4f, lifetime: 0.2f, size: 0.12f, angle: 45f),
        ];
        // Same layout as the metal set, but dust and chips in place of sparks, for hits on ground
        // or stone.
        trace.stonePs =
        [
            GunFx.burst(container.Transform, "dust", new Color(0.55f, 0.5f, 0.42f), speed: 2f, lifetime: 0.8f, size: 0.5f, angle: 35f),
            GunFx.burst(container.Transform, "chips", new Color(0.4f, 0.36f, 0.3f), speed: 6f, lifetime: 0.5f, size: 0.07f, angle: 50f, gravity: 1f),
            GunFx.burst(container.Transform, "puff", new Color(0.7f, 0.65f, 0.55f), speed: 1f, lifetime: 0.5f, size: 0.3f, angle: 20f),
        ];
        var sound = container.AddComponent<AudioSource>();
        sound.PlayOnAwake = false;
        sound.SpatialBlend = 1f;
        sound.Volume = 0.3f;
        trace.audioSrc = sound;
        trace.DirtImpactClips = [s_dirt ??= AudioClip.Noise("dirtImpact", 0.12f, 0.4f, seed: 21, decay: 25f)];
        trace.MetalImpactClips = [s_metal ??= AudioClip.Tone("metalImpact", 1900f, 0.08f, 0.25f, Waveform.Square)];
        return ps;
    }

    private static GameObject part(PrimitiveType type, string name, Transform parent, Vector3 pos, Vector3 size, Material mat)
    {
        // Made without colliders, so the gun's own parts give its bullets nothing to strike; the
        // casing adds its own. Position and scale are set after parenting because they are
        // relative to the parent.
        var go = Primitives.Create(type, name, mat, collider: false);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        return go;
    }
}
