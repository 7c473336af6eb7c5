using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Cards;

/// <summary>A power-up card: its kind and the blueprints it carries.</summary>
public sealed class PowerUpCard
{
    public PowerUpCardType type;
    public int footprintCount;

    public PowerUpCard(PowerUpCardType type, int footprintCount)
    {
        this.type = type;
        this.footprintCount = footprintCount;
    }

    public string getName() => getName(type);

    /// <summary>The kind's display name, which is also its localization key; empty for a value outside the kinds.</summary>
    public static string getName(PowerUpCardType type) => type switch
    {
        PowerUpCardType.ARMOR => "ARMOR",
        PowerUpCardType.AREA_HEALTH => "AREA HEALTH",
        PowerUpCardType.HEALTH => "HEALTH",
        PowerUpCardType.AREA_SHIELD => "AREA SHIELD",
        PowerUpCardType.MOBILE_SHIELD => "MOBILE SHIELD",
        PowerUpCardType.TELEPORT => "TELEPORT",
        PowerUpCardType.ENHANCED_BULLET => "ENHANCED BULLET",
        PowerUpCardType.MISSILE_STORM => "MISSILE STORM",
        PowerUpCardType.DRONE_ASSIST => "DRONE ASSIST",
        _ => "",
    };
}
