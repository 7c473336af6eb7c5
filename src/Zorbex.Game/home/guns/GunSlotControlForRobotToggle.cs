using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.Upgrades;

namespace Zorbex.Game.Home.Guns;

/// <summary>A gun's picture on a robot's row or card; its button opens the upgrade panel for that gun.</summary>
public sealed class GunSlotControlForRobotToggle : Behaviour
{
    public Image? gunImages;
    public GameObject? gunUpgradePanel;
    /// <summary>The owned gun's instance id; set by the row that owns the picture.</summary>
    public int gunId = -1;

    /// <summary>Asks for the picture of a design gun.</summary>
    public void loadPicture(GunTable gun)
    {
        if (gunImages) gunImages!.GameObject.SetActive(false);
        GunPictures.load(this, gun, Op2_Completed);
    }

    public void Op2_Completed(Sprite? picture)
    {
        // The row may have gone while the picture was on its way.
        if (IsDestroyed || picture is null || !gunImages || gunImages!.IsDestroyed) return;
        gunImages.Sprite = picture;
        gunImages.GameObject.SetActive(true);
    }

    public void OnUprageButtonClick()
    {
        if (gunId < 0) return;
        UpgradeGunPanelControl.open(gunId);
    }
}
