namespace Zorbex.Game.Core.Record;

/// <summary>A blueprint production order.</summary>
[Serializable]
public sealed class UsrBpProductTable
{
    /// <summary>The robot, gun, power-up or booster produced.</summary>
    public int itemId;
    public BpProductType itemType;
    public int bpCount;
    public long finishTime;
    /// <summary>Gold to finish at once.</summary>
    public int accePrice;
    public bool isClaimed;
    /// <summary>Silver paid for the order; what is given back of it when the blueprints are no longer needed.</summary>
    public int paidCredit;

    public UsrBpProductTable() { }

    public UsrBpProductTable(int itemId, BpProductType itemType, int bpCount, long finishTime, int accePrice)
    {
        this.itemId = itemId;
        this.itemType = itemType;
        this.bpCount = bpCount;
        this.finishTime = finishTime;
        this.accePrice = accePrice;
    }
}
