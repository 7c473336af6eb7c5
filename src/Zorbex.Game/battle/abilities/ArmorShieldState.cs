using Zorbex.Engine.Animation;

namespace Zorbex.Game.Battle.Abilities;

/// <summary>The head animator's "ShieldActive" and "ShieldDisable" states: they raise and lower the armor part's shield.</summary>
public sealed class ArmorShieldState : StateMachineBehaviour
{
    public bool raise;

    public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex)
    {
        // Into a kept list: a robot coming back enters the state with its first frame, and would make an array each time.
        var armors = t_armors ??= new List<RobotArmorControl>(4);
        armors.Clear();
        animator.GameObject.GetComponentsInChildren(armors, true);
        foreach (var armor in armors) armor.setShieldShown(raise);
        armors.Clear();
    }

    [ThreadStatic] private static List<RobotArmorControl>? t_armors;
}
