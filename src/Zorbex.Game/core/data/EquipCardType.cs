namespace Zorbex.Game.Core.Data;

/// <summary>The booster cards; the name is also the short label, localization key and picture name.</summary>
public enum EquipCardType
{
    HOT = 0,
    EBF = 1,
    ERCM = 2,
    UCCM = 3,
    SEM = 4,
    NPCM = 5,
    TBAM = 6,
    ESA = 7,
}
