using Zorbex.Engine;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Content.Guns;

/// <summary>The model of a energy gun with its control and effects.</summary>
public static class EnergyGunModel
{
    public static GameObject build(GunTable g) => GunModels.plain(g);
}
