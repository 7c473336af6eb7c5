/*
 * Exercises the store's product buttons, from the analytics token of a card to its purchase, sold
 * state, picture and daily gift. xUnit builds the class anew for each case, so each one gets its
 * own StoreFixture, whose constructor and Dispose both call GameStatics.Reset. Offer tests fill
 * the static StoreManager.offerCardsContainer before they open the store, because the buttons are
 * built from it on opening. They then press ItemClick, answer the message dialog and read gold,
 * silver and sold marks back from the user record. The picture tests replace the static hooks for
 * the address and the fetch, so no network is touched.
 */
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Store;
using Zorbex.Services.Http;

namespace Zorbex.Game.Tests.Store;

/// <summary>The product buttons: analytics tokens, the gold gate, the sold state and where pictures come from.</summary>
public sealed class StoreButtonTests : IDisposable
{
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// The {r} and {g} marks are filled in by the test with the claim counts of robot 1 and gun 1.
    /// Bonus units change the prefix and not the amount: gp becomes gb, s becomes sb, c becomes cb.
    /// Types with no form of their own fall back to the card's token, here "doc".
    /// </summary>
    public static TheoryData<string, int, string> Tokens => new()
    {
        // type, extra, token (robot 1 and gun 1 of the design data; the claim counts of a new player)
        { "bp_robot", 0, "r-{r}-1-300" },
        { "daily_deal_robot", 0, "dd-r-{r}-1-300" },
        { "bp_gun", 0, "g-{g}-1-40" },
        { "daily_deal_gun", 0, "dd-g-{g}-1-40" },
        { "bp_powerup", 0, "pu-2-300" },
        { "daily_deal_booster", 0, "dd-b-2-300" },
        { "bonus_gold_pack", 0, "gp-gold_003" },
        { "bonus_gold_pack", 5, "gb-gold_003" },
        { "bonus_silver_pack", 0, "s-1M" },
        { "bonus_silver_pack", 5, "sb-1M" },
        { "bonus_chest_pack", 0, "c-chest_002" },
        { "bonus_chest_pack", 5, "cb-chest_002" },
        { "premium", 0, "doc" },
        { "bp_pack", 0, "doc" },
        { "skin_single", 0, "doc" },
    };

    [Theory]
    [MemberData(nameof(Tokens))]
    public void A_cards_token_names_what_it_sells_and_how_much(string type, int extra, string expected)
    {
        var robot = MetaDataManager.instance!.getRobotMetadata(1)!;
        var gun = MetaDataManager.instance.getGunMetadata(1)!;
        var silver = type == "bonus_silver_pack";
        // Power-ups and boosters also carry their id and amount in robot_ids and robot_bps, so id
        // 2 with 300 gives "pu-2-300". Silver is named by its total: 999995 plus a bonus of 5
        // still reads 1M, which is why the original count is lowered by the extra.
        var c = new StoreManager.StoreOfferCard
        {
            type = type, token = "doc", robot_ids = type.Contains("robot") ? [1] : [2], robot_bps = [300], gun_ids = [1], gun_bps = [40],
            price_sku = type == "bonus_chest_pack" ? "chest_002" : type == "bonus_gold_pack" ? "gold_003" : "",
            original_count = silver ? 1000000 - extra : 10, bonus_count = extra,
        };

        var token = StoreStandartButtonControl.tokenOf(c);

        Assert.Equal(expected.Replace("{r}", RobotCardsManager.getBpClainCount(robot.robotCardType).ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Replace("{g}", GunCardsManager.getBpClainCount(gun.gunCardType).ToString(System.Globalization.CultureInfo.InvariantCulture)), token);
    }

    /// <summary>
    /// Opens the offer tab with a single card of 70000 silver for 500 gold. The offers have to be
    /// set before Open, and Assert.Single guards against a strip with more or fewer offer buttons.
    /// </summary>
    private StoreStandartButtonControl silverPack500()
    {
        StoreManager.offerCardsContainer = StoreFixture.Offers(
            new StoreManager.StoreOfferCard { shape = "r", type = "bonus_silver_pack", original_count = 70000, price_gold = 500 });
        _f.Open(StoreTabType.OFFER);
        return Assert.Single(_f.Buttons<StoreStandartButtonControl>(StoreTabType.OFFER));
    }

    /// <summary>
    /// At 499 gold the click moves the player to the gold tab with the NotEnoughGold message; at
    /// exactly 500 it stays on the offers and asks, so the price itself is enough.
    /// </summary>
    [Theory]
    [InlineData(499, false)]
    [InlineData(500, true)]
    public void A_500_gold_card_asks_only_a_player_holding_500_and_on_OK_spends_it_and_grants(int gold, bool asked)
    {
        var button = silverPack500();
        _f.SetGold(gold);
        var silver = _f.Db.getAvailableCreditSecure();

        button.ItemClick();

        Assert.True(_f.Dialog.isActive);
        Assert.Equal(asked ? StoreTabType.OFFER : StoreTabType.GOLD, _f.Panel.currentTab);
        Assert.Equal(asked, _f.Dialog.msgText!.Value.EndsWith("Buy it now?", StringComparison.Ordinal));
        if (!asked) Assert.Equal(Zorbex.Game.Core.MultiLangManager.getMultiStr("NotEnoughGold"), _f.Dialog.msgText.Value);
        // OK is pressed twice, yet the figures below allow for one purchase: 500 gold becomes 0
        // and silver grows by 70000 once. In the 499 case neither press may change anything.
        _f.Dialog.OnOkButtonClick();
        _f.Dialog.OnOkButtonClick();
        Assert.Equal(asked ? 0 : gold, _f.Gold);
        Assert.Equal(silver + (asked ? 70000 : 0), _f.Db.getAvailableCreditSecure());
    }

    /// <summary>
    /// The balance has to be checked again at the confirmation, not only at the click. The question
    /// is asked at 500 gold, 100 go elsewhere, and OK then finds 400 against a price of 500.
    /// </summary>
    [Fact]
    public void A_confirmation_after_the_gold_was_spent_elsewhere_takes_and_grants_nothing()
    {
        var button = silverPack500();
        _f.SetGold(500);
        var silver = _f.Db.getAvailableCreditSecure();
        button.ItemClick();
        _f.Db.spendGold(100, "elsewhere");

        _f.Dialog.OnOkButtonClick();

        Assert.Equal((400, silver), (_f.Gold, _f.Db.getAvailableCreditSecure()));
        Assert.Equal(Zorbex.Game.Core.MultiLangManager.getMultiStr("NotEnoughGold"), _f.Dialog.msgText!.Value);
        Assert.False(button.soldObj!.ActiveSelf);
    }

    [Fact]
    public void A_bought_offer_is_shown_sold_and_stays_sold_at_the_next_opening()
    {
        var button = silverPack500();
        _f.SetGold(600);
        button.ItemClick();
        _f.Dialog.OnOkButtonClick();

        // The sold state lives in the user record, as 0 for the only card of this document, and so
        // outlasts the button that showed it.
        Assert.Contains(0, _f.Db.usrTable.buyedOfferCard);
        Assert.True(button.soldObj!.ActiveSelf);
        Assert.False(button.button!.Interactable);
        // The frame after the close lets the old strip go, so the button found next is a newly
        // built one that has to take its sold state from the record.
        _f.Panel.close();
        _f.Host.RunFrames(1);
        _f.Open(StoreTabType.OFFER);
        var again = Assert.Single(_f.Buttons<StoreStandartButtonControl>(StoreTabType.OFFER));
        Assert.True(again.soldObj!.ActiveSelf);
        // A pack of the tabs is never marked sold.
        Assert.All(_f.Buttons<StoreStandartButtonControl>(StoreTabType.SILVER), b => Assert.False(b.soldObj!.ActiveSelf));
    }

    /// <summary>
    /// Scheme, host and port must all match the back end: 7351 fails on the port, https on the
    /// scheme. An address with a user name, a file address and a relative path are refused as well.
    /// </summary>
    [Theory]
    [InlineData("http://127.0.0.1:7350/pictures/a.png", true)]
    [InlineData("http://127.0.0.1:7351/pictures/a.png", false)]
    [InlineData("https://127.0.0.1:7350/pictures/a.png", false)]
    [InlineData("http://pictures.example/a.png", false)]
    [InlineData("http://user@127.0.0.1:7350/a.png", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("/pictures/a.png", false)]
    public void Pictures_are_loaded_only_from_the_back_ends_own_address(string url, bool loaded)
    {
        BaseStoreButtonControl.backendAddress = () => new Uri("http://127.0.0.1:7350");
        var asked = new List<string>();
        // The faked fetch notes each address and answers 404, so an allowed picture also ends in a
        // log line. That lets the last assertion expect a message about the picture in all seven
        // cases.
        BaseStoreButtonControl.fetchPicture = u => { asked.Add(u); return Task.FromResult(new HttpTextureResult(false, 404, [], "missing")); };
        StoreManager.offerCardsContainer = StoreFixture.Offers(new StoreManager.StoreOfferCard { shape = "r", type = "bonus_silver_pack", original_count = 1, price_gold = 5, img_src = url });

        _f.Open(StoreTabType.OFFER);
        _f.Host.RunFrames(2);

        Assert.Equal(loaded ? [url] : [], asked);
        Assert.Contains(_f.Logged, l => l.Contains("BaseStoreButtonControl: the picture \"" + url + "\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_arriving_after_its_button_was_destroyed_is_dropped()
    {
        BaseStoreButtonControl.backendAddress = () => new Uri("http://127.0.0.1:7350");
        // Holds the reply back until the test completes it, which puts the arrival after the
        // button's destruction.
        var reply = new TaskCompletionSource<HttpTextureResult>();
        BaseStoreButtonControl.fetchPicture = _ => reply.Task;
        StoreManager.offerCardsContainer = StoreFixture.Offers(new StoreManager.StoreOfferCard { shape = "r", type = "bonus_silver_pack", original_count = 1, price_gold = 5, img_src = "http://127.0.0.1:7350/a.png" });
        _f.Open(StoreTabType.OFFER);
        var button = Assert.Single(_f.Buttons<StoreStandartButtonControl>(StoreTabType.OFFER));
        // Taken while the button is alive, so that its sprite can still be examined once the
        // button is gone.
        var inner = button.innerBgImage!;

        _f.Panel.close();
        _f.Host.RunFrames(1);
        // The reply reports success with status 200, so it is not turned away as a failed
        // download.
        reply.SetResult(new HttpTextureResult(true, 200, [0x89, (byte)'P', (byte)'N', (byte)'G', 0, 0], null));
        _f.Host.RunFrames(2);

        Assert.True(button.IsDestroyed);
        Assert.Null(inner.Sprite);
        // Not even read: a live button would have said the bytes are no picture.
        Assert.DoesNotContain(_f.Logged, l => l.Contains("is not a picture", StringComparison.Ordinal));
        // A late confirmation of a destroyed button's question does nothing either.
        button.BuyItem();
        Assert.False(_f.Dialog.isActive);
    }

    /// <summary>
    /// The old price is the price divided by the share left after the discount, rounded to two
    /// decimals: 2.99 / 0.8 = 3.7375 gives 3.74, and 4.99 / 0.3 gives 16.63. The number format is
    /// fixed, with a comma for thousands.
    /// </summary>
    [Fact]
    public void A_discounted_price_shows_the_price_before_the_discount_with_the_currency_code() =>
        Assert.Equal(["USD 3.74", "EUR 16.63", "TRY 1,000.00"],
            [BaseStoreButtonControl.oldPrice("USD", 2.99m, 20), BaseStoreButtonControl.oldPrice("EUR", 4.99m, 70), BaseStoreButtonControl.oldPrice("TRY", 600m, 40)]);

    [Fact]
    public void The_daily_gift_leads_its_tab_and_is_claimed_once()
    {
        // Gift type 3 belongs to the chest tab, and a claimed field of 0 means that the gift still
        // waits.
        _f.Db.usrTable.storeDailyGiftType = 3;
        _f.Db.usrTable.storeDailtGiftClaimed = 0;
        var chests = _f.Db.usrTable.earnedChests.Where(c => c.type == ChestType.WIN_BRONZE).Sum(c => c.quantity);
        _f.Open(StoreTabType.CHEST);
        var gift = _f.Buttons<StoreStandartButtonControl>(StoreTabType.CHEST)[0];
        Assert.NotNull(gift.gift);

        gift.ItemClick();
        gift.ItemClick();

        // The gift is two bronze chests. The second click adds nothing, or the sum would have
        // grown by four.
        Assert.Equal(chests + 2, _f.Db.usrTable.earnedChests.Where(c => c.type == ChestType.WIN_BRONZE).Sum(c => c.quantity));
        Assert.Equal(1, _f.Db.usrTable.storeDailtGiftClaimed);
        Assert.True(gift.claimedContainer!.ActiveSelf);
        Assert.True(_f.Panel.claimedAnimPanel!.ActiveSelf);
    }
}
