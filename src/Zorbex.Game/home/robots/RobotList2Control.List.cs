namespace Zorbex.Game.Home.Robots;

// Showing the screen, its two lists and the selection.
public sealed partial class RobotList2Control
{
    public void inventoryTabClick() { }

    public void storeTabClick() { }

    public void backButtonClick() { }

    public void PrevRobotButtonClick() { }

    public void NextRobotButtonClick() { }

    public void zoominButtonClick() { }

    public void zoomoutButtonClick() { }

    public void upgradeButtonClick() { }

    public void upgradeCloseButtonClick() { }

    public void setRobotActivePassive() { }

    public void showSpecsContainer() { }

    public void paintJobsTabClick() { }

    public void buyChangeRobotClick() { }

    public void BpButtonClick() { }

    public void sellButtonClick() { }
}
