/*
 * Lists four limb ends, feet before hands, numbered 0 to 3.
 */
namespace Zorbex.Engine.Animation;

public enum AvatarIKGoal
{
    LeftFoot,
    RightFoot,
    LeftHand,
    RightHand,
}
