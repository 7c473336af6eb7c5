/*
 * Runs the inherited firing range with guns of kind "lightning".
 */
namespace Zorbex.App.Demos;

public sealed class GunRangeLightningDemo : GunRangeDemo
{
    public override string Name => "GunRangeLightning";
    protected override string Kind => "lightning";
}
