namespace Zorbex.Game.Core.Record;

/// <summary>A running upgrade of a robot attribute or of a gun.</summary>
[Serializable]
public sealed class UsrTimedJobTable
{
    public enum JobType
    {
        GUN = 0,
        ROBOT = 1,
    }

    public JobType jobType;
    /// <summary>Instance id of the gun or robot.</summary>
    public int id;
    /// <summary>The upgraded attribute of a ROBOT job; 0 for a GUN job.</summary>
    public int typeId;
    /// <summary>End time, ticks of the network clock's UTC.</summary>
    public long jobTime;
    public float jobTotalMinutes;
    /// <summary>Gold to finish at once.</summary>
    public int price;

    public UsrTimedJobTable() { }

    public UsrTimedJobTable(JobType jobType, int id, int typeId, long jobTime, float jobTotalMinutes, int price)
    {
        this.jobType = jobType;
        this.id = id;
        this.typeId = typeId;
        this.jobTime = jobTime;
        this.jobTotalMinutes = jobTotalMinutes;
        this.price = price;
    }
}
