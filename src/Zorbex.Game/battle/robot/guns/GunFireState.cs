using Zorbex.Engine.Animation;

namespace Zorbex.Game.Battle.Robot;

/// <summary>Marks a fire state of a gun's animation.</summary>
public sealed class GunFireState : StateMachineBehaviour
{
    public BaseGunControl? baseGunControl;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        baseGunControl ??= animator.GetComponent<BaseGunControl>();
        if (baseGunControl is not null) baseGunControl.isInFireState = true;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (baseGunControl is not null) baseGunControl.isInFireState = false;
    }
}
