/*
 * Pairs a chest type with a quantity under one id, as a saved entry of UsrTable.earnedChests.
 */
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Core.Record;

/// <summary>Chests held and not yet opened.</summary>
[Serializable]
public sealed class UsrEarnedChestTable
{
    public int id;
    public ChestType type;
    public int quantity;

    /// <summary>
    /// Leaves id and quantity at 0.
    /// </summary>
    public UsrEarnedChestTable() { }

    public UsrEarnedChestTable(int id, ChestType type, int quantity)
    {
        this.id = id;
        this.type = type;
        this.quantity = quantity;
    }
}
