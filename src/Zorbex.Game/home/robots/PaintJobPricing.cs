using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Home.Robots;

/// <summary>
/// What a paint job costs: its design row's price and product, or for a paint job the design leaves
/// unpriced a gold price from the robot's level; the gold price is scaled by the remote coefficient.
/// </summary>
public static class PaintJobPricing
{
    /// <summary>The listed price and product id; "" as the product means it is sold for gold.</summary>
    public static (int price, string sku) listPrice(RobotTable robot, SkinTable? row) =>
        row is null ? (robot.level * 50 + 50, "") : (row.price, row.sku ?? "");

    /// <summary>
    /// floor(coef x price), never below 0. The coefficient is a percentage sent as a float, so a hair is
    /// added before the floor: 0.42 x 300 must read 126, not 125.
    /// </summary>
    public static int goldPrice(int price, float coef)
    {
        var scaled = MathF.Floor(coef * price + 1e-3f);
        if (scaled <= 0f) return 0;
        return scaled >= int.MaxValue ? int.MaxValue : (int)scaled;
    }

    /// <summary>The gold price and product of paint job <paramref name="skinId"/> of <paramref name="robot"/>.</summary>
    public static (int gold, string sku) of(RobotTable robot, int skinId, MetaDataManager? meta)
    {
        var (price, sku) = listPrice(robot, meta?.getSkin(robot.id, skinId));
        return (goldPrice(price, meta?.skinPriceCoef ?? 1f), sku);
    }
}
