using Zorbex.Engine.Core;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Match;

namespace Zorbex.Game.Home;

/// <summary>
/// After a battle, asks the player to rate the game: at most once per threshold of the design's
/// array, each after more battles, and never again once the player chose to rate.
/// </summary>
public sealed class RateUsControl : Behaviour
{
    /// <summary>The game's page in the store.</summary>
    public static string storeUrl = "https://zorbex.example/rate";

    public GameObject? content;
    public MainMenuManager? mainMenuManager;

    protected override void Start()
    {
        var db = UsrDbManager.instance;
        if (db is null) return;
        var thresholds = MetaDataManager.instance?.rateUsAskCountArray ?? [];
        if (!shouldAsk(SessionManager.sessionTotalPlayCount, db.usrTable, thresholds)) return;
        db.usrTable.rateUsAskCnt++;
        db.Save();
        content?.SetActive(true);
        LogEventHelper.LogEvent("ShowRateUs");
    }

    /// <summary>
    /// Only after a battle of this run, never after "rate", and once the total reaches the next
    /// threshold; every threshold of the array is used, the last one included.
    /// </summary>
    public static bool shouldAsk(int battlesThisRun, UsrTable usr, IReadOnlyList<int> thresholds)
    {
        if (battlesThisRun < 1 || usr.isRateaAskDisabled) return false;
        var n = usr.rateUsAskCnt;
        if (n < 0 || n >= thresholds.Count) return false;
        return usr.totalPlayCount >= thresholds[n];
    }

    public void closeButtonClick()
    {
        content?.SetActive(false);
        result("close");
    }

    public void feedbackButtonClick()
    {
        content?.SetActive(false);
        result("feedback");
        mainMenuManager?.showFeedback();
    }

    public void rateUSButtonClick()
    {
        content?.SetActive(false);
        result("rateUs");
        if (UsrDbManager.instance is { } db)
        {
            db.usrTable.isRateaAskDisabled = true;
            db.saveLocal();
        }
        (MainMenuManager.openUrl ?? GLUtils.openUrl)?.Invoke(storeUrl);
    }

    private static void result(string selection) =>
        LogEventHelper.LogEvent("RateUsResult", new Dictionary<string, object> { ["selection"] = selection });
}
