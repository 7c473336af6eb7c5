using System.Numerics;
using Zorbex.Engine;

namespace Zorbex.Game.Battle.Robot;

/// <summary>The pool of energy shots; the scene's shared one lives on the object tagged "scenecontrolobj".</summary>
public sealed class EnergyTraceTracker : TraceTracker<EnergyTraceControl>
{
    /// <summary>Launches a shot of <paramref name="gun"/> from the given pose.</summary>
    public GameObject? Spawn(Vector3 position, Quaternion rotation, Transform? target, EnergyGunControl gun)
    {
        var s = take(position, rotation);
        if (s is null) return null;
        s.energyGunControl = gun;
        s.target = target;
        s.curSpeed = gun.speed;
        s.maxSpeed = 2f * gun.speed;
        s.init();
        s.GameObject.SetActive(true);
        return s.GameObject;
    }

    protected override void onMade(EnergyTraceControl s) => s.manager = this;
}
