using Zorbex.Engine.Core;

namespace Zorbex.Game.Home;

// Between the robot screen and the gun list.
public sealed partial class MainMenuManager
{
    public GameObject? gunListPanel;

    public void RedirectToGunListFromRobotList()
    {
        robotList2Panel?.SetActive(false);
        gunListPanel?.SetActive(true);
    }

    public void RedirectToRobotListFromGunList()
    {
        gunListPanel?.SetActive(false);
        // The robot screen shows its robot again, its slots read anew.
        robotList2Panel?.SetActive(true);
    }
}
