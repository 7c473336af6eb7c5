using Zorbex.Engine.Core;
using Zorbex.Engine.Scenes;
using Zorbex.Game.Core.Record;
using Zorbex.Game.Home.Tutorial;

namespace Zorbex.Game.Home;

// Switching between the home panels, and the battle button.
public sealed partial class MainMenuManager
{
    /// <summary>Lets one-finger drags turn the hangar robot; every panel switch clears it.</summary>
    public static bool canRotate;

    /// <summary>Asks the menu robot to rebuild itself (after the graphics settings changed).</summary>
    public static Action? forceRobotRespawn;

    public void hideHangar()
    {
        robotRotPanel?.SetActive(false);
        hangarPanel?.SetActive(false);
        upPanelMainContent?.SetActive(false);
        pendingUpgradeButtonObj?.SetActive(false);
        storeUpButtonObj?.SetActive(true);
        // The battle button is the hangar's: over any other screen it covers that screen's own buttons.
        battleButton?.SetActive(false);
        canRotate = false;
    }

    public void showHangar()
    {
        storeUpButtonObj?.SetActive(false);
        robotRotPanel?.SetActive(true);
        hangarPanel?.SetActive(true);
        upPanelMainContent?.SetActive(true);
        showBattleButton();
        canRotate = false;
        preparePendingUpgradeButton();
        doSmallButtonJobs();
        // Last: an order that came due opens production over the hangar.
        Production.BpProductionPanelControl.instance?.prepare();
    }

    public void showHangarPanel() => hangarPanel?.SetActive(true);

    /// <summary>With the hangar, once the start-up is through and a match can be loaded.</summary>
    private void showBattleButton() => battleButton?.SetActive(_versionChecked && SceneManager.IsRegistered(matchSceneName));

    public void showSettings()
    {
        hideHangar();
        upPanelMainContent?.SetActive(false);
        upPanelSettings?.SetActive(true);
        settingsPanel?.SetActive(true);
    }

    public void returnToHangarFromSettings()
    {
        upPanelSettings?.SetActive(false);
        settingsPanel?.SetActive(false);
        upPanelMainContent?.SetActive(true);
        showHangar();
        forceRobotRespawn?.Invoke();
    }

    public void showBattlePanel()
    {
        hideHangar();
        upPanelBattle?.SetActive(true);
        battlePanel?.SetActive(true);
    }

    public void returnToHangarFromBattlePanel()
    {
        upPanelBattle?.SetActive(false);
        battlePanel?.SetActive(false);
        showHangar();
    }

    public void showFeedback() => feedbackPanel?.SetActive(true);

    /// <summary>Shows whatever a button passes.</summary>
    public void showObject(GameObject? target) => target?.SetActive(true);

    /// <summary>Hides whatever a button passes.</summary>
    public void hideObject(GameObject? target) => target?.SetActive(false);

    /// <summary>New players (fewer than 4 battles, or still in the tutorial) go straight into a match; the others choose on the battle panel.</summary>
    public static bool opensBattlePanel(int totalPlayCount, int tutorialLevel) => totalPlayCount >= 4 && tutorialLevel > 21;

    /// <summary>
    /// Whether the player has a robot to take into a match: one not switched off. Before the first robot the
    /// tutorial's next step is the store, not a battle, and a match would offer nothing to choose.
    /// </summary>
    public static bool hasRobotForBattle(UsrDbManager? db) => db is not null && db.getActiveRobotCount() > 0;

    public void battleButtonClick()
    {
        // While the league is being settled the match would start on the week's old league.
        if (!_versionChecked || Progress.TournamentChangePanelControl.isInProcess || !hasRobotForBattle(UsrDbManager.instance)) return;
        // The second and the third battle of the tutorial start here.
        if (!TutorialMenuControl.finishAt(13)) TutorialMenuControl.finishAt(20);
        var usr = UsrDbManager.instance?.usrTable;
        // Without a battle panel in this home the choice of mode is the match-making's own.
        if (usr is not null && opensBattlePanel(usr.totalPlayCount, usr.tutorialLevel) && battlePanel) showBattlePanel();
        else startMatch();
    }

    public void startMatch()
    {
        // Every way into a match from the home comes through here: none opens one without a robot to choose.
        if (!hasRobotForBattle(UsrDbManager.instance)) return;
        TutorialMenuControl.finishAt(4);
        // An invitation still on the banner is turned down: the player is off to a match of his own.
        if (customMatchNotifPanel is { isOpen: true } banner) banner.closeButtonClick();
        if (SceneManager.IsRegistered(matchSceneName)) SceneManager.LoadScene(matchSceneName);
    }

    public void homeButtonClick() => SceneManager.LoadScene("HomeLoadingScene");
}
