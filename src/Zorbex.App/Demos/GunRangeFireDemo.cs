/*
 * Runs the inherited firing range with guns of kind "fire".
 */
namespace Zorbex.App.Demos;

public sealed class GunRangeFireDemo : GunRangeDemo
{
    public override string Name => "GunRangeFire";
    protected override string Kind => "fire";
}
