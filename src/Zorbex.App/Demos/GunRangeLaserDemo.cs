/*
 * Hands "laser" to GunRangeMatch.start through the inherited Build.
 */
namespace Zorbex.App.Demos;

public sealed class GunRangeLaserDemo : GunRangeDemo
{
    public override string Name => "GunRangeLaser";
    protected override string Kind => "laser";
}
