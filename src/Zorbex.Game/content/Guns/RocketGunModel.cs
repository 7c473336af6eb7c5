using Zorbex.Engine;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Content.Guns;

/// <summary>The model of a rocket gun with its control and effects.</summary>
public static class RocketGunModel
{
    public static GameObject build(GunTable g) => GunModels.plain(g);
}
