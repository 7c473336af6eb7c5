namespace Zorbex.Game.Core.Record;

/// <summary>The kind of a blueprint production order.</summary>
public enum BpProductType
{
    ROBOT = 0,
    GUN = 1,
    POWERUP = 2,
    BOOSTER = 3,
}
