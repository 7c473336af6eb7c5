using Zorbex.Engine;
using Zorbex.Engine.Animation;

namespace Zorbex.Game.Battle.Robot;

/// <summary>Marks a reload state of a gun's animation and notes when it began.</summary>
public sealed class GunReloadState : StateMachineBehaviour
{
    public BaseGunControl? baseGunControl;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        baseGunControl ??= animator.GetComponent<BaseGunControl>();
        if (baseGunControl is null) return;
        baseGunControl.isInReloadState = true;
        baseGunControl.reloadStateTime = Time.GameTime;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (baseGunControl is not null) baseGunControl.isInReloadState = false;
    }
}
