using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.Guns;

/// <summary>One entry of the gun list: picture, size class, upgrade badge, stock count, wrong-slot cover and level lock. The picture stays hidden until it arrives.</summary>
public sealed class GunToggleControl : Behaviour
{
    /// <summary>The owned gun's instance id on the inventory list, the design id on the store list.</summary>
    public int id;
    public int reqLvl;
    public bool wrongSlot;
    public int amount = 1;

    public Toggle? toggle;
    public Image? gunImage;
    public GameObject? selectedObj;
    public GameObject? upgrageObj;
    public Image? upgradeImg;
    public Text? upgradeText;
    public GameObject? amountObj;
    public Text? amountText;
    public Image? typImg;
    public Text? typeText;
    public GameObject? disableImg;
    public GameObject? reqLvlLockImage;

    /// <summary>One more identical gun joins the entry; the first merge makes the count show 2.</summary>
    public void incAmount()
    {
        amountObj?.SetActive(true);
        amount++;
        if (amountText) amountText!.Value = MultiLangManager.getMultiStr("In stock").Replace("{0}", amount.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);
    }

    public void Op_Completed(Sprite? picture)
    {
        if (IsDestroyed || picture is null || !gunImage) return;
        gunImage!.Sprite = picture;
        gunImage.GameObject.SetActive(true);
        // Only store entries carry a required level.
        if ((UsrDbManager.instance?.usrTable.level ?? 0) < reqLvl) reqLvlLockImage?.SetActive(true);
    }
}
