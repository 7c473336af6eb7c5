namespace Zorbex.Game.Cards;

/// <summary>What a card view of the chest screen shows.</summary>
public enum BluePrintType
{
    ROBOT = 0,
    GUN = 1,
    OTHERS = 2,
    GOLD = 3,
}
