using Zorbex.Engine;
using Zorbex.Engine.Core;
using Zorbex.Engine.Input;
using Zorbex.Engine.Platform;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui.Hangar;
using Zorbex.Game.Battle.Ui.Pause;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Match;

/// <summary>
/// The session's panels on the battle canvas: the countdown with the mode and its win conditions, the
/// battle clock, the bad-connection mark, the pause and map panels. The developer's status line shows only
/// in the cheating mode.
/// </summary>
public sealed partial class SessionManager
{
    public GameObject? waitSessionPanel, disconnectedPanel, reConnectPanel, pausePanel, mapPanel;
    public InGameHangarControl? hangarControl;
    public Text? waitTimeLabel, battleTimeLabel, gameModeLabel, condition1Label, condition2Label, condition3Label;
    public Image? badConnImage;

    /// <summary>Opens the pause panel on top of whatever is open (the robot choice included).</summary>
    public void showPauseMenu()
    {
        if (pausePanel?.GetComponent<PausePanelControl>() is { } pause) pause.show();
        else pausePanel?.SetActive(true);
    }

    public void showMapPanel() => mapPanel?.SetActive(true);

    /// <summary>Switches the battle controls: the hangar's list when the arena has one.</summary>
    private void setBattleControls(bool on)
    {
        battleControlsOn = on;
        hangarControl?.applyHideObjs(on);
    }

    /// <summary>At play: the controls come on unless the robot choice is shown; without a hangar the current robot spawns.</summary>
    private void startPlayControls()
    {
        if (hangarControl is { IsDestroyed: false } hangar)
        {
            var shown = hangar.GameObject.ActiveInHierarchy;
            battleControlsOn = !shown;
            hangar.applyHideObjs(!shown);
            return;
        }
        battleControlsOn = true;
        spawnMyRobot();
    }

    private void updatePanels()
    {
        if (badConnImage is not null)
        {
            var bad = badConnShown;
            if (badConnImage.GameObject.ActiveSelf != bad) badConnImage.GameObject.SetActive(bad);
        }
        var waiting = currentGameState == GameState.WAIT_FOR_PLAY && waitSessionPanelShown;
        if (waitSessionPanel is not null && waitSessionPanel.ActiveSelf != waiting) waitSessionPanel.SetActive(waiting);
        if (waiting)
        {
            setLabel(gameModeLabel, gameModeText);
            setLabel(condition1Label, condition1Text);
            setLabel(condition2Label, condition2Text);
            setLabel(condition3Label, condition3Text);
            setLabel(waitTimeLabel, waitTimeText);
        }
        setLabel(battleTimeLabel, battleTimeText);
        // The result screen covers the battle, clock included.
        if (battleTimeLabel is not null && battleTimeLabel.GameObject.ActiveSelf == matchResultsShown) battleTimeLabel.GameObject.SetActive(!matchResultsShown);
        var disconnected = disconnectedPanelShown;
        var reconnecting = reConnectPanelShown && !disconnected;
        if (disconnectedPanel is not null && disconnectedPanel.ActiveSelf != disconnected) disconnectedPanel.SetActive(disconnected);
        if (reConnectPanel is not null && reConnectPanel.ActiveSelf != reconnecting) reConnectPanel.SetActive(reconnecting);
    }

    private static void setLabel(Text? label, string value)
    {
        if (label is not null && !ReferenceEquals(label.Value, value) && label.Value != value) label.Value = value;
    }

    /// <summary>The developer's status line (state and clock), and the countdown texts of an arena without panels.</summary>
    private static bool developerTextsOn => GamePrefs.isCheatingMode;

    /// <summary>Escape opens the pause panel during play.</summary>
    private void checkPauseKey()
    {
        if (Input.GetKeyDown(KeyCode.Escape)) showPauseMenu();
    }

    private void drawDeveloperTexts(string statusLine)
    {
        if (!developerTextsOn) return;
        DebugOverlay.Text(statusLine, Screen.Width / 2f - 120f, 16f, 32f, new Color(0.95f, 0.62f, 0.15f));
    }
}
