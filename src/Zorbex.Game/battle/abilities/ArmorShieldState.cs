using Zorbex.Engine.Animation;

namespace Zorbex.Game.Battle.Abilities;

/// <summary>The head animator's "ShieldActive" and "ShieldDisable" states: they raise and lower the armor part's shield.</summary>
public sealed class ArmorShieldState : StateMachineBehaviour
{
    public bool raise;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        foreach (var armor in animator.GetComponentsInChildren<RobotArmorControl>(true)) armor.setShieldShown(raise);
    }
}
