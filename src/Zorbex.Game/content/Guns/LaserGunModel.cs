using Zorbex.Engine;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Content.Guns;

/// <summary>The model of a laser gun with its control and effects.</summary>
public static class LaserGunModel
{
    public static GameObject build(GunTable g) => GunModels.plain(g);
}
