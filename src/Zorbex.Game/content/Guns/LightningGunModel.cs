using Zorbex.Engine;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Content.Guns;

/// <summary>The model of a lightning gun with its control and effects.</summary>
public static class LightningGunModel
{
    public static GameObject build(GunTable g) => GunModels.plain(g);
}
