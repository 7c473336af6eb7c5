using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Production;

namespace Zorbex.Game.Content.Production;

/// <summary>
/// "BpProductionDemo": the real start-up to the home, where the player holds a few blueprints and
/// three orders (one running, two claimed), and production opens by itself. Run it on a data folder
/// of its own (<c>--data-dir</c>): the orders are placed in that record.
/// </summary>
public sealed class BpProductionDemo : Behaviour
{
    public BpProductType tab = BpProductType.ROBOT;
    private bool _opened;

    public static void build(BpProductType tab)
    {
        var go = new GameObject("BpProductionDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<BpProductionDemo>().tab = tab;
        StartScene.Build();
    }

    // A scene given on the command line opens after the run's first resume; the demo asks for the clock itself.
    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (_opened || MainMenuManager.instance is not { isReady: true } || BpProduction.utcNow() is not { } now) return;
        if (BpProductionPanelControl.instance is not { } panel || UsrDbManager.instance is not { } db || MetaDataManager.instance is not { } meta) return;
        _opened = true;
        seed(db, meta, now);
        BpProductionPanelControl.productTypeForList = tab;
        panel.show();
    }

    private static void seed(UsrDbManager db, MetaDataManager meta, DateTime now)
    {
        var chest = db.usrTable.usrChestTable ??= new UsrChestTable();
        var robots = meta.robots.Where(r => r.hasBluePrints).ToArray();
        var guns = meta.guns.Where(g => g.hasBluePrints).ToArray();
        if (robots.Length < 3 || guns.Length < 2 || db.usrTable.bpProducts.Count > 0) return;
        db.usrTable.earnedCredit = Math.Max(db.usrTable.earnedCredit, 84500);
        db.usrTable.earnedGold = Math.Max(db.usrTable.earnedGold, 320);
        Zorbex.Game.Cards.RobotCardsManager.incrementConsumedFootPrintCount(robots[0].robotCardType, 37, "demo");
        Zorbex.Game.Cards.RobotCardsManager.incrementConsumedFootPrintCount(robots[1].robotCardType, 92, "demo");
        Zorbex.Game.Cards.GunCardsManager.incrementConsumedFootPrintCount(guns[0].gunCardType, 14, "demo");
        chest.PUFP_ARMOR = 5;
        chest.EFP_HOT = 12;
        db.usrTable.bpProducts.Add(new UsrBpProductTable(robots[2].id, BpProductType.ROBOT, 10, now.AddHours(6.5).Ticks, 300) { paidCredit = 30000 });
        db.usrTable.bpProducts.Add(new UsrBpProductTable(guns[1].id, BpProductType.GUN, 10, now.AddHours(-1).Ticks, 300) { paidCredit = 30000, isClaimed = true });
        db.usrTable.bpProducts.Add(new UsrBpProductTable((int)PowerUpCardType.HEALTH, BpProductType.POWERUP, 2, now.AddHours(-2).Ticks, 60) { paidCredit = 6000, isClaimed = true });
        chest.PUFP_HEALTH = 2;
        db.saveLocal();
    }
}
