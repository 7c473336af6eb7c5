/*
 * Names three sizing choices; Unconstrained is zero, so an unset field holds it.
 */
namespace Zorbex.Engine.UI;

public enum FitMode
{
    Unconstrained,
    MinSize,
    PreferredSize,
}
