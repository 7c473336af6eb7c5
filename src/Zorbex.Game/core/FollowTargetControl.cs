using System.Numerics;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Core;

/// <summary>Keeps its object at the target's position plus an offset turned with the target.</summary>
public sealed class FollowTargetControl : Behaviour
{
    public Transform? targetTrans;
    public Vector3 offset;
    public Transform? trans;

    protected override void Start() => trans = Transform;

    protected override void Update()
    {
        if (targetTrans is null || trans is null || targetTrans.IsDestroyed) return;
        trans.Position = targetTrans.Position + Vector3.Transform(offset, targetTrans.Rotation);
    }
}
