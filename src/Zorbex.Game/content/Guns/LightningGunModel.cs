using System.Numerics;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Guns;

/// <summary>
/// The model of a lightning gun: a housing with a coiled barrel, the muzzle with its glow, four bolts
/// as jagged lines, sparks where they strike and the crackle.
/// </summary>
public static class LightningGunModel
{
    /// <summary>Points of each bolt: the muzzle, the kinks between, the end.</summary>
    public const int boltPoints = 7;

    private static readonly Color s_bolt = new(0.62f, 0.85f, 1f);
    private static AudioClip? s_crackle;

    /// <summary>One crackle: a short burst of noise.</summary>
    public static AudioClip crackle => s_crackle ??= AudioClip.Noise("lightningCrackle", 0.09f, 0.45f, seed: 7, decay: 9f);

    public static GameObject build(GunTable g)
    {
        var s = BeamGunParts.sizeOf(g.gunType);
        var root = new GameObject(g.ResName);
        var t = root.Transform;
        var housing = new Material { Name = "gunLightning", Color = new Color(0.3f, 0.33f, 0.4f) };
        var copper = new Material { Name = "gunLightningCoil", Color = new Color(0.78f, 0.5f, 0.25f) };
        var glow = new Material("Unlit") { Name = "gunLightningGlow", Color = s_bolt };
        BeamGunParts.mesh(PrimitiveType.Cube, "gunBody", t, new Vector3(0f, 0.2f * s, 0f), new Vector3(0.46f * s, 0.8f * s, 0.46f * s), housing);
        BeamGunParts.mesh(PrimitiveType.Cylinder, "gunBarrel", t, new Vector3(0f, 0.85f * s, 0f), new Vector3(0.14f * s, 0.35f * s, 0.14f * s), housing);
        for (var k = 0; k < 3; k++)
            BeamGunParts.mesh(PrimitiveType.Cylinder, "gunCoil" + (k + 1), t, new Vector3(0f, (0.62f + 0.2f * k) * s, 0f), new Vector3(0.26f * s, 0.03f * s, 0.26f * s), copper);
        BeamGunParts.mesh(PrimitiveType.Sphere, "gunTip", t, new Vector3(0f, 1.22f * s, 0f), new Vector3(0.18f * s, 0.18f * s, 0.18f * s), glow);

        var muzzle = BeamGunParts.muzzle(t, 1.3f * s);
        var gun = root.AddComponent<LightningGunControl>();
        gun.gunTable = g;
        gun.mounthOffset = new Vector2(0.2f, 0.2f);
        // The design row's shot interval is the tick the hangar's damage per minute counts with.
        gun.fireRate = g.fireRate > 0f ? g.fireRate : gun.fireRate;
        gun.firePos = muzzle;
        gun.firePs = BeamGunParts.muzzleGlow(muzzle, s_bolt, 0.4f * s);
        gun.lasers = new LineRenderer[4];
        // Bolt widths of 7 to 9 are drawn 0.14 to 0.18 m across.
        for (var k = 0; k < 4; k++) gun.lasers[k] = BeamGunParts.line("bolt" + k, t, s_bolt, 0.02f, boltPoints);
        gun.hitObj = BeamGunParts.hitSparks("lightningHit", t, new Color(0.75f, 0.9f, 1f));
        gun.fireClip = crackle;
        gun.audioSrc = BeamGunParts.source(muzzle.GameObject, null, loop: false);
        return root;
    }
}
