using Zorbex.Engine.Core;

namespace Zorbex.Game.Home;

// Between the robot screen and the gun list.
public sealed partial class MainMenuManager
{
    public GameObject? gunListPanel;

    /// <summary>The robot screen the gun list returns to; set by the home's builder.</summary>
    public GameObject? robotListPanel;

    /// <summary>The robot screen's refresh when it shows again (its slots read the record anew).</summary>
    public Action? onReturnFromGunList;

    public void RedirectToGunListFromRobotList()
    {
        robotListPanel?.SetActive(false);
        gunListPanel?.SetActive(true);
    }

    public void RedirectToRobotListFromGunList()
    {
        gunListPanel?.SetActive(false);
        robotListPanel?.SetActive(true);
        onReturnFromGunList?.Invoke();
    }
}
