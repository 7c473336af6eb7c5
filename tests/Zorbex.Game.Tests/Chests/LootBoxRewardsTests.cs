/*
 * Checks the opened loot box from the draw of its cards to the granting of its prizes.
 * LootSceneFixture opens the scene on a chosen record, the static uniform hook fixes the draws,
 * and two fake stores complete a purchase either at once or when the test says so. A box shows
 * three surprise cards and three premium ones: a claim grants the first three, a purchase grants
 * whatever of the six is still owed. Tests read balances after the cards are dealt and compare
 * them after the presses, so a prize granted twice shows up as a wrong sum.
 */
using Zorbex.Game.Chests;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Store;

namespace Zorbex.Game.Tests.Chests;

/// <summary>The opened loot box: its tables and draws, and each way out granting once.</summary>
public sealed class LootBoxRewardsTests
{
    /// <summary>Every draw at the bottom of its range: surprise cards give 100000 silver, premium cards of the first table 750 gold.</summary>
    private static void DrawLowest() => LootBoxRewardsPanelControl.uniform = (min, _) => min;

    /// <summary>
    /// Completes the order inside purchase itself, so the prizes are already granted when the press
    /// on the buy button returns.
    /// </summary>
    private sealed class CompletingStore : IPurchaseStore
    {
        public int Purchases;
        public bool isReady => true;
        public Purchaser.Product? getProduct(string storeProductId) => new(storeProductId, "") { localizedPriceString = "$4.99" };
        public void purchase(Purchaser.BuyOrderData order, string storeProductId)
        {
            // Counting up first makes the first transaction "tx-1", the id that the buying test
            // later announces a second time.
            Purchases++;
            Purchaser.completePurchase(order, new Purchaser.Product(storeProductId, "tx-" + Purchases));
        }
    }

    [Theory]
    [InlineData(0, "bundle_001", 167)]
    [InlineData(1, "bundle_002", 193)]
    [InlineData(2, "bundle_003", 168)]
    [InlineData(3, "bundle_004", 144)]
    [InlineData(9, "bundle_004", 144)]
    public void TheBoughtBoxesPickTheProductAndThePremiumTableWhoseSlicesFollowEachOtherFromZero(int bought, string sku, int premiumSum)
    {
        using var f = new LootSceneFixture(lootCount: 1000, sessionLootCount: 0, boughtPremium: bought);
        // The product and both tables are read once the panel has set its card, so the scene must
        // run until then.
        Assert.True(f.Host.RunUntil(() => f.Rewards.card is not null, 10f));
        var r = f.Rewards;
        // The offer moves on with each premium box bought and stays at the fourth one: nine bought
        // gives the same product as three.
        Assert.Equal((sku, "lootbox_premium", 15, true), (r.card!.price_sku, r.card.type, r.card.original_count, r.card.isBestPrice));
        Assert.Equal((287, premiumSum), (r.sumWeight, r.sumPremiumWeight));
        foreach (var table in new[] { r.supriseRewardRandoms, r.suprisePremiumRewardRandoms })
        {
            Assert.Equal(0, table[0].weightMinMax.min);
            // Both ends of a slice belong to it, so the next one starts at max + 1; a gap would
            // leave a draw without a row and an overlap would give one draw two.
            for (var i = 1; i < table.Count; i++) Assert.Equal(table[i - 1].weightMinMax.max + 1, table[i].weightMinMax.min);
        }
        Assert.DoesNotContain(r.supriseRewardRandoms, row => row.rewardType is RewardType.PREMIUM or RewardType.PLATIN_CHEST);
        Assert.DoesNotContain(r.suprisePremiumRewardRandoms, row => row.rewardType is RewardType.SILVER or RewardType.SILVER_CHEST or RewardType.BRONZE_CHEST or RewardType.GOLD_CHEST or RewardType.BOOSTER_BP);
        Assert.Equal(RewardType.GOLD, LootBoxRewardsPanelControl.rowAt(r.supriseRewardRandoms, 63).rewardType);
        // The weights add up to 287, so draws run from 0 to 286 and this one must still hit the
        // last row.
        Assert.Equal(RewardType.ROBOT_BP, LootBoxRewardsPanelControl.rowAt(r.supriseRewardRandoms, 286).rewardType);
    }

    [Theory]
    [InlineData(100000, 200000, 123456, 120000)]
    [InlineData(100000, 200000, 10001, 10000)]
    [InlineData(750, 1000, 1999, 1000)]
    [InlineData(750, 1000, 999, 950)]
    [InlineData(50, 150, 149, 100)]
    [InlineData(50, 150, 51, 50)]
    [InlineData(2, 7, 7, 7)]
    [InlineData(60, 60, 60, 60)]
    [InlineData(1000, 1000, 1000, 1000)]
    public void ADrawnAmountFromARangeIsRoundedAndAFixedOneStays(int min, int max, int drawn, int amount)
    {
        using var f = new LootSceneFixture(0, 0);
        LootBoxRewardsPanelControl.uniform = (_, _) => drawn;
        // The drawn value, not the range, sets how coarse the rounding down is: 123456 falls to
        // 120000, 999 to 950, and 7 stays. 10001 gives 10000 although the range starts at 100000,
        // so the result is not lifted to the minimum. When min equals max nothing is rounded: 60
        // stays 60, where a drawn 51 became 50.
        Assert.Equal(amount, LootBoxRewardsPanelControl.drawAmount(new RewardWeight(min, max)));
    }

    [Fact]
    public void OnlyTheFirstPremiumCardKeepsAFirstDrawOfPremiumDaysAnotherDrawsOnceMoreAndKeepsItsValuePoints()
    {
        using var f = new LootSceneFixture(lootCount: 1000, sessionLootCount: 0);
        // The first premium table: 107 and 128 fall on its two PREMIUM rows (30 days, 2 points; 60 days, 4 points), 0 on 750 gold.
        var premiumDraws = new Queue<int>([107, 0, 0, 128, 107, 0, 0, 107, 0, 0, 0]);
        // The first premium table's weights add up to 167, so a top of 166 marks its draws; the
        // other draws get their minimum and leave the queue alone.
        LootBoxRewardsPanelControl.uniform = (min, max) => max == 166 ? premiumDraws.Dequeue() : min;
        f.OpenToButtons();
        var premium = f.Rewards.premiumCards;
        // Traced through the queue: card one takes 107 and keeps the 30 days. Card two takes 128,
        // draws again and keeps the 107 it gets, since there is just one redraw. Card three takes
        // 107, draws again and gets 0, the gold. Each card then uses two more zeros, which makes 3
        // + 4 + 4 = 11 draws.
        Assert.Equal([RewardType.PREMIUM, RewardType.PREMIUM, RewardType.GOLD], premium.Select(c => c.supriseRewards[0].type));
        Assert.Equal([30, 30, 750], premium.Select(c => c.supriseRewards[0].amount));
        // The points come from the first draw even when the prize is replaced: card two shows 30
        // days but keeps the 4 points of the 60-day row, and card three has 2 points on gold.
        Assert.Equal([2, 4, 2], premium.Select(c => c.value));
        Assert.Equal("Value x8", f.Rewards.valueText!.Value);
        Assert.Empty(premiumDraws);
        // Each card stops on its prize, and the wheel's sound with the last card.
        Assert.All(f.Rewards.cards.Concat(premium), c => Assert.True(c.rewards[3].GameObject.ActiveSelf && !c.rewards[0].GameObject.ActiveSelf));
        Assert.Equal("+30 DAYS", premium[0].rewards[3].valueText!.Value);
        Assert.Equal(0, LootBoxRewardsPanelControl.wheelSoundInx);
    }

    [Fact]
    public void ClaimPressedTwiceGrantsTheSurprisePrizesOnceUsesTheBoxOnceAndThenShowsTheWayOn()
    {
        using var f = new LootSceneFixture(lootCount: 2300, sessionLootCount: 0);
        DrawLowest();
        f.OpenToButtons();
        // Read after the deal and before the claim, so the difference is what the claim alone paid
        // out.
        var silver = f.Db.getAvailableCredit();
        LootSceneFixture.Press(f.Rewards.claimButton!);
        LootSceneFixture.Press(f.Rewards.claimButton!);
        // Three surprise cards at the lowest silver amount; a second grant would show as 600000.
        Assert.Equal(silver + 3 * 100000, f.Db.getAvailableCredit());
        Assert.Equal((1300, 1), (f.Record.lootCount, f.Record.openedLootBoxCount));
        Assert.Equal(1, f.Events("lootbox_opened", "claim"));
        Assert.All(f.Rewards.cards, c => Assert.True(c.isClaimed && c.checkImage!.ActiveSelf));
        // The claim leaves the premium cards unclaimed, so they can still be bought.
        Assert.All(f.Rewards.premiumCards, c => Assert.False(c.isClaimed));
        Assert.False(f.Rewards.claimButton!.ActiveSelf || f.Rewards.reSpinButton!.GameObject.ActiveSelf);

        Assert.True(f.Dialog.isActive);
        Assert.Equal("Your rewards have been added to your account.", f.Dialog.msgText!.Value);
        // The way on is held back until the message is confirmed, so that the player sees it
        // before leaving.
        Assert.False(f.Rewards.contineButton!.ActiveSelf);
        f.Dialog.OnOkButtonClick();
        Assert.True(f.Rewards.contineButton!.ActiveSelf);
        LootSceneFixture.Press(f.Rewards.contineButton!);
        // The second press must not load the home scene again.
        LootSceneFixture.Press(f.Rewards.contineButton!);
        Assert.Equal(["HomeLoadingScene"], f.Loaded);
    }

    [Fact]
    public void RespinWithoutThirtyGoldSpendsNothingAndKeepsTheCards()
    {
        // One gold below the price of 30, the nearest balance that has to be refused.
        using var f = new LootSceneFixture(lootCount: 1000, sessionLootCount: 0, gold: 29);
        f.OpenToButtons();
        // ToArray fixes the prizes as they are now; a lazy query would read the cards again after
        // the press and compare them with themselves.
        var before = f.Rewards.cards.Concat(f.Rewards.premiumCards).Select(c => c.supriseRewards[0]).ToArray();
        LootSceneFixture.Press(f.Rewards.reSpinButton!.GameObject);
        Assert.Equal(29, f.Db.getAvailableGold());
        Assert.Equal("You do not have enough gold.", f.Dialog.msgText!.Value);
        Assert.Equal(before, f.Rewards.cards.Concat(f.Rewards.premiumCards).Select(c => c.supriseRewards[0]));
        Assert.True(f.Rewards.buttonContainer!.ActiveSelf && f.Rewards.reSpinButton!.Interactable);
        Assert.Equal(0, f.Events("lootbox_opened", "respin"));
    }

    [Fact]
    public void RespinPressedTwiceSpendsThirtyGoldOnceDealsAgainAndNeverSpinsASecondTime()
    {
        using var f = new LootSceneFixture(lootCount: 1000, sessionLootCount: 0, gold: 100);
        DrawLowest();
        f.OpenToButtons();
        Assert.Equal(RewardType.SILVER, f.Rewards.cards[0].supriseRewards[0].type);
        // The second deal: every draw at the top of its range.
        LootBoxRewardsPanelControl.uniform = (_, max) => max;
        LootSceneFixture.Press(f.Rewards.reSpinButton!.GameObject);
        LootSceneFixture.Press(f.Rewards.reSpinButton!.GameObject);
        // 100 - 30 = 70: the second press charges nothing.
        Assert.Equal(70, f.Db.getAvailableGold());
        Assert.False(f.Rewards.buttonContainer!.ActiveSelf);
        Assert.False(f.Rewards.reSpinButton!.Interactable);
        Assert.Equal(0.25f, f.Rewards.respinCanvasGroup!.Alpha);
        Assert.Equal(1, f.Events("lootbox_opened", "respin"));
        Assert.All(f.Rewards.cards, c => Assert.Equal(RewardType.ROBOT_BP, c.supriseRewards[0].type));

        f.OpenToButtons();
        // Calls the handler directly, past the disabled button, so the handler itself has to
        // refuse a second respin.
        f.Rewards.respinButtonClick();
        Assert.Equal(70, f.Db.getAvailableGold());
        // A claim after the respin takes the new prizes.
        LootSceneFixture.Press(f.Rewards.claimButton!);
        // The respin dealt new cards for the same box, so the claim still takes 1000 once and
        // leaves 0.
        Assert.Equal(0, f.Record.lootCount);
    }

    [Fact]
    public void BuyingWithoutAClaimGrantsEveryPrizeOnceWithoutTicksAndGoesHomeAfterTheMessage()
    {
        using var f = new LootSceneFixture(lootCount: 1000, sessionLootCount: 0);
        var store = new CompletingStore();
        // The store has to be in place before the panel asks for its price, so it is set before
        // the scene runs.
        Purchaser.store = store;
        DrawLowest();
        f.OpenToButtons();
        Assert.Equal("$4.99", f.Rewards.priceText!.Value);
        // Both balances are read because an unclaimed purchase pays silver for the surprise cards
        // and gold for the premium ones.
        var (silver, gold) = (f.Db.getAvailableCredit(), f.Db.getAvailableGold());
        var buy = f.Rewards.buyButton!.GameObject;
        LootSceneFixture.Press(buy);
        LootSceneFixture.Press(buy);
        // The second press must not even reach the store, or the player would be charged twice.
        Assert.Equal(1, store.Purchases);
        // The completion announced again, or one that another panel asked for, grants nothing more.
        Purchaser.OnPurchaseOperationSuccess?.Invoke(new Purchaser.Product("bundle_001", "tx-1"), f.Rewards.InstanceId);
        Purchaser.OnPurchaseOperationSuccess?.Invoke(new Purchaser.Product("bundle_001", "tx-9"), f.Rewards.InstanceId + 1);

        Assert.Equal(silver + 3 * 100000, f.Db.getAvailableCredit());
        Assert.Equal(gold + 3 * 750, f.Db.getAvailableGold());
        Assert.Equal((0, 1, 1), (f.Record.lootCount, f.Record.openedLootBoxCount, f.Record.boughtPremiumLootCount));
        // The surprise prizes are granted here too, but the ticks belong to the claim button.
        Assert.All(f.Rewards.cards, c => Assert.False(c.checkImage!.ActiveSelf));
        var items = Assert.Single(f.Analytics.Events, e => e.Name == "lootbox_purchasedItems").Parameters!;
        // The spacing in the keys differs, "rewardType1" but "rewardAmount 3", and a lookup needs
        // them exactly as they were sent; the numbers arrive as long values.
        Assert.Equal("GOLD", items["rewardType1"]);
        Assert.Equal(750L, items["rewardAmount 3"]);
        Assert.Equal(1L, items["rewardXVal 2"]);
        Assert.Equal(1, f.Events("lootbox_opened", "buy"));
        // Home waits for the message to be confirmed, just as the way on does after a claim.
        Assert.Empty(f.Loaded);
        f.Dialog.OnOkButtonClick();
        Assert.Equal(["HomeLoadingScene"], f.Loaded);
    }

    [Fact]
    public void AClaimThenAPurchaseGrantsTheSurprisePrizesOnceAndUsesTheBoxOnce()
    {
        using var f = new LootSceneFixture(lootCount: 2300, sessionLootCount: 0);
        Purchaser.store = new CompletingStore();
        DrawLowest();
        f.OpenToButtons();
        var (silver, gold) = (f.Db.getAvailableCredit(), f.Db.getAvailableGold());
        LootSceneFixture.Press(f.Rewards.claimButton!);
        f.Dialog.OnOkButtonClick();
        // The claim has already paid the silver and used the box, so the purchase may add no more
        // than the three premium prizes.
        LootSceneFixture.Press(f.Rewards.buyButton!.GameObject);
        Assert.Equal(silver + 3 * 100000, f.Db.getAvailableCredit());
        Assert.Equal(gold + 3 * 750, f.Db.getAvailableGold());
        // 2300 - 1000 = 1300: had the purchase used a box as well, 300 would be left.
        Assert.Equal((1300, 1), (f.Record.lootCount, f.Record.openedLootBoxCount));
    }

    /// <summary>A store that takes the order and completes it only when told, as a slow payment does.</summary>
    private sealed class LateStore : IPurchaseStore
    {
        /// <summary>
        /// Keeps the order so that the test can complete it later, and more than once.
        /// </summary>
        public Purchaser.BuyOrderData? Order;
        public bool isReady => true;
        public Purchaser.Product? getProduct(string storeProductId) => new(storeProductId, "") { localizedPriceString = "$4.99" };
        public void purchase(Purchaser.BuyOrderData order, string storeProductId) => Order = order;
    }

    [Fact]
    public void APurchaseThatCompletesAfterThePanelIsGoneStillGrantsItsPrizesOnce()
    {
        using var f = new LootSceneFixture(lootCount: 1000, sessionLootCount: 0);
        var store = new LateStore();
        Purchaser.store = store;
        DrawLowest();
        f.OpenToButtons();
        var (silver, gold) = (f.Db.getAvailableCredit(), f.Db.getAvailableGold());
        LootSceneFixture.Press(f.Rewards.buyButton!.GameObject);
        // Three surprise and three premium prizes are written to the record when the order is
        // placed, so granting them later does not depend on the panel.
        Assert.Equal(6, f.Record.pendingLootPrizes.Count);

        // The player leaves before the store answers; the panel is gone.
        f.Rewards.GameObject.SetActive(false);
        var product = new Purchaser.Product("bundle_001", "tx-late");
        Purchaser.completePurchase(store.Order!, product);
        // The same transaction delivered again must change nothing.
        Purchaser.completePurchase(store.Order!, product);
        Assert.Equal(silver + 3 * 100000, f.Db.getAvailableCredit());
        Assert.Equal(gold + 3 * 750, f.Db.getAvailableGold());
        Assert.Equal((0, 1, 1), (f.Record.lootCount, f.Record.openedLootBoxCount, f.Record.boughtPremiumLootCount));
        // Emptying the list is what makes the grant happen once: a later completion finds no
        // prizes in it.
        Assert.Empty(f.Record.pendingLootPrizes);

        // A restored copy of it, under another transaction, finds nothing left to grant.
        Purchaser.completePurchase(store.Order!, new Purchaser.Product("bundle_001", "tx-restored", isRestored: true));
        // The transaction id is new here, so recognising a repeated id would not be enough to stop
        // a second grant.
        Assert.Equal(gold + 3 * 750, f.Db.getAvailableGold());
        Assert.Equal(1, f.Record.boughtPremiumLootCount);
        Assert.Equal(1, f.Events("lootbox_opened", "buy"));
    }

    [Fact]
    public void PremiumDaysWonBeforeTheClockIsSyncedStartAtSync()
    {
        using var f = new LootSceneFixture(0, 0);
        RecordHooks.timeSynced = () => false;
        RecordHooks.now = () => NistDate.FixedDate;
        LootBoxRewardsPanelControl.claimReward(new SupriseReward(RewardType.PREMIUM, -1, 30));
        // Without a synced clock no end date can be worked out, so the days are kept as a number
        // and the timeout stays at 0.
        Assert.Equal((0L, 30), (f.Record.premiumTimeout, f.Record.waitingPremiumDays));
        LootBoxPrizes.applyWaitingPremiumDays(f.Db);
        // Applying them while still unsynced must leave them waiting, not start or drop them.
        Assert.Equal(30, f.Record.waitingPremiumDays);

        RecordHooks.timeSynced = () => true;
        RecordHooks.now = () => f.Now;
        LootBoxPrizes.applyWaitingPremiumDays(f.Db);
        // The 30 days run from the synced time, and the waiting count is cleared so that another
        // call can't add them again.
        Assert.Equal((f.Now.AddDays(30).Ticks, 0), (f.Record.premiumTimeout, f.Record.waitingPremiumDays));
    }

    [Theory]
    [InlineData(10, 30, 40)]
    [InlineData(-5, 30, 30)]
    public void PremiumDaysExtendARunningMembershipAndStartFromNowOnceItHasRunOut(int daysLeft, int amount, int daysAfter)
    {
        using var f = new LootSceneFixture(0, 0);
        f.Record.premiumTimeout = f.Now.AddDays(daysLeft).Ticks;
        Assert.Equal("PREMIUM", LootBoxRewardsPanelControl.claimReward(new SupriseReward(RewardType.PREMIUM, -1, amount)));
        // The days are added to the later of now and the current end: 10 left plus 30 gives 40,
        // while a membership that ended 5 days ago gives 30, not 25.
        Assert.Equal(f.Now.AddDays(daysAfter).Ticks, f.Record.premiumTimeout);
    }

    [Fact]
    public void ChestPrizesAreHeldUnderNewIdsAndAnUnknownKindGrantsNothing()
    {
        using var f = new LootSceneFixture(0, 0);
        f.Record.lastChestTableId = 7;
        Assert.Equal("PLATIN_CHEST", LootBoxRewardsPanelControl.claimReward(new SupriseReward(RewardType.PLATIN_CHEST, -1, 3)));
        Assert.Equal("BRONZE_CHEST", LootBoxRewardsPanelControl.claimReward(new SupriseReward(RewardType.BRONZE_CHEST, -1, 5)));
        // The first chest takes the stored id 7 and the next one 8. The amount becomes the
        // quantity of a single entry, so three platinum chests don't use up three ids.
        Assert.Equal([(7, ChestType.PAID_LEVEL1, 3), (8, ChestType.WIN_BRONZE, 5)], f.Record.earnedChests.Select(c => (c.id, c.type, c.quantity)));
        // The event reports "PLATIN" although the chest is held as PAID_LEVEL1, so the two names
        // must not be assumed equal.
        Assert.Equal(["PLATIN", "WIN_BRONZE"], f.Analytics.Events.Where(e => e.Name == "Chest_Earned").Select(e => e.Parameters!["type"]));
        var silver = f.Db.getAvailableCredit();
        Assert.Equal("", LootBoxRewardsPanelControl.claimReward(new SupriseReward((RewardType)42, -1, 100)));
        Assert.Equal(silver, f.Db.getAvailableCredit());
    }

    [Fact]
    public void GunAndRobotBlueprintsComeFromWithinSixLevelsOfThePlayerOrFromAnyWithBlueprints()
    {
        using var f = new LootSceneFixture(0, 0);
        var meta = MetaDataManager.instance!;
        // The levels sit around the edges of the window: at player level 10 it is 4 to 16, so 16
        // is in and 17 is out, and gun 5 fits by level but has no blueprints.
        meta.guns = [gun(1, 2, true), gun(2, 9, true), gun(3, 16, true), gun(4, 17, true), gun(5, 10, false)];
        var seen = new List<int>();
        // Both bounds can be drawn, so max - min + 1 is the number of candidates; returning max
        // picks the last of them.
        LootBoxRewardsPanelControl.uniform = (min, max) => { seen.Add(max - min + 1); return max; };
        f.Record.level = 10;
        Assert.Equal(3, LootBoxRewardsPanelControl.chooseItems(RewardType.GUN_BP));
        // Guns 2 and 3 are the two candidates, and the last is gun 3.
        Assert.Equal(2, seen[^1]);
        // Past level 50 the window stays at 44..56, where none lies: any gun with blueprints.
        f.Record.level = 80;
        Assert.Equal(4, LootBoxRewardsPanelControl.chooseItems(RewardType.GUN_BP));
        // The four guns with blueprints are all candidates now, whatever their level; gun 5 stays
        // out.
        Assert.Equal(4, seen[^1]);
        // Silver is not tied to an item, which -1 expresses; the rewards built by hand in these
        // tests pass the same value.
        Assert.Equal(-1, LootBoxRewardsPanelControl.chooseItems(RewardType.SILVER));
    }

    private static GunTable gun(int id, int level, bool blueprints) => new() { id = id, level = level, hasBluePrints = blueprints };
}
