using Zorbex.Game.Home.Production;
using Zorbex.Game.Home.Upgrades;

namespace Zorbex.Game.Home.Guns;

// What the gun list hears while it is shown: the gun upgrade panel's result and a blueprint order finished at once.
public sealed partial class GunListPanelControl
{
    private void subscribe()
    {
        UpgradeGunPanelControl.onUpgradeGunPanelResult += onUpgradeGunPanelResult;
        BpProductionPanelControl.onProducedNow += OnBpProducedNow;
        if (UpgradeGunPanelControl.instance is { } panel) upgradeGunPanel = panel.content ?? panel.GameObject;
    }

    private void unsubscribe()
    {
        UpgradeGunPanelControl.onUpgradeGunPanelResult -= onUpgradeGunPanelResult;
        BpProductionPanelControl.onProducedNow -= OnBpProducedNow;
    }
}
