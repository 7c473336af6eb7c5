using System.Globalization;
using Zorbex.Engine.Data;

namespace Zorbex.Game.Core.Data;

public sealed partial class MetaDataManager
{
    /// <summary>A stored text under this preference key stands in for the packed design text.</summary>
    public const string MetaListPrefKey = "metaList";

    public const string MetaListResource = "Meta/metaList";

    /// <summary>The design text: the preference override when it is not empty, else the packed resource.</summary>
    public string getLocalMetaContent()
    {
        var stored = Prefs.GetString(MetaListPrefKey, "");
        if (!string.IsNullOrEmpty(stored))
        {
            CsDebug.Log("[ZORBEX] MetaDataManager: design text taken from the stored \"metaList\" preference");
            return stored;
        }
        return Resources.LoadText(MetaListResource) ?? "";
    }

    /// <summary>
    /// Parses the design text into the design rows and fields. A malformed record is logged with its
    /// number and kind and changes nothing; the records after it are still read. True when every
    /// record was read.
    /// </summary>
    public bool UpdateContentOfMeta(string contentStr)
    {
        CsDebug.Log("[ZORBEX] Updating Meta Content");
        var ok = true;
        var records = (contentStr ?? "").Split('#');
        for (var index = 0; index < records.Length; index++)
        {
            var fields = records[index].Split(',');
            try
            {
                applyMetaRecord(fields);
            }
            catch (Exception e) when (e is FormatException or OverflowException or IndexOutOfRangeException or ArgumentException)
            {
                if (ok) LogEventHelper.logCloudEvent("MetaFileFormatException");
                ok = false;
                CsDebug.Log($"META PARSE EXCEPTION :record {index + 1} (\"{Shorten(records[index])}\"): {e.Message} {e.StackTrace}");
            }
        }
        return ok;
    }

    private void applyMetaRecord(string[] f)
    {
        switch (f[0])
        {
            case "V":
                metaVersion = Field(f, 1).Trim();
                LogEventHelper.setUserProperty("config_version", metaVersion);
                break;
            case "PO":
                playCountForOnline = Int(Field(f, 1).Trim(), "count");
                CsDebug.Log("[ZORBEX] PlayCount For Online:" + playCountForOnline);
                break;
            case "FO":
                forceOfflineMode = Int(Field(f, 1).Trim(), "flag") == 1;
                CsDebug.Log("[ZORBEX] Force To Offline:" + (forceOfflineMode ? "True" : "False"));
                break;
            case "G":
                applyGunRecord(f);
                break;
            case "R":
                applyRobotRecord(f);
                break;
            case "AH":
                applyHardness(f, aIHealthHardness);
                break;
            case "AD":
                applyHardness(f, aIDamageHardness);
                break;
            case "AR":
                applyAIGunSets(f);
                break;
            case "IA":
                iabGoldAmounts = f.Skip(1).Select(field =>
                {
                    var pieces = Pieces(field, ':');
                    return new ProductGoldTable(Piece(pieces, 0, "pack name"), Int(Piece(pieces, 1, "pack amount"), "pack amount"));
                }).ToArray();
                break;
            case "AW":
                applyAwards(f);
                break;
            case "LP":
                levelPointList = f.Skip(1).Select(field =>
                {
                    var pieces = Pieces(field, '|');
                    var type = Piece(pieces, 0, "step kind") == "G" ? LevelPointTable.LevelPointType.GOLD : LevelPointTable.LevelPointType.XP;
                    return new LevelPointTable(type, Int(Piece(pieces, 1, "step amount"), "step amount"));
                }).ToArray();
                break;
        }
    }

    private void applyGunRecord(string[] f)
    {
        if (!gunsDict.TryGetValue(Int(Field(f, 1).Trim(), "gun id"), out var gun)) return;
        // Everything is read before anything is written, so a bad field leaves the gun as it was.
        var type = SizeCode(Field(f, 2));
        var perShot = Math.Max(1, gun.fireCountInSameTime);
        var damage = Int(Field(f, 3).Trim(), "damage") / perShot;
        var range = Int(Field(f, 4).Trim(), "range");
        var heat = Dec(Field(f, 5).Trim(), "heat") / 1000f;
        var step = Int(Field(f, 6).Trim(), "step damage") / perShot;
        var slow = Int(Field(f, 7).Trim(), "target speed") / 100f;
        gun.gunType = type;
        gun.damage = damage;
        gun.maxDistance = range;
        gun.heatFactor = heat;
        gun.stepDamage = step;
        gun.targetSpeedFactor = slow;
    }

    private void applyRobotRecord(string[] f)
    {
        if (!robotsDict.TryGetValue(Int(Field(f, 1).Trim(), "robot id"), out var robot)) return;
        var type = (RobotTable.RobotType)SizeCode(Field(f, 2));
        var health = Int(Field(f, 3).Trim(), "health");
        var speed = Dec(Field(f, 4).Trim(), "speed") / 1000f * 0.7f;
        var heat = Int(Field(f, 5).Trim(), "heat");
        var fuel = Int(Field(f, 6).Trim(), "fuel");
        var repair = Int(Field(f, 7).Trim(), "repair");
        var abilities = Pieces(Field(f, 8).Trim(), ':').Select(p =>
        {
            var value = Int(p, "ability");
            if (!Enum.IsDefined(typeof(RobotTable.RobotAbilityType), value)) throw new FormatException($"ability {value} does not exist");
            return (RobotTable.RobotAbilityType)value;
        }).ToArray();
        var slots = Pieces(Field(f, 9).Trim(), ':').Select(SizeCode).ToArray();
        var stepHealth = Int(Field(f, 10).Trim(), "step health");
        var stepSpeed = Int(Field(f, 11).Trim(), "step speed");
        var stepHeat = Int(Field(f, 12).Trim(), "step heat");
        var stepFuel = Int(Field(f, 13).Trim(), "step fuel");
        var stepRepair = Dec(Field(f, 14).Trim(), "step repair") / 100f;
        var gunIds = Pieces(Field(f, 15).Trim(), ':').Select(p => Int(p, "default gun")).ToArray();
        robot.robotType = type;
        robot.health = health;
        robot.runSpeed = speed;
        robot.heatCapacity = heat;
        robot.fuelCapacity = fuel;
        robot.repairTime = repair;
        robot.abilities = abilities;
        robot.gunSlots = slots;
        robot.step_health = stepHealth;
        robot.step_speed = stepSpeed;
        robot.step_heat = stepHeat;
        robot.step_fuel = stepFuel;
        robot.step_repair = stepRepair;
        robot.defaultGunIds = gunIds;
        robot.defaultGuns = gunIds.Select(id => id >= 0 ? gunsDict.GetValueOrDefault(id) : null).ToArray();
    }

    private static void applyHardness(string[] f, float[] target)
    {
        var n = f.Length - 1;
        if (n > target.Length) throw new FormatException($"{n} values for a table of {target.Length}");
        var values = new float[n];
        for (var k = 1; k <= n; k++) values[k - 1] = Dec(f[k].Trim(), "hardness") / 100f;
        Array.Copy(values, target, n);
    }

    private void applyAIGunSets(string[] f)
    {
        var robotId = Int(Field(f, 1).Trim(), "robot id");
        var sets = Pieces(Field(f, 2).Trim(), '|');
        // The bot spawner picks a row at random, so a robot must have at least one set.
        if (sets.Length == 0) throw new FormatException($"robot {robotId} has no gun set");
        int[][]? rows = null;
        for (var s = 0; s < sets.Length; s++)
        {
            var ids = Pieces(sets[s], ':').Select(p => Int(p.Trim(), "gun id")).ToArray();
            rows ??= Enumerable.Range(0, sets.Length).Select(_ => new int[ids.Length]).ToArray();
            if (ids.Length > rows[s].Length) throw new FormatException($"gun set {s + 1} of robot {robotId} holds more guns than the first set");
            ids.CopyTo(rows[s], 0);
        }
        if (DefaultGunsForAI.ContainsKey(robotId)) throw new FormatException($"robot {robotId} already has bot gun sets");
        DefaultGunsForAI.Add(robotId, rows!);
    }

    private void applyAwards(string[] f)
    {
        var triples = new float[7, 3];
        for (var k = 1; k <= 7; k++)
        {
            var pieces = Pieces(Field(f, k), ':');
            for (var c = 0; c < 3; c++) triples[k - 1, c] = Int(Piece(pieces, c, "award"), "award") / 100f;
        }
        var tables = new[] { goldAwardTable, silverAwardTable, xpAwardTable };
        for (var c = 0; c < 3; c++)
        {
            var t = tables[c];
            t.damage = triples[0, c];
            t.kill = triples[1, c];
            t.attack = triples[2, c];
            t.victory = triples[3, c];
            t.complete = triples[4, c];
            t.top1Damage = triples[5, c];
            t.top1Kill = triples[6, c];
        }
    }

    // ---- Field helpers -------------------------------------------------------------------------

    private static string Field(string[] f, int k) =>
        k < f.Length ? f[k] : throw new FormatException($"record \"{f[0]}\" has no field {k}");

    private static string Piece(string[] pieces, int k, string what) =>
        k < pieces.Length ? pieces[k] : throw new FormatException($"missing {what}");

    private static string[] Pieces(string field, char separator) => field.Split(separator, StringSplitOptions.RemoveEmptyEntries);

    internal static int Int(string text, string what) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : throw new FormatException($"{what} \"{text}\" is not a whole number");

    internal static float Dec(string text, string what) =>
        float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v)
            ? v
            : throw new FormatException($"{what} \"{text}\" is not a number");

    private static GunTable.GunType SizeCode(string text) => text.Trim() switch
    {
        "L" => GunTable.GunType.LIGHT,
        "M" => GunTable.GunType.MEDIUM,
        _ => GunTable.GunType.HEAVY,
    };

    private static string Shorten(string record) => record.Length <= 60 ? record : record[..60] + "…";
}
