using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Cards;

/// <summary>A booster card: its kind and the blueprints it carries.</summary>
public sealed class EquipCard
{
    public EquipCardType equipCardType;
    public int footprintCount;

    public EquipCard(EquipCardType equipCardType, int footprintCount)
    {
        this.equipCardType = equipCardType;
        this.footprintCount = footprintCount;
    }

    public string getName() => getName(equipCardType);

    /// <summary>The kind's short label, which is also its localization key and picture name; empty for a value outside the kinds.</summary>
    public static string getName(EquipCardType type) => type switch
    {
        EquipCardType.HOT => "HOT",
        EquipCardType.EBF => "EBF",
        EquipCardType.ERCM => "ERCM",
        EquipCardType.UCCM => "UCCM",
        EquipCardType.SEM => "SEM",
        EquipCardType.NPCM => "NPCM",
        EquipCardType.TBAM => "TBAM",
        EquipCardType.ESA => "ESA",
        _ => "",
    };
}
