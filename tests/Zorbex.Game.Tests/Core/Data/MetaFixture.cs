/*
 * Builds rows in memory and hands them to a manager through setDesignAssets, with no catalog load.
 */
using Zorbex.Game.Core.Data;

namespace Zorbex.Game.Tests.Core.Data;

/// <summary>Small hand-made design rows for the parsing and bot-choice tests.</summary>
internal static class MetaFixture
{
    public static RobotTable Robot(int id, int level = 0, bool humanoid = false) =>
        new() { id = id, level = level, isHumanoid = humanoid, displayName = "R" + id, ResName = "r" + id };

    public static GunTable Gun(int id, int perShot = 1) => new() { id = id, fireCountInSameTime = perShot, displayName = "G" + id, ResName = "g" + id };

    /// <summary>
    /// The manager works on the very instances passed in, so a test can read a record's effect from
    /// its own robot or gun variable.
    /// </summary>
    public static MetaDataManager WithRows(RobotTable[] robots, GunTable[] guns)
    {
        var meta = GameStatics.NewMeta();
        meta.setDesignAssets(robots, guns, [], []);
        return meta;
    }
}
