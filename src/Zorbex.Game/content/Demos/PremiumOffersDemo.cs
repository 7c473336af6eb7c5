using Zorbex.Game.Content.Store;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// The real start-up to the home of a player past the tutorial, in memory: a premium member with the
/// starter pack and the double bonus running ("PremiumOffersHome"), or a daily deal offered instead of
/// the pack ("PremiumOffersDeal"); or one of the offers' windows open: the daily deal, the premium
/// dialog, the starter pack's popup, the double bonus's announcement. Nothing is saved for the demo's sake; run it on a
/// data folder of its own.
/// </summary>
public sealed class PremiumOffersDemo : HomeStageDemo<PremiumOffersDemo.Stage>
{
    public enum Stage
    {
        Home,
        Deal,
        DealOpen,
        Premium,
        StarterPack,
        Bonus,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("PremiumOffers" + s, (Action)(() => build(s))));


    public static void build(Stage stage) => start<PremiumOffersDemo>(stage);

    protected override void prepare(UsrDbManager db, MainMenuManager home, NistDate clock)
    {
        var u = db.usrTable;
        DemoHomes.pastTutorial(u);
        u.totalPlayCount = 5;
        u.totalWinCount = 3;
        u.iapList.Clear();
        if (db.getUsrRobotTableById(900) is null)
        {
            u.robots.Add(new UsrRobotTable(900, 5, 0));
            u.guns.Add(new UsrGunTable(900, 2, 900, 0, 3, false));
        }
        u.currentRobotId = 900;
        u.premiumTimeout = stage == Stage.Home ? clock.Now.AddDays(2).AddHours(3).Ticks : 0;
        var deal = stage is Stage.Deal or Stage.DealOpen;
        u.starterPackTimeout = deal || stage == Stage.Bonus ? 0 : clock.Now.AddHours(20).Ticks;
        // A window long over where the stage shows none, so the start-up's bonus step stays quiet.
        u.bonusEndDate = stage switch
        {
            Stage.Home or Stage.Deal or Stage.DealOpen => clock.UtcNow.AddHours(40).Ticks,
            Stage.Bonus => 0,
            _ => 1,
        };
        if (deal)
        {
            // Two offers of the kind the offer document carries, in memory only.
            StoreManager.offerCardsContainer = new StoreManager.StoreData
            {
                offerCards =
                [
                    new StoreManager.StoreOfferCard { shape = "r", type = "bonus_gold_pack", price_sku = "gold_002", original_count = 750, bonus_count = 250 },
                    new StoreManager.StoreOfferCard { shape = "r", type = "bonus_silver_pack", price_gold = 500, original_count = 1000000, bonus_count = 200000 },
                ],
            };
        }
        home.hangarPanel?.GetComponent<HangarControl>()?.onLoadSuccess();
        home.hideHangar();
        home.showHangar();
        home.apply2xStoreBonus();
        if (deal) home.onOffer(false);
        framesToOpen = 20;
    }

    protected override void open(MainMenuManager home)
    {
        var canvas = home.GameObject.Transform;
        switch (stage)
        {
            case Stage.DealOpen:
                canvas.Find(DailyDealPanelBuilder.Name)?.GameObject.SetActive(true);
                break;
            case Stage.Premium:
                canvas.Find(PremiumSellPanelBuilder.Name)?.GameObject.GetComponent<PremiumSellPanelControl>()?.show();
                break;
            case Stage.StarterPack:
                canvas.Find(StarterPackPanelBuilder.Name)?.GameObject.GetComponent<StarterPackPanelControl>()?.open();
                break;
        }
    }
}
