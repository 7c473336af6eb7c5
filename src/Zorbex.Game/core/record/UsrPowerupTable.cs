/*
 * Pairs a power-up card type with its charge count, as a saved entry of UsrTable.powerups.
 */
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Core.Record;

/// <summary>Power-up charges held.</summary>
[Serializable]
public sealed class UsrPowerupTable
{
    public PowerUpCardType powerupType;
    public int count;

    /// <summary>
    /// Leaves count at 0, no charges.
    /// </summary>
    public UsrPowerupTable() { }

    public UsrPowerupTable(PowerUpCardType powerupType, int count)
    {
        this.powerupType = powerupType;
        this.count = count;
    }
}
