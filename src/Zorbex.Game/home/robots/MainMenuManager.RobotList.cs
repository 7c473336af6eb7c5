using Zorbex.Engine.Core;
using Zorbex.Game.Home.Tutorial;

namespace Zorbex.Game.Home;

// The shell's way into the robot screen and back.
public sealed partial class MainMenuManager
{
    /// <summary>The robot screen's panel.</summary>
    public GameObject? robotList2Panel;

    public void showRobotList2()
    {
        if (robotList2Panel is null) return;
        // The first visit ends the "open the store" step before the store list shows the next one.
        TutorialMenuControl.finishAt(1);
        hideHangar();
        robotList2Panel.SetActive(true);
    }

    public void returnToHangarFromRobotList2()
    {
        robotList2Panel?.SetActive(false);
        showHangar();
    }
}
