namespace Zorbex.Engine.Animation;

/// <summary>The bones the IK pass works on, mapped to transforms of a model with <see cref="Animator.SetBone"/>.</summary>
public enum HumanBone
{
    Hips,
    Spine,
    Head,
    LeftUpperLeg,
    LeftLowerLeg,
    LeftFoot,
    RightUpperLeg,
    RightLowerLeg,
    RightFoot,
    LeftUpperArm,
    LeftLowerArm,
    LeftHand,
    RightUpperArm,
    RightLowerArm,
    RightHand,
}
