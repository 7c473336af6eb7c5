using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// A pool whose shots leave at their gun's speed and speed up to twice that; each kind of shot says
/// how it is tied to its gun.
/// </summary>
public abstract class GunTraceTracker<TShot, TGun> : TraceTracker<TShot>
    where TShot : PooledTraceControl
    where TGun : BaseGunControl
{
    /// <summary>Launches a shot of <paramref name="gun"/> from the given pose toward <paramref name="target"/>, if any.</summary>
    public GameObject? Spawn(Vector3 position, Quaternion rotation, Transform? target, TGun gun)
    {
        var s = take(position, rotation);
        if (s is null) return null;
        bindGun(s, gun);
        s.target = target;
        var speed = launchSpeed(gun);
        s.curSpeed = speed;
        s.maxSpeed = 2f * speed;
        s.init();
        s.GameObject.SetActive(true);
        return s.GameObject;
    }

    /// <summary>Ties a shot about to launch to the gun that fires it.</summary>
    protected abstract void bindGun(TShot s, TGun gun);

    /// <summary>The speed a shot of <paramref name="gun"/> leaves the muzzle at.</summary>
    protected abstract float launchSpeed(TGun gun);
}
