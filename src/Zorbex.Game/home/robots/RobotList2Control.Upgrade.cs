using Zorbex.Game.Home.Upgrades;

namespace Zorbex.Game.Home.Robots;

// The robot upgrade panel, which lives in the screen's upgrade area.
public sealed partial class RobotList2Control
{
    public RobotUpgradePanelControl? robotUpgradePanel;

    /// <summary>The upgrade panel hid after it changed the robot: the inventory list starts from its first row again.</summary>
    public void afterUpgradePanelChange() => currentListIndex = 0;
}
