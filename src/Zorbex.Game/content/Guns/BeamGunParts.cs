using System.Numerics;
using Zorbex.Engine;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Particles;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Guns;

/// <summary>
/// The pieces the beam guns (laser, lightning) are built from. The barrel lies along the model's up
/// axis, which the gun base turns toward the target; the muzzle's forward axis runs along it.
/// </summary>
internal static class BeamGunParts
{
    /// <summary>How much bigger a gun of each size class is drawn.</summary>
    public static float sizeOf(GunTable.GunType type) => type switch
    {
        GunTable.GunType.LIGHT => 1f,
        GunTable.GunType.MEDIUM => 1.2f,
        _ => 1.4f,
    };

    public static GameObject mesh(PrimitiveType type, string name, Transform parent, Vector3 pos, Vector3 size, Material mat)
    {
        var go = Primitives.Create(type, name, mat, collider: false);
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = pos;
        go.Transform.LocalScale = size;
        return go;
    }

    /// <summary>The muzzle at height <paramref name="y"/>, its forward axis along the barrel (the model's up).</summary>
    public static Transform muzzle(Transform parent, float y)
    {
        var go = new GameObject("firePos");
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = new Vector3(0f, y, 0f);
        go.Transform.LocalRotation = Mathx.Euler(-90f, 0f, 0f);
        return go.Transform;
    }

    /// <summary>A hidden world-space line of <paramref name="points"/> points; its widths are scaled by <paramref name="widthScale"/>.</summary>
    public static LineRenderer line(string name, Transform parent, Color color, float widthScale, int points = 2)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var l = go.AddComponent<LineRenderer>();
        l.SharedMaterial = new Material("Unlit") { Name = name, Color = Color.White };
        l.StartColor = color;
        l.EndColor = color;
        l.WidthMultiplier = widthScale;
        l.PositionCount = points;
        l.UseWorldSpace = true;
        l.CastShadows = false;
        l.Enabled = false;
        return l;
    }

    /// <summary>The glow at the muzzle; the gun switches its emission with the beam.</summary>
    public static ParticleSystem muzzleGlow(Transform muzzle, Color color, float size)
    {
        var ps = muzzle.GameObject.AddComponent<ParticleSystem>();
        ps.StartColor = color;
        ps.EndColor = color with { A = 0f };
        ps.StartSpeed = 0.6f;
        ps.StartLifetime = 0.12f;
        ps.StartSize = size;
        ps.EndSizeFactor = 0.3f;
        ps.ShapeAngle = 20f;
        ps.RateOverTime = 45f;
        ps.MaxParticles = 64;
        ps.EmissionEnabled = false;
        return ps;
    }

    /// <summary>Sparks flying off the point the beam strikes, left in the world as they fly.</summary>
    public static GameObject hitSparks(string name, Transform parent, Color color)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.SimulationSpace = ParticleSimulationSpace.World;
        ps.StartColor = color;
        ps.EndColor = color with { A = 0f };
        ps.StartSpeed = 5f;
        ps.StartLifetime = 0.3f;
        ps.StartSize = 0.22f;
        ps.EndSizeFactor = 0.2f;
        ps.ShapeAngle = 180f;
        ps.GravityModifier = 1f;
        ps.RateOverTime = 60f;
        ps.MaxParticles = 128;
        go.SetActive(false);
        return go;
    }

    /// <summary>A sound source placed in the world that plays nothing until the gun asks.</summary>
    public static AudioSource source(GameObject on, AudioClip? clip, bool loop)
    {
        var a = on.AddComponent<AudioSource>();
        a.PlayOnAwake = false;
        a.Clip = clip;
        a.Loop = loop;
        a.SpatialBlend = 1f;
        a.MinDistance = 8f;
        a.MaxDistance = 220f;
        a.Volume = 0.7f;
        return a;
    }
}
