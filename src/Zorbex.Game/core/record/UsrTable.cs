using Zorbex.Game.Progress;
using Zorbex.Game.Store;

namespace Zorbex.Game.Core.Record;

/// <summary>
/// The player's whole saved state. The field order is the saved order (file, cloud copy and backup
/// all depend on it): never reorder, only append. Times are ticks of the network clock, 0 = never.
/// A balance is earned + bought - used; after every load the earned counter holds all of it.
/// </summary>
[Serializable]
public sealed class UsrTable
{
    public string userName = "";
    public string userNameKey = "";
    public int flagId = -1;
    public bool isFlagSet;
    public int level;
    public int oldLevel;
    public int levelProc;
    public int tutorialLevel;
    public int extraTutorialLevel;
    public int buyedCredit;
    public int earnedCredit;
    public int usedCredit;
    public int buyedGold;
    public int earnedGold;
    public int usedGold;
    public int ist_buyedGold;
    public int ist_earnedGold;
    public int ist_usedGold;
    public int buyedXP;
    public int earnedXP;
    public int usedXP;
    public double totalPlayTime;
    public int totalWinCount;
    public int totalKillCount;
    public int totalWinKillCount;
    public int totalLoseKillCount;
    public int totalPlayCount;
    public int maxDamageCount;
    public int maxKillCount;
    public int dieCount;
    public double totalWinDamage;
    public double totalLoseDamage;
    public int lvlPlayCount;
    public int lvlWinCount;
    public int lvlKillCount;
    public int lvlMaxDamage;
    public double lvlDamage;
    public int leagueId;
    public int tournamentId;
    public int avgIndex;
    public int[] last5WinCount = new int[5];
    public int[] last5DamageCount = new int[5];
    public int[] last5KillCount = new int[5];
    public int[] last5BattleHours = new int[5];
    public int lastGunTableId;
    public int lastRobotTableId;
    public int lastChestTableId;
    public int currentRobotId;
    public List<UsrGunTable> guns = new();
    public List<UsrRobotTable> robots = new();
    public List<UsrTimedJobTable> timedJobs = new();
    public List<UsrGiftTable> gifts = new();
    public List<UsrMissionTable> missions = new();
    public List<ChallengeManager.TaskTracker> taskTrackers = new();
    public List<ChallengeManager.RewardProgTracker> rewardProgTrackers = new();
    public List<UsrEarnedChestTable> earnedChests = new();
    public List<UsrBpProductTable> bpProducts = new();
    public List<UsrPowerupTable> powerups = new();
    public List<int> buyedGuns = new();
    public List<int> buyedRobots = new();
    public List<int> buyedOfferCard = new();
    public string offersHash = "";
    public List<OfferBundleIAPInfo> iapList = new();
    public List<UsrPaintJobsTable> boughtPaintJobs = new();
    /// <summary>Absent until the record manager resets or repairs the record.</summary>
    public UsrChestTable? usrChestTable;
    public bool isRateaAskDisabled;
    public int rateUsAskCnt;
    public int missionPointCnt;
    public int freeRewardCnt;
    public long premiumTimeout;
    public int prevOfferCount;
    public long lastOfferBundleTime;
    /// <summary>The first run plus 6 days; read it through <c>GLUtils.GetFirstStartTime</c>.</summary>
    public long firstRunDate;
    /// <summary>The last day roll-over plus 6 days; read it through <c>GLUtils.GetLastStartTime</c>.</summary>
    public long lastRunDate;
    public int dayPassed;
    public int uniqueDays;
    public int consecutiveDays;
    public long giftEndDate;
    public int giftDayCount;
    public bool isNotClanMember;
    public long winChestFinishTime;
    public int WinChestWinCount;
    public int winChestClaimedCount;
    public int lootedBpCount;
    public int backupCounter;
    public long csAskDate;
    public long bonusEndDate;
    public int nickNameChangeCount;
    public List<EventTable> events = new();
    public List<UsrFriendTable> friends = new();
    public List<string> midList = new();
    public bool isShowedChangeNickname;
    public int badPingMatchCount;
    public List<UsrEarnedCurrencyTable> earnedCurrencyHistory = new();
    public long starterPackTimeout;
    public int lootCount;
    public int sessionLootCount;
    public int boughtPremiumLootCount;
    public int openedLootBoxCount;
    public int openedDailyLootBoxCount;
    public int storeDailyGiftType;
    public int storeDailtGiftClaimed;
    /// <summary>Victories won before the network clock was synced; the win-chest track counts them at sync.</summary>
    public int winChestWaitingWinCount;
    /// <summary>The prizes of a purchase of the loot box's premium cards under way; granted once at its completion.</summary>
    public List<UsrLootPrizeTable> pendingLootPrizes = new();
    /// <summary>Whether that purchase also uses up the box (no claim used it first).</summary>
    public bool pendingLootUsesBox;
    /// <summary>Premium days won before the network clock was synced; they start at sync.</summary>
    public int waitingPremiumDays;
    /// <summary>The bundle offer whose purchase has started and not yet been granted.</summary>
    public BundleOfferPending? pendingBundle;
    /// <summary>The paid transactions whose grant is in this record (the newest 200), saved with the grant: one is never applied twice.</summary>
    public List<string> appliedPurchaseIds = new();
    /// <summary>The orders of purchases being paid, so a payment that completes after a restart grants the card the player chose.</summary>
    public List<Purchaser.PendingPurchase> pendingPurchases = new();

    /// <summary>The ids of the back end's week results whose chests are in <see cref="earnedChests"/>, so a result sent again pays nothing.</summary>
    public List<long> appliedWeekResults = new();
    /// <summary>
    /// The ids of the push messages already handled (the newest 200), so a message delivered again does nothing twice.
    /// Kept apart from <see cref="midList"/>: a burst of pushes must not push the applied inbox answers and grants out.
    /// </summary>
    public List<string> pushMessageIds = new();
    /// <summary>Worked out when offers are decided.</summary>
    [NonSerialized] public int prevOfferHourDiff;
    [NonSerialized] public int slotCount;
}
