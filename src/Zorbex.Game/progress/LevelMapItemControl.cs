using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Home.Guns;
using Zorbex.Game.Home.Robots;

namespace Zorbex.Game.Progress;

/// <summary>
/// One item of a level map row: an unlocked robot or gun, or a level gift. Tapping it opens the dialog
/// of its kind: the robot's or the gun's figures, or what a chest or a currency holds.
/// </summary>
public sealed class LevelMapItemControl : Behaviour
{
    /// <summary>The kinds of reward item that the level map, the daily gift calendar and the info dialog show.</summary>
    public enum LevelMapItemType
    {
        ROBOT = 0,
        GUN = 1,
        SILVER_CHEST = 2,
        BRONZE_CHEST = 3,
        GOLD_CHEST = 4,
        PLATIN_CHEST = 5,
        GOLD = 6,
        SILVER = 7,
        TASK_CHEST = 8,
        ROBOT_UPGRADE_DISCOUNT = 9,
        GUN_UPGRADE_DISCOUNT = 10,
        SELL_BONUS = 11,
        ROBOT_BP = 12,
        GUN_BP = 13,
        POWERUP_BP = 14,
        BOOSTER_BP = 15,
        PREMIUM = 16,
    }

    public Image? itemImage;
    public Image? shadowImage;
    public Image? shadowGunImage;
    public Text? nameText;
    public GameObject? giftObj;

    public LevelMapItemType itemType;

    /// <summary>The design id of a robot or a gun; the count of a gift.</summary>
    public int itemId;

    public LevelMapPanelControl? lmpc;

    protected override void Start() => GetComponent<Button>()?.OnClick.AddListener(OnItemClick);

    public void OnItemClick()
    {
        var meta = MetaDataManager.instance;
        switch (itemType)
        {
            case LevelMapItemType.ROBOT:
                if (meta?.getRobotMetadata(itemId) is not { } robot) return;
                RobotSpecDialogPanelControl.robot = robot;
                show(lmpc?.robotSpecPanel ?? RobotSpecDialogPanelControl.instance?.GameObject);
                break;
            case LevelMapItemType.GUN:
                if (meta?.getGunMetadata(itemId) is not { } gun) return;
                GunSpecDialogPanelControl.gun = gun;
                show(lmpc?.gunSpecPanel);
                break;
            case LevelMapItemType.SILVER_CHEST or LevelMapItemType.BRONZE_CHEST or LevelMapItemType.GOLD_CHEST
                or LevelMapItemType.PLATIN_CHEST or LevelMapItemType.TASK_CHEST:
            case LevelMapItemType.GOLD or LevelMapItemType.SILVER:
                ChestCurrencySpecDialogPanelControl.setForLevelMapItem(itemType);
                show(lmpc?.cestCurrencySpecPanel);
                break;
        }
    }

    // A dialog fills itself as it is shown: one already open is shown again for the new item.
    private static void show(GameObject? dialog)
    {
        if (dialog is null) return;
        dialog.SetActive(false);
        dialog.SetActive(true);
    }
}
