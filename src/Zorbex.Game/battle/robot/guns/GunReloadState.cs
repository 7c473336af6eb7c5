using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// Marks a reload state of a gun's animation and notes when it began. One instance serves every gun
/// built from the same model, so the gun is the animator's own, looked up at each call.
/// </summary>
public sealed class GunReloadState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<BaseGunControl>() is not { } gun) return;
        gun.isInReloadState = true;
        gun.reloadStateTime = Time.GameTime;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<BaseGunControl>() is { } gun) gun.isInReloadState = false;
    }
}
