using Zorbex.Engine.Core;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Store;

/// <summary>The store panel's tabs, its silver packs paid with gold and the purchases it announces.</summary>
public sealed class StorePanelTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.05f);
    private readonly UsrDbManager _db;
    private readonly MessageDialog _dialog;
    private readonly ModalMessageDialog _modal;
    private readonly StorePanelControl _panel;
    private readonly List<(StoreTabType Tab, int Count)> _filled = [];

    public StorePanelTests()
    {
        GameStatics.Reset();
        var go = new GameObject("managers");
        go.AddComponent<MultiLangManager>().LoadLanguage("English");
        go.AddComponent<GLUtils>();
        go.AddComponent<MetaDataManager>();
        _db = go.AddComponent<UsrDbManager>();
        _db.LoadLocal();
        _dialog = new GameObject("dialog").AddComponent<MessageDialog>();
        _dialog.content = new GameObject("content");
        _dialog.content.SetActive(false);
        _dialog.msgText = _dialog.content.AddComponent<Text>();
        _modal = new GameObject("modal").AddComponent<ModalMessageDialog>();
        _modal.content = new GameObject("modalContent");
        _modal.content.SetActive(false);
        _panel = new GameObject("store").AddComponent<StorePanelControl>();
        _panel.GameObject.SetActive(false);
        _panel.fillTab = (tab, cards) => _filled.Add((tab, cards.Count));
        _host.RunFrames(1);
    }

    public void Dispose()
    {
        _host.Dispose();
        GameStatics.Reset();
    }

    private int gold => _db.getAvailableGoldSecure();

    private int silver => _db.getAvailableCreditSecure();

    private StoreManager.StoreOfferCard silverPack(int index)
    {
        StorePanelControl.show(StoreTabType.SILVER);
        return _panel.cards[index];
    }

    [Fact]
    public void The_store_opens_on_the_tab_asked_for_with_its_packs()
    {
        StorePanelControl.show(2);
        StorePanelControl.show(4);

        Assert.True(_panel.isOpen);
        Assert.Equal([(StoreTabType.GOLD, 6), (StoreTabType.SILVER, 6)], _filled);
        Assert.Equal([150000, 1000000, 4000000, 18000000, 80000000, 100000000], _panel.cards.Select(c => c.original_count));
        Assert.True(_panel.cards[^1].isBestPrice);
        StorePanelControl.show(StoreTabType.GOLD);
        Assert.Equal(["gold_001", "gold_002", "gold_003", "gold_004", "gold_005", "gold_006"], _panel.cards.Select(c => c.price_sku));
        Assert.Equal([0, 20, 31, 40, 46, 60], _panel.cards.Select(c => c.pack_discount));
    }

    [Fact]
    public void A_silver_pack_is_paid_once_however_often_its_buttons_are_pressed()
    {
        // Enough for two: only the question's own answer pays.
        _db.setBuyedGold(2000 - gold, "test");
        var (goldBefore, silverBefore) = (gold, silver);
        var pack = silverPack(1); // 1,000,000 silver for 800 gold

        _panel.buy(pack);
        _panel.buy(pack);
        _dialog.OnOkButtonClick();
        _dialog.OnOkButtonClick();

        Assert.Equal(goldBefore - 800, gold);
        Assert.Equal(silverBefore + 1000000, silver);
    }

    [Fact]
    public void A_confirmation_after_the_balance_fell_is_refused_and_takes_nothing()
    {
        _db.setBuyedGold(1000 - gold, "test");
        var pack = silverPack(1);
        _panel.buy(pack);
        // Spent elsewhere while the question was open.
        _db.spendGold(500, "elsewhere");
        var (goldBefore, silverBefore) = (gold, silver);

        _dialog.OnOkButtonClick();

        Assert.Equal((goldBefore, silverBefore), (gold, silver));
        Assert.True(gold >= 0);
        Assert.Equal("You do not have enough gold.", _dialog.msgText!.Value);
    }

    [Theory]
    [InlineData(false, 150000)]
    [InlineData(true, 300000)] // its button shows 150,000 + 150,000
    public void A_silver_pack_yields_what_its_button_shows_in_and_out_of_the_bonus_window(bool window, int expected)
    {
        var clock = new GameObject("clock").AddComponent<NistDate>();
        clock.isSynced = false; // the fixed date, 1999
        _db.usrTable.bonusEndDate = window ? new DateTime(2000, 1, 1).Ticks : 0;
        _db.setBuyedGold(1000 - gold, "test");
        var before = silver;
        var pack = silverPack(0);
        Assert.Equal(window ? 150000 : 0, pack.bonus_count);

        _panel.buy(pack);
        _dialog.OnOkButtonClick();

        Assert.Equal(expected, silver - before);
    }

    [Fact]
    public void Too_little_gold_opens_the_gold_tab_instead_of_asking()
    {
        _db.spendGold(gold, "test");
        var pack = silverPack(0);

        _panel.buy(pack);

        Assert.False(_dialog.isActive);
        Assert.Equal(StoreTabType.GOLD, _panel.currentTab);
        Assert.Equal(0, gold);
    }

    [Fact]
    public void The_panel_announces_only_the_purchases_it_started()
    {
        var product = new Purchaser.Product("gold_001", "t-1");
        StorePanelControl.show(StoreTabType.GOLD);

        Purchaser.OnPurchaseOperationSuccess?.Invoke(product, _panel.GameObject.InstanceId + 1);
        Purchaser.OnPurchaseOperationSuccess?.Invoke(product, -1);
        Assert.False(_modal.isActive);

        Purchaser.OnPurchaseOperationSuccess?.Invoke(product, _panel.GameObject.InstanceId);
        Assert.True(_modal.isActive);
    }

    [Fact]
    public void Closing_the_store_has_the_chest_widget_in_view_grant_what_the_win_track_owes()
    {
        var now = new DateTime(2030, 5, 1, 12, 0, 0, DateTimeKind.Utc);
        ChestPanelControl.now = () => now;
        ChestPanelControl.synced = () => true;
        var t = _db.usrTable;
        t.totalPlayCount = 5;
        t.winChestFinishTime = now.AddHours(3).Ticks;
        var widget = new GameObject("chests").AddComponent<ChestPanelControl>();
        _host.RunFrames(1);
        var held = t.earnedChests.Sum(c => c.quantity);

        // Victories counted while the store was open (a purchase's grant, another screen) reach the track on closing.
        StorePanelControl.show(StoreTabType.GOLD);
        t.WinChestWinCount = 3;
        _panel.close();

        Assert.Equal(held + 2, t.earnedChests.Sum(c => c.quantity));
        Assert.Equal(2, t.winChestClaimedCount);
        Assert.True(widget.Enabled);
    }
}
