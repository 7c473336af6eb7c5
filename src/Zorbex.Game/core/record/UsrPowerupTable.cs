namespace Zorbex.Game.Core.Record;

/// <summary>Power-up charges held.</summary>
[Serializable]
public sealed class UsrPowerupTable
{
    public int powerupType;
    public int count;

    public UsrPowerupTable() { }

    public UsrPowerupTable(int powerupType, int count)
    {
        this.powerupType = powerupType;
        this.count = count;
    }
}
