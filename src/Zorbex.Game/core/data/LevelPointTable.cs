namespace Zorbex.Game.Core.Data;

/// <summary>One level step: the gold or experience needed to go up one level from that level.</summary>
public sealed class LevelPointTable(LevelPointTable.LevelPointType type, int value)
{
    public enum LevelPointType
    {
        GOLD = 0,
        XP = 1,
    }

    public LevelPointType type = type;
    public int value = value;
}
