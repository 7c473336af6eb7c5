using Zorbex.Game.Core.Record;

namespace Zorbex.Game.Match;

/// <summary>
/// The spawn record: everything another client needs to build the same robot with the same strength.
/// It travels as bytes with the spawn call and stays on the participant for the winners' view.
/// </summary>
[Serializable]
public sealed class SpawnedRobotTable
{
    /// <summary>The highest level of each robot upgrade.</summary>
    public const int MaxUpgradeLevel = 10;

    /// <summary>Record id of the owned robot (0 for a bot).</summary>
    public int id;

    /// <summary>Robot design id.</summary>
    public int rI;

    /// <summary>Paint job id.</summary>
    public int sId;

    public int hUpd;
    public int rUpd;
    public int fUpd;
    public int cfUpd;
    public int rpUpd;

    /// <summary>Damage factor of the robot's guns.</summary>
    public float aD = 1f;

    /// <summary>Health factor.</summary>
    public float aH = 1f;

    public List<SpawnedBooster> boosters = new();

    /// <summary>The mounted guns.</summary>
    public List<UsrGunTable> gs = new();

    /// <summary>Back to a new record's values, for a bot's next robot; the gun rows stay, for it to fill again.</summary>
    public SpawnedRobotTable clearForBot()
    {
        (id, rI, sId, hUpd, rUpd, fUpd, cfUpd, rpUpd) = (0, 0, 0, 0, 0, 0, 0, 0);
        (aD, aH) = (1f, 1f);
        boosters.Clear();
        return this;
    }
}
