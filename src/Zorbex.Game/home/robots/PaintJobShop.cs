using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Home.Robots;

/// <summary>
/// The record's side of paint jobs: buying one for gold, putting one on, and wearing the one a
/// real-money purchase recorded. Each checks the record afresh, so a stale screen cannot pay twice or
/// paint a robot that is gone.
/// </summary>
public static class PaintJobShop
{
    public enum Result
    {
        /// <summary>Paid for and worn.</summary>
        Bought,
        /// <summary>Already the robot's; worn without paying.</summary>
        Worn,
        NotEnoughGold,
        /// <summary>Not the robot's to wear.</summary>
        NotOwned,
        NoRobot,
    }

    /// <summary>The standard look is every robot's; the others once recorded against that robot row.</summary>
    public static bool hasBought(UsrDbManager db, int robotRowId, int skinId) =>
        skinId == 0 || db.usrTable.boughtPaintJobs.Exists(p => p.rId == robotRowId && p.sId == skinId);

    /// <summary>
    /// Buys paint job <paramref name="skinId"/> for robot row <paramref name="robotRowId"/> with gold, on
    /// the confirmation: the balance is read again here, and a paint job already bought (a second
    /// confirmation of the same buy) is only worn.
    /// </summary>
    public static Result buyForGold(UsrDbManager db, int robotRowId, int skinId, int price, string itemName)
    {
        if (db.getUsrRobotTableById(robotRowId) is not { } robot) return Result.NoRobot;
        if (hasBought(db, robotRowId, skinId))
        {
            robot.skinId = skinId;
            db.Save();
            return Result.Worn;
        }
        if (price < 0 || db.getAvailableGoldSecure() < price) return Result.NotEnoughGold;
        robot.skinId = skinId;
        db.usrTable.boughtPaintJobs.Add(new UsrPaintJobsTable(robotRowId, skinId));
        db.spendGold(price, itemName);
        db.Save();
        return Result.Bought;
    }

    /// <summary>Puts on a paint job the robot has; a full save.</summary>
    public static Result wear(UsrDbManager db, int robotRowId, int skinId)
    {
        if (db.getUsrRobotTableById(robotRowId) is not { } robot) return Result.NoRobot;
        if (!hasBought(db, robotRowId, skinId)) return Result.NotOwned;
        robot.skinId = skinId;
        db.Save();
        return Result.Worn;
    }

    /// <summary>
    /// After a real-money purchase: the robot row and paint job the purchase named put it on, whatever
    /// the screen shows now. Only what the store recorded is worn; saved locally.
    /// </summary>
    public static Result wearPurchased(UsrDbManager db, int robotRowId, int skinId)
    {
        if (db.getUsrRobotTableById(robotRowId) is not { } robot) return Result.NoRobot;
        if (!hasBought(db, robotRowId, skinId)) return Result.NotOwned;
        robot.skinId = skinId;
        db.saveLocal();
        return Result.Worn;
    }
}
