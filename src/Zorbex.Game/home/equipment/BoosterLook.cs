/*
 * Gives a booster's image its picture, or a tint when none can be loaded. Rows call apply, which
 * asks sprite for the picture; that loads it on first request and keeps the result for the
 * program's later calls.
 */
using Zorbex.Engine;
using Zorbex.Engine.Rendering;
using Zorbex.Engine.UI;
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Home.Equipment;

/// <summary>A booster's picture: "Equipments/" + its name among the resources, or a tint of its own while there is none.</summary>
public static class BoosterLook
{
    /// <summary>
    /// Null is stored as well, so a missing picture is looked for once per kind.
    /// </summary>
    private static readonly Dictionary<EquipCardType, Sprite?> s_sprites = new();

    public static Color tint(EquipCardType type) => type switch
    {
        EquipCardType.HOT => new Color(1f, 0.45f, 0.2f),
        EquipCardType.EBF => new Color(0.3f, 0.75f, 1f),
        EquipCardType.ERCM => new Color(0.4f, 0.85f, 0.45f),
        EquipCardType.UCCM => new Color(1f, 0.7f, 0.25f),
        EquipCardType.SEM => new Color(0.35f, 0.55f, 1f),
        EquipCardType.NPCM => new Color(1f, 0.3f, 0.35f),
        EquipCardType.TBAM => new Color(0.6f, 0.65f, 0.75f),
        EquipCardType.ESA => new Color(0.8f, 0.5f, 1f),
        _ => Color.White,
    };

    public static Sprite? sprite(EquipCardType type)
    {
        // The enum check comes first, so an undefined number gets null without a load being tried.
        if (!s_sprites.TryGetValue(type, out var s))
            s_sprites[type] = s = Enum.IsDefined(type) && Texture2D.LoadPng("Equipments/" + type) is { } tex ? Sprite.Create(tex) : null;
        return s;
    }

    public static void apply(EquipCardType type, Image? image)
    {
        if (!image) return;
        var s = sprite(type);
        if (s is not null) image!.Sprite = s;
        // White removes a tint left from an earlier kind, which would otherwise colour the
        // picture.
        image!.Color = s is null ? tint(type) : Color.White;
    }
}
