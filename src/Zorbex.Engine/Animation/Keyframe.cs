/*
 * Immutable pair of a time and a value, equal when both match.
 */
namespace Zorbex.Engine.Animation;

public readonly record struct Keyframe(float Time, float Value);
