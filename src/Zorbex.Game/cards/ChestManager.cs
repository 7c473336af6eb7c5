using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Cards;

/// <summary>
/// The level arithmetic of power-up and booster cards. Collected blueprints only grow; a level is claimed
/// once they reach the running total of the level table's steps up to it.
/// </summary>
public static class ChestManager
{
    /// <summary>The player's card counters; the saved record's by default.</summary>
    public static Func<UsrChestTable?> chestTable = () => UsrDbManager.instance?.usrTable?.usrChestTable;

    private static int read(string name) => CardCounter.read(name);

    private static void write(string name, int value) => CardCounter.write(name, value);

    /// <summary>A new counter record with the player's power-up and booster orders drawn.</summary>
    public static UsrChestTable initOnce()
    {
        var table = new UsrChestTable();
        PowerUpCardsManager.initOnce(table);
        EquipCardsManager.initOnce(table);
        return table;
    }

    private static bool known(PowerUpCardType type) => Enum.IsDefined(type);

    private static bool known(EquipCardType type) => Enum.IsDefined(type);

    public static int getAvailablePowerUpLevel(PowerUpCardType type) => known(type) ? read("PUCL_" + type) : 0;

    public static int getCollectePowerUpFootPrints(PowerUpCardType type) => known(type) ? read("PUFP_" + type) : 0;

    public static int getAvailableEquipLevel(EquipCardType type) => known(type) ? read("ECL_" + type) : 0;

    public static int getCollectedEquipFootPrints(EquipCardType type) => known(type) ? read("EFP_" + type) : 0;

    public static UpgradeTuple getUpgradeTuple(PowerUpCardType type) =>
        tuple(getCollectePowerUpFootPrints(type), getAvailablePowerUpLevel(type), ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL);

    public static UpgradeTuple getUpgradeTuple(EquipCardType type) =>
        tuple(getCollectedEquipFootPrints(type), getAvailableEquipLevel(type), ChestFootprintLevels.EQUIP_FOOTPRINT_LEVEL);

    public static bool isUpdateBottonEnabled(PowerUpCardType type) =>
        known(type) && canClaim(getCollectePowerUpFootPrints(type), getAvailablePowerUpLevel(type), ChestFootprintLevels.POWERUP_FOOTPRINT_LEVEL);

    public static bool isUpdateBottonEnabled(EquipCardType type) =>
        known(type) && canClaim(getCollectedEquipFootPrints(type), getAvailableEquipLevel(type), ChestFootprintLevels.EQUIP_FOOTPRINT_LEVEL);

    /// <summary>Claims the next level when the blueprints reach it; the caller saves.</summary>
    public static void claimUpgrade(PowerUpCardType type)
    {
        if (isUpdateBottonEnabled(type)) write("PUCL_" + type, getAvailablePowerUpLevel(type) + 1);
    }

    public static void claimUpgrade(EquipCardType type)
    {
        if (isUpdateBottonEnabled(type)) write("ECL_" + type, getAvailableEquipLevel(type) + 1);
    }

    /// <summary>Blueprints needed in all to stand at <paramref name="level"/>: the steps below it, summed.</summary>
    public static int totalFor(int level, int[] table)
    {
        var s = 0;
        for (var i = 0; i < Math.Min(level, table.Length); i++) s += table[i];
        return s;
    }

    private static bool canClaim(int collected, int level, int[] table) => totalFor(Math.Min(level, table.Length - 1) + 1, table) <= collected;

    private static UpgradeTuple tuple(int collected, int level, int[] table)
    {
        // The claim screens stop at level 11, so the next step always exists; a level past the table has none to go.
        var required = level >= 0 && level < table.Length ? table[level] : 0;
        return new UpgradeTuple(collected - totalFor(level, table), required, level);
    }
}
