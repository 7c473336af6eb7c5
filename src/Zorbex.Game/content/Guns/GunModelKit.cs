using System.Numerics;
using System.Text.Json;
using Zorbex.Engine.Animation;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Guns;

/// <summary>Pieces the energy and rocket gun models are made of: their model rows, parts, effects, sounds and animation.</summary>
internal static class GunModelKit
{
    private static Dictionary<string, string>? s_rows;

    /// <summary>The gun's model row (its shape and tuning), or an empty one.</summary>
    public static JsonElement row(string resName)
    {
        s_rows ??= DesignAssets.rowTexts("Design/GunModels").ToDictionary(
            t => JsonDocument.Parse(t).RootElement.GetProperty("ResName").GetString() ?? "", t => t, StringComparer.Ordinal);
        return JsonDocument.Parse(s_rows.TryGetValue(resName, out var t) ? t : "{}").RootElement.Clone();
    }

    public static int intOf(JsonElement r, string name, int fallback) => r.TryGetProperty(name, out var v) && v.TryGetInt32(out var i) ? i : fallback;

    public static float floatOf(JsonElement r, string name, float fallback) => r.TryGetProperty(name, out var v) && v.TryGetSingle(out var f) ? f : fallback;

    public static bool boolOf(JsonElement r, string name, bool fallback) =>
        r.TryGetProperty(name, out var v) && v.ValueKind is JsonValueKind.True or JsonValueKind.False ? v.GetBoolean() : fallback;

    public static string textOf(JsonElement r, string name, string fallback) => r.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? fallback : fallback;

    /// <summary>Seconds of one fire cycle of the design row.</summary>
    public static float cycleOf(GunTable g) => g.fireRatePerMin > 0f ? 60f / g.fireRatePerMin : g.fireRate > 0f ? g.fireRate : 0.6f;

    public static GameObject part(PrimitiveType type, string name, Transform parent, Vector3 pos, Vector3 size, Material mat, Quaternion? rot = null)
    {
        var go = Primitives.Create(type, name, mat, collider: false);
        go.Layer = parent.GameObject.Layer;
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        if (rot is { } q) go.Transform.LocalRotation = q;
        return go;
    }

    public static Transform empty(string name, Transform parent, Vector3 pos, Quaternion? rot = null)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        if (rot is { } q) go.Transform.LocalRotation = q;
        return go.Transform;
    }

    /// <summary>
    /// What a humanoid holding the gun uses: a grip on the side that faces down while the barrel is
    /// turned on a target (shown only then), and where each hand takes hold.
    /// </summary>
    public static void grips(BaseGunControl gun, Transform t, Material mat)
    {
        gun.gunExraMeshesObj = part(PrimitiveType.Cube, "gunGrip", t, new Vector3(0f, 0.05f, 0.32f), new Vector3(0.12f, 0.3f, 0.2f), mat);
        gun.rightHandPos = empty("rightHandPos", t, new Vector3(0f, 0.05f, 0.38f));
        gun.leftHandPos = empty("leftHandPos", t, new Vector3(0f, 0.75f, 0.25f));
    }

    /// <summary>A burst effect: it only emits when told, in world space.</summary>
    public static ParticleSystem burst(string name, Transform parent, Vector3 pos, Color start, Color end, float speed, float life, float size, float angle = 180f)
    {
        var ps = ParticleLooks.onDemand(empty(name, parent, pos).GameObject.AddComponent<ParticleSystem>());
        ps.StartColor = start;
        ps.EndColor = end;
        ps.StartSpeed = speed;
        ps.StartLifetime = life;
        ps.StartSize = size;
        ps.EndSizeFactor = 0.3f;
        ps.ShapeAngle = angle;
        return ps;
    }

    /// <summary>A trail that streams while its object is active.</summary>
    public static ParticleSystem trail(string name, Transform parent, Color start, Color end, float rate, float life, float size)
    {
        var ps = empty(name, parent, Vector3.Zero).GameObject.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartColor = start;
        ps.EndColor = end;
        ps.StartSpeed = 0.3f;
        ps.StartLifetime = life;
        ps.StartSize = size;
        ps.EndSizeFactor = 0.2f;
        ps.RateOverTime = rate;
        ps.ShapeAngle = 180f;
        return ps;
    }

    /// <summary>A sound placed in the world that plays only when told.</summary>
    public static AudioSource source(GameObject on, AudioClip? clip = null, float volume = 0.8f)
    {
        var a = on.AddComponent<AudioSource>();
        a.PlayOnAwake = false;
        a.Clip = clip;
        a.Volume = volume;
        a.SpatialBlend = 1f;
        a.MinDistance = 5f;
        a.MaxDistance = 250f;
        return a;
    }

    public static Material unlit(string name, Color c) => new("Unlit") { Name = name, Color = c };

    public static Material lit(string name, Color c) => new() { Name = name, Color = c };

    // Generated once; clips are plain sample data shared by every gun.
    public static readonly AudioClip EnergyBirthClip = AudioClip.Tone("energyBirth", 520f, 0.18f, 0.35f, Waveform.Square);
    public static readonly AudioClip EnergyExplosionClip = AudioClip.Noise("energyExplosion", 0.55f, 0.6f, seed: 11, decay: 5f);
    public static readonly AudioClip SparkClip = AudioClip.Noise("energySpark", 0.16f, 0.45f, seed: 12, decay: 14f);
    public static readonly AudioClip MissileBirthClip = AudioClip.Noise("missileBirth", 0.45f, 0.5f, seed: 13, decay: 3f);
    public static readonly AudioClip RocketExplosionClip = AudioClip.Noise("rocketExplosion", 0.9f, 0.75f, seed: 14, decay: 3.5f);

    /// <summary>
    /// The gun's animation: rest, a fire state whose events fire the shots, a cool-down to the next
    /// cycle and, for magazine guns, a reload that plays when the magazine is empty.
    /// </summary>
    public static AnimatorController controller(GunTable g, int shotsPerCycle, bool coolDownIsReload, float reloadSeconds)
    {
        var c = new AnimatorController(g.ResName);
        c.AddParameter("isFire", AnimatorParameterType.Bool);
        var layer = c.AddLayer("Base");
        layer.AddState("Idle");
        layer.DefaultState = "Idle";
        var cycle = cycleOf(g);
        var spacing = 0.08f;
        var fireLen = MathF.Max(0.1f, spacing * shotsPerCycle);
        var fireClip = new AnimationClip("fire", fireLen);
        for (var k = 0; k < shotsPerCycle; k++) fireClip.AddEvent(k * spacing, "OnFire", k);
        var fire = layer.AddState("Fire", fireClip);
        fire.Behaviours.Add(new GunFireState());
        var cool = layer.AddState("Cool", new AnimationClip("cool", MathF.Max(0.05f, cycle - fireLen)));
        if (coolDownIsReload) cool.Behaviours.Add(new GunReloadState());
        fire.AddTransition("Cool").HasExitTime = true;
        cool.AddTransition("Idle").HasExitTime = true;
        if (reloadSeconds > 0f)
        {
            c.AddParameter("rocketCount", AnimatorParameterType.Int, 1f);
            var reloadClip = new AnimationClip("reload", MathF.Max(0.1f, reloadSeconds));
            reloadClip.AddEvent(0f, "OnReloadStart");
            reloadClip.AddEvent(reloadClip.Length, "OnReloadEnd");
            var reload = layer.AddState("Reload", reloadClip);
            reload.Behaviours.Add(new GunReloadState());
            reload.AddTransition("Idle").HasExitTime = true;
            layer.States["Idle"].AddTransition("Reload").When("rocketCount", AnimatorConditionMode.Less, 0.5f);
            layer.States["Idle"].AddTransition("Fire").When("isFire", AnimatorConditionMode.If).When("rocketCount", AnimatorConditionMode.Greater, 0.5f);
        }
        else
        {
            layer.States["Idle"].AddTransition("Fire").When("isFire", AnimatorConditionMode.If);
        }
        return c;
    }

    /// <summary>The gun's animator; copies of the model share its controller, whose state behaviours look the gun up on each call.</summary>
    public static Animator animator(GameObject root, AnimatorController controller)
    {
        var anim = root.AddComponent<Animator>();
        anim.Controller = controller;
        return anim;
    }
}
