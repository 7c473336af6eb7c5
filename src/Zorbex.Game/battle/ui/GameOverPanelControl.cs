using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Battle.Ui;

/// <summary>The spectator panel while the own robot is out: switches the robot the camera follows.</summary>
public sealed class GameOverPanelControl : Behaviour
{
    public CameraControl? cameraControl;

    /// <summary>The buttons, shown only while the own robot is out and the robot choice is not open.</summary>
    public GameObject? buttons;

    /// <summary>The robot choice, which covers the battle and takes the spectator's place.</summary>
    public GameObject? hangar;

    /// <summary>The name of the pilot whose robot the camera follows.</summary>
    public Text? followedText;

    public void nextRobotButtonClick() => cameraControl?.getNextRobotToFollow(1);

    public void prevRobotButtonClick() => cameraControl?.getNextRobotToFollow(-1);

    public void leaveBattleButtonClick() { }

    /// <summary>Whether the spectator buttons belong on screen now.</summary>
    public static bool isSpectating(IRobotMatch? match, bool hangarShown)
    {
        if (match is null || hangarShown) return false;
        if (match.currentGameState is not (RobotMatchState.PLAY or RobotMatchState.GAMEOVER)) return false;
        return match.myPlayer?.pControl is not { isDead: false, IsDestroyed: false };
    }

    protected override void LateUpdate()
    {
        var show = isSpectating(RobotMatch.current, hangar?.ActiveInHierarchy ?? CameraControl.isHangarActive());
        if (buttons is not null && buttons.ActiveSelf != show) buttons.SetActive(show);
        if (!show || followedText is null) return;
        var name = cameraControl?.otherPControl is { IsDestroyed: false } followed ? followed.owner?.name ?? "" : "";
        if (followedText.Value != name) followedText.Value = name;
    }
}
