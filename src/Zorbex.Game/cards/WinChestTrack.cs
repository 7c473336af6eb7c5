using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Cards;

/// <summary>
/// The daily track of victory chests: within a 24-hour window the first, third, eighth and sixteenth
/// victory each earn a chest. The window runs on the network clock, so nothing moves until it is
/// synced; victories won before that wait in the record and count at the first synced check.
/// </summary>
public static class WinChestTrack
{
    /// <summary>Victories in the window that earn the first, second, third and fourth chest.</summary>
    public static readonly int[] chestThreasholds = [1, 3, 8, 16];

    public static readonly TimeSpan Window = TimeSpan.FromHours(24);

    /// <summary>The record's full and local saves; tests count them.</summary>
    internal static Action<UsrDbManager> save = db => db.Save();

    internal static Action<UsrDbManager> saveLocal = db => db.saveLocal();

    /// <summary>What one check did: whether a new window began, and the chests it granted in track order.</summary>
    public readonly record struct Check(bool synced, bool restarted, IReadOnlyList<ChestType> granted);

    /// <summary>The chest the next target grants: the task-series chest when the first one falls on the player's very first match.</summary>
    public static ChestType chestFor(int claimed, UsrTable t) => claimed switch
    {
        0 => t.totalPlayCount == 1 ? ChestType.TASKS_SERIES : ChestType.WIN_BRONZE,
        1 => ChestType.WIN_SILVER,
        _ => ChestType.WIN_GOLD,
    };

    /// <summary>The widget's picture while the chest after <paramref name="claimed"/> is next.</summary>
    public static string spriteFor(int claimed) => claimed switch
    {
        0 => "chests/chest1",
        1 => "chests/chest2",
        _ => "chests/chest3",
    };

    /// <summary>Victories needed for the next chest; 0 once the track is complete.</summary>
    public static int targetFor(int claimed) => claimed >= 0 && claimed < chestThreasholds.Length ? chestThreasholds[claimed] : 0;

    /// <summary>
    /// Starts a new window when the last one has ended, counts the victories that waited for the
    /// clock, and grants every chest whose target the victories reach, saving once when anything changed.
    /// Before the clock is synced it changes nothing.
    /// </summary>
    public static Check check(UsrDbManager db, DateTime now, bool synced)
    {
        var t = db.usrTable;
        if (!synced) return new Check(false, false, []);
        var restarted = false;
        if (t.winChestFinishTime < now.Ticks)
        {
            t.winChestFinishTime = (now + Window).Ticks;
            t.WinChestWinCount = 0;
            t.winChestClaimedCount = 0;
            t.lootedBpCount = 0;
            restarted = true;
        }
        var waited = t.winChestWaitingWinCount;
        if (waited > 0)
        {
            t.WinChestWinCount = UsrDbManager.saturatingAdd(t.WinChestWinCount, waited);
            t.winChestWaitingWinCount = 0;
        }
        var granted = new List<ChestType>();
        var claimed = Math.Max(t.winChestClaimedCount, 0);
        while (claimed < chestThreasholds.Length && t.WinChestWinCount >= chestThreasholds[claimed])
        {
            var type = chestFor(claimed, t);
            t.earnedChests.Add(new UsrEarnedChestTable(t.lastChestTableId++, type, 1));
            RecordHooks.logEvent("Chest_Earned", new Dictionary<string, object> { ["type"] = type.ToString(), ["from"] = "battle" });
            granted.Add(type);
            claimed++;
        }
        t.winChestClaimedCount = claimed;
        if (granted.Count > 0) save(db);
        else if (restarted || waited > 0) saveLocal(db);
        return new Check(true, restarted, granted);
    }

    /// <summary>How far the bar between chest <paramref name="i"/> and the next is filled (0 to 1), and whether its count shows.</summary>
    public static (float fill, bool showCount) bar(int i, int wins)
    {
        var f = (wins - chestThreasholds[i]) / (float)(chestThreasholds[i + 1] - chestThreasholds[i]);
        return (Math.Clamp(f, 0f, 1f), f > 0f && f < 1f);
    }

    /// <summary>Whether track chest <paramref name="i"/> shows as claimed.</summary>
    public static bool isClaimed(int i, int wins, int claimed) => i < claimed && wins >= chestThreasholds[i];
}
