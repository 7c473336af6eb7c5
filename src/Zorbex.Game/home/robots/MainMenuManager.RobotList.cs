using Zorbex.Engine.Core;

namespace Zorbex.Game.Home;

// The shell's way into the robot screen and back.
public sealed partial class MainMenuManager
{
    /// <summary>The robot screen's panel.</summary>
    public GameObject? robotList2Panel;

    public void showRobotList2()
    {
        if (robotList2Panel is null) return;
        hideHangar();
        robotList2Panel.SetActive(true);
    }

    public void returnToHangarFromRobotList2()
    {
        robotList2Panel?.SetActive(false);
        showHangar();
    }
}
