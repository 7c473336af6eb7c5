using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Match;
using Zorbex.Game.Store;

namespace Zorbex.Game.Content.Store;

/// <summary>
/// The real start-up to the home, for a player with some battles behind them who has just lost one:
/// the home's bundle step offers a bundle, whose popup opens by itself ("BundleOfferPopup"), or is
/// closed again to leave the home's reminder ("BundleOfferReminder"); "BundleOfferPopupTurkish" and
/// "BundleOfferPopupArabic" show the popup in those languages, and "BundleOfferBought" buys it. The record is changed in memory
/// only; run it on a data folder of its own.
/// </summary>
public sealed class BundleOfferDemo : Behaviour
{
    public enum Stage
    {
        Popup,
        Reminder,
        PopupTurkish,
        PopupArabic,
        Bought,
    }

    public static IEnumerable<(string Name, Action Build)> scenes() =>
        Enum.GetValues<Stage>().Select(s => ("BundleOffer" + s, (Action)(() => build(s))));

    public Stage stage;
    private bool _offered;
    private bool _closed;
    private bool _bought;

    public static void build(Stage stage)
    {
        var go = new GameObject("BundleOfferDemo");
        DontDestroyOnLoad(go);
        go.AddComponent<BundleOfferDemo>().stage = stage;
        StartScene.Build();
    }

    protected override void Start() => NistDate.inst?.syncTime();

    protected override void Update()
    {
        if (MainMenuManager.instance is not { isReady: true } home || UsrDbManager.instance is not { } db) return;
        var panel = home.bundleSellDialog?.GetComponent<BundleSellPanelControl>();
        if (panel is null) return;
        if (!_offered)
        {
            _offered = true;
            var u = db.usrTable;
            u.tutorialLevel = 30;
            u.level = 10;
            u.totalPlayCount = 30;
            u.totalWinCount = 12;
            u.ist_earnedGold = 4000;
            u.ist_usedGold = 3500;
            // Ten days in (the record keeps the first run 6 days ahead), four battles in the last two days.
            u.firstRunDate = BundleSellPanelControl.now().AddDays(-4).Ticks;
            u.last5BattleHours = [239, 238, 237, 235, 232];
            if (db.getUsrRobotTableById(900) is null)
            {
                u.robots.Add(new UsrRobotTable(900, 5, 0));
                u.guns.Add(new UsrGunTable(900, 2, 900, 0, 3, false));
            }
            u.currentRobotId = 900;
            SessionManager.sessionTotalPlayCount = 1;
            SessionManager.lastMatchIsVictory = false;
            if (stage is Stage.PopupTurkish or Stage.PopupArabic) MultiLangManager.instance?.LoadLanguage(stage == Stage.PopupTurkish ? "Turkish" : "Arabic");
            panel.deleteOfferedBundle();
            panel.initAgain();
            home.hangarPanel?.GetComponent<Zorbex.Game.Home.Hangar.HangarControl>()?.onLoadSuccess();
            home.hideHangar();
            home.showHangar();
            home.setUserValues();
            return;
        }
        if (stage == Stage.Reminder && !_closed && panel.content is { ActiveSelf: true })
        {
            _closed = true;
            panel.close();
        }
        // Bought as a player buys it: the buy button, then the store's confirmation; the back end in the run records it.
        if (stage == Stage.Bought && !_bought && panel.content is { ActiveSelf: true })
        {
            _bought = true;
            panel.purchaseProduct();
        }
        if (stage == Stage.Bought && _bought && PurchaseConfirmDialog.instance is { isActive: true } confirm) confirm.OnPayClick();
    }
}
