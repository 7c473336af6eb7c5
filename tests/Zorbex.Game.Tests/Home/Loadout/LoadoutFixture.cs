/*
 * Builds the smallest world in which the loadout panels run: a headless host, the singletons they
 * look up, a funded record, a canvas with a closed store, and the shared dialog. The constructor
 * makes these in order of need, and a test then fills in boosters or power-ups and opens one
 * panel, which is built, activated and given a few frames. The game keeps its state in statics, so
 * these are reset both at the start and on disposal.
 */
using Zorbex.Engine.Core;
using Zorbex.Engine.Data;
using Zorbex.Engine.Hosts;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Content;
using Zorbex.Game.Content.BattlePanel;
using Zorbex.Game.Content.Equipment;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.BattlePanel;
using Zorbex.Game.Home.Equipment;
using Zorbex.Game.Store;
using Zorbex.Game.Tests.Core;

namespace Zorbex.Game.Tests.Home.Loadout;

/// <summary>
/// The shipped booster and power-up design rows, English texts, a record, the shared dialog, and the
/// booster, power-up and pre-battle panels as the home builds them.
/// </summary>
internal sealed class LoadoutFixture : IDisposable
{
    /// <summary>
    /// Each step advances 0.05 seconds. Run counts with the same figure, so the two must be changed
    /// together.
    /// </summary>
    public readonly HeadlessHost Host = new(0.05f);
    public readonly UsrDbManager Db;
    public readonly MetaDataManager Meta;
    public readonly UiNode Canvas;
    public readonly MessageDialog Dialog;
    /// <summary>The tab the store was opened on, when it is open.</summary>
    public List<StoreTabType> StoreOpened => _store is { isOpen: true } s ? [s.currentTab] : [];

    /// <summary>
    /// Filled in by the canvas callback in the constructor, so it is set by the time a test can ask
    /// for the opened tab.
    /// </summary>
    private StorePanelControl? _store;

    public LoadoutFixture()
    {
        // Comes before the first singleton is created, so that state from an earlier test does not
        // mix with the objects made below.
        GameStatics.Reset();
        new GameObject("GLUtils").AddComponent<GLUtils>();
        Meta = GameStatics.NewMeta();
        Meta.setDesignAssets([], [], DesignAssets.rowTexts("Design/Equipments").Select(JsonRecord.FromJson<EquipmentTable>).ToArray(),
            DesignAssets.rowTexts("Design/Powerups").Select(JsonRecord.FromJson<PowerUpTable>).ToArray());
        new GameObject("MultiLangManager").AddComponent<MultiLangManager>().LoadLanguage("English");
        Db = new GameObject("UsrDbManager").AddComponent<UsrDbManager>();
        // Chest and the setters that use it assume this table exists, so it is created before a
        // test can reach them.
        Db.usrTable.usrChestTable = new UsrChestTable();
        Db.setEarnedCredit(100_000, "test");
        Db.setEarnedGold(1_000, "test");
        Canvas = UiNode.Canvas("HomeCanvas");
        Canvas.Panel("Store", s =>
        {
            _store = s.GameObject.AddComponent<StorePanelControl>();
            // Closed, as the home builds it.
            s.Active(false);
        });
        Dialog = ContentUi.AddMessageDialog(Canvas);
        // The field is declared further down, but field initialisers run before the constructor
        // body, so the store already exists here.
        Purchaser.store = Store;
    }

    /// <summary>Real-money purchases are open; what is asked of them is kept.</summary>
    public readonly ReadyStore Store = new();

    internal sealed class ReadyStore : IPurchaseStore
    {
        public readonly List<Purchaser.BuyOrderData> Orders = [];

        public bool isReady => true;

        /// <summary>
        /// Every product id is known and costs the same, so no purchase fails for lack of a
        /// product.
        /// </summary>
        public Purchaser.Product? getProduct(string storeProductId) => new(storeProductId, "") { localizedPriceString = "$1.99" };

        /// <summary>
        /// Only notes the order. No success or failure is reported back, so nothing is credited.
        /// </summary>
        public void purchase(Purchaser.BuyOrderData order, string storeProductId) => Orders.Add(order);
    }

    public UsrChestTable Chest => Db.usrTable.usrChestTable!;

    /// <summary>Sets a booster's claimed level and blueprints held in all.</summary>
    public void Booster(EquipCardType type, int level, int blueprints)
    {
        // The field name is the prefix plus the enum member's name. A type without such a public
        // field gives null and fails at once with a null reference, so a renamed field cannot pass
        // unnoticed.
        typeof(UsrChestTable).GetField("ECL_" + type)!.SetValue(Chest, level);
        typeof(UsrChestTable).GetField("EFP_" + type)!.SetValue(Chest, blueprints);
    }

    public void PowerUp(PowerUpCardType type, int level, int blueprints)
    {
        // Works as for boosters, with the power-up prefixes. Call it before the panel is opened,
        // as nothing here tells an open panel of the change.
        typeof(UsrChestTable).GetField("PUCL_" + type)!.SetValue(Chest, level);
        typeof(UsrChestTable).GetField("PUFP_" + type)!.SetValue(Chest, blueprints);
    }

    /// <summary>Blueprints a kind holds beyond <paramref name="level"/>'s running total.</summary>
    public static int Total(int level, int[] table) => ChestManager.totalFor(level, table);

    public EquipmentContentPanelControl Equipment()
    {
        var p = EquipmentUiBuilder.build(Canvas, () => { });
        p.GameObject.SetActive(true);
        // Four frames let the newly activated panel start up and settle before a test reads it.
        Run(0.2f);
        return p;
    }

    public PowerUpsContentPanelControl PowerUps()
    {
        var p = PowerUpsUiBuilder.build(Canvas, () => { });
        p.GameObject.SetActive(true);
        Run(0.2f);
        return p;
    }

    public BattlePanelControl Battle()
    {
        var p = BattlePanelUiBuilder.build(Canvas, null);
        p.GameObject.SetActive(true);
        Run(0.2f);
        return p;
    }

    public static bool On(EquipCardType type) => BoosterSwitches.isOn(type);

    /// <summary>
    /// Gives -1 when nothing has been stored for the slot.
    /// </summary>
    public static int Slot(int i) => Prefs.GetInt(PowerUpLoadout.SlotKey + i, -1);

    public void Run(float seconds)
    {
        // The small margin absorbs rounding in the repeated additions: 0.2 seconds gives four
        // steps and not a fifth. A time that is no multiple of 0.05 is rounded up to the next
        // step.
        for (var t = 0f; t < seconds - 1e-4f; t += 0.05f) Host.Step();
    }

    public void Dispose()
    {
        // The host goes first, so the objects it runs are finished with before the statics are
        // cleared.
        Host.Dispose();
        GameStatics.Reset();
    }
}
