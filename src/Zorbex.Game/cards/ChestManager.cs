using Zorbex.Engine.Data;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Cards;

/// <summary>
/// Chests built from their kind's recipe and granted to the player, and the level arithmetic of
/// power-up and booster cards. Collected blueprints only grow; a level is claimed once they reach the
/// running total of the level table's steps up to it. Nothing here saves the record: the caller saves.
/// </summary>
public static class ChestManager
{
    public const string RecipesResource = "Design/ChestRecipes";

    /// <summary>The highest level a power-up or booster claims; the level tables have a step beyond it for every level up to here.</summary>
    public const int MaxClaimedLevel = 11;

    /// <summary>The player's card counters; the saved record's by default.</summary>
    public static Func<UsrChestTable?> chestTable = () => UsrDbManager.instance?.usrTable?.usrChestTable;

    /// <summary>The player's level, which sets how far up their order the power-up and booster draws reach.</summary>
    public static Func<int> playerLevel = () => UsrDbManager.instance?.usrTable?.level ?? 0;

    private static Dictionary<ChestType, ChestRecipe>? s_recipes;

    /// <summary>The recipes of the design file, by kind.</summary>
    public static IReadOnlyDictionary<ChestType, ChestRecipe> recipes() =>
        s_recipes ??= DesignAssets.rowTexts(RecipesResource).Select(JsonRecord.FromJson<ChestRecipe>).ToDictionary(r => (ChestType)r.type);

    /// <summary>
    /// A new chest of the kind, drawn from its recipe; none for a kind without one. The coin is drawn
    /// first in every call, then the gold, then the cards: power-ups, boosters, robots, guns.
    /// </summary>
    public static Chest? createChest(ChestType chestType)
    {
        var heads = ChestUtil.isYesOrNo();
        if (!recipes().TryGetValue(chestType, out var r)) return null;
        var gold = r.maxGold > r.minGold ? ChestUtil.rand(r.minGold, r.maxGold) : r.minGold;
        var powerUps = r.powerUps is { } p ? PowerUpCardsManager.offerPowerUpCards(p.count, (CardVariationTendency)p.tendency, fp(p), chestType) : null;
        var equips = r.equips is { } e ? EquipCardsManager.offerEquipCards(e.count, (CardVariationTendency)e.tendency, fp(e), chestType) : null;
        var robotCell = r.coinSplit && !heads ? r.robotsTails : r.robots;
        var gunCell = r.coinSplit && !heads ? r.gunsTails : r.guns;
        var robots = robotCell is { } rc ? RobotCardsManager.offerRobotCards(rc.count, fp(rc), chestType) : null;
        var guns = gunCell is { } gc ? GunCardsManager.offerGunCards(gc.count, fp(gc), chestType) : null;
        return new Chest(r.title, chestType, r.minGold, gold, powerUps, equips, robots, guns);
    }

    private static FPCounts[] fp(ChestRecipe.Cell cell) => cell.fp.Select(v => (FPCounts)v).ToArray();

    /// <summary>Grants a chest: its gold first, then the blueprints of every card. The caller saves.</summary>
    public static void consumeChest(Chest chest)
    {
        UsrDbManager.instance?.setEarnedGold(chest.gold, "chest");
        PowerUpCardsManager.consumeCards(chest.powerUpCards);
        EquipCardsManager.consumeCards(chest.equipCards);
        RobotCardsManager.consumeCards(chest.robotCards);
        GunCardsManager.consumeCards(chest.gunCards);
    }

    /// <summary>The blueprints of one drawn card: its range, times the chest kind's coefficient in single precision, floored, at least 1.</summary>
    public static int offerFootPrintCount(FPCounts value, ChestType chestType)
    {
        var a = value switch
        {
            FPCounts.BTW_1_2 => 1 + ChestUtil.mod(2),
            FPCounts.BTW_2_4 => 2 + ChestUtil.mod(3),
            FPCounts.BTW_4_5 => 4 + ChestUtil.mod(2),
            FPCounts.BTW_5_8 => 5 + ChestUtil.mod(4),
            FPCounts.BTW_7_11 => 7 + ChestUtil.mod(5),
            FPCounts.BTW_10_15 => 10 + ChestUtil.mod(6),
            FPCounts.BTW_14_20 => 14 + ChestUtil.mod(7),
            FPCounts.BTW_19_26 => 19 + ChestUtil.mod(8),
            FPCounts.BTW_25_33 => 25 + ChestUtil.mod(9),
            FPCounts.BTW_32_41 => 32 + ChestUtil.mod(10),
            FPCounts.BTW_40_50 => 40 + ChestUtil.mod(11),
            FPCounts.BTW_20 => 20,
            FPCounts.BTW_25 => 25,
            FPCounts.BTW_30 => 30,
            _ => 3 + ChestUtil.mod(4),
        };
        var coef = MetaDataManager.instance?.getBpCoefForChestType(chestType) ?? 1f;
        var count = BlueprintCards<ChestType>.target(coef, a);
        return Math.Max(count, 1);
    }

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

    // Its kinds run from 0 with no gap: a range, where asking the enum allocated now and then.
    private static bool known(PowerUpCardType type) => (uint)type < (uint)s_levelKeys.Length;

    private static bool known(EquipCardType type) => Enum.IsDefined(type);

    public static int getAvailablePowerUpLevel(PowerUpCardType type) => known(type) ? read(powerUpKey(s_levelKeys, "PUCL_", type)) : 0;

    public static int getCollectePowerUpFootPrints(PowerUpCardType type) => known(type) ? read(powerUpKey(s_footprintKeys, "PUFP_", type)) : 0;

    // The counters' names for each power-up kind, each made once: a battle reads a level at every power-up used.
    private static readonly string?[] s_levelKeys = new string?[Enum.GetValues<PowerUpCardType>().Length];
    private static readonly string?[] s_footprintKeys = new string?[s_levelKeys.Length];

    private static string powerUpKey(string?[] keys, string prefix, PowerUpCardType type) =>
        (uint)type < (uint)keys.Length ? keys[(int)type] ??= prefix + type : prefix + type;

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

    /// <summary>Claims the next level when the blueprints reach it, never past the top level; the caller saves.</summary>
    public static void claimUpgrade(PowerUpCardType type)
    {
        if (isUpdateBottonEnabled(type)) write(powerUpKey(s_levelKeys, "PUCL_", type), getAvailablePowerUpLevel(type) + 1);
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

    // The top level has nothing left to claim: the tuple reads the step above the level, which ends there.
    private static bool canClaim(int collected, int level, int[] table) =>
        level < MaxClaimedLevel && totalFor(Math.Min(level, table.Length - 1) + 1, table) <= collected;

    private static UpgradeTuple tuple(int collected, int level, int[] table)
    {
        // The claim screens stop at level 11, so the next step always exists; a level past the table has none to go.
        var required = level >= 0 && level < table.Length ? table[level] : 0;
        return new UpgradeTuple(collected - totalFor(level, table), required, level);
    }
}
