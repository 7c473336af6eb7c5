using Zorbex.Game.Home.Upgrades;

namespace Zorbex.Game.Home.Robots;

// The robot upgrade panel, which lives in the screen's upgrade area.
public sealed partial class RobotList2Control
{
    public RobotUpgradePanelControl? robotUpgradePanel;

    /// <summary>The upgrade panel hid over the shown screen: the inventory list is built again from its first row, with the new levels.</summary>
    public void afterUpgradePanelHidden()
    {
        if (!IsActiveAndEnabled || listType != ListType.INVENTORY) return;
        currentListIndex = 0;
        generateListForInventory(false);
    }
}
