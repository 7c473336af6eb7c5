/*
 * Guards the shape of UsrTable, the record that is written to disk and sent as a backup. One test
 * pins the names and order of the saved fields by reflection, one pins the values of a new record,
 * and one sends a filled record through JSON and back. A deliberate change to the saved fields has
 * to be made in SavedOrder as well.
 */
using System.Reflection;
using Zorbex.Engine.Data;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Tests.Core.Record;

public class UsrTableTests
{
    // The saved order of the record's fields: the file, the cloud copy and the backup all depend on it.
    private static readonly string[] SavedOrder =
    [
        "userName",
        "userNameKey",
        "flagId",
        "isFlagSet",
        "level",
        "oldLevel",
        "levelProc",
        "tutorialLevel",
        "extraTutorialLevel",
        "buyedCredit",
        "earnedCredit",
        "usedCredit",
        "buyedGold",
        "earnedGold",
        "usedGold",
        "ist_buyedGold",
        "ist_earnedGold",
        "ist_usedGold",
        "buyedXP",
        "earnedXP",
        "usedXP",
        "totalPlayTime",
        "totalWinCount",
        "totalKillCount",
        "totalWinKillCount",
        "totalLoseKillCount",
        "totalPlayCount",
        "maxDamageCount",
        "maxKillCount",
        "dieCount",
        "totalWinDamage",
        "totalLoseDamage",
        "lvlPlayCount",
        "lvlWinCount",
        "lvlKillCount",
        "lvlMaxDamage",
        "lvlDamage",
        "leagueId",
        "tournamentId",
        "avgIndex",
        "last5WinCount",
        "last5DamageCount",
        "last5KillCount",
        "last5BattleHours",
        "lastGunTableId",
        "lastRobotTableId",
        "lastChestTableId",
        "currentRobotId",
        "guns",
        "robots",
        "timedJobs",
        "gifts",
        "missions",
        "taskTrackers",
        "rewardProgTrackers",
        "earnedChests",
        "bpProducts",
        "powerups",
        "buyedGuns",
        "buyedRobots",
        "buyedOfferCard",
        "offersHash",
        "iapList",
        "boughtPaintJobs",
        "usrChestTable",
        "isRateaAskDisabled",
        "rateUsAskCnt",
        "missionPointCnt",
        "freeRewardCnt",
        "premiumTimeout",
        "prevOfferCount",
        "lastOfferBundleTime",
        "firstRunDate",
        "lastRunDate",
        "dayPassed",
        "uniqueDays",
        "consecutiveDays",
        "giftEndDate",
        "giftDayCount",
        "isNotClanMember",
        "winChestFinishTime",
        "WinChestWinCount",
        "winChestClaimedCount",
        "lootedBpCount",
        "backupCounter",
        "csAskDate",
        "bonusEndDate",
        "nickNameChangeCount",
        "events",
        "friends",
        "midList",
        "isShowedChangeNickname",
        "badPingMatchCount",
        "earnedCurrencyHistory",
        "starterPackTimeout",
        "lootCount",
        "sessionLootCount",
        "boughtPremiumLootCount",
        "openedLootBoxCount",
        "openedDailyLootBoxCount",
        "storeDailyGiftType",
        "storeDailtGiftClaimed",
        "winChestWaitingWinCount",
        "pendingLootPrizes",
        "pendingLootUsesBox",
        "waitingPremiumDays",
        "pendingBundle",
        "appliedPurchaseIds",
        "pendingPurchases",
        "appliedWeekResults",
        "pushMessageIds",
    ];

    [Fact]
    public void TheSavedFieldsKeepTheirOrder()
    {
        // Non-public fields count too, because the binary format saves private state. GetFields
        // promises no order, so the fields are sorted by metadata token, which follows their
        // declaration in the source. Fields marked NonSerialized are left out.
        var saved = typeof(UsrTable).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(f => !f.IsDefined(typeof(NonSerializedAttribute)))
            .OrderBy(f => f.MetadataToken)
            .Select(f => f.Name);
        // Compares the whole sequence: a field that is added, removed, renamed, moved or newly
        // marked NonSerialized fails here.
        Assert.Equal(SavedOrder, saved);
    }

    [Fact]
    public void ANewRecordHasItsCreationValues()
    {
        var t = new UsrTable();
        // The value is -1 and not the int default 0, so it depends on the record's own
        // initialisation having run.
        Assert.Equal(-1, t.flagId);
        Assert.Equal("", t.userName);
        Assert.Equal("", t.offersHash);
        // Each last-five array must exist with five zeros, so code can index it without checking
        // its length first.
        Assert.All(new[] { t.last5WinCount, t.last5DamageCount, t.last5KillCount, t.last5BattleHours }, a => Assert.Equal(new int[5], a));
        Assert.Empty(t.guns);
        Assert.Empty(t.earnedCurrencyHistory);
        // Unlike the lists, the chest table starts as null; the load creates it through
        // RecordHooks.initChestTable.
        Assert.Null(t.usrChestTable);
    }

    [Fact]
    public void TheBackupsJsonFormRoundTripsAndMissingMembersKeepNewRecordValues()
    {
        // A filled record is used because a member lost on the way would go unnoticed if it held
        // its default value.
        var table = RecordFixtures.Filled<UsrTable>();
        var back = JsonRecord.FromJson<UsrTable>(JsonRecord.ToJson(table));
        RecordFixtures.AssertSavedEqual(table, back);

        var partial = JsonRecord.FromJson<UsrTable>("{\"userName\":\"x\",\"level\":4}");
        // flagId is absent from the text and still reads -1. So the reader starts from a new
        // record and overwrites only the members it finds; a blank object would give 0.
        Assert.Equal(("x", 4, -1), (partial.userName, partial.level, partial.flagId));
        Assert.Empty(partial.guns);
    }
}
