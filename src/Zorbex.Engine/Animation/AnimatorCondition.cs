/*
 * Immutable value that AnimatorTransition.When builds from a parameter name, mode and threshold.
 */
namespace Zorbex.Engine.Animation;

public readonly record struct AnimatorCondition(string Parameter, AnimatorConditionMode Mode, float Threshold = 0f);
