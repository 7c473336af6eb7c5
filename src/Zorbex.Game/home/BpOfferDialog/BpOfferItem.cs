using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Home.BpOfferDialog;

/// <summary>
/// What a blueprint offer is for: a design robot or gun by its design id, or a power-up or booster
/// by its card kind.
/// </summary>
public readonly record struct BpOfferItem(BpOfferItem.Kind kind, int id)
{
    public enum Kind
    {
        Robot,
        Gun,
        PowerUp,
        Booster,
    }

    public static BpOfferItem robot(int designId) => new(Kind.Robot, designId);

    public static BpOfferItem gun(int designId) => new(Kind.Gun, designId);

    public static BpOfferItem powerUp(PowerUpCardType type) => new(Kind.PowerUp, (int)type);

    public static BpOfferItem booster(EquipCardType type) => new(Kind.Booster, (int)type);

    /// <summary>The store card type of its pack: "robot_bp", "gun_bp", "powerup_bp" or "booster_bp".</summary>
    public string packType => kind switch
    {
        Kind.Robot => "robot_bp",
        Kind.Gun => "gun_bp",
        Kind.PowerUp => "powerup_bp",
        _ => "booster_bp",
    };
}
