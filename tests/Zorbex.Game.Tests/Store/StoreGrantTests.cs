/*
 * Checks what a bought card writes into the user record, through StoreManager.applyBuyedItemToDb
 * for the grant and applyPurchase for a completed real-money order. The constructor prepares a new
 * record, a synced clock and tiny design tables holding only robots 5 and 6 and gun 3, so other
 * robot and gun ids count as unknown. A test sets the bonus window, balance or premium end it
 * needs, applies a card, and compares the record with the expected change. Analytics, attribution
 * and purchase listeners are static, so the fakes go in after GameStatics.Reset, which Dispose
 * calls again.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;
using Card = Zorbex.Game.Store.StoreManager.StoreOfferCard;

namespace Zorbex.Game.Tests.Store;

/// <summary>What each bought card puts into the record, inside and outside the double bonus window.</summary>
public sealed class StoreGrantTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly UsrDbManager _db;
    private readonly NistDate _clock;
    private readonly FakeAnalytics _analytics = new();
    // A new record starts with some gold and silver; grants are measured from there.
    private readonly int _gold0, _silver0;

    public StoreGrantTests()
    {
        GameStatics.Reset();
        LogEventHelper.cloudAnalytics = _analytics;
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        go.AddComponent<MetaDataManager>().setDesignAssets(
            [new RobotTable { id = 5, robotCardType = RobotCardType.ROBOT_5 }, new RobotTable { id = 6, robotCardType = RobotCardType.ROBOT_6 }],
            [new GunTable { id = 3, gunCardType = GunCardType.GUN_3 }], [], []);
        _db = go.AddComponent<UsrDbManager>();
        _db.LoadLocal();
        (_gold0, _silver0) = (_db.getAvailableGold(), _db.getAvailableCredit());
        _clock = new GameObject("clock").AddComponent<NistDate>();
        // Set by hand because premium days bought on an unsynced clock are only put aside, and the
        // premium cases would then see no end date.
        _clock.isSynced = true;
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    /// <summary>What a grant changed, in one comparable line.</summary>
    public sealed record Granted(int Robot5, int Robot6, int Gun3, int PowerUp, int Booster, int PremiumDays, int Gold, int Silver, string Chests, long StarterTimeout);

    /// <summary>
    /// Gold and silver are differences from the new record's starting amounts, the blueprint counts
    /// are totals. Premium is the distance from premiumFrom rounded to whole days, which absorbs
    /// the moment between reading the clock and granting. Chests are joined into a string because
    /// record equality would compare a list by reference.
    /// </summary>
    private Granted snapshot(long premiumFrom) => new(
        RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_5),
        RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_6),
        GunCardsManager.getConsumedFootPrintCount(GunCardType.GUN_3),
        ChestManager.getCollectePowerUpFootPrints(PowerUpCardType.TELEPORT),
        ChestManager.getCollectedEquipFootPrints(EquipCardType.EBF),
        _db.usrTable.premiumTimeout == 0 ? 0 : (int)Math.Round(TimeSpan.FromTicks(_db.usrTable.premiumTimeout - premiumFrom).TotalDays),
        _db.getAvailableGold() - _gold0,
        _db.getAvailableCredit() - _silver0,
        string.Join(",", _db.usrTable.earnedChests.Select(c => c.type + "x" + c.quantity)),
        _db.usrTable.starterPackTimeout);

    /// <summary>
    /// The window is open while bonusEndDate lies ahead, here by one hour, and 0 closes it. This
    /// field is set from DeviceUtcNow, whereas the premium end is measured from DeviceNow, so the
    /// two clocks must not be swapped.
    /// </summary>
    private void window(bool open) => _db.usrTable.bonusEndDate = open ? NistDate.DeviceUtcNow.AddHours(1).Ticks : 0;

    /// <summary>One card that names every kind at once, so only the branch its type selects may grant.</summary>
    private static Card everything(string type) => new()
    {
        type = type, robot_ids = [5, 6], robot_bps = [120, 80], gun_ids = [3], gun_bps = [100], original_count = 30, bonus_count = 7,
    };

    /// <summary>
    /// Doubling applies to the original and bonus counts together: (750 + 250) x 2 = 2000 gold, (5
    /// + 1) x 2 = 12 chests. Premium stays at 30 + 5 = 35 days. A robot card grants only its first
    /// robot, so "robot_gun_bp" gives robot 5 its 120 and robot 6 nothing, while a pack grants
    /// both. The starter pack ignores the card's counts of 99 and gives fixed amounts.
    /// </summary>
    public static TheoryData<string, Card, bool, Granted> Cards => new()
    {
        // The first matching check wins: "bp_pack" before "robot", "robot" before "gun", and so on.
        { "pack", everything("bp_pack_robot_gun"), false, new(120, 80, 100, 0, 0, 7, 0, 0, "", 0) },
        { "pack in the window: blueprints doubled, premium days not", everything("bp_pack_robot_gun"), true, new(240, 160, 200, 0, 0, 7, 0, 0, "", 0) },
        { "robot before gun", everything("robot_gun_bp"), false, new(120, 0, 0, 0, 0, 0, 0, 0, "", 0) },
        { "robot in the window", new Card { type = "robot_bp", robot_ids = [5], robot_bps = [300] }, true, new(600, 0, 0, 0, 0, 0, 0, 0, "", 0) },
        { "gun before power-up", new Card { type = "gun_powerup", gun_ids = [3], gun_bps = [40], robot_ids = [(int)PowerUpCardType.TELEPORT], robot_bps = [9] }, false, new(0, 0, 40, 0, 0, 0, 0, 0, "", 0) },
        { "power-up before booster", new Card { type = "powerup_booster", robot_ids = [(int)PowerUpCardType.TELEPORT], robot_bps = [25] }, true, new(0, 0, 0, 50, 0, 0, 0, 0, "", 0) },
        { "booster", new Card { type = "daily_deal_booster", robot_ids = [(int)EquipCardType.EBF], robot_bps = [25] }, false, new(0, 0, 0, 0, 25, 0, 0, 0, "", 0) },
        { "gold pack", new Card { type = "bonus_gold_pack", price_sku = "gold_002", original_count = 750, bonus_count = 250 }, false, new(0, 0, 0, 0, 0, 0, 1000, 0, "", 0) },
        { "gold pack in the window", new Card { type = "bonus_gold_pack", price_sku = "gold_002", original_count = 750, bonus_count = 250 }, true, new(0, 0, 0, 0, 0, 0, 2000, 0, "", 0) },
        { "silver pack in the window", new Card { type = "bonus_silver_pack", price_sku = "gld", original_count = 1000, bonus_count = 0 }, true, new(0, 0, 0, 0, 0, 0, 0, 2000, "", 0) },
        { "chest pack: one row of all", new Card { type = "bonus_chest_pack", price_sku = "chest_002", original_count = 5, bonus_count = 1 }, true, new(0, 0, 0, 0, 0, 0, 0, 0, "PAID_LEVEL1x12", 0) },
        { "premium is never doubled", new Card { type = "premium", price_sku = "premium_002", original_count = 30, bonus_count = 5 }, true, new(0, 0, 0, 0, 0, 35, 0, 0, "", 0) },
        { "starter pack whatever the window", new Card { type = "starter_pack", price_sku = "bundle_001", original_count = 99, bonus_count = 99 }, true, new(0, 0, 0, 0, 0, 0, 1000, 1000000, "PAID_LEVEL1x1", 1) },
        { "gift: the button claims it", new Card { type = "gift", price_sku = "gft", original_count = 10 }, true, new(0, 0, 0, 0, 0, 0, 0, 0, "", 0) },
        { "lootbox premium with nothing kept", new Card { type = "lootbox_premium", price_sku = "bundle_002" }, true, new(0, 0, 0, 0, 0, 0, 0, 0, "", 0) },
    };

    [Theory]
    [MemberData(nameof(Cards))]
    public void Each_card_grants_what_its_type_selects(string why, Card card, bool inWindow, Granted expected)
    {
        // The label only names the case in the test run; the discard marks it as deliberately
        // unused.
        _ = why;
        window(inWindow);
        // Read before the grant, because the snapshot counts premium days from this moment.
        var now = NistDate.DeviceNow.Ticks;

        Assert.True(StoreManager.applyBuyedItemToDb(card, "store"));

        Assert.Equal(expected, snapshot(now));
    }

    /// <summary>
    /// The pack holds two robots and one gun, which gives three claim events in that order. Only
    /// the robot events carry the source passed in; the gun's says "gift".
    /// </summary>
    [Fact]
    public void Robot_blueprints_carry_the_callers_source_and_the_others_gift()
    {
        StoreManager.applyBuyedItemToDb(everything("bp_pack"), "robotlist");

        var sources = _analytics.Events.Where(e => e.Name == "BpClaimed").Select(e => (string)e.Parameters!["source"]);
        Assert.Equal(["robotlist", "robotlist", "gift"], sources);
    }

    /// <summary>
    /// A grant is all or nothing. Robots 5 and 6 are known and only gun 99 is not, yet neither the
    /// robots' blueprints nor the price of 100 gold may be booked, so the ids have to be checked
    /// before the first write.
    /// </summary>
    [Fact]
    public void A_card_naming_an_unknown_item_changes_nothing()
    {
        var card = everything("bp_pack");
        card.gun_ids = [99];
        card.price_gold = 100;
        // Enough gold for the price, so that the refusal comes from the unknown gun and not from
        // an empty purse.
        _db.setBuyedGold(500, "test");
        var before = snapshot(0);

        Assert.False(StoreManager.applyBuyedItemToDb(card, "store"));

        Assert.Equal(before, snapshot(0));
    }

    /// <summary>
    /// The length of price_sku decides how a card is paid: up to three characters mean gold, a
    /// longer one is a store product and leaves the gold alone. The silver arrives in all four
    /// cases. A spend event is logged only when gold was really taken, with the card's type as its
    /// item name.
    /// </summary>
    [Theory]
    [InlineData("", 100, 100)]
    [InlineData("abc", 100, 100)] // three characters still mean gold
    [InlineData("gold_001", 100, 0)] // a store product: paid with money
    [InlineData("", 0, 0)]
    public void A_gold_priced_card_pays_its_gold_under_its_type(string sku, int price, int spent)
    {
        _db.setBuyedGold(1000, "test");

        StoreManager.applyBuyedItemToDb(new Card { type = "bonus_silver_pack", price_sku = sku, price_gold = price, original_count = 150000 }, "store");

        Assert.Equal(_gold0 + 1000 - spent, _db.getAvailableGold());
        Assert.Equal(_silver0 + 150000, _db.getAvailableCredit());
        var spends = _analytics.Events.Where(e => e.Name == UsrDbManager.spendEventName).Select(e => (string)e.Parameters![UsrDbManager.paramItemName]);
        Assert.Equal(spent > 0 ? ["bonus_silver_pack"] : [], spends);
    }

    /// <summary>
    /// With 5 days left, 30 bought days end 35 days from now. An end 3 days in the past is not used
    /// as the base, so the result is 30 and not 27.
    /// </summary>
    [Theory]
    [InlineData(5, false, 35)] // running: added to its end
    [InlineData(-3, false, 30)] // ended: counted from now
    [InlineData(5, true, 35)] // a real-money order started long ago counts the same way
    [InlineData(-3, true, 30)]
    public void Premium_days_extend_from_the_later_of_now_and_the_end_on_the_network_clock(int daysLeft, bool withOrder, int expectedDaysLeft)
    {
        var before = NistDate.DeviceNow;
        _db.usrTable.premiumTimeout = before.AddDays(daysLeft).Ticks;
        var card = new Card { type = "premium", price_sku = "premium_002", original_count = 30 };
        // The order's start on the device's clock is no base: only the network clock and the end are.
        var order = withOrder ? new Purchaser.BuyOrderData("premium_002", before.AddDays(-20).Ticks, 7, card, "store") : null;

        StoreManager.applyBuyedItemToDb(card, "store", order);

        var left = new DateTime(_db.usrTable.premiumTimeout) - before;
        // A running premium is extended from its stored end, so the result is exact to the tick.
        // An ended one starts at the clock reading inside the grant, slightly after "before",
        // hence a range whose upper limit is read afterwards.
        if (daysLeft > 0) Assert.Equal(TimeSpan.FromDays(expectedDaysLeft), left);
        else Assert.InRange(left, TimeSpan.FromDays(expectedDaysLeft), new DateTime(NistDate.DeviceNow.AddDays(expectedDaysLeft).Ticks) - before);
        Assert.True(_db.isPremiumUser());
    }

    /// <summary>
    /// Without a synced clock no end date can be trusted, so the 10 days go to waitingPremiumDays
    /// and premiumTimeout stays 0.
    /// </summary>
    [Fact]
    public void Premium_days_bought_before_the_clock_is_synced_wait_for_it()
    {
        _clock.isSynced = false;

        StoreManager.applyBuyedItemToDb(new Card { type = "premium", price_sku = "premium_001", original_count = 10 }, "store");

        Assert.Equal((0L, 10), (_db.usrTable.premiumTimeout, _db.usrTable.waitingPremiumDays));
    }

    /// <summary>
    /// Keeps the revenue calls for comparison and drops plain events, which these tests do not look
    /// at.
    /// </summary>
    private sealed class RevenueLog : Zorbex.Services.Platform.IAttribution
    {
        public readonly List<(string Token, double Amount, string Currency)> Revenue = [];

        public void TrackEvent(string token) { }

        public void TrackRevenue(string token, double amount, string currencyCode) => Revenue.Add((token, amount, currencyCode));

        public string AttributionId => "attr-1";
    }

    /// <summary>
    /// An order whose grant fails must be announced as failed, and must leave neither a purchase
    /// entry nor reported revenue. An order without a card has nothing to grant here and still
    /// counts as a success.
    /// </summary>
    [Theory]
    [InlineData("granted", "success", 1)]
    [InlineData("unknown robot", "failed", 0)]
    [InlineData("no card", "success", 1)] // bought by product id alone: its requester grants on success
    public void A_completed_purchase_is_announced_as_a_success_only_when_its_grant_succeeded(string order, string announced, int recorded)
    {
        var revenue = new RevenueLog();
        UsrDbManager.attribution = revenue;
        var log = new List<string>();
        // The listeners read the blueprint count at the moment they are called, so the text shows
        // whether the grant had already happened: bp=100 for the granted order. An announcement
        // made too early would read bp=0.
        Purchaser.OnPurchaseOperationSuccess += (p, id) => log.Add($"success {p.id} {id} bp={RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_5)}");
        Purchaser.OnPurchaseOperationFailed += (p, id) => log.Add($"failed {p.id} {id} bp={RobotCardsManager.getConsumedFootPrintCount(RobotCardType.ROBOT_5)}");
        var card = order switch
        {
            "granted" => new Card { type = "robot_bp", price_sku = "bp_002", robot_ids = [5], robot_bps = [100] },
            "unknown robot" => new Card { type = "robot_bp", price_sku = "bp_002", robot_ids = [42], robot_bps = [100] },
            _ => null,
        };
        var product = new Purchaser.Product("bp_002", "t1") { localizedPrice = 2.00m, isoCurrencyCode = "EUR" };

        // The 7 identifies the requester and comes back as the id in the announcement, which is
        // how a listener recognises its own order.
        var ok = StoreManager.applyPurchase(new Purchaser.BuyOrderData("bp_002", 0, 7, card, "robotlist"), product);

        Assert.Equal(announced == "success", ok);
        // The announcement comes after the grant, so its listeners already see the goods.
        Assert.Equal([$"{announced} bp_002 7 bp={(order == "granted" ? 100 : 0)}"], log);
        Assert.Equal(recorded, _db.usrTable.iapList.Count);
        // The revenue reported is 70 percent of the price, 2.00 x 0.7 = 1.4, in the product's
        // currency. Rounding to six places removes the noise of the conversion to double.
        Assert.Equal(recorded == 1 ? [(Purchaser.revenueEventToken, 1.4, "EUR")] : [], revenue.Revenue.Select(r => (r.Token, Math.Round(r.Amount, 6), r.Currency)));
        // Only the failed order may log a PurchaseProccess event with newState 99.
        Assert.Equal(announced == "failed", _analytics.Events.Any(e => e.Name == "PurchaseProccess" && (long)e.Parameters!["newState"] == 99));
    }
}
