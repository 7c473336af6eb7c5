/*
 * Turns key and value strings into changes of the player's record or preferences. applyAll hands
 * each pair to apply, which finds the row with rowOf, checks the value and makes the change, with
 * helpers for robots, blueprints and profile counts. The Outcome that comes back decides whether
 * applyAll saves the record and whether the pair counts as skipped. Rows check their value before
 * they change anything, so a value that fails its check leaves the record as it was.
 */
using System.Globalization;
using Zorbex.Engine.Data;
using Zorbex.Game.Cards;
using Zorbex.Game.Chests;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Robots;
using Zorbex.Game.Store;

namespace Zorbex.Game.Social;

/// <summary>
/// Applies granted pairs by the beginning of their keys (gold1 and gold2 are both gold). A key is
/// handled by the first row it begins with; a key of no row, or a value that does not read, is skipped
/// and the rest still applies, so a queue is always emptied and never applied twice.
/// </summary>
public static class GrantDispatcher
{
    /// <summary>The rows in the order they are tried.</summary>
    public static readonly string[] Prefixes = ["gold", "silver", "chest", "premium", "bundle", "robot", "gun", "league", "level", "restore", "bp", "profile", "skin"];

    public const string Source = "notif";
    public const string RestorePref = "showRestoreButton";

    /// <summary>What one pair did.</summary>
    public enum Outcome
    {
        /// <summary>The record changed.</summary>
        Record,
        /// <summary>Only preferences changed.</summary>
        Prefs,
        /// <summary>Nothing changed: no row, a bad value or nothing to give.</summary>
        Skipped,
    }

    /// <summary>The row a key belongs to, or null.</summary>
    public static string? rowOf(string key)
    {
        // The match is case-sensitive: "gold2" gives "gold", "Gold2" gives null. No prefix here
        // begins another one; a new one that does must stand after the longer one. A new row also
        // needs a case in apply, or its keys end in the default and are skipped.
        foreach (var p in Prefixes)
        {
            if (key.StartsWith(p, StringComparison.Ordinal)) return p;
        }
        return null;
    }

    /// <summary>Applies every pair in order and saves the record once when any changed it. Returns the pairs skipped.</summary>
    public static int applyAll(UsrDbManager db, IEnumerable<KeyValuePair<string, string>> pairs, MainMenuManager? home = null)
    {
        var changed = false;
        var skipped = 0;
        foreach (var (key, value) in pairs)
        {
            var outcome = Outcome.Skipped;
            try
            {
                // A null value becomes empty text, which every row refuses.
                outcome = apply(db, key, value?.Trim() ?? "", home);
            }
            catch (Exception e) when (e is FormatException or OverflowException or ArgumentException)
            {
                // These errors count as a skipped pair, so the loop goes on to the next one.
                outcome = Outcome.Skipped;
            }
            if (outcome == Outcome.Skipped)
            {
                skipped++;
                CsDebug.LogWarning("[ZORBEX] GrantDispatcher-> skipped " + key);
            }
            // One Record outcome is enough to keep this true. For gold1=50, foo=1 and restore=1
            // the record is saved once and 1 is returned.
            changed |= outcome == Outcome.Record;
        }
        if (changed) db.Save();
        return skipped;
    }

    /// <summary>
    /// Makes the change without calling db.Save itself; applyAll does that after the last pair, and
    /// a direct caller has to see to it.
    /// </summary>
    public static Outcome apply(UsrDbManager db, string key, string value, MainMenuManager? home = null)
    {
        var u = db.usrTable;
        switch (rowOf(key))
        {
            case "gold":
                if (!positive(value, out var gold)) return Outcome.Skipped;
                db.setEarnedGold(gold, Source);
                return Outcome.Record;
            case "silver":
                if (!positive(value, out var silver)) return Outcome.Skipped;
                db.setEarnedCredit(silver, Source);
                return Outcome.Record;
            case "chest":
                // The number must be a defined ChestType, since the cast alone would accept any
                // integer.
                if (!whole(value, out var chest) || !Enum.IsDefined((ChestType)chest)) return Outcome.Skipped;
                // The chest takes the counter's present value and then moves it on: at 12 the
                // chest gets id 12 and the counter becomes 13.
                u.earnedChests.Add(new UsrEarnedChestTable(u.lastChestTableId++, (ChestType)chest, 1));
                LogEventHelper.LogEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = ((ChestType)chest).ToString(), ["from"] = Source });
                return Outcome.Record;
            case "premium":
                if (!positive(value, out var days)) return Outcome.Skipped;
                LootBoxPrizes.addPremiumDays(u, days);
                LogEventHelper.LogEvent("Premium", new Dictionary<string, object> { ["Day"] = days });
                home?.premiumButtonObj?.SetActive(true);
                // The days are already added here; an empty translation only leaves out the
                // dialog.
                if (MultiLangManager.getMultiStr("buyedPremiumMsg") is { Length: > 0 } format)
                    MessageDialog.instance?.show(safeFormat(format, value), MessageDialog.Type.MESSAGE);
                return Outcome.Record;
            case "bundle":
                // Tiers 0 to 6 are accepted. The offer is passed on as text, and the record needs
                // no save for it.
                if (!whole(value, out var tier) || tier < 0 || tier > 6) return Outcome.Skipped;
                BundleSellPanelControl.storePushedOffer(value);
                return Outcome.Prefs;
            case "robot":
                return giveRobot(db, value, home);
            case "gun":
                // Without loaded metadata the lookup gives null, so the gun is skipped just like
                // an unknown id.
                if (!whole(value, out var gunId) || MetaDataManager.instance?.getGunMetadata(gunId) is null) return Outcome.Skipped;
                // Raised before use, so the new gun's id equals the counter: 12 becomes 13 and the
                // gun gets 13.
                u.lastGunTableId++;
                u.guns.Add(new UsrGunTable(u.lastGunTableId, gunId, -1, -1, 0, true));
                db.AddToBuyedGuns(gunId);
                LogEventHelper.LogEvent("GunGifted", new Dictionary<string, object> { ["GunId"] = gunId });
                return Outcome.Record;
            case "league":
                // The value replaces the league instead of adding to it, and 0 is allowed; the
                // level row works the same way.
                if (!whole(value, out var league) || league < 0) return Outcome.Skipped;
                u.leagueId = league;
                return Outcome.Record;
            case "level":
                if (!whole(value, out var level) || level < 0) return Outcome.Skipped;
                u.level = level;
                return Outcome.Record;
            case "restore":
                if (!whole(value, out var restore) || restore is not (0 or 1)) return Outcome.Skipped;
                Prefs.SetInt(RestorePref, restore);
                // Preferences are written here because a Prefs outcome does not make applyAll save
                // anything.
                Prefs.Save();
                return Outcome.Prefs;
            case "bp":
                return giveBlueprints(value);
            case "profile":
                return setProfile(u, value);
            case "skin":
            {
                // The value is two numbers joined by #, as in "3#12"; further fields are ignored.
                var f = value.Split('#');
                if (f.Length < 2 || !whole(f[0], out var rId) || !whole(f[1], out var sId) || rId < 0 || sId < 0) return Outcome.Skipped;
                u.boughtPaintJobs.Add(new UsrPaintJobsTable(rId, sId));
                return Outcome.Record;
            }
            default:
                return Outcome.Skipped;
        }
    }

    private static Outcome giveRobot(UsrDbManager db, string value, MainMenuManager? home)
    {
        if (MetaDataManager.instance is not { } meta) return Outcome.Skipped;
        RobotTable? robot;
        // Compared exactly, so "Auto" is read as a number and fails. Spaces around the word are
        // removed by applyAll, not here.
        if (value == "auto") robot = getOfferedRobot(db);
        else robot = whole(value, out var id) && id >= 0 ? meta.getRobotMetadata(id) : null;
        if (robot is null) return Outcome.Skipped;
        RobotList2Control.addRobot(db, robot);
        if (home?.hangarPanel is { } hangar)
        {
            // An existing hangar panel is hidden now and shown again by showHangarPanel after 0.1
            // s, when the robot has already been added.
            hangar.SetActive(false);
            home.Invoke(nameof(MainMenuManager.showHangarPanel), 0.1f);
        }
        LogEventHelper.LogEvent("RobotGifted", new Dictionary<string, object> { ["RobotId"] = robot.id });
        return Outcome.Record;
    }

    /// <summary>The robot "auto" gives: the highest-level robot that is no humanoid, at most the player's level, and not owned; the first in design order among equals.</summary>
    public static RobotTable? getOfferedRobot(UsrDbManager db)
    {
        if (MetaDataManager.instance is not { } meta) return null;
        RobotTable? best = null;
        foreach (var r in meta.robots)
        {
            if (r.isHumanoid || r.level > db.usrTable.level || db.getUsrRobotTableByRobotId(r.id) is not null) continue;
            // Only a strictly higher level replaces the best so far: with free robots of levels 4,
            // 7 and 7 and a player at 8, the first 7 wins.
            if (best is null || r.level > best.level) best = r;
        }
        return best;
    }

    private static Outcome giveBlueprints(string value)
    {
        var f = value.Split('#');
        // The value reads kind, id, count: "r#12#5" gives 5 for robot 12, and "g" does the same
        // for a gun. A count of 0 or less is refused.
        if (f.Length < 3 || !whole(f[1], out var id) || !positive(f[2], out var count)) return Outcome.Skipped;
        var meta = MetaDataManager.instance;
        switch (f[0])
        {
            case "r" when meta?.getRobotMetadata(id) is not null:
                // The id is cast straight to the card type, so the enum's numbers must agree with
                // the metadata ids; the gun case relies on the same.
                RobotCardsManager.incrementConsumedFootPrintCount((RobotCardType)id, count, "gift");
                return Outcome.Record;
            case "g" when meta?.getGunMetadata(id) is not null:
                GunCardsManager.incrementConsumedFootPrintCount((GunCardType)id, count, "gift");
                return Outcome.Record;
            default:
                return Outcome.Skipped;
        }
    }

    private static Outcome setProfile(UsrTable u, string value)
    {
        var f = value.Split('#');
        if (f.Length < 6) return Outcome.Skipped;
        // All six numbers are read here before the record is touched, so a bad sixth field cannot
        // leave the first five changed. They overwrite the old counts, and fields after the sixth
        // are ignored.
        var n = new int[6];
        for (var i = 0; i < 6; i++)
        {
            if (!whole(f[i], out n[i]) || n[i] < 0) return Outcome.Skipped;
        }
        (u.totalPlayCount, u.totalWinCount, u.totalKillCount, u.maxDamageCount, u.maxKillCount, u.dieCount) = (n[0], n[1], n[2], n[3], n[4], n[5]);
        return Outcome.Record;
    }

    /// <summary>
    /// A sign is accepted, so callers check the range themselves. "1.5", "1,000" and 3000000000,
    /// which is too big for an int, all return false.
    /// </summary>
    private static bool whole(string s, out int n) => int.TryParse(s.Trim(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out n);

    private static bool positive(string s, out int n) => whole(s, out n) && n > 0;

    /// <summary>
    /// A translation with a bad placeholder, such as {1} with one value, is shown unformatted. If
    /// the exception got out, applyAll would count the premium pair as skipped although its days
    /// were already added.
    /// </summary>
    private static string safeFormat(string format, string value)
    {
        try
        {
            return string.Format(CultureInfo.CurrentCulture, format, value);
        }
        catch (FormatException)
        {
            return format;
        }
    }
}
