namespace Zorbex.Game.Core.Data;

/// <summary>
/// The blueprints needed per power-up and booster card level. The chest manager reads these arrays;
/// the remote configuration overwrites their entries in place.
/// </summary>
public static class ChestFootprintLevels
{
    public static readonly int[] POWERUP_FOOTPRINT_LEVEL = [2, 4, 10, 20, 50, 100, 200, 400, 800, 1000, 5000, 10000];

    public static readonly int[] EQUIP_FOOTPRINT_LEVEL = [10, 20, 50, 100, 200, 400, 800, 1000, 2000, 5000, 10000, 10000];

}
