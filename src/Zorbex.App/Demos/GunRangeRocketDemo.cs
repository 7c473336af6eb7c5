/*
 * Hands "rocket" to GunRangeMatch.start through the inherited Build.
 */
namespace Zorbex.App.Demos;

public sealed class GunRangeRocketDemo : GunRangeDemo
{
    public override string Name => "GunRangeRocket";
    protected override string Kind => "rocket";
}
