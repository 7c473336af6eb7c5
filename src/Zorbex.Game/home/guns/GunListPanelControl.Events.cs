using Zorbex.Game.Home.Upgrades;

namespace Zorbex.Game.Home.Guns;

// What the gun list hears while it is shown: the gun upgrade panel's result (and, once production is in the home, its finished-now order).
public sealed partial class GunListPanelControl
{
    private void subscribe()
    {
        UpgradeGunPanelControl.onUpgradeGunPanelResult += onUpgradeGunPanelResult;
        if (UpgradeGunPanelControl.instance is { } panel) upgradeGunPanel = panel.content ?? panel.GameObject;
    }

    private void unsubscribe() => UpgradeGunPanelControl.onUpgradeGunPanelResult -= onUpgradeGunPanelResult;
}
