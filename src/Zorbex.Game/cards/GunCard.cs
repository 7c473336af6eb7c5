using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Cards;

/// <summary>A gun card: its kind and the blueprints it carries.</summary>
public sealed class GunCard(GunCardType gunCardType, int footprintCount)
{
    public GunCardType gunCardType = gunCardType;
    public int footprintCount = footprintCount;

    public GunCardType getGunCardType() => gunCardType;

    public int getFootprintCount() => footprintCount;
}
