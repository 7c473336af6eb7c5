using System.Numerics;
using Zorbex.Engine;

namespace Zorbex.Game.Battle.Robot;

/// <summary>The pool of guided rockets; the scene's shared one lives on the object tagged "scenecontrolobj".</summary>
public sealed class RocketTraceTracker : TraceTracker<RocketTraceControl>
{
    /// <summary>Launches a rocket of <paramref name="gun"/> from the given pose toward <paramref name="target"/>.</summary>
    public GameObject? Spawn(Vector3 position, Quaternion rotation, Transform? target, RocketGunControl gun)
    {
        var s = take(position, rotation);
        if (s is null) return null;
        s.rocketGunControl = gun;
        s.target = target;
        s.curSpeed = gun.speed;
        s.maxSpeed = 2f * gun.speed;
        s.init();
        s.GameObject.SetActive(true);
        return s.GameObject;
    }

    protected override void onMade(RocketTraceControl s) => s.manager = this;
}
