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

    /// <summary>Leaves the booster and power-up screens without showing the hangar (another panel takes their place).</summary>
    public void closeLoadoutScreens()
    {
        equipmentPanel?.SetActive(false);
        powerUpsPanel?.SetActive(false);
        upPanelBattle?.SetActive(false);
        battlePanel?.SetActive(false);
    }

    public void returnToHangarFromPowerUps()
    {
        powerUpsPanel?.SetActive(false);
        showHangar();
    }
}
