/*
 * Exercises the record manager's lookups, counters and small edits against a table that the tests
 * fill by hand. Started opens a fixture with an empty table; a test then puts rows straight into
 * f.Table, calls the manager, and checks the returned value, the rows left behind, or both. Most
 * rows are built from positional arguments, so the ids in those constructor calls are what later
 * assertions look up. The fixture's Now is the clock that end times are set against, and the
 * RecordHooks delegates supply gun designs and mission rates where a test needs them. One test
 * builds a UsrMissionTable directly instead of going through the manager.
 */
using Zorbex.Engine.Data;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Progress;
using MissionTypes = Zorbex.Game.Core.Record.UsrMissionTable.MissionTypes;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Tests.Core.Record;

public class RecordQueriesTests
{
    /// <summary>
    /// The table has to be assigned before rows are added, because the tests reach it through
    /// f.Table. The caller owns the fixture and disposes it with using.
    /// </summary>
    private static RecordManagerFixture Started()
    {
        var f = new RecordManagerFixture();
        f.Manager.usrTable = new UsrTable();
        return f;
    }

    [Fact]
    public void RobotsAndTheirGuns()
    {
        using var f = Started();
        var m = f.Manager;
        // Robots 1 and 3 share design 10, so the lookup by design has two candidates. Robot 2 is
        // disabled, which brings the active count to 2 of 3.
        f.Table.robots.AddRange([new UsrRobotTable(1, 10, 0), new UsrRobotTable(2, 11, 0) { isDisabled = true }, new UsrRobotTable(3, 10, 1)]);
        // Guns 1 and 2 sit on robot 1 in slots 0 and 1. Gun 3 holds -1 for both robot and slot,
        // which is how an unfitted gun is recorded.
        f.Table.guns.AddRange([new UsrGunTable(1, 100, 1, 0, 0, false), new UsrGunTable(2, 101, 1, 1, 0, false), new UsrGunTable(3, 102, -1, -1, 0, true)]);
        // Holds a row id, not a design or a list position: 3 leads to robots[2].
        f.Table.currentRobotId = 3;

        Assert.Equal(2, m.getActiveRobotCount());
        Assert.Equal(1, m.getUsrRobotTableByRobotId(10)!.id); // the first of that design
        Assert.Same(f.Table.robots[2], m.getUsrRobotTableByCurrentId());
        Assert.Null(m.getUsrRobotTableById(99));
        Assert.Equal(new[] { 1, 2 }, m.getUsrGunListByRobotId(1).Select(g => g.i));
        Assert.Same(f.Table.guns[1], m.getGunByIdSlotIndex(1, 1));
        Assert.Equal(new[] { 3 }, m.getUnusedUsrGunTableList().Select(g => g.i));

        // Once the row is gone, guns still naming robot 1 would point at nothing, so the delete
        // has to reset their robot and slot too.
        m.deleteUsrRobotById(1);
        Assert.Null(m.getUsrRobotTableById(1));
        Assert.Equal(3, f.Table.guns.Count); // its guns stay, unfitted
        Assert.All(f.Table.guns, g => Assert.Equal((-1, -1), (g.rI, g.mI)));
        // Deleting an absent id has to leave the list alone: robots 2 and 3 remain.
        m.deleteUsrRobotById(42);
        Assert.Equal(2, f.Table.robots.Count);
    }

    [Fact]
    public void FittingAndFreeingGuns()
    {
        using var f = Started();
        var m = f.Manager;
        // Gun 1 starts free while guns 2 and 3 both claim slot 0 of robot 5, so mounting gun 1
        // there makes three guns in one slot.
        f.Table.guns.AddRange([new UsrGunTable(1, 100, -1, -1, 0, true), new UsrGunTable(2, 100, 5, 0, 0, true), new UsrGunTable(3, 100, 5, 0, 0, true)]);

        m.mounthGun(1, 5, 0); // the slot's guns are left for the caller to free
        Assert.Equal(3, m.getUsrGunListByRobotId(5).Count);
        // With two arguments the call frees by robot and slot; with one, as further down, it frees
        // a single gun by its id.
        m.setUnMounthGun(5, 0); // every gun in that slot
        Assert.Empty(m.getUsrGunListByRobotId(5));
        m.mounthGun(2, 6, 1);
        m.setUnMounthGun(2);
        Assert.Equal((-1, -1), (f.Table.guns[1].rI, f.Table.guns[1].mI));
        m.deleteUsrGunById(2);
        Assert.Null(m.getGunById(2));
        Assert.Equal(2, f.Table.guns.Count);
    }

    [Fact]
    public void UnfittedGunsCountByTheirDesign()
    {
        using var f = Started();
        // Design 999 falls to the null arm, so gun 5 below has no design information and must be
        // passed over without an exception.
        RecordHooks.gunDesign = id => id switch
        {
            100 => new GunDesignInfo(GunTable.GunType.LIGHT, false, false),
            101 => new GunDesignInfo(GunTable.GunType.MEDIUM, true, false),
            102 => new GunDesignInfo(GunTable.GunType.HEAVY, false, true),
            _ => null,
        };
        f.Table.guns.AddRange([
            new UsrGunTable(1, 100, -1, -1, 0, true), new UsrGunTable(2, 101, -1, -1, 0, true),
            new UsrGunTable(3, 102, -1, -1, 0, true), new UsrGunTable(4, 100, 7, 0, 0, true), new UsrGunTable(5, 999, -1, -1, 0, true),
        ]);
        // Gun 1 is counted; gun 4 has the same design 100 but is fitted to robot 7, so it stays
        // out and the result is 1.
        Assert.Equal(1, f.Manager.getUnusedUsrGunTableCount(GunTable.GunType.LIGHT, false));
        Assert.Equal(1, f.Manager.getUnusedUsrGunTableCount(GunTable.GunType.MEDIUM, false));
        // Just one free gun is LIGHT, yet 2 is expected, so with the flag set the type alone does
        // not decide the count.
        Assert.Equal(2, f.Manager.getUnusedUsrGunTableCount(GunTable.GunType.LIGHT, true));
    }

    [Fact]
    public void BoughtListsHoldEachIdOnce()
    {
        using var f = Started();
        var m = f.Manager;
        m.AddToBuyedRobots(4);
        m.AddToBuyedRobots(4);
        // The duplicate add matters for the removal further down: a single RemoveFromBuyedGuns
        // must be enough to turn hasGunBuyed false.
        m.AddToBuyedGuns(9);
        m.AddToBuyedGuns(9);
        Assert.Equal(new[] { 4 }, f.Table.buyedRobots);
        Assert.True(m.hasRobotBuyed(4));
        Assert.True(m.hasGunBuyed(9));
        m.RemoveFromBuyedGuns(9);
        Assert.False(m.hasGunBuyed(9));
    }

    [Fact]
    public void UpgradeJobsByKind()
    {
        using var f = Started();
        var m = f.Manager;
        // Robot jobs and the gun job share the id 1, so a lookup that ignored the job kind could
        // return the wrong row. The two robot jobs differ in their third argument, 2 and 3, which
        // getTimedJobForRobot takes as its second key.
        f.Table.timedJobs.AddRange([
            new UsrTimedJobTable(UsrTimedJobTable.JobType.ROBOT, 1, 2, 0, 0, 0),
            new UsrTimedJobTable(UsrTimedJobTable.JobType.GUN, 1, 0, 0, 0, 0),
            new UsrTimedJobTable(UsrTimedJobTable.JobType.ROBOT, 1, 3, 0, 0, 0),
        ]);
        Assert.Same(f.Table.timedJobs[1], m.getTimedJobForGun(1));
        Assert.Same(f.Table.timedJobs[2], m.getTimedJobForRobot(1, 3));
        // The gun job has 0 in that position, so null here also shows that the kind is compared.
        Assert.Null(m.getTimedJobForRobot(1, 0));
        Assert.True(m.hasTimedJobForRobot(1));
        // Removes the job with key 2 and must leave the one with key 3, which is the single row
        // expected once the gun job is gone as well.
        m.deleteTimedJobForRobot(1, 2);
        m.deleteTimedJobForGun(1);
        Assert.Same(f.Table.timedJobs.Single(), m.getTimedJobForRobot(1, 3));
        Assert.False(m.hasTimedJobForRobot(2));
    }

    /// <summary>
    /// A claimed gift is judged by its end time, an unclaimed one by the date it becomes available:
    /// today or later is listed, an earlier date is not. The case names are more than labels: the
    /// test matches their beginning and end to choose the available time, so rewording one can
    /// change what is set up.
    /// </summary>
    public static TheoryData<string, bool, int, int, bool> Gifts() => new()
    {
        // case, claimed, days from now of availableTime, hours from now of endTime, listed
        { "claimed and running", true, -3, 5, true },
        { "claimed and over", true, -3, -1, false },
        { "unclaimed, available today earlier", false, 0, 0, true },
        { "unclaimed, available later", false, 3, 0, true },
        { "unclaimed, yesterday's", false, -1, 0, false },
        { "unclaimed, same day of last month", false, -28 - 3, 0, false },
    };

    [Theory]
    [MemberData(nameof(Gifts))]
    public void ActiveGifts(string what, bool claimed, int availableDays, int endHours, bool listed)
    {
        using var f = Started();
        // Noon leaves room for a time earlier on the same day: the "today earlier" case becomes
        // available at 01:00, eleven hours ago, and must still be listed.
        f.Now = new DateTime(2026, 3, 15, 12, 0, 0);
        var available = what.StartsWith("unclaimed, available today", StringComparison.Ordinal) ? f.Now.Date.AddHours(1) : f.Now.AddDays(availableDays);
        // Replaces the day offset from the row: 31 days back would be 12 February, while a month
        // back is 15 February. The day number then equals today's, so a comparison of day numbers
        // alone would wrongly list the gift.
        if (what.EndsWith("last month", StringComparison.Ordinal)) available = f.Now.AddMonths(-1);
        var gift = new UsrGiftTable(UsrGiftTable.GiftType.GIFT_GOLD, 5, 24, -1) { isClaimed = claimed, availableTime = available.Ticks, endTime = f.Now.AddHours(endHours).Ticks };
        // The login calendar's 28 rows come first and are kept whatever their state: a claimed bonus that is over included.
        var calendar = Zorbex.Game.Progress.DailyGiftCalendar.newCalendar();
        (calendar[3].isClaimed, calendar[3].endTime) = (true, f.Now.AddHours(-1).Ticks);
        // The calendar goes in before the gift because the last assertion compares the first 28
        // kept rows with it, order included.
        f.Table.gifts.AddRange(calendar);
        f.Table.gifts.Add(gift);
        var kept = f.Manager.getStoredActiveGifts();
        // Assert.True is used with a message so that a failure names the case.
        Assert.True(listed == kept.Contains(gift), what);
        Assert.Equal(calendar, kept.Take(28));
    }

    [Fact]
    public void ActiveGiftByTypeAndPremium()
    {
        using var f = Started();
        var later = f.Now.AddHours(1).Ticks;
        // The rows are unclaimed, claimed but over, and claimed and still running. Their values 2,
        // 3 and 4 tell which one was picked: 4 means that neither the first of the type nor the
        // first claimed one is enough.
        f.Table.gifts.AddRange([
            new UsrGiftTable(UsrGiftTable.GiftType.SELL_BONUS, 2, 1, -1) { endTime = later },
            new UsrGiftTable(UsrGiftTable.GiftType.SELL_BONUS, 3, 1, -1) { isClaimed = true, endTime = f.Now.AddHours(-1).Ticks },
            new UsrGiftTable(UsrGiftTable.GiftType.SELL_BONUS, 4, 1, -1) { isClaimed = true, endTime = later },
        ]);
        Assert.Equal(4, f.Manager.GetActiveGiftByType(UsrGiftTable.GiftType.SELL_BONUS)!.value);
        Assert.Null(f.Manager.GetActiveGiftByType(UsrGiftTable.GiftType.PREMIUM));
        Assert.False(f.Manager.isPremiumUser());
        // Premium status follows from this timeout lying ahead of Now; no PREMIUM gift row exists
        // in the table.
        f.Table.premiumTimeout = later;
        Assert.True(f.Manager.isPremiumUser());
    }

    [Fact]
    public void BlueprintProduction()
    {
        using var f = Started();
        var m = f.Manager;
        var later = f.Now.AddHours(1).Ticks;
        // Item 7 appears as a robot and as a gun, so product rows are identified by id and type
        // together.
        f.Table.bpProducts.AddRange([
            new UsrBpProductTable(7, BpProductType.ROBOT, 10, later, 5),
            new UsrBpProductTable(7, BpProductType.GUN, 10, f.Now.AddHours(-1).Ticks, 5),
            new UsrBpProductTable(8, BpProductType.ROBOT, 10, later, 5) { isClaimed = true },
            new UsrBpProductTable(7, BpProductType.ROBOT, 99, later, 5), // a duplicate must not break the lookup
        ]);
        var robots = m.GetInProductItemsDicByType(BpProductType.ROBOT);
        Assert.Equal(new[] { 7, 8 }, robots.Keys.Order());
        // The duplicate row carries 99, so 10 shows that the first row for an id is kept.
        Assert.Equal(10, robots[7].bpCount);
        // Counts rows that are unclaimed and still running: the two robot rows for item 7. The gun
        // row is past its end time and item 8 is claimed.
        Assert.Equal(2, m.getBpProductUnfinishedCount());
        // Has to mark both rows for item 7, duplicate included; marking just the first would leave
        // a count of 1.
        m.SetClaimedProductItem(7, BpProductType.ROBOT);
        Assert.Equal(0, m.getBpProductUnfinishedCount());
        // Takes the gun row and leaves the robot rows with the same id. The next call names an
        // absent item and changes nothing, so three of four rows remain.
        m.RemoveProductItem(7, BpProductType.GUN);
        m.RemoveProductItem(42, BpProductType.GUN);
        Assert.Equal(3, f.Table.bpProducts.Count);
    }

    /// <summary>
    /// The arrays hold the chest quantities of rows 1 and 2 before and after the call. In the
    /// second case the result has one entry because a row that drops to zero is removed, not kept
    /// at 0.
    /// </summary>
    [Theory]
    [InlineData(1, new[] { 3, 2 }, new[] { 2, 2 })]
    [InlineData(1, new[] { 1, 2 }, new[] { 2 })] // the row goes when its last chest is used
    [InlineData(9, new[] { 1, 2 }, new[] { 1, 2 })] // an absent id changes nothing
    public void RemoveChestUsesOneChestOfTheRow(int id, int[] before, int[] after)
    {
        using var f = Started();
        f.Table.earnedChests.AddRange([new UsrEarnedChestTable(1, ChestType.WIN_GOLD, before[0]), new UsrEarnedChestTable(2, ChestType.WIN_SILVER, before[1])]);
        f.Manager.RemoveChest(id);
        Assert.Equal(after, f.Table.earnedChests.Select(c => c.quantity));
        Assert.Equal(after.Sum(), f.Manager.GetChestQuantity());
        // The silver chests are row 2, which none of the cases targets, so their quantity must
        // equal the starting one.
        Assert.Equal(before[1], f.Manager.GetChestQuantityByType(ChestType.WIN_SILVER));
    }

    /// <summary>
    /// Two ways of counting appear here. WALK_X and CAPTURE_ENEMY_X_SEC add the value, so 3 and 5
    /// give 8, while the SINGLE_BATTLE kinds keep the larger of old and new, so 30 and 5 stay 30.
    /// Both stop at the target: 800 + 500 gives 1000, and 50 damage against a target of 4 gives 4.
    /// </summary>
    public static TheoryData<MissionTypes, int, int, int, int> MissionSteps() => new()
    {
        // kind, current, target, value reported, current after
        { MissionTypes.WALK_X, 100, 1000, 500, 600 },
        { MissionTypes.WALK_X, 800, 1000, 500, 1000 },
        { MissionTypes.SINGLE_BATTLE_MOST_KILL, 3, 10, 2, 3 },
        { MissionTypes.SINGLE_BATTLE_MOST_KILL, 3, 10, 5, 5 },
        { MissionTypes.SINGLE_BATTLE_DEAL_X_DAMAGE, 3, 4, 50, 4 },
        { MissionTypes.CAPTURE_ENEMY_X_SEC, 3, 100, 5, 8 },
        { MissionTypes.SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC, 30, 100, 5, 30 },
    };

    [Theory]
    [MemberData(nameof(MissionSteps))]
    public void AddMissionValueAdvancesOnlyTheFirstMissionOfTheKind(MissionTypes kind, int current, int target, int value, int after)
    {
        using var f = Started();
        // Two identical missions, so that the second one staying at its old value shows that a
        // report is spent on the first match.
        f.Table.missions.Add(new UsrMissionTable { mission = kind, currentValue = current, targetValue = target });
        f.Table.missions.Add(new UsrMissionTable { mission = kind, currentValue = current, targetValue = target });
        f.Manager.addMissionValue(kind, value);
        Assert.Equal(after, f.Table.missions[0].currentValue);
        Assert.Equal(current, f.Table.missions[1].currentValue);
        f.Manager.addMissionValue(MissionTypes.LEVEL_UP, 1); // no such mission: nothing happens
    }

    [Fact]
    public void MissionCounts()
    {
        using var f = Started();
        f.Table.missions.AddRange([
            new UsrMissionTable { currentValue = 5, targetValue = 5 },
            new UsrMissionTable { currentValue = 5, targetValue = 5, isClaimed = true },
            new UsrMissionTable { currentValue = 1, targetValue = 5 },
        ]);
        // Completed means the current value has reached the target, claimed or not, which gives 2.
        // Leaving out the claimed row gives 1.
        Assert.Equal((3, 2, 1), (f.Manager.GetMissionsCount(), f.Manager.GetCompletedMissionsCount(), f.Manager.GetCompletedUnClaimedMissionsCount()));
    }

    /// <summary>
    /// Trackers add or keep the best like missions do, but without the cap. The object index
    /// matters for ACTIVATE_X_BOOSTER: index 2 matches the tracker and counts, index 3 does not.
    /// For most other kinds here, -2 advances the tracker although its objIdx is 2.
    /// </summary>
    public static TheoryData<TaskType, int, int, int, int> TaskSteps() => new()
    {
        // kind, current, value, object index of the call (tracker's objIdx is 2), current after
        { TaskType.WALK_X, 10, 5, -2, 15 },
        { TaskType.COMPLETE_X_BATTLE, 10, 1, -2, 11 },
        { TaskType.SPEND_X_GOLD, 90, 50, -2, 140 }, // no cap at the target of 100
        { TaskType.SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC, 10, 5, -2, 10 },
        { TaskType.SINGLE_BATTLE_MOST_KILL, 0, 1, -2, 1 },
        { TaskType.SINGLE_BATTLE_DEAL_X_DAMAGE, 10, 50, -2, 50 },
        { TaskType.MAKE_DOUBLE_KILL_BADGE_IN_BATTLE_X_TIMES, 10, 5, -2, 15 }, // fed by the match end now
        { TaskType.USE_X_POWERUP_Y_TIMES, 10, 5, -2, 10 }, // counted per power-up kind
        { TaskType.DEAL_X_DAMAGE_WITH_HEAVY_ROBOT, 10, 5, -2, 15 },
        { TaskType.TAKE_X_DAMAGE, 10, 5, -2, 15 },
        { TaskType.WIN_X_BATTLE_AND_BE_TOP_3, 10, 1, -2, 11 },
        { TaskType.ACTIVATE_X_BOOSTER, 10, 1, 2, 11 },
        { TaskType.ACTIVATE_X_BOOSTER, 10, 1, 3, 10 },
    };

    [Theory]
    [MemberData(nameof(TaskSteps))]
    public void AddTaskValueAdvancesEveryTrackerOfTheKind(TaskType kind, int current, int value, int objectIndex, int after)
    {
        using var f = Started();
        // The second tracker is claimed and belongs to another challenge, yet it must advance like
        // the first. The FLY_X tracker catches values that leak into another kind.
        f.Table.taskTrackers.AddRange([
            new ChallengeManager.TaskTracker { taskType = kind, currentValue = current, targetValue = 100, objIdx = 2, challengeID = 1 },
            new ChallengeManager.TaskTracker { taskType = kind, currentValue = current, targetValue = 100, objIdx = 2, challengeID = 2, isClaimed = true },
            new ChallengeManager.TaskTracker { taskType = TaskType.FLY_X, currentValue = current, targetValue = 100 },
        ]);
        f.Manager.addTaskValue(kind, value, objectIndex);
        Assert.Equal(after, f.Table.taskTrackers[0].currentValue);
        Assert.Equal(after, f.Table.taskTrackers[1].currentValue);
        // TaskSteps has no FLY_X row, so the third tracker is expected to stay put; the other arm
        // keeps the check right if such a row is added.
        Assert.Equal(kind == TaskType.FLY_X ? after : current, f.Table.taskTrackers[2].currentValue);
    }

    [Theory]
    [InlineData(1, 3, 4)] // a victory: the row grows
    [InlineData(0, 3, 0)] // a defeat: the row starts again
    [InlineData(0, 5, 5)] // a row already reached is kept
    public void WinsInARowRestartAfterADefeat(int report, int current, int after)
    {
        using var f = Started();
        // The target of 5 separates the two defeats: a row of 3 is below it and falls to 0, a row
        // of 5 has reached it and stays.
        f.Table.taskTrackers.Add(new ChallengeManager.TaskTracker { taskType = TaskType.WIN_X_BATTLE_ROW, currentValue = current, targetValue = 5 });
        f.Manager.addTaskValue(TaskType.WIN_X_BATTLE_ROW, report, -2);
        Assert.Equal(after, f.Table.taskTrackers[0].currentValue);
    }

    [Fact]
    public void PowerUpChargesStartAtThreeAndNeverGoBelowZero()
    {
        using var f = Started();
        var m = f.Manager;
        // With no list at all, the first read has to create both the list and a row holding the
        // three starting charges.
        f.Table.powerups = null!;
        Assert.Equal(3, m.getPowerupCount(PowerUpCardType.MOBILE_SHIELD));
        Assert.Equal((PowerUpCardType.MOBILE_SHIELD, 3), (f.Table.powerups.Single().powerupType, f.Table.powerups.Single().count));
        m.incPowerupCount(PowerUpCardType.MOBILE_SHIELD, 2);
        // TELEPORT has no row yet. The result is 1 and not 4, so an increment on a missing row
        // does not add the starting three.
        m.incPowerupCount(PowerUpCardType.TELEPORT, 1);
        Assert.Equal((5, 1), (m.getPowerupCount(PowerUpCardType.MOBILE_SHIELD), m.getPowerupCount(PowerUpCardType.TELEPORT)));
        m.decPowerupCount(PowerUpCardType.TELEPORT);
        // The count is already 0 here and must stay there. The next call names a type without a
        // row and must not create one, hence two rows at the end.
        m.decPowerupCount(PowerUpCardType.TELEPORT);
        m.decPowerupCount(PowerUpCardType.ENHANCED_BULLET);
        Assert.Equal(0, m.getPowerupCount(PowerUpCardType.TELEPORT));
        Assert.Equal(2, f.Table.powerups.Count);
    }

    [Fact]
    public void PaintJobsOffersFriendsAndMessages()
    {
        using var f = Started();
        var m = f.Manager;
        f.Table.boughtPaintJobs.AddRange([new UsrPaintJobsTable(1, 2), new UsrPaintJobsTable(2, 5), new UsrPaintJobsTable(1, 3)]);
        f.Table.buyedOfferCard.Add(12);
        // Friend "a" is stored twice: the lookup returns the first row, the active count includes
        // both, and the removal has to clear both. Uids are compared with case, so "A" finds
        // nothing.
        f.Table.friends.AddRange([new UsrFriendTable { uid = "a", state = 1 }, new UsrFriendTable { uid = "b", state = 0 }, new UsrFriendTable { uid = "a", state = 1 }]);
        f.Table.midList.Add("m-1");

        Assert.Equal(new[] { 2, 3 }, m.getBoughtPaintJobsOfRobot(1));
        Assert.True(m.hasBuyedOffer(12));
        Assert.Same(f.Table.friends[0], m.GetFriendByUid("a"));
        Assert.Null(m.GetFriendByUid("A"));
        Assert.Equal(2, m.GetActiveFriendCount());
        m.RemoveFriendByUid("a");
        Assert.Equal("b", f.Table.friends.Single().uid);
        Assert.True(m.isMidAvailableInList("m-1"));
        Assert.False(m.isMidAvailableInList("m-2"));
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(3, 5, 5)]
    [InlineData(7, 5, 7)]
    public void TheExtraTutorialsTakeTheLargerOfRecordAndPreference(int record, int preference, int expected)
    {
        using var f = Started();
        f.Table.extraTutorialLevel = record;
        // Set in each case, zero included, so that a preference from an earlier case cannot decide
        // the result.
        Prefs.SetInt("extraTutorialLevel", preference);
        Assert.Equal(expected, f.Manager.getExtraTutorialLevel());
        // Reading also updates the record: with 3 stored and a preference of 5, the record itself
        // must hold 5 afterwards.
        Assert.Equal(expected, f.Table.extraTutorialLevel);
    }

    [Theory]
    [InlineData(DAILY_MISSION_DIFFICULTY.MEDIUM, 50, 10, 8)] // level past the table: its last rate (0.8)
    [InlineData(DAILY_MISSION_DIFFICULTY.EASY, 1, 15, 9)] // 15 x 0.6 = 9
    [InlineData((DAILY_MISSION_DIFFICULTY)7, 1, 15, 0)] // an unknown difficulty pays nothing
    public void AMissionIsCreatedWithTheRateOfItsDifficultyAtThePlayersLevel(DAILY_MISSION_DIFFICULTY difficulty, int level, int award, int expected)
    {
        using var f = Started();
        // The constructor below takes no level, so the level and the rate hook are put in place
        // before it runs.
        f.Table.level = level;
        // The level is used directly as the index: level 1 takes the second entry, 0.6. Level 50
        // is past the eight entries and takes the last, so 10 x 0.8 = 8.
        float[] rates = [0.5f, 0.6f, 0.6f, 0.7f, 0.8f, 0.8f, 0.8f, 0.8f];
        // Returns null for a difficulty outside EASY to HARD, such as the cast 7, and the award
        // must then be 0 without an exception.
        RecordHooks.missionRates = d => d is >= DAILY_MISSION_DIFFICULTY.EASY and <= DAILY_MISSION_DIFFICULTY.HARD ? rates : null;
        var mission = new UsrMissionTable(MissionTypes.WALK_X, award, 0, difficulty);
        Assert.Equal(expected, mission.award);
        Assert.Equal(1, mission.targetValue);
        Assert.Equal("WALK_X, " + expected + ", 1", mission.ToString());
    }
}
