using System.Diagnostics;
using System.Security.Cryptography;
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Diagnostics;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;

// Saves of a grown record (50 robots, 200 guns and the other lists filled as a long-time player's
// would be): the time the game thread spends per save, and the background writer's own time; next
// to them, in the same run, the anchor of the same bytes serialised, written, flushed to disk and
// renamed on the game thread (the way saves ran before the writer). The same for the preferences.
// Run: dotnet run -c Release --project bench/Zorbex.Bench.Record [-- saves]
var saves = args.Length > 0 ? int.Parse(args[0]) : 200;
EngineLog.WriteToConsole = false; // the log lines of 1000 saves would be most of what is timed

using var host = new HeadlessHost(0.3f); // each frame outlasts the 0.25 s save delay
// The record's classes are met (and their field writers compiled) when the record is loaded.
var first = Stopwatch.StartNew();
ZorbexUtils.RegisterRecordType(typeof(UsrTable));
var schemaMs = first.Elapsed.TotalMilliseconds;
var db = new GameObject("record").AddComponent<UsrDbManager>();
db.usrTable = GrownRecord();
var path = db.dataPath;
var anchorPath = Path.Combine(host.DataFolder, "anchor.bin");
var writer = db.recordWriter;
var firstSaveMs = SaveOnce(); // its code compiled on the way
Flush();
var bytes = ZorbexUtils.SerializeToByteArray(db.usrTable)!;
for (var i = 0; i < 300; i++) // warm-up: every path compiled, the buffers grown
{
    SaveOnce();
    Flush();
    AnchorSave();
}
Thread.Sleep(1000); // the writer settles

var emptyFrame = new double[saves];
var gameThread = new double[saves];
var writerOwn = new double[saves];
var backToBack = new double[saves];
var anchor = new double[saves];
var serialise = new double[saves];
var clock = new Stopwatch();
for (var i = 0; i < saves; i++)
{
    clock.Restart();
    host.Step();
    emptyFrame[i] = Ms(clock);

    // One save with the writer idle: saveLocal, then the frame in which its delayed write is serialised and handed over.
    gameThread[i] = SaveOnce();
    Flush();
    writerOwn[i] = writer.LastWriteTime.TotalMilliseconds;

    // A save right behind another, whose write is still under way: the game thread waits for nothing.
    SaveOnce();
    backToBack[i] = SaveOnce();
    Flush();

    clock.Restart();
    AnchorSave();
    anchor[i] = Ms(clock);

    clock.Restart();
    ZorbexUtils.SerializeToByteArray(db.usrTable);
    serialise[i] = Ms(clock);
}

var allocated = GC.GetAllocatedBytesForCurrentThread();
for (var i = 0; i < saves; i++)
{
    SaveOnce();
    Flush();
}
var allocatedPerSave = (GC.GetAllocatedBytesForCurrentThread() - allocated) / saves;

var prefsSave = new double[saves];
var prefsAnchor = new double[saves];
var prefs = new Dictionary<string, string>();
for (var k = 0; k < 40; k++)
{
    Prefs.SetFloat("setting" + k, k * 0.5f);
    prefs["setting" + k] = (k * 0.5f).ToString("R", System.Globalization.CultureInfo.InvariantCulture);
}
for (var i = 0; i < 300; i++) // warm-up
{
    Prefs.Save();
    Prefs.Flush(TimeSpan.FromSeconds(10));
    PrefsAnchorSave(i);
}
for (var i = 0; i < saves; i++)
{
    Prefs.SetInt("counter", i);
    clock.Restart();
    Prefs.Save();
    prefsSave[i] = Ms(clock);
    Prefs.Flush(TimeSpan.FromSeconds(10));

    clock.Restart();
    PrefsAnchorSave(i);
    prefsAnchor[i] = Ms(clock);
}

Console.WriteLine($"record: {db.usrTable.robots.Count} robots, {db.usrTable.guns.Count} guns, {bytes.Length} bytes; {saves} saves measured");
Console.WriteLine($"record classes registered at load (field writers compiled): {schemaMs:0.000} ms; the first save on the game thread: {firstSaveMs:0.000} ms");
Report("game thread per save (saveLocal + the frame that serialises and hands over)", gameThread);
Report("game thread per save, the previous write still under way", backToBack);
Report("  its frame without a save (anchor)", emptyFrame);
Report("  serialising the record alone (anchor)", serialise);
Console.WriteLine($"  allocated on the game thread per save: {allocatedPerSave} B");
Report("background writer per save (checksum, temporary file, flush to disk, rename)", writerOwn);
Report("anchor: the same save all on the game thread (serialise, checksum, write, flush, rename)", anchor);
Report("preferences: game thread per Prefs.Save", prefsSave);
Report("preferences anchor: the same file written and flushed on the game thread", prefsAnchor);

double SaveOnce()
{
    db.usrTable.level++;
    var c = Stopwatch.StartNew();
    db.saveLocal();
    host.Step();
    return Ms(c);
}

void Flush()
{
    if (!writer.Flush(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the record writer did not finish");
}

// The game-thread save as it was: every step inline, as UsrDbManager wrote before its writer.
void AnchorSave()
{
    var record = ZorbexUtils.SerializeToByteArray(db.usrTable)!;
    var sealedBytes = new byte[record.Length + 4 + SHA256.HashSizeInBytes];
    record.CopyTo(sealedBytes, 0);
    "ZBX#"u8.CopyTo(sealedBytes.AsSpan(record.Length));
    SHA256.HashData(record, sealedBytes.AsSpan(record.Length + 4));
    WriteFlushedAndRename(anchorPath, sealedBytes, keepBackup: true);
}

// The preferences' save as it was: the same JSON written, flushed and renamed inline.
void PrefsAnchorSave(int i)
{
    prefs["counter"] = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
    using var json = new MemoryStream();
    using (var w = new System.Text.Json.Utf8JsonWriter(json, new System.Text.Json.JsonWriterOptions { Indented = true }))
    {
        w.WriteStartObject();
        foreach (var (key, value) in prefs)
        {
            w.WriteStartObject(key);
            w.WriteString("type", key == "counter" ? "int" : "float");
            w.WriteString("value", value);
            w.WriteEndObject();
        }
        w.WriteEndObject();
    }
    WriteFlushedAndRename(Prefs.FilePath + ".anchor", json.ToArray(), keepBackup: false);
}

static void WriteFlushedAndRename(string file, byte[] content, bool keepBackup)
{
    var temp = file + ".tmp";
    using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
    {
        stream.Write(content);
        stream.Flush(flushToDisk: true);
    }
    if (keepBackup && File.Exists(file)) File.Replace(temp, file, file + ".bak", ignoreMetadataErrors: true);
    else File.Move(temp, file, overwrite: true);
}

static double Ms(Stopwatch c) => c.Elapsed.TotalMilliseconds;

static void Report(string what, double[] samples)
{
    var sorted = samples.ToArray();
    Array.Sort(sorted);
    Console.WriteLine($"{what}: median {sorted[sorted.Length / 2]:0.000} ms, p99 {sorted[(int)(sorted.Length * 0.99)]:0.000} ms, worst {sorted[^1]:0.000} ms");
}

static UsrTable GrownRecord()
{
    var t = new UsrTable { userName = "Pilot bench", userNameKey = "k-0123456789", level = 60, totalPlayTime = 360000 };
    for (var i = 1; i <= 50; i++)
    {
        t.robots.Add(new UsrRobotTable(i, i % 18, i % 4) { healthUpgrade = 5, speedUpgrade = 6, heatUpgrade = 7, fuelUpgrade = 8, repairUpgrade = 9 });
        t.buyedRobots.Add(i);
        t.timedJobs.Add(new UsrTimedJobTable(UsrTimedJobTable.JobType.ROBOT, i, i % 5, 638000000000000000L + i, 120f, 30));
        t.boughtPaintJobs.Add(new UsrPaintJobsTable(i, 2));
    }
    for (var i = 1; i <= 200; i++)
    {
        t.guns.Add(new UsrGunTable(i, i % 19, i <= 150 ? i / 3 + 1 : -1, i <= 150 ? i % 3 : -1, i % 10, i > 150));
        if (i % 2 == 0) t.buyedGuns.Add(i);
    }
    for (var i = 0; i < 28; i++) t.gifts.Add(new UsrGiftTable(UsrGiftTable.GiftType.GIFT_GOLD, 10, 24, -1) { availableTime = 638000000000000000L + i });
    for (var i = 0; i < 9; i++)
    {
        t.missions.Add(new UsrMissionTable { mission = (UsrMissionTable.MissionTypes)i, award = 10, targetValue = 100 });
        t.powerups.Add(new UsrPowerupTable((PowerUpCardType)i, 5));
    }
    for (var i = 0; i < 54; i++) t.taskTrackers.Add(new ChallengeManager.TaskTracker { taskType = (ChallengeManager.ChallengeTask.TaskType)i, challengeID = i / 10, targetValue = 100 });
    for (var i = 0; i < 20; i++)
    {
        t.friends.Add(new UsrFriendTable { uid = "friend-" + i, name = "Friend " + i, mid = "m-" + i, state = 1 });
        t.midList.Add("message-" + i);
        t.earnedCurrencyHistory.Add(new UsrEarnedCurrencyTable("match", 1, 1200));
        t.events.Add(new EventTable { event_id = "e" + i, title = "Weekend event", desc = "Destroy robots", dateGMT = "2026-01-01 00:00:00" });
    }
    t.usrChestTable = new UsrChestTable();
    return t;
}
