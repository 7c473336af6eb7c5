using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Content;
using Zorbex.Game.Content.GunScreen;
using Zorbex.Game.Content.Robots;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Guns;

/// <summary>
/// The real design data, language and content, a record, and the gun list built as the home builds
/// it, with a shell whose two screens the list switches between and a store panel to see it opened, and real-money purchases open.
/// </summary>
internal sealed class GunListFixture : IDisposable
{
    public readonly HeadlessHost Host = new(0.05f) { ThrowOnError = true };
    public readonly UsrDbManager Db;
    public readonly MetaDataManager Meta;
    public readonly FakeAnalytics Analytics = new();
    public readonly GunListPanelControl List;
    public readonly GunSpecDialogPanelControl Dialog;
    public readonly MainMenuManager Shell;
    public readonly GameObject RobotScreen;
    public readonly StorePanelControl Store;
    public readonly Zorbex.Game.Home.BpOfferDialog.SellProduceDialogControl Offer;
    public readonly GunSlotControl[] Slots = new GunSlotControl[4];

    public GunListFixture()
    {
        GameStatics.Reset();
        LogEventHelper.cloudAnalytics = Analytics;
        new GameObject("GLUtils").AddComponent<GLUtils>();
        Meta = GameStatics.NewMeta();
        Meta.setDesignAssets(RobotModelBuilder.designRows(), DesignAssets.rowTexts("Design/Guns").Select(JsonRecord.FromJson<GunTable>).ToArray(), [], []);
        RobotContent.registerAll();
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        Db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        Db.usrTable.level = 30;
        Db.usrTable.usrChestTable ??= new UsrChestTable();

        // The shell sits on a hidden object: it switches panels but runs no start-up.
        var shellObj = new GameObject("Shell");
        shellObj.SetActive(false);
        Shell = shellObj.AddComponent<MainMenuManager>();
        RobotScreen = new GameObject("RobotScreen");
        Shell.robotList2Panel = RobotScreen;

        var canvas = UiNode.Canvas("HomeCanvas");
        GunListPanelControl? list = null;
        canvas.Panel("GunListRoot", g => { g.Fill(); list = GunScreenContent.build(g, Shell, null); });
        List = list!;
        Dialog = GunScreenContent.addDialog(canvas, null);
        ContentUi.AddMessageDialog(canvas);
        Offer = BpOfferDialogBuilder.add(canvas);
        Meta.blueprintCounts = Zorbex.Game.Cards.CardCounts.instance;
        var storeObj = new GameObject("Store");
        Store = storeObj.AddComponent<StorePanelControl>();
        storeObj.SetActive(false);
        Purchaser.store = Purchases;
        for (var i = 0; i < Slots.Length; i++)
        {
            var slot = new GameObject("Slot" + i).AddComponent<GunSlotControl>();
            slot.gunListPanelControl = List;
            slot.mainMenuManager = Shell;
            slot.gunSpecDialog = Dialog;
            Slots[i] = slot;
        }
        List.gunSlots = [.. Slots];
    }

    /// <summary>Real-money purchases are open, as with a signed-in player; what is asked of them is kept.</summary>
    public readonly ReadyStore Purchases = new();

    internal sealed class ReadyStore : IPurchaseStore
    {
        public readonly List<Purchaser.BuyOrderData> Orders = [];

        public bool isReady => true;

        public Purchaser.Product? getProduct(string storeProductId) => new(storeProductId, "") { localizedPriceString = "$1.99" };

        public void purchase(Purchaser.BuyOrderData order, string storeProductId) => Orders.Add(order);
    }

    public MessageDialog Message => MessageDialog.instance!;

    public UsrRobotTable Robot(int id, int designId)
    {
        var r = new UsrRobotTable(id, designId, 0);
        Db.usrTable.robots.Add(r);
        return r;
    }

    /// <summary>An owned gun; fitted when a robot and slot are given.</summary>
    public UsrGunTable Gun(int designId, int upgrade = 0, UsrRobotTable? robot = null, int slot = -1, bool bought = true)
    {
        var u = Db.usrTable;
        var id = u.guns.Count == 0 ? 1 : u.guns.Max(g => g.i) + 1;
        var g = new UsrGunTable(id, designId, robot?.id ?? -1, robot is null ? -1 : slot, upgrade, bought);
        u.guns.Add(g);
        u.lastGunTableId = Math.Max(u.lastGunTableId, id);
        return g;
    }

    /// <summary>Presses the robot's slot as the player does: the slot opens the gun list.</summary>
    public void Open(UsrRobotTable robot, int slot)
    {
        Slots[slot].prepare(slot, Meta.getRobotMetadata(robot.robotId)!, robot, true);
        Slots[slot].OnClick();
        Host.Step();
    }

    public IEnumerable<GunToggleControl> Entries => List.toggleList.Select(t => t.GetComponent<GunToggleControl>()!);

    public GunToggleControl Entry(int index) => List.toggleList[index].GetComponent<GunToggleControl>()!;

    public void Run(float seconds)
    {
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) Host.Step();
    }

    public void Dispose()
    {
        Host.Dispose();
        GameStatics.Reset();
    }
}
