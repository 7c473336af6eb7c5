using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Cards;

/// <summary>Blueprints of robots: targets, collected counts and the copies built from them.</summary>
public static class RobotCardsManager
{
    /// <summary>The order in which chests hand out robot blueprints.</summary>
    public static readonly RobotCardType[] sourceTypes =
    [
        RobotCardType.ROBOT_1, RobotCardType.ROBOT_2, RobotCardType.ROBOT_3, RobotCardType.ROBOT_15, RobotCardType.ROBOT_4,
        RobotCardType.ROBOT_5, RobotCardType.ROBOT_16, RobotCardType.ROBOT_6, RobotCardType.ROBOT_7, RobotCardType.ROBOT_8,
        RobotCardType.ROBOT_9, RobotCardType.ROBOT_10, RobotCardType.ROBOT_13, RobotCardType.ROBOT_11, RobotCardType.ROBOT_12,
        RobotCardType.ROBOT_14, RobotCardType.ROBOT_17, RobotCardType.ROBOT_18,
    ];

    private static readonly Dictionary<RobotCardType, int> s_bases = new()
    {
        [RobotCardType.ROBOT_1] = 100, [RobotCardType.ROBOT_2] = 250, [RobotCardType.ROBOT_3] = 300, [RobotCardType.ROBOT_4] = 400,
        [RobotCardType.ROBOT_5] = 500, [RobotCardType.ROBOT_6] = 500, [RobotCardType.ROBOT_7] = 550, [RobotCardType.ROBOT_8] = 600,
        [RobotCardType.ROBOT_9] = 800, [RobotCardType.ROBOT_10] = 1500, [RobotCardType.ROBOT_11] = 1800, [RobotCardType.ROBOT_12] = 2000,
        [RobotCardType.ROBOT_13] = 1700, [RobotCardType.ROBOT_14] = 4000, [RobotCardType.ROBOT_15] = 300, [RobotCardType.ROBOT_16] = 700,
        [RobotCardType.ROBOT_17] = 4000, [RobotCardType.ROBOT_18] = 4000,
    };

    private static readonly BlueprintCards<RobotCardType> s_cards =
        new("RFP_", "ROBOT", "robot", s_bases, () => MetaDataManager.instance?.robotMaxBpCountCoef ?? 1f, sourceTypes);

    /// <summary>Robot cards of distinct kinds: the first kinds still short of their target, then complete ones to fill up.</summary>
    public static List<RobotCard> offerRobotCards(int requestedCardCount, IReadOnlyList<FPCounts> fpList, ChestType chestType) =>
        s_cards.offer(requestedCardCount, fpList, chestType).Select(c => new RobotCard(c.kind, c.count)).ToList();

    public static List<RobotCard> offerRobotCards(int requestedCardCount, FPCounts fp, ChestType chestType) =>
        offerRobotCards(requestedCardCount, Enumerable.Repeat(fp, Math.Max(requestedCardCount, 0)).ToArray(), chestType);

    /// <summary>Grants each card from a chest; an absent list grants nothing.</summary>
    public static void consumeCards(List<RobotCard>? cards)
    {
        foreach (var c in cards ?? []) incrementConsumedFootPrintCount(c.robotCardType, c.footprintCount, "chest");
    }

    public static int getConsumedFootPrintCount(RobotCardType type) => s_cards.getConsumedFootPrintCount(type);

    public static int getMaxFootPrintCount(RobotCardType type) => s_cards.getMaxFootPrintCount(type);

    public static int getMaxBpPrintCountForBuy(RobotCardType type) => s_cards.getMaxBpPrintCountForBuy(type);

    public static int getBpClainCount(RobotCardType type) => s_cards.getBpClainCount(type);

    public static void incBpClainCount(RobotCardType type) => s_cards.incBpClainCount(type);

    /// <summary>Adds blueprints of a robot and reports them; the caller saves.</summary>
    public static void incrementConsumedFootPrintCount(RobotCardType type, int count, string source) => s_cards.incrementConsumedFootPrintCount(type, count, source);
}
