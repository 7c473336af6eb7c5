using Zorbex.Game.Home.Hangar;
using Zorbex.Game.Home.Upgrades;

namespace Zorbex.Game.Home;

// The hangar's pending-upgrades button and its list.
public sealed partial class MainMenuManager
{
    /// <summary>The pending-upgrades list.</summary>
    public PendingUpgradesPanel? puPanel;

    /// <summary>Prepares the list (which claims finished jobs) and gives the number of running jobs.</summary>
    public int countPendingUpgrades()
    {
        if (puPanel is null) return pendingJobs();
        puPanel.prepare();
        return puPanel.UnfinishedJobs.Count;
    }

    public void showPendingUpgrades()
    {
        if (puPanel is null) return;
        MenuSoundsControl.instance?.PlayButtonClickSound();
        puPanel.prepare();
        puPanel.content?.SetActive(true);
        ManuelRotationControl.canRotate = false;
    }
}
