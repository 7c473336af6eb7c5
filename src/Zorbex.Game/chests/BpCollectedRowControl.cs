using System.Globalization;
using Zorbex.Engine.Core;
using Zorbex.Engine.UI;
using Zorbex.Game.Cards;
using Zorbex.Game.Core.Data;
using Zorbex.Game.Match;

namespace Zorbex.Game.Chests;

/// <summary>One stack of blueprints picked up in the match: the robot or gun, its name and the count.</summary>
public sealed class BpCollectedRowControl : Behaviour
{
    public Image? itemImage;
    public Text? nameText;
    public Text? bpCountText;

    /// <summary>The pictures of robots and guns; the content points them at the game's.</summary>
    public static Func<RobotTable, Sprite?> robotSprite = _ => null;

    public static Func<GunTable, Sprite?> gunSprite = _ => null;

    public void init(SpawnManager.BpCollectTable t)
    {
        var meta = MetaDataManager.instance;
        if (t.type == Chest.CardType.GUN && meta?.getGunMetadata(t.id) is { } gun)
        {
            if (nameText) nameText!.Value = gun.displayName;
            Op_Completed(gunSprite(gun));
        }
        else if (t.type == Chest.CardType.ROBOT && meta?.getRobotMetadata(t.id) is { } robot)
        {
            if (nameText) nameText!.Value = robot.displayName;
            itemImage?.GameObject.SetActive(false);
            Op_Completed(robotSprite(robot));
        }
        if (bpCountText) bpCountText!.Value = "+" + t.count.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The picture has loaded: shown with it.</summary>
    public void Op_Completed(Sprite? sprite)
    {
        if (!itemImage || sprite is null) return;
        itemImage!.Sprite = sprite;
        itemImage.GameObject.SetActive(true);
    }
}
