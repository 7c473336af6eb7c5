/*
 * Hands "energy" to GunRangeMatch.start through the inherited Build.
 */
namespace Zorbex.App.Demos;

public sealed class GunRangeEnergyDemo : GunRangeDemo
{
    public override string Name => "GunRangeEnergy";
    protected override string Kind => "energy";
}
