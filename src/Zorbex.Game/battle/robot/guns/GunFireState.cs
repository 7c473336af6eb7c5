using Zorbex.Engine.Animation;

namespace Zorbex.Game.Battle.Robot.Guns;

/// <summary>
/// Marks a fire state of a gun's animation. One instance serves every gun built from the same model,
/// so the gun is the animator's own, looked up at each call.
/// </summary>
public sealed class GunFireState : StateMachineBehaviour
{
    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<BaseGunControl>() is { } gun) gun.isInFireState = true;
    }

    public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        if (animator.GetComponent<BaseGunControl>() is { } gun) gun.isInFireState = false;
    }
}
