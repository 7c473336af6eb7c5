using Zorbex.Engine.Core;

namespace Zorbex.Game.Home;

// The hangar's booster and power-up screens.
public sealed partial class MainMenuManager
{
    public GameObject? equipmentPanel;
    public GameObject? powerUpsPanel;

    public void showEquipmentPanel()
    {
        hideHangar();
        equipmentPanel?.SetActive(true);
    }

    public void returnToHangarFromEquipment()
    {
        equipmentPanel?.SetActive(false);
        showHangar();
    }

    public void showPowerUpsPanel()
    {
        hideHangar();
        powerUpsPanel?.SetActive(true);
    }

    public void returnToHangarFromPowerUps()
    {
        powerUpsPanel?.SetActive(false);
        showHangar();
    }
}
