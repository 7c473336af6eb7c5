/*
 * Covers the store panel around its buttons: which tab a show opens, how the strip is built and
 * emptied, when a look at a tab is reported, and what closing does in which order. Tests open the
 * panel through StoreFixture and then act as the player would, or set the panel's view fields
 * directly to avoid waiting for real seconds. Results are seen in the panel's state and in static
 * events such as OnTabView and OnClose, so handlers are attached before the step they observe.
 * Objects are built and removed over frames, which is why RunFrames follows most opens, closes and
 * key presses.
 */
using Zorbex.Engine.Animation;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Store;

/// <summary>The store panel: the tab a show opens, the strip's tabs, the views it reports, the close and the back key.</summary>
public sealed class StorePanelTests : IDisposable
{
    private readonly StoreFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// A minimal card; one of these in the offer document is enough to make the offer tab appear.
    /// </summary>
    private static StoreManager.StoreOfferCard offer() => new() { shape = "r", type = "bonus_silver_pack", original_count = 1000, price_gold = 10 };

    /// <summary>
    /// Below 999 the index is the tab itself, even for 998, which names no known tab. From 999 on
    /// it is a gift show: a waiting gift picks the tab by its kind (1 gold, 2 silver, 3 chest), and
    /// without one the offers open, whatever the kind. The second argument, PREMIUM, is the tab
    /// open before.
    /// </summary>
    [Theory]
    [InlineData(2, false, 0, StoreTabType.GOLD)]
    [InlineData(3, false, 0, StoreTabType.CHEST)]
    [InlineData(4, false, 0, StoreTabType.SILVER)]
    [InlineData(998, false, 0, (StoreTabType)998)]
    [InlineData(9999, false, 0, StoreTabType.OFFER)]
    [InlineData(10000, true, 1, StoreTabType.OFFER)]
    [InlineData(999, true, 1, StoreTabType.GOLD)]
    [InlineData(5000, true, 2, StoreTabType.SILVER)]
    [InlineData(9998, true, 3, StoreTabType.CHEST)]
    [InlineData(999, true, 7, StoreTabType.PREMIUM)] // an unknown gift kind keeps the tab there was
    [InlineData(999, false, 3, StoreTabType.OFFER)]
    public void Show_opens_the_tab_asked_for_or_the_daily_gifts_while_it_waits(int index, bool giftWaiting, int giftType, StoreTabType expected) =>
        Assert.Equal(expected, StorePanelControl.tabFor(index, StoreTabType.PREMIUM, giftWaiting, giftType));

    /// <summary>
    /// No flag is passed to a gift show; the panel looks at the animator state of the gift button.
    /// "EmptyGift" leads to the offers, "newGift" to the tab of gift type 2, silver.
    /// </summary>
    [Fact]
    public void The_gift_buttons_animation_decides_a_gift_show()
    {
        var gift = new GameObject("gift");
        var anim = gift.AddComponent<Animator>();
        var c = new AnimatorController("gift");
        var layer = c.AddLayer("Base");
        layer.AddState("EmptyGift");
        layer.AddState("newGift");
        layer.DefaultState = "EmptyGift";
        anim.Controller = c;
        _f.Panel.giftsButtonObj = gift;
        _f.Db.usrTable.storeDailyGiftType = 2;
        _f.Host.RunFrames(1);

        StorePanelControl.show(1000);
        Assert.Equal(StoreTabType.OFFER, _f.Panel.currentTab);
        _f.Panel.close();
        anim.Play("newGift", 0, 0f);
        // Play takes effect as the animator updates, so a frame has to pass before the next show
        // reads the state.
        _f.Host.RunFrames(1);
        StorePanelControl.show(1000);
        Assert.Equal(StoreTabType.SILVER, _f.Panel.currentTab);
    }

    /// <summary>
    /// tabToggles is indexed by the enum value and keeps a place for hidden tabs, while storeList
    /// holds only the tabs in use, in strip order. The list is empty again a frame after closing,
    /// and offers set in between show up at the next opening.
    /// </summary>
    [Fact]
    public void The_strip_reads_offer_gold_chest_silver_premium_and_hides_the_offer_tab_without_offers()
    {
        _f.Open(StoreTabType.GOLD);
        Assert.Equal([StoreTabType.GOLD, StoreTabType.CHEST, StoreTabType.SILVER, StoreTabType.PREMIUM], _f.Panel.storeList.Select(c => c.type));
        Assert.False(_f.Panel.tabToggles[(int)StoreTabType.OFFER]!.GameObject.ActiveSelf);
        Assert.True(_f.Panel.tabToggles[(int)StoreTabType.GOLD]!.IsOn);
        _f.Panel.close();
        _f.Host.RunFrames(1);
        Assert.Empty(_f.Panel.storeList);

        StoreManager.offerCardsContainer = StoreFixture.Offers(offer());
        _f.Open(StoreTabType.SILVER);
        Assert.Equal([StoreTabType.OFFER, StoreTabType.GOLD, StoreTabType.CHEST, StoreTabType.SILVER, StoreTabType.PREMIUM], _f.Panel.storeList.Select(c => c.type));
        Assert.True(_f.Panel.tabToggles[(int)StoreTabType.OFFER]!.GameObject.ActiveSelf);
        Assert.False(_f.Panel.tabToggles[(int)StoreTabType.GIFT]!.GameObject.ActiveSelf);
        Assert.True(_f.Panel.tabToggles[(int)StoreTabType.SILVER]!.IsOn);
    }

    [Fact]
    public void A_show_while_the_store_is_open_changes_only_the_tab()
    {
        _f.Open(StoreTabType.CHEST);
        var position = _f.Panel.scrollContent!.AnchoredPosition;
        // ToArray fixes the content objects of this moment. A lazy query would read the list again
        // later and compare it with itself, hiding a rebuild.
        var built = _f.Panel.storeList.Select(c => c.content).ToArray();

        StorePanelControl.show(StoreTabType.PREMIUM);
        _f.Host.RunFrames(2);

        Assert.Equal(StoreTabType.PREMIUM, _f.Panel.currentTab);
        Assert.Equal(position, _f.Panel.scrollContent.AnchoredPosition);
        Assert.Equal(built, _f.Panel.storeList.Select(c => c.content));
    }

    /// <summary>
    /// Both limits count: 3.0 and 10.0 seconds are reported, 2.9 and 10.1 are not. The same rule
    /// has to hold on the two ways out of a tab, changing it and closing the store.
    /// </summary>
    [Theory]
    [InlineData(2.9f, false)]
    [InlineData(3.0f, true)]
    [InlineData(10.0f, true)]
    [InlineData(10.1f, false)]
    public void A_look_of_3_to_10_seconds_is_reported_on_leaving_the_tab_and_on_closing(float seconds, bool reported)
    {
        var views = new List<(StoreTabType, float)>();
        StorePanelControl.OnTabView += (t, d) => views.Add((t, d));
        _f.Open(StoreTabType.GOLD);
        // Looked up rather than taken from the enum, because positions in activeToggleTabs shift
        // when a tab such as the offers is hidden.
        var gold = _f.Panel.activeToggleTabs.FindIndex(t => t.type == StoreTabType.GOLD);

        // Leaving the gold tab for the chests after that long a look.
        _f.Panel.oldTabInx = _f.Panel.actTabInx = gold;
        _f.Panel.viewDuration = seconds;
        // viewCheck notices a tab change by comparing the active index with the old one, so only
        // the active one moves here. Its argument of 0 adds no time to the duration set above.
        _f.Panel.actTabInx = gold + 1;
        _f.Panel.viewCheck(0f);
        // Closing on the chests after that long a look.
        _f.Panel.viewDuration = seconds;
        _f.Panel.close();

        Assert.Equal(reported ? [(StoreTabType.GOLD, seconds), (StoreTabType.CHEST, seconds)] : [], views);
    }

    /// <summary>
    /// Gift type 1 puts an unclaimed gift beside the six gold packs, and the count of six shows
    /// that it logs nothing. The duration is cut and not rounded, 4.7 becoming 4. Tokens are sorted
    /// because the order of the events is not part of the rule.
    /// </summary>
    [Fact]
    public void A_tab_view_reports_whole_seconds_from_each_non_gift_button_of_that_tab()
    {
        var analytics = new FakeAnalytics();
        LogEventHelper.cloudAnalytics = analytics;
        _f.Db.usrTable.storeDailyGiftType = 1;
        _f.Db.usrTable.storeDailtGiftClaimed = 0;
        _f.Open(StoreTabType.GOLD);

        StorePanelControl.OnTabView!(StoreTabType.GOLD, 4.7f);

        var logged = analytics.Events.Where(e => e.Name == "store_action").Select(e => e.Parameters!).ToArray();
        Assert.Equal(6, logged.Length);
        Assert.All(logged, p => Assert.Equal((4L, "view", "", "s"), ((long)p["duration"], (string)p["action"], (string)p["ocid"], (string)p["from"])));
        Assert.Equal(["gp-gold_001", "gp-gold_002", "gp-gold_003", "gp-gold_004", "gp-gold_005", "gp-gold_006"], logged.Select(p => (string)p["token"]).Order());
    }

    /// <summary>
    /// Each hook records the panel's state when it is called, so one list proves both the order of
    /// the calls and what had been done by then. The offer check and the view report still see an
    /// open store with no win chest granted; OnClose sees it hidden with two.
    /// </summary>
    [Fact]
    public void Closing_goes_gift_button_offer_check_view_hide_win_chests_then_the_close_announcement()
    {
        var order = new List<string>();
        var gift = new GameObject("gift");
        var anim = gift.AddComponent<Animator>();
        var c = new AnimatorController("gift");
        var layer = c.AddLayer("Base");
        layer.AddState("newGift");
        layer.AddState("EmptyGift");
        layer.DefaultState = "newGift";
        anim.Controller = c;
        _f.Panel.giftsButtonObj = gift;
        // The win-chest widget grants what the track owes when it is prepared: two chests for three victories.
        var now = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        // Fixed time and a synced clock keep the win-chest track from depending on the day the
        // test runs; its finish lies three hours ahead.
        ChestPanelControl.now = () => now;
        ChestPanelControl.synced = () => true;
        var t = _f.Db.usrTable;
        t.totalPlayCount = 5;
        t.winChestFinishTime = now.AddHours(3).Ticks;
        _f.Panel.chestPanelControl = new GameObject("chests").AddComponent<ChestPanelControl>();
        t.storeDailtGiftClaimed = 1;
        string state() => $"{(_f.Panel.isOpen ? "open" : "hidden")},{t.winChestClaimedCount},{(anim.GetCurrentAnimatorStateInfo(0).IsName("EmptyGift") ? "EmptyGift" : "newGift")}";
        StorePanelControl.offerCheck = () => order.Add("checkForOffer:" + state());
        StorePanelControl.OnTabView += (_, _) => order.Add("view:" + state());
        StorePanelControl.OnClose += () => order.Add("OnClose:" + state());
        _f.Open(StoreTabType.GOLD);
        Assert.Empty(order);
        // The victories are added only after opening, so that the two chests they earn can be
        // granted by the close alone.
        t.WinChestWinCount = 3;
        // Five seconds lie within the reported range; otherwise the close would send no view and
        // the list would lack its second entry.
        _f.Panel.viewDuration = 5f;

        _f.Panel.close();
        _f.Host.RunFrames(1);

        Assert.Equal(["checkForOffer:open,0,EmptyGift", "view:open,0,EmptyGift", "OnClose:hidden,2,EmptyGift"], order);
    }

    /// <summary>
    /// One press of the key must act on one thing only: the first Escape closes the dialog, and a
    /// second is needed for the store. The presses go through the real input system, so the order
    /// in which dialog and panel handle the key is tested too.
    /// </summary>
    [Fact]
    public void The_back_key_with_a_question_open_answers_it_and_keeps_the_store_open()
    {
        _f.Open(StoreTabType.GOLD);
        _f.Dialog.show("?", Zorbex.Game.Home.MessageDialog.Type.DIALOG);
        var input = Runtime.Current.GetSystem<InputSystem>();

        input.TapKey(KeyCode.Escape);
        _f.Host.RunFrames(2);
        Assert.False(_f.Dialog.isActive);
        Assert.True(_f.Panel.isOpen);

        input.TapKey(KeyCode.Escape);
        _f.Host.RunFrames(2);
        Assert.False(_f.Panel.isOpen);
    }

    [Fact]
    public void Only_a_purchase_of_the_stores_own_is_thanked_for_and_closes_it()
    {
        StoreManager.offerCardsContainer = StoreFixture.Offers(offer());
        _f.Open(StoreTabType.GOLD);
        var button = _f.Buttons<StoreStandartButtonControl>(StoreTabType.GOLD)[0];
        var product = new Purchaser.Product("gold_001", "t-1");

        // The event is raised by hand with -1, an id that belongs to no store button, as for a
        // purchase requested elsewhere. The store has to stay open and silent.
        Purchaser.OnPurchaseOperationSuccess!(product, -1);
        _f.Host.RunFrames(2);
        Assert.True(_f.Panel.isOpen);
        Assert.False(_f.Dialog.isActive);

        Purchaser.OnPurchaseOperationSuccess!(product, button.instanceId);
        _f.Host.RunFrames(2);
        Assert.False(_f.Panel.isOpen);
        Assert.Equal("Purchase complete. Thank you!", _f.Dialog.msgText!.Value);
    }

    /// <summary>
    /// The dialog samples the content of one chest and multiplies it by the pack's size. For
    /// chest_002 that is 5, so each figure must divide by 5 whatever was drawn; a sample of 12
    /// would show 60. Gold must also be above zero, since zeros alone would pass the division.
    /// </summary>
    [Fact]
    public void The_chest_dialog_shows_the_packs_chests_times_one_sampled_chest_and_buys_from_its_button()
    {
        _f.Open(StoreTabType.CHEST);
        var pack = _f.Buttons<StoreStandartButtonControl>(StoreTabType.CHEST).Single(b => b.card.price_sku == "chest_002");

        pack.infoButton!.OnClick.Invoke();

        Assert.True(_f.Panel.chestContentPanel!.ActiveSelf);
        var counts = new[] { _f.Panel.goldCount, _f.Panel.robotCount, _f.Panel.gunCount, _f.Panel.powerupCount, _f.Panel.boosterCount }
            .Select(t => int.Parse(t!.Value, System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        Assert.All(counts, n => Assert.Equal(0, n % 5));
        Assert.True(counts[0] > 0);
        _f.Panel.chestDialogBuyButtonClick();
        Assert.False(_f.Panel.chestContentPanel.ActiveSelf);
    }
}
