/*
 * Pairs a card type with its level for the boosters list in SpawnedRobotTable.
 */
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Match;

/// <summary>One equipped booster inside a spawn record.</summary>
[Serializable]
public sealed class SpawnedBooster
{
    public EquipCardType type;
    public int level;

    /// <summary>
    /// Leaves level at 0 and type at its default until assigned.
    /// </summary>
    public SpawnedBooster() { }

    public SpawnedBooster(EquipCardType type, int level)
    {
        this.type = type;
        this.level = level;
    }
}
