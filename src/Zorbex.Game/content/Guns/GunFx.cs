using Zorbex.Engine.Core;
using Zorbex.Engine;
using Zorbex.Engine.Particles;

namespace Zorbex.Game.Content.Guns;

/// <summary>The small particle effects the gun models share: flashes, sparks, dust, casings.</summary>
public static class GunFx
{
    /// <summary>The most particles a burst keeps alive.</summary>
    public const int BurstMax = 64;

    /// <summary>
    /// A world-space burst that emits only when asked, facing along its object's +z. It holds at most
    /// <see cref="BurstMax"/> particles, the room such a system is made with: under a long stream of impacts
    /// more would grow its buffer in the middle of a battle, and a few chips less do not show.
    /// </summary>
    public static ParticleSystem burst(Transform parent, string name, Color color, float speed, float lifetime, float size,
        float angle, float gravity = 0f, int max = BurstMax)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        var ps = ParticleLooks.onDemand(go.AddComponent<ParticleSystem>());
        ps.StartColor = color;
        ps.EndColor = color with { A = 0f };
        ps.StartSpeed = speed;
        ps.StartLifetime = lifetime;
        ps.StartSize = size;
        ps.ShapeAngle = angle;
        ps.GravityModifier = gravity;
        ps.MaxParticles = max;
        ps.Play();
        return ps;
    }
}
