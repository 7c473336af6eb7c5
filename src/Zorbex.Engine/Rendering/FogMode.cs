/*
 * Names the fog falloff choices, numbered from 1, so default(FogMode) matches none.
 */
namespace Zorbex.Engine.Rendering;

public enum FogMode
{
    Linear = 1,
    Exponential = 2,
    ExponentialSquared = 3,
}
