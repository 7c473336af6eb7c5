using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Cards;

/// <summary>
/// A chest built from its kind's recipe: the gold it grants and its four card lists in draw order. A
/// list may be absent (a bronze win chest holds either robots or guns); readers take absent as empty.
/// </summary>
public sealed class Chest(string tittle, ChestType chestType, int minGold, int gold,
    List<PowerUpCard>? powerUpCards, List<EquipCard>? equipCards, List<RobotCard>? robotCards, List<GunCard>? gunCards)
{
    public enum CardType
    {
        ALL = 0,
        ROBOT = 1,
        GUN = 2,
        POWERUP = 3,
        BOOSTER = 4,
    }

    public readonly string tittle = tittle;
    public readonly ChestType chestType = chestType;
    public readonly int minGold = minGold;
    public readonly int gold = gold;
    public readonly List<PowerUpCard>? powerUpCards = powerUpCards;
    public readonly List<EquipCard>? equipCards = equipCards;
    public readonly List<RobotCard>? robotCards = robotCards;
    public readonly List<GunCard>? gunCards = gunCards;

    public string getTittle() => tittle;

    public ChestType getChestType() => chestType;

    public int getMinGold() => minGold;

    public int getGold() => gold;

    public List<PowerUpCard>? getPowerUpCards() => powerUpCards;

    public List<EquipCard>? getEquipCards() => equipCards;

    public List<RobotCard>? getRobotCards() => robotCards;

    public List<GunCard>? getGunCards() => gunCards;

    /// <summary>The blueprints of one category, or of all four; an absent list adds nothing.</summary>
    public int GetBluePrintCount(CardType cardType)
    {
        var all = cardType == CardType.ALL;
        var sum = 0;
        if (all || cardType == CardType.POWERUP) sum += powerUpCards?.Sum(c => c.footprintCount) ?? 0;
        if (all || cardType == CardType.BOOSTER) sum += equipCards?.Sum(c => c.footprintCount) ?? 0;
        if (all || cardType == CardType.ROBOT) sum += robotCards?.Sum(c => c.footprintCount) ?? 0;
        if (all || cardType == CardType.GUN) sum += gunCards?.Sum(c => c.footprintCount) ?? 0;
        return sum;
    }
}
