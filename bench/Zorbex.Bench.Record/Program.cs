using System.Diagnostics;
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;

// One save of a grown record (50 robots, 200 guns and the other lists filled as a long-time player's
// would be): serialising it, writing the progress file atomically, and reading it back.
// Run: dotnet run -c Release --project bench/Zorbex.Bench.Record [-- saves]
var saves = args.Length > 0 ? int.Parse(args[0]) : 200;

using var host = new HeadlessHost(1f / 60f);
var db = new GameObject("record").AddComponent<UsrDbManager>();
db.usrTable = GrownRecord();
var path = db.dataPath;

var bytes = ZorbexUtils.SerializeToByteArray(db.usrTable)!;
for (var i = 0; i < 300; i++) ZorbexUtils.Deserialize<UsrTable>(ZorbexUtils.SerializeToByteArray(db.usrTable)); // warm-up

var serialise = new double[saves];
var save = new double[saves];
var load = new double[saves];
var clock = new Stopwatch();
for (var i = 0; i < saves; i++)
{
    clock.Restart();
    ZorbexUtils.SerializeToByteArray(db.usrTable);
    serialise[i] = clock.Elapsed.TotalMilliseconds;

    // The whole delayed write as the game runs it: serialise, temporary file, flush, rename.
    db.saveLocal();
    clock.Restart();
    db.flushPendingSave();
    save[i] = clock.Elapsed.TotalMilliseconds;

    clock.Restart();
    ZorbexUtils.Deserialize<UsrTable>(File.ReadAllBytes(path));
    load[i] = clock.Elapsed.TotalMilliseconds;
}

Console.WriteLine($"record: {db.usrTable.robots.Count} robots, {db.usrTable.guns.Count} guns, {bytes.Length} bytes; {saves} saves measured");
Report("serialise", serialise);
Report("save (serialise + atomic file write, flushed to disk)", save);
Report("read back (file + deserialise)", load);

static void Report(string what, double[] samples)
{
    Array.Sort(samples);
    Console.WriteLine($"{what}: median {samples[samples.Length / 2]:0.000} ms, p90 {samples[samples.Length * 9 / 10]:0.000} ms, max {samples[^1]:0.000} ms");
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
