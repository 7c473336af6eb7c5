namespace Zorbex.Game.Core.Record;

/// <summary>An owned robot with its upgrade levels (0..10 each).</summary>
[Serializable]
public sealed class UsrRobotTable
{
    public int id;
    public int robotId;
    public int skinId;
    public int healthUpgrade;
    public int speedUpgrade;
    public int heatUpgrade;
    public int fuelUpgrade;
    public int repairUpgrade;
    /// <summary>Set passive: not offered for battle.</summary>
    public bool isDisabled;

    public UsrRobotTable() { }

    public UsrRobotTable(int id, int robotId, int skinId)
    {
        this.id = id;
        this.robotId = robotId;
        this.skinId = skinId;
    }
}
