using Zorbex.Engine.Data;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.Equipment;

/// <summary>
/// Which boosters go into battle: one preference per kind, "booster" + name + "Equiped" (1 on), which
/// the spawn of the player's robot reads. The stat arithmetic of a booster's level lives here too.
/// </summary>
public static class BoosterSwitches
{
    public static string key(EquipCardType type) => "booster" + type + "Equiped";

    public static bool isOn(EquipCardType type) => Prefs.GetInt(key(type), 0) == 1;

    public static void set(EquipCardType type, bool on) => Prefs.SetInt(key(type), on ? 1 : 0);

    /// <summary>+1, -1 or 0 by the sign of a stat.</summary>
    public static float sign(float v) => v > 0f ? 1f : v < 0f ? -1f : 0f;

    /// <summary>A stat at a level: each level past the first adds a point in the stat's own direction.</summary>
    public static float atLevel(float b, int level) => b + sign(b) * Math.Max(0, level - 1);

    /// <summary>The five stats of a design row, in the panel's order.</summary>
    public static float[] stats(EquipmentTable row) => [row.HitPoint, row.Speed, row.Fuel, row.Heating, row.Damage];

    /// <summary>Design rows by kind; the design data's by default.</summary>
    public static Func<EquipCardType, EquipmentTable?> rowLookup = t => MetaDataManager.instance?.GetEquipByType(t);

    /// <summary>The player's order of the eight kinds (their row of the candidate orders).</summary>
    public static EquipCardType[] order()
    {
        var configs = EquipCardsManager.equipCardConfigs;
        var index = UsrDbManager.instance?.usrTable.usrChestTable?.equipConfigIndex ?? 0;
        return configs[index >= 0 && index < configs.Length ? index : 0];
    }

    public static string name(EquipCardType type) => Enum.IsDefined(type) ? type.ToString() : "";
}
