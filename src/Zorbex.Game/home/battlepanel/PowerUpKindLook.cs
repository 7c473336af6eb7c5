using Zorbex.Engine;
using Zorbex.Engine.UI;
using Zorbex.Game.Battle.Ui;
using Zorbex.Game.Cards;
using Zorbex.Game.Core;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Home.BattlePanel;

/// <summary>A power-up kind's title and picture, the same on its row, its choice button and its slot.</summary>
public static class PowerUpKindLook
{
    /// <summary>The tint of a kind's picture while the game ships none of its own.</summary>
    public static Color tint(PowerUpCardType type) => type switch
    {
        PowerUpCardType.ARMOR => new Color(0.55f, 0.6f, 0.7f),
        PowerUpCardType.AREA_HEALTH => new Color(0.3f, 0.85f, 0.45f),
        PowerUpCardType.HEALTH => new Color(0.2f, 0.75f, 0.3f),
        PowerUpCardType.AREA_SHIELD => new Color(0.3f, 0.6f, 1f),
        PowerUpCardType.MOBILE_SHIELD => new Color(0.35f, 0.8f, 1f),
        PowerUpCardType.TELEPORT => new Color(0.7f, 0.4f, 1f),
        PowerUpCardType.ENHANCED_BULLET => new Color(1f, 0.6f, 0.2f),
        PowerUpCardType.MISSILE_STORM => new Color(1f, 0.3f, 0.25f),
        PowerUpCardType.DRONE_ASSIST => new Color(0.95f, 0.85f, 0.3f),
        _ => Color.White,
    };

    public static void apply(PowerUpCardType type, Text? title, Image? picture)
    {
        var name = PowerUpCard.getName(type);
        if (title)
        {
            title!.Value = MultiLangManager.getMultiStr(name) is { Length: > 0 } s ? s : name;
            title.MirrorAlignment = MultiLangManager.isArabic;
        }
        if (!picture) return;
        var sprite = PowerupListControl.iconFor(name);
        if (sprite is not null) picture!.Sprite = sprite;
        picture!.Color = sprite is null ? tint(type) : Color.White;
    }

    /// <summary>A localized text, or its key when the language has none.</summary>
    public static string text(string key) => MultiLangManager.getMultiStr(key) is { Length: > 0 } s ? s : key;
}
