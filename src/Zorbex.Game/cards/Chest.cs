namespace Zorbex.Game.Cards;

/// <summary>An opened chest. For now only its card kinds, which also tag the blueprints looted in battle.</summary>
public sealed class Chest
{
    public enum CardType
    {
        ALL = 0,
        ROBOT = 1,
        GUN = 2,
        POWERUP = 3,
        BOOSTER = 4,
    }
}
