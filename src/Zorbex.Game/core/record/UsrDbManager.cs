using System.Collections.Concurrent;
using System.Runtime.Serialization;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Platform;
using Zorbex.Services.GamesService;
using Zorbex.Services.Platform;

namespace Zorbex.Game.Core.Record;

/// <summary>
/// Owns the player's saved record for the whole run: reads it from the progress file, writes it back
/// 0.25 s after the last change (serialised on the game thread, put on disk by a background writer),
/// keeps a copy in the games service's saved games and merges that copy in at load, and upgrades and
/// repairs old records as they load. Everyone else changes
/// <see cref="usrTable"/> in place and then calls <see cref="saveLocal"/> or <see cref="Save"/>.
/// </summary>
public partial class UsrDbManager : Behaviour
{
    public delegate void DbActions();

    public const string fileName = "ZorbexProgress.bin";
    public const string cloudDataName = "ZorbexProgress";

    private const float saveDelay = 0.25f;

    /// <summary>How long a quit, a pause or a reload waits for the writer before it gives up.</summary>
    private static readonly TimeSpan flushTimeout = TimeSpan.FromSeconds(10);

    public static UsrDbManager? instance;

    /// <summary>The games service (sign-in and saved games); none plays local only. Set by start-up.</summary>
    public static IGamesService? gamesService;

    /// <summary>The attribution service for the gold earned and spent events; set by start-up.</summary>
    public static IAttribution? attribution;

    /// <summary>Raised when a load has finished (with or without the cloud copy). Home shell listens.</summary>
    public static event DbActions? onLoadSuccess;

    /// <summary>Raised when a save has finished its cloud step (or found it not signed in).</summary>
    public static event DbActions? onSaveSuccess;

    /// <summary>Raised when a cloud open starts; the busy panel shows until <see cref="onCloudOperationEnd"/>.</summary>
    public static event DbActions? onCloudOperationStart;

    public static event DbActions? onCloudOperationEnd;

    /// <summary>Raised by every currency change. Balance displays listen.</summary>
    public static event DbActions? onCreditValuesChanged;

    public UsrTable usrTable = new();

    public string dataPath = "";

    /// <summary>The cloud operation under way is a save (true) or a load (false).</summary>
    public bool isSaving;

    /// <summary>The saved game opened and not yet committed, or none.</summary>
    internal SavedGameMetadata? openedCloudGameData;

    /// <summary>Game time at the last <see cref="saveLocal"/>.</summary>
    private double lastSavedPlayTimeInSession;

    // One writer for the progress file: a later save never lands before an earlier one, and the frame
    // that saves pays for the serialising only.
    private readonly BackgroundFileWriter writer = new(writeRecordFile);

    // How the writes went, queued by the writer's thread and logged on the game thread.
    private readonly ConcurrentQueue<Exception?> writeResults = new();

    protected override void Awake()
    {
        writer.Written += onRecordWritten;
        instance = this;
        dataPath = Path.Combine(Application.PersistentDataPath, fileName);
        if (gamesService is { IsAuthenticated: true }) log("[ZORBEX] UsrDbManager-> seems like user already authenticated to google");
    }

    protected override void OnDestroy()
    {
        flushPendingSave();
        writer.Written -= onRecordWritten;
        if (instance == this) instance = null;
    }

    protected override void OnApplicationPause(bool paused)
    {
        if (paused) flushPendingSave();
    }

    protected override void OnApplicationQuit() => flushPendingSave();

    /// <summary>Full load: the local file, then the cloud copy when signed in.</summary>
    public void Load()
    {
        isSaving = false;
        LoadLocal();
        cloudStep();
    }

    /// <summary>Reads the progress file into <see cref="usrTable"/> and upgrades it, or starts a new record.</summary>
    public void LoadLocal()
    {
        // A change still waiting for its delayed write would be lost by reading the older file.
        flushPendingSave();
        if (fileBehindRecord)
        {
            // The file is older than the record in memory and cannot be brought up to date: keep the record.
            logError("[ZORBEX] UsrDbManager-> LoadLocal: the progress file cannot be written, the record in memory is kept");
            log("[ZORBEX] UsrDbManager-> LoadLocal");
            return;
        }
        if (File.Exists(dataPath))
        {
            var loaded = readRecordFile(dataPath);
            if (loaded is null)
            {
                keepUnreadableFile(dataPath);
                loaded = File.Exists(backupPath) ? readRecordFile(backupPath) : null;
                if (loaded is not null)
                {
                    logError("[ZORBEX] UsrDbManager-> LoadLocal: the progress file is damaged; the previous copy is used");
                    // The copy takes the damaged file's place, and the backup slot keeps the copy rather
                    // than receiving the damaged file at the next write.
                    writer.Submit(dataPath, serialiseRecord(loaded), keepBackup: false);
                }
            }
            if (loaded is not null)
            {
                usrTable = loaded;
                applyDbUpdates(false);
            }
            else
            {
                logError("[ZORBEX] UsrDbManager-> LoadLocal: no readable progress; a new record is started");
                resetData();
                saveLocal();
            }
        }
        else
        {
            resetData();
            saveLocal();
        }
        log("[ZORBEX] UsrDbManager-> LoadLocal");
    }

    /// <summary>Full save: the local file, then the cloud copy (at once when a saved game is open).</summary>
    public void Save()
    {
        isSaving = true;
        saveLocal();
        if (openedCloudGameData is not null) saveCloud();
        else cloudStep();
    }

    /// <summary>Adds the play time and schedules the file write; a burst of calls writes once, 0.25 s after the last.</summary>
    public void saveLocal()
    {
        var t = Time.GameTimeAsDouble;
        usrTable.totalPlayTime += t - lastSavedPlayTimeInSession;
        lastSavedPlayTimeInSession = t;
        CancelInvoke(nameof(saveLocalDelayed));
        Invoke(nameof(saveLocalDelayed), saveDelay);
        saveWaiting = true;
    }

    // A save asked for while a battle holds saves: written when the battle lets go.
    private bool saveHeld;
    private bool _battleHoldsSaves;

    /// <summary>
    /// Set while a battle is fought: <see cref="saveLocalAfterBattle"/> then keeps its write (serialising the
    /// record builds hundreds of kilobytes) for the battle's end. A flush (pause, quit, a reload) still writes it.
    /// </summary>
    public bool battleHoldsSaves
    {
        get => _battleHoldsSaves;
        set
        {
            _battleHoldsSaves = value;
            if (value || !saveHeld) return;
            saveHeld = false;
            saveLocal();
        }
    }

    /// <summary>A save that may wait for the battle's end: at once outside a battle, at its end inside one.</summary>
    public void saveLocalAfterBattle()
    {
        if (!_battleHoldsSaves)
        {
            saveLocal();
            return;
        }
        saveHeld = true;
        saveWaiting = true;
    }

    /// <summary>Sets the extra tutorials shown and saves locally and to the cloud.</summary>
    public void setExtraTutorialLevel(int lvl)
    {
        usrTable.extraTutorialLevel = lvl;
        Save();
    }

    /// <summary>Replaces the record by a new starting one (does not write it).</summary>
    public void resetData()
    {
        usrTable = new UsrTable();
        setEarnedCredit(600000, "init");
        setEarnedGold(100, "init");
        usrTable.flagId = -1;
        usrTable.usrChestTable = RecordHooks.initChestTable();
        log("[ZORBEX] UsrDbManager-> Empty usrTable saved to Local Folder :" + dataPath);
    }

    /// <summary>Upgrades and repairs <see cref="usrTable"/> after a load; isRemote after a cloud copy was taken.</summary>
    public void applyDbUpdates(bool isRemote)
    {
        var t = usrTable;
        t.last5BattleHours ??= new int[5];
        t.last5WinCount ??= new int[5];
        t.last5DamageCount ??= new int[5];
        t.last5KillCount ??= new int[5];
        t.iapList ??= new();
        t.bpProducts ??= new();
        t.gifts ??= new();
        t.missions ??= new();
        t.taskTrackers ??= new();
        t.rewardProgTrackers ??= new();
        t.usrChestTable ??= RecordHooks.initChestTable();
        t.earnedChests ??= new();
        t.pendingLootPrizes ??= new();
        t.buyedGuns ??= new();
        t.buyedRobots ??= new();
        t.buyedOfferCard ??= new();
        t.offersHash ??= "";
        t.boughtPaintJobs ??= new();
        t.events ??= new();
        t.friends ??= new();
        t.midList ??= new();
        t.pushMessageIds ??= new();
        t.earnedCurrencyHistory ??= new();
        // Lists every reader walks without a check, though older records never lacked them.
        t.guns ??= new();
        t.robots ??= new();
        t.timedJobs ??= new();
        t.powerups ??= new();
        t.userName ??= "";
        t.userNameKey ??= "";

        var xpKey = isRemote ? "UpdateDbForXpRemote" : "UpdateDbForXpLocal";
        if (Prefs.GetInt(xpKey, 0) == 0)
        {
            saveLocal();
            log("[ZORBEX] LoadLocal " + xpKey + " => XP value added to old database !!!");
            Prefs.SetInt(xpKey, 1);
            Prefs.Save();
        }

        if (!t.isFlagSet)
        {
            t.isFlagSet = true;
            t.flagId = -1;
            saveLocal();
            log("[ZORBEX] LoadLocal IsFlagSetted => value added to old database !!!");
        }

        repairCurrency(ref t.earnedGold, ref t.buyedGold, ref t.usedGold);
        repairCurrency(ref t.earnedCredit, ref t.buyedCredit, ref t.usedCredit);

        t.earnedCredit = getAvailableCredit();
        t.buyedCredit = 0;
        t.usedCredit = 0;
        t.earnedGold = getAvailableGold();
        t.buyedGold = 0;
        t.usedGold = 0;

        if (Prefs.GetInt("isShowedChangeNickname", 0) == 1) t.isShowedChangeNickname = true;
    }

    /// <summary>
    /// Takes a record restored from a backup: it passes the same upgrade and repair as a loaded one
    /// (so an older or partial backup cannot leave gaps), then is saved. For the restore panel.
    /// </summary>
    public void takeRestoredRecord(UsrTable restored)
    {
        usrTable = restored;
        applyDbUpdates(true);
        Save();
    }

    /// <summary>
    /// After a successful backup: drops the history lines the backup carried, keeping any line that
    /// arrived while it was on its way. For the backup of the utilities.
    /// </summary>
    public void clearBackedUpHistory(int sentLineCount)
    {
        var history = usrTable.earnedCurrencyHistory;
        if (history is null || sentLineCount <= 0) return;
        history.RemoveRange(0, Math.Min(sentLineCount, history.Count));
    }

    // Old records could hold counters whose sum had run far below zero; the larger of the two
    // income counters, taken as a positive amount, is what the player really had.
    private static void repairCurrency(ref int earned, ref int bought, ref int used)
    {
        if ((long)earned + bought - used >= -1000) return;
        var absBought = Math.Abs((long)bought);
        var absEarned = Math.Abs((long)earned);
        if (absBought < absEarned)
        {
            earned = (int)Math.Min(absEarned, int.MaxValue);
            bought = 0;
        }
        else
        {
            bought = (int)Math.Min(absBought, int.MaxValue);
            earned = 0;
        }
        used = 0;
    }

    // The record is serialised here, on the game thread, so the file is a consistent snapshot; the
    // checksum, the disk and the rename are the writer's.
    private void saveLocalDelayed()
    {
        saveWaiting = false;
        saveHeld = false;
        collectWriteResults();
        writer.Submit(dataPath, serialiseRecord(usrTable));
    }

    // The size of the last record written: the next one is serialised into a buffer of about that
    // size, so the stream neither grows by copies nor is copied out at the end.
    private int lastRecordSize = 16 * 1024;

    private ReadOnlyMemory<byte> serialiseRecord(UsrTable table)
    {
        var stream = new MemoryStream(lastRecordSize + lastRecordSize / 8);
        NrbfRecordWriter.Write(stream, table);
        lastRecordSize = (int)stream.Length;
        return stream.GetBuffer().AsMemory(0, lastRecordSize);
    }

    // A change waits for its delayed write. Kept here rather than asked of the delayed call, which
    // the engine cancels before it calls OnDestroy.
    private bool saveWaiting;

    /// <summary>
    /// The progress file is older than the record: the last write failed, or one is still under way
    /// (a flush that ran out of time). The next save or flush tries again.
    /// </summary>
    private bool fileBehindRecord => writer.LastWriteFailed || !writer.IsIdle;

    /// <summary>
    /// Hands over a delayed write at once, or tries a failed one again, and waits (10 s at most) until
    /// the writer has put it on disk: pause, quit, destroy, a reload.
    /// </summary>
    public void flushPendingSave()
    {
        var handedOver = false;
        if (saveWaiting || writer.LastWriteFailed)
        {
            CancelInvoke(nameof(saveLocalDelayed));
            saveLocalDelayed();
            handedOver = true;
        }
        if (waitForWriter() && !handedOver && writer.LastWriteFailed)
        {
            // The write that was under way failed: this flush is its next try.
            saveLocalDelayed();
            waitForWriter();
        }
        collectWriteResults();
    }

    private bool waitForWriter()
    {
        if (writer.Flush(flushTimeout)) return true;
        logError("[ZORBEX] UsrDbManager-> the progress file is still being written after " + flushTimeout.TotalSeconds + " s; the record in memory is newer");
        return false;
    }

    // On the writer's thread: only queue the outcome, the game thread logs it.
    private void onRecordWritten(string path, Exception? failure)
    {
        writeResults.Enqueue(failure);
        GameThread.Post(collectWriteResults);
    }

    /// <summary>Logs how the finished writes went (the game thread; tests call it after waiting for the writer).</summary>
    internal void collectWriteResults()
    {
        while (writeResults.TryDequeue(out var failure))
        {
            if (failure is null) log("[ZORBEX] UsrDbManager-> saveLocal");
            else logError("[ZORBEX] UsrDbManager-> saveLocal failed, the previous file is kept: " + failure.Message);
        }
    }

    private string backupPath => dataPath + ".bak";

    /// <summary>
    /// Raised on the writer's thread after the new bytes are on disk in the temporary file and before
    /// it replaces the old one (tests).
    /// </summary>
    internal static Action<string>? onTempFileWritten;

    /// <summary>The background writer of the progress file (diagnostics, tests and the save benchmark).</summary>
    public BackgroundFileWriter recordWriter => writer;

    // On the writer's thread. Sealed with the checksum, written to a temporary file, flushed to the
    // disk, then renamed over the old one: a crash at any point leaves either the old file or the new
    // one whole. The old one is kept as the backup copy unless told not to.
    private static void writeRecordFile(string path, ReadOnlyMemory<byte> record, bool keepAsBackup)
    {
        var bytes = ProgressFileChecksum.Seal(record.Span);
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            onTempFileWritten?.Invoke(temp);
            if (keepAsBackup && File.Exists(path)) File.Replace(temp, path, path + ".bak", ignoreMetadataErrors: true);
            else File.Move(temp, path, overwrite: true);
        }
        catch (Exception)
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { /* the next write truncates it anyway */ }
            throw;
        }
    }

    private UsrTable? readRecordFile(string path)
    {
        try
        {
            // A damaged byte can still decode, a member name silently becoming unknown: the checksum tells.
            if (!ProgressFileChecksum.TryOpen(File.ReadAllBytes(path), out var record))
            {
                logError("[ZORBEX] UsrDbManager-> LoadLocal: " + Path.GetFileName(path) + " is damaged, its checksum does not match");
                return null;
            }
            return ZorbexUtils.Deserialize<UsrTable>(record);
        }
        catch (Exception e) when (e is SerializationException or InvalidCastException or IOException or UnauthorizedAccessException)
        {
            logError("[ZORBEX] UsrDbManager-> LoadLocal cannot read " + Path.GetFileName(path) + ": " + e.Message);
            return null;
        }
    }

    // The unreadable file is copied aside before anything can overwrite it, so it is never lost.
    private void keepUnreadableFile(string path)
    {
        try
        {
            var keep = path + ".bad-" + NistDate.DeviceUtcNow.ToString("yyyyMMddHHmmss", System.Globalization.CultureInfo.InvariantCulture);
            File.Copy(path, keep, overwrite: true);
            logError("[ZORBEX] UsrDbManager-> the unreadable progress file is kept as " + Path.GetFileName(keep));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            logError("[ZORBEX] UsrDbManager-> the unreadable progress file could not be copied: " + e.Message);
        }
    }

    private static void log(string text) => RecordHooks.log(text);

    private static void logError(string text) => RecordHooks.logError(text);

    /// <summary>Drops every listener (scene tear-down and tests).</summary>
    internal static void clearListeners()
    {
        onLoadSuccess = null;
        onSaveSuccess = null;
        onCloudOperationStart = null;
        onCloudOperationEnd = null;
        onCreditValuesChanged = null;
    }
}
