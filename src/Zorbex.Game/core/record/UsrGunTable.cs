namespace Zorbex.Game.Core.Record;

/// <summary>An owned gun; also carried inside a robot's spawn record.</summary>
[Serializable]
public sealed class UsrGunTable
{
    /// <summary>Instance id.</summary>
    public int i;
    /// <summary>Design gun id.</summary>
    public int gI;
    /// <summary>Instance id of the robot it is fitted to; -1 = not fitted.</summary>
    public int rI = -1;
    /// <summary>Slot index on that robot; -1 = not fitted.</summary>
    public int mI = -1;
    /// <summary>Upgrade level, 0..10.</summary>
    public int uV;
    /// <summary>Extra damage of the upgrades.</summary>
    public int uD;
    /// <summary>Acquired on its own (bought, built or granted) rather than fitted to a robot; the sell price depends on it.</summary>
    public bool ib;

    public UsrGunTable() { }

    public UsrGunTable(int id, int gunId, int robotId, int mounthIndex, int upgradeVal, bool ib)
    {
        i = id;
        gI = gunId;
        rI = robotId;
        mI = mounthIndex;
        uV = upgradeVal;
        this.ib = ib;
    }
}
