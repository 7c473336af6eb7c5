using Zorbex.Engine.Core;
using Zorbex.Game.Battle.Robot;

namespace Zorbex.Game.Battle.Ui;

/// <summary>The spectator panel while the own robot is out: switches the robot the camera follows.</summary>
public sealed class GameOverPanelControl : Behaviour
{
    public CameraControl? cameraControl;

    public void nextRobotButtonClick() => cameraControl?.getNextRobotToFollow(1);

    public void prevRobotButtonClick() => cameraControl?.getNextRobotToFollow(-1);

    public void leaveBattleButtonClick() { }
}
