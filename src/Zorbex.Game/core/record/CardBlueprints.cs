using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Core.Record;

/// <summary>
/// Blueprints of robot and gun cards added to the record's chest table ("RFP_" and "GFP_" + the card),
/// as the card screens count them. Does not save.
/// </summary>
public static class CardBlueprints
{
    public static void addRobotBlueprints(RobotCardType type, int count, string source) => add("RFP_" + type, count, "ROBOT", type.ToString(), source);

    public static void addGunBlueprints(GunCardType type, int count, string source) => add("GFP_" + type, count, "GUN", type.ToString(), source);

    /// <summary>The blueprints held of a card (its chest-table field), 0 without one.</summary>
    public static int held(string field) =>
        UsrDbManager.instance?.usrTable.usrChestTable is { } chest && typeof(UsrChestTable).GetField(field)?.GetValue(chest) is int n ? n : 0;

    private static void add(string field, int count, string kind, string name, string source)
    {
        if (count <= 0 || UsrDbManager.instance is not { } db) return;
        var chest = db.usrTable.usrChestTable ??= new UsrChestTable();
        if (typeof(UsrChestTable).GetField(field) is not { } f || f.FieldType != typeof(int)) return;
        f.SetValue(chest, UsrDbManager.saturatingAdd((int)f.GetValue(chest)!, count));
        RecordHooks.logEvent("BpClaimed", new Dictionary<string, object> { ["source"] = source, ["type"] = kind, ["name"] = name, ["count"] = count });
    }
}
