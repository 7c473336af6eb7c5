using Zorbex.Engine.Data;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home;
using Zorbex.Game.Progress;
using Zorbex.Game.Social;

namespace Zorbex.Game.Content.Demos;

/// <summary>
/// What the demos of the real home share: a player past the tutorial whose home opens none of its daily
/// windows by itself (the day's missions, the calendar, the free reward ladder, the nickname window), so that a demo shows the
/// screen it is about.
/// </summary>
public static class DemoHomes
{
    public static void pastTutorial(UsrTable u, bool ladderOpensItself = false)
    {
        u.tutorialLevel = 30;
        MainMenuManager.isSessionDailyMissonsShowed = true;
        if (MainMenuManager.instance is { } home) home.isDailyMissonsShowed = true;
        Prefs.SetInt(MainMenuManager.NeedToShowDailyMissionsKey, 0);
        DailyGiftPanelControl.isShowedInSession = true;
        NickNameControl.isShowedInSession = true;
        if (!ladderOpensItself) FreeRewardPanelControl.isShowed = true;
    }
}
