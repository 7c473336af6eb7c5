using Zorbex.Engine.Data;
using Zorbex.Game.Core.Data;
using TaskType = Zorbex.Game.Progress.ChallengeManager.ChallengeTask.TaskType;

namespace Zorbex.Game.Core.Record;

// Small looks into and changes of the record's lists. None of them saves; the caller does. A scan
// picks the first match in list order unless said otherwise.
public partial class UsrDbManager
{
    private long nowTicks => RecordHooks.now().Ticks;

    // ---- Robots ------------------------------------------------------------------------------

    public int getActiveRobotCount() => usrTable.robots.Count(r => !r.isDisabled);

    public UsrRobotTable? getUsrRobotTableById(int id) => usrTable.robots.Find(r => r.id == id);

    public UsrRobotTable? getUsrRobotTableByRobotId(int robotId) => usrTable.robots.Find(r => r.robotId == robotId);

    public UsrRobotTable? getUsrRobotTableByCurrentId() => getUsrRobotTableById(usrTable.currentRobotId);

    public bool hasRobotBuyed(int robotId) => usrTable.buyedRobots.Contains(robotId);

    public void AddToBuyedRobots(int robotId)
    {
        if (!usrTable.buyedRobots.Contains(robotId)) usrTable.buyedRobots.Add(robotId);
    }

    /// <summary>Removes the robot; its guns stay owned, unfitted.</summary>
    public void deleteUsrRobotById(int id)
    {
        var robot = getUsrRobotTableById(id);
        if (robot is null) return;
        foreach (var gun in usrTable.guns)
        {
            if (gun.rI != id) continue;
            gun.rI = -1;
            gun.mI = -1;
        }
        usrTable.robots.Remove(robot);
    }

    // ---- Guns --------------------------------------------------------------------------------

    public List<UsrGunTable> getUnusedUsrGunTableList() => usrTable.guns.FindAll(g => g.rI < 0);

    /// <summary>Unfitted guns of a size class, or (onlyHummanoid) the unfitted guns that suit humanoids, whatever their class.</summary>
    public int getUnusedUsrGunTableCount(GunTable.GunType gunType, bool onlyHummanoid)
    {
        var count = 0;
        foreach (var gun in usrTable.guns)
        {
            if (gun.rI >= 0) continue;
            if (RecordHooks.gunDesign(gun.gI) is not { } design) continue;
            if (onlyHummanoid ? design.isHumanoidSupport || design.onlyForHumanoids : design.gunType == gunType) count++;
        }
        return count;
    }

    public void setUnMounthGun(int id)
    {
        var gun = getGunById(id);
        if (gun is null) return;
        gun.rI = -1;
        gun.mI = -1;
    }

    public void setUnMounthGun(int robotId, int mounthID)
    {
        foreach (var gun in usrTable.guns)
        {
            if (gun.rI != robotId || gun.mI != mounthID) continue;
            gun.rI = -1;
            gun.mI = -1;
        }
    }

    /// <summary>Fits the gun; a gun already in that slot is not touched (the caller frees the slot first).</summary>
    public void mounthGun(int id, int robotId, int slotIndex)
    {
        var gun = getGunById(id);
        if (gun is null) return;
        gun.rI = robotId;
        gun.mI = slotIndex;
    }

    public List<UsrGunTable> getUsrGunListByRobotId(int id) => usrTable.guns.FindAll(g => g.rI == id);

    public void deleteUsrGunById(int id)
    {
        var gun = getGunById(id);
        if (gun is not null) usrTable.guns.Remove(gun);
    }

    public UsrGunTable? getGunById(int id) => usrTable.guns.Find(g => g.i == id);

    public UsrGunTable? getGunByIdSlotIndex(int id, int slotIndex) => usrTable.guns.Find(g => g.rI == id && g.mI == slotIndex);

    public bool hasGunBuyed(int gunId) => usrTable.buyedGuns.Contains(gunId);

    public void AddToBuyedGuns(int gunId)
    {
        if (!usrTable.buyedGuns.Contains(gunId)) usrTable.buyedGuns.Add(gunId);
    }

    public void RemoveFromBuyedGuns(int gunId) => usrTable.buyedGuns.Remove(gunId);

    // ---- Upgrade jobs ------------------------------------------------------------------------

    public UsrTimedJobTable? getTimedJobForGun(int id) =>
        usrTable.timedJobs.Find(j => j.id == id && j.jobType == UsrTimedJobTable.JobType.GUN);

    public void deleteTimedJobForGun(int id)
    {
        var job = getTimedJobForGun(id);
        if (job is not null) usrTable.timedJobs.Remove(job);
    }

    public UsrTimedJobTable? getTimedJobForRobot(int id, int typeId) =>
        usrTable.timedJobs.Find(j => j.id == id && j.typeId == typeId && j.jobType == UsrTimedJobTable.JobType.ROBOT);

    public bool hasTimedJobForRobot(int id) =>
        usrTable.timedJobs.Exists(j => j.id == id && j.jobType == UsrTimedJobTable.JobType.ROBOT);

    public void deleteTimedJobForRobot(int id, int typeId)
    {
        var job = getTimedJobForRobot(id, typeId);
        if (job is not null) usrTable.timedJobs.Remove(job);
    }

    // ---- Gifts, premium, production, chests --------------------------------------------------

    /// <summary>
    /// The gifts to keep: every row of the login calendar (its first 28 rows, which it needs, claimed or
    /// not, until it ends), and of the other gifts the claimed ones still running and the unclaimed ones
    /// available today or later. "Today" is the whole calendar date in the player's zone: a gift left
    /// unclaimed on the 5th does not come back on the 5th of the next month.
    /// </summary>
    public List<UsrGiftTable> getStoredActiveGifts()
    {
        const int calendarDays = 28;
        var now = RecordHooks.now();
        var list = new List<UsrGiftTable>();
        for (var i = 0; i < usrTable.gifts.Count; i++)
        {
            var gift = usrTable.gifts[i];
            if (i < calendarDays)
            {
                list.Add(gift);
            }
            else if (gift.isClaimed)
            {
                if (gift.endTime > now.Ticks) list.Add(gift);
            }
            else if (gift.availableTime > now.Ticks || new DateTime(gift.availableTime).Date == now.Date)
            {
                list.Add(gift);
            }
        }
        return list;
    }

    public UsrGiftTable? GetActiveGiftByType(UsrGiftTable.GiftType type)
    {
        var now = nowTicks;
        return usrTable.gifts.Find(g => g.isClaimed && g.giftType == type && g.endTime > now);
    }

    public bool isPremiumUser() => usrTable.premiumTimeout > nowTicks;

    /// <summary>Production rows of one kind by item; should an item appear twice, its first row is the one given.</summary>
    public Dictionary<int, UsrBpProductTable> GetInProductItemsDicByType(BpProductType type)
    {
        var map = new Dictionary<int, UsrBpProductTable>();
        foreach (var row in usrTable.bpProducts)
            if (row.itemType == type) map.TryAdd(row.itemId, row);
        return map;
    }

    public void RemoveProductItem(int itemId, BpProductType itemType)
    {
        var row = usrTable.bpProducts.Find(p => p.itemId == itemId && p.itemType == itemType);
        if (row is not null) usrTable.bpProducts.Remove(row);
    }

    public void SetClaimedProductItem(int itemId, BpProductType itemType)
    {
        foreach (var row in usrTable.bpProducts)
            if (row.itemId == itemId && row.itemType == itemType) row.isClaimed = true;
    }

    public int getBpProductUnfinishedCount()
    {
        var now = nowTicks;
        return usrTable.bpProducts.Count(p => !p.isClaimed && p.finishTime > now);
    }

    public int GetChestQuantity() => usrTable.earnedChests.Sum(c => c.quantity);

    public int GetChestQuantityByType(ChestType type) => usrTable.earnedChests.Where(c => c.type == type).Sum(c => c.quantity);

    /// <summary>One chest of the row is used up; the row goes when none is left.</summary>
    public void RemoveChest(int chestId)
    {
        var row = usrTable.earnedChests.Find(c => c.id == chestId);
        if (row is null) return;
        row.quantity--;
        if (row.quantity <= 0) usrTable.earnedChests.Remove(row);
    }

    // ---- Missions and tasks ------------------------------------------------------------------

    public int GetMissionsCount() => usrTable.missions.Count;

    public int GetCompletedMissionsCount() => usrTable.missions.Count(m => m.currentValue >= m.targetValue);

    public int GetCompletedUnClaimedMissionsCount() => usrTable.missions.Count(m => m.currentValue >= m.targetValue && !m.isClaimed);

    /// <summary>Advances the first mission of the kind: single-battle kinds keep the best value, others add; capped at the target.</summary>
    public void addMissionValue(UsrMissionTable.MissionTypes type, int value)
    {
        var mission = usrTable.missions.Find(m => m.mission == type);
        if (mission is null) return;
        mission.currentValue = type switch
        {
            UsrMissionTable.MissionTypes.SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC
                or UsrMissionTable.MissionTypes.SINGLE_BATTLE_DEAL_X_DAMAGE
                or UsrMissionTable.MissionTypes.SINGLE_BATTLE_DESTROY_X_ROBOT
                or UsrMissionTable.MissionTypes.SINGLE_BATTLE_MOST_DAMAGE
                or UsrMissionTable.MissionTypes.SINGLE_BATTLE_MOST_KILL => Math.Max(mission.currentValue, value),
            _ => saturatingAdd(mission.currentValue, value),
        };
        mission.currentValue = Math.Min(mission.currentValue, mission.targetValue);
    }

    /// <summary>Raised with every report of a task kind, in the order made.</summary>
    public event Action<TaskType, int>? taskReported;

    /// <summary>
    /// Advances every tracker of the kind whose challenge is running; task values are not capped at the
    /// target. The win row adds a victory (1) and starts again on a defeat (0), unless already reached.
    /// </summary>
    public void addTaskValue(TaskType type, int value, int taskObjectTypeIndex)
    {
        var kind = (int)type;
        if (kind < 0 || kind > (int)TaskType.ACTIVATE_X_BOOSTER) return;
        taskReported?.Invoke(type, value);
        var now = RecordHooks.now().Ticks;
        foreach (var tracker in usrTable.taskTrackers)
        {
            if (tracker.taskType != type || !tracker.isInWindow(now)) continue;
            switch (type)
            {
                case TaskType.SINGLE_BATTLE_CAPTURE_ENEMY_X_SEC:
                case TaskType.SINGLE_BATTLE_DEAL_X_DAMAGE:
                case TaskType.SINGLE_BATTLE_DESTROY_X_ROBOT:
                case TaskType.SINGLE_BATTLE_MOST_DAMAGE:
                case TaskType.SINGLE_BATTLE_MOST_KILL:
                    tracker.currentValue = Math.Max(tracker.currentValue, value);
                    break;
                case TaskType.ACTIVATE_X_BOOSTER:
                case TaskType.USE_X_POWERUP_Y_TIMES:
                    if (tracker.objIdx == taskObjectTypeIndex) tracker.currentValue = saturatingAdd(tracker.currentValue, value);
                    break;
                case TaskType.WIN_X_BATTLE_ROW:
                    if (value > 0) tracker.currentValue = saturatingAdd(tracker.currentValue, value);
                    else if (!tracker.isClaimed && tracker.currentValue < tracker.targetValue) tracker.currentValue = 0;
                    break;
                default:
                    tracker.currentValue = saturatingAdd(tracker.currentValue, value);
                    break;
            }
        }
    }

    // ---- Power-ups ---------------------------------------------------------------------------

    /// <summary>The charges of a kind; a kind never seen starts with 3.</summary>
    public int getPowerupCount(PowerUpCardType type)
    {
        var list = usrTable.powerups ??= new();
        var row = list.Find(p => p.powerupType == type);
        if (row is not null) return row.count;
        list.Add(new UsrPowerupTable(type, 3));
        return 3;
    }

    public void incPowerupCount(PowerUpCardType type, int count)
    {
        var list = usrTable.powerups ??= new();
        var row = list.Find(p => p.powerupType == type);
        if (row is null) list.Add(new UsrPowerupTable(type, count));
        else row.count = saturatingAdd(row.count, count);
    }

    public void decPowerupCount(PowerUpCardType type)
    {
        var list = usrTable.powerups ??= new();
        var row = list.Find(p => p.powerupType == type);
        if (row is not null) row.count = Math.Max(row.count - 1, 0);
    }

    // ---- Others ------------------------------------------------------------------------------

    public List<int> getBoughtPaintJobsOfRobot(int robotId) =>
        usrTable.boughtPaintJobs.Where(p => p.rId == robotId).Select(p => p.sId).ToList();

    public bool hasBuyedOffer(int id) => usrTable.buyedOfferCard.Contains(id);

    public UsrFriendTable? GetFriendByUid(string uid) => usrTable.friends.Find(f => string.Equals(f.uid, uid, StringComparison.Ordinal));

    public void RemoveFriendByUid(string uid) =>
        usrTable.friends = usrTable.friends.Where(f => !string.Equals(f.uid, uid, StringComparison.Ordinal)).ToList();

    public int GetActiveFriendCount() => usrTable.friends.Count(f => f.state == 1);

    public bool isMidAvailableInList(string mid) => usrTable.midList.Contains(mid, StringComparer.Ordinal);

    /// <summary>The extra tutorials shown: the record takes the preference's value when that is larger.</summary>
    public int getExtraTutorialLevel()
    {
        var stored = Prefs.GetInt("extraTutorialLevel", 0);
        if (usrTable.extraTutorialLevel < stored) usrTable.extraTutorialLevel = stored;
        return usrTable.extraTutorialLevel;
    }
}
