using Zorbex.Engine.Core;
using Zorbex.Game.Progress;
using GoTarget = Zorbex.Game.Progress.ChallengeTaskRowControl.GoTarget;

namespace Zorbex.Game.Home;

// The challenges screen of the home, and where a challenge task's go button leads.
public sealed partial class MainMenuManager
{
    public GameObject? challengePanel;

    /// <summary>The hangar's CHALLENGES button: the card list in place of the hangar.</summary>
    public void showChallenges()
    {
        if (challengePanel?.GetComponent<ChallengePanelControl>() is not { } panel) return;
        hideHangar();
        panel.show();
    }

    /// <summary>Closes the challenges screen and shows the hangar again.</summary>
    public void returnFromChallenges()
    {
        challengePanel?.SetActive(false);
        showHangar();
    }

    /// <summary>Leaves the challenges for the screen where a task is played.</summary>
    public void goToChallengeTask(GoTarget target)
    {
        if (target == GoTarget.None) return;
        challengePanel?.SetActive(false);
        switch (target)
        {
            case GoTarget.Robots:
            case GoTarget.Guns:
                // The gun slots are on the robot screen.
                showRobotList2();
                return;
            case GoTarget.PowerUps:
                showPowerUpsPanel();
                return;
            case GoTarget.Boosters:
                showEquipmentPanel();
                return;
        }
        showHangar();
        switch (target)
        {
            case GoTarget.Battle:
                if (battlePanel is not null && UsrDbManagerHasBattlePanel()) showBattlePanel();
                break;
            case GoTarget.Chests:
                hangarPanel?.GetComponentInChildren<Cards.ChestPanelControl>(true)?.showChestOpenPanel();
                break;
            case GoTarget.Store:
                Store.StorePanelControl.show(Store.StoreTabType.GOLD);
                break;
            case GoTarget.Production:
                Production.BpProductionPanelControl.instance?.show();
                break;
            case GoTarget.FreeReward:
                openFreeRewardPanel();
                break;
            case GoTarget.Missions:
                openMissionsPanel();
                break;
        }
    }

    // New players go into a match from the battle button itself; the battle panel is for the others.
    private static bool UsrDbManagerHasBattlePanel() =>
        Core.Record.UsrDbManager.instance?.usrTable is { } u && opensBattlePanel(u.totalPlayCount, u.tutorialLevel);
}
