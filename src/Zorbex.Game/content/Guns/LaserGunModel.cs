using System.Numerics;
using Zorbex.Engine.Audio;
using Zorbex.Engine.Core;
using Zorbex.Engine.Rendering;
using Zorbex.Game.Battle.Robot.Guns;
using Zorbex.Game.Core.Data;
using Color = Zorbex.Engine.Color;

namespace Zorbex.Game.Content.Guns;

/// <summary>
/// The model of a laser gun: a housing and barrel with a lens, a grip for humanoid hands, the muzzle
/// with its glow, the beam and three aiming beams as lines, sparks where the beam strikes and the
/// beam's humming sound.
/// </summary>
public static class LaserGunModel
{
    private static readonly Color s_beam = new(1f, 0.25f, 0.2f);
    private static readonly Color s_aim = new(1f, 0.35f, 0.3f, 0.6f);
    private static AudioClip? s_hum;

    /// <summary>The beam's loop: a low saw hum.</summary>
    public static AudioClip hum => s_hum ??= AudioClip.Tone("laserBeam", 110f, 1f, 0.22f, Waveform.Saw);

    public static GameObject build(GunTable g)
    {
        var s = BeamGunParts.sizeOf(g.gunType);
        var root = new GameObject(g.ResName);
        var t = root.Transform;
        var housing = new Material { Name = "gunLaser", Color = new Color(0.82f, 0.84f, 0.88f) };
        var dark = new Material { Name = "gunLaserDark", Color = new Color(0.2f, 0.21f, 0.24f) };
        var lens = new Material("Unlit") { Name = "gunLaserLens", Color = s_beam };
        BeamGunParts.mesh(PrimitiveType.Cube, "gunBody", t, new Vector3(0f, 0.2f * s, 0f), new Vector3(0.42f * s, 0.8f * s, 0.46f * s), housing);
        BeamGunParts.mesh(PrimitiveType.Cylinder, "gunBarrel", t, new Vector3(0f, 0.85f * s, 0f), new Vector3(0.17f * s, 0.35f * s, 0.17f * s), dark);
        BeamGunParts.mesh(PrimitiveType.Sphere, "gunLens", t, new Vector3(0f, 1.2f * s, 0f), new Vector3(0.2f * s, 0.2f * s, 0.2f * s), lens);

        // Shown only when a humanoid holds the gun: a grip on the side that faces down while the barrel
        // is turned on a target, and where each hand takes hold.
        var grip = BeamGunParts.mesh(PrimitiveType.Cube, "gunGrip", t, new Vector3(0f, 0.05f * s, 0.3f * s), new Vector3(0.12f * s, 0.3f * s, 0.2f * s), dark);
        var rightHand = new GameObject("rightHandPos").Transform;
        rightHand.SetParent(t, false);
        rightHand.LocalPosition = new Vector3(0f, 0.05f * s, 0.35f * s);
        var leftHand = new GameObject("leftHandPos").Transform;
        leftHand.SetParent(t, false);
        leftHand.LocalPosition = new Vector3(0f, 0.7f * s, 0.2f * s);

        var muzzle = BeamGunParts.muzzle(t, 1.3f * s);
        var gun = root.AddComponent<LaserGunControl>();
        gun.gunExraMeshesObj = grip;
        gun.rightHandPos = rightHand;
        gun.leftHandPos = leftHand;
        gun.gunTable = g;
        gun.mounthOffset = new Vector2(0.2f, 0.2f);
        // The design row's shot interval is the tick the hangar's damage per minute counts with.
        gun.fireRate = g.fireRate > 0f ? g.fireRate : gun.fireRate;
        gun.firePos = muzzle;
        gun.firePs = BeamGunParts.muzzleGlow(muzzle, s_beam, 0.35f * s);
        gun.laser = BeamGunParts.line("laserBeam", t, s_beam, 0.15f);
        gun.aimLasers =
        [
            BeamGunParts.line("aimLaser0", t, s_aim, 0.1f),
            BeamGunParts.line("aimLaser1", t, s_aim, 0.1f),
            BeamGunParts.line("aimLaser2", t, s_aim, 0.1f),
        ];
        gun.hitObj = BeamGunParts.hitSparks("laserHit", t, new Color(1f, 0.6f, 0.35f));
        gun.audioSrc = BeamGunParts.source(muzzle.GameObject, hum, loop: true);
        return root;
    }
}
